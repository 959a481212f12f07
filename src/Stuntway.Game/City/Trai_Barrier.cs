using System.Collections;
using System.Numerics;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Core;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// A level crossing: while a train is near, its arms come down one degree a frame, its red lamps blink,
/// its bells ring and its stop colliders hold traffic and pedestrians; when the train has passed the arms
/// go back up.
/// </summary>
public sealed class Trai_Barrier : Component
{
    public const float Up = 90f;

    public SceneObject[] Barrier_Pole = [];
    /// <summary>One per arm; their objects are shown while the crossing is closed.</summary>
    public Collider[] StopColliders = [];
    /// <summary>The two lamp posts, which carry the bells.</summary>
    public SceneObject[] Barrier_CrossingLight = [];
    public SceneObject[] CrossingLight_red = [];
    public Transform? BarrierTransform;
    public bool Close;
    /// <summary>The arms' angle about their local z: 90 up, 0 down.</summary>
    public float Angles = Up;
    public float offseMagnitude_first, offseMagnitude_last;
    public AudioSource?[] Trai_BarrierSound = new AudioSource?[2];
    public AudioClip? Trai_BarrierClip;
    public float minTrainSoundVolume = 0.05f, maxTrainSoundVolume = 0.7f;
    public int time;
    public bool headLightsOn;

    // Written by the train every physics step.
    public static Transform? trainTransform_first, trainTransform_last;
    public static float offsetrain_first, offsetrainT_last;

    static void ResetStatics()
    {
        trainTransform_first = trainTransform_last = null;
        offsetrain_first = offsetrainT_last = 0;
    }

    protected override void OnFirstFrame()
    {
        Angles = Up;
        Close = false;
        offseMagnitude_last = 100;
        BarrierTransform ??= Transform;
        foreach (Collider c in StopColliders)
        {
            c.Owner.Layer = AITraficCarController.StopMarkerOffLayer;
            Pedestrians.AddStopVolume(c);
        }
        foreach (SceneObject lamp in CrossingLight_red) lamp.SetActive(false);
        Trai_BarrierClip ??= SoundLibrary.CrossingBell;
        for (int i = 0; i < Math.Min(2, Barrier_CrossingLight.Length); i++)
        {
            Trai_BarrierSound[i] = AudioSources.NewAudioSource(Barrier_CrossingLight[i], "Train Sound On AudioSource", 20, 40, 0, Trai_BarrierClip, true, true, false);
            Trai_BarrierSound[i]!.Enabled = false;
        }
    }

    protected override void OnFixedStep()
    {
        if (BarrierTransform == null) return;
        if (trainTransform_first is { } head && head.Owner.Exists)
        {
            offseMagnitude_first = Vector3.Distance(head.Position, BarrierTransform.Position);
            if (offseMagnitude_first < offsetrain_first && offseMagnitude_last > offsetrainT_last && !Close)
            {
                Close = true;
                StartRoutine("OpenBarrier");
            }
        }
        if (trainTransform_last is { } tail && tail.Owner.Exists)
        {
            offseMagnitude_last = Vector3.Distance(tail.Position, BarrierTransform.Position);
            if (offseMagnitude_first > offsetrain_first && offseMagnitude_last > offsetrainT_last && Close)
                Close = false;
        }
    }

    /// <summary>Lowers the arms; hands over to the raising routine as soon as the train has passed.</summary>
    IEnumerator OpenBarrier()
    {
        SetStops(true);
        foreach (AudioSource? s in Trai_BarrierSound)
            if (s != null) s.Enabled = true;
        Close = true;
        while (true)
        {
            if (!Close)
            {
                StartRoutine("CloseBarrier");
                yield break;
            }
            Angles -= 1;
            if (Angles < 1) Angles = 0;
            SetArms();
            float k = Math.Clamp(Time.Delta * 50, 0, 1);
            foreach (AudioSource? s in Trai_BarrierSound)
            {
                if (s == null) continue;
                s.Volume = float.Lerp(s.Volume, maxTrainSoundVolume, k) * Data.SoundEffects;
                s.Pitch = float.Lerp(s.Pitch, 0.8f, k);
            }
            HeadLights();
            Close = true;
            yield return null;
        }
    }

    IEnumerator CloseBarrier()
    {
        Close = false;
        while (true)
        {
            if (Close)
            {
                SwitchOff();
                yield break;
            }
            HeadLights();
            Angles += 1;
            SetArms();
            if (Angles > Up - 1)
            {
                Angles = Up;
                SetArms();
                SwitchOff();
                yield break;
            }
            yield return null;
        }
    }

    void SetArms()
    {
        foreach (SceneObject arm in Barrier_Pole) arm.Transform.LocalEulerDegrees = new Vector3(0, 0, Angles);
    }

    void SwitchOff()
    {
        SetStops(false);
        foreach (AudioSource? s in Trai_BarrierSound)
            if (s != null) s.Enabled = false;
        foreach (SceneObject lamp in CrossingLight_red) lamp.SetActive(false);
    }

    void HeadLights()
    {
        time += 1;
        if (time < 25) return;
        headLightsOn = !headLightsOn;
        foreach (SceneObject lamp in CrossingLight_red) lamp.SetActive(headLightsOn);
        time = 0;
    }

    public bool StopCollidersOn => StopColliders.Length > 0 && StopColliders[0].Owner.Layer == Layers.STOP;

    // By layer, as a light's stop marker: the traffic's rays skip the off layer, and the colliders keep
    // their physics shapes instead of rebuilding them at every train.
    void SetStops(bool on)
    {
        foreach (Collider c in StopColliders) c.Owner.Layer = on ? Layers.STOP : AITraficCarController.StopMarkerOffLayer;
    }

    /// <summary>Metres along the way ahead to the nearest crossing whose barriers are down, or -1: what a
    /// driver waits at for the train. Crossings beside the way (over 10 m off it) and under 2 m ahead do not count.</summary>
    public static float ClosedAhead(Trai_Barrier[] crossings, Vector3 pos, Vector3 flatForward, float reach)
    {
        if (flatForward.LengthSquared() < 1e-6f) return -1;
        Vector3 ahead = Vector3.Normalize(flatForward);
        float nearest = -1;
        foreach (Trai_Barrier b in crossings)
        {
            if (!b.Alive() || !(b.Close || b.StopCollidersOn)) continue;
            Vector3 to = b.Transform.Position - pos;
            to.Y = 0;
            float along = Vector3.Dot(to, ahead);
            if (along < 2f || along > reach || (to - ahead * along).Length() >= 10f) continue;
            if (nearest < 0 || along < nearest) nearest = along;
        }
        return nearest;
    }
}
