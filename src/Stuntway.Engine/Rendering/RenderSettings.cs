namespace Stuntway.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, the sky and linear distance fog. Kept across scene loads.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStartDistance { get; set; } = 100f;

    /// <summary>Distance where fog hides everything.</summary>
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Light reaching every surface from all around.</summary>
    public static Color AmbientLight { get; set; } = new(0.38f, 0.4f, 0.45f);

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyZenithColor { get; set; } = new(0.30f, 0.50f, 0.85f);

    /// <summary>Sky colour at the horizon; distance fog blends into it.</summary>
    public static Color SkyHorizonColor { get; set; } = new(0.78f, 0.84f, 0.90f);

    /// <summary>Light bounced up from the ground: the lower half of the hemisphere ambient.</summary>
    public static Color GroundAmbientColor { get; set; } = new(0.36f, 0.33f, 0.29f);

    /// <summary>Street lamps give light only when set (dusk and night levels).</summary>
    public static bool LampsOn { get; set; }

    /// <summary>How much of the fog colour covers a point this far from the camera, 0..1.</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog) return 0;
        float span = FogEndDistance - FogStartDistance;
        if (span <= 1e-5f) return distance >= FogEndDistance ? 1 : 0;
        return Math.Clamp((distance - FogStartDistance) / span, 0f, 1f);
    }

    static void ResetStatics() => Reset();

    public static void Reset()
    {
        Fog = false;
        FogColor = new(0.7f, 0.75f, 0.8f);
        FogStartDistance = 100f;
        FogEndDistance = 300f;
        AmbientLight = new(0.38f, 0.4f, 0.45f);
        SkyZenithColor = new(0.30f, 0.50f, 0.85f);
        SkyHorizonColor = new(0.78f, 0.84f, 0.90f);
        GroundAmbientColor = new(0.36f, 0.33f, 0.29f);
        LampsOn = false;
    }
}
