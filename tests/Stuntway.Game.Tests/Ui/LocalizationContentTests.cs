/*
 * Collects the translation keys the game uses and demands a row with text in all twelve languages
 * for each. Most keys come from scanning the game's source with the regexes below, joined by the
 * enum's names and a fixed list; KeyHasAFullRow then runs once per key. Keys put together at run
 * time or kept in data escape the scan, so separate tests walk the mode groups, rebindable actions
 * and quality presets. A static helper applies the same rule to the localizers of a loaded scene
 * and also serves the level screen tests.
 */
using System.Text.RegularExpressions;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

/// <summary>The shipped translation table has a full row for every key the game asks for.</summary>
public sealed partial class LocalizationContentTests : IDisposable
{
    /// <summary>Plain-text keys that the info panels and the daily bonus look up.</summary>
    static readonly string[] PlainKeys =
    [
        "AverageSpeed", "CarHit", "DrivingTime", "Earn", "FuelSpend", "GameStatistic", "Gold", "License",
        "PedestrianHit", "TasksFinished", "TasksStarted", "TraveledDistance", "SelectCar", "GetDailyBonus", "NextTime",
        "ON", "OFF", "LEVEL", "NEW_CAR", "LEVEL_PROFIT", "LEVEL_IN_A_ROW", "TOTAL", "Done",
    ];

    readonly LocalizationData _data;

    public LocalizationContentTests()
    {
        TestState.Fresh();
        LevelManager_Functions.UseCatalogues(null, null);
        _data = LocalizationData.Entity!;
    }

    public void Dispose() => LocalizationData.UseForTests(null);

    /// <summary>
    /// Takes only a literal that is the whole argument, followed by a comma or closing bracket. A
    /// key joined with + does not match and needs a test of its own.
    /// </summary>
    [GeneratedRegex("""(?:GetText|GetTextWith|GetLocalizedTextstring|GetAllTextstring|GetExcelData)\(\s*"((?:[^"\\]|\\.)*)"\s*[,)]""")]
    private static partial Regex TextCall();

    // GetText(flag ? "A" : "B"): both keys.
    [GeneratedRegex("""(?:GetText|GetTextWith)\(\s*[^;"()]*\?\s*"((?:[^"\\]|\\.)+)"\s*:\s*"((?:[^"\\]|\\.)+)"\s*[,)]""")]
    private static partial Regex ChoiceCall();

    // A localizer put on a built element: Attach(UiBuild.Label(...), "KEY").
    [GeneratedRegex("""(?:Attach|AttachCaption|Localized)\((?:[^;]*?)\),\s*"((?:[^"\\]|\\.)+)"\s*\)""")]
    private static partial Regex AttachedKey();

    /// <summary>
    /// \p{L} instead of A-Z, because keys may hold letters from other alphabets; a Latin-only class
    /// would cut such a name off at the first one.
    /// </summary>
    [GeneratedRegex("""LocalizedTextKey\.([\p{L}_][\p{L}\p{Nd}_]*)""")]
    private static partial Regex EnumUse();

    static string GameSource()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "src", "Stuntway.Game");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("src/Stuntway.Game not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// MemberData needs a static source, and it runs apart from the test instance, so it must not
    /// rely on the constructor. The ordinal set drops repeated keys and keeps the cases in a steady
    /// order.
    /// </summary>
    public static IEnumerable<object[]> KeysUsedByTheGame()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string name in Enum.GetNames<LocalizedTextKey>()) keys.Add(name);
        foreach (string key in PlainKeys) keys.Add(key);
        foreach (string file in Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated or copied sources, which are not the game's own
            // text.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            string text = File.ReadAllText(file);
            foreach (Match m in TextCall().Matches(text)) keys.Add(Regex.Unescape(m.Groups[1].Value));
            foreach (Match m in ChoiceCall().Matches(text)) { keys.Add(Regex.Unescape(m.Groups[1].Value)); keys.Add(Regex.Unescape(m.Groups[2].Value)); }
            foreach (Match m in AttachedKey().Matches(text)) keys.Add(Regex.Unescape(m.Groups[1].Value));
            foreach (Match m in EnumUse().Matches(text)) keys.Add(m.Groups[1].Value);
        }
        return keys.Select(k => new object[] { k });
    }

    [Theory]
    [MemberData(nameof(KeysUsedByTheGame))]
    public void KeyHasAFullRow(string key)
    {
        ExcelData? row = _data.ExcelDataList.FirstOrDefault(r => r.DataList.Count > 0 && r.DataList[0] == key);
        Assert.True(row != null, $"no row for \"{key}\"");
        // One key plus twelve languages; the loop runs over columns 1 to 12, and each column
        // number is also the language's enum value.
        Assert.Equal(13, row!.DataList.Count);
        for (int i = 1; i < 13; i++)
            Assert.False(string.IsNullOrWhiteSpace(row.DataList[i]), $"\"{key}\" has no {(AvailableLanguage)i} text");
    }

    /// <summary>Every localizer among the scene's objects names a row with a text in all twelve languages.</summary>
    internal static void AssertEveryLocalizerHasAFullRow()
    {
        // Read from the static, not from _data, since callers in other classes have no instance of
        // this one.
        LocalizationData data = LocalizationData.Entity!;
        var problems = new List<string>();
        List<TextLocalizer> localizers = Engine.Core.World.FindAll<TextLocalizer>(includeInactive: true);
        // Without this, a scene that failed to load would pass with nothing checked.
        Assert.NotEmpty(localizers);
        foreach (TextLocalizer t in localizers)
        {
            string key = t.EnumId ? t.StringEnum : t.StringKey;
            // A localizer that uses neither the enum nor a non-empty string key has nothing to
            // look up.
            if (!t.EnumId && (!t.StringId || key.Length == 0)) continue;
            ExcelData? row = data.ExcelDataList.FirstOrDefault(r => r.DataList.Count > 0 && r.DataList[0] == key);
            // Problems are gathered instead of asserted one by one, so a single failure names
            // every faulty object.
            if (row == null || row.DataList.Count < 13 || row.DataList.Skip(1).Any(string.IsNullOrWhiteSpace))
                problems.Add($"{t.Owner.Name}: \"{key}\"");
        }
        Assert.True(problems.Count == 0, "no full row for " + string.Join(", ", problems.Distinct()));
    }

    [Fact]
    public void EveryModeGroupTitleHasAFullRow()
    {
        foreach (LM_ModeLevelGroups.GroupsClass mode in LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null)!.ModeObject_)
            KeyHasAFullRow(mode.ButtonDescription);
    }

    [Fact]
    public void EveryRebindableActionHasAFullRow()
    {
        foreach (RebindAction action in Rebinding.Actions) KeyHasAFullRow(action.TextKey);
    }

    [Fact]
    public void EveryQualityPresetNameHasAFullRow()
    {
        // The key is put together from a prefix and the preset's name, which the source scan
        // cannot see.
        foreach (string name in DesktopOptions.QualityNames) KeyHasAFullRow("QUALITY_" + name);
    }

    [Theory]
    [InlineData("BIND_ALSO", 2)]
    [InlineData("NEXT_CAR_PROGRESS", 2)]
    [InlineData("LOOT_YOU_WON", 2)]
    [InlineData("SKIN_NUMBER", 1)]
    public void EveryTranslationOfATextWithValuesKeepsEveryMark(string key, int marks)
    {
        List<string> row = _data.GetAllTextstring(key)!;
        // Column 0 is the key and is skipped. With two marks, each language must contain both {0}
        // and {1}; a translation that lost one would drop a value from the shown text.
        for (int language = 1; language < 13; language++)
            for (int m = 0; m < marks; m++)
                Assert.True(row[language].Contains("{" + m + "}"), $"{(AvailableLanguage)language} \"{row[language]}\" lacks {{{m}}}");
    }

    [Fact]
    public void RowKeysAreUniqueAndTheMainMenuKeyUsesTheCyrillicLetter()
    {
        List<string> keys = _data.ExcelDataList.Select(r => r.DataList[0]).ToList();
        // Lookups take the first row that matches, so a second row with the same key would go
        // unnoticed.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("GO_TO_MA\u0406N_MENU", keys);
        Assert.DoesNotContain("GO_TO_MAIN_MENU", keys);
    }

    [Fact]
    public void EveryLanguageHasAFont()
    {
        // Goes by the enum, so a language added there without an entry in the font list fails
        // here.
        foreach (AvailableLanguage language in Enum.GetValues<AvailableLanguage>())
            Assert.Contains(_data.FontDataList, f => f.Language == language && f.Font != "");
    }
}
