/*
 * Assembles the complete player car in one call: the stock vehicle first, then a starting look,
 * then effect objects for the catalogue cars, and last the components that need references to
 * them. Build makes lamps and an exhaust for each catalogue group, plus one body object per skin
 * for groups from number 9 up, and leaves them switched off. PlayerCarMeshChange later picks among
 * them by car number, so the arrays handed to it must keep catalogue order. Register gives the
 * same builder to the prefab registry, which gets its cars at the origin.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Garage;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Vehicles;

/// <summary>
/// The player's car: the vehicle package's stock car driven by <see cref="AxisCarController"/>, dressed as
/// the selected catalogue car, with its brake lights, exhaust, explosion and air control.
/// </summary>
public static class PlayerCarPrefab
{
    public const string PrefabName = "PlayerCar";
    /// <summary>Car numbers from here on are separate car objects rather than a mesh swap.</summary>
    const int FirstOtherCar = 9;

    public static void Register() => Prefabs.Register(PrefabName, () => Build(Vector3.Zero, Quaternion.Identity));

    public static SceneObject Build(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        // The finally block at the end closes this scope on the exception path too, so a failed
        // build cannot leave it open.
        World.BeginBuild();
        try
        {
            SceneObject car = VehicleFactory.BuildDefaultCar<AxisCarController>(PrefabName, position, rotation, parent);
            car.Tag = Tags.Player;
            // The car's solid shapes tell checkpoints and pickups that the player came in.
            foreach (Collider c in car.GetAllInChildren<Collider>(true)) c.Owner.Tag = Tags.Player;
            AxisCarController axis = car.Get<AxisCarController>()!;

            // Car 0, skin 0 and the rover body are only a starting look: when PlayerCarMeshChange
            // dresses the car it replaces them or hides the body. The rover mesh stays when the
            // selection has no catalogue entry.
            Material paint = CarLooks.PaintMaterial(0, 0);
            SceneObject body = MeshRenderer.Create("BodyMesh", CarLooks.Body("body_rover"), paint, Vector3.Zero, null, car.Transform);
            body.Transform.LocalPosition = Vector3.Zero;
            // As a child of the body, the glass disappears with it when a separate car object is
            // shown. Its place suits the rover's cabin, whose centre lies 0.75 - 0.35 + 0.7 +
            // 0.275 = 1.375 high and -0.3 along the car.
            var glass = MeshRenderer.Create("Windows", Primitives.Box(1.55f, 0.35f, 1.9f), CarLooks.Glass, Vector3.Zero, null, body.Transform);
            glass.Transform.LocalPosition = new Vector3(0, 1.35f, -0.3f);

            var wheelFilters = new List<MeshFilter>();
            var wheelObjects = new List<SceneObject>();
            foreach (string name in VehicleFactory.WheelNames)
            {
                // Cutting six characters removes a prefix as long as "Wheel_", so "Wheel_X" would
                // be sought at "Suspension_X/Wheel_X". A wheel without that node is skipped, which
                // moves later ones forward in both lists, and PlayerCarMeshChange matches wheels
                // to catalogue meshes by list position.
                Transform? visual = car.Transform.Find("Suspension_" + name[6..] + "/" + name);
                if (visual == null) continue;
                SceneObject mesh = MeshRenderer.Create("WheelMesh", CarLooks.Wheel("wheel_offroad"), CarLooks.WheelMaterial(null), Vector3.Zero, null, visual);
                mesh.Transform.LocalPosition = Vector3.Zero;
                // The wheel's cylinder stands on Y; on its side its axle runs across the car.
                mesh.Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
                wheelFilters.Add(mesh.Get<MeshFilter>()!);
                wheelObjects.Add(visual.Owner);
            }
            foreach (WheelCollider w in car.GetAllInChildren<WheelCollider>(true))
            {
                // WheelPush looks for the collider on its own object, so it must go on the
                // collider's owner and not on the car.
                w.Owner.Add<WheelPush>();
                // Stop markers are solid for the traffic's rays only: the car's wheels never stand on them.
                w.GroundMask = Traffic.AITraficCarController.WheelGroundMask;
            }

            List<CarsGroupClass> groups = Cars_Parameters_MeshAndIcon.CarsContainer()?.AllGroup ?? [];
            // Both arrays are indexed by car number. Without a catalogue they are empty, and
            // SwitchEffects then has nothing to switch.
            var brakeLights = new SceneObject?[groups.Count];
            var exhausts = new SceneObject?[groups.Count];
            var others = new List<OtherCars>();
            Material red = new("BrakeLight", new Color(0.9f, 0.05f, 0.05f)) { Emission = new Color(1f, 0.1f, 0.05f) };
            Mesh lamp = Primitives.Box(0.3f, 0.12f, 0.05f);
            for (int n = 0; n < groups.Count; n++)
            {
                string bodyName = groups[n].Cars.Count > 0 ? groups[n].Cars[0].CarMesh : "";
                // For the rover, length 4.2 gives -2.1 - 0.02 = -2.12, just behind the tail, and
                // ride height 0.75 puts the lamps at 0.9. The group's first car decides this for
                // all its skins; an empty name falls back to the rover.
                float rear = -CarLooks.BodyLength(bodyName) / 2 - 0.02f;
                float lampY = CarLooks.RideHeight(bodyName) + 0.15f;
                var lights = new SceneObject("BrakeLights_" + n, car.Transform);
                for (int side = -1; side <= 1; side += 2)
                {
                    SceneObject l = MeshRenderer.Create("Lamp", lamp, red, Vector3.Zero, null, lights.Transform);
                    l.Transform.LocalPosition = new Vector3(side * 0.65f, lampY, rear);
                    l.Get<MeshRenderer>()!.CastShadows = false;
                }
                lights.SetActive(false);
                brakeLights[n] = lights;

                var exhaust = new SceneObject("Exhaust_" + n, car.Transform);
                exhaust.Transform.LocalPosition = new Vector3(0.5f, CarLooks.RideHeight(bodyName) - 0.25f, rear);
                exhaust.Transform.LocalRotation = MathX.FromEuler(-10, 180, 0);
                exhaust.Add<ParticleEffect>(p =>
                {
                    // Rate and lifetime equal ExhaustFxController's closed-throttle values; it
                    // overwrites both on physics steps, reaching 20 and 0.4 at full throttle.
                    p.EmissionRate = 2; p.StartLifetime = 2f; p.StartSpeed = 1.2f; p.StartSize = 0.12f; p.EndSizeFactor = 4f;
                    p.StartColor = new Color(0.45f, 0.45f, 0.47f, 0.5f); p.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);
                    p.SpreadAngle = 12; p.MaxParticles = 40; p.GravityFactor = -0.01f;
                });
                exhaust.Add<ExhaustFxController>();
                exhaust.SetActive(false);
                exhausts[n] = exhaust;

                // Groups are visited in ascending order, so car 9 lands at index 0 of the list and
                // car 10 at index 1, matching the n - 9 lookup in ShowCar. Changing FirstOtherCar
                // means changing the literal 8 and 9 there as well.
                if (n >= FirstOtherCar)
                {
                    var entry = new OtherCars { m_carsObject = new SceneObject?[groups[n].Cars.Count] };
                    for (int s = 0; s < groups[n].Cars.Count; s++)
                    {
                        SceneObject other = MeshRenderer.Create($"Car{n}_Skin{s}", CarLooks.Body(groups[n].Cars[s].CarMesh), CarLooks.PaintMaterial(n, s), Vector3.Zero, null, car.Transform);
                        other.Transform.LocalPosition = Vector3.Zero;
                        other.SetActive(false);
                        entry.m_carsObject[s] = other;
                    }
                    others.Add(entry);
                }
            }

            // With the controller set here, BrakeLights skips its own parent search. Its lamp
            // object stays unset until SwitchEffects assigns the one for the selected car.
            car.Add<BrakeLights>(b => b.carController = axis);
            car.Add<PlayerCarMeshChange>(m =>
            {
                m.PlayerBodyMesh = body.Get<MeshFilter>();
                m.PlayerWheels = wheelFilters.ToArray();
                m.otherCars = others.ToArray();
                m.m_brakeLights = brakeLights;
                m.m_FX_Gas = exhausts;
            });

            SceneObject explosion = BuildExplosion(car.Transform);
            car.Add<ST_ExplodeWhenFall>(e =>
            {
                e.Wheels = wheelObjects.ToArray();
                e.CarBody = body;
                e.ExpoldeEffect = explosion;
                e._AxisController = axis;
            });
            car.Add<CarRotateInAir>();
            Trigger_Ped.AttachTo(car, new Vector3(1.8f, 1.2f, 4.2f), new Vector3(0, 0.95f, 0));
            var pov = new SceneObject("POV", car.Transform);
            pov.Transform.LocalPosition = new Vector3(0, 1.4f, 0.2f);
            // POV overwrites this object's local rotation on physics steps, with a half turn at
            // gear 0 or below, so a rotation set here would not last.
            car.Add<POV>(p => p.PoV = pov);
            return car;
        }
        finally { World.EndBuild(); }
    }

    /// <summary>The explosion template: a fire burst and a smoke column, kept switched off on the car.</summary>
    static SceneObject BuildExplosion(Transform parent)
    {
        var root = new SceneObject("Explosion", parent);
        var fire = new SceneObject("Fire", root.Transform);
        fire.Transform.LocalRotation = MathX.FromEuler(-90, 0, 0);
        fire.Add<ParticleEffect>(p =>
        {
            // Rate times duration is 300 x 0.3 = 90, exactly MaxParticles, so raising either one
            // needs a higher cap too.
            p.EmissionRate = 300; p.Duration = 0.3f; p.StartLifetime = 0.9f; p.StartSpeed = 9f; p.StartSize = 0.9f; p.EndSizeFactor = 2.5f;
            p.StartColor = new Color(1f, 0.75f, 0.25f); p.EndColor = new Color(0.9f, 0.2f, 0.05f, 0f);
            p.SpreadAngle = 80; p.MaxParticles = 90; p.Additive = true; p.PlayOnCreate = false;
        });
        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.Transform.LocalRotation = MathX.FromEuler(-90, 0, 0);
        smoke.Add<ParticleEffect>(p =>
        {
            p.EmissionRate = 25; p.Duration = 2.5f; p.StartLifetime = 3f; p.StartSpeed = 3f; p.StartSize = 1.2f; p.EndSizeFactor = 3.5f;
            p.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.8f); p.EndColor = new Color(0.45f, 0.45f, 0.45f, 0f);
            p.SpreadAngle = 25; p.MaxParticles = 80; p.GravityFactor = -0.05f; p.PlayOnCreate = false;
        });
        root.SetActive(false);
        return root;
    }
}
