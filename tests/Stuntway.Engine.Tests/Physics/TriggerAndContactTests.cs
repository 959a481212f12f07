using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

public class TriggerAndContactTests : PhysicsFixture
{
    sealed class TriggerLog : Component
    {
        public int Entered, Stayed, Exited;
        public Collider? LastOther;
        protected internal override void OnTriggerEntered(Collider other) { Entered++; LastOther = other; }
        protected internal override void OnTriggerStaying(Collider other) => Stayed++;
        protected internal override void OnTriggerExited(Collider other) => Exited++;
    }

    sealed class ContactLog : Component
    {
        public readonly List<Contact> Contacts = new();
        protected internal override void OnContactBegan(Contact contact) => Contacts.Add(contact);
    }

    [Fact]
    public void TriggerReportsEnterOnceStayWhileInsideAndExitOnLeaving()
    {
        SceneObject zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true, body: false);
        TriggerLog zoneLog = zone.Add<TriggerLog>();
        SceneObject ball = Box("Ball", new Vector3(-5, 0, 0), Vector3.One);
        TriggerLog ballLog = ball.Add<TriggerLog>();
        RigidBody rb = ball.Get<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0); // crosses the 5 m of overlap in about a second

        Steps(20);
        Assert.Equal(0, zoneLog.Entered);
        Steps(30);
        Assert.Equal(1, zoneLog.Entered);
        Assert.Equal(1, ballLog.Entered);
        Assert.Same(ball.Get<BoxCollider>(), zoneLog.LastOther);
        Assert.Same(zone.Get<BoxCollider>(), ballLog.LastOther);
        Assert.True(zoneLog.Stayed > 10, $"stay reported {zoneLog.Stayed} times");
        Assert.Equal(0, zoneLog.Exited);
        Steps(60);
        Assert.Equal(1, zoneLog.Entered);
        Assert.Equal(1, zoneLog.Exited);
        Assert.Equal(1, ballLog.Exited);
        Assert.True(MathF.Abs(rb.Velocity.X - 5f) < 1e-3f, $"the trigger pushed the ball: {rb.Velocity}");
    }

    [Fact]
    public void BodyAtRestInsideATriggerKeepsStaying()
    {
        Ground();
        SceneObject zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, body: false);
        TriggerLog log = zone.Add<TriggerLog>();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Seconds(6); // long enough for the crate to fall asleep
        Assert.Equal(1, log.Entered);
        Assert.Equal(0, log.Exited);
    }

    [Fact]
    public void CompoundBodyHearsTriggersOfItsChildShapes()
    {
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, body: false);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        TriggerLog carLog = car.Add<TriggerLog>();
        var body = new SceneObject("Body", car.Transform);
        body.Add<BoxCollider>();
        car.Add<RigidBody>(r => r.UseGravity = false);
        Steps(2);
        Assert.Equal(1, carLog.Entered);
        Assert.NotNull(zone);
    }

    [Fact]
    public void RemovedColliderEndsItsOverlapForTheOtherSide()
    {
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, body: false);
        TriggerLog log = zone.Add<TriggerLog>();
        SceneObject ball = Box("Ball", Vector3.Zero, Vector3.One);
        ball.Get<RigidBody>()!.UseGravity = false;
        Steps(3);
        Assert.Equal(1, log.Entered);
        ball.SetActive(false);
        Steps(2);
        Assert.Equal(1, log.Exited);
    }

    [Fact]
    public void ContactReportsRelativeVelocityPointsAndNormals()
    {
        SceneObject ground = Ground();
        ContactLog groundLog = ground.Add<ContactLog>();
        SceneObject box = Box("Crate", new Vector3(0, 5.5f, 0), Vector3.One);
        ContactLog boxLog = box.Add<ContactLog>();
        Seconds(2);

        Assert.True(boxLog.Contacts.Count == 1, $"{boxLog.Contacts.Count} contacts: {string.Join("; ", boxLog.Contacts.Select(x => $"{x.Other.Name} {x.RelativeVelocity} {x.Points.Count}"))}");
        Contact c = boxLog.Contacts[0];
        Assert.Same(ground.Get<BoxCollider>(), c.Other);
        Assert.Same(box.Get<BoxCollider>(), c.Self);
        // Fell 5 m: about 9.9 m/s; the ground rises towards the box at that speed.
        Assert.True(c.RelativeVelocity.Y > 8.5f && c.RelativeVelocity.Y < 10.5f, $"relative velocity {c.RelativeVelocity}");
        Assert.NotEmpty(c.Points);
        foreach (ContactPoint p in c.Points)
        {
            Assert.True(p.Normal.Y > 0.95f, $"normal {p.Normal} should point up, from the ground to the box");
            Assert.True(MathF.Abs(p.Point.Y) < 0.1f, $"contact point {p.Point} is not on the ground's surface");
        }

        Contact g = Assert.Single(groundLog.Contacts);
        Assert.Same(box.Get<BoxCollider>(), g.Other);
        Assert.True(g.RelativeVelocity.Y < -8.5f, $"ground sees {g.RelativeVelocity}");
        Assert.True(g.Points[0].Normal.Y < -0.95f, "the ground's normal should point down, towards it");
    }

    [Fact]
    public void LayerMatrixKeepsLayersApart()
    {
        Ground();
        SceneObject ghost = Box("Ghost", new Vector3(0, 2, 0), Vector3.One);
        ghost.Layer = 12;
        PhysicsSettings.SetLayerCollision(12, Layers.Default, false);
        SceneObject solid = Box("Solid", new Vector3(3, 2, 0), Vector3.One);
        Seconds(2);
        Assert.True(ghost.Transform.Position.Y < -2f, $"the ghost rests at {ghost.Transform.Position.Y}");
        Assert.True(solid.Transform.Position.Y > 0.4f, $"the solid box fell through to {solid.Transform.Position.Y}");
        Assert.False(PhysicsSettings.GetLayerCollision(Layers.Default, 12));
    }
}
