using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

/// <summary>
/// Meshes, materials and textures by name, for data assets that name them (a car skin's body and
/// wheel meshes and its material). Content registers a maker or a finished asset; the asset is built
/// on first use and then shared. Process-wide, so scene loads keep them.
/// </summary>
public static class RenderAssets
{
    [ProcessWide("content registers its makers once; what they build is shared by every game")]
    public static readonly NamedAssets<Mesh> Meshes = new("mesh");
    [ProcessWide("as Meshes")]
    public static readonly NamedAssets<Material> Materials = new("material");
    [ProcessWide("as Meshes")]
    public static readonly NamedAssets<Texture> Textures = new("texture");

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        Meshes.Clear();
        Materials.Clear();
        Textures.Clear();
    }
}

/// <summary>Assets of one kind by name; see <see cref="RenderAssets"/>.</summary>
public sealed class NamedAssets<T> where T : class
{
    readonly string _kind;
    readonly Dictionary<string, Func<T>> _makers = new(StringComparer.Ordinal);
    readonly Dictionary<string, T?> _built = new(StringComparer.Ordinal);

    internal NamedAssets(string kind) => _kind = kind;

    public IEnumerable<string> Names => _makers.Keys;

    /// <summary>Registers a maker, called once on first use; a later registration of the name replaces it.</summary>
    public void Register(string name, Func<T> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        _makers[name] = make;
        _built.Remove(name);
    }

    public void Register(string name, T asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(name, () => asset);
        _built[name] = asset;
    }

    public bool Has(string? name) => !string.IsNullOrEmpty(name) && _makers.ContainsKey(name);

    /// <summary>
    /// The asset of that name, or null for an empty or unknown name (the caller keeps what it has).
    /// A maker that fails is reported once in the log and gives null from then on.
    /// </summary>
    public T? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_built.TryGetValue(name, out T? asset)) return asset;
        if (!_makers.TryGetValue(name, out Func<T>? make)) return null;
        try { asset = make(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"the {_kind} \"{name}\" could not be made: {e.Message}");
            asset = null;
        }
        _built[name] = asset;
        return asset;
    }

    internal void Clear()
    {
        _makers.Clear();
        _built.Clear();
    }
}
