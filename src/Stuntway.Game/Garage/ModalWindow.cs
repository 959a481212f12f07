using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Garage;

/// <summary>
/// A window over the shop: while it is open a dimmed layer behind it covers the shop, so the page
/// below neither shows through nor takes clicks, and when it closes the focus goes back to the
/// control that opened it, so the keyboard and the pad carry on where they were.
/// </summary>
public sealed class ModalWindow : Component
{
    /// <summary>The dimmed layer, a sibling drawn just before the window.</summary>
    public SceneObject? Backdrop;

    SceneObject? _opener;

    protected override void OnEnabled()
    {
        Backdrop?.SetActive(true);
        _opener = EventSystem.Current?.Selected;
    }

    protected override void OnDisabled()
    {
        Backdrop?.SetActive(false);
        if (EventSystem.Current is { } es && _opener is { IsDestroyed: false, ActiveInHierarchy: true } opener
            && (es.Selected == null || Inside(es.Selected.Transform)))
            es.SetSelected(opener);
        _opener = null;
    }

    bool Inside(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t == Owner.Transform) return true;
        return false;
    }

    /// <summary>A full-screen dimmed layer under <paramref name="parent"/>.</summary>
    public static SceneObject DimLayer(Transform parent, string name)
    {
        RectTransform layer = UiBuild.Fill(parent, name);
        layer.Owner.Add<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.06f, 0.72f));
        return layer.Owner;
    }
}
