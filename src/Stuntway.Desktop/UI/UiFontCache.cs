using Raylib_cs;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Desktop.UI;

/// <summary>
/// Glyph atlases per font and pixel size, so text is rasterised at the size it is drawn, not
/// stretched. Each atlas holds exactly the characters of the bundled font file (the subset the
/// translations use). Sizes are rounded into a few steps and capped so a large set of Chinese or
/// Japanese characters still fits one atlas; above the cap glyphs are scaled up a little.
/// </summary>
internal sealed class UiFontCache : IDisposable
{
    /// <summary>Pixels of atlas a font may take at one size (glyph count × size²).</summary>
    const int PixelBudget = 6_000_000;

    internal sealed class Face
    {
        public readonly HashSet<int> Codepoints;
        public readonly int[] List;
        public readonly string? Path;
        public readonly int MaxSize;
        public readonly Dictionary<int, Font> BySize = new();

        public Face(string? path, IReadOnlyCollection<int> codepoints)
        {
            Path = path;
            Codepoints = new HashSet<int>(codepoints);
            Codepoints.Remove('\n');
            List = Codepoints.Where(c => c >= 32).OrderBy(c => c).ToArray();
            MaxSize = List.Length == 0 ? 96 : Math.Clamp((int)MathF.Sqrt(PixelBudget / (float)List.Length), 24, 160);
        }

        public bool Has(int codepoint) => Codepoints.Contains(codepoint);
    }

    readonly Dictionary<UiFont, Face> _faces = new();

    /// <summary>The atlas for drawing this font at about this many pixels.</summary>
    public Font Get(UiFont font, float pixelSize, out Face face)
    {
        if (!_faces.TryGetValue(font, out face!)) _faces[font] = face = Open(font);
        int size = Bucket(pixelSize, face.MaxSize);
        if (face.BySize.TryGetValue(size, out Font f)) return f;
        f = Raster(face, size);
        face.BySize[size] = f;
        return f;
    }

    /// <summary>Exact pixels up to 24, even steps to 64, steps of 8 above, never past the face's cap.</summary>
    public static int Bucket(float pixelSize, int max)
    {
        int s = (int)MathF.Round(pixelSize);
        if (s > 24) s = s <= 64 ? (s + 1) / 2 * 2 : (s + 4) / 8 * 8;
        return Math.Clamp(s, 6, max);
    }

    static Face Open(UiFont font)
    {
        string path = FontFile.BundledPath(font.FileName);
        FontFile? file = FontFileMetrics.Instance.FileOf(font);
        if (file == null)
        {
            Log.Warning($"font {font.FileName} is missing; its texts use the built-in font");
            return new Face(null, Enumerable.Range(32, 95).ToArray());
        }
        return new Face(path, file.Codepoints);
    }

    static Font Raster(Face face, int size)
    {
        if (face.Path == null) return Raylib.GetFontDefault();
        Font f = Raylib.LoadFontEx(face.Path, size, face.List, face.List.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Log.Error($"font {face.Path} could not be rasterised at {size} px");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    public void Dispose()
    {
        Font builtIn = Raylib.GetFontDefault();
        foreach (Face face in _faces.Values)
            foreach (Font f in face.BySize.Values)
                if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _faces.Clear();
    }
}
