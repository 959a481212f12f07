using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

// Filters: which shape pairs the solver tests and answers (layers, triggers, bodies that cannot push each other).
internal sealed partial class PhysicsSystem
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        Collider? ca = OwnerOf(sa), cb = OwnerOf(sb);
        if (ca == null || cb == null) return true;
        if (!PhysicsSettings.LayersCollide(ca.Owner.Layer, cb.Owner.Layer)) return false;
        bool dynamic = sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            // A trigger only asks whether the shapes overlap: tested here, the solver never works out a
            // contact for the pair (its penetration search is dear for a volume deep inside another shape).
            // The solver does not test pairs of bodies it cannot push; a trigger still wants to know about
            // a kinematic body. Two still colliders never report each other (a volume placed against the
            // scenery stays quiet). Sleeping bodies are not tested, as the solver skips them.
            JBody ba = sa.RigidBody, bb = sb.RigidBody;
            if (dynamic)
            {
                if (!ba.IsActive && !bb.IsActive) return false;
            }
            else if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            // Once one triangle of a mesh (or one shape of a collider) overlaps the trigger this step, the
            // pair is known: its other shapes need no test.
            Overlap key = OverlapKey(ca, cb);
            if (_overlaps.Contains(key)) return false;
            JQuaternion oa = ba.Orientation, ob = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) _overlaps.Add(key);
            return false;
        }
        // Two bodies that cannot be pushed never make contacts.
        return dynamic;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        Collider? ca = OwnerOf(shapeA), cb = OwnerOf(shapeB);
        if (ca == null || cb == null) return true;
        if (!ca.IsTrigger && !cb.IsTrigger) return true;
        if (penetration >= 0f) RecordOverlap(ca, cb);
        return false;
    }
}
