using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Game.Content;
using Stuntway.Game.Mission;
using Stuntway.Game.Vehicles;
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

    [Theory]
    [InlineData(3, 5)]
    [InlineData(6, 2)]
    public void ASeededRunRepeatsExactlyWhateverRanBefore(int number, int seed)
    {
        // Level 3 has a train crossing, level 6 the busiest traffic: the seed must reach everything random
        // in the run, and a first race in the process (nothing built yet) must go as every later one.
        LevelReport report = LevelLoader.RegisterAll().Single(r => r.SceneName == "Versus_Level" + number);
        VersusRace first = VersusCheck.Run(report.SceneName, report.Level!, seed, withAutopilot: false);
        VersusCheck.Run(report.SceneName, report.Level!, seed + 1, withAutopilot: false);
        VersusRace again = VersusCheck.Run(report.SceneName, report.Level!, seed, withAutopilot: false);
        Assert.Equal(first.OpponentSeconds, again.OpponentSeconds);
        Assert.Equal(first.Respawns, again.Respawns);
    }
}

/// <summary>The start of a versus level as the game builds it: the opponent in its own slot beside the player's car.</summary>
public sealed class VersusStartTests : IDisposable
{
    public VersusStartTests() => TestState.Fresh();

    public void Dispose() => World.Reset();

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void BothCarsStandApartOnTheRoadAndNeitherIsPushedInTheFirstTwoSeconds(int number)
    {
        // A quality level chosen: no frame-rate test first.
        Prefs.SetInt("QualityLevel", 0);
        var host = new HeadlessHost(Time.FixedStep);
        Scenes.LoadImmediately("Versus_Level" + number);
        // Standing on the start, waiting for the tap.
        host.Step(100);
        RigidBody opponent = World.FindFirst<AiCarController>()!.rigid!;
        RigidBody player = World.FindAll<AxisCarController>().Single(c => c.Get<AiCarController>() == null).Body!;
        Assert.False(CarFootprint.Overlap(player, opponent), $"bodies overlap: player at {player.Position}, opponent at {opponent.Position}");
        Vector3 playerAt = player.Position, opponentAt = opponent.Position;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, player.Rotation);
        forward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        Vector3 side = new(forward.Z, 0, -forward.X);
        Assert.InRange(MathF.Abs(Vector3.Dot(opponentAt - playerAt, side)), 2.5f, 4f);
        Assert.InRange(MathF.Abs(Vector3.Dot(opponentAt - playerAt, forward)), 0f, 0.5f);
        Assert.InRange(MathF.Abs(opponentAt.Y - playerAt.Y), 0f, 0.3f);

        Stuntway.Game.Ui.CanvasControl.Instance!.StartGame();
        for (int step = 0; step < 100; step++)
        {
            host.Step();
            Assert.False(CarFootprint.Overlap(player, opponent), $"bodies touch {step * Time.FixedStep:0.00} s after the start");
        }
        Assert.InRange(Vector3.Distance(player.Position, playerAt), 0f, 0.2f);
        Assert.True(Vector3.Dot(opponent.Position - opponentAt, forward) > 0.3f, $"the opponent did not set off: {opponentAt} to {opponent.Position}, forward {forward}");
    }
}
