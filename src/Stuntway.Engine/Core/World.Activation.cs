using System.Buffers;

namespace Stuntway.Engine.Core;

// Activation: creation and enabling callbacks, held builds, and components going live (into the
// dispatch lists) and dormant as objects and components are switched on and off.
public static partial class World
{
    static readonly List<SceneObject> s_suspendedPending = new();
    static int s_suspendDepth;

    static void ResetActivation()
    {
        s_suspendedPending.Clear();
        s_suspendDepth = 0;
    }

    static bool IsSuspended(SceneObject o) => s_suspendDepth > 0 || (o.OwnerScene != null && !o.OwnerScene.Activated);

    /// <summary>Holds back creation callbacks until the matching <see cref="EndBuild"/>, so a builder can set fields first.</summary>
    public static void BeginBuild() => s_suspendDepth++;

    internal static int BuildDepth => s_suspendDepth;

    /// <summary>Where the next object will be registered; with <see cref="DestroyMadeSince"/> a failed builder undoes its work.</summary>
    internal static int RegistryMark => s_objects.Count;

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
        if (s_suspendDepth == 0) return;
        if (--s_suspendDepth > 0) return;
        // Objects made or changed while suspended get their callbacks now, in creation order.
        for (int i = 0; i < s_suspendedPending.Count; i++)
        {
            SceneObject o = s_suspendedPending[i];
            if (!o.IsDestroyedFlag && o.ActiveInHierarchyCache && !IsSuspended(o)) ActivateComponents(o);
        }
        s_suspendedPending.Clear();
    }

    /// <summary>An object moved out of a scene still being built into a running one starts now, not with that scene.</summary>
    internal static void ActivateMovedIn(SceneObject o)
    {
        if (o.IsDestroyedFlag || !o.ActiveInHierarchyCache) return;
        if (s_suspendDepth > 0) s_suspendedPending.Add(o);
        else ActivateComponents(o);
    }

    internal static void ActivateScene(Scene scene)
    {
        scene.Activated = true;
        for (int i = 0; i < s_objects.Count; i++)
        {
            SceneObject? o = s_objects[i];
            if (o != null && o.OwnerScene == scene && o.ActiveInHierarchyCache) ActivateComponents(o);
        }
    }

    internal static void RefreshActivity(SceneObject o)
    {
        Transform? parent = o.Transform.Parent;
        bool active = o.ActiveSelf && (parent == null || parent.Owner.ActiveInHierarchyCache);
        if (active == o.ActiveInHierarchyCache)
        {
            if (active && s_suspendDepth > 0) s_suspendedPending.Add(o);
            return;
        }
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

    static Component[] CopyComponents(SceneObject o, out int n)
    {
        n = o.Components.Count;
        Component[] a = ArrayPool<Component>.Shared.Rent(Math.Max(n, 1));
        o.Components.CopyTo(a);
        return a;
    }

    static void ActivateComponents(SceneObject o)
    {
        List<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveInHierarchyCache || o.IsDestroyedFlag) return;
            Component c = list[i];
            if (c.IsDestroyedFlag) continue;
            if (!c.IsCreated)
            {
                c.IsCreated = true;
                Invoke(c, static x => x.OnCreate(), "OnCreate");
            }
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
            Routines.StopAll(c);
        }
        ArrayPool<Component>.Shared.Return(list, true);
    }

    static void GoLive(Component c)
    {
        c.IsLive = true;
        if (c.Hooks.Frame) s_frame.Add(c, ref c.FrameSlot);
        if (c.Hooks.Fixed) s_fixed.Add(c, ref c.FixedSlot);
        if (c.Hooks.After) s_after.Add(c, ref c.AfterSlot);
        if (!c.IsStarted) s_pendingStart.Add(c);
        Invoke(c, static x => x.OnEnabled(), "OnEnabled");
    }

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
        Indexed(c);
        setup?.Invoke();
        if (!o.ActiveInHierarchyCache) return c;
        if (s_suspendDepth > 0) { s_suspendedPending.Add(o); return c; }
        if (IsSuspended(o)) return c;
        c.IsCreated = true;
        Invoke(c, static x => x.OnCreate(), "OnCreate");
        if (c.Enabled && !c.IsLive && o.ActiveInHierarchyCache && !c.IsDestroyedFlag) GoLive(c);
        return c;
    }

    internal static void ComponentEnabledChanged(Component c)
    {
        if (c.Owner == null || c.IsDestroyedFlag || !c.IsCreated) return;
        if (c.Enabled && s_suspendDepth > 0) s_suspendedPending.Add(c.Owner); // goes live when the build ends
        if (c.Enabled && !c.IsLive && c.Owner.ActiveInHierarchyCache && !IsSuspended(c.Owner)) GoLive(c);
        else if (!c.Enabled && c.IsLive) GoDormant(c);
    }

    static void Invoke(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception e) { ReportFailure(c, name, e); }
    }

    internal static void ReportFailure(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on \"{c.Owner?.Name}\" failed: {e}");
}
