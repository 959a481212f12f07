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
        BuildCar<CarController>(name, position, rotation, CarTuning.Stock, parent);

    /// <summary>The stock car driven by a controller of the given type (the game's input adapter, say).</summary>
    public static SceneObject BuildDefaultCar<TController>(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        where TController : CarController, new() =>
        BuildCar<TController>(name, position, rotation, CarTuning.Stock, parent);

    /// <summary>A car of one kind (see <see cref="CarTuning.For"/>) driven by a controller of the given type.</summary>
    public static SceneObject BuildCar<TController>(string name, Vector3 position, Quaternion rotation, CarTuning tuning, Transform? parent = null)
        where TController : CarController, new()
    {
        World.BeginBuild();
        try
        {
            var car = new SceneObject(name, parent);
            car.Transform.SetPose(position, rotation);

            var body = new SceneObject("Body", car.Transform);
            body.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
            // 1.8 × 0.7 × 4.2 m, with the lower ends of nose and tail cut away so the nose clears the foot of
            // a 30 degree ramp before the front wheels lift it and the tail clears a landing. Boxes, not a
            // hull: the solver meets boxes for a fraction of the cost.
            body.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.7f, 3.0f));
            foreach ((string part, float z) in new[] { ("Nose", 1.8f), ("Tail", -1.8f) })
            {
                var end = new SceneObject(part, body.Transform);
                end.Transform.LocalPosition = new Vector3(0, 0.16f, z);
                end.Add<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.38f, 0.6f));
            }
            var cabin = new SceneObject("Cabin", car.Transform);
            cabin.Transform.LocalPosition = new Vector3(0, 1.32f, -0.25f);
            cabin.Add<BoxCollider>(b => b.Size = new Vector3(1.5f, 0.45f, 2.1f));
            var com = new SceneObject("COM", car.Transform);
            com.Transform.LocalPosition = new Vector3(0, tuning.CenterOfMassHeight, tuning.CenterOfMassForward);

            RigidBody rb = car.Add<RigidBody>(r =>
            {
                r.Mass = tuning.Mass;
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
                bool front = i < 2;
                wheels[i] = mount.Add<WheelCollider>(w =>
                {
                    w.Radius = tuning.WheelRadius;
                    w.SuspensionDistance = tuning.SuspensionTravel;
                    w.Spring = tuning.Spring;
                    w.Damper = tuning.BumpDamper;
                    w.ReboundDamper = tuning.ReboundDamper;
                    w.BumpStopTravel = tuning.BumpStopTravel;
                    w.BumpStopStiffness = tuning.BumpStopStiffness;
                    w.Mass = 20f;
                    w.ForwardGrip = tuning.ForwardGrip;
                    w.SidewaysGrip = front ? tuning.FrontGrip : tuning.RearGrip;
                    w.Visual = visual.Transform;
                });
            }

            Drivetrain drivetrain = car.Add<Drivetrain>(d =>
            {
                d.PoweredWheels = [wheels[2], wheels[3]];
                d.MaxTorque = tuning.MaxTorque;
                d.MaxPower = tuning.MaxPower;
                d.FinalDriveRatio = tuning.FinalDriveRatio;
            });
            car.Add<TController>(c =>
            {
                c.Body = rb;
                c.Drivetrain = drivetrain;
                c.Wheels = wheels;
                c.SteeredWheels = [wheels[0], wheels[1]];
                c.HandbrakeWheels = [wheels[2], wheels[3]];
                c.MaxSteerAngle = tuning.MaxSteerAngle;
                c.SteerSpeed = tuning.SteerSpeed;
                c.BrakeTorque = tuning.BrakeTorque;
                c.HandbrakeTorque = tuning.HandbrakeTorque;
            });
            car.Add<CarDynamics>(d =>
            {
                d.AxleWheels = [wheels[0], wheels[1], wheels[2], wheels[3]];
                d.AntiRollStiffness = tuning.AntiRoll;
                d.Downforce = tuning.Downforce;
                d.AirSpinDamping = tuning.AirSpinDamping;
                d.AirLeveling = tuning.AirLeveling;
                d.AirControl = tuning.AirControl;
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
