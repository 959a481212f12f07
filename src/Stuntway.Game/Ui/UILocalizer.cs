using Stuntway.Engine.Core;

namespace Stuntway.Game.Ui;

public interface LocalizerInterface
{
    void UpdateUI();
}

/// <summary>
/// The base of the components that follow the interface language: registered with the language
/// change callbacks from creation to destruction, and refreshed once on creation.
/// </summary>
public class UILocalizer : Component, LocalizerInterface
{
    Action? _callback;

    protected override void OnCreate()
    {
        LocalizationData? data = LocalizationData.Entity;
        if (data == null) return;
        _callback = UpdateUI;
        data.RegisterLocalizer(_callback);
        UpdateUI();
    }

    protected override void OnDestroyed()
    {
        if (_callback != null) LocalizationData.Entity?.UnregisterLocalizer(_callback);
        _callback = null;
    }

    public virtual void UpdateUI() { }
}

/// <summary>Text look-ups in the current language for the rest of the game.</summary>
public class TextLocalizerFunctions : UILocalizer
{
    /// <summary>The row's text in the current language; empty (and logged) when there is no such row.</summary>
    public static string GetText(string StringKey) => LocalizationData.Entity?.GetLocalizedTextstring(StringKey) ?? "";

    /// <summary>The row's text with {0}, {1}, ... replaced by the values; a translation missing a mark simply leaves that value out.</summary>
    public static string GetTextWith(string StringKey, params object[] values)
    {
        string text = GetText(StringKey);
        for (int i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}", Convert.ToString(values[i], System.Globalization.CultureInfo.InvariantCulture));
        return text;
    }
}
