/*
 * Exercises routines and timed calls that run on a component. StartRoutine runs an enumerator up
 * to its first yield at once, and the frame loop resumes it when the yielded wait is over, be it
 * on scaled time, real time, a fixed step or a condition. Host supplies enumerators and logs their
 * progress in Done, so a test can run a chosen number of frames and compare that list.
 */
using System.Collections;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    sealed class Host : Component
    {
        public List<string> Done = new();

        public IEnumerator Mark(string what, WaitInstruction wait)
        {
            yield return wait;
            Done.Add(what);
        }

        /// <summary>
        /// Not an iterator, as it has no yield, so it throws at the call instead of on the first
        /// resume.
        /// </summary>
        public IEnumerator Broken() => throw new InvalidOperationException("no routine today");

        public IEnumerator Ticker()
        {
            while (true)
            {
                Done.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        Host h = new SceneObject("h").Add<Host>();
        h.StartRoutine(h.Mark("scaled", Wait.Seconds(0.5f)));
        h.StartRoutine(h.Mark("real", Wait.RealSeconds(0.5f)));
        Time.Scale = 0;
        Frames(60);
        Assert.Equal(new[] { "real" }, h.Done);

        // The scaled wait used up nothing in the paused second; it still needs its full 30 frames,
        // checked at 29 and 31 to stay clear of rounding.
        Time.Scale = 1;
        Frames(29);
        Assert.Equal(new[] { "real" }, h.Done);
        Frames(2);
        Assert.Equal(new[] { "real", "scaled" }, h.Done);
    }

    [Fact]
    public void RoutineStopsWithItsDeactivatedObjectAndDoesNotResume()
    {
        var o = new SceneObject("h");
        Host h = o.Add<Host>();
        h.StartRoutine(h.Ticker());
        Frames(3);
        int ticks = h.Done.Count;
        Assert.Equal(4, ticks); // once at start, then once a frame

        o.SetActive(false);
        // Reactivation brings the object back but not its routine, so the count stays at 4.
        o.SetActive(true);
        Frames(3);
        Assert.Equal(ticks, h.Done.Count);
    }

    [Fact]
    public void RoutineStopsWithItsDestroyedObject()
    {
        var o = new SceneObject("h");
        Host h = o.Add<Host>();
        RoutineHandle r = h.StartRoutine(h.Mark("late", Wait.Seconds(0.1f)));
        // Destroy takes effect at the end of the first frame, before the 0.1 s wait (about 6
        // frames) is over.
        World.Destroy(o);
        Frames(20);
        Assert.Empty(h.Done);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StopByNameAndByHandle()
    {
        Host h = new SceneObject("h").Add<Host>();
        // The name is matched to Host's Ticker method, and the first tick is logged before this
        // call returns.
        h.StartRoutine("Ticker");
        RoutineHandle b = h.StartRoutine(h.Mark("b", Wait.Seconds(0.1f)), "b");
        Assert.True(h.IsRoutineRunning("Ticker"));
        h.StopRoutine("Ticker");
        Assert.False(h.IsRoutineRunning("Ticker"));
        h.StopRoutine(b);
        // 30 frames are 0.5 s, well past b's 0.1 s, so its absence from Done shows that the handle
        // stopped it.
        Frames(30);
        Assert.Equal(new[] { "tick" }, h.Done);
    }

    [Theory]
    [InlineData("NoSuchRoutine")]
    [InlineData("Broken")] // the method itself throws before it hands back its routine
    public void StartByABadNameIsLoggedNotThrown(string name)
    {
        Host h = new SceneObject("h").Add<Host>();
        RoutineHandle r = h.StartRoutine(name);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void FixedStepWaitResumesAfterTheNextStep()
    {
        Host h = new SceneObject("h").Add<Host>();
        Counter c = h.Owner.Add<Counter>();
        h.StartRoutine(h.Mark("fixed", Wait.FixedStep));
        Frames(1); // no fixed step in the first 1/60 s
        Assert.Empty(h.Done);
        Frames(1);
        Assert.Equal(new[] { "fixed" }, h.Done);
        Assert.Equal(1, c.FixedSteps);
    }

    [Fact]
    public void WaitUntilAndNestedRoutines()
    {
        Host h = new SceneObject("h").Add<Host>();
        bool open = false;
        h.StartRoutine(Outer());
        Frames(5);
        Assert.Equal(new[] { "inner" }, h.Done);
        open = true;
        Frames(1);
        Assert.Equal(new[] { "inner", "outer" }, h.Done);

        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before the outer routine goes on.
            yield return h.Mark("inner", Wait.NextFrame);
            yield return Wait.Until(() => open);
            h.Done.Add("outer");
        }
    }

    [Fact]
    public void TimedAndRepeatingCalls()
    {
        Host h = new SceneObject("h").Add<Host>();
        int once = 0, repeats = 0;
        h.CallAfter(0.5f, () => once++);
        h.CallRepeating(1f, 2f, () => repeats++, "Update2s");
        Frames(60 * 6); // 6 s: repeating fires at 1, 3, 5
        Assert.Equal(1, once);
        Assert.Equal(3, repeats);
        h.StopRoutine("Update2s");
        // Three more seconds cover the call that would have been due at 7 s.
        Frames(60 * 3);
        Assert.Equal(3, repeats);
    }
}
