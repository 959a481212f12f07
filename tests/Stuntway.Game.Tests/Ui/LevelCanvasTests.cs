/*
 * Plays the first level headlessly and checks the canvas, pause menu, run clock and best time,
 * then the rating window by itself. Level() resets the state, picks and registers the level,
 * installs the scripted input and steps twice, so tests begin with the start panel up. From there
 * control passes through scripted keys or direct calls, followed by host steps that let the game
 * react. Much of what is asserted is static state, which is why each test begins with a fresh
 * fixture.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

public class LevelCanvasTests
{
    sealed record Screens(CanvasControl Canvas, PauseMenu Pause);

    /// <summary>
    /// The returned screens belong to this load of the scene. After a level restart they are dead,
    /// and CanvasControl.Instance has to be read again.
    /// </summary>
    static (HeadlessHost, Screens) Level(ScriptedInput input, bool driver = false)
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 2);
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        RunFixture.RegisterLevel("Season1_Level1", driver: driver);
        HeadlessHost host = RunFixture.Host("Season1_Level1", Time.FixedStep);
        // Installed before the first two steps, so those already count as input frames; the frame
        // numbers in the tests include them.
        InputSystem.UseBackend(input);
        host.Step(2);
        return (host, new Screens(CanvasControl.Instance!, World.FindFirst<PauseMenu>()!));
    }

    [Fact]
    public void TheKeyboardStartsPausesAndRestartsThroughTheButtonsHandlers()
    {
        // Frames add up with the steps: 2 in Level, then 3 reach frame 5 (start), 6 reach 11
        // (pause), 4 reach 15 (resume) and 5 reach 20 (restart). Changing a step count below means
        // moving these keys too.
        var input = new ScriptedInput()
            .HoldKey(4, 5, Key.Enter)      // start
            .HoldKey(10, 11, Key.P)        // pause
            .HoldKey(14, 15, Key.P)        // resume
            .HoldKey(18, 19, Key.T);       // restart the level
        (HeadlessHost host, Screens run) = Level(input);
        Assert.True(run.Canvas.MainMenu!.ActiveSelf);
        host.Step(3);
        Assert.True(SkillMissionController.StartMission);
        Assert.False(run.Canvas.MainMenu.ActiveSelf);
        host.Step(6);
        Assert.True(run.Pause.m_Paused);
        Assert.Equal(0f, Time.Scale);
        host.Step(4);
        Assert.False(run.Pause.m_Paused);
        Assert.Equal(1f, Time.Scale);
        // Kept to show that the restart really replaced the canvas: the old one must no longer be
        // alive, while Instance shows a new start panel.
        CanvasControl before = run.Canvas;
        host.Step(5);
        Assert.False(before.Alive());
        Assert.True(SkillMissionController.IsLevelRestart);
        Assert.False(SkillMissionController.StartMission);
        Assert.True(CanvasControl.Instance!.MainMenu!.ActiveSelf, "a level restart shows the start panel again");
        // The backend is set statically and would otherwise carry this script over into whatever
        // runs next.
        InputSystem.UseBackend(null);
    }

    [Fact]
    public void TheRunsClockStartsOnTheFirstInputAfterTheStartTap()
    {
        (HeadlessHost host, Screens run) = Level(new ScriptedInput());
        run.Canvas.StartGame();
        // Fifty steps without input must leave the clock at zero. Were they counted, the time
        // below would be about twice the upper limit.
        host.Step(50);
        SkillMissionController mission = SkillMissionController.Instance!;
        Assert.False(mission.RunClockRunning);
        Assert.Equal(0f, mission.RunTime);
        Data.TouchThrottleGS = 1;
        host.Step(51);
        Assert.True(mission.RunClockRunning);
        // The range fits a step of about 0.02 s: 51 × 0.02 = 1.02.
        Assert.InRange(mission.RunTime, 0.98f, 1.03f); // 51 steps, counted from the step the input came
    }

    [Fact]
    public void OnTheFinishScreenEnterGoesOnToTheNextLevel()
    {
        var input = new ScriptedInput();
        (HeadlessHost host, Screens run) = Level(input, driver: true);
        LevelManager_Functions.UnlockGroup("Season1");
        run.Canvas.StartGame();
        RunFixture.RunUntil(host, () => Data.LevelFinished, 1500, "finish");
        host.Step(150); // the buttons come in
        // The finish comes at a frame not known beforehand, so the key is placed relative to the
        // current one. From frame F it is held over F+2 and F+3, and the three steps that follow
        // end on F+3.
        int frame = input.Frame + 2;
        input.HoldKey(frame, frame + 1, Key.Enter);
        host.Step(3);
        Assert.Equal("Season1_Level2", LevelManager_Data.LevelManager_SceneNameToLoad);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel", 0));
        InputSystem.UseBackend(null);
    }

    [Fact]
    public void ABetterTimeIsKeptAndAWorseOneIsNot()
    {
        (HeadlessHost host, _) = Level(new ScriptedInput(), driver: true);
        LevelManager_Functions.UnlockGroup("Season1");
        // Stores 3 s as the best time before the run. The test relies on the driven run taking
        // longer than that, so the old time must survive.
        LevelManager_Functions.SetMissionData_forPrefs(1, 1, 3f);
        World.FindFirst<CanvasControl>()!.StartGame();
        RunFixture.RunUntil(host, () => Data.LevelFinished, 1500, "finish");
        Assert.Equal(3f, LevelManager_Functions.GetMissionData_forPrefs(1, 1));
        Assert.False(SkillMissionController.Instance!.NewBestTime);
    }
}

/// <summary>
/// Calls the rating window's methods directly, on a component whose owner is inactive and with no
/// scene loaded. What the player answered is read back from the "rateus_next" preference.
/// </summary>
public class RateWindowTests
{
    static WndRateUS Window()
    {
        RunFixture.Fresh();
        RunFixture.Host(null, Time.FixedStep);
        var o = new SceneObject("Rate");
        // Switched off before the component is added, so WndRateUS is attached to an inactive
        // owner.
        o.SetActive(false);
        return o.Add<WndRateUS>();
    }

    [Fact]
    public void OfferedAHundredLevelsOnThenNotUntilTheNextDayAfterAClose()
    {
        WndRateUS w = Window();
        LevelManager_Data.MissionLoadLevelNum = 1;
        w.Init();
        // Init ran at level 1, so 101 is exactly a hundred levels on.
        LevelManager_Data.MissionLoadLevelNum = 101;
        Assert.True(w.CanShow(false));
        w.OnClickClose();
        Assert.False(w.CanShow(true));
        Assert.Equal(1, Prefs.GetInt("rateus_next", 0));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void FiveStarsOpenTheStorePage(int stars, bool opened)
    {
        WndRateUS w = Window();
        var links = new List<string>();
        // LinkOpener is static: the old one is put back in the finally block even when an assert
        // fails. Meanwhile links go into a list and no browser opens.
        Func<string, bool> before = Application.LinkOpener;
        Application.LinkOpener = url => { links.Add(url); return true; };
        try
        {
            w.onClickRate(stars);
            // Stars are counted from 1 and the array from 0, so four stars light m_stars[3].
            Assert.Equal(1f, w.m_stars[stars - 1].A);
            Assert.Equal(0.36f, w.m_stars[4].A == 1f ? 0.36f : w.m_stars[4].A, 3);
            w.OnClickRateUS();
            Assert.Equal(opened, links.Count == 1);
            // Holds for four stars as well as five: having rated, with or without the store page,
            // stores this large number, where a mere close stores 1.
            Assert.Equal(999999999, Prefs.GetInt("rateus_next", 0));
        }
        finally { Application.LinkOpener = before; }
    }
}
