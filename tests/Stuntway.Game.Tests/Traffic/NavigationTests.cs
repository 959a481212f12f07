/*
 * Checks how traffic cars choose their next waypoint and what happens when they reach it. The
 * junction tests call randomWay directly and compare the transform it returns. The driving tests
 * lay a short lane, put a car at its start and step the host until a condition holds or the step
 * limit runs out. What lies at the end of a lane is decided by replacing the way list of its last
 * waypoint with a parking place, another lane or nothing. The final test follows a closed ring
 * with the loop navigation instead.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Tests.Traffic;

public sealed class NavigationTests : IDisposable
{
    readonly TrafficFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The box is a trigger reaching from the ground to 2 m up, so a car can drive into it. The
    /// occupied argument only sets the starting state of the flag.
    /// </summary>
    static RandomFinishWaypoint Place(Vector3 at, bool occupied)
    {
        var o = new SceneObject("Place") { Layer = Layers.IgnoreRays };
        o.Transform.Position = at;
        o.Add<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2.6f, 2, 5); b.Center = new Vector3(0, 1, 0); });
        return o.Add<RandomFinishWaypoint>(r => { r.thisTransform = o.Transform; r.parkingPlace = true; r.TrigerActivate = occupied; });
    }

    [Fact]
    public void AParkingJunctionLeadsToTheLastFreePlaceAndKeepsItsChoiceWhenAllAreTaken()
    {
        // Places 0 and 2 are free, so the last free one is index 2. Ways and places are matched by
        // index, which is why ways[2] is expected.
        RandomFinishWaypoint[] places = [Place(new(0, 0, 0), false), Place(new(5, 0, 0), true), Place(new(10, 0, 0), false), Place(new(15, 0, 0), true)];
        Transform[] ways = Array.ConvertAll(places, p => new SceneObject("Way").Transform);
        var junction = new SceneObject("Junction").Add<RandomFinishWaypoint>(r =>
        {
            r.parkingWay = true;
            r.ParkingPlace = Array.ConvertAll(places, p => p.Transform);
            r.ParkingWay = ways;
        });
        Assert.Same(ways[2], junction.randomWay());

        // With nothing free the earlier choice is returned again, so this check depends on the
        // call above having been made first.
        foreach (RandomFinishWaypoint p in places) p.TrigerActivate = true;
        Assert.Same(ways[2], junction.randomWay());
    }

    [Fact]
    public void ALaneWaypointTurnsInOnlyTowardsAFreePlaceAboutOneTimeInFour()
    {
        RandomFinishWaypoint free = Place(new(0, 0, 0), false), taken = Place(new(5, 0, 0), true);
        Transform park = new SceneObject("Park").Transform, onward = new SceneObject("Onward").Transform;
        // Makes a waypoint with two ways out: park towards the given places, or onward past them.
        RandomFinishWaypoint Lane(params RandomFinishWaypoint[] ps) => new SceneObject("Lane").Add<RandomFinishWaypoint>(r =>
        {
            r.wayParking = park;
            r.NoParking = onward;
            r.ParkingPlace = Array.ConvertAll(ps, p => p.Transform);
        });
        RandomFinishWaypoint toTaken = Lane(taken), toFree = Lane(free);
        int turnsIn = 0;
        for (int i = 0; i < 800; i++)
        {
            // A taken place must never be chosen, so this is checked on all 800 rounds and not as
            // a share.
            Assert.Same(onward, toTaken.randomWay());
            if (toFree.randomWay() == park) turnsIn++;
        }
        // One in four of 800 is 200, and the margin of 50 either way keeps chance from failing the
        // test.
        Assert.InRange(turnsIn, 150, 250);
        Assert.Same(place(free), free.randomWay());

        static Transform place(RandomFinishWaypoint p) => p.Transform;
    }

    [Fact]
    public void ACarRoutedIntoAFreePlaceParksForGoodAndThePlaceCountsAsTaken()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 36));
        RandomFinishWaypoint place = Place(new Vector3(0, 0, 50), false);
        // Makes the parking place the only way on from the end of the lane.
        lane[^1].Get<RandomWaypoints>()!.way = [place.Transform];
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        Assert.True(_f.Host.RunUntil(() => ai.FinishParkingAI, 1500));
        // Parking switches both components off, so the handbrake value checked next has to stay
        // set without them.
        Assert.False(ai.IsActiveAndEnabled || ai.carControllerPretty!.IsActiveAndEnabled);
        Assert.Equal(1f, ai.handbrake);
        Assert.Equal(1f, ai.carControllerPretty!.maxDistanceEnableSource);
        // Further steps show that the parked car does not creep away, and that its presence in the
        // trigger box marks the place as taken.
        _f.Host.Step(300);
        Assert.True(ai.rigid!.Velocity.Length() < 0.2f, "it stands still");
        Assert.True(place.TrigerActivate, "the place is occupied");
    }

    [Fact]
    public void ReachingAWaypointTakesItsSpeedFactor()
    {
        var slow = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 48), speed: 1);
        var fast = TrafficFixture.Lane(null, new Vector3(0, 0, 60), new Vector3(0, 0, 240), speed: 2);
        // Joins the two lanes across the gap between z = 48 and z = 60.
        slow[^1].Get<RandomWaypoints>()!.way = [fast[0].Transform];
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, slow[1].Transform);
        // At z = 30 the car is still on the slow lane; at z = 75 it has passed the start of the
        // fast one.
        Assert.True(_f.Host.RunUntil(() => ai.Transform.Position.Z > 30, 1500));
        Assert.Equal(1, ai.WayMaximumSpeed);
        Assert.True(_f.Host.RunUntil(() => ai.Transform.Position.Z > 75, 1500));
        Assert.Equal(2, ai.WayMaximumSpeed);
        // The factor also stretches the ray length: a starting length of 9 becomes 18 with factor
        // 2.
        Assert.Equal(2 * ai.tightRayLengthInStart, ai.tightRayLength);
    }

    [Fact]
    public void ADespawnPointTakesTheCarOutOfPlayAndCountsIt()
    {
        var lane = TrafficFixture.Lane(null, Vector3.Zero, new Vector3(0, 0, 60));
        // The last point has no way onward, only the despawn component.
        lane[^1].Get<RandomWaypoints>()!.way = [];
        lane[^1].Add<AI_EnablerCar>();
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        Assert.True(_f.Host.RunUntil(() => !ai.Owner.ActiveSelf, 1500));
        // The counter is static, and no spawner is present here to read and clear it.
        Assert.Equal(1, AI_EnablerCar.clonedestroy);
        // The car must get close to the point at z = 60 before it is taken out.
        Assert.InRange(ai.Transform.Position.Z, 50, 62);
    }

    [Fact]
    public void OnASwitchedOffNetworkACarLeavesPlayAtItsDespawnPointAllTheSame()
    {
        var root = new SceneObject("Network");
        var lane = TrafficFixture.Lane(root.Transform, Vector3.Zero, new Vector3(0, 0, 60));
        lane[^1].Get<RandomWaypoints>()!.way = [];
        lane[^1].Add<AI_EnablerCar>();
        AITraficCarController ai = TrafficFixture.Car(Vector3.Zero, Vector3.UnitZ, lane[1].Transform);
        _f.Host.Step(20);
        // Done after 20 steps, when the car is already under way. The waypoints are children of
        // root and go inactive with it, yet the car must still reach the end and be counted.
        root.SetActive(false);
        Assert.True(_f.Host.RunUntil(() => !ai.Owner.ActiveSelf, 1500));
        Assert.Equal(1, AI_EnablerCar.clonedestroy);
    }

    [Fact]
    public void ALoopCarStartsAfterTheWaypointNearItAndCountsLaps()
    {
        var root = new SceneObject("LoopRoute");
        var loop = new List<Transform>();
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // Sixteen points on a circle of radius 40, about 15.7 m apart. The heading passed
            // below is the tangent: point 0 at (0, 0, 40) faces +X.
            var p = new Vector3(40 * MathF.Sin(a), 0, 40 * MathF.Cos(a));
            loop.Add(TrafficFixture.Waypoint(root.Transform, p, new Vector3(MathF.Cos(a), 0, -MathF.Sin(a))).Transform);
        }
        root.Add<LoopWaypointsContainer>(c => c.waypoints = loop);
        var car = Stuntway.Game.Vehicles.TrafficCars.Build(Stuntway.Game.Vehicles.TrafficModel.Taxi);
        // The random navigation is removed and the loop navigation enabled before the car is
        // activated, so only one of them steers it.
        World.DestroyNow(car.Get<AIRandomNavigation>());
        car.Get<AICircleNavigation>()!.Enabled = true;
        car.Transform.SetPose(loop[3].Position + new Vector3(0, 0.1f, 0), loop[3].Rotation);
        car.SetActive(true);
        _f.Host.Step(1);
        AICircleNavigation nav = car.Get<AICircleNavigation>()!;
        // The car stands on point 3, so its own list is the ring rotated to run 4, 5, up to 15,
        // then 0 to 3.
        Assert.Same(loop[4], nav.waypointsContainerNew[0]);
        Assert.Same(loop[3], nav.waypointsContainerNew[^1]);
        Assert.True(_f.Host.RunUntil(() => nav.lap >= 1, 6000), $"passed {nav.totalWaypointPassed}");
        Assert.False(car.Get<AITraficCarController>()!.Alarm);
    }
}
