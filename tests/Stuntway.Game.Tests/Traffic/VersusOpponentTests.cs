/*
 * Runs the versus opponent along straight routes towards +Z and checks its start, braking,
 * respawns, overtaking, finish, progress and the race result. Course builds the route and the car;
 * a test then adds trigger boxes, standing cars or walls and steps the host to the moment it wants
 * to examine. Race state such as SavePoint, LevelFinished and StartMission is static, so tests set
 * it directly in place of a player, and the constructor and Dispose reset the world around each
 * case. StepUntil gives no verdict of its own, which is why assertions on the same condition often
 * follow it.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>The versus opponent on small straight courses built in code.</summary>
public sealed class VersusOpponentTests : IDisposable
{
    readonly HeadlessHost _host = new(Time.FixedStep);
    /// <summary>
    /// Null until Course builds the route and hands it to the opponent.
    /// </summary>
    AIRandomTraficWaypointsContainer _route = null!;

    public VersusOpponentTests()
    {
        TestState.Fresh();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
    }

    public void Dispose() => World.Reset();

    /// <summary>A straight route north from the origin, one waypoint every <paramref name="spacing"/> metres.</summary>
    AiCarController Course(int waypoints, float spacing = 15f, float maximumSpeed = 100, params int[] saves) =>
        Course<CarController>(waypoints, spacing, maximumSpeed, saves);

    /// <summary>
    /// The car type decides who holds the start: the plain controller sets off after the late
    /// start, while AxisCarController also waits for the start tap.
    /// </summary>
    AiCarController Course<TCar>(int waypoints, float spacing = 15f, float maximumSpeed = 100, params int[] saves) where TCar : CarController, new()
    {
        var line = new SceneObject("Route");
        _route = line.Add<AIRandomTraficWaypointsContainer>();
        for (int i = 0; i < waypoints; i++)
        {
            // Waypoint i lies at i × spacing, so with the default 15 m save waypoint 3 is at z 45.
            // The tag alone marks it as a place to restart from.
            var wp = new SceneObject("Waypoint_" + i, line.Transform) { Tag = saves.Contains(i) ? AiCarController.RestartTag : Tags.Untagged };
            wp.Transform.Position = new Vector3(0, 0, i * spacing);
            _route.waypoints.Add(wp.Transform);
        }
        SceneObject car = VehicleFactory.BuildDefaultCar<TCar>("Opponent", new Vector3(0, 0.3f, 0), Quaternion.Identity);
        // The driver is added last, when the route is complete and the car exists.
        return car.Add<AiCarController>(a =>
        {
            a.AIRandomTraficWaypointsContainer = _route;
            a.maximumSpeed = maximumSpeed;
            a.limitSpeed = true;
        });
    }

    /// <summary>
    /// A trigger across the road, centred on z and raised to stand on the ground. With z 330 and
    /// length 120 it reaches from 270 to 390.
    /// </summary>
    static SceneObject Box(string name, float z, float length, Action<SceneObject>? setup = null)
    {
        var o = new SceneObject(name) { Layer = Layers.IgnoreRays };
        o.Transform.Position = new Vector3(0, 0, z);
        o.Add<BoxCollider>(b => { b.Size = new Vector3(16, 6, length); b.Center = new Vector3(0, 3, 0); b.IsTrigger = true; });
        setup?.Invoke(o);
        return o;
    }

    /// <summary>
    /// Gives 0 while the driver has no body yet, so a predicate can be polled from the very first
    /// step. Kmh has no such fallback and needs a step to have run.
    /// </summary>
    static float Z(AiCarController ai) => ai.rigid?.Position.Z ?? 0;

    static float Kmh(AiCarController ai) => ai.rigid!.Velocity.Length() * 3.6f;

    /// <summary>
    /// Drops the result of RunUntil: running out of time does not fail the test, so the caller has
    /// to assert what it waited for.
    /// </summary>
    void StepUntil(Func<bool> done, float seconds) => _host.RunUntil(done, (int)(seconds / Time.FixedStep));

    [Fact]
    public void WaitsOnTheHandbrakeAtItsSaveWaypointUntilTheLateStart()
    {
        AiCarController ai = Course(10);
        _host.Step(1);
        Assert.False(ai.LateStartAI);
        // One step after the start the car is still at the height it is dropped from, to one
        // decimal.
        Assert.Equal(AiCarController.DropHeight, ai.rigid!.Position.Y, 1);
        Assert.Equal(1f, ai._AxisCarController!.ScriptedInput.Handbrake);
        Assert.Equal(0f, ai._AxisCarController.ScriptedInput.Throttle);
        // The extra step makes up for the fraction of a step that the cast cuts off.
        _host.Step((int)(AiCarController.LateStartDelay / Time.FixedStep) + 1);
        Assert.True(ai.LateStartAI);
        // With no save waypoint reached it starts from waypoint 0, so the first target is waypoint
        // 1.
        Assert.Equal(1, ai.waypointsInt);
        _host.Step(50 * 4);
        Assert.True(ai.rigid.Position.Z > 5f, $"moved off to z {ai.rigid.Position.Z:0.0}");
    }

    [Fact]
    public void OnThePlayersAdapterItStandsUntilTheStartTapWithoutCountingItselfStuck()
    {
        AiCarController ai = Course<AxisCarController>(10);
        // Eight seconds take it past the late start while the tap is still missing. Neither
        // respawns nor race time may build up in that wait.
        _host.Step(50 * 8);
        Assert.True(ai.LateStartAI);
        Assert.Equal(0, ai.Respawns);
        Assert.True(Z(ai) < 1f, $"crept to z {Z(ai):0.0} before the start");
        Assert.Equal(0f, ai.RaceSeconds);
        // Stands in for the player's tap.
        SkillMissionController.StartMission = true;
        _host.Step(50 * 4);
        Assert.True(Z(ai) > 5f, $"only at z {Z(ai):0.0} after the start");
        Assert.True(ai._AxisCarController is AxisCarController { isAI: true, ActiveControl: true });
    }

    [Fact]
    public void SlowsToTheBrakeZonesTargetAndBrakesByHowFarAboveItIs()
    {
        AiCarController ai = Course(40, maximumSpeed: 90);
        Box("Zone", 330, 120, o => o.Add<AiBrakeZone>(z => z.targetSpeed = 50));
        // z 200 is 70 m short of the zone, where the car should still be near its limit of 90.
        StepUntil(() => Z(ai) > 200, 30);
        float before = Kmh(ai);
        Assert.True(before > 70, $"{before:0} km/h before the zone");

        StepUntil(() => ai.inBrakeZone, 10);
        // One more step lets the driver work out its pedals with the zone in force.
        _host.Step(1);
        float v = Kmh(ai);
        // Entering above the target: brake by how far above, no throttle.
        Assert.Equal(Math.Clamp((v - 50) / 50, 0, 1), ai.AiBrake, 1);
        Assert.Equal(0f, ai.AiThrottle, 2);

        StepUntil(() => Z(ai) > 340, 20);
        float highest = 0;
        // Takes the highest speed over the stretch from 340 to 385, past the zone's middle at 330
        // and before its end at 390, when the braking should be done.
        while (Z(ai) < 385) { _host.Step(1); highest = MathF.Max(highest, Kmh(ai)); }
        Assert.True(highest <= 51, $"{highest:0.0} km/h in the zone's second half");
        Assert.True(highest > 25, $"{highest:0.0} km/h: still driving");

        StepUntil(() => !ai.inBrakeZone, 10);
        // Leaving the zone clears its limit, so it cannot hold the car back on the open road.
        Assert.Equal(0f, ai.maxSpeedInBrakeZone);
    }

    [Theory]
    [InlineData("kill volume")]
    [InlineData("free fall")]
    public void GoesBackToTheLastSaveWaypoint(string how)
    {
        AiCarController ai = Course(20, saves: [3]);
        if (how == "kill volume") DistrictBuilder.KillVolume(null, "Water", new Vector3(0, 0.4f, 120), new Vector3(16, 0.8f, 6));
        // Waits until the car is well past the save waypoint at z 45, so that being put back there
        // shows as a jump.
        StepUntil(() => AiCarController.SavePoint == 3 && Z(ai) > 60, 20);
        Assert.Equal(3, AiCarController.SavePoint);
        if (how == "free fall")
        {
            // Faster than about 42 m/s straight down.
            ai.rigid!.Velocity = new Vector3(0, -43f, 0);
            _host.Step(1);
        }
        else StepUntil(() => ai.AI_Destroy, 10);
        Assert.True(ai.AI_Destroy);
        // The flag is raised in one step and the car is put back in the next.
        _host.Step(1);
        Assert.Equal(1, ai.Respawns);
        Vector3 at = ai.rigid!.Position;
        Assert.Equal(45f, at.Z, 0);
        Assert.True(at.Y > 3f, $"put down from above ({at.Y:0.0})");
        // It aims for the waypoint after the save, not for the save itself.
        Assert.Equal(4, ai.waypointsInt);
    }

    /// <summary>A standing traffic car: a body on the ground that the opponent's rays see, tagged as the traffic tags a car waiting in a queue.</summary>
    static RigidBody StandingCar(float x, float z)
    {
        var car = new SceneObject("TrafficCar");
        car.Transform.Position = new Vector3(x, 0.8f, z);
        RigidBody body = car.Add<RigidBody>(r => r.Mass = 1200);
        // The tag and layer sit on the child that carries the collider, which is what a ray meets;
        // the body and its mass are on the parent.
        var shell = new SceneObject("Body", car.Transform) { Tag = AITraficCarController.StopColliderTag, Layer = Layers.Default };
        shell.Add<BoxCollider>(b => b.Size = new Vector3(1.9f, 1.5f, 4.4f));
        return body;
    }

    static void Wall(float x, float z)
    {
        var wall = new SceneObject("Wall") { Tag = AiCarController.BuildingsTag };
        wall.Transform.Position = new Vector3(x, 2, z);
        wall.Add<BoxCollider>(b => b.Size = new Vector3(1, 4, 30));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PassesACarStandingInItsLaneOrStandsBehindItWhereTheRoadBesideIsBlocked(bool blocked)
    {
        AiCarController ai = Course(30);
        RigidBody car = StandingCar(0, 100);
        if (blocked)
        {
            // The cars are 1.9 m wide and 3.4 m apart, which leaves 1.5 m between them; the walls'
            // inner faces at 6 m leave 1.65 m outside. No lane remains to pass through.
            StandingCar(-3.4f, 100);
            StandingCar(3.4f, 100);
            Wall(-6.5f, 100);
            Wall(6.5f, 100);
        }
        Vector3 start = car.Position;
        // With the road blocked this cannot come true, so the full 20 seconds run and the checks
        // below see a car that has been waiting.
        StepUntil(() => Z(ai) > 110, 20);
        if (!blocked)
        {
            Assert.True(Z(ai) > 110, $"did not get past: at z {Z(ai):0.0}");
            Assert.True(Vector3.Distance(start, car.Position) < 0.3f, $"pushed the car from {start} to {car.Position}");
            return;
        }
        // Behind a car that stands, with no way round: it waits close behind without touching it, for a while.
        Assert.True(Z(ai) > 85, $"stopped far short, at z {Z(ai):0.0}");
        Assert.True(Kmh(ai) < 1, $"{Kmh(ai):0.0} km/h behind the car");
        Assert.True(Vector3.Distance(start, car.Position) < 0.3f, $"ran into the car: it moved from {start} to {car.Position}");
        // Waiting behind traffic must not count as being stuck, which would put the car back.
        Assert.Equal(0, ai.Respawns);
    }

    [Fact]
    public void StopsAtTheFinishGate()
    {
        AiCarController ai = Course(20);
        // The route runs on to z 285, so a stop after the gate at 150 comes from the gate and not
        // from the end of the route.
        Box("FinishPoint", 150, 3, o => o.Add<CourseGate>(g => g.IsFinish = true));
        StepUntil(() => ai.stopAIInFinish, 30);
        Assert.True(ai.stopAIInFinish);
        Assert.True(ai.FinishSeconds > 5, $"{ai.FinishSeconds:0.0} s to the finish");
        // Control handed back: the handbrake alone brings it to a stop.
        _host.Step(50 * 15);
        Assert.True(Kmh(ai) < 1, $"{Kmh(ai):0.0} km/h after the finish");
        Assert.False(ai.ActiveControl);
        Assert.Equal(1f, ai._AxisCarController!.ScriptedInput.Handbrake);
        Assert.Equal(0f, ai._AxisCarController.ScriptedInput.Throttle);
    }

    [Fact]
    public void StopsWhenThePlayerHasFinished()
    {
        AiCarController ai = Course(30);
        StepUntil(() => Z(ai) > 60, 20);
        // Set directly, as no player car is present to finish.
        Data.LevelFinished = true;
        _host.Step(50 * 15);
        Assert.True(Kmh(ai) < 1, $"{Kmh(ai):0.0} km/h after the player finished");
        Assert.Equal(1f, ai.AiBrake);
        Assert.Equal(0f, ai.AiSteer);
        Assert.False(ai.ActiveControl);
    }

    [Fact]
    public void ProgressRunsFromTheStartThroughHalfWayToTheFinish()
    {
        const int n = 21;
        AiCarController ai = Course(n);
        _host.Step(10);
        Assert.InRange(AiCarController.AI_StatusBar_fillAmount, 0f, 2.5f / n);
        StepUntil(() => Z(ai) >= 150, 30);
        // At z 150 the car is at waypoint 10 of 21, so the bar should read about half; the margin
        // allows for how the stretch between waypoints is counted.
        Assert.InRange(AiCarController.AI_StatusBar_fillAmount, 0.45f, 0.62f);
        StepUntil(() => Z(ai) >= 299, 30);
        Assert.InRange(AiCarController.AI_StatusBar_fillAmount, 0.93f, 1f);
        // Past the last waypoint the target stays on the one before it.
        _host.Step(50 * 2);
        // With 21 waypoints the target stays at index 19.
        Assert.Equal(n - 2, ai.waypointsInt);
        Assert.Equal(ai.StatusBar_fill, AiCarController.AI_StatusBar_fillAmount);
    }

    [Fact]
    public void ARestartKeepsTheSaveWaypointAndAStartWaypointOverridesIt()
    {
        // Set before the car is built, as after a restart: save 5 at 15 m spacing puts it at z 75.
        AiCarController.SavePoint = 5;
        AiCarController ai = Course(20);
        _host.Step(1);
        Assert.Equal(75f, ai.rigid!.Position.Z, 0);
        Assert.Equal(6, ai.waypointsInt);

        // The reset returns the save point to 0 and clears the ground, so both are set up again
        // for the second half.
        World.Reset();
        Assert.Equal(0, AiCarController.SavePoint);
        var ground = new SceneObject("Ground");
        ground.Add<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        AiCarController.SavePoint = 5;
        ai = Course(20);
        // Set before the first step, in which the driver picks its place. Waypoint 2, at z 30,
        // wins over the saved 5.
        ai.STARTWaypoin = 2;
        _host.Step(1);
        Assert.Equal(2, AiCarController.SavePoint);
        Assert.Equal(30f, ai.rigid!.Position.Z, 0);
    }

    [Fact]
    public void ThePlayerFinishingFirstWinsAndCountsAWinForTheSeason()
    {
        LevelManager_Functions.UnlockGroupLevels(LevelManager_Functions.LevelManager_LevelsContainerFind(null)!.Groups[VersusRun.WinRecordGroup].GroupName);
        AiCarController ai = Course(30);
        // A fixed progress of 0.9 puts the player ahead of an opponent that has barely started,
        // with no player car needed.
        VersusRun run = new SceneObject("VersusRun").Add<VersusRun>(r => { r.Opponent = ai; r.PlayerProgressSource = () => 0.9f; });
        _host.Step(20);
        Assert.Equal(VersusOutcome.Racing, run.Outcome);
        Assert.True(run.PlayerLeads);
        Data.LevelFinished = true;
        _host.Step(2);
        Assert.Equal(VersusOutcome.PlayerWon, run.Outcome);
        Assert.Equal(1, VersusRun.Wins());
        // The finished flag stays on, so further steps must not count the same win again.
        _host.Step(2);
        Assert.Equal(1, VersusRun.Wins());
    }

    [Fact]
    public void TheOpponentReachingTheFinishFirstWinsAndCountsNothing()
    {
        LevelManager_Functions.UnlockGroupLevels(LevelManager_Functions.LevelManager_LevelsContainerFind(null)!.Groups[VersusRun.WinRecordGroup].GroupName);
        AiCarController ai = Course(20);
        Box("FinishPoint", 150, 3, o => o.Add<CourseGate>(g => g.IsFinish = true));
        // The player is held at 0.1 while the opponent is about half way along its route when it
        // meets the gate.
        VersusRun run = new SceneObject("VersusRun").Add<VersusRun>(r => { r.Opponent = ai; r.PlayerProgressSource = () => 0.1f; });
        StepUntil(() => ai.stopAIInFinish, 30);
        Assert.False(run.PlayerLeads);
        _host.Step(1);
        Assert.Equal(VersusOutcome.OpponentWon, run.Outcome);
        // A player who finishes later must not overturn the result or add a win.
        Data.LevelFinished = true;
        _host.Step(2);
        Assert.Equal(VersusOutcome.OpponentWon, run.Outcome);
        Assert.Equal(0, VersusRun.Wins());
    }

    [Theory]
    [InlineData(0.9f, 0.9f, false, 2.6f)]
    [InlineData(1.3f, 1.2f, false, 3.3f)]
    [InlineData(0.9f, 0.9f, true, -2.6f)]
    public void TheStartSlotClearsBothBodiesAndTakesTheOtherSideWhereItsLaneIsNotClearRoad(float player, float opponent, bool laneBlocked, float x)
    {
        if (laneBlocked)
        {
            var wall = new SceneObject("Shelter");
            // The wall covers x 2 to 4 and so the slot at 2.6; the same offset on the other side
            // is expected instead.
            wall.Transform.Position = new Vector3(3, 1, 0);
            wall.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 6));
        }
        _host.Step();
        (Vector3 at, Quaternion facing) = VersusCourse.StartSlot(new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(2.6f, 0, 0), player, opponent);
        // With the lane clear, x is the sum of the two widths passed in plus 0.8: 0.9 + 0.9 gives
        // 2.6, and 1.3 + 1.2 gives 3.3.
        Assert.Equal(x, at.X, 2);
        Assert.Equal(0f, at.Z, 2);
        Assert.Equal(0.2f, at.Y, 1);
        Assert.Equal(Quaternion.Identity, facing);
    }
}
