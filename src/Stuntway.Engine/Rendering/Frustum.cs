/*
 * Turns a view-projection matrix into six inward-facing planes, then keeps a box unless it lies
 * wholly behind one of them, so a box outside near a corner can still pass.
 */
using System.Numerics;

namespace Stuntway.Engine.Rendering;

/// <summary>The six planes of a view volume; a box wholly outside any plane is not drawn.</summary>
public readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a row-vector view-projection whose clip depth runs −w..w.</summary>
    public Frustum(in Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point dotted with a matrix column; x ≥ −w
        // thus becomes (c4 + c1) · p ≥ 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3);
        _far = Normalize(c4 - c3);
    }

    static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) => Intersects(new Bounds(p, Vector3.Zero));

    static bool Inside(Vector4 plane, in Bounds b)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's half-size along the normal: n = (0.6, 0, 0.8) with extents of 1 gives 1.4, so
        // a centre 1 behind the plane still passes (−1 + 1.4 ≥ 0).
        float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Vector3.Dot(n, b.Center) + plane.W + reach >= 0;
    }
}
