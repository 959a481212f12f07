using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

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
        MoveForvard = false;
        MoveBrake = true;
        resetTime = resetTimeAI = 0;
    }

    void StopRule(float d)
    {
        if (d >= StopDistMilt || MoveRear) return;
        MoveForvard = false;
        MoveBrake = true;
        if (d < 0.7f * AIreversDist) AIreversCar = true;
    }

    void Navigate(Vector3 pos, Quaternion rot)
    {
        AiSteer = Math.Clamp(MoveRear ? -navigatorInput - newInputSteer : ignoreWaypointNow ? newInputSteer : navigatorInput + newInputSteer, -1f, 1f);
        if (waypointsInt < waypointsCont.Count)
        {
            Vector3 target = waypointsCont[waypointsInt].Position;
            target.Y = pos.Y;
            nextWaypointPosition = Vector3.Transform(target - pos, Quaternion.Inverse(rot));
            navigatorInput = Math.Clamp(nextWaypointPosition.X * 0.2f, -1f, 1f);
        }
        if (nextWaypointPosition.Length() < nextWaypointPassRadius)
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

    float SpeedKmh => (rigid?.Velocity.Length() ?? 0) * 3.6f;

    void StuckRecovery()
    {
        float v = SpeedKmh;
        float forwardSpeed = Vector3.Dot(rigid!.Velocity, fwd);
        resetTime = v <= 1 || forwardSpeed < 2 ? resetTime + 1 : 0;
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
