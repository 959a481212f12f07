using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Mission;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The traffic town with city life: a railway crossing the street out of town, signal heads at the
/// junction in front of the camera, street lights, hydrants, parked cars and bins along it, and a small
/// course (a moving platform, a spinning bar, coins). Views: the junction ("CityLifeTown"), the crossing
/// ("CityLifeTown.Crossing").
/// </summary>
public sealed class CityLifeTown
{
    public const string SceneName = "CityLifeTown", CrossingScene = "CityLifeTown.Crossing";

    public TrafficTown Town { get; private init; } = null!;
    public OnActiveTrain Train { get; private set; } = null!;
    public Trai_Barrier Crossing { get; private set; } = null!;
    public TraficLightControl Junction { get; private set; } = null!;
    public ST_MoveBetweenPoints Platform { get; private set; } = null!;

    public static CityLifeTown? Current { get; private set; }

    static void ResetStatics() => Current = null;

    public static void Register()
    {
        Scenes.Register(SceneName, () => Build());
        Scenes.Register(CrossingScene, () => Build().LookAtCrossing());
    }

    public static CityLifeTown Build(int blocks = 5, int cars = 25)
    {
        TrafficTown town = TrafficTown.Build(blocks, cars);
        var life = new CityLifeTown { Town = town };
        Current = life;
        var root = new SceneObject("CityLifeTown");
        float avenueZ = blocks / 2 * TrafficTown.Block;

        // The railway runs north-south beyond the town and crosses the street out of it.
        float railX = town.Extent + town.ExitLength * 0.5f;
        life.Train = Railway.Build(root.Transform,
            [new Vector3(railX, 0, avenueZ - 90), new Vector3(railX, 0, avenueZ + 260)], cars: 5,
            [new Railway.Crossing(new Vector3(railX, 0, avenueZ), Vector3.UnitX, TrafficTown.StreetWidth)]);
        life.Crossing = World.FindFirst<Trai_Barrier>()!;

        // Signal heads at the junction the camera looks at, one per approach.
        Vector3 j = town.Node(2, blocks / 2);
        float stop = TrafficTown.JunctionClear + 1f, lane = TrafficTown.LaneOffset;
        life.Junction = SignalJunction.Build("Junction", root.Transform,
        [
            new(j + new Vector3(lane, 0, -stop), Vector3.UnitZ),
            new(j + new Vector3(-stop, 0, -lane), Vector3.UnitX),
            new(j + new Vector3(-lane, 0, stop), -Vector3.UnitZ),
            new(j + new Vector3(stop, 0, lane), -Vector3.UnitX),
        ]);

        // Furniture along the street south of the junction, on both kerbs.
        float kerb = TrafficTown.StreetWidth / 2 + 0.8f;
        for (int i = 0; i < 3; i++)
        {
            float z = j.Z - 18 - i * 16;
            StreetProps.StreetLight(root.Transform, new Vector3(j.X + kerb, 0, z), -90);
            StreetProps.StreetLight(root.Transform, new Vector3(j.X - kerb, 0, z - 8), 90);
        }
        StreetProps.Hydrant(root.Transform, new Vector3(j.X + kerb, 0, j.Z - 26));
        StreetProps.Hydrant(root.Transform, new Vector3(j.X - kerb, 0, j.Z - 42));
        StreetProps.ParkedCar(root.Transform, new Vector3(j.X + kerb + 2.2f, 0, j.Z - 36), 0, new Color(0.2f, 0.35f, 0.7f));
        StreetProps.ParkedCar(root.Transform, new Vector3(j.X - kerb - 2.2f, 0, j.Z - 30), 180, new Color(0.8f, 0.75f, 0.7f));
        StreetProps.Bin(root.Transform, new Vector3(j.X + kerb + 0.6f, 0, j.Z - 44));

        life.Platform = Course(root.Transform, town.Node(1, 1) + new Vector3(TrafficTown.Block / 2, 0, TrafficTown.Block / 2));
        return life;
    }

    /// <summary>A little course inside a block: a platform shuttling between two ramps, a spinning bar, coins.</summary>
    static ST_MoveBetweenPoints Course(Transform parent, Vector3 centre)
    {
        var kit = new SceneObject("Course", parent);
        Mesh box = Primitives.Box(1, 1, 1);
        var deck = new Material("CourseDeck", new Color(0.95f, 0.55f, 0.15f));
        var bar = new Material("CourseBar", new Color(0.85f, 0.15f, 0.2f));
        Vector3 a = centre + new Vector3(-14, 2, 0), b = centre + new Vector3(14, 2, 0);
        var points = new[] { SceneObject.Create("P0", a, Quaternion.Identity, kit.Transform).Transform, SceneObject.Create("P1", b, Quaternion.Identity, kit.Transform).Transform };
        var platform = MeshRenderer.Create("MovingPlatform", box, deck, a, null, kit.Transform);
        platform.Transform.LocalScale = new Vector3(7, 0.5f, 7);
        platform.Add<BoxCollider>();
        ST_MoveBetweenPoints mover = platform.Add<ST_MoveBetweenPoints>(m =>
        {
            m.MovePoints = points;
            m.LoopMode = ST_MoveBetweenPoints.Loop.PingPong;
            m.MoveTime = 6;
        });
        var spinner = MeshRenderer.Create("SpinningBar", box, bar, centre + new Vector3(0, 1.2f, 18), null, kit.Transform);
        spinner.Transform.LocalScale = new Vector3(14, 0.6f, 0.6f);
        spinner.Add<BoxCollider>();
        spinner.Add<ST_Rotate>(r => r.RotateY = 1.2f);
        for (int i = 0; i < 5; i++) StreetProps.Coin(kit.Transform, centre + new Vector3(-10 + i * 5, 1.2f, -14));
        return mover;
    }

    CityLifeTown LookAtCrossing()
    {
        Vector3 at = Crossing.Transform.Position;
        Town.Camera.Position = at + new Vector3(-26, 6, -16);
        Town.Camera.LookAt(at + new Vector3(0, 2, 6));
        return this;
    }
}
