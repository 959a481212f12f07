namespace Stuntway.Engine.Core;

/// <summary>
/// The live scene objects and their components: creation, activation, callbacks, finding,
/// destroying and copying. One world per process; a new game (and every test) starts from <see cref="Reset"/>.
/// The class is split by aspect: registry and reset here; activation, dispatch, find, destroy and clone beside it.
/// </summary>
public static partial class World
{
    static readonly List<SceneObject?> s_objects = new();
    static int s_holes;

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
    /// The state a new game starts from: destroys every object (survivors included, with their callbacks),
    /// then runs every registered <c>ResetStatics</c> (see <see cref="StaticState"/>). The game calls it when
    /// it starts; tests call it before each case.
    /// </summary>
    public static void Reset()
    {
        DestroyEverything();
        StaticState.ResetAll();
    }

    static void DestroyEverything()
    {
        // Teardown callbacks may make new objects; they are ended too, a bounded number of rounds.
        for (int round = 0; round < 16 && ObjectCount > 0; round++)
            for (int i = s_objects.Count - 1; i >= 0; i--)
            {
                SceneObject? o = i < s_objects.Count ? s_objects[i] : null;
                if (o != null && o.Transform.Parent == null) DestroyNow(o);
            }
        // Whatever still stands is cut loose without callbacks, so no stale slot points into the new world.
        foreach (SceneObject o in Objects) Abandon(o);
    }

    static void ResetStatics()
    {
        s_objects.Clear();
        s_holes = 0;
        BuildingScene = null;
        ResetActivation();
        ResetDispatch();
        ResetFind();
        ResetDestroys();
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

    internal static void Register(SceneObject o)
    {
        o.OwnerScene = BuildingScene ?? Scenes.Active;
        o.RegistryIndex = s_objects.Count;
        s_objects.Add(o);
        o.ActiveInHierarchyCache = true;
        Indexed(o);
        if (s_suspendDepth > 0) s_suspendedPending.Add(o);
    }

    static void Unregister(SceneObject o)
    {
        if (o.RegistryIndex < 0) return;
        s_objects[o.RegistryIndex] = null;
        o.RegistryIndex = -1;
        s_holes++;
        Unindexed(o);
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
}
