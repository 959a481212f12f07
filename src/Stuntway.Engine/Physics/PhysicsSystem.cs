/*
 * Keeps scene components and a Jitter world in step with each other. Components register through
 * the Add and Remove methods, which create or drop solver bodies, shapes and constraints;
 * FixedStep then copies moved transforms in, runs wheels and solver, copies poses out and
 * dispatches events, in an order that later stages depend on. A transform's Version compared with
 * the last one noted tells a move by game code from a write made here. Between steps,
 * InterpolatePoses shows blended poses for drawing and RestoreDrawnPoses undoes them before the
 * next fixed steps. Shape ids lead back to colliders through one dictionary, which the filters and
 * the contact events share.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Stuntway.Engine.Core;
using Stuntway.Engine.Vehicles;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = Stuntway.Engine.Core.World;

namespace Stuntway.Engine.Physics;

/// <summary>
/// The simulation behind the physics components: one solver world, stepped once per fixed step after the
/// components, single-threaded and in the solver's repeatable mode. Poses go from transforms to bodies
/// before the step (a moved transform teleports its body, a moved kinematic body sweeps there) and back after it.
/// </summary>
internal sealed partial class PhysicsSystem : IFixedStepSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>
    /// Null until Get is first called and again after a world reset, so the handlers below use a
    /// null check and do nothing while there is no physics.
    /// </summary>
    static PhysicsSystem? s_current;

    readonly JWorld _world;
    readonly List<RigidBody> _bodies = new();
    // Bodies below another body's object (the bones of a limp body), shallowest first: their poses are
    // written after their parents', since moving a parent moves them too.
    readonly List<RigidBody> _nested = new();
    readonly List<Collider> _statics = new();
    readonly Dictionary<ulong, Collider> _shapeOwner = new();
    readonly List<WheelCollider> _wheels = new();
    readonly List<RigidBodyShape> _shapeBuffer = new();
    readonly Action<Arbiter> _onBeginCollide;
    int _substeps, _iterations;

    static PhysicsSystem()
    {
        // Subscribed once for the life of the type. The handlers go through s_current instead of
        // capturing an instance, so after a reset they serve the next system and do not hold on to
        // the disposed one.
        World.Reseted += static () =>
        {
            s_current?.Dispose();
            s_current = null;
        };
        GameLoop.BeforeDraw += static () => s_current?.InterpolatePoses(GameLoop.InterpolationFactor);
        GameLoop.BeforeFixedSteps += static () => s_current?.RestoreDrawnPoses();
    }

    PhysicsSystem()
    {
        _world = new JWorld();
        _world.SolveMode = SolveMode.Deterministic;
        _world.AllowDeactivation = true;
        // Sweep only what moves fast enough to skip through a wall between substeps.
        _world.CcdVelocityThreshold = 20f;
        // The solver calls the two Filter methods during its step. They apply the layer rules and
        // are also where trigger overlaps are recorded.
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        _onBeginCollide = OnBeginCollide;
        ApplySolverSettings();
        ApplyGravity();
        InitCasts();
    }

    public static PhysicsSystem? Current => s_current;

    /// <summary>
    /// Creates the system on first use and registers it for fixed steps. Current, by contrast,
    /// never creates one.
    /// </summary>
    public static PhysicsSystem Get()
    {
        if (s_current == null)
        {
            s_current = new PhysicsSystem();
            World.AddFixedSystem(s_current);
        }
        return s_current;
    }

    internal JWorld Solver => _world;
    internal int BodyCount => _bodies.Count;
    internal int StaticCount => _statics.Count;

    void Dispose()
    {
        // Unregistered first, so that no fixed step can reach a solver world that is already
        // disposed.
        World.RemoveFixedSystem(this);
        _world.Dispose();
    }

    internal void ApplyGravity() => _world.Gravity = PhysicsSettings.Gravity.ToJ();

    void ApplySolverSettings()
    {
        _substeps = Math.Max(1, PhysicsSettings.Substeps);
        _iterations = Math.Max(1, PhysicsSettings.SolverIterations);
        _world.SubstepCount = _substeps;
        // The second number is the relaxation count, half the first but at least one: 8 gives (8,
        // 4) and 1 gives (1, 1).
        _world.SolverIterations = (_iterations, Math.Max(1, _iterations / 2));
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwner.GetValueOrDefault(shape.ShapeId);

    // ---- colliders ----

    public void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        // The nearest object upwards, starting with the collider's own, that has a body in the
        // solver takes the collider. Without one, or with StaticOnly set, it gets a static body to
        // itself.
        RigidBody? rb = c.StaticOnly ? null : FindLiveBody(c.Owner.Transform);
        if (rb != null)
        {
            rb.Colliders.Add(c);
            c.AttachedBody = rb;
            // A new shape shifts the centre of mass, so the shapes already there have to be placed
            // again too.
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
            rb.Colliders.Remove(c);
            c.AttachedBody = null;
            RebuildBody(rb);
        }
        else if (c.StaticBody is { } body)
        {
            UnregisterShapes(c);
            _world.Remove(body);
            c.StaticBody = null;
            // The slot is the collider's index in _statics, so the item moved into the gap must
            // learn its new one.
            SwapRemove(_statics, c.StaticSlot, static (x, slot) => x.StaticSlot = slot);
            c.StaticSlot = -1;
            if (c.Sweeping) _sweeping.Remove(c);
        }
        c.Sweeping = false;
        c.MoveCount = 0;
        c.Shapes.Clear();
    }

    /// <summary>
    /// Set when a body is added or removed; the order is worked out again just before poses are
    /// next written.
    /// </summary>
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
        // Bodies of equal depth need no order among themselves, since a body below another always
        // counts at least one more.
        _nested.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    static int NestingDepth(RigidBody rb)
    {
        int depth = 0;
        for (Transform? t = rb.Transform.Parent; t != null; t = t.Parent)
            if (t.Owner.Get<RigidBody>() != null) depth++;
        return depth;
    }

    /// <summary>
    /// Walks up from t itself and passes over RigidBody components that have no solver body, so
    /// colliders can attach to one further up.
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
        // Shapes are built around the origin because the body carries the pose; SyncStatics can
        // then move the collider without building them again.
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, _shapeBuffer);
        // A collider that yields no shapes gets no body and is not listed.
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
        // Noted so that SyncStatics does not take the starting pose for a move.
        c.StaticVersion = t.Version;
        c.StaticSlot = _statics.Count;
        _statics.Add(c);
    }

    /// <summary>
    /// Reads the ids from c.Shapes, so it has to run before that list is cleared.
    /// </summary>
    void UnregisterShapes(Collider c)
    {
        foreach (RigidBodyShape s in c.Shapes) _shapeOwner.Remove(s.ShapeId);
    }

    // ---- bodies ----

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
        // The solver's own damping is off because SyncBodiesIn applies Drag and AngularDrag; with
        // both, bodies would be slowed twice.
        body.Damping = (0f, 0f);
        body.Tag = rb;
        body.BeginCollide += _onBeginCollide;
        rb.Parked = false;
        rb.WheelRestTime = 0f;
        // Must be set before the colliders are gathered below, since FindLiveBody only accepts a
        // RigidBody whose Body is not null.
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
            // The collider may stand as a static or belong to a body further up, and has to leave
            // there before it joins this one.
            if (c.InWorld) RemoveCollider(c);
            rb.Colliders.Add(c);
            c.AttachedBody = rb;
        }
        RebuildBody(rb);

        // Velocities given before the solver body existed are handed over now.
        rb.TakePending(out Vector3 v, out Vector3 w);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        // Previous and current start out equal, so the first drawn frames do not blend from an
        // older pose.
        rb.PrevPosition = rb.CurrentPosition = t.Position;
        rb.PrevRotation = rb.CurrentRotation = t.Rotation;
        rb.WrittenVersion = t.Version;
        if (_joints.Count > 0) _jointsPending = true;
    }

    public void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        // Copied because rb.Colliders is emptied before the colliders are handed on at the end.
        var colliders = rb.Colliders.ToArray();
        foreach (Collider c in colliders)
        {
            UnregisterShapes(c);
            c.Shapes.Clear();
            c.AttachedBody = null;
        }
        rb.Colliders.Clear();
        body.BeginCollide -= _onBeginCollide;
        // Takes down the joints on this body while the solver still has it.
        BodyLeft(rb);
        _world.Remove(body);
        // Cleared before the colliders are added again, so that FindLiveBody skips this body and
        // looks further up.
        rb.Body = null;
        int slot = rb.Slot, last = _bodies.Count - 1;
        // The last body fills the gap, which keeps Slot equal to the index in _bodies without
        // shifting the rest.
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
            // Example: a shape of volume 1 at x = 0 and one of volume 3 at x = 4 give sum 12 and
            // total 4, so the centre is at x = 3. The shapes built in this pass serve only to
            // measure and are not added.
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
            // Without colliders, or with next to no volume, the division would fail or blow up, so
            // the object's origin is used.
            com = total > 1e-9f ? sum / total : Vector3.Zero;
        }
        // Kept for the pose copies: body position is transform position plus this offset turned by
        // the rotation, and SyncBodiesOut subtracts it again.
        rb.ComOffset = com;

        foreach (Collider c in rb.Colliders)
        {
            _shapeBuffer.Clear();
            Relative(t, c.Transform, inv, out Vector3 off, out Quaternion relRot);
            // Shifted by the centre so that it lands on the body's origin. In the example above
            // the shapes move to x = -3 and x = 1, and the body is placed 3 further along to make
            // up for it.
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
        // Runs after the shapes are added, because UpdateMass chooses its method by whether the
        // body has any.
        UpdateMass(rb);
        rb.RefreshMaterial();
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
            // The inertia of a solid ball is 0.4 times mass times radius squared, here with radius
            // 0.25: a mass of 10 gives 0.25 on each axis.
            var inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    /// <summary>
    /// Expresses the part's pose in the body object's frame. With the body turned 90 degrees about
    /// Y, a part 2 units away along world Z gets the offset (-2, 0, 0).
    /// </summary>
    static void Relative(Transform body, Transform part, Quaternion invBodyRot, out Vector3 offset, out Quaternion rotation)
    {
        if (ReferenceEquals(body, part))
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        offset = Vector3.Transform(part.Position - body.Position, invBodyRot);
        rotation = Quaternion.Normalize(invBodyRot * part.Rotation);
    }

    // ---- wheels ----

    public void AddWheel(WheelCollider w)
    {
        // A slot of -1 means not registered, so adding or removing twice does nothing.
        if (w.Slot >= 0) return;
        w.Slot = _wheels.Count;
        _wheels.Add(w);
    }

    public void RemoveWheel(WheelCollider w)
    {
        if (w.Slot < 0) return;
        SwapRemove(_wheels, w.Slot, static (x, slot) => x.Slot = slot);
        w.Slot = -1;
    }

    /// <summary>Removes the item at slot by moving the last item into it, and tells the moved item its new slot.</summary>
    static void SwapRemove<T>(List<T> list, int slot, Action<T, int> setSlot)
    {
        // Removing slot 1 from [a, b, c, d] gives [a, d, c], and d is told slot 1. No items are
        // shifted, but the list's order is not kept.
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (_substeps != PhysicsSettings.Substeps || _iterations != PhysicsSettings.SolverIterations) ApplySolverSettings();

        // Comes before the solver runs, so joints whose bodies have arrived since the last step
        // already hold in this one.
        ConnectPendingJoints();
        SyncStatics(dt);
        SyncBodiesIn(dt);
        // The wheels go through separate passes instead of one loop, so each phase finds the
        // previous one finished for all wheels.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].CountBraking(true);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].CountBraking(false);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].StepSuspension(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyForces();

        // The false keeps the solver on this thread. The filters and OnBeginCollide write to plain
        // collections without locks and depend on that.
        _world.Step(dt, false);

        SyncBodiesOut();
        // Wheel poses follow the bodies, so they wait until SyncBodiesOut has written the new
        // transforms.
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].UpdatePose();
        RestWheeledBodies(dt);
        // Placed after the pose copies so callbacks see the poses of this step, and before
        // FinishSweeps because Resting still reads SweptThisStep.
        DispatchEvents();
        FinishSweeps();
    }

    /// <summary>The solver never puts a body to sleep while its wheels hold it up against gravity, so a car that
    /// has stood still for a second, undriven, is parked: held where it is until it is driven, knocked or placed.
    /// Parked and waiting cars then cost next to nothing.</summary>
    void RestWheeledBodies(float dt)
    {
        // Squared to compare with LengthSquared without a root: the limit 0.1 becomes 0.01, and a
        // speed of 0.08 gives 0.0064 and counts as still.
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
                    // Whatever speed the step added is taken away again, so a parked body does not
                    // creep.
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            // Any movement, drive, moving ground or solver sleep starts the wait from zero, so the
            // rest time has to be unbroken.
            if (!still || rb.WheelsDriving || rb.OnMovingGround || !b.IsActive)
            {
                rb.WheelRestTime = 0f;
                continue;
            }
            rb.WheelRestTime += dt;
            if (rb.WheelRestTime >= RestTime) rb.Park();
        }
    }

    /// <summary>
    /// RestSpeed limits both the linear and the angular speed; RestTime is in the unit of dt.
    /// </summary>
    const float RestSpeed = 0.1f, RestTime = 1f;

    // Still colliders that game code keeps moving (course platforms, swinging parts) sweep like kinematic
    // bodies from their second move on, so they push and carry what they meet instead of jumping into it.
    readonly List<Collider> _sweeping = new();

    void SyncStatics(float dt)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.Transform;
            int v = t.Version;
            JBody b = c.StaticBody!;
            if (v == c.StaticVersion)
            {
                // The collider moved in an earlier step and has now stopped. Its body is kinematic
                // and would go on at the old velocity if that were not cleared.
                if (c.Sweeping && (b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0))
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            c.StaticVersion = v;
            // The first move raises the count to 1 and is a plain jump; the second reaches 2 and
            // starts the sweeping. The moves need not be in successive steps, and a StaticOnly
            // collider is not counted and jumps each time.
            if (!c.Sweeping && !c.StaticOnly && ++c.MoveCount >= 2)
            {
                c.Sweeping = true;
                // A static body does not follow a velocity, so it has to become kinematic before
                // it can sweep.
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
            // The velocity that covers the whole distance in one step: 0.1 units with a dt of 0.02
            // gives 5 per second.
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
            // Colliders in the list that stood still this step have no fresh target and are left
            // alone.
            if (!c.SweptThisStep || c.StaticBody is not { } b) continue;
            c.SweptThisStep = false;
            // Set to the exact target, so that rounding in the solver's integration does not add
            // up over many steps.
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
                // Read again after the step by SyncBodiesOut and by Resting.
                rb.KinematicMoved = moved;
                if (moved)
                {
                    // Sweep to the new pose over the step, so the solver pushes and carries what it meets.
                    Vector3 targetPos = t.Position;
                    Quaternion targetRot = t.Rotation;
                    rb.KinematicTargetPosition = targetPos;
                    rb.KinematicTargetRotation = targetRot;
                    // The solver body sits at the centre of mass, so the target is shifted by the
                    // turned offset; the bare transform position would be off by that much.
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
            // A dynamic body whose transform was changed by other code is teleported. Previous and
            // current pose are set alike, so drawing does not smear it across the jump, and its
            // velocity is left as it was.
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
            // Sleeping bodies are skipped, so drag is not worked out for them.
            if (!b.IsActive) continue;
            // This form stays between 0 and 1 however large the drag, so it cannot reverse the
            // motion as 1 - drag * dt could. A drag of 2 with a dt of 0.02 gives 1 / 1.04, about
            // 0.96.
            if (rb.Drag > 0) b.Velocity *= 1f / (1f + rb.Drag * dt);
            if (rb.AngularDrag > 0) b.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
        }
    }

    /// <summary>
    /// Gives the constant angular velocity, in world axes, that turns one orientation into the
    /// other within dt. A quarter turn in 0.02 seconds comes to about 78.5 radians per second.
    /// </summary>
    static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; choosing W >= 0 takes the short
        // way, so a turn of 350 degrees becomes 10 degrees the other way.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // With almost no rotation the axis is undefined, and the division below would be by nearly
        // zero.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    void SyncBodiesOut()
    {
        // Bodies may have come or gone since the last write, and the nested ones have to be in
        // parent-first order before they are written.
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
                    // Puts the body exactly on its target and leaves the transform alone, since
                    // for kinematic bodies the transform is the source.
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
            // Done before the sleep check, so a body that has fallen asleep ends up with equal
            // poses and is drawn still.
            rb.PrevPosition = rb.CurrentPosition;
            rb.PrevRotation = rb.CurrentRotation;
            if (!b.IsActive) continue;
            Quaternion rot = Quaternion.Normalize(b.Orientation.ToQ());
            // Undoes the shift made when the body was placed: the object's origin is the centre of
            // mass minus the turned offset.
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
            // A kinematic body's transform is input from game code and is not written here.
            if (rb.IsKinematic) continue;
            Transform t = rb.Transform;
            if (drawn && rb.Interpolate) t.SetPose(Vector3.Lerp(rb.PrevPosition, rb.CurrentPosition, _drawFactor), Quaternion.Slerp(rb.PrevRotation, rb.CurrentRotation, _drawFactor));
            else t.SetPose(rb.CurrentPosition, rb.CurrentRotation);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            // When drawing, a body that is neither interpolated nor nested was not written, so its
            // old version is kept and a move by game code still counts as a teleport in the next
            // step.
            if (!drawn || rb.Interpolate || rb.Depth > 0) rb.WrittenVersion = rb.Transform.Version;
        }
    }

    /// <summary>
    /// Carries the blend factor from InterpolatePoses to WriteNestedAndVersions, so nested bodies
    /// use the same one.
    /// </summary>
    float _drawFactor;

    /// <summary>Moves drawn bodies to the pose between the last two steps; not a teleport.</summary>
    bool _drawn;

    /// <summary>Drawn bodies go back to their simulated poses before fixed-step code reads them.</summary>
    void RestoreDrawnPoses()
    {
        if (!_drawn) return;
        _drawn = false;
        // A factor of 1 gives exactly the current pose, the one the last step left.
        InterpolatePoses(1f);
        // InterpolatePoses has just set the flag because it wrote poses, but these are the
        // simulated ones, so it is cleared again.
        _drawn = false;
    }

    /// <summary>
    /// Blends from the previous pose at 0 to the current one at 1: from x = 2 to x = 4, a factor of
    /// 0.25 draws the body at 2.5.
    /// </summary>
    void InterpolatePoses(float f)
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
        // Moving a parent has carried the nested bodies along, and the writes must not look like
        // moves by game code; with nothing written, neither needs care.
        if (any) WriteNestedAndVersions(true);
        _drawn = any;
    }

    // ---- filters ----

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not body shapes, and shapes without a known collider, are left to the
        // solver.
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        Collider? ca = OwnerOf(sa), cb = OwnerOf(sb);
        if (ca == null || cb == null) return true;
        // Comes before the trigger check, so layers that do not collide give no trigger events
        // either.
        if (!PhysicsSettings.LayersCollide(ca.Owner.Layer, cb.Owner.Layer)) return false;
        bool dynamic = sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (dynamic) return true; // the narrow phase reports it below
            // The solver does not test pairs of bodies it cannot push; a trigger still wants to know about
            // a kinematic body. Two still colliders never report each other (a volume placed against the
            // scenery stays quiet).
            JBody ba = sa.RigidBody, bb = sb.RigidBody;
            if (ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
            JQuaternion oa = ba.Orientation, ob = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            // The broad phase only knows that the bounding boxes meet, so the shapes themselves
            // are tested before an overlap is recorded.
            if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) RecordOverlap(ca, cb);
            // The overlap is already recorded, and false keeps the solver from working on the
            // pair.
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
        // A negative penetration means the shapes are near but not yet touching. Either way the
        // result below is false, so a trigger never gets a contact that pushes.
        if (penetration >= 0f) RecordOverlap(ca, cb);
        return false;
    }
}

internal sealed partial class PhysicsSystem
{
    readonly List<Joint> _joints = new();
    /// <summary>
    /// True while some joint may lack its constraints; ConnectPendingJoints does nothing when it is
    /// false.
    /// </summary>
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
        // Runs before the slot check, so the constraints go even if the joint is not listed.
        Disconnect(j);
        if (j.Slot < 0) return;
        SwapRemove(_joints, j.Slot, static (x, slot) => x.Slot = slot);
        j.Slot = -1;
    }

    /// <summary>
    /// Builds a listed joint's constraints anew, so that they are made from its present state.
    /// </summary>
    public void ResetJoint(Joint j)
    {
        if (j.Slot < 0) return;
        Disconnect(j);
        _jointsPending = true;
        TryConnect(j);
    }

    void Disconnect(Joint j)
    {
        // Constraints that the solver has already dropped along with a body are no longer valid
        // and must not be removed again.
        foreach (Constraint c in j.Parts)
            if (c.IsValid) _world.Remove(c);
        j.Parts.Clear();
    }

    void TryConnect(Joint j)
    {
        // A joint with parts counts as connected, which makes repeated calls harmless.
        if (j.Parts.Count > 0) return;
        RigidBody? own = j.OwnBody;
        if (own?.Body is not { } a) return;
        JBody b;
        // Without another body the joint is tied to the solver's fixed null body, that is, to the
        // world. If one is named but not yet in the solver, the joint stays unbuilt and is tried
        // again in a later step.
        if (j.OtherBody == null) b = _world.NullBody;
        else if (j.OtherBody.Body is { } cb) b = cb;
        else return;
        if (ReferenceEquals(a, b)) return;
        // The anchor is local to the joint's object, so it is turned into a world point at the
        // moment of connecting.
        j.Build(_world, a, b, j.Transform.PointToWorld(j.Anchor));
    }

    /// <summary>Joints whose bodies came and went: drop the dead links, make the possible ones.</summary>
    void ConnectPendingJoints()
    {
        if (!_jointsPending) return;
        // Cleared first and raised again by any joint that is still without parts, so the attempts
        // repeat each step until all are connected.
        _jointsPending = false;
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            // One dead constraint is enough to drop the whole joint, because TryConnect only
            // builds when there are no parts left.
            if (j.Parts.Count > 0 && !j.Parts.TrueForAll(static c => c.IsValid)) Disconnect(j);
            TryConnect(j);
            if (j.Parts.Count == 0) _jointsPending = true;
        }
    }

    void BodyLeft(RigidBody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (j.Parts.Count == 0) continue;
            if (ReferenceEquals(j.OtherBody, rb) || ReferenceEquals(j.OwnBody, rb)) Disconnect(j);
        }
        // The joints stay listed, so they can connect again if the body comes back.
        if (_joints.Count > 0) _jointsPending = true;
    }
}
