/*
 * Checks what DistrictBuilder makes of district files. The theory lays out each named district and
 * runs the shared NetworkChecks on it, while the last two tests build the small fixture into the
 * scene and compare the objects with the plain layout they came from. The constructor starts a
 * headless host before each test and Dispose resets the world, which matters because lookups such
 * as FindAll search all of it.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Tests.City;

public sealed class DistrictBuildTests : IDisposable
{
    public DistrictBuildTests() => HeadlessHost.Start(frameTime: Time.FixedStep);

    public void Dispose() => World.Reset();

    public static TheoryData<string> Districts() => new(DistrictBuilder.DistrictNames());

    [Fact]
    public void ThereAreTheThreeDistricts() =>
        Assert.Equal(["downtown", "harbour", "suburbs"], DistrictBuilder.DistrictNames());

    [Theory]
    [MemberData(nameof(Districts))]
    public void ADistrictFileLaysOutNetworksWithoutDeadEndsOrRoadsWalkedOver(string name)
    {
        var faults = new List<string>();
        DistrictLayout? d = DistrictBuilder.Layout(name, faults);
        // Layout returns null for a district it cannot lay out and puts the reasons in the list,
        // which becomes the failure message.
        Assert.True(d != null, string.Join("\n", faults));
        // The checks are lazy iterators, so Take(8) stops after eight faults and keeps the message
        // short.
        Assert.Empty(NetworkChecks.All(d!).Take(8));
        Assert.Equal(1, d!.Pedestrians.ComponentCount());
    }

    [Fact]
    public void TheBuiltFixtureCarriesTheTrafficComponentsOnItsWaypoints()
    {
        var layout = new DistrictLayout(DistrictFixture.Make());
        BuiltDistrict built = DistrictBuilder.Build(layout);
        AIRandomTraficWaypointsContainer net = built.Network!;
        // Waypoint i stands for lane point i; the loop below pairs them by index and needs equal
        // counts.
        Assert.Equal(layout.Lanes.Points.Count, net.waypoints.Count);
        var spawns = net.waypoints.Where(w => w.Owner.Tag == "SpawnWaypoint").ToList();
        Assert.NotEmpty(spawns);
        Assert.All(spawns, s =>
        {
            Assert.NotNull(s.Owner.Get<BoxCollider>());
            Assert.NotNull(s.Owner.Get<TrigerCheck>());
            Assert.NotNull(s.Owner.Get<RandomWaypoints>());
        });
        // Every waypoint names its next ones as the plain network does.
        for (int i = 0; i < net.waypoints.Count; i++)
        {
            SceneObject o = net.waypoints[i].Owner;
            LanePoint p = layout.Lanes.Points[i];
            if (o.Get<RandomWaypoints>() is { } w)
            {
                // Next holds indexes into the lane points, which also index the waypoints; the
                // order of the ways must match too.
                Assert.Equal(p.Next.Select(n => net.waypoints[n]), w.way);
                Assert.Equal(p.Speed, w.MaxSpeedInWay);
            }
            else
                Assert.NotNull(o.Get<RandomFinishWaypoint>());
            // Comparing two booleans tests both directions: a despawn point has the component and
            // no other point does.
            Assert.Equal(p.Kind == LanePointKind.Despawn, o.Get<AI_EnablerCar>() != null);
        }
        // The fixture has one parking block, so exactly one waypoint may lead into a lot.
        RandomFinishWaypoint entry = net.waypoints.Select(w => w.Owner.Get<RandomFinishWaypoint>()).OfType<RandomFinishWaypoint>().Single(f => f.wayParking != null);
        RandomFinishWaypoint junction = entry.wayParking!.Owner.Get<RandomFinishWaypoint>()!;
        Assert.True(junction.parkingWay);
        Assert.Equal(junction.ParkingPlace.Length, junction.ParkingWay.Length);
        Assert.All(junction.ParkingPlace, p => Assert.True(p.Owner.Get<RandomFinishWaypoint>()!.parkingPlace));
        Assert.Equal(layout.Lanes.Loops[0].Count, built.Loop!.waypoints.Count);
    }

    [Fact]
    public void BuildingsAreTaggedAndStaticGeometryIsMergedPerBlock()
    {
        var layout = new DistrictLayout(DistrictFixture.Make());
        BuiltDistrict built = DistrictBuilder.Build(layout);
        var colliders = new List<Collider>();
        colliders.AddRange(World.FindAll<Collider>(includeInactive: true));
        var solid = colliders.Where(c => !c.IsTrigger && c.AttachedBody == null).ToList();
        Assert.Equal(built.StaticColliders, solid.Count);
        // The limit grows with blocks, not buildings: the fixture's 7 blocks allow 2 * 7 + 8 = 22
        // colliders.
        Assert.True(solid.Count <= 2 * layout.File.blocks.Count + 8, $"{solid.Count} static colliders for {layout.File.blocks.Count} blocks");
        Assert.Contains(solid, c => c.Owner.Tag == "Buildings");
        Assert.Contains(colliders, c => c.IsTrigger && c.Owner.Tag == "Destroy" && c.Owner.Name == "Water");
        Assert.Contains(World.FindAllByTag("StopCollider"), o => o.Layer == Layers.STOP);
    }
}
