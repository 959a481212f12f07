using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Game.Garage;

/// <summary>Draws a catalogue entry's car model into a texture; the window supplies one.</summary>
public interface ICarIconRenderer
{
    /// <summary>A picture of car group g in skin s, or null when it cannot be drawn.</summary>
    Texture? Render(int carsGroupNum, int carsSkinNum);

    /// <summary>Pictures of many entries at once, in the order asked.</summary>
    Texture?[] RenderAll(IReadOnlyList<(int Group, int Skin)> entries)
    {
        var icons = new Texture?[entries.Count];
        for (int i = 0; i < entries.Count; i++) icons[i] = Render(entries[i].Group, entries[i].Skin);
        return icons;
    }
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
        if (s_cache.TryGetValue((carsGroupNum, carsSkinNum), out Texture? icon)) return icon;
        // The first icon asked for brings every other one the catalogue has along, in one go.
        PrepareAll();
        if (!s_cache.TryGetValue((carsGroupNum, carsSkinNum), out icon))
        {
            icon = Renderer.Render(carsGroupNum, carsSkinNum);
            s_cache[(carsGroupNum, carsSkinNum)] = icon;
            RenderedCount++;
        }
        return icon;
    }

    /// <summary>Draws every entry of the catalogue that has no icon yet, all in one go.</summary>
    public static void PrepareAll()
    {
        if (Renderer == null) return;
        var missing = new List<(int, int)>();
        for (int g = 0; g < Cars_Parameters_MeshAndIcon.GetAllGroupCarsforPrefs(); g++)
            for (int s = 0; s < Cars_Parameters_MeshAndIcon.GetAllSkinsforPrefs(g); s++)
                if (!s_cache.ContainsKey((g, s))) missing.Add((g, s));
        if (missing.Count == 0) return;
        Texture?[] icons = Renderer.RenderAll(missing);
        for (int i = 0; i < missing.Count; i++) s_cache[missing[i]] = icons[i];
        RenderedCount += missing.Count;
    }

    /// <summary>Forgets every icon (a benchmark measures the first drawing again).</summary>
    public static void Clear()
    {
        s_cache.Clear();
        RenderedCount = 0;
    }
}
