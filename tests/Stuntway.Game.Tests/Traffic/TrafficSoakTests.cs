using Stuntway.Engine.Core;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Traffic;
using Stuntway.Game.Tests.Core;
using Xunit.Abstractions;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>Unattended traffic in the traffic town; the ten-minute run is the benchmark's.</summary>
public sealed class TrafficSoakTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose()
    {
        World.Reset();
        Stuntway.Engine.Physics.PhysicsSettings.ResetLayerCollisions();
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
    }

    static void Fresh()
    {
        TestState.Fresh();
        Rand.Seed(16);
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
        AITraficCarController.ResetStatics();
    }

    /// <summary>What every soak must show: traffic came and went, no car drove off the road or stood still without a reason.</summary>
    static void AssertLivingTraffic(TrafficSoakReport r)
    {
        Assert.True(r.Spawned >= 25, r.ToString());
        Assert.True(r.Despawned > 0, r.ToString());
        Assert.Equal(0, r.CarsOffRoad);
        Assert.True(r.LongestUnexplainedStandstillSeconds < 60, r.ToString());
    }

    [Fact]
    public void TwentyFiveCarsForThreeMinutesStayOnTheRoadAndNoneStandsStillWithoutAReason()
    {
        Fresh();
        TrafficTown town = TrafficTown.Build(cars: 25);
        TrafficSoakReport r = TrafficSoak.Run(town, 180);
        output.WriteLine(r.ToString());
        AssertLivingTraffic(r);
        Assert.Equal(town.Spawner.intclone, r.InPlayAtEnd);
    }

    public static TheoryData<string> Districts() => new(Stuntway.Game.City.DistrictBuilder.DistrictNames());

    [Theory]
    [MemberData(nameof(Districts))]
    public void DistrictTrafficForTwoMinutesStaysOnTheRoadAndRarelyCrashes(string name)
    {
        Fresh();
        DistrictTraffic district = DistrictTraffic.Build(name, cars: 25)!;
        TrafficSoak.OffRoadSeen = car => output.WriteLine($"{car.Name} off the road at {car.Transform.Position}");
        TrafficSoakReport r = TrafficSoak.Run(district, 120);
        output.WriteLine(r.ToString());
        AssertLivingTraffic(r);
        // Before the spawn volumes reached over a dropping car and the rays saw low cars, the harbour's was 10.75;
        // before cars were looked for by where they are and spawn spots kept clear of cars driving up, 1.75.
        Assert.True(r.TrafficCollisionsPerMinute < 2, r.ToString());
    }
}
