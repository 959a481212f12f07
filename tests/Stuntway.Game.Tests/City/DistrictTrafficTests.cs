using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.City;

/// <summary>The traffic runs on a district's derived network as it does on hand-made ones.</summary>
public sealed class DistrictTrafficTests : IDisposable
{
    public void Dispose() => World.Reset();

    [Fact]
    public void TrafficSpawnsAndDrivesOnDowntownsLanes()
    {
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        Rand.Seed(14); // the reset draws from the clock: a seed makes the traffic the same every run
        BuiltDistrict district = DistrictBuilder.Build(DistrictBuilder.Layout("downtown")!);
        TrafficCars.BuildContainer();
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 20, -40);
        cam.Add<Camera>();
        RandomSpawn spawner = new SceneObject("TrafficSpawner").Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = true;
            s.maxclone = 12;
            s.WaypointsContainers = [district.Network!];
        });
        host.Step(50 * 40);
        Assert.True(spawner.intclone >= 3, $"{spawner.intclone} cars in play after 40 s");
        int moving = World.FindAll<AITraficCarController>().Count(c => c.Owner.ActiveInHierarchy && c.Get<Stuntway.Engine.Physics.RigidBody>() is { } rb && rb.Velocity.Length() > 2f);
        Assert.True(moving >= 2, $"{moving} traffic cars moving");
    }
}
