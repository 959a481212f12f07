using System.Globalization;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Quality;

/// <summary>
/// The frame-rate test: draws a heavy scene at the highest shadow settings for three seconds, picks the
/// preset the average frame rate affords, stores it as "QualityLevel" and goes on to the player's level.
/// </summary>
public class AutoQualityTest : Component
{
    public float FpsSumm;
    public float TimeSumm;
    public float FPS;
    public Camera? _Camera;
    public float Timer;
    public string FpsText = "";
    public string CurrentFpsText = "";
    public bool IsSaved;
    public int QualityLevel = 1;

    float _volumeBefore = 1f;
    bool _exiting;

    protected override void OnFirstFrame()
    {
        _Camera = Get<Camera>();
        // The test is silent; the volume it found comes back when it leaves (a muted game stays muted).
        _volumeBefore = SoundSystem.MasterVolume;
        SoundSystem.MasterVolume = 0;
        Application.TargetFrameRate = 60;
        if (_Camera != null) _Camera.FarClip = 500;
        QualitySettings.ShadowDistance = 200;
        QualitySettings.ShadowResolution = ShadowResolution.VeryHigh;
        QualitySettings.Shadows = ShadowQuality.HardAndSoft;
        CallRepeating(3f, 1f, ShowFPS);
        CurrentFpsText = "NOT OPTIMIZED";
    }

    protected override void OnFrame()
    {
        Timer += Time.Delta;
        if (Timer > 1)
        {
            FpsSumm += 1;
            TimeSumm += Time.Delta;
            FPS = TimeSumm > 0 ? FpsSumm / TimeSumm : 0;
        }
        if (Timer > 3 && !IsSaved)
        {
            GetQuality();
            IsSaved = true;
            SetQuality();
            FpsSumm = TimeSumm = 0;
            Prefs.SetInt("QualityLevel", QualityLevel);
            ExitFpsTest();
        }
        if (Timer > 5) ExitFpsTest();
    }

    /// <summary>The preset for the measured average frame rate.</summary>
    public static int PresetFor(float fps) => fps switch
    {
        > 58 => 9,
        > 55 => 8,
        > 50 => 7,
        > 45 => 6,
        > 40 => 5,
        > 35 => 4,
        > 30 => 3,
        > 25 => 2,
        > 20 => 1,
        > 10 => 0,
        _ => 1,
    };

    public void GetQuality() => QualityLevel = PresetFor(FPS);

    public void SetQuality()
    {
        CurrentFpsText = "OPTIMIZED TO QUALITY #" + QualityLevel.ToString(CultureInfo.InvariantCulture);
        if (AutoQualityPresets.Apply(QualityLevel) is float far && _Camera != null) _Camera.FarClip = far;
    }

    public void ShowFPS() => FpsText = FPS.ToString("0.#", CultureInfo.InvariantCulture);

    public void ExitFpsTest()
    {
        SoundSystem.MasterVolume = _volumeBefore;
        // A test started on its own (no level chosen by boot) leaves the player's level alone.
        if (LevelManager_Data.MissionLoadLevelNum >= 1) Prefs.SetInt("SelectedLevel", LevelManager_Data.MissionLoadLevelNum);
        // One load is enough: the scene changes at the end of this frame.
        if (_exiting) return;
        _exiting = true;
        LevelManager_Functions.LoadLevelByLevelName(LevelManager_Functions.LevelNameInGroup(LevelManager_Data.MissionLoadGroupsNum, LevelManager_Data.MissionLoadLevelNum));
    }
}
