/*
 * Pins the conventions of Transform and MathX: forward is +z, positive yaw turns it towards +x,
 * positive pitch turns it down, and angles are in degrees. Tests pose one object or a small parent
 * chain, then compare world positions and directions through Near, which allows for float error.
 * Other cases cover reparenting, the Version value, a refused parent cycle and rotations left at
 * their default. Rotations are compared by the angle between them or by the directions they yield,
 * not by quaternion components.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class TransformTests : WorldTest
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerYawAndPitchTurnForward(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerDegrees = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    /// <summary>
    /// Small angles are hard because the cosine of half the angle is almost 1. For 0.05 degrees it
    /// is about 1 - 1e-7, close to the finest step a float has there, so an arccosine of it would
    /// be coarse.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(30f)]
    [InlineData(179f)]
    public void AngleBetweenRotationsHoldsSmallAngles(float degrees)
    {
        Quaternion a = MathX.FromEuler(20, 40, 10);
        // Multiplying on the left adds a turn of the given angle to a, so the angle between a and
        // b is known whatever the axis.
        Quaternion b = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), degrees * MathX.RadiansPerDegree) * a;
        Assert.Equal(degrees, MathX.Angle(a, b), 0.01f);
        Assert.Equal(degrees, MathX.Angle(b, a), 0.01f);
    }

    /// <summary>
    /// At a pitch of 90 or 270 yaw and roll turn about the same axis, so different triples give the
    /// same rotation. The test therefore compares rotations, not the three numbers, and includes
    /// pitches just beside those poles.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 200, 300)]
    [InlineData(90, 30, 45)]
    [InlineData(270, 30, 45)]
    [InlineData(89.8f, 10, 30)]
    [InlineData(89.9f, 0, 170)]
    [InlineData(270.1f, 40, 120)]
    [InlineData(89.99f, 200, 90)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = MathX.ToEuler(MathX.FromEuler(x, y, z));
        Assert.True(MathX.Angle(MathX.FromEuler(x, y, z), MathX.FromEuler(back)) < 0.01f, $"({x},{y},{z}) came back as {back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void ChildFollowsParentAndKeepsWorldPoseWhenReparented()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerDegrees = new Vector3(0, 90, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2); // 2 ahead of the parent, which faces +x
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // SetParent keeps the world pose by default, so the local values are recomputed; with no
        // parent they equal the world values.
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(2, 5, 0), child.Transform.LocalPosition);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void PointsAndDirectionsRoundTrip()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerDegrees = new Vector3(15, 40, 5);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var p = new Vector3(0.5f, -1, 4);
        Near(p, o.Transform.PointToLocal(o.Transform.PointToWorld(p)));
        Near(p, o.Transform.DirectionToLocal(o.Transform.DirectionToWorld(p)));
        // At scale 2 a direction keeps its length, while a vector doubles.
        Assert.Equal(p.Length(), o.Transform.DirectionToWorld(p).Length(), 4);
        Assert.Equal(p.Length() * 2, o.Transform.VectorToWorld(p).Length(), 3);
    }

    [Fact]
    public void LookAtAndRotate()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);

        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.Rotate(new Vector3(0, 0, 90), Space.Self); // roll about own forward keeps forward
        Near(Vector3.UnitX, o.Transform.Forward);

        var r = new SceneObject("r");
        r.Transform.Position = new Vector3(1, 0, 0);
        // A positive turn about +y takes +z to +x, and so +x to -z.
        r.Transform.Orbit(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), r.Transform.Position);
    }

    [Fact]
    public void VersionChangesWhenAParentMoves()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        // The child's own local values do not change here; Version has to reflect its world pose,
        // which moves with the parent.
        int v = child.Transform.Version;
        parent.Transform.Position = Vector3.One;
        Assert.NotEqual(v, child.Transform.Version);
    }

    /// <summary>
    /// Accepting this would make a its own ancestor, and a walk up the parents would never end.
    /// </summary>
    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void VersionChangesWhenMovedUnderAnotherParent()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The uneven number of moves matters: a version that summed own and parent changes could
        // collide, with 0 + 2 before the switch and 1 + 1 after it.
        a.Transform.LocalPosition = new Vector3(2, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 5, 0);
        var child = new SceneObject("child", a.Transform);
        int v = child.Transform.Version;

        // With keepWorldPose false the local position stays at zero, so the child lands on b at
        // (0, 5, 0).
        child.Transform.SetParent(b.Transform, keepWorldPose: false);

        Assert.NotEqual(v, child.Transform.Version);
        Near(new Vector3(0, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("world")]
    [InlineData("pose")]
    [InlineData("create")]
    public void AnUnsetRotationCountsAsNoTurnInsteadOfPoisoningThePose(string how)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var o = new SceneObject("o", parent.Transform);
        var child = new SceneObject("child", o.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // A default Quaternion is (0, 0, 0, 0), not the identity (0, 0, 0, 1), and has no length
        // to normalize by.
        Quaternion unset = default;

        switch (how)
        {
            case "local": o.Transform.LocalRotation = unset; break;
            case "world": o.Transform.Rotation = unset; break;
            case "pose": o.Transform.SetPose(new Vector3(1, 2, 3), unset); break;
            case "create": o = SceneObject.Create("made", new Vector3(1, 2, 3), unset, parent.Transform); child.Transform.SetParent(o.Transform, false); break;
        }

        // Each of the four ways leaves o at world (1, 2, 3) without a turn, so the child one unit
        // ahead is at (1, 2, 4).
        Near(MathX.Forward, o.Transform.Forward);
        Near(new Vector3(1, 2, 4), child.Transform.Position);
    }
}
