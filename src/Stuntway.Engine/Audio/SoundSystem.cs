using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Audio;

/// <summary>Where mixed sound goes. The host installs one; without a device the silent one stays.</summary>
public interface IAudioBackend
{
    /// <summary>Short name for the log ("silent", the device's).</summary>
    string Name { get; }

    /// <summary>Called once per frame with the frame's real seconds; pulls mixed sound as the device needs it.</summary>
    void Pump(float seconds);

    void Shutdown();
}

/// <summary>No device: playback positions still advance, so clips end and the game goes on as with sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public void Pump(float seconds) => SoundSystem.Advance(seconds);
    public void Shutdown() { }
}

/// <summary>
/// Mixes every playing source into one stereo stream: per-source volume, pitch, loop, distance
/// loudness and pan from the listener, then a master volume and a soft limit so many sources at
/// once do not clip harshly.
/// </summary>
public static class SoundSystem
{
    const float DefaultVolume = 1f;
    static float s_master = DefaultVolume;
    static IAudioBackend s_backend = new SilentAudioBackend();

    internal static readonly LiveList<AudioSource> Sources = new(static (a, s) => a.RegistrySlot = s);

    /// <summary>Loudness of everything, 0..1.</summary>
    public static float MasterVolume
    {
        get => s_master;
        set => s_master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While paused nothing plays or advances (the application lost focus).</summary>
    public static bool Paused { get; set; }

    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            s_backend.Shutdown();
            s_backend = value;
        }
    }

    public static int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Sources.Count; i++) if (Sources[i].IsPlaying && !Sources[i].IsPaused) n++;
            return n;
        }
    }

    /// <summary>The host's per-frame call.</summary>
    public static void Update(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        s_backend.Pump(Paused ? 0 : seconds);
    }

    /// <summary>The listener's pose: the listener component, else the main camera, else the origin.</summary>
    public static (Vector3 position, Quaternion rotation) ListenerPose()
    {
        if (AudioListener.Current.Alive()) return (AudioListener.Current!.Transform.Position, AudioListener.Current.Transform.Rotation);
        Camera? cam = Camera.Main;
        if (cam != null) return (cam.Transform.Position, cam.Transform.Rotation);
        return (Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Left and right gains of a source as heard now, master volume included.</summary>
    public static (float left, float right) GainsOf(AudioSource s, Vector3 listenerPosition, Quaternion listenerRotation)
    {
        if (s.Mute) return (0, 0);
        float v = s.Volume * s_master;
        float blend = s.SpatialBlend;
        if (blend <= 0) return (v * 0.7071f, v * 0.7071f);
        Vector3 p = s.Transform.Position;
        float att = AudioSpatial.Attenuation(Vector3.Distance(p, listenerPosition), s.MinDistance, s.MaxDistance, s.Rolloff);
        (float l, float r) = AudioSpatial.PanGains(AudioSpatial.Pan(listenerPosition, listenerRotation, p));
        const float flat = 0.7071f;
        float gain = v * (1 - blend + blend * att);
        return (gain * (flat + (l - flat) * blend), gain * (flat + (r - flat) * blend));
    }

    /// <summary>Moves every playing source on by this many seconds without making sound.</summary>
    public static void Advance(float seconds)
    {
        if (Paused || seconds <= 0) return;
        for (int i = 0; i < Sources.Count; i++)
        {
            AudioSource s = Sources[i];
            if (!s.IsPlaying || s.IsPaused || s.Clip == null) continue;
            s.Position += seconds * s.Clip.SampleRate * s.Pitch;
            if (s.Position >= s.Clip.SampleCount)
            {
                if (s.Loop && s.Clip.SampleCount > 0) s.Position %= s.Clip.SampleCount;
                else s.Finished();
            }
        }
    }

    /// <summary>
    /// Fills interleaved stereo samples (left, right, …) at the output rate with every playing source,
    /// advancing them. Gains ramp across the block from the last block's, so moving sources do not click.
    /// </summary>
    public static void Mix(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        if (Paused || outputRate <= 0) return;
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        (Vector3 lp, Quaternion lr) = ListenerPose();
        for (int i = 0; i < Sources.Count; i++)
        {
            AudioSource s = Sources[i];
            if (!s.IsPlaying || s.IsPaused || s.Clip == null || s.Clip.SampleCount == 0) continue;
            (float gl, float gr) = GainsOf(s, lp, lr);
            float l0 = s.LastLeft < 0 ? gl : s.LastLeft, r0 = s.LastRight < 0 ? gr : s.LastRight;
            s.LastLeft = gl;
            s.LastRight = gr;
            ReadOnlySpan<float> data = s.Clip.Samples;
            int n = data.Length;
            double step = s.Clip.SampleRate / (double)outputRate * s.Pitch;
            double pos = s.Position;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (s.Loop) pos %= n;
                    else { ended = true; break; }
                }
                int a = (int)pos;
                int b = a + 1 < n ? a + 1 : (s.Loop ? 0 : a);
                float frac = (float)(pos - a);
                float sample = data[a] + (data[b] - data[a]) * frac;
                float t = f / (float)frames;
                stereo[2 * f] += sample * (l0 + (gl - l0) * t);
                stereo[2 * f + 1] += sample * (r0 + (gr - r0) * t);
                pos += step;
            }
            if (ended) s.Finished();
            else s.Position = s.Loop && pos >= n ? pos % n : pos;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = SoftLimit(stereo[i]);
    }

    // Transparent below 0.8, then bends smoothly towards ±1.
    static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= 0.8f) return x;
        float over = (a - 0.8f) / 0.2f;
        float y = 0.8f + 0.2f * (over / (1 + over));
        return MathF.CopySign(y, x);
    }

    /// <summary>Back to defaults: full volume, not paused, no sources, the silent backend.</summary>
    public static void ResetStatics()
    {
        Sources.Clear();
        s_master = DefaultVolume;
        Paused = false;
        Backend = new SilentAudioBackend();
    }
}
