using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Game.Core;

namespace Stuntway.Game.City;

/// <summary>
/// The music: one player for the whole run, kept across scene loads. It opens with a menu track, then
/// keeps drawing level tracks, following the music volume as it changes.
/// </summary>
public sealed class RandomMusicPlayer : Component
{
    public AudioClip[] MenuTracks = [];
    public AudioClip[] MusicTracks = [];
    public AudioSource? _AudioSource;
    public float volume = 0.1f;

    /// <summary>No player has been made yet in this run.</summary>
    [ProcessWide("the first start of the process, not of a game")]
    public static bool FirstStart = true;

    static RandomMusicPlayer? s_instance;

    static void ResetStatics() => s_instance = null;

    public static RandomMusicPlayer? Instance => s_instance.Alive() ? s_instance : null;

    protected override void OnCreate()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            World.Destroy(Owner);
            return;
        }
        s_instance = this;
        Owner.KeepAcrossLoads();
        if (MenuTracks.Length == 0) MenuTracks = [.. SoundLibrary.MenuTracks];
        if (MusicTracks.Length == 0) MusicTracks = [.. SoundLibrary.LevelTracks];
        _AudioSource ??= Owner.GetOrAdd<AudioSource>();
        _AudioSource.PlayOnCreate = false;
        _AudioSource.Loop = false;
        _AudioSource.SpatialBlend = 0;
        _AudioSource.Volume = Data.MusicVolume;
        volume = Data.MusicVolume;
        if (FirstStart && MenuTracks.Length > 0)
        {
            _AudioSource.Clip = MenuTracks[Rand.Range(0, MenuTracks.Length)];
            _AudioSource.Play();
            FirstStart = false;
        }
    }

    protected override void OnFrame()
    {
        if (_AudioSource == null || !ReferenceEquals(Instance, this)) return;
        if (Data.MusicVolume != volume)
        {
            _AudioSource.Volume = Data.MusicVolume;
            volume = Data.MusicVolume;
        }
        if (!_AudioSource.IsPlaying && MusicTracks.Length > 0)
        {
            _AudioSource.Clip = MusicTracks[Rand.Range(0, MusicTracks.Length)];
            _AudioSource.Play();
        }
    }
}
