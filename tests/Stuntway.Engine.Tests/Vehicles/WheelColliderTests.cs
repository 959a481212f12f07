/*
 * Checks wheel colliders and grip curves without the car's drivetrain: torque, brake and steering
 * are set straight on the wheels. Most tests build a Cart over the road made in the constructor,
 * let it settle for some steps, change the wheels and step again before reading. Settings show in
 * ground hits and speeds only after a step. The last two tests need no simulation and read the
 * default curves directly. The world is static, so Dispose resets it after each test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Engine.Tests.Vehicles;

/// <summary>Wheel colliders driven directly, as the traffic cars' own drive model does, without the drivetrain.</summary>
public class WheelColliderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already started when the
    /// road is created.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Start(frameTime: Time.FixedStep);
    readonly SceneObject _ground;

    public WheelColliderTests()
    {
        _ground = new SceneObject("Road");
        // Half the thickness below zero, which puts the road surface at y = 0, the height the hit
        // and wheel centre checks rely on.
        _ground.Transform.Position = new Vector3(0, -0.5f, 0);
        _ground.Add<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
    }

    public void Dispose() => World.Reset();

    void Steps(int n) => _host.Step(n);

    /// <summary>A 1000 kg box on four wheel colliders (front pair first).</summary>
    static (RigidBody body, WheelCollider[] wheels) Cart(float y = 0f)
    {
        World.BeginBuild();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, y, 0);
        var shell = new SceneObject("Shell", root.Transform);
        shell.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        shell.Add<BoxCollider>(b => b.Size = new Vector3(1.6f, 0.6f, 4f));
        RigidBody rb = root.Add<RigidBody>(r => { r.Mass = 1000; r.CenterOfMass = new Vector3(0, 0.5f, 0); });
        // Wheels 0 and 1 are the front pair at z = 1.3, 2 and 3 the rear; even numbers sit at
        // negative X.
        var wheels = new WheelCollider[4];
        Vector3[] at = [new(-0.7f, 0.5f, 1.3f), new(0.7f, 0.5f, 1.3f), new(-0.7f, 0.5f, -1.3f), new(0.7f, 0.5f, -1.3f)];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("Wheel" + i, root.Transform);
            o.Transform.LocalPosition = at[i];
            wheels[i] = o.Add<WheelCollider>(w => w.Radius = 0.35f);
        }
        World.EndBuild();
        return (rb, wheels);
    }

    [Fact]
    public void MotorTorqueDrivesTheBodyAndRpmFollowsTheGround()
    {
        (RigidBody rb, WheelCollider[] wheels) = Cart();
        Steps(25);
        foreach (WheelCollider w in wheels) w.MotorTorque = 400;
        Steps(150);
        float v = Vector3.Dot(rb.Velocity, Vector3.UnitZ);
        Assert.True(v > 10f, $"moving at {v:0.0} m/s");
        // Revolutions a wheel rolling without slip would make: at 10 m/s and a circumference of
        // 2.2 m about 273 per minute. The 10 percent margin leaves room for slip under power.
        float expectedRpm = v / (2 * MathF.PI * 0.35f) * 60f;
        Assert.All(wheels, w => Assert.True(MathF.Abs(w.Rpm - expectedRpm) < expectedRpm * 0.1f, $"{w.Name} turns at {w.Rpm:0} rpm, ground speed gives {expectedRpm:0}"));
        Assert.True(MathF.Abs(rb.Position.X) < 0.05f, $"wandered to x={rb.Position.X}");
    }

    [Fact]
    public void GroundedWheelReportsItsHitAndPose()
    {
        (RigidBody _, WheelCollider[] wheels) = Cart();
        Steps(50);
        WheelCollider w = wheels[0];
        Assert.True(w.TryGetGround(out WheelGroundHit hit));
        Assert.Same(_ground.Get<BoxCollider>(), hit.Collider);
        Assert.True(MathF.Abs(hit.Point.Y) < 0.01f && hit.Normal.Y > 0.99f, $"hit {hit.Point} normal {hit.Normal}");
        // An even share of the weight is 1000 × 9.81 / 4, about 2450 N, in the middle of the
        // allowed range.
        Assert.True(hit.Force > 2000f && hit.Force < 3000f, $"carries {hit.Force:0} N of a quarter of 9810 N");
        Assert.True(Vector3.Dot(hit.ForwardDir, Vector3.UnitZ) > 0.99f && Vector3.Dot(hit.SidewaysDir, Vector3.UnitX) > 0.99f, $"axes {hit.ForwardDir} {hit.SidewaysDir}");
        w.GetPose(out Vector3 centre, out Quaternion _);
        Assert.True(MathF.Abs(centre.Y - 0.35f) < 0.02f, $"wheel centre at y={centre.Y:0.000}, radius 0.35");
        Assert.True(w.Compression > 0.1f && w.Compression < 0.9f, $"compression {w.Compression:0.00}");
    }

    [Fact]
    public void SteerAngleTurnsTheWheelsHeading()
    {
        (RigidBody _, WheelCollider[] wheels) = Cart();
        Steps(25);
        wheels[0].SteerAngle = 30;
        // The hit read below comes from the last step, so the new steering angle needs one step to
        // appear in it.
        Steps(1);
        wheels[0].TryGetGround(out WheelGroundHit hit);
        float angle = MathX.AngleAround(Vector3.UnitZ, hit.ForwardDir, Vector3.UnitY);
        Assert.True(MathF.Abs(angle - 30f) < 1f, $"wheel heads {angle:0.0} degrees, towards +X for positive angles");
    }

    [Fact]
    public void WheelInTheAirSpinsUpUnderTorqueAndBrakeStopsIt()
    {
        (RigidBody rb, WheelCollider[] wheels) = Cart(y: 50f);
        // Without gravity the cart stays far above the road, so no ground contact can slow the
        // wheel.
        rb.AffectedByGravity = false;
        Steps(2);
        Assert.False(wheels[0].IsGrounded);
        wheels[0].MotorTorque = 300;
        Steps(100);
        Assert.True(wheels[0].Rpm > 3000f, $"free wheel at {wheels[0].Rpm:0} rpm");
        wheels[0].MotorTorque = 0;
        wheels[0].BrakeTorque = 2000;
        Steps(50);
        // Exactly 0, not nearly: the brake has to bring the wheel to rest without pushing it past
        // zero into turning backwards.
        Assert.Equal(0f, wheels[0].Rpm);
    }

    [Fact]
    public void TyreWithoutGripCannotPullAway()
    {
        (RigidBody rb, WheelCollider[] wheels) = Cart();
        Steps(25);
        foreach (WheelCollider w in wheels)
        {
            // The curve is read, changed and assigned back, so that the wheel is given the new
            // stiffness. Only forward grip is removed.
            GripCurve c = w.ForwardGrip;
            c.Stiffness = 0;
            w.ForwardGrip = c;
            w.MotorTorque = 800;
        }
        Steps(100);
        Assert.True(rb.Velocity.Length() < 0.2f, $"moving at {rb.Velocity.Length():0.00} m/s on ice");
    }

    [Fact]
    public void BrakesHoldABodyOnASlope()
    {
        // The negative pitch makes the road rise towards +Z. The cart starts 1 m up with its
        // brakes already on, and the first 100 steps let it drop and settle, so only creep after
        // that is measured.
        _ground.Transform.Rotation = MathX.FromEuler(-8, 0, 0);
        (RigidBody rb, WheelCollider[] wheels) = Cart(y: 1f);
        foreach (WheelCollider w in wheels) w.BrakeTorque = 3000;
        Steps(100);
        Vector3 at = rb.Position;
        Steps(100);
        Assert.True(Vector3.Distance(at, rb.Position) < 0.05f, $"rolled {Vector3.Distance(at, rb.Position):0.000} m with brakes on");
    }

    [Theory]
    [InlineData(0f, 1.25f)]
    [InlineData(0.3f, 1.25f)]
    [InlineData(0.65f, 1.075f)]
    [InlineData(1f, 0.9f)]
    [InlineData(-2f, 0.9f)]
    public void GripCurveHoldsToItsPeakSlipAndFallsToItsSlidingGrip(float slip, float grip)
    {
        // A slip of 0.65 lies halfway between 0.3 and 1, and 1.075 halfway between 1.25 and 0.9,
        // as on a straight fall. The case of -2 shows that the sign of the slip does not matter.
        Assert.Equal(grip, GripCurve.DefaultForward.AvailableAt(slip), 3);
    }

    [Fact]
    public void SidewaysGripRisesToItsPeakThenEasesOffIntoASlide()
    {
        GripCurve c = GripCurve.DefaultSideways;
        // Must be in rising order, since each value is compared with the one before; PeakSlip
        // therefore has to lie above 0.12.
        float[] slips = [0f, 0.04f, 0.08f, 0.12f, c.PeakSlip];
        for (int i = 1; i < slips.Length; i++)
            Assert.True(c.GripAt(slips[i]) > c.GripAt(slips[i - 1]), $"grip does not rise from slip {slips[i - 1]} to {slips[i]}");
        Assert.Equal(0f, c.GripAt(0f));
        Assert.Equal(c.PeakGrip, c.GripAt(c.PeakSlip), 3);
        // Past the peak it falls, but keeps most of its grip: a slide that can be held.
        Assert.True(c.GripAt(0.4f) < c.PeakGrip && c.GripAt(0.4f) > 0.8f * c.PeakGrip, $"grip at slip 0.4 is {c.GripAt(0.4f):0.00}");
        Assert.Equal(c.SlideGrip, c.GripAt(2f), 3);
        // At a slip below the peak, AvailableAt already gives the full peak grip, while GripAt is
        // still on its way up.
        Assert.Equal(c.PeakGrip, c.AvailableAt(0.05f), 3);
    }
}
