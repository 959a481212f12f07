using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>A font size per language for one text, applied before its first frame when the store names the language.</summary>
public class TextSizeChanger : Component
{
    public const string LanguageNameKey = "LanguageName";

    public Text? text;
    public int en, sp, de, fr, pt, it, zh, ja, ko, ru, uk, ar;

    protected override void OnFirstFrame()
    {
        text ??= Get<Text>();
        if (text == null) return;
        int size = Stuntway.Engine.Data.Prefs.GetString(LanguageNameKey, "") switch
        {
            "en" => en, "sp" => sp, "de" => de, "fr" => fr, "pt" => pt, "it" => it,
            "zh" => zh, "ja" => ja, "ko" => ko, "ru" => ru, "uk" => uk, "ar" => ar,
            _ => 0,
        };
        if (size > 0) text.FontSize = size;
    }
}
