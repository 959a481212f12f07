/*
 * Builds two levels from their files and searches the world for the life and moving pieces that
 * each should bring. The host from LifeHost.Fresh takes one physics step a frame, so step counts
 * convert directly to seconds.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Tests.City;

/// <summary>Levels get the city life and moving pieces their files ask for.</summary>
public sealed class LevelLifeTests : IDisposable
{
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose()
    {
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
    }

    static LevelCourse Level(string name)
    {
        LevelReport report = LevelLoader.Check(Path.Combine(LevelLoader.LevelFolder, name + ".json"));
        return LevelLoader.Build(name, report.Level!, "default");
    }

    [Fact]
    public void AHarbourLevelWithTrainsGetsItsTrainCrossingsLightsAndWalkers()
    {
        Level("Season1_Level15");
        Assert.NotNull(World.FindFirst<OnActiveTrain>());
        Assert.NotEmpty(World.FindAll<Trai_Barrier>());
        Assert.NotEmpty(World.FindAll<TraficLightControl>());
        Assert.NotNull(World.FindFirst<PedestrianRandomSpawn>());
        Assert.NotNull(RandomMusicPlayer.Instance);
    }

    [Fact]
    public void AMovingPlatformOfTheKitShuttlesBackAndForth()
    {
        Level("Season1_Level2");
        // Single also fails on a second platform, so the distances below belong to the only one.
        ST_MoveBetweenPoints shuttle = World.FindAll<ST_MoveBetweenPoints>().Single();
        Vector3 start = shuttle.Transform.Position;
        _host.Step(200); // 4 s: half the period, the far end
        Assert.InRange(Vector3.Distance(start, shuttle.Transform.Position), 8.5f, 9.5f);
        _host.Step(200);
        // Another 4 s completes the 8 s period, so the platform must be back within half a metre
        // of its start.
        Assert.True(Vector3.Distance(start, shuttle.Transform.Position) < 0.5f);
        Assert.Empty(World.FindAll<OnActiveTrain>()); // no trains asked for
    }
}
