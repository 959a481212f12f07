namespace Stuntway.Engine.Core;

/// <summary>A loaded scene: what its objects belong to.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>False while it is still being built in the background.</summary>
    public bool IsLoaded => Activated;
    internal bool Activated;

    public override string ToString() => Name;
}

/// <summary>A background load: progress rises to 0.9 while building and reaches 1 once activated.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the built scene waits at 0.9, so a loading screen can finish its bar first.</summary>
    public bool AllowActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    internal IEnumerator<float>? Stages;
    internal Func<IEnumerable<float>>? Builder; // called on the first stage, inside the scene being built
    internal Scene? Target;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The registry of named scene builders, and loading. A builder makes the scene's objects; a staged
/// builder yields its progress (0..1) between chunks so a background load spreads over frames.
/// </summary>
public static class Scenes
{
    sealed record Entry(string Name, Func<IEnumerable<float>> Build);

    [ProcessWide("registered once by the composition root")]
    static readonly List<Entry> s_entries = new();
    static Scene s_active = new("", -1) { Activated = true };
    static Entry? s_pendingSwitch;
    static SceneLoadOperation? s_background;

    public static Scene Active => s_active;
    public static string ActiveName => s_active.Name;
    public static int Count => s_entries.Count;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public static event Action<Scene>? Loaded;

    /// <summary>Registers a builder; its build index is its position in registration order. Registering a name again replaces its builder.</summary>
    public static int Register(string name, Action build) => Register(name, () => Once(build));

    public static int Register(string name, Func<IEnumerable<float>> stagedBuild)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            s_entries[i] = new Entry(name, stagedBuild);
            return i;
        }
        s_entries.Add(new Entry(name, stagedBuild));
        return s_entries.Count - 1;
    }

    static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < s_entries.Count; i++)
            if (s_entries[i].Name == name) return i;
        return -1;
    }

    public static bool Exists(string name) => IndexOf(name) >= 0;
    public static string NameAt(int index) => index >= 0 && index < s_entries.Count ? s_entries[index].Name : "";

    /// <summary>Switches to the scene at the end of this frame; unknown names are logged and ignored.</summary>
    public static bool Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"scene \"{name}\" is not registered");
            return false;
        }
        s_pendingSwitch = s_entries[i];
        return true;
    }

    public static bool Load(int index)
    {
        if (index < 0 || index >= s_entries.Count)
        {
            Log.Error($"no scene with build index {index}");
            return false;
        }
        s_pendingSwitch = s_entries[index];
        return true;
    }

    /// <summary>Builds the scene now, outside the frame loop (host start-up and tests).</summary>
    public static bool LoadImmediately(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"scene \"{name}\" is not registered");
            return false;
        }
        Switch(s_entries[i]);
        return true;
    }

    /// <summary>Builds the scene over the coming frames while the current one plays on.</summary>
    public static SceneLoadOperation? LoadInBackground(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            Log.Error($"scene \"{name}\" is not registered");
            return null;
        }
        if (s_background != null)
        {
            Log.Warning($"background load of \"{name}\" waits: \"{s_background.SceneName}\" is still loading");
        }
        var op = new SceneLoadOperation(name) { Target = new Scene(name, i) };
        op.Builder = s_entries[i].Build;
        s_queue.Enqueue(op);
        s_background ??= s_queue.Dequeue();
        return op;
    }

    static readonly Queue<SceneLoadOperation> s_queue = new();

    /// <summary>End of frame: one stage of the background load, then any pending switch.</summary>
    internal static void EndOfFrame()
    {
        if (s_background != null) StepBackground(s_background);
        if (s_pendingSwitch != null)
        {
            Entry e = s_pendingSwitch;
            s_pendingSwitch = null;
            Switch(e);
        }
    }

    static void StepBackground(SceneLoadOperation op)
    {
        if (op.Builder != null || op.Stages != null)
        {
            bool more;
            World.BuildingScene = op.Target;
            int depth = World.BuildDepth;
            try
            {
                if (op.Stages == null)
                {
                    Func<IEnumerable<float>> build = op.Builder!;
                    op.Builder = null;
                    op.Stages = build().GetEnumerator();
                }
                more = op.Stages.MoveNext();
                if (more) op.Progress = Math.Max(op.Progress, Math.Clamp(op.Stages.Current, 0f, 1f) * 0.9f);
            }
            catch (Exception e)
            {
                Log.Error($"building scene \"{op.SceneName}\" failed: {e}");
                World.EndBuildsDownTo(depth);
                more = false;
            }
            finally { World.BuildingScene = null; }
            if (more) return;
            op.Stages?.Dispose();
            op.Stages = null;
            op.Progress = 0.9f;
            return; // activation waits at least one frame at 0.9
        }
        if (!op.AllowActivation) return;
        World.DestroySceneObjects(op.Target);
        s_active = op.Target!;
        Time.SinceSceneLoad = 0;
        World.ActivateScene(s_active);
        op.Progress = 1f;
        op.IsDone = true;
        s_background = s_queue.Count > 0 ? s_queue.Dequeue() : null;
        RaiseLoaded(s_active);
        Raise(op.RaiseCompleted, op.SceneName);
    }

    static void Switch(Entry e)
    {
        World.DestroySceneObjects();
        var scene = new Scene(e.Name, IndexOf(e.Name));
        World.BuildingScene = scene;
        int depth = World.BuildDepth;
        try
        {
            foreach (float _ in e.Build()) { }
        }
        catch (Exception ex)
        {
            Log.Error($"building scene \"{e.Name}\" failed: {ex}");
            World.EndBuildsDownTo(depth);
        }
        finally { World.BuildingScene = null; }
        s_active = scene;
        Time.SinceSceneLoad = 0;
        World.ActivateScene(scene);
        RaiseLoaded(scene);
    }

    static void RaiseLoaded(Scene scene)
    {
        if (Loaded == null) return;
        foreach (Delegate d in Loaded.GetInvocationList()) Raise(() => ((Action<Scene>)d)(scene), scene.Name);
    }

    // A listener's failure is the listener's: it is logged, the others still hear, and the frame goes on.
    static void Raise(Action raise, string scene)
    {
        try { raise(); }
        catch (Exception e) { Log.Error($"a listener of scene \"{scene}\" loading failed: {e}"); }
    }

    static void ResetStatics()
    {
        Loaded = null;
        s_active = new Scene("", -1) { Activated = true };
        s_pendingSwitch = null;
        s_background = null;
        s_queue.Clear();
    }

    /// <summary>Forgets every registered builder (tests).</summary>
    public static void ClearRegistry() => s_entries.Clear();
}
