using System.Numerics;

namespace Stuntway.Engine.Audio;

/// <summary>Loudness over distance and left-right placement of a positional sound.</summary>
public static class AudioSpatial
{
    /// <summary>Loudness 0..1 of a source at this distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (!float.IsFinite(distance)) return 0;
        if (maxDistance <= minDistance) return distance <= minDistance ? 1 : 0;
        if (distance <= minDistance) return 1;
        if (distance >= maxDistance) return 0;
        if (rolloff == AudioRolloff.Linear) return 1 - (distance - minDistance) / (maxDistance - minDistance);
        // Inverse distance, faded to nothing over the last fifth of the range so the cut-off does not click.
        float g = minDistance / distance;
        float fadeFrom = maxDistance - (maxDistance - minDistance) * 0.2f;
        if (distance > fadeFrom) g *= (maxDistance - distance) / (maxDistance - fadeFrom);
        return g;
    }

    /// <summary>
    /// −1 fully left to 1 fully right, as heard by a listener at this pose (its right is its local +X).
    /// A source on the listener or straight ahead or behind is centred.
    /// </summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 source)
    {
        Vector3 d = source - listenerPosition;
        float len = d.Length();
        if (len < 1e-5f) return 0;
        Vector3 right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Math.Clamp(Vector3.Dot(d / len, right), -1f, 1f);
    }

    /// <summary>Equal-power left and right gains for a pan.</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }
}
