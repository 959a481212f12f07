/*
 * Starts the game's assembly through the dotnet host with the given arguments and returns its exit
 * code and both output streams once it has ended.
 */
using System.Diagnostics;

namespace Stuntway.Desktop.Tests;

/// <summary>Runs the game built next to the tests as its own process, within a minute.</summary>
internal static class GameProcess
{
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Stuntway.dll");
        Assert.True(File.Exists(exe), "the game is not built next to the tests: " + exe);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(exe);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both pipes are drained while the game runs: if nobody read them, a full pipe would block
        // the game and the wait below would time out.
        Task<string> so = p.StandardOutput.ReadToEndAsync(), se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within a minute");
        }
        return (p.ExitCode, so.Result, se.Result);
    }
}
