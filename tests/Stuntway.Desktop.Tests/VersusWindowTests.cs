using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>A versus level just after the start tap: both cars on the road and both progress bars on the race strip. The picture is kept under versus-shots/.</summary>
public sealed class VersusWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-versus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void TheRaceStartShowsBothCarsAndBothBars()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no display and no virtual display (run ./test.sh with xvfb-run installed)");
            return;
        }
        string shots = Path.Combine(AppContext.BaseDirectory, "versus-shots");
        Directory.CreateDirectory(shots);
        string shot = Path.Combine(shots, "versus-start-1280x720.png");
        File.Delete(shot);
        Directory.CreateDirectory(_dataDir);
        // A machine measured before, so the level opens at once; the start tap, then the throttle held.
        File.WriteAllText(Path.Combine(_dataDir, "prefs.json"), """{"version":1,"ints":{"QualityLevel":3,"SelectedLevel":1},"floats":{},"strings":{}}""");
        string script = Path.Combine(_dataDir, "drive.txt");
        File.WriteAllText(script, "frame 40 key down Enter\nframe 42 key up Enter\nframe 50 key down W\n");
        (int code, string stdout, string stderr) = GameProcess.Run("--data-dir", _dataDir, "--mute", "--scene", "Versus_Level1", "--frames", "90",
            "--frame-time", "0.0166667", "--input-script", script, "--resolution", "1280x720", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        PngImage image = PngImage.Load(shot);

        // The two bars have begun to fill: green on the player's row, red on the rival's, left end of each track.
        Assert.True(Count(image, 500, 32, 20, 16, (r, g, b) => g > 150 && r < 120) > 40, "the player's bar shows no green");
        Assert.True(Count(image, 500, 66, 10, 16, (r, g, b) => r > 180 && g < 90) > 40, "the rival's bar shows no red");
        // The cars below the strip: the player's red car and the rival in another catalogue car's blue.
        Assert.True(Count(image, 0, 150, 1280, 570, (r, g, b) => r > 150 && g < 60 && b < 60) > 400, "no red car on the road");
        Assert.True(Count(image, 0, 150, 1280, 570, (r, g, b) => b > 120 && r < 80 && g < 120) > 400, "no blue car on the road");

        string log = File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"));
        Assert.DoesNotContain("[error]", log);
    }

    static int Count(PngImage image, int x0, int y0, int w, int h, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                if (match(r, g, b)) n++;
            }
        return n;
    }
}
