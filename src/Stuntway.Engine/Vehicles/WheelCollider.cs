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
    /// <summary>Damping in newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;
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
        float compressionSpeed = (compression - _lastCompression) / dt;
        _lastCompression = compression;
        float load = Spring * compression + Damper * compressionSpeed;
        if (compression > SuspensionDistance) load += (compression - SuspensionDistance) * Spring * 8f; // bump stop
        load = MathF.Max(load, 0f);
        _drop = MathF.Max(ray.Distance - Radius, 0f);
        Vector3 centre = mount - up * _drop;

        // Tyre axes on the ground plane.
        Vector3 n = ray.Normal;
        Quaternion steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRot), steer);
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = heading;
        fwd = Vector3.Normalize(fwd);
        Vector3 side = Vector3.Cross(n, fwd);

        Vector3 velocity = rb.VelocityAt(ray.Point);
        RigidBody? groundBody = ray.Collider.AttachedBody;
        // A car may only be parked on ground that stands still.
        if (groundBody != null || ray.Collider.Sweeping) rb.OnMovingGround = true;
        _groundVersion = ray.Collider.Transform.Version;
        if (groundBody != null) velocity -= groundBody.VelocityAt(ray.Point);
        float vf = Vector3.Dot(velocity, fwd);
        float vs = Vector3.Dot(velocity, side);
        // What gravity will add over the step along the ground: brakes and grip hold against it too, so a
        // car with its brakes on stands still on a slope instead of creeping.
        Vector3 g = PhysicsSettings.Gravity * dt;
        float gf = Vector3.Dot(g, fwd), gs = Vector3.Dot(g, side);

        float share = rb.Mass / Math.Max(rb.WheelCount, 1);
        // Braked wheels hold the whole car, not just their share of it, when the others roll free.
        float brakeShare = BrakeTorque > 0 ? rb.Mass / Math.Max(rb.BrakingWheels, 1) : share;
        float radius = MathF.Max(Radius, 0.05f);

        // Forward: drive, and brakes that stop the wheel without pushing it back.
        float drive = MotorTorque / radius;
        float brakeMax = MathF.Abs(BrakeTorque) / radius;
        float stop = -((vf + gf) * brakeShare / dt) - drive;
        float brake = Math.Clamp(stop, -brakeMax, brakeMax);
        float roll = -MathF.Sign(vf) * MathF.Min(MathF.Abs(vf) * share / dt, load * 0.012f);
        float fx = drive + brake + roll;

        // Sideways: cancel part of the sliding each step, as far as the grip goes.
        float sideSlip = vs / MathF.Max(MathF.Abs(vf), 2f);
        float fy = -(vs * 0.5f + gs) * share / dt;

        float forwardSlipDemand = _hit.ForwardSlip;
        float gripX = load * ForwardGrip.GripAt(forwardSlipDemand);
        float gripY = load * SidewaysGrip.GripAt(MathF.Max(MathF.Abs(sideSlip), MathF.Abs(_hit.SidewaysSlip) * 0.5f));
        // A tyre with no grip left in a direction passes no force that way.
        if (gripX <= 1e-3f) fx = 0f;
        if (gripY <= 1e-3f) fy = 0f;
        float ux = gripX > 1e-3f ? fx / gripX : 0f, uy = gripY > 1e-3f ? fy / gripY : 0f;
        float used = MathF.Sqrt(ux * ux + uy * uy);
        float forwardSlip = 0f;
        bool locked = false;
        if (used > 1f)
        {
            fx /= used;
            fy /= used;
            // More asked of the tyre than it holds: the wheel spins or locks.
            float over = MathF.Min(used - 1f, 1f);
            if (MathF.Abs(drive) >= brakeMax) forwardSlip = MathF.Sign(drive) * over;
            else
            {
                forwardSlip = -MathF.Sign(vf) * over;
                locked = MathF.Abs(brake) >= brakeMax * 0.999f && brakeMax > MathF.Abs(drive);
            }
        }

        _force = up * load + fwd * fx + side * fy;
        _forceAt = centre;
        _groundAt = ray.Point;
        _forceBody = rb;
        _groundBody = groundBody != null && !groundBody.IsKinematic ? groundBody : null;

        // The wheel rolls with the ground, plus any spin; a locked wheel stands still.
        float rolling = vf / radius;
        _angularVelocity = locked ? 0f : rolling + forwardSlip * MathF.Max(MathF.Abs(vf), 3f) / radius;
        _grounded = true;
        _hit = new WheelGroundHit(ray.Point, n, ray.Collider, fwd, side, forwardSlip, sideSlip, load);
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
