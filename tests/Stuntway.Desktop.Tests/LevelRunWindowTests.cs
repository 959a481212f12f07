/*
 * Plays the test course in a real window with scripted keys and checks that each stage is drawn
 * and that the log holds no errors. Run writes the preferences and the key script into a fresh
 * data folder, starts the game, waits for it and returns its exit code and log. The test varies
 * only the number of frames, which decides where in the same script the final screenshot falls.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The level run in a window on the test course: the start panel, the car driving with the HUD, and the
/// finish screen, each a screenshot kept in "artefacts" beside the tests for a person to look at.
/// </summary>
public sealed class LevelRunWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-run-" + Guid.NewGuid().ToString("N"));
    static readonly string Artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static bool HaveDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    (int code, string log) Run(int frames, string shot)
    {
        Directory.CreateDirectory(_dataDir);
        // A machine measured before: the course opens at once instead of the frame-rate test.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{"version":1,"ints":{"QualityLevel":3,"SelectedLevel":1},"floats":{},"strings":{}}""");
        string script = Path.Combine(_dataDir, "drive.txt");
        // Enter is held for two frames to leave the start panel, and W is never released, so the
        // car keeps its throttle until the last frame.
        File.WriteAllText(script, "frame 40 key down Enter\nframe 42 key up Enter\nframe 50 key down W\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Stuntway.dll"), "--data-dir", _dataDir, "--scene", "TestRunCourse",
                     "--frames", frames.ToString(), "--frame-time", "0.0166667", "--input-script", script, "--mute", "--screenshot", shot })
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Reading starts before the wait, so that a full pipe cannot stall the game.
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within 90 s");
        }
        // Waits for both streams to end; their text is dropped, because the log is what the test
        // checks.
        _ = so.Result + se.Result;
        return (p.ExitCode, File.ReadAllText(Path.Combine(_dataDir, "stuntway.log")));
    }

    /// <summary>
    /// At 1/60 s a frame, 30 frames end before Enter goes down at frame 40, so the start panel is
    /// still up. 300 frames give about 4 s of throttle after frame 50, and 1000 frames nearly 16 s,
    /// by which the finish should be reached.
    /// </summary>
    [Theory]
    [InlineData(30, "run_start_panel.png")]
    [InlineData(300, "run_driving.png")]
    [InlineData(1000, "run_finish_screen.png")]
    public void TheRunIsDrawnWithItsScreensAndNoErrors(int frames, string name)
    {
        if (!HaveDisplay) { output.WriteLine("skipped: no display"); return; }
        Directory.CreateDirectory(Artefacts);
        string shot = Path.Combine(Artefacts, name);
        (int code, string log) = Run(frames, shot);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain("[error]", log);
        PngImage image = PngImage.Load(shot);
        // Samples every ninth pixel; a blank or single-coloured window stays far below 100
        // different colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 9)
            for (int x = 0; x < image.Width; x += 9) colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 100, $"{name} has only {colours.Count} colours: blank or flat");
        output.WriteLine("screenshot: " + shot);
    }
}
