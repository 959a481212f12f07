/*
 * Keeps the registry of scene objects and takes each component through its life: OnCreate,
 * OnEnabled, OnFirstFrame, the per-frame hooks, OnDisabled and OnDestroyed. Activity changes lead
 * to GoLive or GoDormant, which enter a component in the dispatch lists or take it out, and the
 * Dispatch methods walk those lists. While a build is open or a scene is not activated, creation
 * hooks are held back until EndBuild or ActivateScene. Destroys are queued and carried out by
 * ProcessDestroys. Hooks can re-enter this code at nearly any point, so state flags are set before
 * a hook runs and checked again after it.
 */
using System.Buffers;
using System.Numerics;
using System.Reflection;

namespace Stuntway.Engine.Core;

/// <summary>A system the frame loop steps once per fixed step, after the components (physics).</summary>
public interface IFixedStepSystem
{
    /// <summary>
    /// World passes Time.FixedStep as dt, once the OnFixedStep hooks of the same step have run.
    /// </summary>
    void FixedStep(float dt);
}

/// <summary>
/// The live scene objects and their components: creation, activation, callbacks, finding,
/// destroying and copying. One world per process; tests start from <see cref="Reset"/>.
/// </summary>
public static partial class World
{
    /// <summary>
    /// Slots in creation order; an object's RegistryIndex is its slot. Destroying leaves a null so
    /// the other slots keep their numbers until CompactIfSparse closes the gaps.
    /// </summary>
    static readonly List<SceneObject?> s_objects = new();
    static int s_holes;
    /// <summary>
    /// A live component sits in the lists its Hooks ask for. Its slot in each list is stored on the
    /// component, so taking it out needs no search.
    /// </summary>
    static readonly DispatchList s_frame = new(DispatchList.FrameKind), s_fixed = new(DispatchList.FixedKind), s_after = new(DispatchList.AfterKind);
    /// <summary>
    /// Components that went live before their OnFirstFrame. One that was switched off and on again
    /// can be in here twice; IsStarted makes the second entry a no-op.
    /// </summary>
    static readonly List<Component> s_pendingStart = new();
    static readonly List<SceneObject> s_destroyQueue = new();
    static readonly List<Component> s_componentDestroyQueue = new();
    /// <summary>
    /// The second value is a point on the Time.SinceStart clock, not a remaining delay.
    /// </summary>
    static readonly List<(SceneObject obj, double at)> s_timedDestroys = new();
    /// <summary>
    /// Objects to activate when the outermost build closes. Duplicates do no harm, because
    /// ActivateComponents skips components already created and live.
    /// </summary>
    static readonly List<SceneObject> s_suspendedPending = new();
    static readonly List<IFixedStepSystem> s_fixedSystems = new();
    static int s_suspendDepth;

    /// <summary>The scene new objects go into while a scene builder runs.</summary>
    internal static Scene? BuildingScene;

    public static int ObjectCount => s_objects.Count - s_holes;

    /// <summary>Every object not destroyed, in creation order (includes inactive ones).</summary>
    public static IEnumerable<SceneObject> Objects
    {
        get
        {
            // Goes by index and rereads the count, so a caller may create objects while
            // enumerating; new ones are appended and visited too.
            for (int i = 0; i < s_objects.Count; i++)
            {
                SceneObject? o = s_objects[i];
                if (o != null) yield return o;
            }
        }
    }

    /// <summary>
    /// A system already in the list is not added again, so it cannot be stepped twice in one fixed
    /// step.
    /// </summary>
    public static void AddFixedSystem(IFixedStepSystem system)
    {
        if (!s_fixedSystems.Contains(system)) s_fixedSystems.Add(system);
    }

    public static void RemoveFixedSystem(IFixedStepSystem system) => s_fixedSystems.Remove(system);

    /// <summary>Destroys every object, survivors included, and clears all queues and time. For tests and hosts.</summary>
    public static void Reset()
    {
        // Teardown callbacks may make new objects; they are ended too, a bounded number of rounds.
        for (int round = 0; round < 16 && ObjectCount > 0; round++)
            for (int i = s_objects.Count - 1; i >= 0; i--)
            {
                // The bound is checked again because a teardown callback can load a scene, which
                // may compact the list below i.
                SceneObject? o = i < s_objects.Count ? s_objects[i] : null;
                // Only roots are picked; DestroyNow takes their children along.
                if (o != null && o.Transform.Parent == null) DestroyNow(o);
            }
        // Whatever still stands is cut loose without callbacks, so no stale slot points into the new world.
        foreach (SceneObject o in Objects) Abandon(o);
        s_objects.Clear();
        s_holes = 0;
        s_frame.Clear(); s_fixed.Clear(); s_after.Clear();
        s_pendingStart.Clear();
        s_destroyQueue.Clear();
        s_componentDestroyQueue.Clear();
        s_timedDestroys.Clear();
        s_suspendedPending.Clear();
        s_fixedSystems.Clear();
        s_suspendDepth = 0;
        BuildingScene = null;
        Routines.Clear();
        Scenes.ResetState();
        GameLoop.ResetState();
        Time.Reset();
        Application.ResetQuit();
        // Comes last, so subscribers see an empty world and time at zero.
        Reseted?.Invoke();
    }

    static void Abandon(SceneObject o)
    {
        o.IsDestroyedFlag = true;
        o.RegistryIndex = -1;
        foreach (Component c in o.Components)
        {
            c.IsDestroyedFlag = true;
            c.IsLive = false;
            // The dispatch lists are about to be cleared. A slot number kept past that would make
            // a later Remove empty another component's entry.
            c.FrameSlot = c.FixedSlot = c.AfterSlot = -1;
        }
    }

    /// <summary>Raised at the end of <see cref="Reset"/>, so engine systems can drop their state.</summary>
    public static event Action? Reseted;

    // ---- registry and activity ----

    internal static void Register(SceneObject o)
    {
        // During a build the object belongs to the scene being built, even though another scene is
        // still the active one.
        o.OwnerScene = BuildingScene ?? Scenes.Active;
        o.RegistryIndex = s_objects.Count;
        s_objects.Add(o);
        o.ActiveInHierarchyCache = true;
        if (s_suspendDepth > 0) s_suspendedPending.Add(o);
    }

    /// <summary>
    /// There are two separate reasons to wait: an open build anywhere, or an owner scene not yet
    /// activated. In a background load the depth can be 0 while the scene still waits, and then
    /// ActivateScene does the release, not EndBuild.
    /// </summary>
    static bool IsSuspended(SceneObject o) => s_suspendDepth > 0 || (o.OwnerScene != null && !o.OwnerScene.Activated);

    /// <summary>Holds back creation callbacks until the matching <see cref="EndBuild"/>, so a builder can set fields first.</summary>
    public static void BeginBuild() => s_suspendDepth++;

    /// <summary>
    /// Read before running a builder and handed to EndBuildsDownTo if that builder throws.
    /// </summary>
    internal static int BuildDepth => s_suspendDepth;

    /// <summary>Where the next object will be registered; with <see cref="DestroyMadeSince"/> a failed builder undoes its work.</summary>
    internal static int RegistryMark => s_objects.Count;

    /// <summary>
    /// Destroys newest first from the end of the registry down to the mark. The mark is a slot
    /// number, so it holds only as long as no compaction has moved objects since it was taken.
    /// </summary>
    internal static void DestroyMadeSince(int mark)
    {
        for (int i = s_objects.Count - 1; i >= mark && i >= 0; i--)
        {
            SceneObject? o = i < s_objects.Count ? s_objects[i] : null;
            if (o != null) DestroyNow(o);
        }
    }

    /// <summary>Closes builds a failed builder left open, so later objects are not held back for good.</summary>
    internal static void EndBuildsDownTo(int depth)
    {
        while (s_suspendDepth > depth) EndBuild();
    }

    public static void EndBuild()
    {
        // An EndBuild without a matching BeginBuild is ignored, which keeps the depth from going
        // negative.
        if (s_suspendDepth == 0) return;
        // Only the outermost close releases anything: going from depth 2 to 1 returns here, going
        // from 1 to 0 continues.
        if (--s_suspendDepth > 0) return;
        // Objects made or changed while suspended get their callbacks now, in creation order.
        for (int i = 0; i < s_suspendedPending.Count; i++)
        {
            // A callback may open and close a build of its own. That inner EndBuild walks this
            // same list from the start and clears it, which ends this loop as well.
            SceneObject o = s_suspendedPending[i];
            // An object whose scene is not activated is passed over here; ActivateScene picks it
            // up later.
            if (!o.IsDestroyedFlag && o.ActiveInHierarchyCache && !IsSuspended(o)) ActivateComponents(o);
        }
        s_suspendedPending.Clear();
    }

    /// <summary>
    /// Runs the held-back callbacks of an active object now, or queues it until the open build
    /// closes. It does not change whether the object is active.
    /// </summary>
    internal static void Release(SceneObject o)
    {
        if (o.IsDestroyedFlag || !o.ActiveInHierarchyCache) return;
        if (s_suspendDepth > 0) s_suspendedPending.Add(o);
        else ActivateComponents(o);
    }

    internal static void ActivateScene(Scene scene)
    {
        // Set before the walk, because IsSuspended would otherwise still hold back what the
        // callbacks add to this scene.
        scene.Activated = true;
        for (int i = 0; i < s_objects.Count; i++)
        {
            SceneObject? o = s_objects[i];
            if (o != null && o.OwnerScene == scene && o.ActiveInHierarchyCache) ActivateComponents(o);
        }
    }

    /// <summary>
    /// Works out activity from the object's own flag and its parent's cached state, and goes on to
    /// the children only if the result changed. With the parent off, a child whose own flag is on
    /// is cached as inactive; turning the parent on reaches the child and flips it too.
    /// </summary>
    internal static void RefreshActivity(SceneObject o)
    {
        Transform? parent = o.Transform.Parent;
        bool active = o.ActiveSelf && (parent == null || parent.Owner.ActiveInHierarchyCache);
        if (active == o.ActiveInHierarchyCache)
        {
            // The state is the same, but components may still be waiting for their callbacks, so
            // the object is queued for the end of the build.
            if (active && s_suspendDepth > 0) s_suspendedPending.Add(o);
            return;
        }
        // Written before any callback, since the loops in ActivateComponents and
        // DeactivateComponents read it to notice that a callback reversed the change.
        o.ActiveInHierarchyCache = active;
        if (active)
        {
            // An object of a scene still being built is activated with its scene instead.
            if (s_suspendDepth > 0) s_suspendedPending.Add(o);
            else if (!IsSuspended(o)) ActivateComponents(o);
        }
        else
        {
            DeactivateComponents(o);
        }
        Transform[] children = CopyChildren(o.Transform, out int n);
        for (int i = 0; i < n; i++)
            if (children[i].Parent == o.Transform) RefreshActivity(children[i].Owner);
        // Cleared on return, so the pool does not keep removed objects in memory.
        ArrayPool<Transform>.Shared.Return(children, true);
    }

    // Callbacks may add, remove or re-parent while a tree is walked, so walks go over a copy
    // (pooled: no garbage) and skip children that left on the way.
    static Transform[] CopyChildren(Transform t, out int n)
    {
        n = t.ChildCount;
        Transform[] a = ArrayPool<Transform>.Shared.Rent(Math.Max(n, 1));
        for (int i = 0; i < n; i++) a[i] = t.GetChild(i);
        return a;
    }

    /// <summary>
    /// The rented array can be longer than the component list; only the first n entries are this
    /// object's. The caller returns it to the pool.
    /// </summary>
    static Component[] CopyComponents(SceneObject o, out int n)
    {
        n = o.Components.Count;
        Component[] a = ArrayPool<Component>.Shared.Rent(Math.Max(n, 1));
        o.Components.CopyTo(a);
        return a;
    }

    /// <summary>
    /// Safe to repeat: each component gets OnCreate once and goes live only if it is not live
    /// already. The walk uses the list itself, so components added by an OnCreate are reached in
    /// the same pass.
    /// </summary>
    static void ActivateComponents(SceneObject o)
    {
        List<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // A callback of the previous component may have switched off or destroyed the object.
            if (!o.ActiveInHierarchyCache || o.IsDestroyedFlag) return;
            Component c = list[i];
            if (c.IsDestroyedFlag) continue;
            if (!c.IsCreated)
            {
                // Marked before the call, so a nested activation does not run OnCreate twice and a
                // hook that throws is not retried.
                c.IsCreated = true;
                Invoke(c, static x => x.OnCreate(), "OnCreate");
            }
            // OnCreate may have disabled or destroyed the component, or already brought it live by
            // toggling Enabled, so everything is checked after it.
            if (c.Enabled && !c.IsLive && o.ActiveInHierarchyCache && !c.IsDestroyedFlag) GoLive(c);
        }
    }

    static void DeactivateComponents(SceneObject o)
    {
        Component[] list = CopyComponents(o, out int n);
        for (int i = 0; i < n; i++)
        {
            // Turned back on by one of its own callbacks: the rest stay as that activation left them.
            if (o.ActiveInHierarchyCache) break;
            Component c = list[i];
            if (c.IsLive) GoDormant(c);
            // Done for components that were not live as well. Disabling just the component goes
            // through GoDormant alone and does not make this call.
            Routines.StopAll(c);
        }
        ArrayPool<Component>.Shared.Return(list, true);
    }

    /// <summary>
    /// The component joins its lists before OnEnabled runs, so if that hook disables it again,
    /// GoDormant finds the slots to give back.
    /// </summary>
    static void GoLive(Component c)
    {
        c.IsLive = true;
        if (c.Hooks.Frame) s_frame.Add(c, ref c.FrameSlot);
        if (c.Hooks.Fixed) s_fixed.Add(c, ref c.FixedSlot);
        if (c.Hooks.After) s_after.Add(c, ref c.AfterSlot);
        if (!c.IsStarted) s_pendingStart.Add(c);
        Invoke(c, static x => x.OnEnabled(), "OnEnabled");
    }

    /// <summary>
    /// The slots are given back before OnDisabled, so a hook that turns the component on again gets
    /// fresh ones. IsStarted stays set, so OnFirstFrame does not run a second time.
    /// </summary>
    static void GoDormant(Component c)
    {
        c.IsLive = false;
        s_frame.Remove(ref c.FrameSlot);
        s_fixed.Remove(ref c.FixedSlot);
        s_after.Remove(ref c.AfterSlot);
        Invoke(c, static x => x.OnDisabled(), "OnDisabled");
    }

    internal static Component AddComponent(SceneObject o, Component c, Action? setup)
    {
        if (o.IsDestroyedFlag) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {o.Name}");
        c.Owner = o;
        o.Components.Add(c);
        // Runs with Owner set but before OnCreate, so OnCreate sees the values the caller assigns
        // here.
        setup?.Invoke();
        // On an inactive object OnCreate waits until the object is activated.
        if (!o.ActiveInHierarchyCache) return c;
        if (s_suspendDepth > 0) { s_suspendedPending.Add(o); return c; }
        if (IsSuspended(o)) return c;
        c.IsCreated = true;
        Invoke(c, static x => x.OnCreate(), "OnCreate");
        if (c.Enabled && !c.IsLive && o.ActiveInHierarchyCache && !c.IsDestroyedFlag) GoLive(c);
        return c;
    }

    /// <summary>
    /// Does nothing before OnCreate, because activation reads Enabled itself. Turning on waits for
    /// an open build or an unactivated scene; turning off takes effect at once.
    /// </summary>
    internal static void ComponentEnabledChanged(Component c)
    {
        if (c.Owner == null || c.IsDestroyedFlag || !c.IsCreated) return;
        if (c.Enabled && s_suspendDepth > 0) s_suspendedPending.Add(c.Owner); // goes live when the build ends
        if (c.Enabled && !c.IsLive && c.Owner.ActiveInHierarchyCache && !IsSuspended(c.Owner)) GoLive(c);
        else if (!c.Enabled && c.IsLive) GoDormant(c);
    }

    /// <summary>
    /// A throwing hook is logged and goes no further, so the walk that called it carries on with
    /// the remaining components.
    /// </summary>
    static void Invoke(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { ReportFailure(c, name, e); }
    }

    internal static void ReportFailure(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on \"{c.Owner?.Name}\" failed: {e}");

    // ---- callbacks, called by the frame loop ----

    internal static void FlushStarts()
    {
        // The count is reread, so a component that goes live during an OnFirstFrame is started in
        // this same flush.
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            Component c = s_pendingStart[i];
            // One that went dormant before its start is dropped here; GoLive queues it again,
            // since IsStarted is still false.
            if (!c.IsLive || c.IsStarted) continue;
            c.IsStarted = true;
            Invoke(c, static x => x.OnFirstFrame(), "OnFirstFrame");
        }
        s_pendingStart.Clear();
    }

    internal static void DispatchFixed()
    {
        FlushStarts();
        // Count is fixed at this point, so components added during the walk wait for the next
        // step. Begin needs its matching End, or the list would never close its holes again.
        Component?[] items = s_fixed.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                // Null means removed during the walk. IsLive is needed as well: if the list grew
                // meanwhile, this walk still holds the old array, where later removals do not
                // show.
                if (c == null || !c.IsLive || !c.IsStarted) continue;
                try { c.OnFixedStep(); }
                catch (Exception e) { ReportFailure(c, "OnFixedStep", e); }
            }
        }
        finally { s_fixed.End(); }
        for (int i = 0; i < s_fixedSystems.Count; i++) s_fixedSystems[i].FixedStep(Time.FixedStep);
    }

    internal static void DispatchFrame()
    {
        // Starts whatever went live since the last flush, so OnFirstFrame comes before a
        // component's first OnFrame.
        FlushStarts();
        Component?[] items = s_frame.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c == null || !c.IsLive || !c.IsStarted) continue;
                try { c.OnFrame(); }
                catch (Exception e) { ReportFailure(c, "OnFrame", e); }
            }
        }
        finally { s_frame.End(); }
    }

    /// <summary>
    /// Does not flush starts: a component that went live during OnFrame is already in this list but
    /// not started, so it is skipped until the next flush.
    /// </summary>
    internal static void DispatchAfterFrame()
    {
        Component?[] items = s_after.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c == null || !c.IsLive || !c.IsStarted) continue;
                try { c.OnAfterFrame(); }
                catch (Exception e) { ReportFailure(c, "OnAfterFrame", e); }
            }
        }
        finally { s_after.End(); }
    }

    internal static void NotifyPause(bool paused) => ForEachLive(c => c.OnAppPause(paused), "OnAppPause");

    /// <summary>Tells every live component the application is quitting; the host calls it once.</summary>
    public static void NotifyQuit() => ForEachLive(static c => c.OnAppQuit(), "OnAppQuit");

    static void ForEachLive(Action<Component> hook, string name)
    {
        // Collected first because hooks may add or remove objects and components, and changing a
        // list during foreach throws. Liveness is checked again before each call.
        var live = new List<Component>();
        foreach (SceneObject o in Objects)
            foreach (Component c in o.Components)
                if (c.IsLive) live.Add(c);
        foreach (Component c in live)
            if (c.IsLive) Invoke(c, hook, name);
    }

    // ---- finding ----

    /// <summary>The first active object with the name, or a path "Root/Child/…".</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Split only once: "Car/Body/Wheel" gives the root name "Car" and the path
            // "Body/Wheel" for Transform.Find. If several roots share the name, the next one is
            // tried when the path fails.
            string[] parts = name.Split('/', 2);
            foreach (SceneObject o in Objects)
                if (o.Transform.Parent == null && o.ActiveInHierarchyCache && o.Name == parts[0])
                {
                    Transform? t = o.Transform.Find(parts[1]);
                    if (t != null && t.Owner.ActiveInHierarchyCache) return t.Owner;
                }
            return null;
        }
        foreach (SceneObject o in Objects)
            if (o.ActiveInHierarchyCache && o.Name == name) return o;
        return null;
    }

    public static SceneObject? FindByTag(string tag)
    {
        foreach (SceneObject o in Objects)
            if (o.ActiveInHierarchyCache && o.Tag == tag) return o;
        return null;
    }

    public static List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject o in Objects)
            if (o.ActiveInHierarchyCache && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in Objects)
        {
            if (!includeInactive && !o.ActiveInHierarchyCache) continue;
            T? c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject o in Objects)
            if (includeInactive || o.ActiveInHierarchyCache) o.GetAll(list);
        return list;
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of scaled seconds.</summary>
    public static void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null || o.IsDestroyedFlag) return;
        if (delay > 0)
        {
            // At time 10 a delay of 2.5 is stored as 12.5. DestroyQueued stays false, so a plain
            // Destroy can still come first; the leftover entry is dropped in ProcessDestroys.
            s_timedDestroys.Add((o, Time.SinceStart + delay));
            return;
        }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        s_destroyQueue.Add(o);
    }

    /// <summary>Removes the component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyedFlag) return;
        // May be queued twice; the second DestroyNow finds the destroyed flag and returns.
        s_componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; prefer <see cref="Destroy(SceneObject?, float)"/> inside callbacks.</summary>
    public static void DestroyNow(SceneObject? o)
    {
        if (o == null || o.IsDestroyedFlag) return;
        // Callbacks first, while the whole tree is still intact.
        if (o.ActiveInHierarchyCache)
        {
            // Has to be false first, because DeactivateComponents stops as soon as it sees the
            // object active.
            o.ActiveInHierarchyCache = false;
            DeactivateTree(o);
        }
        DestroyTree(o);
        // Only the top of the tree is unlinked from its parent; the links inside the destroyed
        // tree stay.
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
    }

    /// <summary>
    /// Switches the tree off from the top down without looking at ActiveSelf, unlike
    /// RefreshActivity, since none of it is coming back.
    /// </summary>
    static void DeactivateTree(SceneObject o)
    {
        DeactivateComponents(o);
        Transform[] children = CopyChildren(o.Transform, out int n);
        for (int i = 0; i < n; i++)
        {
            SceneObject child = children[i].Owner;
            if (children[i].Parent != o.Transform || !child.ActiveInHierarchyCache) continue;
            child.ActiveInHierarchyCache = false;
            DeactivateTree(child);
        }
        ArrayPool<Transform>.Shared.Return(children, true);
    }

    static void DestroyTree(SceneObject o)
    {
        // Flagged before the hooks run, so AddComponent throws and SetParent refuses if a hook
        // tries to attach something to the dying object.
        o.IsDestroyedFlag = true;
        Component[] list = CopyComponents(o, out int n);
        for (int i = 0; i < n; i++) DestroyComponentState(list[i]);
        ArrayPool<Component>.Shared.Return(list, true);
        Transform[] children = CopyChildren(o.Transform, out n);
        // A child that a hook moved to another parent is left out and lives on.
        for (int i = 0; i < n; i++)
            if (children[i].Parent == o.Transform) DestroyTree(children[i].Owner);
        ArrayPool<Transform>.Shared.Return(children, true);
        if (o.RegistryIndex >= 0)
        {
            // The slot is emptied rather than removed, so index loops already running and other
            // objects' RegistryIndex stay right.
            s_objects[o.RegistryIndex] = null;
            o.RegistryIndex = -1;
            s_holes++;
        }
    }

    /// <summary>
    /// The order is OnDisabled, routines stopped, then OnDestroyed. A component that never reached
    /// OnCreate gets no OnDestroyed either.
    /// </summary>
    static void DestroyComponentState(Component c)
    {
        if (c.IsDestroyedFlag) return;
        if (c.IsLive) GoDormant(c);
        Routines.StopAll(c);
        c.IsDestroyedFlag = true;
        if (c.IsCreated) Invoke(c, static x => x.OnDestroyed(), "OnDestroyed");
    }

    public static void DestroyNow(Component? c)
    {
        if (c == null || c.IsDestroyedFlag) return;
        DestroyComponentState(c);
        c.Owner.Components.Remove(c);
    }

    /// <summary>End of frame: delayed and queued destroys. Called by the frame loop.</summary>
    internal static void ProcessDestroys()
    {
        // Walks backwards because RemoveAt shifts the later entries. Objects due in the same frame
        // are therefore queued with the last added first.
        for (int i = s_timedDestroys.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = s_timedDestroys[i];
            if (obj.IsDestroyedFlag) { s_timedDestroys.RemoveAt(i); continue; }
            if (Time.SinceStart >= at)
            {
                s_timedDestroys.RemoveAt(i);
                if (!obj.DestroyQueued) { obj.DestroyQueued = true; s_destroyQueue.Add(obj); }
            }
        }
        // The count is reread, so component destroys requested by these callbacks are handled in
        // the same pass. Those requested during the object loop below wait for the next call.
        for (int i = 0; i < s_componentDestroyQueue.Count; i++) DestroyNow(s_componentDestroyQueue[i]);
        s_componentDestroyQueue.Clear();
        for (int i = 0; i < s_destroyQueue.Count; i++) DestroyNow(s_destroyQueue[i]);
        s_destroyQueue.Clear();
        CompactIfSparse();
    }

    static void CompactIfSparse()
    {
        // Needs at least 64 holes making up a quarter of the slots. With 200 slots, 64 holes are
        // enough (the quarter is 50); with 400 slots it waits for 100.
        if (s_holes < 64 || s_holes < s_objects.Count / 4) return;
        int w = 0;
        for (int r = 0; r < s_objects.Count; r++)
        {
            SceneObject? o = s_objects[r];
            if (o == null) continue;
            // Objects move down but keep their order, so the list stays in creation order. Any
            // slot number read earlier is stale after this.
            o.RegistryIndex = w;
            s_objects[w++] = o;
        }
        s_objects.RemoveRange(w, s_objects.Count - w);
        s_holes = 0;
    }

    /// <summary>Destroys everything that is not kept across loads nor part of the incoming scene (scene switch).</summary>
    internal static void DestroySceneObjects(Scene? incoming = null)
    {
        for (int i = 0; i < s_objects.Count; i++)
        {
            SceneObject? o = s_objects[i];
            // Only roots are judged, so children share the fate of their root: anything under a
            // surviving object survives too.
            if (o == null || o.Transform.Parent != null || o.SurvivesLoads || (incoming != null && o.OwnerScene == incoming)) continue;
            // A scene still being built in the background keeps its objects for its own activation.
            if (o.OwnerScene != null && !o.OwnerScene.Activated) continue;
            DestroyNow(o);
        }
        // Timers of objects that survived the switch keep running.
        s_timedDestroys.RemoveAll(t => t.obj.IsDestroyedFlag);
        CompactIfSparse();
    }

    // ---- copying ----

    /// <summary>A copy of a built object tree: components are copied field by field, and references
    /// to objects, transforms and components inside the tree point at the copies.</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        // Holds back the copies' callbacks, so OnCreate runs only after references and pose are in
        // place.
        BeginBuild();
        try
        {
            // Keyed by identity, so a component type with its own Equals cannot be mistaken for
            // another one.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            SceneObject copy = CopyTree(original, parent, map);
            // A second pass over the finished tree, because a component may point at an object
            // that is copied after it.
            foreach (object value in map.Values)
                if (value is Component c) Remap(c, map);
            // CopyTree copied local values. A source at local (1,0,0) under a plain parent at
            // (10,0,0) would land at (1,0,0) without a parent, so its world position (11,0,0) is
            // set. Under a given parent the local values are kept.
            if (parent == null)
                copy.Transform.SetPose(original.Transform.Position, original.Transform.Rotation);
            return copy;
        }
        finally { EndBuild(); }
    }

    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy;
        // An outer build around the inner Clone: closing the inner one only lowers the depth, so
        // the callbacks already see the requested pose.
        BeginBuild();
        try
        {
            copy = Clone(original, parent);
            copy.Transform.SetPose(position, rotation);
        }
        finally { EndBuild(); }
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (Component c in src.Components)
        {
            if (c.IsDestroyedFlag) continue;
            Component cc = ComponentCopier.ShallowCopy(c);
            // The shallow copy still names the source's owner, so it is redirected before anything
            // uses it.
            cc.Owner = dst;
            // Added directly instead of through AddComponent; creation hooks are left to the end
            // of the build.
            dst.Components.Add(cc);
            map[c] = cc;
        }
        foreach (Transform child in src.Transform.Children) CopyTree(child.Owner, dst.Transform, map);
        if (!src.ActiveSelf) dst.SetActive(false);
        return dst;
    }

    /// <summary>
    /// Redirects references that point into the copied tree; those leading outside keep their
    /// target. Collections are replaced even if nothing in them is mapped, so source and copy do
    /// not share one. An array holding an inner wheel and an outside target becomes a new array
    /// with the copied wheel and the same target.
    /// </summary>
    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in ComponentCopier.ReferenceFields(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value == null) continue;
            if (map.TryGetValue(value, out object? mapped)) { f.SetValue(c, mapped); continue; }
            if (value is Array array && f.FieldType.IsArray)
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out object? m)) copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
            }
            else if (value is System.Collections.IList list && f.FieldType.IsGenericType)
            {
                // Made with the list's runtime type, which therefore needs a public parameterless
                // constructor.
                var copy = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? e in list) copy.Add(e != null && map.TryGetValue(e, out object? m) ? m : e);
                f.SetValue(c, copy);
            }
        }
    }
}

/// <summary>Copies components for <see cref="World.Clone(SceneObject, Transform?)"/>.</summary>
internal static class ComponentCopier
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection. It copies every field without
    /// running a constructor.
    /// </summary>
    static readonly MethodInfo Memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static Component ShallowCopy(Component c)
    {
        var copy = (Component)Memberwise.Invoke(c, null)!;
        // The copy starts its own life cycle. With the source's flags it would be taken for
        // created and live, and would get no OnCreate or OnEnabled.
        copy.IsCreated = copy.IsStarted = copy.IsLive = copy.IsDestroyedFlag = false;
        // With the source's slot numbers, Add would treat the copy as already listed and Remove
        // would empty the source's entry.
        copy.FrameSlot = copy.FixedSlot = copy.AfterSlot = -1;
        copy.RoutineCount = 0;
        return copy;
    }

    /// <summary>Fields that may point into the copied tree: objects, transforms, components and lists or arrays of them.</summary>
    public static FieldInfo[] ReferenceFields(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out FieldInfo[]? found)) return found;
            var list = new List<FieldInfo>();
            // Goes up class by class because GetFields does not return the private fields of base
            // classes. It stops at Component, whose own state is set by ShallowCopy and CopyTree.
            // Readonly fields are left out, so they keep the source's reference.
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && PointsIntoTree(f.FieldType)) list.Add(f);
            found = list.ToArray();
            Fields[type] = found;
            return found;
        }
    }

    /// <summary>
    /// Looks one level deep: an array or a List of tree types counts, a list of lists does not.
    /// </summary>
    static bool PointsIntoTree(Type t)
    {
        if (IsTreeType(t)) return true;
        if (t.IsArray) return IsTreeType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsTreeType(t.GetGenericArguments()[0]);
        return false;
    }

    /// <summary>
    /// A field typed object is included because it may hold any of these; one typed as an interface
    /// is not matched.
    /// </summary>
    static bool IsTreeType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);
}

/// <summary>A list of components for one callback, safe to change while it is walked.</summary>
internal sealed class DispatchList(int kind)
{
    public const int FrameKind = 0, FixedKind = 1, AfterKind = 2;
    Component?[] _items = new Component?[64];
    /// <summary>
    /// Slots in use, holes included; the array is filled from 0 up to here.
    /// </summary>
    int _count;
    int _holes;
    /// <summary>
    /// Walks in progress, which may be nested; slots are not moved until the last one ends.
    /// </summary>
    int _walking;

    public void Add(Component c, ref int slot)
    {
        if (slot >= 0) return;
        // Growing replaces the array, while a walk in progress keeps reading the old one up to its
        // own count.
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        // Leaves a hole instead of shifting, so a walk neither skips nor repeats a component. The
        // hole is closed by a later End.
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    public Component?[] Begin(out int count)
    {
        _walking++;
        count = _count;
        return _items;
    }

    public void End()
    {
        // Closes holes only when the outermost walk ends. With A, null, C, D the result is A, C, D
        // in slots 0 to 2; the leftover fourth entry is cleared and the count becomes 3.
        if (--_walking > 0 || _holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c == null) continue;
            SlotOf(c) = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    /// <summary>
    /// Returns the component's own field by reference, so End can write the new slot number
    /// straight into it.
    /// </summary>
    ref int SlotOf(Component c)
    {
        if (kind == FrameKind) return ref c.FrameSlot;
        if (kind == FixedKind) return ref c.FixedSlot;
        return ref c.AfterSlot;
    }

    /// <summary>
    /// Does not touch the slot numbers stored on the components; Reset has already set those to -1
    /// through GoDormant or Abandon.
    /// </summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
        _walking = 0;
    }
}

