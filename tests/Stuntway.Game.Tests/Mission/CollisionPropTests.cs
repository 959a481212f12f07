/*
 * Checks what roadside props do when the player's car touches them: street lights, signal heads,
 * hydrants, parked cars, coins and loose objects, with a few clean-up and cargo helpers at the
 * end. Most tests build a prop and a stand-alone car from simple boxes, set the car down against
 * the prop, step the host and read the prop's state. Moving the car away and back makes a second
 * contact. The distances are chosen from the box sizes, so a change to the car's size can break a
 * test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.City;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.City;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Mission;

public sealed class CollisionPropTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own fresh host before its
    /// first line runs.
    /// </summary>
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    /// <summary>The player's car as far as props care: a body with a knock-over trigger around it.</summary>
    static SceneObject Car(Vector3 at)
    {
        var car = SceneObject.Create("PlayerCar", at, Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4f));
        // With gravity off the car stays at the height where a test puts it, and no ground is
        // needed.
        car.Add<RigidBody>(r => { r.Mass = 1200; r.AffectedByGravity = false; });
        var reach = new SceneObject("Reach", car.Transform) { Layer = Layers.IgnoreRays };
        reach.Transform.Position = at;
        // The trigger stands out 0.2 m at the sides and 0.3 m at the front and back of the body.
        // Its front is therefore 2.3 m ahead of the car's centre, where the body ends at 2 m.
        reach.Add<BoxCollider>(b => { b.Size = new Vector3(2.2f, 1.6f, 4.6f); b.IsTrigger = true; });
        car.Add<Trigger_Ped>();
        return car;
    }

    /// <summary>
    /// Only the position changes. A test that gave the car a velocity must clear it as well, or the
    /// car goes on moving from here.
    /// </summary>
    static void Away(SceneObject car) => car.Transform.Position = new Vector3(0, 0, -60);

    static Light_onContact StreetLight(Vector3 at, out SceneObject lamp)
    {
        World.BeginBuild();
        var root = SceneObject.Create("StreetLight", at, Quaternion.Identity);
        root.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 4, 0.3f));
        var pole = SceneObject.Create("Pole", at + new Vector3(0, 2, 0), Quaternion.Identity, root.Transform);
        pole.Add<BoxCollider>(b => b.Size = new Vector3(0.2f, 2, 0.2f));
        var top = SceneObject.Create("Top", at + new Vector3(0, 4, 0), Quaternion.Identity, root.Transform);
        lamp = SceneObject.Create("Lamp", at + new Vector3(0, 4.2f, 0), Quaternion.Identity, root.Transform);
        var sparks = SceneObject.Create("Sparks", at + new Vector3(0, 4, 0), Quaternion.Identity, root.Transform).Add<ParticleEffect>();
        // A lambda may not capture an out parameter, so the lamp is copied to a local for the one
        // below.
        SceneObject lit = lamp;
        Light_onContact light = root.Add<Light_onContact>(l =>
        {
            l.trafic_light_01 = pole;
            l.trafic_light_02 = top;
            l.lightOn = [lit];
            l.electro = sparks;
        });
        World.EndBuild();
        return light;
    }

    [Fact]
    public void AStreetLightFallsOnceAndSparksAgainWhenHitAfterItsSparksDied()
    {
        Light_onContact light = StreetLight(new Vector3(0, 0, 6), out SceneObject lamp);
        SceneObject car = Car(Vector3.Zero);
        _host.Step(2);
        Assert.False(light.Sparking);

        // The light stands at z = 6 and the trigger now reaches to 7.3, so the two overlap without
        // the car having to move.
        car.Transform.Position = new Vector3(0, 0, 5);
        _host.Step(2);
        Assert.True(light.Sparking);
        Assert.False(lamp.ActiveSelf);
        // The pole had only a collider when it was built; the hit gave it this body.
        RigidBody fallen = light.trafic_light_01!.Get<RigidBody>()!;
        Assert.Equal(100, fallen.Mass);
        Assert.Equal(TrigerCheck.IgnoredTag, light.trafic_light_02!.Tag);

        // A second touch adds no second body.
        Away(car);
        _host.Step(2);
        car.Transform.Position = new Vector3(0, 0, 5);
        _host.Step(2);
        Assert.Single(light.trafic_light_01.GetAll<RigidBody>());

        Away(car);
        // The car is away, so no new contact can renew the sparks, and the five extra steps carry
        // the run past their end.
        _host.Step(Light_onContact.SparkSteps + 5);
        Assert.False(light.Sparking);
        // The component switches itself off once the sparks are over. The last part of the test
        // shows that a later hit still reaches it and switches it on again.
        Assert.False(light.Enabled);

        light.trafic_light_01.Transform.Position = new Vector3(0, 0, 200); // the fallen pole lies out of the way
        car.Transform.Position = light.Transform.Position + new Vector3(0, 0, -1);
        _host.Step(2);
        Assert.True(light.Sparking);
        Assert.True(light.Enabled);
    }

    [Fact]
    public void AKnockedOverSignalHeadGoesDark()
    {
        TraficLightControl junction = SignalJunction.Build("Junction", null, [new(new Vector3(0, 0, 20), Vector3.UnitZ)], oneAtATime: true);
        TrafficLihgt head = junction.Traficlight[0];
        Light_onContact light = head.Owner.Add<Light_onContact>();
        _host.Step(2);
        // Nobody assigned the signal head: the component found it on its own object during the two
        // steps.
        Assert.Same(head, light._TrafficLihgt);
        // Contact is called directly, so this test needs no car.
        light.Contact();
        _host.Step(2);
        Assert.False(head.RedLights!.ActiveSelf);
        // The stop collider has to go off together with the lamp, not only the light itself.
        Assert.False(head.StopColliderOn);
    }

    [Fact]
    public void AHydrantSpraysOnceAndItsJetIsGoneForGood()
    {
        var hydrant = SceneObject.Create("Hydrant", new Vector3(0, 0, 5), Quaternion.Identity);
        hydrant.Add<BoxCollider>(b => b.Size = new Vector3(0.4f, 0.8f, 0.4f));
        var jet = SceneObject.Create("Water", new Vector3(0, 1, 5), Quaternion.Identity, hydrant.Transform);
        WaterHydrant_onContact h = hydrant.Add<WaterHydrant_onContact>(w => w.HydrantWater = jet);
        SceneObject car = Car(new Vector3(0, 0, -30));
        _host.Step(2);
        // The jet was created active, so the hydrant must have hidden it in the first steps.
        Assert.False(jet.ActiveSelf);

        car.Transform.Position = new Vector3(0, 0, 4);
        _host.Step(2);
        Assert.True(jet.ActiveSelf);
        // This stops just short of the jet's end. The second hit follows two steps later and the
        // 20 steps after it pass the first count's end. Had the hit restarted the count, only
        // those 20 steps would have run and the jet would still be there.
        _host.Step(WaterHydrant_onContact.JetSteps - 10);
        Away(car);
        _host.Step(2);
        car.Transform.Position = new Vector3(0, 0, 4); // a second hit does not restart it
        _host.Step(20);
        Assert.True(jet.IsDestroyed);
        Away(car);
        _host.Step(2);
        car.Transform.Position = new Vector3(0, 0, 4);
        _host.Step(5);
        // The reference is cleared along with the jet, so the third hit had nothing left to show.
        Assert.Null(h.HydrantWater);
    }

    /// <summary>
    /// The listener is the point from which the alarm's loudness range is judged. Without turn
    /// lights both references stay null, and the alarm has to work all the same.
    /// </summary>
    static (SceneObject car, StaticCarAlarm alarm) ParkedCar(Vector3 at, bool turnLights, Transform listener)
    {
        World.BeginBuild();
        var parked = SceneObject.Create("ParkedCar", at, Quaternion.Identity);
        parked.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4f));
        SceneObject? left = null, right = null;
        if (turnLights)
        {
            left = SceneObject.Create("TurnLeft", at, Quaternion.Identity, parked.Transform);
            right = SceneObject.Create("TurnRight", at, Quaternion.Identity, parked.Transform);
        }
        var wheel = SceneObject.Create("Wheel", at + new Vector3(0.8f, -0.4f, 1.4f), Quaternion.Identity, parked.Transform);
        wheel.Add<WheelCollider>();
        parked.Add<StaticCarContact>();
        StaticCarAlarm alarm = parked.Add<StaticCarAlarm>(a =>
        {
            a.Turn_light_left = left;
            a.Turn_light_right = right;
            a.Camera = listener;
        });
        World.EndBuild();
        return (parked, alarm);
    }

    /// <summary>
    /// The alarm must start in all three cases; only the sound depends on the distance. The parked
    /// car is 6 m off the listener's line, so the true distances are about 11.7 m and 80.2 m.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, true)]
    [InlineData(false, 10f, true)]
    [InlineData(true, 80f, false)]
    public void AParkedCarSoundsItsAlarmNearTheListenerAndStopsByItself(bool turnLights, float listenerDistance, bool heard)
    {
        var listener = SceneObject.Create("Listener", new Vector3(listenerDistance, 0, 0), Quaternion.Identity).Transform;
        (SceneObject parked, StaticCarAlarm alarm) = ParkedCar(new Vector3(0, 0, 6), turnLights, listener);
        SceneObject car = Car(new Vector3(0, 0, -30));
        _host.Step(2);
        car.Get<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
        // The car's front is at 4.5 and the parked car's rear at 4, so they overlap at once, with
        // the car still moving forward at 8 m/s.
        car.Transform.Position = new Vector3(0, 0, 2.5f);
        Assert.True(_host.RunUntil(() => alarm.Alarm, 50));
        _host.Step(30);
        Assert.Equal(heard, alarm.Sounding);
        // The wheel was built without a WheelPush, so finding one shows that the hit also pushes
        // the wheels.
        Assert.NotNull(parked.GetInChildren<WheelCollider>()!.Get<WheelPush>());
        if (turnLights)
        {
            bool seenOn = false;
            // The turn light blinks, so one look could fall in a dark moment. It is watched for 25
            // steps and must be seen lit at least once.
            for (int i = 0; i < 25; i++) { _host.Step(); seenOn |= alarm.Turn_light_left!.ActiveSelf; }
            Assert.True(seenOn);
        }
        Away(car);
        // Away leaves the velocity alone, and at 8 m/s the car could drive back and set the alarm
        // off again.
        car.Get<RigidBody>()!.Velocity = Vector3.Zero;
        _host.Step(StaticCarAlarm.AlarmSteps);
        Assert.False(alarm.Alarm);
        Assert.False(alarm.Sounding);
    }

    [Fact]
    public void TheAlarmFallsSilentWhenTheListenerWalksAway()
    {
        var listener = SceneObject.Create("Listener", new Vector3(10, 0, 0), Quaternion.Identity).Transform;
        (_, StaticCarAlarm alarm) = ParkedCar(Vector3.Zero, true, listener);
        _host.Step(2);
        // Setting the alarm directly leaves the collision out, so only the distance is tested
        // here.
        alarm.Alarm = true;
        _host.Step(5);
        Assert.True(alarm.Sounding);
        listener.Position = new Vector3(70, 0, 0);
        _host.Step(2);
        Assert.False(alarm.Sounding);
        // Being out of hearing mutes the alarm but does not end it, so the sound and the alarm are
        // two separate states.
        Assert.True(alarm.Alarm);
    }

    [Fact]
    public void ACoinIsPickedUpOnceAndOnlyByThePlayer()
    {
        var coin = SceneObject.Create("Coin", new Vector3(0, 0, 5), Quaternion.Identity);
        coin.Add<SphereCollider>(s => { s.Radius = 0.6f; s.IsTrigger = true; });
        PickUp pick = coin.Add<PickUp>();
        coin.Add<RotatorCoin>();
        // A moving body without the player's tag, placed right on the coin, must not collect it.
        var other = SceneObject.Create("Traffic", new Vector3(0, 0, 5), Quaternion.Identity);
        other.Add<BoxCollider>(b => b.Size = Vector3.One);
        other.Add<RigidBody>(r => r.AffectedByGravity = false);
        _host.Step(3);
        Assert.False(pick.IsPickedUp);
        Assert.Equal(PickUp.CoinTag, coin.Tag);
        // The other body has to go before the car arrives at the same place, or the two would
        // collide.
        World.DestroyNow(other);

        SceneObject car = Car(new Vector3(0, 0, 4.5f));
        _host.Step(3);
        Away(car);
        _host.Step(2);
        coin.SetActive(true); // even shown again it counts once
        car.Transform.Position = new Vector3(0, 0, 4.5f);
        _host.Step(3);
        Assert.True(pick.IsPickedUp);
        // Collected is a static count, so the 1 also relies on its having been zero when the test
        // began.
        Assert.Equal(1, PickUp.Collected);
    }

    [Fact]
    public void ACoinSpinsWhileTheGameIsPaused()
    {
        var coin = SceneObject.Create("Coin", Vector3.Zero, Quaternion.Identity);
        coin.Add<RotatorCoin>();
        Time.Scale = 0;
        _host.Step(50);
        // The scale is static, so it is put back before the assertion, which would otherwise leave
        // later tests paused if it failed.
        Time.Scale = 1;
        // The range is around 25 degrees after 50 steps, or half a degree a step even at time
        // scale 0.
        Assert.InRange(NormaliseDegrees(coin.Transform.LocalEulerDegrees.Y), 24f, 26f);
    }

    /// <summary>
    /// Turns an angle above 180 into its negative equal: 350 becomes -10, while 25 stays as it is.
    /// </summary>
    static float NormaliseDegrees(float d) => d > 180 ? d - 360 : d;

    [Fact]
    public void ALoosePropHitByTheCarBecomesABodyThatKnocksThingsOver()
    {
        var bin = SceneObject.Create("Bin", new Vector3(0, 0, 4), Quaternion.Identity);
        bin.Tag = Trigger_Ped.NoStaticTag;
        bin.Add<BoxCollider>(b => b.Size = new Vector3(0.6f, 1, 0.6f));
        SceneObject car = Car(new Vector3(0, 0, -30));
        _host.Step(2);
        // The trigger's front is now at 3.8 and the bin's near side at 3.7, while the car's body
        // ends at 3.5. It is the trigger that makes the contact, not the body.
        car.Transform.Position = new Vector3(0, 0, 1.5f);
        _host.Step(3);
        Assert.Equal(100, bin.Get<RigidBody>()!.Mass);
        // The bin gets a Trigger_Ped of its own, the same component the car carries, which lets it
        // pass the effect on to the next prop.
        Assert.NotNull(bin.Get<Trigger_Ped>());
    }

    [Fact]
    public void CleanUpToolsStripWhatTheyAreAskedFor()
    {
        var root = SceneObject.Create("Kit", Vector3.Zero, Quaternion.Identity);
        var a = SceneObject.Create("A", Vector3.Zero, Quaternion.Identity, root.Transform);
        a.Add<BoxCollider>();
        a.Add<RigidBody>();
        var b = SceneObject.Create("B", new Vector3(3, 0, 0), Quaternion.Identity, root.Transform);
        b.Add<SphereCollider>();
        b.Add<RigidBody>();
        // The joint ties B to A's body, so the tool has to cope with parts that refer to each
        // other.
        b.Add<HingeJoint>(j => j.OtherBody = a.Get<RigidBody>());
        // Box colliders are asked for and spheres are not, which is why B must still have its
        // sphere collider at the end.
        DeleteRbFromChilds tool = root.Add<DeleteRbFromChilds>(d => { d.m_findRb = d.m_findHingeJoint = d.m_findBoxCollider = true; });
        root.Add<SetDestroyTagOnStart>();
        _host.Step();
        tool.Find();
        tool.Delete();
        Assert.Null(a.Get<RigidBody>());
        Assert.Null(b.Get<HingeJoint>());
        Assert.Null(a.Get<BoxCollider>());
        Assert.NotNull(b.Get<SphereCollider>());
        // The tagging component sits on the root alone, yet the tag must reach both children too.
        Assert.All(new[] { root, a, b }, o => Assert.Equal(ST_PlayFXParticle.DestroyTag, o.Tag));

        var cargo = new[] { new SceneObject("Crate0"), new SceneObject("Crate1") };
        CargoContainer box = new SceneObject("Cargo").Add<CargoContainer>(c => { c.Cargo = cargo; c.CargoNum = 1; });
        _host.Step();
        // Even the crate picked by CargoNum is hidden at the start; it appears only when
        // CargoCheck is called.
        Assert.All(cargo, c => Assert.False(c.ActiveSelf));
        box.CargoCheck();
        // CargoNum is an index from 0, so 1 shows the second crate.
        Assert.True(cargo[1].ActiveSelf);
        box.CargoDeActive();
        Assert.False(cargo[1].ActiveSelf);
        box.CargoNum = 7;
        // Index 7 is outside the two crates, and the test passes as long as the call does not
        // throw.
        box.CargoCheck(); // a number with no cargo only warns
    }
}
