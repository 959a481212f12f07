using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Stuntway.Game.Records;
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The records a player races in a window: a first run of level 1 (driven by the autopilot through the real run)
/// ends on the finish screen with its medal and leaves the ghost; a second, later run races that ghost and shows
/// the split at the first checkpoint; and the level selection of Season 2 with medals and crates. Each is a
/// screenshot in "artefacts" beside the tests for a person to look at.
/// </summary>
public sealed class RecordsWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-records-" + Guid.NewGuid().ToString("N"));
    static readonly string Artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");
    const float FrameTime = 1f / 60f;
    /// <summary>The frame the start panel is tapped on: the start scene and the loading scene are over by then.</summary>
    const int StartTap = 220;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static bool HaveDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    string Run(int frames, string script, string shot, params string[] extra)
    {
        string scriptFile = Path.Combine(_dataDir, "input.txt");
        File.WriteAllText(scriptFile, script);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Stuntway.dll"), "--data-dir", _dataDir, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                     "--frame-time", "0.0166667", "--input-script", scriptFile, "--mute", "--hide-fps", "--screenshot", shot }.Concat(extra))
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(600_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within 600 s");
        }
        _ = so.Result + se.Result;
        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{log}");
        Assert.DoesNotContain("[error]", log);
        output.WriteLine("screenshot: " + shot);
        return log;
    }

    static string Key(int frame, string key) => $"frame {frame} key down {key}\nframe {frame + 2} key up {key}\n";

    [Fact]
    public void TheFirstRunEndsWithItsMedalAndTheNextRacesItsGhostWithSplits()
    {
        if (!HaveDisplay) { output.WriteLine("skipped: no display"); return; }
        Directory.CreateDirectory(_dataDir);
        Directory.CreateDirectory(Artefacts);
        // A machine measured before, on level 1 of Season 1: the start scene opens the level at once.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{"version":1,"ints":{"QualityLevel":3,"SelectedLevel":1},"floats":{},"strings":{}}""");

        // The first run: the autopilot takes the wheel right after the start tap and drives to the finish, at four
        // times the game's pace (the window draws a quarter of the frames), and the finish screen at its own.
        string finish = Path.Combine(Artefacts, "records_finish_medal.png");
        int fast = StartTap + 15;
        Run(fast + 45 * 15 + 200, Key(StartTap, "Enter") + Key(StartTap + 5, "F8") + Key(fast - 10, "RightBracket") + Key(fast - 5, "RightBracket")
            + Key(fast + 45 * 15, "Backslash"), finish, "--dev");
        string ghostFile = GhostRun.PathFor(_dataDir, "level_1_1");
        GhostRun? best = GhostRun.Load(ghostFile, "level_1_1");
        Assert.True(best != null, $"no ghost of the finished run at {ghostFile}");
        Assert.True(best!.Splits.Count >= 2, $"the ghost keeps {best.Splits.Count} split(s)");
        JsonNode prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(_dataDir, "prefs.json")))!;
        Assert.True(prefs["ints"]?["medal_1_1"]?.GetValue<int>() is int medal && medal > 0, "no medal kept for level 1");

        // The second run starts the clock with a touch of the throttle and lets the autopilot drive 1.5 s later: the
        // same drive as the first, that much behind the ghost at the first checkpoint. Four times the game's pace up
        // to 1.5 s before it gets there, then at the game's pace; the picture 2.1 s after the checkpoint (its pop-up gone), the split on.
        string race = Path.Combine(Artefacts, "records_ghost_race_split.png");
        // The finish moved the player on to level 2: back to level 1, as picked in the level selection.
        prefs["ints"]!["SelectedLevel"] = 1;
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), prefs.ToJsonString());
        const float Late = 1.5f;
        int clockFrom = StartTap + 5, drive = clockFrom + (int)(Late / FrameTime), quick = drive + 11;
        float quickFrom = Late + 6 * FrameTime + 5 * 2 * FrameTime;
        int normal = quick + (int)MathF.Round((best.Splits[0] + Late - 1.5f - quickFrom) / (4 * FrameTime));
        int shotFrame = normal + (int)MathF.Round((1.5f + 2.1f) / FrameTime);
        Run(shotFrame, Key(StartTap, "Enter") + Key(clockFrom, "W") + Key(drive, "F8") + Key(drive + 5, "RightBracket") + Key(drive + 10, "RightBracket")
            + Key(normal, "Backslash"), race, "--dev");
        Assert.True(File.Exists(race), "no screenshot of the ghost race");
    }

    [Fact]
    public void TheLevelSelectionOfSeasonTwoShowsItsProgressAndTheMedalOfTheLevelPicked()
    {
        if (!HaveDisplay) { output.WriteLine("skipped: no display"); return; }
        Directory.CreateDirectory(_dataDir);
        Directory.CreateDirectory(Artefacts);
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), SeasonTwoUnderWay());
        string shot = Path.Combine(Artefacts, "records_season2_select.png");
        // Level 2's button, then its panel: its silver medal and the three medal times.
        Run(60, "frame 30 mouse move 300 385\nframe 31 mouse down left\nframe 33 mouse up left\n", shot, "--scene", "1_MainMenu_Missions");
        PngImage image = PngImage.Load(shot);
        Assert.Equal(1280, image.Width);
    }

    /// <summary>Season 1 done, Season 2 five levels in with a medal on each and level 6 open.</summary>
    static string SeasonTwoUnderWay()
    {
        static string Pieces(IEnumerable<string> pieces) => string.Concat(pieces.Select(p => p + "/"));
        float[] season1 = [38.1f, 44f, 47.5f, 55f, 52.3f, 58.1f, 60.2f, 66f, 68.4f, 70.9f, 75.5f, 80.3f, 81f, 85.2f, 88.8f, 95f, 97.3f, 99.9f, 104f, 110.2f];
        float[] season2 = [52.4f, 71.9f, 88f, 78.5f, 99.1f];
        string[] crates = ["5500", "5550", "5000", "5555", "1000"];
        var ints = new JsonObject { ["QualityLevel"] = 3, ["SelectedLevel"] = 6, ["LanguageId"] = 1 };
        int[] medals = [3, 2, 1, 3, 2];
        for (int i = 0; i < 20; i++) ints[$"medal_1_{i + 1}"] = medals[i % 5];
        for (int i = 0; i < 5; i++) ints[$"medal_2_{i + 1}"] = medals[i];
        var strings = new JsonObject
        {
            ["SelectedGroups"] = "Season2",
            ["Unlocked_1"] = Pieces(Enumerable.Range(0, 20).Select(i => crates[i % 3])),
            ["Mission_Season1_Data"] = Pieces(season1.Select(t => t.ToString(CultureInfo.InvariantCulture))),
            ["Mission_Season1_Data2"] = Pieces(Enumerable.Repeat("0", 20)),
            ["Unlocked_2"] = Pieces(Enumerable.Range(0, 20).Select(i => i < 5 ? crates[i] : i == 5 ? "0000" : "****")),
            ["Mission_Season2_Data"] = Pieces(season2.Select(t => t.ToString(CultureInfo.InvariantCulture)).Append("0").Concat(Enumerable.Repeat("*", 14))),
            ["Mission_Season2_Data2"] = Pieces(Enumerable.Repeat("0", 6).Concat(Enumerable.Repeat("3", 14))),
        };
        return new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = new JsonObject(), ["strings"] = strings }.ToJsonString();
    }
}
