using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A small town for traffic: a grid of two-lane streets with a faster avenue through the middle,
/// buildings that hide spawn points, a street leaving town that ends in a despawn point, and a
/// parking lot beside one street. Its lane network has the shape the city kit derives, so the
/// traffic runs here as it will in the districts.
/// </summary>
public sealed class TrafficTown
{
    public const string SceneName = "TrafficTown";

    public const float Block = 70f, StreetWidth = 12f, LaneOffset = 2f, Spacing = 12f, JunctionClear = 7f;

    public int Blocks { get; private init; } = 5;
    public float Extent => Blocks * Block;
    public float ExitLength => 90f;

    public AIRandomTraficWaypointsContainer Network { get; private set; } = null!;
    public RandomSpawn Spawner { get; private set; } = null!;
    public Transform Camera { get; private set; } = null!;
    public List<RandomFinishWaypoint> ParkingPlaces { get; } = new();
    public Vector3 LotCentre { get; private set; }
    public AI_EnablerCar Despawn { get; private set; } = null!;

    /// <summary>The town last built; the benchmark and the soak read it.</summary>
    public static TrafficTown? Current { get; private set; }

    public static void Register() => Scenes.Register(SceneName, () => Build());

    static void ResetStatics() => Current = null;

    [ProcessWide("a unit box shared by the town's buildings and pavements")]
    static readonly Mesh s_box = Primitives.Box(1, 1, 1);

    /// <summary>Builds the town; a fixed camera looks at the junction of the avenue with the second street.</summary>
    public static TrafficTown Build(int blocks = 5, int cars = 25)
    {
        var town = new TrafficTown { Blocks = blocks };
        Current = town;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.86f);
        RenderSettings.FogStartDistance = 120f;
        RenderSettings.FogEndDistance = 320f;
        RenderSettings.AmbientLight = new Color(0.38f, 0.4f, 0.45f);
        // Stop markers are seen by the traffic's rays and nothing else: cars drive through them.
        PhysicsSettings.SetLayerCollision(Layers.STOP, Layers.Default, false);
        PhysicsSettings.SetLayerCollision(AITraficCarController.StopMarkerOffLayer, Layers.Default, false);
        var root = new SceneObject("Town");
        town.Ground(root.Transform);
        town.Buildings(root.Transform);
        town.Network = town.Lanes(root.Transform);
        TrafficCars.BuildContainer();

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50, -35, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Sun; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.05f; });

        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        // Over the street south of the avenue's second junction, looking up it at the crossing.
        Vector3 junction = town.Node(2, blocks / 2);
        cam.Transform.Position = junction + new Vector3(-4, 17, -30);
        cam.Transform.LookAt(junction + new Vector3(0, 0, 2));
        cam.Add<Camera>(c => { c.FieldOfView = 55; c.NearClip = 0.3f; c.FarClip = 330; c.Background = RenderSettings.FogColor; });
        cam.Add<AudioListener>();
        town.Camera = cam.Transform;

        var spawnerObject = new SceneObject("TrafficSpawner");
        town.Spawner = spawnerObject.Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = s.mail_milk_icecream_truck = s.LargeTruck = s.Bus = s.Limo = s.OldCar = true;
            s.maxclone = cars;
            s.WaypointsContainers = [town.Network];
        });
        return town;
    }

    public Vector3 Node(int i, int j) => new(i * Block, 0, j * Block);

    /// <summary>The avenue runs along x through the middle row of junctions; it is twice as fast.</summary>
    int AvenueRow => Blocks / 2;

    void Ground(Transform root)
    {
        float size = Extent + 2 * ExitLength + 200;
        var ground = new SceneObject("Ground", root);
        ground.Transform.Position = new Vector3(Extent / 2, -0.5f, Extent / 2);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(size, 1, size));
        var grass = MeshRenderer.Create("Grass", Primitives.Plane(size, size, 1), new Material("TownGrass", new Color(0.35f, 0.5f, 0.3f)), new Vector3(Extent / 2, -0.04f, Extent / 2), null, ground.Transform);
        grass.Get<MeshRenderer>()!.CastShadows = false;

        Material asphalt = new("TownAsphalt", Color.White)
        {
            Texture = Texture.Generate("TownRoadMarkings", 64, 16, (x, y) =>
                x is >= 31 and < 33 && y < 8 ? new Color(0.9f, 0.88f, 0.8f) : new Color(0.22f, 0.22f, 0.24f)),
        };
        Mesh street = Primitives.RoadSegment(Extent + StreetWidth, StreetWidth, 0, 1, 0.02f);
        for (int i = 0; i <= Blocks; i++)
        {
            Road("StreetZ", street, asphalt, new Vector3(i * Block, 0.01f, -StreetWidth / 2), 0, root);
            Road("StreetX", street, asphalt, new Vector3(-StreetWidth / 2, 0.012f, i * Block), 90, root);
        }
        Road("ExitStreet", Primitives.RoadSegment(ExitLength, StreetWidth, 0, 1, 0.02f), asphalt, new Vector3(Extent + StreetWidth / 2, 0.011f, AvenueRow * Block), 90, root);
    }

    static void Road(string name, Mesh mesh, Material mat, Vector3 at, float yaw, Transform parent)
    {
        SceneObject o = MeshRenderer.Create(name, mesh, mat, at, MathX.FromEuler(0, yaw, 0), parent);
        o.Get<MeshRenderer>()!.CastShadows = false;
    }

    void Buildings(Transform root)
    {
        var random = new Random(16_2026);
        Material[] walls =
        [
            new("TownWallSand", new Color(0.86f, 0.78f, 0.62f)), new("TownWallBrick", new Color(0.66f, 0.33f, 0.26f)),
            new("TownWallConcrete", new Color(0.68f, 0.7f, 0.72f)), new("TownWallBlue", new Color(0.42f, 0.55f, 0.7f)),
        ];
        Material pavement = new("TownPavement", new Color(0.62f, 0.61f, 0.58f));
        float inner = Block - StreetWidth;
        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                Vector3 c = new((bx + 0.5f) * Block, 0, (bz + 0.5f) * Block);
                // Drawn only: a kerb the cars could touch would set off every car that cuts a corner.
                SceneObject pave = MeshRenderer.Create("Pavement", s_box, pavement, c + new Vector3(0, 0.05f, 0), null, root);
                pave.Transform.LocalScale = new Vector3(inner, 0.1f, inner);
                pave.Get<MeshRenderer>()!.CastShadows = false;
                bool lotBlock = bx == 0 && bz == 0;
                for (int q = 0; q < 4; q++)
                {
                    if (lotBlock && q < 2) continue; // the parking lot takes the south half
                    float sx = q % 2 == 0 ? -1 : 1, sz = q < 2 ? -1 : 1;
                    float w = inner / 2 - 6f;
                    float h = 9f + (float)random.NextDouble() * 18f;
                    Vector3 at = c + new Vector3(sx * inner / 4, h / 2, sz * inner / 4);
                    var b = new SceneObject("Building", root) { Tag = RandomSpawn.BuildingsTag };
                    b.Transform.Position = at;
                    b.Transform.LocalScale = new Vector3(w, h, w);
                    b.Add<BoxCollider>(bc => bc.Size = Vector3.One);
                    MeshRenderer.AddTo(b, s_box, walls[random.Next(walls.Length)]);
                }
            }
    }

    sealed class Lane
    {
        public readonly List<SceneObject> Points = new();
        public int From, To; // junction node ids; -1 for the town's edge
    }

    SceneObject Waypoint(Transform parent, Vector3 at, Vector3 dir, int speed, bool spawn, string name)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnoreRays };
        o.Transform.SetPose(at, MathX.Facing(dir));
        o.Add<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            // A spawn point's volume reaches over a car still dropping onto it from its spawn height.
            b.Size = spawn ? new Vector3(3, 6, 7) : new Vector3(3, 2, 3);
            b.Center = new Vector3(0, spawn ? 3f : 1f, 0);
            if (spawn) b.Enabled = false;
        });
        o.Add<RandomWaypoints>(r => { r.thisTransform = o.Transform; r.MaxSpeedInWay = speed; });
        if (spawn)
        {
            o.Tag = AIRandomTraficWaypointsContainer.SpawnWaypointTag;
            o.Add<TrigerCheck>(t => t.select = TrigerCheck.Select.AI);
        }
        return o;
    }

    /// <summary>Lanes of a street from a to b, kept to the right, waypoints about <see cref="Spacing"/> apart.</summary>
    Lane LaneBetween(Transform parent, Vector3 a, Vector3 b, int from, int to, int speed, float startClear, float endClear, ref int count)
    {
        Vector3 dir = Vector3.Normalize(b - a);
        Vector3 right = Vector3.Cross(Vector3.UnitY, dir);
        Vector3 start = a + dir * startClear + right * LaneOffset, end = b - dir * endClear + right * LaneOffset;
        float len = Vector3.Distance(start, end);
        int n = Math.Max(2, (int)MathF.Round(len / Spacing) + 1);
        var lane = new Lane { From = from, To = to };
        for (int k = 0; k < n; k++)
        {
            bool spawn = k > 0 && k < n - 1 && k % 3 == 1;
            lane.Points.Add(Waypoint(parent, Vector3.Lerp(start, end, k / (float)(n - 1)), dir, speed, spawn, $"Lane{count}_{k}"));
        }
        for (int k = 0; k < n - 1; k++) lane.Points[k].Get<RandomWaypoints>()!.way = [lane.Points[k + 1].Transform];
        count++;
        return lane;
    }

    AIRandomTraficWaypointsContainer Lanes(Transform root)
    {
        var netObject = new SceneObject("TrafficNetwork", root);
        int N = Blocks + 1;
        int Id(int i, int j) => i * N + j;
        var lanes = new List<Lane>();
        int count = 0;
        for (int i = 0; i < N; i++)
            for (int j = 0; j < N; j++)
            {
                if (i + 1 < N)
                {
                    int speed = j == AvenueRow ? 2 : 1;
                    lanes.Add(LaneBetween(netObject.Transform, Node(i, j), Node(i + 1, j), Id(i, j), Id(i + 1, j), speed, JunctionClear, JunctionClear, ref count));
                    lanes.Add(LaneBetween(netObject.Transform, Node(i + 1, j), Node(i, j), Id(i + 1, j), Id(i, j), speed, JunctionClear, JunctionClear, ref count));
                }
                if (j + 1 < N)
                {
                    lanes.Add(LaneBetween(netObject.Transform, Node(i, j), Node(i, j + 1), Id(i, j), Id(i, j + 1), 1, JunctionClear, JunctionClear, ref count));
                    lanes.Add(LaneBetween(netObject.Transform, Node(i, j + 1), Node(i, j), Id(i, j + 1), Id(i, j), 1, JunctionClear, JunctionClear, ref count));
                }
            }

        // The avenue leaves town eastwards: out to a despawn point, and in from the edge.
        Vector3 gate = Node(Blocks, AvenueRow), edge = gate + new Vector3(ExitLength, 0, 0);
        Lane exit = LaneBetween(netObject.Transform, gate, edge, Id(Blocks, AvenueRow), -1, 2, JunctionClear, 4, ref count);
        Lane entry = LaneBetween(netObject.Transform, edge, gate, -1, Id(Blocks, AvenueRow), 2, 4, JunctionClear, ref count);
        SceneObject end = exit.Points[^1];
        end.Get<RandomWaypoints>()!.way = [];
        end.Get<BoxCollider>()!.Size = new Vector3(10, 3, 3);
        Despawn = end.Add<AI_EnablerCar>();
        lanes.Add(exit);
        lanes.Add(entry);

        var signals = new SceneObject("Signals", root).Add<TownSignals>();
        // Junctions: the last waypoint of a lane lists the first of every lane leaving on another street.
        foreach (Lane inbound in lanes)
        {
            if (inbound.To < 0) continue;
            signals.AddStopLine(inbound.Points[^1].Transform, netObject.Transform);
            var next = new List<Transform>();
            foreach (Lane outbound in lanes)
                if (outbound.From == inbound.To && outbound.To != inbound.From) next.Add(outbound.Points[0].Transform);
            if (next.Count == 0)
                foreach (Lane outbound in lanes)
                    if (outbound.From == inbound.To) next.Add(outbound.Points[0].Transform);
            inbound.Points[^1].Get<RandomWaypoints>()!.way = next.ToArray();
        }

        ParkingLot(netObject.Transform, lanes.Find(l => l.From == Id(1, 0) && l.To == Id(0, 0))!);

        AIRandomTraficWaypointsContainer net = netObject.Add<AIRandomTraficWaypointsContainer>();
        foreach (Lane l in lanes)
            foreach (SceneObject p in l.Points) net.waypoints.Add(p.Transform);
        foreach (Transform t in netObject.Transform.Children)
            if (!net.waypoints.Contains(t)) net.waypoints.Add(t);
        return net;
    }

    /// <summary>
    /// A lot of four places beside the westbound lane of the town's southern street: its middle
    /// waypoint may turn in, a junction leads to the free places, and each place ends a route.
    /// </summary>
    void ParkingLot(Transform parent, Lane lane)
    {
        int k = lane.Points.Count / 2;
        SceneObject turn = lane.Points[k];
        Vector3 dir = turn.Transform.Forward, right = Vector3.Cross(Vector3.UnitY, dir);
        // The westbound lane keeps right, towards +z: the lot lies further that way, inside block (0, 0).
        Vector3 entry = turn.Transform.Position + right * 12f + dir * 4f;
        LotCentre = entry + right * 8f;
        var places = new Transform[4];
        var ways = new Transform[4];
        for (int p = 0; p < 4; p++)
        {
            Vector3 along = dir * (p - 1.5f) * 5f;
            SceneObject into = Waypoint(parent, entry + right * 5f + along, right, 1, false, $"ParkingWay{p}");
            var place = new SceneObject($"ParkingPlace{p}", parent) { Layer = Layers.IgnoreRays };
            place.Transform.SetPose(entry + right * 12f + along, MathX.Facing(right));
            place.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2.6f, 2f, 5f); b.Center = new Vector3(0, 1, 0); });
            RandomFinishWaypoint f = place.Add<RandomFinishWaypoint>(r => { r.thisTransform = place.Transform; r.parkingPlace = true; });
            ParkingPlaces.Add(f);
            into.Get<RandomWaypoints>()!.way = [place.Transform];
            places[p] = place.Transform;
            ways[p] = into.Transform;
        }
        var junction = new SceneObject("ParkingJunction", parent) { Layer = Layers.IgnoreRays };
        junction.Transform.SetPose(entry, MathX.Facing(right));
        junction.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(3, 2, 3); b.Center = new Vector3(0, 1, 0); });
        junction.Add<RandomFinishWaypoint>(r =>
        {
            r.thisTransform = junction.Transform;
            r.parkingWay = true;
            r.ParkingPlace = places;
            r.ParkingWay = ways;
            r.randomWayTransform = ways[0];
        });

        // The lane waypoint turns into a parking-aware one.
        Transform onward = lane.Points[k + 1].Transform;
        World.DestroyNow(turn.Get<RandomWaypoints>());
        turn.Add<RandomFinishWaypoint>(r =>
        {
            r.thisTransform = turn.Transform;
            r.wayParking = junction.Transform;
            r.NoParking = onward;
            r.ParkingPlace = places;
        });
    }

    /// <summary>
    /// Stop markers at every junction's stop lines, switched like traffic lights: the streets along x
    /// and those along z take turns, with a short all-red between.
    /// </summary>
    public sealed class TownSignals : Component
    {
        public const float GreenSeconds = 10f, AllRedSeconds = 2.5f;

        const int GreenLayer = AITraficCarController.StopMarkerOffLayer;
        readonly List<(SceneObject marker, bool alongX)> _lines = new();
        float _clock;

        public void AddStopLine(Transform lastWaypoint, Transform parent)
        {
            Vector3 dir = lastWaypoint.Forward;
            var marker = new SceneObject("StopLine", parent) { Tag = AITraficCarController.StopColliderTag, Layer = Layers.STOP };
            marker.Transform.SetPose(lastWaypoint.Position + dir * 1.2f + new Vector3(0, 1f, 0), lastWaypoint.Rotation);
            marker.Add<BoxCollider>(b => b.Size = new Vector3(3.2f, 2f, 0.4f));
            _lines.Add((marker, MathF.Abs(dir.X) > MathF.Abs(dir.Z)));
        }

        protected override void OnFixedStep()
        {
            _clock = (_clock + Time.Delta) % (2 * (GreenSeconds + AllRedSeconds));
            bool xGreen = _clock < GreenSeconds;
            bool zGreen = _clock >= GreenSeconds + AllRedSeconds && _clock < 2 * GreenSeconds + AllRedSeconds;
            // A marker turned green moves to a layer the rays do not look at, which costs nothing, where switching
            // its object off would take its collider out of the physics world and put it back.
            foreach ((SceneObject marker, bool alongX) in _lines)
                marker.Layer = (alongX ? xGreen : zGreen) ? GreenLayer : Layers.STOP;
        }
    }

    /// <summary>On a street, the exit street or the parking lot: where a traffic car may be.</summary>
    public bool OnRoad(Vector3 p)
    {
        const float margin = StreetWidth / 2 + 1.5f;
        if (p.Y < -2f) return false;
        if (MathF.Abs(p.Z - AvenueRow * Block) < margin && p.X > Extent - margin && p.X < Extent + ExitLength + 6) return true;
        if (Vector3.Distance(new Vector3(p.X, 0, p.Z), LotCentre) < 16f) return true;
        if (p.X < -margin || p.Z < -margin || p.X > Extent + margin || p.Z > Extent + margin) return false;
        float dx = MathF.Abs(p.X - MathF.Round(p.X / Block) * Block), dz = MathF.Abs(p.Z - MathF.Round(p.Z / Block) * Block);
        return dx < margin || dz < margin;
    }
}
