/*
 * Puts rigid bodies into the solver's world, takes them out again, and rebuilds their shapes and
 * mass when their colliders change. AddBody creates the solver body, claims the colliders below it
 * and calls RebuildBody, which ends in UpdateMass; RemoveBody undoes this and offers the colliders
 * to AddCollider again. The solver body sits at the centre of mass, so its position is the
 * object's position plus ComOffset turned by the object's rotation. Slot must stay each body's
 * index in _bodies, and _shapeOwner must follow the shapes in use.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

// Bodies: a rigid body's solver body, with the shapes of every collider it owns and the centre of mass at its origin.
internal sealed partial class PhysicsSystem
{
    public void AddBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        Transform t = rb.Transform;
        JBody body = _world.CreateRigidBody();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AffectedByGravity = rb.AffectedByGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.Damping = (0f, 0f);
        body.Tag = rb;
        body.BeginCollide += _onBeginCollide;
        rb.Parked = false;
        rb.WheelRestTime = 0f;
        // Set before the collider search below, because FindLiveBody skips bodies whose Body is
        // still null.
        rb.Body = body;
        rb.Slot = _bodies.Count;
        _bodies.Add(rb);
        _nestingDirty = true;

        // Take over the colliders below that have no nearer body of their own.
        var found = new List<Collider>();
        rb.Owner.GetAllInChildren(found);
        foreach (Collider c in found)
        {
            if (!c.IsActiveAndEnabled || c.StaticOnly || FindLiveBody(c.Owner.Transform) != rb) continue;
            // The collider may stand alone or belong to a body further up; its old shapes must
            // leave before it joins this one.
            if (c.InWorld) RemoveCollider(c);
            rb.Colliders.Add(c);
            c.AttachedBody = rb;
        }
        RebuildBody(rb);

        rb.TakePending(out Vector3 v, out Vector3 w);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        // Both poses start equal, so drawing between steps has nothing older to blend from. The
        // noted version keeps SyncBodiesIn from reading the new body as a teleport.
        rb.PrevPosition = rb.CurrentPosition = t.Position;
        rb.PrevRotation = rb.CurrentRotation = t.Rotation;
        rb.WrittenVersion = t.Version;
        if (_joints.Count > 0) _jointsPending = true;
    }

    public void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        // A copy, since rb.Colliders is cleared before the colliders are handed on at the end.
        var colliders = rb.Colliders.ToArray();
        foreach (Collider c in colliders)
        {
            UnregisterShapes(c);
            c.Shapes.Clear();
            c.AttachedBody = null;
        }
        rb.Colliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        // Joints let go while the body is still in the world.
        BodyLeft(rb);
        _world.Remove(body);
        // Cleared before AddCollider runs below, or FindLiveBody would find this body again.
        rb.Body = null;
        // The last body fills the gap: with four bodies, removing slot 1 moves the one in slot 3
        // there and sets its Slot to 1.
        int slot = rb.Slot, last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }
        _bodies.RemoveAt(last);
        rb.Slot = -1;
        _nestingDirty = true;
        // Shapes that stay in the scene stand still again, or join a body further up.
        foreach (Collider c in colliders)
            if (c.IsActiveAndEnabled && c.Owner.ActiveInHierarchy) AddCollider(c);
    }

    /// <summary>Builds a body's shapes again from its colliders, with the centre of mass at the body's origin.</summary>
    public void RebuildBody(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        foreach (Collider c in rb.Colliders)
        {
            UnregisterShapes(c);
            c.Shapes.Clear();
        }
        // Mass stays untouched here and while shapes are added; UpdateMass sets it once at the
        // end.
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        Transform t = rb.Transform;
        Quaternion rot = t.Rotation;
        Quaternion inv = Quaternion.Inverse(rot);
        Vector3 pos = t.Position;

        Vector3 com;
        if (rb.ExplicitCenterOfMass is { } explicitCom)
        {
            com = explicitCom;
        }
        else
        {
            // Volume-weighted centre of the shapes, in the body object's frame.
            Vector3 sum = Vector3.Zero;
            float total = 0;
            foreach (Collider c in rb.Colliders)
            {
                _shapeBuffer.Clear();
                Relative(t, c.Transform, inv, out Vector3 off, out Quaternion relRot);
                c.BuildShapes(off, relRot, _shapeBuffer);
                foreach (RigidBodyShape s in _shapeBuffer)
                {
                    s.CalculateMassInertia(out _, out JVector sc, out float m);
                    sum += sc.ToV() * m;
                    total += m;
                }
            }
            // Volumes 1 and 3 centred at x = 0 and x = 4 give 12 / 4 = 3. With next to no volume
            // the centre falls back to the object's origin.
            com = total > 1e-9f ? sum / total : Vector3.Zero;
        }
        rb.ComOffset = com;

        foreach (Collider c in rb.Colliders)
        {
            _shapeBuffer.Clear();
            Relative(t, c.Transform, inv, out Vector3 off, out Quaternion relRot);
            // Built a second time, now shifted by the centre: with the centre at 3, a shape at 4
            // lands at 1 in the solver body.
            c.BuildShapes(off - com, relRot, _shapeBuffer);
            foreach (RigidBodyShape s in _shapeBuffer)
            {
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(s);
                _shapeOwner[s.ShapeId] = c;
            }
        }
        body.Position = (pos + Vector3.Transform(com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        UpdateMass(rb);
        rb.RefreshMaterial();
        // Wakes a sleeping body so that it reacts to its new shapes.
        body.SetActivationState(true);
    }

    public void UpdateMass(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        if (body.Shapes.Count > 0)
        {
            body.SetMassInertia(rb.Mass);
        }
        else
        {
            // A body without shapes still needs an inertia: that of a small ball of its mass.
            float i = 0.4f * rb.Mass * 0.25f * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    static void Relative(Transform body, Transform part, Quaternion invBodyRot, out Vector3 offset, out Quaternion rotation)
    {
        if (ReferenceEquals(body, part))
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        // The offset is turned into the body's frame but not divided by any scale, so it stays in
        // world units.
        offset = Vector3.Transform(part.Position - body.Position, invBodyRot);
        rotation = Quaternion.Normalize(invBodyRot * part.Rotation);
    }
}
