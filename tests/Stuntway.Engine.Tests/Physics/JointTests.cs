/*
 * Connects bodies with joints, lets them swing or fall, and measures how far the joined points
 * drift apart. An anchor is given in the local space of the object that carries the joint; with no
 * other body set, the joint holds to a fixed point in the world. The nested case has no joint: it
 * checks that two bodies in one transform hierarchy still move independently.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

public class JointTests : PhysicsFixture
{
    [Fact]
    public void BallJointToTheWorldMakesAPendulum()
    {
        SceneObject bob = Box("Bob", new Vector3(2, 5, 0), new Vector3(0.3f));
        bob.Add<BallJoint>(j => j.Anchor = new Vector3(-2, 0, 0)); // hangs from (0, 5, 0)
        float lowest = float.MaxValue;
        // Checking at each step, not just at the end, catches a rope that stretches briefly during
        // the swing.
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            float d = Vector3.Distance(bob.Transform.Position, new Vector3(0, 5, 0));
            Assert.True(MathF.Abs(d - 2f) < 0.05f, $"rope stretched to {d:0.000} m at step {i}");
            lowest = MathF.Min(lowest, bob.Transform.Position.Y);
        }
        // Hanging straight down puts the bob at y = 3, so 3.2 demands nearly the full swing.
        Assert.True(lowest < 3.2f, $"the bob never swung down: lowest {lowest:0.00}");
    }

    [Fact]
    public void JointsHoldALimpBodyTogetherWhenItFalls()
    {
        Ground();
        SceneObject torso = Box("Torso", new Vector3(0, 3, 0), new Vector3(0.5f, 0.7f, 0.3f), mass: 30);
        SceneObject leg = Box("Leg", new Vector3(0, 2.2f, 0), new Vector3(0.2f, 0.8f, 0.2f), mass: 10);
        // The anchor is the leg's top, at world height 2.2 + 0.4 = 2.6. The same point is 0.4
        // below the torso's centre, which is what the hip check compares later.
        leg.Add<HingeJoint>(j => { j.OtherBody = torso.Get<RigidBody>(); j.Anchor = new Vector3(0, 0.4f, 0); j.Limited = true; });
        SceneObject head = Box("Head", new Vector3(0, 3.6f, 0), new Vector3(0.25f), mass: 5);
        head.Add<FixedJoint>(j => { j.OtherBody = torso.Get<RigidBody>(); j.Anchor = new Vector3(0, -0.2f, 0); });
        // A spin about Z tips the figure over, so the joints are loaded sideways as well as by the
        // landing.
        torso.Get<RigidBody>()!.AngularVelocity = new Vector3(0, 0, 2);
        Seconds(3);
        Vector3 hip = leg.Transform.PointToWorld(new Vector3(0, 0.4f, 0));
        Vector3 hipOnTorso = torso.Transform.PointToWorld(new Vector3(0, -0.4f, 0));
        Assert.True(Vector3.Distance(hip, hipOnTorso) < 0.05f, $"leg came off the hip: {Vector3.Distance(hip, hipOnTorso):0.000} m");
        float neck = Vector3.Distance(head.Transform.Position, torso.Transform.PointToWorld(new Vector3(0, 0.6f, 0)));
        Assert.True(neck < 0.05f, $"head moved {neck:0.000} m from its place");
        // Standing upright on its leg, the torso's centre would be at 0.8 + 0.4 = 1.2 m, so below
        // 1 m means it has toppled.
        Assert.True(torso.Transform.Position.Y < 1f, "the body did not fall");
    }

    [Fact]
    public void JointWaitsForABodyAddedLater()
    {
        SceneObject bob = Box("Bob", new Vector3(2, 5, 0), new Vector3(0.3f), body: false);
        BallJoint joint = bob.Add<BallJoint>(j => j.Anchor = new Vector3(-2, 0, 0));
        Steps(2);
        // With no body on its own object the joint stays unconnected without failing, and it must
        // connect by itself once the body arrives.
        Assert.False(joint.IsConnected);
        bob.Add<RigidBody>();
        Steps(50);
        Assert.True(joint.IsConnected);
        Assert.True(MathF.Abs(Vector3.Distance(bob.Transform.Position, new Vector3(0, 5, 0)) - 2f) < 0.05f, $"bob at {bob.Transform.Position}");
    }
}

public class NestedBodyTests : PhysicsFixture
{
    [Fact]
    public void BodyBelowAMovingBodyKeepsItsOwnMotion()
    {
        // A limp body's bone has its own rigid body below its parent bone's object. Its body joins the world
        // first here, so the parent's pose is written after it each step and carries its transform along.
        SceneObject hips = Box("Hips", new Vector3(0, 3, 0), new Vector3(0.4f, 0.3f, 0.3f), body: false);
        var thigh = new SceneObject("Thigh", hips.Transform);
        thigh.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        thigh.Add<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.8f, 0.2f));
        // The child's body is added before the parent's on purpose; swapping these two lines would
        // lose the order under test.
        RigidBody bone = thigh.Add<RigidBody>(r => r.AffectedByGravity = false);
        RigidBody parent = hips.Add<RigidBody>(r => r.AffectedByGravity = false);
        parent.Velocity = new Vector3(5, 0, 0);
        Seconds(1);
        Assert.True(hips.Transform.Position.X > 4.5f, $"parent at {hips.Transform.Position}");
        // The thigh starts at 3 - 0.6 = 2.4 m and must stay there. If the transform hierarchy
        // carried it along, it would end up near x = 5 with the hips. The boxes are 0.05 m apart,
        // so no contact moves it either.
        Assert.True(Vector3.Distance(thigh.Transform.Position, new Vector3(0, 2.4f, 0)) < 0.01f, $"the still bone was dragged to {thigh.Transform.Position}");
        Assert.Equal(Vector3.Zero, bone.Velocity);
    }
}
