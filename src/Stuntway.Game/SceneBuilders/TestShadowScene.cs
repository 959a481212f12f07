using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A small sunlit yard for the renderer's window tests: a 0.8 m box on open ground, a car on a
/// road strip, a thin lamp pole and a plain wall with a street lamp before it, with the horizon in view. A second camera
/// stands close in front of the wall. Shapes sit at fixed places so a test can find them in the picture.
/// </summary>
public static class TestShadowScene
{
    public const string SceneName = "TestShadows";

    /// <summary>The same yard seen from two metres in front of the wall.</summary>
    public const string WallSceneName = "TestShadowsWall";

    public static readonly Vector3 BoxCentre = new(0, 0.4f, 0);
    public const float BoxSize = 0.8f;
    public static readonly Vector3 CarCentre = new(-6, 0.65f, 2);
    public static readonly Vector3 CarSize = new(1.8f, 0.9f, 4.2f);
    public const float RoadX = -6, RoadWidth = 7;
    public static readonly Vector3 PoleFoot = new(3, 0, 6);
    public const float PoleHeight = 6, PoleRadius = 0.09f;
    public static readonly Vector3 WallCentre = new(0, 2.5f, 14);
    public static readonly Vector3 WallSize = new(10, 5, 0.4f);

    /// <summary>Where the sun's light travels: to the right (+X), down and away from the camera.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1, -1.2f, 0.9f));

    public static readonly Vector3 CameraPosition = new(0, 7, -15);
    public static readonly Vector3 CameraTarget = new(0, 0, 4);
    public static readonly Vector3 WallCameraPosition = new(0, 2.6f, 9);
    public const float FieldOfView = 60;

    public static void Register()
    {
        Scenes.Register(SceneName, () => Build(wallView: false));
        Scenes.Register(WallSceneName, () => Build(wallView: true));
    }

    /// <summary>Where a world point lands in a picture of this size (x from the left, y from the top), as the scene's camera sees it.</summary>
    public static Vector2 ToScreen(Vector3 world, int width, int height, bool wallView = false)
    {
        (Vector3 eye, Quaternion rot) = CameraPose(wallView);
        Matrix4x4 viewProj = Camera.ViewFrom(eye, rot) * Camera.Perspective(FieldOfView, width / (float)height, 0.3f, 400);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), viewProj);
        return new Vector2((clip.X / clip.W + 1) * 0.5f * width, (1 - clip.Y / clip.W) * 0.5f * height);
    }

    /// <summary>Where the shadow of a point falls on the ground (y = 0).</summary>
    public static Vector3 ShadowOnGround(Vector3 point) => point + SunDirection * (point.Y / -SunDirection.Y);

    static (Vector3 eye, Quaternion rotation) CameraPose(bool wallView) => wallView
        ? (WallCameraPosition, MathX.Facing(Vector3.UnitZ))
        : (CameraPosition, MathX.Facing(Vector3.Normalize(CameraTarget - CameraPosition)));

    static void Build(bool wallView)
    {
        RenderSettings.Reset();
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 120;
        RenderSettings.FogEndDistance = 350;

        Mesh box = Primitives.Box(1, 1, 1);
        Add("Ground", Primitives.Plane(400, 400, 1), new Material("Ground", new Color(0.62f, 0.6f, 0.55f)), Vector3.Zero, Vector3.One, castShadows: false);
        Add("Road", Primitives.RoadSegment(60, RoadWidth, 0, 1, 0.02f), new Material("Asphalt", new Color(0.3f, 0.3f, 0.32f)),
            new Vector3(RoadX, 0.01f, -30), Vector3.One, castShadows: false);
        Add("Box", box, new Material("Crate", new Color(0.7f, 0.5f, 0.3f)), BoxCentre, Vector3.One * BoxSize);
        Material paint = new("Paint", new Color(0.75f, 0.1f, 0.1f));
        Add("CarBody", box, paint, CarCentre, CarSize);
        Mesh wheel = Primitives.Cylinder(0.33f, 0.25f, 12);
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1.4f, 1.4f })
            {
                SceneObject w = Add("Wheel", wheel, new Material("Tyre", new Color(0.08f, 0.08f, 0.08f)),
                    new Vector3(CarCentre.X + sx * 0.85f, 0.33f, CarCentre.Z + sz), Vector3.One);
                w.Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
            }
        Add("Pole", Primitives.Cylinder(PoleRadius, 1, 6), new Material("Metal", new Color(0.35f, 0.36f, 0.38f)),
            PoleFoot + new Vector3(0, PoleHeight / 2, 0), new Vector3(1, PoleHeight, 1));
        Add("Wall", box, new Material("Plaster", new Color(0.85f, 0.82f, 0.75f)), WallCentre, WallSize);
        // A street lamp a metre in front of the wall: at midday (lamps off) it must leave no bright spot.
        var lamp = new SceneObject("Lamp");
        lamp.Transform.LocalPosition = WallCentre - new Vector3(1, 0.5f, WallSize.Z / 2 + 1);
        lamp.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.85f, 0.6f); l.Range = 6; l.Intensity = 2; });

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Facing(SunDirection);
        sun.Add<Light>(l => { l.Kind = LightKind.Sun; l.Color = new Color(1f, 0.97f, 0.9f); l.Intensity = 1f; });

        (Vector3 eye, Quaternion rot) = CameraPose(wallView);
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.SetPose(eye, rot);
        cam.Add<Camera>(c => { c.FieldOfView = FieldOfView; c.NearClip = 0.3f; c.FarClip = 400; });
    }

    static SceneObject Add(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool castShadows = true)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        MeshRenderer.AddTo(o, mesh, material).CastShadows = castShadows;
        return o;
    }
}
