/*
 * Moves objects along a small L-shaped path and compares their positions with distances worked out
 * from speed and time. The helpers build the path from child objects and attach a mover to it; a
 * test then runs simulated seconds and looks at position, events and state flags. PathMover is
 * tried with its end-of-path modes, pausing, stopping and pushing a physics body, PathWalker with
 * ground following, speed changes and its choice of first waypoint. The world is shared static
 * state, so it is reset after each test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Paths;

public class PathTests : IDisposable
{
    /// <summary>
    /// A frame as long as a fixed step makes the number of frames equal the number of fixed steps.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Start(frameTime: Time.FixedStep);

    public void Dispose() => World.Reset();

    /// <summary>
    /// Rounding matters because the float division can land just under a whole number, and a plain
    /// cast would then drop a step.
    /// </summary>
    void Seconds(float s) => _host.Step((int)MathF.Round(s / Time.FixedStep));

    /// <summary>An L of three waypoints: 10 m along +Z, then 10 m along +X.</summary>
    static WaypointPath LPath(bool closed = false)
    {
        // The path takes its waypoints from the root's children in the order they were created, so
        // the order of this array is the route. The open path is 20 m long.
        var root = new SceneObject("Path");
        foreach (Vector3 p in new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10) })
        {
            var w = new SceneObject("Waypoint", root.Transform);
            w.Transform.Position = p;
        }
        return root.Add<WaypointPath>(p => p.Closed = closed);
    }

    /// <summary>
    /// The settings are made in the Add callback, so the mover has its path, direction and speed
    /// from the start.
    /// </summary>
    static PathMover Mover(WaypointPath path, PathLoop loop, bool reverse = false, float speed = 5f)
    {
        var o = new SceneObject("Train");
        return o.Add<PathMover>(m => { m.Path = path; m.Loop = loop; m.Reverse = reverse; m.Speed = speed; });
    }

    [Fact]
    public void PathTakesItsChildrenInOrder()
    {
        WaypointPath path = LPath();
        Assert.Equal(3, path.Count);
        Assert.Equal(20f, path.Length, 3);
        Assert.Equal(new Vector3(10, 0, 10), path.Last);
        // The point (1, 0, 9) is about 1.4 m from the corner, which has index 1.
        Assert.Equal(1, path.NearestWaypoint(new Vector3(1, 0, 9)));
    }

    /// <summary>
    /// Distance is seconds times 5, measured along the 20 m path. PingPong for 8.4 s covers 42 m:
    /// 20 out, 20 back, then 2 along +Z, which gives z = 2 and two end reports. Loop for 4.4 s
    /// covers 22 m: at 20 m it jumps to the start of the open path and goes on for 2 m.
    /// </summary>
    public static TheoryData<PathLoop, bool, float, float, float, int, bool> Runs => new()
    {
        // loop, reverse, seconds at 5 m/s, expected x, z, end reports, still moving
        { PathLoop.Once, false, 3f, 5f, 10f, 0, true },
        { PathLoop.Once, false, 5f, 10f, 10f, 1, false },
        { PathLoop.Once, true, 3f, 0f, 5f, 0, true },
        { PathLoop.Once, true, 6f, 0f, 0f, 1, false },
        { PathLoop.PingPong, false, 6f, 0f, 10f, 1, true },
        { PathLoop.PingPong, false, 8.4f, 0f, 2f, 2, true },
        { PathLoop.Loop, false, 4.4f, 0f, 2f, 1, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void MoverFollowsThePathAndHandlesItsEnd(PathLoop loop, bool reverse, float seconds, float x, float z, int ends, bool moving)
    {
        PathMover m = Mover(LPath(), loop, reverse);
        int reported = 0;
        m.ReachedEnd += _ => reported++;
        Seconds(seconds);
        Vector3 p = m.Transform.Position;
        // The mover covers 0.1 m a step, so 0.15 m allows for being one step early or late at a
        // corner or an end.
        Assert.True(Vector3.Distance(p, new Vector3(x, 0, z)) < 0.15f, $"{loop}{(reverse ? " reversed" : "")} after {seconds} s: at {p}");
        Assert.Equal(ends, reported);
        Assert.Equal(moving, m.IsMoving);
        // PingPong and Loop raise the event at an end but do not count as having reached it,
        // because they keep going.
        Assert.Equal(loop == PathLoop.Once && !moving, m.HasReachedEnd);
    }

    [Fact]
    public void MoverFacesTheWayItGoes()
    {
        PathMover m = Mover(LPath(), PathLoop.Once);
        // After 15 m the mover is halfway along the second leg, so it must have turned from +Z to
        // +X.
        Seconds(3);
        Assert.True(Vector3.Dot(m.Transform.Forward, Vector3.UnitX) > 0.99f, $"facing {m.Transform.Forward}");
    }

    [Fact]
    public void PauseHoldsTheMoverAndResumeGoesOn()
    {
        PathMover m = Mover(LPath(), PathLoop.Once);
        Seconds(1);
        m.Pause();
        Vector3 at = m.Transform.Position;
        Seconds(2);
        Assert.Equal(at, m.Transform.Position);
        Assert.True(m.IsPaused);
        m.Resume();
        Seconds(1);
        // Two running seconds make 10 m, exactly the corner. Had the pause counted, the mover
        // would be 20 m along, at the far end.
        Assert.True(Vector3.Distance(m.Transform.Position, new Vector3(0, 0, 10)) < 0.15f, $"at {m.Transform.Position}");
    }

    [Fact]
    public void StoppedMoverStartsAgainFromTheBeginningWhenReEnabled()
    {
        PathMover m = Mover(LPath(), PathLoop.Once);
        Seconds(3);
        m.Stop();
        Vector3 at = m.Transform.Position;
        Seconds(1);
        Assert.Equal(at, m.Transform.Position);
        m.Owner.SetActive(false);
        m.Owner.SetActive(true);
        // No frame runs between enabling and this check, so enabling alone must put the mover back
        // at the start.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        Assert.True(m.IsMoving);
    }

    /// <summary>
    /// Without a path the object keeps its own position instead of being moved to the origin.
    /// </summary>
    [Fact]
    public void MoverWithoutAPathStaysPut()
    {
        var o = new SceneObject("Lonely");
        o.Transform.Position = new Vector3(1, 2, 3);
        PathMover m = o.Add<PathMover>();
        Seconds(1);
        Assert.False(m.IsMoving);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
    }

    /// <summary>
    /// The crate drops onto the ground, whose top face is at y = 0. After 1.8 s the mover is at z =
    /// 9 with its front face at 9.5, so a pushed crate has its centre near z = 10. The run ends
    /// before the mover turns at 2 s.
    /// </summary>
    [Fact]
    public void KinematicMoverPushesWhatStandsInItsWay()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 1f, 5);
        crate.Add<BoxCollider>();
        crate.Add<RigidBody>(r => r.Mass = 20);
        PathMover m = Mover(LPath(), PathLoop.Once);
        m.Owner.Add<BoxCollider>(b => b.Size = new Vector3(2, 2, 1));
        m.Owner.Add<RigidBody>(r => r.IsKinematic = true);
        Seconds(1.8f);
        Assert.True(crate.Transform.Position.Z > 8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void WalkerFollowsThePathAtItsSpeedAndStopsAtSpeedZero()
    {
        var o = new SceneObject("Pedestrian");
        PathWalker w = o.Add<PathWalker>(p => { p.Path = LPath(); p.Speed = 2f; });
        Seconds(2);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 4)) < 0.1f, $"at {o.Transform.Position}");
        // Speed zero must halt the walker without losing its place: it goes on from z = 4 and one
        // more second brings it to about 6.
        w.Speed = 0;
        Seconds(2);
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(0, 0, 4)) < 0.1f, $"walked on to {o.Transform.Position}");
        Assert.False(w.IsWalking);
        w.Speed = 2;
        Seconds(1);
        Assert.True(o.Transform.Position.Z > 5.5f, $"did not walk on: {o.Transform.Position}");
    }

    [Fact]
    public void WalkerKeepsToTheGroundOverASlope()
    {
        var slope = new SceneObject("Slope");
        // Tilted by 10 degrees so that the surface rises along +Z. The waypoints stay at y = 0, so
        // a walker that took its height from them would be about 0.4 m too low at z = 7.
        slope.Transform.SetPose(new Vector3(0, 0, 5), MathX.FromEuler(-10, 0, 0));
        slope.Add<BoxCollider>(b => b.Size = new Vector3(4, 0.1f, 30));
        var o = new SceneObject("Pedestrian");
        o.Add<CapsuleCollider>(); // its own body must not count as ground
        o.Transform.Position = new Vector3(0, 0.1f, 0);
        o.Add<PathWalker>(p => { p.Path = LPath(); p.Speed = 2f; });
        Seconds(3.5f); // 7 m along +Z
        float tilt = 10f * MathF.PI / 180f;
        // The rise is measured from the box's centre at z = 5, and half the 0.1 m thickness is
        // added, divided by the cosine because the face is tilted. At z = 7 this gives 0.35 + 0.05
        // = 0.40. Using the actual Z keeps errors of pace out of the height check.
        float expected = (o.Transform.Position.Z - 5f) * MathF.Tan(tilt) + 0.05f / MathF.Cos(tilt); // the slope's top face
        Assert.True(MathF.Abs(o.Transform.Position.Y - expected) < 0.1f, $"feet at y={o.Transform.Position.Y:0.00}, ground at {expected:0.00}");
    }

    [Fact]
    public void WalkerStartsFromTheNearestWaypoint()
    {
        var o = new SceneObject("Pedestrian");
        o.Transform.Position = new Vector3(0.5f, 0, 9.5f);
        PathWalker w = o.Add<PathWalker>(p => p.Path = LPath());
        // The corner, index 1, is nearest, and the walker heads for the one after it. The choice
        // is already made when Add returns, since no frame has run.
        Assert.Equal(2, w.TargetWaypoint);
    }
}
