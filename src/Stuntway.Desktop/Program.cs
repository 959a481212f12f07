/*
 * Turns the command line into one run of the game and a process exit code: each stage returns
 * early on failure, so the host is built only after the options parse, the display check passes or
 * is skipped, and any data folder is set.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Desktop;

public static class Program
{
    /// <summary>0 on a normal end; 2 for bad options or no display; 1 for an unexpected failure (logged).</summary>
    public static int Main(string[] args)
    {
        (Options? options, string? error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine("Stuntway: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Tested before the display probe, so the usage text prints even on a machine without a
        // display.
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Level checking runs headless and needs no window.
        string? noDisplay = options.CheckLevels ? null : DisplayProbe.WhyNoDisplay();
        if (noDisplay != null)
        {
            Console.Error.WriteLine("Stuntway: " + noDisplay);
            return 2;
        }
        if (options.DataDir != null)
        {
            try { Application.SetDataFolder(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Stuntway: cannot use {options.DataDir} as the data folder: {e.Message}");
                return 2;
            }
        }
        // Covers the constructor as well as Run, so a failure during startup is logged too;
        // otherwise Run's own result becomes the exit code.
        try
        {
            return new DesktopHost(options).Run();
        }
        catch (Exception e)
        {
            Log.Error("the game stopped on an unexpected error: " + e);
            return 1;
        }
    }
}
