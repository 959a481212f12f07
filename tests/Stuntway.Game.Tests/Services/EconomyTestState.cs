using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.Services;

/// <summary>Analytics events kept in memory, in the order they were sent.</summary>
internal sealed class RecordingSink : IAnalyticsSink
{
    public readonly List<(string Name, List<KeyValuePair<string, object?>> Parameters)> Events = [];

    /// <summary>
    /// The parameters are copied, so a sender that reuses or changes its list can't alter an event
    /// already recorded.
    /// </summary>
    public void Deliver(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Events.Add((name, parameters.ToList()));

    public void Flush() { }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// Throws when the parameter is missing or occurs twice, so a wrong event fails the test
    /// instead of giving null.
    /// </summary>
    public object? Value(int index, string parameter) => Events[index].Parameters.Single(p => p.Key == parameter).Value;
}

/// <summary>The shared fresh state with analytics recorded in memory and a fixed random seed.</summary>
internal static class EconomyTestState
{
    public static ManualClock Fresh(RecordingSink? sink = null)
    {
        ManualClock clock = TestState.Fresh();
        Analytics.UseSinks(sink ?? new RecordingSink());
        Rand.Seed(1234);
        return clock;
    }
}
