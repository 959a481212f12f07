using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Traffic;

/// <summary>One random road network: every waypoint it holds.</summary>
public sealed class AIRandomTraficWaypointsContainer : Component
{
    public List<Transform> waypoints = new();

    public int waypointcount;

    /// <summary>Waypoints tagged as spawn points that have a box collider.</summary>
    public int Spawn_waypointcount;

    public const string SpawnWaypointTag = "SpawnWaypoint";

    /// <summary>Counts the network's waypoints and its usable spawn points; run when the network goes live.</summary>
    public void InitAwake()
    {
        waypointcount = waypoints.Count;
        Spawn_waypointcount = 0;
        foreach (Transform w in waypoints)
            if (w != null && w.Owner.Tag == SpawnWaypointTag && w.Owner.Get<BoxCollider>() != null) Spawn_waypointcount++;
    }
}
