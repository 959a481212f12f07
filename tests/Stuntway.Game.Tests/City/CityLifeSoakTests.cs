/*
 * Soaks the level that CityLifeSoak builds as its busiest for 30 seconds from a fixed seed, then
 * judges the run by its report alone.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Traffic;
using Xunit.Abstractions;

namespace Stuntway.Game.Tests.City;

/// <summary>The busiest level left to itself; the ten-minute run is the benchmark's.</summary>
public sealed class CityLifeSoakTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose()
    {
        World.Reset();
        // The layer collision table is global, so it is put back here as well as the world.
        PhysicsSettings.ResetLayerCollisions();
    }

    [Fact]
    public void TheBusiestLevelRunsHalfAMinuteWithLifeInItAndNoWalkerAstray()
    {
        TestState.Fresh();
        // Seeding follows the reset, so the build and the run draw the same numbers each time.
        Rand.Seed(17);
        LevelCourse course = CityLifeSoak.BuildBusiest();
        CityLifeSoakReport r = CityLifeSoak.Run(course, 30);
        output.WriteLine(r.ToString());
        Assert.Equal(0, r.Errors);
        // Without these four the zero checks on walkers below would pass in an empty city.
        Assert.True(r.Junctions > 0, r.ToString());
        Assert.True(r.PedestriansShown > 0, r.ToString());
        Assert.True(r.CrossingCloses > 0, r.ToString());
        Assert.True(r.TrafficInPlay > 0, r.ToString());
        Assert.Equal(0, r.WalkersInBuildings);
        Assert.Equal(0, r.WalkersOnRoad);
    }
}
