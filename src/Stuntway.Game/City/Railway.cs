/*
 * Assembles a railway from scene objects in one pass and hands back the components that run it.
 * Build turns the points into a WaypointPath, lays Track between neighbouring points, lets Train
 * put cars on that path and calls BuildCrossing for each crossing. Train pairs each car with a
 * start delay for OnActiveTrain. Car fills three looks through Freight, Passenger and BulletCar,
 * which place their pieces with Part in the car's own space, where +Z is the front. Movement is
 * left to the components added here, and all meshes and materials come from the shared s_looks.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// Builds a level's railway from its path: the track, a train whose cars draw freight, passenger or
/// bullet-train looks, and a level crossing wherever a road meets the line. The district builder hands
/// it the railway path and crossings it derives; fixtures hand it their own.
/// </summary>
public static class Railway
{
    /// <summary>
    /// Car centres are meant to run CarLength + CarGap = 15 units apart. CarLength also sizes the
    /// collider and the looks, so changing it moves lamps, noses and bogies too.
    /// </summary>
    public const float CarLength = 14f, CarGap = 1f, TrainSpeed = 14f;

    /// <summary>A road meeting the line: the crossing's middle, the road's direction and width.</summary>
    public readonly record struct Crossing(Vector3 At, Vector3 RoadDirection, float RoadWidth = 8f);

    /// <summary>
    /// Box and Nose are one unit in size, so a part's scale is its size in units. Lamp is already
    /// made at its final size and is used unscaled. The materials are shared, so altering one
    /// alters each part that wears it.
    /// </summary>
    sealed class Looks
    {
        public readonly Mesh Box = Primitives.Box(1, 1, 1);
        public readonly Mesh Nose = Primitives.Wedge(new Vector3(1, 1, 1));
        public readonly Mesh Lamp = Primitives.Sphere(0.2f, 10, 8);
        public readonly Material Rail = new("Rail", new Color(0.45f, 0.45f, 0.48f));
        public readonly Material Sleeper = new("Sleeper", new Color(0.33f, 0.25f, 0.18f));
        public readonly Material Ballast = new("Ballast", new Color(0.42f, 0.40f, 0.37f));
        public readonly Material Loco = new("Loco", new Color(0.75f, 0.22f, 0.12f));
        public readonly Material Wagon = new("Wagon", new Color(0.36f, 0.28f, 0.22f));
        public readonly Material Tank = new("Tank", new Color(0.2f, 0.22f, 0.24f));
        public readonly Material Coach = new("Coach", new Color(0.16f, 0.38f, 0.62f));
        public readonly Material Bullet = new("Bullet", new Color(0.92f, 0.93f, 0.95f));
        public readonly Material Stripe = new("Stripe", new Color(0.1f, 0.3f, 0.8f));
        public readonly Material Window = new("Window", new Color(0.08f, 0.1f, 0.14f));
        public readonly Material Under = new("Under", new Color(0.12f, 0.12f, 0.12f));
        public readonly Material HeadLamp = new("HeadLamp", new Color(1f, 0.97f, 0.85f)) { Emission = new Color(1.6f, 1.5f, 1.2f), Unlit = true };
        public readonly Material Red = new("CrossingRed", new Color(1f, 0.1f, 0.05f)) { Emission = new Color(1.8f, 0.15f, 0.1f), Unlit = true };
        public readonly Material White = new("BarrierWhite", new Color(0.95f, 0.95f, 0.95f));
        public readonly Material Pole = new("CrossingPole", new Color(0.25f, 0.25f, 0.27f));
    }

    [ProcessWide("shared looks of the railway, made once")]
    static readonly Looks s_looks = new();

    /// <summary>The line along the points, a train of <paramref name="cars"/> and its crossings.</summary>
    public static OnActiveTrain Build(Transform? parent, IReadOnlyList<Vector3> line, int cars, IReadOnlyList<Crossing> crossings, float speed = TrainSpeed)
    {
        // Train and BuildCrossing open and close their own build inside this one, so each
        // BeginBuild needs its matching EndBuild.
        World.BeginBuild();
        var root = new SceneObject("Railway", parent);
        var pathObject = new SceneObject("RailwayPath", root.Transform);
        var points = new List<Transform>();
        for (int i = 0; i < line.Count; i++)
            points.Add(SceneObject.Create("Rail" + i, line[i], Quaternion.Identity, pathObject.Transform).Transform);
        WaypointPath path = pathObject.Add<WaypointPath>(p => p.Waypoints = points);
        for (int i = 0; i + 1 < line.Count; i++) Track(root.Transform, line[i], line[i + 1]);

        OnActiveTrain control = Train(root.Transform, path, cars, speed);
        foreach (Crossing c in crossings) BuildCrossing(root.Transform, c);
        World.EndBuild();
        return control;
    }

    /// <summary>A train of <paramref name="cars"/> on a railway path; the head starts at once, the others follow.</summary>
    public static OnActiveTrain Train(Transform parent, WaypointPath path, int cars, float speed = TrainSpeed)
    {
        World.BeginBuild();
        var train = new SceneObject("Train", parent);
        // At least one car is made, so a count of zero or less still yields a head.
        var carObjects = new SceneObject[Math.Max(1, cars)];
        var times = new int[carObjects.Length];
        // The time a car needs to cover its own length and the gap, in steps at 50 a second: 15 /
        // 14 * 50 = 53.6, rounded up to 54, which is 15.12 units of travel. Rounding up keeps the
        // gap from falling below CarGap. The speed must be above zero, as it divides here.
        int stepsApart = (int)MathF.Ceiling((CarLength + CarGap) / speed * 50);
        // An empty path has no first point, so the train then stands at its parent.
        Vector3 start = path.Count > 0 ? path.First : parent.Position;
        for (int k = 0; k < carObjects.Length; k++)
        {
            carObjects[k] = Car(train.Transform, k, path, speed, start);
            // Delays count from the train's start, not from the car ahead: 0, 54, 108 and so on at
            // the default speed.
            times[k] = k * stepsApart;
            // All cars are created on the same start point, so the followers stay off until their
            // turn; otherwise their colliders would lie inside one another.
            if (k > 0) carObjects[k].SetActive(false);
        }
        OnActiveTrain control = train.Add<OnActiveTrain>(t =>
        {
            t.trains = carObjects;
            t.timeAdd = times;
            t._PathManager = path;
        });
        World.EndBuild();
        return control;
    }

    /// <summary>
    /// Lays bed, rails and sleepers for one straight segment. Length and heading come from X and Z
    /// alone, so bed and rails lie level at the mean height of a and b.
    /// </summary>
    static void Track(Transform parent, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float len = new Vector2(d.X, d.Z).Length();
        // Two points at the same place, or one above the other, give no heading and nothing to
        // lay.
        if (len < 0.01f) return;
        // Atan2(x, z) gives the yaw that turns local +Z onto the segment: a segment along +X gives
        // 90 degrees. The pieces can then use Z as their length.
        Quaternion along = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0);
        Vector3 mid = (a + b) / 2;
        Vector3 right = Vector3.Transform(Vector3.UnitX, along);
        var bed = MeshRenderer.Create("Ballast", s_looks.Box, s_looks.Ballast, mid + new Vector3(0, 0.05f, 0), along, parent);
        bed.Transform.LocalScale = new Vector3(3.6f, 0.12f, len);
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = MeshRenderer.Create("Rail", s_looks.Box, s_looks.Rail, mid + right * (side * 0.72f) + new Vector3(0, 0.2f, 0), along, parent);
            rail.Transform.LocalScale = new Vector3(0.08f, 0.14f, len);
        }
        // Sleepers are spread evenly over the segment: 10 units give 8 of them, 1.25 apart. The
        // half step keeps them off the ends, so two segments never both put one on their shared
        // point. Below 1.2 units the count is zero and the loop, with its division, does not run.
        int sleepers = (int)(len / 1.2f);
        for (int i = 0; i < sleepers; i++)
        {
            Vector3 at = Vector3.Lerp(a, b, (i + 0.5f) / sleepers) + new Vector3(0, 0.12f, 0);
            var s = MeshRenderer.Create("Sleeper", s_looks.Box, s_looks.Sleeper, at, along, parent);
            s.Transform.LocalScale = new Vector3(2.4f, 0.1f, 0.25f);
            s.Get<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>
    /// One car: a hard box that pushes what it meets (a still collider moved along the path sweeps like a
    /// body nothing can stop), and three looks of which <see cref="RandomTrain_model"/> shows one.
    /// </summary>
    static SceneObject Car(Transform train, int index, WaypointPath path, float speed, Vector3 start)
    {
        var car = SceneObject.Create("TrainCar" + index, start, Quaternion.Identity, train);
        // The box spans 0.5 to 4.1 in height, which keeps it clear of the rails, whose tops are at
        // 0.27.
        car.Add<BoxCollider>(b => { b.Size = new Vector3(3f, 3.6f, CarLength); b.Center = new Vector3(0, 2.3f, 0); });
        car.Add<PathMover>(m => { m.Path = path; m.Speed = speed; m.Loop = PathLoop.Once; });
        bool head = index == 0;
        SceneObject freight = Look(car, "Freight", () => Freight(car, head, index));
        SceneObject passenger = Look(car, "Passenger", () => Passenger(car, head));
        SceneObject bullet = Look(car, "Bullet", () => BulletCar(car, head));
        car.Add<RandomTrain_model>(r =>
        {
            // The order is the same in every car, so one position in the array means the same look
            // along the whole train.
            r.trains = [freight, passenger, bullet];
            // The head draws one look for the whole train, so a train is all freight, all coaches or one bullet train.
            r.BulletTrain = true;
            r.RandomBulletTrain = head;
        });
        return car;
    }

    static SceneObject Look(SceneObject car, string name, Action<SceneObject> fill)
    {
        var look = new SceneObject(name, car.Transform);
        // Giving the look the car's pose makes look space equal car space, so the part positions
        // below can be read as offsets from the car.
        look.Transform.SetPose(car.Transform.Position, car.Transform.Rotation);
        fill(look);
        return look;
    }

    /// <summary>
    /// Takes the parameterless lambdas Car passes, calls them at once for the filling action and
    /// hands that to the overload above.
    /// </summary>
    static SceneObject Look(SceneObject car, string name, Func<Action<SceneObject>> fill) => Look(car, name, fill());

    /// <summary>
    /// Position is in look space and turn is applied on top of the look's rotation. Size becomes
    /// the local scale, which equals units only for the unit meshes.
    /// </summary>
    static void Part(SceneObject look, string name, Mesh mesh, Material mat, Vector3 at, Vector3 size, Quaternion? turn = null)
    {
        var p = MeshRenderer.Create(name, mesh, mat, look.Transform.PointToWorld(at), look.Transform.Rotation * (turn ?? Quaternion.Identity), look.Transform);
        p.Transform.LocalScale = size;
    }

    static void HeadLamps(SceneObject look, float height, float front)
    {
        for (int side = -1; side <= 1; side += 2)
            Part(look, "HeadLight", s_looks.Lamp, s_looks.HeadLamp, new Vector3(side * 0.9f, height, front), Vector3.One);
    }

    /// <summary>
    /// The centres lie 2.5 units in from each end, at z = -4.5 and 4.5.
    /// </summary>
    static void Bogies(SceneObject look)
    {
        for (int end = -1; end <= 1; end += 2)
            Part(look, "Bogie", s_looks.Box, s_looks.Under, new Vector3(0, 0.55f, end * (CarLength / 2 - 2.5f)), new Vector3(2.4f, 0.7f, 3f));
    }

    /// <summary>
    /// Index 0 is the locomotive, odd cars are box cars and even ones tanks, so five cars run loco,
    /// box, tank, box, tank.
    /// </summary>
    static Action<SceneObject> Freight(SceneObject car, bool head, int index) => look =>
    {
        Bogies(look);
        if (head)
        {
            Part(look, "Hood", s_looks.Box, s_looks.Loco, new Vector3(0, 2.2f, -1.5f), new Vector3(2.8f, 2.6f, 10f));
            Part(look, "Cab", s_looks.Box, s_looks.Loco, new Vector3(0, 2.6f, 5f), new Vector3(3f, 3.4f, 3.6f));
            // The cab's front face is at z = 5 + 1.8 = 6.8, so the pane at 6.81 stands slightly
            // proud of it instead of sharing its plane.
            Part(look, "CabWindow", s_looks.Box, s_looks.Window, new Vector3(0, 3.4f, 6.81f), new Vector3(2.4f, 0.9f, 0.05f));
            HeadLamps(look, 1.6f, CarLength / 2);
        }
        else if (index % 2 == 1)
            Part(look, "BoxCar", s_looks.Box, s_looks.Wagon, new Vector3(0, 2.5f, 0), new Vector3(2.9f, 3.2f, CarLength - 0.6f));
        else
        {
            Part(look, "Frame", s_looks.Box, s_looks.Under, new Vector3(0, 1.1f, 0), new Vector3(2.8f, 0.4f, CarLength - 0.6f));
            Part(look, "Tank", s_looks.Box, s_looks.Tank, new Vector3(0, 2.5f, 0), new Vector3(2.6f, 2.4f, CarLength - 2f));
        }
    };

    static Action<SceneObject> Passenger(SceneObject car, bool head) => look =>
    {
        Bogies(look);
        Part(look, "Coach", s_looks.Box, s_looks.Coach, new Vector3(0, 2.4f, 0), new Vector3(2.9f, 3.2f, CarLength - 0.4f));
        for (int side = -1; side <= 1; side += 2)
            Part(look, "Windows", s_looks.Box, s_looks.Window, new Vector3(side * 1.46f, 2.9f, 0), new Vector3(0.04f, 0.9f, CarLength - 2f));
        if (head) HeadLamps(look, 1.5f, CarLength / 2 - 0.15f);
    };

    static Action<SceneObject> BulletCar(SceneObject car, bool head) => look =>
    {
        Part(look, "Skirt", s_looks.Box, s_looks.Under, new Vector3(0, 0.7f, 0), new Vector3(2.7f, 0.8f, CarLength - 0.4f));
        // The head's body gives up 3 units at the front for the nose: it runs from -6.8 to 3.8 and
        // the nose from 3.6 to 7, overlapping by 0.2 so no gap shows. Other cars run from -6.8 to
        // 6.8, so the rear end is the same in both cases.
        Part(look, "Body", s_looks.Box, s_looks.Bullet, new Vector3(0, 2.3f, head ? -1.5f : 0), new Vector3(3f, 2.6f, head ? CarLength - 3.4f : CarLength - 0.4f));
        for (int side = -1; side <= 1; side += 2)
            Part(look, "Stripe", s_looks.Box, s_looks.Stripe, new Vector3(side * 1.51f, 1.5f, head ? -1.5f : 0), new Vector3(0.03f, 0.35f, head ? CarLength - 3.4f : CarLength - 0.4f));
        if (!head) return;
        // The nose slopes down towards the front.
        Part(look, "Nose", s_looks.Nose, s_looks.Bullet, new Vector3(0, 2.3f, CarLength / 2 - 1.7f), new Vector3(3f, 2.6f, 3.4f));
        HeadLamps(look, 1.3f, CarLength / 2 - 0.4f);
    };

    /// <summary>Arms and lamp posts on both sides of the line, and stop colliders across the road each side.</summary>
    public static Trai_Barrier BuildCrossing(Transform? parent, Crossing c)
    {
        // The stop colliders stay in the road, on or off: cars drive through them, only the traffic's rays see them.
        PhysicsSettings.SetLayerCollision(Layers.STOP, Layers.Default, false);
        PhysicsSettings.SetLayerCollision(AITraficCarController.StopMarkerOffLayer, Layers.Default, false);
        World.BeginBuild();
        // Dropping the height keeps the crossing level. The direction needs a horizontal part,
        // since normalizing a zero vector gives NaN and would spoil each position below.
        Vector3 road = Vector3.Normalize(new Vector3(c.RoadDirection.X, 0, c.RoadDirection.Z));
        Vector3 across = new(-road.Z, 0, road.X); // along the rails
        Quaternion facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(road.X, road.Z), 0, 0);
        var root = SceneObject.Create("LevelCrossing", c.At, facing, parent);
        var arms = new List<SceneObject>();
        var stops = new List<Collider>();
        var posts = new List<SceneObject>();
        var reds = new List<SceneObject>();
        float half = c.RoadWidth / 2;
        for (int side = -1; side <= 1; side += 2)
        {
            // Each side's arm closes the lane that comes towards the line, from the kerb on the right.
            Vector3 towards = road * (-side);
            // The perpendicular flips with side, so the posts stand diagonally opposite. With the
            // road along +Z and 8 wide, side 1 gives an offset of (4.6, 0, 4.5) and side -1 gives
            // (-4.6, 0, -4.5).
            Vector3 kerb = c.At + road * (side * 4.5f) + new Vector3(-towards.Z, 0, towards.X) * (half + 0.6f);
            Quaternion armYaw = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(towards.X, towards.Z), 0, 0);
            var post = SceneObject.Create("CrossingLight", kerb, armYaw, root.Transform);
            var pole = MeshRenderer.Create("Post", s_looks.Box, s_looks.Pole, kerb + new Vector3(0, 1.6f, 0), armYaw, post.Transform);
            pole.Transform.LocalScale = new Vector3(0.2f, 3.2f, 0.2f);
            posts.Add(post);
            for (int lamp = -1; lamp <= 1; lamp += 2)
            {
                Vector3 at = post.Transform.PointToWorld(new Vector3(lamp * 0.35f, 2.8f, 0.15f));
                // Lamps are listed post by post: 0 and 1 belong to the first post, 2 and 3 to the
                // second.
                reds.Add(MeshRenderer.Create("Red", s_looks.Lamp, s_looks.Red, at, armYaw, post.Transform));
            }
            // The arm turns about its own z at the pivot: 90 stands it up, 0 lays it across the road.
            var pivot = SceneObject.Create("Barrier_Pole", kerb + new Vector3(0, 1.0f, 0), armYaw, post.Transform);
            // The pivot's +X points from the kerb into the road. For a road 8 wide the arm is 4.4
            // long, so from the kerb at 4.6 it ends 0.2 short of the middle and leaves the other
            // lane open.
            var arm = MeshRenderer.Create("Arm", s_looks.Box, s_looks.White, pivot.Transform.PointToWorld(new Vector3(half * 0.55f, 0, 0)), armYaw, pivot.Transform);
            arm.Transform.LocalScale = new Vector3(half * 1.1f, 0.24f, 0.16f);
            for (int band = 1; band <= 3; band += 2)
            {
                // The bands sit at one and three quarters of the arm, 1.1 and 3.3 along a 4.4 arm,
                // and are slightly thicker than it so that the red covers the white.
                var stripe = MeshRenderer.Create("Band", s_looks.Box, s_looks.Red, pivot.Transform.PointToWorld(new Vector3(half * 1.1f * band / 4, 0, 0)), armYaw, pivot.Transform);
                stripe.Transform.LocalScale = new Vector3(half * 0.22f, 0.26f, 0.18f);
            }
            // The arm is raised only after its parts are attached, because they were placed in
            // world space with the arm lying flat; the pivot now carries them up together.
            pivot.Transform.LocalEulerDegrees = new Vector3(0, 0, Trai_Barrier.Up);
            arms.Add(pivot);

            var stop = new SceneObject("StopCollider", root.Transform) { Tag = AITraficCarController.StopColliderTag, Layer = Layers.STOP };
            // At 5.5 from the line the collider lies one unit outside the arm at 4.5, so traffic
            // meets it before the arm. It spans the road plus 2 units on either side and reaches
            // from the crossing's height to 2 above it.
            stop.Transform.SetPose(c.At + road * (side * 5.5f) + new Vector3(0, 1, 0), facing);
            stops.Add(stop.Add<BoxCollider>(b => b.Size = new Vector3(c.RoadWidth + 4f, 2f, 0.6f)));
        }
        Trai_Barrier barrier = root.Add<Trai_Barrier>(b =>
        {
            // Arms, stop colliders and posts share an index, 0 for side -1 and 1 for side 1, while
            // the reds hold two entries per side.
            b.Barrier_Pole = arms.ToArray();
            b.StopColliders = stops.ToArray();
            b.Barrier_CrossingLight = posts.ToArray();
            b.CrossingLight_red = reds.ToArray();
            b.BarrierTransform = root.Transform;
        });
        World.EndBuild();
        return barrier;
    }
}
