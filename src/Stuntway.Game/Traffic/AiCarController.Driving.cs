using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Game.Traffic;

// One physics step of the opponent: rays, steering to the route, stuck recovery, pedals.
public sealed partial class AiCarController
{
    enum Seen { Nothing, StopMarker, TrafficCar, Player, Building }

    Seen Cast(float angle, float length, out float d)
    {
        d = 0;
        if (length <= 0) return Seen.Nothing;
        Vector3 dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(fwdUP, angle * (MathF.PI / 180f)));
        if (!PhysicsWorld.RayCast(pivotPos, Vector3.Normalize(dir), out RayHit hit, length, obstacleLayers)) return Seen.Nothing;
        // The car's own parts are not obstacles.
        if (hit.Transform.IsUnder(Transform)) return Seen.Nothing;
        d = hit.Distance;
        string tag = hit.Object.Tag;
        if (tag == Tags.Untagged && hit.Body != null) tag = hit.Body.Owner.Tag;
        // A traffic car waiting in a queue wears the stop marker's tag, but it is a car to steer round, not a line to stop at.
        if (tag == AITraficCarController.StopColliderTag && hit.Body != null) return Seen.TrafficCar;
        return tag switch
        {
            AITraficCarController.StopColliderTag => Seen.StopMarker,
            AITraficCarController.CarBotTag => Seen.TrafficCar,
            Tags.Player => Seen.Player,
            BuildingsTag => Seen.Building,
            _ => Seen.Nothing,
        };
    }

    static float Fade(float full, float d, float length) => length > 0 ? full * (1 - Math.Clamp(d / length, 0f, 1f)) : 0;

    bool _flag1, _flag2, _flag3, _flag4, _flag5, _flag6;

    void Sensors()
    {
        float k = newinputSteerCar_bot;
        float d;
        // Wide right.
        switch (Cast(30, wideRayLength, out d))
        {
            case Seen.StopMarker: break;
            case Seen.TrafficCar: newinputSteer1 = Fade(-0.7f * k, d, wideRayLength); _flag1 = true; break;
            case Seen.Building: newinputSteer1 = Fade(-0.7f, d, wideRayLength); _flag1 = true; break;
            default: newinputSteer1 = 0; _flag1 = false; break;
        }
        // Wide left: the player seen here sends the opponent fully right, without raising the flag.
        switch (Cast(-30, wideRayLength, out d))
        {
            case Seen.StopMarker: break;
            case Seen.TrafficCar: newinputSteer4 = Fade(0.7f * k, d, wideRayLength); _flag4 = true; break;
            case Seen.Player: newinputSteer4 = 1; break;
            case Seen.Building: newinputSteer4 = Fade(0.7f, d, wideRayLength); _flag4 = true; break;
            default: newinputSteer4 = 0; _flag4 = false; break;
        }
        // Side rays.
        switch (Cast(70, sideRayLength, out d))
        {
            case Seen.StopMarker: break;
            case Seen.TrafficCar: newinputSteer5 = Fade(-k, d, sideRayLength); _flag5 = true; break;
            case Seen.Building: newinputSteer5 = Fade(-1, d, sideRayLength); _flag5 = true; break;
            default: newinputSteer5 = 0; _flag5 = false; break;
        }
        switch (Cast(-70, sideRayLength, out d))
        {
            case Seen.StopMarker: break;
            case Seen.TrafficCar: newinputSteer6 = Fade(k, d, sideRayLength); _flag6 = true; break;
            case Seen.Building: newinputSteer6 = Fade(1, d, sideRayLength); _flag6 = true; break;
            default: newinputSteer6 = 0; _flag6 = false; break;
        }
        // Tight right: what stops the car.
        switch (Cast(15, tightRayLength, out d))
        {
            case Seen.StopMarker: StopMarkerRule(d); RaycasForStop = true; break;
            case Seen.TrafficCar: newinputSteer3 = Fade(-k, d, tightRayLength); _flag3 = true; StopRule(d); RaycasForStop = true; break;
            case Seen.Player: newinputSteer3 = Fade(-1, d, tightRayLength); _flag3 = true; StopRule(d); RaycasForStop = true; break;
            case Seen.Building: newinputSteer3 = Fade(-1, d, tightRayLength); _flag3 = true; RaycasForStop = true; break;
            default: newinputSteer3 = 0; _flag3 = false; RaycasForStop = false; break;
        }
        // Tight left.
        switch (Cast(-15, tightRayLength, out d))
        {
            case Seen.StopMarker: StopMarkerRule(d); RaycasForStop = true; break;
            case Seen.TrafficCar: newinputSteer2 = Fade(k, d, tightRayLength); _flag2 = true; break;
            case Seen.Building: newinputSteer2 = Fade(1, d, tightRayLength); _flag2 = true; break;
            default: newinputSteer2 = 0; _flag2 = false; break;
        }

        if (_flag1 || _flag2 || _flag3 || _flag4 || _flag5 || _flag6)
        {
            raycasting = true;
            newInputSteer = newinputSteer1 + newinputSteer2 + newinputSteer3 + newinputSteer4 + newinputSteer5 + newinputSteer6;
            ignoreWaypointNow = MathF.Abs(newInputSteer) > 0.5f;
        }
        else
        {
            raycasting = ignoreWaypointNow = false;
            newInputSteer = 0;
        }
    }

    void StopMarkerRule(float d)
    {
        if (d >= StopColDistMilt || MoveRear) return;
        // Seen too late to stop before it: braking would only leave the car standing in the junction.
        float v = rigid!.Velocity.Length();
        if (v * v > 2 * ComfortBraking * d + 1) return;
        MoveForvard = false;
        MoveBrake = true;
        resetTime = resetTimeAI = 0;
        _atLightSeconds = 0.5f;
    }

    void StopRule(float d)
    {
        // Passing a standing car, the car keeps going beside it.
        if (d >= StopDistMilt || MoveRear || _passSeconds > 0) return;
        MoveForvard = false;
        MoveBrake = true;
        if (d < 0.7f * AIreversDist) AIreversCar = true;
    }

    void Navigate(Vector3 pos, Quaternion rot)
    {
        AiSteer = Math.Clamp(MoveRear ? -navigatorInput - newInputSteer : ignoreWaypointNow ? newInputSteer : navigatorInput + newInputSteer, -1f, 1f);
        // Full lock is for slow corners: at speed it spins the car, and the lateral pull of the next
        // waypoint swings it from kerb to kerb.
        float lockLimit = Math.Clamp(SteerLimitKmh / MathF.Max(1f, SpeedKmh), MinSteerAtSpeed, 1f);
        AiSteer = Math.Clamp(AiSteer, -lockLimit, lockLimit);
        if (waypointsInt < waypointsCont.Count)
        {
            Vector3 target = waypointsCont[waypointsInt].Position;
            target.Y = pos.Y;
            nextWaypointPosition = Vector3.Transform(target - pos, Quaternion.Inverse(rot));
            navigatorInput = PursuitSteer(pos, rot);
        }
        if (nextWaypointPosition.Length() < nextWaypointPassRadius || Overshot(pos))
        {
            if (waypointsCont[waypointsInt].Owner.Tag == RestartTag) SavePoint = waypointsInt;
            waypointsInt++;
            // Past the end it keeps aiming near the end.
            if (waypointsInt >= waypointsCont.Count) waypointsInt = waypointsCont.Count - 2;
            if (waypointsInt + 1 < waypointsCont.Count) StartCheckPointDistance = Vector3.Distance(pos, waypointsCont[waypointsInt + 1].Position);
        }
        if (waypointsInt + 1 < waypointsCont.Count) CheckDistance(waypointsCont[waypointsInt + 1]);
        // Until the first waypoint is passed there is no stretch to measure against.
        valueDistance = StartCheckPointDistance > 0 ? Math.Clamp(1 - CheckPointDistance / StartCheckPointDistance, 0f, 1f) : 0;
        int n = waypointsCont.Count, i = waypointsInt;
        minStatusBar = (float)i / n;
        maxStatusBar = (float)(i + 1) / n;
        deltaStatusBar = i > 0 ? 1f / n : 0;
        StatusBar_fill = Math.Clamp(deltaStatusBar + minStatusBar + (maxStatusBar - minStatusBar) * valueDistance, 0f, 1f);
        AI_StatusBar_fillAmount = StatusBar_fill;
    }

    /// <summary>Metres ahead along the route the car steers for: at least this, more with speed (seconds of travel).</summary>
    public const float MinLookAhead = 7f, LookAheadSeconds = 0.55f;

    /// <summary>
    /// Steering for the arc that meets the route a look-ahead distance on. Steering by the next waypoint's
    /// sideways offset alone turns as hard at speed as when slow, and the car swings from kerb to kerb.
    /// </summary>
    float PursuitSteer(Vector3 pos, Quaternion rot)
    {
        float reach = MathF.Max(MinLookAhead, (rigid?.Velocity.Length() ?? 0) * LookAheadSeconds);
        Vector3 aim = LookAhead(pos, reach);
        if (_passSeconds > 0) aim += Vector3.Transform(Vector3.UnitX, rot) * (_passSide * PassOffset);
        Vector3 local = Vector3.Transform(aim - pos, Quaternion.Inverse(rot));
        local.Y = 0;
        float l = local.Length();
        if (l < 1e-3f) return 0;
        // Behind the car: full lock towards it.
        if (local.Z < 0) return local.X >= 0 ? 1 : -1;
        float curvature = 2 * local.X / (l * l);
        float degrees = MathF.Atan(curvature * Wheelbase()) * (180f / MathF.PI);
        float maxAngle = _AxisCarController?.MaxSteerAngle ?? 16f;
        return Math.Clamp(degrees / MathF.Max(1f, maxAngle), -1f, 1f);
    }

    /// <summary>The point <paramref name="distance"/> metres on from the car along the waypoints still to come.</summary>
    Vector3 LookAhead(Vector3 pos, float distance)
    {
        Vector3 from = new(pos.X, 0, pos.Z);
        for (int i = waypointsInt; i < waypointsCont.Count; i++)
        {
            Vector3 p = waypointsCont[i].Position;
            p.Y = 0;
            float d = Vector3.Distance(from, p);
            if (d >= distance) return new Vector3(from.X + (p.X - from.X) * distance / d, pos.Y, from.Z + (p.Z - from.Z) * distance / d);
            distance -= d;
            from = p;
        }
        return new Vector3(from.X, pos.Y, from.Z);
    }

    float _wheelbase;

    float Wheelbase()
    {
        if (_wheelbase > 0) return _wheelbase;
        _wheelbase = 2.6f;
        if (_AxisCarController is { SteeredWheels.Length: > 0 } c && drivetrain is { PoweredWheels.Length: > 0 } d)
        {
            float b = MathF.Abs(c.SteeredWheels[0].Transform.LocalPosition.Z - d.PoweredWheels[0].Transform.LocalPosition.Z);
            if (b > 1f) _wheelbase = b;
        }
        return _wheelbase;
    }

    /// <summary>Beyond the target along the leg that leads to it: a waypoint passed wide of its radius still counts,
    /// or the car would turn round for it.</summary>
    bool Overshot(Vector3 pos)
    {
        if (MoveRear || waypointsInt < 1 || waypointsInt >= waypointsCont.Count) return false;
        Vector3 wp = waypointsCont[waypointsInt].Position;
        Vector3 leg = wp - waypointsCont[waypointsInt - 1].Position, rel = pos - wp;
        leg.Y = rel.Y = 0;
        return leg.LengthSquared() > 1e-4f && Vector3.Dot(rel, leg) > 0 && rel.Length() < 4 * nextWaypointPassRadius;
    }

    float SpeedKmh => (rigid?.Velocity.Length() ?? 0) * 3.6f;

    void StuckRecovery()
    {
        float v = SpeedKmh;
        float forwardSpeed = Vector3.Dot(rigid!.Velocity, fwd);
        // In the air (the drop at the start, a jump) or waiting for a train the car is not stuck.
        bool waiting = _crossingAhead >= 0 || !Grounded();
        resetTime = waiting ? 0 : v <= 1 || forwardSpeed < 2 ? resetTime + 1 : 0;
        if (resetTime >= MoveRearTime)
        {
            MoveRear = true;
            MoveForvard = MoveBrake = false;
        }
        if ((resetTime >= MoveBrakeTime || v >= 20) && !MoveForvard)
        {
            MoveRear = false;
            MoveBrake = true;
            newinputSteerCar_bot = MathF.Min(1, newinputSteerCar_bot + 0.2f);
        }
        if (RaycasForStop) resetTimeAI = 0;
        else if (MoveBrake)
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
        if (resetTime >= destroyTime) RequestRespawn();
        // Shuffling to and fro against a wall never counts as stuck for long: no waypoint gained for a
        // long while (other than waiting for a train) is a long stall too.
        if (waypointsInt != _progressWaypoint || _crossingAhead >= 0)
        {
            _progressWaypoint = waypointsInt;
            _sinceProgress = _waitedSeconds = _heldSeconds = 0;
        }
        else if (_atLightSeconds > 0)
        {
            // Waiting at a light or behind a queue is not a stall: the car gets its full time again once it
            // drives on, but a wait that never ends still sends it back.
            _sinceProgress = 0;
            if ((_waitedSeconds += Time.FixedStep) > StallAtLightSeconds) RequestRespawn();
        }
        else if ((_sinceProgress += Time.FixedStep) > StallSeconds) RequestRespawn();
        _atLightSeconds = MathF.Max(0, _atLightSeconds - Time.FixedStep);
    }

    float _waitedSeconds, _heldSeconds;
    /// <summary>Seconds the car stands behind a car that does not move before it treats it as in the way.</summary>
    public const float HoldBehindSeconds = 8f;

    /// <summary>Metres to the side of its line the car aims while it passes a car standing in its lane.</summary>
    public const float PassOffset = 3.4f;
    /// <summary>A car ahead slower than this (m/s) is passed rather than followed; the pass is driven at no more than <see cref="PassKmh"/>.</summary>
    public const float PassBelowSpeed = 2.5f, PassKmh = 30f;
    /// <summary>Seconds the car keeps to the side after it last saw the car it passes.</summary>
    const float PassHoldSeconds = 2f;
    float _passSide, _passSeconds;

    /// <summary>The side (−1 left, 1 right) with clear road past a car this far ahead, left first; false when neither is.</summary>
    bool PickPassSide(float distance)
    {
        float length = distance + 2 * _halfLength + 2;
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 right = Vector3.Normalize(Vector3.Cross(fwdUP, fwd));
            Vector3 from = pivotPos + right * (side * PassOffset * 0.8f);
            _aheadHits.Clear();
            PhysicsWorld.RayCastAll(from, Vector3.Normalize(fwd), _aheadHits, length, obstacleLayers);
            bool clear = true;
            foreach (RayHit h in _aheadHits)
            {
                // A stop line across the other lane is no obstacle to drive past.
                bool marker = h.Body == null && h.Object.Tag == AITraficCarController.StopColliderTag;
                if (!marker && !h.Transform.IsUnder(Transform)) clear = false;
            }
            if (!clear) continue;
            _passSide = side;
            return true;
        }
        return false;
    }
    readonly List<RayHit> _aheadHits = new();
    float _halfLength = 2.2f;

    /// <summary>At least this far (m) the car looks straight ahead for a car in its path, farther with speed.</summary>
    public const float CarLookAhead = 14f;
    /// <summary>The gap (m) the car keeps to a car it has slowed behind.</summary>
    public const float CarGap = 2.5f;

    /// <summary>
    /// The angled rays pass either side of a car straight ahead until it is a few metres off: looking straight
    /// on, the car slows for a car in its lane and stands behind one that stands, rather than run into it
    /// and push it down the street.
    /// </summary>
    void KeepOffCarAhead()
    {
        _passSeconds = MathF.Max(0, _passSeconds - Time.FixedStep);
        // Held too long behind a car that does not move: a jam, left to the stuck rules until the next waypoint.
        if (MoveRear || _backOutSteps > 0 || _heldSeconds >= HoldBehindSeconds) return;
        float v = rigid!.Velocity.Length();
        Vector3 ahead = Vector3.Normalize(fwd);
        float reach = MathF.Max(CarLookAhead, v * v / (2 * ComfortBraking) + _halfLength + CarGap + 4);
        // Straight on, the ray meets the car's own nose first.
        _aheadHits.Clear();
        PhysicsWorld.RayCastAll(pivotPos, ahead, _aheadHits, reach, obstacleLayers);
        RayHit hit = default;
        bool found = false;
        foreach (RayHit h in _aheadHits)
            if (!h.Transform.IsUnder(Transform) && (!found || h.Distance < hit.Distance)) (hit, found) = (h, true);
        if (!found || hit.Body == null) return;
        string tag = hit.Object.Tag == Tags.Untagged ? hit.Body.Owner.Tag : hit.Object.Tag;
        if (tag is not (AITraficCarController.CarBotTag or AITraficCarController.StopColliderTag or Tags.Player)) return;
        float closing = Vector3.Dot(rigid.Velocity - hit.Body.Velocity, ahead);
        float room = MathF.Max(hit.Distance - _halfLength - CarGap, 0.1f);
        // A car standing or crawling in the lane is passed, where the road beside it is clear: a racer does not queue.
        if (hit.Body.Velocity.Length() < PassBelowSpeed && tag != Tags.Player && (_passSeconds > 0 || PickPassSide(hit.Distance)))
        {
            _passSeconds = PassHoldSeconds;
            if (v * 3.6f > PassKmh) AiThrottle = 0;
            if (room > 1f) return;
        }
        if (closing > 0.5f)
        {
            float needed = closing * closing / (2 * room);
            if (needed < 1.5f) return;
            AiThrottle = 0;
            AiBrake = MathF.Max(AiBrake, Math.Clamp(needed / 7f, 0.2f, 1f));
        }
        else if (room > 0.5f) return;
        else AiThrottle = MathF.Min(AiThrottle, 0.1f);
        // Standing behind it: the handbrake holds the car, as the brake pedal of a standing car would reverse it.
        // A car that does not move off in a while is a jam: then the stuck rules push, back out and go round.
        if (v < 1f)
        {
            _heldSeconds += Time.FixedStep;
            AiThrottle = 0;
            AiBrake = 0;
            AiHandbrake = 1;
            resetTime = 0;
            _atLightSeconds = 0.5f;
        }
    }

    /// <summary>Seconds without reaching a waypoint after which the car goes back to its save waypoint.</summary>
    public const float StallSeconds = 20f;
    /// <summary>The same, when standing at a red light: a junction that gives each way its turn alone keeps a car waiting long.</summary>
    public const float StallAtLightSeconds = 60f;

    float _atLightSeconds;

    int _progressWaypoint = -1;
    float _sinceProgress;

    bool Grounded()
    {
        if (drivetrain == null) return true;
        foreach (WheelCollider w in drivetrain.PoweredWheels)
            if (w.IsGrounded) return true;
        return drivetrain.PoweredWheels.Length == 0;
    }

    /// <summary>Below this speed (km/h) the car may use full lock; above it the lock shrinks with speed, to no less than <see cref="MinSteerAtSpeed"/>.</summary>
    public const float SteerLimitKmh = 30f, MinSteerAtSpeed = 0.25f;

    /// <summary>m/s² the car slows at for a stop it plans: a closed crossing, a stop marker seen in time.</summary>
    public const float ComfortBraking = 5f;
    /// <summary>Metres short of a closed crossing's barrier where the car comes to a stand.</summary>
    public const float CrossingStandOff = 9f;
    /// <summary>Stuck steps after which the car backs out, and how many steps it backs.</summary>
    public const int BackOutAfter = 60, BackOutSteps = 50;

    int _pressedSteps;

    /// <summary>A closed level crossing ahead: brake to stand short of the barrier and wait, as for a red light.</summary>
    void WaitAtCrossing(Vector3 pos)
    {
        _crossings ??= World.FindAll<City.Trai_Barrier>().ToArray();
        float v = rigid!.Velocity.Length();
        Vector3 flat = new(fwd.X, 0, fwd.Z);
        _crossingAhead = _crossings.Length == 0 ? -1 : City.Trai_Barrier.ClosedAhead(_crossings, pos, flat, MathF.Max(30f, v * v / (2 * ComfortBraking) + CrossingStandOff + 10f));
        if (_crossingAhead < 0) return;
        float room = MathF.Max(0, _crossingAhead - CrossingStandOff);
        // The speed from which the car still stops in the room left.
        float allowed = MathF.Sqrt(2 * ComfortBraking * room);
        AiThrottle = v < allowed - 1 ? MathF.Min(AiThrottle, 0.3f) : 0;
        if (v > allowed) AiBrake = MathF.Max(AiBrake, Math.Clamp((v - allowed) * 0.5f + 0.3f, 0f, 1f));
        if (room <= 0.5f) { AiThrottle = 0; AiBrake = 1; }
    }

    /// <summary>Pressed against something with the throttle on: back off for a moment, steering the other way, then try again.
    /// A car that still cannot get going is put back at its save waypoint by the stuck count.</summary>
    void BackOut()
    {
        // Pressed means standing still with the throttle on: a car pulling away from rest is slow, not stuck.
        _pressedSteps = SpeedKmh < 1f && AiThrottle > 0.1f && resetTime > 0 ? _pressedSteps + 1 : 0;
        if (_backOutSteps == 0 && _pressedSteps >= BackOutAfter)
        {
            _backOutSteps = BackOutSteps;
            _pressedSteps = 0;
        }
        if (_backOutSteps == 0) return;
        _backOutSteps--;
        // With the automatic box the brake pedal reverses a car that stands.
        AiThrottle = 0;
        AiBrake = 1;
        AiHandbrake = 0;
        AiSteer = -Math.Clamp(navigatorInput, -1f, 1f);
    }

    void ThrottleControl()
    {
        float v = SpeedKmh;
        float z = maxSpeedInBrakeZone;
        if (inBrakeZone || !MoveForvard) AiBrake = z > 0 ? Math.Clamp((v - z) / z, 0f, 1f) : 1f;
        else if (v >= maximumSpeed) AiBrake = AiHandbrake = 0.25f * MathF.Abs(AiSteer);
        else AiBrake = AiHandbrake = 0;

        if (inBrakeZone)
        {
            AiThrottle = MoveForvard ? 1 - Math.Clamp(z > 0 ? v / z : 1f, 0f, 1f) : 0;
            if (MoveForvard) AiHandbrake = 0;
        }
        else if (MoveForvard)
        {
            AiThrottle = v < maximumSpeed ? 1 : Math.Clamp(1 - MathF.Abs(navigatorInput), 0.5f, 1f) - 0.5f * MathF.Abs(newInputSteer);
            AiHandbrake = 0;
            if (limitSpeed) AiThrottle *= Math.Clamp(10 - 10 * Math.Clamp(v / maximumSpeed, 0f, 1f), 0f, 1f);
        }
        else AiThrottle = 0;

        if (MoveRear || MoveBrake)
        {
            AiHandbrake = 1;
            AiBrake = 1;
        }
    }
}
