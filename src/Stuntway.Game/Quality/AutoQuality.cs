using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Quality;

/// <summary>
/// On the main camera of menu and level scenes: applies the stored quality preset and the level's fog,
/// and keeps the running frame-rate figures analytics report. A device never measured goes to the test.
/// </summary>
public partial class AutoQuality : Component
{
    static AutoQuality? _instance;

    public static AutoQuality? Instance => _instance.Alive() ? _instance : null;

    /// <summary>Optional far-background camera; its background takes the fog colour.</summary>
    public Camera? _longDistanceCamera;
    /// <summary>The preset applied.</summary>
    public int QualityLevel = 1;
    public Camera? _Camera;
    public float m_startDeleay = 1f;
    public float m_timer;
    public int m_frames;
    /// <summary>Average frame rate since the measure began.</summary>
    public int m_aFPS;
    /// <summary>Lowest average frame rate seen.</summary>
    public int m_minFPS = 100;

    protected override void OnCreate() => _instance = this;

    public int GetFPS() => m_aFPS;
    public int GetMinFPS() => m_minFPS;
    public int GetQualityNum() => QualityLevel;

    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey("QualityLevel")) LevelManager_Functions.LoadLevelByLevelName(SceneNames.FpsTestLevel);
        _Camera = Get<Camera>();
        Application.TargetFrameRate = 60;
        QualityLevel = Prefs.GetInt("QualityLevel", 0);
        Log.Info("QualityLevel = " + QualityLevel.ToString(CultureInfo.InvariantCulture));
        QualitySettings.VerticalSync = 0;
        QualitySettings.Shadows = ShadowQuality.Off;
        QualitySettings.AntiAliasing = 0;
        if (AutoQualityPresets.Apply(QualityLevel) is float far && _Camera != null) _Camera.FarClip = far;
        SpecialParam();
        ApplyLevelFog();
    }

    /// <summary>Level 1 is drawn far whatever the preset: it is the player's first look at the city.</summary>
    public void SpecialParam()
    {
        if (LevelManager_Data.SelectedLevel == 1 && _Camera != null) _Camera.FarClip = 325;
    }

    void ApplyLevelFog()
    {
        LM_LevelsContainer.Object_? level = LevelManager_Functions.LevelEntry(LevelManager_Data.MissionLoadGroupsNum, LevelManager_Data.MissionLoadLevelNum);
        RenderSettings.Fog = level != null && level._fogUsed;
        if (!RenderSettings.Fog) return;
        float far = _Camera?.FarClip ?? 300f;
        RenderSettings.FogColor = level!._fogColor;
        RenderSettings.FogStartDistance = far - level._fogWidth;
        RenderSettings.FogEndDistance = far;
        if (_longDistanceCamera != null) _longDistanceCamera.Background = level._fogColor;
    }

    protected override void OnFrame()
    {
        if (Time.Scale <= 0) return;
        m_timer += Time.Delta;
        if (m_timer <= m_startDeleay) return;
        m_frames += 1;
        m_aFPS = (int)(m_frames / (m_timer - m_startDeleay));
        m_minFPS = Math.Min(m_minFPS, m_aFPS);
    }

    public void SetMaxQuality()
    {
        QualitySettings.Shadows = ShadowQuality.HardAndSoft;
        if (_Camera != null) _Camera.FarClip = 1000;
        QualitySettings.ShadowDistance = 500;
        QualitySettings.ShadowResolution = ShadowResolution.VeryHigh;
        QualitySettings.AntiAliasing = 4;
    }

    public static void ResetStatics() => _instance = null;
}

/// <summary>The eleven quality presets: shadows, shadow distance and resolution, and the far plane each gives.</summary>
public class AutoQualityPresets : Component
{
    [ProcessWide("the preset table: design data, never written")]
    static readonly (bool Shadows, float Distance, float Far)[] Presets =
    [
        (false, 0, 160), (false, 0, 180), (false, 0, 200),
        (true, 50, 180), (true, 80, 200), (true, 100, 215), (true, 100, 230),
        (true, 120, 250), (true, 120, 270), (true, 130, 290), (true, 150, 300),
    ];

    public const int Count = 11;

    /// <summary>Applies preset n and returns its far plane; any other n applies nothing and gives null.</summary>
    public static float? Apply(int n)
    {
        if (n < 0 || n >= Presets.Length) return null;
        (bool shadows, float distance, float far) = Presets[n];
        QualitySettings.Shadows = shadows ? ShadowQuality.HardAndSoft : ShadowQuality.Off;
        QualitySettings.ShadowDistance = distance;
        QualitySettings.ShadowResolution = shadows ? ShadowResolution.High : ShadowResolution.Low;
        return far;
    }

    public static float SetQuality_0() => Apply(0)!.Value;
    public static float SetQuality_1() => Apply(1)!.Value;
    public static float SetQuality_2() => Apply(2)!.Value;
    public static float SetQuality_3() => Apply(3)!.Value;
    public static float SetQuality_4() => Apply(4)!.Value;
    public static float SetQuality_5() => Apply(5)!.Value;
    public static float SetQuality_6() => Apply(6)!.Value;
    public static float SetQuality_7() => Apply(7)!.Value;
    public static float SetQuality_8() => Apply(8)!.Value;
    public static float SetQuality_9() => Apply(9)!.Value;
    public static float SetQuality_10() => Apply(10)!.Value;
}

/// <summary>Hides its object on a device whose stored quality is −1.</summary>
public class DisableObjectOnLowQuality : Component
{
    protected override void OnFirstFrame()
    {
        if (Prefs.HasKey("QualityLevel") && Prefs.GetInt("QualityLevel", 0) == -1) Owner.SetActive(false);
    }
}

/// <summary>Would switch off post-processing on weak devices; the desktop renderer has none to switch off.</summary>
public class PPAndroidDisabler : Component { }
