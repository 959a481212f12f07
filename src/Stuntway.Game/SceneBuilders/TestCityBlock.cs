/*
 * Builds two scenes straight from code, with no level data read. Register ties each scene name to
 * its builder; Build can also be called directly, as TestRunCourse does before laying a run over
 * the city. Build sets the fog and ambient light, makes the shared meshes and materials, and then
 * places everything through Add, which creates the object, attaches the renderer and raises
 * RendererCount. Denter and SlowOrbit are the moving parts: one keeps changing a mesh and the
 * other keeps changing the view.
 */
using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

// Not Stuntway.Game.Scenes: a namespace of that name would hide the engine's Scenes class from all game code.
namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// A lit city block for the window test and the drawing benchmark: a street grid with a few
/// thousand buildings, trees, lamps and parked cars, a sun with shadows, distance fog and smoke.
/// Repeated shapes share one mesh and a handful of materials so they draw instanced.
/// </summary>
public static class TestCityBlock
{
    public const string SceneName = "TestCityBlock";

    /// <summary>A black scene with a red box to the camera's right (+X) and a blue one to its left, for checking the picture's handedness.</summary>
    public const string AxesSceneName = "TestAxes";

    public static void Register()
    {
        Scenes.Register(SceneName, Build);
        Scenes.Register(AxesSceneName, BuildAxes);
    }

    /// <summary>Objects with a renderer the scene creates; the window test and the benchmark report it.</summary>
    public static int RendererCount { get; private set; }

    static void ResetStatics() => RendererCount = 0;

    /// <summary>
    /// With 6 blocks of 40 m the street grid lines fall at -120, -80, -40 and so on up to 120.
    /// TestRunCourse drives along the one at x = -40 by a constant of its own, and the ramp and
    /// smoke positions below are also plain numbers, so changing these values moves the streets
    /// away from them.
    /// </summary>
    const int Blocks = 6;
    const float BlockSize = 40f, StreetWidth = 12f;

    public static void Build()
    {
        // The fixed seed gives the same city on each run, so pictures and timings can be compared.
        // Draws are taken in loop order, so adding, removing or reordering one changes everything
        // placed after it.
        var random = new Random(20_260_601);
        // Zeroed here so that building the city again does not add to the previous total. The
        // total does not depend on the random draws, because a lot yields two renderers whether it
        // gets a tree or a building. Each block has 1 pavement, 32 from lots, 8 from lamps and 14
        // from cars, or 55; 36 blocks give 1980, and with the ground, 14 streets, 60 bollards, the
        // dented car and the ramp that makes 2057.
        RendererCount = 0;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.86f);
        RenderSettings.FogStartDistance = 110f;
        RenderSettings.FogEndDistance = 300f;
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.44f);

        // Unit size lets the scale passed to Add be the finished size in metres. The trunk and
        // pole are likewise one metre long, so their Y scale is their height.
        Mesh box = Primitives.Box(1, 1, 1);
        Mesh trunk = Primitives.Cylinder(0.18f, 1f, 8);
        Mesh crown = Primitives.Sphere(1f, 10, 7);
        Mesh pole = Primitives.Cylinder(0.09f, 1f, 6);
        Mesh lamp = Primitives.Sphere(0.35f, 8, 6);
        // One street width longer than the blocks together, 252 m, so that the outermost streets
        // meet fully at the corners of the grid.
        Mesh road = Primitives.RoadSegment(BlockSize * Blocks + StreetWidth, StreetWidth, 0, 1, 0.05f);
        Mesh ramp = Primitives.RampSegment(14f, 6f, 3f, 0.6f, 10);

        Material ground = new("Grass", new Color(0.33f, 0.52f, 0.27f));
        // Asphalt with a dashed centre line; the road's v coordinate runs in metres, so a dash is half a metre.
        Material asphalt = new("Asphalt", Color.White)
        {
            Texture = Texture.Generate("RoadMarkings", 64, 16, (x, y) =>
                x is >= 31 and < 33 && y < 8 ? new Color(0.9f, 0.88f, 0.8f) : new Color(0.22f, 0.22f, 0.24f)),
        };
        Material pavement = new("Pavement", new Color(0.62f, 0.61f, 0.58f));
        Material[] walls =
        [
            new("WallSand", new Color(0.86f, 0.78f, 0.62f)),
            new("WallBrick", new Color(0.66f, 0.33f, 0.26f)),
            new("WallConcrete", new Color(0.68f, 0.7f, 0.72f)),
            new("WallBlue", new Color(0.42f, 0.55f, 0.7f)),
            new("WallWhite", new Color(0.92f, 0.92f, 0.9f)),
        ];
        Material roof = new("Roof", new Color(0.3f, 0.3f, 0.33f));
        Material bark = new("Bark", new Color(0.4f, 0.28f, 0.18f));
        Material leaves = new("Leaves", new Color(0.2f, 0.45f, 0.18f));
        Material metal = new("Metal", new Color(0.35f, 0.36f, 0.38f));
        Material glow = new("LampGlow", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(1f, 0.85f, 0.55f) };
        Material[] paints =
        [
            new("PaintRed", new Color(0.8f, 0.12f, 0.1f)),
            new("PaintYellow", new Color(0.95f, 0.75f, 0.1f)),
            new("PaintBlack", new Color(0.08f, 0.08f, 0.1f)),
            new("PaintSilver", new Color(0.7f, 0.72f, 0.75f)),
        ];
        Material glass = new("Glass", new Color(0.5f, 0.7f, 0.9f, 0.5f));
        Material rampPaint = new("Ramp", new Color(0.95f, 0.55f, 0.1f));

        float extent = Blocks * BlockSize / 2f;
        var city = new SceneObject("City");
        // Lies 6 cm below the streets so the two surfaces do not fight for the same depth.
        Add("Ground", Primitives.Plane(extent * 4, extent * 4, 1), ground, new Vector3(0, -0.06f, 0), Vector3.One, city.Transform, castShadows: false);

        // Streets along both axes, on the grid lines between blocks.
        for (int i = 0; i <= Blocks; i++)
        {
            float c = -extent + i * BlockSize;
            Add("StreetZ", road, asphalt, new Vector3(c, 0, -extent - StreetWidth / 2), Vector3.One, city.Transform, castShadows: false);
            // Raised 5 mm above the Z streets, since the two overlap at each crossing and would
            // flicker at equal height.
            Add("StreetX", road, asphalt, new Vector3(-extent - StreetWidth / 2, 0.005f, c), Vector3.One, city.Transform, castShadows: false, yaw: 90);
        }

        for (int bx = 0; bx < Blocks; bx++)
            for (int bz = 0; bz < Blocks; bz++)
            {
                // Block centres run from -100 to 100 in steps of 40. Whatever is parented to the
                // block below is placed relative to this point.
                var origin = new Vector3(-extent + bx * BlockSize + BlockSize / 2, 0, -extent + bz * BlockSize + BlockSize / 2);
                var block = new SceneObject($"Block{bx}_{bz}", city.Transform);
                block.Transform.Position = origin;
                float inner = BlockSize - StreetWidth;
                Add("Pavement", box, pavement, new Vector3(0, 0.1f, 0), new Vector3(inner, 0.2f, inner), block.Transform);

                // Buildings in a 4 × 4 grid of lots, some lots left as small parks.
                float lot = (inner - 4f) / 4f;
                for (int lx = 0; lx < 4; lx++)
                    for (int lz = 0; lz < 4; lz++)
                    {
                        // With inner = 28 and lot = 6, the lot centres fall at -9, -3, 3 and 9 on
                        // each axis, which leaves a 2 m margin to the pavement's edge.
                        Vector3 at = new(-inner / 2 + 2f + lot * (lx + 0.5f), 0, -inner / 2 + 2f + lot * (lz + 0.5f));
                        if (random.NextDouble() < 0.18)
                        {
                            AddTree(block.Transform, at, trunk, crown, bark, leaves, random);
                            continue;
                        }
                        // Two draws: the first picks the height within the range, the second picks
                        // the range. About 15 % of buildings may reach 38 m, the others stay below
                        // 18 m.
                        float h = 4f + (float)random.NextDouble() * (random.NextDouble() < 0.15 ? 34f : 14f);
                        // Between 70 and 95 % of the lot, 4.2 to 5.7 m, so neighbouring buildings
                        // never touch.
                        float w = lot * (0.7f + 0.25f * (float)random.NextDouble());
                        Material wall = walls[random.Next(walls.Length)];
                        // The box is centred on its position, hence h / 2; the extra 0.2 is the
                        // height of the pavement it stands on.
                        Add("Building", box, wall, at + new Vector3(0, 0.2f + h / 2, 0), new Vector3(w, h, w), block.Transform);
                        Add("RoofTop", box, roof, at + new Vector3(0, 0.2f + h + 0.4f, 0), new Vector3(w * 0.5f, 0.8f, w * 0.5f), block.Transform);
                    }

                // Lamps at the corners and cars along the kerb.
                for (int corner = 0; corner < 4; corner++)
                {
                    // Corners 0 to 3 give (-1, -1), (1, -1), (-1, 1) and (1, 1).
                    float sx = corner % 2 == 0 ? -1 : 1, sz = corner < 2 ? -1 : 1;
                    Vector3 at = new(sx * (inner / 2 - 0.6f), 0.2f, sz * (inner / 2 - 0.6f));
                    Add("LampPole", pole, metal, at + new Vector3(0, 3f, 0), new Vector3(1, 6f, 1), block.Transform);
                    SceneObject head = Add("LampHead", lamp, glow, at + new Vector3(0, 6.2f, 0), Vector3.One, block.Transform, castShadows: false);
                    // Limits the number of real lights: only sums of 0 and 7 pass, as the largest
                    // is 5 + 5 + 3 = 13, so 21 of the 144 lamps get one. The others merely look
                    // lit through their emissive material.
                    if ((bx + bz + corner) % 7 == 0)
                        head.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.85f, 0.6f); l.Range = 14f; l.Intensity = 1.5f; });
                }
                for (int c = 0; c < 7; c++)
                {
                    float along = -inner / 2 + 3f + c * (inner - 6f) / 6f;
                    Vector3 at = new(inner / 2 + 1.6f, 0, along);
                    Material paint = paints[random.Next(paints.Length)];
                    Add("CarBody", box, paint, at + new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.2f), block.Transform);
                    Add("CarCabin", box, glass, at + new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), block.Transform);
                }
            }

        // Bollards along the kerbs of the first street.
        for (int i = 0; i < 60; i++)
            Add("Bollard", pole, metal, new Vector3(-extent + StreetWidth / 2 + 0.5f, 0.5f, -extent + i * 4f), new Vector3(1.5f, 1f, 1.5f), city.Transform);

        // One parked car keeps getting dented, so edited meshes are drawn as they change.
        Mesh dentable = box.Clone("DentedCarBody");
        SceneObject dented = Add("DentedCar", dentable, paints[0], new Vector3(-extent + 8f, 0.55f, -extent + 3f), new Vector3(1.8f, 0.7f, 4.2f), city.Transform);
        dented.Add<Denter>();

        Add("Ramp", ramp, rampPaint, new Vector3(-extent - 3f, 0, -30f), Vector3.One, city.Transform);

        // Chimney smoke and a shower of sparks.
        for (int i = 0; i < 6; i++)
        {
            var smoke = new SceneObject("Smoke", city.Transform);
            smoke.Transform.SetPose(new Vector3(-60 + i * 24, 16, 10 + (i % 3) * 20), MathX.FromEuler(-90, 0, 0));
            smoke.Add<ParticleEffect>(p =>
            {
                // About 12 × 3 = 36 particles are alive at a time, under the cap of 60. Raise
                // MaxParticles along with the rate or lifetime.
                p.EmissionRate = 12; p.StartLifetime = 3f; p.StartSpeed = 2.5f; p.StartSize = 1.2f; p.EndSizeFactor = 3f;
                p.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.8f); p.EndColor = new Color(0.8f, 0.8f, 0.82f, 0f);
                p.SpreadAngle = 18; p.MaxParticles = 60; p.GravityFactor = -0.02f;
            });
        }
        var sparks = new SceneObject("Sparks", city.Transform);
        sparks.Transform.SetPose(new Vector3(-extent + 2.5f, 6f, -extent + 2.5f), MathX.FromEuler(-60, 45, 0));
        sparks.Add<ParticleEffect>(p =>
        {
            p.EmissionRate = 60; p.StartLifetime = 0.8f; p.StartSpeed = 6f; p.StartSize = 0.15f;
            p.StartColor = new Color(1f, 0.85f, 0.3f); p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
            p.SpreadAngle = 35; p.MaxParticles = 80; p.GravityFactor = 1f; p.Additive = true;
        });

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.FromEuler(50, -35, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Sun; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.05f; });

        // TestRunCourse finds this camera by both tag and name and destroys it to make room for
        // its own, so change neither here alone.
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(-95, 42, -135);
        cam.Transform.LookAt(new Vector3(10, 0, 0));
        // The far plane sits where the fog ends and the background has the fog's colour, so
        // distant shapes fade out before they are clipped.
        cam.Add<Camera>(c => { c.FieldOfView = 55; c.NearClip = 0.5f; c.FarClip = 300; c.Background = RenderSettings.FogColor; });
        cam.Add<AudioListener>();
        cam.Add<SlowOrbit>();

        var bell = new SceneObject("Bell", city.Transform);
        bell.Transform.Position = new Vector3(0, 2, 0);
        bell.Add<AudioSource>(a => { a.Clip = SoundLibrary.CrossingBell; a.Loop = true; a.MinDistance = 5; a.MaxDistance = 80; a.Volume = 0.5f; a.PlayOnCreate = true; });
    }

    /// <summary>
    /// The boxes are unlit because the scene has no lamp or sun. The camera keeps its default pose,
    /// and the green box above the middle shows whether the picture is upside down.
    /// </summary>
    static void BuildAxes()
    {
        RenderSettings.Fog = false;
        Mesh box = Primitives.Box(1, 1, 1);
        Add("Right", box, new Material("Red", Color.Red) { Unlit = true }, new Vector3(3, 0, 10), Vector3.One * 2, null, castShadows: false);
        Add("Left", box, new Material("Blue", Color.Blue) { Unlit = true }, new Vector3(-3, 0, 10), Vector3.One * 2, null, castShadows: false);
        Add("Up", box, new Material("Green", Color.Green) { Unlit = true }, new Vector3(0, 3, 10), Vector3.One * 2, null, castShadows: false);
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Add<Camera>(c => { c.FieldOfView = 60; c.Background = Color.Black; });
    }

    static void AddTree(Transform parent, Vector3 at, Mesh trunk, Mesh crown, Material bark, Material leaves, Random random)
    {
        float h = 2.5f + (float)random.NextDouble() * 2f;
        Add("TreeTrunk", trunk, bark, at + new Vector3(0, 0.2f + h / 2, 0), new Vector3(1, h, 1), parent);
        float r = 1.6f + (float)random.NextDouble();
        // The crown's centre is 0.6 r above the trunk's top and its vertical radius is 1.1 r, so
        // it covers the top 0.5 r of the trunk. With r = 2 that hides one metre and leaves no gap.
        Add("TreeCrown", crown, leaves, at + new Vector3(0, 0.2f + h + r * 0.6f, 0), new Vector3(r, r * 1.1f, r), parent);
    }

    /// <summary>
    /// Position, scale and yaw are relative to the parent, or to the world when it is null. The
    /// object is returned so that callers can attach more to it, such as a light or a Denter.
    /// </summary>
    static SceneObject Add(string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale, Transform? parent, bool castShadows = true, float yaw = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        if (yaw != 0) o.Transform.LocalRotation = MathX.FromEuler(0, yaw, 0);
        MeshRenderer.AddTo(o, mesh, material).CastShadows = castShadows;
        RendererCount++;
        return o;
    }

    /// <summary>Pushes one vertex of its own mesh in a little every half second and puts the mesh's normals and bounds right.</summary>
    sealed class Denter : Component
    {
        int _next;

        protected override void OnFirstFrame() => CallRepeating(0.5f, 0.5f, Dent);

        void Dent()
        {
            Mesh? mesh = Get<MeshFilter>()?.Mesh;
            if (mesh == null) return;
            Vector3[] v = mesh.Vertices;
            // Walks through the vertices in turn and wraps round at the end. The mesh needs at
            // least one vertex, as a remainder by zero throws.
            int i = _next++ % v.Length;
            // Pulls the vertex 3 % towards the mesh's own origin, so a coordinate of 0.5 becomes
            // 0.485 and later rounds shrink it further.
            v[i] *= 0.97f;
            // The new positions must be set before the two calls below, which work from them.
            mesh.Vertices = v;
            mesh.RecomputeNormals();
            mesh.RecomputeBounds();
        }
    }

    /// <summary>Turns the camera slowly about the block's centre so frames differ and shadows are seen from several sides.</summary>
    sealed class SlowOrbit : Component
    {
        /// <summary>
        /// The pivot is the point Build aims the camera at, so keep the two equal. Scaling by the
        /// frame time keeps the speed independent of the frame rate.
        /// </summary>
        protected override void OnFrame() =>
            Transform.Orbit(new Vector3(10, 0, 0), Vector3.UnitY, 3f * Time.Delta);
    }
}
