using System.Numerics;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>One corner of a drawn triangle, in screen pixels.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

public enum UiDrawKind : byte
{
    /// <summary>Triangles from <see cref="UiDrawCommand.First"/>, <see cref="UiDrawCommand.Count"/> vertices.</summary>
    Triangles,
    /// <summary>The glyphs of <see cref="UiDrawCommand.Text"/>.</summary>
    Text,
    /// <summary>Drawing is clipped to <see cref="UiDrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,
    PopClip,
}

public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Null draws untextured (white).</summary>
    public Texture? Texture;
    public int First, Count;
    public Text? Text;
    /// <summary>For texts: reference units of the text's frame to screen pixels.</summary>
    public Matrix3x2 Transform;
    public Color Color;
    /// <summary>For clips: the screen rectangle; for texts: the text's font size in screen pixels.</summary>
    public UiRect Clip;
    public float PixelSize;
}

/// <summary>
/// What the canvases draw this frame, flattened: triangles batched by texture, texts and clip
/// changes in order. Built without allocation once its buffers have grown.
/// </summary>
public sealed class UiDrawList
{
    UiVertex[] _vertices = new UiVertex[1024];
    UiDrawCommand[] _commands = new UiDrawCommand[128];
    int _vertexCount, _commandCount;

    public ReadOnlySpan<UiVertex> Vertices => new(_vertices, 0, _vertexCount);
    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, _commandCount);

    public void Clear()
    {
        // Keep no references to old textures and texts.
        Array.Clear(_commands, 0, _commandCount);
        _vertexCount = _commandCount = 0;
    }

    public void AddTriangle(Texture? texture, in UiVertex a, in UiVertex b, in UiVertex c)
    {
        ref UiDrawCommand last = ref LastTriangles(texture);
        EnsureVertices(3);
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
        last.Count += 3;
    }

    /// <summary>A quad given clockwise from its top left, with its texture coordinates.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        var a = new UiVertex { Position = p0, Uv = uv0, Color = color };
        var b = new UiVertex { Position = p1, Uv = uv1, Color = color };
        var c = new UiVertex { Position = p2, Uv = uv2, Color = color };
        var d = new UiVertex { Position = p3, Uv = uv3, Color = color };
        AddTriangle(texture, a, b, c);
        AddTriangle(texture, a, c, d);
    }

    public void AddText(Text text, Matrix3x2 transform, float pixelSize, Color color)
    {
        ref UiDrawCommand c = ref NewCommand();
        c.Kind = UiDrawKind.Text;
        c.Text = text;
        c.Transform = transform;
        c.PixelSize = pixelSize;
        c.Color = color;
    }

    /// <summary>The rectangle (reference units, in the text's frame) the last text's glyphs are placed in.</summary>
    internal void LastTextRect(UiRect rect) => _commands[_commandCount - 1].Clip = rect;

    public void PushClip(UiRect screenRect)
    {
        ref UiDrawCommand c = ref NewCommand();
        c.Kind = UiDrawKind.PushClip;
        c.Clip = screenRect;
    }

    public void PopClip(UiRect restoredOrEmpty, bool restore)
    {
        ref UiDrawCommand c = ref NewCommand();
        c.Kind = UiDrawKind.PopClip;
        c.Clip = restoredOrEmpty;
        c.Count = restore ? 1 : 0;
    }

    ref UiDrawCommand LastTriangles(Texture? texture)
    {
        if (_commandCount > 0)
        {
            ref UiDrawCommand last = ref _commands[_commandCount - 1];
            if (last.Kind == UiDrawKind.Triangles && ReferenceEquals(last.Texture, texture)) return ref last;
        }
        ref UiDrawCommand c = ref NewCommand();
        c.Kind = UiDrawKind.Triangles;
        c.Texture = texture;
        c.First = _vertexCount;
        c.Count = 0;
        return ref c;
    }

    ref UiDrawCommand NewCommand()
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref UiDrawCommand c = ref _commands[_commandCount++];
        c = default;
        return ref c;
    }

    UiRect[] _bounds = new UiRect[128];
    bool[] _deferred = new bool[128];
    UiDrawCommand[] _scratch = new UiDrawCommand[128];

    /// <summary>
    /// Moves texts to the end of their clip segment when nothing drawn after them overlaps them,
    /// so sprites and glyphs each draw in a few batches instead of switching texture at every
    /// element. What the player sees does not change: a text stays in place when a later shape or
    /// a later text that stays in place covers any part of it.
    /// </summary>
    public void BatchTexts()
    {
        int n = _commandCount;
        if (_bounds.Length < n)
        {
            _bounds = new UiRect[Math.Max(n, _bounds.Length * 2)];
            _deferred = new bool[_bounds.Length];
            _scratch = new UiDrawCommand[_bounds.Length];
        }
        for (int i = 0; i < n; i++) _bounds[i] = BoundsOf(_commands[i]);
        int start = 0;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && _commands[i].Kind is UiDrawKind.Triangles or UiDrawKind.Text) continue;
            Reorder(start, i);
            start = i + 1;
        }
    }

    void Reorder(int start, int end)
    {
        if (end - start < 3) return;
        bool any = false;
        for (int i = end - 1; i >= start; i--)
        {
            _deferred[i] = false;
            if (_commands[i].Kind != UiDrawKind.Text) continue;
            bool covered = false;
            UiRect b = _bounds[i];
            for (int j = i + 1; j < end && !covered; j++)
                covered = (_commands[j].Kind == UiDrawKind.Triangles || !_deferred[j]) && Overlap(b, _bounds[j]);
            _deferred[i] = !covered;
            any |= !covered;
        }
        if (!any) return;
        int k = 0;
        for (int i = start; i < end; i++) if (!_deferred[i]) _scratch[k++] = _commands[i];
        for (int i = start; i < end; i++) if (_deferred[i]) _scratch[k++] = _commands[i];
        Array.Copy(_scratch, 0, _commands, start, end - start);
    }

    static bool Overlap(UiRect a, UiRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    UiRect BoundsOf(in UiDrawCommand c)
    {
        if (c.Kind == UiDrawKind.Triangles)
        {
            if (c.Count == 0) return default;
            Vector2 min = _vertices[c.First].Position, max = min;
            for (int v = c.First + 1; v < c.First + c.Count; v++)
            {
                min = Vector2.Min(min, _vertices[v].Position);
                max = Vector2.Max(max, _vertices[v].Position);
            }
            return UiRect.FromMinMax(min, max);
        }
        if (c.Kind == UiDrawKind.Text)
        {
            // The text's box, grown by what its lines may stick out of it, on the screen.
            Vector2 size = c.Text!.ContentSize;
            UiRect box = c.Clip;
            float pad = c.Text.AppliedSize * 0.15f + MathF.Max(0, c.Text.OutlineWidth);
            UiRect r = new(box.X - pad + MathF.Min(0, c.Text.ShadowOffset.X), box.Y - pad,
                MathF.Max(box.Width, size.X) + 2 * pad + MathF.Abs(c.Text.ShadowOffset.X), MathF.Max(box.Height, size.Y) + 2 * pad + MathF.Abs(c.Text.ShadowOffset.Y));
            Vector2 a = Vector2.Transform(r.Min, c.Transform), b = Vector2.Transform(new Vector2(r.Right, r.Top), c.Transform);
            Vector2 d = Vector2.Transform(r.Max, c.Transform), e = Vector2.Transform(new Vector2(r.Left, r.Bottom), c.Transform);
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)));
        }
        return default;
    }

    void EnsureVertices(int more)
    {
        if (_vertexCount + more > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }
}
