/*
 * Checks the two analytics sinks: one appends each event to a file as a line of JSON, the other
 * formats it as readable log text. Tests build parameters with the Params helper and either
 * deliver events to a file in a temporary folder or call the static Format methods directly.
 * Parameter order matters in both outputs.
 */
using System.Text.Json;
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Services;

public class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// Only a path at this point. Tests that call just Format never create the folder, which is why
    /// Dispose looks for it first.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "stuntway-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// A list of pairs keeps the parameters in the order given, which a dictionary would not
    /// promise.
    /// </summary>
    static List<KeyValuePair<string, object?>> Params(params (string, object?)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object?>(p.Item1, p.Item2)).ToList();

    [Fact]
    public void EachEventIsOneLineWithNameFirstThenParametersInOrder()
    {
        string path = Path.Combine(_folder, "events.jsonl");
        var sink = new JsonLinesAnalyticsSink(path);
        sink.Deliver("level_fail", Params(("level_name", "Level_1"), ("main_percent", 37), ("level_ff", 0.5f), ("connection", false)));
        sink.Deliver("game_start", Params());

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // Comparing the raw text fixes the order and the value forms too: numbers and booleans
        // stand unquoted, and 0.5f is written as 0.5.
        Assert.Equal("""{"name":"level_fail","level_name":"Level_1","main_percent":37,"level_ff":0.5,"connection":false}""", lines[0]);
        using JsonDocument second = JsonDocument.Parse(lines[1]);
        Assert.Equal(["name"], second.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void ValuesJsonCannotHoldAreWrittenAsText()
    {
        // JSON has no literals for NaN or infinity, so these become strings. The quote and the
        // line break must be escaped, since a raw line break would split one event over two lines
        // of the file.
        string line = JsonLinesAnalyticsSink.Format("e", Params(("ff", float.NaN), ("t", double.PositiveInfinity), ("s", "a\"b\nc")));
        using JsonDocument doc = JsonDocument.Parse(line);
        Assert.Equal("NaN", doc.RootElement.GetProperty("ff").GetString());
        Assert.Equal("Infinity", doc.RootElement.GetProperty("t").GetString());
        Assert.Equal("a\"b\nc", doc.RootElement.GetProperty("s").GetString());
    }

    [Fact]
    public void UnwritableFileIsReportedOnceAndNeverThrows()
    {
        Directory.CreateDirectory(_folder);
        // A folder where the file should be: every append fails.
        string path = Path.Combine(_folder, "blocked");
        Directory.CreateDirectory(path);
        var sink = new JsonLinesAnalyticsSink(path);
        var warnings = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        Log.Message += Listen;
        try
        {
            // Both deliveries fail, but the sink warns only the first time, so a blocked file does
            // not flood the log.
            sink.Deliver("a", Params());
            sink.Deliver("b", Params());
        }
        finally { Log.Message -= Listen; }
        Assert.Single(warnings);
    }

    [Fact]
    public void LogLineNamesTheEventThenEachParameter() =>
        Assert.Equal("event: x2\nplacement x2\ncount 3\nlevel_ff 1.5",
            LogAnalyticsSink.Format("x2", Params(("placement", "x2"), ("count", 3), ("level_ff", 1.5f))));
}
