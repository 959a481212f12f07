/*
 * Runs the game's own benchmark as a separate process and checks the figures it prints, one per
 * line as "name: value". The level test reads them through Figure for two presets and then looks
 * at the saved picture, so that good numbers from an empty frame do not pass. The menu test makes
 * sure that a menu scene takes the menu's path instead. Both need a display and return early,
 * counting as passed, without one.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The drawing benchmark of a level measures the level as played: booted through the frame-rate
/// test, the start tapped, the car driving, the city drawn, and a picture of what was measured.
/// </summary>
public sealed class LevelBenchWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random name keeps each test's preferences, log and pictures apart from those of other
    /// runs.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-levelbench-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Finds the first line starting with the name and a colon, and parses the word after the first
    /// space: "level_quality_preset: 3" gives 3. The name itself must therefore hold no space. A
    /// missing line fails with the whole output in the message.
    /// </summary>
    static double Figure(string stdout, string name)
    {
        string? line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(name + ": ", StringComparison.Ordinal));
        Assert.True(line != null, $"no {name} in\n{stdout}");
        return double.Parse(line!.Split(' ')[1], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void LevelOneIsMeasuredWhileTheAutopilotDrivesIt()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) { output.WriteLine("skipped: no display"); return; }
        (int code, string stdout, string stderr) = GameProcess.Run("--bench", "--scene", "Season1_Level1", "--frames", "60", "--mute", "--data-dir", _dataDir);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        output.WriteLine(stdout);

        Assert.InRange(Figure(stdout, "level_quality_preset"), 0, 10);
        Assert.True(Figure(stdout, "level_boot_to_interactive_Season1_Level1_with_fps_test") > 0);
        foreach (string preset in new[] { "auto", "shadows_off" })
        {
            // The suffix must match the printed names letter for letter, for example
            // level_draw_calls_Season1_Level1_auto_1280x720.
            string run = $"Season1_Level1_{preset}_1280x720";
            Assert.True(Figure(stdout, "level_objects_drawn_" + run) > 50, "the city is drawn: " + preset);
            Assert.True(Figure(stdout, "level_draw_calls_" + run) > 10, "draw calls: " + preset);
            Assert.True(Figure(stdout, "level_car_speed_" + run) > 15, "the car drives: " + preset);
        }
        Assert.Contains("autopilot Season1_Level1: driving", stdout);

        PngImage shot = PngImage.Load(Path.Combine(_dataDir, "screenshots", "bench-Season1_Level1-auto.png"));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // Every ninth pixel both ways gives 143 × 80 = 11,440 samples, enough to tell a drawn city
        // from a blank frame without reading the whole picture.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < shot.Height; y += 9)
            for (int x = 0; x < shot.Width; x += 9) colours.Add(shot.Pixel(x, y));
        Assert.True(colours.Count > 100, $"the measured frame has only {colours.Count} colours: blank or flat");
    }

    [Fact]
    public void TheMainMenuIsBenchedAsTheMenuNotAsALevel()
    {
        // The catalogue's menu group names the main menu too; it is no level to drive.
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) { output.WriteLine("skipped: no display"); return; }
        (int code, string stdout, string stderr) = GameProcess.Run("--bench", "--scene", "1_MainMenu", "--mute", "--data-dir", _dataDir);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.True(Figure(stdout, "1mainmenu_frame_1280x720") > 0);
        // Both streams are searched, since the words could turn up in either.
        Assert.DoesNotContain("level benchmark", stdout + stderr);
    }
}
