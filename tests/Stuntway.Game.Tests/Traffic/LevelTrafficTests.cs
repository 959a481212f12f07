/*
 * Checks how a level's city settings turn into traffic, from validation and loading to cars on the
 * road. Suburbs makes a small level in memory, which the loader tests build with traffic on or off
 * and the validator test spoils one setting at a time. Another test runs a catalogue level for 30
 * simulated seconds, and one gives a hand-made lane graph straight to the rule that leaves points
 * out. Built levels live in the shared World, so Dispose resets it after each test.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>Traffic in the levels: spawned where the level asks for it, kept off the streets the course blocks.</summary>
public sealed class LevelTrafficTests : IDisposable
{
    public void Dispose() => World.Reset();

    /// <summary>
    /// Two streets are blocked in different ways: the one at x = 0 by the ramp standing on it at z
    /// = 45, and the one at x = -90 by name in blockedStreets.
    /// </summary>
    static LevelFile Suburbs(bool traffic) => new()
    {
        version = LevelFile.CurrentVersion, district = "suburbs", targetTime = 30,
        start = new PoseData { at = [0, 0, 10] },
        finish = new GateData { id = "finish", at = [0, 0, 80] },
        route = [new RoutePoint { at = [0, 0.5f, 10] }, new RoutePoint { at = [0, 0.5f, 80] }],
        // A ramp standing in the street from n0_0 to n0_90.
        pieces = [new PieceData { kit = "ramp", id = "takeoff", at = [0, 0, 45] }],
        city = new CityLife { traffic = traffic, trafficCars = 9, blockedStreets = [["n-90_0", "n-90_90"]] },
    };

    [Fact]
    public void ALevelThatAsksForTrafficGetsASpawnerOverTheLanesLessTheBlockedStreets()
    {
        HeadlessHost.Start();
        LevelCourse course = LevelLoader.Build("TrafficLevel", Suburbs(true), null);
        RandomSpawn spawner = Assert.Single(World.FindAll<RandomSpawn>());
        Assert.Equal(9, spawner.maxclone);
        Assert.NotNull(World.FindFirst<AICarContainer>());
        AIRandomTraficWaypointsContainer net = course.District!.Network!;
        // The spawner must use the district's own network object, so the waypoints examined below
        // are the ones its cars will drive on.
        Assert.Same(net, spawner.WaypointsContainers[0]);

        var kept = net.waypoints.ToHashSet();
        // Guards the loop below against passing on an almost empty network; the next check shows
        // that some points really were left out.
        Assert.True(kept.Count > 100, $"{kept.Count} waypoints left");
        Assert.True(kept.Count < course.District.Layout.Lanes.Points.Count);
        foreach (Transform w in net.waypoints)
        {
            Assert.True(w.Owner.ActiveSelf);
            // A street counts as 6 m to either side of its centre line, and 15 m at both ends is
            // left to the junctions. A waypoint at (3, 0, 45) would fail, one at (3, 0, 10) would
            // not.
            Vector3 p = w.Position;
            // Neither the piece's street nor the named one keeps a lane.
            Assert.False(MathF.Abs(p.X) < 6 && p.Z > 15 && p.Z < 75, $"waypoint {w.Owner.Name} at {p} on the piece's street");
            Assert.False(MathF.Abs(p.X + 90) < 6 && p.Z > 15 && p.Z < 75, $"waypoint {w.Owner.Name} at {p} on the blocked street");
            // No way leads into a left-out point, and no kept lane point is a dead end.
            if (w.Owner.Get<RandomWaypoints>() is { } rw && w.Owner.Get<AI_EnablerCar>() == null)
            {
                // Despawn points were excluded above, since a car ends its drive there and needs
                // no way onward.
                Assert.NotEmpty(rw.way);
                Assert.All(rw.way, n => Assert.Contains(n!, kept));
            }
        }
    }

    [Fact]
    public void TrafficDrivesInACatalogueLevel()
    {
        LevelReport report = LevelLoader.Check(Path.Combine(LevelLoader.LevelFolder, "Season1_Level10.json"));
        // Has to hold before report.Level is used, and prints the faults if it does not.
        Assert.True(report.Ok, string.Join("; ", report.Faults));
        // With the frame time equal to the fixed step, simulated time advances by one fixed step
        // per host step.
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        // Seeded before the level is built, so that the random choices repeat from run to run.
        Rand.Seed(16);
        LevelCourse course = LevelLoader.Build(report.SceneName, report.Level!, null);
        RandomSpawn spawner = Assert.Single(World.FindAll<RandomSpawn>());
        Assert.Equal(report.Level!.city.trafficCars, spawner.maxclone);
        // The camera goes down the course as a chase camera would behind a player at 12 m/s (the start's own
        // street is blocked by the course, so nothing spawns near a car standing on the start).
        Vector3 a = course.StartPosition, b = course.Route[^1].Position;
        int moving = 0;
        // 50 steps a second for 30 seconds, which is 1500 steps.
        for (int i = 0; i < 50 * 30; i++)
        {
            // The share of the straight line from start to finish covered at 12 m/s, capped at 1.
            // Over 240 m it is 0.5 after 10 s, and from 20 s on the camera waits at the end.
            float t = MathF.Min(1, i * Time.FixedStep * 12f / Vector3.Distance(a, b));
            Stuntway.Engine.Rendering.Camera.Main!.Transform.Position = Vector3.Lerp(a, b, t) + new Vector3(0, 3, 0);
            host.Step();
        }
        // Counted once, after the run. Inactive cars waiting in the pool are left out, and a speed
        // above 2 counts as moving.
        foreach (AITraficCarController ai in World.FindAll<AITraficCarController>())
            if (ai.Owner.ActiveInHierarchy && ai.Get<Stuntway.Engine.Physics.RigidBody>()!.Velocity.Length() > 2) moving++;
        Assert.True(spawner.intclone > 0 && moving > 0, $"{spawner.intclone} cars in play after 30 s, {moving} moving");
    }

    [Fact]
    public void ALevelWithoutTrafficHasNone()
    {
        HeadlessHost.Start();
        // The level still carries a car count and a blocked street, so the traffic flag alone
        // decides.
        LevelLoader.Build("QuietLevel", Suburbs(false), null);
        Assert.Empty(World.FindAll<RandomSpawn>());
        Assert.Null(World.FindFirst<AICarContainer>());
    }

    [Fact]
    public void APointWhoseOnlyWayIsSkippedIsSkippedAndABranchKeepsItsJunction()
    {
        var lanes = new LaneNetwork();
        // 0 → 1 → 2 (on road 7) and 1 → 3 → 4 (despawn); 5 → 2 only.
        for (int i = 0; i < 6; i++) lanes.Add(new LanePoint { Street = i == 2 ? 7 : 1, Kind = i == 4 ? LanePointKind.Despawn : LanePointKind.Lane });
        lanes.Points[0].Next.Add(1);
        lanes.Points[1].Next.AddRange([2, 3]);
        lanes.Points[3].Next.Add(4);
        lanes.Points[5].Next.Add(2);
        // Point 2 is skipped for its road and 5 because 2 was its only way. Point 1 still has 3,
        // so 1 and 0 stay, and 4 stays without any way because it is a despawn point.
        bool[] skip = LevelTraffic.Skipped(lanes, [7]);
        Assert.Equal([false, false, true, false, false, true], skip);
    }

    /// <summary>
    /// The columns are the traffic flag, the car count, one blocked pair or null for none, and the
    /// expected fault or null for valid data. A count of 0 is accepted while traffic is off, and a
    /// street may be named from either end.
    /// </summary>
    public static TheoryData<bool, int, string[]?, string?> CityFaults() => new()
    {
        { true, 0, null, "trafficCars 0 must be 1 to 100" },
        { true, 101, null, "trafficCars 101 must be 1 to 100" },
        { false, 0, null, null },
        { true, 9, ["n0_0"], "blocked street #0 needs two node ids [from, to]" },
        { true, 9, ["n0_0", "nowhere"], "blocked street #0 ('n0_0' to 'nowhere') is no street of the district" },
        { true, 9, ["n0_0", "n90_90"], "blocked street #0 ('n0_0' to 'n90_90') is no street of the district" },
        { true, 9, ["n0_90", "n0_0"], null },
    };

    [Theory]
    [MemberData(nameof(CityFaults))]
    public void TheValidatorNamesBadTrafficData(bool traffic, int cars, string[]? blocked, string? fault)
    {
        LevelFile level = Suburbs(traffic);
        level.city.trafficCars = cars;
        // Replaces the street that Suburbs blocks, so a fault can only come from the row's own
        // pair.
        level.city.blockedStreets = blocked == null ? [] : [blocked];
        List<string> faults = LevelValidator.Validate("Traffic.json", level, DistrictBuilder.Layout("suburbs"));
        // Comparing whole lists also demands that no second fault is reported.
        if (fault == null) Assert.Empty(faults);
        else Assert.Equal(["Traffic.json: city: " + fault], faults);
    }
}
