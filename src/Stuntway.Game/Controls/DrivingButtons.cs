using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Controls;

/// <summary>
/// What the on-screen driving buttons share: the colours painted while pressed and released, and the
/// level canvas whose start the first press of a driving button makes. The interface layer forwards
/// the button's pointer down and up to the press and release operations.
/// </summary>
public abstract class DrivingButton : Component
{
    public Color colorimage = new(1f, 1f, 1f, 0.55f);
    public Color colorimageEnabled = new(1f, 1f, 1f, 1f);
    /// <summary>The colour the button shows now; the interface draws its image with it.</summary>
    public Color image = new(1f, 1f, 1f, 1f);
    public float buttonpress;
    /// <summary>Pointer events reach the button only while this is on.</summary>
    public bool _EventTrigger = true;
    public CanvasControl? сanvasControl;

    protected override void OnCreate() => сanvasControl = World.FindFirst<CanvasControl>(true);

    /// <summary>A driving button pressed before the run has started starts it.</summary>
    protected void StartRunIfWaiting()
    {
        if (SkillMissionController.StartMission) return;
        if (!сanvasControl.Alive()) сanvasControl = World.FindFirst<CanvasControl>(true);
        сanvasControl?.StartGame();
    }

    public abstract void Press();
    public abstract void Release();
}

public class SteerLeftUI : DrivingButton
{
    protected override void OnFirstFrame() => Data.TouchSteerGS = 0;

    public void SteerLeft()
    {
        StartRunIfWaiting();
        if (Data.mouseOrbit) return;
        image = colorimage;
        Data.TouchSteerGS = -1;
    }

    public void NoSteer()
    {
        image = colorimageEnabled;
        Data.TouchSteerGS = 0;
    }

    public override void Press() => SteerLeft();
    public override void Release() => NoSteer();
}

public class SteerRightUI : DrivingButton
{
    protected override void OnFirstFrame() => Data.TouchSteerGS = 0;

    public void SteerRight()
    {
        StartRunIfWaiting();
        image = colorimage;
        if (!Data.mouseOrbit) Data.TouchSteerGS = 1;
    }

    public void NoSteer()
    {
        image = colorimageEnabled;
        Data.TouchSteerGS = 0;
    }

    public override void Press() => SteerRight();
    public override void Release() => NoSteer();
}

/// <summary>A pedal: held, it writes 1 to its touch input every frame, except after the finish or while the camera is orbited.</summary>
public abstract class PedalButton : DrivingButton
{
    protected abstract void Write(float value);

    protected override void OnEnabled() => _EventTrigger = true;

    protected override void OnDisabled()
    {
        Release();
        Write(0);
        _EventTrigger = false;
    }

    public void MovePress()
    {
        StartRunIfWaiting();
        if (!Data.mouseOrbit) image = colorimage;
        buttonpress = 1;
    }

    public void NoMove()
    {
        image = colorimageEnabled;
        buttonpress = 0;
    }

    protected override void OnFrame() => Write(Data.LevelFinished || Data.mouseOrbit ? 0 : buttonpress);

    public override void Press() => MovePress();
    public override void Release() => NoMove();
}

/// <summary>The accelerator.</summary>
public class MoveUpUI : PedalButton
{
    public void MoveUp() => MovePress();
    protected override void Write(float value) => Data.TouchThrottleGS = value;
}

/// <summary>The brake, which is also reverse.</summary>
public class MoveDownUI : PedalButton
{
    public void MoveDown() => MovePress();
    protected override void Write(float value) => Data.TouchBrakeGS = value;
}

/// <summary>The handbrake: it neither starts the run nor minds the orbiting camera.</summary>
public class HandBrakeUI : DrivingButton
{
    protected override void OnCreate() { }

    protected override void OnEnabled() => _EventTrigger = true;

    protected override void OnDisabled()
    {
        HBrakeOff();
        Data.TouchHBrakeGS = 0;
        _EventTrigger = false;
    }

    public void HBrakeOn()
    {
        image = colorimage;
        buttonpress = 1;
    }

    public void HBrakeOff()
    {
        image = Color.White;
        buttonpress = 0;
    }

    protected override void OnFrame() => Data.TouchHBrakeGS = Data.LevelFinished ? 0 : buttonpress;

    public override void Press() => HBrakeOn();
    public override void Release() => HBrakeOff();
}

/// <summary>The camera drag zone: <see cref="MouseZone"/> holds while a finger that went down on it stays down.</summary>
public class MousZonePanel : Component
{
    public static bool MouseZone;

    protected override void OnCreate() => MouseZone = false;
    protected override void OnEnabled() => MouseZone = false;
    protected override void OnDisabled() => MouseZone = false;

    public void MoveUp() => MouseZone = true;
    public void NoMove() => MouseZone = false;

    public static void ResetStatics() => MouseZone = false;
}

/// <summary>The drag threshold in pixels for a screen of this density: the same finger travel everywhere.</summary>
public static class UIDragThresholdScalerForEventSystem
{
    public static int DragThreshold(float dpi) => Math.Max(5, (int)(dpi * 5 / 160));
}
