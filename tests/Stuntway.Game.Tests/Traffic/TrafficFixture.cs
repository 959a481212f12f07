/*
 * Sets up the world the traffic tests run in and builds its pieces: waypoints, lanes, cars,
 * obstacles, a camera and a spawner. The constructor clears state left in statics, seeds the
 * random numbers and lays the ground; Dispose resets the world again. The static builders take no
 * fixture and create objects straight in the shared world, so a fixture must be made first. Lane
 * chains what Waypoint makes, Car takes one of those waypoints as its first target, and Network
 * gathers them into the container that Spawner needs.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>A fresh world with flat ground, and small networks built in code for the traffic tests.</summary>
internal sealed class TrafficFixture : IDisposable
{
    public readonly HeadlessHost Host = new(Time.FixedStep);

    public TrafficFixture(int seed = 7)
    {
        TestState.Fresh();
        // A fixed seed makes random choices repeat from run to run; a test that needs another
        // sequence passes its own.
        Rand.Seed(seed);
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
        LoopWaypointsContainer.ResetStatics();
        AITraficCarController.ResetStatics();
        var ground = new SceneObject("Ground");
        // Half the 1 m thickness below zero, so the top of the ground is at y 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
    }

    public void Dispose()
    {
        World.Reset();
        Stuntway.Engine.Physics.PhysicsSettings.ResetLayerCollisions();
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
    }

    public static Transform Camera(Vector3 at)
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = at;
        cam.Add<Camera>();
        return cam.Transform;
    }

    public static SceneObject Waypoint(Transform? parent, Vector3 at, Vector3 dir, int speed = 1, bool spawn = false)
    {
        var o = new SceneObject("Waypoint", parent) { Layer = Layers.IgnoreRays };
        o.Transform.SetPose(at, MathX.Facing(dir));
        // The box is raised by half its height and so stands on the waypoint. An ordinary one is 3
        // × 2 × 3 m and enabled; a spawn point's is 3 × 6 × 7 m and starts disabled.
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = spawn ? new Vector3(3, 6, 7) : new Vector3(3, 2, 3); b.Center = new Vector3(0, spawn ? 3 : 1, 0); b.Enabled = !spawn; });
        o.Add<RandomWaypoints>(r => { r.thisTransform = o.Transform; r.MaxSpeedInWay = speed; });
        if (spawn)
        {
            o.Tag = AIRandomTraficWaypointsContainer.SpawnWaypointTag;
            o.Add<TrigerCheck>();
        }
        return o;
    }

    /// <summary>A straight lane of waypoints 12 m apart from one point to another, chained.</summary>
    public static List<SceneObject> Lane(Transform? parent, Vector3 from, Vector3 to, int speed = 1, Func<int, bool>? spawnAt = null)
    {
        Vector3 dir = Vector3.Normalize(to - from);
        // Rounds to whole gaps, so the spacing is only near 12 m when the length is no multiple:
        // 100 m gives 8 gaps of 12.5 m. The ends must be more than 6 m apart, since a single
        // waypoint would make the division by n - 1 below 0 / 0.
        int n = (int)MathF.Round(Vector3.Distance(from, to) / 12f) + 1;
        var lane = new List<SceneObject>();
        for (int k = 0; k < n; k++) lane.Add(Waypoint(parent, Vector3.Lerp(from, to, k / (float)(n - 1)), dir, speed, spawnAt?.Invoke(k) ?? false));
        // Links each waypoint to the next in a second pass, once all exist. The last gets no way
        // on, so the lane ends there.
        for (int k = 0; k < n - 1; k++) lane[k].Get<RandomWaypoints>()!.way = [lane[k + 1].Transform];
        return lane;
    }

    /// <summary>A traffic car put in play at a pose and routed from a waypoint, as the spawner does.</summary>
    public static AITraficCarController Car(Vector3 at, Vector3 dir, Transform? firstWaypoint, TrafficModel model = TrafficModel.TestCarRed)
    {
        SceneObject car = TrafficCars.Build(model);
        // The pose is set before the car is switched on, so it comes into play where the test
        // wants it.
        car.Transform.SetPose(at, MathX.Facing(dir));
        car.SetActive(true);
        AITraficCarController ai = car.Get<AITraficCarController>()!;
        // Without a first waypoint the car is left unrouted, as a test needs for a car that is to
        // stand.
        if (firstWaypoint != null && car.Get<AIRandomNavigation>() is { } nav)
        {
            // The first slot must be filled before waypointsIntion starts the route from it.
            nav.waypointsCont[0] = firstWaypoint;
            nav.waypointsIntion();
        }
        return ai;
    }

    /// <summary>A still obstacle with a tag the traffic rays tell apart, on the default layer.</summary>
    public static SceneObject Block(Vector3 at, string tag, Vector3? size = null)
    {
        var o = new SceneObject("Obstacle") { Tag = tag };
        o.Transform.Position = at;
        // The default is 4 m long, which the gap measurement in the tests relies on, and 1.6 m
        // high, so a block placed at y 0.8 stands on the ground.
        o.Add<BoxCollider>(b => b.Size = size ?? new Vector3(2, 1.6f, 4));
        return o;
    }

    /// <summary>A spawner over one network with every kind on, a container of templates, and a camera.</summary>
    public static RandomSpawn Spawner(AIRandomTraficWaypointsContainer net, int cars)
    {
        // The templates are built first, so they exist when the spawner is added.
        TrafficCars.BuildContainer();
        return new SceneObject("Spawner").Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = s.Limo = s.OldCar = true;
            s.maxclone = cars;
            s.WaypointsContainers = [net];
        });
    }

    public static AIRandomTraficWaypointsContainer Network(IEnumerable<SceneObject> waypoints, Transform root)
    {
        AIRandomTraficWaypointsContainer net = root.Owner.Add<AIRandomTraficWaypointsContainer>();
        // Keeps the order in which the caller hands the waypoints over.
        foreach (SceneObject w in waypoints) net.waypoints.Add(w.Transform);
        return net;
    }
}
