/*
 * Holds a catalogue of stunt pieces and builds them into the scene on request. The static
 * constructor registers a builder delegate under each kit name, so nothing is constructed until
 * Place is called. Place creates the object, sets its pose, attaches a KitPiece with the effective
 * size and overrides, and then runs the builder, which relies on all three being ready. Builders
 * add child meshes through Part and put colliders either on the piece itself or on a tilted or
 * turned child.
 */
using System.Numerics;
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Content;

/// <summary>What a placed piece was made from, kept on its object for tools and for the components that move it.</summary>
public sealed class KitPiece : Component
{
    public string Kit = "";
    public string Id = "";
    /// <summary>
    /// The size in effect: the level's own when it gave three numbers, otherwise the kit's default.
    /// Builders read this and not KitEntry.Size.
    /// </summary>
    public Vector3 Size;
    public Dictionary<string, JsonElement> Overrides = new();

    /// <summary>
    /// A missing field or one of another JSON kind, such as a quoted number, gives the fallback
    /// instead of failing.
    /// </summary>
    public float Float(string field, float fallback) =>
        Overrides.TryGetValue(field, out JsonElement e) && e.ValueKind == JsonValueKind.Number ? e.GetSingle() : fallback;

    /// <summary>
    /// The array must have exactly three elements, otherwise the fallback is used. The elements
    /// must themselves be numbers, since GetSingle throws on other kinds.
    /// </summary>
    public Vector3 Vector(string field, Vector3 fallback) =>
        Overrides.TryGetValue(field, out JsonElement e) && e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3
            ? new Vector3(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle()) : fallback;
}

/// <summary>One kind of stunt piece: its default size, the override fields it reads and how it is built.</summary>
public sealed record KitEntry(string Name, Vector3 Size, string[] Fields, Action<SceneObject, KitPiece> Build, string Summary);

/// <summary>
/// The stunt pieces a level file may place, by kit name. A piece stands on its pose: ramps have
/// their foot at the pose and rise along the piece's forward axis; landings start high at the pose
/// and fall away; blocks stand on their base centre.
/// </summary>
public static class StuntKit
{
    [ProcessWide("the kit's catalogue, filled once")]
    static readonly Dictionary<string, KitEntry> s_entries = new();
    static CityLook Look => CityLook.Shared;

    static StuntKit()
    {
        // Sizes are width, height, length. A rise of 1.2 over a length of 7 gives atan(0.17),
        // about 10 degrees.
        Ramp("ramp_small", new(6, 1.2f, 7), 0, "low ramp: about 10 degrees");
        Ramp("ramp", new(8, 2.4f, 9), 0, "ramp: about 15 degrees");
        Ramp("ramp_wide", new(16, 2.4f, 9), 0, "ramp the width of an avenue");
        Ramp("ramp_steep", new(8, 3.6f, 7), 0, "steep ramp: about 27 degrees");
        Ramp("kicker", new(6, 1.6f, 5), 0.7f, "short curved kicker that throws the car up");
        Ramp("quarter_pipe", new(10, 5f, 5), 1f, "curved wall that turns up to nearly vertical");
        Add("landing", new(8, 2.4f, 12), ["curve"], (o, p) =>
        {
            Mesh m = Primitives.RampSegment(p.Size.Z, p.Size.X, p.Size.Y, p.Float("curve", 0));
            // The ramp mesh rises along its own forward axis, so it is turned half round and
            // pushed out by its length. With the default size the foot lands at z = 12 and the 2.4
            // high end at the pose.
            var part = Part(o, "Slope", m, Look.StuntStripe, new Vector3(0, 0, p.Size.Z), MathX.FromEuler(0, 180, 0));
            Solid(part, m);
        }, "ramp down for landing: high end at the pose");
        Add("wall_ride", new(2, 6, 24), ["lean"], (o, p) =>
        {
            float lean = p.Float("lean", 25);
            Mesh m = Primitives.Box(p.Size.X, p.Size.Y, p.Size.Z);
            var part = Part(o, "Wall", m, Look.StuntStripe, new Vector3(0, p.Size.Y / 2, p.Size.Z / 2), MathX.FromEuler(0, 0, lean));
            // The collider sits on the wall child, not on the piece, so that it leans with the
            // mesh.
            part.Add<BoxCollider>(c => c.Size = p.Size);
        }, "leaning wall to drive along");
        // Block takes its material as an argument, so Look is read here while the catalogue fills;
        // the builder lambdas read it when a piece is placed.
        Block("beam", new(1.4f, 0.5f, 20), Look.Metal, "narrow beam");
        Block("plank", new(2.6f, 0.3f, 12), Look.Wood, "plank");
        Block("platform", new(10, 1, 10), Look.Concrete, "platform (set its height with the pose)");
        Block("block", new(4, 2, 4), Look.Concrete, "plain block");
        Add("container_stack", new(2.44f, 2.59f, 6.06f), ["levels"], (o, p) =>
        {
            // The cast drops the fraction, so 2.9 gives 2 levels, and the clamp keeps at least one
            // container.
            int levels = Math.Clamp((int)p.Float("levels", 2), 1, 6);
            Mesh m = Primitives.Box(p.Size);
            // Containers are centred half a level up: 1.295 and 3.885 for two default ones. The
            // first paint is picked by the length of the id and each level takes the next, so a
            // piece keeps its colours between loads.
            for (int k = 0; k < levels; k++)
                Part(o, "Container", m, Look.ContainerPaints[(k + p.Id.Length) % Look.ContainerPaints.Length], new Vector3(0, p.Size.Y * (k + 0.5f), 0), Quaternion.Identity);
            // One box covers the whole stack: two default levels give a height of 5.18 centred at
            // 2.59.
            o.Add<BoxCollider>(c => { c.Size = new Vector3(p.Size.X, p.Size.Y * levels, p.Size.Z); c.Center = new Vector3(0, p.Size.Y * levels / 2, 0); });
        }, "stacked shipping containers");
        Add("bus_row", new(2.6f, 3.2f, 12), ["count"], (o, p) =>
        {
            int count = Math.Clamp((int)p.Float("count", 4), 1, 12);
            Mesh body = Primitives.Box(p.Size);
            for (int k = 0; k < count; k++)
            {
                // Centres the row on the pose with a 0.4 gap between buses. Four default buses
                // stand at -4.5, -1.5, 1.5 and 4.5.
                float x = (k - (count - 1) / 2f) * (p.Size.X + 0.4f);
                Part(o, "Bus", body, Look.CarPaints[1], new Vector3(x, p.Size.Y / 2 + 0.4f, 0), Quaternion.Identity);
            }
            // One collider spans the row and bridges the gaps. Four default buses give 12, which
            // reaches 0.2 past the outer bus on each side.
            float width = count * (p.Size.X + 0.4f);
            o.Add<BoxCollider>(c => { c.Size = new Vector3(width, p.Size.Y, p.Size.Z); c.Center = new Vector3(0, p.Size.Y / 2 + 0.4f, 0); });
        }, "a row of parked buses side by side");
        Add("moving_platform", new(8, 0.8f, 8), ["travel", "period"], (o, p) =>
        {
            Part(o, "Deck", Primitives.Box(p.Size), Look.StuntStripe, new Vector3(0, p.Size.Y / 2, 0), Quaternion.Identity);
            o.Add<BoxCollider>(c => { c.Size = p.Size; c.Center = new Vector3(0, p.Size.Y / 2, 0); });
            // Kinematic, because the movement component drives the body and forces must not.
            o.Add<RigidBody>(r => { r.IsKinematic = true; r.Interpolate = true; });
            // Out along its own forward and back: two points, half the period each way.
            float travel = p.Float("travel", 12), period = Math.Max(0.5f, p.Float("period", 8));
            // The end points are siblings of the platform, not children; as children they would
            // travel with it and the target would never be reached.
            var a = new SceneObject("MovePoint0", o.Transform.Parent);
            a.Transform.Position = o.Transform.Position;
            var b = new SceneObject("MovePoint1", o.Transform.Parent);
            // Position and Forward are already final here, because Place sets the pose before it
            // runs the builder.
            b.Transform.Position = o.Transform.Position + o.Transform.Forward * travel;
            o.Add<ST_MoveBetweenPoints>(m => { m.MovePoints = [a.Transform, b.Transform]; m.LoopMode = ST_MoveBetweenPoints.Loop.PingPong; m.MoveTime = period / 2; });
        }, "platform that moves by 'travel' metres and back every 'period' seconds");
        Add("rotating_bar", new(12, 1, 1), ["degreesPerSecond"], (o, p) =>
        {
            Part(o, "Bar", Primitives.Box(p.Size), Look.StuntStripe, new Vector3(0, p.Size.Y / 2 + 0.6f, 0), Quaternion.Identity);
            Part(o, "Hub", Primitives.Cylinder(0.6f, 1.2f, 10), Look.Metal, new Vector3(0, 0.6f, 0), Quaternion.Identity);
            o.Add<BoxCollider>(c => { c.Size = p.Size; c.Center = new Vector3(0, p.Size.Y / 2 + 0.6f, 0); });
            o.Add<RigidBody>(r => { r.IsKinematic = true; r.Interpolate = true; });
            // RotateY is not in degrees per second: the default 45 becomes 0.9.
            o.Add<ST_Rotate>(r => r.RotateY = p.Float("degreesPerSecond", 45) / 50f);
        }, "bar that turns about its hub at 'degreesPerSecond'");
    }

    public static IReadOnlyDictionary<string, KitEntry> Entries => s_entries;

    public static bool Exists(string kit) => s_entries.ContainsKey(kit);

    /// <summary>Places a piece under a parent; the kit name must exist (the validator checks it first).</summary>
    public static SceneObject Place(PieceData piece, Transform? parent)
    {
        KitEntry entry = s_entries[piece.kit];
        var o = new SceneObject(string.IsNullOrEmpty(piece.id) ? piece.kit : piece.id, parent);
        // Must come before the build step, since the moving platform derives its end points from
        // this pose.
        o.Transform.SetPose(LevelMath.Point(piece.at), MathX.FromEuler(0, piece.yaw, 0));
        KitPiece data = o.Add<KitPiece>(k =>
        {
            k.Kit = piece.kit;
            k.Id = piece.id;
            k.Size = piece.size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : entry.Size;
            // Copied into a new dictionary, so adding or removing entries on the piece does not
            // alter the level data. Without overrides the empty default stays.
            if (piece.overrides != null) k.Overrides = new Dictionary<string, JsonElement>(piece.overrides);
        });
        entry.Build(o, data);
        return o;
    }

    /// <summary>
    /// Registering a name twice replaces the earlier entry without an error.
    /// </summary>
    static void Add(string name, Vector3 size, string[] fields, Action<SceneObject, KitPiece> build, string summary) =>
        s_entries[name] = new KitEntry(name, size, fields, build, summary);

    /// <summary>
    /// The curve given here is only the default; a "curve" override on the placed piece wins.
    /// </summary>
    static void Ramp(string name, Vector3 size, float curve, string summary) =>
        Add(name, size, ["curve"], (o, p) =>
        {
            Mesh m = Primitives.RampSegment(p.Size.Z, p.Size.X, p.Size.Y, p.Float("curve", curve));
            SceneObject part = Part(o, "Slope", m, Look.StuntStripe, Vector3.Zero, Quaternion.Identity);
            Solid(part, m);
        }, summary);

    static void Block(string name, Vector3 size, Material material, string summary) =>
        Add(name, size, [], (o, p) =>
        {
            Part(o, "Body", Primitives.Box(p.Size), material, new Vector3(0, p.Size.Y / 2, 0), Quaternion.Identity);
            o.Add<BoxCollider>(c => { c.Size = p.Size; c.Center = new Vector3(0, p.Size.Y / 2, 0); });
        }, summary);

    /// <summary>
    /// Pose values are local to the piece. Only a renderer is added, so the caller must supply any
    /// collider.
    /// </summary>
    static SceneObject Part(SceneObject o, string name, Mesh mesh, Material material, Vector3 local, Quaternion rotation)
    {
        var part = new SceneObject(name, o.Transform);
        part.Transform.LocalPosition = local;
        part.Transform.LocalRotation = rotation;
        MeshRenderer.AddTo(part, mesh, material);
        return part;
    }

    /// <summary>A triangle collider of the mesh; sliver triangles (a ramp's sharp foot) are left out, as physics refuses them.</summary>
    static void Solid(SceneObject part, Mesh m)
    {
        // Copied to an array because the lambda below cannot capture a span.
        Vector3[] v = m.VertexSpan.ToArray();
        var kept = new List<int>();
        ReadOnlySpan<int> idx = m.IndexSpan;
        // The cross product's length is twice the triangle's area, so the 1e-8 limit on its square
        // drops areas below about 0.00005.
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).LengthSquared() > 1e-8f)
                kept.AddRange([idx[t], idx[t + 1], idx[t + 2]]);
        // All vertices are passed on, even those no longer used, so the kept indices still point
        // at the right ones.
        part.Add<MeshCollider>(c => c.SetMesh(v, kept.ToArray()));
    }
}

static class LevelMath
{
    /// <summary>
    /// Two numbers are taken as x and z on the ground, so [3, 7] becomes (3, 0, 7). Fewer give the
    /// origin, and numbers past the third are ignored.
    /// </summary>
    public static Vector3 Point(float[] p) => p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : p.Length == 2 ? new Vector3(p[0], 0, p[1]) : Vector3.Zero;
}
