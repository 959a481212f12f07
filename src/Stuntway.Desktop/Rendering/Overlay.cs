using System.Numerics;
using Raylib_cs;

namespace Stuntway.Desktop.Rendering;

/// <summary>
/// Small status text over the picture (frame counter, "paused"): sized from the window's height
/// and set on a dark translucent panel, so it reads on sky and on asphalt alike.
/// </summary>
internal static class Overlay
{
    static readonly Raylib_cs.Color Panel = new(0, 0, 0, 150);

    /// <summary>Text height in pixels for a window this tall: 20 at 720 lines, never below 14.</summary>
    public static float TextSize(int windowHeight) => MathF.Max(14f, MathF.Round(windowHeight / 36f));

    /// <summary>Draws one line at row <paramref name="row"/> from the top left; returns nothing, allocates nothing.</summary>
    public static void Line(Font font, string text, int row, int windowHeight, Raylib_cs.Color color)
    {
        float size = TextSize(windowHeight), pad = MathF.Round(size * 0.3f);
        Vector2 extent = Raylib.MeasureTextEx(font, text, size, 1);
        float y = pad + row * (size + pad * 2);
        Raylib.DrawRectangle((int)pad, (int)y, (int)(extent.X + pad * 2), (int)(size + pad), Panel);
        Raylib.DrawTextEx(font, text, new Vector2(pad * 2, y + pad * 0.5f), size, 1, color);
    }
}
