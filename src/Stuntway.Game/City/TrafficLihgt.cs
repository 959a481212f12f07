using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Traffic;

namespace Stuntway.Game.City;

/// <summary>
/// One signal head: red, red and yellow, green, yellow, red, counted in physics steps while it has
/// its junction's turn. Its stop collider holds traffic on red, its pedestrian collider holds walkers
/// while cars may move. Knocked over, it goes dark and passes its turns on.
/// </summary>
public sealed class TrafficLihgt : Component
{
    public int timer;
    public TraficLightControl? Traficlightcontrol;
    /// <summary>Knocked over by a car: dark for good.</summary>
    public bool Light_onContact;
    public SceneObject? RedLights, YellowLights, GreenLights;
    /// <summary>A stop marker (tag "StopCollider") the traffic's rays see while it is on.</summary>
    public Collider? StopColider;
    /// <summary>A trigger pedestrians wait at while it is on.</summary>
    public Collider? PedestrianColider;

    /// <summary>The stop collider holds traffic. A marker that is off moves to a layer the rays skip, as the
    /// traffic expects: switching its object off would take it out of the physics world and put it back.</summary>
    public bool StopColliderOn => StopColider.Alive() && StopColider!.Enabled && StopColider.Owner.Layer == Layers.STOP;

    public bool PedestrianColliderOn => PedestrianColider.Alive() && PedestrianColider!.Enabled && PedestrianColider.Owner.Layer == Pedestrians.StopLayer;

    public void StartWork()
    {
        if (PedestrianColider.Alive()) Pedestrians.AddStopVolume(PedestrianColider!);
        Traficlightcontrol = GetInParents<TraficLightControl>();
        RedLight();
        Light_onContact = false;
    }

    /// <summary>One step of the head's sequence while it has the turn.</summary>
    public void LightsWork(int timerRed, int timerGreen)
    {
        if (Light_onContact)
        {
            Traficlightcontrol?.NumberPlus();
            if (AnyLampLit || StopColliderOn || PedestrianColliderOn) StopLight();
            return;
        }
        bool first = timer == 1;
        timer += 1;
        int t = timer;
        if (first) RedLight();
        if (t == timerRed) RedYellowLight();
        if (t == timerRed + 100) GreenLight();
        if (t == timerGreen) YellowLight();
        if (t == timerGreen + 100)
        {
            RedLight();
            timer = 1;
            Traficlightcontrol?.NumberPlus();
        }
    }

    bool AnyLampLit => Lit(RedLights) || Lit(YellowLights) || Lit(GreenLights);

    static bool Lit(SceneObject? lamp) => lamp.Alive() && lamp!.ActiveSelf;

    public void RedLight()
    {
        Lamps(true, false, false);
        SetStop(true);
        SetPedestrian(false);
    }

    public void RedYellowLight()
    {
        Lamps(true, true, false);
        SetPedestrian(true);
    }

    public void GreenLight()
    {
        Lamps(false, false, true);
        SetStop(false);
        SetPedestrian(true);
    }

    public void YellowLight()
    {
        Lamps(false, true, false);
        SetPedestrian(true);
    }

    /// <summary>Dark: every lamp off, both colliders off.</summary>
    public void StopLight()
    {
        Lamps(false, false, false);
        SetStop(false);
        SetPedestrian(false);
        timer = 0;
    }

    void Lamps(bool red, bool yellow, bool green)
    {
        if (RedLights.Alive()) RedLights!.SetActive(red);
        if (YellowLights.Alive()) YellowLights!.SetActive(yellow);
        if (GreenLights.Alive()) GreenLights!.SetActive(green);
    }

    void SetStop(bool on)
    {
        if (!StopColider.Alive()) return;
        StopColider!.Owner.Layer = on ? Layers.STOP : AITraficCarController.StopMarkerOffLayer;
    }

    // By layer too: switching the collider off and on would rebuild its physics shapes at every change of light.
    void SetPedestrian(bool on)
    {
        if (PedestrianColider.Alive()) PedestrianColider!.Owner.Layer = on ? Pedestrians.StopLayer : AITraficCarController.StopMarkerOffLayer;
    }
}
