/*
 * Runs iterator methods as cooperative routines across frames. Starting one pushes its enumerator
 * on a handle's stack and runs it at once to its first wait; what it yields arms the handle with a
 * wait kind and a threshold. GameLoop then calls StepFixed in each fixed step and StepFrame once a
 * frame, where Due tests the armed wait and Advance resumes the routine to its next one. Ended
 * handles stay in the shared active list, counted in s_finished, until Step sweeps them out, so
 * stopping a routine in the middle of a pass is allowed.
 */
using System.Collections;

namespace Stuntway.Engine.Core;

/// <summary>What a routine yields to wait. Yielding null waits one frame; yielding a routine or a handle waits for it to end.</summary>
public abstract class WaitInstruction
{
    /// <summary>
    /// Must set Kind and the fields Due reads for that kind; values left from earlier waits are
    /// ignored because Due looks at Kind first.
    /// </summary>
    internal abstract void Arm(RoutineHandle r);
}

public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly WaitInstruction NextFrame = new FrameWait();
    /// <summary>Resume after the next fixed step's components have run.</summary>
    public static readonly WaitInstruction FixedStep = new FixedWait();

    /// <summary>Resume after this many seconds of scaled time (frozen while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new SecondsWait(seconds, false);
    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new SecondsWait(seconds, true);
    /// <summary>Resume on the first frame the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, false);

    sealed class FrameWait : WaitInstruction
    {
        internal override void Arm(RoutineHandle r) { r.Kind = WaitKind.Frame; r.ArmedFrame = Time.FrameCount; }
    }

    sealed class FixedWait : WaitInstruction
    {
        /// <summary>
        /// The count rises before a step's callbacks, so a wait armed in a callback of step 7 is
        /// not due when step 7 resumes routines, but in step 8.
        /// </summary>
        internal override void Arm(RoutineHandle r) { r.Kind = WaitKind.Fixed; r.ArmedFixed = Time.FixedStepCount; }
    }

    sealed class SecondsWait(float seconds, bool real) : WaitInstruction
    {
        internal override void Arm(RoutineHandle r)
        {
            r.Kind = real ? WaitKind.Real : WaitKind.Scaled;
            // A negative wait counts as zero, and even zero resumes on a later frame because Due
            // also compares ArmedFrame.
            r.Until = (real ? Time.RealSinceStart : Time.SinceStart) + Math.Max(0, seconds);
            r.ArmedFrame = Time.FrameCount;
        }
    }

    sealed class ConditionWait(Func<bool> condition, bool until) : WaitInstruction
    {
        internal override void Arm(RoutineHandle r)
        {
            // No frame is recorded, so a wait armed in a frame callback is first tested later in
            // that same frame.
            r.Kind = WaitKind.Condition;
            r.Condition = condition;
            r.ConditionUntil = until;
        }
    }
}

internal enum WaitKind { Frame, Fixed, Scaled, Real, Condition, Routine }

/// <summary>A running routine; stop it with <see cref="Stop"/>.</summary>
public sealed class RoutineHandle
{
    /// <summary>
    /// The innermost nested enumerator is on top and is the one that runs; those below wait for it
    /// to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal WaitKind Kind;
    internal long ArmedFrame, ArmedFixed;
    internal double Until;
    internal Func<bool>? Condition;
    internal bool ConditionUntil;
    internal RoutineHandle? Awaited;
    bool _running;

    internal RoutineHandle(Component? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    /// <summary>A handle that has already ended (what a refused start returns).</summary>
    [field: ProcessWide("a handle that never runs, shared")]
    public static RoutineHandle Finished { get; } = new(null, null);

    public string? Name { get; }
    public bool IsRunning => _running;

    public void Stop() => Routines.Finish(this);

    internal void SetRunning(bool running) => _running = running;
}

/// <summary>The scheduler of delayed routines, stepped by the frame loop.</summary>
public static class Routines
{
    static readonly List<RoutineHandle> s_active = new();
    static int s_finished;

    public static int Count => s_active.Count - s_finished;

    /// <summary>Starts a routine that belongs to no component (it runs until it ends or is stopped).</summary>
    public static RoutineHandle StartGlobal(IEnumerator routine, string? name = null) => Start(null, routine, name);

    internal static RoutineHandle Start(Component? owner, IEnumerator routine, string? name)
    {
        // The shared handle returned here is not running, so stopping it does nothing and a
        // routine that waits on it resumes at the next frame pass.
        if (owner != null && (owner.IsDestroyedFlag || owner.Owner == null || !owner.Owner.ActiveInHierarchy))
        {
            Log.Warning($"routine {name ?? routine.GetType().Name} not started: {owner.GetType().Name} on \"{owner.Owner?.Name}\" is inactive or destroyed");
            return RoutineHandle.Finished;
        }
        var r = new RoutineHandle(owner, name);
        r.Stack.Push(routine);
        r.SetRunning(true);
        if (owner != null) owner.RoutineCount++;
        // Listed before its first stretch runs, so code in that stretch can already find or stop
        // it by owner or name.
        s_active.Add(r);
        Advance(r);
        return r;
    }

    internal static void Finish(RoutineHandle r)
    {
        // Only the first call gets past this, which keeps RoutineCount and s_finished from
        // counting one ending twice.
        if (!r.IsRunning) return;
        r.SetRunning(false);
        r.Stack.Clear();
        r.Condition = null;
        r.Awaited = null;
        if (r.Owner != null) r.Owner.RoutineCount--;
        // The entry is left in the list because callers may be looping over it.
        s_finished++;
    }

    internal static void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (RoutineHandle r in s_active)
            if (r.Owner == owner && r.IsRunning) Finish(r);
    }

    internal static void StopByName(Component owner, string name)
    {
        if (owner.RoutineCount == 0) return;
        foreach (RoutineHandle r in s_active)
            if (r.Owner == owner && r.IsRunning && r.Name == name) Finish(r);
    }

    internal static bool IsRunning(Component owner, string name)
    {
        if (owner.RoutineCount == 0) return false;
        foreach (RoutineHandle r in s_active)
            if (r.Owner == owner && r.IsRunning && r.Name == name) return true;
        return false;
    }

    static void ResetStatics()
    {
        foreach (RoutineHandle r in s_active) Finish(r);
        s_active.Clear();
        s_finished = 0;
    }

    /// <summary>Resumes routines waiting for a fixed step (after the components' fixed step).</summary>
    internal static void StepFixed() => Step(fixedPhase: true);

    /// <summary>Resumes routines waiting on frames, seconds or conditions.</summary>
    internal static void StepFrame() => Step(fixedPhase: false);

    static void Step(bool fixedPhase)
    {
        // Routines started during the pass land beyond this count; they have already run to their
        // first wait.
        int count = s_active.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineHandle r = s_active[i];
            if (!r.IsRunning || !Due(r, fixedPhase)) continue;
            Advance(r);
        }
        // Sweeps only after the loop, when indices no longer matter, and only when worthwhile: 3
        // ended of 5 go (6 > 5), 2 of 5 stay.
        if (s_finished > 0 && (s_finished > 32 || s_finished * 2 > s_active.Count))
        {
            s_active.RemoveAll(static r => !r.IsRunning);
            s_finished = 0;
        }
    }

    static bool Due(RoutineHandle r, bool fixedPhase)
    {
        if (fixedPhase) return r.Kind == WaitKind.Fixed && Time.FixedStepCount > r.ArmedFixed;
        switch (r.Kind)
        {
            case WaitKind.Frame: return Time.FrameCount > r.ArmedFrame;
            // The small tolerance lets a deadline missed only by rounding in the summed clock
            // count as reached.
            case WaitKind.Scaled: return Time.FrameCount > r.ArmedFrame && Time.SinceStart >= r.Until - 1e-9;
            case WaitKind.Real: return Time.FrameCount > r.ArmedFrame && Time.RealSinceStart >= r.Until - 1e-9;
            case WaitKind.Condition:
                try { return r.Condition!() == r.ConditionUntil; }
                catch (Exception e) { Fail(r, e); return false; }
            // If the awaited routine ends earlier in this pass the waiter resumes in the same
            // pass, otherwise on the next frame.
            case WaitKind.Routine: return r.Awaited == null || !r.Awaited.IsRunning;
            default: return false;
        }
    }

    static void Advance(RoutineHandle r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            // The routine may have stopped itself inside MoveNext; its stack is then empty, and
            // the Pop below would throw.
            if (!r.IsRunning) return;
            if (!more)
            {
                // The enclosing enumerator goes on in this same call, so a nested routine's end
                // costs no extra frame.
                r.Stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    Wait.NextFrame.Arm(r);
                    return;
                case WaitInstruction w:
                    w.Arm(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    r.Kind = WaitKind.Routine;
                    r.Awaited = other;
                    return;
                default:
                    Wait.NextFrame.Arm(r);
                    return;
            }
        }
        Finish(r);
    }

    /// <summary>
    /// An exception ends the whole routine: enclosing enumerators on the stack are not resumed and
    /// cannot catch it.
    /// </summary>
    static void Fail(RoutineHandle r, Exception e)
    {
        if (r.Owner != null) World.ReportFailure(r.Owner, "routine " + (r.Name ?? ""), e);
        else Log.Error($"routine {r.Name} failed: {e}");
        Finish(r);
    }

    internal static IEnumerator After(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    internal static IEnumerator Repeating(float delay, float interval, Action action)
    {
        yield return Wait.Seconds(delay);
        // Sharing works because the deadline is stored in the handle at each arming. It counts
        // from the current time, so missed rounds are not made up: 0.1 s intervals with 0.25 s
        // frames give one call a frame. The floor makes an interval of 0 wait for the scaled clock
        // to move, so it too holds while the time scale is 0.
        WaitInstruction every = Wait.Seconds(Math.Max(interval, 0.0001f)); // one for all rounds: no garbage per call
        while (true)
        {
            action();
            yield return every;
        }
    }
}
