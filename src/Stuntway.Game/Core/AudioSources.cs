using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;

namespace Stuntway.Game.Core;

/// <summary>The one way game components make a positional sound on a scene object.</summary>
public static class AudioSources
{
    /// <summary>
    /// A fully positional sound on a new child of <paramref name="go"/> named <paramref name="audioName"/>, at
    /// its pose. Started at once with <paramref name="playNow"/>; with <paramref name="destroyAfterFinished"/>
    /// the child goes when the clip has played (at once without a clip).
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject go, string audioName, float minDistance, float maxRolloffDistance,
        float volume, AudioClip? audioClip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        var child = new SceneObject(audioName, go.Transform);
        child.Transform.SetPose(go.Transform.Position, go.Transform.Rotation);
        AudioSource source = child.Add<AudioSource>(a =>
        {
            a.Clip = audioClip;
            a.MinDistance = minDistance;
            a.MaxDistance = maxRolloffDistance;
            a.Volume = volume;
            a.Loop = loop;
            a.SpatialBlend = 1;
        });
        if (playNow) source.Play();
        if (destroyAfterFinished) World.Destroy(child, audioClip?.Length ?? 0);
        return source;
    }
}
