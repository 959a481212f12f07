using System.Buffers.Binary;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.UI;

/// <summary>
/// What layout needs from a TrueType or OpenType file: which characters it has and how wide they
/// are, read from its character map, horizontal metrics and vertical extent. No outlines.
/// </summary>
public sealed class FontFile
{
    readonly Dictionary<int, ushort> _glyphOf;
    readonly ushort[] _advances;

    FontFile(Dictionary<int, ushort> glyphOf, ushort[] advances, int unitsPerEm, int ascent, int descent, int lineGap)
    {
        _glyphOf = glyphOf;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    /// <summary>Below the baseline: negative.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Every character the file maps to a glyph.</summary>
    public IReadOnlyCollection<int> Codepoints => _glyphOf.Keys;

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>The advance in font units; the missing-glyph box's for characters the file lacks.</summary>
    public int AdvanceUnits(int codepoint)
    {
        int glyph = _glyphOf.TryGetValue(codepoint, out ushort g) ? g : 0;
        if (_advances.Length == 0) return UnitsPerEm / 2;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>Reads a font file; null (logged) when it is missing or not a font this reader knows.</summary>
    public static FontFile? Load(string path)
    {
        try { return Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"font {path} could not be read: {e.Message}");
            return null;
        }
    }

    public static FontFile Parse(ReadOnlySpan<byte> data)
    {
        uint tag = U32(data, 0);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */)
            throw new FormatException("not a TrueType or OpenType font");
        int tables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            uint t = U32(data, rec);
            int offset = checked((int)U32(data, rec + 8));
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("a table the layout needs is missing");
        int unitsPerEm = U16(data, head + 18);
        int ascent = (short)U16(data, hhea + 4), descent = (short)U16(data, hhea + 6), lineGap = (short)U16(data, hhea + 8);
        int metrics = U16(data, hhea + 34);
        var advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(data, hmtx + 4 * i);
        return new FontFile(ReadCmap(data, cmap), advances, unitsPerEm > 0 ? unitsPerEm : 1000, ascent, descent, lineGap);
    }

    static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int offset = cmap + checked((int)U32(data, rec + 4));
            int format = U16(data, offset);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        var map = new Dictionary<int, ushort>();
        if (U16(data, best) == 12)
        {
            uint groups = U32(data, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = best + 16 + (int)g * 12;
                uint start = U32(data, rec), end = U32(data, rec + 4), glyph = U32(data, rec + 8);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segments = U16(data, best + 6) / 2;
        int ends = best + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            short delta = (short)U16(data, deltas + 2 * s);
            int rangeOffset = U16(data, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(data, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    /// <summary>The path of a bundled font by file name.</summary>
    public static string BundledPath(string fileName) => Path.Combine(Resources.ContentRoot, "fonts", fileName);
}

/// <summary>
/// Widths from the bundled font files, the same figures the window draws with; a font whose file
/// cannot be read falls back to estimates. Sizes are line heights: a text of size 40 has lines
/// 40 units apart, its ascent and descent filling them.
/// </summary>
public sealed class FontFileMetrics : IFontMetrics
{
    [ProcessWide("its cache of parsed font files is the same for every game")]
    public static readonly FontFileMetrics Instance = new();

    readonly Dictionary<UiFont, FontFile?> _files = new();

    /// <summary>The parsed file of the font, or null when it is missing.</summary>
    public FontFile? FileOf(UiFont font)
    {
        if (!_files.TryGetValue(font, out FontFile? file))
            _files[font] = file = FontFile.Load(FontFile.BundledPath(font.FileName));
        return file;
    }

    /// <summary>
    /// The font that draws the character: the text's own, else the fallback, else the default;
    /// null when none of them has it (the window then draws the own font's empty box).
    /// </summary>
    public UiFont? DrawingFont(UiFont font, int codepoint)
    {
        if (FileOf(font) is not { } own || own.Has(codepoint) || codepoint < 32) return font;
        if (FileOf(UiFont.Fallback)?.Has(codepoint) == true) return UiFont.Fallback;
        if (FileOf(UiFont.Default)?.Has(codepoint) == true) return UiFont.Default;
        return null;
    }

    public float Advance(UiFont font, int codepoint)
    {
        font = DrawingFont(font, codepoint) ?? font;
        FontFile? f = FileOf(font);
        if (f == null) return EstimatedMetrics.Instance.Advance(font, codepoint);
        int height = f.Ascent - f.Descent;
        return f.AdvanceUnits(codepoint) / (float)(height > 0 ? height : f.UnitsPerEm);
    }

    public float LineHeight(UiFont font) => 1f;
}
