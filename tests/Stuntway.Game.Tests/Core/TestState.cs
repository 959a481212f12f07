using Stuntway.Engine.Core;
using Stuntway.Engine.Services;

namespace Stuntway.Game.Tests.Core;

/// <summary>The game as it starts (every static reset, a memory store), a hand-driven clock, no machine configuration.</summary>
internal static class TestState
{
    /// <summary>
    /// At 15:30 UTC, advancing by 8.5 hours reaches the next calendar day.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 10, 15, 30, 0, DateTimeKind.Utc);

    public static ManualClock Fresh()
    {
        GameSetup.RegisterAll();
        World.Reset();
        // Never the machine's own services.json.
        ServiceConfig.Use(new ServiceConfig());
        ServiceSection.ReadFiles = false;
        return new ManualClock(Start).Install();
    }
}
