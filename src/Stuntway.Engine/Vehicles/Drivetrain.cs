using Stuntway.Engine.Core;

namespace Stuntway.Engine.Vehicles;

/// <summary>How the gearbox changes gear.</summary>
public enum ShiftMode
{
    /// <summary>Shifts by itself on engine speed; the brake selects reverse when the car stands.</summary>
    Automatic,
    /// <summary>One gear up or down at a time, as the driver asks.</summary>
    Sequential,
    /// <summary>Any gear at once, as the driver's lever is placed.</summary>
    HPattern,
}

/// <summary>
/// Engine, clutch and gearbox of a car, driving its powered wheels. Gear numbers: 0 reverse, 1 neutral,
/// 2 first gear and up; <see cref="GearRatios"/> is indexed by them. The car controller steps it with the
/// driver's pedals each fixed step.
/// </summary>
public sealed class Drivetrain : Component
{
    float _rpm;
    float _shiftTimer;
    int _pendingGear = -1;
    int _gear = 1;

    /// <summary>Raised before a drivetrain's first step, so a level can retune it (see <see cref="ScaleForLowRatio"/>).</summary>
    [ProcessWide("a hook the game installs once at start")]
    public static event Action<Drivetrain>? Starting;

    // Engine
    /// <summary>Newton-metres at the top of the torque curve.</summary>
    public float MaxTorque { get; set; } = 330f;
    /// <summary>Kilowatts; the torque is cut where it would give more.</summary>
    public float MaxPower { get; set; } = 150f;
    public float IdleRpm { get; set; } = 900f;
    /// <summary>The rev limit: no torque above it.</summary>
    public float MaxRpm { get; set; } = 7000f;
    public bool RevLimiter { get; set; } = true;
    /// <summary>Torque as a share of <see cref="MaxTorque"/>, at evenly spaced speeds from idle to the rev limit.</summary>
    public float[] TorqueCurve { get; set; } = [0.62f, 0.76f, 0.88f, 0.96f, 1f, 0.98f, 0.93f, 0.85f];
    /// <summary>Newton-metres the engine holds back with the throttle closed, at the rev limit.</summary>
    public float EngineBraking { get; set; } = 60f;
    public bool EngineOn { get; set; } = true;

    // Gearbox
    public float[] GearRatios { get; set; } = [-3.3f, 0f, 3.3f, 2.15f, 1.55f, 1.2f, 0.98f, 0.82f];
    public float FinalDriveRatio { get; set; } = 3.5f;
    public float Efficiency { get; set; } = 0.9f;
    public ShiftMode Shifting { get; set; } = ShiftMode.Automatic;
    public float ShiftUpRpm { get; set; } = 6300f;
    public float ShiftDownRpm { get; set; } = 3000f;
    /// <summary>Seconds a shift keeps the clutch open.</summary>
    public float ShiftTime { get; set; } = 0.2f;

    public WheelCollider[] PoweredWheels { get; set; } = [];

    /// <summary>The car's rigid body: the nearest one on this object or above it.</summary>
    public Physics.RigidBody? Body => GetInParents<Physics.RigidBody>();

    /// <summary>Current gear: 0 reverse, 1 neutral, 2 first and up. Setting it changes gear at once.</summary>
    public int Gear
    {
        get => _gear;
        set
        {
            _gear = Math.Clamp(value, 0, Math.Max(GearRatios.Length - 1, 0));
            _pendingGear = -1;
            _shiftTimer = 0;
        }
    }

    public int TopGear => GearRatios.Length - 1;
    public bool IsShifting => _shiftTimer > 0;
    public float Rpm => _rpm;
    /// <summary>0 engaged .. 1 open: the driver's pedal, a shift in progress or a launch, whichever opens it most.</summary>
    public float ClutchPosition { get; private set; }
    /// <summary>True while any powered wheel touches the ground.</summary>
    public bool OnGround { get; private set; }
    /// <summary>Torque the engine gave in the last step, in newton-metres.</summary>
    public float EngineTorque { get; private set; }
    public bool IsHPattern => Shifting == ShiftMode.HPattern;

    /// <summary>The low ratio of parking levels: final drive times the factor, power and torque divided by it, shift-up speed × 0.9.</summary>
    public void ScaleForLowRatio(float factor)
    {
        if (!(factor > 0) || !float.IsFinite(factor)) return;
        FinalDriveRatio *= factor;
        MaxPower /= factor;
        MaxTorque /= factor;
        ShiftUpRpm *= 0.9f;
    }

    public void StartEngine()
    {
        EngineOn = true;
        if (_rpm < IdleRpm) _rpm = IdleRpm;
    }

    public void StopEngine() => EngineOn = false;

    protected internal override void OnFirstFrame()
    {
        _rpm = EngineOn ? IdleRpm : 0f;
        try { Starting?.Invoke(this); }
        catch (Exception e) { Log.Error($"Drivetrain start hook on \"{Owner.Name}\" failed: {e}"); }
    }

    /// <summary>Asks for a gear; sequential boxes move one step towards it, others go straight there.</summary>
    public void RequestGear(int gear)
    {
        gear = Math.Clamp(gear, 0, TopGear);
        int current = _pendingGear >= 0 ? _pendingGear : _gear;
        if (gear == current) return;
        if (Shifting == ShiftMode.Sequential) gear = current + Math.Sign(gear - current);
        BeginShift(gear);
    }

    void BeginShift(int gear)
    {
        _pendingGear = gear;
        _shiftTimer = MathF.Max(ShiftTime, 1e-4f);
    }

    float Ratio(int gear) => gear >= 0 && gear < GearRatios.Length ? GearRatios[gear] * FinalDriveRatio : 0f;

    /// <summary>Wheel speed the engine sees through the gearbox: the mean of the powered wheels, in turns per minute.</summary>
    float PoweredWheelRpm()
    {
        if (PoweredWheels.Length == 0) return 0;
        float sum = 0;
        bool ground = false;
        foreach (WheelCollider w in PoweredWheels)
        {
            sum += w.Rpm;
            ground |= w.IsGrounded;
        }
        OnGround = ground;
        return sum / PoweredWheels.Length;
    }

    /// <summary>One step: engine speed, automatic shifting and the torque handed to the powered wheels.</summary>
    internal void Step(float throttle, float clutchPedal, float forwardSpeed, float dt)
    {
        float wheelRpm = PoweredWheelRpm();
        if (_shiftTimer > 0)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 0)
            {
                _shiftTimer = 0;
                if (_pendingGear >= 0) _gear = _pendingGear;
                _pendingGear = -1;
            }
        }

        float ratio = IsShifting ? 0f : Ratio(_gear);
        float coupledRpm = MathF.Abs(wheelRpm * ratio);
        float freeRpm = EngineOn ? IdleRpm + throttle * (MaxRpm - IdleRpm) : 0f;

        // Launch: below the speed the engine wants, the clutch slips so the car pulls away without stalling.
        float launchRpm = IdleRpm + throttle * 0.35f * (MaxRpm - IdleRpm);
        float slip = ratio == 0f ? 1f : Math.Clamp((launchRpm - coupledRpm) / MathF.Max(launchRpm - IdleRpm * 0.5f, 1f), 0f, 1f);
        float clutch = MathF.Max(Math.Clamp(clutchPedal, 0f, 1f), IsShifting ? 1f : 0f);
        float open = MathF.Max(clutch, slip * 0.85f);
        ClutchPosition = clutch;

        float target = ratio == 0f || clutch >= 1f ? freeRpm : coupledRpm * (1f - open) + MathF.Max(launchRpm, coupledRpm) * open;
        if (!EngineOn) target = 0f;
        else target = MathF.Max(target, IdleRpm);
        // The engine's own inertia: it follows the wheels fast when coupled, slower when revving free.
        float rate = ratio == 0f || clutch >= 1f ? 6f : 20f;
        _rpm += (target - _rpm) * MathF.Min(rate * dt, 1f);

        float torque = 0f;
        if (EngineOn)
        {
            torque = throttle * MaxTorque * CurveAt(_rpm);
            float omega = _rpm * (2f * MathF.PI / 60f);
            if (omega > 1f) torque = MathF.Min(torque, MaxPower * 1000f / omega);
            if (RevLimiter && _rpm >= MaxRpm) torque = 0f;
            if (throttle < 0.05f && coupledRpm > IdleRpm) torque -= EngineBraking * Math.Clamp(_rpm / MaxRpm, 0f, 1f);
        }
        EngineTorque = torque;

        float transmitted = torque * ratio * Efficiency * (1f - clutch);
        // Engine braking only slows the way the car rolls; it never drives it backwards.
        if (torque < 0f && forwardSpeed * MathF.Sign(ratio) < 0.5f) transmitted = 0f;
        float share = PoweredWheels.Length > 0 ? transmitted / PoweredWheels.Length : 0f;
        foreach (WheelCollider w in PoweredWheels) w.MotorTorque = share;

        if (Shifting == ShiftMode.Automatic && !IsShifting && _gear >= 2 && OnGround)
        {
            // Shift up on what the road speed gives, so wheelspin does not change gear; and hold the gear
            // through a slide until the engine nears its limit, as a driver holding a power slide would.
            float roadRpm = MathF.Abs(forwardSpeed) / (2f * MathF.PI * MathF.Max(PoweredRadius(), 0.05f)) * 60f * MathF.Abs(ratio);
            bool hold = PoweredSliding() && _rpm < MaxRpm * 0.97f;
            if (!hold && MathF.Min(_rpm, roadRpm * 1.1f) > ShiftUpRpm && _gear < TopGear && throttle > 0.05f) BeginShift(_gear + 1);
            else if (_rpm < ShiftDownRpm && _gear > 2) BeginShift(_gear - 1);
        }
    }

    /// <summary>A powered wheel slides sideways past about 8 degrees.</summary>
    bool PoweredSliding()
    {
        foreach (WheelCollider w in PoweredWheels)
            if (w.TryGetGround(out WheelGroundHit h) && MathF.Abs(h.SidewaysSlip) > 0.15f) return true;
        return false;
    }

    float PoweredRadius()
    {
        float sum = 0;
        foreach (WheelCollider w in PoweredWheels) sum += w.Radius;
        return PoweredWheels.Length > 0 ? sum / PoweredWheels.Length : 0.35f;
    }

    float CurveAt(float rpm)
    {
        float[] c = TorqueCurve;
        if (c.Length == 0) return 1f;
        if (c.Length == 1) return c[0];
        float t = Math.Clamp((rpm - IdleRpm) / MathF.Max(MaxRpm - IdleRpm, 1f), 0f, 1f) * (c.Length - 1);
        int i = Math.Min((int)t, c.Length - 2);
        return c[i] + (c[i + 1] - c[i]) * (t - i);
    }
}
