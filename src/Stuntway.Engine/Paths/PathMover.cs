using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Paths;

/// <summary>
/// Moves its object along a waypoint path at a steady speed (trains, moving obstacles), facing the way it
/// goes. Put a kinematic rigid body on the object and it pushes and carries what it meets.
/// </summary>
public sealed class PathMover : Component
{
    PathCursor _cursor;
    bool _moving, _paused, _reachedEnd;

    public WaypointPath? Path { get; set; }
    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 10f;
    public PathLoop Loop { get; set; } = PathLoop.Once;
    /// <summary>Runs the path from its last waypoint to its first.</summary>
    public bool Reverse { get; set; }
    /// <summary>Starts from the beginning of the path every time the object is enabled.</summary>
    public bool StartOnEnable { get; set; } = true;
    public bool FaceForward { get; set; } = true;
    /// <summary>Degrees per second the object turns towards its heading; 0 turns at once.</summary>
    public float TurnSpeed { get; set; }

    public bool IsMoving => _moving && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Set when the mover reached the end of a path it runs once (stays set until the next start).</summary>
    public bool HasReachedEnd => _reachedEnd;
    /// <summary>Raised at each end of the path: once at the end, or at each turn or restart.</summary>
    public event Action<PathMover>? ReachedEnd;

    /// <summary>The waypoint this mover finishes at (the first one when reversed).</summary>
    public Vector3 EndPoint => Path == null ? Transform.Position : Reverse ? Path.First : Path.Last;
    public int TargetWaypoint => _cursor.To;

    protected internal override void OnEnabled()
    {
        if (StartOnEnable) StartMoving();
    }

    /// <summary>Places the object at the start of the path and sets off.</summary>
    public void StartMoving()
    {
        _reachedEnd = false;
        _paused = false;
        if (Path == null || Path.Count == 0)
        {
            _moving = false;
            return;
        }
        _cursor.Reset(Path, Reverse);
        Vector3 start = Path.GetPosition(_cursor.From);
        Transform.Position = start;
        if (FaceForward) Face(_cursor.Heading(Path, start), true);
        _moving = !_cursor.Ended;
    }

    public void Stop()
    {
        _moving = false;
        _paused = false;
    }

    public void Pause()
    {
        if (_moving) _paused = true;
    }

    public void Resume() => _paused = false;

    protected internal override void OnFixedStep()
    {
        if (!_moving || _paused || Path == null || Speed <= 0) return;
        bool ended = false;
        Vector3 pos = _cursor.Advance(Path, Transform.Position, Speed * Time.FixedStep, Loop, true, ref ended);
        Transform.Position = pos;
        if (FaceForward) Face(_cursor.Heading(Path, pos), false);
        if (!ended) return;
        if (_cursor.Ended)
        {
            _moving = false;
            _reachedEnd = true;
        }
        try { ReachedEnd?.Invoke(this); }
        catch (Exception e) { World.ReportFailure(this, "ReachedEnd", e); }
    }

    void Face(Vector3 heading, bool snap)
    {
        if (heading.LengthSquared() < 1e-8f) return;
        Quaternion target = MathX.Facing(Vector3.Normalize(heading), Vector3.UnitY);
        Transform.Rotation = snap || TurnSpeed <= 0 ? target : MathX.TurnTowards(Transform.Rotation, target, TurnSpeed * Time.FixedStep);
    }
}
