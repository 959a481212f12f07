using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Traffic;

// The decision step: rays, navigation, stuck recovery, speed and turn signals.
public sealed partial class AITraficCarController
{
    enum HitKind { None, StopMarker, TrafficCar, Player, Other }

    /// <summary>Fixed steps in a row this car has stood still (at most 1 of speed); the spawner takes long-stuck cars out of play.</summary>
    public int StillSteps { get; private set; }

    HitKind Cast(float angle, float length, out float d)
    {
        Vector3 dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(fwdUP, angle * (MathF.PI / 180f)));
        d = 0;
        if (length <= 0 || !PhysicsWorld.RayCast(pivotPos, Vector3.Normalize(dir), out RayHit hit, length, obstacleLayers)) return HitKind.None;
        // Parts of the car itself are not obstacles.
        if (hit.Transform.IsUnder(Transform)) return HitKind.None;
        d = hit.Distance;
        _lastHit = hit.Point;
        HitKind kind = hit.Object.Tag switch
        {
            StopColliderTag => HitKind.StopMarker,
            CarBotTag => HitKind.TrafficCar,
            Tags.Player => HitKind.Player,
            _ => HitKind.Other,
        };
        // Kerbside things that never move (parked cars, lamps, trees) beside the car's own path are no reason to
        // swerve: on a street with parking the slanted rays always find them, and steering away from them takes
        // the car into the oncoming lane.
        if (kind == HitKind.Other && MathF.Abs(angle) >= 25 && hit.Body == null && Beside(hit.Point)) return HitKind.None;
        return kind;
    }

    /// <summary>Half the car's width plus this is the clear corridor the slanted rays guard.</summary>
    const float CorridorMargin = 0.4f;

    Vector3 _lastHit;

    bool InPath(Vector3 point) => !Beside(point) && Vector3.Dot(point - Transform.Position, Transform.Forward) > 0;

    bool Beside(Vector3 point)
    {
        float lateral = MathF.Abs(Vector3.Dot(point - Transform.Position, Transform.Right));
        return lateral > HalfWidth + CorridorMargin;
    }

    void Sensors()
    {
        float k = newinputSteerCar_bot;
        bool sideHit = false;
        if (!MoveBrake)
        {
            // Wide right.
            switch (Cast(25, wideRayLength, out float d))
            {
                case HitKind.StopMarker: break;
                case HitKind.TrafficCar: newinputSteer1 = Fade(-0.7f * k, d, wideRayLength); SideRayActive = wideTurn = true; break;
                case HitKind.None: newinputSteer1 = 0; wideTurn = false; break;
                default: newinputSteer1 = Fade(-0.7f, d, wideRayLength); SideRayActive = wideTurn = true; break;
            }
            // Wide left: the player seen here sends the car fully right.
            bool wideLeftHit = true;
            switch (Cast(-25, wideRayLength, out d))
            {
                case HitKind.StopMarker: SideRayActive = wideTurn1 = true; break;
                case HitKind.TrafficCar: newinputSteer4 = Fade(0.7f * k, d, wideRayLength); SideRayActive = wideTurn1 = true; break;
                case HitKind.Player: newinputSteer4 = 1; SideRayActive = wideTurn1 = true; break;
                case HitKind.None: newinputSteer4 = 0; wideTurn1 = false; wideLeftHit = false; break;
                default: newinputSteer4 = Fade(0.7f, d, wideRayLength); SideRayActive = wideTurn1 = true; break;
            }
            if (SideRayActive || wideLeftHit)
            {
                if (SideRayTime >= 249)
                {
                    SideRayTime = 0;
                    SideRayActive = false;
                }
                else SideRayTime++;
            }
            if (SideRayActive || _sideHitLastStep)
            {
                switch (Cast(70, sideRayLength, out d))
                {
                    case HitKind.StopMarker: break;
                    case HitKind.TrafficCar: newinputSteer5 = Fade(-k, d, sideRayLength); sideTurn = sideHit = true; break;
                    case HitKind.None: newinputSteer5 = 0; sideTurn = false; break;
                    default: newinputSteer5 = Fade(-1, d, sideRayLength); sideTurn = sideHit = true; break;
                }
                switch (Cast(-70, sideRayLength, out d))
                {
                    case HitKind.StopMarker: break;
                    case HitKind.TrafficCar: newinputSteer6 = Fade(k, d, sideRayLength); sideTurn1 = sideHit = true; break;
                    case HitKind.None: newinputSteer6 = 0; sideTurn1 = false; break;
                    default: newinputSteer6 = Fade(1, d, sideRayLength); sideTurn1 = sideHit = true; break;
                }
            }
        }
        _sideHitLastStep = sideHit;

        // Centre: stop markers, traffic and the player stop the car.
        HitKind centre = Cast(7, tightRayLength, out float dc);
        switch (centre)
        {
            case HitKind.StopMarker:
                StopMarkerRule(dc);
                tTime = true;
                RaycasForStop = true;
                break;
            case HitKind.TrafficCar:
                newinputSteer3 = Fade(-k, dc, tightRayLength);
                StopRule(dc);
                break;
            case HitKind.Player:
                newinputSteer3 = Fade(-1, dc, tightRayLength);
                StopRule(dc);
                break;
            case HitKind.Other:
                newinputSteer3 = Fade(-1, dc, tightRayLength);
                break;
            default:
                newinputSteer3 = 0;
                tightTurn = false;
                RaycasForStop = false;
                break;
        }
        if (centre is HitKind.TrafficCar or HitKind.Player or HitKind.Other) RaycasForStop = SideRayActive = tightTurn = true;

        // Tight left.
        switch (Cast(-12, tightRayLength, out float dl))
        {
            case HitKind.StopMarker: break;
            case HitKind.TrafficCar:
                newinputSteer2 = Fade(k, dl, tightRayLength);
                SideRayActive = tightTurn1 = true;
                // A car ahead a little to the left is missed by the centre ray, which looks right of the nose;
                // one standing in this car's own path is stopped for all the same.
                if (InPath(_lastHit)) StopRule(dl);
                break;
            case HitKind.None: newinputSteer2 = 0; tightTurn1 = false; break;
            default: newinputSteer2 = Fade(1, dl, tightRayLength); SideRayActive = tightTurn1 = true; break;
        }

        raycasting = wideTurn || wideTurn1 || tightTurn || tightTurn1 || sideTurn || sideTurn1;
        newInputSteer = raycasting ? newinputSteer1 + newinputSteer2 + newinputSteer3 + newinputSteer4 + newinputSteer5 + newinputSteer6 : 0;
    }

    /// <summary>How far ahead a car looks for a car or stop marker in its path to slow down for.</summary>
    public const float LookAheadLength = 30f;
    /// <summary>The gap to what is ahead a car plans to keep when it has slowed down for it.</summary>
    const float LookAheadGap = 2.5f;

    /// <summary>Closing speed (m/s) on what stands or drives ahead in this car's path, and the gap from the nose; 0 when nothing is.</summary>
    float _closing, _gapAhead;
    bool _aheadSeen;

    /// <summary>Held on its brakes close behind what stands ahead in its path, which its stop rays may not see.</summary>
    public bool HeldBehind { get; private set; }

    /// <summary>
    /// The stop rules brake only once a car or a marker is a few metres from the car's middle: from street speed
    /// that is too late to stop. Straight ahead, farther out, the car looks for them and eases off so it can stop.
    /// A ray flies over a low car, under one on a ramp and past one at the top of a slope, so the traffic cars in
    /// play are also looked for by where they are: the nearest whose middle is in this car's lane ahead.
    /// </summary>
    void LookAhead()
    {
        _closing = 0;
        _aheadSeen = false;
        if (MoveRear || rigid == null) return;
        Vector3 ahead = Vector3.Normalize(fwd);
        if (PhysicsWorld.RayCast(pivotPos, ahead, out RayHit hit, LookAheadLength, obstacleLayers)
            && !hit.Transform.IsUnder(Transform) && InPath(hit.Point) && hit.Object.Tag is StopColliderTag or CarBotTag or Tags.Player)
        {
            Vector3 otherVelocity = hit.Body?.Velocity ?? Vector3.Zero;
            _closing = Vector3.Dot(rigid.Velocity - otherVelocity, ahead);
            _gapAhead = hit.Distance - HalfLength;
            _aheadSeen = true;
        }
        CarAhead(ahead);
    }

    /// <summary>The nearest traffic car in play whose middle is ahead in this car's corridor, if nearer than the ray's find.</summary>
    void CarAhead(Vector3 ahead)
    {
        Vector3 flat = ahead with { Y = 0 };
        if (flat.LengthSquared() < 1e-4f) return;
        flat = Vector3.Normalize(flat);
        Vector3 side = new(-flat.Z, 0, flat.X);
        Vector3 me = Transform.Position;
        float best = _aheadSeen ? _gapAhead : float.MaxValue;
        AITraficCarController? found = null;
        foreach (AITraficCarController other in s_inPlay)
        {
            if (other == this || other.rigid == null || !other.Owner.ActiveInHierarchy) continue;
            Vector3 to = other.Transform.Position - me;
            float along = to.X * flat.X + to.Z * flat.Z;
            if (along <= 0 || along > LookAheadLength + other.HalfLength) continue;
            // Up or down a slope of up to about 14°, not on a deck over or under this road.
            if (MathF.Abs(to.Y) > 1.5f + 0.25f * along) continue;
            if (MathF.Abs(to.X * side.X + to.Z * side.Z) > HalfWidth + CorridorMargin + 0.5f * other.HalfWidth) continue;
            float gap = along - HalfLength - other.HalfLength;
            if (gap >= best) continue;
            best = gap;
            found = other;
        }
        if (found == null) return;
        _closing = Vector3.Dot(rigid!.Velocity - found.rigid!.Velocity, flat);
        _gapAhead = best;
        _aheadSeen = true;
    }

    /// <summary>Brake hard enough to stop short of what is ahead, when the car is closing on it; within the planned
    /// gap of something not pulling away, stand on the brakes (the stop rays and the bumper sensor miss a low car
    /// from a truck's height and one up a rise).</summary>
    void EaseOffForWhatIsAhead()
    {
        HeldBehind = _aheadSeen && !MoveRear && _gapAhead < LookAheadGap && _closing > -0.3f;
        if (HeldBehind)
        {
            motorInput = 0;
            brakeInput = 1;
            return;
        }
        if (_closing <= 0.5f || MoveRear) return;
        float room = MathF.Max(_gapAhead - LookAheadGap, 0.1f);
        float needed = _closing * _closing / (2 * room);
        if (needed < 2f) return;
        motorInput = 0;
        brakeInput = MathF.Max(brakeInput, MathX.Saturate(needed / 7f));
    }

    static float Fade(float full, float d, float length) => length > 0 ? full + (0 - full) * Math.Clamp(d / length, 0f, 1f) : 0;

    void StopMarkerRule(float d)
    {
        if (d >= StopColDistMilt || MoveRear) return;
        MoveForvard = false;
        MoveBrake = true;
        resetTime = resetTimeAI = 0;
        if (tTime && StopColliderNum == 0 && BodyMesh() is { } body)
        {
            // A car waiting at a stop marker becomes one for the cars queueing behind it.
            body.Tag = StopColliderTag;
            StopColliderNum = 1;
            resetTimeAIChange++;
        }
    }

    void StopRule(float d)
    {
        if (d < WayMaximumSpeed * StopDistMilt && !MoveRear)
        {
            MoveForvard = false;
            MoveBrake = true;
        }
        if (d < 0.7f * AIreversDist)
        {
            MoveForvard = false;
            MoveBrake = true;
            AIreversCar = true;
        }
    }

    SceneObject? BodyMesh() =>
        carControllerPretty != null && carControllerPretty.deformableMeshFilters.Length > 0 ? carControllerPretty.deformableMeshFilters[0].Owner : null;

    void Navigation()
    {
        steerInput = MoveRear
            ? Math.Clamp(-navigatorInput - newInputSteer, -1f, 1f)
            : Math.Clamp(navigatorInput + newInputSteer, -1f, 1f);
        if (AInavigatotype == 1 && _Airandomnavigation != null) _Airandomnavigation.AIrandomeNavigation();
        else if (AInavigatotype == 2 && _AIcirclenavigation != null) _AIcirclenavigation.AIcircleNavigation();
        else Log.Warning("No AI Navigator");
    }

    void Resetting()
    {
        if (MoveForvard == _rearTriggerOn) SwitchRearTrigger(!MoveForvard);

        bool fast = AIreversCar || resetTimeAIChange == 2;
        MoveRearTime = fast ? 100 : 500;
        MoveBrakeTime = fast ? 170 : 570;

        float speed = carControllerPretty?.speed ?? 0;
        float forwardVelocity = rigid != null ? Transform.DirectionToLocal(rigid.Velocity).Z : 0;
        if (speed <= 1 || forwardVelocity < 2) resetTime++;
        else resetTime = 0;

        bool rear = RearSensed;
        // Backing up is for a car that has room behind it; one that meets a car while backing stops there.
        if (resetTime >= MoveRearTime && !rear && SomethingCloseBehind(MoveRear ? 1.5f : AIreversDist)) rear = true;
        if (resetTime >= MoveRearTime && !rear)
        {
            MoveRear = true;
            MoveForvard = MoveBrake = false;
        }
        if ((resetTime >= MoveBrakeTime || rear) && !MoveForvard)
        {
            MoveRear = false;
            MoveBrake = true;
            resetTime = resetTimeAIChange = 0;
            newinputSteerCar_bot = MathF.Min(1, newinputSteerCar_bot + 0.2f);
        }

        if (RaycasForStop)
        {
            resetTimeAI = 0;
            return;
        }
        bool front = FrontTriger?.TrigerActivate ?? false;
        if (!front && MoveBrake)
        {
            resetTimeAI++;
            if (resetTimeAI >= 40)
            {
                AIreversCar = false;
                MoveForvard = true;
                MoveBrake = false;
            }
        }
        else resetTimeAI = 0;
        if (StopColliderNum == 1)
        {
            tTime = false;
            StopColliderNum = 0;
            if (BodyMesh() is { } body) body.Tag = CarBotTag;
        }
    }

    /// <summary>Room to back up into: a car queueing behind a stuck one would only be backed into.</summary>
    bool SomethingCloseBehind(float room)
    {
        Vector3 back = -Vector3.Normalize(fwd);
        return PhysicsWorld.RayCast(pivotPos, back, out RayHit hit, HalfLength + room, obstacleLayers)
            && !hit.Transform.IsUnder(Transform) && hit.Object.Tag is StopColliderTag or CarBotTag or Tags.Player;
    }

    // The sensor's collider stays on and its reading is ignored while the car drives forward: switching the collider
    // off and on at every stop and start would rebuild its physics shape each time.
    void SwitchRearTrigger(bool on) => _rearTriggerOn = on;

    void ApplyTorques()
    {
        if (steerInput > smoothinput) smoothinput += 0.06f;
        if (steerInput > -0.35f && steerInput < 0.35f) smoothinput = steerInput;
        else if (steerInput < smoothinput) smoothinput -= 0.06f;
        smoothinput = Math.Clamp(smoothinput, -1f, 1f);

        float pitch = NoseDownDegrees();
        inBrakeZone = MathF.Abs(steerInput) > 0.5f || (pitch > 10 && pitch < 20);
        maximumSpeedInBrakeZone = inBrakeZone ? 18 : 0;
        maximumSpeed = maximumSpeedInStart * WayMaximumSpeed;
        tightRayLength = WayMaximumSpeed * tightRayLengthInStart;

        float speed = carControllerPretty?.speed ?? 0;
        bool pulling = MoveForvard && !(carControllerPretty?.changingGear ?? false);
        if (inBrakeZone)
        {
            brakeInput = MathX.Saturate((speed - 18) / 18);
            motorInput = pulling ? 1 - MathX.Saturate(speed / 18) : 0;
        }
        else
        {
            brakeInput = speed >= maximumSpeed ? 0.25f * MathF.Abs(steerInput) : 0;
            if (!pulling) motorInput = 0;
            else if (speed < 18) motorInput = 1;
            else motorInput = Math.Clamp(1 - MathF.Abs(navigatorInput), 0.5f, 1f) - 0.5f * MathF.Abs(newInputSteer);
            if (limitSpeed && maximumSpeed > 0) motorInput *= MathX.Saturate(10 - 10 * MathX.Saturate(speed / maximumSpeed));
        }
        if (speed > 10)
        {
            newinputSteerCar_bot = 0.4f;
            resetTimeAIChange = 0;
        }
        if (MoveRear || MoveBrake)
        {
            brakeInput = 1;
            HeldBehind = false;
        }
        else EaseOffForWhatIsAhead();
    }

    void TurnSignals()
    {
        float speed = carControllerPretty?.speed ?? 0;
        bool near = nextWaypointPositionTurn.Length() < 25;
        if (navigatorTurn < -0.95f && near) Turnleft = true;
        if (navigatorTurn > 0.95f && near) Turnright = true;
        if (Turnleft || Turnright)
        {
            timeTurn++;
            time++;
            if (time % 10 == 0) headLightsOn = !headLightsOn;
        }
        if (Turnleft) { carControllerPretty?.Turn_light_left?.SetActive(headLightsOn); Yelow1 = true; }
        else if (Yelow1) { carControllerPretty?.Turn_light_left?.SetActive(false); Yelow1 = false; }
        if (Turnright) { carControllerPretty?.Turn_light_right?.SetActive(headLightsOn); Yelow2 = true; }
        else if (Yelow2) { carControllerPretty?.Turn_light_right?.SetActive(false); Yelow2 = false; }
        if (timeTurn > 130 || speed > 19)
        {
            Turnleft = Turnright = false;
            timeTurn = 0;
        }
        Yelow = Turnleft || Turnright;
    }

    void CountStill()
    {
        float speed = carControllerPretty?.speed ?? 0;
        StillSteps = speed <= 1 ? StillSteps + 1 : 0;
    }
}
