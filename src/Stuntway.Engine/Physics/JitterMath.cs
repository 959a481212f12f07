using System.Numerics;
using Jitter2.LinearMath;

namespace Stuntway.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and the solver's own.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>
/// Tells a component from its copy: cloning copies fields one by one, so a copy shares the original's guard
/// and sees that it does not own it. Components that hold solver state use it to start afresh.
/// </summary>
internal sealed class CopyGuard(object owner)
{
    public bool Owns(object component) => ReferenceEquals(owner, component);
}
