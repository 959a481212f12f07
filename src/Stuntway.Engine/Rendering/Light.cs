using Stuntway.Engine.Core;

namespace Stuntway.Engine.Rendering;

public enum LightKind { Sun, Point }

/// <summary>
/// A light source. A sun shines along its object's forward everywhere and may cast the shadows;
/// a point lamp lights what lies within its range, fading to nothing at the edge.
/// </summary>
public sealed class Light : Component
{
    internal int RegistrySlot = -1;

    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Suns only: whether this sun casts the shadow map (when the quality settings allow shadows).</summary>
    public bool CastShadows { get; set; } = true;

    protected internal override void OnEnabled() => RenderRegistry.Lights.Add(this, ref RegistrySlot);
    protected internal override void OnDisabled() => RenderRegistry.Lights.Remove(this, ref RegistrySlot);
}
