using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// The interface font: the bundled one covering Latin and Cyrillic, else the system's copy, else
/// the window library's built-in ASCII font.
/// </summary>
internal static class TextFont
{
    public const string FileName = "DejaVuSans.ttf";
    public const int BaseSize = 24;

    public static Font Load()
    {
        string? path = Find();
        if (path != null)
        {
            int[] codepoints = Codepoints();
            Font font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Log.Warning($"font {path} could not be loaded; using the built-in font");
        }
        else Log.Warning($"font {FileName} not found; using the built-in font (ASCII only)");
        return Raylib.GetFontDefault();
    }

    static string? Find()
    {
        string bundled = Path.Combine(Resources.ContentRoot, "fonts", FileName);
        if (File.Exists(bundled)) return bundled;
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content", "fonts", FileName);
            if (File.Exists(candidate)) return candidate;
        }
        string system = Path.Combine("/usr/share/fonts/truetype/dejavu", FileName);
        return File.Exists(system) ? system : null;
    }

    /// <summary>
    /// Printable ASCII, Latin-1 and Latin Extended-A, Cyrillic with the Ukrainian Ґ, and a few signs
    /// the texts use. Ĵ is left out: with its hook below and its hat above it is the one glyph taller
    /// than the font size, which the loader warns about on every start.
    /// </summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) if (c != 0x134) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x490, 0x491]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2192, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
