using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Controls;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Quality;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>A trigger box of the course: a checkpoint or the finish, and where a restart from it puts the car.</summary>
public readonly record struct CourseGate(Vector3 Position, Quaternion Rotation, Vector3 Size);

/// <summary>What a level scene's run needs from its course: the start, the checkpoints in order, the finish and the route.</summary>
public sealed class LevelCourse
{
    public Vector3 StartPosition;
    public Quaternion StartRotation = Quaternion.Identity;
    /// <summary>The checkpoints after the start, in course order.</summary>
    public List<CourseGate> Checkpoints = [];
    public CourseGate Finish;
    /// <summary>Route waypoints along the whole course, start to finish.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> Route = [];
    /// <summary>The course variants the adaptive difficulty switches between, when the level has them.</summary>
    public SceneObject? EasyVariant, DefaultVariant, HardVariant;
}

/// <summary>The objects of a built level run, for the level loader and for tests.</summary>
public sealed record LevelRun(
    SkillMissionController Mission, SceneObject Car, AxisCarController Axis, CarCameras1 Camera,
    CanvasControl Canvas, PauseMenu Pause, LevelManager_LoadLevelFromFunction Loader, GameUiController Hud,
    SceneObject FinishScreen, SceneObject FailurePanel, TouchControls Touch);

/// <summary>The touch controls of a level.</summary>
public sealed record TouchControls(SceneObject Root, SteerLeftUI Left, SteerRightUI Right, MoveUpUI Throttle, MoveDownUI Brake,
    HandBrakeUI Handbrake, MousZonePanel CameraZone, SteerByWheel Wheel, SwipeControl Swipe);

/// <summary>
/// Puts the level run into the scene being built, around a course the level file (or a test) has laid
/// out: the run controller with its checkpoints and route, the player's car at the start, the chase
/// camera, the level canvas with its panels, the pause menu, the touch controls and the shortcuts.
/// </summary>
public static class LevelRunBuilder
{
    /// <summary>"ControlType" value that steers with the on-screen wheel instead of the buttons.</summary>
    public const int WheelControlType = 2;

    public static LevelRun Build(LevelCourse course)
    {
        var systems = new SceneObject("LevelSystems");
        systems.Add<Data>();
        systems.Add<PrefsCheck>();
        LevelManager_LoadLevelFromFunction loader = systems.Add<LevelManager_LoadLevelFromFunction>();
        SwipeControl swipe = systems.Add<SwipeControl>();
        systems.Add<AutoDifficulty>(d =>
        {
            d.m_easy_1 = course.EasyVariant;
            d.m_default = course.DefaultVariant;
            d.m_hard_1 = course.HardVariant;
        });

        SceneObject car = PlayerCarPrefab.Build(course.StartPosition, course.StartRotation);
        AxisCarController axis = car.Get<AxisCarController>()!;

        var gates = new SceneObject("Checkpoints");
        var checkpoints = new List<CheckPoint> { Gate(gates.Transform, "Start", new CourseGate(course.StartPosition, course.StartRotation, new Vector3(8, 4, 3)), false) };
        for (int i = 0; i < course.Checkpoints.Count; i++) checkpoints.Add(Gate(gates.Transform, "CheckPoint" + (i + 1), course.Checkpoints[i], false));
        CheckPoint finish = Gate(gates.Transform, "Finish", course.Finish, true);

        var route = new SceneObject("Route");
        StatusBarCheck statusBar = route.Add<StatusBarCheck>();
        for (int i = 0; i < course.Route.Count; i++)
        {
            var w = new SceneObject("Waypoint" + i, route.Transform);
            w.Transform.SetPose(course.Route[i].Position, course.Route[i].Rotation);
            statusBar.CheckPoint.Add(w.Transform);
        }

        var cameraObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Add<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 300; c.Background = RenderSettings.FogColor; });
        cameraObject.Add<AudioListener>();
        CarCameras1 chase = cameraObject.Add<CarCameras1>();
        cameraObject.Add<AutoQuality>();

        var missionObject = new SceneObject("SkillMission");
        SkillMissionController mission = missionObject.Add<SkillMissionController>(m =>
        {
            m.PlayerCar = car;
            m.checkPoint = checkpoints.ToArray();
            m.FinishPoint = finish;
            m.statusBarCheck = statusBar;
        });

        (CanvasControl canvas, PauseMenu pause, GameUiController hud, SceneObject finishScreen, SceneObject failure, TouchControls touch) = BuildCanvas(loader, swipe);
        systems.Add<LevelShortcuts>(s => { s.canvas = canvas; s.pause = pause; s.loader = loader; });
        return new LevelRun(mission, car, axis, chase, canvas, pause, loader, hud, finishScreen, failure, touch);
    }

    static readonly Mesh IconMesh = Primitives.Sphere(0.8f, 12, 8);

    static CheckPoint Gate(Transform parent, string name, CourseGate gate, bool isFinish)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnoreRays };
        o.Transform.SetPose(gate.Position, gate.Rotation);
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = gate.Size; b.Center = new Vector3(0, gate.Size.Y / 2, 0); });
        var at = new SceneObject("CheckTransform", o.Transform);
        at.Transform.LocalPosition = Vector3.Zero;
        Material iconMaterial = isFinish
            ? new Material("FinishIcon", new Color(0.2f, 0.9f, 0.35f)) { Emission = new Color(0.1f, 0.5f, 0.15f) }
            : new Material("CheckPointIcon", new Color(1f, 0.8f, 0.15f)) { Emission = new Color(0.5f, 0.35f, 0.05f) };
        SceneObject icon = MeshRenderer.Create("Icon", IconMesh, iconMaterial, Vector3.Zero, null, o.Transform);
        icon.Transform.LocalPosition = new Vector3(0, gate.Size.Y + 1.5f, 0);
        icon.Transform.LocalScale = new Vector3(1f, 1.4f, 0.35f);
        icon.Get<MeshRenderer>()!.CastShadows = false;
        return o.Add<CheckPoint>(c =>
        {
            c.FinishCheckPoint = isFinish;
            c.CheckTransform = at.Transform;
            c.RotatorIcon = icon;
            // The icon turns a visible amount: a tenth of a degree per step would look still.
            c.rotationIcon_Y = 2f;
        });
    }

    static (CanvasControl, PauseMenu, GameUiController, SceneObject, SceneObject, TouchControls) BuildCanvas(LevelManager_LoadLevelFromFunction loader, SwipeControl swipe)
    {
        var root = new SceneObject("LevelCanvas");
        var startPanel = new SceneObject("StartPanel", root.Transform);

        var driving = new SceneObject("DrivingUI", root.Transform);
        var statusBar = new SceneObject("StatusBar", driving.Transform);
        var found = new SceneObject("CheckPointPopup", driving.Transform);
        var restartButton = new SceneObject("RestartCheckPointButton", driving.Transform);
        GameUiController hud = driving.Add<GameUiController>(h =>
        {
            h.StatusBarObject = statusBar;
            h.Found_Text = found;
            h.Restart_CheckPoint_Button = restartButton;
        });

        TouchControls touch = BuildTouch(root.Transform, swipe);
        hud.ControlButton = touch.Root;

        var failure = new SceneObject("FailurePanel", root.Transform);
        failure.Add<UI_FailedScreen>();
        var continueButton = new SceneObject("ContinueButton", failure.Transform);
        var noThanks = new SceneObject("NoThanksButton", failure.Transform);

        var finishScreen = new SceneObject("FinishScreen", root.Transform);
        finishScreen.SetActive(false); // its reward components wake when the level is finished
        var carsMenu = new SceneObject("NextCar", finishScreen.Transform);
        var unlockButton = new SceneObject("UnlockCarButton", carsMenu.Transform);
        var unlockedText = new SceneObject("UnlockedCaption", carsMenu.Transform);
        var ray1 = new SceneObject("Ray1", carsMenu.Transform);
        var ray2 = new SceneObject("Ray2", carsMenu.Transform);
        var exitButton = new SceneObject("ExitButton", finishScreen.Transform);
        var x1 = new SceneObject("GetX1", finishScreen.Transform);
        var x2 = new SceneObject("GetX2", finishScreen.Transform);
        var confetti = new SceneObject("Confetti", finishScreen.Transform);
        finishScreen.Add<MissionFinishRevenue>(r =>
        {
            r.m_carsMenu = carsMenu;
            r.m_exitButton = exitButton;
            r.m_ADSUnlokedCarButton = unlockButton;
            r.m_unlockedText = unlockedText;
            r.m_ray1 = ray1;
            r.m_ray2 = ray2;
        });
        finishScreen.Add<BankMenuInFinish>(b => { b.m_btnGetX1 = x1; b.m_btnGetX2 = x2; });
        finishScreen.Add<ConfettiController>(c => c.Confetti = confetti);
        // The exit button comes in once the bar has had its time to fill.
        finishScreen.Add<RevealAfter>(r => { r.Target = exitButton; r.Delay = 2.5f; });

        var pauseObject = new SceneObject("PauseToggle", root.Transform);
        var pausePanel = new SceneObject("PausePanel", pauseObject.Transform);
        var settingsButton = new SceneObject("SettingsButton", pauseObject.Transform);
        pausePanel.SetActive(false);
        settingsButton.SetActive(false);
        PauseMenu pause = pauseObject.Add<PauseMenu>(p =>
        {
            p.MenuPause = pausePanel;
            p.GameUI = driving;
            p.Control = touch.Root;
            p._setingButton = settingsButton;
        });

        var rate = new SceneObject("RateUs", root.Transform);
        WndRateUS rateWindow = rate.Add<WndRateUS>();
        rate.SetActive(false);

        CanvasControl canvas = root.Add<CanvasControl>(c =>
        {
            c.levelManager_LoadLevelFromFunction = loader;
            c.MainMenu = startPanel;
            c.StartGameEnable = [statusBar, driving];
            c.GameOverDisable = [driving, touch.Root];
            c.FinishScren = finishScreen;
            c.GameOverMenu = failure;
            c.Control = touch.Root;
            c.m_statusBar = statusBar;
            c._PauseMenu = pause;
            c._gameOverContinueADS_button = continueButton;
            c._gameOverNoThanks_button = noThanks;
            c.m_wndRateUs = rateWindow;
        });
        return (canvas, pause, hud, finishScreen, failure, touch);
    }

    static TouchControls BuildTouch(Transform parent, SwipeControl swipe)
    {
        var root = new SceneObject("TouchControls", parent);
        SteerLeftUI left = new SceneObject("SteerLeft", root.Transform).Add<SteerLeftUI>();
        SteerRightUI right = new SceneObject("SteerRight", root.Transform).Add<SteerRightUI>();
        MoveUpUI throttle = new SceneObject("Throttle", root.Transform).Add<MoveUpUI>();
        MoveDownUI brake = new SceneObject("Brake", root.Transform).Add<MoveDownUI>();
        HandBrakeUI handbrake = new SceneObject("Handbrake", root.Transform).Add<HandBrakeUI>();
        MousZonePanel zone = new SceneObject("CameraZone", root.Transform).Add<MousZonePanel>();
        var wheelObject = new SceneObject("SteeringWheel", root.Transform);
        bool wheel = Prefs.GetInt("ControlType", 1) == WheelControlType;
        SteerByWheel steer = wheelObject.Add<SteerByWheel>(w => w.WriteTouchSteer = wheel);
        wheelObject.SetActive(wheel);
        // With the wheel, the steering buttons step aside: both would write the same input.
        left.Owner.SetActive(!wheel);
        right.Owner.SetActive(!wheel);
        return new TouchControls(root, left, right, throttle, brake, handbrake, zone, steer, swipe);
    }
}

/// <summary>Shows an object a while after its own object comes on (the finish screen's exit button).</summary>
public sealed class RevealAfter : Component
{
    public SceneObject? Target;
    public float Delay = 1f;

    protected override void OnEnabled() => CallAfter(Delay, () => Target?.SetActive(true));
}
