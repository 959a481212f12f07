/*
 * Gives the service and economy tests a common starting point. Fresh resets the static state of
 * the game and hands back the manual clock, and RecordingSink keeps the analytics events sent
 * afterwards. Tests call Fresh first and then install what they need on top, because it also
 * clears such things as the ad provider.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Services;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Mission;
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

/// <summary>The shared fresh state plus the economy, garage and service statics.</summary>
internal static class EconomyTestState
{
    public static ManualClock Fresh(RecordingSink? sink = null)
    {
        ManualClock clock = TestState.Fresh();
        ServiceSection.ReadFiles = false; // never the machine's own services.json
        Bank.ClearAll();
        EconomicData.ResetForTests();
        AutoDifficulty.ResetForTests();
        AutoDifficultyData.ResetForTests();
        DailyBonus.ResetForTests();
        WwwCsvRead.ResetForTests();
        WWWData.ResetForTests();
        Cars_Parameters_MeshAndIcon.ResetForTests();
        SkillMissionController.ResetRunStateForTests();
        Ads.ResetForTests();
        // Leaves no test provider installed; tests that show ads set their own after Fresh.
        AdsMediation.ResetForTests(null, null);
        Analytics.ResetForTests(sink ?? new RecordingSink());
        SocialMan.ResetForTests();
        InstallAttribution.Reset();
        // A fixed seed makes random results repeat from run to run.
        Rand.Seed(1234);
        return clock;
    }
}
