using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Economy;

namespace Stuntway.Game.Ui;

/// <summary>
/// The settings' list of all twelve languages. A choice from the list is kept under its own key,
/// since the settings button's stored number only runs to 11 and reads 12 back as English.
/// </summary>
public static class LanguageList
{
    public const string ChosenKey = "Desktop_Language";

    /// <summary>The language's name in its own words (the "English" row of the translations).</summary>
    public static string NameOf(LocalizationData? data, AvailableLanguage l)
    {
        List<string>? names = data?.GetAllTextstring("English");
        return names != null && (int)l < names.Count && !string.IsNullOrEmpty(names[(int)l]) ? names[(int)l] : l.ToString();
    }

    public static string FontOf(LocalizationData? data, AvailableLanguage l) =>
        data?.FontDataList.FirstOrDefault(f => f?.Language == l)?.Font ?? data?.GetLocalizedFont() ?? "";

    public static void Choose(AvailableLanguage l, UI_SetingButton? setting)
    {
        Prefs.SetString(ChosenKey, l.ToString());
        if ((int)l <= 11) Prefs.SetInt("LanguageId", (int)l);
        Prefs.Save();
        LocalizationData.Entity?.ChangeLanguage(l);
        if (setting != null)
        {
            UI_SetingButton.lang = (int)l;
            setting.RefreshLanguageTexts();
        }
    }

    /// <summary>The list's choice when it is still the language in use; else null.</summary>
    public static AvailableLanguage? Chosen()
    {
        string stored = Prefs.GetString(ChosenKey, "");
        return LocalizationData.IsAvailableLanguage(stored) ? Enum.Parse<AvailableLanguage>(stored) : null;
    }
}

/// <summary>Marks the list's entry of the language in use.</summary>
public sealed class LanguageListEntry : Component
{
    public AvailableLanguage Language;
    public Image? Background;
    bool? _shown;

    protected override void OnFrame()
    {
        bool current = LocalizationData.Entity?.CurrentLanguage == Language;
        if (_shown == current || Background == null) return;
        _shown = current;
        Background.Color = current ? UiTheme.Primary : UiTheme.PanelLight;
    }
}

/// <summary>The desktop page's values, shown as the options stand.</summary>
public sealed class DesktopOptionsView : Component
{
    public Text? WindowSize, Fullscreen, VSync, Quality, UiScale, MouseSteering;
    public Slider? MouseSlider;

    int _size = -1, _quality = -2, _scale = -1;
    int _full = -1, _vsync = -1;
    float _mouse = -1;
    AvailableLanguage _language;

    protected override void OnEnabled()
    {
        MouseSlider?.SetValueWithoutNotify(DesktopOptions.MouseSteering);
        Forget();
    }

    // Every value is shown anew on the next frame (after a language change, say).
    void Forget()
    {
        _size = _scale = _full = _vsync = -1;
        _quality = -2;
        _mouse = -1;
    }

    // Texts are rebuilt only when a value changed.
    protected override void OnFrame()
    {
        AvailableLanguage language = LocalizationData.Entity?.CurrentLanguage ?? AvailableLanguage.English;
        if (language != _language) { _language = language; Forget(); }
        if (_size != DesktopOptions.WindowSize && WindowSize != null) WindowSize.Content = DesktopOptions.WindowSizeText(_size = DesktopOptions.WindowSize);
        int full = DesktopOptions.Fullscreen ? 1 : 0, vsync = DesktopOptions.VSync ? 1 : 0;
        if (_full != full && Fullscreen != null) Fullscreen.Content = OnOff((_full = full) == 1);
        if (_vsync != vsync && VSync != null) VSync.Content = OnOff((_vsync = vsync) == 1);
        if (_quality != DesktopOptions.Quality && Quality != null) Quality.Content = TextLocalizerFunctions.GetText("QUALITY_" + DesktopOptions.QualityNames[(_quality = DesktopOptions.Quality) + 1]);
        if (_scale != DesktopOptions.UiScale && UiScale != null)
            UiScale.Content = ((int)MathF.Round(DesktopOptions.UiScales[_scale = DesktopOptions.UiScale] * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (_mouse != DesktopOptions.MouseSteering && MouseSteering != null)
            MouseSteering.Content = (_mouse = DesktopOptions.MouseSteering).ToString("0.00", CultureInfo.InvariantCulture);
    }

    static string OnOff(bool on) => TextLocalizerFunctions.GetText(on ? "ON" : "OFF");
}

/// <summary>Draws the daily-bonus days from the streak's states: done grey, today green, later white.</summary>
public sealed class DailyBonusView : Component
{
    public readonly record struct Day(Button Button, Text Caption, Image Gold, Text Amount, Image Status, Text Get);

    public DailyBonus? Bonus;
    public Day[] Days = [];
    DailyBonusDayState[] _shown = [];
    string _language = "";

    static readonly Color Grey = new(0.45f, 0.47f, 0.52f);

    protected override void OnEnabled() => _shown = [];

    protected override void OnFrame()
    {
        if (Bonus == null || Bonus.DayStates.Length != Days.Length) return;
        string language = LocalizationData.Entity?.CurrentLanguage.ToString() ?? "";
        bool same = _shown.Length == Days.Length && language == _language;
        for (int i = 0; same && i < Days.Length; i++) same = _shown[i] == Bonus.DayStates[i];
        if (same) return;
        _shown = (DailyBonusDayState[])Bonus.DayStates.Clone();
        _language = language;
        UiFont font = UiFont.Get(LocalizationData.Entity?.GetLocalizedFont() ?? "");
        for (int i = 0; i < Days.Length; i++)
        {
            Day d = Days[i];
            DailyBonusDayState s = Bonus.DayStates[i];
            d.Caption.Content = Bonus.DayCaptions[i];
            d.Get.Content = Bonus.StatusCaptions[i];
            d.Caption.Font = d.Get.Font = font;
            d.Button.Interactable = Bonus.DayInteractable[i];
            d.Button.Owner.Get<Image>()!.Color = s switch
            {
                DailyBonusDayState.Done => Grey,
                DailyBonusDayState.Today => UiTheme.Positive,
                _ => UiTheme.PanelLight,
            };
            d.Gold.Owner.SetActive(s != DailyBonusDayState.Done);
            d.Amount.Owner.SetActive(s != DailyBonusDayState.Done);
            d.Status.Owner.SetActive(s != DailyBonusDayState.Today);
            d.Status.Sprite = s == DailyBonusDayState.Done ? UiSprites.Check : UiSprites.Lock;
            d.Status.Color = s == DailyBonusDayState.Done ? Color.White : new Color(1, 1, 1, 0.5f);
            if (s == DailyBonusDayState.Locked) d.Status.Owner.SetActive(false);
            // The keyboard and pad start on the day to claim.
            if (s == DailyBonusDayState.Today && Get<BackAction>() is { } back) back.FirstSelected = d.Button;
        }
    }
}
