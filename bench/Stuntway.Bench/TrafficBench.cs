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

    static TrafficTown Fresh(int cars)
    {
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
        Prefs.Use(new MemoryPrefsStore());
        Rand.Seed(16);
        RandomSpawn.ResetStatics();
        AI_EnablerCar.ResetStatics();
        AITraficCarController.ResetStatics();
        return TrafficTown.Build(cars: cars);
    }

    public void Run(Action<string, double, string> report)
    {
        foreach (int cars in new[] { 25, 100 })
        {
            TrafficTown town = Fresh(cars);
            // The camera stands at the town's middle junction, so the pool fills and stays full.
            town.Camera.Position = town.Node(town.Blocks / 2, town.Blocks / 2) + new System.Numerics.Vector3(0, 3, 0);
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
                inPlay += town.Spawner.intclone;
            }
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            Array.Sort(perStep);
            int quiet = Array.FindLastIndex(perStep, b => b == 0) + 1;
            report($"traffic_step_{cars}_pool", sw.Elapsed.TotalMilliseconds / steps, "ms");
            report($"traffic_cars_in_play_{cars}_pool", inPlay / (double)steps, "cars");
            // Steady state is the typical step; the mean also carries the steps in which a wreck is replaced by a
            // fresh copy or the solver meets a new contact pair.
            report($"traffic_alloc_per_step_{cars}_pool_median", perStep[steps / 2], "bytes");
            report($"traffic_alloc_per_step_{cars}_pool_mean", alloc / (double)steps, "bytes");
            report($"traffic_steps_without_alloc_{cars}_pool", 100.0 * quiet / steps, "%");
            if (cars == 100) DecisionCost(town, report);
        }

        TrafficTown soakTown = Fresh(25);
        var soak = Stopwatch.StartNew();
        TrafficSoakReport r = TrafficSoak.Run(soakTown, 600);
        soak.Stop();
        report("traffic_soak_minutes", r.Minutes, "min");
        report("traffic_soak_spawned", r.Spawned, "cars");
        report("traffic_soak_despawned", r.Despawned, "cars");
        report("traffic_soak_collisions_per_minute", r.TrafficCollisionsPerMinute, "1/min");
        report("traffic_soak_wrecked", r.Wrecked, "cars");
        report("traffic_soak_longest_standstill", r.LongestStandstillSeconds, "s");
        report("traffic_soak_longest_unexplained_standstill", r.LongestUnexplainedStandstillSeconds, "s");
        report("traffic_soak_cars_off_road", r.CarsOffRoad, "cars");
        report("traffic_soak_wall_time", soak.Elapsed.TotalSeconds, "s");
        World.Reset();
        PhysicsSettings.ResetLayerCollisions();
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
