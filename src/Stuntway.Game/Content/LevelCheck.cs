using System.Diagnostics;
using System.Globalization;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Content;

/// <summary>
/// Level work from the command line: every level file checked, then driven headless by the
/// autopilot on each of its course variants; one line per level.
/// </summary>
public static class LevelCheck
{
    /// <summary>Writes the report; true when every level loads and every variant was finished.</summary>
    public static bool Run(TextWriter output, Func<string, bool>? only = null)
    {
        bool allGood = true;
        var clock = Stopwatch.StartNew();
        IReadOnlyList<LevelReport> reports = LevelLoader.RegisterAll();
        int count = 0;
        foreach (LevelReport r in reports)
        {
            if (only != null && !only(r.SceneName)) continue;
            count++;
            if (!r.Ok)
            {
                allGood = false;
                output.WriteLine($"{r.SceneName,-18} FAULTY   {r.Faults.Count} fault(s)");
                foreach (string f in r.Faults) output.WriteLine("    " + f);
                continue;
            }
            var parts = new List<string>();
            bool ok = true;
            foreach (string variant in VariantsOf(r.Level!))
            {
                LevelAutopilot pilot = LevelAutopilot.Run(r.SceneName, r.Level!, variant);
                ok &= Passed(pilot, r.Level!);
                parts.Add(pilot.Status == AutopilotStatus.Finished
                    ? $"{variant} {pilot.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s{(Passed(pilot, r.Level!) ? "" : ", over twice the target")}"
                    : $"{variant} {pilot.Summary}");
            }
            World.Reset();
            allGood &= ok;
            string target = r.Level!.targetTime > 0 ? $"target {r.Level.targetTime.ToString("0", CultureInfo.InvariantCulture)} s" : "no target";
            output.WriteLine($"{r.SceneName,-18} {(ok ? "ok" : "FAILED"),-8} {string.Join("; ", parts)}; {target}");
        }
        foreach (string missing in LevelLoader.CatalogueScenesWithoutFile())
        {
            if (only != null && !only(missing)) continue;
            allGood = false;
            output.WriteLine($"{missing,-18} MISSING  no level file");
        }
        if (count == 0 && only != null)
        {
            allGood = false;
            output.WriteLine("no level file matches the scene asked for");
        }
        output.WriteLine($"{count} level(s) checked in {clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s: {(allGood ? "all good" : "some need work")}");
        return allGood;
    }

    /// <summary>A course counts as driven when the autopilot finished it within twice the level's target time.</summary>
    public static bool Passed(LevelAutopilot pilot, LevelFile level) =>
        pilot.Status == AutopilotStatus.Finished && (level.targetTime <= 0 || pilot.Seconds <= 2 * level.targetTime);

    /// <summary>"default", plus "easy" and "hard" where the file gives pieces for them.</summary>
    public static IEnumerable<string> VariantsOf(LevelFile level)
    {
        var used = new HashSet<string>(level.pieces.SelectMany(p => p.variants ?? []).Concat(level.killVolumes.SelectMany(v => v.variants ?? [])));
        foreach (string v in LevelValidator.Variants)
            if (v == "default" || used.Contains(v)) yield return v;
    }
}
