using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Core;

namespace Stuntway.Game.Vehicles;

/// <summary>The player car's brake lights: on while the brake is pressed past a fifth.</summary>
public class BrakeLights : Component
{
    public CarController? carController;
    public SceneObject? brakeLights;
    /// <summary>1 lit, 2 dark, 0 not yet known.</summary>
    public int Red;

    protected override void OnFirstFrame()
    {
        carController ??= GetInParents<CarController>();
        brakeLights?.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        if (carController == null) return;
        float b = carController.Brake;
        if (b > 0.2f && Red != 1)
        {
            brakeLights?.SetActive(true);
            Red = 1;
        }
        else if (b < 0.2f && Red != 2)
        {
            brakeLights?.SetActive(false);
            Red = 2;
        }
    }
}

/// <summary>Exhaust smoke that thickens and shortens with the throttle.</summary>
public class ExhaustFxController : Component
{
    public float MinEmission = 2, MaxEmission = 20;
    public float MinLifeTime = 2f, MaxLifeTim = 0.4f;
    ParticleEffect? _effect;
    AxisCarController? _car;

    protected override void OnFirstFrame()
    {
        _effect = Get<ParticleEffect>();
        _car = GetInParents<AxisCarController>();
    }

    protected override void OnFixedStep()
    {
        if (_effect == null || _car == null) return;
        float t = Math.Clamp(_car.Throttle, 0f, 1f);
        _effect.EmissionRate = (int)MathX.Lerp(MinEmission, MaxEmission, t);
        _effect.StartLifetime = MathX.Lerp(MinLifeTime, MaxLifeTim, t);
    }
}

/// <summary>Nudges its wheel collider awake with a vanishing motor torque, then leaves.</summary>
public class WheelPush : Component
{
    protected override void OnFirstFrame()
    {
        if (Get<WheelCollider>() is { } wheel) wheel.MotorTorque = 1e-10f;
    }

    protected override void OnDisabled() => World.Destroy(this);
}

/// <summary>Placed in parking levels: cars started from now on get the low final drive.</summary>
public class LowFinalDriveRatioEnableForParkingMode : Component
{
    protected override void OnCreate() => Data.LowFinalDriveRatioEnable = true;

    /// <summary>Hooks the low ratio into every drivetrain start; safe to call again.</summary>
    public static void HookDrivetrains()
    {
        Drivetrain.Starting -= ApplyLowRatio;
        Drivetrain.Starting += ApplyLowRatio;
    }

    static void ApplyLowRatio(Drivetrain d)
    {
        if (Data.LowFinalDriveRatioEnable) d.ScaleForLowRatio(Data.LowFinalDriveRatio);
    }
}

/// <summary>Slow motion for the whole level.</summary>
public class Speed : Component
{
    protected override void OnFirstFrame() => Time.Scale = 0.33f;
}

/// <summary>Turns the driver's point of view round while reverse is selected.</summary>
public class POV : Component
{
    public SceneObject? PoV;
    Drivetrain? _drivetrain;

    protected override void OnCreate()
    {
        _drivetrain = GetInParents<Drivetrain>();
        // The package's next gear starts at first gear.
        if (_drivetrain != null) _drivetrain.Gear = 2;
    }

    protected override void OnFixedStep()
    {
        if (PoV == null || _drivetrain == null) return;
        PoV.Transform.LocalRotation = MathX.FromEuler(0, _drivetrain.Gear <= 0 ? 180 : 0, 0);
    }
}
