/*
 * Checks the city's dressing in a headless world: the music tracks and their player, the
 * see-through fade on cargo, and the random choice between two variants. xUnit makes a new
 * instance for each test, so the field initialiser hands every test a fresh host and Dispose
 * resets the static world after it. The tests build objects by hand, advance them with _host.Step
 * and read the components' public state. Step counts matter because the components do their work
 * as steps pass.
 */
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;
using Stuntway.Game.Core;

namespace Stuntway.Game.Tests.City;

public sealed class SceneryTests : IDisposable
{
    readonly HeadlessHost _host = LifeHost.Fresh();

    public void Dispose() => World.Reset();

    [Fact]
    public void MenuAndLevelTracksDifferInTempoAndKeyAndLoopWithoutAClick()
    {
        Assert.Equal(3, SoundLibrary.Tracks.Count(t => t.Menu));
        Assert.Equal(3, SoundLibrary.Tracks.Count(t => !t.Menu));
        Assert.Equal(SoundLibrary.Tracks.Count, SoundLibrary.Tracks.Select(t => t.Bpm).Distinct().Count());
        Assert.Equal(SoundLibrary.Tracks.Count, SoundLibrary.Tracks.Select(t => (t.RootHz, t.Minor)).Distinct().Count());
        // The slowest level track must still be faster than the fastest menu track, so the two
        // tempo ranges cannot overlap.
        Assert.True(SoundLibrary.Tracks.Where(t => t.Menu).Max(t => t.Bpm) < SoundLibrary.Tracks.Where(t => !t.Menu).Min(t => t.Bpm));
        foreach (AudioClip clip in SoundLibrary.MenuTracks.Concat(SoundLibrary.LevelTracks))
        {
            ReadOnlySpan<float> s = clip.Samples;
            Assert.InRange(clip.Length, 8f, 40f);
            // The seam is no bigger a step than the music takes anywhere else.
            float typical = 0;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            // A looping clip goes from its last sample straight back to its first, so that jump is
            // what would be heard as a click.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam < 0.02f && seam <= typical, $"{clip.Name}: seam {seam}, largest step {typical}");
        }
    }

    [Fact]
    public void TheMusicPlayerCyclesSilentlyAtVolumeZeroAndIsHeardOnceRaised()
    {
        Data.MusicVolume = 0;
        RandomMusicPlayer.FirstStart = true;
        // The clip is 22050 samples at 22050 Hz, one second long. With FirstStart set, the first
        // clip comes from the menu tracks instead of this list, and starting clears the flag.
        var a = new SceneObject("Music").Add<RandomMusicPlayer>(m => m.MusicTracks = [new AudioClip("Short", new float[22050], 22050)]);
        _host.Step();
        Assert.Contains(a._AudioSource!.Clip!, SoundLibrary.MenuTracks);
        Assert.False(RandomMusicPlayer.FirstStart);
        var b = new SceneObject("Music2").Add<RandomMusicPlayer>();
        _host.Step();
        // A second player gives way by destroying its own object while the first one lives on.
        Assert.True(b.Owner.IsDestroyed);

        // The one-second track ends and another is drawn, over and over, at volume 0.
        a._AudioSource.Stop();
        _host.Step(20);
        Assert.True(a._AudioSource.IsPlaying);
        _host.Step(50 * 3);
        Assert.True(a._AudioSource.IsPlaying);
        Assert.Equal("Short", a._AudioSource.Clip!.Name);
        Assert.Equal(0, a._AudioSource.Volume);
        Data.MusicVolume = 0.6f;
        _host.Step();
        Assert.Equal(0.6f, a._AudioSource.Volume, 3);
        Assert.True(a.Owner.KeptAcrossLoads);
    }

    [Fact]
    public void BlockingCargoFadesAndStaysSeeThroughUntilClearForLong()
    {
        var crate = new SceneObject("Crate") { Tag = "Cargo" };
        var normal = new Material("Crate");
        MeshRenderer.AddTo(crate, Primitives.Box(1, 1, 1), normal);
        Renderer_Transparency fade = crate.Add<Renderer_Transparency>(f => { f.Transparency = new Material("See-through"); f.simpleTownes = normal; });
        _host.Step();
        fade.hit = true;
        _host.Step(30);
        Assert.Equal(0, fade.Renderer_ProgressFloat);
        Assert.Equal(0f, crate.Get<MeshRenderer>()!.Material!.GetFloat(Material.TransparencyProperty, 1));
        fade.hit = false;
        // Sixty clear steps are not enough to bring the crate back; the fade holds at 0.
        _host.Step(60);
        Assert.Equal(0, fade.Renderer_ProgressFloat);
        // One more blocked step restarts the clear count, so ClearFrames plus 60 steps covers the
        // whole wait and then the fade back to 1.
        fade.hit = true;
        _host.Step();
        fade.hit = false;
        _host.Step(Renderer_Transparency.ClearFrames + 60);
        Assert.Equal(1, fade.Renderer_ProgressFloat);
        Assert.Same(normal, crate.Get<MeshRenderer>()!.Material);
        // Once solid again, the component removes itself after LeaveFrames more steps.
        _host.Step(Renderer_Transparency.LeaveFrames + 5);
        Assert.Null(crate.Get<Renderer_Transparency>());
    }

    [Fact]
    public void AVariantIsChosenFourTimesInSeven()
    {
        int enabled = 0;
        for (int i = 0; i < 700; i++)
        {
            var on = new SceneObject("On");
            // The variant starts inactive, so finding it active after the step shows that the
            // picker chose it.
            on.SetActive(false);
            var off = new SceneObject("Off");
            new SceneObject("Pick").Add<RandomEnableDesable>(r => { r.Enable = on; r.Disable = off; });
            _host.Step();
            if (on.ActiveSelf) { enabled++; Assert.True(off.IsDestroyed); }
            else Assert.True(off.ActiveSelf);
            World.Destroy(on);
            World.Destroy(off);
        }
        // Four in seven of 700 draws is 400 expected, with a standard deviation of about 13. The
        // 60 allowed on either side is over four deviations, so chance alone rarely fails this.
        Assert.InRange(enabled, 340, 460);
    }
}
