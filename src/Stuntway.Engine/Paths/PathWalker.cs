using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Paths;

/// <summary>
/// A walker for pedestrians: follows a waypoint path at its agent speed, turning smoothly and keeping its
/// feet on the ground below it. Speed 0 makes it stand where it is; setting a speed again walks on.
/// </summary>
public sealed class PathWalker : Component
{
    PathCursor _cursor;
    bool _walking;

    public WaypointPath? Path { get; set; }
    /// <summary>Metres per second; 0 stands still.</summary>
    public float Speed { get; set; } = 2f;
    public PathLoop Loop { get; set; } = PathLoop.PingPong;
    /// <summary>Sets off from the waypoint nearest to where the walker stands each time it is enabled.</summary>
    public bool StartOnEnable { get; set; } = true;
    /// <summary>Degrees per second the walker turns towards where it goes.</summary>
    public float TurnSpeed { get; set; } = 360f;
    /// <summary>How far above and below its feet the walker looks for the ground.</summary>
    public float StepHeight { get; set; } = 1f;
    public float MaxDrop { get; set; } = 3f;
    public int GroundMask { get; set; } = Layers.DefaultRayMask;

    public bool IsWalking => _walking && Speed > 0;
    public bool HasReachedEnd { get; private set; }
    public int TargetWaypoint => _cursor.To;

    protected internal override void OnEnabled()
    {
        if (StartOnEnable) StartWalking();
    }

    /// <summary>Walks on from the waypoint nearest to the walker, towards the next one.</summary>
    public void StartWalking()
    {
        HasReachedEnd = false;
        if (Path == null || Path.Count == 0)
        {
            _walking = false;
            return;
        }
        int nearest = Path.NearestWaypoint(Transform.Position);
        _cursor.Reset(Path, false, nearest);
        _walking = !_cursor.Ended;
    }

    public void StopWalking() => _walking = false;

    protected internal override void OnFixedStep()
    {
        if (!_walking || Path == null || Speed <= 0) return;
        Vector3 pos = Transform.Position;
        bool ended = false;
        Vector3 next = _cursor.Advance(Path, pos, Speed * Time.FixedStep, Loop, false, ref ended);
        if (ended && _cursor.Ended)
        {
            _walking = false;
            HasReachedEnd = true;
        }
        next.Y = GroundHeight(next, pos.Y);
        Vector3 heading = _cursor.Heading(Path, next);
        heading.Y = 0;
        Quaternion rot = Transform.Rotation;
        if (heading.LengthSquared() > 1e-6f)
            rot = MathX.TurnTowards(rot, MathX.Facing(Vector3.Normalize(heading), Vector3.UnitY), TurnSpeed * Time.FixedStep);
        Transform.SetPose(next, rot);
    }

    /// <summary>The top of the ground under a point, skipping the walker's own shapes; the old height if there is none.</summary>
    // Nearest hit first, one ray at a time: a cast that lands on the walker itself goes on from just past it
    // (listing every hit costs an allocation in each shape's ray test, every step for every walker).
    float GroundHeight(Vector3 at, float current)
    {
        Vector3 from = new(at.X, current + StepHeight, at.Z);
        float reach = StepHeight + MaxDrop;
        Transform self = Transform;
        for (int tries = 0; tries < 8 && reach > 0; tries++)
        {
            if (!PhysicsWorld.RayCast(from, -Vector3.UnitY, out RayHit h, reach, GroundMask)) break;
            Transform t = h.Transform;
            if (!ReferenceEquals(t, self) && !t.IsUnder(self)) return h.Point.Y;
            float past = h.Distance + 0.01f;
            from.Y -= past;
            reach -= past;
        }
        return current;
    }
}
