/*
 * On its first frame, and only with the colour-blind setting on, swaps the meshes of the course's
 * gate icons and adds striped edges to the boxes that carry the destroy tag. OnFirstFrame finds
 * the marks and hands gates to Mark and tagged boxes to Stripe, which lays box pieces along the
 * rectangle that Edges yields. Materials and gate meshes are static and shared, while each stripe
 * mesh is built to its collider's size. Nothing runs after that frame, so a later change of the
 * setting leaves existing marks as they are.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Records;

/// <summary>
/// With the colour-blind markers on, the course's marks tell themselves apart by shape and pattern
/// as well as colour: checkpoints float a diamond, the finish a chequered flag, and the volumes that
/// wreck the car are edged with hazard stripes.
/// </summary>
public sealed class MarkerStyle : Component
{
    public const string CheckpointMark = "CheckpointDiamond", FinishMark = "FinishChequer", HazardMark = "HazardStripes";

    public SkillMissionController? Mission;

    protected override void OnFirstFrame()
    {
        if (!RunAssistSettings.ColourBlindMarkers) return;
        Mission ??= World.FindFirst<SkillMissionController>();
        if (Mission == null) return;
        foreach (CheckPoint gate in Mission.checkPoint)
            if (gate != null) Mark(gate, false);
        if (Mission.FinishPoint != null) Mark(Mission.FinishPoint, true);
        // City edges stay plain, and a box that already has a HazardMark child is passed over so
        // that it is not striped twice.
        foreach (SceneObject kill in World.FindAllByTag(DistrictBuilder.DestroyTag))
            if (!DistrictBuilder.IsCityEdge(kill) && kill.Get<Engine.Physics.BoxCollider>() is { } box && kill.Transform.Find(HazardMark) == null) Stripe(kill, box.Size, box.Center);
    }

    static void Mark(CheckPoint gate, bool finish)
    {
        if (!gate.RotatorIcon.Alive() || gate.RotatorIcon!.Get<MeshFilter>() is not { } filter) return;
        SceneObject icon = gate.RotatorIcon;
        if (finish)
        {
            // Only the mesh is swapped, so the light cells keep the icon's own material. The dark
            // cells need a second material and therefore sit on a child, which moves with the
            // icon.
            filter.Mesh = ChequerLight;
            icon.Transform.LocalScale = Vector3.One;
            var dark = new SceneObject(FinishMark, icon.Transform);
            dark.Transform.LocalPosition = Vector3.Zero;
            MeshRenderer.AddTo(dark, ChequerDark, Dark).CastShadows = false;
        }
        else
        {
            filter.Mesh = Diamond;
            icon.Transform.LocalScale = Vector3.One;
            icon.Name = CheckpointMark;
        }
    }

    static void Stripe(SceneObject kill, Vector3 size, Vector3 center)
    {
        var parts = new List<(Mesh, Vector3)>[2] { [], [] };
        float top = center.Y + size.Y / 2;
        // Counts pieces across all four edges so the colours keep alternating from one edge to the
        // next: after 5 pieces on the first edge, the second starts at n = 5, which is odd, with a
        // dark piece. Each edge gives at least one piece, so neither list ends up empty.
        int n = 0;
        foreach ((Vector3 from, Vector3 along, float length) in Edges(size, center, top))
        {
            // Aims at pieces 2 units long: an edge of 9 gives 4 pieces of 2.25, an edge of 1 stays
            // whole, and an edge of 200 stops at 60 pieces of about 3.33.
            int pieces = Math.Clamp((int)(length / 2f), 1, 60);
            float piece = length / pieces;
            Vector3 dir = Vector3.Normalize(along);
            bool xAxis = MathF.Abs(dir.X) > 0.5f;
            Mesh m = Primitives.Box(xAxis ? piece : 0.4f, 0.4f, xAxis ? 0.4f : piece);
            for (int i = 0; i < pieces; i++) parts[(n + i) % 2].Add((m, from + dir * (piece * (i + 0.5f))));
            n += pieces;
        }
        var marks = new SceneObject(HazardMark, kill.Transform);
        marks.Transform.LocalPosition = Vector3.Zero;
        MeshRenderer.AddTo(marks, Shapes.Merge("HazardYellow", [.. parts[0]]), Hazard).CastShadows = false;
        var darkStripes = new SceneObject("HazardDark", marks.Transform);
        darkStripes.Transform.LocalPosition = Vector3.Zero;
        MeshRenderer.AddTo(darkStripes, Shapes.Merge("HazardDark", [.. parts[1]]), Dark).CastShadows = false;
    }

    static IEnumerable<(Vector3 From, Vector3 Along, float Length)> Edges(Vector3 size, Vector3 c, float y)
    {
        float x0 = c.X - size.X / 2, x1 = c.X + size.X / 2, z0 = c.Z - size.Z / 2, z1 = c.Z + size.Z / 2;
        yield return (new Vector3(x0, y, z0), Vector3.UnitX, size.X);
        yield return (new Vector3(x0, y, z1), Vector3.UnitX, size.X);
        yield return (new Vector3(x0, y, z0), Vector3.UnitZ, size.Z);
        yield return (new Vector3(x1, y, z0), Vector3.UnitZ, size.Z);
    }

    [ProcessWide("marker looks, built once and shared")]
    static readonly Material Dark = new("MarkerDark", new Color(0.08f, 0.08f, 0.1f));
    [ProcessWide("marker looks, built once and shared")]
    static readonly Material Hazard = new("MarkerHazard", new Color(1f, 0.82f, 0.1f)) { Emission = new Color(0.4f, 0.3f, 0f) };
    [ProcessWide("marker looks, built once and shared")]
    static readonly Mesh Diamond = Shapes.Merge("Diamond", (Rotated(Primitives.Box(1.1f, 1.1f, 0.3f)), Vector3.Zero));
    [ProcessWide("marker looks, built once and shared")]
    static readonly Mesh ChequerLight = Chequer(0);
    [ProcessWide("marker looks, built once and shared")]
    static readonly Mesh ChequerDark = Chequer(1);

    static Mesh Rotated(Mesh box)
    {
        // A square turned on its corner.
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // Normals turn with the vertices so the lighting matches the new faces. The 1.1 square
        // then stands about 1.56 from corner to corner.
        var m = new Mesh("DiamondBox") { Vertices = box.Vertices.Select(v => Vector3.Transform(v, q)).ToArray(), Normals = box.Normals.Select(v => Vector3.Transform(v, q)).ToArray(), Indices = box.Indices };
        return m;
    }

    static Mesh Chequer(int parity)
    {
        var parts = new List<(Mesh, Vector3)>();
        Mesh cell = Primitives.Box(0.5f, 0.5f, 0.2f);
        // Parity 0 and 1 take six cells each of the same 4 by 3 grid, centred on the origin, so
        // the two meshes interlock into a 2 by 1.5 flag without overlapping.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                if ((x + y) % 2 == parity) parts.Add((cell, new Vector3((x - 1.5f) * 0.5f, (y - 1f) * 0.5f, 0)));
        return Shapes.Merge(parity == 0 ? "ChequerLight" : "ChequerDark", [.. parts]);
    }
}
