using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Tests.Traffic;

/// <summary>Whether two cars' solid boxes overlap, seen from above.</summary>
static class CarFootprint
{
    public static bool Overlap(RigidBody a, RigidBody b)
    {
        foreach (Vector2[] x in Boxes(a))
            foreach (Vector2[] y in Boxes(b))
                if (!Separated(x, y) && !Separated(y, x)) return true;
        return false;
    }

    /// <summary>The four corners (x, z) of every solid box collider of the body.</summary>
    static IEnumerable<Vector2[]> Boxes(RigidBody body)
    {
        foreach (BoxCollider box in body.Owner.GetAllInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            Transform t = box.Owner.Transform;
            Vector3 h = box.Size / 2;
            yield return
            [
                Flat(t.PointToWorld(box.Center + new Vector3(-h.X, 0, -h.Z))), Flat(t.PointToWorld(box.Center + new Vector3(h.X, 0, -h.Z))),
                Flat(t.PointToWorld(box.Center + new Vector3(h.X, 0, h.Z))), Flat(t.PointToWorld(box.Center + new Vector3(-h.X, 0, h.Z))),
            ];
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>An edge normal of <paramref name="a"/> along which the two corner sets do not meet.</summary>
    static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            Vector2 e = a[(i + 1) % a.Length] - a[i];
            var n = new Vector2(-e.Y, e.X);
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            foreach (Vector2 p in a) { float d = Vector2.Dot(p, n); aMin = MathF.Min(aMin, d); aMax = MathF.Max(aMax, d); }
            foreach (Vector2 p in b) { float d = Vector2.Dot(p, n); bMin = MathF.Min(bMin, d); bMax = MathF.Max(bMax, d); }
            if (aMax < bMin || bMax < aMin) return true;
        }
        return false;
    }
}
