/*
 * Plays the first level through pointer presses at screen positions and reads back the labels,
 * bars and panels. Level() loads the scene and lays the interface out at 1920 by 1080; At() then
 * gives a named object's centre for EventSystem to press. Positions are those of the latest
 * layout, so it is run again whenever a panel has appeared or changed. Tests that need a moving
 * car add a WaypointDriver and step until the game reaches the wanted state.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The level's screens as the player sees them, driven through the interface's pointer events.</summary>
public class LevelScreenTests
{
    /// <summary>
    /// Registers the level without a driver, so the car stays put unless a test presses the pedal
    /// or adds a WaypointDriver.
    /// </summary>
    static HeadlessHost Level()
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 2);
        LevelManager_Functions.UnlockGroup("Season1");
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        RunFixture.RegisterLevel("Season1_Level1", driver: false);
        HeadlessHost host = RunFixture.Host("Season1_Level1", Time.FixedStep);
        host.Step(2);
        UiSystem.Layout(1920, 1080);
        return host;
    }

    /// <summary>An object of the level by name, shown or hidden.</summary>
    static SceneObject Named(string name) => World.Objects.Single(o => o.Name == name);

    /// <summary>
    /// Named uses Single, so a name that is missing, or shared by two objects, throws instead of
    /// giving a wrong position.
    /// </summary>
    static Vector2 At(string name) => Named(name).Get<RectTransform>()!.ScreenCenter;

    static Text Label(string name) => Named(name).Get<Text>()!;

    [Fact]
    public void HoldingTheOnScreenAcceleratorStartsTheRunAndDrives()
    {
        HeadlessHost host = Level();
        Assert.True(CanvasControl.Instance!.MainMenu!.ActiveSelf);
        Vector2 pedal = At("Throttle");
        // The start panel is still up: this one press has to both start the run and hold the
        // throttle. Pointer 1 stays down for all 60 steps until the matching Release.
        EventSystem.Current!.Press(1, pedal);
        host.Step(60);
        Assert.True(SkillMissionController.StartMission);
        Assert.Equal(1f, Data.TouchThrottleGS);
        UiSystem.Layout(1920, 1080);
        Assert.NotEqual("0 km/h", Label("Speed").Content);
        // Only the front of the text is compared, as the 60 steps come to a little over one
        // second.
        Assert.StartsWith("00:01", Label("Time").Content);
        EventSystem.Current!.Release(1, pedal);
        host.Step(1);
        Assert.Equal(0f, Data.TouchThrottleGS);
    }

    [Fact]
    public void EveryTextOfTheLevelScreensIsTranslated()
    {
        // Loaded just for its objects. The check also takes inactive ones, so panels still hidden
        // are covered.
        Level();
        LocalizationContentTests.AssertEveryLocalizerHasAFullRow();
        Assert.Equal("CRASHED!", Named("FailurePanel").Transform.Find("Card/Title")!.Owner.Get<Text>()!.Content);
    }

    [Fact]
    public void ContinueStandsInTheMiddleOfTheFailurePanelUntilNoThanksComesUpBesideIt()
    {
        HeadlessHost host = Level();
        CanvasControl.Instance!.StartGame();
        // Sets the flag directly instead of crashing the car; two steps are enough for the failure
        // panel to react.
        Data.GO_ExplodeCar = true;
        host.Step(2);
        UiSystem.Layout(1920, 1080);
        SceneObject noThanks = CanvasControl.Instance._gameOverNoThanks_button!;
        Assert.False(noThanks.ActiveSelf);
        float middle = At("FailurePanel").X;
        Assert.Equal(middle, At("ContinueButton").X, 1);

        RunFixture.RunUntil(host, () => noThanks.ActiveSelf, 200, "no-thanks at 5 s");
        // One more step and a new layout after the button appears, so that both rectangles are
        // measured in their side-by-side places.
        host.Step();
        UiSystem.Layout(1920, 1080);
        UiRect cont = Named("ContinueButton").Get<RectTransform>()!.ScreenBounds, no = noThanks.Get<RectTransform>()!.ScreenBounds;
        Assert.True(cont.Right < no.X, "side by side, continue first");
        // The pair is centred as a whole: with the middle at 960, buttons reaching from 700 to
        // 1220 pass, as (700 + 1220) / 2 = 960.
        Assert.Equal(middle, (cont.X + no.Right) / 2, 0);
    }

    [Fact]
    public void TheFinishButtonsSayWhatTheyDoAndTheDoublingOneIsMarkedAsAnAdvert()
    {
        HeadlessHost host = Level();
        SkillMissionController.Instance!.PlayerCar!.Add<WaypointDriver>();
        CanvasControl.Instance!.StartGame();
        RunFixture.RunUntil(host, () => Data.LevelFinished, 1500, "finish reached");
        // The finish buttons come in some time after the finish itself, so their texts and places
        // are read only after this wait.
        host.Step(200);
        UiSystem.Layout(1920, 1080);
        Assert.Equal("COLLECT  $110", Named("GetX1").Transform.Find("Text")!.Owner.Get<Text>()!.Content);
        Assert.Equal("x2  $220", Named("GetX2").Transform.Find("Text")!.Owner.Get<Text>()!.Content);
        Assert.NotNull(Named("GetX2").Transform.Find("Advert"));
        UiRect mark = Named("GetX2").Transform.Find("Advert")!.Owner.Get<RectTransform>()!.ScreenBounds;
        UiRect caption = Named("GetX2").Transform.Find("Text")!.Owner.Get<RectTransform>()!.ScreenBounds;
        Assert.True(mark.Right <= caption.X, "the caption keeps clear of the advert mark");
    }

    [Fact]
    public void ThePauseMenuSaysHowFarTheCourseWasDriven()
    {
        HeadlessHost host = Level();
        SkillMissionController.Instance!.PlayerCar!.Add<WaypointDriver>();
        CanvasControl.Instance!.StartGame();
        RunFixture.RunUntil(host, () => SkillMissionController.intSavePoint >= 1, 400, "the first checkpoint");
        World.FindFirst<PauseMenu>()!.TogglePause();
        // Repeats the menu's figure: a fill of 0.125 gives 12.5, which rounds to the even 12, and
        // a single digit is padded, 7 to "07". The percent sign is trimmed off the label before
        // comparing.
        int percent = (int)Math.Round(SkillMissionController.StatusBar_fillAmount * 100.0, MidpointRounding.ToEven);
        // Rules out zero, where a menu that ignored progress would pass too.
        Assert.True(percent > 0);
        Assert.Equal("PASSED " + percent.ToString("00"), Label("PausePassed").Content.TrimEnd('%'));
    }

    [Fact]
    public void ATapAnywhereOnTheStartPanelStarts()
    {
        HeadlessHost host = Level();
        // A bare point near the middle of the screen, not the centre of any named control, since
        // the whole panel should take the tap.
        EventSystem.Current!.Press(1, new Vector2(960, 500));
        EventSystem.Current!.Release(1, new Vector2(960, 500));
        host.Step(1);
        Assert.True(SkillMissionController.StartMission);
        Assert.False(CanvasControl.Instance!.MainMenu!.ActiveSelf);
    }

    [Fact]
    public void PassingACheckpointPopsUpCheckPointAndTheBarFills()
    {
        HeadlessHost host = Level();
        SkillMissionController.Instance!.PlayerCar!.Add<WaypointDriver>();
        CanvasControl.Instance!.StartGame();
        // Fetched while still hidden; Named finds inactive objects, so the loop below can watch it
        // come up.
        Text popup = Label("CheckPointPopup");
        RunFixture.RunUntil(host, () => popup.Owner.ActiveSelf, 400, "the pop-up");
        Assert.Equal("Check Point", popup.Content);
        Assert.Equal(1, SkillMissionController.intSavePoint);
        Image fill = Named("StatusBar").Transform.Find("Fill")!.Owner.Get<Image>()!;
        Assert.Equal(SkillMissionController.StatusBar_fillAmount, fill.FillAmount, 2);
        Assert.True(fill.FillAmount > 0.1f);
        host.Step(100);
        Assert.False(popup.Owner.ActiveSelf, "the pop-up goes again");
    }

    [Fact]
    public void ThePauseButtonOpensThePauseMenuAndResumeClosesIt()
    {
        HeadlessHost host = Level();
        CanvasControl.Instance!.StartGame();
        host.Step(1);
        UiSystem.Layout(1920, 1080);
        Vector2 button = At("PauseButton");
        EventSystem.Current!.Press(1, button);
        EventSystem.Current!.Release(1, button);
        // No step lies between the release and this check: the click is handled within the pointer
        // calls themselves.
        Assert.Equal(0f, Time.Scale);
        Assert.True(Named("PausePanel").ActiveSelf);
        // The pause panel has only just been shown, so it needs a layout before the centre of
        // Resume can be pressed.
        UiSystem.Layout(1920, 1080);
        Assert.Equal("Level 1", Label("PauseLevel").Content);
        Assert.Equal("PASSED 00%", Label("PausePassed").Content);
        Vector2 resume = At("Resume");
        EventSystem.Current!.Press(1, resume);
        EventSystem.Current!.Release(1, resume);
        Assert.Equal(1f, Time.Scale);
        Assert.False(Named("PausePanel").ActiveSelf);
    }
}
