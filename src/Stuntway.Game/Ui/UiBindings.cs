using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>
/// Shows the game's own state on interface elements: each frame it copies texts, fill amounts and
/// colours from the logic into the texts and images that draw them. A text is replaced only when its
/// value changes, so an unchanged screen makes no new strings for the drawing.
/// </summary>
public sealed class UiBindings : Component
{
    readonly List<(Text Text, Func<string> Value)> _texts = [];
    readonly List<(Image Image, Func<float> Value)> _fills = [];
    readonly List<(Graphic Graphic, Func<Color> Value)> _colors = [];

    public UiBindings Text(Text text, Func<string> value)
    {
        _texts.Add((text, value));
        return this;
    }

    public UiBindings Fill(Image image, Func<float> value)
    {
        _fills.Add((image, value));
        return this;
    }

    public UiBindings Color(Graphic graphic, Func<Color> value)
    {
        _colors.Add((graphic, value));
        return this;
    }

    protected override void OnFirstFrame() => Refresh();
    protected override void OnAfterFrame() => Refresh();

    public void Refresh()
    {
        foreach ((Text text, Func<string> value) in _texts)
        {
            // Hidden screens are brought up to date when they show: no strings made for nothing.
            if (!text.Alive() || !text.Owner.ActiveInHierarchy) continue;
            string v = value();
            if (!string.Equals(text.Content, v, StringComparison.Ordinal)) text.Content = v;
        }
        foreach ((Image image, Func<float> value) in _fills)
            if (image.Alive() && image.Owner.ActiveInHierarchy) image.FillAmount = value();
        foreach ((Graphic graphic, Func<Color> value) in _colors)
            if (graphic.Alive() && graphic.Owner.ActiveInHierarchy) graphic.Color = value();
    }
}
