/*
 * Gathers the tagged coins once at creation, then recounts them on each physics step and rewrites
 * the label when the count changes.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Mission;

/// <summary>The pickup counter: "total/collected" in the level canvas.</summary>
public sealed class DisplayCoinText : Component
{
    public Text? CargoText;
    public float RoundCargoText;
    public SceneObject[] PickUp = [];

    protected override void OnCreate() => PickUp = World.FindAllByTag(Mission.PickUp.CoinTag).ToArray();

    /// <summary>
    /// No count can be -1, so the first step that has a label writes it, even for zero coins.
    /// </summary>
    int _shown = -1;

    protected override void OnFixedStep()
    {
        int n = Mission.PickUp.CountCollected(PickUp);
        if (n == _shown || CargoText == null) return;
        _shown = n;
        CargoText.Content = RoundCargoText.ToString(CultureInfo.InvariantCulture) + "/" + n.ToString(CultureInfo.InvariantCulture);
    }
}
