using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>
/// Finds a traffic car's way over a random road network: a short look-ahead list of waypoints built
/// by following each waypoint's random choice, re-planned at parking-aware waypoints and when the
/// list runs out.
/// </summary>
public sealed class AIRandomNavigation : Component
{
    public int maxWaypoints = 10;
    public Transform?[] waypointsCont = [];
    public int[] waypointsMaxSpeed = [];
    public int waypointsInt;
    public AIRandomTraficWaypointsContainer? AIRandomTraficWaypointsContainer;
    public AITraficCarController? AICarController;

    /// <summary>The waypoint passed last: the leg from it to the target tells a target passed wide.</summary>
    Transform? _passed;

    /// <summary>Called by the traffic AI on creation.</summary>
    public void Initialization()
    {
        AICarController ??= Get<AITraficCarController>();
        maxWaypoints = Math.Max(maxWaypoints, 2);
        waypointsCont = new Transform?[maxWaypoints];
        waypointsMaxSpeed = new int[maxWaypoints];
    }

    /// <summary>Plans the list from slot 0, which the spawner has filled.</summary>
    public void waypointsIntion()
    {
        if (waypointsCont.Length != maxWaypoints) Initialization();
        waypointsInt = 0;
        _passed = null;
        for (int i = 0; i < maxWaypoints - 1; i++)
        {
            Transform? w = waypointsCont[i];
            if (w == null) continue;
            if (w.Owner.Get<RandomWaypoints>() is { } rw)
            {
                waypointsCont[i + 1] = rw.randomWay();
                waypointsMaxSpeed[i] = rw.MaxSpeedInWay;
            }
            else if (w.Owner.Get<RandomFinishWaypoint>() is { } fw)
            {
                waypointsCont[i + 1] = fw.randomWay();
                waypointsMaxSpeed[i] = fw.MaxSpeedInWay;
            }
        }
        if (AICarController != null) AICarController.WayMaximumSpeed = waypointsMaxSpeed[0];
    }

    /// <summary>One decision step: steer towards the current waypoint and move on when it is reached.</summary>
    public void AIrandomeNavigation()
    {
        AITraficCarController? ai = AICarController;
        if (ai == null || waypointsCont.Length == 0) return;
        Transform? target = waypointsCont[waypointsInt];
        if (target == null) return;
        Vector3 carPos = Transform.Position;
        Vector3 at = target.Position;
        ai.nextWaypointPosition = Transform.PointToLocal(new Vector3(at.X, carPos.Y, at.Z));
        ai.navigatorInput = Math.Clamp(ai.nextWaypointPosition.X * 0.16f, -1f, 1f);
        if (ai.nextWaypointPosition.Length() >= ai.nextWaypointPassRadius && !Overshot(target, ai)) return;
        _passed = target;

        if (target.Owner.Get<RandomFinishWaypoint>() is { } finish)
        {
            ReplanFrom(target, recordSpeeds: true, stopAtDespawn: false);
            if (finish.parkingPlace)
            {
                ai.ParkingAI();
                return;
            }
        }
        else if (target.Owner.Get<AI_EnablerCar>() is { } despawn && !despawn.IsActiveAndEnabled)
        {
            // The network this car was planned on has been switched off, so its despawn volume no
            // longer fires: the car leaves play here as it would have.
            AI_EnablerCar.TakeOutOfPlay(Owner);
            return;
        }

        ai.WayMaximumSpeed = waypointsMaxSpeed[waypointsInt];
        waypointsInt++;
        if (waypointsInt >= maxWaypoints - 1)
            ReplanFrom(waypointsCont[waypointsInt], recordSpeeds: false, stopAtDespawn: true);
    }

    /// <summary>Beyond the target along the leg that leads to it: a waypoint passed wide of its radius (a car
    /// that swerved round another, a wide turn) still counts, or the car would turn round for it and leave the road.</summary>
    bool Overshot(Transform target, AITraficCarController ai)
    {
        if (ai.MoveRear || _passed is not { } from || !from.Owner.Alive()) return false;
        Vector3 leg = target.Position - from.Position, rel = Transform.Position - target.Position;
        leg.Y = rel.Y = 0;
        return leg.LengthSquared() > 1e-4f && Vector3.Dot(rel, leg) > 0 && rel.Length() < 4 * ai.nextWaypointPassRadius;
    }

    void ReplanFrom(Transform? first, bool recordSpeeds, bool stopAtDespawn)
    {
        waypointsCont[0] = first;
        waypointsInt = 0;
        for (int i = 0; i < maxWaypoints - 1; i++)
        {
            Transform? w = waypointsCont[i];
            if (w == null || (stopAtDespawn && w.Owner.Get<AI_EnablerCar>() != null))
            {
                for (int j = i + 1; j < maxWaypoints; j++) waypointsCont[j] = null;
                break;
            }
            if (w.Owner.Get<RandomWaypoints>() is { } rw)
            {
                waypointsCont[i + 1] = rw.randomWay();
                if (recordSpeeds) waypointsMaxSpeed[i + 1] = rw.MaxSpeedInWay;
            }
            else if (w.Owner.Get<RandomFinishWaypoint>() is { } fw)
            {
                waypointsCont[i + 1] = fw.randomWay();
                if (recordSpeeds) waypointsMaxSpeed[i + 1] = fw.MaxSpeedInWay;
            }
        }
    }
}
