using System.Buffers;

namespace Stuntway.Engine.Core;

// Destroying: at once, at the end of the frame, after scaled seconds, and a whole scene at a switch.
public static partial class World
{
    static readonly List<SceneObject> s_destroyQueue = new();
    static readonly List<Component> s_componentDestroyQueue = new();
    static readonly List<(SceneObject obj, double at)> s_timedDestroys = new();

    static void ResetDestroys()
    {
        s_destroyQueue.Clear();
        s_componentDestroyQueue.Clear();
        s_timedDestroys.Clear();
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of scaled seconds.</summary>
    public static void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null || o.IsDestroyedFlag) return;
        if (delay > 0)
        {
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
        s_componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; prefer <see cref="Destroy(SceneObject?, float)"/> inside callbacks.</summary>
    public static void DestroyNow(SceneObject? o)
    {
        if (o == null || o.IsDestroyedFlag) return;
        // Callbacks first, while the whole tree is still intact.
        if (o.ActiveInHierarchyCache)
        {
            o.ActiveInHierarchyCache = false;
            DeactivateTree(o);
        }
        DestroyTree(o);
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
    }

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
        o.IsDestroyedFlag = true;
        Component[] list = CopyComponents(o, out int n);
        for (int i = 0; i < n; i++) DestroyComponentState(list[i]);
        ArrayPool<Component>.Shared.Return(list, true);
        Transform[] children = CopyChildren(o.Transform, out n);
        for (int i = 0; i < n; i++)
            if (children[i].Parent == o.Transform) DestroyTree(children[i].Owner);
        ArrayPool<Transform>.Shared.Return(children, true);
        Unregister(o);
    }

    static void DestroyComponentState(Component c)
    {
        if (c.IsDestroyedFlag) return;
        if (c.IsLive) GoDormant(c);
        Routines.StopAll(c);
        c.IsDestroyedFlag = true;
        Unindexed(c);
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
        for (int i = 0; i < s_componentDestroyQueue.Count; i++) DestroyNow(s_componentDestroyQueue[i]);
        s_componentDestroyQueue.Clear();
        for (int i = 0; i < s_destroyQueue.Count; i++) DestroyNow(s_destroyQueue[i]);
        s_destroyQueue.Clear();
        CompactIfSparse();
        SweepIndexes();
    }

    /// <summary>Destroys everything that is not kept across loads nor part of the incoming scene (scene switch).</summary>
    internal static void DestroySceneObjects(Scene? incoming = null)
    {
        for (int i = 0; i < s_objects.Count; i++)
        {
            SceneObject? o = s_objects[i];
            if (o == null || o.Transform.Parent != null || o.SurvivesLoads || (incoming != null && o.OwnerScene == incoming)) continue;
            // A scene still being built in the background keeps its objects for its own activation.
            if (o.OwnerScene != null && !o.OwnerScene.Activated) continue;
            DestroyNow(o);
        }
        s_timedDestroys.RemoveAll(t => t.obj.IsDestroyedFlag);
        CompactIfSparse();
        SweepIndexes(); // the old scene is let go before the next one is built
    }
}
