using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Tests.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Engine.Tests.UI;

/// <summary>A fresh world and interface; the event system is fed by hand, not by the devices.</summary>
public abstract class UiTest : WorldTest
{
    // The world reset of the base also puts the interface's statics back.
    protected UiTest()
    {
        Events = UiBuild.EventSystem();
        Events.ReadDevices = false;
    }

    protected EventSystem Events { get; }

    protected static void Layout(int w = 1920, int h = 1080) => UiSystem.Layout(w, h);

    /// <summary>A press and release at one point, as a tap.</summary>
    protected void Tap(Vector2 at, int id = 0)
    {
        Events.Press(id, at);
        Events.Release(id, at);
    }

    protected static Vector2 Centre(Component c) => c.Owner.Get<RectTransform>()!.ScreenCenter;
}
