using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

// The step: poses in, the solver, poses out; parking of wheeled bodies; poses between steps for drawing.
internal sealed partial class PhysicsSystem
{
    /// <summary>One fixed step: poses in, the hooks' work before the solver, the solver, poses out, the hooks'
    /// work after it. Trigger and contact callbacks follow in <see cref="DispatchEvents"/>.</summary>
    internal void Step(float dt)
    {
        if (_substeps != PhysicsSettings.Substeps || _iterations != PhysicsSettings.SolverIterations) ApplySolverSettings();

        ConnectPendingJoints();
        SyncStatics(dt);
        SyncBodiesIn(dt);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforeSolve(dt);

        _world.Step(dt, false);

        SyncBodiesOut();
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterSolve(dt);
        RestWheeledBodies(dt);
    }

    /// <summary>The solver never puts a body to sleep while its wheels hold it up against gravity, so a car that
    /// has stood still for a second, undriven, is parked: held where it is until it is driven, knocked or placed.
    /// Parked and waiting cars then cost next to nothing.</summary>
    void RestWheeledBodies(float dt)
    {
        float still2 = RestSpeed * RestSpeed;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            if (rb.WheelCount == 0 || rb.IsKinematic || rb.Body is not { } b) continue;
            bool still = b.Velocity.LengthSquared() < still2 && b.AngularVelocity.LengthSquared() < still2;
            if (rb.Parked)
            {
                // Woken by drive or by anything touching it; otherwise it stays exactly where it stood.
                if (rb.WheelsDriving || b.Contacts.Count > 0) rb.Unpark();
                else if (b.IsActive)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            if (!still || rb.WheelsDriving || rb.OnMovingGround || !b.IsActive)
            {
                rb.WheelRestTime = 0f;
                continue;
            }
            rb.WheelRestTime += dt;
            if (rb.WheelRestTime >= RestTime) rb.Park();
        }
    }

    const float RestSpeed = 0.1f, RestTime = 1f;

    // Still colliders that game code keeps moving (course platforms, swinging parts) sweep like kinematic
    // bodies from their second move on, so they push and carry what they meet instead of jumping into it.
    readonly List<Collider> _sweeping = new();

    void SyncStatics(float dt)
    {
        // Still colliders come in families (the pieces of a block, made one after another): a parent's version
        // is read once for a run of its children instead of up the whole chain for each.
        Transform? parent = null;
        int parentVersion = 0;
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.Transform;
            Transform? p = t.Parent;
            if (p != null && !ReferenceEquals(p, parent))
            {
                parent = p;
                parentVersion = p.Version;
            }
            int v = p == null ? t.LocalVersion : t.LocalVersion + parentVersion;
            JBody b = c.StaticBody!;
            if (v == c.StaticVersion)
            {
                if (c.Sweeping && (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0))
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            c.StaticVersion = v;
            if (!c.Sweeping && !c.StaticOnly && ++c.MoveCount >= 2)
            {
                c.Sweeping = true;
                b.MotionType = MotionType.Kinematic;
                _sweeping.Add(c);
            }
            if (!c.Sweeping)
            {
                b.Position = t.Position.ToJ();
                b.Orientation = t.Rotation.ToJ();
                continue;
            }
            c.SweepPosition = t.Position;
            c.SweepRotation = t.Rotation;
            c.SweptThisStep = true;
            b.Velocity = ((c.SweepPosition - b.Position.ToV()) / dt).ToJ();
            b.AngularVelocity = AngularStep(b.Orientation.ToQ(), c.SweepRotation, dt).ToJ();
            b.SetActivationState(true);
        }
    }

    void FinishSweeps()
    {
        for (int i = 0; i < _sweeping.Count; i++)
        {
            Collider c = _sweeping[i];
            if (!c.SweptThisStep || c.StaticBody is not { } b) continue;
            c.SweptThisStep = false;
            b.Position = c.SweepPosition.ToJ();
            b.Orientation = c.SweepRotation.ToJ();
        }
    }

    void SyncBodiesIn(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody b = rb.Body!;
            Transform t = rb.Transform;
            bool moved = t.Version != rb.WrittenVersion;
            if (rb.IsKinematic)
            {
                rb.KinematicMoved = moved;
                if (moved)
                {
                    // Sweep to the new pose over the step, so the solver pushes and carries what it meets.
                    Vector3 targetPos = t.Position;
                    Quaternion targetRot = t.Rotation;
                    rb.KinematicTargetPosition = targetPos;
                    rb.KinematicTargetRotation = targetRot;
                    Vector3 bodyTarget = targetPos + Vector3.Transform(rb.ComOffset, targetRot);
                    b.Velocity = ((bodyTarget - b.Position.ToV()) / dt).ToJ();
                    b.AngularVelocity = AngularStep(b.Orientation.ToQ(), targetRot, dt).ToJ();
                    b.SetActivationState(true);
                }
                else if (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            if (moved)
            {
                rb.Unpark();
                Quaternion rot = t.Rotation;
                Vector3 pos = t.Position;
                b.Position = (pos + Vector3.Transform(rb.ComOffset, rot)).ToJ();
                b.Orientation = rot.ToJ();
                b.SetActivationState(true);
                rb.PrevPosition = rb.CurrentPosition = pos;
                rb.PrevRotation = rb.CurrentRotation = rot;
                rb.WrittenVersion = t.Version;
            }
            if (!b.IsActive) continue;
            if (rb.Drag > 0) b.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0) b.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    void SyncBodiesOut()
    {
        if (_nestingDirty) RefreshNesting();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            JBody b = rb.Body!;
            Transform t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.KinematicMoved)
                {
                    b.Position = (rb.KinematicTargetPosition + Vector3.Transform(rb.ComOffset, rb.KinematicTargetRotation)).ToJ();
                    b.Orientation = rb.KinematicTargetRotation.ToJ();
                    rb.PrevPosition = rb.CurrentPosition;
                    rb.PrevRotation = rb.CurrentRotation;
                    rb.CurrentPosition = rb.KinematicTargetPosition;
                    rb.CurrentRotation = rb.KinematicTargetRotation;
                }
                else
                {
                    rb.PrevPosition = rb.CurrentPosition;
                    rb.PrevRotation = rb.CurrentRotation;
                }
                rb.WrittenVersion = t.Version;
                continue;
            }
            rb.PrevPosition = rb.CurrentPosition;
            rb.PrevRotation = rb.CurrentRotation;
            if (!b.IsActive) continue;
            Quaternion rot = Quaternion.Normalize(b.Orientation.ToQ());
            Vector3 pos = b.Position.ToV() - Vector3.Transform(rb.ComOffset, rot);
            rb.CurrentPosition = pos;
            rb.CurrentRotation = rot;
            t.SetPose(pos, rot);
        }
        WriteNestedAndVersions(false);
    }

    /// <summary>Puts nested bodies back where they are (their parents' writes carried them along), then notes
    /// every body's transform version so none of these writes reads as a teleport.</summary>
    void WriteNestedAndVersions(bool drawn)
    {
        for (int i = 0; i < _nested.Count; i++)
        {
            RigidBody rb = _nested[i];
            if (rb.IsKinematic) continue;
            Transform t = rb.Transform;
            if (drawn && rb.Interpolate) t.SetPose(Vector3.Lerp(rb.PrevPosition, rb.CurrentPosition, _drawFactor), Quaternion.Slerp(rb.PrevRotation, rb.CurrentRotation, _drawFactor));
            else t.SetPose(rb.CurrentPosition, rb.CurrentRotation);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            if (!drawn || rb.Interpolate || rb.Depth > 0) rb.WrittenVersion = rb.Transform.Version;
        }
    }

    float _drawFactor;

    /// <summary>Moves drawn bodies to the pose between the last two steps; not a teleport.</summary>
    bool _drawn;

    /// <summary>Drawn bodies go back to their simulated poses before fixed-step code reads them.</summary>
    internal void RestoreDrawnPoses()
    {
        if (!_drawn) return;
        _drawn = false;
        InterpolatePoses(1f);
        _drawn = false;
    }

    internal void InterpolatePoses(float f)
    {
        if (_nestingDirty) RefreshNesting();
        _drawFactor = f;
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            if (!rb.Interpolate || rb.IsKinematic) continue;
            Transform t = rb.Transform;
            if (t.Version != rb.WrittenVersion) continue; // moved by game code since the step: leave it
            Vector3 pos = Vector3.Lerp(rb.PrevPosition, rb.CurrentPosition, f);
            Quaternion rot = Quaternion.Slerp(rb.PrevRotation, rb.CurrentRotation, f);
            t.SetPose(pos, rot);
            any = true;
        }
        if (any) WriteNestedAndVersions(true);
        _drawn = any;
    }
}
