/*
 * Builds the furniture meshes from primitives and keeps one copy of each. A property makes its
 * mesh on first read, through ??=, and hands the same instance to later readers, so a change to a
 * returned mesh shows wherever it is used. Shapes of several parts go through Merge, and Standing
 * uses Merge to raise a single part onto the origin.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.City;

/// <summary>Shared meshes of the city's furniture, each standing on its origin so it can be put down on a spot.</summary>
public static class Shapes
{
    [ProcessWide("shared furniture meshes, made once")]
    static Mesh? s_pillar, s_lampPole, s_lampHead, s_trunk, s_crown, s_bench, s_bin, s_hydrant, s_signPole, s_signPlate, s_carBody, s_carCabin;

    public static Mesh Pillar => s_pillar ??= Standing(Primitives.Cylinder(0.8f, 1f, 12), "Pillar");
    public static Mesh LampPole => s_lampPole ??= Merge("LampPole", (Primitives.Cylinder(0.09f, 6.2f, 6), new Vector3(0, 3.1f, 0)), (Primitives.Box(0.08f, 0.08f, 1f), new Vector3(0, 6.15f, 0.45f)));
    public static Mesh LampHead => s_lampHead ??= Primitives.Box(0.35f, 0.18f, 0.6f);
    public static Mesh Trunk => s_trunk ??= Standing(Primitives.Cylinder(0.2f, 3f, 7), "Trunk");
    public static Mesh Crown => s_crown ??= Primitives.Sphere(1.8f, 9, 6);
    public static Mesh Bench => s_bench ??= Merge("Bench", (Primitives.Box(1.8f, 0.1f, 0.5f), new Vector3(0, 0.45f, 0)), (Primitives.Box(1.8f, 0.45f, 0.08f), new Vector3(0, 0.75f, -0.22f)), (Primitives.Box(0.1f, 0.45f, 0.45f), new Vector3(-0.8f, 0.22f, 0)), (Primitives.Box(0.1f, 0.45f, 0.45f), new Vector3(0.8f, 0.22f, 0)));
    public static Mesh Bin => s_bin ??= Standing(Primitives.Cylinder(0.3f, 0.9f, 8), "Bin");
    public static Mesh Hydrant => s_hydrant ??= Merge("Hydrant", (Primitives.Cylinder(0.16f, 0.7f, 8), new Vector3(0, 0.35f, 0)), (Primitives.Sphere(0.17f, 8, 5), new Vector3(0, 0.72f, 0)), (Primitives.Box(0.5f, 0.1f, 0.1f), new Vector3(0, 0.5f, 0)));
    public static Mesh SignPole => s_signPole ??= Standing(Primitives.Cylinder(0.05f, 2.6f, 6), "SignPole");
    public static Mesh SignPlate => s_signPlate ??= Primitives.Box(0.7f, 0.7f, 0.05f);
    public static Mesh CarBody => s_carBody ??= Merge("CarBody", (Primitives.Box(1.8f, 0.65f, 4.2f), new Vector3(0, 0.6f, 0)), (Primitives.Box(1.9f, 0.3f, 0.3f), new Vector3(0, 0.45f, 2.05f)), (Primitives.Box(1.9f, 0.3f, 0.3f), new Vector3(0, 0.45f, -2.05f)));
    /// <summary>
    /// A merge of one part, done to bake the offset in: the cabin's underside at 1.2 - 0.275 =
    /// 0.925 meets the top of CarBody at 0.6 + 0.325 = 0.925, so both can be placed at the same
    /// point.
    /// </summary>
    public static Mesh CarCabin => s_carCabin ??= Merge("CarCabin", (Primitives.Box(1.6f, 0.55f, 2.2f), new Vector3(0, 1.2f, -0.25f)));

    static Mesh Standing(Mesh m, string name)
    {
        // A mesh whose lowest point is y = -0.5 is lifted by 0.5, which puts its base at y = 0.
        float lift = -m.Bounds.Min.Y;
        return Merge(name, (m, new Vector3(0, lift, 0)));
    }

    /// <summary>Parts moved by offsets and joined into one mesh.</summary>
    public static Mesh Merge(string name, params (Mesh mesh, Vector3 offset)[] parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        foreach ((Mesh mesh, Vector3 offset) in parts)
        {
            // Read before this part's vertices go in, because its indices count from its own first
            // vertex: after a part of 24 vertices, index 3 becomes 27.
            int start = v.Count;
            foreach (Vector3 p in mesh.VertexSpan) v.Add(p + offset);
            // A shift does not turn normals, so they are copied unchanged. Each part needs one
            // normal and one UV per vertex, or the entries of later parts slip out of step.
            n.AddRange(mesh.NormalSpan.ToArray());
            uv.AddRange(mesh.UvSpan.ToArray());
            foreach (int i in mesh.IndexSpan) idx.Add(start + i);
        }
        var m = new Mesh(name);
        m.Set(v.ToArray(), idx.ToArray(), n.ToArray(), uv.ToArray());
        return m;
    }
}
