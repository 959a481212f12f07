/*
 * Steps the busiest level to time it, builds it anew for a ten-minute soak, and ends with a
 * drawing measurement. Both simulated parts use the one shared World, so each resets it and seeds
 * Rand before building. The timed part runs on the calling thread and keeps a time and a byte
 * count per frame in two arrays; the soak hands its figures back in one report object.
 */
using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Content;
using Stuntway.Game.SceneBuilders;

namespace Stuntway.Bench;

/// <summary>
/// The busiest level (25 traffic cars, 25 pedestrians, trains, lights): a fixed step of simulation,
/// allocations per frame in steady state, the ten-minute soak, and the drawing of the busiest level as
/// played at 1280×720.
/// </summary>
public sealed class CityLifeBench : IBenchSuite
{
    public string Name => "citylife";

    public void Run(Action<string, double, string> report)
    {
        // The reset comes first so that objects left by an earlier suite are not stepped and timed
        // too. Seeding before the build makes its random choices start from the same point on
        // every run.
        World.Reset();
        Rand.Seed(17);
        LevelCourse course = CityLifeSoak.BuildBusiest();
        // Let traffic, walkers and the first train come into play.
        for (int i = 0; i < 50 * 30; i++) GameLoop.RunFrame(Time.FixedStep);

        // At 50 steps a second this is one minute of play, after the 1,500 frames (30 seconds)
        // above that are left out of the figures.
        const int steps = 50 * 60;
        var times = new double[steps];
        var allocs = new long[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            // Read before the stopwatch starts and again after it stops, so the counter's own cost
            // stays out of the time. It counts this thread's allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            GameLoop.RunFrame(Time.FixedStep);
            sw.Stop();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Sorting each array alone breaks the link between a frame's time and its bytes, which is
        // fine because only ranks, means and counts follow. Of 3,000 sorted values the median is
        // index 1,500 and the p95 index 2,850.
        Array.Sort(times);
        Array.Sort(allocs);
        report("citylife_step_mean", times.Average(), "ms");
        report("citylife_step_median", times[steps / 2], "ms");
        report("citylife_step_p95", times[(int)(steps * 0.95)], "ms");
        report("citylife_alloc_per_frame_median", allocs[steps / 2], "bytes");
        report("citylife_alloc_per_frame_mean", allocs.Average(), "bytes");
        report("citylife_frames_without_alloc", 100.0 * allocs.Count(a => a == 0) / steps, "%");

        // The soak gets a new level instead of the one already played for 90 seconds.
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
        Rand.Seed(17);
        course = CityLifeSoak.BuildBusiest();
        CityLifeSoakReport r = CityLifeSoak.Run(course, 600);
        Console.WriteLine("citylife soak: " + r);
        report("citylife_soak_minutes", r.Minutes, "min");
        report("citylife_soak_errors", r.Errors, "count");
        // Dividing by 1024.0 keeps the fraction: 1,536 bytes are reported as 1.5 KB.
        report("citylife_soak_memory_start", r.MemoryStart / 1024.0, "KB");
        report("citylife_soak_memory_5min", r.MemoryMiddle / 1024.0, "KB");
        report("citylife_soak_memory_10min", r.MemoryEnd / 1024.0, "KB");
        report("citylife_soak_memory_growth", r.MemoryGrowth * 100, "%");
        report("citylife_soak_walker_spawns", r.WalkerSpawns, "count");
        report("citylife_soak_walker_despawns", r.WalkerDespawns, "count");
        report("citylife_soak_traffic_spawns", r.TrafficSpawns, "count");
        report("citylife_soak_traffic_despawns", r.TrafficDespawns, "count");
        report("citylife_soak_walkers_in_buildings", r.WalkersInBuildings, "count");
        report("citylife_soak_walkers_on_road", r.WalkersOnRoad, "count");
        report("citylife_soak_train_cycles", r.TrainCycles, "count");
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();

        // Drawn as played: booted, the start tapped, the autopilot driving.
        RenderBench.Measure(LevelRenderBench.BusiestLevel, report);
    }
}
