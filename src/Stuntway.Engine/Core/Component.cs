using System.Collections;
using System.Reflection;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Core;

/// <summary>
/// A behaviour on a scene object. Override the hooks it needs; only overridden per-frame hooks cost
/// anything, so leave the rest alone. Order: <see cref="OnCreate"/> once when the object is first
/// active, <see cref="OnEnabled"/> on each activation, <see cref="OnFirstFrame"/> once before the
/// first frame or fixed step, then <see cref="OnFixedStep"/>, <see cref="OnFrame"/> and
/// <see cref="OnAfterFrame"/>; <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> at the end.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive; // enabled and its object active: registered for callbacks
    internal bool IsDestroyedFlag;
    internal int FrameSlot = -1, FixedSlot = -1, AfterSlot = -1;
    internal int RoutineCount;
    internal readonly HookSet Hooks;

    protected Component() => Hooks = HookSet.Of(GetType());

    /// <summary>The scene object this component is on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>A disabled component gets no callbacks; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;
    public bool IsDestroyed => IsDestroyedFlag;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerStaying(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
    protected internal virtual void OnContactBegan(Contact contact) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppQuit() { }

    public T? Get<T>() where T : class => Owner.Get<T>();
    public bool TryGet<T>(out T component) where T : class => Owner.TryGet(out component);
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);
    public T? GetInParents<T>() where T : class => Owner.GetInParents<T>();

    // Delayed routines. They belong to this component and stop when its object is deactivated or destroyed.

    /// <summary>Runs the routine up to its first wait now, then from the frame loop.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine, string? name = null) => Routines.Start(this, routine, name);

    /// <summary>Starts the method of this name that returns a routine; it can then be stopped by name.</summary>
    public RoutineHandle StartRoutine(string methodName)
    {
        MethodInfo? m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error($"{GetType().Name} on {Owner.Name}: no routine method named {methodName}");
            return RoutineHandle.Finished;
        }
        IEnumerator routine;
        try { routine = (IEnumerator)m.Invoke(this, null)!; }
        catch (TargetInvocationException e)
        {
            World.ReportFailure(this, "routine " + methodName, e.InnerException ?? e);
            return RoutineHandle.Finished;
        }
        return Routines.Start(this, routine, methodName);
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
    public void StopRoutine(string name) => Routines.StopByName(this, name);
    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the action after a delay of scaled seconds.</summary>
    public RoutineHandle CallAfter(float delay, Action action, string? name = null) =>
        StartRoutine(Routines.After(delay, action), name);

    /// <summary>Calls the action after a delay and then every interval (scaled seconds).</summary>
    public RoutineHandle CallRepeating(float delay, float interval, Action action, string? name = null) =>
        StartRoutine(Routines.Repeating(delay, interval, action), name);

    public bool IsRoutineRunning(string name) => Routines.IsRunning(this, name);

    public override string ToString() => $"{GetType().Name} on {(Owner == null ? "(none)" : Owner.Name)}";
}

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    [ProcessWide("reflection cache: a type's hooks are the same in every game")]
    static readonly Dictionary<Type, HookSet> Cache = new();
    public bool Frame, Fixed, After, Triggers, Contacts;

    public static HookSet Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out HookSet? set)) return set;
            set = new HookSet
            {
                Frame = Overrides(type, nameof(Component.OnFrame)),
                Fixed = Overrides(type, nameof(Component.OnFixedStep)),
                After = Overrides(type, nameof(Component.OnAfterFrame)),
                Triggers = Overrides(type, nameof(Component.OnTriggerEntered)) || Overrides(type, nameof(Component.OnTriggerStaying)) || Overrides(type, nameof(Component.OnTriggerExited)),
                Contacts = Overrides(type, nameof(Component.OnContactBegan)),
            };
            Cache[type] = set;
            return set;
        }
    }

    static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
