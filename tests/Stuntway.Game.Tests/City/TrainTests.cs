/*
 * Checks the railway with its level crossing, and the ticket booth with its lifting arm, by
 * stepping headless worlds and watching angles, colliders and positions. Line lays a short track
 * with one crossing; the trains then run by themselves and the barrier reacts to their cars. Booth
 * and Vehicle set up a sensor, an arm and a car for the second class. Waits are written as 50
 * steps to the second, and each one is bounded so that a train or arm that never moves fails the
 * test instead of hanging it.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.City;

public sealed class TrainTests : IDisposable
{
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    /// <summary>A straight line along x from -200 to 200 with a road crossing it at the origin.</summary>
    static (OnActiveTrain train, Trai_Barrier crossing) Line(int cars)
    {
        OnActiveTrain train = Railway.Build(null, [new Vector3(-200, 0, 0), new Vector3(200, 0, 0)], cars,
            [new Railway.Crossing(Vector3.Zero, Vector3.UnitZ)]);
        // Build returns only the train, so the barrier is looked up in the world; with a single
        // crossing there is no doubt which one is found.
        return (train, World.FindFirst<Trai_Barrier>()!);
    }

    [Fact]
    public void AFourCarTrainClosesTheCrossingNearAndOpensItOnlyWhenPast()
    {
        (OnActiveTrain train, Trai_Barrier crossing) = Line(4);
        Transform head = train.trains[0].Transform, tail = train.trains[3].Transform;
        // NaN marks an event that has not happened yet; the loop runs until the tail's distance at
        // opening is filled in, or for 40 seconds.
        float closedAtHead = float.NaN, openedHead = float.NaN, openedTail = float.NaN;
        float minAngle = 90;
        bool collidersWhileDown = true;
        for (int step = 0; step < 50 * 40 && float.IsNaN(openedTail); step++)
        {
            // Close is read before the step so that the step on which it changes can be told from
            // those where it merely stays the same.
            bool wasClosed = crossing.Close;
            _host.Step();
            if (!wasClosed && crossing.Close && float.IsNaN(closedAtHead)) closedAtHead = Vector3.Distance(head.Position, Vector3.Zero);
            if (wasClosed && !crossing.Close)
            {
                openedHead = Vector3.Distance(head.Position, Vector3.Zero);
                openedTail = Vector3.Distance(tail.Position, Vector3.Zero);
            }
            minAngle = MathF.Min(minAngle, crossing.Angles);
            // Angles falls towards 0 as the arms come down, so the colliders must be on by the
            // time they are half lowered.
            if (crossing.Angles < 45 && !crossing.StopCollidersOn) collidersWhileDown = false;
        }
        // The crossing closes when the head comes within 60 m, and the head covers less than a
        // metre in a step.
        Assert.InRange(closedAtHead, 59f, 60f);
        Assert.True(openedHead > 60 && openedTail > 10, $"opened with head {openedHead}, tail {openedTail}");
        // The head, 45 m ahead of the tail, is the later of the two to clear: the crossing opens on its step.
        Assert.InRange(openedHead, 60f, 60.5f);
        Assert.Equal(0, minAngle);
        Assert.True(collidersWhileDown);

        // Back up one degree a frame, and the colliders and lamps off once up.
        Assert.True(_host.RunUntil(() => crossing.Angles == Trai_Barrier.Up, 100));
        Assert.False(crossing.StopCollidersOn);
        Assert.All(crossing.CrossingLight_red, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void AnOpenCrossingStandsInNobodysWayAndAClosedOneHoldsTrafficAndWalkers()
    {
        (_, Trai_Barrier crossing) = Line(2);
        // A point on the road 5.5 m from the track, where someone waiting at the crossing would
        // stand.
        Vector3 stopLine = new(0, 1, 5.5f);
        int trafficRays = Layers.Mask("Default", "STOP");
        // Looks down the road from 20 m out to 10 m beyond the track. The first thing hit must
        // carry the stop tag, so any other object in front would count as not seeing it.
        bool TrafficSeesStop() => PhysicsWorld.RayCast(new Vector3(0, 1, 20), -Vector3.UnitZ, out RayHit hit, 30, trafficRays)
            && hit.Object.Tag == AITraficCarController.StopColliderTag;
        _host.Step(2);

        Assert.False(crossing.StopCollidersOn);
        Assert.False(TrafficSeesStop());
        Assert.False(Pedestrians.InStopVolume(stopLine));
        // Open, the colliders stay in the road: walkers' feet and cars' wheels must not find them.
        int feet = Pedestrians.Walker(null, 0).Get<PathWalker>()!.GroundMask;
        Assert.False(PhysicsWorld.RayCast(stopLine + new Vector3(0, 3, 0), -Vector3.UnitY, 10, feet));
        Assert.All(crossing.StopColliders, c => Assert.False(PhysicsSettings.GetLayerCollision(c.Owner.Layer, Layers.Default)));

        Assert.True(_host.RunUntil(() => crossing.Close, 50 * 30));
        _host.Step(2);
        Assert.True(crossing.StopCollidersOn);
        Assert.True(TrafficSeesStop());
        Assert.True(Pedestrians.InStopVolume(stopLine));
        // The layer does not collide with Default even when closed: the crossing holds traffic and
        // walkers by being found in their queries, not by contact.
        Assert.All(crossing.StopColliders, c => Assert.False(PhysicsSettings.GetLayerCollision(c.Owner.Layer, Layers.Default)));
    }

    [Fact]
    public void TheArmsComeDownOneDegreeAFrame()
    {
        (OnActiveTrain train, Trai_Barrier crossing) = Line(2);
        Assert.True(_host.RunUntil(() => crossing.Close, 50 * 30));
        // The arms may already have moved on the closing step, so the fall is measured from the
        // angle read here and not from Up.
        float start = crossing.Angles;
        _host.Step(30);
        Assert.Equal(start - 30, crossing.Angles);
        Assert.True(crossing.StopCollidersOn);
        Assert.Equal(crossing.Angles, crossing.Barrier_Pole[0].Transform.LocalEulerDegrees.Z, 2);
    }

    [Fact]
    public void AOneCarTrainRestartsAsSoonAsItReachesTheEnd()
    {
        (OnActiveTrain train, _) = Line(1);
        SceneObject car = train.trains[0];
        // OnActive is static, shared by all trains, which is why this test runs a single one.
        Assert.True(_host.RunUntil(() => OnActiveTrain.OnActive, 50 * 40));
        Assert.True(car.ActiveSelf);
        _host.Step(2);
        // The line starts at x = -200, so the car is back within 10 m of its start two steps
        // later.
        Assert.True(car.Transform.Position.X < -190, $"restarted at {car.Transform.Position}");
    }

    [Fact]
    public void EveryCarOfATrainEntersAndLeavesAndTheTrainComesAgain()
    {
        (OnActiveTrain train, _) = Line(3);
        var seenActive = new bool[3];
        int cycles = 0;
        for (int step = 0; step < 50 * 80 && cycles < 2; step++)
        {
            bool before = train.stoptimer;
            _host.Step();
            // Results are gathered over the whole run because the cars need not all be active on
            // the same step.
            for (int k = 0; k < 3; k++) seenActive[k] |= train.trains[k].ActiveSelf;
            // Stoptimer going from true to false is counted as one completed round of the train.
            if (before && !train.stoptimer) cycles++;
        }
        Assert.Equal(2, cycles);
        Assert.All(seenActive, Assert.True);
        // Every car must show the same model number as the first, or the train would be made up of
        // mixed stock.
        Assert.All(train.trains, t => Assert.Equal(train.trains[0].Get<RandomTrain_model>()!.BulletTrainNumPublic, t.Get<RandomTrain_model>()!.BulletTrainNumPublic));
    }

    [Fact]
    public void ATrainPushesACarStandingOnTheLine()
    {
        PhysicsSettings.Gravity = new Vector3(0, -9.81f, 0);
        var ground = SceneObject.Create("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        // The slab is 1 m thick and centred at -0.5, so its top is at y = 0; the car, 1.4 m high
        // with its centre at 0.8, drops 0.1 m onto it.
        ground.Add<BoxCollider>(b => b.Size = new Vector3(500, 1, 60));
        (OnActiveTrain train, _) = Line(1);
        var car = SceneObject.Create("Car", new Vector3(-120, 0.8f, 0), Quaternion.Identity);
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(b => b.Size = new Vector3(4.2f, 1.4f, 1.8f));
        RigidBody body = car.Add<RigidBody>(r => r.Mass = 1400);
        _host.Step(50 * 8);
        // Being shoved 10 m along the line or 2 m aside both count, since the contact decides
        // which way the car goes.
        Assert.True(car.Transform.Position.X > -110 || MathF.Abs(car.Transform.Position.Z) > 2, $"car at {car.Transform.Position}");
        // The train must be 25 m past where the car first stood, which rules out the car stopping
        // it.
        Assert.True(train.trains[0].Transform.Position.X > -95, "the train was not held up by the car");
    }
}

/// <summary>
/// Checks the booth's arm: the sensor reports a vehicle, the booth counts a delay, lifts the arm a
/// degree a step and drops it once the lane is clear.
/// </summary>
public sealed class TicketBoothTests : IDisposable
{
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    static Ticket_Booth_Open Booth(bool notForPlayer, out TrigerCheck sensor)
    {
        var o = new SceneObject("Booth");
        var s = new SceneObject("Sensor", o.Transform);
        s.Add<BoxCollider>(b => { b.Size = new Vector3(3, 2, 4); b.IsTrigger = true; });
        // Held in a local because a lambda cannot capture an out parameter, and the booth's set-up
        // below needs the sensor.
        TrigerCheck check = s.Add<TrigerCheck>(t => t.select = TrigerCheck.Select.Ticket_Booth);
        sensor = check;
        var pole = new SceneObject("Pole", o.Transform);
        // The lane's stop collider stands past the sensor, clear of the waiting car.
        var stopObject = SceneObject.Create("Stop", new Vector3(0, 0, 4), Quaternion.Identity, o.Transform);
        BoxCollider stop = stopObject.Add<BoxCollider>(b => b.Size = new Vector3(3, 2, 0.4f));
        return o.Add<Ticket_Booth_Open>(t => { t.TrigerCheck = check; t.Pole = pole; t.StopCollider = stop; t.DontWorkForPlayer = notForPlayer; });
    }

    static SceneObject Vehicle(string tag)
    {
        var car = new SceneObject("Vehicle") { Tag = tag };
        // Four metres long at the origin, the car spans z -2 to 2, just like the sensor; the stop
        // collider begins at 3.8, so the two do not touch.
        car.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4));
        // There is no ground here, so gravity would drop the car out of the sensor.
        car.Add<RigidBody>(r => r.AffectedByGravity = false);
        return car;
    }

    [Fact]
    public void TheArmWaitsThirtyStepsThenLiftsInNinetyAndComesBackWhenClear()
    {
        Ticket_Booth_Open booth = Booth(false, out _);
        _host.Step();
        SceneObject car = Vehicle(Stuntway.Game.Traffic.AITraficCarController.CarBotTag);
        Assert.True(_host.RunUntil(() => booth.timer > 0, 5));
        // The sensor may take a few steps to notice the car, so the wait is worked out from the
        // timer's actual value.
        int first = booth.timer;
        _host.Step(Ticket_Booth_Open.Delay - first);
        Assert.Equal(0, booth.Angles);
        _host.Step();
        Assert.Equal(-1, booth.Angles);
        // Lifting counts downwards: -1 after the first step, and 89 more bring it to -90, which is
        // Up.
        _host.Step(89);
        Assert.Equal(Ticket_Booth_Open.Up, booth.Angles);
        Assert.False(booth.StopCollider!.Enabled);
        car.Transform.Position = new Vector3(0, 0, 40);
        // Ninety steps for the arm to return and five to spare for the sensor to clear.
        _host.Step(95);
        Assert.Equal(0, booth.Angles);
        Assert.True(booth.StopCollider.Enabled);
    }

    [Fact]
    public void ABoothNotForThePlayerKeepsItsArmForThePlayersCar()
    {
        Ticket_Booth_Open booth = Booth(true, out TrigerCheck sensor);
        _host.Step();
        Vehicle(Tags.Player);
        _host.Step(150);
        // The sensor still sees the player's car, so it is the booth that ignores it. The 150
        // steps outlast the 120 that a normal delay and lift take.
        Assert.True(sensor.TrigerActivate);
        Assert.Equal(0, booth.Angles);
    }
}
