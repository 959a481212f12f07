using System.Runtime.CompilerServices;

namespace Stuntway.Game.Tests.Records;

internal static class TestDataFolder
{
    /// <summary>Runs that finish keep their ghost in the data folder: the tests' go to a folder of their own, never the user's.</summary>
    [ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("STUNTWAY_DATA_DIR")))
            Environment.SetEnvironmentVariable("STUNTWAY_DATA_DIR", Path.Combine(Path.GetTempPath(), "stuntway-tests-" + Environment.ProcessId));
    }
}
