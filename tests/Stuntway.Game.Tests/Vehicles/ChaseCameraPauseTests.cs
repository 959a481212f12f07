using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Mission;
using Stuntway.Game.Tests.Mission;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Tests.Vehicles;

/// <summary>The chase camera over a paused run: time stands still, so the view must too.</summary>
public class ChaseCameraPauseTests
{
    const string Level = "PauseCameraRun";

    [Theory]
    [InlineData(Level)]
    [InlineData("Season1_Level1")]
    public void PausingAndResumingLeaveTheCameraWhereItWas(string scene)
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 3); // the frame-rate test already chose
        if (scene == Level) RunFixture.RegisterLevel(Level);
        else { GameSetup.RegisterAll(); Stuntway.Game.Content.LevelLoader.RegisterAll(); }
        HeadlessHost host = RunFixture.Host(scene, 0.0166f);
        GameLoop.PreparesDraw = true; // as in the window: bodies drawn between their steps
        try { PauseAndResume(host); }
        finally { GameLoop.PreparesDraw = false; }
    }

    static void PauseAndResume(HeadlessHost host)
    {
        host.Step(2);
        CanvasControl.Instance!.StartGame();
        AxisCarController axis = SkillMissionController.Instance!.PlayerCar!.Get<AxisCarController>()!;
        axis.isAI = true;
        axis.AiThrottle = 1;
        host.Step(180); // up to speed along the course
        CarCameras1 cam = CarCameras1.Instance!;
        PauseMenu pause = World.FindFirst<PauseMenu>()!;
        (Vector3 at, Quaternion facing) = (cam.Transform.Position, cam.Transform.Rotation);
        Transform car = SkillMissionController.Instance!.PlayerCar!.Transform;
        Vector3 carAt = car.Position;

        pause.TogglePause();
        for (int i = 0; i < 30; i++)
        {
            host.Step(1);
            Assert.True(Vector3.Distance(at, cam.Transform.Position) < 0.01f, $"paused frame {i}: camera moved from {at} to {cam.Transform.Position}");
            Assert.True(Quaternion.Dot(facing, cam.Transform.Rotation) > 0.99999f, $"paused frame {i}: camera turned");
        }
        Assert.Equal(carAt, car.Position);

        pause.TogglePause();
        host.Step(1);
        // One frame of driving on: the view moves with the car, not by a jump.
        Assert.True(Vector3.Distance(at, cam.Transform.Position) < 1f, $"resumed: camera jumped from {at} to {cam.Transform.Position}");
        Assert.True(Quaternion.Dot(facing, cam.Transform.Rotation) > 0.999f, "resumed: camera turned away");
        host.Step(30);
        Vector3 off = cam.Transform.Position - car.Position;
        Assert.InRange(new Vector2(off.X, off.Z).Length(), 9f, 13f); // still the chase view behind the car
        Assert.InRange(off.Y, 8.5f, 10.5f);
    }
}
