using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using InputDevice = Stuntway.Engine.Input.InputSystem;

namespace Stuntway.Engine.UI;

/// <summary>
/// A component that draws debug labels and buttons by code every frame, on top of the canvases,
/// in screen pixels: override <see cref="OnGui"/> and call <see cref="ImmediateGui.Label"/> and
/// <see cref="ImmediateGui.Button"/> from it.
/// </summary>
public abstract class GuiComponent : Component
{
    protected internal abstract void OnGui();

    protected internal override void OnEnabled() => ImmediateGui.Live.Add(this);
    protected internal override void OnDisabled() => ImmediateGui.Live.Remove(this);
}

public static class ImmediateGui
{
    internal static readonly List<GuiComponent> Live = new();
    static readonly List<Text> s_texts = new();
    static UiDrawList? s_list;
    static int s_used;

    public static Color TextColor { get; set; } = Color.White;
    public static Color ButtonColor { get; set; } = new(0.15f, 0.18f, 0.26f, 0.85f);

    /// <summary>A line of text at a screen rectangle (only inside <see cref="GuiComponent.OnGui"/>).</summary>
    public static void Label(UiRect rect, string text, float size = 20, TextAlign align = TextAlign.TopLeft)
    {
        if (s_list == null) return;
        Text t = NextText();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Wrap = true;
        t.FreeBox = rect.Size;
        t.Relayout();
        s_list.AddText(t, Matrix3x2.CreateTranslation(0, 0), size, TextColor);
        s_list.LastTextRect(rect);
    }

    /// <summary>A box with a caption; true in the frame the left mouse button is released over it.</summary>
    public static bool Button(UiRect rect, string text, float size = 20)
    {
        if (s_list == null) return false;
        Vector2 p = InputDevice.PointerPosition;
        bool over = rect.Contains(p);
        Color c = over && InputDevice.MouseHeld(Stuntway.Engine.Input.MouseButton.Left) ? ButtonColor * 0.7f : over ? ButtonColor * 1.2f : ButtonColor;
        s_list.AddQuad(null, rect.Min, new Vector2(rect.Right, rect.Top), rect.Max, new Vector2(rect.Left, rect.Bottom),
            Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, c with { A = ButtonColor.A });
        Label(rect, text, size, TextAlign.Center);
        return over && InputDevice.MouseReleased(Stuntway.Engine.Input.MouseButton.Left);
    }

    static Text NextText()
    {
        if (s_used == s_texts.Count) s_texts.Add(new Text());
        return s_texts[s_used++];
    }

    internal static void Flush(UiDrawList list)
    {
        s_list = list;
        s_used = 0;
        for (int i = 0; i < Live.Count; i++)
        {
            GuiComponent g = Live[i];
            try { g.OnGui(); }
            catch (Exception e) { Log.Error($"{g}: OnGui failed: {e.Message}"); }
        }
        s_list = null;
    }

    public static void ResetStatics()
    {
        Live.Clear();
        s_texts.Clear();
        s_used = 0;
        s_list = null;
    }
}
