/*
 * Opens the game's screens one after another in a given language and records the visible texts,
 * then searches the record for faults. The Walk methods build and drive the scenes and call Look
 * on each screen; Look adds to _shown, and the tests filter that list for untranslated words,
 * texts that do not fit and characters without a glyph. A walk resets the game state first and
 * chooses the language after that, before its scene is built. A screen that no walk visits is not
 * checked, so a new one needs a step and a Look here.
 */
using System.Text.RegularExpressions;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Traffic;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Tests.Services;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>
/// The game's screens walked in every language, as a player opens them: a text still in English, one
/// that runs out of its box, or a character no font draws fails with the screen and the object it is on.
/// </summary>
public sealed partial class ScreenTextTests : IDisposable
{
    /// <summary>
    /// The language data and the world are static and would otherwise stay as the last walk left
    /// them.
    /// </summary>
    public void Dispose()
    {
        LocalizationData.UseForTests(null);
        World.Reset();
    }

    public static TheoryData<AvailableLanguage> Languages => new(Enum.GetValues<AvailableLanguage>());

    /// <summary>Languages in another script: any Latin word on their screens came from somewhere that was not translated.</summary>
    public static TheoryData<AvailableLanguage> OtherScripts => new(
        AvailableLanguage.Chinese, AvailableLanguage.Japanese, AvailableLanguage.Korean, AvailableLanguage.Russian, AvailableLanguage.Ukrainian);

    /// <summary>
    /// Finds runs of two or more Latin letters. The lazy part before the group swallows leading
    /// digits and signs, so callers must read group 1 and not the whole match: "12 KM" gives "KM".
    /// Single letters are passed over.
    /// </summary>
    [GeneratedRegex(@"\p{IsBasicLatin}*?([A-Za-z]{2,})")]
    private static partial Regex LatinWord();

    // Texts the game shows as they are in every language: the name, the frame counter, and the
    // texts the game's own records and panels define in English.
    [GeneratedRegex(@"^(STUNTWAY|V \d+(\.\d+)*|\d+ FPS|Level \d+|PASSED \d+%|Check Point|SEASON \d+ LOCKED|SEASON \d+ IS LOCKED\. COMPLETE SEASON \d+ TO UNLOCK\.|or open by \d+ ads views|WIN \d+ RACE \d+/\d+|NOT OPTIMIZED|Loaded Level = \d+|BANNER OFF \n FOR \d+ MINUTES)$")]
    private static partial Regex KeptInEnglish();

    /// <summary>
    /// Key and direction names that count as untranslated when they appear in a binding's legend,
    /// unless the language's own texts use the same word.
    /// </summary>
    static readonly HashSet<string> EnglishKeyWords = ["Up", "Down", "Left", "Right", "Space", "South", "East", "West", "North", "Trigger", "Bumper", "Dpad", "LeftShift", "RightTrigger", "LeftTrigger"];

    /// <summary>A text as drawn: whether it fits, the characters without a glyph, and its best-fit size against its own.</summary>
    sealed record Shown(string Screen, string Path, string Content, bool Fits, string Undrawn, float Scale);

    /// <summary>
    /// Grows over the walks of one test. xUnit makes a new instance for each language, so it starts
    /// empty each time.
    /// </summary>
    readonly List<Shown> _shown = [];

    /// <summary>
    /// Names from the root down to the object, joined by slashes. The filters below match parts of
    /// these paths, so renaming a scene object can switch an exception off.
    /// </summary>
    static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (Transform? t = o.Transform; t != null; t = t.Parent) names.Add(t.Owner.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Every text on the screen now, laid out as it is drawn.</summary>
    void Look(string screen)
    {
        // Fits and AppliedSize are results of the layout, so it has to run before the texts are
        // read.
        UiSystem.Layout(1920, 1080);
        // Skips texts that are inactive, blank or fully transparent, as the player does not see
        // them. For a best-fit text the scale is the size used over the smaller of its maximum and
        // its own size: 21 for a 30 gives 0.7. Other texts count as 1.
        foreach (Text t in World.FindAll<Text>())
            if (t.Owner.ActiveInHierarchy && t.Content.Trim().Length > 0 && t.Color.A > 0)
                _shown.Add(new Shown(screen, PathOf(t.Owner), t.Content, t.Fits, Undrawn(t), t.BestFit ? t.AppliedSize / MathF.Max(1, MathF.Min(t.MaxSize, t.FontSize)) : 1));
    }

    /// <summary>The characters of the text that no font it may draw with has.</summary>
    static string Undrawn(Text t) => string.Concat(t.Content.EnumerateRunes()
        .Where(r => r.Value >= 0x20 && FontFileMetrics.Instance.DrawingFont(t.Font, r.Value) == null).Select(r => r.ToString()));

    // As the settings page's list chooses, Turkish included.
    static void Choose(AvailableLanguage language) => LanguageList.Choose(language, null);

    /// <summary>
    /// Opens the menu's windows in turn, closing one before the next is opened, and ends in the
    /// garage.
    /// </summary>
    void WalkTheMenu(AvailableLanguage language)
    {
        EconomyTestState.Fresh();
        // Adverts load at once, so the rewarded video further down can be shown without waiting.
        AdsMediation.ResetForTests(new SimulatedAdProvider(), new AdsConfig { LoadSeconds = 0, InterstitialSeconds = 0.1f, RewardedSeconds = 0.1f });
        Ads.InitAds();
        Choose(language);
        var host = new HeadlessHost();
        MainMenuScene.Parts p = MainMenuScene.Build();
        host.Step(2);
        Look("main menu");

        p.Controller.OpenMissionSelect();
        host.Step(2);
        Look("level select");
        p.Page.Levels[0].ThisButton!.Click();
        host.Step(2);
        Look("level info");
        // With fresh data only the first level is open, so this click brings up the unlock window
        // instead of the level's details.
        p.Page.Levels[1].ThisButton!.Click();
        host.Step(2);
        Look("locked level");
        p.Controller.CloseMissionSelect();
        // Gives the closing window a second to go, so its texts are not recorded again under the
        // next screen's name.
        host.RunSeconds(1);

        p.Settings.UIOpen();
        host.Step(2);
        // Takes as many steps as there are pages. The number in the screen's name is the loop's
        // count, which matches the page as long as the settings open on the first one.
        for (int page = 0; page < p.OptionPages.Pages.Count; page++)
        {
            Look("settings page " + page);
            p.OptionPages.Next();
            host.Step(2);
        }
        p.Settings.UIClose();
        host.RunSeconds(1);
        p.Controls.UIOpen();
        host.Step(2);
        Look("controls");
        p.Controls.UIClose();
        host.RunSeconds(1);
        p.Statistics.UIOpen();
        host.Step(2);
        Look("statistics");
        p.Statistics.UIClose();
        host.RunSeconds(1);
        p.Daily.UIOpen();
        host.Step(2);
        Look("daily bonus");
        p.Daily.UIClose();
        host.RunSeconds(1);

        // The banner is requested together with the video, so both parts of the advert view are
        // recorded on one screen.
        AdsMediation.ShowBanner(null);
        Ads.ShowRewardedAds(UnlockLevelWindows.Placement, null);
        host.Step(2);
        Look("advert");
        // The advert is closed before the garage opens, or its texts would be counted among the
        // garage's.
        World.FindFirst<SimulatedAdView>()!.CloseButton!.Click();
        host.Step(2);

        UI_ShopCarsMenu shop = UI_ShopCarsMenu.Open();
        host.Step(2);
        Look("garage");
        IReadOnlyList<UI_CarsButton> cars = shop.ui_PageCreateButton[0]!.Buttons;
        for (int g = 0; g < cars.Count; g++)
        {
            cars[g].Select();
            host.Step(2);
            Look("garage, car " + g);
        }
        // A car for gold with no gold to pay: the shop says how much is missing.
        int priced = Enumerable.Range(0, shop.ui_PageCreateButton[0]!.Buttons.Count).First(g => Cars_Parameters_MeshAndIcon.GetPriceCar(g, 0) > 0 && Cars_Parameters_MeshAndIcon.GetUnlokedCarsforPrefs(g, 0) != "1" && Cars_Parameters_MeshAndIcon.GetPriceType(g, 0) == PriceType.Money);
        // The car was chosen as the first one with a price in gold that is not yet owned; First
        // throws if the catalogue has none.
        shop.ui_PageCreateButton[0]!.Buttons[priced].Select();
        host.Step(2);
        Look("garage, a car for gold");
        // The fresh state has no gold to pay with, so buying opens the window that names the
        // shortfall.
        shop.OnClicBuyCar();
        host.Step(2);
        Look("not enough gold");
        shop.CloseCoinsConfirmWindow();
        host.Step(2);
        shop.OpenSkinsMask();
        host.Step(2);
        Look("garage skins");
        shop.OpenIconShop();
        host.Step(2);
        Look("all skins");
        // The loot box is switched on directly, as no click here leads to it. Without one in the
        // shop the screen is left out.
        if (shop.IconShop!.LootBox is { } box)
        {
            box.Owner.SetActive(true);
            host.Step(2);
            Look("loot box");
        }
    }

    /// <summary>
    /// Plays through one level by setting the flags that driving would set, so no car has to be
    /// driven to a crash or to the finish.
    /// </summary>
    void WalkALevel(AvailableLanguage language)
    {
        RunFixture.Fresh();
        Choose(language);
        Engine.Data.Prefs.SetInt("QualityLevel", 2);
        LevelManager_Functions.UnlockGroup("Season1");
        // Group 1 and level 1 must name the same level as the "Season1_Level1" scene started
        // below.
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 1;
        RunFixture.RegisterLevel("Season1_Level1", driver: false);
        HeadlessHost host = RunFixture.Host("Season1_Level1", Time.FixedStep);
        host.Step(2);
        Look("start panel");
        // When the rating window does open, it is recorded and closed before the level starts.
        if (CanvasControl.Instance!.ShowRateUS(true))
        {
            host.Step(2);
            Look("rate us");
            World.FindFirst<WndRateUS>()!.Close();
            host.RunSeconds(1);
        }
        CanvasControl.Instance!.StartGame();
        host.Step(2);
        Look("driving");
        // The menu is searched for among inactive objects too, as it may be hidden while driving.
        // The second toggle ends the pause, so the game runs on for the failure screen.
        World.FindFirst<PauseMenu>(includeInactive: true)!.TogglePause();
        host.Step(2);
        Look("pause");
        World.FindFirst<PauseMenu>(includeInactive: true)!.TogglePause();
        host.Step(2);
        Data.GO_ExplodeCar = true;
        host.Step(2);
        Look("failure");
        // The second failure text appears only after a delay, so the same screen is recorded
        // twice, 2.5 seconds apart.
        host.RunSeconds(2.5);
        Look("failure with no thanks");
        // The crash flag is cleared before the finish is set, so that the two outcomes do not hold
        // at once.
        Data.GO_ExplodeCar = false;
        Data.LevelFinished = true;
        host.Step(2);
        host.RunSeconds(3);
        Look("finish");
    }

    void WalkAVersusRace(AvailableLanguage language)
    {
        TestState.Fresh();
        Choose(language);
        var host = new HeadlessHost();
        // The lambda below captures this variable itself, so assigning to it later changes what
        // the race reads on its next frame.
        float player = 0.2f;
        VersusRun race = new SceneObject("Race").Add<VersusRun>(r => r.PlayerProgressSource = () => player);
        VersusHud.Build(race);
        host.Step(2);
        Look("versus, player ahead");
        // Puts the player behind the rival, whose progress is set to 0.5 in the next line, so the
        // leader text has to change.
        player = -1;
        AiCarController.AI_StatusBar_fillAmount = 0.5f;
        host.Step(2);
        Look("versus, rival ahead");
        Data.LevelFinished = true;
        host.Step(2);
        Look("versus won");
    }

    void WalkTheLoadingScreens(AvailableLanguage language)
    {
        RunFixture.Fresh();
        Choose(language);
        HeadlessHost host = RunFixture.Host(SceneNames.Loading);
        host.Step(2);
        Look("loading");
        // Loads the test scene within the same host, which then steps the new scene.
        Scenes.LoadImmediately(SceneNames.FpsTest);
        host.Step(2);
        Look("frame-rate test");
    }

    /// <summary>
    /// The walks can run in any order, since each resets the state it needs; their screens gather
    /// in the one list.
    /// </summary>
    void WalkEverything(AvailableLanguage language)
    {
        WalkTheLoadingScreens(language);
        WalkTheMenu(language);
        WalkALevel(language);
        WalkAVersusRace(language);
    }

    /// <summary>
    /// Returns a line for each recorded text with a Latin word nobody accounts for. Words are
    /// accepted when the language's own table uses them or a car group is named with them; some
    /// texts are passed by their content or path.
    /// </summary>
    List<string> NotTranslated(AvailableLanguage language)
    {
        LocalizationData data = LocalizationData.Entity!;
        // Latin words found in this language's own column, such as abbreviations a translator
        // kept. The comparison is case-sensitive, so "ok" in the table does not excuse "OK".
        var ownWords = new HashSet<string>(StringComparer.Ordinal);
        foreach (ExcelData row in data.ExcelDataList)
            if (row.DataList.Count > (int)language)
                foreach (Match m in LatinWord().Matches(row.DataList[(int)language])) ownWords.Add(m.Groups[1].Value);
        // Case is ignored here, so a name still matches when a screen writes it in capitals.
        var carNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (CarsGroupClass g in Cars_Parameters_MeshAndIcon.CarsContainer()?.AllGroup ?? [])
            foreach (Match m in LatinWord().Matches(g.CarsGroupName)) carNames.Add(m.Groups[1].Value);
        var bad = new List<string>();
        foreach (Shown s in _shown)
        {
            string text = s.Content.Trim();
            if (KeptInEnglish().IsMatch(text)) continue;
            if (s.Path.Contains("/AllLanguages/", StringComparison.Ordinal)) continue; // each language by its own name
            if (s.Path.EndsWith("AdvertPanel/Title", StringComparison.Ordinal)) continue; // the simulated advert names its placement, as a tester reads it
            if (s.Path.EndsWith("/Keyboard/Text", StringComparison.Ordinal) || s.Path.EndsWith("/Pad/Text", StringComparison.Ordinal))
            {
                // Keycap and pad legends stay as printed on them; words in place of arrows do not.
                if (LatinWord().Matches(text).Any(m => EnglishKeyWords.Contains(m.Groups[1].Value) && !ownWords.Contains(m.Groups[1].Value)))
                    bad.Add($"{s.Screen}: {s.Path} \"{text}\"");
                // Legends have had their own check above and must not reach the stricter one
                // below.
                continue;
            }
            bool figures = s.Path.Contains("/Statistics/Figures/", StringComparison.Ordinal); // the statistics keep their units in English
            foreach (Match m in LatinWord().Matches(text))
                if (!ownWords.Contains(m.Groups[1].Value) && !carNames.Contains(m.Groups[1].Value) && !(figures && m.Groups[1].Value == "KM"))
                {
                    bad.Add($"{s.Screen}: {s.Path} \"{text}\"");
                    // One unknown word is enough to report the text; further ones would repeat the
                    // same line.
                    break;
                }
        }
        return bad.Distinct().ToList();
    }

    [Theory]
    [MemberData(nameof(OtherScripts))]
    public void NoEnglishIsLeftOnAnyScreen(AvailableLanguage language)
    {
        WalkEverything(language);
        List<string> bad = NotTranslated(language);
        Assert.True(bad.Count == 0, $"{language}: {bad.Count} texts not translated:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// English is left out because the test below compares a language with English, and there it
    /// would be compared with itself.
    /// </summary>
    public static TheoryData<AvailableLanguage> Translations => new(Enum.GetValues<AvailableLanguage>().Where(l => l != AvailableLanguage.English));

    /// <summary>In a Latin-script language too: a text that is some row's English while that row says otherwise here.</summary>
    [Theory]
    [MemberData(nameof(Translations))]
    public void NoScreenShowsTheEnglishOfARowTranslatedOtherwise(AvailableLanguage language)
    {
        WalkEverything(language);
        // Maps an English text to the key of its row. Column 1 holds English and column 0 the key;
        // a row too short for the language, or worded the same in it, is left out. When two rows
        // share an English text, TryAdd keeps the first.
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (ExcelData row in LocalizationData.Entity!.ExcelDataList)
            if (row.DataList.Count > (int)language && row.DataList[1] != row.DataList[(int)language])
                english.TryAdd(row.DataList[1], row.DataList[0]);
        // The whole trimmed text has to equal a row's English, so an English word inside a longer
        // sentence is not found here.
        List<string> bad = _shown.Where(s => english.ContainsKey(s.Content.Trim()) && !s.Path.Contains("/AllLanguages/", StringComparison.Ordinal)) // each language by its own name
            .Select(s => $"{s.Screen}: {s.Path} \"{s.Content}\" (row {english[s.Content.Trim()]})").Distinct().ToList();
        Assert.True(bad.Count == 0, $"{language}: {bad.Count} texts still in English:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Fails for a text that overflows its box and also for one that fits only by shrinking below
    /// 0.7 of its size: a 30 drawn at 20 is 0.67 and is reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextFitsItsBoxInEveryLanguage(AvailableLanguage language)
    {
        WalkEverything(language);
        // A caption may shrink a little to take a longer word; one that must shrink a lot is too long for its button.
        List<string> over = _shown.Where(s => !s.Fits || s.Scale < 0.7f).Select(s => $"{s.Screen}: {s.Path} \"{s.Content}\" at {s.Scale:P0}").Distinct().ToList();
        Assert.True(over.Count == 0, $"{language}: {over.Count} texts run out of their box or shrink below 70%:\n" + string.Join("\n", over));
    }

    /// <summary>
    /// Looks at the characters collected by Undrawn, which goes by whole code points, so a
    /// character stored as two UTF-16 units is tested as one, and ignores control characters such
    /// as line breaks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCharacterOnEveryScreenHasAGlyph(AvailableLanguage language)
    {
        WalkEverything(language);
        List<string> bad = _shown.Where(s => s.Undrawn.Length > 0).Select(s => $"{s.Screen}: {s.Path} \"{s.Content}\" lacks {s.Undrawn}").Distinct().ToList();
        Assert.True(bad.Count == 0, $"{language}: {bad.Count} texts draw empty boxes:\n" + string.Join("\n", bad));
    }

    /// <summary>
    /// Guards the tests above, which look for faults in the recorded texts and would pass if a
    /// screen were no longer reached. The three texts at the end show that the crash, the win and
    /// the rival's lead really took effect.
    /// </summary>
    [Fact]
    public void TheWalkSeesTheScreensItNames()
    {
        WalkEverything(AvailableLanguage.English);
        string[] screens = _shown.Select(s => s.Screen).Distinct().ToArray();
        foreach (string screen in new[] { "loading", "frame-rate test", "rate us", "settings page 3", "controls", "advert", "not enough gold", "pause", "failure with no thanks", "finish", "versus won" })
            Assert.Contains(screen, screens);
        Assert.Contains(_shown, s => s.Screen == "failure" && s.Content == "CRASHED!");
        Assert.Contains(_shown, s => s.Screen == "versus won" && s.Content == "YOU WIN!");
        Assert.Contains(_shown, s => s.Screen == "versus, rival ahead" && s.Content == "RIVAL LEADS");
    }
}
