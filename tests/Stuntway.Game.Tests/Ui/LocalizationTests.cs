/*
 * Tests language selection and text lookup on a small hand-made table, apart from the last test,
 * which loads the shipped one. Install stores a language name if given, then makes the table
 * current, and the tests change the language and check texts, fonts, callbacks and the stored
 * preference. SwitchOn adds the component that steps through languages. The table, the preferences
 * and the log event are static, so the constructor and Dispose set them up and release them around
 * each test.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

public sealed class LocalizationTests : IDisposable
{
    readonly List<(LogLevel level, string text)> _log = new();

    public LocalizationTests()
    {
        TestState.Fresh();
        // Log.Message is static, so Dispose has to unsubscribe; otherwise this instance would go
        // on collecting messages from later tests.
        Log.Message += Listen;
    }

    void Listen(LogLevel level, string text) => _log.Add((level, text));

    public void Dispose()
    {
        Log.Message -= Listen;
        // Removes the installed table. The missing-asset test depends on this, as Entity must then
        // load from the content folder and not return a leftover table.
        LocalizationData.UseForTests(null);
    }

    /// <summary>
    /// Cell 0 is the key and cells 1 to 12 are the languages from English to Turkish, so the PLAY
    /// row is complete.
    /// </summary>
    static LocalizationData Table()
    {
        var data = new LocalizationData { AssetName = "LocalizationData" };
        data.ExcelDataList.Add(new ExcelData { DataList = ["PLAY", "Play", "Jugar", "Spelen", "Jouer", "Jogar", "Gioca", "开始", "プレイ", "플레이", "Играть", "Грати", "Oyna"] });
        // A duplicate key that must never win: lookups have to stop at the full row above.
        data.ExcelDataList.Add(new ExcelData { DataList = ["PLAY", "second row"] });
        // Deliberately incomplete: cells 2 to 9 are empty, and the row ends at cell 10, Russian,
        // so Ukrainian and Turkish have no cell at all. The key contains a Cyrillic І.
        data.ExcelDataList.Add(new ExcelData { DataList = ["GO_TO_MAІN_MENU", "Main menu", "", "", "", "", "", "", "", "", "Главное меню"] });
        // Only two languages have a font, which leaves the others to test the fallback.
        data.FontDataList.Add(new FontData { Language = AvailableLanguage.English, Font = "latin.ttf" });
        data.FontDataList.Add(new FontData { Language = AvailableLanguage.Chinese, Font = "cjk.ttf" });
        return data;
    }

    static LocalizationData Install(string? storedLanguage = null)
    {
        // Written before the table is installed, because the table takes its language from this
        // preference.
        if (storedLanguage != null) Prefs.SetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY, storedLanguage);
        LocalizationData data = Table();
        LocalizationData.UseForTests(data);
        return data;
    }

    /// <summary>
    /// A stored name must match a language exactly: ChineseSimplified is not taken for Chinese but
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("Turkish", AvailableLanguage.Turkish)]
    [InlineData("Russian", AvailableLanguage.Russian)]
    [InlineData("German", AvailableLanguage.English)]
    [InlineData("ChineseSimplified", AvailableLanguage.English)]
    [InlineData("", AvailableLanguage.English)]
    public void StoredLanguageIsRestoredAndUnknownNamesFallBackToEnglish(string stored, AvailableLanguage expected)
    {
        LocalizationData data = Install(stored);
        Assert.Equal(expected, data.CurrentLanguage);
        Assert.Equal(stored, Prefs.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY)); // nothing written
    }

    [Fact]
    public void ChangeLanguageStoresTheNameAndRunsCallbacksInOrder()
    {
        LocalizationData data = Install();
        var calls = new List<string>();
        // Reading the language inside the callback proves that it has already changed when the
        // callbacks run.
        data.RegisterLocalizer(() => calls.Add("a:" + data.CurrentLanguage));
        // Kept in a variable because removal needs the same delegate; a second, identical lambda
        // would not match.
        Action b = () => calls.Add("b");
        data.RegisterLocalizer(b);
        data.RegisterLocalizer(() => calls.Add("c"));
        data.ChangeLanguage(AvailableLanguage.Korean);
        Assert.Equal("Korean", Prefs.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
        Assert.Equal(["a:Korean", "b", "c"], calls);
        data.UnregisterLocalizer(b);
        data.ChangeLanguage(AvailableLanguage.English);
        // After b is removed, the others still run in the order they were registered.
        Assert.Equal(["a:Korean", "b", "c", "a:English", "c"], calls);
    }

    [Fact]
    public void TextsFollowTheCurrentLanguageFromTheFirstMatchingRow()
    {
        LocalizationData data = Install("Russian");
        Assert.Equal("Играть", TextLocalizerFunctions.GetText("PLAY"));
        Assert.Equal("Играть", data.GetLocalizedText(LocalizedTextKey.PLAY));
        data.ChangeLanguage(AvailableLanguage.Turkish);
        Assert.Equal("Oyna", TextLocalizerFunctions.GetText("PLAY"));
        // Thirteen cells mean that the first PLAY row was used; the duplicate has two.
        Assert.Equal(13, data.GetAllTextstring("PLAY")!.Count);
        Assert.Equal("Main menu", data.GetAllText(LocalizedTextKey.GO_TO_MAІN_MENU)![1]);
    }

    [Fact]
    public void ShortRowsAndEmptyCellsGiveEmptyTextWithoutFallingBack()
    {
        LocalizationData data = Install("Spanish");
        // The Spanish cell exists but is empty. The result stays empty although the row has an
        // English text.
        Assert.Equal("", TextLocalizerFunctions.GetText("GO_TO_MAІN_MENU"));
        data.ChangeLanguage(AvailableLanguage.Turkish);
        // Turkish is cell 12 of a row with 11 cells, so this read goes past the end and must give
        // empty text without an error.
        Assert.Equal("", TextLocalizerFunctions.GetText("GO_TO_MAІN_MENU"));
        Assert.DoesNotContain(_log, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void MissingKeyLogsNoDataFound()
    {
        Install();
        Assert.Equal("", TextLocalizerFunctions.GetText("GO_TO_MAIN_MENU")); // Latin I
        // A missing key also gives empty text, but unlike an empty cell it is logged as an error
        // with the key and the table's name.
        Assert.Contains((LogLevel.Error, "No data found.(Key : GO_TO_MAIN_MENU, DataName : LocalizationData)"), _log);
    }

    [Fact]
    public void FontFallsBackToEnglish()
    {
        LocalizationData data = Install("Chinese");
        Assert.Equal("cjk.ttf", data.GetLocalizedFont());
        // Russian has no font entry in the table, so the English font is used.
        data.ChangeLanguage(AvailableLanguage.Russian);
        Assert.Equal("latin.ttf", data.GetLocalizedFont());
    }

    /// <summary>
    /// The comparison is case-sensitive, as the lower-case row shows.
    /// </summary>
    [Theory]
    [InlineData("English", true)]
    [InlineData("Ukrainian", true)]
    [InlineData("english", false)]
    [InlineData("German", false)]
    public void AvailableLanguageNames(string name, bool expected) => Assert.Equal(expected, LocalizationData.IsAvailableLanguage(name));

    /// <summary>
    /// The cycle is English 1, Chinese 7, Russian 10, Ukrainian 11 and back to English. A language
    /// outside it moves to the next higher member: Spanish 2 goes to Chinese, and Turkish 12 has
    /// none above it and wraps to English.
    /// </summary>
    [Theory]
    [InlineData(AvailableLanguage.English, AvailableLanguage.Chinese)]
    [InlineData(AvailableLanguage.Chinese, AvailableLanguage.Russian)]
    [InlineData(AvailableLanguage.Russian, AvailableLanguage.Ukrainian)]
    [InlineData(AvailableLanguage.Ukrainian, AvailableLanguage.English)]
    [InlineData(AvailableLanguage.Spanish, AvailableLanguage.Chinese)]
    [InlineData(AvailableLanguage.Turkish, AvailableLanguage.English)]
    public void NextLanguageCycles(AvailableLanguage from, AvailableLanguage expected)
    {
        LocalizationData data = SwitchOn(from, out LanguageRoundSwitch sw);
        sw.NextLanguage();
        Assert.Equal(expected, data.CurrentLanguage);
        Assert.Equal(expected.ToString(), Prefs.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
    }

    /// <summary>
    /// Going back takes the next lower member, so Korean 9 gives Chinese 7 and Turkish 12 gives
    /// Ukrainian 11. It does not wrap: English stays English.
    /// </summary>
    [Theory]
    [InlineData(AvailableLanguage.Ukrainian, AvailableLanguage.Russian)]
    [InlineData(AvailableLanguage.Russian, AvailableLanguage.Chinese)]
    [InlineData(AvailableLanguage.Chinese, AvailableLanguage.English)]
    [InlineData(AvailableLanguage.English, AvailableLanguage.English)]
    [InlineData(AvailableLanguage.Korean, AvailableLanguage.Chinese)]
    [InlineData(AvailableLanguage.Turkish, AvailableLanguage.Ukrainian)]
    public void PrevLanguageCycles(AvailableLanguage from, AvailableLanguage expected)
    {
        LocalizationData data = SwitchOn(from, out LanguageRoundSwitch sw);
        sw.PrevLanguage();
        Assert.Equal(expected, data.CurrentLanguage);
    }

    [Fact]
    public void FullCyclesVisitTheFourLanguages()
    {
        LocalizationData data = SwitchOn(AvailableLanguage.English, out LanguageRoundSwitch sw);
        var seen = new List<AvailableLanguage>();
        // Five steps forward go once round and end on Chinese. The first step back reaches English
        // and the other three stay there, which accounts for the four English entries at the end.
        for (int i = 0; i < 5; i++) { sw.NextLanguage(); seen.Add(data.CurrentLanguage); }
        for (int i = 0; i < 4; i++) { sw.PrevLanguage(); seen.Add(data.CurrentLanguage); }
        Assert.Equal([AvailableLanguage.Chinese, AvailableLanguage.Russian, AvailableLanguage.Ukrainian, AvailableLanguage.English, AvailableLanguage.Chinese,
                      AvailableLanguage.English, AvailableLanguage.English, AvailableLanguage.English, AvailableLanguage.English], seen);
    }

    /// <summary>
    /// Stores and installs the language before the switch is created, so that the component picks
    /// it up when it starts.
    /// </summary>
    LocalizationData SwitchOn(AvailableLanguage language, out LanguageRoundSwitch sw)
    {
        LocalizationData data = Install(language.ToString());
        sw = new SceneObject("switch").Add<LanguageRoundSwitch>();
        // One step lets the new component start; the assertion below then confirms that its static
        // number matches the language before a test moves it.
        new HeadlessHost().Step();
        Assert.Equal((int)language, LanguageRoundSwitch.lang);
        return data;
    }

    [Fact]
    public void LocalizersFollowChangesFromCreationToDestruction()
    {
        LocalizationData data = Install();
        var go = new SceneObject("label");
        CountingLocalizer localizer = go.Add<CountingLocalizer>();
        // Creating the component already updates its text once, before any change of language.
        Assert.Equal(1, localizer.Updates);
        data.ChangeLanguage(AvailableLanguage.Italian);
        Assert.Equal(2, localizer.Updates);
        // Once destroyed, the localizer must no longer be registered, so the next change leaves
        // the count at 2.
        World.DestroyNow(go);
        data.ChangeLanguage(AvailableLanguage.English);
        Assert.Equal(2, localizer.Updates);
    }

    sealed class CountingLocalizer : UILocalizer
    {
        public int Updates;
        public override void UpdateUI() => Updates++;
    }

    /// <summary>
    /// With no stored number 0 is written, a negative one is replaced by 0, and a valid one such as
    /// 4 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void FirstStartStoresTheLanguageNumber(int? stored, int expected)
    {
        if (stored.HasValue) Prefs.SetInt("LanguageNum", stored.Value);
        new SceneObject("first").Add<SetLanguageForFirstStart>();
        Assert.True(Prefs.HasKey("LanguageNum"));
        // The default of 99 tells a stored 0 from a key that is missing.
        Assert.Equal(expected, Prefs.GetInt("LanguageNum", 99));
    }

    [Fact]
    public void MissingAssetIsLoggedAndTriedAgain()
    {
        string root = Resources.ContentRoot;
        string empty = Directory.CreateTempSubdirectory("stuntway-content").FullName;
        try
        {
            Resources.ContentRoot = empty;
            // The content folder is empty, so loading fails with null and a logged error instead
            // of an exception.
            Assert.Null(LocalizationData.Entity);
            Assert.Contains((LogLevel.Error, "Stuntway.Game.Ui.LocalizationData is null!"), _log);
            // Text lookup must survive a missing table and give empty text.
            Assert.Equal("", TextLocalizerFunctions.GetText("PLAY"));
            Resources.ContentRoot = root;
            // The failure is not remembered: once the content is back, the next access loads the
            // table.
            Assert.NotNull(LocalizationData.Entity);
        }
        finally
        {
            // The content root is static, so it is put back even after a failed assertion; later
            // tests would otherwise look in a deleted folder.
            Resources.ContentRoot = root;
            Directory.Delete(empty, true);
        }
    }
}
