/*
 * Looks up live objects and components by name, path, tag or type. A tag index is made when an
 * object first carries the tag, a type index when a find first asks for the type; from then on the
 * Indexed, Unindexed and TagChanged calls keep them current. Leaving an index only notifies it, so
 * entries can be stale until SweepIndexes runs, and each indexed find checks its candidates again.
 * Serials, given out at registration, supply the order key.
 */
namespace Stuntway.Engine.Core;

// Finding. Tags and component types keep an index, updated on register, re-tag, add and destroy, so a
// find walks only its own members; names and paths are rare enough to search.
public static partial class World
{
    static long s_nextSerial;
    static readonly Dictionary<string, FindIndex<SceneObject>> s_byTag = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the type asked for, which may be a base class or an interface; types nobody has
    /// searched for have no entry.
    /// </summary>
    static readonly Dictionary<Type, FindIndex<Component>> s_byType = new();
    // For each component type: the type indexes it belongs to, worked out when first met.
    static readonly Dictionary<Type, FindIndex<Component>[]> s_indexesOf = new();
    // Indexes that members left this frame.
    static readonly List<SweptIndex> s_sweepDue = new();

    static void ResetFind()
    {
        s_nextSerial = 0;
        s_byTag.Clear();
        s_byType.Clear();
        s_indexesOf.Clear();
        s_sweepDue.Clear();
    }

    internal static void SweepAtEndOfFrame(SweptIndex index)
    {
        // The flag queues an index once, however many members leave before the sweep.
        if (index.SweepDue) return;
        index.SweepDue = true;
        s_sweepDue.Add(index);
    }

    static void SweepIndexes()
    {
        for (int i = 0; i < s_sweepDue.Count; i++) s_sweepDue[i].Sweep();
        s_sweepDue.Clear();
    }

    /// <summary>The first active object with the name, or a path "Root/Child/…".</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Only the first slash splits: "Root/Arm/Hand" gives "Root" and "Arm/Hand". Several
            // roots can share the name, so a root without an active match does not end the search.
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

    /// <summary>The first active object with the tag, in creation order.</summary>
    public static SceneObject? FindByTag(string tag)
    {
        if (!s_byTag.TryGetValue(tag, out FindIndex<SceneObject>? index)) return null;
        List<SceneObject> items = index.Items;
        for (int i = 0; i < items.Count; i++)
        {
            SceneObject o = items[i];
            // The index may still hold objects that were destroyed or given another tag since the
            // last sweep, so both are checked again here.
            if (o.ActiveInHierarchyCache && !o.IsDestroyedFlag && o.Tag == tag) return o;
        }
        return null;
    }

    public static List<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        if (!s_byTag.TryGetValue(tag, out FindIndex<SceneObject>? index)) return list;
        foreach (SceneObject o in index.Items)
            if (o.ActiveInHierarchyCache && !o.IsDestroyedFlag && o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        List<Component> items = TypeIndex(typeof(T)).Items;
        for (int i = 0; i < items.Count; i++)
        {
            Component c = items[i];
            if (c.IsDestroyedFlag || c.Owner.IsDestroyedFlag || (!includeInactive && !c.Owner.ActiveInHierarchyCache)) continue;
            // T may be an interface and is only constrained to be a class, so the cast goes
            // through object.
            return (T)(object)c;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Component c in TypeIndex(typeof(T)).Items)
            if (!c.IsDestroyedFlag && !c.Owner.IsDestroyedFlag && (includeInactive || c.Owner.ActiveInHierarchyCache)) list.Add((T)(object)c);
        return list;
    }

    static FindIndex<Component> TypeIndex(Type type)
    {
        if (s_byType.TryGetValue(type, out FindIndex<Component>? index)) return index;
        // Components take their owner's serial as key. The fill below walks objects in registry
        // order, so entries start out in rising serial order.
        index = new FindIndex<Component>(static c => c.Owner.Serial, static c => !c.IsDestroyedFlag);
        // First asked for: filled from the world as it stands, kept up to date from then on.
        foreach (SceneObject o in Objects)
            foreach (Component c in o.Components)
                if (!c.IsDestroyedFlag && type.IsInstanceOfType(c)) index.Items.Add(c);
        s_byType[type] = index;
        // The cached arrays were worked out without this index. If a type was cached with one
        // matching index and this makes a second, its later components would be added to the first
        // only.
        s_indexesOf.Clear();
        return index;
    }

    static void Indexed(SceneObject o)
    {
        // Set before the add, because the index reads the serial as its key.
        o.Serial = s_nextSerial++;
        TagIndex(o.Tag).Add(o);
    }

    static FindIndex<SceneObject> TagIndex(string tag)
    {
        if (!s_byTag.TryGetValue(tag, out FindIndex<SceneObject>? index))
        {
            // The predicate captures the tag, so an object that now carries another one no longer
            // counts as a member.
            index = new FindIndex<SceneObject>(static o => o.Serial, o => !o.IsDestroyedFlag && o.Tag == tag);
            s_byTag[tag] = index;
        }
        return index;
    }

    static void Unindexed(SceneObject o)
    {
        // Left is not told who went; the index can tell by its predicate, which is why the
        // destroyed flag is set before this is reached.
        if (s_byTag.TryGetValue(o.Tag, out FindIndex<SceneObject>? index)) index.Left();
    }

    internal static void TagChanged(SceneObject o, string oldTag)
    {
        if (o.IsDestroyedFlag) return;
        // The object must already carry its new tag here: the old index then sees it as gone, and
        // the next line files it under the new one.
        if (s_byTag.TryGetValue(oldTag, out FindIndex<SceneObject>? old)) old.Left();
        TagIndex(o.Tag).Add(o);
    }

    static void Indexed(Component c)
    {
        foreach (FindIndex<Component> index in IndexesOf(c.GetType())) index.Add(c);
    }

    static void Unindexed(Component c)
    {
        foreach (FindIndex<Component> index in IndexesOf(c.GetType())) index.Left();
    }

    static FindIndex<Component>[] IndexesOf(Type type)
    {
        if (s_indexesOf.TryGetValue(type, out FindIndex<Component>[]? found)) return found;
        var list = new List<FindIndex<Component>>();
        // One component can belong to several indexes, such as those of its own type, a base class
        // and an interface. An empty result is cached as well.
        foreach ((Type asked, FindIndex<Component> index) in s_byType)
            if (asked.IsAssignableFrom(type)) list.Add(index);
        found = list.ToArray();
        s_indexesOf[type] = found;
        return found;
    }
}
