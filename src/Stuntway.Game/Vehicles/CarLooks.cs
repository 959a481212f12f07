using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.Vehicles;

/// <summary>
/// The procedural look of the catalogue's cars: a body shape per body name (the catalogue's CarMesh),
/// a wheel shape per wheel name, a paint per car and skin, and the wheel materials. Shapes are built
/// once and shared, so every dressed car draws from the same few meshes.
/// </summary>
public static class CarLooks
{
    /// <summary>Proportions of a body: chassis length, width and height, the cabin's length, height and offset
    /// along the car, the bonnet's drop in front of the cabin, and a pickup bed, roof bar or big bumper.</summary>
    readonly record struct BodyShape(float Length, float Width, float Height, float CabinLength, float CabinHeight, float CabinZ, float Ride, bool Bed, bool RoofBar, bool Bumper);

    [ProcessWide("the catalogue's body shapes: design data, never written")]
    static readonly Dictionary<string, BodyShape> Bodies = new()
    {
        ["body_rover"] = new(4.2f, 1.8f, 0.7f, 2.2f, 0.55f, -0.3f, 0.75f, false, true, false),
        ["body_raptor"] = new(4.6f, 1.95f, 0.75f, 1.8f, 0.55f, 0.2f, 0.8f, true, false, true),
        ["body_brute"] = new(4.4f, 2.05f, 0.85f, 2.3f, 0.6f, -0.2f, 0.85f, false, false, true),
        ["body_scout"] = new(3.6f, 1.7f, 0.7f, 1.9f, 0.65f, -0.35f, 0.75f, false, true, false),
        ["body_beast"] = new(4.0f, 2.1f, 0.8f, 1.7f, 0.5f, -0.1f, 1.25f, false, false, true),
        ["body_cherokee"] = new(4.3f, 1.8f, 0.72f, 2.6f, 0.6f, -0.35f, 0.78f, false, true, false),
        ["body_farmer"] = new(3.8f, 1.7f, 0.9f, 1.3f, 0.8f, -0.6f, 0.9f, false, false, false),
        ["body_hauler"] = new(4.8f, 1.85f, 0.7f, 1.7f, 0.6f, 0.55f, 0.75f, true, false, false),
        ["body_mudder"] = new(3.9f, 1.9f, 0.75f, 1.6f, 0.55f, 0.0f, 1.0f, true, true, false),
        ["body_stormer"] = new(4.5f, 1.9f, 0.65f, 2.0f, 0.5f, -0.2f, 0.8f, false, false, true),
        ["body_ranger"] = new(4.4f, 1.8f, 0.7f, 2.4f, 0.6f, -0.25f, 0.8f, false, true, true),
        ["body_titan"] = new(5.0f, 2.2f, 0.9f, 2.2f, 0.7f, 0.5f, 0.95f, true, false, true),
        ["body_dune"] = new(3.7f, 1.75f, 0.55f, 1.4f, 0.45f, -0.4f, 0.7f, false, true, false),
        ["body_goliath"] = new(4.4f, 2.3f, 0.85f, 1.9f, 0.55f, -0.1f, 1.4f, false, true, true),
    };

    /// <summary>Radius and width of each wheel kind.</summary>
    [ProcessWide("the catalogue's wheel kinds: design data, never written")]
    static readonly Dictionary<string, (float Radius, float Width)> WheelKinds = new()
    {
        ["wheel_offroad"] = (0.36f, 0.3f),
        ["wheel_sport_terrain"] = (0.34f, 0.28f),
        ["wheel_military"] = (0.4f, 0.36f),
        ["wheel_classic"] = (0.32f, 0.22f),
        ["wheel_monster"] = (0.46f, 0.5f),
        ["wheel_suv"] = (0.35f, 0.27f),
        ["wheel_tractor"] = (0.44f, 0.4f),
        ["wheel_pickup"] = (0.35f, 0.27f),
        ["wheel_mud"] = (0.42f, 0.4f),
    };

    [ProcessWide("each car's own paint: design data, never written")]
    static readonly Color[] CarBaseColors =
    [
        new(0.78f, 0.16f, 0.12f), new(0.15f, 0.35f, 0.72f), new(0.36f, 0.42f, 0.24f), new(0.93f, 0.72f, 0.12f),
        new(0.12f, 0.12f, 0.14f), new(0.85f, 0.86f, 0.88f), new(0.2f, 0.55f, 0.25f), new(0.55f, 0.32f, 0.18f),
        new(0.95f, 0.45f, 0.1f), new(0.45f, 0.15f, 0.55f), new(0.1f, 0.55f, 0.6f), new(0.4f, 0.4f, 0.42f),
        new(0.9f, 0.8f, 0.55f), new(0.7f, 0.05f, 0.35f),
    ];

    [ProcessWide("shapes and paints built once and shared by every dressed car; they never change")]
    static readonly Dictionary<string, Mesh> s_meshes = new();
    [ProcessWide("shapes and paints built once and shared by every dressed car; they never change")]
    static readonly Dictionary<string, Material> s_materials = new();

    /// <summary>Colour of car n in skin s: the car's own colour, then shifted per skin so skins read apart.</summary>
    public static Color Paint(int car, int skin)
    {
        Color c = CarBaseColors[((car % CarBaseColors.Length) + CarBaseColors.Length) % CarBaseColors.Length];
        if (skin <= 0) return c;
        Color other = CarBaseColors[(car + skin * 5) % CarBaseColors.Length];
        float t = 0.55f + 0.1f * (skin % 3);
        return new Color(c.R + (other.R - c.R) * t, c.G + (other.G - c.G) * t, c.B + (other.B - c.B) * t);
    }

    public static Material PaintMaterial(int car, int skin) =>
        Cached(s_materials, $"Paint_{car}_{skin}", name => new Material(name, Paint(car, skin)));

    /// <summary>A wheel material by its catalogue name; unknown names get plain black rubber.</summary>
    public static Material WheelMaterial(string? name) =>
        Cached(s_materials, string.IsNullOrEmpty(name) ? "mat_wheel_black" : name, n => n switch
        {
            "mat_wheel_chrome" => new Material(n, new Color(0.78f, 0.8f, 0.84f)) { Emission = new Color(0.06f, 0.06f, 0.07f) },
            "mat_wheel_gold" => new Material(n, new Color(0.86f, 0.68f, 0.2f)) { Emission = new Color(0.08f, 0.06f, 0.01f) },
            _ => new Material(n, new Color(0.09f, 0.09f, 0.1f)),
        });

    public static Material Glass => Cached(s_materials, "CarGlass", n => new Material(n, new Color(0.35f, 0.5f, 0.62f)));

    public static bool HasBody(string? name) => name != null && Bodies.ContainsKey(name);

    /// <summary>The body mesh of that name (origin on the ground between the wheels, +Z forward); unknown names get the first car's.</summary>
    public static Mesh Body(string? name) => Cached(s_meshes, HasBody(name) ? name! : "body_rover", BuildBody);

    public static Mesh Wheel(string? name) => Cached(s_meshes, name != null && WheelKinds.ContainsKey(name) ? name : "wheel_offroad", BuildWheel);

    /// <summary>Length of the body of that name, for lamps and exhausts at its rear.</summary>
    public static float BodyLength(string? name) => Bodies[HasBody(name) ? name! : "body_rover"].Length;

    /// <summary>Height of the chassis floor's top above the ground.</summary>
    public static float RideHeight(string? name) => Bodies[HasBody(name) ? name! : "body_rover"].Ride;

    public static float WheelRadius(string? name) => name != null && WheelKinds.TryGetValue(name, out var w) ? w.Radius : WheelKinds["wheel_offroad"].Radius;

    static T Cached<T>(Dictionary<string, T> cache, string key, Func<string, T> make)
    {
        if (!cache.TryGetValue(key, out T? value)) cache[key] = value = make(key);
        return value;
    }

    /// <summary>Half the track of the stock car: where the wheels stand off the car's centre line.</summary>
    const float WheelX = 0.78f;
    [ProcessWide("the stock car's axles: design data, never written")]
    static readonly float[] AxleZ = [1.3f, -1.25f];

    static Mesh BuildBody(string name)
    {
        BodyShape s = Bodies[name];
        var b = new MeshBuilder();
        float hl = s.Length / 2, hw = s.Width / 2;
        // The chassis sits between the wheels so they show at the sides; the width shows in the arches.
        float ch = hw * 0.72f;
        float baseY = s.Ride - 0.35f;
        AddBox(b, new Vector3(0, baseY + s.Height / 2, 0), new Vector3(ch, s.Height / 2, hl));
        float roofY = baseY + s.Height;
        AddBox(b, new Vector3(0, roofY + s.CabinHeight / 2, s.CabinZ), new Vector3(ch * 0.92f, s.CabinHeight / 2, s.CabinLength / 2));
        if (s.Bed)
        {
            float bedFront = s.CabinZ - s.CabinLength / 2;
            float bedLen = bedFront + hl - 0.1f;
            if (bedLen > 0.4f)
                for (int side = -1; side <= 1; side += 2)
                    AddBox(b, new Vector3(side * (ch - 0.06f), roofY + 0.18f, bedFront - bedLen / 2), new Vector3(0.06f, 0.18f, bedLen / 2));
        }
        if (s.RoofBar)
            AddBox(b, new Vector3(0, roofY + s.CabinHeight + 0.06f, s.CabinZ), new Vector3(ch * 0.85f, 0.05f, s.CabinLength * 0.35f));
        if (s.Bumper)
            AddBox(b, new Vector3(0, baseY + 0.15f, hl + 0.12f), new Vector3(hw * 0.95f, 0.14f, 0.12f));
        // Arches over the wheels, out to the car's full width, with a step between them.
        foreach (float z in AxleZ)
            for (int side = -1; side <= 1; side += 2)
                AddBox(b, new Vector3(side * (WheelX + (hw - WheelX) * 0.5f), baseY + s.Height * 0.8f, z), new Vector3(MathF.Max(0.2f, (hw - WheelX) * 0.5f + 0.2f), 0.09f, 0.55f));
        for (int side = -1; side <= 1; side += 2)
            AddBox(b, new Vector3(side * (ch + 0.1f), baseY + 0.12f, (AxleZ[0] + AxleZ[1]) / 2), new Vector3(0.1f, 0.06f, (AxleZ[0] - AxleZ[1]) / 2 - 0.5f));
        return b.Build(name);
    }

    static Mesh BuildWheel(string name)
    {
        (float r, float w) = WheelKinds[name];
        // A cylinder stands along Y: the wheel turns it onto its side at the prefab, so keep it upright here.
        return Primitives.Cylinder(r, w, 14);
    }

    static void AddBox(MeshBuilder b, Vector3 c, Vector3 h)
    {
        Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), X);
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -X);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Y);
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Y);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Z);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Z);
    }
}
