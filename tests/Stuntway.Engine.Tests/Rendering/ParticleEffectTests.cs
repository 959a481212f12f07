/*
 * Runs particle effects on a headless host with a fixed frame time and checks how many particles
 * are out after given stretches of simulated time. Each test builds its effect through the Effect
 * helper, lets the host run, then reads the particle count, the play state or a colour. Scene
 * objects live in the static World, so Dispose resets it after each test. Where a particle may
 * fall just before or after the last frame, the count is checked as a range.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame one second is 20 frames, so a rate of 20 comes to about one particle a
    /// frame.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.Start(frameTime: 0.05f);

    public void Dispose() => World.Reset();

    static ParticleEffect Effect(Action<ParticleEffect> setup) => new SceneObject("Smoke").Add(setup);

    [Fact]
    public void ItEmitsAtItsRateAndParticlesDieAtTheirLifetime()
    {
        ParticleEffect fx = Effect(p => { p.EmissionRate = 20; p.StartLifetime = 10; p.MaxParticles = 1000; });
        _host.RunSeconds(1);
        Assert.InRange(fx.ParticleCount, 19, 21);
        // Particles already out keep the lifetime they were born with. If the new 0.5 s applied to
        // them, none would be left after the next second.
        fx.StartLifetime = 0.5f;
        fx.Stop();
        _host.RunSeconds(1);
        Assert.InRange(fx.ParticleCount, 19, 21); // stopping lets the ones out live on
        // Drops the particles with the long lifetime, so that the last count holds only new ones:
        // 20 a second for 0.5 s is 10.
        fx.Clear();
        fx.Play();
        _host.RunSeconds(2);
        Assert.InRange(fx.ParticleCount, 9, 11); // half a second's worth alive at a time
    }

    [Fact]
    public void TheMaximumIsNeverExceeded()
    {
        ParticleEffect fx = Effect(p => { p.EmissionRate = 500; p.StartLifetime = 5; p.MaxParticles = 10; });
        _host.RunSeconds(1);
        Assert.Equal(10, fx.ParticleCount);
        // Lowering the maximum below the number alive also removes particles, within a single
        // step.
        fx.MaxParticles = 4;
        _host.Step();
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void EmissionOffEmitsNothingButThePlayStateStays()
    {
        ParticleEffect fx = Effect(p => { p.EmissionRate = 50; p.EmissionEnabled = false; });
        _host.RunSeconds(1);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        fx.EmissionEnabled = true;
        _host.RunSeconds(0.5);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void AColourBlendRunsFromStartToEndOverALife()
    {
        ParticleEffect fx = Effect(p =>
        {
            // A rate of 0 leaves the one particle from Emit as the only one. After 1 s of its 2 s
            // life it is halfway from white to transparent black, so red and alpha are both 0.5.
            p.EmissionRate = 0; p.StartLifetime = 2; p.StartColor = Color.White; p.EndColor = Color.Black.WithAlpha(0);
        });
        fx.Emit(1);
        _host.RunSeconds(1);
        Color c = fx.ColorAt(fx.Particles[0]);
        Assert.Equal(0.5f, c.R, 1);
        Assert.Equal(0.5f, c.A, 1);
        // Without an end colour there is no blend, and the start colour holds at any age.
        fx.EndColor = null;
        Assert.Equal(Color.White, fx.ColorAt(fx.Particles[0]));
    }

    [Fact]
    public void PausedTimeFreezesParticles()
    {
        ParticleEffect fx = Effect(p => { p.EmissionRate = 20; p.StartLifetime = 10; });
        Time.Scale = 0;
        _host.RunSeconds(1);
        Assert.Equal(0, fx.ParticleCount);
    }

    // A splash or a burst of sparks: it emits for its duration, stops by itself and fades out.
    [Theory]
    [InlineData(0.0, 3.0, true, 60)]    // no duration: emits until stopped
    [InlineData(0.5, 3.0, false, 10)]   // half a second at 20 a second
    [InlineData(1.0, 0.5, true, 10)]    // still inside its duration
    [InlineData(1.0, 3.0, false, 20)]
    public void ADurationStopsEmissionByItself(double duration, double run, bool playing, int emitted)
    {
        // The lifetime of 100 s outlasts each run, so nothing dies and the particle count equals
        // the number emitted.
        ParticleEffect fx = Effect(p => { p.EmissionRate = 20; p.StartLifetime = 100; p.MaxParticles = 1000; p.Duration = (float)duration; });
        _host.RunSeconds(run);
        Assert.Equal(playing, fx.IsPlaying);
        Assert.InRange(fx.ParticleCount, emitted - 1, emitted + 1);
        Assert.True(fx.IsAlive);
    }

    [Fact]
    public void PlayingAgainWhilePlayingKeepsTheDurationRunningAndAfterItStartsAfresh()
    {
        ParticleEffect fx = Effect(p => { p.EmissionRate = 20; p.StartLifetime = 0.2f; p.Duration = 1; });
        _host.RunSeconds(0.6);
        fx.Play(); // a ray that keeps hitting calls this every step
        _host.RunSeconds(0.6);
        // 1.2 s have passed since the start. Had the second Play restarted the duration, emission
        // would run until 1.6 s and the effect would still be playing here.
        Assert.False(fx.IsPlaying);
        _host.RunSeconds(0.5);
        Assert.False(fx.IsAlive); // the last particles have died
        fx.Play();
        _host.RunSeconds(0.5);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.ParticleCount > 0);
    }
}
