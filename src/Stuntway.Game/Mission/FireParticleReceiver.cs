using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>Reacts to an effect's particles reaching it: hides its warning marker and raises a flag for that frame.</summary>
public sealed class FireParticleReceiver : Component
{
    public SceneObject? othercol;
    public SceneObject? Exclaimation;

    /// <summary>A particle reached a receiver in this frame.</summary>
    public static bool trigerActive;

    static void ResetStatics() => trigerActive = false;

    /// <summary>Called by the effect whose particle reached this object.</summary>
    public void OnParticleHit(SceneObject? source)
    {
        othercol = source;
        if (Exclaimation.Alive() && Exclaimation!.ActiveSelf) Exclaimation.SetActive(false);
        trigerActive = true;
    }

    protected override void OnAfterFrame() => trigerActive = false;
}
