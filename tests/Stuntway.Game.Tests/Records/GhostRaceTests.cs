/*
 * Plays whole levels headlessly to check recording, racing and restarting against the best run's
 * ghost, and the marker shapes of the colour-blind setting. Level prepares static state and loads
 * the scene, Drive starts the mission if needed and runs until a condition holds, and NewScene
 * restarts and waits for the replacement scene. Finished runs are written to the data folder,
 * which InTempDir makes unique to each test, so a ghost found there was recorded by that same
 * test. Mission and race objects are replaced on every restart and must be fetched again
 * afterwards.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Records;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Records;

public class GhostRaceTests
{
    const string Scene = "Season1_Level1";

    /// <summary>
    /// The order matters: Fresh comes before the settings, and the data folder, chosen level and
    /// scene registration must be in place before RunFixture.Host loads the scene. The final two
    /// steps let the scene's objects start.
    /// </summary>
    static HeadlessHost Level(string dataDir, bool killVolume = false)
    {
        RunFixture.Fresh();
        Stuntway.Engine.Data.Prefs.SetInt("QualityLevel", 2);
        Application.SetDataFolder(dataDir);
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        LevelManager_Functions.UnlockGroup("Season1");
        RunFixture.RegisterLevel(Scene, killVolume);
        HeadlessHost host = RunFixture.Host(Scene);
        host.Step(2);
        return host;
    }

    /// <summary>Runs the test with the data folder in a fresh temporary folder, removed after.</summary>
    static void InTempDir(Action<string> test)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stuntway-race-" + Guid.NewGuid().ToString("N"));
        try { test(dir); }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// StartGame is pressed only when no mission is running, so a test may call this again within
    /// the same run.
    /// </summary>
    static void Drive(HeadlessHost host, Func<bool> until, string what)
    {
        if (!SkillMissionController.StartMission) CanvasControl.Instance!.StartGame();
        RunFixture.RunUntil(host, until, 3000, what);
    }

    /// <summary>
    /// The old mission is remembered before leaving, because a restart does not replace it at once.
    /// Waiting for a different instance, and for GhostRace.Current, keeps the test from reading the
    /// scene being left.
    /// </summary>
    static void NewScene(HeadlessHost host, Action leave)
    {
        SkillMissionController before = SkillMissionController.Instance!;
        leave();
        RunFixture.RunUntil(host, () => SkillMissionController.Instance is { } m && m != before && GhostRace.Current != null, 600, "the level again");
        host.Step(2);
    }

    [Theory]
    [InlineData(2f)]   // the best run was slower: ahead
    [InlineData(-2f)]  // the best run was faster: behind
    public void TheNextRunRacesTheBestRunsGhostAndShowsItsSplits(float bestSlowerBy)
    {
        InTempDir(dir =>
        {
            HeadlessHost host = Level(dir);
            Drive(host, () => Data.LevelFinished, "the first finish");
            host.Step(2);
            string path = GhostRace.Current!.FilePath;
            GhostRun first = GhostRun.Load(path, "level_1_1")!;
            Assert.Equal(4, first.Splits.Count); // three checkpoints and the finish
            // Splits are times since the start of the run, so they must rise along the course.
            Assert.True(first.Splits.SequenceEqual(first.Splits.Order()));
            // The recording has to end at the finish: its length may differ from the last split by
            // 0.1 s at most.
            Assert.InRange(first.Duration, first.Splits[^1] - 0.1f, first.Splits[^1] + 0.1f);

            // Only the splits are shifted; the poses stay as driven. The time difference therefore
            // changes while the ghost still follows the same path, which the distance check at the
            // end relies on.
            first.Splits = first.Splits.Select(s => s + bestSlowerBy).ToList();
            first.Save(path);
            // The restart loads the best run from disk again, so the edited file must be saved
            // before it.
            NewScene(host, () => World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_loadedLevel());
            GhostRace race = GhostRace.Current!;
            Assert.NotNull(race.GhostCar);
            Drive(host, () => race.LastSplit != null, "the first checkpoint");
            Assert.True(race.SplitShowing);
            // The split shown is the new time minus the best time. With the best run made 2 s
            // slower, the same drive gives about -2, accepted from -2.2 to -1.8.
            Assert.InRange(race.LastSplit!.Value, -bestSlowerBy - 0.2f, -bestSlowerBy + 0.2f);
            // Same driver, same course: the ghost drives alongside.
            float apart = System.Numerics.Vector3.Distance(race.GhostCar!.Transform.Position, SkillMissionController.Instance!.PlayerCar!.Transform.Position);
            Assert.InRange(apart, 0f, 1.5f);
        });
    }

    [Fact]
    public void ACheckpointRestartGoesOnFromTheRunsClockAndALevelRestartStartsAtZero()
    {
        InTempDir(dir =>
        {
            HeadlessHost host = Level(dir);
            Drive(host, () => GhostRace.Current!.RecordedSplits.Count >= 1, "the first checkpoint");
            // Driving on past the checkpoint makes the clock later than the split, so a restart
            // that went back to the checkpoint's time would fail below.
            host.Step(20);
            float clock = SkillMissionController.Instance!.RunTime;
            int recorded = GhostRace.Current!.Recorded.Count;
            NewScene(host, () => World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_for_CheckPoint());
            SkillMissionController mission = SkillMissionController.Instance!;
            Assert.True(mission.RunTime >= clock, $"the clock went back from {clock} to {mission.RunTime}");
            Assert.InRange(mission.RunTime, clock, clock + 0.1f);
            // The recording carries on with the clock: the samples from before the restart are
            // still there, give or take a few around the scene change.
            Assert.InRange(GhostRace.Current!.Recorded.Count, recorded - 1, recorded + 5);
            Assert.Single(GhostRace.Current.RecordedSplits);

            NewScene(host, () => World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_loadedLevel());
            // Still zero after the steps in NewScene, since the clock waits for the mission to be
            // started.
            Assert.Equal(0f, SkillMissionController.Instance!.RunTime);
            Assert.Empty(GhostRace.Current!.Recorded);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheColourBlindSettingGivesEachMarkAShapeAndPatternOfItsOwn(bool colourBlind)
    {
        InTempDir(dir =>
        {
            RunFixture.Fresh();
            Stuntway.Engine.Data.Prefs.SetInt("QualityLevel", 2);
            // Set before the scene is loaded, so that the markers are built with it. Level offers
            // no place for this between Fresh and loading, so its setup is repeated here.
            RunAssistSettings.ColourBlindMarkers = colourBlind;
            Application.SetDataFolder(dir);
            RunFixture.RegisterLevel(Scene, killVolume: true);
            HeadlessHost host = RunFixture.Host(Scene);
            host.Step(2);
            SkillMissionController m = SkillMissionController.Instance!;
            Mesh? Icon(CheckPoint c) => c.RotatorIcon!.Get<MeshFilter>()!.Mesh;
            Mesh checkpoint = Icon(m.checkPoint[1])!, finish = Icon(m.FinishPoint!)!;
            // Single also checks that the registered kill volume yields exactly one object with
            // this tag.
            SceneObject kill = World.FindAllByTag(Stuntway.Game.City.DistrictBuilder.DestroyTag).Single();
            if (colourBlind)
            {
                Assert.NotEqual(checkpoint, finish);
                Assert.NotNull(m.FinishPoint!.RotatorIcon!.Transform.Find(MarkerStyle.FinishMark));
                Assert.NotNull(kill.Transform.Find(MarkerStyle.HazardMark));
            }
            else
            {
                Assert.Equal(checkpoint, finish); // colour alone tells them apart
                Assert.Null(kill.Transform.Find(MarkerStyle.HazardMark));
            }
        });
    }

    [Fact]
    public void WithTheGhostSwitchedOffNoGhostDrives()
    {
        InTempDir(dir =>
        {
            HeadlessHost host = Level(dir);
            Drive(host, () => Data.LevelFinished, "the first finish");
            host.Step(2);
            // Switched off only once a best run is on disk, so the missing car is due to the
            // setting and not to a missing ghost.
            RunAssistSettings.Ghost = false;
            NewScene(host, () => World.FindFirst<LevelManager_LoadLevelFromFunction>()!._Restart_loadedLevel());
            Assert.Null(GhostRace.Current!.GhostCar);
            Assert.NotNull(GhostRace.Current.Best); // still raced by the splits, and kept from a slower run
        });
    }
}
