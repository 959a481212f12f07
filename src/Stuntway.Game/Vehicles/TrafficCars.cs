/*
 * Builds drivable traffic cars in code: primitives for the look, colliders and wheels for the
 * physics, and controllers for the driving. BuildContainer calls Build once per model. Build reads
 * the model's measurements from ShapeOf, derives positions from them, and hands what Wheel,
 * Sensor, Lamps, Exhaust and BuildModel make to the controller components, which therefore come
 * last. Materials and some meshes sit in two static tables, keyed by name and shared between cars.
 * The front of a car points along positive Z, and heights are measured from the ground.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Mission;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.Vehicles;

/// <summary>The look of one traffic car model.</summary>
public enum TrafficModel
{
    /// <summary>
    /// The test cars have no arm of their own in ShapeOf or BuildModel and take the default of
    /// both, so only their paint tells them apart.
    /// </summary>
    TestCarRed, TestCarBlue, TestCarGreen, TestCarWhite, TestCarYellow,
    /// <summary>
    /// These have arms in ShapeOf, Paint and BuildModel. A new model needs the same three and a
    /// place in BuildContainer; without a ShapeOf arm it quietly gets the measurements of a 1200 kg
    /// test car.
    /// </summary>
    Ute, Van, MailTruck, MilkTruck, IceCreamTruck, LargeTruck, Bus, AirportBus, Limo, OldCar, Taxi, PoliceCar, StationWagon,
}

/// <summary>
/// Builds traffic car templates: a low-poly body per model from the engine's primitives, wheel
/// colliders, bumper sensors, lamps, exhaust, and the drive controller, AI and navigators. The car's
/// origin is on the ground between its wheels; the body ("Body", tag "Car_bot") is the one collider.
/// </summary>
public static class TrafficCars
{
    /// <summary>
    /// Clearance is the height of the body's underside, so the body's top is Clearance +
    /// BodyHeight: 0.45 + 0.6 = 1.05 for the ute. Length and Width measure the body and also place
    /// the axles, lamps and sensors. TwinRear asks for a second pair of rear wheels.
    /// </summary>
    readonly record struct Shape(float Length, float Width, float BodyHeight, float Clearance, float WheelRadius, float Mass,
        Setup Kind, CarDriveType Drive, bool TwinRear);

    /// <summary>
    /// HighestRay takes its maximum over this table, so a wheel radius above the present largest,
    /// 0.5, would also make the colliders of low cars taller. Models may share a Kind: both buses
    /// use Setup.AirportBus.
    /// </summary>
    static Shape ShapeOf(TrafficModel m) => m switch
    {
        TrafficModel.Ute => new(4.6f, 1.8f, 0.6f, 0.45f, 0.36f, 1500, Setup.UteEmpty, CarDriveType.BackWheelDrive, false),
        TrafficModel.Van => new(4.8f, 1.9f, 1.5f, 0.4f, 0.36f, 1900, Setup.VanSeperate, CarDriveType.BackWheelDrive, false),
        TrafficModel.MailTruck or TrafficModel.MilkTruck or TrafficModel.IceCreamTruck =>
            new(5.2f, 2.0f, 1.7f, 0.45f, 0.4f, 2600, Setup.mail_milk_icecream_truck, CarDriveType.BackWheelDrive, false),
        TrafficModel.LargeTruck => new(8.5f, 2.4f, 2.4f, 0.55f, 0.5f, 7000, Setup.LargeTruck, CarDriveType.BackWheelDrive, true),
        TrafficModel.Bus => new(10f, 2.5f, 2.4f, 0.4f, 0.5f, 9000, Setup.AirportBus, CarDriveType.BackWheelDrive, true),
        TrafficModel.AirportBus => new(9f, 2.7f, 2.0f, 0.5f, 0.42f, 8000, Setup.AirportBus, CarDriveType.BackWheelDrive, false),
        TrafficModel.Limo => new(6.6f, 1.9f, 0.6f, 0.35f, 0.34f, 2200, Setup.Limo, CarDriveType.BackWheelDrive, false),
        TrafficModel.OldCar => new(4.3f, 1.75f, 0.7f, 0.45f, 0.38f, 1300, Setup.OldCar, CarDriveType.BackWheelDrive, false),
        TrafficModel.Taxi => new(4.5f, 1.8f, 0.65f, 0.38f, 0.34f, 1300, Setup.Taxi, CarDriveType.FrontWheelDrive, false),
        TrafficModel.PoliceCar => new(4.7f, 1.85f, 0.65f, 0.38f, 0.35f, 1450, Setup.CopCar, CarDriveType.BackWheelDrive, false),
        TrafficModel.StationWagon => new(4.7f, 1.8f, 0.65f, 0.38f, 0.34f, 1400, Setup.CarBags_Station, CarDriveType.FrontWheelDrive, false),
        _ => new(4.3f, 1.75f, 0.62f, 0.38f, 0.33f, 1200, Setup.UteEmpty, CarDriveType.FrontWheelDrive, false),
    };

    /// <summary>The height over the road at which the tallest-wheeled model's rays look (half a metre over its wheel mounts).</summary>
    static readonly float HighestRay = Enum.GetValues<TrafficModel>().Max(m => ShapeOf(m).WheelRadius + 0.25f + 0.5f);

    /// <summary>
    /// The name alone is the key and entries stay for the life of the process, so changing one of
    /// these materials changes it on the cars already built with it.
    /// </summary>
    [ProcessWide("shared looks of the traffic models, made once so every car of a model draws instanced")]
    static readonly Dictionary<string, Material> s_materials = new();

    /// <summary>
    /// A key has to carry whatever the shape depends on, such as the model or the wheel radius;
    /// otherwise a second caller gets the first one's mesh.
    /// </summary>
    [ProcessWide("shared meshes of the traffic models; a dented body is the car's own copy")]
    static readonly Dictionary<string, Mesh> s_meshes = new();

    /// <summary>
    /// The first call for a name fixes its colour and glow; later calls get that material back and
    /// their colours are ignored. Two uses of one name, as with TrafficChrome, must therefore pass
    /// equal values. Without a glow the emission is black.
    /// </summary>
    static Material Mat(string name, Color c, Color? glow = null)
    {
        if (!s_materials.TryGetValue(name, out Material? m))
            s_materials[name] = m = new Material(name, c) { Emission = glow ?? Color.Black };
        return m;
    }

    /// <summary>
    /// The factory runs only when the name is new, so a repeated request costs one lookup and
    /// returns the same mesh object.
    /// </summary>
    static Mesh Shared(string name, Func<Mesh> make)
    {
        if (!s_meshes.TryGetValue(name, out Mesh? m)) s_meshes[name] = m = make();
        return m;
    }

    /// <summary>
    /// All the models are listed, so white is left for a value added to the enum without a colour
    /// here.
    /// </summary>
    static Color Paint(TrafficModel m) => m switch
    {
        TrafficModel.TestCarRed => new(0.78f, 0.12f, 0.1f),
        TrafficModel.TestCarBlue => new(0.15f, 0.3f, 0.75f),
        TrafficModel.TestCarGreen => new(0.2f, 0.55f, 0.25f),
        TrafficModel.TestCarWhite => new(0.92f, 0.92f, 0.9f),
        TrafficModel.TestCarYellow => new(0.95f, 0.8f, 0.15f),
        TrafficModel.Ute => new(0.55f, 0.45f, 0.3f),
        TrafficModel.Van => new(0.85f, 0.85f, 0.82f),
        TrafficModel.MailTruck => new(0.15f, 0.25f, 0.6f),
        TrafficModel.MilkTruck => new(0.95f, 0.95f, 0.95f),
        TrafficModel.IceCreamTruck => new(0.95f, 0.6f, 0.75f),
        TrafficModel.LargeTruck => new(0.7f, 0.15f, 0.12f),
        TrafficModel.Bus => new(0.95f, 0.7f, 0.1f),
        TrafficModel.AirportBus => new(0.2f, 0.5f, 0.8f),
        TrafficModel.Limo => new(0.05f, 0.05f, 0.07f),
        TrafficModel.OldCar => new(0.45f, 0.65f, 0.6f),
        TrafficModel.Taxi => new(0.98f, 0.78f, 0.05f),
        TrafficModel.PoliceCar => new(0.95f, 0.95f, 0.97f),
        TrafficModel.StationWagon => new(0.45f, 0.3f, 0.2f),
        _ => Color.White,
    };

    /// <summary>An inactive template of the model, ready to be copied into a pool.</summary>
    public static SceneObject Build(TrafficModel model, Transform? parent = null)
    {
        Shape s = ShapeOf(model);
        // Opened before the first object is made and closed in the finally, so a build that throws
        // halfway does not leave the world in its building state.
        World.BeginBuild();
        try
        {
            var car = new SceneObject("TrafficCar_" + model, parent);
            // Switched off before any child or component is added, so the rest of the car is put
            // together under an inactive root.
            car.SetActive(false);
            // A test car has its underside at 0.38 and its top at 0.38 + 0.62 = 1.00.
            float bodyBottom = s.Clearance, bodyTop = s.Clearance + s.BodyHeight;
            Material paint = Mat("TrafficPaint" + model, Paint(model));

            var body = new SceneObject("Body", car.Transform) { Tag = AITraficCarController.CarBotTag, Layer = Layers.Default };
            body.Transform.LocalPosition = new Vector3(0, (bodyBottom + bodyTop) / 2, 0);
            // The collider stops a little above the drawn sill, so a nose dipping under hard braking does not scrape.
            // On a low car it also reaches up into the cabin, past the height the traffic rays look at (half a metre
            // over the wheel mounts) of every model, a bus's and a truck's too: a car the rays fly over is a car that
            // gets run into from behind.
            float reach = MathF.Max(0, HighestRay + 0.15f - bodyTop);
            // The sill gap of 0.15 comes off the bottom and reach goes on the top; the centre
            // shifts by half of each to keep the other edge in place. For a test car HighestRay is
            // 0.5 + 0.25 + 0.5 = 1.25, reach is 1.25 + 0.15 - 1.00 = 0.40, and the box runs from
            // 0.53 to 1.40 over the road. A van's top is at 1.9, so its reach is 0.
            body.Add<BoxCollider>(b => { b.Size = new Vector3(s.Width, s.BodyHeight - 0.15f + reach, s.Length); b.Center = new Vector3(0, 0.075f + reach / 2, 0); });
            // The drawn box keeps the full body height, unlike the collider. Its size depends only
            // on the model, so the model's name is enough of a key.
            MeshRenderer.AddTo(body, Shared("TrafficBody" + model, () => DentableBox(new Vector3(s.Width, s.BodyHeight, s.Length))), paint);

            // The list starts with the body, and BuildModel appends the parts that may dent. It
            // has to be full before the controller takes its array from it below.
            var dentable = new List<MeshFilter> { body.Get<MeshFilter>()! };
            BuildModel(model, s, car.Transform, bodyTop, paint, dentable);

            var com = new SceneObject("COM", car.Transform);
            com.Transform.LocalPosition = new Vector3(0, 0.25f, 0); // low, so a car taking a turn too fast slides instead of rolling over
            RigidBody rb = car.Add<RigidBody>(r =>
            {
                r.Mass = s.Mass;
                r.Interpolate = true;
                r.AngularDrag = 0.05f;
                // Read from the COM object, which the controller also receives as m_COM, so both
                // start from one position.
                r.CenterOfMass = com.Transform.LocalPosition;
            });

            // Distance of each axle from the car's middle. It keeps the tyre 0.35 inside the end
            // of the body: for a test car 2.15 - 0.33 - 0.35 = 1.47.
            float axle = s.Length / 2 - s.WheelRadius - 0.35f;
            float track = s.Width / 2 - 0.15f;
            // Wheel radius plus the 0.25 of suspension travel set in Wheel, so a fully extended
            // wheel just touches the height of the car's origin: 0.58 - 0.25 - 0.33 = 0. Change
            // the two 0.25 figures together, and the one in HighestRay with them.
            float mountY = s.WheelRadius + 0.25f;
            // The order is front left, front right, rear left, rear right. The extra wheels below
            // rely on it, taking entries 2 and 3 as the rear pair.
            Vector3[] mounts = [new(-track, mountY, axle), new(track, mountY, axle), new(-track, mountY, -axle), new(track, mountY, -axle)];
            var wheels = new WheelCollider?[4];
            var wheelMeshes = new SceneObject?[4];
            for (int i = 0; i < 4; i++) (wheels[i], wheelMeshes[i]) = Wheel(car.Transform, "Wheel" + i, mounts[i], s);
            WheelCollider[] extra = [];
            SceneObject[] extraMeshes = [];
            if (s.TwinRear)
            {
                // The second pair stands ahead of the rear axle by 2.3 radii. Two tyres need 2
                // radii to clear each other, so on the large truck, with radius 0.5, the step is
                // 1.15 and the gap 0.15.
                var a = Wheel(car.Transform, "WheelExtraL", mounts[2] + new Vector3(0, 0, s.WheelRadius * 2.3f), s);
                var b = Wheel(car.Transform, "WheelExtraR", mounts[3] + new Vector3(0, 0, s.WheelRadius * 2.3f), s);
                extra = [a.wheel, b.wheel];
                extraMeshes = [a.mesh, b.mesh];
            }

            // Bumper sensors: above the road so the ground never fills them, on the layer rays pass through.
            float sensorY = bodyBottom + s.BodyHeight * 0.5f;
            // The box is 1.2 deep and centred 0.7 ahead of the nose, so it covers from 0.1 to 1.3
            // in front and stays off the car's own body.
            TrigerCheck front = Sensor(car.Transform, "FrontTriger", new Vector3(0, sensorY, s.Length / 2 + 0.7f), new Vector3(s.Width * 0.8f, 0.6f, 1.2f));
            // Shallower than the front one: it covers from 0.1 to 0.9 behind the tail.
            TrigerCheck rear = Sensor(car.Transform, "RearTriger", new Vector3(0, sensorY, -s.Length / 2 - 0.5f), new Vector3(s.Width * 0.8f, 0.6f, 0.8f));

            Lamps(car.Transform, s, bodyBottom, out SceneObject brake, out SceneObject frontL, out SceneObject frontR, out SceneObject turnL, out SceneObject turnR);
            ParticleEffect smoke = Exhaust(car.Transform, s);

            car.Add<CarControllerPretty>(c =>
            {
                c.m_CarDriveType = s.Drive;
                c.m_WheelColliders = wheels;
                c.m_WheelMeshes = wheelMeshes;
                c.m_ExtraRearWheelsCollider = extra;
                c.m_ExtraRearWheelsMeshes = extraMeshes;
                c.m_COM = com.Transform;
                c.engineTorqueCurve = [1, 1, 1, 1, 1, 1];
                c.setup = s.Kind;
                // ToArray copies the list as it is now; a part added to dentable after this point
                // would not reach the controller.
                c.deformableMeshFilters = dentable.ToArray();
                c.brakeLights = brake;
                c.Front_light_left = frontL;
                c.Front_light_right = frontR;
                c.Turn_light_left = turnL;
                c.Turn_light_right = turnR;
                c.SmokeGas = smoke;
            });
            car.Add<AITraficCarController>(a =>
            {
                a.FrontTriger = front;
                a.RearTriger = rear;
            });
            // Both navigators are on each template, with only the circle one switched off, so a
            // car starts out with random navigation.
            car.Add<AIRandomNavigation>();
            car.Add<AICircleNavigation>(n => n.Enabled = false);
            return car;
        }
        finally
        {
            World.EndBuild();
        }
    }

    /// <summary>
    /// Makes three nested objects: the mount with the collider, a visual that is handed to the
    /// collider and the controller, and the tyre mesh below it. The visual is returned, not the
    /// tyre.
    /// </summary>
    static (WheelCollider wheel, SceneObject mesh) Wheel(Transform car, string name, Vector3 mount, Shape s)
    {
        var m = new SceneObject(name, car);
        m.Transform.LocalPosition = mount;
        var visual = new SceneObject(name + "Mesh", m.Transform);
        var tyre = new SceneObject("Tyre", visual.Transform);
        // Turns the cylinder's axis from upright to sideways. The turn sits on the tyre, so posing
        // the visual above it does not undo it.
        tyre.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Width and segment count are the same for all models, so the radius is enough to tell the
        // shared wheel meshes apart.
        Mesh mesh = Shared("TrafficWheel" + s.WheelRadius, () => Primitives.Cylinder(s.WheelRadius, 0.28f, 10));
        MeshRenderer.AddTo(tyre, mesh, Mat("TrafficTyre", new Color(0.08f, 0.08f, 0.09f)));
        WheelCollider w = m.Add<WheelCollider>(wc =>
        {
            wc.Radius = s.WheelRadius;
            wc.SuspensionDistance = 0.25f;
            // Spring and damper grow with the car's mass, so light and heavy models sit and settle
            // alike: 1200 kg gives 36000 and 4200, 7000 kg gives 210000 and 24500.
            wc.Spring = s.Mass * 30f;
            wc.Damper = s.Mass * 3.5f;
            wc.Mass = 20f;
            wc.Visual = visual.Transform;
            wc.GroundMask = AITraficCarController.WheelGroundMask;
            // Traffic tyres bite hard: the AI brakes only at its stop distance, measured from the car's middle,
            // so ordinary tyres would carry a car at street speed into the one it stops behind.
            wc.ForwardGrip = new GripCurve { PeakSlip = 0.3f, PeakGrip = 2.4f, SlideSlip = 1f, SlideGrip = 2.2f, Stiffness = 1f };
        });
        return (w, visual);
    }

    /// <summary>
    /// A trigger box reports overlaps without pushing anything. The TrigerCheck sits on the same
    /// object as its box, and Build gives it to the AI controller.
    /// </summary>
    static TrigerCheck Sensor(Transform car, string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, car) { Layer = Layers.IgnoreRays, Tag = "NoTriggerCheck" };
        o.Transform.LocalPosition = at;
        o.Add<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return o.Add<TrigerCheck>(t => t.select = TrigerCheck.Select.AI);
    }

    /// <summary>
    /// The position is set as a local one after creation, so it counts from the parent's origin.
    /// Passing the dentable list marks the part as one a hit may deform; parts made without it,
    /// such as stripes and lamps, keep their shape.
    /// </summary>
    static SceneObject Part(string name, Transform parent, Mesh mesh, Material mat, Vector3 at, List<MeshFilter>? dentable = null)
    {
        SceneObject o = MeshRenderer.Create(name, mesh, mat, Vector3.Zero, null, parent);
        o.Transform.LocalPosition = at;
        if (dentable != null) dentable.Add(o.Get<MeshFilter>()!);
        return o;
    }

    /// <summary>
    /// Brake and turn lamps hang in pairs under an empty parent, so one object switches both; the
    /// headlamps are handed out singly. Those parents stay at the car's origin, so the lamp
    /// positions are car coordinates throughout.
    /// </summary>
    static void Lamps(Transform car, Shape s, float bodyBottom, out SceneObject brake, out SceneObject frontL, out SceneObject frontR,
        out SceneObject turnL, out SceneObject turnR)
    {
        Mesh lamp = Shared("TrafficLamp", () => Primitives.Box(0.32f, 0.16f, 0.06f));
        Material red = Mat("TrafficBrakeLamp", new Color(0.9f, 0.05f, 0.05f), new Color(1f, 0.1f, 0.05f));
        Material white = Mat("TrafficHeadLamp", new Color(1f, 1f, 0.9f), new Color(1f, 0.95f, 0.8f));
        Material amber = Mat("TrafficTurnLamp", new Color(1f, 0.6f, 0.05f), new Color(1f, 0.55f, 0.05f));
        // Lamps are centred 0.02 outside the body's ends. A brake or head lamp is 0.06 deep, so it
        // is sunk 0.01 into the body and shows 0.05.
        float y = bodyBottom + s.BodyHeight * 0.6f, x = s.Width / 2 - 0.25f, zf = s.Length / 2 + 0.02f, zr = -s.Length / 2 - 0.02f;
        brake = new SceneObject("BrakeLights", car);
        Part("BrakeL", brake.Transform, lamp, red, new Vector3(-x, y, zr));
        Part("BrakeR", brake.Transform, lamp, red, new Vector3(x, y, zr));
        frontL = Part("FrontLightL", car, lamp, white, new Vector3(-x, y, zf));
        frontR = Part("FrontLightR", car, lamp, white, new Vector3(x, y, zf));
        Mesh small = Shared("TrafficTurnLamp", () => Primitives.Box(0.14f, 0.14f, 0.08f));
        turnL = new SceneObject("TurnLightL", car);
        Part("TurnLF", turnL.Transform, small, amber, new Vector3(-s.Width / 2 + 0.06f, y, zf));
        // Raised by 0.16 because the turn lamp overlaps the brake lamp sideways. The brake lamp
        // ends 0.08 above y and this one begins 0.09 above it.
        Part("TurnLR", turnL.Transform, small, amber, new Vector3(-s.Width / 2 + 0.06f, y + 0.16f, zr));
        turnR = new SceneObject("TurnLightR", car);
        Part("TurnRF", turnR.Transform, small, amber, new Vector3(s.Width / 2 - 0.06f, y, zf));
        Part("TurnRR", turnR.Transform, small, amber, new Vector3(s.Width / 2 - 0.06f, y + 0.16f, zr));
    }

    /// <summary>
    /// A small puff at the right rear, level with the underside. At speed 0.8 and a lifetime of
    /// 0.55 it travels about 0.44 while it grows and fades to clear.
    /// </summary>
    static ParticleEffect Exhaust(Transform car, Shape s)
    {
        var o = new SceneObject("SmokeGas", car);
        o.Transform.LocalPosition = new Vector3(s.Width / 2 - 0.4f, s.Clearance, -s.Length / 2 - 0.1f);
        // Half a turn about the upright axis, so the effect's forward direction points out behind
        // the car.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return o.Add<ParticleEffect>(p =>
        {
            p.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.5f);
            p.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
            p.StartSpeed = 0.8f;
            p.StartSize = 0.15f;
            p.EndSizeFactor = 4f;
            // Negative, so the smoke drifts upwards instead of falling.
            p.GravityFactor = -0.05f;
            p.StartLifetime = 0.55f;
            p.MaxParticles = 20;
        });
    }

    /// <summary>The parts above the body that tell one model from another.</summary>
    static void BuildModel(TrafficModel m, Shape s, Transform car, float top, Material paint, List<MeshFilter> dentable)
    {
        Material glass = Mat("TrafficGlass", new Color(0.35f, 0.45f, 0.55f));
        Material dark = Mat("TrafficTrim", new Color(0.15f, 0.15f, 0.17f));
        Material white = Mat("TrafficWhite", new Color(0.95f, 0.95f, 0.95f));
        float w = s.Width, l = s.Length;
        // Makes a new mesh on each call, outside the shared table, so these boxes need no unique
        // name.
        Mesh Box(float x, float y, float z) => Primitives.Box(x, y, z);
        switch (m)
        {
            case TrafficModel.Ute:
                // Parts are placed by their centre, so half the height is added to top to stand
                // one on the body: 0.7 high, raised 0.35.
                Part("Cabin", car, Box(w * 0.92f, 0.7f, 1.7f), glass, new Vector3(0, top + 0.35f, 0.5f), dentable);
                Part("BedWallL", car, Box(0.08f, 0.35f, 1.8f), paint, new Vector3(-w / 2 + 0.04f, top + 0.17f, -1.3f));
                Part("BedWallR", car, Box(0.08f, 0.35f, 1.8f), paint, new Vector3(w / 2 - 0.04f, top + 0.17f, -1.3f));
                Part("Tailgate", car, Box(w, 0.35f, 0.08f), paint, new Vector3(0, top + 0.17f, -l / 2 + 0.04f));
                break;
            case TrafficModel.Van:
                Part("Windscreen", car, Primitives.Wedge(new Vector3(w * 0.95f, 0.6f, 0.7f)), glass, new Vector3(0, top + 0.3f, l / 2 - 0.6f), dentable);
                // Shortening a part by 1.3 and moving it back by half of that, 0.65, keeps its
                // rear end flush with the body. The truck cargo boxes and the trailer below use
                // the same rule.
                Part("Roof", car, Box(w, 0.6f, l - 1.3f), paint, new Vector3(0, top + 0.3f, -0.65f), dentable);
                // The extra 0.02 of width lets the stripe stand 0.01 proud on each side; at equal
                // width its faces would coincide with the body's and flicker.
                Part("SideStripe", car, Box(w + 0.02f, 0.15f, l * 0.7f), dark, new Vector3(0, top - 0.5f, -0.3f));
                break;
            case TrafficModel.MailTruck or TrafficModel.MilkTruck or TrafficModel.IceCreamTruck:
                Part("Cab", car, Box(w * 0.95f, 0.8f, 1.4f), glass, new Vector3(0, top + 0.4f, l / 2 - 0.8f), dentable);
                if (m == TrafficModel.MailTruck)
                {
                    Part("Cargo", car, Box(w, 1.1f, l - 1.6f), paint, new Vector3(0, top + 0.55f, -0.8f), dentable);
                    Part("MailStripe", car, Box(w + 0.02f, 0.25f, l - 1.7f), Mat("TrafficMailYellow", new Color(0.95f, 0.8f, 0.1f)), new Vector3(0, top + 0.3f, -0.8f));
                }
                else if (m == TrafficModel.MilkTruck)
                {
                    // The radius of 0.85 is more than the 0.7 it is raised by, so the tank sinks
                    // 0.15 into the body and does not balance on its lowest line.
                    SceneObject tank = Part("Tank", car, Shared("TrafficMilkTank", () => Primitives.Cylinder(0.85f, l - 1.8f, 14)), white, new Vector3(0, top + 0.7f, -0.8f), dentable);
                    // Lays the cylinder along the car; the tyres turn about Z instead, which lays
                    // them across it.
                    tank.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                }
                else
                {
                    Part("Cargo", car, Box(w, 1.0f, l - 1.6f), paint, new Vector3(0, top + 0.5f, -0.8f), dentable);
                    Part("ServingHatch", car, Box(w + 0.02f, 0.5f, 1.6f), Mat("TrafficHatch", new Color(0.4f, 0.25f, 0.15f)), new Vector3(0, top + 0.5f, -0.8f));
                    // The cargo roof is at top + 1.0, and a cone 0.7 high centred at 1.35 stands
                    // exactly on it. The scoop reaches down to 1.45 and so hides the cone's upper
                    // end at 1.7.
                    Part("Cone", car, Shared("TrafficCone", () => Primitives.Cylinder(0.25f, 0.7f, 8)), Mat("TrafficWafer", new Color(0.85f, 0.65f, 0.35f)), new Vector3(0, top + 1.35f, -0.6f));
                    Part("Scoop", car, Shared("TrafficScoop", () => Primitives.Sphere(0.4f, 10, 7)), Mat("TrafficScoopPink", new Color(1f, 0.75f, 0.85f)), new Vector3(0, top + 1.85f, -0.6f));
                }
                break;
            case TrafficModel.LargeTruck:
                Part("Cab", car, Box(w, 1.3f, 2.0f), paint, new Vector3(0, top + 0.65f, l / 2 - 1.0f), dentable);
                Part("CabGlass", car, Box(w * 0.9f, 0.6f, 0.05f), glass, new Vector3(0, top + 0.9f, l / 2 + 0.01f));
                Part("Trailer", car, Box(w, 1.6f, l - 2.4f), white, new Vector3(0, top + 0.8f, -1.2f), dentable);
                break;
            case TrafficModel.Bus:
                // Lies within the body's height and is shorter than the body, so only its two
                // sides show, as a strip of windows.
                Part("WindowBand", car, Box(w + 0.02f, 0.8f, l - 0.6f), glass, new Vector3(0, top - 0.6f, 0));
                Part("Roof", car, Box(w, 0.3f, l), paint, new Vector3(0, top + 0.15f, 0), dentable);
                Part("Destination", car, Box(w * 0.7f, 0.25f, 0.05f), Mat("TrafficDestination", new Color(1f, 0.6f, 0.1f), new Color(0.8f, 0.4f, 0.05f)), new Vector3(0, top - 0.05f, l / 2 + 0.02f));
                break;
            case TrafficModel.AirportBus:
                Part("WindowBand", car, Box(w + 0.02f, 0.9f, l - 0.4f), glass, new Vector3(0, top - 0.6f, 0));
                // Wider than the window band by another 0.02, so the doors cover the glass where
                // the two cross.
                Part("Doors", car, Box(w + 0.04f, 1.5f, 1.2f), dark, new Vector3(0, top - 0.8f, 1.5f));
                Part("Doors2", car, Box(w + 0.04f, 1.5f, 1.2f), dark, new Vector3(0, top - 0.8f, -1.5f));
                Part("RoofPod", car, Box(w * 0.6f, 0.3f, 2.5f), white, new Vector3(0, top + 0.15f, -2f), dentable);
                break;
            case TrafficModel.Limo:
                Part("Cabin", car, Box(w * 0.9f, 0.5f, l * 0.62f), glass, new Vector3(0, top + 0.25f, -0.3f), dentable);
                Part("Chrome", car, Box(w + 0.02f, 0.06f, l * 0.9f), Mat("TrafficChrome", new Color(0.8f, 0.82f, 0.85f)), new Vector3(0, top - 0.2f, 0));
                break;
            case TrafficModel.OldCar:
                Part("Cabin", car, Box(w * 0.85f, 0.65f, 1.9f), glass, new Vector3(0, top + 0.32f, -0.2f), dentable);
                // One mesh serves all four fenders, and it is in the dentable list too, so a dent
                // has to go into a copy and not into this mesh.
                Mesh fender = Shared("TrafficFender", () => Primitives.Cylinder(0.45f, 0.4f, 10));
                foreach (float z in new[] { l / 2 - 0.75f, -l / 2 + 0.75f })
                    foreach (float x in new[] { -w / 2, w / 2 })
                    {
                        SceneObject f = Part("Fender", car, fender, paint, new Vector3(x, top - 0.15f, z), dentable);
                        f.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                    }
                Part("Bumper", car, Box(w + 0.1f, 0.12f, 0.12f), Mat("TrafficChrome", new Color(0.8f, 0.82f, 0.85f)), new Vector3(0, top - 0.45f, l / 2 + 0.05f));
                break;
            case TrafficModel.Taxi:
                Part("Cabin", car, Box(w * 0.88f, 0.55f, 2.2f), glass, new Vector3(0, top + 0.27f, -0.2f), dentable);
                // The cabin roof is at about top + 0.55 and the sign's underside is at 0.65 - 0.1
                // = 0.55, so changing the cabin's height means moving the sign too.
                Part("TaxiSign", car, Box(0.6f, 0.2f, 0.25f), Mat("TrafficTaxiSign", new Color(1f, 1f, 0.9f), new Color(0.9f, 0.85f, 0.4f)), new Vector3(0, top + 0.65f, -0.2f));
                Part("Checker", car, Box(w + 0.02f, 0.1f, l * 0.8f), dark, new Vector3(0, top - 0.2f, 0));
                break;
            case TrafficModel.PoliceCar:
                Part("Cabin", car, Box(w * 0.88f, 0.55f, 2.3f), glass, new Vector3(0, top + 0.27f, -0.2f), dentable);
                Part("LightBarRed", car, Box(0.5f, 0.14f, 0.22f), Mat("TrafficPoliceRed", new Color(0.9f, 0.1f, 0.1f), new Color(0.6f, 0.05f, 0.05f)), new Vector3(-0.3f, top + 0.62f, -0.1f));
                Part("LightBarBlue", car, Box(0.5f, 0.14f, 0.22f), Mat("TrafficPoliceBlue", new Color(0.1f, 0.2f, 0.95f), new Color(0.05f, 0.1f, 0.7f)), new Vector3(0.3f, top + 0.62f, -0.1f));
                Part("Doors", car, Box(w + 0.02f, s.BodyHeight * 0.7f, 2.0f), Mat("TrafficPoliceDoor", new Color(0.1f, 0.15f, 0.4f)), new Vector3(0, top - s.BodyHeight / 2, -0.1f));
                break;
            case TrafficModel.StationWagon:
                // The cabin is long and set back by 0.12 of the length, which makes the wagon's
                // tail; the rack uses the same shift to stay over it.
                Part("Cabin", car, Box(w * 0.88f, 0.6f, l * 0.66f), glass, new Vector3(0, top + 0.3f, -l * 0.12f), dentable);
                Part("RoofRack", car, Box(w * 0.7f, 0.08f, l * 0.5f), dark, new Vector3(0, top + 0.66f, -l * 0.12f));
                break;
            default: // the test cars: a plain saloon
                Part("Cabin", car, Box(w * 0.88f, 0.55f, 2.1f), glass, new Vector3(0, top + 0.27f, -0.25f), dentable);
                break;
        }
    }

    /// <summary>A box whose faces are split into cells of about 0.3 m, so a hit has vertices to push in.</summary>
    static Mesh DentableBox(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size / 2;
        // Adds one side as a grid. u and v are unit directions in the plane of the side, lu and lv
        // its lengths along them. Each side gets its own vertices, so edges keep a separate normal
        // per side and look sharp.
        void Face(Vector3 normal, Vector3 u, Vector3 v, float lu, float lv)
        {
            // Rounding up keeps cells at 0.3 or less: a length of 4.3 gives 15 cells of about
            // 0.29, and 0.62 gives 3. At least one cell is kept, so the divisions below never see
            // zero.
            int nu = Math.Max(1, (int)MathF.Ceiling(lu / 0.3f)), nv = Math.Max(1, (int)MathF.Ceiling(lv / 0.3f));
            // The absolute value gives the half size along the normal's axis whichever way it
            // points, and the normal then supplies the sign.
            Vector3 centre = normal * MathF.Abs(Vector3.Dot(h, normal));
            // Indices count over the whole mesh, so the vertices of the sides already added have
            // to be skipped.
            int first = b.VertexCount;
            for (int i = 0; i <= nu; i++)
                for (int j = 0; j <= nv; j++)
                {
                    Vector3 p = centre + u * ((i / (float)nu - 0.5f) * lu) + v * ((j / (float)nv - 0.5f) * lv);
                    b.AddVertex(p, normal, new Vector2(i / (float)nu, j / (float)nv));
                }
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nv; j++)
                {
                    // Vertices were added with j running fastest, so a step in i is nv + 1
                    // indices. With nv = 3, cell i = 1, j = 2 has a = first + 6 and c = first +
                    // 10.
                    int a = first + i * (nv + 1) + j, c = a + nv + 1;
                    b.Triangle(a, c, c + 1, normal);
                    b.Triangle(a, c + 1, a + 1, normal);
                }
        }
        // Opposite sides pass the same u and v, so their corner order runs opposite ways as seen
        // from outside; the normal passed with each triangle says which way is out.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, size.Z, size.Y);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, size.X, size.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, size.X, size.Y);
        return b.Build("TrafficBody");
    }

    /// <summary>Every model in one container, the templates inactive under it.</summary>
    public static AICarContainer BuildContainer(Transform? parent = null)
    {
        var o = new SceneObject("AICarContainer", parent) { Tag = AICarContainer.ContainerTag };
        // Builds the templates in the order given and parents them to the container object.
        SceneObject[] Of(params TrafficModel[] ms) => Array.ConvertAll(ms, m => Build(m, o.Transform));
        return o.Add<AICarContainer>(c =>
        {
            // Sorts each model into exactly one group. Nothing ties these lists to the enum, so a
            // new model stays out of the container until it is named here.
            c.TestcarsContainer = Of(TrafficModel.TestCarRed, TrafficModel.TestCarBlue, TrafficModel.TestCarGreen, TrafficModel.TestCarWhite,
                TrafficModel.TestCarYellow, TrafficModel.Taxi, TrafficModel.PoliceCar, TrafficModel.StationWagon);
            c.UteEmptyContainer = Of(TrafficModel.Ute);
            c.VanSeperateContainer = Of(TrafficModel.Van);
            c.mail_milk_icecream_truckContainer = Of(TrafficModel.MailTruck, TrafficModel.MilkTruck, TrafficModel.IceCreamTruck);
            c.LargeTruckContainer = Of(TrafficModel.LargeTruck);
            c.BusContainer = Of(TrafficModel.Bus, TrafficModel.AirportBus);
            c.LimoContainer = Of(TrafficModel.Limo);
            c.OldCarContainer = Of(TrafficModel.OldCar);
        });
    }
}
