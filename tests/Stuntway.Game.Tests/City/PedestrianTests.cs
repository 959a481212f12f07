/*
 * Puts walkers on hand-made sidewalks and steps the host to see how they appear, wait, walk and
 * get hit. Each test lays the ground first, then builds its scene with the helpers: Path makes a
 * sidewalk, WalkerOn puts one walker on a straight one and CarAt sends a player car along +Z. Time
 * is counted in physics steps, 50 to the second. When a walker is hit, its object is switched off
 * and a separate limp body appears, which the tests find by its Destroy_ped flag.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.City;

public sealed class PedestrianTests : IDisposable
{
    readonly HeadlessHost _host = Fresh();

    static HeadlessHost Fresh()
    {
        HeadlessHost host = LifeHost.Fresh();
        // Gravity is a static setting, so each test sets it rather than rely on what ran before.
        PhysicsSettings.Gravity = new Vector3(0, -9.81f, 0);
        return host;
    }

    public void Dispose() => World.Reset();

    static void Ground()
    {
        // The box is 1 thick and centred at y −0.5, which puts its top at y 0, the height of the
        // waypoints.
        var g = SceneObject.Create("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        g.Add<BoxCollider>(b => b.Size = new Vector3(600, 1, 600));
    }

    static Transform Camera(Vector3 at)
    {
        var cam = SceneObject.Create("Main Camera", at, Quaternion.Identity);
        cam.Tag = Tags.MainCamera;
        return cam.Transform;
    }

    static WaypointPath Path(Transform parent, params Vector3[] points)
    {
        // The points are created as children before the component is added, so the path has them
        // from the start.
        var o = new SceneObject("Sidewalk", parent);
        foreach (Vector3 p in points) SceneObject.Create("PedWaypoint", p, Quaternion.Identity, o.Transform);
        return o.Add<WaypointPath>(w => w.Closed = true);
    }

    /// <summary>
    /// The first point is from itself and the last is from + step * (n − 1): z −10 with step 2 and
    /// 12 points ends at z 12.
    /// </summary>
    static Vector3[] Line(Vector3 from, Vector3 step, int n) => Enumerable.Range(0, n).Select(i => from + step * i).ToArray();

    [Fact]
    public void WalkersAppearOnlyWhereTheCameraCannotSeeThem()
    {
        Ground();
        Camera(new Vector3(0, 2, 0));
        var paths = new SceneObject("PedestrianPaths");
        // A sidewalk 60 m off in plain view, one behind a building, one 170 m away in plain view.
        Path(paths.Transform, Line(new Vector3(60, 0, -10), new Vector3(0, 0, 2), 12));
        Path(paths.Transform, Line(new Vector3(-60, 0, -10), new Vector3(0, 0, 2), 12));
        Path(paths.Transform, Line(new Vector3(0, 0, 165), new Vector3(2, 0, 0), 12));
        // The wall spans z −30 to 30 at x −45, between the camera at x 0 and the walk at x −60, so
        // it covers that whole walk.
        var wall = SceneObject.Create("Block", new Vector3(-45, 5, 0), Quaternion.Identity);
        wall.Tag = PedestrianRandomSpawn.BuildingsTag;
        wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 10, 60));
        PedestrianRandomSpawn spawn = Pedestrians.Spawner(paths.Transform, 6);
        _host.Step(50 * 20);
        SceneObject[] shown = spawn.Clone.Where(c => c.ActiveSelf).ToArray();
        Assert.NotEmpty(shown);
        // Only the walk at x 60 is ruled out; the one 165 m off lies at x 0 to 22 and may show
        // walkers.
        Assert.DoesNotContain(shown, c => c.Transform.Position.X > 40);
        // Clone is the pool with shown and hidden walkers alike, while clone counts the shown
        // ones; the two must agree.
        Assert.Equal(shown.Length, spawn.clone);
    }

    [Fact]
    public void APoolOfShownWalkersMakesNoFurtherPicksAndFarWalkersAreHidden()
    {
        Ground();
        Transform cam = Camera(new Vector3(0, 2, 0));
        var paths = new SceneObject("PedestrianPaths");
        Path(paths.Transform, Line(new Vector3(-60, 0, -20), new Vector3(0, 0, 2), 24));
        var wall = SceneObject.Create("Block", new Vector3(-45, 5, 0), Quaternion.Identity);
        wall.Tag = PedestrianRandomSpawn.BuildingsTag;
        wall.Add<BoxCollider>(b => b.Size = new Vector3(4, 10, 80));
        PedestrianRandomSpawn spawn = Pedestrians.Spawner(paths.Transform, 3);
        Assert.True(_host.RunUntil(() => spawn.clone == 3, 50 * 60));
        // Read once all three walkers are shown; the same value a second later means no new pick
        // was started.
        int timer = spawn.timer;
        _host.Step(50);
        Assert.Equal(timer, spawn.timer);
        // The nearest point of the walk, (−60, −20), is now about 190 m from the camera.
        cam.Position = new Vector3(0, 2, -200);
        Assert.True(_host.RunUntil(() => spawn.clone == 0, 50 * 10));
        Assert.All(spawn.Clone, c => Assert.False(c.ActiveSelf));
    }

    static SceneObject WalkerOn(Vector3 from, Vector3 to)
    {
        var paths = new SceneObject("Paths");
        // Ten points have nine gaps between them, so dividing by 9 lands the last one on to.
        WaypointPath path = Path(paths.Transform, Line(from, (to - from) / 9, 10));
        SceneObject ped = Pedestrians.Walker(null, 0);
        // The walker is off while its path and position are set, so it does not run a step without
        // them.
        ped.SetActive(false);
        ped.Get<PathWalker>()!.Path = path;
        ped.Transform.Position = from;
        ped.SetActive(true);
        return ped;
    }

    [Fact]
    public void AWalkerWaitsWhileItsSensorSeesAStopperAndWalksOnWhenClear()
    {
        Ground();
        SceneObject ped = WalkerOn(new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        _host.Step(100);
        float z = ped.Transform.Position.Z;
        Assert.InRange(z, 3f, 5f); // 2 m/s for 2 s
        // The car is 1.2 deep and centred 1.6 ahead, so its near face is 1 m in front of the
        // walker.
        var car = SceneObject.Create("Car", ped.Transform.Position + new Vector3(0, 0.9f, 1.6f), Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(2, 1.4f, 1.2f));
        car.Add<RigidBody>(r => r.AffectedByGravity = false);
        _host.Step(50);
        PedestrianCityMoveRaycast brain = ped.Get<PedestrianCityMoveRaycast>()!;
        Assert.Equal(0, brain.speed);
        Assert.Equal("StopCollider", ped.Tag);
        // The first second gave the walker time to stop; over the next one it must hold its place
        // to two decimals.
        float waited = ped.Transform.Position.Z;
        _host.Step(50);
        Assert.Equal(waited, ped.Transform.Position.Z, 2);
        World.DestroyNow(car);
        _host.Step(50);
        Assert.Equal(Pedestrians.WalkSpeed, brain.speed);
        Assert.Equal(Pedestrians.PedestrianTag, ped.Tag);
        Assert.True(ped.Transform.Position.Z > waited + 1);
    }

    [Fact]
    public void AWalkerWaitsAtACrossingWhileItsLightHoldsWalkers()
    {
        Ground();
        TraficLightControl junction = SignalJunction.Build("Junction", null, [new(new Vector3(0, 0, 14), Vector3.UnitX)], oneAtATime: true);
        TrafficLihgt head = junction.Traficlight[0];
        // The crossing lies across the road just past the stop line, at x 3.5.
        SceneObject ped = WalkerOn(new Vector3(3.5f, 0, 0), new Vector3(3.5f, 0, 40));
        _host.Step(2);
        head.GreenLight(); // cars may move: walkers wait
        _host.Step(50 * 8);
        float z = ped.Transform.Position.Z;
        // Unhindered it would have walked some 16 m in 8 s, so this range shows it held short of
        // the crossing.
        Assert.InRange(z, 5f, 9f);
        Assert.False(Pedestrians.InStopVolume(ped.Transform.Position));
        head.RedLight();
        _host.Step(50 * 5);
        Assert.True(ped.Transform.Position.Z > z + 5);
    }

    /// <summary>
    /// Speeds are in m/s: a crawl at 1.5 and 80 km/h, about 22.2.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(80 / 3.6f)]
    public void AHitMakesALimpBodyThatComesToRestAndIsCounted(float carSpeed)
    {
        Ground();
        SceneObject ped = WalkerOn(new Vector3(0, 0, 0), new Vector3(40, 0, 0));
        _host.Step(20);
        CharacterRandomTexture look = ped.Get<CharacterRandomTexture>()!;
        // Taken before the hit, to compare with where the limp body's hips appear.
        Vector3 hipsAt = look.AllRoot_jnt[0].Position;
        SceneObject car = CarAt(ped.Transform.Position + new Vector3(0, 0.8f, -3.5f), carSpeed);
        Assert.True(_host.RunUntil(() => !ped.ActiveSelf, 200));
        // The car is removed so that it cannot push the limp body while it settles.
        World.DestroyNow(car);
        Assert.True(Data.GameOver);
        Assert.Equal(1, Prefs.GetInt(Trigger_Ped.TotalHitsKey));

        CharacterRandomTexture limp = World.FindAll<CharacterRandomTexture>().Single(c => c.Destroy_ped);
        Assert.Equal(look.Argumentpub, limp.Argumentpub);
        // The allowance grows by a tenth of a second of car travel: 1.65 m at the crawl, about 3.7
        // m at 80 km/h.
        Assert.True(Vector3.Distance(hipsAt, limp.AllRoot_jnt[0].Position) < 1.5f + carSpeed * 0.1f);
        _host.Step(50 * 8);
        foreach (Transform j in limp.AllRoot_jnt)
        {
            RigidBody b = j.Owner.Get<RigidBody>()!;
            Assert.True(b.Velocity.Length() < 0.5f, $"{j.Owner.Name} still moving at {b.Velocity}");
            Assert.InRange(j.Position.Y, -0.1f, 1.2f);
        }
        // The body has already lain for 8 s, so this wait takes it past LimpSteps, after which it
        // must be gone.
        _host.Step(CharacterRandomTexture.LimpSteps);
        Assert.True(limp.Owner.IsDestroyed);
    }

    /// <summary>A building as the district makes it: a shell of faces, no bottom, tagged for the buildings.</summary>
    static void Building(Vector3 min, Vector3 max)
    {
        // Corners 0 to 3 go round the face at the minimum z, and 4 to 7 go round the opposite face
        // in the same order.
        Vector3[] v =
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z),
            new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z),
        ];
        // Ten triangles, two each for the minimum z, maximum z, minimum x, maximum x and top
        // faces.
        int[] faces = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2];
        var o = new SceneObject("Buildings") { Tag = DistrictBuilder.BuildingsTag };
        o.Add<MeshCollider>(c => c.SetMesh(v, faces));
    }

    // Thin limbs thrown at a wall pass its face in one step and used to hook the body on it, in the air.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ABodyThrownAtABuildingFallsAtItsFootAndNotIntoIt(int seed)
    {
        Rand.Seed(seed);
        Ground();
        // The near face stands at z 2.5, straight ahead of a car that hits the walker on the line
        // z 0.
        Building(new Vector3(-10, 0, 2.5f), new Vector3(10, 10, 12));
        SceneObject ped = WalkerOn(new Vector3(0, 0, 0), new Vector3(40, 0, 0));
        _host.Step(20);
        SceneObject car = CarAt(ped.Transform.Position + new Vector3(0, 0.8f, -3.5f), 50 / 3.6f);
        Assert.True(_host.RunUntil(() => !ped.ActiveSelf, 200));
        World.DestroyNow(car);

        CharacterRandomTexture limp = World.FindAll<CharacterRandomTexture>().Single(c => c.Destroy_ped);
        _host.Step(50 * 8);
        foreach (Transform j in limp.AllRoot_jnt)
        {
            Assert.InRange(j.Position.Y, -0.1f, 1.2f);
            Assert.True(j.Position.Z < 2.5f, $"{j.Owner.Name} inside the building at {j.Position}");
        }
    }

    [Fact]
    public void AWalkerThatStepsAgainstAStandingCarIsNotRunOver()
    {
        Ground();
        SceneObject ped = WalkerOn(new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        // The near face is at z 3.1, which a walker at 2 m/s reaches in about 1.5 s of the 4 s
        // run. The car has no velocity, so contact must not count as a hit.
        var car = SceneObject.Create("PlayerCar", new Vector3(0, 0.8f, 4f), Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(4f, 1.2f, 1.8f));
        car.Add<RigidBody>(r => { r.Mass = 1200; r.AffectedByGravity = false; });
        Trigger_Ped.AttachTo(car, new Vector3(4f, 1.2f, 1.8f), Vector3.Zero);
        _host.Step(50 * 4);
        Assert.True(ped.ActiveSelf);
        Assert.False(Data.GameOver);
        Assert.Equal(0, Prefs.GetInt(Trigger_Ped.TotalHitsKey));
    }

    [Fact]
    public void TheWalkCycleKeepsPaceWithTheGround()
    {
        Ground();
        SceneObject ped = WalkerOn(new Vector3(0, 0, 0), new Vector3(0, 0, 40));
        PedestrianFigure figure = ped.Get<PedestrianFigure>()!;
        Transform leg = figure.Joints[5];
        _host.Step(30);
        // Count the leg's forward swings over 10 m: one per stride.
        float start = ped.Transform.Position.Z;
        int swings = 0;
        float last = 0;
        // The stretch is ten stride lengths, so about ten swings are due whatever StrideLength is.
        while (ped.Transform.Position.Z < start + 10 * Pedestrians.StrideLength)
        {
            _host.Step();
            float x = leg.LocalEulerDegrees.X;
            // Angles above 180 are made negative, 350 becoming −10, so that a swing shows as a
            // rise through zero.
            x = x > 180 ? x - 360 : x;
            if (last <= 0 && x > 0) swings++;
            last = x;
        }
        // The count may be one off because the stretch can begin and end in mid-swing.
        Assert.InRange(swings, 9, 11);
        Assert.Equal(1, figure.Animation_int);
    }

    /// <summary>A player car with its walker-hitting trigger, moving forward at <paramref name="speed"/> m/s.</summary>
    static SceneObject CarAt(Vector3 position, float speed)
    {
        var car = SceneObject.Create("PlayerCar", position, Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4f));
        RigidBody body = car.Add<RigidBody>(r => { r.Mass = 1200; r.AffectedByGravity = false; });
        // The trigger sticks out of the solid box by 0.2 at each side and 0.3 at front and back,
        // so it meets a walker before the body does.
        var reach = new SceneObject("Reach", car.Transform) { Layer = Layers.IgnoreRays };
        reach.Transform.Position = car.Transform.Position;
        reach.Add<BoxCollider>(b => { b.Size = new Vector3(2.2f, 1.6f, 4.6f); b.IsTrigger = true; });
        car.Add<Trigger_Ped>();
        body.Velocity = new Vector3(0, 0, speed);
        return car;
    }
}
