using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;

namespace Stuntway.Game.Mission;

/// <summary>A course trigger that starts moving pieces: set by the first body that enters, never cleared.</summary>
public sealed class ST_TriggerCheck : Component
{
    public bool IsTriggerEnter;

    // Rays pass through course triggers.
    protected override void OnFirstFrame() => Owner.Layer = Layers.IgnoreRays;

    protected override void OnTriggerEntered(Collider other) => IsTriggerEnter = true;

    internal static bool AnyEntered(ST_TriggerCheck?[]? triggers)
    {
        if (triggers == null) return false;
        foreach (ST_TriggerCheck? t in triggers)
            if (t.Alive() && t!.IsTriggerEnter) return true;
        return false;
    }
}
