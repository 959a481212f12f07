/*
 * Ties joints to solver constraints as their bodies come and go. A joint stays in _joints from
 * AddJoint to RemoveJoint, while its Parts are filled by TryConnect and emptied by Disconnect as
 * often as needed. Whatever may change a link sets _jointsPending, and the next step then goes
 * over the joints again.
 */
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

// Joints: connected once both bodies exist, dropped when one leaves, connected again when it comes back.
internal sealed partial class PhysicsSystem
{

    readonly List<Joint> _joints = new();
    bool _jointsPending;

    public void AddJoint(Joint j)
    {
        if (j.Slot >= 0) return;
        j.Slot = _joints.Count;
        _joints.Add(j);
        _jointsPending = true;
        TryConnect(j);
    }

    public void RemoveJoint(Joint j)
    {
        Disconnect(j);
        if (j.Slot < 0) return;
        SwapRemove(_joints, j.Slot, static (x, slot) => x.Slot = slot);
        j.Slot = -1;
    }

    public void ResetJoint(Joint j)
    {
        if (j.Slot < 0) return;
        Disconnect(j);
        _jointsPending = true;
        TryConnect(j);
    }

    void Disconnect(Joint j)
    {
        // A constraint may already have gone from the world with its body, so only valid ones are
        // removed.
        foreach (Constraint c in j.Parts)
            if (c.IsValid) _world.Remove(c);
        j.Parts.Clear();
    }

    void TryConnect(Joint j)
    {
        if (j.Parts.Count > 0) return;
        RigidBody? own = j.OwnBody;
        if (own?.Body is not { } a) return;
        JBody b;
        // Without another body the joint ties its own body to the world.
        if (j.OtherBody == null) b = _world.NullBody;
        else if (j.OtherBody.Body is { } cb) b = cb;
        else return;
        // A body cannot be joined to itself; the joint stays unconnected.
        if (ReferenceEquals(a, b)) return;
        j.Build(_world, a, b, j.Transform.PointToWorld(j.Anchor));
    }

    /// <summary>Joints whose bodies came and went: drop the dead links, make the possible ones.</summary>
    void ConnectPendingJoints()
    {
        if (!_jointsPending) return;
        _jointsPending = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (j.Parts.Count > 0 && !j.Parts.TrueForAll(static c => c.IsValid)) Disconnect(j);
            TryConnect(j);
            // One joint still without parts keeps the flag up, so it is tried again next step.
            if (j.Parts.Count == 0) _jointsPending = true;
        }
    }

    /// <summary>
    /// Links are dropped but the joints keep their slots, ready to connect when the body returns.
    /// </summary>
    void BodyLeft(RigidBody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (j.Parts.Count == 0) continue;
            if (ReferenceEquals(j.OtherBody, rb) || ReferenceEquals(j.OwnBody, rb)) Disconnect(j);
        }
        if (_joints.Count > 0) _jointsPending = true;
    }
}
