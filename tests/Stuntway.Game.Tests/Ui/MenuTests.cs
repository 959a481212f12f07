/*
 * Steps the main menu one frame at a time and checks what the player would see: texts, active
 * objects, focus and stored preferences. The constructor resets the economy state and the adverts,
 * then a test builds the scene through Menu() and drives it by clicks, window methods or scripted
 * keys. Much of the state is static (Prefs, LevelManager_Data, Ads, the current clock), so a
 * preference the menu reads at its start has to be written before Menu() is called. Frames and
 * seconds are separate here: Host.Step runs frames, while Pass also moves the clock and the advert
 * provider's time.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Services;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The main menu built from the shipped catalogue, stepped headless against a manual clock.</summary>
public class MenuTests
{
    readonly ManualClock _clock;
    readonly SimulatedAdProvider _ads;
    /// <summary>
    /// Seconds as the advert provider sees them. The provider holds a lambda over this field, so a
    /// change made in Pass reaches it without building it again.
    /// </summary>
    double _now;

    public MenuTests()
    {
        // The fresh state comes first, and InitAds comes last so that it starts on the simulated
        // provider just installed.
        _clock = EconomyTestState.Fresh();
        _ads = new SimulatedAdProvider(() => _now);
        // Tests below count on these lengths: Pass(3) is just enough to load a video, closing
        // after 4 of 10 seconds is a skip, and the countdown starts at "10".
        AdsMediation.ResetForTests(_ads, new AdsConfig { LoadSeconds = 3, InterstitialSeconds = 5, RewardedSeconds = 10 });
        Ads.InitAds();
    }

    /// <summary>
    /// One host serves the whole class, although xUnit creates a new MenuTests for each case. Tests
    /// of one class run one after another, so two of them do not step it at once.
    /// </summary>
    static readonly HeadlessHost Host = new();

    /// <summary>
    /// Builds the scene and runs two frames before handing it out, so a test starts with a menu
    /// that has already been updated.
    /// </summary>
    MainMenuScene.Parts Menu()
    {
        MainMenuScene.Parts p = MainMenuScene.Build();
        Host.Step(2);
        return p;
    }

    /// <summary>
    /// Moves both time sources before the frame is stepped, so that the frame already sees the
    /// later time. Moving only one would let the adverts and the game clock drift apart.
    /// </summary>
    void Pass(double seconds)
    {
        _now += seconds;
        _clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.Step();
    }

    /// <summary>
    /// Opens the garage by its button and closes it through its own Close, checking both times that
    /// the garage, the menu canvas and the static flag agree.
    /// </summary>
    [Fact]
    public void TheCarShopButtonOpensTheGarageOverTheMenuAndLeavingItBringsTheMenuBack()
    {
        MainMenuScene.Parts p = Menu();
        Canvas menu = p.Controller.Owner.Get<Canvas>()!;
        // Single also checks the scene: it throws if no button, or more than one, is named
        // "CarShop".
        World.FindAll<Button>().Single(b => b.Owner.Name == "CarShop").Click();
        Host.Step(2);
        Assert.True(Stuntway.Game.Garage.UI_ShopCarsMenu.IsOpen);
        Assert.False(menu.Visible);
        Assert.True(UI_MainMenuCanvasController.CarsShopisOpened);

        Stuntway.Game.Garage.UI_ShopCarsMenu.Close();
        Host.Step();
        Assert.False(Stuntway.Game.Garage.UI_ShopCarsMenu.IsOpen);
        Assert.True(menu.Visible);
        Assert.False(UI_MainMenuCanvasController.CarsShopisOpened);
        // Focus must return to the button that led into the garage, or a keyboard or pad player
        // would lose their place.
        Assert.Equal("CarShop", EventSystem.Current!.Selected?.Name);
    }

    [Fact]
    public void EveryTextOfTheMenuAndTheGarageIsTranslatedAndFollowsALanguageChosenInTheSettings()
    {
        // Stored before the build so that the settings open on page index 2; Pages[2] below and
        // the step to Pages[3] both start from there.
        Prefs.SetInt("OptionsMenuSelect_Control", 2);
        MainMenuScene.Parts p = Menu();
        World.FindAll<Button>().Single(b => b.Owner.Name == "CarShop").Click();
        Host.Step(2);
        // Checked while the garage is still open, so that its objects are in the world together
        // with those of the menu.
        LocalizationContentTests.AssertEveryLocalizerHasAFullRow();
        Stuntway.Game.Garage.UI_ShopCarsMenu.Close();
        Host.Step();
        try
        {
            p.Settings.UIOpen();
            Host.Step();
            LanguageList.Choose(AvailableLanguage.Russian, p.SettingButton);
            Host.Step(2);
            Transform page = p.OptionPages.Pages[2]!.Transform;
            // Looks a text up by its path below the options page. A renamed or missing object ends
            // in a null reference here, not in a failed comparison.
            Text Shown(string path) => page.Find(path)!.Owner.Get<Text>()!;
            Assert.Equal("КОМПЬЮТЕР", p.OptionPages.PageTitle!.Content);
            Assert.Equal("РАЗМЕР ОКНА", Shown("WindowSize/Caption").Content);
            Assert.Equal("КЛАВИШИ И ГЕЙМПАД", Shown("Controls/Open/Text").Content);
            // The VSync setting is not fixed by this test, so the expected word is worked out from
            // its current value.
            Assert.Equal(DesktopOptions.VSync ? "ВКЛ" : "ВЫКЛ", Shown("VSync/Value/Text").Content);
            p.OptionPages.Next();
            Host.Step();
            Assert.Equal("ПОМОЩНИКИ", p.OptionPages.PageTitle.Content);
            Assert.Equal("ПРИЗРАК РЕКОРДА", p.OptionPages.Pages[3]!.Transform.Find("Ghost/Caption")!.Owner.Get<Text>()!.Content);
        }
        finally
        {
            // The language data is static, so this runs even when an assertion above has thrown.
            LocalizationData.UseForTests(null);
        }
    }

    /// <summary>
    /// The twenty buttons exist together and paging only switches which ten are active, so a level
    /// keeps its index in Levels whichever page is shown.
    /// </summary>
    [Fact]
    public void TwentyLevelsMakeTwoPagesOfTenWithOnlyTheFirstOpen()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        LevelManager_LevelPage page = p.Page;
        Assert.Equal(20, page.Levels.Count);
        Assert.Equal(2, page.PageCount);
        Assert.Equal(0, page.Page);
        Assert.Equal(10, page.Levels.Count(b => b.Owner.ActiveSelf));
        Assert.False(page.Levels[0].Lock!.Owner.ActiveSelf);
        // Reads ActiveSelf of the lock, which does not depend on the parent, so the locks on the
        // hidden second page are checked as well.
        Assert.All(page.Levels.Skip(1), b => Assert.True(b.Lock!.Owner.ActiveSelf, b.Owner.Name));
        Assert.False(page.PagePrev!.Interactable);
        page.PageNext!.Click();
        Assert.Equal(1, page.Page);
        // Index 9 is the last button of the first page and index 10 the first of the second, so
        // this pair shows the exact place of the split.
        Assert.True(page.Levels[10].Owner.ActiveSelf && !page.Levels[9].Owner.ActiveSelf);
        Assert.False(page.PageNext.Interactable);

        // The page of the selected level comes first.
        LevelManager_Data.SelectedLevel = 13;
        // Thirteen falls in the second ten, which is page index 1.
        page.SetOffset();
        Assert.Equal(1, page.Page);
    }

    /// <summary>
    /// Follows one locked level through two videos: the first is closed early and must leave it
    /// locked, the second runs to its end and must open it.
    /// </summary>
    [Fact]
    public void LockedLevelOpensAfterACompletedRewardedAdvertAndNotAfterASkippedOne()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        Pass(3); // the video has loaded
        LevelManager_LevelsGroupsButtons level2 = p.Page.Levels[1];
        // Clicking a locked level does not just select it: it marks the level as locked in
        // LevelManager_Data and brings up the unlock window.
        level2.ThisButton!.Click();
        Assert.True(LevelManager_Data.LevelIsLocked);
        Assert.True(p.Unlock.IsOpen);
        int g = level2.GroupNum;
        LevelManager_Functions.SetMissionData2_forPrefs(g, 2, 1); // one advert left to watch

        p.UnlockWindow.WatchToUnlock();
        // The panel is advanced directly, not through Pass. Four of the ten seconds have been
        // watched when it is closed, so no reward is due.
        _ads.Panel!.Advance(4);
        Assert.True(_ads.Panel!.Close()); // closed early: a skip
        Assert.False(LevelManager_Functions.IsLevelOpen_forPrefs(g, 2));

        // The first video has been used up, so another three seconds pass for the next one to
        // load.
        Pass(3);
        p.UnlockWindow.WatchToUnlock();
        // Ten of ten seconds watched: closing now counts as a completed video. It was the one
        // advert left, so the level opens, its lock icon goes and the window closes.
        _ads.Panel!.Advance(10);
        _ads.Panel!.Close();
        Assert.True(LevelManager_Functions.IsLevelOpen_forPrefs(g, 2));
        Assert.False(level2.Lock!.Owner.ActiveSelf);
        Assert.False(p.Unlock.IsOpen);
    }

    [Fact]
    public void WithNoAdvertsTheUnlockWindowSaysTheVideoIsNotAvailableAndTheViewDrawsNothing()
    {
        // Replaces the simulated provider set up by the constructor, and does so before the menu
        // is built so that the scene starts without adverts.
        AdsMediation.ResetForTests(new NoAdProvider(), new AdsConfig { Provider = AdProviders.None });
        Ads.InitAds();
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        p.Page.Levels[1].ThisButton!.Click();
        Assert.Equal("Video not available", p.UnlockWindow.MessageText!.Content);
        Assert.False(p.UnlockWindow.UnlockButton!.Interactable);
        // Asking for a video without a provider must leave the view empty: neither the panel nor
        // the banner may become active on the next frame.
        Ads.ShowRewardedAds("x2", null);
        Host.Step();
        SimulatedAdView view = World.FindFirst<SimulatedAdView>()!;
        Assert.False(view.PanelRoot!.ActiveSelf || view.BannerRoot!.ActiveSelf);
    }

    /// <summary>
    /// Walks the goals of two levels. Level 3 goes from two goals to three as its second crate is
    /// stored; level 1, which has no crates, goes from none to three with a single finish.
    /// </summary>
    [Fact]
    public void LevelPanelShowsBestTimeGoalsAndCrates()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        int g = p.Page.GroupNum;
        LevelManager_Functions.UnlockLevel("Season1", 3); // two crates, target 51 s
        // 47.5 s is under the 51 s target, so this one record meets two goals: finishing, and
        // finishing in time.
        LevelManager_Functions.SetMissionData_forPrefs(g, 3, 47.5f);
        LevelManager_Functions.Set_LootBoxData_forPrefs(g, 3, 1, 5);
        p.Page.Refresh();
        p.Page.Levels[2].ThisButton!.Click();
        UI_LevelInfoMenu info = p.LevelInfo;
        Assert.Equal("Level 3", info.LevelNum_text!.Content);
        Assert.Equal("00:47.50", info.BestTimeData_text!.Content);
        Assert.Equal("00:51.00", info.Finish_In_Data_text!.Content);
        Assert.Equal("2/3", info.GoalNum_text!.Content); // finished and in time; one crate of two
        // The panel has four crate slots and shows as many as the level has crates, here two. The
        // first is gold because crate 1 has been recorded.
        Assert.Equal([true, true, false, false], info.CratesPanel.Select(c => c!.Owner.ActiveSelf));
        Assert.Equal(UiTheme.Gold, info.CratesPanel[0]!.Color);

        LevelManager_Functions.Set_LootBoxData_forPrefs(g, 3, 2, 5);
        // The selected level is unchanged and only its stored data is new, so the panel is told to
        // read it again.
        info.Refresh(force: true);
        Assert.Equal("3/3", info.GoalNum_text.Content);

        Assert.True(info.CratesCaption!.Owner.ActiveSelf);
        Assert.False(info.NoCratesCaption!.Owner.ActiveSelf);

        // A level never finished: no time and no goals. Level 1 has no crates: its third row says
        // so, and like the season's count it is met only by finishing.
        p.Page.Levels[0].ThisButton!.Click();
        Assert.Equal("00:00.00", info.BestTimeData_text.Content);
        Assert.Equal("0/3", info.GoalNum_text.Content);
        Assert.False(info.CratesCaption.Owner.ActiveSelf);
        Assert.True(info.NoCratesCaption.Owner.ActiveSelf);
        Assert.All(info.CratesPanel, c => Assert.False(c!.Owner.ActiveSelf));
        Assert.NotEqual(UiTheme.Positive, info.Comlete_Crates_Image!.Color);
        // 30 s beats the 45 s target, and with no crates to collect the third goal is met by the
        // finish too, so the count jumps from 0/3 to 3/3.
        LevelManager_Functions.SetMissionData_forPrefs(g, 1, 30f); // in time (target 45)
        info.Refresh(force: true);
        Assert.Equal("3/3", info.GoalNum_text.Content);
        Assert.Equal(UiTheme.Positive, info.Comlete_Crates_Image.Color);
    }

    /// <summary>
    /// Looks at what the arrows report after a frame has run, going from the first page to the
    /// last, where the next arrow must also be drawn in its disabled state.
    /// </summary>
    [Fact]
    public void ThePageArrowsGoDimAtEitherEndOfTheLevels()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        Assert.Equal(2, p.Page.PageCount);
        Assert.Equal(0, p.Page.Page);
        Assert.False(p.Page.PagePrev!.IsInteractable);
        Assert.True(p.Page.PageNext!.IsInteractable);
        p.Page.PageNext.Click();
        Host.Step();
        Assert.Equal(1, p.Page.Page);
        Assert.True(p.Page.PagePrev.IsInteractable);
        Assert.False(p.Page.PageNext.IsInteractable, "the last page has no next");
        Assert.Equal(SelectionState.Disabled, p.Page.PageNext.State);
    }

    [Fact]
    public void TheMenuWindowsAreSolidSoTheButtonsBehindDoNotShowThrough()
    {
        Menu();
        // A window is recognised by its UI_OpenAnimation component. OfType drops the nulls that
        // Get returns for objects without one.
        List<UI_OpenAnimation> windows = World.Objects.Select(o => o.Get<UI_OpenAnimation>()).OfType<UI_OpenAnimation>().ToList();
        // Needed because Assert.All passes on an empty list: without it the test would succeed
        // even if no window were found.
        Assert.NotEmpty(windows);
        Assert.All(windows, w => Assert.True(w.Owner.Get<Image>()!.Color.A >= 1f, w.Owner.Name + " is see-through"));
    }

    /// <summary>
    /// Relies on the naming of the panel's objects: a row's mark ends in "Mark" and its caption has
    /// the same name with "Text" instead, so "CratesGoalMark" is paired with "CratesGoalText". A
    /// row added under other names would not be matched.
    /// </summary>
    [Fact]
    public void EveryGoalRowOfTheLevelPanelSaysWhatItIs()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        LevelManager_Functions.UnlockLevel("Season1", 3);
        p.Page.Refresh();
        foreach (int level in new[] { 1, 3 }) // without crates, with two
        {
            p.Page.Levels[level - 1].ThisButton!.Click();
            Host.Step();
            UiSystem.Layout(1920, 1080);
            Transform panel = p.LevelInfo.Owner.Transform;
            foreach (Image mark in panel.Owner.GetAllInChildren<Image>().Where(i => i.Owner.Name.EndsWith("Mark") && i.Owner.ActiveInHierarchy))
            {
                // Cuts the four letters of "Mark" off the end, leaving the name of the row.
                string row = mark.Owner.Name[..^"Mark".Length];
                Text? caption = panel.Find(row + "Text")?.Owner.Get<Text>();
                // A caption counts only when it is active and not blank. The crates row may be
                // covered by "NoCratesGoalText" instead, which is the case for level 1.
                bool captioned = caption != null && caption.Owner.ActiveInHierarchy && caption.Content.Trim().Length > 0
                    || row == "CratesGoal" && panel.Find("NoCratesGoalText")!.Owner.ActiveInHierarchy;
                Assert.True(captioned, $"level {level}: the {row} row has a mark and no caption");
            }
        }
    }

    /// <summary>
    /// Season 1 is counted from stored data, while season 2 stays locked and supplies the text of
    /// the lock panel.
    /// </summary>
    [Fact]
    public void SeasonButtonsCountOpenedLevelsAndGoalsAndTheLockPanelExplainsTheLock()
    {
        MainMenuScene.Parts p = Menu();
        p.Controller.OpenMissionSelect();
        Host.Step(2);
        int g = p.Page.GroupNum;
        LevelManager_Functions.SetMissionData_forPrefs(g, 1, 30f); // level 1 done in time (target 45), no crates
        LevelManager_Functions.UnlockLevel("Season1", 2);
        // The button has already counted its levels during the build, so Init is called again to
        // take in the data written just above.
        p.Seasons[0].Init();
        // Two open levels: the first, open from the start, and the second, unlocked above. Twenty
        // levels with three goals make 60, and level 1 alone has met its three.
        Assert.Equal("2/20", p.Seasons[0].ButtonLevelsText!.Content);
        Assert.Equal("3/60", p.Seasons[0].ButtonStarsText!.Content);
        Assert.False(p.Seasons[1].ThisButton!.Interactable);
        Assert.True(p.Seasons[1].UnUnLockedImage!.Owner.ActiveSelf);

        // Season 1 is open from the start: its lock panel closes itself.
        Assert.False(p.SeasonInfo.Owner.ActiveSelf);

        // The group number counts from zero, so 1 stands for season 2.
        LevelManager_Data.MissionGroupNum = 1;
        // The panel had switched itself off for the open first season. It is activated again
        // before Init, which must now leave it on.
        p.SeasonInfo.Owner.SetActive(true);
        p.SeasonInfo.Init();
        Assert.True(p.SeasonInfo.Owner.ActiveSelf);
        Assert.Equal("SEASON 2 LOCKED", p.SeasonInfo.SeasonNameText!.Content);
        Assert.Equal("SEASON 2 IS LOCKED. COMPLETE SEASON 1 TO UNLOCK.", p.SeasonInfo.LockedText!.Content);
        Assert.True(p.SeasonInfo.LockedText.Owner.ActiveSelf);
    }

    /// <summary>
    /// Adds two runs and checks their sums as text. The distances 1.25 and 0.75 make 2.000 KM, the
    /// fuel 0.5 and 0.25 makes 0.75, shown as 0.8, and only the first run is marked as finished.
    /// </summary>
    [Fact]
    public void StatisticsAfterTwoRuns()
    {
        MainMenuScene.Parts p = Menu();
        LevelManager_Functions.UnlockGroup("Season1"); // the start opens the first season
        GameStatistic.AddRun(new RunFigures(1.25f, 1800, 3, 1, 0, 0.5f, Finished: true));
        GameStatistic.AddRun(new RunFigures(0.75f, 1925, 2, 2, 1, 0.25f));
        Bank.AddGold(120);
        p.Statistics.UIOpen();
        GameStatistic stats = p.Statistics.Owner.Get<GameStatistic>()!;
        stats.Fill();
        Assert.Equal("Distance travelled = 2.000 KM", stats.TotalTraveledDistance!.Content);
        // 1800 + 1925 = 3725 s, which is 1 h 2 min 5 s; the seconds are dropped.
        Assert.Equal("Driving time = 1H 02M", stats.TotalDrivingTime!.Content);
        // 2 km in 3725 s is 2 / 1.0347 h, about 1.93 km/h.
        Assert.Equal("Average speed = 1.9 KM/H", stats.TotalAverageSpeed!.Content);
        Assert.Equal("Fuel used = 0.8 L", stats.TotalFuelSpend!.Content);
        Assert.Equal("Tasks started = 2", stats.TotalTasksStarted!.Content);
        Assert.Equal("Tasks completed = 1", stats.TotalTasksFinished!.Content);
        // In the order of the RunFigures arguments, the third gives jumps (3 + 2 = 5), the fourth
        // cars hit (1 + 2 = 3) and the fifth pedestrians hit (0 + 1 = 1).
        Assert.Equal("Cars hit = 3", stats.TotalCarHit!.Content);
        Assert.Equal("Pedestrians hit = 1", stats.TotalPedestrianHit!.Content);
        Assert.Equal("Jumps = 5", stats.TotalJumps!.Content);
        Assert.Equal("Gold Earned = 120", stats.TotalGoldEarn!.Content);
        Assert.Equal("Licenses : SEASON 1.", stats.AllLicense!.Content);
    }

    /// <summary>
    /// With no driving time there is nothing to divide the distance by; the line must read 0.0, not
    /// a NaN.
    /// </summary>
    [Fact]
    public void StatisticsBeforeAnyDrivingShowNoAverageSpeed()
    {
        MainMenuScene.Parts p = Menu();
        p.Statistics.UIOpen();
        GameStatistic stats = p.Statistics.Owner.Get<GameStatistic>()!;
        stats.Fill();
        Assert.Equal("Average speed = 0.0 KM/H", stats.TotalAverageSpeed!.Content);
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59 s is still "00M". The hours are left out while they
    /// are zero, and minutes keep two digits.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1H 02M")]
    [InlineData(59f, "00M")]
    [InlineData(600f, "10M")]
    public void DrivingTimeText(float seconds, string text) => Assert.Equal(text, GameStatistic.DrivingTimeText(seconds));

    /// <summary>
    /// The stepper works in tenths from 0 to 10. The stored 0.65 is 6.5 steps, which rounds to the
    /// even 6, where rounding halves up would give 7.
    /// </summary>
    [Fact]
    public void MusicStepperRoundsToEvenAndStopsAtItsEnds()
    {
        MainMenuScene.Parts p = Menu(); // the first start stores 0.65
        p.Settings.UIOpen();
        Host.Step();
        MusicSwitch music = World.FindFirst<MusicSwitch>()!;
        Assert.Equal(6, music.Parametr);
        Assert.Equal("60%", music.text!.Content);
        // The rounded step is written back, so the stored volume is now 0.6 and no longer 0.65.
        Assert.Equal(0.6f, Prefs.GetFloat("MusicVolume", 0), 4);
        // Six presses from 6 would reach 12, so this passes the upper end and must stop at 10. The
        // twelve presses back likewise pass zero by two.
        for (int i = 0; i < 6; i++) music.Next();
        Assert.Equal("100%", music.text.Content);
        for (int i = 0; i < 12; i++) music.Prev();
        Assert.Equal(0, music.Parametr);
        Assert.Equal("OFF", music.text.Content);
    }

    /// <summary>
    /// Checks both directions of the link. Two steps up from 6 give 0.8 in the data, the slider and
    /// the preferences.
    /// </summary>
    [Fact]
    public void TheMusicSliderFollowsTheStepperAndTheStepperKeepsWhatTheSliderSets()
    {
        MainMenuScene.Parts p = Menu();
        p.Settings.UIOpen();
        Host.Step();
        MusicSwitch music = World.FindFirst<MusicSwitch>()!;
        Slider slider = World.FindFirst<MusicVolumeSlider>()!.volume!;
        music.Next();
        music.Next();
        Host.Step();
        Host.Step();
        Assert.Equal(0.8f, Data.MusicVolume, 4);
        Assert.Equal(0.8f, slider.Value, 4);
        Assert.Equal(0.8f, Prefs.GetFloat("MusicVolume", 0), 4);
        // The stepper still stood at 0.8 when the slider was moved. A frame later the volume must
        // be the slider's 0.3, not put back by the stepper.
        slider.Value = 0.3f;
        Host.Step();
        Assert.Equal(0.3f, Data.MusicVolume, 4);
    }

    /// <summary>
    /// The out-of-range 12 is replaced by 1, English, both in memory and in the preferences while
    /// the menu starts. The button then goes round a ring of four, so the fourth press is back at
    /// English.
    /// </summary>
    [Fact]
    public void LanguageButtonCyclesFourLanguagesAndAStoredTwelveIsEnglish()
    {
        Prefs.SetInt("LanguageId", 12);
        MainMenuScene.Parts p = Menu();
        Assert.Equal(1, UI_SetingButton.lang);
        Assert.Equal(1, Prefs.GetInt("LanguageId", 0));
        var seen = new List<AvailableLanguage>();
        for (int i = 0; i < 4; i++)
        {
            p.SettingButton.SwitchNextLanguage();
            seen.Add(LocalizationData.Entity!.CurrentLanguage);
        }
        Assert.Equal([AvailableLanguage.Chinese, AvailableLanguage.Russian, AvailableLanguage.Ukrainian, AvailableLanguage.English], seen);
    }

    /// <summary>
    /// Turkish is not among the four languages the button cycles through, so it is chosen from the
    /// list; the choice must survive a restart made of the steps below.
    /// </summary>
    [Fact]
    public void TurkishPickedFromTheListStaysAcrossAStart()
    {
        // The test keeps its own reference to the store, so the same saved values can be handed to
        // the second start.
        var store = new MemoryPrefsStore();
        Prefs.Use(store);
        MainMenuScene.Parts p = Menu();
        LanguageList.Choose(AvailableLanguage.Turkish, p.SettingButton);
        Assert.Equal(AvailableLanguage.Turkish, LocalizationData.Entity!.CurrentLanguage);
        // Imitates closing and starting the game: the world is emptied and the loaded language
        // data dropped, while the store stays. The registration is then repeated before the menu
        // is built again.
        World.Reset();
        Prefs.Use(store);
        LocalizationData.UseForTests(null);
        GameSetup.RegisterAll();
        Menu();
        Assert.Equal(AvailableLanguage.Turkish, LocalizationData.Entity!.CurrentLanguage);
    }

    /// <summary>
    /// Four pages, 0 to 3. A stored number outside them ends at the nearest one: 7 shows the arrows
    /// of page 3 and -3 those of page 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(7, true, false)]
    [InlineData(-3, false, true)]
    public void OptionsArrowsShowOnlyWhereThereIsAPage(int stored, bool prev, bool next)
    {
        Prefs.SetInt("OptionsMenuSelect_Control", stored);
        MainMenuScene.Parts p = Menu();
        p.Settings.UIOpen();
        Host.Step();
        Options_PageButtonsSwitch pages = p.OptionPages;
        Assert.Equal((prev, next), (pages.PagePrev_icon!.ActiveSelf, pages.PageNext_icon!.ActiveSelf));
        // Whatever number was stored, exactly one page may be active; none would leave the window
        // blank and two would overlap.
        Assert.Equal(1, pages.Pages.Count(o => o!.ActiveSelf));
    }

    [Fact]
    public void TheLevelInfoPanelShowsTheBestMedalAndTheMedalTimes()
    {
        MainMenuScene.Parts p = Menu();
        // Sets the level through the static fields the panel reads, in place of a click on a level
        // button.
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        LevelManager_Data.Argument_2 = "60";
        p.LevelInfo.Refresh(force: true);
        Assert.Equal("", p.LevelInfo.MedalName_text!.Content);
        // The target of 60 s is itself the gold time; silver allows 75 s and bronze 90 s, a
        // quarter and a half more.
        Assert.Equal("GOLD 1:00   SILVER 1:15   BRONZE 1:30", p.LevelInfo.MedalTimes_text!.Content);
        // The two ones are the same group and level as set above; a medal stored under other
        // numbers would not appear on this panel.
        Stuntway.Game.Records.MedalStore.Record(1, 1, Stuntway.Game.Records.Medal.Silver);
        p.LevelInfo.Refresh(force: true);
        Assert.Equal("SILVER", p.LevelInfo.MedalName_text.Content);
    }

    /// <summary>
    /// Works the rows of the last options page and checks both the stored setting and the word
    /// shown, since either could change without the other.
    /// </summary>
    [Fact]
    public void TheDrivingAidsPageSwitchesEachAidInTheStore()
    {
        Prefs.SetInt("OptionsMenuSelect_Control", 3);
        MainMenuScene.Parts p = Menu();
        p.Settings.UIOpen();
        Host.Step();
        Transform page = p.OptionPages.Pages[^1]!.Transform;
        Assert.False(Stuntway.Game.Records.RunAssistSettings.ColourBlindMarkers);
        // Calls the button's handlers directly, without going through Click.
        page.Find("ColourBlind/Next")!.Owner.Get<Button>()!.OnClick.Invoke();
        Host.Step();
        Assert.True(Stuntway.Game.Records.RunAssistSettings.ColourBlindMarkers);
        Assert.Equal("ON", page.Find("ColourBlind/Value/Text")!.Owner.Get<Text>()!.Content);
        page.Find("Ghost/Prev")!.Owner.Get<Button>()!.OnClick.Invoke();
        Host.Step();
        Assert.False(Stuntway.Game.Records.RunAssistSettings.Ghost);
        Assert.Equal("OFF", page.Find("Ghost/Value/Text")!.Owner.Get<Text>()!.Content);
    }

    /// <summary>
    /// The streak counts days on which the panel is opened, whether or not the bonus was taken: day
    /// 100 gives 1, day 101 gives 2, and after the missed day 102, day 103 gives 1 again.
    /// </summary>
    [Fact]
    public void DailyPanelAcrossASkippedDayStartsTheStreakAgain()
    {
        OnDay(100);
        MainMenuScene.Parts p = Menu();
        p.Daily.UIOpen();
        Host.Step();
        Assert.Equal(1, p.DailyBonus.OpenDay);
        p.Daily.UIClose();
        // Runs some frames between closing the window and opening it again on another day.
        Host.Step(20);
        OnDay(101);
        p.Daily.UIOpen();
        Host.Step();
        Assert.Equal(2, p.DailyBonus.OpenDay);
        p.DailyBonus.GetTodayBonus();
        // The first day was only looked at, so the gold is the second day's 75 alone.
        Assert.Equal(75, Bank.Gold);
        p.Daily.UIClose();
        Host.Step(20);
        OnDay(103);
        p.Daily.UIOpen();
        Host.Step();
        Assert.Equal(1, p.DailyBonus.OpenDay);
        DailyBonusView view = p.Daily.Owner.Get<DailyBonusView>()!;
        Assert.True(view.Days[0].Button.Interactable);
        Assert.False(view.Days[1].Button.Interactable);
    }

    /// <summary>
    /// Installs a new clock at noon UTC of the given day. Days count from one, hence the
    /// subtraction: day 1 adds nothing. The clock in _clock is no longer the installed one
    /// afterwards.
    /// </summary>
    static void OnDay(int dayOfYear) =>
        new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddDays(dayOfYear - 1)).Install();

    /// <summary>
    /// The script is laid out by frame number, and the steps below add up to match it: 3 frames
    /// bring the focus, 4 more (4 to 7) move it and press Enter, 30 more reach frame 37, and the
    /// last 5 include Escape at 40. Changing one count shifts the checks after it.
    /// </summary>
    [Fact]
    public void TheKeyboardAloneReachesTheLevelSelectionAndBackOut()
    {
        MainMenuScene.Parts p = Menu();
        var keys = new Engine.Input.ScriptedInput();
        keys.KeyDown(2, Engine.Input.Key.Down).KeyUp(3, Engine.Input.Key.Down);   // focus appears on the play button
        keys.KeyDown(4, Engine.Input.Key.Down).KeyUp(5, Engine.Input.Key.Down);   // and moves to the level selection
        keys.KeyDown(6, Engine.Input.Key.Enter).KeyUp(7, Engine.Input.Key.Enter);
        keys.KeyDown(40, Engine.Input.Key.Escape).KeyUp(41, Engine.Input.Key.Escape);
        Engine.Input.InputSystem.UseBackend(keys);
        try
        {
            Host.Step(3);
            Assert.Equal(p.Play.Owner, EventSystem.Current!.Selected);
            Host.Step(4);
            Assert.True(p.Missions.IsOpen);
            Host.Step(30);
            Assert.Equal(p.LevelPlay.Owner, EventSystem.Current.Selected); // the window's main action
            Host.Step(5);
            Assert.False(p.Missions.IsOpen);
        }
        finally
        {
            // The input backend is static, so the script is removed even after a failure;
            // otherwise its keys could reach the next test.
            Engine.Input.InputSystem.UseBackend(null);
        }
    }

    /// <summary>
    /// Goes through the event system's Back, which returns true when something was there to close,
    /// and then shows a rewarded video and skips it by its button.
    /// </summary>
    [Fact]
    public void EscapeClosesTheTopWindowAndTheAdvertPanelShowsItsCountdown()
    {
        MainMenuScene.Parts p = Menu();
        p.Settings.UIOpen();
        Host.Step();
        Assert.True(EventSystem.Current!.Back());
        Assert.False(p.Settings.IsOpen);

        // Gives the video its three seconds to load; before that there would be nothing to show.
        Pass(3);
        Ads.ShowRewardedAds("x2", null);
        Host.Step();
        SimulatedAdView view = World.FindFirst<SimulatedAdView>()!;
        Assert.True(view.PanelRoot!.ActiveSelf);
        // The panel's title is the placement name in capitals, so "x2" reads "X2".
        Assert.Equal("X2", view.Title!.Content);
        Assert.Equal("10", view.Countdown!.Content);
        Assert.True(view.CloseButton!.Owner.ActiveSelf); // a rewarded video may be skipped
        view.CloseButton.Click();
        Host.Step();
        Assert.False(view.PanelRoot.ActiveSelf);
    }
}
