namespace Stuntway.Engine.Core;

/// <summary>Runs the frame loop without a window, for tests, tools and the benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f) => FrameTime = frameTime;

    public float FrameTime { get; set; }

    /// <summary>A fresh world, optionally starting in a registered scene.</summary>
    public static HeadlessHost Start(string? scene = null, float frameTime = 1f / 60f)
    {
        World.Reset();
        if (scene != null) Scenes.LoadImmediately(scene);
        return new HeadlessHost(frameTime);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.IsQuitRequested; i++) Frame();
    }

    void Frame() => GameLoop.RunFrame(FrameTime);

    /// <summary>Runs frames for this many seconds of real (unscaled) frame time.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameTime);
        Step(frames);
    }

    /// <summary>Runs until the condition holds, at most maxFrames; true if it came to hold.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Application.IsQuitRequested) return false;
            Frame();
        }
        return condition();
    }
}
