using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Traffic;

namespace Stuntway.Bench;

/// <summary>
/// Versus levels: per level the opponent's seeded runs alone (how many of 20 finish within the time
/// limit, the median and the slowest), and the cost of a fixed step of the busiest versus level with its traffic
/// and the opponent racing the autopilot. VERSUS_ONLY=Versus_Level3 narrows the per-level runs;
/// VERSUS_TRACE=Versus_Level3 (with VERSUS_SEED=n) prints one run of the opponent step by step.
/// </summary>
public sealed class VersusBench : IBenchSuite
{
    public string Name => "versus";

    public void Run(Action<string, double, string> report)
    {
        string? only = Environment.GetEnvironmentVariable("VERSUS_ONLY");
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("VERSUS_SEEDS"), out int n) ? n : 20;
        List<LevelReport> levels = LevelLoader.RegisterAll().Where(r => r.Ok && r.Level!.versus != null).ToList();
        if (Environment.GetEnvironmentVariable("VERSUS_TRACE") is { } trace)
        {
            Trace(levels.First(l => l.SceneName == trace));
            return;
        }
        foreach (LevelReport r in levels)
        {
            if (only != null && !only.Split(',').Contains(r.SceneName)) continue;
            int finished = 0;
            float worst = 0;
            var times = new List<float>();
            var failures = new List<string>();
            for (int s = 1; s <= seeds; s++)
            {
                VersusRace race = VersusCheck.Run(r.SceneName, r.Level!, s, withAutopilot: false);
                if (race.OpponentFinished) finished++;
                else failures.Add($"seed {s}: {race.OpponentSeconds:0.0} s, {race.Respawns} respawns");
                worst = MathF.Max(worst, race.OpponentSeconds);
                times.Add(race.OpponentSeconds);
            }
            report($"versus_{r.SceneName}_opponent_finished", finished, $"of {seeds}");
            times.Sort();
            float median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
            report($"versus_{r.SceneName}_opponent_median", median, "s");
            report($"versus_{r.SceneName}_opponent_slowest", worst, $"s (target {r.Level!.targetTime:0} s, limit {VersusCheck.TimeLimit(r.Level!):0} s)");
            foreach (string f in failures) Console.Error.WriteLine($"  {r.SceneName} {f}");
        }
        if (only != null) return;

        // The busiest: the most traffic cars among the versus levels with traffic.
        LevelReport busiest = levels.Where(l => l.Level!.city.traffic).OrderByDescending(l => l.Level!.city.trafficCars).ThenByDescending(l => l.Level!.route.Count).First();
        World.Reset();
        Rand.Seed(1);
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        World.BeginBuild();
        LevelCourse course;
        try { course = LevelLoader.Build(busiest.SceneName, busiest.Level!, "default"); }
        finally { World.EndBuild(); }
        LevelAutopilot.Drive(course);
        RandomSpawn? traffic = VersusCheck.AddTraffic(course, busiest.Level!, World.FindFirst<AiCarController>()!);
        host.Step(500);
        const int steps = 1500;
        var sw = Stopwatch.StartNew();
        host.Step(steps);
        sw.Stop();
        report($"versus_step_{busiest.SceneName}_with_traffic", sw.Elapsed.TotalMilliseconds / steps, "ms (target < 1.5)");
        report($"versus_step_traffic_cars_in_play", traffic?.intclone ?? 0, "cars");
        World.Reset();
    }

    static void Trace(LevelReport r)
    {
        World.Reset();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VERSUS_SEED"), out int sd) ? sd : 0;
        Rand.Seed(seed);
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        World.BeginBuild();
        try { LevelLoader.Build(r.SceneName, r.Level!, "default"); }
        finally { World.EndBuild(); }
        AiCarController ai = World.FindFirst<AiCarController>()!;
        ai.StartJitter = seed == 0 ? 0 : 0.4f;
        Stuntway.Game.Mission.SkillMissionController.StartMission = true;
        AiCarController.SavePoint = 0;
        int still = 0, lastWp = -1;
        for (int i = 0; i < 9000 && !ai.stopAIInFinish; i++)
        {
            host.Step();
            // Waypoints that took long to reach: where the time went.
            if (ai.waypointsInt != lastWp)
            {
                if (still > 400) Console.WriteLine($"slow: waypoint {lastWp} took {still * Time.FixedStep:0.0} s, reached at {i * Time.FixedStep:0.0} s at {ai.rigid!.Position}");
                lastWp = ai.waypointsInt;
                still = 0;
            }
            else still++;
            if (i % 25 == 0)
            {
                var p = ai.rigid!.Position;
                Console.WriteLine($"{i * 0.02f,6:0.0} wp {ai.waypointsInt,2} save {AiCarController.SavePoint,2} pos ({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) v {ai.rigid.Velocity.Length() * 3.6f:0} thr {ai.AiThrottle:0.00} brk {ai.AiBrake:0.00} hb {ai.AiHandbrake:0.00} st {ai.AiSteer:0.00} nav {ai.navigatorInput:0.00} ray {ai.newInputSteer:0.00} F{(ai.MoveForvard ? 1 : 0)}B{(ai.MoveBrake ? 1 : 0)}R{(ai.MoveRear ? 1 : 0)} zone {(ai.inBrakeZone ? ai.maxSpeedInBrakeZone : 0)} rt {ai.resetTime} prog {AiCarController.AI_StatusBar_fillAmount:0.00}");
            }
        }
        Console.WriteLine($"finished {ai.stopAIInFinish} at {ai.FinishSeconds:0.0}");
    }
}
