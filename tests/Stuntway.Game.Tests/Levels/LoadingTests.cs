/*
 * Follows the choice of scene from the start scene through the loading scene to the target, and
 * the step from one level to the next. Each test clears the state with RunFixture.Fresh, writes
 * the Prefs or LevelManager_Data values that describe the player, and only then starts a headless
 * host or calls the function directly. Results are read back from those same shared values and
 * from Scenes.ActiveName. The level count comes from the catalogue, so the tests past the end hold
 * for any number of levels.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Mission;

namespace Stuntway.Game.Tests.Levels;

/// <summary>Boot's choice of the first scene, the loading scene and the next-level load.</summary>
public class LoadingTests
{
    /// <summary>
    /// The start scene makes its choice within these two steps, so a test must write its Prefs
    /// before calling this.
    /// </summary>
    static HeadlessHost Boot()
    {
        HeadlessHost host = RunFixture.Host(SceneNames.StartGame, Time.FixedStep);
        host.Step(2);
        return host;
    }

    [Fact]
    public void AFirstRunOpensSeasonOneAndGoesToTheFrameRateTest()
    {
        RunFixture.Fresh();
        Boot();
        Assert.True(Prefs.HasKey("Unlocked_1") && Prefs.HasKey("Mission_Season1_Data"), "Season1 records created");
        Assert.Equal("Season1", Prefs.GetString("SelectedGroups", ""));
        Assert.Equal(1, LevelManager_Data.MissionLoadLevelNum);
        // No QualityLevel has been saved, and that alone sends the player to the frame-rate test.
        // The next test saves one and goes straight to a level.
        Assert.Equal(SceneNames.FpsTest, LevelManager_Data.LevelManager_SceneNameToLoad);
        Assert.True(Prefs.HasKey("SelectedCar"), "the first car given");
    }

    [Fact]
    public void AMeasuredDeviceGoesStraightToTheLevelReached()
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 5);
        Prefs.SetInt("SelectedLevel", 4);
        Boot();
        Assert.Equal("Season1_Level4", LevelManager_Data.LevelManager_SceneNameToLoad);
        // The target is only stored at this point; the active scene is still the loading scene
        // that will open it.
        Assert.Equal(LevelManager_Functions.LoadingSceneName, Scenes.ActiveName);
    }

    [Fact]
    public void PastTheLastLevelTheCounterRisesAndARandomLevelIsPlayed()
    {
        RunFixture.Fresh();
        int n = LevelManager_Functions.LevelCountOf(1);
        Prefs.SetInt("QualityLevel", 5);
        // With n levels, n + 1 is the first value past the end. The boot adds one and gives n + 2,
        // and the relaunch, which keeps the Prefs, gives n + 3.
        Prefs.SetInt("SelectedLevel", n + 1);
        Boot();
        Assert.Equal(n + 2, Prefs.GetInt("SelectedLevel", 0));
        Assert.InRange(LevelManager_Data.MissionLoadLevelNum, 1, n);
        RunFixture.Relaunch(SceneNames.StartGame).Step(2);
        Assert.Equal(n + 3, Prefs.GetInt("SelectedLevel", 0));
    }

    [Fact]
    public void AnOldSaveWithoutASelectedLevelResumesAtTheHighestLevelWithATime()
    {
        RunFixture.Fresh();
        LevelManager_Functions.UnlockGroup("Season1");
        LevelManager_Functions.UnlockLevel("Season1", 3);
        // Level 3 is the only one given a time, and SelectedLevel is left unset, so the 3 expected
        // below can come only from the recorded time.
        LevelManager_Functions.SetMissionData_forPrefs(1, 3, 41.5f);
        Assert.Equal(3, LM_StartGame.ChooseLevel(LevelManager_Functions.LevelCountOf(1)));
    }

    [Theory]
    [InlineData(SceneNames.MainMenu, 1)]
    [InlineData(SceneNames.FpsTest, 1)]
    [InlineData("Season1_Level1", 0)]
    public void LoadingTheMenuOrTheTestCountsAGameStart(string target, int counted)
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 5);
        RunFixture.RegisterLevel("Season1_Level1");
        LevelManager_Data.LevelManager_SceneNameToLoad = target;
        HeadlessHost host = RunFixture.Host(SceneNames.Loading, Time.FixedStep);
        // The component is fetched while the loading scene is still active, because the bar is
        // read after the target scene has replaced it.
        var bar = World.FindFirst<LoadScene>()!;
        RunFixture.RunUntil(host, () => Scenes.ActiveName == target, 20, "the target scene");
        Assert.Equal(counted, Prefs.GetInt("GamesStarts", 0));
        Assert.InRange(bar.Loadingbar, 0, 100);
    }

    [Fact]
    public void TheLoadingSceneWithNoTargetLogsAndStays()
    {
        RunFixture.Fresh();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log.Message is static and outlives the test, so the handler has to come off in the
        // finally block even when an assertion throws.
        Log.Message += Listen;
        try
        {
            HeadlessHost host = RunFixture.Host(SceneNames.Loading, Time.FixedStep);
            // No target has been set since Fresh, which is the case under test: the scene must log
            // its error and stay active.
            host.Step(5);
            Assert.Equal(SceneNames.Loading, Scenes.ActiveName);
            Assert.Contains("No Scene to loaded", errors);
        }
        finally { Log.Message -= Listen; }
    }

    /// <summary>
    /// Attribute arguments must be constants and the level count is known only at run time, so -1
    /// stands for the last level. The two expected values in that row are not read.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)]
    [InlineData(-1, 0, 0)] // after the last level: the counter rises, a random level is played
    public void NextLevelMovesOnOrPastTheEndDrawsALevel(int fromLevel, int expectedLevel, int expectedSelected)
    {
        RunFixture.Fresh();
        int n = LevelManager_Functions.LevelCountOf(1);
        LevelManager_Functions.UnlockGroup("Season1");
        int from = fromLevel < 0 ? n : fromLevel;
        Prefs.SetInt("SelectedLevel", from);
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = from;
        // The flag is raised first so that finding it false afterwards proves LoadNextLevel
        // cleared it.
        SkillMissionController.IsLevelRestart = true;
        RunFixture.Host(null, Time.FixedStep);
        LevelManager_LoadLevelFromFunction.LoadNextLevel();
        Assert.False(SkillMissionController.IsLevelRestart);
        if (fromLevel < 0)
        {
            // From the last level n the saved counter goes to n + 1, while the level to play is
            // drawn from 1 to n. The counter and the level played therefore differ from here on.
            Assert.Equal(n + 1, Prefs.GetInt("SelectedLevel", 0));
            Assert.InRange(LevelManager_Data.MissionLoadLevelNum, 1, n);
        }
        else
        {
            Assert.Equal(expectedSelected, Prefs.GetInt("SelectedLevel", 0));
            Assert.Equal(expectedLevel, LevelManager_Data.MissionLoadLevelNum);
            Assert.Equal("Season1_Level2", LevelManager_Data.LevelManager_SceneNameToLoad);
        }
    }

    [Fact]
    public void TheMainMenuShowsTheGoldAndPlaysTheLevelReached()
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 5);
        Prefs.SetInt("SelectedLevel", 1);
        LevelManager_Functions.UnlockGroup(LM_StartGame.FirstGroup); // what the start scene does
        // An empty scene is enough, since the test stops at the loading scene and never opens the
        // level.
        Scenes.Register("Season1_Level1", static () => { });
        Stuntway.Game.Economy.Bank.AddMoney(230, Stuntway.Game.Economy.CurrencyType.gold);
        HeadlessHost host = RunFixture.Host(SceneNames.MainMenu);
        host.Step(2);
        var menu = World.FindFirst<Stuntway.Game.Ui.UI_MainMenuCanvasController>()!;
        Assert.Equal("$ 230", menu.m_txtMoney!.Content);
        World.FindAll<Stuntway.Engine.UI.Button>().Single(b => b.Owner.Name == "Play").Click();
        // The click stores the target at once, but the scene itself changes only in the next step.
        Assert.Equal("Season1_Level1", LevelManager_Data.LevelManager_SceneNameToLoad);
        host.Step(1);
        Assert.Equal(SceneNames.Loading, Scenes.ActiveName);
        Assert.Equal(1, LevelManager_Data.MissionLoadLevelNum);
    }

    [Fact]
    public void LevelNamesLeadToTheirScenesAndUnknownNamesPassThrough()
    {
        RunFixture.Fresh();
        // "Season13" is the group name Season1 followed by level number 3, not a thirteenth
        // season.
        Assert.Equal("Season1_Level3", LevelManager_Functions.FindSceneName("Season13"));
        Assert.Equal("1_MainMenu", LevelManager_Functions.FindSceneName("LevelManager"));
        // A name missing from the catalogue comes back unchanged, so callers may pass a real scene
        // name as well.
        Assert.Equal("NoSuchLevel", LevelManager_Functions.FindSceneName("NoSuchLevel"));
    }
}
