using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Engine.Tests.Vehicles;

/// <summary>A flat 4 km square with a car of one kind (the stock car unless told) on it, stepped one fixed step at a time.</summary>
public sealed class TestTrack : IDisposable
{
    public readonly SceneObject Car;
    public readonly CarController Controller;
    public readonly RigidBody Body;
    public readonly Drivetrain Drivetrain;
    readonly HeadlessHost _host;

    public TestTrack(Vector3? start = null, float heading = 0f, bool ground = true, float size = 4000f, CarKind kind = CarKind.Stock)
    {
        _host = HeadlessHost.Start(frameTime: Time.FixedStep);
        PhysicsSettings.ResetLayerCollisions();
        if (ground)
        {
            var g = new SceneObject("Track");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.Add<BoxCollider>(b => b.Size = new Vector3(size, 1f, size));
        }
        Car = VehicleFactory.BuildCar<CarController>("Car", start ?? Vector3.Zero, MathX.FromEuler(0, heading, 0), CarTuning.For(kind));
        Controller = Car.Get<CarController>()!;
        Body = Car.Get<RigidBody>()!;
        Drivetrain = Car.Get<Drivetrain>()!;
        Step(25); // settle on the springs
    }

    public float Kmh => Controller.ForwardSpeed * 3.6f;
    public Vector3 Position => Body.Position;
    public float Seconds { get; private set; }

    public void Drive(float throttle = 0, float brake = 0, float steer = 0, float handbrake = 0)
    {
        Controller.ScriptedInput = new VehicleInput { Throttle = throttle, Brake = brake, Steer = steer, Handbrake = handbrake };
    }

    public void Step(int steps = 1)
    {
        _host.Step(steps);
        Seconds += steps * Time.FixedStep;
    }

    /// <summary>Steps until the condition holds; the number of steps taken, or -1 if it never did within the limit.</summary>
    public int StepUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)(maxSeconds / Time.FixedStep);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            Step();
        }
        return condition() ? max : -1;
    }

    /// <summary>Throttle and brake that hold a speed, with the given steering.</summary>
    public void Hold(float kmh, float steer = 0, float handbrake = 0)
    {
        float err = kmh - Kmh;
        Drive(throttle: Math.Clamp(err * 0.3f, 0, 1), brake: Math.Clamp(-err * 0.3f, 0, 1), steer: steer, handbrake: handbrake);
    }

    public float UpDot => Vector3.Transform(Vector3.UnitY, Body.Rotation).Y;
    public bool Airborne => Controller.Wheels.All(w => !w.IsGrounded);

    public void Dispose() => World.Reset();
}
