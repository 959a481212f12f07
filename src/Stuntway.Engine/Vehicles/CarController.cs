using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>
/// Drives a car of the vehicle package: every fixed step it asks <see cref="GetInput"/> for the driver's
/// inputs, steers, brakes, and steps the <see cref="Drivetrain"/>. Subclass it and override
/// <see cref="GetInput"/> to connect a driver; without an override it drives by <see cref="ScriptedInput"/>
/// (AI, autopilot, replays, tests). With an automatic box the brake pedal reverses a car that stands, and
/// the throttle then brakes it.
/// </summary>
public class CarController : Component
{
    VehicleInput _input;
    float _throttle, _brake;
    float _steerAngle;

    /// <summary>Input used when <see cref="GetInput"/> is not overridden.</summary>
    public VehicleInput ScriptedInput;

    public RigidBody? Body { get; set; }
    public Drivetrain? Drivetrain { get; set; }
    public WheelCollider[] Wheels { get; set; } = [];
    public WheelCollider[] SteeredWheels { get; set; } = [];
    public WheelCollider[] HandbrakeWheels { get; set; } = [];

    /// <summary>Degrees of steering lock.</summary>
    public float MaxSteerAngle { get; set; } = 16f;
    /// <summary>Most extra lock, in degrees, for steering into a slide (see <see cref="MaxSteerAngle"/>).</summary>
    public float CounterSteerLock { get; set; } = 30f;
    /// <summary>Degrees per second the steering turns towards where the driver points it.</summary>
    public float SteerSpeed { get; set; } = 160f;
    /// <summary>Newton-metres per wheel at full brake.</summary>
    public float BrakeTorque { get; set; } = 1800f;
    /// <summary>Newton-metres on each handbrake wheel at full handbrake.</summary>
    public float HandbrakeTorque { get; set; } = 4000f;
    /// <summary>Below this forward speed (m/s) the brake pedal selects reverse, and the throttle first gear.</summary>
    public float ReverseSpeed { get; set; } = 1f;

    /// <summary>The driver's inputs of the last step, in range.</summary>
    public VehicleInput Input => _input;
    /// <summary>Throttle that reached the engine in the last step (the brake pedal while reversing).</summary>
    public float Throttle => _throttle;
    /// <summary>Brake that reached the wheels in the last step (the throttle pedal while reversing).</summary>
    public float Brake => _brake;
    public float Steer => _input.Steer;
    public float Handbrake => _input.Handbrake;
    public float SteerAngle => _steerAngle;

    /// <summary>Speed along the car's forward axis, in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => Body == null ? 0f : Vector3.Dot(Body.Velocity, Vector3.Transform(Vector3.UnitZ, Body.Rotation));
    public float Speed => Body == null ? 0f : Body.Velocity.Length();
    public float SpeedKmh => Speed * 3.6f;

    /// <summary>The driver's wishes for this step. The default hands back <see cref="ScriptedInput"/>.</summary>
    public virtual void GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool startEngine, out int targetGear)
    {
        VehicleInput s = ScriptedInput;
        throttle = s.Throttle;
        brake = s.Brake;
        steer = s.Steer;
        handbrake = s.Handbrake;
        clutch = s.Clutch;
        startEngine = s.StartEngine;
        targetGear = Drivetrain != null && s.TargetGear < 0 ? Drivetrain.Gear : s.TargetGear;
    }

    protected internal override void OnCreate()
    {
        Body ??= GetInParents<RigidBody>();
        Drivetrain ??= Get<Drivetrain>();
        if (Wheels.Length == 0) Wheels = Owner.GetAllInChildren<WheelCollider>().ToArray();
    }

    protected internal override void OnFixedStep()
    {
        float dt = Time.FixedStep;
        int gearBefore = Drivetrain?.Gear ?? 1;
        VehicleInput previous = _input;
        GetInput(out float throttle, out float brake, out float steer, out float handbrake, out float clutch, out bool startEngine, out int targetGear);
        _input = new VehicleInput
        {
            Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake, Clutch = clutch,
            StartEngine = startEngine, TargetGear = targetGear,
        }.Clamped();
        VehicleInput i = _input;
        // A driver's change of mind wakes a parked car.
        if (Body != null && Body.Parked && Differs(i, previous)) Body.Unpark();

        float forward = ForwardSpeed;
        float drive = i.Throttle, stop = i.Brake;
        Drivetrain? dt2 = Drivetrain;
        if (dt2 != null)
        {
            if (i.StartEngine && !dt2.EngineOn) dt2.StartEngine();
            if (i.TargetGear != gearBefore) dt2.RequestGear(i.TargetGear);
            if (dt2.Shifting == ShiftMode.Automatic) AutoSelect(dt2, i, forward);
            if (dt2.Gear == 0)
            {
                // Reversing: the brake pedal drives, the throttle brakes.
                drive = i.Brake;
                stop = i.Throttle;
            }
            else if (dt2.Gear == 1 && dt2.Shifting == ShiftMode.Automatic)
            {
                drive = 0f;
            }
        }
        _throttle = drive;
        _brake = stop;

        // Steering eases towards the driver's lock.
        float targetAngle = i.Steer * (MaxSteerAngle + CounterSteerRoom(i.Steer));
        _steerAngle = MathX.StepTowards(_steerAngle, targetAngle, SteerSpeed * dt);
        foreach (WheelCollider w in SteeredWheels) w.SteerAngle = _steerAngle;

        foreach (WheelCollider w in Wheels) w.BrakeTorque = stop * BrakeTorque;
        if (i.Handbrake > 0.01f)
            foreach (WheelCollider w in HandbrakeWheels) w.BrakeTorque = MathF.Max(w.BrakeTorque, i.Handbrake * HandbrakeTorque);

        if (dt2 != null) dt2.Step(drive, i.Clutch, forward, dt);
    }

    /// <summary>Extra lock, in degrees, when the driver steers towards where a sliding car travels: as much as
    /// the car slides, up to <see cref="CounterSteerLock"/>, so a slide can be caught and held.</summary>
    internal float CounterSteerRoom(float steer)
    {
        if (Body == null || CounterSteerLock <= 0 || steer == 0) return 0f;
        Quaternion rot = Body.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot), heading = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 v = Body.Velocity;
        v -= up * Vector3.Dot(v, up);
        if (v.LengthSquared() < 25f || Vector3.Dot(v, heading) <= 0) return 0f;
        float course = MathX.AngleAround(heading, v, up);
        // Counter-steer: towards the travel, against the way the car turns. In an ordinary turn the car
        // travels a little inside its heading too, but then it turns the way it is steered.
        float yaw = Vector3.Dot(Body.AngularVelocity, up);
        bool against = MathF.Sign(yaw) != MathF.Sign(steer);
        return against && MathF.Sign(course) == MathF.Sign(steer) ? MathF.Min(MathF.Abs(course), CounterSteerLock) : 0f;
    }

    static bool Differs(in VehicleInput a, in VehicleInput b) =>
        a.Throttle != b.Throttle || a.Brake != b.Brake || a.Steer != b.Steer || a.Handbrake != b.Handbrake || a.Clutch != b.Clutch;

    void AutoSelect(Drivetrain d, VehicleInput i, float forward)
    {
        if (d.IsShifting) return;
        bool standing = MathF.Abs(forward) < ReverseSpeed;
        if (d.Gear >= 2 && i.Brake > 0.1f && i.Throttle < 0.1f && standing) d.Gear = 0;
        else if (d.Gear == 0 && i.Throttle > 0.1f && i.Brake < 0.1f && standing) d.Gear = 2;
        else if (d.Gear == 1 && i.Throttle > 0.1f) d.Gear = 2;
        else if (d.Gear == 1 && i.Brake > 0.1f && standing) d.Gear = 0;
    }
}
