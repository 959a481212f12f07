using System.Numerics;

namespace Stuntway.Game.City;

public enum LanePointKind
{
    /// <summary>An ordinary waypoint along a lane.</summary>
    Lane,
    /// <summary>A lane waypoint where traffic may appear.</summary>
    Spawn,
    /// <summary>The end of a lane that leaves the district: traffic is removed here.</summary>
    Despawn,
    /// <summary>A waypoint on a roundabout's ring.</summary>
    Ring,
    /// <summary>The lane waypoint beside a parking lot: turn in or drive on.</summary>
    ParkingEntry,
    /// <summary>The lot's junction leading to its places.</summary>
    ParkingJunction,
    /// <summary>The waypoint in front of one place.</summary>
    ParkingApproach,
    /// <summary>A marked place; a route ends here.</summary>
    ParkingPlace,
}

/// <summary>One waypoint of the lane network as plain data.</summary>
public sealed class LanePoint
{
    public Vector3 Position;
    /// <summary>Direction of travel here, on the ground plane.</summary>
    public Vector3 Heading = Vector3.UnitZ;
    public LanePointKind Kind;
    /// <summary>Speed factor of the road from here.</summary>
    public int Speed = 1;
    /// <summary>The waypoints that may follow; for a parking entry the first is driving on, the second turning in.</summary>
    public readonly List<int> Next = new();
    /// <summary>Index of the street in the district file, or -1 on a ring or in a lot.</summary>
    public int Street = -1;
}

/// <summary>
/// The traffic waypoints a district derives: lanes chained point to point, junction choices,
/// despawn points at the edges, spawn points, parking lots and roundabout loops.
/// </summary>
public sealed class LaneNetwork
{
    public readonly List<LanePoint> Points = new();

    /// <summary>Each roundabout's ring in driving order.</summary>
    public readonly List<List<int>> Loops = new();

    /// <summary>Per parking lot: its junction and its places.</summary>
    public readonly List<(int junction, List<int> places)> Lots = new();

    public int Add(LanePoint p)
    {
        Points.Add(p);
        return Points.Count - 1;
    }

    /// <summary>Every point reachable from a start, the start included.</summary>
    public HashSet<int> ReachableFrom(int start)
    {
        var seen = new HashSet<int> { start };
        var todo = new Stack<int>();
        todo.Push(start);
        while (todo.Count > 0)
            foreach (int n in Points[todo.Pop()].Next)
                if (seen.Add(n)) todo.Push(n);
        return seen;
    }
}

/// <summary>Sidewalk walks around the blocks and zebra crossings between them, as plain data.</summary>
public sealed class PedestrianNetwork
{
    public readonly List<Vector3> Points = new();
    /// <summary>Walkable links; Crossing marks a zebra crossing over a road.</summary>
    public readonly List<(int a, int b, bool crossing)> Links = new();
    /// <summary>The closed walk around each block, in order.</summary>
    public readonly List<List<int>> Sidewalks = new();

    public int Add(Vector3 p)
    {
        Points.Add(p);
        return Points.Count - 1;
    }

    /// <summary>Groups of points joined by links.</summary>
    public int ComponentCount()
    {
        var parent = new int[Points.Count];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Find(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        foreach ((int a, int b, _) in Links) parent[Find(a)] = Find(b);
        int count = 0;
        for (int i = 0; i < parent.Length; i++) if (Find(i) == i) count++;
        return count;
    }
}
