/*
 * Builds a level's interface in code, object by object, under one canvas, and connects it to the
 * running game. LevelScreens.Build calls a builder per panel from the bottom layer to the top,
 * then adds the CanvasControl that needs references to nearly all of them. Data flows one way
 * through UiBindings: getters read the state of the controllers and hand it to texts, fills and
 * colours, while presses go back through click handlers. Some handlers are made before the object
 * they call, so they capture a variable that is filled in later. The small text classes below keep
 * their strings between reads, and the components at the end each add one timed or conditional
 * behaviour to an object.
 */
using System.Globalization;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Controls;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Records;
using Stuntway.Game.Ui;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The level's screens drawn with the interface toolkit: the start panel, the driving HUD (time, speed,
/// progress bar with the level numbers, the "Check Point" pop-up, pause and checkpoint buttons), the touch
/// controls, the failure panel with its countdown, the finish screen and the pause menu. The panels are
/// the objects the level canvas shows and hides; the bindings copy the run's state into their texts.
/// </summary>
internal static class LevelScreens
{
    /// <summary>
    /// Drawn over the whole screen behind the card of the failure, finish and pause panels.
    /// </summary>
    static readonly Color Dim = new(0f, 0f, 0f, 0.45f);
    // Cards are solid: the car and the road showed through them as smudges.
    static readonly Color Card = UiTheme.Panel with { A = 1 };
    /// <summary>
    /// Alpha 0 draws nothing, yet the image is still there: the camera zone takes its presses
    /// through one.
    /// </summary>
    static readonly Color Clear = new(0, 0, 0, 0);

    internal sealed record Built(CanvasControl Canvas, PauseMenu Pause, GameUiController Hud, SceneObject FinishScreen, SceneObject Failure, TouchControls Touch);

    /// <summary>
    /// The order of the builder calls is the layering: a later panel lies over an earlier one and
    /// gets the touch first. Moving a call changes what can be pressed, so keep the camera zone
    /// first, the start panel under the HUD and pedals, and the full-screen panels after them.
    /// </summary>
    public static Built Build(LevelManager_LoadLevelFromFunction loader, SwipeControl swipe)
    {
        EventSystem events = UiBuild.EventSystem();
        // Both checks look up the current event system at each call, not now, and answer false
        // when there is none.
        swipe.IsOverInterface = () => EventSystem.Current?.IsPointerOverUI() ?? false;
        swipe.HasSelection = () => EventSystem.Current?.Selected != null;

        Canvas canvas = UiBuild.Canvas("LevelCanvas");
        Transform root = canvas.Owner.Transform;
        // Shared by the start panel, the HUD, the touch controls and the failure and finish
        // screens. The rate card has its own, and the pause menu's lines are filled by a component
        // instead.
        UiBindings bind = canvas.Owner.Add<UiBindings>();

        // The camera drag zone lies under everything else, so any touch that misses a control orbits.
        RectTransform zoneRect = UiBuild.Fill(root, "CameraZone");
        zoneRect.Owner.Add<Image>(i => i.Color = Clear);
        MousZonePanel zone = zoneRect.Owner.Add<MousZonePanel>();
        zoneRect.Owner.Add<EventTrigger>(t =>
        {
            // The zone is told only of press and release here; it is also handed to TouchControls
            // along with the swipe control.
            t.Add(TriggerKind.PointerDown, _ => zone.MoveUp());
            t.Add(TriggerKind.PointerUp, _ => zone.NoMove());
        });

        // The start panel lies under the controls: a press on a pedal starts the run, a tap elsewhere does too.
        CanvasControl? canvasControl = null;
        // The lambda reads canvasControl when the tap comes, since the control is added only after
        // all the panels exist. A tap before that does nothing.
        SceneObject startPanel = BuildStartPanel(root, bind, () => canvasControl?.StartGame());
        (SceneObject driving, GameUiController hud, SceneObject statusBar, Button pauseButton) = BuildHud(root, bind, loader);
        TouchControls touch = BuildTouch(root, bind, swipe, zone);
        // Set here and not in BuildHud because the touch controls are built after the HUD.
        hud.ControlButton = touch.Root;
        (SceneObject failure, SceneObject continueButton, SceneObject noThanks) = BuildFailure(root, bind, loader);
        SceneObject finishScreen = BuildFinish(root, bind);
        (PauseMenu pause, SceneObject pausePanel) = BuildPause(root, driving, touch.Root, loader);
        // The pause button belongs to the HUD, which is built before the pause menu, so the two
        // are joined once both exist.
        pauseButton.OnClick.Add(pause.TogglePause);
        WndRateUS rate = BuildRate(root);

        // Comes after the builders because its fields point at what they returned. A new panel
        // that must appear or vanish with the start, failure or finish has to be listed here too.
        canvasControl = canvas.Owner.Add<CanvasControl>(c =>
        {
            c.levelManager_LoadLevelFromFunction = loader;
            c.MainMenu = startPanel;
            // The status bar is a child of the driving object, so both must be active for the bar
            // to be seen.
            c.StartGameEnable = [statusBar, driving];
            // The touch controls have a root of their own beside the driving one, so hiding the
            // HUD alone would leave the pedals on the screen.
            c.GameOverDisable = [driving, touch.Root];
            c.FinishScren = finishScreen;
            c.GameOverMenu = failure;
            c.Control = touch.Root;
            c.m_statusBar = statusBar;
            c._PauseMenu = pause;
            c._gameOverContinueADS_button = continueButton;
            c._gameOverNoThanks_button = noThanks;
            c.m_wndRateUs = rate;
        });
        // The finish and failure screens cover the driving ones: the touch controls go with the finish too.
        finishScreen.Add<ObjDisableOnEnable_finishScreen>(o => o.ObjToDisable = [driving, touch.Root]);
        // No control is given the focus at the start; swipe.HasSelection above depends on what is
        // selected.
        events.FirstSelected = null;
        return new Built(canvasControl, pause, hud, finishScreen, failure, touch);
    }

    /// <summary>
    /// Puts the whole HUD under one object, so that switching it off hides the bar, clock, speed
    /// and buttons together. The level numbers, time and speed written at creation are placeholders
    /// that the bindings replace.
    /// </summary>
    static (SceneObject, GameUiController, SceneObject, Button) BuildHud(Transform root, UiBindings bind, LevelManager_LoadLevelFromFunction loader)
    {
        RectTransform drivingRect = UiBuild.Fill(root, "DrivingUI");
        SceneObject driving = drivingRect.Owner;
        Transform d = driving.Transform;

        // Progress bar along the top with the level now and the next at its ends.
        Image barBack = UiBuild.Panel(d, "StatusBar", Anchor.Top, new Vector2(760, 56), new Vector2(0, 30), UiTheme.Track);
        SceneObject statusBar = barBack.Owner;
        Image barFill = UiBuild.Image(statusBar.Transform, "Fill", null, Anchor.Center, new Vector2(600, 22), default, UiTheme.Positive);
        // A filled image shows only the share given by FillAmount: at 0.25, 150 of the 600 units
        // are drawn.
        barFill.Kind = ImageKind.Filled;
        barFill.FillMethod = FillMethod.Horizontal;
        Text startNum = UiBuild.Label(statusBar.Transform, "LevelNow", "1", Anchor.Left, new Vector2(70, 56), new Vector2(10, 0), 34);
        Text nextNum = UiBuild.Label(statusBar.Transform, "LevelNext", "2", Anchor.Right, new Vector2(70, 56), new Vector2(-10, 0), 34);
        Text percent = UiBuild.Label(statusBar.Transform, "Percent", "", Anchor.Center, new Vector2(200, 40), default, 24);

        Text found = UiBuild.Label(d, "CheckPointPopup", GameUiController.CheckPointText, Anchor.Top, new Vector2(700, 110), new Vector2(0, 150), 72, color: UiTheme.Gold);
        found.ShadowColor = UiTheme.Shadow;
        found.OutlineColor = new Color(0.1f, 0.05f, 0f, 0.8f);
        UiAnimations.Pulse(found.Owner, peak: 1.35f, seconds: 0.6f);
        // Longer than the 0.6 s pulse, so the pop-up is not hidden in the middle of it.
        found.Owner.Add<HideAfter>(h => h.Seconds = 1.6f);

        // Time and speed at the top left.
        Image info = UiBuild.Panel(d, "RunInfo", Anchor.TopLeft, new Vector2(330, 140), new Vector2(30, 30), UiTheme.Track);
        Text time = UiBuild.Label(info.Owner.Transform, "Time", "00:00.0", Anchor.Top, new Vector2(290, 60), new Vector2(0, 12), 44, TextAlign.Left);
        Text speed = UiBuild.Label(info.Owner.Transform, "Speed", "0 km/h", Anchor.Bottom, new Vector2(290, 56), new Vector2(0, -12), 36, TextAlign.Left, UiTheme.TextMuted);

        Button pause = UiBuild.IconButton(d, "PauseButton", UiSprites.Pause, Anchor.TopRight, 110, new Vector2(-30, 30));
        Button restartCp = UiBuild.IconButton(d, "RestartCheckPointButton", UiSprites.Arrow, Anchor.TopRight, 100, new Vector2(-165, 35), loader._Restart_for_CheckPoint);
        // The arrow sprite points right when unturned, as SteerRight uses it, so half a turn makes
        // it point back.
        restartCp.Owner.Transform.Find("Icon")!.LocalRotation = MathX.FromEuler(0, 0, 180);
        // The arrows drive the car: they must not walk the focus over the driving screen's buttons, nor
        // Enter press one of them. The keys have their own shortcuts.
        pause.Navigable = restartCp.Navigable = false;

        // The controller gets whole objects to show and hide. Its level numbers and bar fill are
        // plain values, which the bindings below carry to the screen.
        GameUiController hud = driving.Add<GameUiController>(h =>
        {
            h.StatusBarObject = statusBar;
            h.Found_Text = found.Owner;
            h.Restart_CheckPoint_Button = restartCp.Owner;
        });

        // Makes the 401 texts from 0 to 400 now, with the unit in the language in use at this
        // moment. A higher speed shows as 400.
        var speedText = new NumberTable(" " + TextLocalizerFunctions.GetText("UNIT_KMH"), 400);
        var timeText = new CachedTime(tenths: true);
        // The getters look up the mission controller at each read, so the HUD can be built before
        // there is one; until then the clock reads 00:00.0. The speed is rounded, not cut: 87.6
        // shows as 88.
        bind.Text(startNum, () => hud.startLevelNum_Text)
            .Text(nextNum, () => hud.nextLevelNum_Text)
            .Fill(barFill, () => hud.statusBarSign.FillAmount)
            .Text(time, () => timeText.Of(SkillMissionController.Instance?.RunTime ?? 0))
            .Text(speed, () => speedText.Of((int)MathF.Round(ShownSpeed())))
            .Text(percent, () => "");

        // The split against the best run, a while after each checkpoint: green ahead, red behind.
        Text split = UiBuild.Label(d, "Split", "", Anchor.Top, new Vector2(400, 80), new Vector2(0, 265), 64);
        split.ShadowColor = UiTheme.Shadow;
        // Red and green alone read poorly over dark asphalt: an outline like the checkpoint pop-up's.
        split.OutlineColor = new Color(0.02f, 0.02f, 0.04f, 0.85f);
        // The text is empty unless a race exists, its split is being shown and a split has been
        // taken. A split below zero means less time than the best run, so -0.4 is green and +0.4
        // red; zero counts as red, as does a missing split, whose text is empty anyway.
        bind.Text(split, () => GhostRace.Current is { SplitShowing: true, LastSplit: float s } ? SplitTimes.Format(s) : "")
            .Color(split, () => (GhostRace.Current?.LastSplit ?? 0) < 0 ? UiTheme.Positive : UiTheme.Danger);
        return (driving, hud, statusBar, pause);
    }

    /// <summary>The player's car speed in km/h: what the car publishes, or its own reading while an AI (the autopilot) drives it.</summary>
    static float ShownSpeed()
    {
        // The pattern fails, and the published speed is used, when there is no mission controller,
        // no player car, no such component on it, or when the car is not under AI control.
        if (SkillMissionController.Instance?.PlayerCar?.Get<Vehicles.AxisCarController>() is { isAI: true } ai) return ai.SpeedKmh;
        // The sign is dropped, so a negative speed still shows as a positive number.
        return MathF.Abs(Data.CarSpeed);
    }

    /// <summary>
    /// Builds both ways of steering, the two buttons and the wheel, and leaves just one active. The
    /// returned TouchControls holds both, so code that uses it must expect the inactive one to be
    /// there as well.
    /// </summary>
    static TouchControls BuildTouch(Transform root, UiBindings bind, SwipeControl swipe, MousZonePanel zone)
    {
        RectTransform rootRect = UiBuild.Fill(root, "TouchControls");
        Transform t = rootRect.Owner.Transform;

        // One arrow sprite serves four pedals through the last argument, the turn of the icon: 0
        // for right, 180 for left, and -90 and 90 to point throttle and brake opposite ways.
        SteerLeftUI left = Pedal<SteerLeftUI>(t, bind, "SteerLeft", UiSprites.Arrow, Anchor.BottomLeft, new Vector2(40, -40), 190, 180);
        SteerRightUI right = Pedal<SteerRightUI>(t, bind, "SteerRight", UiSprites.Arrow, Anchor.BottomLeft, new Vector2(270, -40), 190, 0);
        MoveUpUI throttle = Pedal<MoveUpUI>(t, bind, "Throttle", UiSprites.Arrow, Anchor.BottomRight, new Vector2(-40, -60), 220, -90);
        MoveDownUI brake = Pedal<MoveDownUI>(t, bind, "Brake", UiSprites.Arrow, Anchor.BottomRight, new Vector2(-300, -40), 180, 90);
        HandBrakeUI handbrake = Pedal<HandBrakeUI>(t, bind, "Handbrake", UiSprites.Pause, Anchor.BottomRight, new Vector2(-520, -40), 140, 90);

        // The steering wheel, in place of the buttons when the settings ask for it.
        bool useWheel = Prefs.GetInt("ControlType", 1) == LevelRunBuilder.WheelControlType;
        Image wheelImage = UiBuild.Image(t, "SteeringWheel", UiSprites.Round, Anchor.BottomLeft, new Vector2(330, 330), new Vector2(40, -40), new Color(1, 1, 1, 0.55f));
        // The image must take pointer hits, or the event trigger added to it below would get no
        // press or drag.
        wheelImage.HitTarget = true;
        // A child of the wheel image, so it turns along with it; on a plain round shape the turn
        // could not be seen.
        UiBuild.Image(wheelImage.Owner.Transform, "Spoke", UiSprites.Arrow, Anchor.Top, new Vector2(90, 90), new Vector2(0, 20), UiTheme.Primary);
        // The setting is read once, while the screen is built. An unchosen wheel is still created
        // but told not to write the steering, which is then left to the buttons.
        SteerByWheel wheel = wheelImage.Owner.Add<SteerByWheel>(w => w.WriteTouchSteer = useWheel);
        wheelImage.Owner.Add<EventTrigger>(e =>
        {
            // The centre is taken anew at each press, before PressEvent, so it is right even if
            // the layout has moved since the last one. Centre and pointer both go through YUp:
            // mixing the two directions of y would spoil the wheel's angles.
            e.Add(TriggerKind.PointerDown, p => { wheel.centerPoint = YUp(wheelImage.Rect.ScreenCenter); wheel.PressEvent(YUp(p.Position)); });
            e.Add(TriggerKind.Drag, p => wheel.DragEvent(YUp(p.Position)));
            e.Add(TriggerKind.PointerUp, p => wheel.ReleaseEvent(YUp(p.Position)));
        });
        wheelImage.Owner.Add<WheelImageTurn>(w => w.Wheel = wheel);
        // Exactly one of the two is active: the wheel, or the pair of buttons that shares its
        // corner of the screen.
        wheelImage.Owner.SetActive(useWheel);
        left.Owner.SetActive(!useWheel);
        right.Owner.SetActive(!useWheel);

        return new TouchControls(rootRect.Owner, left, right, throttle, brake, handbrake, zone, wheel, swipe);
    }

    /// <summary>
    /// Turns a position with y counted down from the top into one with y counted up from the
    /// bottom. On a screen 1080 high, y 1000 becomes 80; x is unchanged.
    /// </summary>
    static Vector2 YUp(Vector2 p) => new(p.X, InputSystem.ScreenHeight - p.Y);

    /// <summary>A held button: the toolkit's press and release reach the control's own operations.</summary>
    static T Pedal<T>(Transform parent, UiBindings bind, string name, Sprite icon, Vector2 anchor, Vector2 position, float size, float iconTurn) where T : DrivingButton, new()
    {
        Button b = UiBuild.IconButton(parent, name, icon, anchor, size, position, color: new Color(0.12f, 0.15f, 0.24f, 0.6f));
        // Keeps the focus off the pedals, so the arrow keys that steer cannot wander onto them.
        b.Navigable = false;
        // Relies on IconButton giving the button a child named "Icon"; renaming that child breaks
        // this lookup and the ones for the restart arrow and the rating stars. Only the icon is
        // turned, not the button.
        SceneObject iconObject = b.Owner.Transform.Find("Icon")!.Owner;
        iconObject.Transform.LocalRotation = MathX.FromEuler(0, 0, iconTurn);
        T control = b.Owner.Add<T>();
        b.OnPress.Add(control.Press);
        b.OnRelease.Add(control.Release);
        // The control's image member is a colour here. It tints the icon alone and leaves the
        // button's background as it was.
        bind.Color(iconObject.Get<Image>()!, () => control.image);
        return control;
    }

    static SceneObject BuildStartPanel(Transform root, UiBindings bind, Action start)
    {
        RectTransform panelRect = UiBuild.Fill(root, "StartPanel");
        SceneObject panel = panelRect.Owner;
        // The whole screen is the start button: any tap starts the run.
        panel.Add<Image>(i => i.Color = new Color(0, 0, 0, 0.25f));
        // The button sits on the panel itself, which fills the screen, so its click area is the
        // whole panel.
        Button tap = panel.Add<Button>();
        tap.Navigable = false;
        tap.OnClick.Add(start);
        Image card = UiBuild.Panel(panel.Transform, "Card", Anchor.Center, new Vector2(760, 360), new Vector2(0, 40), Card);
        // Lets a tap on the card fall through to the panel's button; otherwise the middle of the
        // screen would not start the run.
        card.HitTarget = false;
        Text title = UiBuild.Label(card.Owner.Transform, "Level", "LEVEL 1", Anchor.Top, new Vector2(700, 110), new Vector2(0, 30), UiTheme.TitleSize, color: UiTheme.Gold);
        Text hint = TextLocalizer.Attach(UiBuild.Label(card.Owner.Transform, "Hint", "TAP TO START", Anchor.Center, new Vector2(700, 80), new Vector2(0, 30), 52), "HINT_TAP_TO_START");
        TextLocalizer.Attach(UiBuild.Label(card.Owner.Transform, "Keys", "Enter or Start on a pad", Anchor.Bottom, new Vector2(700, 60), new Vector2(0, -25), 28, color: UiTheme.TextMuted), "HINT_START_KEYS");
        UiAnimations.Pulse(hint.Owner, peak: 1.08f, seconds: 1.2f);
        // The 1.4 s interval is longer than the 1.2 s pulse, so each pulse ends before the next is
        // triggered.
        hint.Owner.Add<RepeatTrigger>(r => r.Interval = 1.4f);
        var levelTitle = new CachedNumber("", TextLocalizerFunctions.GetText("LEVEL") + " "); // in the language of this run
        // Reads the selected level from the store at each update, with 1 when none is saved.
        // CachedNumber makes a new string only when that number changes.
        bind.Text(title, () => levelTitle.Of(Prefs.GetInt("SelectedLevel", 1)));
        return panel;
    }

    /// <summary>
    /// Returns the two buttons along with the panel because CanvasControl holds them separately and
    /// can show one without the other.
    /// </summary>
    static (SceneObject, SceneObject, SceneObject) BuildFailure(Transform root, UiBindings bind, LevelManager_LoadLevelFromFunction loader)
    {
        RectTransform rect = UiBuild.Fill(root, "FailurePanel");
        SceneObject panel = rect.Owner;
        panel.Add<Image>(i => i.Color = Dim);
        panel.Add<UI_FailedScreen>();
        Image card = UiBuild.Panel(panel.Transform, "Card", Anchor.Center, new Vector2(820, 600), default, Card);
        Transform c = card.Owner.Transform;
        TextLocalizer.Attach(UiBuild.Label(c, "Title", "CRASHED!", Anchor.Top, new Vector2(760, 110), new Vector2(0, 30), UiTheme.TitleSize, color: UiTheme.Danger), "CRASHED");
        Image ring = UiBuild.Image(c, "Countdown", UiSprites.Round, Anchor.Center, new Vector2(170, 170), new Vector2(0, -40), UiTheme.PanelLight);
        Text count = UiBuild.Label(ring.Owner.Transform, "Seconds", "7", Anchor.Center, new Vector2(160, 160), default, 96);
        // The two buttons share the card's width: this one, 400 wide around -175, spans -375 to
        // 25, and the other, 320 wide around 215, spans 55 to 375. That leaves a gap of 30 and
        // equal margins, so change their sizes and positions together.
        Button cont = TextLocalizer.AttachCaption(UiBuild.Button(c, "ContinueButton", "CONTINUE", Anchor.Bottom, new Vector2(400, 110), new Vector2(-175, -40), loader._Restart_ADS_for_CheckPoint, UiTheme.Positive), "CONTINUE");
        UiBuild.Image(cont.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(60, 60), new Vector2(18, 0));
        Button noThanks = TextLocalizer.AttachCaption(UiBuild.Button(c, "NoThanksButton", "NO THANKS", Anchor.Bottom, new Vector2(320, 100), new Vector2(215, -45), loader._Restart_for_CheckPoint, UiTheme.Secondary), "NO_THANKS_BUTTON");
        cont.Navigable = noThanks.Navigable = false;
        // Paired takes the position the button was given just above, so this must come after the
        // button is placed.
        cont.Owner.Add<CentreWhenAlone>(w => { w.Partner = noThanks.Owner; w.Paired = cont.Owner.Get<RectTransform>()!.Position; });
        CanvasControlText(bind, count);
        return (panel, cont.Owner, noThanks.Owner);
    }

    /// <summary>
    /// Shows the countdown text kept by CanvasControl. While there is no instance, or its text is
    /// null or empty, the pattern fails and the label shows 7, so the ring is never blank.
    /// </summary>
    static void CanvasControlText(UiBindings bind, Text count) =>
        bind.Text(count, () => CanvasControl.Instance is { _gameOverTimer_text.Length: > 0 } c ? c._gameOverTimer_text : "7");

    static SceneObject BuildFinish(Transform root, UiBindings bind)
    {
        RectTransform rect = UiBuild.Fill(root, "FinishScreen");
        SceneObject screen = rect.Owner;
        // Keep this ahead of the components added below, or they would start up while the screen
        // is still being built.
        screen.SetActive(false); // its reward components wake when the level is finished
        screen.Add<Image>(i => i.Color = Dim);
        Transform s = screen.Transform;

        // Made before the card, so the flakes fall behind it and do not cover the figures.
        var confetti = new SceneObject("Confetti", s);
        confetti.Add<RectTransform>().Stretch();
        confetti.Add<UiConfetti>();

        Image card = UiBuild.Panel(s, "Card", Anchor.Center, new Vector2(1100, 860), default, Card);
        Transform c = card.Owner.Transform;
        Text title = UiBuild.Label(c, "Title", "LEVEL 1", Anchor.Top, new Vector2(1000, 100), new Vector2(0, 35), UiTheme.TitleSize, color: UiTheme.Gold);
        TextLocalizer.Attach(UiBuild.Label(c, "Complete", "COMPLETE!", Anchor.Top, new Vector2(1000, 70), new Vector2(0, 130), 48), "LEVEL_COMPLETE");
        Text time = UiBuild.Label(c, "FinishTime", "", Anchor.Top, new Vector2(1000, 60), new Vector2(0, 200), 40);
        Text best = TextLocalizer.Attach(UiBuild.Label(c, "Best", "NEW BEST TIME!", Anchor.Top, new Vector2(600, 50), new Vector2(0, 258), 32, color: UiTheme.Positive), "NEW_BEST_TIME");

        Text levelProfit = UiBuild.Label(c, "LevelProfit", "", Anchor.Top, new Vector2(900, 50), new Vector2(0, 318), 34, color: UiTheme.TextMuted);
        Text rowProfit = UiBuild.Label(c, "RowProfit", "", Anchor.Top, new Vector2(900, 50), new Vector2(0, 368), 34, color: UiTheme.TextMuted);
        Text total = UiBuild.Label(c, "Total", "", Anchor.Top, new Vector2(900, 56), new Vector2(0, 420), 40, color: UiTheme.Gold);

        // The next car to win: its bar, the unlock offer and the caption when it is won.
        RectTransform carsMenu = UiBuild.Element(c, "NextCar", Anchor.Top, new Vector2(960, 170), new Vector2(0, 495));
        Transform m = carsMenu.Owner.Transform;
        Image ray1 = UiBuild.Image(m, "Ray1", UiSprites.Star, Anchor.Left, new Vector2(150, 150), new Vector2(10, 0), new Color(1f, 0.85f, 0.3f, 0.5f));
        Image ray2 = UiBuild.Image(m, "Ray2", UiSprites.Star, Anchor.Left, new Vector2(150, 150), new Vector2(10, 0), new Color(1f, 0.95f, 0.6f, 0.35f));
        UiBuild.Image(m, "CarIcon", UiSprites.Car, Anchor.Left, new Vector2(110, 110), new Vector2(30, 0), UiTheme.Gold);
        Text newCar = UiBuild.Label(m, "NewCar", "NEW CAR", Anchor.TopLeft, new Vector2(400, 50), new Vector2(180, 20), 32, TextAlign.Left);
        Image barBack = UiBuild.Panel(m, "Bar", Anchor.Left, new Vector2(420, 44), new Vector2(180, 20), UiTheme.Track);
        Image barFill = UiBuild.Image(barBack.Owner.Transform, "Fill", null, Anchor.Center, new Vector2(396, 24), default, UiTheme.Gold);
        barFill.Kind = ImageKind.Filled;
        // Given no handler yet, like the two reward buttons below: the components whose methods
        // they call are added only after all the objects those components point to.
        Button unlock = TextLocalizer.AttachCaption(UiBuild.Button(m, "UnlockCarButton", "UNLOCK CAR", Anchor.Right, new Vector2(320, 90), new Vector2(-10, 0), null, UiTheme.Positive), "UNLOCK_CAR");
        UiBuild.Image(unlock.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(50, 50), new Vector2(14, 0));
        Text unlocked = TextLocalizer.Attach(UiBuild.Label(m, "UnlockedCaption", "NEW CAR UNLOCKED!", Anchor.Right, new Vector2(340, 70), new Vector2(-10, 0), 40, color: UiTheme.Gold), "NEW_CAR_UNLOCKED");

        RectTransform buttons = UiBuild.Element(c, "ExitButton", Anchor.Bottom, new Vector2(1000, 130), new Vector2(0, -35));
        Button x1 = UiBuild.Button(buttons.Owner.Transform, "GetX1", "", Anchor.Center, new Vector2(380, 120), new Vector2(-230, 0), null, UiTheme.Secondary);
        Text x1Text = UiBuild.Caption(x1.Owner.Transform, "$0");
        Button x2 = UiBuild.Button(buttons.Owner.Transform, "GetX2", "", Anchor.Center, new Vector2(380, 120), new Vector2(230, 0), null, UiTheme.Positive);
        // The doubled reward is an advert's, marked as the other rewarded buttons are.
        UiBuild.Image(x2.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(60, 60), new Vector2(18, 0));
        Text x2Text = UiBuild.Caption(x2.Owner.Transform, "x2  $0");
        // The mark starts at 18 and is 60 wide, so it ends at 78; the inset of 84 leaves 6 units
        // before the caption.
        x2Text.Owner.Get<RectTransform>()!.Stretch(84, 16, 16, 16); // clear of the advert mark

        // Gets the objects it works on by reference, while its texts and bar fill come back
        // through the bindings below. A field left out here would leave that part of the screen
        // out of its reach.
        MissionFinishRevenue revenue = screen.Add<MissionFinishRevenue>(r =>
        {
            r.m_carsMenu = carsMenu.Owner;
            r.m_exitButton = buttons.Owner;
            r.m_ADSUnlokedCarButton = unlock.Owner;
            r.m_unlockedText = unlocked.Owner;
            r.m_ray1 = ray1.Owner;
            r.m_ray2 = ray2.Owner;
        });
        BankMenuInFinish bank = screen.Add<BankMenuInFinish>(b => { b.m_btnGetX1 = x1.Owner; b.m_btnGetX2 = x2.Owner; });
        screen.Add<ConfettiController>(cc => cc.Confetti = confetti);
        screen.Add<RevealAfter>(r => { r.Target = buttons.Owner; r.Delay = 2.5f; });
        unlock.Navigable = x1.Navigable = x2.Navigable = false; // Enter and B are their keys
        unlock.OnClick.Add(revenue.ShowRewardedADSForUnlocked);
        x1.OnClick.Add(bank.OnClickGetX1);
        x2.OnClick.Add(bank.OnClickGetX2);

        // Leaves tenths off, so the finish time shows hundredths and goes through the one-string
        // cache, not the HUD's table.
        var timeText = new CachedTime(TextLocalizerFunctions.GetText("FINISH_TIME") + " ");
        // Each button says what it does, not only how much.
        var collect = new Prefixed(TextLocalizerFunctions.GetText("COLLECT") + "  ");
        var doubled = new Prefixed("x2  ");
        // The getters read the fields of revenue and bank each time, so amounts that change while
        // the screen is open show up without any further call.
        bind.Text(title, () => revenue.m_levelNumText)
            .Text(newCar, () => revenue.m_unlokedNewText)
            .Fill(barFill, () => revenue.m_progresBarFillAmountImage.FillAmount)
            .Text(levelProfit, () => bank.m_txtLevelProfit)
            .Text(rowProfit, () => bank.m_txtSessionProfit)
            .Text(total, () => bank.m_txtTotalProfit)
            .Text(x1Text, collect.With(() => bank.m_txtGetX1))
            .Text(x2Text, doubled.With(() => bank.m_txtGetX2))
            .Text(time, () => timeText.Of(SkillMissionController.Instance?.RunTime ?? 0));
        // Without a mission controller the condition is false and the caption stays invisible.
        best.Owner.Add<ShowWhile>(w => w.Condition = () => SkillMissionController.Instance?.NewBestTime ?? false);

        // The medal the time won, at the card's corner.
        Image medal = UiBuild.Image(c, "Medal", UiSprites.Star, Anchor.TopRight, new Vector2(130, 130), new Vector2(-40, 40), Clear);
        Text medalName = UiBuild.Label(c, "MedalName", "", Anchor.TopRight, new Vector2(220, 44), new Vector2(5, 175), 32);
        // With no race, or no medal won, the store is asked for the colour and name of Medal.None,
        // so the getters need no null case of their own.
        bind.Color(medal, () => MedalStore.ColorOf(GhostRace.Current?.FinishMedal ?? Medal.None))
            .Color(medalName, () => MedalStore.ColorOf(GhostRace.Current?.FinishMedal ?? Medal.None))
            .Text(medalName, () => MedalStore.Name(GhostRace.Current?.FinishMedal ?? Medal.None));
        return screen;
    }

    /// <summary>
    /// PauseMenu sits on the outer toggle object and the visible panel is its child. Hiding the
    /// panel therefore leaves the component active and able to open it again.
    /// </summary>
    static (PauseMenu, SceneObject) BuildPause(Transform root, SceneObject driving, SceneObject controls, LevelManager_LoadLevelFromFunction loader)
    {
        RectTransform toggleRect = UiBuild.Fill(root, "PauseToggle");
        SceneObject toggle = toggleRect.Owner;
        RectTransform panelRect = UiBuild.Fill(toggle.Transform, "PausePanel");
        panelRect.Owner.Add<Image>(i => i.Color = Dim);
        Image card = UiBuild.Panel(panelRect.Owner.Transform, "Card", Anchor.Center, new Vector2(760, 880), default, Card);
        Transform c = card.Owner.Transform;
        TextLocalizer.Attach(UiBuild.Label(c, "Title", "PAUSED", Anchor.Top, new Vector2(700, 110), new Vector2(0, 20), UiTheme.TitleSize), "PAUSED");
        // Which level this is and how far it was driven: the HUD is hidden while paused.
        Text levelLine = UiBuild.Label(c, "PauseLevel", "", Anchor.TopLeft, new Vector2(300, 44), new Vector2(120, 132), 32, TextAlign.Left, UiTheme.Gold);
        Text passedLine = UiBuild.Label(c, "PausePassed", "", Anchor.TopRight, new Vector2(300, 44), new Vector2(-120, 132), 32, TextAlign.Right, UiTheme.TextMuted);
        panelRect.Owner.Add<UI_LevelInfoMenuPause>(i =>
        {
            i.LevelNum_text = levelLine;
            i.Passed_text = passedLine;
            // Passed as a function, so the share driven is the one at the time the line is filled,
            // not the one when the menu was built.
            i.Progress = () => SkillMissionController.StatusBar_fillAmount;
        });

        // Filled in at the end of this method; the button handlers read it when they are pressed,
        // by which time it is set.
        PauseMenu? pause = null;
        Button resume = TextLocalizer.AttachCaption(UiBuild.Button(c, "Resume", "RESUME", Anchor.Top, new Vector2(520, 100), new Vector2(0, 200), () => pause?.TogglePause(), UiTheme.Positive), "RESUME");
        // The menu is closed before the loader is called, here and in the two buttons below. Keep
        // that order, so that the restart or the main menu does not begin with the pause still on.
        TextLocalizer.AttachCaption(UiBuild.Button(c, "Restart", "RESTART LEVEL", Anchor.Top, new Vector2(520, 100), new Vector2(0, 315), () => { pause?.MenuOff(); loader._Restart_loadedLevel(); }), "RESTART_LEVEL");
        TextLocalizer.AttachCaption(UiBuild.Button(c, "RestartCheckPoint", "LAST CHECKPOINT", Anchor.Top, new Vector2(520, 100), new Vector2(0, 430), () => { pause?.MenuOff(); loader._Restart_for_CheckPoint(); }), "LAST_CHECKPOINT");
        TextLocalizer.AttachCaption(UiBuild.Button(c, "MainMenu", "MAIN MENU", Anchor.Top, new Vector2(520, 100), new Vector2(0, 545), () => { pause?.MenuOff(); loader._1_LoadMainMenu(); }, UiTheme.Secondary), "GO_TO_MAІN_MENU");

        // The settings row: the two volumes, kept in the store so closing the menu brings them in at once.
        RectTransform settings = UiBuild.Element(c, "SettingsButton", Anchor.Bottom, new Vector2(660, 130), new Vector2(0, -30));
        Transform st = settings.Owner.Transform;
        UiBuild.Image(st, "SoundIcon", UiSprites.Sound, Anchor.TopLeft, new Vector2(48, 48), new Vector2(20, 6));
        Slider sound = UiBuild.Slider(st, "Sound", 0, 1, Prefs.GetFloat("SoundEffectsVolume", 1), Anchor.TopLeft, new Vector2(500, 30), new Vector2(110, 15));
        // Each move of the slider is saved straight away, so there is no separate step to confirm
        // or undo it.
        sound.OnValueChanged.Add(v => Prefs.SetFloat("SoundEffectsVolume", v));
        UiBuild.Image(st, "MusicIcon", UiSprites.Music, Anchor.BottomLeft, new Vector2(48, 48), new Vector2(20, -6));
        Slider music = UiBuild.Slider(st, "Music", 0, 1, Prefs.GetFloat("MusicVolume", 0.8f), Anchor.BottomLeft, new Vector2(500, 30), new Vector2(110, -15));
        music.OnValueChanged.Add(v => Prefs.SetFloat("MusicVolume", v));

        panelRect.Owner.SetActive(false);
        // Switched off on its own as well as with its panel: opening the panel does not bring the
        // settings row back until PauseMenu, which gets it below, activates it.
        settings.Owner.SetActive(false);
        pause = toggle.Add<PauseMenu>(p =>
        {
            p.MenuPause = panelRect.Owner;
            p.GameUI = driving;
            p.Control = controls;
            p._setingButton = settings.Owner;
        });
        return (pause, panelRect.Owner);
    }

    /// <summary>
    /// Builds the rating card hidden and returns its component, which CanvasControl receives. The
    /// handlers capture rate before it is assigned, so they use ?. and do nothing while it is null.
    /// </summary>
    static WndRateUS BuildRate(Transform root)
    {
        Image card = UiBuild.Panel(root, "RateUs", Anchor.Center, new Vector2(760, 420), default, Card);
        Transform c = card.Owner.Transform;
        TextLocalizer.Attach(UiBuild.Label(c, "Title", "ENJOYING THE RIDE?", Anchor.Top, new Vector2(700, 90), new Vector2(0, 25), 48), "RATE_ENJOYING");
        WndRateUS? rate = null;
        var stars = new List<Image>();
        for (int i = 0; i < 5; i++)
        {
            // Each handler needs its own copy. A lambda that captured i would see its value after
            // the loop, 5, and every star would then report the same rating. With the copy the
            // stars report 1 to 5, placed from -240 to 240 in steps of 120.
            int n = i + 1;
            Button star = UiBuild.IconButton(c, "Star" + n, UiSprites.Star, Anchor.Center, 100, new Vector2(-240 + i * 120, -10), () => rate?.onClickRate(n), new Color(0, 0, 0, 0));
            // The button's background is transparent, so the icon's image is the one that has to
            // be coloured.
            stars.Add(star.Owner.Transform.Find("Icon")!.Owner.Get<Image>()!);
        }
        Button rateButton = TextLocalizer.AttachCaption(UiBuild.Button(c, "Rate", "RATE", Anchor.Bottom, new Vector2(280, 90), new Vector2(-160, -30), () => rate?.OnClickRateUS(), UiTheme.Positive), "RATE_BUTTON");
        TextLocalizer.AttachCaption(UiBuild.Button(c, "Close", "LATER", Anchor.Bottom, new Vector2(280, 90), new Vector2(160, -30), () => rate?.OnClickClose(), UiTheme.Secondary), "RATE_LATER");
        rate = card.Owner.Add<WndRateUS>();
        UiBindings bind = card.Owner.Add<UiBindings>();
        for (int i = 0; i < stars.Count; i++)
        {
            // A copy per star again, for the same reason, but counted from 0: the star that
            // reports 3 takes its colour from m_stars[2]. That list must hold an entry for each of
            // the five stars.
            int k = i;
            bind.Color(stars[k], () => rate.m_stars[k]);
        }
        card.Owner.Add<InteractableWhile>(w => { w.Target = rateButton; w.Condition = () => rate.m_btnRateUsInteractable; });
        card.Owner.SetActive(false);
        return rate;
    }
}

/// <summary>Whole numbers as text with a fixed prefix and suffix, made anew only when the number changes.</summary>
internal sealed class CachedNumber(string suffix, string prefix = "")
{
    /// <summary>
    /// Stands for "no number yet", so the first call with an ordinary value builds the text.
    /// </summary>
    int _last = int.MinValue;
    string _text = "";

    /// <summary>
    /// The constructor takes the suffix first and the prefix second. While the value stays the
    /// same, callers get the same string instance back.
    /// </summary>
    public string Of(int value)
    {
        if (value != _last)
        {
            _last = value;
            _text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return _text;
    }
}

/// <summary>A run time as "mm:ss.hh" (or "mm:ss.t" while it runs on the HUD), made anew only when what it shows changes.</summary>
/// <summary>A caption made of a fixed prefix and a changing text, built again only when the text changes.</summary>
internal sealed class Prefixed(string prefix)
{
    string? _source;
    string _text = "";

    /// <summary>
    /// Compares instances, not letters: the cache helps only if the source returns the same string
    /// object until its text changes, and an equal text in a new object is joined again. There is
    /// one remembered source per Prefixed, so two captions sharing one would keep pushing each
    /// other out.
    /// </summary>
    public Func<string> With(Func<string> source) => () =>
    {
        string now = source();
        if (!ReferenceEquals(now, _source)) { _source = now; _text = prefix + now; }
        return _text;
    };
}

/// <summary>
/// Turns seconds into minutes, seconds and a fraction, always cut and never rounded up, so the
/// clock does not show a time before it is reached. Without a prefix, tenths under ten minutes come
/// from a shared table; everything else uses the last text kept in the instance.
/// </summary>
internal sealed class CachedTime(string prefix = "", bool tenths = false)
{
    /// <summary>
    /// No time of zero or more gives step -1, so the first call builds a text.
    /// </summary>
    int _last = -1;
    string _text = "";

    /// <summary>The HUD's clock texts for the first ten minutes, every tenth, made once for the process:
    /// a running clock then makes no string while the car drives.</summary>
    [ProcessWide("fixed texts, made once")]
    static string[]? s_tenths;
    /// <summary>
    /// Ten minutes of 60 seconds of 10 tenths: 6000 entries, the last of them "09:59.9".
    /// </summary>
    const int TableTenths = 10 * 60 * 10;

    public string Of(float seconds)
    {
        // Time counted in the smallest unit shown, so two calls within the same tenth or hundredth
        // give the same step and the same string.
        int step = (int)MathF.Floor(seconds * (tenths ? 10f : 100f));
        // The table's entries have no prefix, so a prefixed clock cannot use it. From 600 s on the
        // step is past the end and the code below takes over.
        if (tenths && prefix.Length == 0 && step >= 0 && step < TableTenths)
        {
            // Made at the first use by any HUD clock and shared by all later ones.
            s_tenths ??= MakeTenths();
            return s_tenths[step];
        }
        if (step != _last)
        {
            _last = step;
            // One string per change, in the game's "mm:ss.hh" form.
            int minutes = (int)MathF.Floor(seconds / 60f), secs = (int)MathF.Floor(seconds % 60f), hundredths = (int)MathF.Floor(seconds * 100f % 100f);
            // 75.25 s gives minutes 1, secs 15 and hundredths 25, hence "01:15.25", or "01:15.2"
            // with tenths, where dividing by 10 drops the last digit.
            _text = tenths
                ? string.Create(CultureInfo.InvariantCulture, $"{prefix}{minutes:00}:{secs:00}.{hundredths / 10}")
                : string.Create(CultureInfo.InvariantCulture, $"{prefix}{minutes:00}:{secs:00}.{hundredths:00}");
        }
        return _text;
    }

    /// <summary>
    /// The index is the time in tenths. Entry 753 is 753 / 600 = 1 minute, 75 % 60 = 15 seconds and
    /// 3 tenths: "01:15.3". This must stay the same form as the one built in Of, or the clock would
    /// change its look at ten minutes.
    /// </summary>
    static string[] MakeTenths()
    {
        var texts = new string[TableTenths];
        for (int t = 0; t < TableTenths; t++)
            texts[t] = string.Create(CultureInfo.InvariantCulture, $"{t / 600:00}:{t / 10 % 60:00}.{t % 10}");
        return texts;
    }
}

/// <summary>Whole numbers 0 to max as text with a suffix, each made once: a speed shown every frame costs nothing.</summary>
internal sealed class NumberTable(string suffix, int max)
{
    // All made with the screen, so a speed never seen before costs nothing while driving either.
    readonly string[] _texts = Enumerable.Range(0, max + 1).Select(v => v.ToString(CultureInfo.InvariantCulture) + suffix).ToArray();

    /// <summary>
    /// Values outside the table take its nearest end: -3 gives the text for 0, and 450 with a max
    /// of 400 gives the text for 400.
    /// </summary>
    public string Of(int value) => _texts[Math.Clamp(value, 0, _texts.Length - 1)];
}

/// <summary>Turns the wheel's image with the wheel.</summary>
internal sealed class WheelImageTurn : Component
{
    public SteerByWheel? Wheel;

    protected override void OnAfterFrame()
    {
        // Sets the whole angle instead of adding to it, so the image cannot drift away from the
        // wheel.
        if (Wheel != null) Transform.LocalRotation = MathX.FromEuler(0, 0, Wheel.ImageRotation);
    }
}

/// <summary>Hides its object a while after it is shown (the "Check Point" pop-up).</summary>
internal sealed class HideAfter : Component
{
    public float Seconds = 1.5f;
    float _shownFor;

    /// <summary>
    /// Starts the count again at each showing, so a pop-up hidden once gets its full time when it
    /// returns.
    /// </summary>
    protected override void OnEnabled() => _shownFor = 0;

    protected override void OnFrame()
    {
        _shownFor += Time.Delta;
        // Hiding the object also stops this count until something activates the object again.
        if (_shownFor >= Seconds) Owner.SetActive(false);
    }
}

/// <summary>Fires the object's animator trigger "Play" at an interval (a gentle pulse on the start hint).</summary>
internal sealed class RepeatTrigger : Component
{
    /// <summary>
    /// Read once, when the repeating call is set up on the first frame; a later change has no
    /// effect. The first trigger comes after 0.2 s, and an object without an animator is left
    /// alone.
    /// </summary>
    public float Interval = 1.5f;
    protected override void OnFirstFrame() => CallRepeating(0.2f, Interval, () => Get<Animator>()?.SetTrigger("Play"));
}

/// <summary>Shows its object's children while a condition holds.</summary>
internal sealed class ShowWhile : Component
{
    public Func<bool>? Condition;

    /// <summary>
    /// Works through the tint of the graphic on its own object, white when shown and fully
    /// transparent when not. The object stays active, so the condition goes on being checked. No
    /// condition counts as false.
    /// </summary>
    protected override void OnAfterFrame()
    {
        bool show = Condition?.Invoke() ?? false;
        if (Get<Graphic>() is { } g) g.Tint = show ? Color.White : new Color(1, 1, 1, 0);
    }
}

/// <summary>Makes a button interactable while a condition holds.</summary>
internal sealed class InteractableWhile : Component
{
    public Selectable? Target;
    public Func<bool>? Condition;

    /// <summary>
    /// Sets the state anew after each frame, so a value written to Interactable elsewhere does not
    /// last. No condition means not interactable.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (Target != null) Target.Interactable = Condition?.Invoke() ?? false;
    }
}

/// <summary>Confetti over the finish screen: bright flakes falling and turning.</summary>
internal sealed class UiConfetti : Component
{
    const int Count = 60;
    /// <summary>
    /// Speed is in units per second downward, Spin is the turn per second with its sign as the
    /// direction, and Sway is the top sideways speed. All three are drawn once and kept for the
    /// life of the flake.
    /// </summary>
    readonly List<(RectTransform Rect, float Speed, float Spin, float Sway)> _flakes = [];

    protected override void OnCreate()
    {
        // The fixed seed gives the same flakes each time the screen is made.
        var random = new Random(7);
        Color[] colors = [UiTheme.Gold, UiTheme.Primary, UiTheme.Secondary, UiTheme.Positive, UiTheme.Danger, Color.White];
        for (int i = 0; i < Count; i++)
        {
            // Y grows downward here, so the negative start heights put the flakes at or above the
            // top edge, up to 1099 units away. They arrive spread out: one at -1000 falling at 200
            // a second needs 5 s to reach the edge.
            Image flake = UiBuild.Image(Transform, "Flake", UiSprites.White, Anchor.TopLeft, new Vector2(14 + random.Next(10), 22 + random.Next(12)),
                new Vector2(random.Next(1920), -random.Next(1100)), colors[i % colors.Length]);
            _flakes.Add((flake.Rect, 180 + random.Next(220), random.Next(-300, 300), random.Next(20, 60)));
        }
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps the flakes falling even when the game's time is slowed or stopped.
        float dt = Time.UnscaledDelta;
        foreach ((RectTransform rect, float speed, float spin, float sway) in _flakes)
        {
            // Adding the flake's speed inside the sine shifts its phase, so the flakes do not all
            // swing together. The swing repeats about every 3.1 s, and a Sway of 40 carries a
            // flake some 20 units to each side of its middle.
            Vector2 p = rect.Position + new Vector2(MathF.Sin((float)Time.RealSinceStart * 2 + speed) * sway * dt, speed * dt);
            // A flake past the bottom goes back to just above the top in the same column, so the
            // 60 flakes are used again and none are created while it runs.
            if (p.Y > 1150) p = new Vector2(p.X, -40);
            rect.Position = p;
            rect.Owner.Transform.LocalRotation *= MathX.FromEuler(0, 0, spin * dt);
        }
    }
}
