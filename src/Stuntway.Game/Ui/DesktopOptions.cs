using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;

namespace Stuntway.Game.Ui;

/// <summary>
/// The desktop's own settings, kept in the preferences store and applied at once: window size and
/// full screen, vertical sync, the quality preset ("auto" runs the frame-rate test again), the
/// interface scale and the mouse steering sensitivity.
/// </summary>
public static class DesktopOptions
{
    public const string WindowSizeKey = "Desktop_WindowSize", FullscreenKey = "Desktop_Fullscreen", VSyncKey = "Desktop_VSync",
        UiScaleKey = "Desktop_UiScale", MouseSteerKey = "Desktop_MouseSteering", QualityKey = "QualityLevel";
    public const string FrameRateTestScene = "FPS_Test";

    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2340, 1080), (2560, 1440)];
    public static readonly float[] UiScales = [0.75f, 0.9f, 1f, 1.1f, 1.25f, 1.5f];
    /// <summary>Low, medium, high; -1 is "auto".</summary>
    public static readonly string[] QualityNames = ["AUTO", "LOW", "MEDIUM", "HIGH"];

    /// <summary>Mouse steering sensitivity, 0.25 to 3 (1 by default); the car's input reads it.</summary>
    public static float MouseSteering { get; private set; } = 1f;

    static void ResetStatics() => MouseSteering = 1f;

    public static int WindowSize => Math.Clamp(Prefs.GetInt(WindowSizeKey, 0), 0, WindowSizes.Length - 1);
    public static bool Fullscreen => Prefs.GetInt(FullscreenKey, 0) != 0;
    public static bool VSync => Prefs.GetInt(VSyncKey, 1) != 0;
    public static int UiScale => Math.Clamp(Prefs.GetInt(UiScaleKey, 2), 0, UiScales.Length - 1);
    /// <summary>The stored preset 0 to 2, or -1 when none is stored (the frame-rate test picks it).</summary>
    public static int Quality => Prefs.HasKey(QualityKey) ? Math.Clamp(Prefs.GetInt(QualityKey, 1), 0, 2) : -1;

    /// <summary>Applies everything stored (at start and after loading the settings).</summary>
    public static void ApplyAll(bool window)
    {
        QualitySettings.VerticalSync = VSync ? 1 : 0;
        Canvas.UserScale = UiScales[UiScale];
        MouseSteering = Math.Clamp(Prefs.GetFloat(MouseSteerKey, 1f), 0.25f, 3f);
        if (Quality >= 0) ApplyQuality(Quality);
        if (window) Display.Request(WindowSizes[WindowSize].Width, WindowSizes[WindowSize].Height, Fullscreen);
    }

    public static void SetWindowSize(int index)
    {
        Store(WindowSizeKey, Math.Clamp(index, 0, WindowSizes.Length - 1));
        Display.Request(WindowSizes[WindowSize].Width, WindowSizes[WindowSize].Height, Fullscreen);
    }

    public static void SetFullscreen(bool on)
    {
        Store(FullscreenKey, on ? 1 : 0);
        Display.Request(WindowSizes[WindowSize].Width, WindowSizes[WindowSize].Height, on);
    }

    public static void SetVSync(bool on)
    {
        Store(VSyncKey, on ? 1 : 0);
        QualitySettings.VerticalSync = on ? 1 : 0;
    }

    public static void SetUiScale(int index)
    {
        Store(UiScaleKey, Math.Clamp(index, 0, UiScales.Length - 1));
        Canvas.UserScale = UiScales[UiScale];
    }

    public static void SetMouseSteering(float value)
    {
        MouseSteering = Math.Clamp(value, 0.25f, 3f);
        Prefs.SetFloat(MouseSteerKey, MouseSteering);
        Prefs.Save();
    }

    /// <summary>A preset 0 to 2; -1 ("auto") forgets it and runs the frame-rate test again when the game has it.</summary>
    public static void SetQuality(int preset)
    {
        if (preset < 0)
        {
            Prefs.DeleteKey(QualityKey);
            Prefs.Save();
            if (Scenes.Exists(FrameRateTestScene)) Scenes.Load(FrameRateTestScene);
            else Log.Warning("the frame-rate test scene is not in this build; the preset stays as it is until it is");
            return;
        }
        Store(QualityKey, Math.Clamp(preset, 0, 2));
        ApplyQuality(Quality);
    }

    static void ApplyQuality(int preset)
    {
        QualitySettings.Shadows = preset == 0 ? ShadowQuality.Off : ShadowQuality.HardAndSoft;
        QualitySettings.ShadowDistance = preset switch { 0 => 0, 1 => 60, _ => 150 };
        QualitySettings.ShadowResolution = preset == 2 ? ShadowResolution.High : ShadowResolution.Medium;
    }

    public static string WindowSizeText(int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{WindowSizes[index].Width} x {WindowSizes[index].Height}");

    static void Store(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
