using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Audio;

/// <summary>Without a window or a device, sounds still run their course with the frames.</summary>
public sealed class HeadlessSoundTests : IDisposable
{
    readonly HeadlessHost _host;

    public HeadlessSoundTests()
    {
        _host = HeadlessHost.Start(frameTime: 0.02f);
    }

    public void Dispose()
    {
        World.Reset();
    }

    static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    // A sound made on a child of its owner, as the game's sound factory does: it plays at once and
    // the child goes when the clip is over.
    static AudioSource OneShot(SceneObject owner, string name, AudioClip clip, bool loop, bool destroyAfter)
    {
        var child = new SceneObject(name, owner.Transform);
        child.Transform.SetPose(owner.Transform.Position, owner.Transform.Rotation);
        AudioSource s = child.Add<AudioSource>(a =>
        {
            a.Clip = clip; a.Loop = loop; a.MinDistance = 5; a.MaxDistance = 40; a.Volume = 0.5f; a.SpatialBlend = 1;
        });
        s.Play();
        if (destroyAfter) World.Destroy(child, clip.Length);
        return s;
    }

    [Theory]
    [InlineData(false, 0.3, true)]
    [InlineData(false, 0.7, false)]  // past the half-second clip
    [InlineData(true, 0.7, true)]    // a looping one goes round again
    public void AClipPlaysForItsLengthUnlessItLoops(bool loop, double run, bool playing)
    {
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(3, 0, 4);
        AudioSource s = OneShot(car, "Brake Sound AudioSource", Clip(0.5f), loop, destroyAfter: false);
        _host.RunSeconds(run);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 4), s.Transform.Position);
    }

    [Fact]
    public void AOneShotChildIsGoneOnceItsClipIsOver()
    {
        var car = new SceneObject("Car");
        AudioSource s = OneShot(car, "Crash AudioSource", Clip(0.5f), loop: false, destroyAfter: true);
        _host.RunSeconds(0.3);
        Assert.NotNull(car.Transform.Find("Crash AudioSource"));
        Assert.Equal(1, SoundSystem.PlayingCount);
        _host.RunSeconds(0.4);
        Assert.Null(car.Transform.Find("Crash AudioSource"));
        Assert.False(s.IsPlaying);
        Assert.Equal(0, SoundSystem.PlayingCount);
    }
}
