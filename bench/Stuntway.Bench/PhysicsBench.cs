using System.Diagnostics;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Vehicles;

namespace Stuntway.Bench;

/// <summary>
/// A city block for the physics: 5,000 still colliders (kerbs, posts, walls), 300 loose props and 25 cars
/// driving circles among them. Figures: cost of one fixed step, of one ray cast, and bytes allocated per step;
/// then the cost of a step with 100 parked cars. Timed once the code is warm.
/// </summary>
public sealed class PhysicsBench : IBenchSuite
{
    public string Name => "physics";

    public void Run(Action<string, double, string> report)
    {
        // A first copy of the block warms the code: a cold step is mostly the JIT's first tier, which a game
        // leaves behind in its first half minute. The figures come from a fresh copy.
        HeadlessHost warm = HeadlessHost.Start(frameTime: Time.FixedStep);
        var warmCars = BuildCity();
        for (int i = 0; i < WarmSteps; i++) { Drive(warmCars, i); warm.Step(); }

        var host = HeadlessHost.Start(frameTime: Time.FixedStep);
        var cars = BuildCity();

        // Settle: props fall asleep, cars get going.
        for (int i = 0; i < 300; i++) { Drive(cars, i); host.Step(); }

        const int steps = 1000;
        var times = new double[steps];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            Drive(cars, 300 + i);
            sw.Restart();
            host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        report("physics.city_step_mean", times.Average(), "ms");
        report("physics.city_step_p95", times[(int)(steps * 0.95)], "ms");
        report("physics.city_alloc_per_step", (allocAfter - allocBefore) / (double)steps, "bytes");
        report("physics.city_car_speed_mean", cars.Average(c => c.SpeedKmh), "km/h");
        report("physics.city_cars_on_wheels", cars.Count(c => c.Wheels.All(w => w.IsGrounded)), "count");

        // A second window: whatever grew in the first has its room now.
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int allocSteps = 0;
        for (int i = 0; i < steps; i++)
        {
            Drive(cars, 1300 + i);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (a1 != a0) allocSteps++;
        }
        allocAfter = GC.GetAllocatedBytesForCurrentThread();
        report("physics.city_alloc_per_step_steady", (allocAfter - allocBefore) / (double)steps, "bytes");
        report("physics.city_steps_that_allocate", allocSteps / (double)steps * 100, "%");

        // Ray casts like the traffic AI's: 20 m feelers at bonnet height from random points.
        var rand = new Random(7);
        const int rays = 200_000;
        var origins = new Vector3[1024];
        var dirs = new Vector3[1024];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rand.NextSingle() * 900 - 450, 0.8f, rand.NextSingle() * 900 - 450);
            float a = rand.NextSingle() * MathF.Tau;
            dirs[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        int hits = 0;
        for (int i = 0; i < 10_000; i++) if (PhysicsWorld.RayCast(origins[i & 1023], dirs[i & 1023], 20f)) hits++;
        hits = 0;
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < rays; i++)
            if (PhysicsWorld.RayCast(origins[i & 1023], dirs[i & 1023], out RayHit _, 20f, Layers.DefaultRayMask)) hits++;
        sw.Stop();
        allocAfter = GC.GetAllocatedBytesForCurrentThread();
        report("physics.raycast_20m", sw.Elapsed.TotalMilliseconds * 1000.0 / rays, "us");
        report("physics.raycast_hit_share", hits / (double)rays * 100, "%");
        report("physics.raycast_alloc", (allocAfter - allocBefore) / (double)rays, "bytes");
        report("physics.bodies", PhysicsWorld.BodyCount, "count");
        report("physics.static_colliders", PhysicsWorld.StaticColliderCount, "count");
        World.Reset();

        ParkedCars(report);
        CarsOnOpenGround(report, 1, "physics.one_car_step_mean");
        CarsOnOpenGround(report, 25, "physics.cars25_step_mean");
    }

    const int WarmSteps = 2500;

    /// <summary>Cars weaving on open ground with nothing else about: what the wheels and tyres of a step cost.</summary>
    static void CarsOnOpenGround(Action<string, double, string> report, int count, string name)
    {
        var host = HeadlessHost.Start(frameTime: Time.FixedStep);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        var cars = new List<CarController>();
        for (int i = 0; i < count; i++)
        {
            SceneObject car = VehicleFactory.BuildDefaultCar("Car" + i, new Vector3(-120 + (i % 5) * 60f, 0, -400 + (i / 5) * 60f), Quaternion.Identity);
            cars.Add(car.Get<CarController>()!);
        }
        for (int i = 0; i < 200; i++) { Drive(cars, i); host.Step(); }
        const int steps = 1500;
        var times = new double[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            Drive(cars, 200 + i);
            sw.Restart();
            host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        report(name, times.Average(), "ms");
        World.Reset();
    }

    /// <summary>100 cars standing with their handbrakes on, as parked and waiting traffic does: what a step costs once they rest.</summary>
    static void ParkedCars(Action<string, double, string> report)
    {
        var host = HeadlessHost.Start(frameTime: Time.FixedStep);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 100; i++)
        {
            // Ten cars to a row, 30 m apart both ways: car 37 is in column 7 of row 3 and stands
            // at x = 60, z = -60. The whole grid spans -150 to 120 and fits on the 400 m ground.
            SceneObject car = VehicleFactory.BuildDefaultCar("Parked" + i, new Vector3(-150 + (i % 10) * 30f, 0, -150 + (i / 10) * 30f), Quaternion.Identity);
            car.Get<CarController>()!.ScriptedInput = new VehicleInput { Handbrake = 1 };
            bodies.Add(car.Get<RigidBody>()!);
        }
        // Gives the cars 150 steps to come to rest before the clock starts; the count of sleeping
        // bodies reported at the end shows whether they did.
        host.Step(150);
        const int steps = 500;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(steps);
        sw.Stop();
        long allocAfter = GC.GetAllocatedBytesForCurrentThread();
        report("physics.parked_cars_step_mean", sw.Elapsed.TotalMilliseconds / steps, "ms");
        report("physics.parked_cars_alloc_per_step", (allocAfter - allocBefore) / (double)steps, "bytes");
        report("physics.parked_cars_asleep", bodies.Count(b => b.IsSleeping), "count");
        World.Reset();
    }

    // Up and down the lanes: 8 s forwards, 8 s backwards, weaving a little.
    static void Drive(List<CarController> cars, int step)
    {
        // Integer division cuts the steps into phases of 400: 0 to 399 drive forwards, 400 to 799
        // backwards, 800 to 1199 forwards again.
        bool forward = (step / 400) % 2 == 0;
        for (int i = 0; i < cars.Count; i++)
        {
            CarController c = cars[i];
            // From metres per second to km/h, the unit of the thresholds below; 12.5 m/s becomes
            // 45.
            float kmh = c.ForwardSpeed * 3.6f;
            // Going forwards, a car gets 0.8 throttle until it reaches 45 km/h and then coasts.
            // The steering sine is shifted by 37 steps per car, so the cars do not weave in
            // unison, and its swing stays within 0.1 either way.
            c.ScriptedInput = new VehicleInput
            {
                Throttle = forward ? (kmh < 45 ? 0.8f : 0f) : (kmh > 1 ? 1f : 0f),
                Brake = forward ? (kmh < -1 ? 1f : 0f) : (kmh > -25 ? 0.7f : 0f),
                Steer = MathF.Sin((step + i * 37) * 0.01f) * 0.1f,
            };
        }
    }

    static List<CarController> BuildCity()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 m thick and centred half a metre down, which puts its top face at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>(b => b.Size = new Vector3(1000, 1, 1000));

        // 5,000 still colliders: a 50 × 100 grid of posts and wall pieces, 9 m apart, leaving lanes free.
        var city = new SceneObject("City");
        int n = 0;
        // 50 columns of 100 come to exactly 5,000. The bound on n caps the total if the grid is
        // ever made larger.
        for (int gx = 0; gx < 50 && n < 5000; gx++)
            for (int gz = 0; gz < 100 && n < 5000; gz++, n++)
            {
                var o = new SceneObject("Static", city.Transform);
                o.Transform.Position = new Vector3(-450 + gx * 18f, 1f, -450 + gz * 9f);
                if (n % 3 == 0) o.Add<BoxCollider>(b => b.Size = new Vector3(4, 2, 4));
                else if (n % 3 == 1) o.Add<SphereCollider>(s => s.Radius = 0.5f);
                else o.Add<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 3f; });
            }

        // 300 loose props between the posts.
        for (int i = 0; i < 300; i++)
        {
            var p = new SceneObject("Prop");
            // Columns start 9 m to the side of the first posts and share their 18 m spacing, so
            // props stand midway between post columns. Rows are 27 m apart: prop 299 is in column
            // 29 of row 9, at x = 81, z = -202.
            p.Transform.Position = new Vector3(-441 + (i % 30) * 18f, 0.5f, -445 + (i / 30) * 9f * 3);
            p.Add<BoxCollider>(b => b.Size = new Vector3(0.8f, 1f, 0.8f));
            p.Add<RigidBody>(r => r.Mass = 40);
        }

        // 25 cars in the lanes.
        var cars = new List<CarController>();
        for (int i = 0; i < 25; i++)
        {
            // Five cars to a row, in every second lane (36 m), with rows 60 m apart; the last car
            // starts at x = -297, z = -160.
            Vector3 at = new(-441 + (i % 5) * 36f, 0, -400 + (i / 5) * 60f);
            SceneObject car = VehicleFactory.BuildDefaultCar("Car" + i, at, Quaternion.Identity);
            cars.Add(car.Get<CarController>()!);
        }
        return cars;
    }
}
