/*
 * Builds the garage hall shown behind the shop and a separate rig for icon pictures, both around
 * the same kind of display car. GarageStage.Build hangs the moving things in a chain, dolly over
 * turntable over car, and then wires the components together by reference. StageCar.Build creates
 * the car's bodies and wheels up front and returns a LookDresser, whose Dress later gives the car
 * the look of one catalogue entry. Numbers of bays, cages and bodies are taken from the catalogue
 * at build time, while Dress reads it again on each call, so the catalogue has to be in place
 * before building and stay the same afterwards.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Vehicles;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>
/// The garage set behind the shop: a long lit hall with one bay per page of the icon shop, a turntable
/// carried by the dolly from bay to bay, the display car on it, a lock cage per car, exhaust smoke and
/// lamps for the turning car, its own camera, and the garage's celebration sparks.
/// </summary>
public static class GarageStage
{
    /// <summary>Where the hall stands: well away from whatever the menu scene has around its origin.</summary>
    public static readonly Vector3 Origin = new(0, 0, 600);
    /// <summary>
    /// Distance between bay centres. The floor markings and the dolly's stops both use it, so bay b
    /// and stop b meet at local x = b * 9.
    /// </summary>
    public const float BayWidth = 9f;

    public readonly record struct Parts(SceneObject Root, RotationCarsForShopMenu Turntable, ST_MoveMenuCarsForPoints Dolly, Camera Camera);

    public static Parts Build()
    {
        // An empty or missing catalogue counts as one car, so the hall still gets a bay and a
        // cage.
        int cars = Math.Max(1, Cat.GetAllGroupCarsforPrefs());
        // Two cars share a page, rounded up: 9 cars give (9 + 1) / 2 = 5 pages. The upper limit
        // keeps the bays within the number of pages the shop menu has.
        int pages = Math.Clamp((cars + 1) / 2, 1, UI_CarsShop_Menu.MaxPages);
        var root = new SceneObject("GarageStage");
        root.Transform.Position = Origin;
        root.Add<ShowroomStage>();
        Transform r = root.Transform;

        Material floor = new("GarageFloor", new Color(0.26f, 0.27f, 0.3f));
        Material wall = new("GarageWall", new Color(0.42f, 0.44f, 0.5f));
        Material stripe = new("GarageStripe", new Color(0.95f, 0.72f, 0.12f));
        Material lamp = new("GarageLamp", new Color(1f, 0.97f, 0.9f)) { Emission = new Color(1f, 0.95f, 0.85f), Unlit = true };
        Material disc = new("Turntable", new Color(0.16f, 0.17f, 0.2f));
        Material ring = new("TurntableRing", new Color(0.2f, 0.6f, 1f)) { Emission = new Color(0.1f, 0.35f, 0.7f) };
        Material cage = new("LockCage", new Color(0.75f, 0.12f, 0.1f)) { Emission = new Color(0.25f, 0.02f, 0.02f) };

        // The hall runs from x = -6 and is 12 longer than its bays. With 5 pages it is 57 long and
        // ends at x = 51, while the bays cover -4.5 to 40.5.
        float hall = pages * BayWidth + 12;
        float left = -6;
        Mesh box = Primitives.Box(1, 1, 1);
        Part(r, "Floor", Primitives.Box(hall, 0.2f, 18), floor, new Vector3(left + hall / 2, -0.1f, 0));
        Part(r, "BackWall", Primitives.Box(hall, 8, 0.3f), wall, new Vector3(left + hall / 2, 4, -7));
        Part(r, "LeftWall", Primitives.Box(0.3f, 8, 18), wall, new Vector3(left, 4, 0));
        Part(r, "RightWall", Primitives.Box(0.3f, 8, 18), wall, new Vector3(left + hall, 4, 0));
        Part(r, "Ceiling", Primitives.Box(hall, 0.3f, 18), wall, new Vector3(left + hall / 2, 8, 0));
        Mesh lampMesh = Primitives.Box(2.4f, 0.12f, 0.5f);
        for (int b = 0; b < pages; b++)
        {
            float x = b * BayWidth;
            // Floor markings of the bay and two lamps over it.
            Part(r, "Bay" + b + "L", Primitives.Box(0.15f, 0.02f, 7), stripe, new Vector3(x - BayWidth / 2, 0.01f, 0));
            Part(r, "Bay" + b + "Front", Primitives.Box(BayWidth - 1, 0.02f, 0.15f), stripe, new Vector3(x, 0.01f, 3.5f));
            // Only this lamp carries a real light; the second lamp and the wall strip merely look
            // lit through their unlit, emissive material, which keeps it at one point light per
            // bay.
            SceneObject l1 = Part(r, "Lamp" + b, lampMesh, lamp, new Vector3(x, 7.8f, -1.5f));
            l1.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.95f, 0.86f); l.Range = 14; l.Intensity = 1.6f; l.CastShadows = false; });
            Part(r, "Lamp" + b + "b", lampMesh, lamp, new Vector3(x, 7.8f, 2.5f));
            // The back wall's front face is at z = -7 + 0.15 = -6.85, and this strip, 0.1 deep,
            // has its back exactly there.
            Part(r, "WallLight" + b, Primitives.Box(3, 0.2f, 0.1f), lamp, new Vector3(x, 5.5f, -6.8f));
        }
        var sun = new SceneObject("GarageKeyLight", r);
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0);
        sun.Add<Light>(l => { l.Kind = LightKind.Sun; l.Color = new Color(0.9f, 0.92f, 1f); l.Intensity = 0.55f; l.CastShadows = false; });

        // The dolly with the page points along the hall.
        var points = new Transform?[pages];
        // The array index is the page number, and the points hang on the root rather than on the
        // dolly, so they stay put while the dolly travels between them.
        for (int b = 0; b < pages; b++)
        {
            var p = new SceneObject("Point" + b, r);
            p.Transform.LocalPosition = new Vector3(b * BayWidth, 0, 0);
            points[b] = p.Transform;
        }
        // What hangs on the dolly itself (ring, sparks, camera) travels along the hall without
        // turning; what hangs on the table (disc, car, cages) travels and turns.
        var dollyObj = new SceneObject("Dolly", r);
        var table = new SceneObject("Turntable", dollyObj.Transform);
        Part(table.Transform, "Disc", Primitives.Cylinder(3.2f, 0.16f, 40), disc, new Vector3(0, 0.08f, 0));
        Part(dollyObj.Transform, "Ring", Primitives.Cylinder(3.35f, 0.1f, 40), ring, new Vector3(0, 0.05f, 0));

        var carObj = new SceneObject("DisplayCar", table.Transform);
        // The disc is 0.16 high and centred at 0.08, so its top is at 0.16; change both together
        // or the car floats or sinks.
        carObj.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        var gas = new ParticleEffect?[2];
        for (int i = 0; i < 2; i++)
        {
            var g = new SceneObject("Exhaust" + i, carObj.Transform);
            g.Transform.LocalPosition = new Vector3(i == 0 ? -0.45f : 0.45f, 0.45f, -2.3f);
            g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
            // The smoke does not start by itself; the effects are handed to the car's model
            // component through Gas.
            gas[i] = g.Add<ParticleEffect>(p => { p.PlayOnCreate = false; p.EmissionRate = 18; p.StartSpeed = 1.2f; p.StartSize = 0.25f; p.EndSizeFactor = 3; p.StartLifetime = 1.2f; p.StartColor = new Color(0.5f, 0.5f, 0.5f, 0.7f); p.EndColor = new Color(0.6f, 0.6f, 0.6f, 0); });
        }
        var bodyLight = new SceneObject("BodyLight", carObj.Transform);
        bodyLight.Transform.LocalPosition = new Vector3(0, 1.2f, 3.2f);
        bodyLight.Add<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.95f, 0.75f); l.Range = 7; l.Intensity = 1.4f; l.CastShadows = false; });
        bodyLight.SetActive(false);

        CarDresser dresser = StageCar.Build(carObj);
        ChangeModelForCarsShop model = carObj.Add<ChangeModelForCarsShop>(m =>
        {
            m.dresser = dresser;
            m.Gas = gas;
            m.AllLightsForBody = [bodyLight];
        });

        Mesh cageMesh = CageMesh();
        // Indexed by car group number. The cages share one mesh and stand in the same place, so
        // they all start hidden.
        var locks = new SceneObject?[cars];
        for (int g = 0; g < cars; g++)
        {
            SceneObject c = Part(table.Transform, "LockedCar" + g, cageMesh, cage, Vector3.Zero);
            c.SetActive(false);
            locks[g] = c;
        }
        var sparks = new SceneObject("Sparks", dollyObj.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        sparks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f);
        // A single burst effect shared by two owners: the garage menu component on the root and
        // the turntable component both get this same object.
        ParticleEffect fx = sparks.Add<ParticleEffect>(p => { p.PlayOnCreate = false; p.Duration = 0.6f; p.EmissionRate = 160; p.StartSpeed = 7; p.SpreadAngle = 40; p.GravityFactor = 1; p.StartSize = 0.18f; p.StartLifetime = 1.4f; p.StartColor = new Color(1f, 0.8f, 0.2f); p.EndColor = new Color(1f, 0.3f, 0.1f, 0); p.Additive = true; });
        root.Add<GarageMenuControll>(gm => gm.m_particlFx = [fx]);

        RotationCarsForShopMenu turntable = table.Add<RotationCarsForShopMenu>(t =>
        {
            t.car = carObj;
            t.LockedCar = locks;
            t.model = model;
            t.particleSystem = [fx];
        });
        ST_MoveMenuCarsForPoints dolly = dollyObj.Add<ST_MoveMenuCarsForPoints>(d => { d.MovePoints = points; d.MoveTime = 1.2f; });

        // The camera rides with the dolly, a little above and in front of the car.
        var camObj = new SceneObject("GarageCamera", dollyObj.Transform) { Tag = Tags.MainCamera };
        camObj.Transform.LocalPosition = new Vector3(-1.2f, 2.6f, 8.6f);
        // LookAt is given a world position, hence the parent's position is added, and the camera
        // has to be placed first. Aiming 1.6 to the side of the turntable's centre leaves the car
        // off the middle of the picture.
        camObj.Transform.LookAt(camObj.Transform.Parent!.Position + new Vector3(-1.6f, 0.7f, 0));
        Camera cam = camObj.Add<Camera>(c => { c.FieldOfView = 50; c.NearClip = 0.3f; c.FarClip = 120; c.Background = new Color(0.08f, 0.09f, 0.12f); c.Depth = 10; });
        return new Parts(root, turntable, dolly, cam);
    }

    public readonly record struct IconRig(SceneObject Root, CarDresser Dresser, Camera Camera);

    /// <summary>
    /// A car, a camera and two lights far below the world, for drawing icons: the window turns it on only
    /// while it draws an icon, so no other view ever sees it.
    /// </summary>
    public static IconRig BuildIconRig()
    {
        var root = new SceneObject("CarIconRig");
        root.KeepAcrossLoads();
        root.Add<ShowroomStage>();
        // The root is placed before the camera is aimed, because the aim point below is worked out
        // from its world position.
        root.Transform.Position = new Vector3(0, -5000, 0);
        var car = new SceneObject("Car", root.Transform);
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2.2f);
        CarDresser dresser = StageCar.Build(car);
        var key = new SceneObject("Key", root.Transform);
        key.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, -0.8f, 0);
        key.Add<Light>(l => { l.Kind = LightKind.Sun; l.Intensity = 5f; l.Color = new Color(1f, 0.97f, 0.92f); l.CastShadows = false; });
        var fill = new SceneObject("Fill", root.Transform);
        fill.Transform.LocalPosition = new Vector3(-4, 3, 5);
        fill.Add<Light>(l => { l.Kind = LightKind.Point; l.Range = 14; l.Intensity = 1.2f; l.CastShadows = false; });
        var camObj = new SceneObject("Camera", root.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 1.9f, 7.2f);
        camObj.Transform.LookAt(root.Transform.Position + new Vector3(0, 0.85f, 0));
        Camera cam = camObj.Add<Camera>(c => { c.FieldOfView = 30; c.NearClip = 0.3f; c.FarClip = 40; c.Depth = -100; });
        // Switched off last, once everything hangs under the root, so this one call hides car,
        // lights and camera together; whoever draws an icon has to switch the root on first.
        root.SetActive(false);
        return new IconRig(root, dresser, cam);
    }

    /// <summary>
    /// Makes a mesh object placed relative to its parent and returns it, so that the caller can add
    /// a light to it or hide it.
    /// </summary>
    static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        MeshRenderer.AddTo(o, mesh, material);
        return o;
    }

    /// <summary>Bars round the turntable: the car inside is not the player's yet.</summary>
    static Mesh CageMesh()
    {
        var b = new MeshBuilder();
        // Sixteen uprights stand 22.5 degrees apart on a circle of radius 3.1; i = 4 lands at (0,
        // 1.6, 3.1). A half height of 1.6 around y = 1.6 makes each reach from 0 to 3.2.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI * 2 / 16;
            AddBar(b, new Vector3(MathF.Cos(a) * 3.1f, 1.6f, MathF.Sin(a) * 3.1f), new Vector3(0.05f, 1.6f, 0.05f));
        }
        // Two crossing roof bars at the uprights' top height, each reaching 3.1 both ways, so they
        // end on the uprights i = 0 and 8, and i = 4 and 12.
        AddBar(b, new Vector3(0, 3.2f, 0), new Vector3(3.1f, 0.05f, 0.05f));
        AddBar(b, new Vector3(0, 3.2f, 0), new Vector3(0.05f, 0.05f, 3.1f));
        return b.Build("LockCage");
    }

    /// <summary>
    /// Adds one box-shaped bar; c is its centre and h its half sizes, not its full sizes.
    /// </summary>
    static void AddBar(MeshBuilder b, Vector3 c, Vector3 h)
    {
        // Turns corner signs into a point: with c = (3.1, 1.6, 0) and h = (0.05, 1.6, 0.05), P(1,
        // -1, 1) is (3.15, 0, 0.05).
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // In each face the corners run so that the cross product of the first two edges points
        // along the given normal; keep that order when changing a face, or winding and normal
        // disagree.
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
    }
}

/// <summary>
/// The display car's parts, as the player car has them: a body and four wheels for the first nine cars,
/// an own body per skin for the others. <see cref="PlayerCarMeshChange"/> gives them an entry's look.
/// </summary>
public static class StageCar
{
    /// <summary>Cars from this group on show their own body per skin, as on the player car.</summary>
    const int FirstOtherCar = 9;

    public static CarDresser Build(SceneObject car)
    {
        // The body, paint and wheels given here are only a starting look, shown until Dress is
        // called for an entry.
        SceneObject body = MeshRenderer.Create("BodyMesh", CarLooks.Body("body_rover"), CarLooks.PaintMaterial(0, 0), Vector3.Zero, null, car.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        SceneObject glass = MeshRenderer.Create("Windows", Primitives.Box(1.55f, 0.35f, 1.9f), CarLooks.Glass, Vector3.Zero, null, body.Transform);
        glass.Transform.LocalPosition = new Vector3(0, 1.35f, -0.3f);
        var wheels = new MeshFilter[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject w = MeshRenderer.Create("Wheel" + i, CarLooks.Wheel("wheel_offroad"), CarLooks.WheelMaterial(null), Vector3.Zero, null, car.Transform);
            // Even wheels are at negative x and odd ones at positive x, the first two in front: i
            // = 2 is (-0.78, 0.36, -1.25). Dress reads wheelMesh by the same index, and replaces
            // the height.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.78f : 0.78f, 0.36f, i < 2 ? 1.3f : -1.25f);
            w.Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
            wheels[i] = w.Get<MeshFilter>()!;
        }
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        var others = new List<OtherCars>();
        // The list starts at car 9, so car n is at index n - 9: car 11 is otherCars[2]. With nine
        // cars or fewer it stays empty.
        for (int n = FirstOtherCar; n < groups.Count; n++)
        {
            var entry = new OtherCars { m_carsObject = new SceneObject?[groups[n].Cars.Count] };
            for (int s = 0; s < groups[n].Cars.Count; s++)
            {
                SceneObject other = MeshRenderer.Create($"Car{n}_Skin{s}", CarLooks.Body(groups[n].Cars[s].CarMesh), CarLooks.PaintMaterial(n, s), Vector3.Zero, null, car.Transform);
                other.Transform.LocalPosition = Vector3.Zero;
                // Bodies of all skins sit on the same spot, so each is hidden until the look
                // component shows one.
                other.SetActive(false);
                entry.m_carsObject[s] = other;
            }
            others.Add(entry);
        }
        PlayerCarMeshChange look = car.Add<PlayerCarMeshChange>(m =>
        {
            m.PlayerBodyMesh = body.Get<MeshFilter>();
            m.PlayerWheels = wheels;
            m.otherCars = others.ToArray();
            m.m_usedInCarsShopUI = true;
        });
        // The dresser and the look component share the same wheel array, so the heights set by
        // Dress apply to the very wheels the look changes.
        return car.Add<LookDresser>(d => { d.Look = look; d.Wheels = wheels; });
    }
}

/// <summary>Dresses the display car through the player car's own look, and stands its wheels on the floor.</summary>
public sealed class LookDresser : CarDresser
{
    public PlayerCarMeshChange? Look;
    public MeshFilter[] Wheels = [];

    public override void Dress(int carsGroupNum, int carsSkinNum)
    {
        Look?.MeshChangeForMenu(carsGroupNum, carsSkinNum, false);
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        // An entry outside the catalogue has already been passed to Look above; only the wheel
        // heights are left as they were.
        if (carsGroupNum < 0 || carsGroupNum >= groups.Count || carsSkinNum < 0 || carsSkinNum >= groups[carsGroupNum].Cars.Count) return;
        Cars_Parameters skin = groups[carsGroupNum].Cars[carsSkinNum];
        for (int i = 0; i < Wheels.Length; i++)
        {
            Vector3 p = Wheels[i].Transform.LocalPosition;
            // A skin may list fewer wheel meshes than the car has wheels; the rest ask for the
            // radius of a null name.
            string? wheel = i < skin.wheelMesh.Length ? skin.wheelMesh[i] : null;
            // The wheel's centre is put one radius above the car's origin, so a wheel of any size
            // touches the floor at local y = 0; x and z keep their place.
            Wheels[i].Transform.LocalPosition = new Vector3(p.X, CarLooks.WheelRadius(wheel), p.Z);
        }
    }
}
