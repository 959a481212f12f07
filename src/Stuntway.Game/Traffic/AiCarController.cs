using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Traffic;

/// <summary>
/// The versus opponent: a car of the vehicle package driven along the route's waypoints in list order.
/// It looks ahead with six rays like the traffic AI, slows in brake zones, backs up when stuck, goes
/// back to its save waypoint after a fall, a kill volume or a long stall, and stops at the finish or
/// when the level is over. Its progress along the route is published for the race interface.
/// </summary>
public sealed partial class AiCarController : Component
{
    public const string RestartTag = "restartAI_CheckPoint";
    public const string BuildingsTag = "Buildings";
    /// <summary>Squared vertical speed (m²/s²) past which the car is taken to be falling out of the course.</summary>
    public const float FallSpeedSquared = 1800f;
    /// <summary>How far above its save waypoint the car is put down.</summary>
    public const float DropHeight = 4f;
    public const float LateStartDelay = 0.1f;

    /// <summary>Route index of the save waypoint: start and respawn point, kept across level restarts.</summary>
    public static int SavePoint;
    /// <summary>The opponent's progress along its route, 0..1.</summary>
    public static float AI_StatusBar_fillAmount;

    static void ResetStatics()
    {
        SavePoint = 0;
        AI_StatusBar_fillAmount = 0;
    }

    public CarController? _AxisCarController;
    public Drivetrain? drivetrain;
    public RigidBody? rigid;
    public AIRandomTraficWaypointsContainer? AIRandomTraficWaypointsContainer;

    public List<Transform> waypointsCont = new();
    public float[] waypointsMaxSpeed = [];
    public int waypointsInt;
    public int STARTWaypoin;

    public int wideRayLength = 12, tightRayLength = 12, sideRayLength = 4;
    public int obstacleLayers = Layers.Mask("Default", "STOP");
    public float StopColDistMilt = 6, StopDistMilt = 5, AIreversDist = 5;
    public float maximumSpeed = 100;
    public bool limitSpeed;
    public bool inBrakeZone;
    public float maxSpeedInBrakeZone;
    public int nextWaypointPassRadius = 5;
    public float MoveRearTime = 5, MoveBrakeTime = 5;
    public int destroyTime = 250;

    public bool MoveForvard = true, MoveBrake, MoveRear, RaycasForStop, AIreversCar;
    public int resetTime, resetTimeAI;
    public float newinputSteer1, newinputSteer2, newinputSteer3, newinputSteer4, newinputSteer5, newinputSteer6;
    public float newInputSteer;
    public bool raycasting;
    public float newinputSteerCar_bot = 0.6f;
    public bool ignoreWaypointNow;
    public Vector3 nextWaypointPosition;
    public float navigatorInput;
    public Vector3 pivotPos, fwd, fwdUP;

    public bool LateStartAI;
    public bool AI_Destroy;
    public bool stopAIInFinish;
    public float velocity_Y_MAX;

    public float CheckPointDistance, StartCheckPointDistance, valueDistance, minStatusBar, maxStatusBar, deltaStatusBar, StatusBar_fill;

    /// <summary>This step's inputs; the car's adapter takes them (or, on a bare package car, its scripted input).</summary>
    public float AiThrottle, AiBrake, AiSteer, AiHandbrake;
    /// <summary>The AI drives the car; handed back (handbrake on) at the finish.</summary>
    public bool ActiveControl;

    /// <summary>Metres either side of the waypoint (and twice as many degrees) the car may be put down; seeded runs vary it.</summary>
    public float StartJitter;

    /// <summary>Seconds since the race started for this car, and when it reached the finish (0 before).</summary>
    public float RaceSeconds { get; private set; }
    public float FinishSeconds { get; private set; }
    /// <summary>Times the car was put back on its save waypoint after the start.</summary>
    public int Respawns { get; private set; }

    float _sinceFirstFrame;
    bool _started;
    Trai_Barrier[]? _crossings;
    /// <summary>Metres to a closed level crossing ahead, or -1.</summary>
    float _crossingAhead = -1;
    int _backOutSteps;
    readonly List<AiBrakeZone> _zones = new();

    protected override void OnFirstFrame()
    {
        _AxisCarController ??= Get<CarController>();
        drivetrain ??= Get<Drivetrain>() ?? _AxisCarController?.Drivetrain;
        rigid ??= Get<RigidBody>() ?? _AxisCarController?.Body;
        waypointsCont = AIRandomTraficWaypointsContainer != null ? new List<Transform>(AIRandomTraficWaypointsContainer.waypoints) : new List<Transform>();
        waypointsMaxSpeed = new float[waypointsCont.Count];
        if (STARTWaypoin != 0) SavePoint = STARTWaypoin;
        // A save point from a longer route would be off the end of this one.
        if (SavePoint < 0 || SavePoint >= waypointsCont.Count - 1) SavePoint = 0;
        FindStartSlot();
        _halfLength = VersusCourse.HalfLength(Owner);
        PlaceAtSavePoint();
        LateStartAI = stopAIInFinish = AI_Destroy = false;
        ActiveControl = true;
        _sinceFirstFrame = 0;
    }

    void LateStart()
    {
        AiThrottle = 1;
        AiSteer = 1;
        LateStartAI = true;
        obstacleLayers = Layers.Mask("Default", "STOP");
        newinputSteerCar_bot = 0.6f;
        fwdUP = Transform.Up;
        RaycasForStop = raycasting = ignoreWaypointNow = false;
        newinputSteer1 = newinputSteer2 = newinputSteer3 = newinputSteer4 = newinputSteer5 = newinputSteer6 = newInputSteer = 0;
        MoveForvard = true;
        MoveBrake = MoveRear = false;
    }

    protected override void OnFixedStep()
    {
        if (rigid == null || waypointsCont.Count < 2) return;
        if (!LateStartAI)
        {
            _sinceFirstFrame += Time.FixedStep;
            if (_sinceFirstFrame + 1e-4f >= LateStartDelay) LateStart();
        }
        if (!LateStartAI || AI_Destroy)
        {
            Respawn();
            Apply();
            return;
        }
        _started = true;
        if (stopAIInFinish || Data.LevelFinished)
        {
            MoveForvard = false;
            MoveBrake = true;
            MoveRear = false;
            AiBrake = 1;
            AiThrottle = 0;
            AiSteer = 0;
            ActiveControl = false;
            Apply();
            return;
        }
        // Held by its adapter until the player's start tap: nothing counts as stuck meanwhile.
        if (_AxisCarController is AxisCarController && !SkillMissionController.StartMission)
        {
            Apply();
            return;
        }
        RaceSeconds += Time.FixedStep;
        if (MathF.Abs(AiSteer) < 0.08f) AiSteer = 0;

        Vector3 pos = rigid.Position;
        Quaternion rot = rigid.Rotation;
        float wheelY = drivetrain != null && drivetrain.PoweredWheels.Length > 0 ? drivetrain.PoweredWheels[0].Transform.Position.Y : pos.Y;
        pivotPos = new Vector3(pos.X, wheelY + 0.5f, pos.Z);
        fwd = Vector3.Transform(Vector3.UnitZ, rot);
        fwdUP = Vector3.Transform(Vector3.UnitY, rot);

        float vy = rigid.Velocity.Y;
        if (vy * vy > velocity_Y_MAX) velocity_Y_MAX = vy * vy;
        if (velocity_Y_MAX > FallSpeedSquared)
        {
            RequestRespawn();
            velocity_Y_MAX = 0;
        }

        Sensors();
        Navigate(pos, rot);
        StuckRecovery();
        ThrottleControl();
        KeepOffCarAhead();
        WaitAtCrossing(pos);
        BackOut();
        Apply();
    }

    /// <summary>Puts the car back on its save waypoint and sets off from there.</summary>
    void Respawn()
    {
        if (AI_Destroy && _started) Respawns++;
        AI_Destroy = false;
        PlaceAtSavePoint();
        MoveForvard = true;
        MoveBrake = MoveRear = false;
        resetTime = resetTimeAI = 0;
        _backOutSteps = 0;
        _sinceProgress = _waitedSeconds = _heldSeconds = 0;
        AiThrottle = AiBrake = AiHandbrake = 0;
        velocity_Y_MAX = 0;
    }

    /// <summary>The player's start: the race starts the car level with the player's, clear of it, rather than above its first waypoint.</summary>
    public Transform? StartLine;

    Vector3? _startPosition;
    Quaternion _startRotation;

    /// <summary>The start slot beside the player's car, from the real widths of both bodies; none without a start line.</summary>
    void FindStartSlot()
    {
        _startPosition = null;
        if (StartLine == null) return;
        SceneObject? player = World.FindAll<CarController>().Select(c => c.Owner).FirstOrDefault(o => o != Owner && o.Get<AiCarController>() == null);
        float mine = VersusCourse.HalfWidth(Owner);
        float theirs = player != null ? VersusCourse.HalfWidth(player) : mine;
        // Towards the car's own line: its first waypoint lies in its lane beside the start.
        Vector3 toLane = waypointsCont[0].Position - StartLine.Position;
        toLane.Y = 0;
        (Vector3 at, Quaternion facing) = VersusCourse.StartSlot(StartLine.Position, StartLine.Rotation, toLane, theirs, mine, Transform);
        _startPosition = at;
        _startRotation = facing;
    }

    void PlaceAtSavePoint()
    {
        Transform wp = waypointsCont[SavePoint];
        Quaternion facing = FacingAlongRoute(SavePoint);
        Vector3 at = wp.Position + new Vector3(0, DropHeight, 0);
        // The start line: beside the player, wheels on the road, so both set off together.
        if (SavePoint == 0 && _startPosition is { } slot)
        {
            at = slot;
            facing = _startRotation;
        }
        if (StartJitter > 0)
        {
            at += Vector3.Transform(Vector3.UnitX, facing) * Rand.Range(-StartJitter, StartJitter);
            facing *= MathX.FromEuler(0, Rand.Range(-2 * StartJitter, 2 * StartJitter), 0);
        }
        rigid!.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
        rigid.MoveTo(at, facing);
        waypointsInt = SavePoint + 1;
        StartCheckPointDistance = waypointsInt + 1 < waypointsCont.Count ? Vector3.Distance(wp.Position, waypointsCont[waypointsInt + 1].Position) : 0;
    }

    /// <summary>The waypoint's own rotation, or, for a bare point, the heading to the next one.</summary>
    Quaternion FacingAlongRoute(int i)
    {
        Transform wp = waypointsCont[i];
        if (wp.Rotation != Quaternion.Identity || i + 1 >= waypointsCont.Count) return wp.Rotation;
        Vector3 d = waypointsCont[i + 1].Position - wp.Position;
        return MathF.Abs(d.X) + MathF.Abs(d.Z) < 1e-4f ? wp.Rotation : MathX.FromEuler(0, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
    }

    void RequestRespawn()
    {
        if (AI_Destroy) return;
        rigid!.Velocity = Vector3.Zero;
        AI_Destroy = true;
    }

    /// <summary>Distance from the car to <paramref name="t"/>, kept for the progress bar.</summary>
    public void CheckDistance(Transform t) => CheckPointDistance = Vector3.Distance(rigid?.Position ?? Transform.Position, t.Position);

    /// <summary>Hands this step's inputs to the car: with control handed back it stands on the handbrake.</summary>
    void Apply()
    {
        bool driving = ActiveControl && LateStartAI;
        if (_AxisCarController is AxisCarController axis)
        {
            axis.isAI = true;
            axis.ActiveControl = driving;
            axis.AiThrottle = AiThrottle;
            axis.AiBrake = AiBrake;
            axis.AiSteer = AiSteer;
            axis.AiHandbrake = AiHandbrake;
        }
        else if (_AxisCarController != null)
            _AxisCarController.ScriptedInput = driving
                ? new VehicleInput { Throttle = AiThrottle, Brake = AiBrake, Steer = AiSteer, Handbrake = AiHandbrake }
                : new VehicleInput { Handbrake = 1 };
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Get<AiBrakeZone>() is { } zone)
        {
            _zones.Remove(zone);
            _zones.Add(zone);
            inBrakeZone = true;
            maxSpeedInBrakeZone = zone.targetSpeed;
        }
        if (other.Owner.Get<CourseGate>() is { IsFinish: true } && !stopAIInFinish)
        {
            stopAIInFinish = true;
            FinishSeconds = RaceSeconds;
        }
        // Water and the void: a car in a kill volume goes back to its save waypoint rather than sink.
        if (other.Owner.Tag == DistrictBuilder.DestroyTag && LateStartAI) RequestRespawn();
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.Owner.Get<AiBrakeZone>() is not { } zone) return;
        _zones.Remove(zone);
        // Zones that overlap: the one entered last that the car is still in sets the speed.
        inBrakeZone = _zones.Count > 0;
        maxSpeedInBrakeZone = inBrakeZone ? _zones[^1].targetSpeed : 0;
    }
}
