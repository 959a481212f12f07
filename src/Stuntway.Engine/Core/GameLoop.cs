namespace Stuntway.Engine.Core;

/// <summary>
/// One frame of the game, in the order every host uses: input, fixed steps (components, routines
/// waiting for a step, systems such as physics), frame callbacks and routines, after-frame
/// callbacks, then destroys and a pending scene switch. Drawing is the host's, after this.
/// </summary>
public static class GameLoop
{
    static double s_accumulator;

    /// <summary>Copies the input backend's state into the input module; set by the input module.</summary>
    internal static Action<float>? InputStep;

    public static void RunFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDelta = unscaledDelta;
        Time.RealSinceStart += unscaledDelta;

        InputStep?.Invoke(unscaledDelta);

        // Fixed steps: the accumulator takes at most a quarter second a frame, so a stall slows the game instead of freezing it.
        s_accumulator += Math.Min(unscaledDelta * Time.Scale, Time.MaxFrameSimulation);
        Time.InFixedStep = true;
        Time.Delta = Time.FixedStep;
        if (s_accumulator >= Time.FixedStep - 1e-7) BeforeFixedSteps?.Invoke();
        while (s_accumulator >= Time.FixedStep - 1e-7)
        {
            s_accumulator -= Time.FixedStep;
            Time.FixedStepCount++;
            World.DispatchFixed();
            Routines.StepFixed();
        }
        if (s_accumulator < 0) s_accumulator = 0;
        Time.InFixedStep = false;

        float scaled = unscaledDelta * Time.Scale;
        Time.Delta = scaled;
        Time.SinceStart += scaled;
        Time.SinceSceneLoad += scaled;

        World.DispatchFrame();
        Routines.StepFrame();
        World.DispatchAfterFrame();

        World.ProcessDestroys();
        Scenes.EndOfFrame();
    }

    /// <summary>Seconds of simulated time not yet spent on a fixed step (for drawing poses between steps).</summary>
    public static float FixedStepRemainder => (float)s_accumulator;

    /// <summary>How far drawing is between the last fixed step and the next, 0..1.</summary>
    public static float InterpolationFactor => Math.Clamp((float)(s_accumulator / Time.FixedStep), 0f, 1f);

    /// <summary>Raised by a drawing host after the frame and before drawing (physics moves bodies to their in-between poses here).</summary>
    public static event Action? BeforeDraw;

    /// <summary>Raised in a frame that runs fixed steps, before the first of them (physics puts drawn bodies back
    /// at their simulated poses here, so fixed-step code never reads an in-between pose).</summary>
    public static event Action? BeforeFixedSteps;

    /// <summary>The host calls this once per drawn frame, right before drawing.</summary>
    public static void PrepareDraw() => BeforeDraw?.Invoke();

    internal static void ResetState() => s_accumulator = 0;
}
