namespace Stuntway.Engine.Rendering;

public enum ShadowQuality { Off, HardOnly, HardAndSoft }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>How much drawing work the game asks for: shadows, anti-aliasing and vertical sync.</summary>
public static class QualitySettings
{
    static float s_shadowDistance = 150f;
    static int s_antiAliasing;

    public static ShadowQuality Shadows { get; set; } = ShadowQuality.HardAndSoft;

    /// <summary>Shadows are cast only this far from the camera.</summary>
    public static float ShadowDistance
    {
        get => s_shadowDistance;
        set => s_shadowDistance = float.IsFinite(value) && value > 0 ? value : 0;
    }

    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.High;

    /// <summary>
    /// Multisampling: 0, 2, 4 or 8 samples; other values round down to one of these. The desktop
    /// window takes it when it opens (2 or more gives 4 samples); later changes wait for a restart.
    /// </summary>
    public static int AntiAliasing
    {
        get => s_antiAliasing;
        set => s_antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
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

    static void ResetStatics() => Reset();

    public static void Reset()
    {
        Shadows = ShadowQuality.HardAndSoft;
        s_shadowDistance = 150f;
        ShadowResolution = ShadowResolution.High;
        s_antiAliasing = 0;
        VerticalSync = 0;
    }
}
