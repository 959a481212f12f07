using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Game.Content;
using Stuntway.Game.Traffic;

namespace Stuntway.Bench;

/// <summary>
/// Versus levels: per level the opponent's seeded runs alone (how many of 20 finish within the time
/// limit, the median and the slowest), and the cost of a fixed step of the busiest versus level with its traffic
/// and the opponent racing the autopilot. VERSUS_ONLY=Versus_Level3 narrows the per-level runs;
/// VERSUS_TRACE=Versus_Level3 (with VERSUS_SEED=n, VERSUS_EVERY=steps) prints one run of the opponent step by step;
/// VERSUS_PACE=kmh tries every opponent at one pace. Each level also
/// races the level autopilot on the player's car against the opponent, for the pace of a close race.
/// </summary>
public sealed class VersusBench : IBenchSuite
{
    public string Name => "versus";

    public void Run(Action<string, double, string> report)
    {
        string? only = Environment.GetEnvironmentVariable("VERSUS_ONLY");
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("VERSUS_SEEDS"), out int n) ? n : 20;
        List<LevelReport> levels = LevelLoader.RegisterAll().Where(r => r.Ok && r.Level!.versus != null).ToList();
        // VERSUS_PACE=70 races every opponent at that pace instead of its level's, to try one out.
        if (float.TryParse(Environment.GetEnvironmentVariable("VERSUS_PACE"), System.Globalization.CultureInfo.InvariantCulture, out float pace))
            foreach (LevelReport l in levels) l.Level!.versus!.maximumSpeed = pace;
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
            float median = Median(times);
            report($"versus_{r.SceneName}_opponent_median", median, "s");
            report($"versus_{r.SceneName}_opponent_slowest", worst, $"s (target {r.Level!.targetTime:0} s, limit {VersusCheck.TimeLimit(r.Level!):0} s)");
            // The player's side: the level autopilot on the player's car, racing this opponent on the same course.
            var pilotTimes = new List<float>();
            string pilotFault = "";
            for (int s = 1; s <= PilotSeeds; s++)
            {
                LevelAutopilot pilot = VersusCheck.Run(r.SceneName, r.Level!, s, withAutopilot: true).Autopilot!;
                if (pilot.Status == AutopilotStatus.Finished) pilotTimes.Add(pilot.Seconds);
                else pilotFault = pilot.Summary;
            }
            report($"versus_{r.SceneName}_autopilot_finished", pilotTimes.Count, $"of {PilotSeeds} {pilotFault}");
            if (pilotTimes.Count > 0)
            {
                float pilotMedian = Median(pilotTimes);
                report($"versus_{r.SceneName}_autopilot_median", pilotMedian, "s");
                report($"versus_{r.SceneName}_opponent_over_autopilot", median / pilotMedian, "(a close race the player wins: 1.03-1.10)");
            }
            foreach (string f in failures) Console.Error.WriteLine($"  {r.SceneName} {f}");
        }
        if (only != null) return;

        // The busiest: the most traffic cars among the versus levels with traffic.
        LevelReport busiest = levels.Where(l => l.Level!.city.traffic).OrderByDescending(l => l.Level!.city.trafficCars).ThenByDescending(l => l.Level!.route.Count).First();
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        Rand.Seed(1);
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

    const int PilotSeeds = 3;

    static float Median(List<float> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    static void Trace(LevelReport r)
    {
        VersusCheck.WarmUp(r.SceneName, r.Level!);
        World.Reset();
        int seed = int.TryParse(Environment.GetEnvironmentVariable("VERSUS_SEED"), out int sd) ? sd : 0;
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        Rand.Seed(seed);
        World.BeginBuild();
        try { LevelLoader.Build(r.SceneName, r.Level!, "default"); }
        finally { World.EndBuild(); }
        AiCarController ai = World.FindFirst<AiCarController>()!;
        ai.StartJitter = seed == 0 ? 0 : 0.4f;
        Stuntway.Game.Mission.SkillMissionController.StartMission = true;
        AiCarController.SavePoint = 0;
        int still = 0, lastWp = -1;
        int every = int.TryParse(Environment.GetEnvironmentVariable("VERSUS_EVERY"), out int e) && e > 0 ? e : 25;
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
            if (i % every == 0)
            {
                var p = ai.rigid!.Position;
                var f = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, ai.rigid.Rotation);
                float heading = MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
                Console.WriteLine($"{i * 0.02f,6:0.00} wp {ai.waypointsInt,2} save {AiCarController.SavePoint,2} pos ({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) hdg {heading:0} v {ai.rigid.Velocity.Length() * 3.6f:0} thr {ai.AiThrottle:0.00} brk {ai.AiBrake:0.00} hb {ai.AiHandbrake:0.00} st {ai.AiSteer:0.00} nav {ai.navigatorInput:0.00} ray {ai.newInputSteer:0.00} F{(ai.MoveForvard ? 1 : 0)}B{(ai.MoveBrake ? 1 : 0)}R{(ai.MoveRear ? 1 : 0)} zone {(ai.inBrakeZone ? ai.maxSpeedInBrakeZone : 0)} rt {ai.resetTime} gear {ai.drivetrain?.Gear} rpm {ai.drivetrain?.Rpm:0} fwd {System.Numerics.Vector3.Dot(ai.rigid.Velocity, f) * 3.6f:0} prog {AiCarController.AI_StatusBar_fillAmount:0.00}");
            }
        }
        Console.WriteLine($"finished {ai.stopAIInFinish} at {ai.FinishSeconds:0.0}");
    }
}
