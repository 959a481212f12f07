/*
 * Collects static helpers for coloured log lines, random picks, a ballistic position, headings on
 * the ground plane and spawning a copy at a transform. The input methods share YawForward, which
 * reduces a camera rotation to a horizontal heading that they use as their axes. Angles are in
 * degrees around the MathX calls and turned into radians for MathF.
 */
using System.Globalization;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.Core;

/// <summary>Stateless helpers for logging, randomness and directions shared across the game.</summary>
public class Operations : Component
{
    public static readonly Color White = Color.White;

    public static void DebugMessage(string message) => DebugMessage(message, White);

    public static void DebugMessage(string message, Color color) =>
        Log.Info("<color=#" + Hex(color) + ">" + message + " \n Time = " + Time.SinceStart.ToString(CultureInfo.InvariantCulture) + " </color>");

    static string Hex(Color c)
    {
        // Clamping holds a channel to two hex digits: 1.2 gives FF, where an unclamped 306 would
        // need three.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }

    /// <summary>
    /// The sign is drawn apart from the size, so (2, 5) gives a value from 2 to 5 or from -5 to -2,
    /// leaving out the gap around zero.
    /// </summary>
    public static float RandomRangeDoubleSymbol(float min, float max)
    {
        float value = Rand.Range(min, max);
        return Rand.Value > 0.5f ? -value : value;
    }

    public static List<T> RamdomizeList<T>(List<T> list)
    {
        // Drawing from a copy leaves the caller's list untouched, and removing what was drawn
        // keeps an element from coming up twice.
        var remaining = new List<T>(list);
        var result = new List<T>(list.Count);
        while (remaining.Count > 0)
        {
            int i = Rand.Range(0, remaining.Count);
            result.Add(remaining[i]);
            remaining.RemoveAt(i);
        }
        return result;
    }

    public static T[] RamdomizeArray<T>(T[] array) => RamdomizeList(array.ToList()).ToArray();

    public static Vector3 TrajectoryPredictionAtTime(Vector3 start, Vector3 startVelocity, float time) =>
        start + startVelocity * time + 0.5f * PhysicsSettings.Gravity * time * time;

    /// <summary>
    /// Pitch and roll are dropped, so the result has length 1 even when the camera looks down; yaw
    /// 90 gives (1, 0, 0).
    /// </summary>
    static Vector3 YawForward(Quaternion rotation)
    {
        float yaw = MathX.ToEuler(rotation).Y * MathF.PI / 180f;
        return new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
    }

    /// <summary>A 2D input turned by the camera's yaw into a horizontal world direction.</summary>
    public static Vector3 InputDirByCameraRotationY(Vector2 dir, Quaternion cameraRot)
    {
        Vector3 f = YawForward(cameraRot);
        // With f as forward, (f.Z, 0, -f.X) is right: at yaw 90, input (0, 1) gives (1, 0, 0) and
        // input (1, 0) gives (0, 0, -1).
        return new Vector3(dir.X * f.Z + dir.Y * f.X, 0, dir.Y * f.Z - dir.X * f.X);
    }

    public static Vector3 V3InputDirByRotationY(Vector3 dir, Quaternion cameraRot)
    {
        Vector3 f = YawForward(cameraRot);
        return new Vector3(dir.X * f.Z + dir.Z * f.X, dir.Y * f.Z, dir.Z * f.Z - dir.X * f.X);
    }

    public static Vector2 V2InputDirByRotationY(Vector2 dir, Quaternion cameraRot)
    {
        Vector3 f = YawForward(cameraRot);
        return new Vector2(dir.X * f.Z + dir.Y * f.X, dir.Y * f.Z - dir.X * f.X);
    }

    /// <summary>Screen-up turned by the angle between the object's rotation and the look rotation of dir.</summary>
    public static Vector2 V2MoveDirByObjRotationY(Vector3 dir, Quaternion ObjRot)
    {
        // A zero direction has no heading to face, so it counts as straight ahead.
        if (dir.LengthSquared() < 1e-12f) return Vector2.UnitY;
        float angle = MathX.Angle(ObjRot, MathX.Facing(dir));
        Vector3 side = Vector3.Cross(dir, MathX.Up);
        float sideAngle = side.LengthSquared() < 1e-12f ? 0 : MathX.Angle(ObjRot, MathX.Facing(side));
        // The angle alone has no left or right; the side vector supplies it. For an object facing
        // +Z and dir +X, angle is 90 and sideAngle 0, so the angle turns to -90 and the result is
        // (1, 0).
        if (!(sideAngle > 90f && sideAngle < 270f)) angle = -angle;
        float a = angle * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    public static Quaternion DirRotation(Vector3 lookDir, Quaternion rot, Vector3 offset) =>
        MathX.Facing(lookDir) * MathX.FromEuler(MathX.ToEuler(rot) + offset);

    public static Vector3 RotationToDir(Quaternion rot) => Vector3.Transform(MathX.Forward, rot);

    public static Color RandomColorByLerp(Color color1, Color color2) => Color.Lerp(color1, color2, Rand.Value);

    /// <summary>
    /// Channels are drawn independently, so black and white can give a tint, where
    /// RandomColorByLerp gives only greys.
    /// </summary>
    public static Color RandomColorByRGBA(Color color1, Color color2) => new(
        Rand.Range(color1.R, color2.R), Rand.Range(color1.G, color2.G), Rand.Range(color1.B, color2.B), Rand.Range(color1.A, color2.A));

    public static Vector3 Vector3LerpSeparate(Vector3 v1, Vector3 v2, float lx, float ly, float lz) =>
        new(v1.X + (v2.X - v1.X) * lx, v1.Y + (v2.Y - v1.Y) * ly, v1.Z + (v2.Z - v1.Z) * lz);

    public static SceneObject SpawnObjInTransform(SceneObject go, Transform current, Vector3 offset)
    {
        SceneObject copy = World.Clone(go, current);
        // The offset is added as it stands, not turned by the rotation of current.
        copy.Transform.Position = current.Position + offset;
        return copy;
    }
}
