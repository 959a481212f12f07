using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.Garage;

/// <summary>Draws a catalogue entry's car model into a texture; the window supplies one.</summary>
public interface ICarIconRenderer
{
    /// <summary>A picture of car group g in skin s, or null when it cannot be drawn.</summary>
    Texture? Render(int carsGroupNum, int carsSkinNum);
}

/// <summary>
/// The car icons of the shop buttons, the loot boxes and the finish screen: each entry is drawn from its
/// model once, when first asked for, and kept. Without a renderer (headless runs) there are no icons and
/// the buttons show the plain car sign in the car's paint.
/// </summary>
public static class CarIcons
{
    [field: ProcessWide("the window's icon renderer, chosen once by the host")]
    public static ICarIconRenderer? Renderer { get; set; }

    [ProcessWide("icons are drawn from models that never change, so they are kept for the whole run")]
    static readonly Dictionary<(int, int), Texture?> s_cache = new();

    /// <summary>Number of icons drawn so far (each entry at most once).</summary>
    [field: ProcessWide("counts the kept icons above")]
    public static int RenderedCount { get; private set; }

    public static bool IsCached(int carsGroupNum, int carsSkinNum) => s_cache.ContainsKey((carsGroupNum, carsSkinNum));

    public static Texture? Icon(int carsGroupNum, int carsSkinNum)
    {
        if (Renderer == null) return null;
        if (!s_cache.TryGetValue((carsGroupNum, carsSkinNum), out Texture? icon))
        {
            icon = Renderer.Render(carsGroupNum, carsSkinNum);
            s_cache[(carsGroupNum, carsSkinNum)] = icon;
            RenderedCount++;
        }
        return icon;
    }

    /// <summary>Forgets every icon (a benchmark measures the first drawing again).</summary>
    public static void Clear()
    {
        s_cache.Clear();
        RenderedCount = 0;
    }
}
