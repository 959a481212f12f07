using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Stuntway.Engine.UI;
using EngineColor = Stuntway.Engine.Rendering.Color;
using EngineTexture = Stuntway.Engine.Rendering.Texture;

namespace Stuntway.Desktop.UI;

/// <summary>
/// Draws the canvases over the 3D picture: lays them out for the window, then plays the draw list
/// through the batcher (triangles by texture), the scissor (scroll views) and the glyph atlases
/// rasterised at the size each text has on the screen.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    readonly UiDrawList _list = new();
    readonly UiTextures _textures = new();
    readonly UiFontCache _fonts = new();

    /// <summary>Draw commands and triangles of the last frame (for the overlay and the benchmark).</summary>
    public int Commands { get; private set; }
    public int Triangles { get; private set; }

    public void Draw(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive(); // what the 3D view left in the batch is not the interface's
        long start = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        UiSystem.Layout(screenWidth, screenHeight);
        UiSystem.Draw(_list);
        _list.BatchTexts();
        Play(screenWidth, screenHeight);
        long submitted = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        UiSystem.WindowDrawMilliseconds = Stopwatch.GetElapsedTime(start, submitted).TotalMilliseconds;
        UiSystem.WindowFlushMilliseconds = Stopwatch.GetElapsedTime(submitted).TotalMilliseconds;
        UiSystem.WindowDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        _textures.EndFrame();
    }

    void Play(int screenWidth, int screenHeight)
    {
        ReadOnlySpan<UiDrawCommand> commands = _list.Commands;
        ReadOnlySpan<UiVertex> vertices = _list.Vertices;
        Commands = commands.Length;
        Triangles = vertices.Length / 3;
        if (commands.Length == 0) return;
        Rlgl.DisableBackfaceCulling(); // fills and fans wind either way
        Rlgl.DisableDepthTest();
        bool scissor = false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UiDrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Triangles:
                    DrawTriangles(c.Texture, vertices.Slice(c.First, c.Count));
                    break;
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
                case UiDrawKind.PushClip:
                    SetScissor(c.Clip, screenWidth, screenHeight);
                    scissor = true;
                    break;
                case UiDrawKind.PopClip:
                    if (c.Count == 1) SetScissor(c.Clip, screenWidth, screenHeight);
                    else if (scissor) { Raylib.EndScissorMode(); scissor = false; }
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
    }

    static void SetScissor(UiRect r, int screenWidth, int screenHeight)
    {
        int x = (int)MathF.Floor(Math.Clamp(r.Left, 0, screenWidth)), y = (int)MathF.Floor(Math.Clamp(r.Top, 0, screenHeight));
        int right = (int)MathF.Ceiling(Math.Clamp(r.Right, 0, screenWidth)), bottom = (int)MathF.Ceiling(Math.Clamp(r.Bottom, 0, screenHeight));
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    // Drawn as quads, the mode the text batch uses too: mixing triangle and quad draws in one
    // batch misaligns the quads' index buffer. Two triangles of one quad become that quad; a lone
    // triangle becomes a quad with its last corner repeated.
    void DrawTriangles(EngineTexture? texture, ReadOnlySpan<UiVertex> v)
    {
        uint id = texture == null ? Rlgl.GetTextureIdDefault() : _textures.Get(texture).Id;
        int i = 0;
        while (i + 2 < v.Length)
        {
            Rlgl.CheckRenderBatchLimit(4 * 256);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id); // after Begin: a new draw mode starts on the default texture
            for (int quads = 0; quads < 256 && i + 2 < v.Length; quads++)
            {
                bool pair = i + 5 < v.Length && Same(v[i], v[i + 3]) && Same(v[i + 2], v[i + 4]);
                Corner(v[i]);
                Corner(v[i + 1]);
                Corner(v[i + 2]);
                Corner(pair ? v[i + 5] : v[i + 2]);
                i += pair ? 6 : 3;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static bool Same(in UiVertex a, in UiVertex b) => a.Position == b.Position && a.Uv == b.Uv;

    static void Corner(in UiVertex p)
    {
        EngineColor c = p.Color;
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
        Rlgl.Vertex2f(p.Position.X, p.Position.Y);
    }

    void DrawText(in UiDrawCommand c)
    {
        Text text = c.Text!;
        ReadOnlySpan<TextGlyph> glyphs = text.Glyphs;
        if (glyphs.Length == 0 || c.PixelSize < 1) return;
        float px = c.PixelSize;
        UiRect box = c.Clip;
        float unit = text.AppliedSize > 0 ? px / text.AppliedSize : 1f; // screen pixels per reference unit
        if (text.ShadowColor.A > 0)
            Glyphs(text, glyphs, c.Transform, box, px, text.ShadowOffset * unit, ToRaylib(text.ShadowColor.WithAlpha(text.ShadowColor.A * c.Color.A)));
        if (text.OutlineColor.A > 0 && text.OutlineWidth > 0)
        {
            float w = MathF.Max(1, text.OutlineWidth * unit);
            Color outline = ToRaylib(text.OutlineColor.WithAlpha(text.OutlineColor.A * c.Color.A));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Glyphs(text, glyphs, c.Transform, box, px, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, outline);
            }
        }
        Glyphs(text, glyphs, c.Transform, box, px, Vector2.Zero, ToRaylib(c.Color));
    }

    void Glyphs(Text text, ReadOnlySpan<TextGlyph> glyphs, Matrix3x2 m, UiRect box, float px, Vector2 offset, Color color)
    {
        Font font = _fonts.Get(text.Font, px, out UiFontCache.Face face);
        Font fallback = default, lastResort = default;
        UiFontCache.Face? fallbackFace = null;
        bool haveLastResort = false;
        for (int i = 0; i < glyphs.Length; i++)
        {
            TextGlyph g = glyphs[i];
            Vector2 p = Vector2.Transform(new Vector2(box.X + g.X, box.Y + g.Y), m) + offset;
            // Snap to whole pixels so the atlas maps one to one.
            p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            if (face.Has(g.Codepoint)) Raylib.DrawTextCodepoint(font, g.Codepoint, p, px, color);
            else
            {
                // The interface language's font first (a translation in a text that chose none), then the default.
                fallbackFace ??= Pick(out fallback);
                if (fallbackFace.Has(g.Codepoint)) Raylib.DrawTextCodepoint(fallback, g.Codepoint, p, px, color);
                else
                {
                    if (!haveLastResort) { lastResort = _fonts.Get(UiFont.Default, px, out _); haveLastResort = true; }
                    Raylib.DrawTextCodepoint(lastResort, g.Codepoint, p, px, color);
                }
            }
        }

        UiFontCache.Face Pick(out Font f)
        {
            f = _fonts.Get(UiFont.Fallback, px, out UiFontCache.Face picked);
            return picked;
        }
    }

    static Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}

/// <summary>
/// Engine textures uploaded to the GPU, replaced when their pixels change and let go when no
/// canvas has drawn them for a while (a scene that paints its own textures each time it loads).
/// </summary>
internal sealed class UiTextures : IDisposable
{
    const long KeepFrames = 600;
    readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version, long Used)> _cache = new();
    readonly List<EngineTexture> _stale = new();
    long _frame;

    /// <summary>Called once a frame: unloads textures unused for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        if (++_frame % KeepFrames != 0) return;
        foreach (var (texture, entry) in _cache)
            if (_frame - entry.Used > KeepFrames) _stale.Add(texture);
        foreach (EngineTexture t in _stale)
        {
            Unload(_cache[t].Gpu);
            _cache.Remove(t);
        }
        _stale.Clear();
    }

    static void Unload(Texture2D gpu)
    {
        if (gpu.Id != 0 && gpu.Id != Rlgl.GetTextureIdDefault()) Raylib.UnloadTexture(gpu);
    }

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (_cache.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            if (entry.Used != _frame) _cache[texture] = entry with { Used = _frame };
            return entry.Gpu;
        }
        Unload(entry.Gpu);
        Texture2D gpu;
        ReadOnlySpan<byte> pixels = texture.Pixels;
        if (pixels.Length >= texture.Width * texture.Height * 4 && texture.Width > 0)
        {
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.Path != null) gpu = Raylib.LoadTexture(texture.Path);
        else gpu = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
        if (gpu.Id != Rlgl.GetTextureIdDefault())
        {
            Raylib.SetTextureFilter(gpu, texture.Pixelated ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        }
        _cache[texture] = (gpu, texture.Version, _frame);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in _cache.Values) Unload(entry.Gpu);
        _cache.Clear();
    }
}
