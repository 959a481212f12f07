/*
 * Opens each main menu scene in the real game, once per language and window size, and checks that
 * a varied picture of the right size comes out and that the log is free of errors. Cases builds
 * the combinations, and EveryMenuWindowDraws writes the language into a fresh preferences file,
 * runs the game through GameProcess and examines the screenshot. The pictures outlive the test,
 * while the data folder is deleted by Dispose.
 */
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The main menu and each of its windows in a window, in English and Russian, at a 16:9 and a very
/// wide size. The pictures are kept under menu-shots/ beside the tests for looking at.
/// </summary>
public sealed class MainMenuWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees the preferences or the log of
    /// another.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Nine scenes × two languages × two sizes make 36 cases, each starting the game once.
    /// </summary>
    public static TheoryData<string, string, int, int> Cases()
    {
        var data = new TheoryData<string, string, int, int>();
        string[] scenes = ["1_MainMenu", "1_MainMenu_Missions", "1_MainMenu_Settings", "1_MainMenu_Settings1", "1_MainMenu_Settings2", "1_MainMenu_Controls",
            "1_MainMenu_Statistics", "1_MainMenu_Daily", "1_MainMenu_Advert"];
        foreach (string scene in scenes)
            foreach (string language in new[] { "English", "Russian" })
                foreach ((int w, int h) in new[] { (1280, 720), (2340, 1080) })
                    data.Add(scene, language, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryMenuWindowDraws(string scene, string language, int width, int height)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no display and no virtual display (run ./test.sh with xvfb-run installed)");
            return;
        }
        Directory.CreateDirectory(_dataDir);
        // The language has to be on disk before the game starts. In this $$ string only double
        // braces insert a value, so the single ones stay as JSON.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"),
            $$"""{ "version": 1, "ints": {}, "floats": {}, "strings": { "Desktop_Language": "{{language}}" } }""");
        string shots = Path.Combine(AppContext.BaseDirectory, "menu-shots");
        Directory.CreateDirectory(shots);
        string shot = Path.Combine(shots, $"{scene}-{language}-{width}x{height}.png");
        // The folder is kept between runs: an old picture left here could pass for the new one if
        // the game saved none.
        File.Delete(shot);
        // The advert's video loads in three seconds of real time before it is shown.
        int frames = scene.EndsWith("_Advert", StringComparison.Ordinal) ? 60 : 40;
        (int code, string stdout, string stderr) = GameProcess.Run("--data-dir", _dataDir, "--mute", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frame-time", "0.0166", "--resolution", $"{width}x{height}", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        PngImage image = PngImage.Load(shot);
        // The picture must have the very size asked for, which also keeps the sampling below
        // inside it.
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < height; y += 5)
            for (int x = 0; x < width; x += 5)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the menu did not draw");
        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        Assert.DoesNotContain("[error]", log);
        // Lines with this tag fail the case even when they are not marked as errors.
        Assert.DoesNotContain("FONT:", log);
    }
}
