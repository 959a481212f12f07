using Stuntway.Engine.Core;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Traffic;

/// <summary>The scene's closed loop route, in driving order.</summary>
public sealed class LoopWaypointsContainer : Component
{
    public List<Transform> waypoints = new();

    /// <summary>Length of the loop, published when the container is created.</summary>
    public static int waypointcount;

    /// <summary>The loop waypoints' sensors; loop traffic spawns on them.</summary>
    public List<TrigerCheck> waypoin1 = new();

    public static void ResetStatics() => waypointcount = 0;

    protected override void OnCreate() => waypointcount = waypoints.Count;

    protected override void OnFirstFrame()
    {
        waypoin1.Clear();
        foreach (Transform w in waypoints)
            if (w?.Owner.Get<TrigerCheck>() is { Enabled: true } check) waypoin1.Add(check);
    }
}
