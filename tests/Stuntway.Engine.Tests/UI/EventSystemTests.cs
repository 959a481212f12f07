/*
 * Feeds pointer, wheel and navigation input to the UI and checks how buttons, toggles, sliders,
 * scroll views and event triggers answer, then looks at GUI drawn from code. A test builds a
 * canvas, calls Layout so that elements have rectangles to hit, and sends Press, Move and Release
 * under a pointer id, or Tap for a whole click. Handlers count or record into local variables that
 * are compared afterwards. When something is hidden or scrolled, Layout runs again before the next
 * hit test. Navigate, Submit and Back act without a pointer, on the selection or the open panel.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Engine.Tests.UI;

public class EventSystemTests : UiTest
{
    [Fact]
    public void HitTestingPicksTheFrontMostTargetAndSkipsDisabledAndHiddenOnes()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        int back = 0, middle = 0, front = 0;
        // All three cover the same rectangle and the later sibling lies in front. Taking them out
        // from front to back lets the same tap reach one layer deeper each time.
        Button b1 = UiBuild.Button(canvas.Owner.Transform, "back", "", Anchor.Center, new Vector2(300, 200), onClick: () => back++);
        Button b2 = UiBuild.Button(canvas.Owner.Transform, "middle", "", Anchor.Center, new Vector2(300, 200), onClick: () => middle++);
        Button b3 = UiBuild.Button(canvas.Owner.Transform, "front", "", Anchor.Center, new Vector2(300, 200), onClick: () => front++);
        Vector2 at = new(960, 540);
        Layout();
        Tap(at);
        Assert.Equal((0, 0, 1), (back, middle, front));

        b3.Owner.SetActive(false); // hidden
        Layout();
        Tap(at);
        Assert.Equal((0, 1, 1), (back, middle, front));

        b2.Owner.Get<Image>()!.Enabled = false; // its graphic switched off: nothing to hit
        Layout();
        Tap(at);
        Assert.Equal((1, 1, 1), (back, middle, front));

        b1.Interactable = false; // greyed: still stops the press, but does nothing
        Layout();
        Tap(at);
        Assert.Equal((1, 1, 1), (back, middle, front));
        Assert.Same(b1.Owner, UiSystem.HitTest(at)?.Owner);
        Assert.Null(UiSystem.HitTest(new Vector2(10, 10)));
    }

    [Fact]
    public void AnElementInsideAClippingParentIsOnlyHitWithinTheClip()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        RectTransform clip = UiBuild.Element(canvas.Owner.Transform, "clip", Anchor.TopLeft, new Vector2(100, 100));
        clip.ClipChildren = true;
        Image inside = UiBuild.Panel(clip.Owner.Transform, "wide", Anchor.TopLeft, new Vector2(400, 50));
        Layout();
        // Both points lie on the 400-wide child, but the clip ends at x = 100, so only the first
        // can be hit.
        Assert.Same(inside, UiSystem.HitTest(new Vector2(50, 20)));
        Assert.Null(UiSystem.HitTest(new Vector2(300, 20)));
    }

    /// <summary>
    /// The threshold lies between 11.9 and 12.5 pixels. Below it the press ends as a click, above
    /// it as a drag, and in no case as both.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(11.9f, true)]
    [InlineData(12.5f, false)]
    [InlineData(80f, false)]
    public void APressThatMovesLessThanTheDragThresholdIsAClick(float moved, bool click)
    {
        Canvas canvas = UiBuild.Canvas("ui");
        int clicks = 0, drags = 0;
        Button b = UiBuild.Button(canvas.Owner.Transform, "b", "", Anchor.Center, new Vector2(400, 400), onClick: () => clicks++);
        // Sits on the same object as the button, so click and drag compete for one press.
        b.Owner.Add<EventTrigger>().Add(TriggerKind.Drag, _ => drags++);
        Layout();
        Vector2 at = new(960, 540);
        Events.Press(0, at);
        Events.Move(0, at + new Vector2(moved, 0));
        Events.Release(0, at + new Vector2(moved, 0));
        Assert.Equal(click ? 1 : 0, clicks);
        Assert.Equal(click ? 0 : 1, drags);
    }

    [Fact]
    public void ADragInsideAScrollViewScrollsItAndCancelsThePressedButton()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        ScrollView view = UiBuild.ScrollColumn(canvas.Owner.Transform, "list", Anchor.Center, new Vector2(400, 300), spacing: 0);
        int clicks = 0;
        // Ten buttons of 100 make a content of at least 1000 in a view of 300, which leaves plenty
        // to scroll.
        for (int i = 0; i < 10; i++)
            UiBuild.Button(view.Content!.Owner.Transform, "b" + i, "", Anchor.Center, new Vector2(300, 100), onClick: () => clicks++);
        Layout();
        Button first = view.Content!.Owner.Transform.GetChild(0).Owner.Get<Button>()!;
        Vector2 at = Centre(first);
        Events.Press(0, at);
        Assert.True(first.IsPressed);
        // Moving 150 pixels is far past the drag threshold. The scroll view takes the pointer over
        // and the button loses its press, so the release cannot click it.
        Events.Move(0, at + new Vector2(0, -150));
        Assert.False(first.IsPressed);
        Events.Release(0, at + new Vector2(0, -150));
        Assert.Equal(0, clicks);
        // The content follows the pointer one to one. A negative Y moves it up and brings later
        // buttons into view.
        Assert.Equal(-150, view.Content.Position.Y, 2);
        // Never past the end: the content's bottom stops at the viewport's bottom.
        view.MoveBy(new Vector2(0, -5000));
        Layout();
        Assert.Equal(view.Viewport.Rect.Bottom, view.Content.Rect.Bottom, 1);
        // The throw the other way is cut off where the tops meet. That also brings the position
        // back to 0, from which the wheel step is measured.
        view.MoveBy(new Vector2(0, 9000));
        Layout();
        Assert.Equal(view.Viewport.Rect.Top, view.Content.Rect.Top, 1);
        Events.ScrollAt(Centre(view), -1); // one notch towards the user shows what lies below
        Layout();
        Assert.Equal(-view.WheelStep, view.Content.Position.Y, 1);
        // A button scrolled out of the view cannot be pressed through the clip.
        Layout();
        Button last = view.Content.Owner.Transform.GetChild(9).Owner.Get<Button>()!;
        // Another element may lie at that point, so a hit on anything but the last button is
        // turned into null. The assert fails only if that button itself is hit.
        Assert.Null(UiSystem.HitTest(Centre(last)) is { } g && g.Owner == last.Owner ? g : null);
    }

    [Fact]
    public void AnEventTriggerHearsDownUpAndClickInOrderAndDragOnlyPastTheThreshold()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Image wheel = UiBuild.Image(canvas.Owner.Transform, "wheel", UiSprites.Round, Anchor.Center, new Vector2(300, 300));
        // The image has no button on it, so it must catch the pointer itself for the trigger to
        // hear anything.
        wheel.HitTarget = true;
        var heard = new List<string>();
        EventTrigger trigger = wheel.Owner.Add<EventTrigger>();
        // Each pass of a foreach has its own k, so every handler records the kind it was added
        // for.
        foreach (TriggerKind k in new[] { TriggerKind.PointerDown, TriggerKind.PointerUp, TriggerKind.PointerClick, TriggerKind.BeginDrag, TriggerKind.Drag, TriggerKind.EndDrag })
            trigger.Add(k, e => heard.Add($"{k}:{e.PointerId}"));
        Layout();
        Vector2 at = new(960, 540);
        Tap(at, id: 4);
        Assert.Equal(["PointerDown:4", "PointerUp:4", "PointerClick:4"], heard);
        heard.Clear();
        Events.Press(5, at);
        // Five pixels stay within the threshold and are not reported. The move to 40 crosses it
        // and gives BeginDrag and the first Drag, the move to 60 the second. The release gives
        // PointerUp before EndDrag, and no click.
        Events.Move(5, at + new Vector2(5, 0));
        Events.Move(5, at + new Vector2(40, 0));
        Events.Move(5, at + new Vector2(60, 10));
        Events.Release(5, at + new Vector2(60, 10));
        Assert.Equal(["PointerDown:5", "BeginDrag:5", "Drag:5", "Drag:5", "PointerUp:5", "EndDrag:5"], heard);
        trigger.Enabled = false;
        heard.Clear();
        Tap(at);
        Assert.Empty(heard);
    }

    [Fact]
    public void NavigationStartsOnTheFirstSelectedObjectAndSkipsWhatIsNotInteractable()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Button a = UiBuild.Button(canvas.Owner.Transform, "a", "", Anchor.Center, new Vector2(200, 100), new Vector2(-300, 0));
        Button b = UiBuild.Button(canvas.Owner.Transform, "b", "", Anchor.Center, new Vector2(200, 100), new Vector2(0, 0));
        Button c = UiBuild.Button(canvas.Owner.Transform, "c", "", Anchor.Center, new Vector2(200, 100), new Vector2(300, 0));
        Events.FirstSelected = b.Owner;
        b.Interactable = true;
        Layout();
        // With nothing selected, the first call only takes up FirstSelected. If the direction were
        // applied as well, the selection would land on c.
        Events.Navigate(MoveDirection.Right);
        Assert.Same(b.Owner, Events.Selected);
        c.Interactable = false;
        Events.Navigate(MoveDirection.Right);
        Assert.Same(b.Owner, Events.Selected); // nothing reachable to the right
        Events.Navigate(MoveDirection.Left);
        Assert.Same(a.Owner, Events.Selected);
        Assert.True(Events.ShowFocus);
        Events.Press(0, new Vector2(10, 10)); // the pointer clears the selection and the focus frame
        Assert.Null(Events.Selected);
        Assert.False(Events.ShowFocus);
    }

    [Fact]
    public void TwoTouchesPressTwoButtonsAtOnce()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Button gas = UiBuild.Button(canvas.Owner.Transform, "gas", "", Anchor.BottomRight, new Vector2(200, 300), new Vector2(-150, -200));
        Button brake = UiBuild.Button(canvas.Owner.Transform, "brake", "", Anchor.BottomLeft, new Vector2(200, 300), new Vector2(150, -200));
        bool gasHeld = false, brakeHeld = false;
        // The flags follow press and release rather than clicks, because a pedal matters for as
        // long as it is held.
        gas.OnPress.Add(() => gasHeld = true);
        gas.OnRelease.Add(() => gasHeld = false);
        brake.OnPress.Add(() => brakeHeld = true);
        brake.OnRelease.Add(() => brakeHeld = false);
        Layout();
        // The two pointers have different ids and each keeps its own pressed button, so releasing
        // one must not touch the other.
        Events.Press(3, Centre(gas));
        Events.Press(7, Centre(brake));
        Assert.True(gasHeld && brakeHeld);
        Assert.True(gas.IsPressed && brake.IsPressed);
        // This is beyond the drag threshold, but no scroll view surrounds the button to take the
        // drag over.
        Events.Move(3, Centre(gas) + new Vector2(40, 30)); // a thumb that wanders keeps holding
        Events.Release(7, Centre(brake));
        Assert.True(gasHeld);
        Assert.False(brakeHeld);
        // A cancelled touch has to run the release handlers too, or the pedal would stay down with
        // no finger on it.
        Events.Cancel(3);
        Assert.False(gasHeld);
    }

    [Fact]
    public void FocusNavigationReachesEveryButtonOfAPanelAndEscapeRunsTheBackAction()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        // Lies further to the top left than the panel's buttons, so it would be picked first if
        // navigation were not kept inside the panel.
        UiBuild.Button(canvas.Owner.Transform, "outside", "", Anchor.TopLeft, new Vector2(100, 100), new Vector2(60, 60));
        Image panel = UiBuild.Panel(canvas.Owner.Transform, "panel", Anchor.Center, new Vector2(900, 700));
        int backs = 0;
        BackAction back = panel.Owner.Add<BackAction>();
        back.OnBack.Add(() => backs++);
        var buttons = new List<Button>();
        // Filled row by row, so the index is row * 3 + col: buttons[0] is the top left and
        // buttons[4] the middle of the lower row.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                buttons.Add(UiBuild.Button(panel.Owner.Transform, $"b{row}{col}", "", Anchor.Center, new Vector2(200, 120), new Vector2((col - 1) * 260, (row - 0.5f) * 200)));
        Slider slider = UiBuild.Slider(panel.Owner.Transform, "volume", 0, 10, 5, Anchor.Bottom, new Vector2(600, 40), new Vector2(0, -80), wholeNumbers: true);
        Layout();

        var reached = new HashSet<SceneObject>();
        // Right along the top row, down, left along the bottom row, down to the slider.
        MoveDirection[] path = [MoveDirection.Right, MoveDirection.Right, MoveDirection.Down, MoveDirection.Left, MoveDirection.Left, MoveDirection.Down];
        // The direction does not matter for this first call, which only chooses where to start.
        Events.Navigate(MoveDirection.Down); // nothing selected yet: the top-left one of the panel
        reached.Add(Events.Selected!);
        Assert.Same(buttons[0].Owner, Events.Selected);
        foreach (MoveDirection d in path)
        {
            Events.Navigate(d);
            reached.Add(Events.Selected!);
        }
        Assert.All(buttons, b => Assert.Contains(b.Owner, reached));
        Assert.Same(slider.Owner, Events.Selected);
        Assert.DoesNotContain(reached, o => o.Name == "outside"); // the open panel keeps the focus
        Events.Navigate(MoveDirection.Right); // a selected slider takes left and right itself
        Assert.Equal(6, slider.Value);

        int clicks = 0;
        buttons[4].OnClick.Add(() => clicks++);
        // The slider was reached from buttons[3], yet Up goes to buttons[4], which lies straight
        // above the slider's centre. Position decides, not the way taken.
        Events.Navigate(MoveDirection.Up);
        Assert.Same(buttons[4].Owner, Events.Selected);
        Events.Submit();
        Assert.Equal(1, clicks);

        // The result tells whether some action took the request. With the panel inactive there is
        // none, and the caller learns that from false.
        Assert.True(Events.Back());
        Assert.Equal(1, backs);
        panel.Owner.SetActive(false);
        Assert.False(Events.Back());
    }

    [Fact]
    public void TogglesInAGroupLeaveOnlyOneOnAndTheOneOnStaysOnWithoutSwitchOff()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        ToggleGroup group = canvas.Owner.Add<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single i shared by all closures, which would read 3 by the time a
            // handler runs. The copy keeps each toggle's own index.
            int k = i;
            toggles[i] = UiBuild.Toggle(canvas.Owner.Transform, "t" + i, "option", Anchor.Center, new Vector2(400, 80), new Vector2(0, i * 100));
            toggles[i].Group = group;
            toggles[i].OnValueChanged.Add(v => changes.Add((k, v)));
        }
        Layout();
        Tap(Centre(toggles[0]));
        Tap(Centre(toggles[2]));
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal([(0, true), (0, false), (2, true)], changes); // the old one goes off first
        Assert.Same(toggles[2], group.ActiveToggle);
        // Tapping the toggle that is on changes nothing while switching off is not allowed, so the
        // group keeps its choice.
        Tap(Centre(toggles[2]));
        Assert.True(toggles[2].IsOn);
        Assert.True(toggles[2].Checkmark!.Enabled);

        // From here the same tap clears the choice, so ActiveToggle can be null and readers have
        // to allow for that.
        group.AllowSwitchOff = true;
        Tap(Centre(toggles[2]));
        Assert.Null(group.ActiveToggle);
        Assert.False(toggles[2].Checkmark!.Enabled);
    }

    [Fact]
    public void SlidersStepAndClampTheirValue()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        Slider s = UiBuild.Slider(canvas.Owner.Transform, "s", 0, 10, 0, Anchor.TopLeft, new Vector2(1000, 40), new Vector2(500, 100), wholeNumbers: true);
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);
        Layout();
        Events.Press(0, new Vector2(872, 120)); // 37.2 % of the track: rounds to 4
        Assert.Equal(4, s.Value);
        // The track starts at x = 500 and is 1000 wide, so 960 gives 4.6, which rounds to 5. The
        // point at 5000 lies beyond the end and is held at 10.
        Events.Move(0, new Vector2(960, 120));
        Events.Move(0, new Vector2(5000, 120));
        Events.Release(0, new Vector2(5000, 120));
        Assert.Equal(10, s.Value);
        // One entry for each change: the release at the same place as the last move adds none.
        Assert.Equal([4f, 5f, 10f], seen);
        s.Value = -3;
        Assert.Equal(0, s.Value);

        // Without whole numbers a step is 0.1 on this range of 0 to 1: right gives 0.6, then twice
        // left gives 0.5 and 0.4.
        s.WholeNumbers = false;
        s.Max = 1;
        s.Value = 0.5f;
        s.Select();
        Events.Navigate(MoveDirection.Right);
        Assert.Equal(0.6f, s.Value, 4);
        Events.Navigate(MoveDirection.Left);
        Events.Navigate(MoveDirection.Left);
        Assert.Equal(0.4f, s.Value, 4);
        Layout();
        // The fill shows the value through its right anchor, so 0.4 of the range covers 0.4 of the
        // width.
        Assert.Equal(0.4f, s.Fill!.AnchorMax.X, 4);
    }
}

/// <summary>
/// Covers GUI that is issued again by code on each draw, and the question whether a given pointer
/// is over the UI.
/// </summary>
public class ImmediateGuiTests : UiTest
{
    sealed class DebugPanel : GuiComponent
    {
        public string Caption = "speed 0";
        /// <summary>
        /// Reads Caption on each call, so changing the field is enough to alter the next draw.
        /// </summary>
        protected internal override void OnGui()
        {
            ImmediateGui.Label(new UiRect(10, 10, 300, 24), Caption);
            ImmediateGui.Button(new UiRect(10, 40, 120, 30), "reset");
        }
    }

    [Fact]
    public void AGuiComponentDrawsItsLabelAndButtonOnTopEveryFrameWhileEnabled()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        UiBuild.Panel(canvas.Owner.Transform, "panel", Anchor.Center, new Vector2(400, 400));
        DebugPanel gui = new SceneObject("debug").Add<DebugPanel>();
        Layout();
        var list = new UiDrawList();
        UiSystem.Draw(list);
        ReadOnlySpan<UiDrawCommand> c = list.Commands;
        // Counted from the end because the GUI comes after the canvas: the button's caption is
        // last and the label is at ^3, with one command between them.
        Assert.Equal(UiDrawKind.Text, c[^1].Kind); // the button's caption, after the canvas
        Assert.Equal("reset", c[^1].Text!.Content);
        Assert.Equal("speed 0", c[^3].Text!.Content);
        gui.Caption = "speed 12";
        UiSystem.Draw(list);
        // Commands is read again because the span taken earlier belongs to the previous draw.
        Assert.Equal("speed 12", list.Commands[^3].Text!.Content);
        gui.Enabled = false;
        UiSystem.Draw(list);
        // The panel on the canvas holds no text, so the absence of text commands means that the
        // disabled component drew nothing.
        Assert.DoesNotContain(list.Commands.ToArray(), x => x.Kind == UiDrawKind.Text);
    }

    [Fact]
    public void IsPointerOverUiFollowsEachTouch()
    {
        Canvas canvas = UiBuild.Canvas("ui");
        UiBuild.Button(canvas.Owner.Transform, "pedal", "", Anchor.BottomRight, new Vector2(200, 300), new Vector2(-100, -100));
        Layout();
        // The pedal reaches from x 1620 to 1820 and y 680 to 980, so this touch is on it and the
        // second is on empty canvas.
        Events.Press(1, new Vector2(1700, 850));
        Events.Press(2, new Vector2(400, 400));
        Assert.True(Events.IsPointerOverUI(1));
        Assert.False(Events.IsPointerOverUI(2));
        // The answer follows where the pointer is now, not where it went down: sliding off the
        // pedal makes it false, and it stays false after the release.
        Events.Move(1, new Vector2(900, 500));
        Assert.False(Events.IsPointerOverUI(1));
        Events.Release(1, new Vector2(900, 500));
        Assert.False(Events.IsPointerOverUI(1));
    }
}
