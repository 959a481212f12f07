using System.Diagnostics;
using System.Globalization;

namespace Stuntway.Bench;

/// <summary>
/// Frames per second, draw calls, allocations and the time of each drawing pass of the test city
/// block per quality preset (low: shadows off; medium; high, the default, with shadows and
/// anti-aliasing) at 1280×720, and the default at 1920×1080, measured by the game itself in a
/// window (a virtual display when there is no real one).
/// </summary>
public sealed class RenderBench : IBenchSuite
{
    public string Name => "render";

    public void Run(Action<string, double, string> report) => Measure(null, report);

    /// <summary>Runs the game's own drawing benchmark on a scene (the test block when null) and reports its lines.</summary>
    public static void Measure(string? scene, Action<string, double, string> report)
    {
        string? root = FindRoot();
        if (root == null) { Console.WriteLine("render: skipped: the source tree was not found"); return; }
        bool display = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
        bool xvfb = !display && OnPath("xvfb-run");
        if (!display && !xvfb) { Console.WriteLine("render: skipped: no display"); return; }

        if (Exec("dotnet", ["build", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, "src", "Stuntway.Desktop")], 300_000).code != 0)
        {
            Console.WriteLine("render: failed: the desktop executable did not build");
            return;
        }
        string exe = Path.Combine(root, "src", "Stuntway.Desktop", "bin", "Release", "net10.0", "Stuntway.dll");
        string data = Path.Combine(Path.GetTempPath(), "stuntway-bench-" + Environment.ProcessId);
        List<string> args = xvfb
            ? ["-a", "-s", "-screen 0 1920x1080x24", "dotnet", exe, "--bench", "--mute", "--data-dir", data]
            : [exe, "--bench", "--mute", "--data-dir", data];
        if (scene != null) args.AddRange(["--scene", scene]);
        (int code, string stdout) = Exec(xvfb ? "xvfb-run" : "dotnet", args, 600_000);
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (code != 0) { Console.WriteLine($"render: failed: the game exited with {code}"); return; }
        foreach (string line in stdout.Split('\n'))
        {
            // "name: value unit"
            string[] parts = line.Trim().Split(' ', 3);
            if (parts.Length == 3 && parts[0].EndsWith(':') && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                report(parts[0].TrimEnd(':'), v, parts[2]);
        }
    }

    internal static string? FindRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Stuntway.sln"))) return dir;
        return null;
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    internal static (int code, string stdout) Exec(string file, IEnumerable<string> args, int timeoutMs)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            return (-1, "");
        }
        return (p.ExitCode, output.Result);
    }
}
