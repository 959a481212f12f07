namespace Stuntway.Engine.Audio;

/// <summary>A mono sound held in memory as samples from −1 to 1.</summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
