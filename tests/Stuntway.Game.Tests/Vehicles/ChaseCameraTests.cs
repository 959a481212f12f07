/*
 * Checks the distance, height and view index of the chase camera around a car that is a bare
 * object without physics. Rig builds the scene and lets the view settle; the tests then write the
 * static Data fields the camera reacts to, step the host and read the camera.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Game.Controls;
using Stuntway.Game.Core;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Vehicles;

public class ChaseCameraTests
{
    static (HeadlessHost host, CarCameras1 cam, SceneObject car) Rig()
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        var car = new SceneObject("Car");
        // The camera finds its car through this field, so it is set before the camera is added.
        Data.PlayerCarTransormForCamera = car.Transform;
        CarCameras1 cam = new SceneObject("Camera").Add<CarCameras1>();
        new SceneObject("Swipe").Add<SwipeControl>();
        host.Step(30);
        return (host, cam, car);
    }

    /// <summary>
    /// Measures along the ground and leaves out the height, which the tests check separately.
    /// </summary>
    static float Behind(CarCameras1 cam, SceneObject car) =>
        new Vector2(cam.Transform.Position.X - car.Transform.Position.X, cam.Transform.Position.Z - car.Transform.Position.Z).Length();

    [Fact]
    public void TheChaseViewSitsBehindAndAbove()
    {
        (_, CarCameras1 cam, SceneObject car) = Rig();
        Assert.Equal(10f, Behind(cam, car), 2);
        Assert.Equal(9f, cam.Transform.Position.Y, 2);
        Assert.True(cam.Transform.Position.Z < 0);
    }

    [Fact]
    public void ReverseSwitchesToTheHighViewInAThirdOfASecondAndBack()
    {
        (HeadlessHost host, CarCameras1 cam, SceneObject car) = Rig();
        Data.ReversActive = true;
        // One step is enough to change the index, while distance and height glide: 10 to 1 and 9
        // to 30.
        host.Step(1);
        Assert.Equal(3, cam.index);
        host.Step(17); // 0.34 s
        Assert.Equal(1f, cam.distance, 2);
        Assert.Equal(30f, cam.height, 2);
        Data.ReversActive = false;
        host.Step(20);
        Assert.Equal(1, cam.index);
        Assert.Equal(10f, cam.distance, 1);
    }

    [Theory]
    [InlineData(110f, 0f, 12.5f, 10f)]
    [InlineData(110f, 50f, 10f, 9f)] // pitched too far: no zoom
    [InlineData(10f, 0f, 10f, 9f)]
    public void SpeedZoomsTheChaseViewOut(float kmh, float pitch, float distance, float height)
    {
        (HeadlessHost host, CarCameras1 cam, SceneObject car) = Rig();
        car.Transform.Rotation = MathX.FromEuler(pitch, 0, 0);
        // The bare car publishes no speed, so the test writes it directly.
        Data.CarSpeed = kmh;
        host.Step(30);
        Assert.Equal(distance, cam.distance, 2);
        Assert.Equal(height, cam.height, 2);
    }

    [Fact]
    public void AfterTheFinishTheCameraCircles()
    {
        (HeadlessHost host, CarCameras1 cam, SceneObject car) = Rig();
        Data.LevelFinished = true;
        host.Step(30);
        Assert.Equal(0, cam.index);
        Vector3 before = cam.Transform.Position;
        // The car stands still, so a changed position at an unchanged distance of 10 means the
        // camera is going round it.
        host.Step(100);
        Assert.Equal(10f, cam.distance, 1);
        Assert.NotEqual(before, cam.Transform.Position);
    }
}
