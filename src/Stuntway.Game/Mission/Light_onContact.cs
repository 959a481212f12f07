using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Engine.Rendering;
using Stuntway.Game.City;

namespace Stuntway.Game.Mission;

/// <summary>
/// A street light or signal pole knocked over by a car: its pole parts fall, its lamps go dark, it sparks
/// for a minute (3000 physics steps) and the signal head above it gives up its turns.
/// </summary>
public sealed class Light_onContact : Component
{
    public const int SparkSteps = 3000;

    public SceneObject? trafic_light_down;
    public SceneObject? trafic_light_01, trafic_light_02;
    public SceneObject?[] lightOn = [];
    public bool contact;
    public ParticleEffect? electro;
    public int timer;
    public TrafficLihgt? _TrafficLihgt;
    public bool IsEnable = true;
    public int random_light_On;

    protected override void OnFirstFrame()
    {
        if (electro.Alive())
        {
            electro!.Stop();
            electro.Owner.SetActive(false);
        }
        contact = false;
        _TrafficLihgt ??= GetInParents<TrafficLihgt>();
    }

    public void Contact()
    {
        contact = true;
        timer = 0;
        if (electro.Alive())
        {
            electro!.Owner.SetActive(true);
            electro.Play();
        }
        // Traffic sensors ignore the part lying in the road.
        if (trafic_light_02.Alive()) trafic_light_02!.Tag = TrigerCheck.IgnoredTag;
        Fall(trafic_light_01);
        Fall(trafic_light_02);
        foreach (SceneObject? lamp in lightOn)
            if (lamp.Alive()) lamp!.SetActive(false);
        if (_TrafficLihgt.Alive()) _TrafficLihgt!.Light_onContact = true;
    }

    static void Fall(SceneObject? part)
    {
        if (part.Alive()) Rigs.AddIfMissing(part!, 100, 0, interpolate: true);
    }

    protected override void OnFixedStep()
    {
        if (!contact) return;
        timer += 1;
        if (timer <= SparkSteps) return;
        if (electro.Alive())
        {
            electro!.Stop();
            electro.Owner.SetActive(false);
        }
        timer = 0;
        contact = false;
        Enabled = false;
    }

    public bool Sparking => electro.Alive() && electro!.Owner.ActiveSelf && electro.IsPlaying;
}
