using System.Numerics;
using System.Text;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

public enum TextAlign : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>One placed glyph: its top left within the text's rectangle, in reference units.</summary>
public readonly record struct TextGlyph(int Codepoint, float X, float Y);

/// <summary>
/// A text in one font and size, wrapped to the element's width and aligned in its rectangle.
/// Best fit picks the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/>
/// at which the text fits. Lines are laid out again only when something they depend on changes.
/// </summary>
public sealed class Text : Graphic
{
    string _content = "";
    UiFont _font = UiFont.Default;
    float _size = 36;

    TextGlyph[] _glyphs = new TextGlyph[16];
    float[] _advances = new float[16];
    int[] _codepoints = new int[16];
    int _glyphCount, _lineCount;
    float _appliedSize, _contentWidth, _contentHeight;
    bool _fits = true;

    // What the cached lines were made from.
    string? _laidContent;
    UiFont? _laidFont;
    int _laidFontVersion, _laidSettings;
    IFontMetrics? _laidMetrics;
    Vector2 _laidBox;

    public Text() => HitTarget = false;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    public UiFont Font
    {
        get => _font;
        set => _font = value ?? UiFont.Default;
    }

    /// <summary>Size in reference units (the height of an em).</summary>
    public float FontSize
    {
        get => _size;
        set => _size = float.IsFinite(value) && value > 0 ? value : 1;
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool BestFit { get; set; }
    public float MinSize { get; set; } = 10;
    public float MaxSize { get; set; } = 60;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>An outline of this colour around every glyph (alpha 0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>A copy of the text in this colour behind it (alpha 0: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(2, 3);

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float AppliedSize { get { Relayout(); return _appliedSize; } }

    public int LineCount { get { Relayout(); return _lineCount; } }

    /// <summary>Whether the laid-out text fits its rectangle.</summary>
    public bool Fits { get { Relayout(); return _fits; } }

    /// <summary>The width and height the lines take, in reference units.</summary>
    public Vector2 ContentSize { get { Relayout(); return new Vector2(_contentWidth, _contentHeight); } }

    public ReadOnlySpan<TextGlyph> Glyphs { get { Relayout(); return new(_glyphs, 0, _glyphCount); } }

    /// <summary>Distance between lines at the applied size.</summary>
    public float LineHeight => UiFont.Metrics.LineHeight(_font) * AppliedSize * LineSpacing;

    internal override void Build(UiDrawList list, RectTransform rect, Color color)
    {
        if (color.A <= 0 || _content.Length == 0) return;
        Relayout();
        if (_glyphCount == 0) return;
        Matrix3x2 m = rect.ToScreenMatrix;
        float pixel = _appliedSize * MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        list.AddText(this, m, pixel, color);
        list.LastTextRect(rect.Rect);
    }

    int SettingsHash() => HashCode.Combine(_size, Alignment, Wrap, BestFit, MinSize, MaxSize, LineSpacing);

    /// <summary>Lays the lines out again when the text, font, size, rules or box changed.</summary>
    internal void Relayout()
    {
        Vector2 box = Owner != null ? Rect.Rect.Size : FreeBox;
        int settings = SettingsHash();
        IFontMetrics metrics = UiFont.Metrics;
        if (ReferenceEquals(_laidContent, _content) && _laidFont == _font && _laidFontVersion == _font.Version
            && _laidSettings == settings && _laidBox == box && ReferenceEquals(_laidMetrics, metrics))
            return;
        _laidContent = _content;
        _laidFont = _font;
        _laidFontVersion = _font.Version;
        _laidSettings = settings;
        _laidBox = box;
        _laidMetrics = metrics;

        DecodeCodepoints();
        if (!BestFit)
        {
            LayOut(_size, box, metrics);
            return;
        }
        int lo = (int)MathF.Ceiling(MathF.Max(1, MathF.Min(MinSize, MaxSize))), hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize));
        if (hi < lo) hi = lo;
        // The largest size that fits; the smallest when none does.
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            LayOut(mid, box, metrics);
            if (_fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        LayOut(best, box, metrics);
    }

    void DecodeCodepoints()
    {
        int n = 0;
        foreach (Rune r in _content.EnumerateRunes())
        {
            if (n == _codepoints.Length) Array.Resize(ref _codepoints, n * 2);
            _codepoints[n++] = r.Value;
        }
        _decoded = n;
    }

    int _decoded;
    int[] _lineStarts = new int[16], _lineEnds = new int[16];

    // The last height measured for a width (columns that size texts to their lines).
    string? _measuredContent;
    int _measuredKey;
    float _measuredWidth = -1, _measuredHeight;

    /// <summary>In a column, the element takes the height of its lines at the width it gets.</summary>
    public bool FitHeight { get; set; }

    /// <summary>The height the lines take at this width (no best fit), remembered until something changes.</summary>
    public float MeasureHeight(float width)
    {
        int key = HashCode.Combine(SettingsHash(), _font, _font.Version, UiFont.Metrics);
        if (ReferenceEquals(_measuredContent, _content) && _measuredKey == key && _measuredWidth == width) return _measuredHeight;
        DecodeCodepoints();
        LayOut(_size, new Vector2(width, float.MaxValue), UiFont.Metrics);
        _measuredContent = _content;
        _measuredKey = key;
        _measuredWidth = width;
        _measuredHeight = _contentHeight;
        _laidContent = null; // the real layout runs again for the real box
        return _measuredHeight;
    }

    /// <summary>The box of a text drawn without an element (the immediate-mode GUI).</summary>
    internal Vector2 FreeBox;

    void LayOut(float size, Vector2 box, IFontMetrics metrics)
    {
        _appliedSize = size;
        if (_advances.Length < _decoded) Array.Resize(ref _advances, Math.Max(_decoded, _advances.Length * 2));
        if (_glyphs.Length < _decoded) Array.Resize(ref _glyphs, Math.Max(_decoded, _glyphs.Length * 2));
        float lineHeight = metrics.LineHeight(_font) * size * LineSpacing;
        float maxWidth = box.X;
        if (_lineStarts.Length < _decoded + 1)
        {
            _lineStarts = new int[Math.Max(_decoded + 1, _lineStarts.Length * 2)];
            _lineEnds = new int[_lineStarts.Length];
        }
        int[] lineStarts = _lineStarts, lineEnds = _lineEnds;
        int lines = 0;
        int n = 0, lineStart = 0, breakAt = -1;
        float lineWidth = 0;
        bool wrappedInsideWord = false;
        for (int i = 0; i < _decoded; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                lineStarts[lines] = lineStart; lineEnds[lines++] = n;
                lineStart = n; lineWidth = 0; breakAt = -1;
                continue;
            }
            float adv = metrics.Advance(_font, cp) * size;
            bool wide = EstimatedMetrics.BreaksAnywhere(cp);
            if (Wrap && cp != ' ' && lineWidth + adv > maxWidth && n > lineStart)
            {
                if (breakAt > lineStart && !NoBreakBefore(cp))
                {
                    lineStarts[lines] = lineStart; lineEnds[lines++] = breakAt;
                    lineStart = breakAt;
                    while (lineStart < n && _glyphs[lineStart].Codepoint == ' ') lineStart++;
                    lineWidth = 0;
                    for (int k = lineStart; k < n; k++) lineWidth += _advances[k];
                }
                else if (!NoBreakBefore(cp) || breakAt <= lineStart)
                {
                    wrappedInsideWord = !wide;
                    lineStarts[lines] = lineStart; lineEnds[lines++] = n;
                    lineStart = n; lineWidth = 0;
                }
                breakAt = -1;
            }
            if (wide && n > lineStart && !NoBreakBefore(cp)) breakAt = n;
            _glyphs[n] = new TextGlyph(cp, 0, 0);
            _advances[n] = adv;
            n++;
            lineWidth += adv;
            if (cp == ' ' || wide) breakAt = n;
        }
        lineStarts[lines] = lineStart; lineEnds[lines++] = n;

        // Place the lines: horizontal alignment per line (trailing spaces left out), vertical for the block.
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float blockHeight = lines * lineHeight;
        float top = row switch { 0 => 0, 1 => (box.Y - blockHeight) * 0.5f, _ => box.Y - blockHeight };
        float widest = 0;
        int count = 0;
        for (int l = 0; l < lines; l++)
        {
            int s = lineStarts[l], e = lineEnds[l];
            int visibleEnd = e;
            while (visibleEnd > s && _glyphs[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
            float w = 0;
            for (int k = s; k < visibleEnd; k++) w += _advances[k];
            widest = MathF.Max(widest, w);
            float x = column switch { 0 => 0, 1 => (box.X - w) * 0.5f, _ => box.X - w };
            float y = top + l * lineHeight;
            for (int k = s; k < visibleEnd; k++)
            {
                int cp = _glyphs[k].Codepoint;
                if (cp != ' ') _glyphs[count++] = new TextGlyph(cp, x, y);
                else count += 0;
                x += _advances[k];
            }
        }
        _glyphCount = count;
        _lineCount = _decoded == 0 ? 0 : lines;
        _contentWidth = widest;
        _contentHeight = _decoded == 0 ? 0 : blockHeight;
        _fits = blockHeight <= box.Y + 0.01f && widest <= box.X + 0.01f && !wrappedInsideWord;
    }

    // Closing punctuation stays with the character before it.
    static bool NoBreakBefore(int cp) => cp is '。' or '，' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '・' or 'ー' or '.' or ',' or '!' or '?' or ')';
}
