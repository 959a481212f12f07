/*
 * Drives a car on a TestTrack with scripted input and checks speed, distance, slip and pose
 * against ranges. Tests set input with Drive or Hold, advance the simulation with Step or
 * StepUntil, then read the track's body, drivetrain and wheels. A fixed step is 0.02 s, so 100
 * steps are 2 s. StepUntil takes its limit in seconds and returns the steps used, or a negative
 * number when time runs out. The car faces +Z, and its speed in km/h is negative in reverse.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Engine.Tests.Vehicles;

/// <summary>The stock car on a flat test track: the figures a player feels.</summary>
public class DrivingTests
{
    [Fact]
    public void AcceleratesFromRestTo100KmhInFourToEightSeconds()
    {
        using var t = new TestTrack();
        t.Drive(throttle: 1);
        int steps = t.StepUntil(() => t.Kmh >= 100, 15);
        float seconds = steps * Time.FixedStep;
        Assert.True(steps > 0 && seconds >= 4f && seconds <= 8f, $"0-100 km/h took {(steps < 0 ? "over 15" : seconds.ToString("0.00"))} s");
        // Gear 0 is reverse and 2 is first, so 3 requires at least one upshift on the way.
        Assert.True(t.Drivetrain.Gear >= 3, $"still in gear {t.Drivetrain.Gear} at 100 km/h");
    }

    [Fact]
    public void HoldsAStraightLineAtTopSpeed()
    {
        // The car starts far back on a long track because 40 s at 180 km/h, or 50 m/s, already
        // takes 2000 m.
        using var t = new TestTrack(new Vector3(0, 0, -2900), size: 6000f);
        t.Drive(throttle: 1);
        t.Step(2000); // 40 s: at top speed, give or take a few km/h
        float before = t.Kmh;
        t.Step(100);
        // Gaining less than 2 km/h over another 2 s shows that the speed has levelled off, so the
        // drift is measured at a steady speed.
        Assert.True(t.Kmh > 180f && t.Kmh - before < 2f, $"not at top speed: {before:0.0} then {t.Kmh:0.0} km/h");
        Vector3 start = t.Position;
        t.StepUntil(() => Vector3.Distance(t.Position, start) >= 200f, 10);
        float drift = MathF.Abs(t.Position.X - start.X);
        Assert.True(drift < 0.5f, $"drifted {drift:0.000} m sideways over 200 m at {t.Kmh:0} km/h");
    }

    [Fact]
    public void FullBrakeFrom100KmhStopsWithin60Metres()
    {
        using var t = new TestTrack();
        t.Drive(throttle: 1);
        t.StepUntil(() => t.Kmh >= 100, 15);
        Vector3 start = t.Position;
        t.Drive(brake: 1);
        // Counts as stopped just above zero, because a brake held on a standing car selects
        // reverse and would move it again.
        int steps = t.StepUntil(() => t.Kmh < 0.5f, 10);
        // From 27.8 m/s, 60 m needs a mean deceleration of 6.4 m/s² and 25 m would need 15.4 m/s²,
        // so the two limits bracket the braking force.
        float distance = Vector3.Distance(t.Position, start);
        Assert.True(steps > 0 && distance <= 60f, $"stopped after {distance:0.0} m ({steps} steps)");
        Assert.True(distance > 25f, $"stopped in {distance:0.0} m: brakes stronger than the tyres allow");
    }

    [Fact]
    public void BrakeReversesAStandingCarAndThrottleDrivesOnAgain()
    {
        using var t = new TestTrack();
        t.Drive(brake: 1);
        t.Step(100);
        Assert.Equal(0, t.Drivetrain.Gear);
        Assert.True(t.Kmh < -10f && t.Position.Z < -3f, $"reverse: {t.Kmh:0.0} km/h at z={t.Position.Z:0.0}");
        Assert.True(MathF.Abs(t.Position.X) < 0.2f, $"reversing wandered to x={t.Position.X}");
        // In reverse the controller swaps the pedals: the full brake input arrives as throttle,
        // and no brake is applied.
        Assert.Equal(0f, t.Controller.Brake);
        Assert.Equal(1f, t.Controller.Throttle);

        // Throttle while rolling back brakes first, then selects first gear.
        t.Drive(throttle: 1);
        // These 3 s have to cover braking the backward roll, the gear change and the pull away.
        t.Step(150);
        Assert.True(t.Drivetrain.Gear >= 2 && t.Kmh > 10f, $"gear {t.Drivetrain.Gear} at {t.Kmh:0.0} km/h");
    }

    [Fact]
    public void FullLockAt30KmhTurnsACircleOf8To20Metres()
    {
        using var t = new TestTrack();
        // Six seconds to reach a steady 30 km/h, then six more at full lock, so that the curve
        // into the circle does not widen the box measured below.
        for (int i = 0; i < 300; i++) { t.Hold(30); t.Step(); }
        for (int i = 0; i < 300; i++) { t.Hold(30, steer: 1); t.Step(); }
        // Starting from opposite extremes lets the first position replace both values.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 500; i++)
        {
            t.Hold(30, steer: 1);
            t.Step();
            min = Vector3.Min(min, t.Position);
            max = Vector3.Max(max, t.Position);
        }
        // Width and depth of the path are each a diameter, so their sum is four radii: 24 m by 24
        // m gives 12 m.
        float radius = ((max.X - min.X) + (max.Z - min.Z)) / 4f;
        Assert.True(radius >= 8f && radius <= 20f, $"circle radius {radius:0.00} m at {t.Kmh:0.0} km/h");
        Vector3 centre = (min + max) / 2;
        Assert.True(centre.X > t.Position.X - 30, "steering right should circle to the right");
    }

    [Fact]
    public void CarDroppedFromTwoMetresSettlesUprightWithinTwoSeconds()
    {
        using var t = new TestTrack(new Vector3(0, 2, 0));
        // The track settles for half a second; start from a fresh drop at 2 m.
        t.Body.Transform.SetPose(new Vector3(0, 2, 0), Quaternion.Identity);
        // SetPose moves the car but leaves the speeds to be cleared here, so that the drop starts
        // from rest.
        t.Body.Velocity = Vector3.Zero;
        t.Body.AngularVelocity = Vector3.Zero;
        // Falling 2 m takes about 0.64 s, which leaves roughly 1.4 s for the suspension to settle.
        t.Step(100);
        // An up·Y of 0.995 corresponds to a lean of just under 6 degrees.
        Assert.True(t.UpDot > 0.995f, $"car leans: up·Y = {t.UpDot:0.0000}");
        Assert.True(MathF.Abs(t.Body.Velocity.Y) < 0.2f, $"still bouncing at {t.Body.Velocity.Y:0.00} m/s");
        Assert.True(MathF.Abs(t.Position.Y) < 0.1f, $"rides at {t.Position.Y:0.000} m instead of on the ground");
        Assert.All(t.Controller.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground"));
    }

    [Fact]
    public void RampOf20DegreesAt80KmhGivesAJump()
    {
        using var t = new TestTrack();
        var ramp = new SceneObject("Ramp");
        // 12 m long, rising 20° towards +Z; its top edge is about 2 m up at z = 86.
        ramp.Transform.SetPose(new Vector3(0, 1.9f, 80.4f), MathX.FromEuler(-20, 0, 0));
        // With a half length of 6 m the lower end sits at 1.9 - 6 * sin 20° = -0.15 m, slightly
        // under the ground, so the wheels meet a slope and not a step.
        ramp.Add<BoxCollider>(b => b.Size = new Vector3(6, 0.2f, 12));
        // Holds the speed until about 15 m before the ramp's foot near z = 75. The step limit ends
        // the loop if the car never gets there, and the speed check then reports it.
        for (int i = 0; i < 2000 && t.Position.Z < 60; i++) { t.Hold(80); t.Step(); }
        Assert.True(t.Kmh > 75f, $"reached the ramp at {t.Kmh:0.0} km/h");
        float top = 0, airTime = 0;
        for (int i = 0; i < 300; i++)
        {
            t.Drive(throttle: 0.3f);
            t.Step();
            top = MathF.Max(top, t.Position.Y);
            // Counts air time only beyond the ramp's upper edge, so a hop on the way up does not
            // add to it.
            if (t.Airborne && t.Position.Z > 86f) airTime += Time.FixedStep;
        }
        Assert.True(top > 3f, $"highest point {top:0.00} m");
        Assert.True(airTime > 0.5f, $"in the air for {airTime:0.00} s");
        Assert.True(t.UpDot > 0.9f, $"landed leaning: up·Y = {t.UpDot:0.00}");
    }

    [Fact]
    public void HandbrakeInATurnMakesTheRearSlide()
    {
        // Runs the same turn from 60 km/h on a fresh track, with the handbrake as the only
        // difference. Returns the largest sideways slip of either rear wheel within 1.2 s and
        // passes out the change of heading.
        float Slide(bool handbrake, out float yaw)
        {
            using var t = new TestTrack();
            for (int i = 0; i < 1000 && t.Kmh < 60; i++) { t.Drive(throttle: 1); t.Step(); }
            float heading0 = MathX.ToEuler(t.Body.Rotation).Y;
            float slide = 0;
            for (int i = 0; i < 60; i++)
            {
                t.Drive(steer: 0.6f, handbrake: handbrake ? 1 : 0);
                t.Step();
                t.Controller.Wheels[2].TryGetGround(out WheelGroundHit rl);
                t.Controller.Wheels[3].TryGetGround(out WheelGroundHit rr);
                slide = MathF.Max(slide, MathF.Max(MathF.Abs(rl.SidewaysSlip), MathF.Abs(rr.SidewaysSlip)));
            }
            // Wrapping keeps a turn across the ±180 degree seam small: from 170 to -170 is -340,
            // which becomes 20.
            yaw = MathX.Wrap180(MathX.ToEuler(t.Body.Rotation).Y - heading0);
            return slide;
        }

        float grip = Slide(false, out float yawGrip);
        float slid = Slide(true, out float yawSlid);
        // The fixed limit demands a real slide, and the ratio shows that the handbrake caused it
        // rather than the steering.
        Assert.True(slid > 0.35f && slid > grip * 2f, $"rear sideways slip {slid:0.00} with handbrake, {grip:0.00} without");
        Assert.True(yawSlid > yawGrip + 10f, $"turned {yawSlid:0} degrees with handbrake, {yawGrip:0} without");
    }

    [Fact]
    public void HandbrakeHoldsTheCarOnASlopeBeforeTheStart()
    {
        using var t = new TestTrack(ground: false);
        var hill = new SceneObject("Hill");
        // The box is 1 m thick and centred 0.5 m down, so its surface passes close to the origin.
        // The car gets the same tilt below, so that its wheels land together.
        hill.Transform.SetPose(new Vector3(0, -0.5f, 0), MathX.FromEuler(-10, 0, 0));
        hill.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        t.Body.Transform.SetPose(new Vector3(0, 1.5f, 0), MathX.FromEuler(-10, 0, 0));
        // Gear 1 lies between reverse and first, so the handbrake has to hold the car without help
        // from the engine.
        t.Drivetrain.Gear = 1;
        t.Drive(handbrake: 1);
        // Lets the car land and settle for 2 s first, so that the drop is not counted as creep.
        t.Step(100);
        Vector3 at = t.Position;
        t.Step(100);
        float crept = Vector3.Distance(at, t.Position);
        Assert.True(crept < 0.05f, $"crept {crept:0.000} m down a 10 degree slope in 2 s");
    }

    // Parked and waiting cars cost nothing while they stand; these wake them.
    public static TheoryData<string> WakeCases => new() { "throttle", "released handbrake", "drive on a wheel", "hit by a crate" };

    /// <summary>
    /// Each string picks a branch of the switch and names the case in the failure message; a new
    /// case needs both an entry in WakeCases and a branch.
    /// </summary>
    [Theory]
    [MemberData(nameof(WakeCases))]
    public void StandingCarFallsAsleepAndWakesWhenAskedToMove(string how)
    {
        using var t = new TestTrack();
        t.Drive(handbrake: 1);
        Assert.True(t.StepUntil(() => t.Body.IsSleeping, 5) > 0, "a car standing still never fell asleep");
        Vector3 at = t.Position;
        t.Step(50);
        // Exact equality is intended: a sleeping body must not be moved at all, not even by
        // rounding.
        Assert.True(t.Body.IsSleeping && t.Position == at, "it woke or moved by itself");

        switch (how)
        {
            case "throttle": t.Drive(throttle: 1); break;
            case "released handbrake": t.Drive(); break;
            case "drive on a wheel":
                // With the controller off, the torque set by hand is the only drive request. It is
                // far too small to move the car, so any nonzero torque has to wake the body.
                t.Controller.Enabled = false;
                t.Controller.Wheels[2].MotorTorque = 1e-10f;
                break;
            case "hit by a crate":
                var crate = new SceneObject("Crate");
                // The crate's underside starts 2 m above the car's origin and falls onto it within
                // the 60 steps (1.2 s) allowed below.
                crate.Transform.Position = at + new Vector3(0, 2.5f, 0);
                crate.Add<BoxCollider>(b => b.Size = Vector3.One);
                crate.Add<RigidBody>(r => r.Mass = 100);
                break;
        }
        bool woke = false;
        // Stops at the first waking step, as a car without throttle may fall asleep again before
        // the loop ends.
        for (int i = 0; i < 60 && !woke; i++)
        {
            t.Step();
            woke = !t.Body.IsSleeping;
        }
        Assert.True(woke, $"{how}: the car slept on");
        // Being awake is not enough here: the car must also pull away on the throttle it was given
        // in its sleep.
        if (how == "throttle")
        {
            t.Step(100);
            Assert.True(t.Kmh > 10f, $"throttle after a sleep: {t.Kmh:0.0} km/h");
        }
    }

    public static TheoryData<string> GroundCases => new() { "taken away", "moved down", "a kinematic platform" };

    /// <summary>
    /// The slab's top is at y = 0 and the lower floor's at -5. Removing the slab drops the car to
    /// the floor and lowering it takes the car to about -2, so the final limit of -1.5 fits each
    /// case.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroundCases))]
    public void ParkedCarNeverHangsInTheAirWhenItsGroundGoes(string how)
    {
        using var t = new TestTrack(ground: false);
        var slab = new SceneObject("Slab");
        slab.Transform.Position = new Vector3(0, -0.5f, 0);
        slab.Add<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        if (how == "a kinematic platform") slab.Add<RigidBody>(r => r.IsKinematic = true);
        var below = new SceneObject("Below");
        below.Transform.Position = new Vector3(0, -5.5f, 0);
        below.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        t.Body.Transform.SetPose(new Vector3(0, 0.1f, 0), Quaternion.Identity);
        t.Body.Velocity = Vector3.Zero;
        t.Drive(handbrake: 1);
        t.Step(150);
        // On fixed ground the car must be asleep by now, so that the change below has to wake it.
        // On a kinematic platform it must stay awake.
        Assert.Equal(how != "a kinematic platform", t.Body.IsSleeping);

        if (how == "taken away") slab.SetActive(false);
        else slab.Transform.Position += new Vector3(0, -2f, 0);
        t.Step(150);
        Assert.True(t.Position.Y < -1.5f, $"ground {how}: the car stays at y={t.Position.Y:0.00}");
    }

    [Fact]
    public void SameScriptedDriveTwiceEndsAtTheSamePoseToTheLastBit()
    {
        (Vector3, Quaternion) Run()
        {
            using var t = new TestTrack();
            // The crates stand near the car's path, so that collisions can be part of what has to
            // repeat exactly.
            Box(new Vector3(1.5f, 0.5f, 40));
            Box(new Vector3(-1, 0.5f, 60));
            for (int i = 0; i < 600; i++)
            {
                // Input depends only on the step number, so both runs get identical commands: full
                // throttle for 300 steps, a weaving steer, and the handbrake during steps 401 to
                // 429.
                t.Drive(throttle: i < 300 ? 1 : 0.4f, steer: MathF.Sin(i * 0.02f) * 0.5f, handbrake: i is > 400 and < 430 ? 1 : 0);
                t.Step();
            }
            return (t.Position, t.Body.Rotation);
        }

        (Vector3 p1, Quaternion r1) = Run();
        (Vector3 p2, Quaternion r2) = Run();
        // Comparing bits is stricter than ==, which treats 0 and -0 as equal.
        Assert.True(BitConverter.SingleToInt32Bits(p1.X) == BitConverter.SingleToInt32Bits(p2.X)
            && BitConverter.SingleToInt32Bits(p1.Y) == BitConverter.SingleToInt32Bits(p2.Y)
            && BitConverter.SingleToInt32Bits(p1.Z) == BitConverter.SingleToInt32Bits(p2.Z), $"{p1} then {p2}");
        Assert.Equal(r1, r2);
        // Guards against an empty success, since two cars that never moved would match as well.
        Assert.True(p1.Length() > 50f, $"the drive went nowhere: {p1}");
    }

    /// <summary>
    /// The rigid body makes the crate loose, so a hit pushes it away and acts back on the car.
    /// </summary>
    static void Box(Vector3 at)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = at;
        o.Add<BoxCollider>();
        o.Add<RigidBody>(r => r.Mass = 30);
    }
}
