using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>One random road network: every waypoint it holds.</summary>
public sealed class AIRandomTraficWaypointsContainer : Component
{
    public List<Transform> waypoints = new();

    public int waypointcount;

    /// <summary>Waypoints tagged as spawn points that have a box collider.</summary>
    public int Spawn_waypointcount;
}
