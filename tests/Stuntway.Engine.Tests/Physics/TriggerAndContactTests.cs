/*
 * Runs small simulated scenes to check the physics engine's trigger and contact callbacks, layer
 * filtering and surface materials. A test builds its objects with the PhysicsFixture helpers,
 * advances time with Steps or Seconds, then asserts on positions or on what the callbacks left
 * behind. Nested Component subclasses receive those callbacks and count, store or act on them.
 * They are attached before the steps whose events they should catch, and an assertion sees just
 * the events of steps already run. Distances, speeds and step counts are chosen together, so
 * changing one usually means working out the others again.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Tests.Physics;

public class TriggerAndContactTests : PhysicsFixture
{
    sealed class TriggerLog : Component
    {
        public int Entered, Stayed, Exited;
        /// <summary>
        /// Written on enter alone, so it still names the collider after that one has left. Null
        /// means nothing has entered yet.
        /// </summary>
        public Collider? LastOther;
        protected internal override void OnTriggerEntered(Collider other) { Entered++; LastOther = other; }
        protected internal override void OnTriggerStaying(Collider other) => Stayed++;
        protected internal override void OnTriggerExited(Collider other) => Exited++;
    }

    sealed class ContactLog : Component
    {
        /// <summary>
        /// Stores whole contacts, since the test examines their points and normals after the steps
        /// have ended, outside the callback.
        /// </summary>
        public readonly List<Contact> Contacts = new();
        protected internal override void OnContactBegan(Contact contact) => Contacts.Add(contact);
    }

    [Fact]
    public void TriggerReportsEnterOnceStayWhileInsideAndExitOnLeaving()
    {
        // The zone spans -2 to 2 on each axis. The ball is a 1 m box, so the overlap starts when
        // its centre reaches x = -2.5 and ends at x = 2.5.
        SceneObject zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true, body: false);
        TriggerLog zoneLog = zone.Add<TriggerLog>();
        SceneObject ball = Box("Ball", new Vector3(-5, 0, 0), Vector3.One);
        TriggerLog ballLog = ball.Add<TriggerLog>();
        RigidBody rb = ball.Get<RigidBody>()!;
        // Without gravity the ball keeps its height and its 5 m/s, which the timing below and the
        // final velocity check both rely on.
        rb.AffectedByGravity = false;
        rb.Velocity = new Vector3(5, 0, 0); // crosses the 5 m of overlap in about a second

        // From x = -5 the ball needs 2.5 m, or 0.5 s, to touch the zone; these 20 steps have to
        // end before that.
        Steps(20);
        Assert.Equal(0, zoneLog.Entered);
        // The 50 steps so far must end between 0.5 s and 1.5 s, while the ball is still inside.
        Steps(30);
        Assert.Equal(1, zoneLog.Entered);
        Assert.Equal(1, ballLog.Entered);
        Assert.Same(ball.Get<BoxCollider>(), zoneLog.LastOther);
        Assert.Same(zone.Get<BoxCollider>(), ballLog.LastOther);
        // The bound is loose on purpose: the exact count depends on the step in which the overlap
        // began.
        Assert.True(zoneLog.Stayed > 10, $"stay reported {zoneLog.Stayed} times");
        Assert.Equal(0, zoneLog.Exited);
        // Carries the ball past x = 2.5, which it reaches at about 1.5 s, so the exit has been
        // reported by now.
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
        // The zone reaches from y = 0 to 2 and the crate from 0 to 1, so the crate is inside from
        // the start and never has to cross the border.
        SceneObject zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true, body: false);
        TriggerLog log = zone.Add<TriggerLog>();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Seconds(6); // long enough for the crate to fall asleep
        // Falling asleep must not look like leaving: a body dropped from the overlap test would
        // show up as an exit, and one found again as a second enter.
        Assert.Equal(1, log.Entered);
        Assert.Equal(0, log.Exited);
    }

    [Fact]
    public void CompoundBodyHearsTriggersOfItsChildShapes()
    {
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, body: false);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        // The log sits on the root, which has no collider itself. The event arises at the child's
        // box and has to reach the object that holds the RigidBody.
        TriggerLog carLog = car.Add<TriggerLog>();
        var body = new SceneObject("Body", car.Transform);
        body.Add<BoxCollider>();
        car.Add<RigidBody>(r => r.AffectedByGravity = false);
        Steps(2);
        Assert.Equal(1, carLog.Entered);
        Assert.NotNull(zone);
    }

    [Fact]
    public void BumperSensorOfACarHearsOthersButNotItsOwnBody()
    {
        // A traffic car's bumper volume overlaps its own body; only what is in front of it counts.
        Ground();
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        var body = new SceneObject("Body", car.Transform);
        body.Add<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        var bumper = new SceneObject("FrontBumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0.3f, 2.2f);
        // The car's body ends at z = 2 and this sensor covers z = 1.45 to 2.95, so the two overlap
        // by 0.55 m all the time. Without a rule against hearing its own body, the sensor would
        // report an enter at once.
        bumper.Add<BoxCollider>(b => { b.Size = new Vector3(2, 0.4f, 1.5f); b.IsTrigger = true; });
        TriggerLog sensor = bumper.Add<TriggerLog>();
        car.Add<RigidBody>(r => r.Mass = 1000);
        // The car drops 0.5 m onto the ground here. The sensor's underside then stays about 0.6 m
        // up, so the ground is not heard either.
        Seconds(1);
        Assert.True(sensor.Entered == 0, $"the sensor heard {sensor.LastOther?.Owner.Name}");

        // The post's near face is at z = 2.85, which puts it 0.1 m into the sensor but clear of
        // the car's body.
        Box("Post", new Vector3(0, 1, 3f), new Vector3(0.3f, 2, 0.3f), body: false);
        Steps(2);
        Assert.Equal(1, sensor.Entered);
        Assert.Equal("Post", sensor.LastOther!.Owner.Name);
    }

    /// <summary>Knocks still props loose: gives what it touches a body, from inside the physics callbacks.</summary>
    sealed class KnockLoose : Component
    {
        void Loosen(Collider other)
        {
            // Sensor and hull can both report the same prop, so one that already has a body is
            // left alone; otherwise a later touch would add a second RigidBody.
            if (other.Owner.Tag != "NoStatic" || other.Owner.TryGet<RigidBody>(out _)) return;
            other.Owner.Add<RigidBody>(r => { r.Mass = 100; r.Interpolate = true; });
        }
        protected internal override void OnTriggerEntered(Collider other) => Loosen(other);
        protected internal override void OnContactBegan(Contact contact) => Loosen(contact.Other);
    }

    /// <summary>
    /// Runs once with a sensor ahead of the car and once without. In the second run the contact
    /// callback has to loosen the pole by itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PropTouchedByACarGetsABodyFromTheCallbackAndMoves(bool byTrigger)
    {
        Ground();
        // The pole stands on the ground with its near face at z = 3.85. The car's front is at z =
        // 1.5, and the sensor, if there is one, reaches to z = 2.1.
        SceneObject pole = Box("Pole", new Vector3(0, 2.5f, 4), new Vector3(0.3f, 5, 0.3f), body: false);
        pole.Tag = "NoStatic";
        SceneObject car = Box("Car", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 3), mass: 1000);
        if (byTrigger)
        {
            var sensor = new SceneObject("Sensor", car.Transform);
            sensor.Transform.LocalPosition = new Vector3(0, 0.2f, 1.8f);
            sensor.Add<BoxCollider>(b => { b.Size = new Vector3(2, 0.5f, 0.6f); b.IsTrigger = true; });
        }
        // Placed on the car and not on the sensor, so a trigger event from the child shape must
        // arrive at the object with the body.
        car.Add<KnockLoose>();
        Steps(5);
        car.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        Seconds(3);
        Assert.True(pole.TryGet(out RigidBody rb), "the pole got no body");
        // Having the component is not enough. The body must exist in the simulation too, and the
        // pole must have shifted by more than 2 cm, which shows that the car really pushed it.
        Assert.True(rb.Body != null && Vector3.Distance(pole.Transform.Position, new Vector3(0, 2.5f, 4)) > 0.02f, $"the pole stands at {pole.Transform.Position}");
    }

    [Fact]
    public void RemovedColliderEndsItsOverlapForTheOtherSide()
    {
        SceneObject zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, body: false);
        TriggerLog log = zone.Add<TriggerLog>();
        SceneObject ball = Box("Ball", Vector3.Zero, Vector3.One);
        ball.Get<RigidBody>()!.AffectedByGravity = false;
        Steps(3);
        Assert.Equal(1, log.Entered);
        // The ball does not move out of the zone; its collider just goes away. The zone must still
        // get the exit that balances its enter, or its count of things inside would stay too high.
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

        // One landing gives one began event. Lying on the ground afterwards must not add more,
        // even though the touch goes on.
        Assert.True(boxLog.Contacts.Count == 1, $"{boxLog.Contacts.Count} contacts: {string.Join("; ", boxLog.Contacts.Select(x => $"{x.Other.Name} {x.RelativeVelocity} {x.Points.Count}"))}");
        Contact c = boxLog.Contacts[0];
        Assert.Same(ground.Get<BoxCollider>(), c.Other);
        Assert.Same(box.Get<BoxCollider>(), c.Self);
        // Fell 5 m: about 9.9 m/s; the ground rises towards the box at that speed.
        Assert.True(c.RelativeVelocity.Y > 8.5f && c.RelativeVelocity.Y < 10.5f, $"relative velocity {c.RelativeVelocity}");
        Assert.NotEmpty(c.Points);
        foreach (ContactPoint p in c.Points)
        {
            // The normal points from the other collider towards the one being told, so it is up
            // for the crate and down for the ground.
            Assert.True(p.Normal.Y > 0.95f, $"normal {p.Normal} should point up, from the ground to the box");
            Assert.True(MathF.Abs(p.Point.Y) < 0.1f, $"contact point {p.Point} is not on the ground's surface");
        }

        // The same impact from the other side. Relative velocity is the other's minus one's own: 0
        // - (-9.9) = +9.9 for the crate and -9.9 - 0 = -9.9 for the ground.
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
        // Switches off the pair of layer 12 and Default. The read at the end swaps the arguments,
        // so the setting has to hold in both orders.
        PhysicsSettings.SetLayerCollision(12, Layers.Default, false);
        SceneObject solid = Box("Solid", new Vector3(3, 2, 0), Vector3.One);
        Seconds(2);
        // Two seconds of free fall take the ghost far below -2, while the solid box comes to rest
        // with its centre at about 0.5.
        Assert.True(ghost.Transform.Position.Y < -2f, $"the ghost rests at {ghost.Transform.Position.Y}");
        Assert.True(solid.Transform.Position.Y > 0.4f, $"the solid box fell through to {solid.Transform.Position.Y}");
        Assert.False(PhysicsSettings.GetLayerCollision(Layers.Default, 12));
    }
}

public class KinematicTriggerTests : PhysicsFixture
{
    sealed class Count : Component
    {
        public int Entered, Exited;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
        protected internal override void OnTriggerExited(Collider other) => Exited++;
    }

    [Fact]
    public void KinematicMoverPassingAStillTriggerIsReported()
    {
        SceneObject zone = Box("Crossing", Vector3.Zero, new Vector3(4, 4, 4), trigger: true, body: false);
        Count log = zone.Add<Count>();
        var train = new SceneObject("Train");
        train.Transform.Position = new Vector3(-10, 0, 0);
        train.Add<BoxCollider>();
        train.Add<RigidBody>(r => r.IsKinematic = true);
        // Moves the train 100 × 0.2 = 20 m, from x = -10 to 10, straight through the zone at -2 to
        // 2. One step follows each move, so the engine sees the positions in between and not a
        // single jump across.
        for (int i = 0; i < 100; i++)
        {
            train.Transform.Position += new Vector3(0.2f, 0, 0);
            Steps(1);
        }
        Assert.Equal(1, log.Entered);
        Assert.Equal(1, log.Exited);
    }
}

public class MaterialTests : PhysicsFixture
{
    /// <summary>
    /// The limits follow from the push. With friction 1 the box stops after about v²/2g = 25 / 19.6
    /// = 1.3 m; with none it covers 5 m/s × 2 s = 10 m.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Surfaces => new()
    {
        // why, friction, bounciness, lowest and highest expected slide (m) of a box pushed at 5 m/s
        { "grippy", 1f, 0f, 0.5f, 2.5f },
        { "ice", 0f, 0f, 9.5f, 100f },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void FrictionDecidesHowFarABoxSlides(string why, float friction, float bounce, float min, float max)
    {
        // Holds whichever surface the row describes, the grippy one too. Ground and crate share
        // it, so both sides agree on the friction.
        var ice = new PhysicsMaterial { Name = why, Friction = friction, Bounciness = bounce };
        SceneObject ground = Ground();
        ground.Get<BoxCollider>()!.Material = ice;
        SceneObject box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        box.Get<BoxCollider>()!.Material = ice;
        // Lets the crate settle on the ground before the push.
        Steps(10);
        box.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 5);
        Seconds(2);
        float z = box.Transform.Position.Z;
        Assert.True(z >= min && z <= max, $"{why}: slid {z:0.00} m");
    }

    [Fact]
    public void BouncyBallBouncesAndADeadOneDoesNot()
    {
        float Peak(float bounciness)
        {
            // Peak runs twice in one test, so the first run's ground and ball must be gone before
            // the second.
            World.Reset();
            var m = new PhysicsMaterial { Bounciness = bounciness };
            Ground().Get<BoxCollider>()!.Material = m;
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.Add<SphereCollider>(s => { s.Radius = 0.25f; s.Material = m; });
            ball.Add<RigidBody>();
            Seconds(0.9f); // it lands after about 0.7 s
            float peak = 0;
            // Measuring starts after the landing, or the drop height of 3 m would count as the
            // peak. At bounciness 0.8 the ball regains 0.64 of its 2.75 m fall, about 1.76 m, so
            // its centre gets to roughly 2 m. A dead ball stays near its radius, 0.25 m.
            for (int i = 0; i < 60; i++) { Steps(1); peak = MathF.Max(peak, ball.Transform.Position.Y); }
            return peak;
        }

        float bouncy = Peak(0.8f), dead = Peak(0f);
        Assert.True(bouncy > 1.2f, $"bouncy ball rose to {bouncy:0.00} m");
        Assert.True(dead < 0.4f, $"dead ball rose to {dead:0.00} m");
    }
}

public class StillTriggerTests : PhysicsFixture
{
    sealed class Count : Component
    {
        public int Entered;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
    }

    [Fact]
    public void TriggerReportsBodiesNotTheStillScenery()
    {
        SceneObject sensor = Box("Sensor", new Vector3(-10, 0, 0), Vector3.One, trigger: true, body: false);
        Count log = sensor.Add<Count>();
        SceneObject post = Box("Post", Vector3.Zero, Vector3.One, body: false);
        Steps(2);
        // Puts the sensor right over the post. Neither has a RigidBody, so the overlap is not
        // reported.
        sensor.Transform.Position = new Vector3(0.3f, 0, 0);
        Steps(2);
        Assert.Equal(0, log.Entered);
        // The post goes first because the crate is placed where it stood and would otherwise be
        // pushed away by it.
        World.DestroyNow(post);
        SceneObject crate = Box("Crate", new Vector3(0.3f, 0.5f, 0), Vector3.One);
        crate.Get<RigidBody>()!.AffectedByGravity = false;
        Steps(2);
        Assert.Equal(1, log.Entered);
    }
}

public class TriggerOrderTests : PhysicsFixture
{
    /// <summary>
    /// Shared by the Ears of all the zones, so that one list shows the order between objects. Being
    /// static it outlives a test instance, hence the Clear at the start.
    /// </summary>
    static readonly List<string> s_heard = new();

    sealed class Ear : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => s_heard.Add(Owner.Name);
    }

    [Fact]
    public void EntersOfOneStepArriveInTheOrderTheTriggersWereMade()
    {
        s_heard.Clear();
        string[] names = ["Zone0", "Zone1", "Zone2", "Zone3", "Zone4", "Zone5"];
        // Made in a shuffled place order, so creation order and position order differ.
        int[] places = [3, 0, 5, 1, 4, 2];
        // Zones are 3 m wide and 4 m apart, so they do not touch. Sorted by place they would be
        // heard as Zone1, Zone3, Zone5, Zone0, Zone4, Zone2, which the final check tells apart
        // from creation order.
        for (int i = 0; i < names.Length; i++) Box(names[i], new Vector3(places[i] * 4f, 0, 0), new Vector3(3), trigger: true, body: false).Add<Ear>();
        // The beam covers x = -5 to 25 and the zones -1.5 to 21.5, so all six are entered in the
        // same step. It has no Ear and adds nothing to the list.
        Box("Beam", new Vector3(10, 0, 0), new Vector3(30, 1, 1)).Get<RigidBody>()!.AffectedByGravity = false;
        Steps(2);
        Assert.Equal(names, s_heard);
    }
}

public class LateTriggerTests : PhysicsFixture
{
    sealed class Count : Component
    {
        public int Entered;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
    }

    [Fact]
    public void TriggerSwitchedOnAroundASleepingBodySeesIt()
    {
        Ground();
        SceneObject crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Seconds(4);
        // Guards the set-up: with the crate still awake, the test would pass without trying the
        // sleeping case.
        Assert.True(crate.Get<RigidBody>()!.IsSleeping, "the crate should be asleep by now");
        SceneObject spot = Box("SpawnSpot", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, body: false);
        // Switched off before any step runs, so the zone cannot notice the crate early.
        spot.Get<BoxCollider>()!.Enabled = false;
        Count log = spot.Add<Count>();
        Steps(2);
        // The crate lies still, so the overlap has to be found because the trigger appeared, not
        // because a body moved.
        spot.Get<BoxCollider>()!.Enabled = true;
        Steps(2);
        Assert.Equal(1, log.Entered);
    }
}
