using Stuntway.Engine.Core;
using Stuntway.Game.Content;

namespace Stuntway.Game.Tests.Content;

public sealed class AutopilotTests : IDisposable
{
    public AutopilotTests() => LevelFixtures.Grounds();

    public void Dispose() => World.Reset();

    [Fact]
    public void DrivesAFixtureCourseOverItsJumpToTheFinish()
    {
        LevelAutopilot pilot = LevelAutopilot.Run("Fixture_Jump", LevelFixtures.Jump(), null);
        Assert.True(pilot.Status == AutopilotStatus.Finished, pilot.Summary);
        Assert.InRange(pilot.Seconds, 8f, 30f);
    }

    [Fact]
    public void ReportsACourseWithAnImpossibleGapAsFailedAtTheGap()
    {
        LevelAutopilot pilot = LevelAutopilot.Run("Fixture_Gap", LevelFixtures.ImpossibleGap(), null);
        Assert.Equal(AutopilotStatus.Failed, pilot.Status);
        Assert.Equal("fell into kill volume 'gap'", pilot.Failure);
        Assert.InRange(pilot.FailedAt.Z, 99f, 181f);
    }
}
