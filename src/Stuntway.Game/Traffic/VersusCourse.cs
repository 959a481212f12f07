using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Content;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.Traffic;

/// <summary>The opponent of a versus level, as the level file gives it.</summary>
public sealed class VersusData
{
    /// <summary>The opponent's kind of car ("Stock", "Light", "Heavy", "Fast").</summary>
    public string car = "Fast";
    /// <summary>The opponent's pace: its top speed in km/h outside brake zones.</summary>
    public float maximumSpeed = 100;
    /// <summary>Metres right of the course's route that the opponent's own line runs (negative: left).</summary>
    public float lane = 2.4f;
    /// <summary>Route indexes the opponent may restart from after a fall.</summary>
    public List<int> saveWaypoints = new();
    public List<BrakeZoneData> brakeZones = new();
}

/// <summary>A box on the route where the opponent slows to <see cref="targetSpeed"/> km/h.</summary>
public sealed class BrakeZoneData
{
    public float[] at = [0, 0, 0];
    public float yaw;
    /// <summary>[width, height, length] in metres.</summary>
    public float[] size = [14, 4, 20];
    public float targetSpeed = 50;
}

/// <summary>
/// Builds a versus level's opponent: its line along the course (the route moved sideways into its
/// lane, save waypoints tagged), the brake zones and the car itself with <see cref="AiCarController"/>.
/// </summary>
public static class VersusCourse
{
    public const string OpponentName = "OpponentCar";

    public static AiCarController Build(LevelCourse course, VersusData data)
    {
        var root = new SceneObject("Versus", course.Transform);
        var line = new SceneObject("OpponentRoute", root.Transform);
        AIRandomTraficWaypointsContainer route = line.Add<AIRandomTraficWaypointsContainer>();
        var saves = new HashSet<int>(data.saveWaypoints);
        for (int i = 0; i < course.Route.Count; i++)
        {
            Vector3 at = course.Route[i].Position + Side(course.Route, i) * data.lane;
            bool save = saves.Contains(i);
            // A sharp corner becomes an arc, so the car turns in before the corner rather than after it.
            if (Corner(course.Route, i, out Vector3 inDir, out Vector3 outDir))
            {
                float cut = MathF.Min(CornerCut, MathF.Min(Leg(course.Route, i - 1, i), Leg(course.Route, i, i + 1)) * 0.45f);
                Vector3 a = at - inDir * cut, b = at + outDir * cut;
                AddWaypoint(route, a, false);
                AddWaypoint(route, (a + 2 * at + b) / 4, save);
                AddWaypoint(route, b, false);
            }
            else AddWaypoint(route, at, save);
        }
        route.InitAwake();

        var zones = new SceneObject("BrakeZones", root.Transform);
        AiBrakeZonesContainer list = zones.Add<AiBrakeZonesContainer>();
        for (int i = 0; i < data.brakeZones.Count; i++)
        {
            BrakeZoneData z = data.brakeZones[i];
            var o = new SceneObject("BrakeZone_" + i, zones.Transform) { Layer = Layers.IgnoreRays };
            o.Transform.SetPose(LevelMath.Point(z.at), MathX.FromEuler(0, z.yaw, 0));
            Vector3 size = LevelMath.Point(z.size);
            o.Add<BoxCollider>(b => { b.Size = size; b.Center = new Vector3(0, size.Y / 2, 0); b.IsTrigger = true; });
            o.Add<AiBrakeZone>(b => b.targetSpeed = z.targetSpeed);
            list.brakeZones.Add(o.Transform);
        }

        CarKind kind = Enum.TryParse(data.car, true, out CarKind k) ? k : CarKind.Fast;
        Transform first = route.waypoints[0];
        SceneObject car = VehicleFactory.BuildCar<AxisCarController>(OpponentName, first.Position + new Vector3(0, AiCarController.DropHeight, 0),
            course.StartPoint?.Rotation ?? Quaternion.Identity, CarTuning.For(kind), root.Transform);
        CatalogueLook(car);
        // Like the player's: the traffic lights' stop markers are not ground.
        foreach (WheelCollider w in car.GetAllInChildren<WheelCollider>(true)) w.GroundMask = AITraficCarController.WheelGroundMask;
        AxisCarController axis = car.Get<AxisCarController>()!;
        axis.isAI = true;
        axis.ActiveControl = true;
        return car.Add<AiCarController>(a =>
        {
            a.AIRandomTraficWaypointsContainer = route;
            a.maximumSpeed = data.maximumSpeed;
            a.limitSpeed = true;
            a.StartLine = course.StartPoint;
        });
    }

    /// <summary>Metres of air between the two cars' bodies on the start line.</summary>
    public const float StartClearance = 0.8f;

    /// <summary>Half the width of a car's solid body boxes, in its own frame.</summary>
    public static float HalfWidth(SceneObject car) => HalfExtent(car, forward: false, 0.9f);

    /// <summary>Half the length of a car's solid body boxes, from its middle to the farther end.</summary>
    public static float HalfLength(SceneObject car) => HalfExtent(car, forward: true, 2.2f);

    static float HalfExtent(SceneObject car, bool forward, float fallback)
    {
        float half = 0;
        foreach (BoxCollider b in car.GetAllInChildren<BoxCollider>(true))
        {
            if (b.IsTrigger) continue;
            Vector3 local = car.Transform.PointToLocal(b.Owner.Transform.PointToWorld(b.Center));
            Vector3 scale = b.Owner.Transform.WorldScale;
            half = forward
                ? MathF.Max(half, MathF.Abs(local.Z) + b.Size.Z * MathF.Abs(scale.Z) / 2)
                : MathF.Max(half, MathF.Abs(local.X) + b.Size.X * MathF.Abs(scale.X) / 2);
        }
        return half > 0 ? half : fallback;
    }

    /// <summary>
    /// The opponent's place on the start line: level with the player's car, out towards its own lane
    /// (or the other side where that is not clear road), far enough that the two bodies keep
    /// <see cref="StartClearance"/> between them, on the ground.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) StartSlot(Vector3 start, Quaternion rotation, Vector3 toLane, float playerHalfWidth, float opponentHalfWidth, Transform? opponent = null)
    {
        Vector3 side = Flat(toLane);
        if (side == Vector3.Zero)
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            side = Flat(new Vector3(forward.Z, 0, -forward.X));
        }
        float offset = MathF.Max(new Vector3(toLane.X, 0, toLane.Z).Length(), playerHalfWidth + opponentHalfWidth + StartClearance);
        foreach (float sign in new[] { 1f, -1f })
        {
            Vector3 at = start + side * (sign * offset);
            if (Ground(at, start.Y, opponent, out float y)) return (new Vector3(at.X, y + StartLift, at.Z), rotation);
        }
        Vector3 lane = start + side * offset;
        return (new Vector3(lane.X, start.Y + StartLift, lane.Z), rotation);
    }

    /// <summary>Metres above the ground the opponent is put down at the start: it settles on its springs.</summary>
    const float StartLift = 0.2f;

    /// <summary>Road under the point, no higher than a kerb above the start's own ground, with nothing standing on it.</summary>
    static bool Ground(Vector3 at, float startY, Transform? opponent, out float y)
    {
        y = startY;
        // The opponent itself may still hang there, waiting to be put down.
        foreach (RayHit hit in PhysicsWorld.RayCastAll(at + new Vector3(0, 6, 0), -Vector3.UnitY, 12f))
        {
            if (opponent != null && hit.Transform.IsUnder(opponent)) continue;
            y = hit.Point.Y;
            return MathF.Abs(hit.Point.Y - startY) < 0.4f;
        }
        return false;
    }

    /// <summary>Metres before and after a sharp corner where the opponent's arc begins and ends.</summary>
    public const float CornerCut = 10f;

    static void AddWaypoint(AIRandomTraficWaypointsContainer route, Vector3 at, bool save)
    {
        var wp = new SceneObject("OpponentWaypoint_" + route.waypoints.Count, route.Transform);
        wp.Transform.Position = at;
        if (save) wp.Tag = AiCarController.RestartTag;
        route.waypoints.Add(wp.Transform);
    }

    static float Leg(List<Transform> route, int a, int b) => Vector3.Distance(route[a].Position, route[b].Position);

    /// <summary>Whether the route turns by more than 30 degrees at waypoint i, with the legs' directions.</summary>
    static bool Corner(List<Transform> route, int i, out Vector3 inDir, out Vector3 outDir)
    {
        inDir = outDir = Vector3.Zero;
        if (i <= 0 || i + 1 >= route.Count) return false;
        inDir = Flat(route[i].Position - route[i - 1].Position);
        outDir = Flat(route[i + 1].Position - route[i].Position);
        return inDir != Vector3.Zero && outDir != Vector3.Zero && Vector3.Dot(inDir, outDir) < MathF.Cos(30f * MathF.PI / 180f);
    }

    /// <summary>The horizontal right-hand side of the route at waypoint i, averaged over the legs either side.</summary>
    static Vector3 Side(List<Transform> route, int i)
    {
        Vector3 a = i > 0 ? route[i].Position - route[i - 1].Position : Vector3.Zero;
        Vector3 b = i + 1 < route.Count ? route[i + 1].Position - route[i].Position : Vector3.Zero;
        Vector3 d = Flat(a) + Flat(b);
        if (d.LengthSquared() < 1e-6f) return Vector3.Zero;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0, -d.X);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>The opponent looks like a catalogue car other than the one the player drives.</summary>
    static void CatalogueLook(SceneObject car)
    {
        List<Garage.CarsGroupClass> groups = Garage.Cars_Parameters_MeshAndIcon.CarsContainer()?.AllGroup ?? [];
        int mine = Garage.Cars_Parameters_MeshAndIcon.s_carsGroupNum;
        int other = Enumerable.Range(0, groups.Count).FirstOrDefault(n => n != mine && groups[n].Cars.Count > 0 && CarLooks.HasBody(groups[n].Cars[0].CarMesh), -1);
        if (other < 0)
        {
            Paint(car, new Color(0.85f, 0.12f, 0.1f));
            return;
        }
        SceneObject body = MeshRenderer.Create("BodyMesh", CarLooks.Body(groups[other].Cars[0].CarMesh), CarLooks.PaintMaterial(other, 0), Vector3.Zero, null, car.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        var glass = MeshRenderer.Create("Windows", Primitives.Box(1.55f, 0.35f, 1.9f), CarLooks.Glass, Vector3.Zero, null, body.Transform);
        glass.Transform.LocalPosition = new Vector3(0, 1.35f, -0.3f);
    }

    /// <summary>A plain painted body and dark cabin on a car of the vehicle package.</summary>
    public static void Paint(SceneObject car, Color colour)
    {
        var paint = new Material("CarPaint", colour);
        var glass = new Material("CarGlass", new Color(0.12f, 0.15f, 0.2f));
        var body = new SceneObject("BodyMesh", car.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        MeshRenderer.AddTo(body, Primitives.Box(1.8f, 0.7f, 4.2f), paint);
        var cabin = new SceneObject("CabinMesh", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0, 1.32f, -0.25f);
        MeshRenderer.AddTo(cabin, Primitives.Box(1.5f, 0.45f, 2.1f), glass);
    }
}
