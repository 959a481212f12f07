namespace Stuntway.Engine.Core;

// Dispatch: the per-frame and per-step callbacks of live components, called by the frame loop.
public static partial class World
{
    static readonly DispatchList s_frame = new(DispatchList.FrameKind), s_fixed = new(DispatchList.FixedKind), s_after = new(DispatchList.AfterKind);
    static readonly List<Component> s_pendingStart = new();

    static void ResetDispatch()
    {
        s_frame.Clear(); s_fixed.Clear(); s_after.Clear();
        s_pendingStart.Clear();
    }

    internal static void FlushStarts()
    {
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            Component c = s_pendingStart[i];
            if (!c.IsLive || c.IsStarted) continue;
            c.IsStarted = true;
            Invoke(c, static x => x.OnFirstFrame(), "OnFirstFrame");
        }
        s_pendingStart.Clear();
    }

    /// <summary>Component fixed-step callbacks (first-frame callbacks of new components go before).</summary>
    internal static void DispatchFixed()
    {
        FlushStarts();
        Dispatch<FixedHook>(s_fixed);
    }

    internal static void DispatchFrame()
    {
        FlushStarts();
        Dispatch<FrameHook>(s_frame);
    }

    internal static void DispatchAfterFrame() => Dispatch<AfterHook>(s_after);

    // One walk for the three callbacks; the hook is a struct type argument, so each walk is compiled
    // with its call in place (no delegate per component). Callbacks may add or remove components: the list
    // keeps its holes until the walk ends, and a component that went dormant on the way is skipped.
    static void Dispatch<THook>(DispatchList list) where THook : struct, IDispatchHook
    {
        Component?[] items = list.Begin(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Component? c = items[i];
                if (c == null || !c.IsLive || !c.IsStarted) continue;
                try { default(THook).Call(c); }
                catch (Exception e) { ReportFailure(c, default(THook).Name, e); }
            }
        }
        finally { list.End(); }
    }

    interface IDispatchHook
    {
        string Name { get; }
        void Call(Component c);
    }

    readonly struct FrameHook : IDispatchHook
    {
        public string Name => nameof(Component.OnFrame);
        public void Call(Component c) => c.OnFrame();
    }

    readonly struct FixedHook : IDispatchHook
    {
        public string Name => nameof(Component.OnFixedStep);
        public void Call(Component c) => c.OnFixedStep();
    }

    readonly struct AfterHook : IDispatchHook
    {
        public string Name => nameof(Component.OnAfterFrame);
        public void Call(Component c) => c.OnAfterFrame();
    }

    /// <summary>How often the component stands in each callback list, for the lifecycle checks (a live
    /// component with the hook: once; otherwise never).</summary>
    internal static (int Frame, int Fixed, int After) DispatchEntries(Component c) =>
        (s_frame.CountOf(c), s_fixed.CountOf(c), s_after.CountOf(c));

    internal static void NotifyPause(bool paused) => ForEachLive(c => c.OnAppPause(paused), "OnAppPause");

    /// <summary>Tells every live component the application is quitting; the host calls it once.</summary>
    public static void NotifyQuit() => ForEachLive(static c => c.OnAppQuit(), "OnAppQuit");

    // Pause and quit are rare and reach every live component, hooks or not: a snapshot first, so
    // callbacks that change the world do not disturb the walk.
    static void ForEachLive(Action<Component> hook, string name)
    {
        var live = new List<Component>();
        foreach (SceneObject o in Objects)
            foreach (Component c in o.Components)
                if (c.IsLive) live.Add(c);
        foreach (Component c in live)
            if (c.IsLive) Invoke(c, hook, name);
    }
}
