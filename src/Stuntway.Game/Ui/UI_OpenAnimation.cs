using System.Collections;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>
/// Opens and closes a window through its animator's bool "Open". A closed window is switched off
/// once it has shrunk away, so it neither draws nor takes focus; Escape or the pad's back button
/// closes the front-most open one.
/// </summary>
public class UI_OpenAnimation : Component
{
    const float CloseSeconds = 0.2f;

    public Animator? UI_Menu;
    /// <summary>Shown while the window is open (a dimming backdrop or a confirm panel); optional.</summary>
    public SceneObject? Close_CoinsConfirmWindows_Panel;
    /// <summary>The window's object; the component's own by default.</summary>
    public SceneObject? Window;

    public bool IsOpen { get; private set; }

    SceneObject Target => Window ?? Owner;

    protected override void OnCreate()
    {
        UI_Menu ??= UiAnimations.Window(Target);
        if (Target.Get<BackAction>() is { } back) back.OnBack.Add(UIClose);
    }

    protected override void OnEnabled()
    {
        UI_Menu?.SetBool("Open", false);
        Close_CoinsConfirmWindows_Panel?.SetActive(false);
    }

    public void UIOpen()
    {
        Target.SetActive(true);
        IsOpen = true;
        UI_Menu?.SetBool("Open", true);
        Close_CoinsConfirmWindows_Panel?.SetActive(true);
    }

    public void UIClose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        UI_Menu?.SetBool("Open", false);
        Close_CoinsConfirmWindows_Panel?.SetActive(false);
        if (Target.ActiveInHierarchy) StartRoutine(SwitchOffWhenShrunk());
    }

    IEnumerator SwitchOffWhenShrunk()
    {
        yield return Wait.RealSeconds(CloseSeconds);
        if (!IsOpen) Target.SetActive(false);
    }
}
