/*
 * Plays one new player's session from start to end in a single host, so each check depends on the
 * gold, records and progress left by the steps before it. The test boots into the frame-rate test,
 * waits for level 1, drives it, takes the reward and does the same with level 2. DriveToFinish
 * holds the part both levels share. It needs the level scene to be loading or loaded, and it
 * returns once the finish screen has settled.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Quality;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Mission;

/// <summary>The whole road a new player takes, headless: boot, the frame-rate test, level 1, the finish and its rewards, level 2.</summary>
public class BootToFinishTests
{
    /// <summary>
    /// The lookup runs on every read, so after the change to level 2 it finds that scene's
    /// component and not the one from level 1.
    /// </summary>
    static MissionFinishRevenue Revenue => World.FindFirst<MissionFinishRevenue>()!;
    static BankMenuInFinish Bank_ => World.FindFirst<BankMenuInFinish>()!;

    static void DriveToFinish(HeadlessHost host)
    {
        RunFixture.RunUntil(host, () => SkillMissionController.Instance != null && World.FindFirst<CanvasControl>() != null, 30, "level built");
        host.Step(2);
        // A built level waits: the mission does not begin until StartGame is called on the canvas.
        Assert.False(SkillMissionController.StartMission);
        World.FindFirst<CanvasControl>()!.StartGame();
        RunFixture.RunUntil(host, () => Data.LevelFinished, 1500, "finish reached");
        host.Step(3 * 50); // the finish screen's bar runs from 1 s to 2 s after it opens
    }

    [Fact]
    public void AFreshInstallPlaysLevelOneToTheFinishAndIsPaidAndLevelTwoOpens()
    {
        RunFixture.Fresh();
        RunFixture.RegisterLevel("Season1_Level1");
        RunFixture.RegisterLevel("Season1_Level2");
        HeadlessHost host = RunFixture.Host(SceneNames.StartGame);
        host.FrameTime = 1f / 60f; // a device drawing 60 frames a second during the test

        RunFixture.RunUntil(host, () => Scenes.ActiveName == SceneNames.FpsTest, 20, "the frame-rate test on a first run");
        RunFixture.RunUntil(host, () => Scenes.ActiveName == "Season1_Level1", 400, "level 1 after the test");
        // The default of -1 tells a missing value apart from a saved one; 9 is the level chosen
        // for a steady 60 frames a second.
        Assert.Equal(9, Prefs.GetInt("QualityLevel", -1));
        // The measurement is over, so each frame now lasts exactly one fixed step for the drive.
        host.FrameTime = Time.FixedStep;
        Assert.Equal(1, Prefs.GetInt("sessionNumber", 0));

        DriveToFinish(host);
        SkillMissionController run = SkillMissionController.Instance!;
        Assert.All(run.checkPoint, c => Assert.True(c.TriggerCheck, c.Name + " passed"));
        Assert.Equal((0, 0, 0), (SkillMissionController.intSavePoint, SkillMissionController.intCheckPointRestart, SkillMissionController.intCheckPointRestartForADS));
        Assert.True(World.FindFirst<CanvasControl>()!.FinishScren!.ActiveSelf, "finish screen shown");
        Assert.Equal(110, Bank.Gold);
        Assert.Equal("$220", Bank_.m_txtGetX2);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel", 0));
        Assert.True(LevelManager_Functions.IsLevelOpen_forPrefs(1, 2), "level 2 open");
        // One finish moves the bar by half, here from 0 to 0.5. The second takes it from 0.5 to 1
        // and completes it.
        Assert.Equal(0f, Revenue.m_startFillAmount);
        Assert.Equal(0.5f, Revenue.m_progresBarFillAmountImage.FillAmount);
        Assert.False(BankMenuInFinish.ProgresBarIsFinish);

        // The run's clock and the crate: the level's best time and crate slot 1 are recorded.
        float best = LevelManager_Functions.GetMissionData_forPrefs(1, 1);
        Assert.True(best > 5 && best < 30 && run.NewBestTime, $"best time {best}");
        Assert.Equal("1", LevelManager_Functions.Get_LootBoxData_forPrefs(1, 1, 1));

        // This takes the single reward and moves on. The 110 gold was already in the bank, so the
        // click adds none, as the sum at the end shows.
        Bank_.OnClickGetX1();
        RunFixture.RunUntil(host, () => Scenes.ActiveName == "Season1_Level2", 30, "level 2 through the loading scene");
        DriveToFinish(host);
        Assert.Equal(3, Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(0.5f, Revenue.m_startFillAmount);
        Assert.Equal(1f, Revenue.m_progresBarFillAmountImage.FillAmount);
        Assert.True(BankMenuInFinish.ProgresBarIsFinish);
        Assert.False(Bank_.m_btnGetX2!.ActiveSelf, "no doubling while the unlock is on offer");
        Assert.True(Revenue.m_ADSUnlokedCarButton!.ActiveSelf, "the unlock advert is offered");
        // The first level's 110 plus 105 and 21 for the second makes 236.
        Assert.Equal(110 + 105 + 21, Bank.Gold); // level 2, the second finish in a row
    }
}
