using Stuntway.Engine.Core;

namespace Stuntway.Game.Quality;

/// <summary>The scene's quality keeper: the preset in use and the frame-rate figures analytics report.</summary>
public partial class AutoQuality : Component
{
    static AutoQuality? _instance;

    static void ResetStatics() => _instance = null;

    public static AutoQuality? Instance => _instance.Alive() ? _instance : null;

    /// <summary>The preset applied.</summary>
    public int QualityLevel = 1;
    /// <summary>Average frame rate since the measure began.</summary>
    public int m_aFPS;
    /// <summary>Lowest average frame rate seen.</summary>
    public int m_minFPS = 100;

    protected override void OnCreate() => _instance = this;

    public int GetFPS() => m_aFPS;
    public int GetMinFPS() => m_minFPS;
    public int GetQualityNum() => QualityLevel;
}
