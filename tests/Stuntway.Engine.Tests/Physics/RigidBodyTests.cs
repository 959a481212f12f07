/*
 * Checks how rigid bodies fall, rest, slide and react to forces, and how changes made to
 * transforms or components at run time reach the simulation. A test builds a scene with the
 * fixture's helpers, runs fixed steps and compares transforms and velocities with values worked
 * out by hand; a step is 0.02 s, so 50 steps make a second. Later classes cover the drawn pose
 * between steps, colliders moved without a body, and fast bodies meeting thin walls. Gravity is
 * switched off where falling would blur the measurement.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

public class RigidBodyTests : PhysicsFixture
{
    [Fact]
    public void DroppedBoxComesToRestOnTheGround()
    {
        Ground();
        SceneObject box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        Seconds(3);
        RigidBody rb = box.Get<RigidBody>()!;
        // A unit box resting on a surface at y = 0 has its centre half a metre up.
        Assert.True(MathF.Abs(box.Transform.Position.Y - 0.5f) < 0.03f, $"box rests at y={box.Transform.Position.Y}, expected 0.5");
        Assert.True(rb.Velocity.Length() < 0.05f, $"box still moves at {rb.Velocity.Length()} m/s");
        Assert.True(MathX.Angle(box.Transform.Rotation, Quaternion.Identity) < 1f, "box tipped over");
    }

    [Fact]
    public void CompoundBodyMovesAsOne()
    {
        Ground();
        // The root has no collider of its own; its body takes over those of its two children and
        // moves them as one shape.
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 2, 0);
        var left = new SceneObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 1));
        var right = new SceneObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.Add<BoxCollider>(b => b.Size = new Vector3(1, 0.5f, 1));
        RigidBody rb = root.Add<RigidBody>(r => r.Mass = 50);
        // The colliders are already gathered when Add returns, before any step.
        Assert.Equal(2, rb.Colliders.Count);
        rb.Velocity = new Vector3(0, 0, 3);
        Seconds(2);
        Vector3 l = left.Transform.Position, r = right.Transform.Position;
        Assert.True(MathF.Abs(Vector3.Distance(l, r) - 2f) < 1e-3f, $"parts drifted apart: {Vector3.Distance(l, r)}");
        // The parts are 0.5 m high, so they rest at 0.25. Both are checked because a tilted cart
        // would pass with one.
        Assert.True(MathF.Abs(l.Y - 0.25f) < 0.05f && MathF.Abs(r.Y - 0.25f) < 0.05f, $"parts rest at {l.Y} and {r.Y}");
        Assert.True(root.Transform.Position.Z > 0.5f, "the body did not slide forward");
    }

    [Fact]
    public void BodyAddedAtRunTimeToAStillPropFalls()
    {
        Ground();
        SceneObject pole = Box("StreetLight", new Vector3(0, 4, 0), new Vector3(0.3f, 1, 0.3f), body: false);
        Steps(20);
        Assert.True(MathF.Abs(pole.Transform.Position.Y - 4f) < 1e-3f, $"y={pole.Transform.Position.Y}");
        pole.Add<RigidBody>(r => r.Mass = 100);
        // Just two steps: a collider that was standing still must come under gravity right away,
        // not after some later event wakes it.
        Steps(2);
        Assert.True(pole.Transform.Position.Y < 4f, "the prop did not start to fall at once");
        Seconds(2);
        Assert.True(pole.Transform.Position.Y < 1f, $"the prop hangs at {pole.Transform.Position.Y}");
    }

    [Fact]
    public void BodyEnabledAgainStartsAtRestUnlessGivenAVelocityWhileOff()
    {
        // Pooled traffic: a car sent off once, parked in the pool and placed again must not set off again.
        Ground();
        SceneObject crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        RigidBody rb = crate.Get<RigidBody>()!;
        rb.Velocity = new Vector3(3, 0, 0);
        Seconds(3); // friction stops it
        crate.SetActive(false);
        // Moved while inactive, so the crate must come back at the new place without the speed of
        // its first trip.
        crate.Transform.Position = new Vector3(0, 0.5f, 10);
        crate.SetActive(true);
        Steps(2);
        Assert.True(rb.Velocity.Length() < 0.3f, $"came back with {rb.Velocity}");

        crate.SetActive(false);
        rb.Velocity = new Vector3(0, 0, 4); // given while out of the world: used when it comes back
        crate.SetActive(true);
        // A single step leaves friction little time, so most of the 4 m/s must still be there.
        Steps(1);
        Assert.True(rb.Velocity.Z > 3f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void KinematicPlatformCarriesItsRider()
    {
        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(0, 0, 0);
        platform.Add<BoxCollider>(b => b.Size = new Vector3(6, 0.5f, 6));
        platform.Add<RigidBody>(r => r.IsKinematic = true);
        // The platform's top is at 0.25, so a unit box centred at 0.75 starts in contact. The half
        // second that follows lets it settle before the platform moves.
        SceneObject rider = Box("Rider", new Vector3(0, 0.75f, 0), Vector3.One);
        Seconds(0.5f);
        for (int i = 0; i < 100; i++)
        {
            // The platform is moved through its transform, yet the rider must feel a speed. After
            // 100 steps it has gone 2 m, and the 1.6 m limit allows for some slip.
            platform.Transform.Position += new Vector3(0.02f, 0, 0); // 1 m/s
            Steps(1);
        }
        float x = rider.Transform.Position.X;
        Assert.True(x > 1.6f, $"rider moved {x} m with a platform that moved 2 m");
    }

    [Fact]
    public void MovedTransformTeleportsItsBody()
    {
        SceneObject box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        box.Get<RigidBody>()!.AffectedByGravity = false;
        Steps(2);
        // Writing the transform of an object with a body places the body there. The 1 mm tolerance
        // after one step rules out a body that travels to the spot or springs back.
        box.Transform.Position = new Vector3(5, 1, 5);
        Steps(1);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(5, 1, 5)) < 1e-3f, $"box is at {box.Transform.Position}");
    }

    [Fact]
    public void DisablingTheBodyLeavesItsColliderStandingStill()
    {
        Ground();
        SceneObject box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        // Ten steps leave the box in mid-air, so a body that went on simulating would visibly
        // fall.
        Steps(10);
        RigidBody rb = box.Get<RigidBody>()!;
        rb.Enabled = false;
        Vector3 at = box.Transform.Position;
        Steps(20);
        Assert.Equal(at, box.Transform.Position);
        // Only the body is off; the collider must still be found where the box stopped.
        Assert.True(PhysicsWorld.RayCast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out RayHit hit));
        Assert.Same(box, hit.Object);
    }

    [Fact]
    public void ForcesAndImpulsesChangeVelocityByTheirMode()
    {
        SceneObject box = Box("Crate", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        RigidBody rb = box.Get<RigidBody>()!;
        rb.AffectedByGravity = false;
        Steps(1);
        // An impulse is divided by mass: 4 / 2 = 2 m/s. Each push uses its own axis so the results
        // do not mix, and takes a step before it is read.
        rb.AddForce(new Vector3(4, 0, 0), ForceKind.Impulse);
        Steps(1);
        Assert.Equal(2f, rb.Velocity.X, 2);
        // VelocityChange ignores the mass, so the 2 kg box gains the full 1 m/s.
        rb.AddForce(new Vector3(0, 0, 1), ForceKind.VelocityChange);
        Steps(1);
        Assert.Equal(1f, rb.Velocity.Z, 2);
        rb.AddForce(new Vector3(0, 100, 0)); // 100 N on 2 kg for one step: +1 m/s
        Steps(1);
        Assert.True(MathF.Abs(rb.Velocity.Y - 1f) < 0.01f, $"vy={rb.Velocity.Y}");
    }

    [Fact]
    public void DragSlowsABody()
    {
        SceneObject box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        RigidBody rb = box.Get<RigidBody>()!;
        rb.AffectedByGravity = false;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        Seconds(1);
        // Drag of 1 per second for one second leaves about 10 / e = 3.7 m/s. The range accepts
        // both the exact decay and a step-by-step one, 10 * 0.98^50 = 3.6.
        Assert.InRange(rb.Velocity.X, 3f, 4.2f);
    }
}

public class InterpolationTests : PhysicsFixture
{
    /// <summary>
    /// Reports the X position that game code sees from inside a fixed step, which cannot be read
    /// from outside the loop.
    /// </summary>
    sealed class Probe : Component
    {
        public Action<float>? Seen;
        protected internal override void OnFixedStep() => Seen?.Invoke(Transform.Position.X);
    }

    [Fact]
    public void DrawnPoseLiesBetweenTheLastTwoStepsAndIsNoTeleport()
    {
        SceneObject box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        RigidBody rb = box.Get<RigidBody>()!;
        rb.AffectedByGravity = false;
        rb.Interpolate = true;
        rb.Velocity = new Vector3(10, 0, 0);
        Steps(5);
        float x = box.Transform.Position.X;

        // Half a step of frame time: the drawn box is half a step (0.1 m) behind the simulation.
        Host.FrameTime = Time.FixedStep * 1.5f;
        // A frame of one and a half steps runs one whole step and leaves half a step over; that
        // remainder decides where the box is drawn.
        Host.Step();
        // Read before PrepareDraw, which puts the in-between pose into the transform. From then on
        // the body's position and the transform differ.
        float simulated = rb.Position.X;
        GameLoop.PrepareDraw();
        float drawn = box.Transform.Position.X;
        Assert.True(drawn < simulated && drawn > simulated - 0.2f, $"drawn at {drawn:0.000}, simulated at {simulated:0.000}");

        // Fixed-step code sees the simulated pose again, and the step carries on from it.
        float seenInStep = float.NaN;
        box.Add<Probe>().Seen = x => seenInStep = x;
        Host.FrameTime = Time.FixedStep;
        Host.Step();
        Assert.Equal(simulated, seenInStep, 4);
        // The half step left over plus one more again gives a single step, so the box moves 10 *
        // 0.02 = 0.2 m from the simulated pose. Starting from the drawn pose would leave it 0.1 m
        // short.
        Assert.True(MathF.Abs(box.Transform.Position.X - (simulated + 0.2f)) < 0.01f, $"after the step at {box.Transform.Position.X:0.000}, expected {simulated + 0.2f:0.000}");
        Assert.True(x < simulated);
    }
}

public class MovingSceneryTests : PhysicsFixture
{
    [Fact]
    public void PlatformMovedByItsTransformCarriesASleepingRider()
    {
        // A course platform without a rigid body, moved by game code each step.
        var platform = new SceneObject("Platform");
        platform.Add<BoxCollider>(b => b.Size = new Vector3(6, 0.5f, 6));
        SceneObject rider = Box("Crate", new Vector3(0, 0.75f, 0), Vector3.One);
        // A sleeping body is the hard case: the moving platform has to wake it as well as carry
        // it.
        Seconds(3); // the crate falls asleep
        for (int i = 0; i < 100; i++)
        {
            platform.Transform.Position += new Vector3(0.02f, 0, 0);
            Steps(1);
        }
        float x = rider.Transform.Position.X;
        // The upper limit matters too: a rider pushed on at more than the platform's speed would
        // overshoot the 2 m.
        Assert.True(x > 1.6f && x < 2.4f, $"rider moved {x:0.00} m on a platform that moved 2 m");
        Assert.True(rider.Transform.Position.Y > 0.6f, $"rider sank to {rider.Transform.Position.Y:0.00}");
    }

    [Fact]
    public void PlacedOnceAStillColliderSimplyJumpsThere()
    {
        SceneObject wall = Box("Wall", new Vector3(0, 0, 20), Vector3.One, body: false);
        SceneObject crate = Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        crate.Get<RigidBody>()!.AffectedByGravity = false;
        Steps(1);
        // Taken as motion, this jump of 14.8 m in one step would be 740 m/s and would fling the
        // crate away. A single move must count as a placement.
        wall.Transform.Position = new Vector3(0, 0, 5.2f); // into the crate: no sweep pushes it away at speed
        Steps(1);
        Assert.True(crate.Get<RigidBody>()!.Velocity.Length() < 20f, $"crate thrown at {crate.Get<RigidBody>()!.Velocity.Length():0} m/s");
        // At z = 5.6 the ray passes behind the crate's original extent, which ends at 5.5, but
        // inside the wall's, 4.7 to 5.7, so it confirms the wall's new place.
        Assert.True(PhysicsWorld.RayCast(new Vector3(0, 5, 5.6f), -Vector3.UnitY, out RayHit hit) && hit.Object == wall);
    }
}

public class ContinuousCollisionTests : PhysicsFixture
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FastBodyStopsAtAThinWallOnlyWithContinuousCollision(bool continuous, bool passesThrough)
    {
        Box("Wall", new Vector3(0, 0, 10), new Vector3(10, 10, 0.2f), body: false);
        SceneObject bullet = Box("Bullet", Vector3.Zero, new Vector3(0.3f));
        RigidBody rb = bullet.Get<RigidBody>()!;
        rb.AffectedByGravity = false;
        rb.ContinuousCollision = continuous;
        // Step by step the bullet's centre is at 9.0 and then 10.8. Its 0.3 m depth never overlaps
        // the wall, which spans 9.9 to 10.1, so checks at the step positions alone miss it.
        rb.Velocity = new Vector3(0, 0, 90); // 1.8 m a step
        Steps(20);
        // Twenty steps would carry a free bullet 36 m, so the two outcomes lie far apart.
        Assert.Equal(passesThrough, bullet.Transform.Position.Z > 10f);
    }
}
