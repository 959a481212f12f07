using System.Collections;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>Closes a confirmation window on a touch (or click) anywhere, as it begins.</summary>
public class CloseWindowsTouch : Component
{
    public SceneObject? ConfirmWindows;
    UI_OpenAnimation? _window;

    protected override void OnFirstFrame() => Take();
    protected override void OnEnabled() => Take();

    void Take() => _window = ConfirmWindows?.Get<UI_OpenAnimation>();

    protected override void OnFrame()
    {
        if (_window == null || ConfirmWindows == null) return;
        EventSystem? events = EventSystem.Current;
        foreach (Touch t in InputSystem.Touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            bool overUi = events?.IsPointerOverUI(t.Id) ?? false;
            bool closed = ConfirmWindows.Transform.LocalScale.X <= 0.1f;
            if (!overUi && events?.Selected == null && closed) continue;
            _window.UIClose();
        }
    }
}

/// <summary>The level-info window offered for a locked level: "Open" through its animator, and whether a press is on it.</summary>
public class Open_UnlockedLevel : Component
{
    public Animator? UI_Menu;
    public SceneObject? MenuText, Unlock_button, No_button, Fuel_button_No, BuyFuel_button_Yes;
    public bool onClicked;

    protected override void OnEnabled()
    {
        UI_Menu?.SetBool("Open", false);
        Unlock_button?.SetActive(true);
        No_button?.SetActive(true);
        Fuel_button_No?.SetActive(false);
        BuyFuel_button_Yes?.SetActive(false);
    }

    public void UIOpen() => UI_Menu?.SetBool("Open", true);
    public void UIClose() => UI_Menu?.SetBool("Open", false);
    public void UnlockedLevel() => UI_Menu?.SetBool("Open", false);
    public void Open_BuyFuel() => UI_Menu?.SetBool("Open", false);
    public void onClick() => onClicked = true;
    public void offClick() => onClicked = false;
}

/// <summary>Closes the open level-info window on a tap outside the interface.</summary>
public class CloseInfoWindows_Touch : Component
{
    public static bool NoCloseWindows;

    public List<Open_UnlockedLevel> All_WindowsClose = new();
    public Open_UnlockedLevel? WindowsClose;
    /// <summary>This frame's tap outside the interface (the swipe input's tap); a press off the interface by default.</summary>
    public Func<bool>? TapOutside;

    static void ResetStatics() => NoCloseWindows = false;

    protected override void OnFirstFrame() => Collect();
    protected override void OnEnabled() => Collect();

    void Collect() => All_WindowsClose = World.FindAll<Open_UnlockedLevel>(includeInactive: true);

    protected override void OnFrame()
    {
        for (int i = All_WindowsClose.Count - 1; i >= 0; i--)
            if (All_WindowsClose[i].Alive() && All_WindowsClose[i].Owner.Transform.LocalScale.X > 0.1f)
            {
                WindowsClose = All_WindowsClose[i];
                break;
            }
        bool tap = TapOutside?.Invoke() ?? (InputSystem.MousePressed(MouseButton.Left) && !(EventSystem.Current?.IsPointerOverUI() ?? false));
        if (tap && !NoCloseWindows && WindowsClose != null && !WindowsClose.onClicked) WindowsClose.UIClose();
        NoCloseWindows = false;
        if (WindowsClose != null && WindowsClose.Owner.Transform.LocalScale.X <= 0.1f) WindowsClose = null;
    }
}

/// <summary>
/// On very wide screens (width over height at least 2 in whole numbers) moves or scales an element
/// to its place for the landscape side in use; on others it removes itself.
/// </summary>
public class IconsMoveForIphoneX : Component
{
    public bool UsePosition = true;
    public SceneObject? LeftOrientationPosX, RightOrientationPosX;
    public bool UseScale;
    public float LeftOrientationScale = 1, RightOrientationScale = 1;
    public bool CurrentScreenLeft;

    /// <summary>Whether the device is turned to landscape-left; a desktop screen always is.</summary>
    public static Func<bool> IsLandscapeLeft = () => true;

    static void ResetStatics() => IsLandscapeLeft = () => true;

    protected override void OnFirstFrame()
    {
        int h = InputSystem.ScreenHeight;
        if (h <= 0 || InputSystem.ScreenWidth / h < 2)
        {
            World.Destroy(this);
            return;
        }
        Apply(IsLandscapeLeft());
        StartRoutine(FollowOrientation());
    }

    IEnumerator FollowOrientation()
    {
        yield return Wait.Seconds(1);
        while (true)
        {
            bool left = IsLandscapeLeft();
            if (left != CurrentScreenLeft) Apply(left);
            yield return Wait.Seconds(2);
        }
    }

    void Apply(bool left)
    {
        SceneObject? target = left ? LeftOrientationPosX : RightOrientationPosX;
        if (UsePosition && target != null)
        {
            if (Get<RectTransform>() is { } rt && target.Get<RectTransform>() is { } to) rt.Position = to.Position;
            else Owner.Transform.Position = target.Transform.Position;
        }
        if (UseScale)
        {
            float s = left ? LeftOrientationScale : RightOrientationScale;
            Owner.Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        }
        CurrentScreenLeft = left;
    }
}

/// <summary>
/// A button that stands beside a partner: at its paired place while the partner shows, in the middle
/// of the row while it is hidden (the failure panel's continue before no-thanks comes up).
/// </summary>
public sealed class CentreWhenAlone : Component
{
    public SceneObject? Partner;
    public System.Numerics.Vector2 Paired;

    protected override void OnEnabled() => Place();
    protected override void OnFrame() => Place();

    void Place()
    {
        if (Get<RectTransform>() is not { } rect) return;
        bool paired = Partner != null && Partner.ActiveSelf;
        rect.Position = paired ? Paired : new System.Numerics.Vector2(0, Paired.Y);
    }
}
