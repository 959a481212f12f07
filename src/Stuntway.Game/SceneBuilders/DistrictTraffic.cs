using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Traffic;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A district with its traffic and no player: the soak, the benchmark and a look at a junction
/// ("Traffic_" + district) in the desktop host.
/// </summary>
public sealed class DistrictTraffic
{
    public const string ScenePrefix = "Traffic_";

    public required DistrictLayout Layout { get; init; }
    public required RandomSpawn Spawner { get; init; }
    public required Transform Camera { get; init; }

    public static void Register()
    {
        foreach (string name in DistrictBuilder.DistrictNames())
        {
            string district = name;
            Scenes.Register(ScenePrefix + district, () => Build(district));
        }
    }

    /// <summary>The district, every traffic kind, and a camera over its busiest junction; null when the district file is faulty.</summary>
    public static DistrictTraffic? Build(string district, int cars = 25)
    {
        DistrictLayout? layout = DistrictBuilder.Layout(district);
        if (layout == null) return null;
        BuiltDistrict built = DistrictBuilder.Build(layout);
        // The junctions' lights, as a level has them: they give the traffic its right of way.
        CityLifePlacement.Populate(built.Root.Transform, built.Network, new CityLifeOptions(false, 0, false, 0, false));
        TrafficCars.BuildContainer();

        Junction busiest = layout.Junctions.Where(j => !j.Roundabout).MaxBy(j => j.Roads.Count * 100 - j.Position.Length() * 0.01f) ?? layout.Junctions[0];
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        // Up over one of the junction's streets, looking along it into the junction.
        Road road = layout.Roads[busiest.Roads[0]];
        Vector3 far = Vector3.Distance(layout.Nodes[road.From], busiest.Position) > 1 ? layout.Nodes[road.From] : layout.Nodes[road.To];
        Vector3 back = Vector3.Normalize((far - busiest.Position) with { Y = 0 });
        cam.Transform.Position = busiest.Position + back * 30 + DistrictLayout.RightOf(back) * 3 + new Vector3(0, 14, 0);
        cam.Transform.LookAt(busiest.Position + new Vector3(0, 1, 0));
        cam.Add<Camera>(c => { c.FieldOfView = 55; c.NearClip = 0.3f; c.FarClip = 600; c.Background = RenderSettings.SkyHorizonColor; });
        cam.Add<AudioListener>();

        RandomSpawn spawner = new SceneObject("TrafficSpawner").Add<RandomSpawn>(s =>
        {
            s.Testcars = s.UteEmpty = s.VanSeperate = s.mail_milk_icecream_truck = s.LargeTruck = s.Bus = s.Limo = s.OldCar = true;
            s.maxclone = cars;
            s.WaypointsContainers = [built.Network];
        });
        return new DistrictTraffic { Layout = layout, Spawner = spawner, Camera = cam.Transform };
    }

    /// <summary>On a street, in a junction or on a parking lot: where a traffic car may be.</summary>
    public bool OnRoad(Vector3 p)
    {
        const float margin = 1.5f;
        if (p.Y < -2f) return false;
        var q = new Vector2(p.X, p.Z);
        foreach (Junction j in Layout.Junctions)
            if (Vector2.Distance(q, new Vector2(j.Position.X, j.Position.Z)) < j.Radius + margin) return true;
        foreach (Road r in Layout.Roads)
        {
            float half = r.Width / 2 + margin;
            for (int i = 0; i + 1 < r.Full.Length; i++)
                if (SegmentDistance(q, r.Full[i], r.Full[i + 1]) < half) return true;
        }
        foreach ((int _, Vector3 at, Vector3 _) in Layout.ParkingPlaces)
            if (Vector2.Distance(q, new Vector2(at.X, at.Z)) < 7f) return true;
        foreach (LanePoint lp in Layout.Lanes.Points)
            if (lp.Kind is LanePointKind.ParkingJunction or LanePointKind.ParkingApproach or LanePointKind.ParkingPlace
                && Vector2.Distance(q, new Vector2(lp.Position.X, lp.Position.Z)) < 7f) return true;
        return false;
    }

    static float SegmentDistance(Vector2 q, Vector3 a3, Vector3 b3)
    {
        Vector2 a = new(a3.X, a3.Z), b = new(b3.X, b3.Z), ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(q, a + ab * t);
    }

    /// <summary>
    /// A drive for the soak's camera: a random walk over the lane network, turning away from the
    /// district's edges and parking lots, as a player would cruise the streets.
    /// </summary>
    public Vector3[] CruiseRoute(float metres, int seed)
    {
        var random = new Random(seed);
        List<LanePoint> pts = Layout.Lanes.Points;
        var route = new List<Vector3>();
        int at = StartPoint(random);
        float run = 0;
        while (run < metres)
        {
            route.Add(pts[at].Position);
            int[] next = pts[at].Next.Where(n => pts[n].Kind is LanePointKind.Lane or LanePointKind.Spawn or LanePointKind.Ring
                && pts[n].Next.Count > 0).ToArray();
            int step = next.Length == 0 ? StartPoint(random) : next[random.Next(next.Length)];
            run += next.Length == 0 ? 0 : Vector3.Distance(pts[at].Position, pts[step].Position);
            if (next.Length == 0) route.Add(pts[step].Position); // a jump: the camera cuts to another street
            at = step;
        }
        return route.ToArray();
    }

    int StartPoint(Random random)
    {
        List<LanePoint> pts = Layout.Lanes.Points;
        for (int tries = 0; ; tries++)
        {
            int i = random.Next(pts.Count);
            if (pts[i].Kind == LanePointKind.Spawn || tries > 1000) return i;
        }
    }
}
