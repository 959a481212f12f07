using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Paths;

/// <summary>
/// A line through waypoints, in order. By default the waypoints are this object's children; set
/// <see cref="Waypoints"/> to use others. A closed path runs on from the last waypoint back to the first.
/// </summary>
public sealed class WaypointPath : Component
{
    List<Transform> _waypoints = new();
    bool _explicit;

    public bool Closed { get; set; }

    public List<Transform> Waypoints
    {
        get
        {
            if (!_explicit) CollectChildren();
            return _waypoints;
        }
        set
        {
            _waypoints = value ?? new List<Transform>();
            _explicit = true;
        }
    }

    public int Count => Waypoints.Count;

    public Vector3 GetPosition(int index)
    {
        List<Transform> w = Waypoints;
        return w.Count == 0 ? Transform.Position : w[Math.Clamp(index, 0, w.Count - 1)].Position;
    }

    public Vector3 First => GetPosition(0);
    public Vector3 Last => GetPosition(Count - 1);

    /// <summary>Length of the whole path in metres (the closing stretch included when closed).</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            int n = Count;
            for (int i = 0; i + 1 < n; i++) sum += Vector3.Distance(GetPosition(i), GetPosition(i + 1));
            if (Closed && n > 1) sum += Vector3.Distance(GetPosition(n - 1), GetPosition(0));
            return sum;
        }
    }

    /// <summary>The waypoint closest to a point, or -1 for an empty path.</summary>
    public int NearestWaypoint(Vector3 point)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            float d = Vector3.DistanceSquared(point, GetPosition(i));
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void CollectChildren()
    {
        // Children may be added after creation by a builder; keep in step with them.
        Transform t = Transform;
        if (_waypoints.Count == t.ChildCount)
        {
            bool same = true;
            for (int i = 0; i < _waypoints.Count && same; i++) same = ReferenceEquals(_waypoints[i], t.GetChild(i));
            if (same) return;
        }
        _waypoints.Clear();
        for (int i = 0; i < t.ChildCount; i++) _waypoints.Add(t.GetChild(i));
    }
}

/// <summary>What a follower does at the end of its path.</summary>
public enum PathLoop
{
    /// <summary>Stops at the last waypoint and reports the end.</summary>
    Once,
    /// <summary>Starts again from the first waypoint (or runs round a closed path).</summary>
    Loop,
    /// <summary>Turns round and goes back.</summary>
    PingPong,
}

/// <summary>A place on a path: between waypoint <see cref="From"/> and <see cref="To"/>.</summary>
internal struct PathCursor
{
    public int From, To;
    public int Direction; // +1 along the path, −1 back
    public bool Ended;

    public void Reset(WaypointPath path, bool reverse, int start = -1)
    {
        int n = path.Count;
        Direction = reverse ? -1 : 1;
        From = start >= 0 ? start : reverse ? n - 1 : 0;
        To = Next(path, From, Direction, PathLoop.Loop, out _);
        Ended = n < 2;
    }

    static int Next(WaypointPath path, int i, int dir, PathLoop loop, out bool wrapped)
    {
        int n = path.Count;
        int j = i + dir;
        wrapped = j < 0 || j >= n;
        if (!wrapped) return j;
        return path.Closed || loop == PathLoop.Loop ? (j + n) % n : i;
    }

    /// <summary>Moves a point towards the cursor's target by a distance, turning at waypoints; the new point.</summary>
    public Vector3 Advance(WaypointPath path, Vector3 position, float distance, PathLoop loop, bool followHeight, ref bool reachedEnd)
    {
        int guard = path.Count * 2 + 4;
        while (distance > 1e-6f && !Ended && guard-- > 0)
        {
            Vector3 target = path.GetPosition(To);
            if (!followHeight) target.Y = position.Y;
            Vector3 d = target - position;
            float len = d.Length();
            if (len > distance)
            {
                position += d * (distance / len);
                break;
            }
            position = target;
            distance -= len;
            From = To;
            To = Next(path, From, Direction, loop, out bool wrapped);
            if (!wrapped) continue;
            if (path.Closed) continue;
            switch (loop)
            {
                case PathLoop.Once:
                    Ended = true;
                    reachedEnd = true;
                    break;
                case PathLoop.Loop:
                    // Open path: jump back to the start and go on from there.
                    From = Direction > 0 ? 0 : path.Count - 1;
                    To = Next(path, From, Direction, loop, out _);
                    position = path.GetPosition(From);
                    if (!followHeight) position.Y = target.Y;
                    reachedEnd = true;
                    distance = 0;
                    break;
                case PathLoop.PingPong:
                    Direction = -Direction;
                    To = Next(path, From, Direction, loop, out _);
                    reachedEnd = true;
                    break;
            }
        }
        return position;
    }

    public readonly Vector3 Heading(WaypointPath path, Vector3 position)
    {
        Vector3 d = path.GetPosition(To) - position;
        if (d.LengthSquared() < 1e-8f) d = path.GetPosition(To) - path.GetPosition(From);
        return d;
    }
}
