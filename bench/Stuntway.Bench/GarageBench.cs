/*
 * Times the questions a car shop asks in one frame, over all car groups, and the formatting of one
 * analytics event. Run puts a memory store and the catalogue in place, makes the unlock and
 * selection calls, and only then reads the group count that bounds the query loop. Both
 * measurements add their results to one shared sum, which is inspected at the end so that the work
 * has a visible use. Warm-up frames come before the clock and the allocation counter are read.
 */
using System.Diagnostics;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Garage;

namespace Stuntway.Bench;

/// <summary>
/// The car shop asks the unlock records several questions per car every frame, and each one reads
/// the store: the cost of one shop frame over the whole content catalogue, and of formatting one
/// analytics event line.
/// </summary>
public sealed class GarageBench : IBenchSuite
{
    public string Name => "garage";

    public void Run(Action<string, double, string> report)
    {
        // The store has to be in place before the calls below, so that the records they touch
        // belong to this run.
        Prefs.Use(new MemoryPrefsStore());
        Cars_Parameters_MeshAndIcon.UseCatalogue(null);
        // Stops here with a clear message, which the suite runner prints, instead of timing
        // queries against a missing catalogue.
        if (Cars_Parameters_MeshAndIcon.CarsContainer() == null)
            throw new InvalidOperationException("the car catalogue asset cannot be loaded");
        Cars_Parameters_MeshAndIcon.UnLockedAllCarIsUnlockedinPrefs();
        Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();

        int cars = Cars_Parameters_MeshAndIcon.GetAllGroupCarsforPrefs();
        int sink = 0;
        void ShopFrame()
        {
            // Booleans are folded in as 1 or 0 and strings by their length, so every answer feeds
            // the sum.
            sink += Cars_Parameters_MeshAndIcon.IsHasLockedCars() ? 1 : 0;
            for (int g = 0; g < cars; g++)
            {
                sink += Cars_Parameters_MeshAndIcon.GetSumUnlokedSkinforPrefs(g);
                sink += Cars_Parameters_MeshAndIcon.CheckIsLockedSkin(g) ? 1 : 0;
                sink += Cars_Parameters_MeshAndIcon.OpenNumCarInGroup(g);
                sink += Cars_Parameters_MeshAndIcon.GetPriceCar(g, 0);
                sink += Cars_Parameters_MeshAndIcon.GetUnlokedCarsforPrefs(g, 0).Length;
            }
        }

        // 200 unmeasured frames let first-call costs fall outside the figures.
        for (int i = 0; i < 200; i++) ShopFrame();
        const int frames = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) ShopFrame();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("garage.shop_frame_queries", watch.Elapsed.TotalMicroseconds / frames, "us");
        report("garage.shop_frame_alloc", (double)allocated / frames, "bytes");

        var parameters = new List<KeyValuePair<string, object?>>
        {
            new("ad_type", "rewarded"), new("placement", "x2"), new("result", "watched"), new("connection", true),
            new("level_number", 7), new("level_name", "Level_7"), new("count", 12), new("version", "1.0.0"),
            new("day", 3), new("event_timestamp", 1766457600.0),
        };
        const int events = 20000;
        watch.Restart();
        for (int i = 0; i < events; i++) sink += JsonLinesAnalyticsSink.Format("video_ads_watch", parameters).Length;
        watch.Stop();
        report("analytics.event_line_format", watch.Elapsed.TotalMicroseconds / events, "us");
        // The comparison makes the sum observable, so the measured calls cannot be dropped as dead
        // work.
        if (sink == int.MinValue) Console.WriteLine(sink);
    }
}
