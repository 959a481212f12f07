using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Engine.Vehicles;

/// <summary>
/// Builds the stock car of the vehicle package: a 1200 kg body on four wheels, rear-wheel drive with an
/// automatic six-speed box. It has no meshes: "Body" (and "Cabin") carry the body's shape and
/// "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" follow the wheels, for drawn parts to hang on.
/// The object's origin is on the ground between the wheels.
/// </summary>
public static class VehicleFactory
{
    [ProcessWide("names, never written")]
    public static readonly string[] WheelNames = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];

    public static SceneObject BuildDefaultCar(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        BuildDefaultCar<CarController>(name, position, rotation, parent);

    /// <summary>The stock car driven by a controller of the given type (the game's input adapter, say).</summary>
    public static SceneObject BuildDefaultCar<TController>(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        where TController : CarController, new()
    {
        World.BeginBuild();
        try
        {
            var car = new SceneObject(name, parent);
            car.Transform.SetPose(position, rotation);

            var body = new SceneObject("Body", car.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            body.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.7f, 4.2f));
            var cabin = new SceneObject("Cabin", car.Transform);
            cabin.Transform.LocalPosition = new Vector3(0, 1.32f, -0.25f);
            cabin.Add<BoxCollider>(b => b.Size = new Vector3(1.5f, 0.45f, 2.1f));
            var com = new SceneObject("COM", car.Transform);
            com.Transform.LocalPosition = new Vector3(0, 0.5f, 0.05f);

            RigidBody rb = car.Add<RigidBody>(r =>
            {
                r.Mass = 1200f;
                r.Interpolate = true;
                r.AngularDrag = 0.05f;
                r.CenterOfMass = com.Transform.LocalPosition;
            });

            var wheels = new WheelCollider[4];
            Vector3[] mounts =
            [
                new(-0.78f, 0.52f, 1.3f), new(0.78f, 0.52f, 1.3f),
                new(-0.78f, 0.52f, -1.25f), new(0.78f, 0.52f, -1.25f),
            ];
            for (int i = 0; i < 4; i++)
            {
                var mount = new SceneObject("Suspension_" + WheelNames[i][6..], car.Transform);
                mount.Transform.LocalPosition = mounts[i];
                var visual = new SceneObject(WheelNames[i], mount.Transform);
                wheels[i] = mount.Add<WheelCollider>(w =>
                {
                    w.Radius = 0.34f;
                    w.SuspensionDistance = 0.25f;
                    w.Spring = 38000f;
                    w.Damper = 4200f;
                    w.Mass = 20f;
                    w.Visual = visual.Transform;
                });
            }

            Drivetrain drivetrain = car.Add<Drivetrain>(d => d.PoweredWheels = [wheels[2], wheels[3]]);
            car.Add<TController>(c =>
            {
                c.Body = rb;
                c.Drivetrain = drivetrain;
                c.Wheels = wheels;
                c.SteeredWheels = [wheels[0], wheels[1]];
                c.HandbrakeWheels = [wheels[2], wheels[3]];
            });
            car.Add<CarDynamics>(d =>
            {
                d.AxleWheels = [wheels[0], wheels[1], wheels[2], wheels[3]];
            });
            car.Add<AerodynamicResistance>();
            return car;
        }
        finally
        {
            World.EndBuild();
        }
    }
}
