using Stuntway.Engine.Core;

namespace Stuntway.Engine.UI;

/// <summary>Glyph widths of fonts, in ems. The window supplies the real figures; headless runs estimate them.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the glyph, in ems.</summary>
    float Advance(UiFont font, int codepoint);

    /// <summary>Distance between the tops of two lines, in ems.</summary>
    float LineHeight(UiFont font);
}

/// <summary>A font file under content/fonts, named by its file name; one object per name.</summary>
public sealed class UiFont
{
    /// <summary>Latin, Cyrillic and Turkish; the font every text starts with.</summary>
    public const string DefaultFileName = "NotoSans-Regular.ttf";

    [ProcessWide("one object per font file name; fonts hold no game state")]
    static readonly Dictionary<string, UiFont> s_fonts = new(StringComparer.Ordinal);
    static IFontMetrics s_metrics = FontFileMetrics.Instance;
    static UiFont? s_fallback;

    UiFont(string fileName) => FileName = fileName;

    public string FileName { get; }

    /// <summary>Bumped when the font's metrics change, so laid-out texts redo their lines.</summary>
    public int Version { get; private set; }

    public static UiFont Default => Get(DefaultFileName);

    /// <summary>The font of this file name (empty names give the default).</summary>
    public static UiFont Get(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) fileName = DefaultFileName;
        if (!s_fonts.TryGetValue(fileName, out UiFont? f)) s_fonts[fileName] = f = new UiFont(fileName);
        return f;
    }

    public static IReadOnlyCollection<UiFont> Known => s_fonts.Values;

    /// <summary>
    /// The font that draws what a text's own font lacks, before the default: the game sets the
    /// interface language's, so a translated text that never chose a font still shows its script.
    /// </summary>
    public static UiFont Fallback
    {
        get => s_fallback ?? Default;
        set
        {
            if (ReferenceEquals(value, s_fallback)) return;
            s_fallback = value;
            foreach (UiFont f in s_fonts.Values) f.Version++;
        }
    }

    /// <summary>The source of glyph widths; setting it makes every text lay itself out again.</summary>
    public static IFontMetrics Metrics
    {
        get => s_metrics;
        set
        {
            s_metrics = value ?? FontFileMetrics.Instance;
            foreach (UiFont f in s_fonts.Values) f.Version++;
        }
    }

    public static void ResetStatics()
    {
        s_fallback = null;
        Metrics = FontFileMetrics.Instance;
    }

    public override string ToString() => FileName;
}

/// <summary>Rough widths by script (in line heights), for fonts whose file is missing.</summary>
public sealed class EstimatedMetrics : IFontMetrics
{
    public static readonly EstimatedMetrics Instance = new();

    public float Advance(UiFont font, int c) => c switch
    {
        ' ' => 0.19f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 0.2f,
        'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'ш' or 'щ' or 'Ж' or 'ж' or 'Ю' or 'ю' => 0.62f,
        _ when IsWide(c) => 0.69f,
        _ when c >= 'A' && c <= 'Z' || c >= 0x410 && c <= 0x42F => 0.48f,
        _ => 0.4f,
    };

    public float LineHeight(UiFont font) => 1f;

    /// <summary>Chinese and Japanese characters, kana and full-width forms: a line may break before or after any of them.
    /// Korean is written with spaces between words and breaks at those.</summary>
    public static bool BreaksAnywhere(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Chinese, Japanese and Korean characters and full-width forms.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFF;
}
