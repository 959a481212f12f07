/*
 * Two settings rows that each step a saved 0 or 1 and show its label. Next and Prev go through
 * Set, which wraps the value, refreshes the text and stores the result.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Vehicles;

/// <summary>Arcade or simulator driving, chosen with the settings arrows and kept as "Arcader".</summary>
public class Driving_modeSwitch : Component
{
    public int Parametr;
    /// <summary>What the settings row shows.</summary>
    public string text = "";

    protected override void OnFirstFrame()
    {
        Parametr = Prefs.GetInt("Arcader", 0);
        Show();
    }

    public void Next() => Set(Parametr + 1);
    public void Prev() => Set(Parametr - 1);

    void Set(int value)
    {
        // With two values both arrows toggle: Next from 1 gives 2 and wraps to 0, Prev from 0
        // gives -1 and wraps to 1.
        Parametr = value > 1 ? 0 : value < 0 ? 1 : value;
        Show();
        Prefs.SetInt("Arcader", Parametr);
    }

    void Show() => text = Parametr == 1 ? "Arcade" : "Simulator";
}

/// <summary>Eco mode for effects, on or off, kept as "EcoMode".</summary>
public class EcoModeEffectsSwitch : Component
{
    public int Parametr = 1;
    public string text = "";

    protected override void OnFirstFrame() => Load();
    protected override void OnEnabled() => Load();

    void Load()
    {
        Parametr = Prefs.GetInt("EcoMode", 1);
        // Writing the value back stores the default 1 when the key was missing, so later reads
        // find it whatever default they pass.
        Prefs.SetInt("EcoMode", Parametr);
        Show();
    }

    public void Next() => Set(Parametr + 1);
    public void Prev() => Set(Parametr - 1);

    void Set(int value)
    {
        Parametr = value >= 2 ? 0 : value < 0 ? 1 : value;
        Show();
        Prefs.SetInt("EcoMode", Parametr);
    }

    void Show() => text = TextLocalizerFunctions.GetText(Parametr == 1 ? "ON" : "OFF");
}
