using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Paths;

namespace Stuntway.Game.City;

/// <summary>
/// Poses the walker's joints: a walk cycle whose phase follows the distance walked (one stride per
/// <see cref="Pedestrians.StrideLength"/>, so feet do not slide), an idle stance when stopped.
/// </summary>
public sealed class PedestrianFigure : Component
{
    public Transform[] Joints = [];
    /// <summary>The animator parameters: walking speed, idle, dead.</summary>
    public float Body_Vertical_f;
    public int Animation_int;
    public bool Death_b;

    float _phase, _blend;
    Vector3 _last;

    protected override void OnEnabled() => _last = Transform.Position;

    protected override void OnFrame()
    {
        if (Joints.Length < 7) return;
        Vector3 p = Transform.Position;
        float moved = new Vector2(p.X - _last.X, p.Z - _last.Z).Length();
        _last = p;
        if (moved > 1f) moved = 0; // a teleport, not a step
        float dt = Math.Max(Time.Delta, 1e-5f);
        Body_Vertical_f = moved / dt;
        Animation_int = Body_Vertical_f > 0.2f ? 1 : 0;
        // A stride is two steps: the legs swing through one full cycle per stride length.
        _phase = (_phase + moved / Pedestrians.StrideLength * MathF.Tau) % MathF.Tau;
        _blend = float.Lerp(_blend, Animation_int, Math.Clamp(dt * 8, 0, 1));
        float swing = MathF.Sin(_phase) * 28f * _blend;
        float bob = MathF.Abs(MathF.Cos(_phase)) * 0.04f * _blend;
        Joints[0].LocalPosition = new Vector3(0, 0.95f + bob, 0);
        Joints[1].LocalEulerDegrees = new Vector3(4 * _blend, MathF.Sin(_phase) * 6 * _blend, 0);
        Joints[3].LocalEulerDegrees = new Vector3(-swing * 0.8f, 0, 4);
        Joints[4].LocalEulerDegrees = new Vector3(swing * 0.8f, 0, -4);
        Joints[5].LocalEulerDegrees = new Vector3(swing, 0, 0);
        Joints[6].LocalEulerDegrees = new Vector3(-swing, 0, 0);
    }
}
