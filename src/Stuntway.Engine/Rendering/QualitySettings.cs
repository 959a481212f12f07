namespace Stuntway.Engine.Rendering;

public enum ShadowQuality { Off, HardOnly, HardAndSoft }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>Named bundles of the drawing settings, lightest first.</summary>
public enum QualityPreset { Low, Medium, High, Ultra }

/// <summary>How much drawing work the game asks for: shadows, anti-aliasing and vertical sync.</summary>
public static class QualitySettings
{
    static float s_shadowDistance = 150f;
    static int s_antiAliasing = 4;
    static int s_shadowCascades = 2;
    static int s_anisotropic = 4;

    public static ShadowQuality Shadows { get; set; } = ShadowQuality.HardAndSoft;

    /// <summary>Shadows are cast only this far from the camera.</summary>
    public static float ShadowDistance
    {
        get => s_shadowDistance;
        set => s_shadowDistance = float.IsFinite(value) && value > 0 ? value : 0;
    }

    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.High;

    /// <summary>
    /// How many maps share the shadow distance, 1 to 3: each covers a longer stretch of the view
    /// than the one before, so shadows stay sharp near the camera and still reach far.
    /// </summary>
    public static int ShadowCascades
    {
        get => s_shadowCascades;
        set => s_shadowCascades = Math.Clamp(value, 1, 3);
    }

    /// <summary>
    /// Anti-aliasing: 0 (off), 2, 4 or 8; other values round down to one of these. On by default.
    /// The desktop window smooths edges with a pass over the finished picture whenever it is 2 or
    /// more (the cheaper choice on a software renderer); changes show from the next frame.
    /// </summary>
    public static int AntiAliasing
    {
        get => s_antiAliasing;
        set => s_antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>
    /// Anisotropic filtering of textures: 0 (off), 2, 4, 8 or 16 taps (others round down), capped at
    /// what the driver offers. It keeps road markings crisp at grazing angles, and on a software
    /// renderer it is one of the dearer settings.
    /// </summary>
    public static int AnisotropicFiltering
    {
        get => s_anisotropic;
        set => s_anisotropic = value >= 16 ? 16 : value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>0: no vertical sync; 1: wait for every vertical blank.</summary>
    public static int VerticalSync { get; set; }

    public static bool ShadowsOn => Shadows != ShadowQuality.Off && ShadowDistance > 0;

    /// <summary>Side of the square shadow map in texels for a resolution setting.</summary>
    public static int ShadowMapSize(ShadowResolution r) => r switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        _ => 4096,
    };

    /// <summary>
    /// Sets shadows (kind, resolution, cascades, distance), anti-aliasing and texture filtering for
    /// a preset. High is what a fresh start has.
    /// </summary>
    public static void Apply(QualityPreset preset)
    {
        (Shadows, ShadowResolution, ShadowCascades, ShadowDistance, AntiAliasing, AnisotropicFiltering) = preset switch
        {
            QualityPreset.Low => (ShadowQuality.Off, ShadowResolution.Low, 1, 0f, 0, 0),
            QualityPreset.Medium => (ShadowQuality.HardOnly, ShadowResolution.Medium, 1, 80f, 0, 2),
            QualityPreset.High => (ShadowQuality.HardAndSoft, ShadowResolution.High, 2, 150f, 4, 4),
            _ => (ShadowQuality.HardAndSoft, ShadowResolution.VeryHigh, 3, 200f, 4, 8),
        };
    }

    static void ResetStatics() => Reset();

    public static void Reset()
    {
        Apply(QualityPreset.High);
        VerticalSync = 0;
    }
}
