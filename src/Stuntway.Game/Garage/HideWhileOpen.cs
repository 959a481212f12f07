using Stuntway.Engine.Core;

namespace Stuntway.Game.Garage;

/// <summary>
/// Hides other parts of the screen while its panel is open: the icon shop pages through cars of its
/// own, and the shop's tabs and offer, still about the car chosen before, would name another car.
/// </summary>
public sealed class HideWhileOpen : Component
{
    public SceneObject[] Hidden = [];

    protected override void OnEnabled()
    {
        foreach (SceneObject o in Hidden) o.SetActive(false);
    }

    protected override void OnDisabled()
    {
        foreach (SceneObject o in Hidden) o.SetActive(true);
    }
}
