namespace Stuntway.Engine.Rendering;

/// <summary>
/// An image for materials: a file under the content folder or pixels made in code (RGBA, rows from
/// the top). Drawing loads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    byte[]? _pixels;

    Texture(string name) => Name = name;

    public string Name { get; }

    /// <summary>File to load, when the texture comes from a file.</summary>
    public string? Path { get; private init; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }

    /// <summary>Clamp at the edges instead of repeating.</summary>
    public bool Clamp { get; set; }

    /// <summary>Nearest-pixel sampling, for crisp patterns.</summary>
    public bool Pixelated { get; set; }

    public ReadOnlySpan<byte> Pixels => _pixels;

    public static Texture FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path)) { Path = path };

    /// <summary>A texture painted by a function of the pixel (x from the left, y from the top).</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        var t = new Texture(name);
        t.SetPixels(width, height, paint);
        return t;
    }

    /// <summary>A texture from rows of RGBA bytes (the top row first), copied.</summary>
    public static Texture FromPixels(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        return new Texture(name) { _pixels = rgba.ToArray(), Width = width, Height = height, Version = 1 };
    }

    public void SetPixels(int width, int height, Func<int, int, Color> paint)
    {
        var p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Color c = paint(x, y);
                int i = (y * width + x) * 4;
                p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8;
            }
        _pixels = p;
        Width = width;
        Height = height;
        Version++;
    }

    public override string ToString() => Name;
}
