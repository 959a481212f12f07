using System.Numerics;

namespace Stuntway.Engine.Core;

public enum Space { Self, World }

/// <summary>
/// Angle and rotation helpers. The world is y-up with +z forward and +x right; Euler angles are
/// degrees applied roll (z), then pitch (x), then yaw (y).
/// </summary>
public static class MathX
{
    public const float RadiansPerDegree = MathF.PI / 180f;
    public const float DegreesPerRadian = 180f / MathF.PI;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * RadiansPerDegree, x * RadiansPerDegree, z * RadiansPerDegree);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // In doubles: near vertical the forward's run is tiny and float noise would swamp yaw and roll.
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double x = q.X / len, y = q.Y / len, z = q.Z / len, w = q.W / len;
        double fx = 2 * (x * z + w * y), fy = 2 * (y * z - w * x), fz = 1 - 2 * (x * x + y * y);
        double rx = 1 - 2 * (y * y + z * z), ry = 2 * (x * y + w * z), rz = 2 * (x * z - w * y);
        double uy = 1 - 2 * (x * x + z * z);
        // Pitch from the forward's rise over its run: exact near vertical, where an arcsine is not.
        double run = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, run);
        double yaw, roll;
        if (run > 1e-9)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; fold it all into yaw.
            yaw = Math.Atan2(-rz, rx);
            roll = 0;
        }
        return new Vector3(Wrap360((float)(pitch * (180 / Math.PI))), Wrap360((float)(yaw * (180 / Math.PI))), Wrap360((float)(roll * (180 / Math.PI))));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Signed angle in (-180, 180] equivalent to the given one.</summary>
    public static float Wrap180(float degrees)
    {
        float d = Wrap360(degrees);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The rotation whose forward is the direction and whose up leans towards up.</summary>
    public static Quaternion Facing(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Up is parallel to forward: pick any perpendicular right.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Up : Right, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion Facing(Vector3 forward) => Facing(forward, Up);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the difference's axis part and its w: an arccosine of the dot loses angles under a few tenths of a degree.
        Quaternion d = Quaternion.Conjugate(a) * b;
        float axis = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(axis, MathF.Abs(d.W)) * DegreesPerRadian;
    }

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * DegreesPerRadian;
    }

    /// <summary>The angle from one direction to another about an axis, signed by the turn's side.</summary>
    public static float AngleAround(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -angle : angle;
    }

    /// <summary>The shortest rotation turning one direction onto another.</summary>
    public static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-15f || to.LengthSquared() < 1e-15f) return Quaternion.Identity;
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public static Quaternion TurnTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-6f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static Vector3 StepTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    public static float StepTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpFraction(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    public static float Saturate(float v) => Math.Clamp(v, 0f, 1f);

    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // No time passing (a paused frame) moves nothing; the overshoot guard below would divide by it.
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }

    public static Vector3 AlongPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        return sq < 1e-15f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }
}
