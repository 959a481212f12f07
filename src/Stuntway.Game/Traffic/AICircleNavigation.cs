/*
 * Steers a traffic car round a closed loop of waypoints. On the first frame the loop is copied,
 * rotated so that it begins just past the car. After that, each decision step measures the current
 * and a later waypoint in the car's own space and writes positions and steering values to the
 * car's AITraficCarController, which calls the step when its AInavigatotype is 2.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Traffic;

/// <summary>Drives a traffic car round the scene's closed loop, lap after lap.</summary>
public sealed class AICircleNavigation : Component
{
    public AITraficCarController? AICarController;
    public LoopWaypointsContainer? waypointsContainer;
    public int WayPoinCount;
    public Transform?[] waypointsContainerNew = [];
    public int currentWaypoint, currentWaypointNew;
    public int lap;
    public int totalWaypointPassed;

    protected override void OnFirstFrame()
    {
        AICarController ??= Get<AITraficCarController>();
        waypointsContainer ??= World.FindFirst<LoopWaypointsContainer>();
        WayPoinCount = LoopWaypointsContainer.waypointcount;
        if (waypointsContainer != null) WayPoinCount = waypointsContainer.waypoints.Count;
        waypointsContainerNew = new Transform?[WayPoinCount];
        if (waypointsContainer != null && WayPoinCount > 0) Reorder(waypointsContainer.waypoints);
        currentWaypoint = 0;
        currentWaypointNew = 1;
    }

    /// <summary>
    /// The loop in driving order, starting with the waypoint after the first one within 5 m of the
    /// car; a car placed away from the loop starts after the nearest waypoint instead.
    /// </summary>
    void Reorder(List<Transform> loop)
    {
        // The caller rules out an empty loop, which would make the modulo divide by zero. With 10
        // waypoints and a match at index 9, start is (9 + 1) % 10 = 0.
        Vector3 p = Transform.Position;
        int near = -1, nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            float d = Vector3.Distance(loop[i].Position, p);
            if (d < 5 && near < 0) near = i;
            if (d < best) { best = d; nearest = i; }
        }
        int start = ((near >= 0 ? near : nearest) + 1) % loop.Count;
        for (int j = 0; j < loop.Count; j++) waypointsContainerNew[j] = loop[(start + j) % loop.Count];
    }

    /// <summary>One decision step.</summary>
    public void AIcircleNavigation()
    {
        AITraficCarController? ai = AICarController;
        if (ai == null || WayPoinCount == 0) return;
        Vector3 carPos = Transform.Position;
        ai.nextWaypointPosition = LocalAtCarHeight(waypointsContainerNew[currentWaypoint], carPos);
        // Steering saturates once the waypoint lies 6.25 m to the side, as 6.25 * 0.16 = 1.
        ai.navigatorInput = Math.Clamp(ai.nextWaypointPosition.X * 0.16f, -1f, 1f);
        if (ai.nextWaypointPosition.Length() < ai.nextWaypointPassRadius)
        {
            totalWaypointPassed++;
            currentWaypoint++;
            currentWaypointNew = currentWaypoint + 1 < WayPoinCount ? currentWaypoint + 1 : 1 % WayPoinCount;
            // Wrapping here keeps the index inside the array for the next step's read.
            if (currentWaypoint >= WayPoinCount)
            {
                currentWaypoint = 0;
                lap++;
            }
        }
        ai.nextWaypointPositionTurn = LocalAtCarHeight(waypointsContainerNew[currentWaypointNew], carPos);
        // Unscaled, so about 1 m sideways already saturates it; TurnSignals compares it with 0.95.
        ai.navigatorTurn = Math.Clamp(ai.nextWaypointPositionTurn.X, -1f, 1f);
    }

    /// <summary>
    /// Taking the car's height keeps a waypoint's elevation out of the pass-radius test.
    /// </summary>
    Vector3 LocalAtCarHeight(Transform? w, Vector3 carPos)
    {
        if (w == null) return Vector3.Zero;
        Vector3 at = w.Position;
        return Transform.PointToLocal(new Vector3(at.X, carPos.Y, at.Z));
    }
}
