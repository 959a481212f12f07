using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>Turns its whole object tree into kill volumes for the car.</summary>
public sealed class SetDestroyTagOnStart : Component
{
    protected override void OnFirstFrame() => TagTree(Transform);

    static void TagTree(Transform t)
    {
        t.Owner.Tag = ST_PlayFXParticle.DestroyTag;
        foreach (Transform child in t.Children) TagTree(child);
    }
}
