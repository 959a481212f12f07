/*
 * Hides all cargo on the first frame, then shows or hides the object at CargoNum on request.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Game.Mission;

/// <summary>A set of cargo objects of which one is shown on request.</summary>
public sealed class CargoContainer : Component
{
    /// <summary>
    /// Index from 0. Hide the current cargo before changing it, since CargoDeActive reaches only
    /// the object it points to now.
    /// </summary>
    public int CargoNum;
    public SceneObject?[] Cargo = [];

    protected override void OnFirstFrame()
    {
        foreach (SceneObject? c in Cargo)
            if (c.Alive()) c!.SetActive(false);
    }

    public void CargoCheck()
    {
        if (Valid) Cargo[CargoNum]!.SetActive(true);
        else Log.Warning($"CargoContainer on {Owner.Name}: no cargo number {CargoNum}");
    }

    public void CargoDeActive()
    {
        if (Valid) Cargo[CargoNum]!.SetActive(false);
    }

    bool Valid => CargoNum >= 0 && CargoNum < Cargo.Length && Cargo[CargoNum].Alive();
}
