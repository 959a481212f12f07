using System.Numerics;

namespace Stuntway.Engine.Rendering;

/// <summary>
/// Procedural shapes, each centred as its doc says, in metres. Flat faces get their own vertices
/// (hard edges); round surfaces share them (smooth shading).
/// </summary>
public static class Primitives
{
    static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, h);
        return b.Build("Box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    static void AddBox(MeshBuilder b, Vector3 c, Vector3 h)
    {
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), X);
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -X);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Y);
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Y);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Z);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Z);
    }

    /// <summary>
    /// A wedge inside the box of this size centred on the origin: flat bottom, a tall face at +Z
    /// and a slope falling to the bottom edge at −Z (a ramp driven up along +Z).
    /// </summary>
    public static Mesh Wedge(Vector3 size)
    {
        Vector3 h = size * 0.5f;
        var b = new MeshBuilder();
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z);
        Vector3 fl = new(-h.X, -h.Y, h.Z), fr = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, h.Z), tr = new(h.X, h.Y, h.Z);
        b.Quad(bl, fl, fr, br, -Y);
        b.Quad(fl, tl, tr, fr, Z);
        Vector3 slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        b.Quad(bl, br, tr, tl, slope);
        b.FlatTriangle(bl, fl, tl, -X);
        b.FlatTriangle(br, fr, tr, X);
        return b.Build("Wedge");
    }

    /// <summary>A cylinder standing on the Y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16) =>
        WithCoarse(CylinderShape(radius, height, segments), segments, (s, widen) => CylinderShape(radius * widen, height, s));

    static Mesh CylinderShape(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height * 0.5f;
        int[] low = new int[segments + 1], high = new int[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            low[i] = b.AddVertex(dir * radius - Y * hy, dir, new Vector2(i / (float)segments, 0));
            high[i] = b.AddVertex(dir * radius + Y * hy, dir, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            Vector3 facing = Vector3.Normalize(DirAt(i + 0.5f, segments));
            b.Triangle(low[i], high[i], high[i + 1], facing);
            b.Triangle(low[i], high[i + 1], low[i + 1], facing);
        }
        AddDisc(b, radius, hy, Y, segments);
        AddDisc(b, radius, -hy, -Y, segments);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// Round shapes get a stand-in with half the sides for when they are small on screen. Its
    /// outline is widened to cover the round one's area, so a few pixels of it are as bright as
    /// before, and it is drawn only where that outline strays less than ¾ of a pixel from the circle.
    /// </summary>
    static Mesh WithCoarse(Mesh fine, int segments, Func<int, float, Mesh> withSegments)
    {
        Mesh m = fine;
        for (int fewer = Math.Max(3, segments) / 2; fewer >= 3; fewer /= 2)
        {
            float widen = CoveringScale(fewer);
            m.Coarse = withSegments(fewer, widen);
            // Corners stand out by widen − 1 of the radius, the middles of the sides fall short by 1 − widen·cos(π / n).
            float stray = MathF.Max(widen - 1f, 1f - widen * MathF.Cos(MathF.PI / fewer));
            m.CoarseBelowPixels = 0.75f * 2f / stray;
            m = m.Coarse;
        }
        return fine;
    }

    /// <summary>How much wider a polygon of n sides round a circle must be to have the circle's area.</summary>
    internal static float CoveringScale(int sides) => MathF.Sqrt(MathF.PI / (0.5f * sides * MathF.Sin(MathF.Tau / sides)));

    static Vector3 DirAt(float i, int segments)
    {
        float a = i * MathF.Tau / segments;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int prev = -1;
        for (int i = 0; i <= segments; i++)
        {
            Vector3 d = DirAt(i, segments);
            int v = b.AddVertex(new Vector3(d.X * radius, y, d.Z * radius), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            if (i > 0) b.Triangle(centre, prev, v, normal);
            prev = v;
        }
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        return WithCoarse(SphereShape(radius, radius, segments, rings), segments, (s, widen) =>
        {
            // An even number of rings keeps the equator, the widest ring seen from above.
            int fewerRings = Math.Max(2, (rings / 2 + 1) & ~1);
            return SphereShape(radius * widen, radius * CoveringScale(2 * fewerRings), s, fewerRings);
        });
    }

    static Mesh SphereShape(float radius, float height, int segments, int rings)
    {
        var b = new MeshBuilder();
        AddRoundBand(b, radius, 0, -MathF.PI / 2, MathF.PI / 2, segments, rings);
        Mesh m = b.Build("Sphere");
        if (height == radius) return m;
        // Stretched from a round sphere; the normals stay close enough for a stand-in a few pixels wide.
        Vector3[] v = m.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y *= height / radius;
        m.Vertices = v;
        m.RecomputeBounds();
        return m;
    }

    /// <summary>A capsule standing on the Y axis, centred on the origin; height is end to end.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16) =>
        WithCoarse(CapsuleShape(radius, height, segments), segments, (s, widen) => CapsuleShape(radius * widen, height, s));

    static Mesh CapsuleShape(float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        float half = Math.Max(0, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rings = Math.Max(2, segments / 4);
        AddRoundBand(b, radius, half, 0, MathF.PI / 2, segments, rings);
        AddRoundBand(b, radius, -half, -MathF.PI / 2, 0, segments, rings);
        if (half > 0)
        {
            int[] low = new int[segments + 1], high = new int[segments + 1];
            for (int i = 0; i <= segments; i++)
            {
                Vector3 d = DirAt(i, segments);
                low[i] = b.AddVertex(d * radius - Y * half, d, new Vector2(i / (float)segments, 0.25f));
                high[i] = b.AddVertex(d * radius + Y * half, d, new Vector2(i / (float)segments, 0.75f));
            }
            for (int i = 0; i < segments; i++)
            {
                Vector3 facing = DirAt(i + 0.5f, segments);
                b.Triangle(low[i], high[i], high[i + 1], facing);
                b.Triangle(low[i], high[i + 1], low[i + 1], facing);
            }
        }
        return b.Build("Capsule");
    }

    // A band of a sphere between two latitudes, its centre lifted by yOffset.
    static void AddRoundBand(MeshBuilder b, float radius, float yOffset, float lat0, float lat1, int segments, int rings)
    {
        int[,] idx = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float lat = lat0 + (lat1 - lat0) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                idx[r, s] = b.AddVertex(n * radius + Y * yOffset, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            float lat = lat0 + (lat1 - lat0) * (r + 0.5f) / rings;
            for (int s = 0; s < segments; s++)
            {
                float lon = (s + 0.5f) * MathF.Tau / segments;
                var facing = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                int a = idx[r, s], c = idx[r + 1, s + 1];
                if (r > 0 || lat0 > -MathF.PI / 2 + 1e-4f) b.Triangle(a, idx[r, s + 1], c, facing);
                if (r < rings - 1 || lat1 < MathF.PI / 2 - 1e-4f) b.Triangle(a, c, idx[r + 1, s], facing);
            }
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing up, centred on the origin, split into cells.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        int[,] idx = new int[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float u = i / (float)cells, v = j / (float)cells;
                idx[i, j] = b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Y, new Vector2(u * width, v * depth));
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                b.Triangle(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], Y);
                b.Triangle(idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], Y);
            }
        return b.Build("Plane");
    }

    /// <summary>
    /// A road strip starting at the origin and running along +Z, its surface at y = 0 with a slab of
    /// <paramref name="thickness"/> below. A non-zero bend curves it about Y by that many degrees
    /// over its length (positive turns towards +X). UVs run across (u) and along in metres (v).
    /// </summary>
    public static Mesh RoadSegment(float length, float width, float bendDegrees = 0, int segments = 0, float thickness = 0.2f)
    {
        if (segments <= 0) segments = bendDegrees == 0 ? 1 : Math.Max(2, (int)MathF.Ceiling(MathF.Abs(bendDegrees) / 7.5f));
        return Strip("RoadSegment", length, width, bendDegrees, segments, thickness, _ => 0f);
    }

    /// <summary>
    /// A ramp starting at the origin and rising along +Z to <paramref name="height"/> over its length.
    /// Curve 0 is a straight slope; towards 1 it starts flat and steepens (a kicker). Solid to the ground.
    /// </summary>
    public static Mesh RampSegment(float length, float width, float height, float curve = 0, int segments = 8)
    {
        curve = Math.Clamp(curve, 0f, 1f);
        if (curve == 0) segments = 1;
        return Strip("RampSegment", length, width, 0, Math.Max(1, segments), 0, t => height * ((1 - curve) * t + curve * t * t), solidToGround: true);
    }

    static Mesh Strip(string name, float length, float width, float bendDegrees, int segments, float thickness, Func<float, float> heightAt, bool solidToGround = false)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f;
        float bend = bendDegrees * MathF.PI / 180f;
        var centres = new Vector3[segments + 1];
        var rights = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            (Vector3 c, Vector3 r) = PathAt(t, length, bend);
            centres[i] = c + Y * heightAt(t);
            rights[i] = r;
        }
        int[] left = new int[segments + 1], right = new int[segments + 1];
        float along = 0;
        for (int i = 0; i <= segments; i++)
        {
            if (i > 0) along += Vector3.Distance(centres[i], centres[i - 1]);
            Vector3 n = SurfaceNormal(centres, rights, i);
            left[i] = b.AddVertex(centres[i] - rights[i] * hw, n, new Vector2(0, along));
            right[i] = b.AddVertex(centres[i] + rights[i] * hw, n, new Vector2(1, along));
        }
        for (int i = 0; i < segments; i++)
        {
            Vector3 n = SurfaceNormal(centres, rights, i) + SurfaceNormal(centres, rights, i + 1);
            b.Triangle(left[i], right[i], right[i + 1], n);
            b.Triangle(left[i], right[i + 1], left[i + 1], n);
        }
        // Sides, ends and bottom: a slab under the surface, or walls down to y = 0 for a ramp.
        Vector3 Low(int i, float side) => solidToGround
            ? new Vector3((centres[i] + rights[i] * side).X, 0, (centres[i] + rights[i] * side).Z)
            : centres[i] + rights[i] * side - Y * thickness;
        bool hasDepth = solidToGround || thickness > 0;
        if (hasDepth)
        {
            for (int i = 0; i < segments; i++)
            {
                Vector3 l0 = centres[i] - rights[i] * hw, l1 = centres[i + 1] - rights[i + 1] * hw;
                Vector3 r0 = centres[i] + rights[i] * hw, r1 = centres[i + 1] + rights[i + 1] * hw;
                Vector3 outL = -(rights[i] + rights[i + 1]), outR = rights[i] + rights[i + 1];
                if (Vector3.Distance(l0, Low(i, -hw)) > 1e-4f || Vector3.Distance(l1, Low(i + 1, -hw)) > 1e-4f)
                {
                    b.Quad(Low(i, -hw), l0, l1, Low(i + 1, -hw), Vector3.Normalize(outL));
                    b.Quad(Low(i, hw), r0, r1, Low(i + 1, hw), Vector3.Normalize(outR));
                }
                b.Quad(Low(i, -hw), Low(i, hw), Low(i + 1, hw), Low(i + 1, -hw), -Y);
            }
            Vector3 back = -Tangent(centres, 0), front = Tangent(centres, segments);
            if (heightAt(0) > 1e-4f || !solidToGround)
                b.Quad(Low(0, -hw), centres[0] - rights[0] * hw, centres[0] + rights[0] * hw, Low(0, hw), back);
            b.Quad(Low(segments, -hw), centres[segments] - rights[segments] * hw, centres[segments] + rights[segments] * hw, Low(segments, hw), front);
        }
        return b.Build(name);
    }

    static Vector3 Tangent(Vector3[] c, int i)
    {
        Vector3 d = i < c.Length - 1 ? c[i + 1] - c[i] : c[i] - c[i - 1];
        d.Y = 0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Z;
    }

    static Vector3 SurfaceNormal(Vector3[] c, Vector3[] r, int i)
    {
        Vector3 along = i < c.Length - 1 ? c[i + 1] - c[i] : c[i] - c[i - 1];
        // Left-handed world: right × forward is down, so forward × right is up.
        Vector3 n = Vector3.Cross(along, r[i]);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Y;
    }

    // Centre and rightward direction of a straight or bent strip at fraction t of its length.
    static (Vector3 centre, Vector3 right) PathAt(float t, float length, float bend)
    {
        if (MathF.Abs(bend) < 1e-5f) return (Z * (length * t), X);
        float radius = length / bend; // signed: positive bends towards +X
        float a = bend * t;
        var centre = new Vector3(radius * (1 - MathF.Cos(a)), 0, radius * MathF.Sin(a));
        var right = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
        return (centre, right);
    }
}
