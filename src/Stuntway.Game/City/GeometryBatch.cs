using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.City;

/// <summary>Faces of a box, in its own axes: right +X, left −X, front +Z, back −Z, and the top.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Front = 4,
    Back = 8,
    Top = 16,
    All = Right | Left | Front | Back | Top,
}

/// <summary>
/// Still geometry of one block (or one road net) gathered into one mesh per material and one
/// triangle collider, so a block costs a few draw calls and a single static collider.
/// </summary>
public sealed class GeometryBatch
{
    readonly Dictionary<Material, MeshBuilder> _draw = new();
    readonly List<Vector3> _solidVertices = new();
    readonly List<int> _solidIndices = new();

    public bool IsEmpty => _draw.Count == 0 && _solidIndices.Count == 0;

    /// <summary>
    /// When set, what this batch draws goes into that batch instead, while its collider stays here:
    /// blocks collide one by one but draw merged by neighbourhood, for fewer draw calls.
    /// </summary>
    public GeometryBatch? DrawInto { get; set; }

    MeshBuilder For(Material m)
    {
        if (DrawInto != null) return DrawInto.For(m);
        if (!_draw.TryGetValue(m, out MeshBuilder? b)) _draw[m] = b = new MeshBuilder();
        return b;
    }

    /// <summary>A flat quad a-b-c-d facing along its normal; uv gives the texture repeats across and up.</summary>
    public void Quad(Material? m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uv = default, bool solid = true)
    {
        if (m != null) For(m).Quad(a, b, c, d, normal, uv == default ? Vector2.One : uv);
        if (solid)
        {
            SolidTriangle(a, b, c, normal);
            SolidTriangle(a, c, d, normal);
        }
    }

    public void Triangle(Material? m, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, bool solid = true)
    {
        if (m != null) For(m).FlatTriangle(a, b, c, outward);
        if (solid) SolidTriangle(a, b, c, outward);
    }

    void SolidTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0) (b, c) = (c, b);
        int i = _solidVertices.Count;
        _solidVertices.Add(a); _solidVertices.Add(b); _solidVertices.Add(c);
        _solidIndices.Add(i); _solidIndices.Add(i + 1); _solidIndices.Add(i + 2);
    }

    /// <summary>
    /// A box standing on its base centre, turned by yaw degrees. Sides use <paramref name="sides"/> with
    /// texture repeats of one per <paramref name="tile"/> metres (window bays), the top uses <paramref name="top"/>.
    /// </summary>
    public void Box(Material? sides, Material? top, Vector3 baseCentre, Vector3 size, float yaw = 0, Vector2 tile = default, bool solid = true, bool bottom = false)
        => Box(sides, top, baseCentre, size, yaw, tile, solid ? BoxFaces.All : BoxFaces.None, bottom);

    /// <summary>The same box with only some of its faces solid (the rest are drawn only).</summary>
    public void Box(Material? sides, Material? top, Vector3 baseCentre, Vector3 size, float yaw, Vector2 tile, BoxFaces solidFaces, bool bottom = false)
    {
        Quaternion q = MathX.FromEuler(0, yaw, 0);
        Vector3 h = new(size.X / 2, 0, size.Z / 2);
        Vector3 P(float x, float y, float z) => baseCentre + Vector3.Transform(new Vector3(x * h.X, y * size.Y, z * h.Z), q);
        Vector3 R = Vector3.Transform(Vector3.UnitX, q), F = Vector3.Transform(Vector3.UnitZ, q);
        Vector2 uvX = tile == default ? Vector2.One : new Vector2(MathF.Max(1, MathF.Round(size.X / tile.X)), MathF.Max(1, MathF.Round(size.Y / tile.Y)));
        Vector2 uvZ = tile == default ? Vector2.One : new Vector2(MathF.Max(1, MathF.Round(size.Z / tile.X)), uvX.Y);
        Quad(sides, P(1, 0, -1), P(1, 0, 1), P(1, 1, 1), P(1, 1, -1), R, uvZ, solidFaces.HasFlag(BoxFaces.Right));
        Quad(sides, P(-1, 0, 1), P(-1, 0, -1), P(-1, 1, -1), P(-1, 1, 1), -R, uvZ, solidFaces.HasFlag(BoxFaces.Left));
        Quad(sides, P(1, 0, 1), P(-1, 0, 1), P(-1, 1, 1), P(1, 1, 1), F, uvX, solidFaces.HasFlag(BoxFaces.Front));
        Quad(sides, P(-1, 0, -1), P(1, 0, -1), P(1, 1, -1), P(-1, 1, -1), -F, uvX, solidFaces.HasFlag(BoxFaces.Back));
        Quad(top ?? sides, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, default, solidFaces.HasFlag(BoxFaces.Top));
        if (bottom) Quad(sides, P(-1, 0, 1), P(1, 0, 1), P(1, 0, -1), P(-1, 0, -1), -Vector3.UnitY, default, solidFaces.HasFlag(BoxFaces.Top));
    }

    /// <summary>A gabled roof on a box top: ridge along the longer side.</summary>
    public void Gable(Material roof, Material gableEnds, Vector3 baseCentre, Vector2 footprint, float rise, float yaw = 0, bool solid = true)
    {
        if (footprint.Y > footprint.X) { yaw += 90; footprint = new Vector2(footprint.Y, footprint.X); }
        Quaternion q = MathX.FromEuler(0, yaw, 0);
        float hx = footprint.X / 2 + 0.3f, hz = footprint.Y / 2 + 0.4f;
        Vector3 P(float x, float y, float z) => baseCentre + Vector3.Transform(new Vector3(x, y, z), q);
        Vector3 a = P(-hx, 0, -hz), b = P(hx, 0, -hz), c = P(hx, 0, hz), d = P(-hx, 0, hz);
        Vector3 r0 = P(-hx, rise, 0), r1 = P(hx, rise, 0);
        Vector3 F = Vector3.Transform(Vector3.UnitZ, q), R = Vector3.Transform(Vector3.UnitX, q);
        Quad(roof, a, b, r1, r0, Vector3.Normalize(-F * rise + Vector3.UnitY * hz), default, solid);
        Quad(roof, c, d, r0, r1, Vector3.Normalize(F * rise + Vector3.UnitY * hz), default, solid);
        Triangle(gableEnds, a, d, r0, -R, solid);
        Triangle(gableEnds, b, c, r1, R, solid);
    }

    /// <summary>
    /// A strip along a line (roads, rails): its surface lifted above the line, u across its width and v
    /// along it (one repeat per <paramref name="repeat"/> metres); with depth, sides and a bottom below.
    /// </summary>
    public void Strip(Material m, IReadOnlyList<Vector3> line, float width, float repeat, float lift, float depth = 0, Material? sideMaterial = null, bool solid = true)
    {
        float hw = width / 2, along = 0;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i], b = line[i + 1];
            Vector3 ra = Right(line, i) * hw, rb = Right(line, i + 1) * hw;
            float len = Vector3.Distance(a, b);
            Vector3 up = Vector3.UnitY * lift;
            Vector3 la = a - ra + up, lb = b - rb + up, rA = a + ra + up, rB = b + rb + up;
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, ra));
            if (n.Y < 0) n = -n;
            MeshBuilder? mb = m == null ? null : For(m);
            if (mb != null)
            {
                int i0 = mb.AddVertex(la, n, new Vector2(0, along / repeat));
                int i1 = mb.AddVertex(rA, n, new Vector2(1, along / repeat));
                int i2 = mb.AddVertex(rB, n, new Vector2(1, (along + len) / repeat));
                int i3 = mb.AddVertex(lb, n, new Vector2(0, (along + len) / repeat));
                mb.Triangle(i0, i1, i2, n);
                mb.Triangle(i0, i2, i3, n);
            }
            if (solid) { SolidTriangle(la, rA, rB, n); SolidTriangle(la, rB, lb, n); }
            if (depth > 0)
            {
                Material side = sideMaterial ?? m!;
                Vector3 down = Vector3.UnitY * depth;
                Quad(side, la - down, lb - down, lb, la, -Vector3.Normalize(ra + rb), new Vector2(MathF.Max(1, len / 4), 1), solid);
                Quad(side, rA - down, rB - down, rB, rA, Vector3.Normalize(ra + rb), new Vector2(MathF.Max(1, len / 4), 1), false);
                Quad(side, la - down, rA - down, rB - down, lb - down, -Vector3.UnitY, default, false);
            }
            along += len;
        }
    }

    static Vector3 Right(IReadOnlyList<Vector3> line, int i)
    {
        Vector3 d = i == 0 ? line[1] - line[0] : i == line.Count - 1 ? line[i] - line[i - 1] : (line[i + 1] - line[i - 1]);
        d.Y = 0;
        return DistrictLayout.RightOf(d.LengthSquared() > 1e-9f ? Vector3.Normalize(d) : Vector3.UnitZ);
    }

    /// <summary>A flat ring (or disc when inner is 0) at a height.</summary>
    public void Disc(Material m, Vector3 centre, float radius, float inner = 0, int segments = 24, bool solid = true)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 o0 = centre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, o1 = centre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            if (inner <= 0) Triangle(m, centre, o0, o1, Vector3.UnitY, solid);
            else
            {
                Vector3 i0 = centre + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * inner, i1 = centre + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * inner;
                Quad(m, i0, o0, o1, i1, Vector3.UnitY, default, solid);
            }
        }
    }

    /// <summary>Number of meshes (draw calls) this batch makes.</summary>
    public int MeshCount => _draw.Count;

    /// <summary>
    /// Makes the batch's objects under a parent: one drawn child per material and, when there is
    /// anything solid, one triangle collider on the batch object itself.
    /// </summary>
    public SceneObject Emit(string name, Transform? parent, string tag = Tags.Untagged, bool castShadows = true)
    {
        var root = new SceneObject(name, parent) { Tag = tag };
        foreach ((Material m, MeshBuilder b) in _draw)
        {
            var part = new SceneObject(m.Name, root.Transform) { Tag = tag };
            MeshRenderer.AddTo(part, b.Build(name + "_" + m.Name), m).CastShadows = castShadows;
        }
        if (_solidIndices.Count > 0)
            root.Add<MeshCollider>(c => c.SetMesh(_solidVertices.ToArray(), _solidIndices.ToArray()));
        return root;
    }
}
