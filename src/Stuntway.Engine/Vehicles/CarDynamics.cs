using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>
/// The handling aids of a car: anti-roll bars between wheel pairs, downforce, a centre-of-mass marker
/// and a steadying hand in the air so jumps land on the wheels.
/// </summary>
public sealed class CarDynamics : Component
{
    RigidBody? _body;

    /// <summary>Wheels joined by anti-roll bars, in pairs: left then right of each axle.</summary>
    public WheelCollider[] AxleWheels { get; set; } = [];
    /// <summary>Newtons per metre of travel difference across an axle.</summary>
    public float AntiRollStiffness { get; set; } = 6000f;
    /// <summary>Newtons per (m/s)² pressing the car down.</summary>
    public float Downforce { get; set; } = 0.6f;
    /// <summary>How fast the car's spin dies away while no wheel touches the ground (per second).</summary>
    public float AirSpinDamping { get; set; } = 0.8f;
    /// <summary>Torque per radian of tilt, as angular acceleration, that turns an airborne car towards upright.</summary>
    public float AirLeveling { get; set; } = 2f;
    /// <summary>When set, its local position becomes the body's centre of mass.</summary>
    public Transform? CenterOfMass { get; set; }

    protected internal override void OnFirstFrame()
    {
        _body = GetInParents<RigidBody>();
        if (_body != null && CenterOfMass != null) _body.CenterOfMass = CenterOfMass.LocalPosition;
    }

    protected internal override void OnFixedStep()
    {
        RigidBody? rb = _body;
        if (rb == null || rb.IsKinematic || rb.Parked) return;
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

        if (!anyGrounded && AxleWheels.Length > 0)
        {
            Vector3 w = rb.AngularVelocity;
            rb.AngularVelocity = w * MathF.Max(0f, 1f - AirSpinDamping * Time.FixedStep);
            // Lean towards level about the car's own forward and side axes, never about its heading.
            Vector3 tiltAxis = Vector3.Cross(up, Vector3.UnitY);
            float s = tiltAxis.Length();
            if (s > 1e-4f && AirLeveling > 0)
            {
                float angle = MathF.Asin(Math.Clamp(s, 0f, 1f));
                rb.AddTorque(tiltAxis / s * (angle * AirLeveling), ForceKind.Acceleration);
            }
        }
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
