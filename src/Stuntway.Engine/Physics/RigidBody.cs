using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceKind)"/> reads its vector.</summary>
public enum ForceKind
{
    /// <summary>Newtons, acting over the step.</summary>
    Force,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object move under physics, with the colliders on it and below it as one body. Add it at run
/// time to make a still prop fall; it joins the world at once. A kinematic body follows its transform and
/// carries what stands on it.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    bool _kinematic;
    bool _gravity = true;
    Vector3? _centerOfMass;
    Vector3 _pendingVelocity, _pendingAngular;

    public RigidBody() => _self = new CopyGuard(this);

    internal JBody? Body;
    internal Vector3 ComOffset;
    internal List<Collider> Colliders = new();
    CopyGuard _self;
    internal int Slot = -1;
    internal int WrittenVersion;
    internal Vector3 PrevPosition, CurrentPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    internal bool KinematicMoved;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation = Quaternion.Identity;
    internal int WheelCount;
    internal int BrakingWheels;
    internal bool WheelsDriving; // some wheel has drive, or let its brake off, this step
    internal bool OnMovingGround; // some wheel stands on a body or a moving collider this step
    internal float WheelRestTime;
    /// <summary>A car standing still on its wheels, held where it is without gravity so the solver lets it sleep;
    /// wheels and handling aids leave it alone until something moves it.</summary>
    internal bool Parked;

    internal void Park()
    {
        if (Body == null || Parked) return;
        Parked = true;
        WheelRestTime = 0f;
        Body.AffectedByGravity = false;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    internal void Unpark()
    {
        if (!Parked) return;
        Parked = false;
        WheelRestTime = 0f;
        if (Body == null) return;
        Body.AffectedByGravity = _gravity;
        Body.SetActivationState(true);
    }
    internal int Depth;

    /// <summary>Kilograms; inertia follows the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            if (Body != null) PhysicsSystem.Current?.UpdateMass(this);
        }
    }

    /// <summary>Linear air drag: the velocity loses drag × dt of itself each step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Draw at a pose between the last two steps, so a camera following it does not judder.</summary>
    public bool Interpolate { get; set; }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            Unpark();
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (!value) PhysicsSystem.Current?.UpdateMass(this);
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Sweeps fast bodies between steps so they cannot pass through thin walls (costs a little per step).</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (Body != null) Body.EnableCcd = value;
        }
    }

    bool _ccd;

    public bool AffectedByGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (Body != null && !Parked) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's own frame; by default the centre of its shapes.</summary>
    public Vector3 CenterOfMass
    {
        get => Body != null ? ComOffset : _centerOfMass ?? Vector3.Zero;
        set
        {
            _centerOfMass = value;
            if (Body != null) PhysicsSystem.Current?.RebuildBody(this);
        }
    }

    public bool HasExplicitCenterOfMass => _centerOfMass.HasValue;
    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Body != null) PhysicsSystem.Current?.RebuildBody(this);
    }

    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.PointToWorld(CenterOfMass);

    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!value.IsFinite()) return;
            if (Body == null)
            {
                _pendingVelocity = value;
                return;
            }
            if (value != Vector3.Zero) Unpark();
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (!value.IsFinite()) return;
            if (Body == null)
            {
                _pendingAngular = value;
                return;
            }
            if (value != Vector3.Zero) Unpark();
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>Where the object is in the simulation (the transform may show an in-between pose while drawing).</summary>
    public Vector3 Position => Body != null && !Moved ? CurrentPosition : Transform.Position;
    public Quaternion Rotation => Body != null && !Moved ? CurrentRotation : Transform.Rotation;

    /// <summary>Game code placed the transform since the last step: that pose wins at the next step.</summary>
    bool Moved => Transform.Version != WrittenVersion;

    public bool IsSleeping => Body != null && !Body.IsActive;
    public void WakeUp()
    {
        Unpark();
        Body?.SetActivationState(true);
    }
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Places the body: a kinematic one sweeps there over the next step (pushing and carrying what it
    /// meets); any other jumps there at the next step, keeping its velocity.</summary>
    public void MoveTo(Vector3 position, Quaternion rotation) => Transform.SetPose(position, rotation);

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        if (Body == null || _kinematic || !force.IsFinite()) return;
        if (force != Vector3.Zero) Unpark();
        JVector impulse = ToImpulse(force, mode);
        Body.ApplyImpulse(impulse, true);
    }

    public void AddLocalForce(Vector3 localForce, ForceKind mode = ForceKind.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAt(Vector3 force, Vector3 position, ForceKind mode = ForceKind.Force)
    {
        if (Body == null || _kinematic || !force.IsFinite() || !position.IsFinite()) return;
        if (force != Vector3.Zero) Unpark();
        JVector impulse = ToImpulse(force, mode);
        JVector at = position.ToJ();
        Body.ApplyImpulse(impulse, at, true);
    }

    // Forces act over one fixed step; they are given to the solver as the impulse of that step, so they
    // show in the velocity at once rather than a step late.
    JVector ToImpulse(Vector3 v, ForceKind mode) => mode switch
    {
        ForceKind.Force => (v * Time.FixedStep).ToJ(),
        ForceKind.Acceleration => (v * (Time.FixedStep * Body!.Mass)).ToJ(),
        ForceKind.Impulse => v.ToJ(),
        _ => (v * Body!.Mass).ToJ(),
    };

    /// <summary>Torque in newton-metres about world axes over a step; in the instant modes an angular impulse or velocity change.</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        if (Body == null || _kinematic || !torque.IsFinite()) return;
        if (torque != Vector3.Zero) Unpark();
        Vector3 dw = mode switch
        {
            ForceKind.Force => ApplyInverseInertia(torque * Time.FixedStep),
            ForceKind.Impulse => ApplyInverseInertia(torque),
            ForceKind.Acceleration => torque * Time.FixedStep,
            _ => torque,
        };
        Body.AngularVelocity += dw.ToJ();
        Body.SetActivationState(true);
    }

    Vector3 ApplyInverseInertia(Vector3 worldImpulse)
    {
        Quaternion rot = Body!.Orientation.ToQ();
        Vector3 local = Vector3.Transform(worldImpulse, Quaternion.Inverse(rot));
        JVector jl = local.ToJ();
        JSymmetricMatrix inv = Body.InverseInertia;
        Vector3 w = JVector.Transform(jl, inv).ToV();
        return Vector3.Transform(w, rot);
    }

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        Vector3 r = worldPoint - Body.Position.ToV();
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), r);
    }

    protected internal override void OnEnabled()
    {
        if (!_self.Owns(this)) ForgetCopiedState();
        PhysicsSystem.Get().AddBody(this);
    }

    /// <summary>A copy made by cloning an object starts with the original's world state; it needs its own.</summary>
    void ForgetCopiedState()
    {
        _self = new CopyGuard(this);
        Body = null;
        Slot = -1;
        Colliders = new List<Collider>();
        WheelCount = 0;
        KinematicMoved = false;
    }

    protected internal override void OnDisabled() => PhysicsSystem.Current?.RemoveBody(this);

    internal void RefreshMaterial()
    {
        if (Body == null) return;
        Collider.ApplyMaterial(Body, Colliders.Count > 0 ? Colliders[0].Material : PhysicsMaterial.Default);
    }

    /// <summary>Velocities set while the body was out of the world; used once, so an object taken from a pool
    /// and enabled again starts at rest rather than with a speed it was given long ago.</summary>
    internal void TakePending(out Vector3 velocity, out Vector3 angular)
    {
        velocity = _pendingVelocity;
        angular = _pendingAngular;
        _pendingVelocity = _pendingAngular = Vector3.Zero;
    }
}

internal static class VectorChecks
{
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
