using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Vehicles;

/// <summary>
/// The player car's driver: the input axes plus the on-screen touch inputs, or the inputs an AI writes
/// (the opponent, the level autopilot). Before the start tap, after a pedestrian hit and after the finish
/// it holds the car on the handbrake; it publishes the car's speed and reverse state for the camera and HUD.
/// </summary>
public class AxisCarController : CarController
{
    public static string throttleAxis = "Throttle";
    public static string brakeAxis = "Brake";
    public static string steerAxis = "Horizontal";
    public static string handbrakeAxis = "Handbrake";
    public string clutchAxis = "Clutch";
    public string shiftUpButton = "ShiftUp";
    public string shiftDownButton = "ShiftDown";
    public string startEngineButton = "StartEngine";

    static readonly string[] HPatternButtons = ["reverse", "neutral", "first", "second", "third", "fourth", "fifth", "sixth"];

    public bool ActiveControl;
    public bool isAI;
    public float AiThrottle, AiBrake, AiSteer, AiHandbrake;

    /// <summary>What an AI driver (the opponent, the level autopilot) asks for this step; it drives while <see cref="isAI"/> is on.</summary>
    public void SetAiInput(in VehicleInput input)
    {
        AiThrottle = input.Throttle;
        AiBrake = input.Brake;
        AiSteer = input.Steer;
        AiHandbrake = input.Handbrake;
    }

    public static void ResetStatics()
    {
        throttleAxis = "Throttle";
        brakeAxis = "Brake";
        steerAxis = "Horizontal";
        handbrakeAxis = "Handbrake";
    }

    /// <summary>Steering below this is no steering.</summary>
    public const float SteerDeadZone = 0.03f;

    /// <summary>The driver has asked for something since the run started: the run's clock starts on it.</summary>
    public bool DriverInputGiven { get; private set; }

    public override void GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool startEngine, out int targetGear)
    {
        throttle = Math.Clamp(InputSystem.Axis(throttleAxis) + Data.TouchThrottleGS, -1f, 1f);
        brake = Math.Clamp(InputSystem.Axis(brakeAxis) + Data.TouchBrakeGS, -1f, 1f);
        steer = Math.Clamp(InputSystem.Axis(steerAxis) + Data.TouchSteerGS, -1f, 1f);
        if (MathF.Abs(steer) < SteerDeadZone) steer = 0;
        handbrake = Math.Clamp(InputSystem.Axis(handbrakeAxis) + Data.TouchHBrakeGS, -1f, 1f);
        clutch = InputSystem.Axis(clutchAxis);

        if (ActiveControl && isAI)
        {
            throttle = AiThrottle;
            brake = AiBrake;
            steer = AiSteer;
            handbrake = AiHandbrake;
        }
        if (!ActiveControl)
        {
            throttle = brake = steer = 0;
            handbrake = 1;
            if (Drivetrain != null) Drivetrain.Gear = 1;
        }
        else if (!isAI)
        {
            Data.CarSpeed = SpeedKmh;
            Data.ReversActive = Drivetrain != null && Drivetrain.Gear == 0;
        }

        if (SkillMissionController.StartMission && ActiveControl && (throttle > 0.01f || brake > 0.01f || steer != 0))
            DriverInputGiven = true;

        if (Data.GameOver || Data.LevelFinished || !SkillMissionController.StartMission)
        {
            throttle = 0;
            brake = 0;
            handbrake = 1;
        }

        startEngine = InputSystem.ButtonHeld(startEngineButton);

        targetGear = Drivetrain?.Gear ?? 1;
        if (InputSystem.ButtonPressed(shiftUpButton))
        {
            targetGear += 1;
            clutch = 0;
        }
        if (InputSystem.ButtonPressed(shiftDownButton))
        {
            targetGear -= 1;
            clutch = 1;
        }
        if (Data.GearUp)
        {
            targetGear += 1;
            Data.GearUp = false;
        }
        if (Data.GearDown)
        {
            targetGear -= 1;
            Data.GearDown = false;
        }
        if (Drivetrain != null && Drivetrain.IsHPattern)
        {
            targetGear = 1;
            for (int g = 0; g < HPatternButtons.Length; g++)
                if (InputSystem.ButtonHeld(HPatternButtons[g])) { targetGear = g; break; }
        }
        targetGear = Math.Max(0, targetGear);
    }
}
