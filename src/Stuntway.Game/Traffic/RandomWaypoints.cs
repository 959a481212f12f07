using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Traffic;

/// <summary>A waypoint of a random road network: the waypoints that may follow it and the road's speed factor.</summary>
public sealed class RandomWaypoints : Component
{
    /// <summary>Speed factor of the road from here: scales a car's speed limit and stop distances.</summary>
    public int MaxSpeedInWay = 1;

    public Transform? thisTransform;

    /// <summary>Possible next waypoints; empty where a route ends.</summary>
    public Transform[] way = [];

    /// <summary>The last random choice.</summary>
    public Transform? randomWayTransform;

    /// <summary>A traffic car is inside the waypoint's volume.</summary>
    public bool brakeZone;

    /// <summary>Picks the next waypoint at random; a waypoint with no successors picks itself, so a route ends here.</summary>
    public Transform randomWay()
    {
        randomWayTransform = way.Length > 0 ? way[Rand.Range(0, way.Length)] : thisTransform ?? Transform;
        return randomWayTransform;
    }

    protected override void OnTriggerEntered(Collider other) => See(other, true);
    protected override void OnTriggerStaying(Collider other) => See(other, true);
    protected override void OnTriggerExited(Collider other) => See(other, false);

    void See(Collider other, bool inside)
    {
        if (other.Owner.Tag == AITraficCarController.CarBotTag) brakeZone = inside;
    }
}
