using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>
/// The handling aids of a car: anti-roll bars between wheel pairs, downforce, a centre-of-mass marker, a
/// steadying hand and the driver's pitch and roll while airborne, and recovery: it tells when the car lies
/// on its side or roof and has stopped (the game then respawns it) and can <see cref="Flip"/> it back.
/// </summary>
public sealed class CarDynamics : Component
{
    RigidBody? _body;
    CarController? _controller;
    bool _airborne;
    float _overturnedFor;
    float _flipTime = -1f;
    Vector3 _flipFrom;
    Quaternion _flipFromRot, _flipToRot;

    /// <summary>Wheels joined by anti-roll bars, in pairs: left then right of each axle.</summary>
    public WheelCollider[] AxleWheels { get; set; } = [];
    /// <summary>Newtons per metre of travel difference across an axle.</summary>
    public float AntiRollStiffness { get; set; } = 6000f;
    /// <summary>Newtons per (m/s)² pressing the car down.</summary>
    public float Downforce { get; set; } = 0.6f;
    /// <summary>How fast the car's spin dies away while it flies (per second).</summary>
    public float AirSpinDamping { get; set; } = 0.8f;
    /// <summary>Torque per radian of tilt, as angular acceleration, that turns a flying car towards upright.
    /// Only in the air: a car lying on the ground stays as it lies.</summary>
    public float AirLeveling { get; set; } = 2f;
    /// <summary>Angular acceleration (rad/s²) that full <see cref="AirPitch"/> or <see cref="AirRoll"/> gives in the air.</summary>
    public float AirControl { get; set; } = 3f;
    /// <summary>When set (the default), the air pitch follows the driver's throttle less brake and the air roll
    /// the steering; clear it to write <see cref="AirPitch"/> and <see cref="AirRoll"/> from game code.</summary>
    public bool AirControlFromDriver { get; set; } = true;
    /// <summary>−1..1: positive lifts the nose while airborne.</summary>
    public float AirPitch { get; set; }
    /// <summary>−1..1: positive rolls the car to its right while airborne.</summary>
    public float AirRoll { get; set; }
    /// <summary>Degrees between heading and course past which a slide the driver does not ask for is caught
    /// (see <see cref="SlideStability"/>): a car steered into a bend at the limit runs wide a little, it does not spin.</summary>
    public float SlideLimit { get; set; } = 12f;
    /// <summary>Degrees a car may slide while the driver counter-steers or pulls the handbrake: a drift.</summary>
    public float DriftLimit { get; set; } = 30f;
    /// <summary>How firmly a slide past its limit is caught: angular acceleration per radian beyond it.
    /// 0 lets the car spin.</summary>
    public float SlideStability { get; set; } = 8f;
    /// <summary>When set, its local position becomes the body's centre of mass.</summary>
    public Transform? CenterOfMass { get; set; }

    /// <summary>Seconds a car on its side or roof must lie still before <see cref="NeedsRecovery"/>.</summary>
    public float RecoveryDelay { get; set; } = 1.5f;
    /// <summary>Metres a <see cref="Flip"/> lifts the car before it drops back onto its wheels.</summary>
    public float FlipHeight { get; set; } = 1.6f;
    /// <summary>Seconds a <see cref="Flip"/> takes to lift and turn the car.</summary>
    public float FlipDuration { get; set; } = 0.8f;

    /// <summary>No wheel and no part of the body touches anything (as of the last step).</summary>
    public bool Airborne => _airborne;
    /// <summary>Tilted more than 60 degrees from upright: on its side or on its roof.</summary>
    public bool Overturned => _body != null && Vector3.Transform(Vector3.UnitY, _body.Rotation).Y < 0.5f;
    /// <summary>Seconds the car has lain overturned and still; 0 once it moves or stands on its wheels.</summary>
    public float OverturnedSeconds => _overturnedFor;
    /// <summary>The car lies on its side or roof and has stopped: it will not come back by itself.</summary>
    public bool NeedsRecovery => _overturnedFor >= RecoveryDelay;
    /// <summary>A <see cref="Flip"/> is lifting and turning the car.</summary>
    public bool IsFlipping => _flipTime >= 0f;

    /// <summary>Lifts the car and turns it upright, keeping its heading, over <see cref="FlipDuration"/>; it
    /// then drops onto its wheels. Does nothing while a flip is under way.</summary>
    public void Flip()
    {
        RigidBody? rb = _body ?? GetInParents<RigidBody>();
        if (rb == null || rb.IsKinematic || IsFlipping) return;
        _body = rb;
        _flipTime = 0f;
        _flipFrom = rb.Position;
        _flipFromRot = rb.Rotation;
        _flipToRot = Upright(rb.Rotation);
        _overturnedFor = 0f;
        rb.WakeUp();
    }

    protected internal override void OnFirstFrame()
    {
        _body = GetInParents<RigidBody>();
        _controller = GetInParents<CarController>();
        if (_body != null && CenterOfMass != null) _body.CenterOfMass = CenterOfMass.LocalPosition;
    }

    protected internal override void OnFixedStep()
    {
        RigidBody? rb = _body;
        if (rb == null || rb.IsKinematic) return;
        float dt = Time.FixedStep;
        if (IsFlipping)
        {
            StepFlip(rb, dt);
            return;
        }
        if (rb.Parked) return;
        Quaternion rot = rb.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);

        bool anyGrounded = false;
        for (int i = 0; i + 1 < AxleWheels.Length; i += 2)
        {
            WheelCollider l = AxleWheels[i], r = AxleWheels[i + 1];
            anyGrounded |= l.IsGrounded || r.IsGrounded;
            if (!l.IsGrounded && !r.IsGrounded) continue;
            float travel = l.Compression * l.SuspensionDistance - r.Compression * r.SuspensionDistance;
            float force = travel * AntiRollStiffness;
            if (l.IsGrounded) rb.AddForceAt(up * force, l.Transform.Position);
            if (r.IsGrounded) rb.AddForceAt(-up * force, r.Transform.Position);
        }

        Vector3 v = rb.Velocity;
        if (Downforce > 0 && anyGrounded) rb.AddForce(-up * (Downforce * v.LengthSquared()));
        if (anyGrounded && SlideStability > 0) CatchSlide(rb, rot, up, v);

        bool touching = rb.Body != null && rb.Body.Contacts.Count > 0;
        _airborne = !anyGrounded && !touching && AxleWheels.Length > 0;
        if (_airborne) StepAir(rb, rot, up, dt);

        bool still = v.LengthSquared() < 1f && rb.AngularVelocity.LengthSquared() < 1f;
        _overturnedFor = up.Y < 0.5f && still && !_airborne ? _overturnedFor + dt : 0f;
    }

    /// <summary>Past <see cref="SlideLimit"/> (or <see cref="DriftLimit"/> in a drift) the heading is drawn back
    /// towards where the car travels and a spin that widens the slide is damped: a slide can be held and
    /// steered, not spun out of.</summary>
    void CatchSlide(RigidBody rb, Quaternion rot, Vector3 up, Vector3 v)
    {
        Vector3 flat = v - up * Vector3.Dot(v, up);
        float speed = flat.Length();
        if (speed < 4f) return;
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 course = flat / speed;
        if (Vector3.Dot(heading, course) < 0f) return; // rolling backwards
        float slide = MathX.AngleAround(course, heading, up); // degrees the nose points off the course
        bool drifting = false;
        if (_controller != null)
        {
            // Front wheels turned towards the course (against the slide), or the handbrake on: a drift.
            float steer = _controller.SteerAngle;
            drifting = _controller.Handbrake > 0.1f || (MathF.Abs(steer) > 0.5f && MathF.Sign(steer) == -MathF.Sign(slide));
        }
        float excess = MathF.Abs(slide) - (drifting ? DriftLimit : SlideLimit);
        if (excess <= 0f) return;
        float yawRate = Vector3.Dot(rb.AngularVelocity, up);
        float side = MathF.Sign(slide);
        float fade = MathF.Min((speed - 4f) / 4f, 1f);
        // The slide is a turn about up from course to heading: turn back against it, and damp a spin that widens it.
        float accel = SlideStability * fade * (excess * (MathF.PI / 180f));
        float growing = MathF.Max(yawRate * side, 0f);
        rb.AddTorque(-up * (side * (accel + growing * SlideStability * 0.5f * fade)), ForceKind.Acceleration);
    }

    void StepAir(RigidBody rb, Quaternion rot, Vector3 up, float dt)
    {
        Vector3 w = rb.AngularVelocity;
        rb.AngularVelocity = w * MathF.Max(0f, 1f - AirSpinDamping * dt);
        // Lean towards level about the car's own forward and side axes, never about its heading; upside
        // down, roll back over.
        Vector3 tiltAxis = Vector3.Cross(up, Vector3.UnitY);
        float s = tiltAxis.Length();
        float angle = MathF.Acos(Math.Clamp(up.Y, -1f, 1f));
        if (s < 1e-4f && up.Y < 0f)
        {
            tiltAxis = Vector3.Transform(Vector3.UnitZ, rot);
            s = 1f;
        }
        if (s > 1e-4f && AirLeveling > 0) rb.AddTorque(tiltAxis / s * (angle * AirLeveling), ForceKind.Acceleration);

        if (AirControlFromDriver && _controller != null)
        {
            VehicleInput i = _controller.Input;
            AirPitch = i.Throttle - i.Brake;
            AirRoll = i.Steer;
        }
        float pitch = float.IsFinite(AirPitch) ? Math.Clamp(AirPitch, -1f, 1f) : 0f;
        float roll = float.IsFinite(AirRoll) ? Math.Clamp(AirRoll, -1f, 1f) : 0f;
        if (AirControl > 0 && (pitch != 0 || roll != 0))
        {
            // Turning about +X lowers the nose and about +Z lifts the right side, so both turn the other way.
            Vector3 right = Vector3.Transform(Vector3.UnitX, rot), forward = Vector3.Transform(Vector3.UnitZ, rot);
            rb.AddTorque(-(right * pitch + forward * roll) * AirControl, ForceKind.Acceleration);
        }
    }

    /// <summary>Carries the body along the flip: up, turning upright, then lets it drop.</summary>
    void StepFlip(RigidBody rb, float dt)
    {
        _flipTime += dt;
        float duration = MathF.Max(FlipDuration, dt);
        float t = MathF.Min(_flipTime / duration, 1f);
        float lift = Ease(MathF.Min(t * 1.6f, 1f));
        float turn = Ease(t);
        Vector3 target = _flipFrom + Vector3.UnitY * (FlipHeight * lift);
        Quaternion targetRot = Quaternion.Slerp(_flipFromRot, _flipToRot, turn);
        if (t >= 1f)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            _flipTime = -1f;
            return;
        }
        rb.Velocity = (target - rb.Position) / dt - PhysicsSettings.Gravity * dt;
        rb.AngularVelocity = AngularVelocityTowards(rb.Rotation, targetRot, dt);
    }

    static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>Upright, facing where the car faced (or where its roof pointed, standing on its nose).</summary>
    static Quaternion Upright(Quaternion rot)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rot);
        f.Y = 0;
        if (f.LengthSquared() < 0.04f)
        {
            f = Vector3.Transform(Vector3.UnitY, rot);
            f.Y = 0;
        }
        if (f.LengthSquared() < 1e-6f) f = Vector3.UnitZ;
        f = Vector3.Normalize(f);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }
}

/// <summary>Air resistance on a car: a force against its motion growing with the square of its speed.</summary>
public sealed class AerodynamicResistance : Component
{
    RigidBody? _body;

    /// <summary>Drag coefficient times frontal area, in square metres.</summary>
    public float DragArea { get; set; } = 0.7f;
    /// <summary>Kilograms per cubic metre.</summary>
    public float AirDensity { get; set; } = 1.2f;

    /// <summary>Size of the drag of the last step, in newtons. It is worked out again every step, so a value
    /// written to it (a respawn sets it) lasts only until the next step.</summary>
    public float dragForce;

    /// <summary>The drag of the last step in world axes.</summary>
    public Vector3 DragVector { get; private set; }

    protected internal override void OnFirstFrame() => _body = GetInParents<RigidBody>();

    protected internal override void OnFixedStep()
    {
        if (_body == null || _body.IsKinematic) return;
        if (_body.Parked)
        {
            DragVector = Vector3.Zero;
            dragForce = 0f;
            return;
        }
        Vector3 v = _body.Velocity;
        Vector3 drag = -0.5f * AirDensity * DragArea * v.Length() * v;
        DragVector = drag;
        dragForce = drag.Length();
        _body.AddForce(drag);
    }
}
