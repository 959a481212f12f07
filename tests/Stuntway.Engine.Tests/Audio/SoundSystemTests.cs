/*
 * Checks the sound mixer by playing simple clips and reading the numbers that come out. The
 * constructor resets the world and adds a listener, Source starts a clip playing, and Mix pulls
 * one stereo block, so a test sets up, mixes and asserts on single samples. Mixing moves playback
 * on and SoundSystem keeps static state between calls, so the order of calls within a test
 * matters.
 */
using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Audio;

public sealed class SoundSystemTests : IDisposable
{
    /// <summary>
    /// At 1000 samples a second one frame lasts a millisecond, and clips share the rate, so at
    /// pitch 1 each output frame uses up one clip sample.
    /// </summary>
    const int Rate = 1000;

    public SoundSystemTests()
    {
        World.Reset();
        var listener = new SceneObject("Listener");
        listener.Add<AudioListener>();
    }

    public void Dispose()
    {
        World.Reset();
    }

    static AudioClip Constant(float value, int samples) => new("dc", Enumerable.Repeat(value, samples).ToArray(), Rate);

    static AudioSource Source(AudioClip clip, Vector3 at, bool loop = false, float blend = 1f)
    {
        var o = new SceneObject("Source");
        o.Transform.Position = at;
        AudioSource s = o.Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; a.MinDistance = 1; a.MaxDistance = 100; a.SpatialBlend = blend; });
        s.Play();
        return s;
    }

    static float[] Mix(int frames)
    {
        // Two floats per frame, left then right: frame n sits at 2n and 2n + 1.
        var buffer = new float[frames * 2];
        SoundSystem.Mix(buffer, Rate);
        return buffer;
    }

    [Fact]
    public void ASourceOnTheLeftIsHeardInTheLeftChannel()
    {
        Source(Constant(0.5f, 1000), new Vector3(-1, 0, 0));
        float[] mix = Mix(100);
        Assert.Equal(0.5f, mix[100], 3);   // left, at full loudness within the minimum distance
        Assert.Equal(0f, mix[101], 3);     // right
    }

    [Fact]
    public void WithoutAListenerTheMainCameraHears()
    {
        // The constructor's listener has to go, or it would hear in place of the camera. From the
        // origin the source would lie just beyond its MaxDistance of 100.
        World.DestroyNow(World.Find("Listener"));
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.SetPose(new Vector3(100, 0, 0), MathX.FromEuler(0, 90, 0)); // looking along +X
        cam.Add<Stuntway.Engine.Rendering.Camera>();
        Source(Constant(0.5f, 1000), new Vector3(100, 0, 1)); // +Z is on its left
        float[] mix = Mix(10);
        Assert.True(mix[8] > 0.45f && mix[9] < 0.05f, $"left {mix[8]}, right {mix[9]}");
    }

    [Fact]
    public void ManySourcesAreMixedTogether()
    {
        for (int i = 0; i < 3; i++) Source(Constant(0.1f, 1000), Vector3.Zero, blend: 0);
        float[] mix = Mix(10);
        // With a blend of 0 position plays no part and both channels get the same share: 3 * 0.1 *
        // 0.7071 is about 0.212.
        Assert.Equal(3 * 0.1f * 0.7071f, mix[4], 3);
        Assert.Equal(mix[4], mix[5], 5);
    }

    [Fact]
    public void MasterVolumeScalesEverythingAndZeroIsSilence()
    {
        Source(Constant(0.4f, 1000), Vector3.Zero, blend: 0);
        SoundSystem.MasterVolume = 0.5f;
        Assert.Equal(0.4f * 0.5f * 0.7071f, Mix(10)[8], 3);
        SoundSystem.MasterVolume = 0;
        float[] fading = Mix(10);
        Assert.True(fading[0] > fading[18], "a change of volume ramps over a block instead of clicking");
        // The block before this one was spent on the ramp, so only from here on must each sample
        // be zero.
        Assert.All(Mix(10), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsAndALoopingOneWrapsAround()
    {
        AudioSource once = Source(Constant(0.2f, 50), Vector3.Zero, blend: 0);
        AudioSource looped = Source(new AudioClip("ramp", Enumerable.Range(0, 50).Select(i => i / 100f).ToArray(), Rate), new Vector3(0, 0, 50), loop: true, blend: 0);
        Mix(80);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // 80 frames less one lap of 50 samples leave 30 samples, or 0.03 s. The clip that does not
        // loop ran out at frame 50.
        Assert.Equal(30f / Rate, looped.Time, 4);
    }

    [Fact]
    public void PitchChangesHowFastTheClipPlays()
    {
        AudioSource s = Source(Constant(0.2f, 1000), Vector3.Zero);
        s.Pitch = 2f;
        Mix(100);
        // At pitch 2 the 100 frames use up 200 samples, which is 0.2 s of the clip.
        Assert.Equal(0.2f, s.Time, 3);
    }

    [Fact]
    public void ADisabledSourceIsSilentAndGoesOnWhenEnabledAgain()
    {
        AudioSource s = Source(Constant(0.5f, 1000), Vector3.Zero, loop: true, blend: 0);
        s.Enabled = false;
        Assert.All(Mix(10), x => Assert.Equal(0f, x));
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        // Full level here is 0.5 * 0.7071, about 0.354, so 0.3 leaves some slack for frame 1.
        Assert.True(Mix(10)[2] > 0.3f);
    }

    [Fact]
    public void TheSilentBackendStillMovesPlaybackOn()
    {
        AudioSource s = Source(Constant(0.5f, 500), Vector3.Zero);
        SoundSystem.Update(0.3f);
        Assert.Equal(0.3f, s.Time, 3);
        // The clip lasts 0.5 s, so a second step of 0.3 s runs past its end and stops it.
        SoundSystem.Update(0.3f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void WhilePausedNothingPlaysOrMoves()
    {
        AudioSource s = Source(Constant(0.5f, 1000), Vector3.Zero);
        SoundSystem.Paused = true;
        Assert.All(Mix(10), x => Assert.Equal(0f, x));
        SoundSystem.Update(0.5f);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void LoudSumsAreLimitedInsteadOfClipping()
    {
        // Unlimited, ten such sources would reach about 7.07 in each channel.
        for (int i = 0; i < 10; i++) Source(Constant(1f, 1000), Vector3.Zero, blend: 0);
        Assert.All(Mix(10), x => Assert.InRange(x, -1f, 1f));
    }

    [Fact]
    public void TheLibraryMakesEverySoundTheGameNeeds()
    {
        foreach (string name in SoundLibrary.Names)
        {
            AudioClip clip = SoundLibrary.Get(name)!;
            Assert.True(clip.Length > 0.02f, name + " is empty");
            float peak = 0;
            foreach (float v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            // The lower bound catches a sound that is nearly silent, the upper one a sample beyond
            // full scale.
            Assert.InRange(peak, 0.3f, 1f);
        }
        Assert.Same(SoundLibrary.EngineOn, SoundLibrary.Get("EngineOn"));
        Assert.Null(SoundLibrary.Get("NoSuchSound"));
        Assert.Equal(3, SoundLibrary.MusicLoops.Count);
    }
}
