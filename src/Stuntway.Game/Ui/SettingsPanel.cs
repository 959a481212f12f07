using System.Collections;
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;

namespace Stuntway.Game.Ui;

/// <summary>
/// The settings button and its panel (main menu and pause panel): the sound and music marks, the
/// language button's own cycle and the vibration mark.
/// </summary>
public class UI_SetingButton : Component
{
    public static int lang;

    public Toggle? Toggle;
    public SceneObject? m_settingMenu;
    public Image? m_musicButton, m_soundEffectsButton;
    public SceneObject? m_vibrationIconOn;
    public Image? m_languageButton;
    public Text? m_languageText;
    /// <summary>The pause panel's saved time scale, when in a level; the pause nudge restores it briefly.</summary>
    public Func<float>? PauseTimeScale;
    public List<TextLocalizer> m_allTextLocalizer = new();

    /// <summary>Runs the click sample (the scene's sound).</summary>
    public Action? m_soundEffects;

    static void ResetStatics() => lang = 0;

    protected override void OnCreate() => Toggle?.OnValueChanged.Add(_ => OpenSettingMenu());

    protected override void OnFirstFrame()
    {
        Toggle?.SetIsOnWithoutNotify(false);
        m_settingMenu?.SetActive(false);
        GetVolume_CanvasMenu();
        Collect();
        // A language picked from the full list stays as picked; the button's own number stops at 11.
        if (LanguageList.Chosen() is { } chosen && LocalizationData.Entity is { } data)
        {
            lang = (int)chosen;
            if (data.CurrentLanguage != chosen) data.ChangeLanguage(chosen);
            RefreshLanguageTexts();
            return;
        }
        lang = Prefs.GetInt("LanguageId", 1);
        SetLang();
    }

    protected override void OnEnabled()
    {
        Toggle?.SetIsOnWithoutNotify(false);
        GetVolume_CanvasMenu();
        Collect();
    }

    void Collect() => m_allTextLocalizer = World.FindAll<TextLocalizer>(includeInactive: true);

    public void GetVolume_CanvasMenu()
    {
        m_soundEffectsButton?.Owner.SetActive(!(Prefs.GetFloat("SoundEffectsVolume", 0) > 0));
        m_musicButton?.Owner.SetActive(!(Prefs.GetFloat("MusicVolume", 0) > 0));
        m_vibrationIconOn?.SetActive(Prefs.GetInt("VibrationIsActive", 0) != 0);
    }

    public void OpenSettingMenu()
    {
        m_settingMenu?.SetActive(Toggle?.IsOn ?? false);
        GetVolume_CanvasMenu();
        Collect();
    }

    public void SoundEffectsVolume_CanvasMenu()
    {
        if (Prefs.GetFloat("SoundEffectsVolume", 0) > 0)
        {
            Data.SoundEffects = 0;
            m_soundEffectsButton?.Owner.SetActive(true);
        }
        else
        {
            Data.SoundEffects = 1;
            m_soundEffectsButton?.Owner.SetActive(false);
            m_soundEffects?.Invoke();
        }
        if (Time.Scale != 1 && PauseTimeScale != null) StartRoutine(PauseNudge());
        Prefs.SetFloat("SoundEffectsVolume", Data.SoundEffects);
        Prefs.Save();
    }

    public void MusicVolume_CanvasMenu()
    {
        if (Prefs.GetFloat("MusicVolume", 0) > 0)
        {
            Data.MusicVolume = 0;
            m_musicButton?.Owner.SetActive(true);
        }
        else
        {
            Data.MusicVolume = 0.65f;
            m_musicButton?.Owner.SetActive(false);
        }
        Prefs.SetFloat("MusicVolume", Data.MusicVolume);
        Prefs.Save();
    }

    /// <summary>English → Chinese → Russian → Ukrainian → English.</summary>
    public void SwitchNextLanguage()
    {
        lang += 1;
        if (lang >= 2 && lang <= 6) lang = 7;
        if (lang == 8) lang = 10;
        SetLang();
    }

    public void SetLang()
    {
        if (lang > 11 || lang < 1) lang = 1;
        Prefs.SetInt("LanguageId", lang);
        Prefs.Save();
        LocalizationData? data = LocalizationData.Entity;
        Prefs.DeleteKey(LanguageList.ChosenKey);
        if (data != null && data.CurrentLanguage != (AvailableLanguage)lang) data.ChangeLanguage((AvailableLanguage)lang);
        RefreshLanguageTexts();
    }

    /// <summary>The language button's caption and every text of the scene in the language now in use.</summary>
    public void RefreshLanguageTexts()
    {
        LocalizationData? data = LocalizationData.Entity;
        if (m_languageText != null && data != null)
        {
            m_languageText.Content = data.GetLocalizedTextstring("English");
            m_languageText.Font = UiFont.Get(data.GetLocalizedFont());
        }
        Collect();
        foreach (TextLocalizer t in m_allTextLocalizer)
            if (t.Alive()) t.CheckSelected();
    }

    public void TapticToggleStatusChange() { }

    // While paused, the sound change takes effect only if the game moves a little.
    IEnumerator PauseNudge()
    {
        Time.Scale = PauseTimeScale?.Invoke() ?? 1;
        yield return Wait.Seconds(0.05f);
        Time.Scale = 1e-7f;
    }
}

/// <summary>A whole-number setting moved one step at a time by its arrows; <see cref="Save"/> clamps and shows it.</summary>
public abstract class ParameterStepper : Component
{
    public int Parametr;

    public void Next()
    {
        Parametr++;
        Save();
    }

    public void Prev()
    {
        Parametr--;
        Save();
    }

    public abstract void Save();
}

/// <summary>An eleven-step volume stepper, 0 ("OFF") to 10 (100%).</summary>
public abstract class VolumeStepper : ParameterStepper
{
    public Text? text;
    public Button? NextButton, PrevButton;

    protected abstract string Key { get; }
    protected abstract float DefaultVolume { get; }
    protected abstract float Volume { get; set; }

    protected override void OnCreate()
    {
        NextButton?.OnClick.Add(Next);
        PrevButton?.OnClick.Add(Prev);
    }

    protected override void OnFirstFrame()
    {
        Volume = Prefs.GetFloat(Key, DefaultVolume);
        Parametr = (int)Math.Round(Volume * 10.0, MidpointRounding.ToEven);
        Save();
    }

    public override void Save()
    {
        Parametr = Math.Clamp(Parametr, 0, 10);
        Volume = Parametr / 10f;
        if (text != null) text.Content = Parametr == 0 ? TextLocalizerFunctions.GetText("OFF") : (Parametr * 10).ToString(CultureInfo.InvariantCulture) + "%";
        Prefs.SetFloat(Key, Volume);
        Prefs.Save();
        if (NextButton != null) NextButton.Interactable = Parametr < 10;
        if (PrevButton != null) PrevButton.Interactable = Parametr > 0;
    }
}

public class MusicSwitch : VolumeStepper
{
    protected override string Key => "MusicVolume";
    protected override float DefaultVolume => 1;
    protected override float Volume { get => Data.MusicVolume; set => Data.MusicVolume = value; }
}

public class SoundEffectsSwitch : VolumeStepper
{
    protected override string Key => "SoundEffectsVolume";
    protected override float DefaultVolume => 1;
    protected override float Volume { get => Data.SoundEffects; set => Data.SoundEffects = value; }
}

/// <summary>A caption of a volume in percent, kept up to date every frame.</summary>
public class VolumeCoefText : Component
{
    public Text? text;
    public int coef = -1;
    public bool Music;

    protected override void OnFrame()
    {
        text ??= Get<Text>();
        int now = (int)Math.Round((Music ? Data.MusicVolume : Data.SoundEffects) * 100.0, MidpointRounding.ToEven);
        if (now == coef || text == null) return;
        coef = now;
        text.Content = Percent(now);
    }

    [ProcessWide("the captions 0% to 100%, made once")]
    static readonly string[] s_percent = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    // Cached so the caption costs nothing per frame.
    static string Percent(int v) => v >= 0 && v <= 100 ? s_percent[v] : v.ToString(CultureInfo.InvariantCulture) + "%";
}

/// <summary>
/// The music slider: the volume follows it at once; storing is <see cref="SaveAudioChange"/>'s.
/// When the music stepper or the music button moves the volume, the slider follows them instead of
/// pulling the volume back to where the slider stood.
/// </summary>
public class MusicVolumeSlider : Component
{
    public Slider? volume;
    float _seen;

    protected override void OnFirstFrame()
    {
        volume?.SetValueWithoutNotify(Data.MusicVolume);
        _seen = Data.MusicVolume;
    }

    protected override void OnFrame()
    {
        if (volume == null) return;
        if (Data.MusicVolume != _seen) volume.SetValueWithoutNotify(Data.MusicVolume);
        else if (volume.Value != Data.MusicVolume) Data.MusicVolume = volume.Value;
        _seen = Data.MusicVolume;
    }
}

/// <summary>Loads the two volumes on creation; its button stores them.</summary>
public class SaveAudioChange : Component
{
    protected override void OnCreate()
    {
        Data.SoundEffects = Prefs.GetFloat("SoundEffectsVolume", 1);
        Data.MusicVolume = Prefs.GetFloat("MusicVolume", 0.65f);
    }

    public void SaveAudio()
    {
        Prefs.SetFloat("SoundEffectsVolume", Data.SoundEffects);
        Prefs.SetFloat("MusicVolume", Data.MusicVolume);
        Prefs.Save();
    }
}

/// <summary>The options pages, 0 to 2, with their arrows; the first page comes from the store.</summary>
public class Options_PageButtonsSwitch : ParameterStepper
{
    public SceneObject? PageNext_icon, PagePrev_icon;
    /// <summary>The pages' objects; the one of <see cref="Parametr"/> is shown.</summary>
    public List<SceneObject?> Pages = new();
    public Text? PageTitle;
    public string[] PageTitles = [];

    protected override void OnEnabled() => Begin();
    protected override void OnFirstFrame() => Begin();

    void Begin()
    {
        Parametr = Prefs.GetInt("OptionsMenuSelect_Control", 0);
        Save();
    }

    public override void Save()
    {
        int last = Math.Max(0, Pages.Count - 1);
        if (Parametr >= last)
        {
            Parametr = last;
            PageNext_icon?.SetActive(false);
        }
        else PageNext_icon?.SetActive(true);
        if (Parametr > 0) PagePrev_icon?.SetActive(true);
        else
        {
            Parametr = 0;
            PagePrev_icon?.SetActive(false);
        }
        for (int i = 0; i < Pages.Count; i++) Pages[i]?.SetActive(i == Parametr);
        if (PageTitle != null && Parametr < PageTitles.Length)
        {
            // The titles are row keys; a localizer on the title keeps it in step with a language change.
            if (PageTitle.Owner.Get<TextLocalizer>() is { } localizer) localizer.StringKey = PageTitles[Parametr];
            PageTitle.Content = TextLocalizerFunctions.GetText(PageTitles[Parametr]);
        }
    }
}

/// <summary>The contact buttons: a mail to the makers and their messenger page.</summary>
public class ContactUs : Component
{
    public const string Mail = "mailto:support@stuntway.example?subject=Stuntway";
    public const string Messenger = "https://stuntway.example/community";

    public void WriteEmail() => Application.OpenLink(Mail);
    public void WriteMessenger() => Application.OpenLink(Messenger);
}

/// <summary>Shows "V " and the game's version.</summary>
public class VersionAutoText : Component
{
    protected override void OnFirstFrame()
    {
        if (Get<Text>() is { } t) t.Content = "V " + Application.Version;
    }
}
