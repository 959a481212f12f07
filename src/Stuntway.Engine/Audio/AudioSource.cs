using Stuntway.Engine.Core;

namespace Stuntway.Engine.Audio;

public enum AudioRolloff
{
    /// <summary>Loudness falls as minimum ÷ distance, like a real sound, and fades out before the maximum.</summary>
    Logarithmic,
    /// <summary>Loudness falls in a straight line from the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays a clip from its object's position. Fully positional sources (<see cref="SpatialBlend"/> 1)
/// grow quieter with distance from the listener and pan towards the side they are on; 0 plays flat.
/// A disabled source is silent and keeps its place, and goes on when enabled again.
/// </summary>
public sealed class AudioSource : Component
{
    internal int RegistrySlot = -1;
    float _volume = 1f, _pitch = 1f, _min = 1f, _max = 500f, _blend = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume { get => _volume; set => _volume = Clamp(value, 0, 1, 1); }

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    public float Pitch { get => _pitch; set => _pitch = Clamp(value, 0.01f, 4f, 1); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnCreate { get; set; }

    /// <summary>Within this distance the source plays at full volume.</summary>
    public float MinDistance { get => _min; set => _min = Clamp(value, 0.01f, float.MaxValue, 1); }

    /// <summary>Beyond this distance the source is silent.</summary>
    public float MaxDistance { get => _max; set => _max = Clamp(value, 0.01f, float.MaxValue, 500); }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0: not positional; 1: fully positional.</summary>
    public float SpatialBlend { get => _blend; set => _blend = Clamp(value, 0, 1, 1); }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in clip samples (fractional, for pitch).</summary>
    internal double Position;

    /// <summary>Gains used by the last mixed block, so a change ramps instead of clicking.</summary>
    internal float LastLeft = -1, LastRight = -1;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => Clip == null ? 0 : (float)(Position / Clip.SampleRate);
        set => Position = Clip == null ? 0 : Math.Clamp(value, 0, Clip.Length) * Clip.SampleRate;
    }

    public void Play()
    {
        Position = 0;
        IsPlaying = Clip != null;
        IsPaused = false;
        LastLeft = LastRight = -1;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0;
    }

    public void Pause() { if (IsPlaying) IsPaused = true; }
    public void UnPause() => IsPaused = false;

    internal void Finished()
    {
        IsPlaying = false;
        Position = 0;
    }

    static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    protected internal override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void OnEnabled() => SoundSystem.Sources.Add(this, ref RegistrySlot);
    protected internal override void OnDisabled() => SoundSystem.Sources.Remove(this, ref RegistrySlot);
}

/// <summary>Where sound is heard from; put one on the main camera. Without one the main camera listens.</summary>
public sealed class AudioListener : Component
{
    internal static AudioListener? Current;

    static void ResetStatics() => Current = null;

    protected internal override void OnEnabled() => Current = this;

    protected internal override void OnDisabled()
    {
        if (Current == this) Current = null;
    }
}
