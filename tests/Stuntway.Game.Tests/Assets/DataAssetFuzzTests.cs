/*
 * Feeds damaged copies of the JSON data assets to the game's loaders and lookups, and checks that
 * no exception gets out and that each reported problem names its asset in one line. The
 * constructor copies the assets to a temporary folder and points Resources there, so the shipped
 * files are not written to. For each asset the test first takes the good file, then every
 * mutation, through UseOnce, which clears cached data, writes the bytes and runs the matching
 * entry of Uses. Resources and the asset caches are static, so Dispose has to put them back.
 */
using Stuntway.Engine.Data;
using Stuntway.Engine.Tests.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Assets;

/// <summary>
/// Each shipped data asset, damaged a few hundred ways from a fixed seed, through the game's own
/// loading and the checks and lookups that walk it: nothing escapes, and everything said about
/// the file names it.
/// </summary>
public sealed class DataAssetFuzzTests : IDisposable
{
    /// <summary>
    /// Read while the fields are initialised, before the constructor redirects ContentRoot, so it
    /// holds the value Dispose must restore.
    /// </summary>
    readonly string _contentRoot = Resources.ContentRoot;
    readonly TempFolder _content = new();

    public DataAssetFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "assets"));
        foreach (string file in Directory.GetFiles(Path.Combine(_contentRoot, "assets"), "*.json"))
            File.Copy(file, Path.Combine(_content.Path, "assets", Path.GetFileName(file)));
        Resources.ContentRoot = _content.Path;
    }

    public void Dispose()
    {
        // The root is restored before the caches are cleared, so that any later load reads the
        // usual assets and no data from a damaged file survives into another test.
        Resources.ContentRoot = _contentRoot;
        ResetAssets();
        _content.Dispose();
    }

    /// <summary>Loads the asset the game's way and uses it; true when the game refused the file.</summary>
    static readonly Dictionary<string, Func<bool>> Uses = new()
    {
        [LM_LevelsContainer.AssetName] = () =>
        {
            // Each entry keeps calling the lookups even when the load gave null, because the game
            // must also get by after refusing a file.
            LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
            _ = LevelManager_Functions.FindGroupNumByLevelName(0, "FpsTest");
            _ = LevelManager_Functions.GetLevelArgument("FpsTest", "");
            _ = LevelManager_Functions.Get_SumFinifhLevel_forPref(0);
            _ = LevelManager_Functions.IsLevelOpen_forPrefs(1, 2);
            return levels == null;
        },
        [LM_ModeLevelGroups.AssetName] = () =>
        {
            LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
            _ = LevelManager_Functions.FindGroupNumForMode(0, "Season1");
            _ = LevelManager_Functions.IsNextGroup_Mode(1, false);
            return modes == null;
        },
        [Cars_Parameters_MeshAndIcon.AssetName] = () =>
        {
            Cars_Parameters_MeshAndIcon? cars = Cars_Parameters_MeshAndIcon.CarsContainer();
            _ = (Cars_Parameters_MeshAndIcon.GetSumAllCarsOnFinish(), Cars_Parameters_MeshAndIcon.GetPriceCar(0, 0), Cars_Parameters_MeshAndIcon.GetAllSkinsforPrefs(1));
            Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
            return cars == null;
        },
        [nameof(LocalizationData)] = () =>
        {
            LocalizationData? texts = LocalizationData.Entity;
            _ = (texts?.GetLocalizedText(LocalizedTextKey.PLAY), texts?.GetLocalizedFont(), texts?.GetAllTextstring("PLAY"));
            return texts == null;
        },
        [nameof(AutoDifficultyData)] = () =>
        {
            // Loads the file directly to learn whether it was refused, then goes through the
            // game's own access, which has to give an answer either way.
            bool refused = Resources.Load<AutoDifficultyData>(nameof(AutoDifficultyData)) == null;
            _ = AutoDifficultyData.Instance.ExpectedFails(80);
            return refused;
        },
        [EconomicData.AssetName] = () =>
        {
            bool refused = Resources.Load<EconomicData.Values>(EconomicData.AssetName) == null;
            EconomicData.GetLevelProfit(3, 2, out _, out _);
            return refused;
        },
    };

    public static TheoryData<string> AssetNames => new(Uses.Keys);

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void DamagedAssetsNeverEscapeTheGameAndEverythingSaidNamesTheAsset(string asset)
    {
        // Resolved after the constructor has moved ContentRoot, so this path is the temporary
        // copy.
        string path = Resources.AssetPath(asset);
        byte[] good = File.ReadAllBytes(path);
        // Each asset gets its own fixed seed from its place in Uses, 2000 for the first and 2001
        // for the second. A failure can be repeated by its number, but reordering the entries
        // changes the mutations.
        int seed = 2000 + Uses.Keys.ToList().IndexOf(asset);

        // The untouched file must load in silence, also with a UTF-8 byte order mark in front;
        // otherwise complaints about damaged files would prove nothing.
        foreach (byte[] bytes in new[] { good, [0xEF, 0xBB, 0xBF, .. good] })
        {
            (bool? refused, List<string> said, Exception? escaped) = UseOnce(asset, path, bytes);
            Assert.Null(escaped);
            Assert.True(refused == false && said.Count == 0, $"{asset}: the good file was not taken quietly: {string.Join(" | ", said)}");
        }

        var failures = new List<string>();
        int refusals = 0, n = 0;
        foreach ((string mutation, byte[] bytes) in JsonMutations.Of(good, seed))
        {
            n++;
            (bool? refused, List<string> said, Exception? escaped) = UseOnce(asset, path, bytes);
            string which = $"#{n} ({mutation})";
            if (escaped != null)
            {
                failures.Add($"{which}: {escaped.GetType().Name} escaped: {escaped.Message}");
                continue;
            }
            // A file that was accepted but complained about counts as noticed too. One accepted in
            // silence is no failure, since some damage leaves usable data.
            if (refused == true || said.Count > 0) refusals++;
            if (refused == true && said.Count == 0) failures.Add($"{which}: refused without a word");
            foreach (string line in said)
            {
                if (!line.Contains(asset, StringComparison.Ordinal)) failures.Add($"{which}: \"{line}\" does not name {asset}");
                if (line.Contains('\n')) failures.Add($"{which}: \"{line}\" spans several lines");
            }
        }
        File.WriteAllBytes(path, good);
        Assert.True(failures.Count == 0, $"{asset}: {failures.Count} of {n} damaged files went wrong:\n" + string.Join("\n", failures.Take(12)));
        // Guards the test itself: of 300 mutations at least 76 must be noticed, or the damage is
        // not reaching the code under test.
        Assert.True(refusals > n / 4, $"{asset}: only {refusals} of {n} damaged files were noticed; the mutations do not reach the loader");
    }

    /// <summary>
    /// The order matters: state and caches are cleared first, or the asset from the previous round
    /// would be used again, and the log is opened last, so it holds only what this use reports. An
    /// escaped exception gives a null Refused and no messages, which is why the caller looks at
    /// Escaped first.
    /// </summary>
    static (bool? Refused, List<string> Said, Exception? Escaped) UseOnce(string asset, string path, byte[] bytes)
    {
        TestState.Fresh();
        ResetAssets();
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();
        try
        {
            bool refused = Uses[asset]();
            return (refused, log.Problems.ToList(), null);
        }
        catch (Exception e)
        {
            return (null, [], e);
        }
    }

    /// <summary>
    /// Has to cover each asset listed in Uses; a cache missed here would hide the file just
    /// written.
    /// </summary>
    static void ResetAssets()
    {
        LevelManager_Functions.UseCatalogues(null, null);
        Cars_Parameters_MeshAndIcon.ResetStatics();
        LocalizationData.UseForTests(null);
        AutoDifficultyData.ResetStatics();
        EconomicData.ResetStatics();
    }
}
