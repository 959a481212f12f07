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
        string data = Path.Combine(Path.GetTempPath(), "stuntway-bench-" + Environment.ProcessId);
        try
        {
            if (BuildGame() is not { } exe) return;
            List<string> extra = scene != null ? ["--scene", scene] : [];
            if (RunGame(exe, extra, data) is { } stdout) Report(stdout, report);
        }
        finally { DeleteFolder(data); }
    }

    /// <summary>The desktop executable, built in Release; null (with the reason printed) when there is no display or it did not build.</summary>
    internal static string? BuildGame()
    {
        string? root = FindRoot();
        if (root == null) { Console.WriteLine("render: skipped: the source tree was not found"); return null; }
        bool display = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!display && !OnPath("xvfb-run")) { Console.WriteLine("render: skipped: no display"); return null; }
        if (Exec("dotnet", ["build", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, "src", "Stuntway.Desktop")], 300_000).code != 0)
        {
            Console.WriteLine("render: failed: the desktop executable did not build");
            return null;
        }
        return Path.Combine(root, "src", "Stuntway.Desktop", "bin", "Release", "net10.0", "Stuntway.dll");
    }

    /// <summary>Runs the game's benchmark with the given options and data folder; its output, or null when it failed.</summary>
    internal static string? RunGame(string exe, IEnumerable<string> extra, string data)
    {
        bool display = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));
        List<string> args = display
            ? [exe, "--bench", "--mute", "--data-dir", data]
            : ["-a", "-s", "-screen 0 1920x1080x24", "dotnet", exe, "--bench", "--mute", "--data-dir", data];
        args.AddRange(extra);
        (int code, string stdout) = Exec(display ? "dotnet" : "xvfb-run", args, 600_000);
        if (code == 0) return stdout;
        Console.WriteLine($"render: failed: the game exited with {code}");
        return null;
    }

    /// <summary>Reports the game's "name: value unit" lines; its other lines (what the autopilot did) are printed as they are.</summary>
    internal static void Report(string stdout, Action<string, double, string> report, Func<string, bool>? keep = null)
    {
        foreach (string raw in stdout.Split('\n'))
        {
            string line = raw.Trim();
            string[] parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[0].EndsWith(':') && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
            {
                if (keep == null || keep(parts[0].TrimEnd(':'))) report(parts[0].TrimEnd(':'), v, parts[2]);
            }
            else if (line.StartsWith("autopilot ", StringComparison.Ordinal) && keep == null) Console.WriteLine(line);
        }
    }

    internal static void DeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
