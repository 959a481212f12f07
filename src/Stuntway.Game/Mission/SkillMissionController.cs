using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Mission;

/// <summary>
/// One level run: places the car (start, save checkpoint or stored route waypoint), follows it along
/// the route for the progress bar, turns checkpoint entries into save points, and declares the finish.
/// The statics carry the run across a reload of the level scene (restart and "continue").
/// </summary>
public partial class SkillMissionController : Component
{
    /// <summary>The player tapped to start: inputs reach the car.</summary>
    public static bool StartMission;
    /// <summary>Index in the route waypoint list of the last waypoint reached.</summary>
    public static int intCheckPoint;
    /// <summary>Index of the checkpoint to restart from.</summary>
    public static int intSavePoint;
    public static int intCheckPointRestart;
    public static int intCheckPointRestartForADS;
    public static bool TriggerCheckPoint;
    /// <summary>Progress shown by the interface, 0 to 1.</summary>
    public static float StatusBar_fillAmount;
    public static bool RestartForADS;
    public static bool IsLevelRestart;

    /// <summary>A waypoint this close counts as reached.</summary>
    public const float WaypointReach = 20f;

    static SkillMissionController? _instance;
    public static SkillMissionController? Instance => _instance.Alive() ? _instance : null;

    public SceneObject? PlayerCar;
    public CheckPoint[] checkPoint = [];
    public CheckPoint? FinishPoint;
    public StatusBarCheck? statusBarCheck;
    public CarCameras1? CarCameras;

    public float CheckPointDistance;
    public float StartCheckPointDistance;
    public float valueDistance;
    public float deltaStatusBar, minStatusBar, maxStatusBar;
    public float StatusBar_fill;

    protected override void OnCreate()
    {
        _instance = this;
        // Checkpoints up to the save point were passed before the reload: they cannot be passed twice.
        for (int k = 0; k <= intSavePoint && k < checkPoint.Length; k++) checkPoint[k]?.Destroy();
        if (!statusBarCheck.Alive()) statusBarCheck = World.FindFirst<StatusBarCheck>();
        ClockCreate();
    }

    protected override void OnFirstFrame()
    {
        StatusBar_fillAmount = 0;
        TriggerCheckPoint = false;
        Data.LevelFinished = false;
        CarCameras = World.FindFirst<CarCameras1>();
        PlaceCar();

        List<Transform>? list = Waypoints;
        // A continue onto the last waypoint has no leg ahead: the distance stays 0 and the next step moves on.
        if (list != null && intCheckPoint + 1 < list.Count) CheckDistance(list[intCheckPoint + 1]);
        StartCheckPointDistance = CheckPointDistance;
        valueDistance = 0;
        StatusBar_fill = StatusBar_fillAmount = list != null ? Progress(intCheckPoint, list.Count, valueDistance) : 0;

        Data.CheckShowBanner();
        AnalyticsEvents.LevelStart(IsLevelRestart);
    }

    void PlaceCar()
    {
        Transform? at = null;
        List<Transform>? list = Waypoints;
        if (RestartForADS && list != null)
        {
            intCheckPoint = Math.Clamp(intCheckPointRestartForADS, 0, list.Count - 1);
            at = list[intCheckPoint];
            RestartForADS = false;
        }
        else
        {
            RestartForADS = false;
            intCheckPoint = intCheckPointRestart;
            // A save point past the course's checkpoints (a changed level file) falls back to the last one.
            if (checkPoint.Length > 0) at = checkPoint[Math.Clamp(intSavePoint, 0, checkPoint.Length - 1)]?.CheckTransform;
        }

        if (!PlayerCar.Alive()) return;
        if (at != null) PlayerCar!.Transform.SetPose(at.Position, at.Rotation);
        RigidBody? body = PlayerCar!.Get<RigidBody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        SetDrag();
        if (PlayerCar.Get<AxisCarController>() is { } axis) axis.ActiveControl = true;
        Data.PlayerCarTransormForCamera = PlayerCar.Transform;
        CarCameras?.StartCam();
    }

    void SetDrag()
    {
        if (PlayerCar.Alive() && PlayerCar!.Get<AerodynamicResistance>() is { } drag) drag.dragForce = 0;
    }

    /// <summary>The route waypoints, or null when the level has no usable list.</summary>
    List<Transform>? Waypoints => statusBarCheck.Alive() && statusBarCheck!.CheckPoint.Count >= 2 ? statusBarCheck.CheckPoint : null;

    /// <summary>Progress along the route: waypoint i of n plus the fraction t of the leg to the next.</summary>
    public float Progress(int i, int n, float t)
    {
        minStatusBar = (float)i / n;
        maxStatusBar = (float)(i + 1) / n;
        deltaStatusBar = i != 0 ? 1f / n : 0f;
        return deltaStatusBar + MathX.Lerp(minStatusBar, maxStatusBar, t);
    }

    /// <summary>Records a passed checkpoint: the save point becomes the one before it.</summary>
    public void CheckPoint(int value)
    {
        intSavePoint = value - 1;
        intCheckPointRestart = intCheckPoint;
        Data.IsCheckPoint = true;
        TriggerCheckPoint = false;
    }

    public void CheckDistance(Transform target)
    {
        if (PlayerCar.Alive()) CheckPointDistance = Vector3.Distance(target.Position, PlayerCar!.Transform.Position);
    }

    protected override void OnFixedStep()
    {
        List<Transform>? list = Waypoints;
        int n = list?.Count ?? 0;
        if (list != null && CheckPointDistance < WaypointReach)
        {
            if (!Data.GO_ExplodeCar && !Data.LevelFinished) intCheckPointRestartForADS = intCheckPoint;
            intCheckPoint += 1;
            if (intCheckPoint >= n) intCheckPoint = n - 2;
            if (intCheckPoint + 1 < n) CheckDistance(list[intCheckPoint + 1]);
            StartCheckPointDistance = CheckPointDistance;
        }

        if (!Data.LevelFinished)
        {
            for (int k = 0; k < checkPoint.Length; k++)
                if (checkPoint[k] != null && !checkPoint[k].TriggerCheck && TriggerCheckPoint) CheckPoint(k);
            if (FinishPoint != null && !FinishPoint.TriggerCheck && TriggerCheckPoint) CheckPoint(checkPoint.Length);

            if (list != null)
            {
                if (intCheckPoint + 1 < n) CheckDistance(list[intCheckPoint + 1]);
                valueDistance = StartCheckPointDistance > 0 ? 1f - CheckPointDistance / StartCheckPointDistance : 1f;
                StatusBar_fill = StatusBar_fillAmount = Progress(intCheckPoint, n, valueDistance);
            }
        }

        ClockStep();

        if (FinishPoint != null && FinishPoint.TriggerCheck)
        {
            if (!Data.LevelFinished) ClockFinish();
            Data.LevelFinished = true;
            intCheckPointRestartForADS = intCheckPointRestart = intSavePoint = 0;
            SetDrag();
            if (PlayerCar.Alive() && PlayerCar!.Get<AxisCarController>() is { } axis) axis.ActiveControl = false;
        }
    }

    /// <summary>The garage opened inside a level hides the run.</summary>
    public void Disable() => Owner.SetActive(false);
    public void Enable() => Owner.SetActive(true);

    /// <summary>Run state back to a fresh process.</summary>
    public static void ResetStatics()
    {
        StartMission = TriggerCheckPoint = RestartForADS = IsLevelRestart = false;
        intCheckPoint = intSavePoint = intCheckPointRestart = intCheckPointRestartForADS = 0;
        StatusBar_fillAmount = 0;
        s_carriedRunTime = 0;
        _instance = null;
    }

    internal static void ResetRunStateForTests() => ResetStatics();
}
