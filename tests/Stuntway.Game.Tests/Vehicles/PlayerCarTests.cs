/*
 * Checks how the player's car turns touch, axis and AI input into vehicle input, what it publishes
 * to the static Data fields, and how it is dressed as the selected car. Car builds the prefab on a
 * flat ground with scripted input and gives it control; most tests then set
 * SkillMissionController.StartMission and Data, and either step the host or call Ask to read the
 * input directly. RunFixture.Fresh comes first since that state is static and shared between
 * tests.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Vehicles;

/// <summary>The player car's input adapter and its dressing as the selected catalogue car.</summary>
public class PlayerCarTests
{
    static (HeadlessHost host, AxisCarController axis, SceneObject car) Car(ScriptedInput? input = null)
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        InputSystem.UseBackend(input ?? new ScriptedInput());
        var ground = new SceneObject("Ground");
        // The box is 1 high, so a centre at -0.5 puts its top at 0, the height at which the car is
        // built.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        SceneObject car = PlayerCarPrefab.Build(Vector3.Zero, Quaternion.Identity);
        AxisCarController axis = car.Get<AxisCarController>()!;
        axis.ActiveControl = true;
        host.Step(2);
        return (host, axis, car);
    }

    /// <summary>
    /// Gathers the out parameters into one value. The call is not a pure read: GetInput also
    /// consumes one-shot requests such as Data.GearUp.
    /// </summary>
    static VehicleInput Ask(AxisCarController axis)
    {
        axis.GetInput(out float t, out float b, out float s, out float h, out float c, out bool e, out int g);
        return new VehicleInput { Throttle = t, Brake = b, Steer = s, Handbrake = h, Clutch = c, StartEngine = e, TargetGear = g };
    }

    /// <summary>
    /// The two inputs are added, then limited to -1 to 1, with small results dropped: 0.5 + 0.6 =
    /// 1.1 gives 1, and -0.5 + 0.48 = -0.02 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, 0f)]
    [InlineData(-1f, -1f, -1f)]
    [InlineData(0.5f, 0.6f, 1f)]
    [InlineData(-0.5f, 0.48f, 0f)] // what is left after cancelling out is under the dead zone
    public void SteeringMergesTheAxisAndTheTouchInput(float axisValue, float touch, float expected)
    {
        (HeadlessHost host, AxisCarController axis, _) = Car(new ScriptedInput().AxisSet(1, "Horizontal", axisValue));
        host.Step(1);
        SkillMissionController.StartMission = true;
        Data.TouchSteerGS = touch;
        Assert.Equal(expected, Ask(axis).Steer, 3);
        InputSystem.UseBackend(null);
    }

    [Fact]
    public void BeforeTheStartTheCarHoldsStillButSteers()
    {
        (HeadlessHost host, AxisCarController axis, _) = Car();
        Data.TouchThrottleGS = 1;
        Data.TouchBrakeGS = 1;
        Data.TouchSteerGS = 1;
        VehicleInput i = Ask(axis);
        // Both pedals are pressed, yet they read 0 and the handbrake reads 1; steering alone gets
        // through.
        Assert.Equal((0f, 0f, 1f, 1f), (i.Throttle, i.Brake, i.Handbrake, i.Steer));
        Assert.False(axis.DriverInputGiven);
        SkillMissionController.StartMission = true;
        i = Ask(axis);
        Assert.Equal((1f, 1f, 0f), (i.Throttle, i.Brake, i.Handbrake)); // both pedals pass together
        Assert.True(axis.DriverInputGiven);
        Data.GameOver = true;
        // Game over brings back the state before the start: no throttle and the handbrake on,
        // although the touch throttle is still 1.
        Assert.Equal((0f, 1f), (Ask(axis).Throttle, Ask(axis).Handbrake));
    }

    [Fact]
    public void WithoutControlTheGearboxGoesToNeutralEveryStepAndTheAIIsIgnored()
    {
        (HeadlessHost host, AxisCarController axis, SceneObject car) = Car();
        SkillMissionController.StartMission = true;
        axis.isAI = true;
        axis.AiThrottle = 1;
        Data.CarSpeed = 0;
        host.Step(100);
        // Gear 1 is neutral, so 2 or more means a forward gear. CarSpeed was set to 0 above and
        // must still be 0 after the AI has driven.
        Assert.True(axis.Drivetrain!.Gear >= 2 && Data.CarSpeed == 0, $"the AI drives (gear {axis.Drivetrain.Gear}, {axis.SpeedKmh} km/h); its speed is not the player's to publish ({Data.CarSpeed})");
        axis.ActiveControl = false;
        host.Step(2);
        Assert.Equal(1, axis.Drivetrain.Gear);
        // isAI and AiThrottle are still set here, so the zero throttle shows that lost control
        // outranks the AI.
        VehicleInput i = Ask(axis);
        Assert.Equal((0f, 0f, 1f), (i.Throttle, i.Steer, i.Handbrake));
    }

    [Fact]
    public void ThePlayersCarPublishesItsSpeedAndReverse()
    {
        (HeadlessHost host, AxisCarController axis, _) = Car();
        SkillMissionController.StartMission = true;
        // Holding the brake from a standstill makes the car reverse, and the published speed is
        // positive even so.
        Data.TouchBrakeGS = 1;
        host.Step(100);
        Assert.True(Data.ReversActive);
        Assert.True(Data.CarSpeed > 5, $"{Data.CarSpeed} km/h");
        Data.GearUp = true;
        Ask(axis);
        Assert.False(Data.GearUp); // one-shot requests are consumed
    }

    [Fact]
    public void BrakeLightsFollowTheBrake()
    {
        (HeadlessHost host, AxisCarController axis, SceneObject car) = Car();
        var lights = car.Get<BrakeLights>()!;
        SkillMissionController.StartMission = true;
        Data.TouchThrottleGS = 1;
        host.Step(50);
        Assert.False(lights.brakeLights!.ActiveSelf);
        // The throttle is released as well, so that the brake is the one pedal held when the
        // lights are read.
        Data.TouchThrottleGS = 0;
        Data.TouchBrakeGS = 1;
        host.Step(2);
        Assert.True(lights.brakeLights.ActiveSelf);
        Assert.Equal(1, lights.Red);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    [InlineData(10, 2)]
    public void TheCarIsDressedAsTheSelectedCarAndSkin(int car, int skin)
    {
        (HeadlessHost host, _, SceneObject obj) = Car();
        Cars_Parameters_MeshAndIcon.SetUnlokedCarsforPrefs(car, skin, "1");
        Cars_Parameters_MeshAndIcon.SetSelectedCarforPrefs(car, skin);
        // Asks the dressing component to read the selection again, which it does in the next step;
        // the selection must be stored before that.
        PlayerCarMeshChange.s_playerCarChange = true;
        host.Step(1);
        var dress = obj.Get<PlayerCarMeshChange>()!;
        Assert.Equal((car, skin), (dress.m_loadedCarsGroupNum, dress.m_loadedCarsSkinNum));
        Cars_Parameters entry = Cars_Parameters_MeshAndIcon.CarsContainer()!.AllGroup[car].Cars[skin];
        // Groups 0 to 8 share one body object whose mesh and colour are swapped. Later groups have
        // their own objects, counted from 9: car 10 with skin 2 is otherCars[1].m_carsObject[2],
        // and the shared body is hidden.
        if (car <= 8)
        {
            Assert.True(dress.PlayerBodyMesh!.Owner.ActiveSelf);
            Assert.Same(CarLooks.Body(entry.CarMesh), dress.PlayerBodyMesh.Mesh);
            Assert.Equal(CarLooks.Paint(car, skin), dress.PlayerBodyMesh.Get<MeshRenderer>()!.Material!.Color);
        }
        else
        {
            Assert.False(dress.PlayerBodyMesh!.Owner.ActiveSelf);
            Assert.True(dress.otherCars[car - 9].m_carsObject[skin]!.ActiveSelf);
            // Looks through the objects of every such group, so one left on from another car would
            // fail here.
            Assert.Single(dress.otherCars.SelectMany(o => o.m_carsObject), o => o!.ActiveSelf);
        }
        Assert.All(dress.PlayerWheels, w => Assert.Equal(entry.material, w.Get<MeshRenderer>()!.Material!.Name));
        Assert.Single(dress.m_FX_Gas, o => o!.ActiveSelf);
        // The brake light component must point at the lights of the chosen car, or braking would
        // switch those of another.
        Assert.Same(dress.m_brakeLights[car], obj.Get<BrakeLights>()!.brakeLights);
    }

    [Fact]
    public void EveryCatalogueCarHasItsOwnShapeAndColour()
    {
        RunFixture.Fresh();
        List<CarsGroupClass> groups = Cars_Parameters_MeshAndIcon.CarsContainer()!.AllGroup;
        // The mesh name is passed as the message, so a failure tells which car lacks a body.
        Assert.All(groups, g => Assert.True(CarLooks.HasBody(g.Cars[0].CarMesh), g.Cars[0].CarMesh));
        // Two groups with the same body would make the distinct count smaller than the group
        // count; the next line does the same for the colours of skin 0.
        Assert.Equal(groups.Count, groups.Select(g => CarLooks.Body(g.Cars[0].CarMesh)).Distinct().Count());
        Assert.Equal(groups.Count, groups.Select((_, n) => CarLooks.Paint(n, 0)).Distinct().Count());
        Assert.NotEqual(CarLooks.Paint(3, 0), CarLooks.Paint(3, 1));
    }

    [Fact]
    public void TheParkingModeLowersTheRatioOfCarsStartedAfterIt()
    {
        (HeadlessHost host, _, _) = Car();
        // The order matters: hook first, then the parking component and a step, and the second car
        // last, because the ratio is checked on a car started after the mode is on.
        LowFinalDriveRatioEnableForParkingMode.HookDrivetrains();
        new SceneObject("Parking").Add<LowFinalDriveRatioEnableForParkingMode>();
        host.Step(1);
        SceneObject second = PlayerCarPrefab.Build(new Vector3(10, 0, 0), Quaternion.Identity);
        host.Step(1);
        Drivetrain d = second.Get<Drivetrain>()!;
        // The expected ratio is 3.5 * 2 = 7.
        Assert.Equal(3.5f * 2, d.FinalDriveRatio, 3);
    }
}
