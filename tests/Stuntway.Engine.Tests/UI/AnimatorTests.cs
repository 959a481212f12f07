/*
 * Checks animators by setting a bool or a trigger, running frames and then reading the pose or the
 * current state. Three animators come ready-made from UiAnimations and one is put together by hand
 * from a clip, two states and a transition. Sixty frames make one second of real time, so the
 * frame counts are durations to hold against the clip lengths.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Engine.Tests.UI;

public class AnimatorTests : UiTest
{
    [Fact]
    public void AWindowOpensToItsTargetPoseOnRealTimeWhileTheGameIsPaused()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image window = UiBuild.Panel(canvas.Owner.Transform, "window", Anchor.Center, new Vector2(800, 600));
        Animator a = UiAnimations.Window(window.Owner);
        Time.Scale = 0;
        Frames(10);
        Assert.Equal(0, window.Owner.Transform.LocalScale.X, 3);
        a.SetBool("Open", true);
        Frames(30); // half a second of real time; the clip lasts 0.3 s
        Assert.Equal("Open", a.CurrentState);
        // Compared without tolerance: the finished clip must land on the target pose itself, not
        // merely near it.
        Assert.Equal(new Vector3(1, 1, 1), window.Owner.Transform.LocalScale);
        a.SetBool("Open", false);
        Frames(30);
        Assert.Equal(0, window.Owner.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void OnScaledTimeTheClipWaitsForTheGame()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image bar = UiBuild.Panel(canvas.Owner.Transform, "bar", Anchor.Center, new Vector2(800, 60));
        bar.Kind = ImageKind.Filled;
        bar.FillAmount = 0;
        // Puts the animator on game time, so a time scale of 0 holds the clip still.
        Animator a = bar.Owner.Add<Animator>(x => x.UnscaledTime = false);
        var fill = new AnimClip("fill", 1f) { Ease = Ease.Linear };
        // Linear from 0 to 1 over one second, so the fill amount equals the seconds played: 30
        // frames give about 0.5.
        fill.Track("", AnimProperty.Fill).Key(0, 0).Key(1, 1);
        a.State("Idle").State("Fill", fill);
        a.Transition("Idle", "Fill").OnTrigger("Play");
        a.SetTrigger("Play");
        Time.Scale = 0;
        // The trigger is already set, yet a whole second of real time must leave the fill at 0.
        Frames(60);
        Assert.Equal(0, bar.FillAmount, 3);
        Time.Scale = 1;
        Frames(30);
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Assert.False(a.IsTriggerSet("Play")); // consumed by the transition
    }

    [Fact]
    public void APulseOnTriggerReturnsToRestAndCanRunAgain()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image frame = UiBuild.Panel(canvas.Owner.Transform, "frame", Anchor.Center, new Vector2(200, 200));
        Animator a = UiAnimations.Pulse(frame.Owner);
        a.SetTrigger("Play");
        // A sixth of a second in, the pulse must be visibly enlarged. Thirty frames later it must
        // have ended.
        Frames(10);
        Assert.True(frame.Owner.Transform.LocalScale.X > 1.05f);
        Frames(30);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(1, frame.Owner.Transform.LocalScale.X, 3);
        a.SetTrigger("Play");
        // Two frames are enough to enter the state again, but too few for the pulse to finish and
        // return to Idle.
        Frames(2);
        Assert.Equal("Pulse", a.CurrentState);
    }

    [Fact]
    public void HideableFadesItsSubtreeOutWhileTheBoolIsSet()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Button next = UiBuild.Button(canvas.Owner.Transform, "next", ">", Anchor.Right, new Vector2(120, 120));
        Animator a = UiAnimations.Hideable(next.Owner);
        a.SetBool("Play_hide", true);
        // A third of a second has to cover the whole fade, in both directions.
        Frames(20);
        Assert.Equal(0, next.Owner.Get<UiGroup>()!.Alpha, 3);
        a.SetBool("Play_hide", false);
        Frames(20);
        Assert.Equal(1, next.Owner.Get<UiGroup>()!.Alpha, 3);
    }
}
