using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>
/// The shipped versus levels: each has an opponent that finishes its route alone within the time
/// limit. One seeded run each here; --check-levels and the benchmark run twenty.
/// </summary>
public sealed class VersusLevelTests : IDisposable
{
    public VersusLevelTests() => TestState.Fresh();

    public void Dispose() => World.Reset();

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheOpponentFinishesItsRouteInTime(int number)
    {
        string scene = "Versus_Level" + number;
        LevelReport report = LevelLoader.RegisterAll().Single(r => r.SceneName == scene);
        Assert.True(report.Ok, string.Join("; ", report.Faults));
        VersusData versus = Assert.IsType<VersusData>(report.Level!.versus);
        Assert.NotEmpty(versus.brakeZones);
        Assert.Contains(versus.saveWaypoints, i => i > 0);

        VersusRace race = VersusCheck.Run(scene, report.Level, seed: number, withAutopilot: false);
        Assert.True(race.OpponentFinished, $"{scene}: {race.OpponentSeconds:0.0} s of {VersusCheck.TimeLimit(report.Level):0} s, {race.Respawns} respawns");
    }
}
