/*
 * Builds a whole pool of switched-off walkers on the first frame, then only switches them on and
 * off. Each fixed step tests one waypoint, so CloneLocation gradually fills with the indices of
 * points at a useful distance from the camera, and one of them is tried at random after every
 * timeAddClone counted steps. Spawn puts a free walker on the chosen point, while the end of the
 * step checks one pool member for being too far away. WaypointsContainer and _pathOf share their
 * indices, and clone must change with each switch on or off.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.City;

/// <summary>
/// Keeps a fixed pool of walkers and shows them only where the camera cannot see them appear: at sidewalk
/// points a building hides, or 150 to 190 units away. Hides them again beyond 100 units.
/// </summary>
public sealed class PedestrianRandomSpawn : Component
{
    public const string BuildingsTag = "Buildings";

    public WaypointPath[] Paths = [];
    public int timeAddClone = 10;
    public int maxclone = 25;
    public int distanceDestroy = 100;
    public int distanceAddClone = 80;
    public int MinDistance = 40;
    public int clone;
    public bool spawning;
    public int timer;
    public Transform? location;
    public readonly List<int> CloneLocation = new();
    public SceneObject[] Clone = [];
    /// <summary>Every third waypoint of the paths, with the path each belongs to.</summary>
    public Transform[] WaypointsContainer = [];
    public Transform? Camera;
    public int layerMaskAI = 1 << Layers.Default;
    public int iWay, iClone, randomPick = -1, numberClone;

    WaypointPath[] _pathOf = [];

    protected override void OnFirstFrame()
    {
        var points = new List<Transform>();
        var owners = new List<WaypointPath>();
        foreach (WaypointPath p in Paths)
        {
            List<Transform> w = p.Waypoints;
            // Rounding the count down to a multiple of three drops a leftover waypoint: 7
            // waypoints give 0 and 3, not 6. The second condition still gives a path of one or two
            // waypoints its first one.
            for (int i = 0; i < w.Count / 3 * 3 || (i == 0 && w.Count > 0); i += 3)
            {
                points.Add(w[i]);
                owners.Add(p);
            }
        }
        WaypointsContainer = points.ToArray();
        _pathOf = owners.ToArray();
        Clone = new SceneObject[maxclone];
        for (int i = 0; i < maxclone; i++)
        {
            SceneObject ped = Pedestrians.Walker(Transform, i);
            ped.Transform.Position = new Vector3(-99999, -99999, -99999);
            ped.SetActive(false);
            Clone[i] = ped;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (SceneObject c in Clone) World.Destroy(c);
    }

    protected override void OnFixedStep()
    {
        if (Camera == null || !Camera.Owner.Exists)
        {
            Camera = World.FindByTag(Tags.MainCamera)?.Transform;
            return;
        }
        if (WaypointsContainer.Length == 0) return;
        Vector3 cam = Camera.Position;

        // One candidate point a step.
        float d = Vector3.Distance(cam, WaypointsContainer[iWay].Position);
        // A listed point that comes nearer than MinDistance stays listed; only moving beyond
        // distanceAddClone removes it.
        if (d > MinDistance && d < distanceAddClone)
        {
            if (!CloneLocation.Contains(iWay)) CloneLocation.Add(iWay);
        }
        else if (d > distanceAddClone) CloneLocation.Remove(iWay);
        iWay = (iWay + 1) % WaypointsContainer.Length;

        if (!spawning && clone != maxclone && CloneLocation.Count > 0)
        {
            timer += 1;
            randomPick = Rand.Range(0, CloneLocation.Count);
            location = WaypointsContainer[CloneLocation[randomPick]];
        }

        // The upper bound matters because CloneLocation may have shrunk since a pick made in an
        // earlier step.
        if (timer >= timeAddClone && randomPick >= 0 && randomPick < CloneLocation.Count)
        {
            timer = 0;
            int point = CloneLocation[randomPick];
            Vector3 at = WaypointsContainer[point].Position;
            float dist = Vector3.Distance(cam, at);
            // The ray ends at the point itself, so a building behind the point does not count as
            // cover.
            bool hidden = PhysicsWorld.RayCast(cam, at - cam, out RayHit hit, dist, layerMaskAI) && hit.Object.Tag == BuildingsTag;
            bool spawned = false;
            if (hidden || (dist > 150 && dist < 190))
            {
                Spawn(point);
                spawned = true;
            }
            location = null;
            spawning = false;
            // A refused point has already reset the timer, so the next try waits for another full
            // count.
            if (!spawned) return;
        }

        if (Clone.Length == 0) return;
        SceneObject member = Clone[iClone];
        if (member.ActiveSelf && Vector3.Distance(member.Transform.Position, cam) > distanceDestroy)
        {
            member.SetActive(false);
            clone -= 1;
        }
        iClone = (iClone + 1) % Clone.Length;
    }

    void Spawn(int point)
    {
        spawning = true;
        int use = numberClone;
        for (int i = Clone.Length - 1; i >= 0; i--)
            if (!Clone[i].ActiveSelf) { use = i; break; }
        numberClone = use;
        SceneObject ped = Clone[use];
        PathWalker walker = ped.Get<PathWalker>()!;
        // Path and position must be set before SetActive, because the walker is built with
        // StartOnEnable and its figure records its position when enabled.
        walker.Path = _pathOf[point];
        ped.Transform.Position = WaypointsContainer[point].Position;
        ped.SetActive(true);
        clone += 1;
        location = null;
        spawning = false;
    }
}
