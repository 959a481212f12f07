using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.City;
using Stuntway.Game.Content;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Content;

/// <summary>The autopilot in the city's life: traffic in its lane, walkers about to cross, walkers that will not move.</summary>
public sealed class AutopilotCityTests : IDisposable
{
    public AutopilotCityTests()
    {
        TestState.Fresh();
        LevelFixtures.Grounds();
    }

    public void Dispose() => World.Reset();

    static (HeadlessHost Host, LevelAutopilot Pilot) Start()
    {
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        World.BeginBuild();
        LevelCourse course;
        try { course = LevelLoader.Build("Fixture_Jump", LevelFixtures.Jump(), null); }
        finally { World.EndBuild(); }
        return (host, LevelAutopilot.Drive(course));
    }

    /// <summary>Moves a walker across the road at walking pace, as its path would.</summary>
    sealed class Stride : Component
    {
        public Vector3 Velocity;
        protected override void OnFixedStep() => Transform.Position += Velocity * Time.FixedStep;
    }

    static SceneObject Walker(Vector3 at, Vector3 velocity)
    {
        var walker = new SceneObject("Walker");
        walker.Transform.SetPose(at, velocity.LengthSquared() > 0 ? MathX.Facing(velocity) : Quaternion.Identity);
        walker.Add<CharacterRandomTexture>();
        // A walker on its way has its pace; one standing has none.
        if (velocity.LengthSquared() > 0) walker.Add<PedestrianCityMoveRaycast>();
        walker.Add<Stride>(s => s.Velocity = velocity);
        return walker;
    }

    [Fact]
    public void WaitsBehindATrafficCarStandingInItsLaneWithoutTouchingItThenDrivesOn()
    {
        (HeadlessHost host, LevelAutopilot pilot) = Start();
        // A bus half across the route, as one in the right-hand lane stands over a car on the centre line.
        SceneObject bus = TrafficCars.Build(TrafficModel.AirportBus);
        Vector3 busAt = new(1.5f, 0.05f, 50);
        bus.Transform.SetPose(busAt, Quaternion.Identity);
        bus.SetActive(true);
        bus.Get<AITraficCarController>()!.Enabled = false;
        host.RunSeconds(12);

        Assert.True(pilot.Status == AutopilotStatus.Driving, pilot.Summary);
        Vector3 bodyAt = bus.Get<AITraficCarController>()!.rigid!.Position;
        Assert.True(Vector3.Distance(bodyAt with { Y = 0 }, busAt with { Y = 0 }) < 0.3f, $"the bus was pushed to {bodyAt}");
        Assert.True(pilot.Car!.Body!.Velocity.Length() < 0.5f, $"still moving at {pilot.Car.Body.Velocity.Length():0.0} m/s");
        Assert.InRange(pilot.Car.Body.Position.Z, 30f, 50f - 6f);

        World.Destroy(bus);
        host.RunUntil(() => pilot.Status != AutopilotStatus.Driving, 3000);
        Assert.True(pilot.Status == AutopilotStatus.Finished, pilot.Summary);
    }

    [Fact]
    public void StopsForAWalkerAboutToStepIntoItsWay()
    {
        (HeadlessHost host, LevelAutopilot pilot) = Start();
        // Far off the road at first, then 4 m to the side of the line as the car comes: at its pace it is in front of
        // the car by the time the car gets there.
        SceneObject walker = Walker(new Vector3(-40f, 0, 40), new Vector3(2f, 0, 0));
        Stride stride = walker.Get<Stride>()!;
        stride.Velocity = Vector3.Zero;
        host.RunUntil(() => pilot.Car!.Body!.Position.Z > 15f, 2000);
        Assert.True(pilot.Car!.Body!.Velocity.Length() > 12f, "the car should be at cruising speed by now");
        walker.Transform.Position = new Vector3(-4f, 0, 40);
        stride.Velocity = new Vector3(2f, 0, 0);
        float closest = float.MaxValue;
        host.RunUntil(() =>
        {
            Vector3 d = walker.Transform.Position - pilot.Car.Body.Position;
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
            if (walker.Transform.Position.X > 8f) stride.Velocity = Vector3.Zero;
            return pilot.Status != AutopilotStatus.Driving;
        }, 4000);
        Assert.True(pilot.Status == AutopilotStatus.Finished, pilot.Summary);
        Assert.True(closest > 2f, $"the car came within {closest:0.0} m of the walker");
    }

    [Fact]
    public void EdgesPastAWalkerStandingBesideItsLineAtACrawlAndDrivesOn()
    {
        (HeadlessHost host, LevelAutopilot pilot) = Start();
        // Close enough to the line to wait for, clear of the bumper: the walker waits for the car, the car for the walker.
        Walker(new Vector3(2.2f, 0, 45), Vector3.Zero);
        float fastestComingUp = 0;
        host.RunUntil(() =>
        {
            float ahead = 45f - pilot.Car!.Body!.Position.Z;
            // While the walker is still ahead of the nose.
            if (ahead > 2.3f && ahead < 6f) fastestComingUp = MathF.Max(fastestComingUp, pilot.Car.Body.Velocity.Length());
            return pilot.Status != AutopilotStatus.Driving;
        }, 4000);
        Assert.True(pilot.Status == AutopilotStatus.Finished, pilot.Summary);
        Assert.False(Data.GameOver);
        Assert.InRange(fastestComingUp, 0.1f, Trigger_Ped.MinHitSpeed);
    }
}
