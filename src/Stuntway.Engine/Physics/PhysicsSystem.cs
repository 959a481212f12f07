using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Stuntway.Engine.Physics;

/// <summary>
/// The simulation behind the physics components: one solver world, stepped by the frame loop once per fixed step
/// after the components, single-threaded and in the solver's repeatable mode. Poses go from transforms to bodies
/// before the step (a moved transform teleports its body, a moved kinematic body sweeps there) and back after it.
/// </summary>
internal sealed partial class PhysicsSystem : IBroadPhaseFilter, INarrowPhaseFilter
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
    readonly List<IPhysicsStepHook> _hooks = new();
    readonly List<RigidBodyShape> _shapeBuffer = new();
    readonly Action<Arbiter> _onBeginCollide;
    int _substeps, _iterations;

    /// <summary>A new game starts without a solver world; the first physics component makes one.</summary>
    static void ResetStatics()
    {
        s_current?._world.Dispose();
        s_current = null;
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

    public static PhysicsSystem Get()
    {
        return s_current ??= new PhysicsSystem();
    }

    internal JWorld Solver => _world;
    internal int BodyCount => _bodies.Count;
    internal int StaticCount => _statics.Count;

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

    // ---- hooks ----

    /// <summary>The hook of this type, added on first use (the wheels' own step registers itself this way).</summary>
    public T Hook<T>() where T : class, IPhysicsStepHook, new()
    {
        for (int i = 0; i < _hooks.Count; i++)
            if (_hooks[i] is T found) return found;
        var hook = new T();
        _hooks.Add(hook);
        return hook;
    }

    public T? FindHook<T>() where T : class, IPhysicsStepHook
    {
        for (int i = 0; i < _hooks.Count; i++)
            if (_hooks[i] is T found) return found;
        return null;
    }
}
