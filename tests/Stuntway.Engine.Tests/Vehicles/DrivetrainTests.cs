/*
 * Checks the drivetrain and the car around it by driving cars on a test track in fixed steps and
 * reading speed, gear, revs and drag. Input comes either from the track's Drive helper and the
 * controller's scripted input, or from a controller subclass that overrides the input hook. Gear
 * numbers start below neutral: 1 is neutral and 2 is first. The last class checks that a cloned
 * car drives independently of the one it was copied from.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Engine.Tests.Vehicles;

public class DrivetrainTests
{
    /// <summary>A controller whose input hook is overridden, as the game's adapter does.</summary>
    sealed class HookedController : CarController
    {
        public int Calls;
        /// <summary>
        /// Steering starts as NaN, so each step hands the controller an invalid value that it must
        /// drop and not pass on to the wheels.
        /// </summary>
        public float NextThrottle, NextSteer = float.NaN;
        /// <summary>
        /// Below zero means "stay in the current gear". Zero cannot serve for that, as it is a gear
        /// of its own.
        /// </summary>
        public int NextGear = -1;
        public override void GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool startEngine, out int targetGear)
        {
            Calls++;
            throttle = NextThrottle;
            brake = 0;
            steer = NextSteer;
            handbrake = 0;
            clutch = 0;
            startEngine = true;
            targetGear = NextGear >= 0 ? NextGear : Drivetrain!.Gear;
        }
    }

    [Fact]
    public void OverriddenInputHookDrivesTheCar()
    {
        using var t = new TestTrack();
        // Destroy is followed by a step to let the removal take effect before the new car is
        // built. DestroyNow, used in the next test, needs none.
        World.Destroy(t.Car);
        t.Step();
        SceneObject car = VehicleFactory.BuildDefaultCar<HookedController>("Player", new Vector3(10, 0, 0), Quaternion.Identity);
        var c = car.Get<HookedController>()!;
        c.NextThrottle = 1;
        t.Step(100);
        // The hook must run at least once for each of the 100 steps.
        Assert.True(c.Calls >= 100, $"hook called {c.Calls} times in 100 steps");
        Assert.True(c.SpeedKmh > 30f, $"at {c.SpeedKmh:0.0} km/h");
        Assert.Equal(0f, c.Steer); // a NaN from the driver is dropped
    }

    [Fact]
    public void LeverInNeutralGivesNoDrive()
    {
        using var t = new TestTrack();
        SceneObject car = t.Car;
        World.DestroyNow(car);
        var c = VehicleFactory.BuildDefaultCar<HookedController>("Player", Vector3.Zero, Quaternion.Identity).Get<HookedController>()!;
        c.Drivetrain!.Shifting = ShiftMode.HPattern;
        // Gear 1 is neutral, and the H-pattern box stays in the gear the lever asks for, so full
        // throttle raises the revs but not the speed.
        c.NextGear = 1;
        c.NextThrottle = 1;
        t.Step(100);
        Assert.Equal(1, c.Drivetrain!.Gear);
        Assert.True(c.SpeedKmh < 1f, $"rolled to {c.SpeedKmh:0.0} km/h in neutral");
        // With no load the engine climbs to its limiter; 50 rpm is allowed for overshoot.
        Assert.True(c.Drivetrain.Rpm > 5000f && c.Drivetrain.Rpm <= c.Drivetrain.MaxRpm + 50f, $"revs {c.Drivetrain.Rpm:0} against the limiter");
    }

    /// <summary>
    /// A sequential box moves one gear per request, so asking for 5 from 2 gives 3 and asking for 0
    /// gives 1. An H-pattern box goes straight to the gear asked for, and 99 is held to the top
    /// gear, 7.
    /// </summary>
    public static TheoryData<ShiftMode, int, int> Shifts => new()
    {
        // box, gear asked from first (2), gear reached
        { ShiftMode.Sequential, 5, 3 },
        { ShiftMode.Sequential, 0, 1 },
        { ShiftMode.HPattern, 5, 5 },
        { ShiftMode.HPattern, 0, 0 },
        { ShiftMode.HPattern, 99, 7 },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void ManualBoxesShiftAsTheirLeverAllows(ShiftMode mode, int asked, int reached)
    {
        using var t = new TestTrack();
        t.Drivetrain.Shifting = mode;
        t.Drivetrain.Gear = 2;
        t.Drivetrain.RequestGear(asked);
        // A request only begins a shift; the new gear is read after enough steps for it to finish.
        Assert.True(t.Drivetrain.IsShifting);
        t.Step(15); // longer than a shift
        Assert.Equal(reached, t.Drivetrain.Gear);
    }

    [Fact]
    public void AutomaticShiftsUpWithSpeedAndDownWhenSlowing()
    {
        using var t = new TestTrack();
        t.Drive(throttle: 1);
        t.StepUntil(() => t.Kmh > 120, 20);
        int high = t.Drivetrain.Gear;
        t.Drive(brake: 0.5f);
        t.StepUntil(() => t.Kmh < 30, 20);
        // Gives the box time to complete its downshifts after the speed has fallen below 30 km/h.
        t.Step(30);
        Assert.True(high >= 4, $"gear {high} at 120 km/h");
        Assert.True(t.Drivetrain.Gear <= 3, $"still in gear {t.Drivetrain.Gear} at {t.Kmh:0} km/h");
    }

    [Fact]
    public void LowRatioForParkingScalesTheDrivetrain()
    {
        var d = new Drivetrain();
        float ratio = d.FinalDriveRatio, power = d.MaxPower, torque = d.MaxTorque, up = d.ShiftUpRpm;
        // A factor of 2 doubles the final drive and halves power and torque, while the shift-up
        // point drops to nine tenths.
        d.ScaleForLowRatio(2f);
        Assert.Equal(ratio * 2, d.FinalDriveRatio, 4);
        Assert.Equal(power / 2, d.MaxPower, 4);
        Assert.Equal(torque / 2, d.MaxTorque, 4);
        Assert.Equal(up * 0.9f, d.ShiftUpRpm, 3);
        d.ScaleForLowRatio(0f); // nonsense is ignored
        Assert.Equal(ratio * 2, d.FinalDriveRatio, 4);
    }

    [Fact]
    public void StartingHookSeesEveryDrivetrainBeforeItsFirstStep()
    {
        var seen = new List<Drivetrain>();
        void Hook(Drivetrain d) { seen.Add(d); d.ScaleForLowRatio(2f); }
        Drivetrain.Starting += Hook;
        try
        {
            // The drivetrain starts while the track is being built, so the hook has to be
            // subscribed before this line.
            using var t = new TestTrack();
            Assert.Contains(t.Drivetrain, seen);
            // 7 is the car's ratio of 3.5 doubled once. If the hook ran twice for the same
            // drivetrain, it would be 14.
            Assert.Equal(7f, t.Drivetrain.FinalDriveRatio, 3);
        }
        finally { Drivetrain.Starting -= Hook; }
    }

    [Fact]
    public void StalledEngineDrivesNothingUntilStarted()
    {
        using var t = new TestTrack();
        t.Drivetrain.StopEngine();
        t.Drive(throttle: 1);
        t.Step(50);
        Assert.True(t.Kmh < 1f, $"engine off, yet at {t.Kmh:0.0} km/h");
        // The throttle is still held from before, so starting the engine is the only change that
        // can set the car moving.
        t.Controller.ScriptedInput.StartEngine = true;
        t.Step(100);
        Assert.True(t.Drivetrain.EngineOn && t.Kmh > 10f, $"started: {t.Drivetrain.EngineOn}, {t.Kmh:0.0} km/h");
    }

    [Fact]
    public void AirDragGrowsWithSpeedAgainstTheMotion()
    {
        using var t = new TestTrack();
        var aero = t.Car.Get<AerodynamicResistance>()!;
        t.Drive(throttle: 1);
        t.StepUntil(() => t.Kmh > 50, 10);
        float slow = aero.dragForce;
        t.StepUntil(() => t.Kmh > 100, 10);
        float fast = aero.dragForce;
        // A negative dot product means that the drag points against the velocity.
        Assert.True(Vector3.Dot(aero.DragVector, t.Body.Velocity) < 0, "drag pushes along the motion");
        aero.dragForce = 1000f; // as a respawn does: the next step works it out again
        t.Step();
        Assert.True(MathF.Abs(aero.dragForce - aero.DragVector.Length()) < 1e-3f);
        // Drag grows with the square of speed, so doubling from 50 to 100 km/h gives about four
        // times the force. The factor 3.5 allows for speeds slightly past each mark.
        Assert.True(fast > slow * 3.5f, $"drag {slow:0} N at 50 km/h, {fast:0} N at 100 km/h");
    }
}

public class CarCopyTests
{
    [Fact]
    public void ClonedCarDrivesOnItsOwnBody()
    {
        using var t = new TestTrack();
        SceneObject copy = World.Clone(t.Car, new Vector3(20, 0, 0), Quaternion.Identity);
        var c = copy.Get<CarController>()!;
        t.Step(25);
        // The copy gets an input object of its own with full throttle, while Drive without
        // arguments leaves the first car idle. If the two shared input or a body, both would move.
        c.ScriptedInput = new VehicleInput { Throttle = 1 };
        t.Drive();
        t.Step(150);
        Assert.True(c.SpeedKmh > 40f, $"the copy drives at {c.SpeedKmh:0.0} km/h");
        Assert.True(t.Controller.SpeedKmh < 1f, $"the original, left alone, moves at {t.Controller.SpeedKmh:0.0} km/h");
        Assert.NotSame(t.Body, c.Body);
        // The wheels must be attached to the copy's body and not still to the one they were cloned
        // from.
        Assert.All(c.Wheels, w => Assert.Same(c.Body, w.AttachedBody));
        // Set down at X = 20, the copy must have gone forward along Z and strayed less than half a
        // metre sideways.
        Assert.True(copy.Transform.Position.Z > 15f && MathF.Abs(copy.Transform.Position.X - 20f) < 0.5f, $"copy at {copy.Transform.Position}");
    }
}
