using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.Content;

/// <summary>The shipped level files: every catalogue level has one and every one loads. Driving them is --check-levels' job.</summary>
public sealed class LevelContentTests : IDisposable
{
    public void Dispose() => World.Reset();

    [Fact]
    public void EveryCatalogueLevelHasAFile() => Assert.Empty(LevelLoader.CatalogueScenesWithoutFile());

    [Fact]
    public void EveryLevelFileLoadsWithoutFaults()
    {
        IReadOnlyList<LevelReport> reports = LevelLoader.RegisterAll();
        Assert.Equal(50, reports.Count);
        Assert.Empty(reports.SelectMany(r => r.Faults));
        Assert.All(reports, r => Assert.True(Scenes.Exists(r.SceneName), r.SceneName));
    }

    [Fact]
    public void ALevelSceneBuildsItsCourseInItsDistrict()
    {
        GameSetup.RegisterAll(); // the game's own level scenes, whatever a fixture registered under their names before
        LevelLoader.RegisterAll();
        HeadlessHost.Start("Season1_Level1");
        LevelCourse course = World.FindFirst<LevelCourse>()!;
        Assert.Equal("downtown", course.File.district);
        Assert.Equal(3, course.Checkpoints.Count);
        Assert.NotNull(course.Finish);
        Assert.NotNull(World.FindFirst<Stuntway.Game.Economy.AutoDifficulty>());
        Assert.NotNull(Stuntway.Engine.Rendering.Camera.Main);
    }
}

/// <summary>
/// The season levels' default courses driven by the autopilot in the player's car: a change to the car's
/// handling or to a level that makes a course undrivable shows here. --check-levels drives every variant.
/// </summary>
public sealed class SeasonCourseTests : IDisposable
{
    // The game's statics from a clean start each case: a pedestrian hit leaves the game over for the next course.
    public SeasonCourseTests() => TestState.Fresh();

    public void Dispose() => World.Reset();

    public static TheoryData<string> SeasonLevels()
    {
        var data = new TheoryData<string>();
        for (int season = 1; season <= 2; season++)
            for (int level = 1; level <= 20; level++) data.Add($"Season{season}_Level{level}");
        return data;
    }

    [Theory]
    [MemberData(nameof(SeasonLevels))]
    public void TheAutopilotFinishesTheDefaultCourseWithinTwiceItsTargetTime(string scene)
    {
        LevelFile level = LevelLoader.RegisterAll().Single(r => r.SceneName == scene).Level!;
        // One seed: a fault in a course or in the car shows on every run, not now and then.
        LevelAutopilot pilot = LevelAutopilot.Run(scene, level, "default", seed: 1);
        Assert.True(LevelCheck.Passed(pilot, level), $"{scene}: {pilot.Summary}, target {level.targetTime} s");
    }
}
