using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>Where a wheel touches the ground this step.</summary>
public readonly record struct WheelGroundHit(
    Vector3 Point,
    Vector3 Normal,
    Collider Collider,
    Vector3 ForwardDir,
    Vector3 SidewaysDir,
    float ForwardSlip,
    float SidewaysSlip,
    float Force);

/// <summary>
/// A wheel as a ray: the suspension is a spring and damper along the body's down axis from this object's
/// position (the top of the travel), and the tyre pushes the body with forces capped by its grip curves.
/// It belongs to the nearest rigid body above it. Set <see cref="MotorTorque"/>, <see cref="BrakeTorque"/>
/// and <see cref="SteerAngle"/> from a fixed step; the physics step does the rest.
/// </summary>
public sealed class WheelCollider : Component
{
    internal int Slot = -1;
    CopyGuard _self;

    public WheelCollider() => _self = new CopyGuard(this);
    RigidBody? _body;
    float _lastCompression;
    float _angularVelocity; // rad/s about the axle
    float _spinAngle; // degrees, for drawing
    bool _grounded;
    WheelGroundHit _hit;
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    float _drop;
    float _lastBrakeTorque;
    int _groundVersion;
    Vector3 _force, _forceAt, _groundAt;
    RigidBody? _forceBody, _groundBody;

    public float Radius { get; set; } = 0.35f;
    /// <summary>How far the wheel can drop below its mount, in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;
    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damping in newtons per metre per second while the suspension compresses (bump).</summary>
    public float Damper { get; set; } = 3500f;
    /// <summary>Damping in newtons per metre per second while the suspension extends. Stronger than the bump
    /// damping, so a hard landing or the foot of a ramp is taken up without throwing the car back into the air.</summary>
    public float ReboundDamper { get; set; } = 7000f;
    /// <summary>Metres at the top of the travel where the rubber bump stop works; at the top the wheel stops
    /// dead against the body instead of the body striking the ground.</summary>
    public float BumpStopTravel { get; set; } = 0.06f;
    /// <summary>The bump stop's stiffness at the top of its travel, as a multiple of <see cref="Spring"/>; it
    /// rises from nothing where the stop begins, and is damped, so it never springs the car back up.</summary>
    public float BumpStopStiffness { get; set; } = 3f;
    /// <summary>Share of its sideways grip a driven tyre keeps however hard it spins.</summary>
    public float SpinSideGrip { get; set; } = 0.4f;
    /// <summary>Share of the wheel's speed a curb as high as the wheel's radius costs when the tyre strikes it.</summary>
    public float StepLoss { get; set; } = 0.25f;
    /// <summary>Kilograms; sets how fast a wheel in the air spins up and down.</summary>
    public float Mass { get; set; } = 20f;

    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the body's up axis; positive turns towards the right.</summary>
    public float SteerAngle { get; set; }

    public GripCurve ForwardGrip { get; set; } = GripCurve.DefaultForward;
    public GripCurve SidewaysGrip { get; set; } = GripCurve.DefaultSideways;

    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask { get; set; } = Layers.DefaultRayMask;

    /// <summary>A drawn wheel below this object: it is placed at the wheel's pose after every step.</summary>
    public Transform? Visual { get; set; }

    /// <summary>Turns per minute about the axle; positive rolls forward.</summary>
    public float Rpm => _angularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => _grounded;

    /// <summary>0 with the wheel hanging, 1 at the top of its travel.</summary>
    public float Compression => SuspensionDistance > 0 ? Math.Clamp(_lastCompression / SuspensionDistance, 0f, 1f) : 0f;

    /// <summary>The rigid body this wheel carries: the nearest one on its object or above it.</summary>
    public RigidBody? AttachedBody => _body ?? GetInParents<RigidBody>();

    public bool TryGetGround(out WheelGroundHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>The wheel centre and its rotation (steer and roll) in the world, as of the last step.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        position = _worldPosition;
        rotation = _worldRotation;
    }

    protected internal override void OnEnabled()
    {
        if (!_self.Owns(this))
        {
            // A clone starts with the original's registration and body; it makes its own.
            _self = new CopyGuard(this);
            Slot = -1;
            _body = null;
            _forceBody = _groundBody = null;
        }
        else if (_body != null)
        {
            _body.WheelCount--;
        }
        WheelStep.Add(this);
        _body = null;
        UpdatePose();
    }

    protected internal override void OnDisabled()
    {
        WheelStep.Remove(this);
        if (_body != null) _body.WheelCount--;
        _body = null;
        _grounded = false;
    }

    RigidBody? Body()
    {
        if (_body != null && _body.Body != null && _body.IsActiveAndEnabled) return _body;
        if (_body != null) _body.WheelCount--;
        _body = GetInParents<RigidBody>();
        if (_body != null && _body.Body == null) _body = null;
        if (_body != null) _body.WheelCount++;
        return _body;
    }

    /// <summary>Counts the grounded wheels braking each body before the wheels work out their forces.</summary>
    internal void CountBraking(bool reset)
    {
        RigidBody? rb = _body;
        if (rb == null) return;
        if (reset)
        {
            rb.BrakingWheels = 0;
            rb.WheelsDriving = false;
            rb.OnMovingGround = false;
            return;
        }
        if (BrakeTorque > 0 && _grounded) rb.BrakingWheels++;
        if (MotorTorque != 0f || BrakeTorque < _lastBrakeTorque) rb.WheelsDriving = true;
        _lastBrakeTorque = BrakeTorque;
    }

    /// <summary>Ray, suspension and tyre forces for one step, before the solver runs.</summary>
    internal void StepSuspension(float dt)
    {
        RigidBody? rb = Body();
        float inertia = MathF.Max(0.5f * Mass * Radius * Radius, 0.05f);
        if (rb == null || rb.IsKinematic)
        {
            _grounded = false;
            SpinFree(dt, inertia);
            return;
        }

        if (rb.Parked)
        {
            // A car standing still is parked (see the physics step); its wheels stand as they were until
            // something moves it: a knock, drive on a wheel, or a brake let off.
            if (!rb.WheelsDriving && !GroundChanged()) return;
            rb.Unpark();
        }

        Quaternion bodyRot = rb.CurrentRotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRot);
        Vector3 mount = MountPoint(rb, bodyRot);
        float reach = SuspensionDistance + Radius;
        PhysicsSystem physics = PhysicsSystem.Current!;
        if (!physics.RayCast(mount, -up, reach, GroundMask, false, rb.Body, out RayHit ray, outward: false))
        {
            _grounded = false;
            _lastCompression = 0;
            _drop = SuspensionDistance;
            SpinFree(dt, inertia);
            return;
        }

        float compression = reach - ray.Distance;
        float previousCompression = _lastCompression;
        Vector3 previousNormal = _hit.Normal;
        bool wasGrounded = _grounded;
        _lastCompression = compression;
        _drop = MathF.Max(ray.Distance - Radius, 0f);
        Vector3 centre = mount - up * _drop;
        Vector3 n = ray.Normal;

        Vector3 velocity = rb.VelocityAt(ray.Point);
        RigidBody? groundBody = ray.Collider.AttachedBody;
        // A car may only be parked on ground that stands still.
        if (groundBody != null || ray.Collider.Sweeping) rb.OnMovingGround = true;
        _groundVersion = ray.Collider.Transform.Version;
        Vector3 groundVelocity = groundBody != null ? groundBody.VelocityAt(ray.Point) : Vector3.Zero;
        velocity -= groundVelocity;

        // Compression speed from how fast the body closes on the ground, not from the change of the ray's
        // length: a curb or the foot of a ramp under the ray is a new height at once, not a blow to the damper.
        float cosN = MathF.Max(Vector3.Dot(up, n), 0.25f);
        // Taken at the wheel centre, where the suspension pushes, not at the tyre's foot, which a pitching
        // body swings to and fro.
        float closing = -Vector3.Dot(rb.VelocityAt(centre) - groundVelocity, n);
        float compressionSpeed = closing / cosN;
        // The body's effective mass here is dearer to work out; it is at most half its mass, which tells
        // when neither the damper limit nor the stop below can come into play.
        float meffMax = 0.5f * rb.Mass;
        float meff = -1f;
        float load = Spring * compression;
        float damping = compressionSpeed >= 0 ? Damper * compressionSpeed : ReboundDamper * compressionSpeed;
        float stopStart = SuspensionDistance - MathF.Max(BumpStopTravel, 1e-3f);
        if (compression > stopStart)
        {
            // Progressive rubber: stiffer the further it is squeezed, and damped while it is.
            float x = (compression - stopStart) / MathF.Max(BumpStopTravel, 1e-3f);
            x = MathF.Min(x, 1f);
            load += Spring * BumpStopStiffness * x * x * MathF.Max(BumpStopTravel, 1e-3f);
            if (compressionSpeed > 0) damping += Damper * 2f * x * compressionSpeed;
        }
        // A damper can slow the closing down to nothing within a step, never turn it round.
        if (MathF.Abs(damping) * dt > meffMax * MathF.Abs(compressionSpeed) * 0.25f)
        {
            meff = EffectiveMass(rb, centre, n);
            float dampLimit = meff * MathF.Abs(compressionSpeed) / dt;
            damping = Math.Clamp(damping, -dampLimit, dampLimit);
        }
        load += damping;
        load = MathF.Max(load, 0f);

        // The top of the travel: the wheel stops against the body as a contact would, taking up whatever
        // closing speed is left (no bounce), so the body never reaches the ground.
        Vector3 g = PhysicsSettings.Gravity * dt;
        float gap = (SuspensionDistance - compression) * cosN;
        float allowed = gap > 0 ? gap / dt : -MathF.Min(-gap * 0.1f / dt, 0.3f);
        float stop = 0f;
        if (closing - load * dt * cosN / meffMax - Vector3.Dot(g, n) > allowed)
        {
            if (meff < 0f) meff = EffectiveMass(rb, centre, n);
            float closingAfter = closing - load * dt * cosN / meff - Vector3.Dot(g, n);
            if (closingAfter > allowed) stop = (closingAfter - allowed) * meff / dt;
        }
        float normalLoad = load * cosN + stop;

        // Tyre axes on the ground plane.
        Quaternion steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRot), steer);
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = heading;
        fwd = Vector3.Normalize(fwd);
        Vector3 side = Vector3.Cross(n, fwd);

        float vf = Vector3.Dot(velocity, fwd);
        float vs = Vector3.Dot(velocity, side);
        // What gravity will add over the step along the ground: brakes and grip hold against it too, so a
        // car with its brakes on stands still on a slope instead of creeping.
        float gf = Vector3.Dot(g, fwd), gs = Vector3.Dot(g, side);

        float share = rb.Mass / Math.Max(rb.WheelCount, 1);
        // Braked wheels hold the whole car, not just their share of it, when the others roll free.
        float brakeShare = BrakeTorque > 0 ? rb.Mass / Math.Max(rb.BrakingWheels, 1) : share;
        float radius = MathF.Max(Radius, 0.05f);

        // Forward: drive, and brakes that stop the wheel without pushing it back.
        float drive = MotorTorque / radius;
        float brakeMax = MathF.Abs(BrakeTorque) / radius;
        float stopWheel = -((vf + gf) * brakeShare / dt) - drive;
        float brake = Math.Clamp(stopWheel, -brakeMax, brakeMax);
        float roll = -MathF.Sign(vf) * MathF.Min(MathF.Abs(vf) * share / dt, normalLoad * 0.012f);
        float fx = drive + brake + roll;

        // A step up under the tyre (a curb) that the body's closing does not account for: the tyre strikes
        // its edge, which costs a share of the wheel's speed. A ramp's foot turns the ground; it is no step.
        float rise = compression - previousCompression - compressionSpeed * dt;
        if (wasGrounded && rise > 0.02f && Vector3.Dot(n, previousNormal) > 0.995f)
            fx -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf) * StepLoss * MathF.Min(rise / radius, 1f) * share / dt, normalLoad * 3f);

        // Sideways: the tyre's grip grows with the slip up to its peak and falls off past it, so the car
        // leans on its tyres before it slides. Slow down, grip holds what it can, as a parked tyre does.
        float sideSlip = vs / MathF.Max(MathF.Abs(vf), 2f);
        float peakY = normalLoad * SidewaysGrip.PeakGrip * MathF.Max(SidewaysGrip.Stiffness, 0f);
        float holdSlow = Math.Clamp(1f - MathF.Abs(vf) / 4f, 0f, 1f);
        float gripY = MathF.Max(normalLoad * SidewaysGrip.GripAt(sideSlip), peakY * holdSlow);
        float fy = Math.Clamp(-(vs * 0.5f + gs) * share / dt, -gripY, gripY);

        float gripX = normalLoad * ForwardGrip.AvailableAt(_hit.ForwardSlip);
        // A tyre with no grip left in a direction passes no force that way.
        if (gripX <= 1e-3f) fx = 0f;
        if (peakY <= 1e-3f) fy = 0f;
        // Below its peak the tyre has its peak to give; sliding past it, it is at its limit already.
        float capY = MathF.Abs(sideSlip) > SidewaysGrip.PeakSlip ? MathF.Max(gripY, 1e-3f) : peakY;
        float ux = gripX > 1e-3f ? fx / gripX : 0f, uy = peakY > 1e-3f ? fy / capY : 0f;
        float used = MathF.Sqrt(ux * ux + uy * uy);
        float forwardSlip = 0f;
        bool locked = false;
        if (used > 1f)
        {
            // More asked of the tyre than it holds: the wheel spins or locks.
            float over = MathF.Min(used - 1f, 1f);
            if (MathF.Abs(drive) >= brakeMax && MathF.Abs(ux) > 0.3f)
            {
                // A driven wheel spinning up: the drive takes the grip first and the sideways grip is what is
                // left of it, never less than a share, so throttle lets the tail out and lifting brings it back.
                float ax = MathF.Min(MathF.Abs(ux), 1f);
                float sideLeft = MathF.Max(MathF.Sqrt(MathF.Max(1f - ax * ax, 0f)), SpinSideGrip);
                fx = MathF.Sign(fx) * ax * gripX;
                if (MathF.Abs(uy) > sideLeft) fy = MathF.Sign(fy) * sideLeft * capY;
                forwardSlip = MathF.Sign(drive) * over;
            }
            else
            {
                fx /= used;
                fy /= used;
                forwardSlip = (MathF.Abs(drive) >= brakeMax ? MathF.Sign(drive) : -MathF.Sign(vf)) * over;
                locked = MathF.Abs(brake) >= brakeMax * 0.999f && brakeMax > MathF.Abs(drive);
            }
        }

        _force = up * load + n * stop + fwd * fx + side * fy;
        _forceAt = centre;
        _groundAt = ray.Point;
        _forceBody = rb;
        _groundBody = groundBody != null && !groundBody.IsKinematic ? groundBody : null;

        // The wheel rolls with the ground, plus any spin; a locked wheel stands still.
        float rolling = vf / radius;
        _angularVelocity = locked ? 0f : rolling + forwardSlip * MathF.Max(MathF.Abs(vf), 3f) / radius;
        _grounded = true;
        _hit = new WheelGroundHit(ray.Point, n, ray.Collider, fwd, side, forwardSlip, sideSlip, normalLoad);
    }

    /// <summary>The mass the body offers a wheel pushing along a direction: half of what it offers a push at
    /// the point's place on the body's middle line. Wheels come in pairs that bottom out together (an axle
    /// at the foot of a ramp, all four on a landing); taken alone, each would count on the roll the other
    /// cancels and together they would throw the body back. A lone wheel gets a little less than it could.</summary>
    static float EffectiveMass(RigidBody rb, Vector3 point, Vector3 dir)
    {
        Jitter2.Dynamics.RigidBody b = rb.Body!;
        Quaternion rot = b.Orientation.ToQ();
        Quaternion inv = Quaternion.Inverse(rot);
        Vector3 lever = Vector3.Transform(point - b.Position.ToV(), inv);
        lever.X = 0f;
        Vector3 arm = Vector3.Cross(lever, Vector3.Transform(dir, inv));
        Vector3 w = Jitter2.LinearMath.JVector.Transform(arm.ToJ(), b.InverseInertia).ToV();
        float inverse = 1f / MathF.Max(b.Mass, 1e-3f) + Vector3.Dot(arm, w);
        return 0.5f / MathF.Max(inverse, 1e-6f);
    }

    /// <summary>The ground a parked wheel stands on was moved, switched off or taken away.</summary>
    bool GroundChanged()
    {
        if (!_grounded) return false;
        Collider g = _hit.Collider;
        return g == null || !g.InWorld || g.AttachedBody != null || g.Transform.Version != _groundVersion;
    }

    /// <summary>Hands the force worked out in <see cref="StepSuspension"/> to the bodies; done after every wheel has
    /// read the velocities, so no wheel sees another's push of the same step.</summary>
    internal void ApplyForces()
    {
        if (_forceBody == null) return;
        _forceBody.AddForceAt(_force, _forceAt);
        _groundBody?.AddForceAt(-_force, _groundAt);
        _forceBody = null;
        _groundBody = null;
    }

    void SpinFree(float dt, float inertia)
    {
        float w = _angularVelocity + MotorTorque / inertia * dt;
        float brake = MathF.Abs(BrakeTorque) / inertia * dt + 0.2f * dt;
        w = MathF.Abs(w) <= brake ? 0f : w - MathF.Sign(w) * brake;
        _angularVelocity = w;
        _hit = default;
    }

    Vector3 MountPoint(RigidBody rb, Quaternion bodyRot)
    {
        Transform bt = rb.Transform, wt = Transform;
        Vector3 local = Vector3.Transform(wt.Position - bt.Position, Quaternion.Inverse(bt.Rotation));
        return rb.CurrentPosition + Vector3.Transform(local, bodyRot);
    }

    /// <summary>Works out the drawn pose after the step.</summary>
    internal void UpdatePose()
    {
        _spinAngle = (_spinAngle + _angularVelocity * Time.FixedStep * (180f / MathF.PI)) % 360f;
        Quaternion local = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle * (MathF.PI / 180f));
        Quaternion parent = Transform.Rotation;
        _worldRotation = Quaternion.Normalize(parent * local);
        _worldPosition = Transform.Position - Vector3.Transform(Vector3.UnitY, parent) * (_grounded ? _drop : SuspensionDistance);
        if (Visual != null && Visual.Parent == Transform)
        {
            Visual.LocalPosition = new Vector3(0, -(_grounded ? _drop : SuspensionDistance), 0);
            Visual.LocalRotation = local;
        }
        else if (Visual != null)
        {
            Visual.SetPose(_worldPosition, _worldRotation);
        }
    }
}
