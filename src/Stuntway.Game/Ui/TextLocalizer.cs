using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

public enum FontMode
{
    Custom = 0,
    Global = 1,
}

/// <summary>
/// Fills a text element from the translations and gives it the language's font. It refreshes
/// before its first frame and whenever it is enabled; after a language change the settings call
/// <see cref="CheckSelected"/> on every one (it does not listen for the change itself).
/// </summary>
public class TextLocalizer : UILocalizer
{
    public FontMode m_fontMode;
    public Text? _text;
    public bool EnumId;
    public bool StringId;
    public LocalizedTextKey Key;
    public string StringEnum = "";
    public string StringKey = "";

    // Not registered for language changes, unlike the other localizers.
    protected override void OnCreate() => _text ??= Get<Text>();

    protected override void OnEnabled() => CheckSelected();

    protected override void OnFirstFrame() => CheckSelected();

    /// <summary>Sets the text (by enumeration name or free key) and the current language's font.</summary>
    public void CheckSelected()
    {
        _text ??= Get<Text>();
        if (_text == null) return;
        LocalizationData? data = LocalizationData.Entity;
        if (data == null) return;
        if (EnumId) _text.Content = data.GetLocalizedTextstring(StringEnum);
        else if (StringId && !string.IsNullOrEmpty(StringKey)) _text.Content = data.GetLocalizedTextstring(StringKey);
        _text.Font = UiFont.Get(data.GetLocalizedFont());
    }
}
