/*
 * Times reads and writes of progress records, a stored float list and a localised text, each as
 * the mean of many identical calls. Run prepares the store and the unlocks first, then passes each
 * operation as a delegate to Measure, which warms it up, times it and reports a time row and an
 * allocation row. An overload wraps operations without a result so that both kinds go through the
 * same loop.
 */
using System.Diagnostics;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Ui;

namespace Stuntway.Bench;

/// <summary>Cost of the progress-record and save-store reads that menus and panels poll.</summary>
public sealed class ProgressRecordsBench : IBenchSuite
{
    public string Name => "progress";

    public void Run(Action<string, double, string> report)
    {
        // Comes first so that the unlocks and writes below act on a store made for this run.
        Prefs.Use(new MemoryPrefsStore());
        LevelManager_Functions.UnlockGroup("Season1");
        LevelManager_Functions.UnlockAllLevels();
        Measure(report, "progress.best_time_read", 100_000, () => LevelManager_Functions.GetMissionData_forPrefs(1, 17));
        Measure(report, "progress.waiting_crates_sum", 100_000, () => LevelManager_Functions.Get_SumOpenLootBox_forPref(1));
        Measure(report, "progress.level_name_lookup", 100_000, () => LevelManager_Functions.FindGroupNumByLevelName(0, "Season120"));
        Measure(report, "progress.crate_write", 20_000, () => LevelManager_Functions.Set_LootBoxData_forPrefs(1, 12, 2, 5));
        // Fifty values from 0 to 24.5, written once outside the timing, because the next row
        // measures reading alone.
        SaveDataCore.SetFloatArray("bench_floats", Enumerable.Range(0, 50).Select(i => i * 0.5f).ToArray());
        Measure(report, "save.float_list_read_50", 50_000, () => SaveDataCore.GetFloatArray("bench_floats"));
        // Fetched once, so the row times the lookup and not the loading. Without an entity the
        // call yields null and the row is still printed.
        LocalizationData? texts = LocalizationData.Entity;
        Measure(report, "localization.text_lookup", 100_000, () => texts?.GetLocalizedTextstring("Unlock_as_you_play"));
    }

    /// <summary>
    /// A result that is a value type is boxed to fit the delegate's object return, and that box is
    /// part of the reported bytes per call.
    /// </summary>
    static void Measure(Action<string, double, string> report, string name, int count, Func<object?> action)
    {
        for (int i = 0; i < 1000; i++) action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) action();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report(name, watch.Elapsed.TotalMilliseconds * 1000.0 / count, "us/call");
        report(name + ".alloc", (double)allocated / count, "bytes/call");
    }

    /// <summary>
    /// Chosen for calls that return nothing. The wrapper adds one more delegate call to the time
    /// measured.
    /// </summary>
    static void Measure(Action<string, double, string> report, string name, int count, Action action) =>
        Measure(report, name, count, () => { action(); return null; });
}
