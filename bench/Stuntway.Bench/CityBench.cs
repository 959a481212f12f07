using System.Diagnostics;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Content;

namespace Stuntway.Bench;

/// <summary>
/// The districts: time to build each one (lay-out from the file plus scene objects), its still
/// colliders and the meshes it draws; then one fixed step with 25 cars driving the lanes of the
/// largest district, timed once the code is warm.
/// </summary>
public sealed class CityBench : IBenchSuite
{
    public string Name => "city";

    public void Run(Action<string, double, string> report)
    {
        string largest = "";
        int most = -1;
        foreach (string name in DistrictBuilder.DistrictNames())
        {
            var file = Stuntway.Engine.Data.Resources.LoadFile<DistrictFile>(DistrictBuilder.DistrictPath(name), "district")!;
            double best = double.MaxValue;
            BuiltDistrict? built = null;
            for (int run = 0; run < 5; run++)
            {
                HeadlessHost.Start();
                var clock = Stopwatch.StartNew();
                var layout = new DistrictLayout(file);
                built = DistrictBuilder.Build(layout);
                best = Math.Min(best, clock.Elapsed.TotalSeconds);
            }
            int renderers = World.FindAll<MeshRenderer>().Count;
            int batches = World.FindAll<MeshRenderer>().Select(r => (r.Mesh, r.Material)).Distinct().Count();
            report($"city.{name}.build", best, "s");
            report($"city.{name}.static_colliders", built!.StaticColliders, "count");
            report($"city.{name}.renderers", renderers, "count");
            report($"city.{name}.draw_batches", batches, "calls");
            report($"city.{name}.lane_waypoints", built.Layout.Lanes.Points.Count, "count");
            if (built.Layout.Lanes.Points.Count > most) { most = built.Layout.Lanes.Points.Count; largest = name; }
        }
        DriveCars(largest, report);
        World.Reset();
        // The busiest view: the downtown towers from above.
        RenderBench.Measure(CityScenes.DistrictPrefix + "downtown", report);
    }

    const int Cars = 25, RouteLength = 300, WarmSteps = 3000;

    /// <summary>25 cars on lane routes that stay in the district. A first run warms the code (the step of a
    /// cold run is mostly the JIT's first tier, gone after a couple of thousand steps), then a fresh copy of the
    /// scene is timed. The first run's early steps are reported too, as what a fresh game pays at first.</summary>
    internal static void DriveCars(string district, Action<string, double, string> report)
    {
        const int steps = 500;
        double[] cold = DriveScene(district, 150, WarmSteps, out _);
        report($"city.{district}.step_25_cars_first_run_mean", cold.Take(steps).Average(), "ms");
        World.Reset();
        double[] times = DriveScene(district, 150, steps, out List<LevelAutopilot> pilots);
        Array.Sort(times);
        report($"city.{district}.step_25_cars_mean", times.Average(), "ms");
        report($"city.{district}.step_25_cars_median", times[steps / 2], "ms");
        report($"city.{district}.step_25_cars_p95", times[(int)(steps * 0.95)], "ms");
        report($"city.{district}.cars_driving", pilots.Count(p => p.Status == AutopilotStatus.Driving && p.Car!.SpeedKmh > 10 && p.Car.Wheels.All(w => w.IsGrounded)), "count");
        report($"city.{district}.cars_below_the_streets", pilots.Count(p => p.Car!.Transform.Position.Y < -2f), "count");

        // A hundred cars, to see the step grow with them.
        World.Reset();
        times = DriveScene(district, 150, steps, out pilots, ManyCars);
        Array.Sort(times);
        report($"city.{district}.step_{ManyCars}_cars_mean", times.Average(), "ms");
        report($"city.{district}.step_{ManyCars}_cars_median", times[steps / 2], "ms");
        report($"city.{district}.step_{ManyCars}_cars_p95", times[(int)(steps * 0.95)], "ms");
        report($"city.{district}.cars_driving_of_{ManyCars}", pilots.Count(p => p.Status == AutopilotStatus.Driving && p.Car!.SpeedKmh > 10 && p.Car.Wheels.All(w => w.IsGrounded)), "count");
    }

    const int ManyCars = 100;

    static double[] DriveScene(string district, int settle, int steps, out List<LevelAutopilot> pilots, int cars = Cars)
    {
        HeadlessHost host = HeadlessHost.Start(frameTime: Time.FixedStep);
        DistrictLayout layout = DistrictBuilder.Layout(district)!;
        DistrictBuilder.Build(layout);
        // Each car on a lane chain of its own from a spawn point at street level, never turning towards an
        // edge of the district or into a parking lot, so all of it is still on the streets when timed.
        LaneNetwork net = layout.Lanes;
        var starts = net.Points.Select((p, i) => (p, i)).Where(x => x.p.Kind == LanePointKind.Spawn && x.p.Position.Y < 0.5f && Stays(net, x.i, 12)).Select(x => x.i).ToList();
        // More cars than spawn points start on ordinary lane waypoints as well, spread along the lanes.
        if (starts.Count < cars)
            starts = net.Points.Select((p, i) => (p, i)).Where(x => x.p.Kind is LanePointKind.Spawn or LanePointKind.Lane && x.p.Position.Y < 0.5f && Stays(net, x.i, 12)).Select(x => x.i).ToList();
        pilots = new List<LevelAutopilot>();
        for (int k = 0; k < cars && k < starts.Count; k++)
        {
            int at = starts[k * starts.Count / cars];
            var course = new SceneObject("BenchCourse" + k).Add<LevelCourse>();
            for (int n = 0; n < RouteLength; n++)
            {
                var wp = new SceneObject("wp", course.Transform);
                wp.Transform.Position = net.Points[at].Position + new Vector3(0, 0.5f, 0);
                course.Route.Add(wp.Transform);
                course.RouteSpeeds.Add(0);
                List<int> next = net.Points[at].Next;
                int choices = next.Count(x => Stays(net, x, 12));
                if (choices == 0) break;
                at = next.Where(x => Stays(net, x, 12)).ElementAt(n % choices);
            }
            if (course.Route.Count < 3) continue;
            var start = new SceneObject("start", course.Transform);
            Vector3 dir = course.Route[1].Position - course.Route[0].Position;
            start.Transform.SetPose(course.Route[0].Position - new Vector3(0, 0.5f, 0), MathX.Facing(new Vector3(dir.X, 0, dir.Z)));
            course.StartPoint = start.Transform;
            course.Checkpoints.Add(start);
            pilots.Add(LevelAutopilot.Drive(course));
        }
        host.Step(settle);
        var times = new double[steps];
        var sw = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    /// <summary>A lane waypoint from which the lanes go on for at least this many points without leaving the
    /// district or turning into a parking lot.</summary>
    static bool Stays(LaneNetwork net, int point, int depth)
    {
        LanePoint p = net.Points[point];
        if (p.Kind is LanePointKind.Despawn or LanePointKind.ParkingJunction or LanePointKind.ParkingApproach or LanePointKind.ParkingPlace) return false;
        if (depth == 0) return true;
        foreach (int n in p.Next)
            if (Stays(net, n, depth - 1)) return true;
        return false;
    }
}
