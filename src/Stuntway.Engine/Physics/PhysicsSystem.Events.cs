/*
 * Turns what the solver met during a step into trigger and contact callbacks on components. While
 * the solver runs, overlaps gather in _overlaps and new contacts in _began; nothing is sent until
 * DispatchEvents. That compares the overlaps with those of the step before to find enters, stays
 * and exits, sends them, then sends the contacts and finishes the sweeps. Both sides of a pair are
 * told, on the collider's object and on its body's object if that is another one.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Stuntway.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Stuntway.Engine.Physics;

internal sealed partial class PhysicsSystem
{
    /// <summary>A trigger and what is inside it; ordered so each overlap has one key.</summary>
    readonly record struct Overlap(Collider A, Collider B);

    HashSet<Overlap> _overlaps = new(), _previousOverlaps = new();
    readonly List<Overlap> _enters = new(), _exits = new(), _stays = new();
    readonly List<Began> _began = new();
    /// <summary>
    /// Both bodies of a pair may raise the event for one arbiter; the key lets it in once per step.
    /// </summary>
    readonly HashSet<ArbiterKey> _beganKeys = new();
    readonly List<ContactPoint> _pointBuffer = new(4);

    readonly record struct Began(ArbiterKey Key, JBody Body1, JBody Body2, Vector3 Velocity1, Vector3 Velocity2);

    void RecordOverlap(Collider a, Collider b) => _overlaps.Add(OverlapKey(a, b));

    /// <summary>
    /// Lower serial first, so serials 7 and 3 give (3, 7) whichever way the pair arrives; the hash
    /// code settles equal serials.
    /// </summary>
    static Overlap OverlapKey(Collider a, Collider b)
    {
        if (a.Serial > b.Serial || (a.Serial == b.Serial && System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) > System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b))) (a, b) = (b, a);
        return new Overlap(a, b);
    }

    /// <summary>
    /// Velocities are taken now because the rest of the step can change them before the contact is
    /// sent. The lists have no lock, which relies on Step running the solver without
    /// multithreading.
    /// </summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        if (!_beganKeys.Add(key)) return;
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        _began.Add(new Began(key, b1, b2, b1.Velocity.ToV(), b2.Velocity.ToV()));
    }

    /// <summary>
    /// Whether the collider held still this step: a static one that did not sweep, or one whose
    /// body sleeps or is an unmoved kinematic. With no solver body the answer is false, so its
    /// pairs end.
    /// </summary>
    static bool Resting(Collider c)
    {
        if (c.StaticBody != null) return !c.SweptThisStep;
        return c.AttachedBody?.Body is { } b && (!b.IsActive || b.MotionType != MotionType.Dynamic && !c.AttachedBody.KinematicMoved);
    }

    /// <summary>Trigger and contact callbacks of the step just taken, in a repeatable order; then colliders that
    /// swept through the step are set down at their targets.</summary>
    internal void DispatchEvents()
    {
        // Triggers: a pair the solver no longer reports ends, unless neither side moved (sleeping bodies are not tested).
        foreach (Overlap o in _previousOverlaps)
        {
            if (_overlaps.Contains(o)) continue;
            // Carried over, the pair becomes a stay below: a crate asleep in a still trigger gets
            // no exit followed by a new enter.
            if (o.A.InWorld && o.B.InWorld && Resting(o.A) && Resting(o.B)) _overlaps.Add(o);
            else _exits.Add(o);
        }
        foreach (Overlap o in _overlaps)
        {
            if (_previousOverlaps.Contains(o)) _stays.Add(o);
            else _enters.Add(o);
        }
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
        // After the swap this is the older set. It must be empty before the next step, since
        // Filter skips pairs it already finds here.
        _overlaps.Clear();

        // Callbacks go out in the order the colliders were made, not in hash order, so runs repeat.
        // Sorting with a comparer makes a new delegate on every call; a comparison made once does not.
        _enters.Sort(OverlapOrder.Comparison);
        _stays.Sort(OverlapOrder.Comparison);
        _exits.Sort(OverlapOrder.Comparison);
        foreach (Overlap o in _enters) SendTrigger(o, 0);
        foreach (Overlap o in _stays) SendTrigger(o, 1);
        foreach (Overlap o in _exits) SendTrigger(o, 2);
        _enters.Clear();
        _stays.Clear();
        _exits.Clear();

        for (int i = 0; i < _began.Count; i++) SendContact(_began[i]);
        _began.Clear();
        _beganKeys.Clear();
        // Comes last because Resting, used above, reads the SweptThisStep flags that this clears.
        FinishSweeps();
    }

    sealed class OverlapOrder : IComparer<Overlap>
    {
        public static readonly Comparison<Overlap> Comparison = new OverlapOrder().Compare;

        /// <summary>
        /// By first serial, then second: (2, 5), (2, 9), (3, 4).
        /// </summary>
        public int Compare(Overlap x, Overlap y)
        {
            int c = x.A.Serial.CompareTo(y.A.Serial);
            return c != 0 ? c : x.B.Serial.CompareTo(y.B.Serial);
        }
    }

    static void SendTrigger(Overlap o, int kind)
    {
        Notify(o.A, o.B, kind);
        Notify(o.B, o.A, kind);
    }

    /// <summary>Tells the components of the collider's object, and of its body's object, about the other collider.</summary>
    static void Notify(Collider self, Collider other, int kind)
    {
        SceneObject owner = self.Owner;
        NotifyObject(owner, other, kind);
        SceneObject? bodyOwner = self.AttachedBody?.Owner;
        // Skipped when the collider sits on the body's own object, which would otherwise be told
        // twice.
        if (bodyOwner != null && !ReferenceEquals(bodyOwner, owner)) NotifyObject(bodyOwner, other, kind);
    }

    static void NotifyObject(SceneObject o, Collider other, int kind)
    {
        IReadOnlyList<Component> list = o.AllComponents;
        // Count is read on each pass, so the loop stays in range if a callback changes the list.
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsLive || !c.Hooks.Triggers) continue;
            // A component that throws is reported, and those after it are still told.
            try
            {
                if (kind == 0) c.OnTriggerEntered(other);
                else if (kind == 1) c.OnTriggerStaying(other);
                else c.OnTriggerExited(other);
            }
            catch (Exception e)
            {
                World.ReportFailure(c, kind == 0 ? "OnTriggerEntered" : kind == 1 ? "OnTriggerStaying" : "OnTriggerExited", e);
            }
        }
    }

    void SendContact(in Began began)
    {
        // Shapes unregistered since the contact began, perhaps by an earlier callback, have no
        // owner, and the contact is dropped.
        if (!_shapeOwner.TryGetValue(began.Key.Key1, out Collider? c1) || !_shapeOwner.TryGetValue(began.Key.Key2, out Collider? c2)) return;
        if (c1.IsTrigger || c2.IsTrigger) return;
        Vector3 v1 = began.Velocity1, v2 = began.Velocity2;
        // The keys' order need not match the bodies' order, so the velocities are swapped to make
        // v1 belong to c1.
        if (!ReferenceEquals(BodyOf(c1), began.Body1)) (v1, v2) = (v2, v1);
        bool listen1 = Listens(c1), listen2 = Listens(c2);
        if (!listen1 && !listen2) return;

        // The solver's normals point from the first body towards the second; ours point towards the collider told.
        _pointBuffer.Clear();
        // If the arbiter is already gone the contact is still sent, with no points.
        if (_world.GetArbiter(began.Key.Key1, began.Key.Key2, out Arbiter? arbiter) && arbiter != null)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            JBody first = arbiter.Body1;
            bool flip = !ReferenceEquals(first, BodyOf(c1));
            AddPoint(ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, first, flip);
            AddPoint(ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, first, flip);
            AddPoint(ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, first, flip);
            AddPoint(ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, first, flip);
        }
        // Velocity of the other as seen from the collider told: if c1 moves at 10 into a still c2,
        // c1 gets -10 and c2 gets 10.
        if (listen1) SendContactTo(c1, c2, v2 - v1, _pointBuffer, false);
        if (listen2) SendContactTo(c2, c1, v1 - v2, _pointBuffer, true);
    }

    /// <summary>
    /// Skips a contact slot whose usage bit is clear. With the solver's normal at +x and c1 on the
    /// first body, the stored normal is -x, towards c1; c2 later gets it turned back to +x.
    /// </summary>
    void AddPoint(ref ContactData.Contact contact, uint used, JBody first, bool flip)
    {
        if (used == 0) return;
        Vector3 p = first.Position.ToV() + contact.RelativePosition1.ToV();
        Vector3 n = -contact.Normal.ToV();
        if (flip) n = -n;
        _pointBuffer.Add(new ContactPoint(p, n, 0f));
    }

    static JBody? BodyOf(Collider c) => c.StaticBody ?? c.AttachedBody?.Body;

    /// <summary>
    /// Checks the same two objects that SendContactTo tells, so points are not gathered when
    /// neither side would hear of them.
    /// </summary>
    static bool Listens(Collider c) =>
        ObjectListens(c.Owner) || (c.AttachedBody?.Owner is { } bo && !ReferenceEquals(bo, c.Owner) && ObjectListens(bo));

    static bool ObjectListens(SceneObject o)
    {
        IReadOnlyList<Component> list = o.AllComponents;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsLive && list[i].Hooks.Contacts) return true;
        return false;
    }

    static void SendContactTo(Collider self, Collider other, Vector3 relative, List<ContactPoint> points, bool flipNormals)
    {
        // Each side gets its own array, since _pointBuffer is emptied for the next contact while a
        // handler may still hold this one.
        var copy = new ContactPoint[points.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            ContactPoint p = points[i];
            copy[i] = flipNormals ? p with { Normal = -p.Normal } : p;
        }
        var contact = new Contact(other, self, relative, copy);
        SendContactToObject(self.Owner, contact);
        if (self.AttachedBody?.Owner is { } bo && !ReferenceEquals(bo, self.Owner)) SendContactToObject(bo, contact);
    }

    static void SendContactToObject(SceneObject o, Contact contact)
    {
        IReadOnlyList<Component> list = o.AllComponents;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.IsLive || !c.Hooks.Contacts) continue;
            try { c.OnContactBegan(contact); }
            catch (Exception e) { World.ReportFailure(c, "OnContactBegan", e); }
        }
    }
}
