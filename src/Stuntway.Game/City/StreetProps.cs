/*
 * Assembles street props in code from a few shared meshes and materials. Each builder makes a root
 * object at the given position, gives it a collider, hangs the drawn parts under it through Piece,
 * and adds the component that reacts, passing it the parts it works on. Those parts therefore have
 * to exist before that component is added. The larger props are put together between
 * World.BeginBuild and World.EndBuild, which must stay paired on every path out of a builder.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.Vehicles;
using Stuntway.Game.Mission;

namespace Stuntway.Game.City;

/// <summary>
/// Street furniture that reacts to the car: street lights, hydrants, parked cars with alarms, loose
/// bins, and the course's coins. The district builder and the level files place them by position and
/// heading; each comes with the components that make it react.
/// </summary>
public static class StreetProps
{
    /// <summary>
    /// One set serves all props, so changing a material here at run time recolours every prop that
    /// uses it. Box, Cylinder and Ball measure one unit across, which lets the size given to Piece
    /// be read directly as the finished dimensions.
    /// </summary>
    sealed class Looks
    {
        public readonly Mesh Box = Primitives.Box(1, 1, 1);
        public readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 12);
        public readonly Mesh Ball = Primitives.Sphere(0.5f, 12, 8);
        /// <summary>
        /// Modelled at its real thickness, unlike the unit meshes, so Coin scales only its width
        /// and leaves y at 1.
        /// </summary>
        public readonly Mesh Coin = Primitives.Cylinder(0.5f, 0.12f, 16);
        public readonly Material Metal = new("LampMetal", new Color(0.3f, 0.32f, 0.34f));
        public readonly Material Glow = new("LampGlow", new Color(1f, 0.95f, 0.75f)) { Emission = new Color(1.4f, 1.3f, 0.9f), Unlit = true };
        public readonly Material Hydrant = new("Hydrant", new Color(0.85f, 0.12f, 0.1f));
        public readonly Material Water = new("HydrantWater", new Color(0.75f, 0.85f, 1f, 0.7f));
        public readonly Material Tyre = new("Tyre", new Color(0.08f, 0.08f, 0.08f));
        public readonly Material Glass = new("CarGlass", new Color(0.12f, 0.16f, 0.2f));
        public readonly Material Amber = new("TurnAmber", new Color(1f, 0.6f, 0.1f)) { Emission = new Color(1.6f, 0.9f, 0.15f), Unlit = true };
        public readonly Material Bin = new("Bin", new Color(0.2f, 0.4f, 0.25f));
        public readonly Material Gold = new("CoinGold", new Color(1f, 0.8f, 0.2f)) { Emission = new Color(0.5f, 0.35f, 0.05f) };
        public readonly Material Spark = new("Spark", new Color(1f, 0.85f, 0.4f)) { Emission = new Color(2f, 1.6f, 0.6f), Unlit = true };
    }

    [ProcessWide("shared looks of the street props, made once")]
    static readonly Looks s_looks = new();

    /// <summary>
    /// Takes the position in the parent's space and converts it to world space for creation. The
    /// scale goes on the new piece alone; the parents used here stay unscaled, so sizes and offsets
    /// do not multiply down the tree.
    /// </summary>
    static SceneObject Piece(string name, Mesh mesh, Material mat, Transform parent, Vector3 local, Vector3 size)
    {
        var o = MeshRenderer.Create(name, mesh, mat, parent.PointToWorld(local), parent.Rotation, parent);
        o.Transform.LocalScale = size;
        return o;
    }

    /// <summary>A street light: a pole that falls in two parts when hit, a lamp that goes dark, sparks.</summary>
    public static Light_onContact StreetLight(Transform? parent, Vector3 at, float yaw)
    {
        World.BeginBuild();
        var root = SceneObject.Create("StreetLight", at, MathX.FromEuler(0, yaw, 0), parent);
        // The three colliders stack without a gap: this stub covers heights 0 to 1.2, the lower
        // pole 1.2 to 4.0 (2.6 ± 1.4) and the upper part 4.0 to 6.8 (5.4 ± 1.4). Move one and its
        // neighbours have to follow.
        root.Add<BoxCollider>(b => { b.Size = new Vector3(0.3f, 1.2f, 0.3f); b.Center = new Vector3(0, 0.6f, 0); });
        var lower = SceneObject.Create("trafic_light_01", root.Transform.PointToWorld(new Vector3(0, 2.6f, 0)), root.Transform.Rotation, root.Transform);
        lower.Tag = Trigger_Ped.NoStaticTag;
        lower.Add<BoxCollider>(b => b.Size = new Vector3(0.22f, 2.8f, 0.22f));
        Piece("Pole", s_looks.Cylinder, s_looks.Metal, lower.Transform, Vector3.Zero, new Vector3(0.22f, 2.8f, 0.22f));
        var upper = SceneObject.Create("trafic_light_02", root.Transform.PointToWorld(new Vector3(0, 5.4f, 0.6f)), root.Transform.Rotation, root.Transform);
        upper.Add<BoxCollider>(b => b.Size = new Vector3(0.3f, 2.8f, 1.4f));
        // The upper part's origin sits 0.6 forward, in the middle of its collider, so the pole is
        // set back by 0.6 to line up with the lower one.
        Piece("PoleTop", s_looks.Cylinder, s_looks.Metal, upper.Transform, new Vector3(0, 0, -0.6f), new Vector3(0.18f, 2.8f, 0.18f));
        Piece("Arm", s_looks.Box, s_looks.Metal, upper.Transform, new Vector3(0, 1.3f, 0.1f), new Vector3(0.12f, 0.12f, 1.4f));
        // Hangs right under the arm: the lamp's top at 1.18 + 0.06 meets the arm's underside at
        // 1.3 - 0.06, both 1.24. It is a child of the upper part and so moves with it.
        SceneObject lamp = Piece("Lamp", s_looks.Box, s_looks.Glow, upper.Transform, new Vector3(0, 1.18f, 0.7f), new Vector3(0.35f, 0.12f, 0.6f));
        var sparks = SceneObject.Create("Sparks", root.Transform.PointToWorld(new Vector3(0, 1.3f, 0)), root.Transform.Rotation, root.Transform);
        ParticleEffect fx = sparks.Add<ParticleEffect>(p =>
        {
            p.StartColor = new Color(1f, 0.85f, 0.4f);
            p.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
            p.StartSpeed = 3f;
            p.SpreadAngle = 60f;
            p.GravityFactor = 1f;
            p.StartSize = 0.08f;
            p.StartLifetime = 0.5f;
            p.EmissionRate = 30f;
            p.Additive = true;
            // Keeps the sparks quiet at creation; the effect is handed to the contact component
            // below as electro.
            p.PlayOnCreate = false;
        });
        Light_onContact light = root.Add<Light_onContact>(l =>
        {
            l.trafic_light_01 = lower;
            l.trafic_light_02 = upper;
            l.lightOn = [lamp];
            l.electro = fx;
        });
        World.EndBuild();
        return light;
    }

    /// <summary>A hydrant whose water jet starts when it is hit.</summary>
    public static WaterHydrant_onContact Hydrant(Transform? parent, Vector3 at)
    {
        World.BeginBuild();
        var root = SceneObject.Create("Hydrant", at, Quaternion.Identity, parent);
        root.Add<BoxCollider>(b => { b.Size = new Vector3(0.45f, 0.8f, 0.45f); b.Center = new Vector3(0, 0.4f, 0); });
        Piece("Body", s_looks.Cylinder, s_looks.Hydrant, root.Transform, new Vector3(0, 0.35f, 0), new Vector3(0.3f, 0.7f, 0.3f));
        Piece("Cap", s_looks.Ball, s_looks.Hydrant, root.Transform, new Vector3(0, 0.72f, 0), new Vector3(0.32f, 0.2f, 0.32f));
        // The jet is an object of its own, so the contact component can be given it whole. A pitch
        // of -80 leaves its forward axis ten degrees off vertical.
        var jet = SceneObject.Create("HydrantWater", root.Transform.PointToWorld(new Vector3(0, 0.8f, 0)), MathX.FromEuler(-80, 0, 0), root.Transform);
        jet.Add<ParticleEffect>(p =>
        {
            p.StartColor = new Color(0.8f, 0.9f, 1f, 0.8f);
            p.EndColor = new Color(0.9f, 0.95f, 1f, 0f);
            p.StartSpeed = 9f;
            p.SpreadAngle = 8f;
            p.GravityFactor = 1f;
            p.StartSize = 0.25f;
            p.EndSizeFactor = 3f;
            p.StartLifetime = 1.4f;
            p.EmissionRate = 60f;
            // Leaves headroom: 60 particles a second living 1.4 seconds make about 84 at once.
            // Raise the rate or lifetime and this limit may need to rise too.
            p.MaxParticles = 120;
        });
        WaterHydrant_onContact h = root.Add<WaterHydrant_onContact>(w => w.HydrantWater = jet);
        World.EndBuild();
        return h;
    }

    /// <summary>A parked car: a hit sets off its alarm and blinking turn lights.</summary>
    public static StaticCarAlarm ParkedCar(Transform? parent, Vector3 at, float yaw, Color paint)
    {
        World.BeginBuild();
        var root = SceneObject.Create("ParkedCar", at, MathX.FromEuler(0, yaw, 0), parent);
        root.Add<BoxCollider>(b => { b.Size = new Vector3(1.8f, 1.2f, 4.4f); b.Center = new Vector3(0, 0.85f, 0); });
        // Made anew for each car because the paint differs; the glass, tyres and lights use the
        // shared materials.
        var body = new Material("ParkedPaint", paint);
        Piece("Body", s_looks.Box, body, root.Transform, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.7f, 4.4f));
        Piece("Cabin", s_looks.Box, s_looks.Glass, root.Transform, new Vector3(0, 1.35f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f));
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the side and its half picks the end: 0 and 1 are the pair
            // at z = 1.4, 2 and 3 the pair at z = -1.4, with even numbers at negative x.
            float x = i % 2 == 0 ? -0.85f : 0.85f, z = i < 2 ? 1.4f : -1.4f;
            var w = SceneObject.Create("Wheel", root.Transform.PointToWorld(new Vector3(x, 0.35f, z)), root.Transform.Rotation, root.Transform);
            w.Add<WheelCollider>(c => c.Radius = 0.35f);
            // The cylinder's axis runs along y, so a quarter turn about z lays it along the axle.
            // Its width of 0.7 is twice the collider's radius, and the hub at height 0.35 lets the
            // tyre just touch the ground.
            Piece("Tyre", s_looks.Cylinder, s_looks.Tyre, w.Transform, Vector3.Zero, new Vector3(0.7f, 0.25f, 0.7f)).Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
        }
        // The body ends at z = 2.2, so a centre at 2.21 leaves most of the lamp's 0.05 depth
        // showing; the contact alarm gets both lamps to blink.
        SceneObject left = Piece("Turn_light_left", s_looks.Box, s_looks.Amber, root.Transform, new Vector3(-0.75f, 0.85f, 2.21f), new Vector3(0.25f, 0.12f, 0.05f));
        SceneObject right = Piece("Turn_light_right", s_looks.Box, s_looks.Amber, root.Transform, new Vector3(0.75f, 0.85f, 2.21f), new Vector3(0.25f, 0.12f, 0.05f));
        root.Add<StaticCarContact>();
        StaticCarAlarm alarm = root.Add<StaticCarAlarm>(a => { a.Turn_light_left = left; a.Turn_light_right = right; });
        World.EndBuild();
        return alarm;
    }

    /// <summary>A bin that becomes a loose body when the car knocks it.</summary>
    public static SceneObject Bin(Transform? parent, Vector3 at)
    {
        var bin = SceneObject.Create("Bin", at, Quaternion.Identity, parent);
        bin.Tag = Trigger_Ped.NoStaticTag;
        // Centred at half its height, so the position given is the spot on the ground. Only a
        // collider and the tag are set here, with no body added.
        bin.Add<BoxCollider>(b => { b.Size = new Vector3(0.6f, 1f, 0.6f); b.Center = new Vector3(0, 0.5f, 0); });
        Piece("Body", s_looks.Cylinder, s_looks.Bin, bin.Transform, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f));
        return bin;
    }

    /// <summary>A spinning coin the player's car picks up by driving through it.</summary>
    public static PickUp Coin(Transform? parent, Vector3 at)
    {
        var coin = SceneObject.Create("Coin", at, Quaternion.Identity, parent);
        coin.Layer = Layers.IgnoreRays;
        // A trigger, so the car passes through instead of bumping. Its radius of 0.9 reaches past
        // the drawn disc's 0.55, which makes a near miss count. The position given is the coin's
        // centre, so callers must raise it above the road.
        coin.Add<SphereCollider>(s => { s.Radius = 0.9f; s.IsTrigger = true; });
        // Stands the disc on edge by turning the child alone; the root stays upright, so the
        // rotation given to RotatorCoin is about the vertical axis and shows the coin's faces in
        // turn.
        Piece("Face", s_looks.Coin, s_looks.Gold, coin.Transform, Vector3.Zero, new Vector3(1.1f, 1f, 1.1f)).Transform.LocalRotation = MathX.FromEuler(90, 0, 0);
        coin.Add<RotatorCoin>(r => r.rotation = new Vector3(0, 90, 0));
        return coin.Add<PickUp>();
    }
}
