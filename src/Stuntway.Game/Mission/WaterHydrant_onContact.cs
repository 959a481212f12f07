using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>A hydrant that sprays water once hit; the jet goes for good a minute (3000 physics steps) later.</summary>
public sealed class WaterHydrant_onContact : Component
{
    public const int JetSteps = 3000;

    public SceneObject? HydrantWater;
    public SceneObject? hydrant_down;
    public bool contact;
    public int timer;

    protected override void OnFirstFrame()
    {
        if (HydrantWater.Alive()) HydrantWater!.SetActive(false);
        contact = false;
    }

    public void Contact()
    {
        // A second hit neither restarts the jet nor brings back one that is gone.
        if (contact || !HydrantWater.Alive()) return;
        contact = true;
        timer = 0;
        HydrantWater!.SetActive(true);
    }

    protected override void OnFixedStep()
    {
        if (!contact) return;
        timer += 1;
        if (timer < JetSteps) return;
        World.Destroy(HydrantWater);
        HydrantWater = null;
        contact = false;
    }
}
