/*
 * Switches designer-listed scene objects on or off from lifecycle hooks, skipping references left
 * empty. Despite the class names, the work hangs on OnFirstFrame, except that ObjEnableOnEnableDM
 * acts in OnCreate and the finish-screen component in OnEnabled. That one is undone by
 * Close_FinishScreen, and ObjChange goes on reading a key each frame.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;

namespace Stuntway.Game.Ui;

// Small components that show or hide the objects a designer names when their own object starts.

public class ObjDisableonEnable : Component
{
    public SceneObject? ObjDisableOnEnable1, ObjDisableOnEnable2, ObjDisableOnEnable3;

    protected override void OnFirstFrame()
    {
        ObjDisableOnEnable1?.SetActive(false);
        ObjDisableOnEnable2?.SetActive(false);
        ObjDisableOnEnable3?.SetActive(false);
    }
}

public class ObjDisableOnEnableDM : Component
{
    public SceneObject? ObjDisableOnEnable;
    protected override void OnFirstFrame() => ObjDisableOnEnable?.SetActive(false);
}

public class ObjDisableOnEnableArrayDM : Component
{
    public SceneObject?[] ObjToDisable = [];

    protected override void OnFirstFrame()
    {
        foreach (SceneObject? o in ObjToDisable) o?.SetActive(false);
    }
}

/// <summary>Hides objects while the finish screen it sits on is open; closing the screen brings them back.</summary>
public class ObjDisableOnEnable_finishScreen : Component
{
    public SceneObject?[] ObjToDisable = [];

    /// <summary>
    /// Hides on enabling rather than on the first frame, so the hiding is repeated each time the
    /// screen is reopened after a close.
    /// </summary>
    protected override void OnEnabled()
    {
        foreach (SceneObject? o in ObjToDisable) o?.SetActive(false);
    }

    public void Close_FinishScreen()
    {
        // Shows every listed object, whatever its state before the screen opened; one that was
        // already hidden comes back shown.
        foreach (SceneObject? o in ObjToDisable) o?.SetActive(true);
        Owner.SetActive(false);
    }
}

public class ObjEnableOnEnable : Component
{
    public SceneObject? ObjEnableOnEnable1, ObjEnableOnEnable2;

    protected override void OnFirstFrame()
    {
        ObjEnableOnEnable1?.SetActive(true);
        ObjEnableOnEnable2?.SetActive(true);
    }
}

public class ObjEnableOnEnableDM : Component
{
    public SceneObject? ObjEnableOnEnable;
    protected override void OnCreate() => ObjEnableOnEnable?.SetActive(true);
}

public class ObjEnableOnEnableArrayDM : Component
{
    public SceneObject?[] ObjToEnable = [];

    protected override void OnFirstFrame()
    {
        foreach (SceneObject? o in ObjToEnable) o?.SetActive(true);
    }
}

/// <summary>Shows one of two objects; the "x" key swaps them.</summary>
public class ObjChange : Component
{
    public SceneObject? obj1, obj2;

    protected override void OnFirstFrame()
    {
        obj1?.SetActive(true);
        obj2?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!InputSystem.KeyReleased(Key.X) || obj1 == null || obj2 == null) return;
        // With obj1 shown and obj2 hidden, the first branch swaps them and the next release takes
        // the second. If both are hidden, obj2 appears; if both are shown, neither branch runs.
        if (!obj2.ActiveSelf)
        {
            obj2.SetActive(true);
            obj1.SetActive(false);
        }
        else if (!obj1.ActiveSelf)
        {
            obj2.SetActive(false);
            obj1.SetActive(true);
        }
    }
}
