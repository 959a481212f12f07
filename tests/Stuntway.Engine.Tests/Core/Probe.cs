using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

/// <summary>Records every callback it gets into a shared journal, prefixed with its label.</summary>
internal sealed class Probe : Component
{
    public string Label = "p";
    public List<string> Journal = new();
    public int Frames, FixedSteps, AfterFrames;

    void Note(string what) => Journal.Add(Label + ":" + what);

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() { Frames++; Note("frame"); }
    protected internal override void OnFixedStep() { FixedSteps++; Note("fixed"); }
    protected internal override void OnAfterFrame() { AfterFrames++; Note("after"); }
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");
}

/// <summary>Counts frames and fixed steps without journaling (cheap, for counting tests).</summary>
internal sealed class Counter : Component
{
    public int Frames, FixedSteps;
    protected internal override void OnFrame() => Frames++;
    protected internal override void OnFixedStep() => FixedSteps++;
}

public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        Log.ToConsole = false;
        World.Reset();
        Scenes.ClearRegistry();
        Prefabs.Clear();
    }

    public void Dispose()
    {
        World.Reset();
        Scenes.ClearRegistry();
        Prefabs.Clear();
        Log.ToConsole = true;
    }

    /// <summary>Runs whole frames of the real loop at 60 per second.</summary>
    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) GameLoop.RunFrame(dt);
    }
}
