using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Audio;

public sealed class AudioSpatialTests
{
    [Theory]
    [InlineData(0f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(5f, AudioRolloff.Logarithmic, 1f)]     // within the minimum distance: full
    [InlineData(10f, AudioRolloff.Logarithmic, 0.5f)]  // twice the minimum: half
    [InlineData(20f, AudioRolloff.Logarithmic, 0.25f)]
    [InlineData(40f, AudioRolloff.Logarithmic, 0f)]    // at the maximum: silent
    [InlineData(400f, AudioRolloff.Logarithmic, 0f)]
    [InlineData(22.5f, AudioRolloff.Linear, 0.5f)]     // half-way from 5 to 40
    [InlineData(40f, AudioRolloff.Linear, 0f)]
    public void LoudnessFallsWithDistance(float distance, AudioRolloff rolloff, float expected)
    {
        Assert.Equal(expected, AudioSpatial.Attenuation(distance, 5f, 40f, rolloff), 3);
    }

    [Fact]
    public void LogarithmicLoudnessFadesToNothingBeforeTheMaximum()
    {
        float previous = 1;
        for (float d = 5; d <= 40; d += 0.5f)
        {
            float g = AudioSpatial.Attenuation(d, 5, 40, AudioRolloff.Logarithmic);
            Assert.True(g <= previous + 1e-6f, $"louder at {d} m than nearer");
            previous = g;
        }
        Assert.True(AudioSpatial.Attenuation(39f, 5, 40, AudioRolloff.Logarithmic) < 0.02f);
    }

    [Fact]
    public void ASourceLeftOfTheListenerPansLeft()
    {
        // The listener looks along +Z; its right is +X, so −X is on its left.
        float pan = AudioSpatial.Pan(Vector3.Zero, Quaternion.Identity, new Vector3(-10, 0, 0));
        Assert.Equal(-1f, pan, 4);
        (float left, float right) = AudioSpatial.PanGains(pan);
        Assert.True(left > 0.99f && right < 0.01f, $"left {left}, right {right}");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]    // ahead: centred
    [InlineData(0f, 0f, -10f, 0f)]   // behind: centred
    [InlineData(10f, 0f, 10f, 0.7071f)]
    [InlineData(0f, 0f, 0f, 0f)]     // on the listener
    public void PanFollowsTheSideTheSourceIsOn(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, AudioSpatial.Pan(Vector3.Zero, Quaternion.Identity, new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void PanTurnsWithTheListener()
    {
        // Turned to face +X, the listener has −Z on its right and +Z on its left.
        Quaternion facingX = MathX.FromEuler(0, 90, 0);
        Assert.Equal(-1f, AudioSpatial.Pan(Vector3.Zero, facingX, new Vector3(0, 0, 10)), 3);
        Assert.Equal(1f, AudioSpatial.Pan(Vector3.Zero, facingX, new Vector3(0, 0, -10)), 3);
    }

    [Fact]
    public void CentredPanKeepsTheSamePower()
    {
        (float l, float r) = AudioSpatial.PanGains(0);
        Assert.Equal(1f, l * l + r * r, 4);
        Assert.Equal(l, r, 5);
    }
}
