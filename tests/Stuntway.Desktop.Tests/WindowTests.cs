/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, output,
 * log, screenshots and the files it leaves. StartGame builds the command and environment, and
 * RunGame waits for the end and returns the exit code with both output streams. Each test has its
 * own data folder, which must be created first when a script or settings file has to be in place
 * before the start. The picture tests look at colours and positions instead of comparing with a
 * stored image.
 */
using System.Diagnostics;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// Starts the real executable in a window: it needs a display (./test.sh provides a virtual one
/// when there is none); without one they are reported as skipped.
/// </summary>
public sealed partial class WindowTests : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string Executable
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Stuntway.dll");
            // Fails with the path in the message, which is clearer than the error dotnet would
            // give for a missing file.
            Assert.True(File.Exists(path), "the game is not built next to the tests: " + path);
            return path;
        }
    }

    Process StartGame(IEnumerable<string> args, bool withDisplay = true)
    {
        // Through env, so a test run started in the background (where the shell ignores SIGINT and the
        // game inherits that) still lets the game hear Ctrl+C; env replaces itself, the pid stays the game's.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Executable);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["STUNTWAY_DATA_DIR"] = _dataDir;
        // The child inherits the environment of the test run, so both display variables have to be
        // taken out for the game to find neither X11 nor Wayland.
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(start)!;
    }

    (int code, string stdout, string stderr) RunGame(IEnumerable<string> args, bool withDisplay = true)
    {
        using Process p = StartGame(args, withDisplay);
        // Both streams are read while the game runs. If reading began only after the exit, a full
        // pipe would block the game and the wait would run into its time limit.
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Kills the child processes too, so nothing started by the game stays behind.
            p.Kill(true);
            Assert.Fail("the game did not finish within a minute");
        }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// 120 frames of 0.0166 s come to about two seconds of game time. No resolution is passed, so
    /// pictures have the default size.
    /// </summary>
    string[] SceneRun(string scene, string shot) =>
        ["--data-dir", _dataDir, "--scene", scene, "--frames", "120", "--frame-time", "0.0166", "--screenshot", shot];

    [DisplayFact]
    public void TheCityBlockDrawsALitPictureWithoutErrors()
    {
        string shot = Path.Combine(_dataDir, "city.png");
        (int code, string stdout, string stderr) = RunGame(SceneRun("TestCityBlock", shot));
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot), "no screenshot was saved");

        PngImage image = PngImage.Load(shot);
        // With no --resolution given, this also pins the default window size.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        int bright = 0, dark = 0;
        // A step of 7 gives 183 x 103 = 18,849 samples.
        for (int y = 0; y < image.Height; y += 7)
            for (int x = 0; x < image.Width; x += 7)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                colours.Add((r, g, b));
                // The weights 3, 6 and 1 add up to 10, so the result stays within 0 to 255. For
                // example (200, 180, 100) gives 1780 / 10 = 178, which counts as bright; values
                // from 70 to 170 count as neither.
                int luma = (r * 3 + g * 6 + b) / 10;
                if (luma > 170) bright++;
                if (luma < 70) dark++;
            }
        Assert.True(colours.Count > 200, $"the picture has only {colours.Count} colours: blank or flat");
        Assert.True(bright > 100 && dark > 100, $"expected lit and shadowed parts, got {bright} bright and {dark} dark samples");

        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("FONT:", log); // the interface font loads without complaints
    }

    [DisplayFact]
    public void PlusXIsOnTheRightOfThePicture()
    {
        string shot = Path.Combine(_dataDir, "axes.png");
        (int code, _, string stderr) = RunGame(SceneRun("TestAxes", shot));
        Assert.True(code == 0, stderr);
        PngImage image = PngImage.Load(shot);
        (double redX, double blueX, double greenY) = (Centre(image, p => p.r > 200 && p.g < 60 && p.b < 60).x,
            Centre(image, p => p.b > 200 && p.r < 60 && p.g < 60).x, Centre(image, p => p.g > 200 && p.r < 60 && p.b < 60).y);
        Assert.True(redX > image.Width / 2.0, $"the box at +X is at x = {redX:0}, not on the right");
        Assert.True(blueX < image.Width / 2.0, $"the box at −X is at x = {blueX:0}, not on the left");
        // Picture rows are numbered from the top, so a box higher in the world has a smaller y.
        Assert.True(greenY < image.Height / 2.0, $"the box at +Y is at y = {greenY:0}, not in the upper half");
    }

    /// <summary>
    /// Averages the positions of the matching pixels, looking at every second pixel in both
    /// directions.
    /// </summary>
    static (double x, double y) Centre(PngImage image, Func<(byte r, byte g, byte b), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                if (match(image.Pixel(x, y))) { sx += x; sy += y; n++; }
        // More than 50 samples, roughly 200 pixels, rules out stray matches and keeps the division
        // below from being by zero.
        Assert.True(n > 50, "the coloured box is not in the picture");
        return (sx / n, sy / n);
    }

    [DisplayFact]
    public void F12SavesAScreenshotInTheDataFolder()
    {
        Directory.CreateDirectory(_dataDir);
        string script = Path.Combine(_dataDir, "f12.txt");
        // The key is released one frame after the press, well before the run ends at 10 frames;
        // exactly one picture is expected from it.
        File.WriteAllText(script, "frame 5 key down F12\nframe 6 key up F12\n");
        (int code, _, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", "TestAxes", "--frames", "10", "--input-script", script]);
        Assert.True(code == 0, stderr);
        string[] shots = Directory.GetFiles(Path.Combine(_dataDir, "screenshots"), "*.png");
        Assert.Single(shots);
        Assert.Equal(1280, PngImage.Load(shots[0]).Width);
    }

    [DisplayTheory]
    [InlineData("--scene", "NoSuchScene", "no scene named \"NoSuchScene\"")]
    [InlineData("--input-script", "/nonexistent/script.txt", "cannot play the input script")]
    public void StartingWithSomethingMissingSaysWhatAndExitsWith2(string option, string value, string message)
    {
        (int code, _, string stderr) = RunGame(["--data-dir", _dataDir, option, value, "--frames", "1"]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [DisplayFact]
    public void DamagedPreferencesAndPlayerBindingsAreSetAsideAndTheGameStarts()
    {
        Directory.CreateDirectory(_dataDir);
        // One byte that is not UTF-8 in a saved text, and a lone surrogate in the player's own bindings.
        File.WriteAllBytes(Path.Combine(_dataDir, "prefs.json"), [.. "{\"strings\":{\"a\":\""u8, 0xFF, .. "\"}}"u8]);
        // The file holds the six characters of the escape, so its bytes are plain ASCII and the
        // trouble shows only when the JSON string is decoded.
        File.WriteAllText(Path.Combine(_dataDir, "input.json"), "{ \"buttons\": [ { \"name\": \"\\ud800\", \"keys\": [\"P\"] } ] }");
        // This one is sound and holds one value; the log line checked below shows it is still read
        // although the other two files are damaged.
        File.WriteAllText(Path.Combine(_dataDir, "remote-settings.json"), "{ \"banner_off_time\": 5 }");

        (int code, string stdout, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", "TestAxes", "--frames", "5"]);

        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        string[] names = Directory.GetFiles(_dataDir).Select(Path.GetFileName).ToArray()!;
        // Assert.Single returns the matching name, which is then looked for in the log.
        string prefsAside = Assert.Single(names, n => n.StartsWith("prefs.damaged-", StringComparison.Ordinal));
        string inputAside = Assert.Single(names, n => n.StartsWith("input.damaged-", StringComparison.Ordinal));
        Assert.DoesNotContain("input.json", names);
        Assert.DoesNotContain("prefs.json", names);
        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        // One line must hold the level, the old name and the new name together, so the player can
        // find where the file went.
        Assert.Contains(log.Split('\n'), l => l.Contains("[error]") && l.Contains("prefs.json") && l.Contains(prefsAside));
        Assert.Contains(log.Split('\n'), l => l.Contains("[error]") && l.Contains("input.json") && l.Contains(inputAside));
        Assert.Contains("remote settings: read 1 values from " + Path.Combine(_dataDir, "remote-settings.json"), log);
        Assert.DoesNotContain("unexpected error", log);

        // The next start finds nothing wrong.
        (code, _, stderr) = RunGame(["--data-dir", _dataDir, "--scene", "TestAxes", "--frames", "2"]);
        Assert.True(code == 0, stderr);
        // Still two files: the second start set nothing more aside and kept the earlier ones.
        Assert.Equal(2, Directory.GetFiles(_dataDir, "*.damaged-*").Length);
    }

    /// <summary>
    /// The cases fail at different depths: a string that can't be decoded, well-formed JSON with
    /// values of the wrong type, and JSON that ends inside a string.
    /// </summary>
    [DisplayTheory]
    [InlineData("lone surrogate", "[ \"frame 1 key down \\ud800\" ]")]
    [InlineData("wrong kind", "{ \"events\": [ { \"frame\": \"one\", \"do\": 5 } ] }")]
    [InlineData("cut short", "{ \"events\": [ \"frame 1 key")]
    public void ABadJsonInputScriptSaysSoOnOneLineAndExitsWith2(string what, string script)
    {
        Directory.CreateDirectory(_dataDir);
        string path = Path.Combine(_dataDir, "drive.json");
        File.WriteAllText(path, script);
        (int code, _, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", "TestAxes", "--frames", "1", "--input-script", path]);
        Assert.True(code == 2, $"{what}: exit code {code}\n{stderr}");
        // Exactly one non-empty line means that no stack trace or second message follows.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot play the input script " + path, line);
    }

    /// <summary>
    /// A plain Fact, because the test removes the display itself and so needs none on the machine.
    /// </summary>
    [Fact]
    public void WithoutADisplayItSaysSoOnOneLineAndExitsWith2()
    {
        (int code, string stdout, string stderr) = RunGame(["--data-dir", _dataDir, "--frames", "1"], withDisplay: false);
        Assert.Equal(2, code);
        // The streams are joined, so the message may come on either, but nothing else may be
        // printed on the other.
        string[] lines = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }
}
