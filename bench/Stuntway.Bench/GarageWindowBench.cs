using System.Globalization;

namespace Stuntway.Bench;

/// <summary>
/// The garage in a window (a virtual display when there is none): opening the shop with every car icon
/// drawn from the models, opening it again from the icon cache, and the showroom's frame at 1280×720.
/// </summary>
public sealed class GarageWindowBench : IBenchSuite
{
    public string Name => "garage-window";

    public void Run(Action<string, double, string> report)
    {
        string? root = RenderBench.FindRoot();
        if (root == null) { Console.WriteLine("garage-window: skipped: the source tree was not found"); return; }
        bool display = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
        bool xvfb = !display && RenderBench.OnPath("xvfb-run");
        if (!display && !xvfb) { Console.WriteLine("garage-window: skipped: no display"); return; }
        if (RenderBench.Exec("dotnet", ["build", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, "src", "Stuntway.Desktop")], 300_000).code != 0)
        {
            Console.WriteLine("garage-window: failed: the desktop executable did not build");
            return;
        }
        string exe = Path.Combine(root, "src", "Stuntway.Desktop", "bin", "Release", "net10.0", "Stuntway.dll");
        string data = Path.Combine(Path.GetTempPath(), "stuntway-garagebench-" + Environment.ProcessId);
        List<string> game = [exe, "--scene", "ShowroomBench", "--frames", "30", "--frame-time", "0.0166", "--mute", "--resolution", "1280x720", "--data-dir", data];
        (int code, string stdout) = xvfb
            ? RenderBench.Exec("xvfb-run", ["-a", "-s", "-screen 0 1920x1080x24", "dotnet", .. game], 180_000)
            : RenderBench.Exec("dotnet", game, 180_000);
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (code != 0) { Console.WriteLine($"garage-window: failed: the game exited with {code}"); return; }
        foreach (string line in stdout.Split('\n'))
        {
            string[] parts = line.Trim().Split(' ', 3);
            if (parts.Length == 3 && parts[0].StartsWith("garage.", StringComparison.Ordinal) && parts[0].EndsWith(':')
                && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                report(parts[0].TrimEnd(':'), v, parts[2]);
        }
        // The showroom's frame, measured by the game's own drawing benchmark; frames per second become milliseconds.
        RenderBench.Measure("Showroom", (name, value, unit) =>
        {
            report("garage." + name, value, unit);
            if (unit == "fps" && value > 0) report("garage." + name + "_frame_ms", 1000 / value, "ms");
        });
    }
}
