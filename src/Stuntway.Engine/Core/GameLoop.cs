using Stuntway.Engine.Audio;
using Stuntway.Engine.Input;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Core;

/// <summary>
/// One frame of the game. <see cref="RunFrame"/> calls every phase itself, in this order:
/// 1. input;
/// 2. fixed steps, each: component fixed-step callbacks, the physics step (wheels and vehicles through
///    the hook they register), trigger and contact callbacks, routines waiting for a fixed step;
/// 3. frame callbacks, then routines waiting on frames or seconds;
/// 4. after-frame callbacks;
/// 5. deferred destroys, then a pending scene switch;
/// 6. sound;
/// 7. draw preparation (drawn bodies to their in-between poses), when the host draws.
/// Drawing itself is the host's, after this. Hosts call nothing else per frame.
/// </summary>
public static class GameLoop
{
    /// <summary>The phases of a frame in the order <see cref="RunFrame"/> runs them (fixed-step phases once per step).</summary>
    public static readonly IReadOnlyList<FramePhase> Order =
    [
        FramePhase.Input,
        FramePhase.FixedCallbacks, FramePhase.PhysicsStep, FramePhase.PhysicsEvents, FramePhase.FixedRoutines,
        FramePhase.FrameCallbacks, FramePhase.FrameRoutines,
        FramePhase.AfterFrame,
        FramePhase.Destroys, FramePhase.SceneSwitch,
        FramePhase.Sound,
        FramePhase.DrawPreparation,
    ];

    static double s_accumulator;

    /// <summary>Set by a host that draws: the frame ends by moving drawn bodies to their in-between poses.
    /// Headless runs leave it off, so what tests read between frames is the simulated pose.</summary>
    public static bool PreparesDraw { get; set; }

    /// <summary>Raised at the end of draw preparation, for code that places things by the drawn poses (cameras that follow).</summary>
    public static event Action? BeforeDraw;

    public static void RunFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        Time.FrameCount++;
        Time.UnscaledDelta = unscaledDelta;
        Time.RealSinceStart += unscaledDelta;

        InputSystem.Step(unscaledDelta);

        // Fixed steps: the accumulator takes at most a quarter second a frame, so a stall slows the game instead of freezing it.
        s_accumulator += Math.Min(unscaledDelta * Time.Scale, Time.MaxFrameSimulation);
        Time.InFixedStep = true;
        Time.Delta = Time.FixedStep;
        if (s_accumulator >= Time.FixedStep - 1e-7) PhysicsSystem.Current?.RestoreDrawnPoses();
        while (s_accumulator >= Time.FixedStep - 1e-7)
        {
            s_accumulator -= Time.FixedStep;
            Time.FixedStepCount++;
            World.DispatchFixed();
            PhysicsSystem.Current?.Step(Time.FixedStep);
            PhysicsSystem.Current?.DispatchEvents();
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

        SoundSystem.Update(unscaledDelta);
        if (PreparesDraw) PrepareDraw();
    }

    /// <summary>A frame while the application is paused: nothing is simulated; sound holds and the picture
    /// is prepared as it stands.</summary>
    public static void RunPausedFrame()
    {
        SoundSystem.Update(0);
        if (PreparesDraw) PrepareDraw();
    }

    /// <summary>Seconds of simulated time not yet spent on a fixed step (for drawing poses between steps).</summary>
    public static float FixedStepRemainder => (float)s_accumulator;

    /// <summary>How far drawing is between the last fixed step and the next, 0..1.</summary>
    public static float InterpolationFactor => Math.Clamp((float)(s_accumulator / Time.FixedStep), 0f, 1f);

    /// <summary>Draw preparation on its own, for tests that stop between frames; hosts set <see cref="PreparesDraw"/>.</summary>
    internal static void PrepareDraw()
    {
        PhysicsSystem.Current?.InterpolatePoses(InterpolationFactor);
        BeforeDraw?.Invoke();
    }

    static void ResetStatics()
    {
        s_accumulator = 0;
        PreparesDraw = false;
        BeforeDraw = null;
    }
}

/// <summary>The phases of one frame; <see cref="GameLoop.Order"/> lists them as they run.</summary>
public enum FramePhase
{
    Input,
    FixedCallbacks,
    PhysicsStep,
    PhysicsEvents,
    FixedRoutines,
    FrameCallbacks,
    FrameRoutines,
    AfterFrame,
    Destroys,
    SceneSwitch,
    Sound,
    DrawPreparation,
}
