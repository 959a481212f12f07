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

    /// <summary>
    /// Puts the text of row <paramref name="key"/> on an element built in code. A label of fixed size
    /// gets best fit up to that size, so a longer translation shrinks instead of spilling out of its box.
    /// </summary>
    public static Text Attach(Text text, string key)
    {
        if (!text.BestFit)
        {
            text.MaxSize = text.FontSize;
            text.MinSize = MathF.Min(text.FontSize, MathF.Max(14, text.FontSize * 0.5f));
            text.BestFit = true;
        }
        text.Owner.Add<TextLocalizer>(t => { t.StringId = true; t.StringKey = key; });
        return text;
    }

    /// <summary><see cref="Attach"/> on a button's caption (its child "Text").</summary>
    public static Button AttachCaption(Button button, string key)
    {
        if (button.Owner.Transform.Find("Text")?.Owner.Get<Text>() is { } caption) Attach(caption, key);
        return button;
    }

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
