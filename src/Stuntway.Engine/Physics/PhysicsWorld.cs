using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Physics;

/// <summary>
/// Questions to the physics world: ray casts and line casts. A mask picks the layers a cast sees; by default
/// it skips <see cref="Layers.IgnoreRays"/>, and trigger volumes are skipped unless asked for.
/// </summary>
public static class PhysicsWorld
{
    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore)
    {
        hit = default;
        return PhysicsSystem.Current is { } p && p.RayCast(origin, direction, maxDistance, layerMask, triggers == TriggerHits.Collide, null, out hit);
    }

    public static bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore) =>
        RayCast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, added to <paramref name="into"/> (which is not cleared); returns how many.</summary>
    public static int RayCastAll(Vector3 origin, Vector3 direction, List<RayHit> into, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore) =>
        PhysicsSystem.Current is { } p ? p.RayCastAll(origin, direction, maxDistance, layerMask, triggers == TriggerHits.Collide, into) : 0;

    public static RayHit[] RayCastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore)
    {
        var list = new List<RayHit>();
        RayCastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>The first hit on the segment from one point to another.</summary>
    public static bool LineCast(Vector3 from, Vector3 to, out RayHit hit, int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return RayCast(from, d, out hit, len, layerMask, triggers);
    }

    public static bool LineCast(Vector3 from, Vector3 to, int layerMask = Layers.DefaultRayMask, TriggerHits triggers = TriggerHits.Ignore) =>
        LineCast(from, to, out _, layerMask, triggers);

    /// <summary>Bodies and still colliders in the world (for tools and benchmarks).</summary>
    public static int BodyCount => PhysicsSystem.Current?.BodyCount ?? 0;
    public static int StaticColliderCount => PhysicsSystem.Current?.StaticCount ?? 0;
}
