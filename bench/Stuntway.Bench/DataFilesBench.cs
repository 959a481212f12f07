/*
 * Times two kinds of reading, each repeated by WarmUp first and then averaged over a fixed number
 * of rounds. LoadAll throws when an asset comes back null, so a missing one stops the run instead
 * of making it look fast. The preferences part fills a store in a temporary folder, saves it, and
 * times constructing new stores on that folder.
 */
using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Ui;

namespace Stuntway.Bench;

/// <summary>What reading the game's files costs: every shipped data asset, and the preferences file read at start.</summary>
public sealed class DataFilesBench : IBenchSuite
{
    public string Name => "data";

    // Long enough for the runtime to finish compiling the hot paths, so the figures are the steady state.
    static void WarmUp(Action step)
    {
        // The clock is checked only between calls, so the last step may run past the 1.5 seconds.
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 1500) step();
    }

    public void Run(Action<string, double, string> report)
    {
        void LoadAll()
        {
            _ = Resources.Load<AutoDifficultyData>(nameof(AutoDifficultyData)) ?? throw new InvalidOperationException("AutoDifficultyData did not load");
            _ = Resources.Load<Cars_Parameters_MeshAndIcon>(Cars_Parameters_MeshAndIcon.AssetName) ?? throw new InvalidOperationException("the car catalogue did not load");
            _ = Resources.Load<EconomicData.Values>(EconomicData.AssetName) ?? throw new InvalidOperationException("EconomicData did not load");
            _ = Resources.Load<LM_LevelsContainer>(LM_LevelsContainer.AssetName) ?? throw new InvalidOperationException("the level catalogue did not load");
            _ = Resources.Load<LM_ModeLevelGroups>(LM_ModeLevelGroups.AssetName) ?? throw new InvalidOperationException("the mode groups did not load");
            _ = Resources.Load<LocalizationData>(nameof(LocalizationData)) ?? throw new InvalidOperationException("LocalizationData did not load");
        }
        WarmUp(LoadAll);
        const int loads = 200;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < loads; i++) LoadAll();
        watch.Stop();
        // The figure is for one pass over all six assets, not for one asset: 500 ms in total would
        // give 2.5 ms.
        report("assets.load.all", watch.Elapsed.TotalMilliseconds / loads, "ms/all assets");

        // The process id keeps two benches running at once out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "stuntway-bench-prefsload-" + Environment.ProcessId);
        try
        {
            var store = new FilePrefsStore(folder);
            // Three entries a round with different prefixes give 300 distinct keys; round 7, for
            // example, writes Key7, Float7 (1.0) and Text7.
            for (int i = 0; i < 100; i++)
            {
                store.SetInt("Key" + i, i);
                store.SetFloat("Float" + i, i / 7f);
                store.SetString("Text" + i, "Level " + i + " done");
            }
            // Must come before the stores below are opened, since they are to read these entries
            // from disk.
            store.Save();
            WarmUp(() => _ = new FilePrefsStore(folder));
            const int opens = 2_000;
            watch.Restart();
            for (int i = 0; i < opens; i++) _ = new FilePrefsStore(folder);
            watch.Stop();
            report("prefs.load.300keys", watch.Elapsed.TotalMilliseconds / opens, "ms/load");
        }
        finally
        {
            // Runs after a failure as well. An IOException, which includes a folder that was never
            // created, is ignored so that tidying up does not replace the real outcome.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
