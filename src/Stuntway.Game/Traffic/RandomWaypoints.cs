using Stuntway.Engine.Core;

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
}
