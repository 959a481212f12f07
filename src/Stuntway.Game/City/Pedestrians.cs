using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// The low-poly walker and its limp body: a figure of boxes on named joints (hips first), dressed from a
/// few clothes, skin and hair colours. Walkers follow sidewalk paths; the limp body is the same figure
/// as jointed rigid bodies.
/// </summary>
public static class Pedestrians
{
    /// <summary>Volumes walkers wait at (signal crossings, level crossings); nothing else looks at this layer.</summary>
    public const int StopLayer = 13;
    /// <summary>The parts of a limp body: they meet the world, never each other.</summary>
    public const int LimpLayer = 14;
    public const string PedestrianTag = "Pedestrian";
    public const float WalkSpeed = 2f, StrideLength = 1.3f;

    /// <summary>The joints in order, root first; a limp body copies the walker's by index.</summary>
    public static readonly string[] JointNames = ["Hips", "Chest", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    // Joint offsets from the parent joint, and the box each joint carries (centre below/above the joint, size).
    static readonly (int parent, Vector3 offset, Vector3 centre, Vector3 size)[] s_skeleton =
    [
        (-1, new(0, 0.95f, 0), new(0, 0.05f, 0), new(0.34f, 0.22f, 0.2f)),
        (0, new(0, 0.16f, 0), new(0, 0.24f, 0), new(0.38f, 0.48f, 0.22f)),
        (1, new(0, 0.52f, 0), new(0, 0.12f, 0), new(0.2f, 0.24f, 0.22f)),
        (1, new(-0.25f, 0.46f, 0), new(0, -0.32f, 0), new(0.1f, 0.64f, 0.1f)),
        (1, new(0.25f, 0.46f, 0), new(0, -0.32f, 0), new(0.1f, 0.64f, 0.1f)),
        (0, new(-0.1f, 0f, 0), new(0, -0.45f, 0), new(0.14f, 0.9f, 0.14f)),
        (0, new(0.1f, 0f, 0), new(0, -0.45f, 0), new(0.14f, 0.9f, 0.14f)),
    ];

    sealed class Looks
    {
        public readonly Mesh Box = Primitives.Box(1, 1, 1);
        public readonly Material[] Shirts = Palette("Shirt", new(0.75f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.75f), new(0.9f, 0.85f, 0.3f), new(0.25f, 0.6f, 0.3f), new(0.9f, 0.9f, 0.9f), new(0.45f, 0.25f, 0.55f));
        public readonly Material[] Trousers = Palette("Trousers", new(0.15f, 0.18f, 0.3f), new(0.3f, 0.3f, 0.32f), new(0.45f, 0.35f, 0.25f), new(0.1f, 0.1f, 0.1f));
        public readonly Material[] Skins = Palette("Skin", new(0.96f, 0.8f, 0.68f), new(0.82f, 0.62f, 0.46f), new(0.6f, 0.42f, 0.3f), new(0.38f, 0.26f, 0.18f));
        public readonly Material[] Hair = Palette("Hair", new(0.1f, 0.08f, 0.06f), new(0.45f, 0.3f, 0.15f), new(0.85f, 0.72f, 0.4f), new(0.6f, 0.6f, 0.6f));

        static Material[] Palette(string name, params Color[] colors) => colors.Select((c, i) => new Material(name + i, c)).ToArray();
    }

    [ProcessWide("shared looks of the pedestrians, made once")]
    static readonly Looks s_looks = new();

    /// <summary>A figure whose joints are children named <see cref="JointNames"/>; returns the joints, root first.</summary>
    static Transform[] Figure(SceneObject root, int shirt, int trousers, int skin, int hair, bool bodies)
    {
        var joints = new Transform[s_skeleton.Length];
        for (int i = 0; i < s_skeleton.Length; i++)
        {
            (int parent, Vector3 offset, Vector3 centre, Vector3 size) = s_skeleton[i];
            Transform p = parent < 0 ? root.Transform : joints[parent];
            var j = new SceneObject(JointNames[i], bodies ? root.Transform : p);
            j.Transform.SetPose(p.PointToWorld(offset), root.Transform.Rotation);
            joints[i] = j.Transform;
            Material m = i switch { 0 or 5 or 6 => s_looks.Trousers[trousers], 2 => s_looks.Skins[skin], _ => s_looks.Shirts[shirt] };
            var part = MeshRenderer.Create("Mesh", s_looks.Box, m, j.Transform.PointToWorld(centre), j.Transform.Rotation, j.Transform);
            part.Transform.LocalScale = size;
            if (i == 2)
            {
                var hairPart = MeshRenderer.Create("Hair", s_looks.Box, s_looks.Hair[hair], j.Transform.PointToWorld(centre + new Vector3(0, 0.11f, -0.02f)), j.Transform.Rotation, j.Transform);
                hairPart.Transform.LocalScale = new Vector3(0.22f, 0.07f, 0.24f);
            }
            if (i >= 3)
            {
                // Hands and feet in skin and shoe colours.
                Vector3 end = centre * 2 + (i >= 5 ? new Vector3(0, 0, 0.05f) : Vector3.Zero);
                var tip = MeshRenderer.Create("Tip", s_looks.Box, i >= 5 ? s_looks.Trousers[3] : s_looks.Skins[skin], j.Transform.PointToWorld(end), j.Transform.Rotation, j.Transform);
                tip.Transform.LocalScale = i >= 5 ? new Vector3(0.14f, 0.08f, 0.26f) : new Vector3(0.09f, 0.1f, 0.09f);
            }
            if (bodies)
            {
                j.Layer = LimpLayer;
                j.Add<BoxCollider>(b => { b.Size = size; b.Center = centre; });
                j.Add<RigidBody>(r => { r.Mass = i <= 1 ? 18 : 5; r.Drag = 0.05f; r.AngularDrag = 0.6f; r.Interpolate = true; });
            }
        }
        if (bodies)
            for (int i = 1; i < s_skeleton.Length; i++)
            {
                RigidBody parentBody = joints[s_skeleton[i].parent].Owner.Get<RigidBody>()!;
                joints[i].Owner.Add<BallJoint>(b => { b.OtherBody = parentBody; b.SwingLimit = i == 2 ? 40 : 80; });
            }
        return joints;
    }

    /// <summary>The walking template: a trigger capsule the car's reach finds, a forward sensor, the figure.</summary>
    public static SceneObject Walker(Transform? parent, int index)
    {
        World.BeginBuild();
        var o = new SceneObject("Pedestrian" + index, parent) { Tag = PedestrianTag };
        o.Add<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); c.IsTrigger = true; });
        var sensorObject = new SceneObject("Sensor", o.Transform) { Layer = Layers.IgnoreRays };
        sensorObject.Transform.LocalPosition = new Vector3(0, 0.9f, 0.9f);
        sensorObject.Add<BoxCollider>(b => { b.Size = new Vector3(0.5f, 1.2f, 0.8f); b.IsTrigger = true; });
        TrigerCheck sensor = sensorObject.Add<TrigerCheck>(t => t.select = TrigerCheck.Select.AI);
        int shirt = Rand.Range(0, s_looks.Shirts.Length), trousers = Rand.Range(0, s_looks.Trousers.Length);
        int skin = Rand.Range(0, s_looks.Skins.Length), hair = Rand.Range(0, s_looks.Hair.Length);
        Transform[] joints = Figure(o, shirt, trousers, skin, hair, bodies: false);
        o.Add<PathWalker>(w => { w.Speed = WalkSpeed; w.Loop = PathLoop.Loop; w.StartOnEnable = true; w.GroundMask = AITraficCarController.WheelGroundMask; });
        o.Add<PedestrianCityMoveRaycast>(m => m.TrigerCheck = sensor);
        o.Add<PedestrianFigure>(f => f.Joints = joints);
        o.Add<CharacterRandomTexture>(c =>
        {
            c.AllRoot_jnt = joints;
            c.Look = (shirt, trousers, skin, hair);
        });
        World.EndBuild();
        return o;
    }

    /// <summary>The limp body in the walker's pose and clothes, thrown with the car's velocity.</summary>
    public static SceneObject LimpBody(CharacterRandomTexture walker, Vector3 push)
    {
        PhysicsSettings.SetLayerCollision(LimpLayer, LimpLayer, false);
        PhysicsSettings.SetLayerCollision(LimpLayer, StopLayer, false);
        PhysicsSettings.SetLayerCollision(LimpLayer, Layers.STOP, false);
        PhysicsSettings.SetLayerCollision(LimpLayer, Traffic.AITraficCarController.StopMarkerOffLayer, false);
        World.BeginBuild();
        Transform[] from = walker.AllRoot_jnt;
        var o = SceneObject.Create("LimpPedestrian", from[0].Position - new Vector3(0, s_skeleton[0].offset.Y, 0), walker.Transform.Rotation);
        (int shirt, int trousers, int skin, int hair) = walker.Look;
        Transform[] joints = Figure(o, shirt, trousers, skin, hair, bodies: true);
        for (int i = 0; i < joints.Length && i < from.Length; i++) joints[i].SetPose(from[i].Position, from[i].Rotation);
        CharacterRandomTexture limp = o.Add<CharacterRandomTexture>(c =>
        {
            c.AllRoot_jnt = joints;
            c.Look = walker.Look;
            c.Argumentpub = walker.Argumentpub;
            c.Destroy_ped = true;
        });
        World.EndBuild();
        // Thrown up and along the way the car was going, the limbs a little each their own way.
        Vector3 throwV = push * 0.9f + new Vector3(0, 1.5f + push.Length() * 0.25f, 0);
        for (int i = 0; i < joints.Length; i++)
        {
            RigidBody b = joints[i].Owner.Get<RigidBody>()!;
            b.Velocity = throwV * (i <= 1 ? 1f : 1.1f);
            b.AngularVelocity = new Vector3(Rand.Range(-3f, 3f), Rand.Range(-3f, 3f), Rand.Range(-3f, 3f));
        }
        return o;
    }

    /// <summary>
    /// A limb of a limp body thrown through a building's wall (its thin box crosses the wall's face in one
    /// step) hooks the body on the wall, hanging in the air; it goes back to the hips' side of the wall.
    /// </summary>
    public static void KeepLimbsOutOfWalls(Transform[] joints)
    {
        if (joints.Length < s_skeleton.Length) return;
        Vector3 hips = joints[0].PointToWorld(s_skeleton[0].centre);
        for (int i = 1; i < s_skeleton.Length; i++)
        {
            Transform limb = joints[i];
            Vector3 tip = limb.PointToWorld(s_skeleton[i].centre * 2);
            if (!PhysicsWorld.LineCast(hips, tip, out RayHit hit, 1 << Layers.Default) || hit.Object.Tag != DistrictBuilder.BuildingsTag) continue;
            limb.Position += hit.Point + hit.Normal * 0.1f - tip;
            if (limb.Owner.Get<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>One spawner over every sidewalk path (every third waypoint a spawn point) and the zebra crossings.</summary>
    public static PedestrianRandomSpawn Spawner(Transform pathsRoot, int count)
    {
        World.BeginBuild();
        var o = new SceneObject("PedestrianSpawner", pathsRoot);
        PedestrianRandomSpawn spawn = o.Add<PedestrianRandomSpawn>(s =>
        {
            s.maxclone = count;
            s.Paths = pathsRoot.Owner.GetAllInChildren<WaypointPath>(includeInactive: true).ToArray();
        });
        World.EndBuild();
        return spawn;
    }

    internal static bool InStopVolume(Vector3 p)
    {
        foreach (Collider c in s_stops)
        {
            if (!c.Alive() || !c.Enabled || !c.Owner.ActiveInHierarchy || c.Owner.Layer == AITraficCarController.StopMarkerOffLayer || c is not BoxCollider box) continue;
            Vector3 local = c.Transform.PointToLocal(p) - box.Center;
            Vector3 h = box.Size / 2;
            if (MathF.Abs(local.X) < h.X && MathF.Abs(local.Y) < h.Y + 1 && MathF.Abs(local.Z) < h.Z) return true;
        }
        return false;
    }

    static readonly List<Collider> s_stops = new();

    static void ResetStatics() => s_stops.Clear();

    /// <summary>A volume walkers wait at while it is on (a light's walk volume, a closed level crossing); one
    /// on the traffic's off layer is off.</summary>
    public static void AddStopVolume(Collider c)
    {
        if (!s_stops.Contains(c)) s_stops.Add(c);
    }

    internal static bool IsStopper(string tag) =>
        tag is AITraficCarController.StopColliderTag or AITraficCarController.CarBotTag or "LoadLevelTrigger" or Tags.Player;
}
