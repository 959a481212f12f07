namespace Stuntway.Engine.Rendering;

/// <summary>
/// How a surface looks: base colour, an optional texture, light it gives off itself, and named
/// float properties ("_Transparency" fades it: 1 opaque, 0 invisible). Materials are shared by
/// reference between renderers; copy one before changing it for a single object.
/// </summary>
public sealed class Material
{
    public const string TransparencyProperty = "_Transparency";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source, string? name = null) : this(name ?? source.Name)
    {
        Color = source.Color;
        Texture = source.Texture;
        Emission = source.Emission;
        Unlit = source.Unlit;
        foreach (KeyValuePair<string, float> kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Light given off regardless of lighting (lamps, brake lights); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour with no lighting or shadows (sky, signs).</summary>
    public bool Unlit { get; set; }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out float v) ? v : fallback;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>Alpha after colour and transparency; below 1 the material is drawn blended, after opaque ones.</summary>
    public float Opacity => Math.Clamp(Color.A * GetFloat(TransparencyProperty, 1f), 0f, 1f);

    public bool IsTransparent => Opacity < 0.999f;

    public override string ToString() => Name;
}
