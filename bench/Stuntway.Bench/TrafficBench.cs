using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Physics;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Traffic;

namespace Stuntway.Bench;

/// <summary>
/// City traffic in the traffic town with no player: a fixed step with 25 and with 100 cars in play,
/// the AI's decision step per car, allocations per step once traffic has settled, and the
/// ten-minute soak.
/// </summary>
public sealed class TrafficBench : IBenchSuite
{
    public string Name => "traffic";

    static void Clean()
    {
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
        Prefs.Use(new MemoryPrefsStore());
        Rand.Seed(16);
    }

    static TrafficTown Fresh(int cars)
    {
        Clean();
        return TrafficTown.Build(cars: cars);
    }

    static DistrictTraffic FreshDistrict(string name, int cars)
    {
        Clean();
        return DistrictTraffic.Build(name, cars)!;
    }

    public void Run(Action<string, double, string> report)
    {
        foreach (int cars in new[] { 25, 100 })
        {
            TrafficTown town = Fresh(cars);
            // The camera stands at the town's middle junction, so the pool fills and stays full.
            town.Camera.Position = town.Node(town.Blocks / 2, town.Blocks / 2) + new System.Numerics.Vector3(0, 3, 0);
            Steps("traffic", cars, town.Spawner, report);
            if (cars == 100) DecisionCost(town, report);
        }

        // The largest district with the camera over its busiest junction, then each district's soak.
        foreach (int cars in new[] { 25, 100 })
            Steps("traffic_downtown", cars, FreshDistrict("downtown", cars).Spawner, report);
        foreach (string name in new[] { "downtown", "harbour", "suburbs" })
            Soak($"traffic_soak_{name}", TrafficSoak.Run(FreshDistrict(name, 25), 600), report);

        TrafficTown soakTown = Fresh(25);
        var soak = Stopwatch.StartNew();
        TrafficSoakReport r = TrafficSoak.Run(soakTown, 600);
        soak.Stop();
        report("traffic_soak_minutes", r.Minutes, "min");
        Soak("traffic_soak", r, report);
        report("traffic_soak_wall_time", soak.Elapsed.TotalSeconds, "s");
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
    }

    /// <summary>Fixed steps once the pool has filled: time, cars in play, allocations.</summary>
    static void Steps(string prefix, int cars, RandomSpawn spawner, Action<string, double, string> report)
    {
        for (int i = 0; i < 3000; i++) GameLoop.RunFrame(Time.FixedStep);
        const int steps = 1500;
        int inPlay = 0;
        var perStep = new long[steps];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            GameLoop.RunFrame(Time.FixedStep);
            perStep[i] = GC.GetAllocatedBytesForCurrentThread() - a;
            inPlay += spawner.intclone;
        }
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(perStep);
        int quiet = Array.FindLastIndex(perStep, b => b == 0) + 1;
        report($"{prefix}_step_{cars}_pool", sw.Elapsed.TotalMilliseconds / steps, "ms");
        report($"{prefix}_cars_in_play_{cars}_pool", inPlay / (double)steps, "cars");
        // Steady state is the typical step; the mean also carries the steps in which a wreck is replaced by a
        // fresh copy or the solver meets a new contact pair.
        report($"{prefix}_alloc_per_step_{cars}_pool_median", perStep[steps / 2], "bytes");
        report($"{prefix}_alloc_per_step_{cars}_pool_mean", alloc / (double)steps, "bytes");
        report($"{prefix}_steps_without_alloc_{cars}_pool", 100.0 * quiet / steps, "%");
    }

    static void Soak(string prefix, TrafficSoakReport r, Action<string, double, string> report)
    {
        report($"{prefix}_spawned", r.Spawned, "cars");
        report($"{prefix}_despawned", r.Despawned, "cars");
        report($"{prefix}_mean_in_play", r.MeanInPlay, "cars");
        report($"{prefix}_collisions_per_minute", r.TrafficCollisionsPerMinute, "1/min");
        report($"{prefix}_wrecked", r.Wrecked, "cars");
        report($"{prefix}_longest_standstill", r.LongestStandstillSeconds, "s");
        report($"{prefix}_longest_unexplained_standstill", r.LongestUnexplainedStandstillSeconds, "s");
        report($"{prefix}_cars_off_road", r.CarsOffRoad, "cars");
    }

    /// <summary>The decision step alone (rays, navigation, recovery, speed), timed over every car in play.</summary>
    static void DecisionCost(TrafficTown town, Action<string, double, string> report)
    {
        var ais = new List<AITraficCarController>();
        foreach (SceneObject? car in town.Spawner.Clone)
            if (car.Alive() && car!.ActiveInHierarchy && car.Get<AITraficCarController>() is { IsActiveAndEnabled: true } ai) ais.Add(ai);
        if (ais.Count == 0) return;
        const int rounds = 200;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (AITraficCarController ai in ais) ai.Decide();
        sw.Stop();
        report("traffic_ai_decision_per_car", sw.Elapsed.TotalMilliseconds * 1000 / (rounds * ais.Count), "us");
    }
}
