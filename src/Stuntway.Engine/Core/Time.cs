namespace Stuntway.Engine.Core;

/// <summary>Game time as the frame loop advances it. Inside fixed steps <see cref="Delta"/> is the fixed step.</summary>
public static class Time
{
    /// <summary>Length of one physics step: 50 steps per simulated second.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest stretch one frame may simulate; a stall beyond it slows the game instead of spiralling.</summary>
    public const float MaxFrameSimulation = 0.25f;

    const float DefaultScale = 1f;
    static float s_scale = DefaultScale;

    /// <summary>Scaled seconds of this frame (the fixed step during fixed steps).</summary>
    public static float Delta { get; internal set; }
    public static float UnscaledDelta { get; internal set; }
    public static float Scale
    {
        get => s_scale;
        set => s_scale = float.IsFinite(value) && value >= 0 ? value : 0;
    }
    /// <summary>Scaled seconds since start.</summary>
    public static double SinceStart { get; internal set; }
    /// <summary>Real (unscaled) seconds since start.</summary>
    public static double RealSinceStart { get; internal set; }
    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public static double SinceSceneLoad { get; internal set; }
    public static long FrameCount { get; internal set; }
    public static long FixedStepCount { get; internal set; }
    public static bool InFixedStep { get; internal set; }

    static void ResetStatics()
    {
        s_scale = DefaultScale;
        Delta = UnscaledDelta = 0;
        SinceStart = RealSinceStart = SinceSceneLoad = 0;
        FrameCount = FixedStepCount = 0;
        InFixedStep = false;
    }
}
