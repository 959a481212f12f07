/*
 * Checks two small window helpers by running a headless host over scripted input: one moves an
 * icon on wide screens, the other closes a window on a touch. The input backend is static, so
 * Dispose takes the scripted one out again.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.UI;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

public sealed class WindowHelperTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public WindowHelperTests() => TestState.Fresh();

    public void Dispose() => InputSystem.UseBackend(null);

    [Theory]
    [InlineData(2340, 1080, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    public void WideScreenKeepsTheMoverAndMovesTheElement(int width, int height, bool kept)
    {
        // The scripted backend supplies the screen size, so it is in place before the canvas is
        // built and the mover runs.
        InputSystem.UseBackend(new ScriptedInput(width, height));
        Canvas canvas = UiBuild.Canvas("C");
        RectTransform target = UiBuild.Element(canvas.Owner.Transform, "LeftPlace", Anchor.TopLeft, new Vector2(10, 10), new Vector2(120, 40));
        RectTransform icon = UiBuild.Element(canvas.Owner.Transform, "Icon", Anchor.TopLeft, new Vector2(10, 10), new Vector2(20, 20));
        icon.Owner.Add<IconsMoveForIphoneX>(m => m.LeftOrientationPosX = target.Owner);
        _host.Step(2);
        // On the two narrower screens the mover removes itself and the icon stays at (20, 20); on
        // 2340 by 1080 it remains and the icon takes the target's (120, 40).
        Assert.Equal(kept, icon.Owner.Get<IconsMoveForIphoneX>() != null);
        Assert.Equal(kept ? new Vector2(120, 40) : new Vector2(20, 20), icon.Position);
    }

    [Fact]
    public void ATouchThatBeginsClosesTheConfirmWindow()
    {
        UiBuild.EventSystem();
        Canvas canvas = UiBuild.Canvas("C");
        Image window = UiBuild.Panel(canvas.Owner.Transform, "Confirm", Anchor.Center, new Vector2(400, 300));
        UI_OpenAnimation open = window.Owner.Add<UI_OpenAnimation>();
        new SceneObject("Closer").Add<CloseWindowsTouch>(c => c.ConfirmWindows = window.Owner);
        // The press is scripted for frame 20. The steps of 2 and 17 stop at 19 with the window
        // still open, and the next 2 take in the press.
        InputSystem.UseBackend(new ScriptedInput().MouseMove(1, new Vector2(20, 20)).MouseDown(20));
        _host.Step(2);
        open.UIOpen();
        _host.Step(17);
        Assert.True(open.IsOpen);
        _host.Step(2);
        Assert.False(open.IsOpen);
    }
}
