namespace Stuntway.Bench;

/// <summary>
/// Levels drawn as a player gets them, in a window (a virtual display when there is no real one) at
/// 1280×720: a new store boots through the frame-rate test into level 1, the start is tapped and
/// the autopilot drives while the frames are measured with the preset the test picked and with
/// shadows off; a second boot on the same store times the way into level 1 of a measured device;
/// then the busiest level on that store.
/// </summary>
public sealed class LevelRenderBench : IBenchSuite
{
    public const string FirstLevel = "Season1_Level1";

    /// <summary>
    /// Levels 15 to 20 of the first season ask for the most city life (25 traffic cars, 20 walkers,
    /// trains); driven, level 19 keeps the most of it in play (about 17 cars, 12 walkers and a train
    /// running) and the most objects in the scene.
    /// </summary>
    public const string BusiestLevel = "Season1_Level19";

    public string Name => "levelrender";

    public void Run(Action<string, double, string> report)
    {
        if (RenderBench.BuildGame() is not { } exe) return;
        string data = Path.Combine(Path.GetTempPath(), "stuntway-levelbench-" + Environment.ProcessId);
        RenderBench.DeleteFolder(data);
        try
        {
            if (RenderBench.RunGame(exe, ["--scene", FirstLevel], data) is not { } first) return;
            RenderBench.Report(first, report);
            // The same store again: the device is measured, the boot goes straight to the level.
            if (RenderBench.RunGame(exe, ["--scene", FirstLevel, "--frames", "60"], data) is { } again)
                RenderBench.Report(again, report, name => name.StartsWith("level_boot_to_interactive_", StringComparison.Ordinal));
            if (RenderBench.RunGame(exe, ["--scene", BusiestLevel], data) is { } busiest) RenderBench.Report(busiest, report);
        }
        finally { RenderBench.DeleteFolder(data); }
    }
}
