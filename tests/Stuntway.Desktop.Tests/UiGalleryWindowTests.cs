/*
 * Runs the game once for each language and size, saves a screenshot of that language's gallery
 * scene after 30 frames, and judges the picture by its pixels. It checks the size, then the number
 * of distinct colours, then the light pixels where the language name belongs, and last the log for
 * errors, warnings and font complaints. Without a DISPLAY variable the test writes a note and
 * returns before starting anything.
 */
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The interface gallery in a window, in five scripts at a 16:9 and a very wide size. The pictures
/// are kept under gallery-shots/ beside the tests for looking at.
/// </summary>
public sealed class UiGalleryWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each data row, so every run has its own data folder and the
    /// log read at the end holds that run alone.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("English", 1280, 720)]
    [InlineData("English", 2340, 1080)]
    [InlineData("Russian", 1280, 720)]
    [InlineData("Russian", 2340, 1080)]
    [InlineData("Chinese", 1280, 720)]
    [InlineData("Chinese", 2340, 1080)]
    [InlineData("Japanese", 1280, 720)]
    [InlineData("Japanese", 2340, 1080)]
    [InlineData("Korean", 1280, 720)]
    [InlineData("Korean", 2340, 1080)]
    public void TheGalleryDrawsInEveryScriptAtEverySize(string language, int width, int height)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no display and no virtual display (run ./test.sh with xvfb-run installed)");
            return;
        }
        string shots = Path.Combine(AppContext.BaseDirectory, "gallery-shots");
        Directory.CreateDirectory(shots);
        string shot = Path.Combine(shots, $"gallery-{language}-{width}x{height}.png");
        // The pictures outlive the test run, so an old one must go first; otherwise the
        // File.Exists check below could pass on a picture from an earlier run.
        File.Delete(shot);
        (int code, string stdout, string stderr) = GameProcess.Run("--data-dir", _dataDir, "--mute", "--scene", "UiGallery_" + language, "--frames", "30",
            "--frame-time", "0.0166", "--resolution", $"{width}x{height}", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot), "no screenshot was saved");

        PngImage image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        // Every fifth pixel each way is enough: at 1280x720 that is 256 x 144 = 36,864 samples.
        for (int y = 0; y < height; y += 5)
            for (int x = 0; x < width; x += 5)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 300, $"only {colours.Count} colours: the interface did not draw");

        // The language's own name, white on the top bar left of its centre: glyphs, not missing boxes or nothing.
        float scale = height / 1080f;
        // Offsets are given for a height of 1080 and scaled by the real height, while x is
        // measured from the centre so that a wider picture doesn't shift it. At 1280x720 the scale
        // is 2/3, giving cx = 640 - 100 = 540 and cy = 46.
        int cx = (int)(width / 2f - 150 * scale), cy = (int)(70 * scale);
        int light = 0;
        // The box reaches 24 units up and down and 120 to each side, scaled: 33 rows of 161 pixels
        // at 720 high.
        for (int y = cy - (int)(24 * scale); y <= cy + (int)(24 * scale); y++)
            for (int x = cx - (int)(120 * scale); x <= cx + (int)(120 * scale); x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200) light++;
            }
        // Glyph area grows with the square of the scale, and so does the limit: 40 pixels at 1080
        // high, about 18 at 720.
        Assert.True(light > 40 * scale * scale, $"the language name left only {light} light pixels");

        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[warn]", log);
        Assert.DoesNotContain("FONT:", log);
    }
}
