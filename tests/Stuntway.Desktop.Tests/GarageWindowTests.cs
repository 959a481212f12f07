using System.Diagnostics;
using Xunit.Abstractions;

namespace Stuntway.Desktop.Tests;

/// <summary>
/// The garage in a window: the shop with a locked and an owned car, a skin page, the loot box open and a box opened.
/// The pictures are kept under garage-shots/ beside the tests for looking at.
/// </summary>
public sealed class GarageWindowTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stuntway-garage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("Showroom")]
    [InlineData("ShopDemo_Locked")]
    [InlineData("ShopDemo_Skins")]
    [InlineData("ShopDemo_LootBox")]
    [InlineData("ShopDemo_LootBoxWon")]
    public void TheShopDrawsOverTheLitGarage(string scene)
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no display and no virtual display (run ./test.sh with xvfb-run installed)");
            return;
        }
        string shots = Path.Combine(AppContext.BaseDirectory, "garage-shots");
        Directory.CreateDirectory(shots);
        string shot = Path.Combine(shots, scene + ".png");
        File.Delete(shot);
        (int code, string stdout, string stderr) = Run("--data-dir", Path.Combine(_dataDir, scene), "--mute", "--hide-fps", "--scene", scene, "--frames", "90",
            "--frame-time", "0.0166", "--resolution", "1280x720", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        PngImage image = PngImage.Load(shot);

        // The row of car buttons along the bottom (or the loot box over the middle) and the garage behind.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
                colours.Add(image.Pixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        // The turntable's blue ring shows left of the offer panel, unless a window covers it.
        if (!scene.StartsWith("ShopDemo_LootBox", StringComparison.Ordinal))
        {
            int blue = 0;
            for (int y = 300; y < 560; y += 2)
                for (int x = 120; x < 820; x += 2)
                {
                    (byte r, byte g, byte b) = image.Pixel(x, y);
                    if (b > 180 && r < 120 && g > 90) blue++;
                }
            Assert.True(blue > 200, $"the turntable's ring is not in view ({blue} pixels)");
        }
        string log = File.ReadAllText(Path.Combine(_dataDir, scene, "stuntway.log"));
        Assert.DoesNotContain("[error]", log);
    }

    (int code, string stdout, string stderr) Run(params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Stuntway.dll");
        Assert.True(File.Exists(exe), "the game is not built next to the tests: " + exe);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within a minute");
        }
        return (p.ExitCode, so.Result, se.Result);
    }
}
