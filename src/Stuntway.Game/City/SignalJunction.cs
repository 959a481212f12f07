using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// Builds a signalled junction: one controller and a head per approach, each head on a pole beside
/// its stop line with red, yellow and green lamps, a stop marker across the lane and a pedestrian
/// trigger across the crossing in front of it. The district builder calls it for every junction it
/// marks; fixtures and test towns call it with their own stop lines.
/// </summary>
public static class SignalJunction
{
    /// <summary>Where a head stands: the stop line's middle and the direction cars come from it.</summary>
    public readonly record struct Approach(Vector3 StopLine, Vector3 Heading, float LaneWidth = 3.2f);

    /// <summary>Meshes and lamp colours shared by every signal head, so they draw instanced.</summary>
    sealed class Looks
    {
        public readonly Mesh Pole = Primitives.Box(0.18f, 3.6f, 0.18f);
        public readonly Mesh Housing = Primitives.Box(0.42f, 1.2f, 0.3f);
        public readonly Mesh Lamp = Primitives.Sphere(0.14f, 10, 8);
        public readonly Material PoleMat = new("SignalPole", new Color(0.22f, 0.23f, 0.25f));
        public readonly Material Red = Lit("SignalRed", new Color(1f, 0.12f, 0.08f));
        public readonly Material Yellow = Lit("SignalYellow", new Color(1f, 0.75f, 0.1f));
        public readonly Material Green = Lit("SignalGreen", new Color(0.15f, 1f, 0.35f));

        static Material Lit(string name, Color c) => new(name, c) { Emission = c * 1.6f, Unlit = true };
    }

    [ProcessWide("shared looks of the signal heads, made once")]
    static readonly Looks s_looks = new();

    public static TraficLightControl Build(string name, Transform? parent, IReadOnlyList<Approach> approaches, bool oneAtATime = false)
    {
        World.BeginBuild();
        var junction = new SceneObject(name, parent);
        for (int i = 0; i < approaches.Count; i++) Head(junction.Transform, approaches[i], i);
        TraficLightControl control = junction.Add<TraficLightControl>(c => c.RegimeWork = oneAtATime);
        World.EndBuild();
        return control;
    }

    static void Head(Transform junction, Approach a, int index)
    {
        Vector3 fwd = Vector3.Normalize(new Vector3(a.Heading.X, 0, a.Heading.Z));
        Vector3 right = new(-fwd.Z, 0, fwd.X);
        Quaternion facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(fwd.X, fwd.Z), 0, 0);
        var head = new SceneObject("TrafficLight" + index, junction);
        // The pole stands on the kerb beside the lane, its lamps facing the oncoming cars.
        head.Transform.SetPose(a.StopLine + right * (a.LaneWidth / 2 + 1.2f), facing);
        var stop = new SceneObject("StopCollider", head.Transform) { Tag = AITraficCarController.StopColliderTag, Layer = Layers.STOP };
        stop.Transform.SetPose(a.StopLine + fwd * 1.2f + new Vector3(0, 1f, 0), facing);
        BoxCollider stopBox = stop.Add<BoxCollider>(b => b.Size = new Vector3(a.LaneWidth, 2f, 0.4f));
        Head(head.Transform, stopBox, a.StopLine + fwd * 3.5f, a.LaneWidth * 2 + 4f);
    }

    /// <summary>
    /// A signal head on a spot the district builder marked (facing its lane), holding traffic at the
    /// given stop marker; walkers wait at a volume across the crossing just past the stop line.
    /// </summary>
    public static TrafficLihgt Head(Transform spot, Collider? stop) =>
        Head(spot, stop, (stop?.Transform.Position ?? spot.Position) + spot.Forward * 2.3f - new Vector3(0, 1f, 0), 10f);

    static TrafficLihgt Head(Transform head, Collider? stop, Vector3 crossingAt, float crossingWidth)
    {
        Quaternion facing = head.Rotation;
        MeshRenderer.Create("Pole", s_looks.Pole, s_looks.PoleMat, head.PointToWorld(new Vector3(0, 1.8f, 0)), facing, head);
        MeshRenderer.Create("Housing", s_looks.Housing, s_looks.PoleMat, head.PointToWorld(new Vector3(0, 3.4f, 0)), facing, head);
        SceneObject red = LampAt(head, "Red", s_looks.Red, 3.78f);
        SceneObject yellow = LampAt(head, "Yellow", s_looks.Yellow, 3.4f);
        SceneObject green = LampAt(head, "Green", s_looks.Green, 3.02f);
        var walk = new SceneObject("PedestrianCollider", head) { Tag = AITraficCarController.StopColliderTag, Layer = Pedestrians.StopLayer };
        walk.Transform.SetPose(crossingAt + new Vector3(0, 1f, 0), facing);
        BoxCollider walkBox = walk.Add<BoxCollider>(b => { b.Size = new Vector3(crossingWidth, 2f, 3f); b.IsTrigger = true; });
        return head.Owner.Add<TrafficLihgt>(t =>
        {
            t.RedLights = red;
            t.YellowLights = yellow;
            t.GreenLights = green;
            t.StopColider = stop;
            t.PedestrianColider = walkBox;
        });
    }

    static SceneObject LampAt(Transform head, string name, Material mat, float height) =>
        MeshRenderer.Create(name, s_looks.Lamp, mat, head.PointToWorld(new Vector3(0, height, -0.17f)), head.Rotation, head);
}
