/*
 * Brings colliders into the solver's world and takes them out, and keeps the order in which nested
 * bodies are written. AddCollider looks up the hierarchy for a live body: if there is one the
 * collider joins it and the body is rebuilt, otherwise MakeStatic gives it its own solver body.
 * RemoveCollider undoes whichever of the two was done. RefreshNesting runs later, when
 * _nestingDirty says that bodies came or went.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

// Colliders: a still collider gets a static body of its own; one below a body becomes part of that body.
internal sealed partial class PhysicsSystem
{
    public void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        RigidBody? rb = c.StaticOnly ? null : FindLiveBody(c.Owner.Transform);
        if (rb != null)
        {
            rb.Colliders.Add(c);
            c.AttachedBody = rb;
            RebuildBody(rb);
        }
        else
        {
            MakeStatic(c);
        }
    }

    public void RemoveCollider(Collider c)
    {
        if (c.AttachedBody is { } rb)
        {
            // The rebuild only forgets the shapes of the colliders that stay.
            UnregisterShapes(c);
            // Off the list before the rebuild, which would otherwise build its shapes again.
            rb.Colliders.Remove(c);
            c.AttachedBody = null;
            RebuildBody(rb);
        }
        else if (c.StaticBody is { } body)
        {
            UnregisterShapes(c);
            _world.Remove(body);
            c.StaticBody = null;
            // The callback tells the collider moved into the freed place its new slot.
            SwapRemove(_statics, c.StaticSlot, static (x, slot) => x.StaticSlot = slot);
            c.StaticSlot = -1;
            if (c.Sweeping) _sweeping.Remove(c);
        }
        // Counting starts afresh, so a collider added again must move twice before it sweeps.
        c.Sweeping = false;
        c.MoveCount = 0;
        c.Shapes.Clear();
    }

    bool _nestingDirty;

    /// <summary>Finds again which bodies sit below another body, after bodies came or went.</summary>
    void RefreshNesting()
    {
        _nestingDirty = false;
        _nested.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            rb.Depth = NestingDepth(rb);
            if (rb.Depth > 0) _nested.Add(rb);
        }
        // Outer bodies come first: writing a parent's pose carries its children along, so the
        // children must be written after it.
        _nested.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>
    /// Counts bodies above this one, not itself, and whether or not they are live: a body under two
    /// others has depth 2.
    /// </summary>
    static int NestingDepth(RigidBody rb)
    {
        int depth = 0;
        for (Transform? t = rb.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.Get<RigidBody>() != null) depth++;
        return depth;
    }

    /// <summary>
    /// Starts at the given transform itself, then climbs; a body without a solver body is passed
    /// over in favour of one further up.
    /// </summary>
    static RigidBody? FindLiveBody(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            RigidBody? rb = t.Owner.Get<RigidBody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    void MakeStatic(Collider c)
    {
        _shapeBuffer.Clear();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, _shapeBuffer);
        // A collider that yields no shapes gets no solver body and no place in _statics.
        if (_shapeBuffer.Count == 0) return;
        JBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        Transform t = c.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Tag = c;
        foreach (RigidBodyShape s in _shapeBuffer)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _shapeOwner[s.ShapeId] = c;
        }
        Collider.ApplyMaterial(body, c.Material);
        c.StaticBody = body;
        // SyncStatics compares against this version, so only later changes count as moves.
        c.StaticVersion = t.Version;
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
    }

    void UnregisterShapes(Collider c)
    {
        foreach (RigidBodyShape s in c.Shapes) _shapeOwner.Remove(s.ShapeId);
    }
}
