/*
 * Runs a parked car's alarm as a small state machine driven by the physics step. A contact only
 * raises the Alarm flag; the step then counts AlarmTimer up, blinks the lights and switches the
 * siren by listener distance. First-frame setup finds the lights and listener and creates the
 * audio source that the step relies on. Once the count is used up, flag, count, siren and lights
 * are reset together, so a later hit can start a new alarm.
 */
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Core;

namespace Stuntway.Game.Mission;

/// <summary>
/// A parked car's alarm: on any contact its turn lights blink (every 10 steps) and its siren sounds while
/// the listener is within <see cref="maxDistanceEnableSource"/>, stopping by itself after 4000 physics steps.
/// </summary>
public sealed class StaticCarAlarm : Component
{
    public const int AlarmSteps = 4000, BlinkSteps = 10;

    public SceneObject? Turn_light_left, Turn_light_right;
    public bool Turn_light_isNull;
    public bool headLightsOn;
    public bool Alarm;
    public int time;
    public int AlarmTimer;
    public AudioSource? AlarmSound;
    public AudioClip?[] AlarmClip = [];
    public int maxDistanceEnableSource = 50;
    public bool m_StartedSound;
    public Transform? m_RigTransform;
    /// <summary>The listener; without one the alarm stays quiet.</summary>
    public Transform? Camera;

    protected override void OnFirstFrame()
    {
        m_RigTransform = Transform;
        // Blinking needs both lights: with one missing, the other is left alone too.
        if (Turn_light_left.Alive() && Turn_light_right.Alive())
        {
            Turn_light_left!.SetActive(false);
            Turn_light_right!.SetActive(false);
            Turn_light_isNull = false;
        }
        else Turn_light_isNull = true;
        if (AlarmClip.Length == 0) AlarmClip = [SoundLibrary.CarAlarm];
        AudioClip? clip = AlarmClip[Rand.Range(0, AlarmClip.Length)];
        AlarmSound = AudioSources.NewAudioSource(Owner, "Alarm Sound On AudioSource", 5, maxDistanceEnableSource,
            Data.SoundEffects * 0.65f, clip, loop: true, playNow: false, destroyAfterFinished: false);
        AlarmSound.Enabled = false;
        Camera ??= World.FindByTag(Tags.MainCamera)?.Transform;
    }

    /// <summary>
    /// A hit during a running alarm does not extend it, because AlarmTimer is left as it is.
    /// </summary>
    protected override void OnContactBegan(Contact contact) => Alarm = true;

    protected override void OnFixedStep()
    {
        // Without a listener the count and the lights hold still too, not just the siren.
        if (Camera == null || !Camera.Owner.Exists) return;
        if (Alarm && AlarmTimer < AlarmSteps)
        {
            AlarmTimer += 1;
            if (!Turn_light_isNull && AlarmTimer % BlinkSteps == 0)
            {
                // The left light decides for both, keeping them in step: on at count 10, off at
                // 20.
                bool on = !Turn_light_left!.ActiveSelf;
                Turn_light_left.SetActive(on);
                Turn_light_right!.SetActive(on);
            }
            float d = System.Numerics.Vector3.Distance(Camera.Position, Transform.Position);
            if (AlarmSound == null) return;
            // At exactly the limit neither branch runs, so the siren keeps its state.
            if (AlarmSound.IsPlaying && d > maxDistanceEnableSource) StopSound();
            else if (!AlarmSound.IsPlaying && d < maxDistanceEnableSource)
            {
                AlarmSound.Enabled = true;
                AlarmSound.Play();
                m_StartedSound = true;
            }
        }
        else if (Alarm || AlarmTimer != 0 || m_StartedSound)
        {
            // Reached one step after the count hits 4000; clearing Alarm as well stops the next
            // step from starting over.
            AlarmTimer = 0;
            Alarm = false;
            StopSound();
            if (!Turn_light_isNull)
            {
                Turn_light_left!.SetActive(false);
                Turn_light_right!.SetActive(false);
            }
        }
    }

    void StopSound()
    {
        AlarmSound?.Stop();
        m_StartedSound = false;
    }

    public bool Sounding => AlarmSound != null && AlarmSound.IsPlaying;
}
