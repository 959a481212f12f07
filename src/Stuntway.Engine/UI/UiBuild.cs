using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.UI;

/// <summary>
/// Short-hands for building screens in code: each makes a child object with the usual parts and
/// returns the main component. Sizes and positions are reference units of a 1920×1080 canvas.
/// </summary>
public static class UiBuild
{
    /// <summary>A new canvas root; higher sort orders draw on top.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.Add<RectTransform>();
        return o.Add<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>The scene's event system (one per scene).</summary>
    public static EventSystem EventSystem(string name = "EventSystem") => new SceneObject(name).Add<EventSystem>();

    /// <summary>An empty element placed at an anchor.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        return o.Add<RectTransform>().Place(anchor, size, position);
    }

    /// <summary>An element filling its parent, inset by a margin.</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0)
    {
        var o = new SceneObject(name, parent);
        return o.Add<RectTransform>().Stretch(margin, margin, margin, margin);
    }

    /// <summary>A rounded panel of the theme's colour.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        return rt.Owner.Add<Image>(i =>
        {
            i.Sprite = UiSprites.Panel;
            i.Kind = ImageKind.Sliced;
            i.Color = color ?? UiTheme.Panel;
        });
    }

    /// <summary>An image of a sprite (an icon by default keeps its aspect).</summary>
    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 position = default, Color? color = null)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        return rt.Owner.Add<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = sprite != null && sprite.Border.IsZero && sprite != UiSprites.White;
            i.Kind = sprite != null && !sprite.Border.IsZero ? ImageKind.Sliced : ImageKind.Simple;
            i.Color = color ?? Color.White;
            i.HitTarget = false;
        });
    }

    /// <summary>A text element.</summary>
    public static Text Label(Transform parent, string name, string content, Vector2 anchor, Vector2 size, Vector2 position = default,
        float fontSize = UiTheme.BodySize, TextAlign align = TextAlign.Center, Color? color = null)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        return rt.Owner.Add<Text>(t =>
        {
            t.Content = content;
            t.FontSize = fontSize;
            t.Alignment = align;
            t.Color = color ?? UiTheme.Text;
        });
    }

    /// <summary>A text filling its parent with best fit, for captions of buttons.</summary>
    public static Text Caption(Transform parent, string content, float maxSize = UiTheme.ButtonTextSize, float margin = 16)
    {
        RectTransform rt = Fill(parent, "Text", margin);
        return rt.Owner.Add<Text>(t =>
        {
            t.Content = content;
            t.BestFit = true;
            t.MinSize = 14;
            t.MaxSize = maxSize;
            t.FontSize = maxSize;
            t.Color = UiTheme.Text;
            t.ShadowColor = UiTheme.Shadow;
        });
    }

    /// <summary>A rounded button with a caption (child "Text") and a click listener.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position = default,
        Action? onClick = null, Color? color = null)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        rt.Owner.Add<Image>(i =>
        {
            i.Sprite = UiSprites.Button;
            i.Kind = ImageKind.Sliced;
            i.Color = color ?? UiTheme.Primary;
        });
        Button b = rt.Owner.Add<Button>();
        if (caption.Length > 0) Caption(rt.Owner.Transform, caption);
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, float size, Vector2 position = default,
        Action? onClick = null, Color? color = null)
    {
        Button b = Button(parent, name, "", anchor, new Vector2(size, size), position, onClick, color ?? UiTheme.Secondary);
        b.Owner.Get<Image>()!.Sprite = UiSprites.Round;
        Image(b.Owner.Transform, "Icon", icon, Anchor.Center, new Vector2(size * 0.56f, size * 0.56f));
        return b;
    }

    /// <summary>A check box with a label to its right; the mark is shown while on.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position = default, bool isOn = false)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        rt.Owner.Add<Image>(i => { i.Color = Color.Clear; });
        Image box = Image(rt.Owner.Transform, "Box", UiSprites.Panel, Anchor.Left, new Vector2(size.Y, size.Y), default, UiTheme.Text);
        box.BorderScale = size.Y / 160f;
        Image mark = Image(box.Owner.Transform, "Checkmark", UiSprites.Check, Anchor.Center, new Vector2(size.Y * 0.72f, size.Y * 0.72f), default, UiTheme.Positive);
        Text label = Label(rt.Owner.Transform, "Text", caption, Anchor.Left, default, default, UiTheme.BodySize, TextAlign.Left);
        label.Rect.Stretch(size.Y + 20, 0, 0, 0);
        return rt.Owner.Add<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Checkmark = mark;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, Vector2 anchor, Vector2 size, Vector2 position = default,
        bool wholeNumbers = false)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        rt.Owner.Add<Image>(i => { i.Sprite = UiSprites.Button; i.Kind = ImageKind.Sliced; i.Color = UiTheme.Track; i.BorderScale = MathF.Min(1, size.Y / 88f); });
        RectTransform fill = Fill(rt.Owner.Transform, "Fill");
        fill.Owner.Add<Image>(i => { i.Sprite = UiSprites.Button; i.Kind = ImageKind.Sliced; i.Color = UiTheme.Primary; i.HitTarget = false; i.BorderScale = MathF.Min(1, size.Y / 88f); });
        Image handle = Image(rt.Owner.Transform, "Handle", UiSprites.Knob, Anchor.Left, new Vector2(size.Y * 1.6f, size.Y * 1.6f));
        return rt.Owner.Add<Slider>(s =>
        {
            s.Fill = fill;
            s.Handle = handle.Rect;
            s.TargetGraphic = handle;
            s.Min = min;
            s.Max = max;
            s.WholeNumbers = wholeNumbers;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A clipped scroll area with a column content that grows with its children (returned as the view).</summary>
    public static ScrollView ScrollColumn(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default, float spacing = 12)
    {
        RectTransform rt = Element(parent, name, anchor, size, position);
        rt.Owner.Add<Image>(i => { i.Color = UiTheme.Track; });
        var content = new SceneObject("Content", rt.Owner.Transform);
        RectTransform crt = content.Add<RectTransform>();
        crt.AnchorMin = Anchor.TopLeft;
        crt.AnchorMax = Anchor.TopRight;
        crt.Pivot = Anchor.Top;
        crt.Size = new Vector2(0, 0);
        content.Add<LayoutGroup>(g =>
        {
            g.Kind = LayoutKind.Column;
            g.Spacing = spacing;
            g.Padding = new UiEdges(16);
            g.Along = LayoutAlign.Start;
            g.StretchAcross = true;
            g.FitContent = true;
        });
        return rt.Owner.Add<ScrollView>(v => v.Content = crt);
    }
}
