/*
 * Drives an AI traffic car along a straight lane built in code and checks when it brakes, waits,
 * backs up, steers aside, coasts after a contact and lights its lamps. A test lays the lane, puts
 * the car at the origin facing +Z with the lane's second waypoint as its first target, and steps
 * the headless host until a flag changes or the step limit runs out. Obstacles go in before the
 * run where the approach matters, or beside the moving car where one particular ray matters. The
 * builders act on a shared static world, so the fixture has to exist before any of them is called.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Traffic;

public sealed class TrafficAiTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this initializer gives each
    /// case its own reset world, seed and ground.
    /// </summary>
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Measures from the car's middle, not its bumper, to the near face of the obstacle. The 2 is
    /// half the length of a 4 m block, so it holds only for blocks of that length and a car driving
    /// towards +Z.
    /// </summary>
    static float Gap(AITraficCarController ai, SceneObject obstacle) => obstacle.Transform.Position.Z - 2f - ai.Transform.Position.Z;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ACarStopsBehindTrafficAtTheStopDistanceScaledByTheWaysSpeedFactor(int factor)
    {
        // The lane has 21 waypoints 12 m apart (240 / 12 + 1), so lane[1], the car's first target,
        // lies at z 12.
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240), factor);
        // Wide as a van, so the centre ray, which looks 7° aside, meets it at the full stop distance.
        SceneObject stopped = TrafficFixture.Block(new Vector3(0, 0.8f, 150), AITraficCarController.CarBotTag, new Vector3(3, 1.6f, 4));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        float gapAtStop = -1;
        Assert.True(_f.Host.RunUntil(() =>
        {
            // Keeps the gap of the first braking step only. Later steps would read a smaller one,
            // because the car rolls on while it brakes.
            if (gapAtStop < 0 && ai.MoveBrake) gapAtStop = Gap(ai, stopped);
            return gapAtStop >= 0;
        }, 3000));
        // The distance scales with the way's speed factor: at factor 2 braking has to begin
        // between twice StopDistMilt less 1.6 m and twice StopDistMilt.
        float limit = factor * ai.StopDistMilt;
        // The centre ray starts at the car's middle and looks 7° aside, so the body's front is closer.
        Assert.InRange(gapAtStop, limit - 1.6f, limit);
        Assert.Equal(factor, ai.WayMaximumSpeed);
        Assert.Equal(factor * ai.maximumSpeedInStart, ai.maximumSpeed);
    }

    [Fact]
    public void OnAStreetTheCarComesToRestShortOfTheCarInFront()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        SceneObject stopped = TrafficFixture.Block(new Vector3(0, 0.8f, 150), AITraficCarController.CarBotTag);
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        // Waits only for the brake to go on; the 100 steps after it give the car time to come to
        // rest before the gap is measured.
        Assert.True(_f.Host.RunUntil(() => ai.MoveBrake, 1000));
        _f.Host.Step(100);
        Assert.False(ai.Alarm);
        // Taking off 2.15, the car's half length, turns the gap from its middle into one from its
        // bumper: at least 0.3 m must be left.
        Assert.InRange(Gap(ai, stopped) - 2.15f, 0.3f, ai.StopDistMilt);
    }

    /// <summary>Up a rise the rays meet the road before the car standing on it; and a bus's or a truck's rays look over
    /// a saloon's roof line. The car in front is stopped for all the same.</summary>
    [Theory]
    [InlineData(TrafficModel.TestCarRed, TrafficModel.TestCarBlue, true)]
    [InlineData(TrafficModel.LargeTruck, TrafficModel.Limo, true)]
    [InlineData(TrafficModel.LargeTruck, TrafficModel.Limo, false)]
    [InlineData(TrafficModel.Bus, TrafficModel.Ute, false)]
    public void ATrafficCarStopsShortOfAnotherStandingInItsLane(TrafficModel follower, TrafficModel leader, bool upARise)
    {
        // The rise starts 50 m down the lane at 8 degrees, so the follower gets up speed on the
        // flat before its rays meet the slope.
        const float riseFrom = 50, slope = 8 * MathF.PI / 180;
        if (upARise)
        {
            var ramp = new SceneObject("Rise");
            // Places the centre of the 80 m slab 40 m up the slope and half its thickness below
            // the surface. The lower edge of its top face then meets the flat ground within 0.07 m
            // of z 50, leaving no step to hit.
            ramp.Transform.SetPose(new Vector3(0, 40 * MathF.Sin(slope) - 0.5f * MathF.Cos(slope), riseFrom + 40 * MathF.Cos(slope)), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope));
            ramp.Add<BoxCollider>(b => b.Size = new Vector3(20, 1, 80));
        }
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        // On the rise the leader stands 22 m past its foot, at height 22 × tan 8° = 3.1 m; on the
        // flat it stands at z 90.
        float leaderZ = upARise ? riseFrom + 22 : 90, leaderY = upARise ? 22 * MathF.Tan(slope) : 0;
        // Lifts the waypoints past the foot onto the slope, or they would lie inside the slab. The
        // one at z 60 goes up by 10 × tan 8° = 1.4 m.
        foreach (SceneObject w in lane)
            if (upARise && w.Transform.Position.Z > riseFrom) w.Transform.Position += new Vector3(0, (w.Transform.Position.Z - riseFrom) * MathF.Tan(slope), 0);
        // A null first waypoint leaves the leader without a route.
        AITraficCarController front = TrafficFixture.Car(new Vector3(0, leaderY + 0.3f, leaderZ), Vector3.UnitZ, null, leader);
        if (upARise) front.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform, follower);
        _f.Host.Step(1);
        front.Enabled = false; // stands where it is, on its brakes
        front.carControllerPretty!.Move(0, 0, 1, 1);
        // The follower must first be seen moving, so that one which never set off fails here with
        // its own message and not at the gap check.
        Assert.True(_f.Host.RunUntil(() => ai.rigid!.Velocity.Z > 6, 500), "never got going");
        _f.Host.Step(50 * 15);
        Assert.False(ai.Alarm, $"{follower} ran into the {leader} at {ai.Transform.Position.Z:0.0} (front at {front.Transform.Position.Z:0.0})");
        // Bumper to bumper, from each car's own HalfLength, since the models differ in length. It
        // is measured along Z alone, which on the 8 degree rise is about 1% less than the distance
        // along the road.
        float gap = front.Transform.Position.Z - front.HalfLength - (ai.Transform.Position.Z + ai.HalfLength);
        Assert.InRange(gap, 0.2f, 8f);
    }

    [Fact]
    public void ACarWaitsBehindAStoppedCarAndDrivesOnWhenItHasGone()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        SceneObject stopped = TrafficFixture.Block(new Vector3(0, 0.8f, 60), AITraficCarController.CarBotTag);
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        Assert.True(_f.Host.RunUntil(() => ai.MoveBrake, 1000));
        // The wait must hold in each of 90 consecutive steps, so a single step of creeping or
        // backing up fails the test.
        for (int i = 0; i < 90; i++)
        {
            _f.Host.Step();
            Assert.True(ai.MoveBrake && !ai.MoveForvard, $"{i}: alarm {ai.Alarm} fwd {ai.MoveForvard} rear {ai.MoveRear} z {ai.Transform.Position.Z} ray {ai.RaycasForStop} resetAI {ai.resetTimeAI} speed {ai.carControllerPretty!.speed} s3 {ai.newinputSteer3} tight {ai.tightRayLength} way {ai.WayMaximumSpeed} reset {ai.resetTime} steer {ai.steerInput}");
        }
        float waitedAt = ai.Transform.Position.Z;
        // The block's near face is at z 58, so the range puts the car close behind it and not
        // stopped far back on the lane.
        Assert.InRange(waitedAt, 50, 57);

        // Switching the block off clears the road without moving anything through the car's rays.
        stopped.SetActive(false);
        // Forty clear decision steps (after any back-up it had begun) and it sets off again.
        Assert.True(_f.Host.RunUntil(() => ai.MoveForvard, 300));
        _f.Host.Step(300);
        Assert.True(ai.Transform.Position.Z > waitedAt + 20, $"drove on from {waitedAt} to {ai.Transform.Position.Z}");
        Assert.False(ai.Alarm);
    }

    [Fact]
    public void ACarAgainstAWallBacksUpAfterFiveHundredDecisionsAndStopsBackingSeventyLater()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        // The wall fills the front bumper's volume but does not touch the body.
        TrafficFixture.Block(new Vector3(0, 1, 2.15f + 0.6f + 0.5f), "Untagged", new Vector3(6, 2, 1));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        int backedAt = -1, stoppedBackingAt = -1;
        float zBefore = 0;
        // 700 steps leave room for both events: the start of backing near decision 500 and its end
        // by about 570.
        for (int i = 0; i < 700 && stoppedBackingAt < 0; i++)
        {
            _f.Host.Step();
            // Both moments are read from the car's own decision counter and not from the loop
            // index. The position is kept at the first backing step, so the later check measures
            // only the reverse travel.
            if (backedAt < 0 && ai.MoveRear) { backedAt = ai.DecisionSteps; zBefore = ai.Transform.Position.Z; }
            if (backedAt >= 0 && !ai.MoveRear) stoppedBackingAt = ai.DecisionSteps;
        }
        // A car that never backed leaves backedAt at -1 and fails here.
        Assert.InRange(backedAt, 500, 505);
        // It stops backing at 570, or sooner once it reverses faster than 10.
        Assert.InRange(stoppedBackingAt - backedAt, 30, 71);
        Assert.True(ai.Transform.Position.Z < zBefore - 1, "it moved back");
        Assert.False(ai.Alarm);
    }

    [Fact]
    public void BackingUpStopsAsSoonAsTheRearBumperTouchesSomething()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        // The near face is at z 2.75, 0.6 m ahead of the bumper at 2.15: close enough to hold the
        // car, with no contact to raise the alarm.
        TrafficFixture.Block(new Vector3(0, 1, 3.25f), "Untagged", new Vector3(6, 2, 1));
        // The rear wall's near face is at z -3.45, which leaves 1.3 m behind the rear bumper at
        // -2.15.
        TrafficFixture.Block(new Vector3(0, 1, -2.15f - 1.8f), "Untagged", new Vector3(6, 2, 1));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        int backedAt = -1;
        // The predicate also records: the first step with MoveRear on stores the decision count,
        // later steps keep it, and the run ends once backing has begun and stopped again.
        Assert.True(_f.Host.RunUntil(() => (backedAt = ai.MoveRear && backedAt < 0 ? ai.DecisionSteps : backedAt) >= 0 && !ai.MoveRear, 1500));
        // Fewer than 60 decisions is short of the 70 after which backing ends by itself, so the
        // wall behind must have ended it.
        Assert.True(ai.DecisionSteps - backedAt < 60, $"backed from {backedAt} to {ai.DecisionSteps}");
        Assert.False(ai.Alarm);
    }

    [Fact]
    public void AnyContactTurnsTheCarIntoACoastingCarWithHazardLamps()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        _f.Host.Step(150);
        // A ball rolled into its side.
        var ball = new SceneObject("Ball");
        ball.Transform.Position = ai.Transform.Position + new Vector3(2f, 0.8f, 0);
        // The ball gets the car's own velocity plus 4 m/s towards it, so it keeps level with the
        // moving car and meets its side. Gravity is off to hold it at body height.
        Vector3 v = ai.rigid!.Velocity + new Vector3(-4, 0, 0);
        ball.Add<Stuntway.Engine.Physics.SphereCollider>(s => s.Radius = 0.3f);
        ball.Add<Stuntway.Engine.Physics.RigidBody>(r => { r.Mass = 5; r.AffectedByGravity = false; r.Velocity = v; });
        Assert.True(_f.Host.RunUntil(() => ai.Alarm, 100));
        var cc = ai.carControllerPretty!;
        bool sawOn = false, sawOff = false;
        for (int i = 0; i < 60; i++)
        {
            _f.Host.Step();
            // Both lamps must be lit in one step and both dark in another: a single blinking side
            // or a steady light does not pass.
            sawOn |= cc.Turn_light_left!.ActiveSelf && cc.Turn_light_right!.ActiveSelf;
            sawOff |= !cc.Turn_light_left!.ActiveSelf && !cc.Turn_light_right!.ActiveSelf;
            // No brake torque may act after the contact, so the stop checked below comes from
            // rolling out.
            Assert.Equal(0f, cc.m_WheelColliders[0]!.BrakeTorque);
        }
        Assert.True(sawOn && sawOff, "hazard lamps blink");
        _f.Host.Step(1500);
        Assert.True(cc.speed < 1, "it rolled to a stop");
    }

    [Fact]
    public void ThePlayerSeenByTheWideLeftRaySteersFullyRight()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        _f.Host.Step(2);
        // The near side of the block is 2.7 m to the left. A ray 25° aside gets that far out after
        // 2.7 / tan 25° = 5.8 m, within the block's depth of 5.5 to 6.5 m ahead.
        TrafficFixture.Block(ai.Transform.Position + new Vector3(-3.2f, 0.8f, 6), Tags.Player, new Vector3(1, 1.6f, 1));
        // A single step, so the car decides while the block is still where the ray was aimed.
        _f.Host.Step(1);
        Assert.True(ai.DecisionSteps > 0);
        Assert.True(!ai.MoveBrake, $"fwd {ai.MoveForvard} brake {ai.MoveBrake} at {ai.Transform.Position} pivot {ai.pivotPos} fwd {ai.fwd}");
        // Casts the wide left ray again, turned 25° towards -X, so a badly placed block fails here
        // and is not mistaken for a steering fault.
        Vector3 dir = Vector3.Transform(ai.fwd, Quaternion.CreateFromAxisAngle(ai.fwdUP, -25 * MathF.PI / 180));
        bool hit = Stuntway.Engine.Physics.PhysicsWorld.RayCast(ai.pivotPos, Vector3.Normalize(dir), out var h, 9, ai.obstacleLayers);
        Assert.True(hit, $"pivot {ai.pivotPos} dir {dir} car {ai.Transform.Position} len {ai.wideRayLength}");
        Assert.Equal(1f, ai.newinputSteer4);
        // The ray's own share is full right; the steering that comes out of all shares must go the
        // same way.
        Assert.True(ai.steerInput > 0.5f);
    }

    [Fact]
    public void KerbsideThingsBesideTheLaneDoNotTurnTheCarButOneInItsPathDoes()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        _f.Host.Step(2);
        // A parked car along the kerb, 2.4 m right of the lane's middle: the wide right ray meets it, but it is beside the path.
        SceneObject parked = TrafficFixture.Block(ai.Transform.Position + new Vector3(2.4f, 0.8f, 6), "Untagged", new Vector3(1.8f, 1.6f, 4.4f));
        _f.Host.Step(4);
        Assert.False(ai.wideTurn);
        Assert.Equal(0f, ai.newinputSteer1);
        // Removed at once, so the next steps answer to the second obstacle alone. That one reaches
        // to 0.6 m from the middle, inside the car's path.
        World.DestroyNow(parked);
        // A skip jutting into the lane is still steered round.
        TrafficFixture.Block(ai.Transform.Position + new Vector3(1.2f, 0.8f, 3), "Untagged", new Vector3(1.2f, 1.6f, 1.2f));
        _f.Host.Step(4);
        Assert.True(ai.wideTurn);
        // Negative steers left, away from the obstacle on the right.
        Assert.True(ai.newinputSteer1 < 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HeadLampsBurnWhileTheStreetLampsDo(bool lampsOn)
    {
        Stuntway.Engine.Rendering.RenderSettings.LampsOn = lampsOn;
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 240));
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        _f.Host.Step(6);
        var cc = ai.Get<Stuntway.Game.Vehicles.CarControllerPretty>()!;
        Assert.Equal(lampsOn, cc.Front_light_left!.ActiveSelf);
        Assert.Equal(lampsOn, cc.Front_light_right!.ActiveSelf);
        // Flips the setting while the car is running, so the lamps have to follow a change and not
        // only the state they started with.
        Stuntway.Engine.Rendering.RenderSettings.LampsOn = !lampsOn;
        _f.Host.Step(4);
        Assert.Equal(!lampsOn, cc.Front_light_left!.ActiveSelf);
    }
}
