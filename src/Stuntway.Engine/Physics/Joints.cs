using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Stuntway.Engine.Physics;

/// <summary>
/// Holds the rigid body on this object to another (or to the world when <see cref="OtherBody"/> is
/// null) at <see cref="Anchor"/>, a point in this object's frame. The link is made as soon as both bodies
/// are in the world, and made again if one of them leaves and comes back.
/// </summary>
public abstract class Joint : Component
{
    internal List<Constraint> Parts = new(2);
    CopyGuard _self;

    protected Joint() => _self = new CopyGuard(this);
    internal int Slot = -1;
    RigidBody? _connected;

    public RigidBody? OtherBody
    {
        get => _connected;
        set
        {
            _connected = value;
            PhysicsSystem.Current?.ResetJoint(this);
        }
    }

    public Vector3 Anchor { get; set; }

    public bool IsConnected => Parts.Count > 0;

    internal RigidBody? OwnBody => Get<RigidBody>();

    protected internal override void OnEnabled()
    {
        if (!_self.Owns(this))
        {
            _self = new CopyGuard(this);
            Parts = new List<Constraint>(2);
            Slot = -1;
        }
        PhysicsSystem.Get().AddJoint(this);
    }

    protected internal override void OnDisabled() => PhysicsSystem.Current?.RemoveJoint(this);

    /// <summary>Makes the solver's constraints between two bodies, with the anchor given in the world.</summary>
    internal abstract void Build(JWorld world, JBody own, JBody other, Vector3 worldAnchor);

    internal Vector3 WorldAxis(Vector3 localAxis)
    {
        Vector3 a = Vector3.Transform(localAxis, Transform.Rotation);
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitX;
    }
}

/// <summary>Welds two bodies together: no sliding and no turning between them.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(JWorld world, JBody own, JBody other, Vector3 worldAnchor)
    {
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(worldAnchor.ToJ());
        var angle = world.CreateConstraint<FixedAngle>(own, other);
        angle.Initialize();
        Parts.Add(ball);
        Parts.Add(angle);
    }
}

/// <summary>A door hinge: turns about <see cref="Axis"/> (this object's frame), optionally between two angles.</summary>
public sealed class HingeJoint : Joint
{
    public Vector3 Axis { get; set; } = Vector3.UnitX;
    public bool Limited { get; set; }
    public float MinAngle { get; set; } = -90f;
    public float MaxAngle { get; set; } = 90f;

    internal override void Build(JWorld world, JBody own, JBody other, Vector3 worldAnchor)
    {
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(worldAnchor.ToJ());
        var hinge = world.CreateConstraint<HingeAngle>(own, other);
        hinge.Initialize(WorldAxis(Axis).ToJ(), Limited ? AngularLimit.FromDegree(MinAngle, MaxAngle) : AngularLimit.Full);
        Parts.Add(ball);
        Parts.Add(hinge);
    }
}

/// <summary>A ball joint (a shoulder or a hip): turns freely, or within <see cref="SwingLimit"/> degrees of <see cref="Axis"/>.</summary>
public sealed class BallJoint : Joint
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    /// <summary>Degrees of swing allowed away from the axis; 0 leaves the swing free.</summary>
    public float SwingLimit { get; set; }

    internal override void Build(JWorld world, JBody own, JBody other, Vector3 worldAnchor)
    {
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(worldAnchor.ToJ());
        Parts.Add(ball);
        if (SwingLimit > 0)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            cone.Initialize(WorldAxis(Axis).ToJ(), AngularLimit.FromDegree(0, Math.Clamp(SwingLimit, 0.1f, 179f)));
            Parts.Add(cone);
        }
    }
}
