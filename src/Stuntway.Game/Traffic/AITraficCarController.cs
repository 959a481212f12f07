using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Traffic;

/// <summary>
/// The traffic car's brain: follows its navigator, looks ahead with six rays, slows in bends and on
/// steep descents, stops behind traffic, the player and stop markers, backs up when stuck, blinks
/// before turns and after a hit, and parks for good at the end of a parking route. It decides only
/// in the fixed steps whose global group counter equals its group; in the others it drives on with
/// its last outputs.
/// </summary>
public sealed partial class AITraficCarController : Component
{
    public const string StopColliderTag = "StopCollider";
    public const string CarBotTag = "Car_bot";

    /// <summary>An unnamed layer for stop markers at green: no traffic ray looks at it and nothing should collide with it.</summary>
    public const int StopMarkerOffLayer = 12;

    /// <summary>What traffic wheels stand on: not stop markers, which stand in the road.</summary>
    public const int WheelGroundMask = Layers.DefaultRayMask & ~(1 << Layers.STOP) & ~(1 << StopMarkerOffLayer);

    public TrigerCheck? FrontTriger, RearTriger;
    public CarControllerPretty? carControllerPretty;
    public RigidBody? rigid;
    public Transform? rigidTransform;
    public AIRandomNavigation? _Airandomnavigation;
    public AICircleNavigation? _AIcirclenavigation;
    public int AInavigatotype;

    public int wideRayLength = 9, tightRayLength = 9, sideRayLength = 3;
    public int tightRayLengthInStart;
    public int obstacleLayers = Layers.Mask("Default", "STOP");
    public float StopColDistMilt = 6;
    public float StopDistMilt = 5;
    public float AIreversDist = 5;
    public float maximumSpeedInStart = 22;
    public int WayMaximumSpeed = 1;
    public float maximumSpeed = 22;
    public bool limitSpeed;
    public float maximumSpeedInBrakeZone;
    public bool inBrakeZone;
    public int nextWaypointPassRadius = 2;

    public Vector3 nextWaypointPosition, nextWaypointPositionTurn;
    public float navigatorInput, navigatorTurn;
    public float steerInput, smoothinput;
    public float motorInput, brakeInput, handbrake;
    public bool MoveForvard = true, MoveBrake, MoveRear;

    public float newinputSteer1, newinputSteer2, newinputSteer3, newinputSteer4, newinputSteer5, newinputSteer6;
    public float newinputSteerCar_bot = 0.6f;
    public float newInputSteer;
    public bool raycasting;
    public bool wideTurn, wideTurn1, tightTurn, tightTurn1, sideTurn, sideTurn1;
    public bool SideRayActive;
    public int SideRayTime;
    public bool RaycasForStop;
    public bool tTime;
    public int StopColliderNum;
    public int resetTime, resetTimeAI, resetTimeAIChange;
    public float MoveRearTime = 500, MoveBrakeTime = 570;
    public bool AIreversCar;
    public bool Alarm;
    public int time;
    public bool headLightsOn;
    public bool Turnleft, Turnright;
    public int timeTurn;
    public bool Yelow, Yelow1, Yelow2;
    public int AiGroupNum;
    public bool FinishParkingAI;
    public Vector3 pivotPos, fwd, fwdUP;

    bool _rearTriggerOn = true;

    /// <summary>The rear bumper sensor touches something while it counts: whenever the car is not driving forward.</summary>
    public bool RearSensed => _rearTriggerOn && (RearTriger?.TrigerActivate ?? false);
    bool _sideHitLastStep;
    AudioSource? _alarmSound;

    /// <summary>Decision steps this car has run; tests and the soak read it.</summary>
    public int DecisionSteps { get; private set; }

    /// <summary>Half the body's width, for the corridor the slanted rays guard.</summary>
    public float HalfWidth { get; private set; } = 1f;

    /// <summary>Half the body's length: the rays start at the car's middle, and what is ahead is that much nearer the nose.</summary>
    public float HalfLength { get; private set; } = 2.2f;

    protected override void OnCreate()
    {
        carControllerPretty = Get<CarControllerPretty>();
        rigid = Get<RigidBody>();
        rigidTransform = Transform;
        obstacleLayers = Layers.Mask("Default", "STOP");
        if (Transform.Find("Body")?.Owner.Get<BoxCollider>() is { } body)
        {
            HalfWidth = body.Size.X * body.Transform.LocalScale.X / 2;
            HalfLength = body.Size.Z * body.Transform.LocalScale.Z / 2;
        }
        _Airandomnavigation = Get<AIRandomNavigation>();
        _AIcirclenavigation = Get<AICircleNavigation>();
        if (_Airandomnavigation != null && _Airandomnavigation.Enabled)
        {
            AInavigatotype = 1;
            if (_AIcirclenavigation != null) _AIcirclenavigation.Enabled = false;
            _Airandomnavigation.Initialization();
        }
        else if (_AIcirclenavigation != null && _AIcirclenavigation.Enabled)
        {
            AInavigatotype = 2;
            if (_Airandomnavigation != null) _Airandomnavigation.Enabled = false;
        }
    }

    protected override void OnEnabled()
    {
        if (!s_inPlay.Contains(this)) s_inPlay.Add(this);
        _landingSteps = LandingSteps;
        // A car taken from the pool again sets off afresh instead of carrying on its last manoeuvre.
        StillSteps = 0;
        resetTime = resetTimeAI = 0;
        AIreversCar = false;
        if (!Alarm)
        {
            MoveForvard = true;
            MoveBrake = MoveRear = false;
        }
    }

    protected override void OnDestroyed() => s_inPlay.Remove(this);

    protected override void OnFirstFrame()
    {
        if (carControllerPretty != null)
        {
            carControllerPretty.AICarController = this;
            carControllerPretty.Initialization();
            carControllerPretty.changingGear = false;
        }
        if (FrontTriger != null) FrontTriger.TrigerActivate = false;
        if (RearTriger != null) RearTriger.TrigerActivate = false;
        tightRayLengthInStart = tightRayLength;
        newinputSteerCar_bot = 0.6f;
        MoveForvard = true;
        MoveBrake = MoveRear = false;
        steerInput = smoothinput = motorInput = brakeInput = handbrake = 0;
        newinputSteer1 = newinputSteer2 = newinputSteer3 = newinputSteer4 = newinputSteer5 = newinputSteer6 = newInputSteer = 0;
        wideTurn = wideTurn1 = tightTurn = tightTurn1 = sideTurn = sideTurn1 = false;
    }

    protected override void OnFixedStep()
    {
        if (_landingSteps > 0) _landingSteps--;
        CountStill();
        if (AiGroupNum == RandomSpawn.GlobalAiWorkTimer) Decide();
        if (Alarm)
        {
            Hazard();
            return;
        }
        bool front = FrontTriger?.TrigerActivate ?? false, rear = RearSensed;
        float speed = carControllerPretty?.speed ?? 0;
        if ((front && !MoveRear) || (MoveRear && (speed > 10 || rear))) Stop();
        carControllerPretty?.Move(smoothinput, motorInput, brakeInput, handbrake);
    }

    void Stop()
    {
        MoveForvard = MoveRear = false;
        MoveBrake = true;
        motorInput = 0;
        brakeInput = 1;
    }

    internal void Decide()
    {
        DecisionSteps++;
        float pitch = NoseDownDegrees();
        float wheelY = carControllerPretty?.m_WheelCollidersLeft?.Transform.Position.Y ?? Transform.Position.Y;
        Vector3 p = Transform.Position;
        pivotPos = new Vector3(p.X, wheelY + 0.5f, p.Z);
        fwd = Transform.DirectionToWorld(new Vector3(0.5f * steerInput, pitch > 12 ? 0.15f : 0f, 1));
        fwdUP = Transform.Up;
        HeadLamps();
        if (Alarm) return; // the hazard lamps run in the every-step part

        Sensors();
        LookAhead();
        Navigation();
        Resetting();
        ApplyTorques();
        TurnSignals();
    }

    /// <summary>A hit car: hazard lamps blink, no power, no brakes; it rolls to a stop on its own.</summary>
    void Hazard()
    {
        MoveForvard = MoveBrake = MoveRear = false;
        time++;
        if (time % 10 == 0)
        {
            headLightsOn = !headLightsOn;
            carControllerPretty?.Turn_light_left?.SetActive(headLightsOn);
            carControllerPretty?.Turn_light_right?.SetActive(headLightsOn);
        }
        MoveForvard = true;
        carControllerPretty?.Move(0, 0.000001f, 0.000001f, 0);
    }

    bool _headLampsLit;

    /// <summary>Head lamps burn while the street lamps do (dusk and night); switched only when that changes.</summary>
    void HeadLamps()
    {
        bool on = RenderSettings.LampsOn;
        if (on == _headLampsLit || carControllerPretty == null) return;
        _headLampsLit = on;
        carControllerPretty.Front_light_left?.SetActive(on);
        carControllerPretty.Front_light_right?.SetActive(on);
    }

    float NoseDownDegrees()
    {
        Vector3 f = Transform.Forward;
        return MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Traffic cars wrecked by running into another traffic car since the last reset (a crash of two counts twice).</summary>
    public static int TrafficContacts;

    /// <summary>Every traffic car made (a pooled one stays listed while out of play): what a car in play looks ahead for
    /// besides its ray.</summary>
    static readonly List<AITraficCarController> s_inPlay = [];

    /// <summary>A traffic car in play stands within <paramref name="near"/> of the point, or drives up to it in its lane
    /// (heading along <paramref name="heading"/>) from less than <paramref name="behind"/> back.</summary>
    public static bool CarNearOrComingUp(Vector3 point, Vector3 heading, float near, float behind)
    {
        Vector3 along = Vector3.Normalize(heading with { Y = 0 });
        foreach (AITraficCarController c in s_inPlay)
        {
            if (!c.Owner.ActiveInHierarchy) continue;
            Vector3 to = c.Transform.Position - point;
            if (to.LengthSquared() < near * near) return true;
            float back = -Vector3.Dot(to with { Y = 0 }, along);
            float aside = (to with { Y = 0 } + along * back).Length();
            if (back > 0 && back < behind && aside < 3f && MathF.Abs(to.Y) < 3f) return true;
        }
        return false;
    }

    public static void ResetStatics()
    {
        TrafficContacts = 0;
        s_inPlay.Clear();
    }

    /// <summary>Fixed steps after a car is put in play in which touching the still world (the road it is dropped onto,
    /// nose first on a slope) is no crash.</summary>
    const int LandingSteps = 75;
    int _landingSteps;

    protected override void OnContactBegan(Contact contact)
    {
        if (Alarm || (_landingSteps > 0 && contact.Other.AttachedBody == null)) return;
        if (contact.OtherObject.Transform.Root.Owner.Get<AITraficCarController>() != null) TrafficContacts++;
        Alarm = true;
        if (rigid != null) rigid.Drag = 1;
        SoundAlarm();
    }

    /// <summary>The car alarm sounds when the hit happens near the camera.</summary>
    void SoundAlarm()
    {
        Transform? cam = Camera.Main?.Transform;
        if (cam == null || carControllerPretty == null) return;
        if (Vector3.Distance(cam.Position, Transform.Position) > carControllerPretty.maxDistanceEnableSource) return;
        _alarmSound ??= AudioSources.NewAudioSource(Owner, "Alarm Sound AudioSource", 5, carControllerPretty.maxDistanceEnableSource,
            0.6f * Data.SoundEffects, SoundLibrary.CarAlarm, true, true, false);
    }

    /// <summary>The route ended at a parking place: stop for good and go quiet until the spawner takes the car away.</summary>
    public void ParkingAI()
    {
        MoveForvard = false;
        MoveBrake = true;
        MoveRear = false;
        handbrake = 1;
        if (carControllerPretty != null)
        {
            // One last step with the handbrake on, so the car stands on its brakes once the drive model sleeps.
            carControllerPretty.Move(0, 0, 1, 1);
            carControllerPretty.maxDistanceEnableSource = 1;
            carControllerPretty.StopSound();
            carControllerPretty.Enabled = false;
        }
        Enabled = false;
        if (_Airandomnavigation != null) _Airandomnavigation.Enabled = false;
        if (_AIcirclenavigation != null) _AIcirclenavigation.Enabled = false;
        FinishParkingAI = true;
    }
}
