/*
 * Derives lanes, junctions, sidewalks and rail crossings from the fixture district and checks them
 * as plain data, without calling DistrictBuilder.Build. xUnit makes a new instance for each test,
 * so _d is laid out afresh every time, and tests that need a faulty file change their own copy
 * from DistrictFixture.Make. Street numbers are positions in the fixture's streets list, so
 * reordering that list breaks these tests.
 */
using System.Numerics;
using Stuntway.Game.City;

namespace Stuntway.Game.Tests.City;

public class DistrictLayoutTests
{
    readonly DistrictLayout _d = new(DistrictFixture.Make());

    [Fact]
    public void TheFixtureIsAValidDistrict()
    {
        Assert.Empty(DistrictLayout.Check(DistrictFixture.Make()));
        Assert.Empty(_d.Faults);
    }

    [Fact]
    public void StreetsCrossingWithoutAJunctionAreAFault()
    {
        DistrictFile f = DistrictFixture.Make();
        // The fixture's streets are 0 to 9, so this one becomes 10. Its middle stretch runs along
        // z 40 from x −60 to 30 and meets street 3, which runs up x 0 from "x" to "n", at (0, 40).
        f.streets.Add(new StreetData { from = "w", to = "t", via = [[-60, 40], [30, 40]] });
        List<string> faults = new DistrictLayout(f).Faults;
        Assert.True(faults.Any(m => m.StartsWith("street 3 crosses street 10 at (0, 40)", StringComparison.Ordinal)), string.Join("\n", faults));
    }

    [Fact]
    public void EveryLaneWaypointLeadsOnOrIsADespawnPoint() => Assert.Empty(NetworkChecks.DeadEnds(_d));

    [Fact]
    public void EveryJunctionLetsCarsReachEveryExit()
    {
        Assert.Empty(NetworkChecks.UnreachableExits(_d));
        // The X junction has four streets: a car coming in on one may leave on the other three.
        Junction x = _d.Junctions.Single(j => _d.File.nodes[j.Node].id == "x");
        // Exits are counted by street, not by waypoint, because an avenue offers two lanes.
        foreach (int inc in x.Incoming)
            Assert.True(_d.Lanes.Points[inc].Next.Select(n => _d.Lanes.Points[n].Street).Distinct().Count() == 3, $"lane end {inc} leads to {_d.Lanes.Points[inc].Next.Count} waypoints");
    }

    [Fact]
    public void StreetsLeavingTheDistrictEndInDespawnPointsAndOneWayStreetsRunOneWay()
    {
        Junction w = _d.Junctions.Single(j => _d.File.nodes[j.Node].id == "w");
        Assert.Equal(2, w.Incoming.Count); // an avenue: two lanes each way
        Assert.All(w.Incoming, i => Assert.Equal(LanePointKind.Despawn, _d.Lanes.Points[i].Kind));
        Road oneWay = _d.Roads[6];
        Assert.True(oneWay.OneWay);
        // Street 6 goes from "t" at (60, 0) to "tn" at (60, 60), so a lane point facing anywhere
        // but +Z would be running against it.
        Assert.All(_d.Lanes.Points.Where(p => p.Street == 6), p => Assert.True(p.Heading.Z > 0.9f, $"heading {p.Heading}"));
    }

    [Fact]
    public void LanesKeepRightAndSpeedFollowsTheRoadKind()
    {
        // On the avenue from "w" to "x" (running +X) the lanes going +X lie on its right (−Z) side.
        foreach (LanePoint p in _d.Lanes.Points.Where(p => p.Street == 0))
        {
            // Street 0 is an avenue and gives speed 2; street 2 has the default kind and gives
            // speed 1 below.
            Assert.Equal(2, p.Speed);
            Assert.True(p.Heading.X > 0 ? p.Position.Z < 0 : p.Position.Z > 0, $"lane point {p.Position} heading {p.Heading}");
        }
        Assert.All(_d.Lanes.Points.Where(p => p.Street == 2), p => Assert.Equal(1, p.Speed));
    }

    [Fact]
    public void TheRoundaboutIsALoopThatEveryStreetEntersAndLeaves()
    {
        List<int> ring = Assert.Single(_d.Lanes.Loops);
        // Exactly one next point stays on the ring; any others are ways out.
        Assert.All(ring, i => Assert.Single(_d.Lanes.Points[i].Next, n => ring.Contains(n)));
        // One successor each would still allow two separate circles, so the whole ring must also
        // be reachable from its first point.
        Assert.Equal(ring.Count, _d.Lanes.ReachableFrom(ring[0]).Intersect(ring).Count());
    }

    [Fact]
    public void AParkingLotIsEnteredFromItsStreetAndEndsInPlaces()
    {
        (int junction, List<int> places) = Assert.Single(_d.Lanes.Lots);
        LanePoint entry = Assert.Single(_d.Lanes.Points, p => p.Kind == LanePointKind.ParkingEntry);
        // The order of the two ways matters: index 0 carries on without entering the lot and index
        // 1 turns into its junction.
        Assert.Equal(2, entry.Next.Count);
        Assert.Equal(junction, entry.Next[1]);
        Assert.NotEqual(LanePointKind.ParkingJunction, _d.Lanes.Points[entry.Next[0]].Kind);
        HashSet<int> reach = _d.Lanes.ReachableFrom(junction);
        Assert.All(places, p => Assert.Contains(p, reach));
        Assert.True(places.Count >= 3, $"{places.Count} places");
    }

    [Fact]
    public void PedestrianPathsAreConnectedAndCrossRoadsOnlyAtZebraCrossings()
    {
        Assert.Empty(NetworkChecks.WalksOverRoads(_d).Take(5));
        Assert.Equal(1, _d.Pedestrians.ComponentCount());
        // Keeps the loop below from passing with no crossings at all. There a link counts as
        // crossing when it comes within 0.01 of a road's centre line.
        Assert.Contains(_d.Pedestrians.Links, l => l.crossing);
        // Every crossing link really goes over a street.
        foreach ((int a, int b, bool crossing) in _d.Pedestrians.Links.Where(l => l.crossing))
            Assert.Contains(_d.Roads, r => Enumerable.Range(0, r.Line.Length - 1).Any(i =>
                DistrictLayout.SegmentDistance(_d.Pedestrians.Points[a], _d.Pedestrians.Points[b], r.Line[i], r.Line[i + 1]) < 0.01f));
    }

    [Fact]
    public void TheRailwayCrossesTheStreetItMeets()
    {
        (Vector3 at, Vector3 heading) = Assert.Single(_d.RailCrossings);
        // The railway runs along z −27, and only the street from "x" to "s" on x 0 passes that
        // line.
        Assert.Equal(0f, at.X, 0.01f);
        Assert.Equal(-27f, at.Z, 0.01f);
        Assert.True(MathF.Abs(heading.Z) > 0.99f, $"the street there runs along z, not {heading}");
    }

    [Fact]
    public void JunctionsOfThreeOrMoreStreetsGetAStopMarkerPerIncomingLaneAndALightSpotOnTheKerb()
    {
        foreach (Junction j in _d.Junctions.Where(j => !j.Roundabout && !_d.File.nodes[j.Node].edge))
        {
            // Nodes with fewer than three streets, such as "dead" with one, must get no markers.
            Assert.Equal(j.Roads.Count >= 3 ? j.Incoming.Count : 0, j.StopMarkers.Count);
            // One spot per street coming in, each beside the road rather than on it.
            int approaches = j.Roads.Count(r => _d.Roads[r].To == j.Node || !_d.Roads[r].OneWay);
            // A one-way street leaving the node is no approach: "t" joins three streets, but
            // street 6 only leads away, so it gets two light spots.
            Assert.Equal(j.Roads.Count >= 3 ? approaches : 0, j.Kerbs.Count);
            foreach ((Vector3 at, _) in j.Kerbs)
                foreach (Road r in _d.Roads)
                    for (int i = 0; i + 1 < r.Line.Length; i++)
                        Assert.True(DistrictLayout.PointSegment(at, r.Line[i], r.Line[i + 1]) > r.Width / 2, $"light spot {at} stands on street {r.Index}");
            // Stop lines stand behind the zebra crossings.
            foreach ((Vector3 at, _) in j.StopMarkers)
                foreach ((Vector3 a, Vector3 b) in _d.Crossings)
                    Assert.True(DistrictLayout.PointSegment(at, a, b) > 1.5f, $"stop line at {at} lies on a crossing");
        }
    }

    [Theory]
    [InlineData("nodes", "street 0 (w to nowhere): unknown node")]
    [InlineData("kind", "street 0: unknown kind 'lane'")]
    [InlineData("block", "block 0: rect needs [minX, minZ, maxX, maxZ]")]
    public void AFaultyDistrictFileIsReportedNotBuilt(string fault, string message)
    {
        DistrictFile f = DistrictFixture.Make();
        switch (fault)
        {
            case "nodes": f.streets[0].to = "nowhere"; break;
            case "kind": f.streets[0].kind = "lane"; break;
            // Four numbers are given, but the maximum corner lies below the minimum.
            case "block": f.blocks[0].rect = [10, 10, 0, 0]; break;
        }
        // Contains lets one broken entry cause further faults without failing the test.
        Assert.Contains(message, DistrictLayout.Check(f));
    }
}
