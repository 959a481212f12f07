using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Mission;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// Views for looking at city life in the window: walkers on a downtown sidewalk
/// ("CityLife.Sidewalk"), and a car knocking a walker down ("CityLife.Hit").
/// </summary>
public static class CityLifeViews
{
    public const string SidewalkScene = "CityLife.Sidewalk", HitScene = "CityLife.Hit";

    public static void Register()
    {
        Scenes.Register(SidewalkScene, () => Build(hit: false));
        Scenes.Register(HitScene, () => Build(hit: true));
    }

    static void Build(bool hit)
    {
        DistrictLayout? layout = DistrictBuilder.Layout("downtown");
        if (layout == null) return;
        BuiltDistrict built = DistrictBuilder.Build(layout);
        CityLifePlacement.Populate(built.Root.Transform, built.Network, new CityLifeOptions(false, 0, true, 25, false));
        Transform? paths = built.Root.Transform.Find("PedestrianPaths");
        WaypointPath? walk = paths?.Owner.GetAllInChildren<WaypointPath>().Where(p => p.Closed && p.Count > 12).OrderBy(p => p.First.LengthSquared()).FirstOrDefault();
        if (walk == null) return;

        // A few walkers along one sidewalk, the camera across the street from them.
        Vector3 a = walk.GetPosition(2), b = walk.GetPosition(3);
        Vector3 along = Vector3.Normalize(b - a);
        Vector3 side = new(-along.Z, 0, along.X);
        // Out of the block, towards the street.
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < walk.Count; i++) centre += walk.GetPosition(i) / walk.Count;
        if (Vector3.Dot(side, a - centre) < 0) side = -side;
        int n = hit ? 1 : 6;
        SceneObject? first = null;
        for (int i = 0; i < n; i++)
        {
            SceneObject ped = Pedestrians.Walker(null, 100 + i);
            ped.SetActive(false);
            ped.Get<PathWalker>()!.Path = walk;
            ped.Get<PathWalker>()!.StartOnEnable = false;
            ped.SetActive(true);
            ped.Get<PathWalker>()!.StartWalking();
            ped.Transform.Position = a + along * (i * 2.6f) + side * (i % 2 == 0 ? 0.4f : -0.4f);
            first ??= ped;
        }
        Vector3 focus = first!.Transform.Position;
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = focus + side * 7 + new Vector3(0, 2.4f, 0) - along * 3;
        cam.Transform.LookAt(focus + new Vector3(0, 1, 0) + along * 7);
        cam.Add<Camera>(c => { c.FieldOfView = 55; c.NearClip = 0.2f; c.FarClip = 400; });
        cam.Add<AudioListener>();
        if (!hit) return;
        // From along the sidewalk, so the car crosses the view and the body lies clear of it.
        cam.Transform.Position = focus + side * 2f + along * 4f + new Vector3(0, 6.5f, 0);
        cam.Transform.LookAt(focus - side * 1.5f);

        // A car-sized body that drives into the walker at 50 km/h.
        var car = SceneObject.Create("PlayerCar", focus + side * 8 + new Vector3(0, 0.9f, 0), MathX.Facing(-side, Vector3.UnitY));
        car.Tag = Tags.Player;
        car.Add<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.2f));
        MeshRenderer.AddTo(car, Primitives.Box(1.8f, 1.2f, 4.2f), new Material("HitCar", new Color(0.85f, 0.2f, 0.15f)));
        var reach = new SceneObject("Reach", car.Transform) { Layer = Layers.IgnoreRays };
        reach.Transform.SetPose(car.Transform.Position, car.Transform.Rotation);
        reach.Add<BoxCollider>(c => { c.Size = new Vector3(2.2f, 1.6f, 4.8f); c.IsTrigger = true; });
        car.Add<RigidBody>(r => { r.Mass = 1200; r.AffectedByGravity = false; });
        car.Add<Trigger_Ped>();
        car.Add<ScriptedRun>(r => r.Velocity = -side * (50 / 3.6f));
    }

    /// <summary>Drives a stand-in for the player's car at a fixed velocity for a moment, then stops it.</summary>
    sealed class ScriptedRun : Component
    {
        public Vector3 Velocity;
        float _time;

        protected override void OnFixedStep()
        {
            _time += Time.FixedStep;
            if (Get<RigidBody>() is not { } body) return;
            body.Velocity = _time < 0.45f ? Velocity : Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
