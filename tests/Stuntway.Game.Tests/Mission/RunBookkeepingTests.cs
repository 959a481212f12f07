/*
 * Tests checkpoint and route bookkeeping first on plain markers and then with real colliders.
 * Course builds a controller with a car that has no physics; tests move the car by its transform
 * and report checkpoints by setting the flags themselves, and each step lets the controller
 * respond. The second class puts tagged bodies into trigger volumes to test checkpoints, and
 * builds the full player car for explosions and air control. Much of the run state is static, so
 * every setup starts from RunFixture.Fresh, and values a test needs are set after it.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Mission;

/// <summary>The run controller's bookkeeping on a course of bare markers: checkpoints, save points, the route index and progress.</summary>
public class RunBookkeepingTests
{
    /// <summary>
    /// With the defaults the gates stand at z 0, 50, 100 and 150, the finish at 200 and the
    /// waypoints at 0 to 360 in steps of 40. Gate index 0 is the start.
    /// </summary>
    sealed class Course
    {
        public readonly HeadlessHost Host;
        public readonly SkillMissionController Run;
        public readonly SceneObject Car;
        public readonly CheckPoint[] Gates;
        public readonly CheckPoint Finish;
        public readonly List<Transform> Route = [];

        /// <summary>Checkpoints (the start first) 50 apart on +Z, the finish after them, n route waypoints 40 apart;
        /// runState sets the run statics a reload would find.</summary>
        public Course(int checkpoints = 4, int waypoints = 10, Action? runState = null)
        {
            RunFixture.Fresh();
            Host = RunFixture.Host(null, Time.FixedStep);
            // Runs after Fresh, which would wipe these statics, and before the controller is
            // added, which has to find them when it starts.
            runState?.Invoke();
            Car = new SceneObject("Car");
            Gates = Enumerable.Range(0, checkpoints).Select(i => Gate("CP" + i, i * 50)).ToArray();
            Finish = Gate("Finish", checkpoints * 50);
            var route = new SceneObject("Route");
            StatusBarCheck bar = route.Add<StatusBarCheck>();
            for (int i = 0; i < waypoints; i++)
            {
                var w = new SceneObject("W" + i, route.Transform);
                w.Transform.Position = new Vector3(0, 0, i * 40);
                // The status bar and Route hold the same transforms, so a test can put the car
                // exactly on a waypoint the controller uses.
                bar.CheckPoint.Add(w.Transform);
                Route.Add(w.Transform);
            }
            // Added last because it is handed the car, gates, finish and status bar built above.
            Run = new SceneObject("Run").Add<SkillMissionController>(r =>
            {
                r.PlayerCar = Car;
                r.checkPoint = Gates;
                r.FinishPoint = Finish;
                r.statusBarCheck = bar;
            });
        }

        /// <summary>
        /// These markers have no collider, so nothing passes them by contact; Enter does the
        /// reporting.
        /// </summary>
        static CheckPoint Gate(string name, float z)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            return o.Add<CheckPoint>(c => c.CheckTransform = o.Transform);
        }

        /// <summary>The car enters a checkpoint, as its trigger would report it.</summary>
        public void Enter(CheckPoint c)
        {
            // The gate's own flag says which one was passed and the static flag tells the
            // controller that one was. Both must be set before the step in which the controller
            // looks at them.
            c.TriggerCheck = true;
            SkillMissionController.TriggerCheckPoint = true;
            Host.Step(1);
        }
    }

    /// <summary>
    /// The rows fit (i + 1 + t) / n once a waypoint has been reached and t / n before that: (2 + 1
    /// + 0.5) / 10 = 0.35 and 0.5 / 10 = 0.05. In the last row t counts as 1, giving (3 + 1 + 1) /
    /// 4 = 1.25, so the result itself may exceed 1.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 0.5f, 0.35f)]
    [InlineData(0, 10, 0f, 0f)]
    [InlineData(0, 10, 0.5f, 0.05f)]
    [InlineData(3, 4, 2f, 1.25f)] // past the last leg the fraction is held at 1
    public void ProgressAddsTheLegFractionToTheWaypointsReached(int i, int n, float t, float expected)
    {
        var run = new Course().Run;
        Assert.Equal(expected, run.Progress(i, n, t), 5);
    }

    [Fact]
    public void AFreshStartIsAtTheStartWithNoProgressAndTheStartPointRemoved()
    {
        var c = new Course();
        // Moved off the start so that the zero position below can come only from the controller
        // placing the car.
        c.Car.Transform.Position = new Vector3(5, 5, 5);
        c.Host.Step(1);
        Assert.Equal(Vector3.Zero, c.Car.Transform.Position);
        Assert.Equal(0f, SkillMissionController.StatusBar_fillAmount);
        Assert.False(c.Gates[0].Owner.ActiveSelf);
        Assert.True(c.Gates[1].Owner.ActiveSelf);
        Assert.False(Data.LevelFinished);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 3 }, 1)] // a skipped checkpoint holds the save point back
    [InlineData(new[] { 2 }, 0)]
    public void TheSavePointIsTheCheckpointBeforeTheFirstNotPassed(int[] entered, int savePoint)
    {
        var c = new Course();
        c.Host.Step(1);
        // An index past the last gate stands for the finish; index 3 is still a gate on the
        // default course. Passing gates 1 and 3 leaves 2 open, so the save point stays at 1.
        foreach (int k in entered) c.Enter(k < c.Gates.Length ? c.Gates[k] : c.Finish);
        Assert.Equal(savePoint, SkillMissionController.intSavePoint);
    }

    [Fact]
    public void EnteringTheLastCheckpointMakesItTheSavePoint()
    {
        var c = new Course();
        c.Host.Step(1);
        // Starts at 1 because gate 0 is the start, which the controller has already removed.
        for (int k = 1; k < c.Gates.Length; k++) c.Enter(c.Gates[k]);
        Assert.Equal(c.Gates.Length - 1, SkillMissionController.intSavePoint);
        // The flag is demanded only when a GameUiController is in the world.
        Assert.True(Data.IsCheckPoint || World.FindFirst<GameUiController>() == null);
    }

    [Fact]
    public void AtTheLastWaypointTheIndexAlternatesBetweenTheLastTwo()
    {
        var c = new Course(waypoints: 5);
        c.Host.Step(1);
        // Visits the waypoints one at a time, with a step on each, so the index can follow the car
        // to the end of the route.
        for (int i = 1; i <= 4; i++)
        {
            c.Car.Transform.Position = c.Route[i].Position;
            c.Host.Step(1);
        }
        var seen = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            c.Host.Step(1);
            seen.Add(SkillMissionController.intCheckPoint);
        }
        // The first six samples are left for the index to settle. The order 4, 3 depends on the
        // number of steps before it: one more or one fewer would give 3, 4. Code that reads the
        // index at the end of the route must accept either value.
        Assert.Equal([4, 3, 4, 3], seen.Skip(6));
    }

    /// <summary>
    /// An index beyond the route is held at the last waypoint: with ten of them, 10 and 25 both
    /// give 9, at z 360.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(10, 9)]
    [InlineData(25, 9)]
    public void AContinuePlacesTheCarOnTheStoredWaypoint(int stored, int placed)
    {
        var c = new Course(runState: () =>
        {
            SkillMissionController.RestartForADS = true;
            SkillMissionController.intCheckPointRestartForADS = stored;
        });
        c.Host.Step(1);
        Assert.Equal(c.Route[placed].Position, c.Car.Transform.Position);
        // The request serves one start; left set, it would turn the next ordinary restart into a
        // continue.
        Assert.False(SkillMissionController.RestartForADS);
    }

    [Fact]
    public void AfterTheFinishTheRestartIndicesStayZeroAndLaterCheckpointsChangeNothing()
    {
        var c = new Course();
        c.Host.Step(1);
        c.Enter(c.Gates[1]);
        // Takes the car along the route before the finish, so that the zeros checked below are not
        // merely the values of a run that never moved.
        c.Car.Transform.Position = c.Route[3].Position;
        c.Host.Step(3);
        c.Enter(c.Finish);
        Assert.True(Data.LevelFinished);
        for (int i = 0; i < 3; i++)
        {
            // Enters gates 2, 3 and 2 again, each with a step in which the controller could
            // wrongly store a new save point.
            c.Enter(c.Gates[2 + i % 2]);
            Assert.Equal((0, 0, 0), (SkillMissionController.intSavePoint, SkillMissionController.intCheckPointRestart, SkillMissionController.intCheckPointRestartForADS));
        }
    }

    [Fact]
    public void ARestartFromACheckpointRemovesEveryCheckpointUpToItAndResumesItsRouteIndex()
    {
        var c = new Course(runState: () =>
        {
            SkillMissionController.intSavePoint = 2;
            SkillMissionController.intCheckPointRestart = 4;
        });
        c.Host.Step(1);
        // Save point 2 is the gate at 2 * 50 = 100.
        Assert.Equal(new Vector3(0, 0, 100), c.Car.Transform.Position);
        Assert.All(c.Gates.Take(3), g => Assert.True(g.TriggerCheck && !g.Owner.ActiveSelf));
        Assert.True(c.Gates[3].Owner.ActiveSelf);
        // A lower bound, because the index may move on during the first step; what matters is that
        // it does not begin again from 0.
        Assert.True(SkillMissionController.intCheckPoint >= 4);
    }
}

/// <summary>The checkpoint volumes and the car's explosion, with real triggers.</summary>
public class CheckpointAndExplosionTests
{
    /// <summary>
    /// The trigger is a 4 unit cube around the origin, so it reaches z -2 to 2. The icon is its
    /// child, 4 above it, and the finish flag selects how the icon goes away.
    /// </summary>
    static (HeadlessHost host, CheckPoint gate) Gate(bool finish = false)
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        var o = new SceneObject("Gate");
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        SceneObject icon = MeshRenderer.Create("Icon", Primitives.Box(1, 1, 1), new Material("Icon"), new Vector3(0, 4, 0), null, o.Transform);
        return (host, o.Add<CheckPoint>(c => { c.RotatorIcon = icon; c.FinishCheckPoint = finish; }));
    }

    /// <summary>
    /// Without gravity the body stays where it is put, so the tag and the position alone decide
    /// what a trigger reports.
    /// </summary>
    static SceneObject Body(string tag, Vector3 at)
    {
        var b = new SceneObject("Body") { Tag = tag };
        b.Transform.Position = at;
        b.Add<BoxCollider>(c => c.Size = Vector3.One);
        b.Add<RigidBody>(r => r.AffectedByGravity = false);
        return b;
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Car_bot")]
    [InlineData("Pedestrian")]
    public void OnlyThePlayerPassesACheckpoint(string tag)
    {
        (HeadlessHost host, CheckPoint gate) = Gate();
        Body(tag, Vector3.Zero);
        host.Step(3);
        Assert.False(gate.TriggerCheck);
        // The static flag is checked too, since the controller reacts to it whichever gate raised
        // it.
        Assert.False(SkillMissionController.TriggerCheckPoint);
    }

    [Fact]
    public void ThePlayerPassesItOnceAndItsIconSinksAndGoesWithin08Seconds()
    {
        (HeadlessHost host, CheckPoint gate) = Gate();
        // Starts well outside the trigger, so that moving it to the origin counts as an entry and
        // the icon's height can be read before the pass.
        SceneObject car = Body(Tags.Player, new Vector3(0, 0, -10));
        host.Step(2);
        float iconY = gate.RotatorIcon!.Transform.LocalPosition.Y;
        car.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.True(gate.TriggerCheck && SkillMissionController.TriggerCheckPoint);
        // Lowered by hand so that a second report would show; the car then leaves and enters
        // again.
        SkillMissionController.TriggerCheckPoint = false;
        car.Transform.Position = new Vector3(0, 0, -10);
        host.Step(2);
        car.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.False(SkillMissionController.TriggerCheckPoint); // passed already: no second report
        Assert.True(gate.RotatorIcon.Transform.LocalPosition.Y < iconY, "icon sinks");
        // Together with the six steps since the first entry, this gives the icon 46 steps to
        // vanish.
        host.Step(40);
        Assert.False(gate.RotatorIcon.ActiveSelf);
        Assert.True(gate.stopAnimation);
    }

    [Fact]
    public void TheFinishIconFadesThroughItsMaterial()
    {
        (HeadlessHost host, CheckPoint gate) = Gate(finish: true);
        host.Step(1);
        // Set directly, so no car is needed to start the fade.
        gate.TriggerCheck = true;
        host.Step(20);
        // The value falls from 1 by 1.25 a second, so a whole fade lasts 0.8 s; after 20 steps it
        // is still under way.
        Assert.Equal(1f - 20 * 1.25f * Time.FixedStep, gate.RotatorIconMaterial!.GetFloat(Material.TransparencyProperty), 3);
    }

    /// <summary>
    /// Calls Fresh itself and drops the sink, so it suits tests that do not look at events. The
    /// ground box is centred half a unit down, which puts its surface at y 0 under the car.
    /// </summary>
    static (HeadlessHost, ST_ExplodeWhenFall, SceneObject car) Car()
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        SceneObject car = Stuntway.Game.Vehicles.PlayerCarPrefab.Build(Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        return (host, car.Get<ST_ExplodeWhenFall>()!, car);
    }

    static void KillVolumeAt(Vector3 at)
    {
        var kill = new SceneObject("Kill") { Tag = ST_ExplodeWhenFall.DestroyTag };
        kill.Transform.Position = at;
        kill.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6, 6, 6); });
    }

    [Fact]
    public void ASecondKillVolumeSendsNoSecondFailEvent()
    {
        RecordingSink sink = RunFixture.Fresh();
        // Set after Fresh, which resets it. The level_fail event depends on this name: the test
        // that leaves it unset expects no event.
        LevelManager_Data.LevelManager_SceneNameToLoad = "Season1_Level1";
        (HeadlessHost host, ST_ExplodeWhenFall explode, SceneObject car) = CarKeepingSink();
        KillVolumeAt(Vector3.Zero);
        host.Step(3);
        // A new volume on the same spot gives the wreck a second trigger entry, which must not be
        // reported as another failure.
        KillVolumeAt(Vector3.Zero);
        host.Step(3);
        Assert.True(explode.isExplode && Data.GO_ExplodeCar);
        Assert.Single(sink.Events, e => e.Name == "level_fail");
    }

    /// <summary>
    /// Builds the same scene as Car but leaves Fresh to the caller, because calling it here would
    /// replace the caller's sink and clear the level name. The caller must have run Fresh first.
    /// </summary>
    static (HeadlessHost, ST_ExplodeWhenFall, SceneObject) CarKeepingSink()
    {
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        SceneObject car = Stuntway.Game.Vehicles.PlayerCarPrefab.Build(Vector3.Zero, Quaternion.Identity);
        host.Step(2);
        return (host, car.Get<ST_ExplodeWhenFall>()!, car);
    }

    [Fact]
    public void AfterTheFinishAKillVolumeDoesNotExplodeTheCar()
    {
        (HeadlessHost host, ST_ExplodeWhenFall explode, _) = Car();
        // Has to be set after Car, whose Fresh resets it, and before the volume exists, so that it
        // is in force at the first contact.
        Data.LevelFinished = true;
        KillVolumeAt(Vector3.Zero);
        host.Step(3);
        Assert.False(explode.isExplode);
        Assert.False(Data.GO_ExplodeCar);
    }

    [Fact]
    public void ALevelStartedWithoutTheLoaderExplodesButSendsNoFailEvent()
    {
        RecordingSink sink = RunFixture.Fresh();
        (HeadlessHost host, ST_ExplodeWhenFall explode, _) = CarKeepingSink();
        KillVolumeAt(Vector3.Zero);
        host.Step(3);
        Assert.True(explode.isExplode);
        Assert.DoesNotContain(sink.Events, e => e.Name == "level_fail");
    }

    [Fact]
    public void AirControlDoesNothingUnlessTimeRunsAtNormalSpeed()
    {
        (HeadlessHost host, _, SceneObject car) = Car();
        var air = car.Get<CarRotateInAir>()!;
        var body = car.Get<RigidBody>()!;
        // High enough that the car is still in the air after the seven steps of this test.
        car.Transform.Position = new Vector3(0, 20, 0);
        host.Step(2);
        Assert.Equal(air.angalarDragInAir, body.AngularDrag);
        // Serves as a marker: if air control ran in slow motion it would write its own drag over
        // this value.
        body.AngularDrag = 0.5f;
        Time.Scale = 0.33f;
        host.Step(5);
        Assert.Equal(0.5f, body.AngularDrag);
        Time.Scale = 1;
    }
}
