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
using Stuntway.Game.Records;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>A trigger box of the course: a checkpoint or the finish, and where a restart from it puts the car.</summary>
public readonly record struct RunGate(Vector3 Position, Quaternion Rotation, Vector3 Size);

/// <summary>What a level scene's run needs from its course: the start, the checkpoints in order, the finish and the route.</summary>
public sealed class RunCourse
{
    public Vector3 StartPosition;
    public Quaternion StartRotation = Quaternion.Identity;
    /// <summary>The checkpoints after the start, in course order.</summary>
    public List<RunGate> Checkpoints = [];
    public RunGate Finish;
    /// <summary>Route waypoints along the whole course, start to finish.</summary>
    public List<(Vector3 Position, Quaternion Rotation)> Route = [];
    /// <summary>The course variants the adaptive difficulty switches between, when the level has them.</summary>
    public SceneObject? EasyVariant, DefaultVariant, HardVariant;
    /// <summary>Seconds for the gold medal (0: none).</summary>
    public float TargetTime;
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

    /// <summary>A run on a course described here: its gates are made too.</summary>
    public static LevelRun Build(RunCourse course)
    {
        var gates = new SceneObject("Checkpoints");
        var checkpoints = new List<SceneObject> { Gate(gates.Transform, "Start", new RunGate(course.StartPosition, course.StartRotation, new Vector3(8, 4, 3)), false) };
        for (int i = 0; i < course.Checkpoints.Count; i++) checkpoints.Add(Gate(gates.Transform, "CheckPoint" + (i + 1), course.Checkpoints[i], false));
        SceneObject finish = Gate(gates.Transform, "Finish", course.Finish, true);

        var route = new SceneObject("Route");
        var waypoints = new List<Transform>();
        for (int i = 0; i < course.Route.Count; i++)
        {
            var w = new SceneObject("Waypoint" + i, route.Transform);
            w.Transform.SetPose(course.Route[i].Position, course.Route[i].Rotation);
            waypoints.Add(w.Transform);
        }
        SceneObject systems = Systems();
        systems.Add<AutoDifficulty>(d =>
        {
            d.m_easy_1 = course.EasyVariant;
            d.m_default = course.DefaultVariant;
            d.m_hard_1 = course.HardVariant;
        });
        LevelRun run = BuildOnGates(systems, checkpoints, finish, waypoints);
        if (run.Mission.Owner.Get<GhostRace>() is { } race) race.TargetTime = course.TargetTime;
        return run;
    }

    /// <summary>
    /// A run on gates a level file has laid out: each gate object (the start first, then the checkpoints
    /// in order) is given its checkpoint; a child "CheckTransform" is where a restart puts the car (the gate
    /// itself when there is none) and a child "RotatorIcon" is its floating marker. Crates named "Crate"
    /// become pickups of the crate slots in order. The level brings its own difficulty variants.
    /// </summary>
    public static LevelRun BuildOnGates(IReadOnlyList<SceneObject> gates, SceneObject finish, IReadOnlyList<Transform> route, IEnumerable<SceneObject>? crates = null)
    {
        int slot = 1;
        foreach (SceneObject crate in crates ?? [])
            if (slot <= 4 && crate.Get<CratePickup>() == null)
            {
                int s = slot++;
                crate.Add<CratePickup>(c => c.Slot = s);
            }
        return BuildOnGates(Systems(), gates, finish, route);
    }

    static SceneObject Systems()
    {
        var systems = new SceneObject("LevelSystems");
        systems.Add<Data>();
        systems.Add<PrefsCheck>();
        systems.Add<LevelManager_LoadLevelFromFunction>();
        systems.Add<SwipeControl>();
        return systems;
    }

    static LevelRun BuildOnGates(SceneObject systems, IReadOnlyList<SceneObject> gates, SceneObject finish, IReadOnlyList<Transform> route)
    {
        LevelManager_LoadLevelFromFunction loader = systems.Get<LevelManager_LoadLevelFromFunction>()!;
        SwipeControl swipe = systems.Get<SwipeControl>()!;
        CheckPoint[] checkpoints = gates.Select(g => AsCheckPoint(g, false)).ToArray();
        CheckPoint finishPoint = AsCheckPoint(finish, true);
        Transform start = checkpoints.Length > 0 ? checkpoints[0].CheckTransform! : finish.Transform;

        SceneObject car = PlayerCarPrefab.Build(start.Position, start.Rotation);
        AxisCarController axis = car.Get<AxisCarController>()!;
        car.Add<RunStatistics>();

        var routeObject = new SceneObject("RouteWaypoints");
        StatusBarCheck statusBar = routeObject.Add<StatusBarCheck>();
        statusBar.CheckPoint.AddRange(route);

        var cameraObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Add<Camera>(c => { c.FieldOfView = 60; c.NearClip = 0.3f; c.FarClip = 300; c.Background = RenderSettings.FogColor; });
        cameraObject.Add<AudioListener>();
        CarCameras1 chase = cameraObject.Add<CarCameras1>();
        cameraObject.Add<AutoQuality>();

        var missionObject = new SceneObject("SkillMission");
        SkillMissionController mission = missionObject.Add<SkillMissionController>(m =>
        {
            m.PlayerCar = car;
            m.checkPoint = checkpoints;
            m.FinishPoint = finishPoint;
            m.statusBarCheck = statusBar;
        });
        missionObject.Add<GhostRace>(g => g.Mission = mission);
        missionObject.Add<MarkerStyle>(g => g.Mission = mission);

        LevelScreens.Built ui = LevelScreens.Build(loader, swipe);
        systems.Add<LevelShortcuts>(s => { s.canvas = ui.Canvas; s.pause = ui.Pause; s.loader = loader; });
        return new LevelRun(mission, car, axis, chase, ui.Canvas, ui.Pause, loader, ui.Hud, ui.FinishScreen, ui.Failure, ui.Touch);
    }

    static CheckPoint AsCheckPoint(SceneObject gate, bool isFinish)
    {
        if (gate.Get<CheckPoint>() is { } existing) return existing;
        Transform at = gate.Transform.Find("CheckTransform") ?? gate.Transform;
        SceneObject? icon = gate.Transform.Find("RotatorIcon")?.Owner;
        return gate.Add<CheckPoint>(c =>
        {
            c.FinishCheckPoint = isFinish;
            c.CheckTransform = at;
            c.RotatorIcon = icon;
            // The icon turns a visible amount: a tenth of a degree per step would look still.
            c.rotationIcon_Y = 2f;
        });
    }

    [ProcessWide("the marker shape, built once and shared")]
    static readonly Mesh IconMesh = Primitives.Sphere(0.8f, 12, 8);

    static SceneObject Gate(Transform parent, string name, RunGate gate, bool isFinish)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnoreRays };
        o.Transform.SetPose(gate.Position, gate.Rotation);
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = gate.Size; b.Center = new Vector3(0, gate.Size.Y / 2, 0); });
        var at = new SceneObject("CheckTransform", o.Transform);
        at.Transform.LocalPosition = Vector3.Zero;
        Material iconMaterial = isFinish
            ? new Material("FinishIcon", new Color(0.2f, 0.9f, 0.35f)) { Emission = new Color(0.1f, 0.5f, 0.15f) }
            : new Material("CheckPointIcon", new Color(1f, 0.8f, 0.15f)) { Emission = new Color(0.5f, 0.35f, 0.05f) };
        SceneObject icon = MeshRenderer.Create("RotatorIcon", IconMesh, iconMaterial, Vector3.Zero, null, o.Transform);
        icon.Transform.LocalPosition = new Vector3(0, gate.Size.Y + 1.5f, 0);
        icon.Transform.LocalScale = new Vector3(1f, 1.4f, 0.35f);
        icon.Get<MeshRenderer>()!.CastShadows = false;
        return o;
    }
}

/// <summary>Shows an object a while after its own object comes on (the finish screen's exit button).</summary>
public sealed class RevealAfter : Component
{
    public SceneObject? Target;
    public float Delay = 1f;

    protected override void OnEnabled() => CallAfter(Delay, () => Target?.SetActive(true));
}
