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

    [Fact]
    public void TwentyFiveCarsForThreeMinutesStayOnTheRoadAndNoneStandsStillWithoutAReason()
    {
        TestState.Fresh();
        Rand.Seed(16);
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
        AITraficCarController.ResetStatics();
        TrafficTown town = TrafficTown.Build(cars: 25);
        TrafficSoakReport r = TrafficSoak.Run(town, 180);
        output.WriteLine(r.ToString());
        Assert.True(r.Spawned >= 25, r.ToString());
        Assert.True(r.Despawned > 0, r.ToString());
        Assert.Equal(0, r.CarsOffRoad);
        Assert.True(r.LongestUnexplainedStandstillSeconds < 60, r.ToString());
        Assert.Equal(town.Spawner.intclone, r.InPlayAtEnd);
    }
}
