using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>Something an element draws: an image or a text. It also catches the pointer when <see cref="HitTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses stop on this graphic (and reach the element's handlers).</summary>
    public bool HitTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="Color"/> by a selectable's tint; white when no tint applies.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform Rect => Owner.GetOrAdd<RectTransform>();

    protected internal override void OnCreate() => Rect.GraphicRef = this;

    protected internal override void OnDestroyed()
    {
        RectTransform? rt = Owner.Get<RectTransform>();
        if (rt != null && rt.GraphicRef == this) rt.GraphicRef = null;
    }

    /// <summary>Adds this graphic's drawing to the list; the element has been laid out.</summary>
    internal abstract void Build(UiDrawList list, RectTransform rect, Color color);
}

/// <summary>A region of a texture with optional nine-slice borders (in texture pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, UiRect region, UiEdges border = default)
    {
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
    }

    public string Name { get; }

    /// <summary>The texture, or null for plain white.</summary>
    public Texture? Texture { get; }

    /// <summary>The sprite's pixels within the texture, origin top left.</summary>
    public UiRect Region { get; }

    /// <summary>Edges that keep their size when a sliced image stretches.</summary>
    public UiEdges Border { get; }

    /// <summary>Reference units per texture pixel for the native size and the slice borders.</summary>
    public float UnitsPerPixel { get; init; } = 1f;

    public override string ToString() => Name;
}
