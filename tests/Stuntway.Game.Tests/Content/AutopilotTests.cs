/*
 * Drives the autopilot over small fixture courses and checks how each run ends. LevelAutopilot.Run
 * covers a whole run in one call, while Start builds the course and hands back the host and pilot
 * so a test can step the run and change the world partway through. The pilot's Status leaves
 * Driving once the run has finished or failed, and Summary explains the outcome in assertion
 * messages.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Core;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests.Content;

public sealed class AutopilotTests : IDisposable
{
    public AutopilotTests()
    {
        // Every static from a clean start: a run that ends in a pedestrian hit leaves the game over.
        TestState.Fresh();
        LevelFixtures.Grounds();
    }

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
        // The failure must be placed at the gap itself, not at the start or the finish.
        Assert.InRange(pilot.FailedAt.Z, 99f, 181f);
    }

    static (HeadlessHost Host, LevelAutopilot Pilot) Start(LevelFile level)
    {
        // One frame lasts exactly one fixed step, so frames and physics steps stay level.
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        World.BeginBuild();
        LevelCourse course;
        // The build is closed in finally, so a level that fails to load does not leave the world
        // in build mode; the pilot takes over only after that.
        try { course = LevelLoader.Build("Fixture_Jump", level, null); }
        finally { World.EndBuild(); }
        return (host, LevelAutopilot.Drive(course));
    }

    [Fact]
    public void WaitsForAWalkerOnTheRoadAheadThenDrivesOn()
    {
        (HeadlessHost host, LevelAutopilot pilot) = Start(LevelFixtures.Jump());
        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(0.5f, 0, 45);
        // The walker has no collider, so the car can stop only because the pilot notices it.
        walker.Add<CharacterRandomTexture>();
        host.RunSeconds(10);
        Assert.True(pilot.Status == AutopilotStatus.Driving, pilot.Summary);
        Vector3 car = pilot.Car!.Body!.Position;
        // The walker stands at z = 45, so the car must have come up to it and stopped at least a
        // metre short.
        Assert.InRange(car.Z, 30f, 44f);
        Assert.True(pilot.Car.Body.Velocity.Length() < 0.5f, $"still moving at {pilot.Car.Body.Velocity.Length():0.0} m/s");
        Assert.False(Data.GameOver);

        World.Destroy(walker);
        host.RunUntil(() => pilot.Status != AutopilotStatus.Driving, 3000);
        Assert.True(pilot.Status == AutopilotStatus.Finished, pilot.Summary);
    }

    [Fact]
    public void APedestrianHitFailsTheRun()
    {
        (HeadlessHost host, LevelAutopilot pilot) = Start(LevelFixtures.Jump());
        host.RunSeconds(2);
        // The flag is set by hand in place of a real collision, and the pilot must fail the run on
        // the very next step.
        Data.GameOver = true;
        host.Step();
        Assert.Equal(AutopilotStatus.Failed, pilot.Status);
        Assert.Equal("hit a pedestrian", pilot.Failure);
    }
}
