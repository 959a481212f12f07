using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Garage;

/// <summary>
/// Stacks the parts a top-anchored panel shows one under another and keeps the panel as tall as them:
/// the offer panel shows the car's offer or the skin's, or only the name of a car already owned, and
/// neither a gap where a hidden offer sat nor a tall empty panel should show.
/// </summary>
public sealed class StackShown : Component
{
    /// <summary>Children placed from the panel's top, in order; hidden ones take no room.</summary>
    public RectTransform[] Parts = [];

    /// <summary>A child placed from the panel's bottom; room is made for it while shown.</summary>
    public RectTransform? Footer;

    public float Top = 110, Gap = 20, Padding = 30, MinHeight = 118;

    protected override void OnAfterFrame()
    {
        RectTransform? panel = Owner.Get<RectTransform>();
        if (panel == null) return;
        float y = Top, height = MinHeight;
        foreach (RectTransform part in Parts)
        {
            if (!part.Owner.ActiveSelf) continue;
            if (part.Position.Y != y) part.Position = new Vector2(part.Position.X, y);
            height = MathF.Max(height, y + part.Size.Y + Padding);
            y += part.Size.Y + Gap;
        }
        if (Footer is { } footer && footer.Owner.ActiveSelf) height += footer.Size.Y - footer.Position.Y;
        if (panel.Size.Y != height) panel.Size = new Vector2(panel.Size.X, height);
    }
}
