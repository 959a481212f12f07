/*
 * Drives the touch controls by calling their press, drag and release methods, steps the headless
 * host where a frame is needed, and reads the outcome from the static Data fields. Level supplies
 * a built run for the pedal and steering tests. Swipe supplies a lone SwipeControl whose Step is
 * called by hand with made-up touches, and the wheel test builds its own SteerByWheel. Because
 * Data and Touch_Tap are static, each of these setups begins with RunFixture.Fresh.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Game.Controls;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Controls;

/// <summary>The on-screen pedals, steering buttons, handbrake and wheel, and swipe input.</summary>
public class TouchControlTests
{
    /// <summary>
    /// Returns a level two frames old in which the run has not started yet. Tests that need a
    /// started run call StartGame or press the accelerator.
    /// </summary>
    static (HeadlessHost host, LevelRun run) Level()
    {
        RunFixture.Fresh();
        Stuntway.Engine.Data.Prefs.SetInt("QualityLevel", 2); // measured already: the level stays
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        LevelRun run = RunFixture.Build(killVolume: false);
        host.Step(2);
        return (host, run);
    }

    [Fact]
    public void TheAcceleratorStartsTheRunAndTheHandbrakeDoesNot()
    {
        (HeadlessHost host, LevelRun run) = Level();
        run.Touch.Handbrake.HBrakeOn();
        host.Step(1);
        // The handbrake value does reach Data in this frame, yet the mission stays unstarted. Only
        // the accelerator press below changes that.
        Assert.False(SkillMissionController.StartMission);
        Assert.Equal(1f, Data.TouchHBrakeGS);
        run.Touch.Throttle.MoveUp();
        host.Step(1);
        Assert.True(SkillMissionController.StartMission);
        Assert.False(run.Canvas.MainMenu!.ActiveSelf, "start panel gone");
        Assert.Equal(1f, Data.TouchThrottleGS);
        run.Touch.Brake.MoveDown();
        host.Step(1);
        // No release was sent for the accelerator, so pressing the brake must leave it at 1 and
        // both are down together.
        Assert.Equal((1f, 1f), (Data.TouchThrottleGS, Data.TouchBrakeGS));
    }

    [Fact]
    public void WhileOrbitingTheButtonsDoNotDriveAndAHeldPedalActsAgainAfter()
    {
        (HeadlessHost host, LevelRun run) = Level();
        run.Canvas.StartGame();
        Data.mouseOrbit = true;
        run.Touch.Right.SteerRight();
        // Steering is read straight after the press with no step between, whereas the pedals below
        // are read after a frame.
        Assert.Equal(0f, Data.TouchSteerGS);
        Assert.Equal(run.Touch.Right.colorimage, run.Touch.Right.image); // pressed look, no steering
        run.Touch.Left.SteerLeft();
        Assert.Equal(0f, Data.TouchSteerGS);
        Assert.Equal(run.Touch.Left.colorimageEnabled, run.Touch.Left.image);
        // The press is remembered in buttonpress although nothing reaches Data while orbiting.
        // That memory lets the frame after the flag clears write 1 without a second press.
        run.Touch.Throttle.MoveUp();
        Assert.Equal(1f, run.Touch.Throttle.buttonpress);
        // The camera's own orbit test clears the flag when no drag is on, so hold it through the frame here.
        World.FindFirst<Stuntway.Game.Vehicles.CarCameras1>()!.Enabled = false;
        host.Step(1);
        Assert.Equal(0f, Data.TouchThrottleGS);
        Data.mouseOrbit = false;
        host.Step(1);
        Assert.Equal(1f, Data.TouchThrottleGS);
    }

    [Fact]
    public void AfterTheFinishThePedalsWriteNothingButSteeringStays()
    {
        (HeadlessHost host, LevelRun run) = Level();
        run.Canvas.StartGame();
        run.Touch.Right.SteerRight();
        run.Touch.Throttle.MoveUp();
        run.Touch.Handbrake.HBrakeOn();
        // Set before the first step after the presses, so the pedals get no frame in which to
        // write. The steering value was already written by its press and stays at 1.
        Data.LevelFinished = true;
        host.Step(1);
        Assert.Equal((0f, 0f, 1f), (Data.TouchThrottleGS, Data.TouchHBrakeGS, Data.TouchSteerGS));
    }

    [Fact]
    public void ReleasingEitherSteeringButtonClearsTheSteering()
    {
        (_, LevelRun run) = Level();
        run.Touch.Left.SteerLeft();
        run.Touch.Right.SteerRight();
        // The right button is still held here. Releasing the left one sets the shared steering
        // value to 0 all the same.
        run.Touch.Left.NoSteer();
        Assert.Equal(0f, Data.TouchSteerGS);
    }

    /// <summary>
    /// The cases fit 5 pixels at 160 dpi scaled with density: 480 / 160 * 5 = 15. At 100 dpi that
    /// would give about 3, and the result stays at 5.
    /// </summary>
    [Theory]
    [InlineData(480f, 15)]
    [InlineData(100f, 5)]
    [InlineData(160f, 5)]
    public void TheDragThresholdKeepsThePhysicalDistance(float dpi, int pixels) =>
        Assert.Equal(pixels, UIDragThresholdScalerForEventSystem.DragThreshold(dpi));

    /// <summary>
    /// The second vector is zero in each touch, so the SwipeDelta the tests expect has to come from
    /// the positions.
    /// </summary>
    static Touch T(TouchPhase phase, float x, float y) => new(0, new Vector2(x, y), Vector2.Zero, phase);

    static SwipeControl Swipe()
    {
        RunFixture.Fresh();
        RunFixture.Host(null, Time.FixedStep);
        return new SceneObject("Swipe").Add<SwipeControl>();
    }

    /// <summary>
    /// The limit is tight on both sides: 120 pixels is still a tap and 126 is a swipe. The diagonal
    /// (100, 100) is about 141 pixels long, so it is no tap, and its equal sides give no direction
    /// either.
    /// </summary>
    [Theory]
    [InlineData(-120f, 0f, "tap")]
    [InlineData(-130f, 0f, "left")]
    [InlineData(130f, 20f, "right")]
    [InlineData(10f, 200f, "up")]
    [InlineData(0f, -126f, "down")]
    [InlineData(100f, 100f, "none")] // a diagonal of equal sides picks no direction
    public void ASwipeNeedsMoreThan125PixelsAndTheLongerAxisDecides(float dx, float dy, string expected)
    {
        SwipeControl s = Swipe();
        s.Step(true, T(TouchPhase.Began, 500, 400));
        Assert.True(s.Tap && s.IsDraging);
        // Half of each distance stays under 125 pixels, at most about 100 for the case (10, 200),
        // so only the final position takes a swipe past the limit.
        s.Step(true, T(TouchPhase.Moved, 500 + dx / 2, 400 + dy / 2));
        Assert.Equal(new Vector2(dx / 2, dy / 2), s.SwipeDelta);
        s.Step(true, T(TouchPhase.Ended, 500 + dx, 400 + dy));
        string seen = s.SwipeLeft ? "left" : s.SwipeRight ? "right" : s.SwipeUp ? "up" : s.SwipeDown ? "down" : SwipeControl.Touch_Tap ? "tap" : "none";
        Assert.Equal(expected, seen);
        Assert.False(s.IsDraging);
        s.Step(false, default);
        Assert.False(SwipeControl.Touch_Tap || s.SwipeLeft); // one frame only
    }

    [Fact]
    public void ATapOnAControlRaisesNoTap()
    {
        SwipeControl s = Swipe();
        // A movement of 2 pixels would otherwise count as a tap. Reporting the finger as over the
        // interface is what suppresses it.
        s.IsOverInterface = () => true;
        s.Step(true, T(TouchPhase.Began, 50, 50));
        s.Step(true, T(TouchPhase.Ended, 52, 50));
        Assert.False(SwipeControl.Touch_Tap);
    }

    [Fact]
    public void TheWheelTurnsWithTheFingerStopsAtItsLimitAndSpringsBackInASecond()
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        SteerByWheel w = new SceneObject("Wheel").Add<SteerByWheel>(x => { x.centerPoint = new Vector2(200, 200); x.WriteTouchSteer = true; });
        w.PressEvent(new Vector2(150, 300)); // up-left of the centre
        w.DragEvent(new Vector2(200, 300));  // over the top
        w.DragEvent(new Vector2(300, 200));  // round to the right
        Assert.Equal(116.57f, w.wheelAngle, 1); // from 26.57° left of the top round to the right side
        w.DragEvent(new Vector2(205, 205)); // inside 20 pixels of the centre: no turn
        Assert.True(w.wheelAngle > 80);
        // Sets up the limit by hand: 199 degrees with the finger last at 90, the right side. The
        // drag to (300, 100) lies at 135 degrees from the top, so the wheel would reach 244 and is
        // held at 200.
        w.wheelAngle = 199;
        w.wheelPrevAngle = 90;
        w.DragEvent(new Vector2(300, 100)); // would pass 200
        Assert.Equal(200f, w.wheelAngle);
        w.ReleaseEvent(new Vector2(300, 100));
        // This step and the 49 below make 50 frames, in which the wheel returns from 200 to 0. The
        // value after the first shows that the wheel keeps writing its steering on the way back.
        host.Step(1);
        Assert.Equal(w.GetClampedValue(), Data.TouchSteerGS);
        host.Step(49);
        Assert.Equal(0f, w.wheelAngle, 3);
    }
}
