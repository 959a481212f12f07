using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Mission;

/// <summary>
/// The in-level pause: time stops, the game goes silent, the driving controls and interface give way to
/// the pause panel. Closing it restores the time scale it found and the volumes as stored now, so a
/// volume changed in the pause panel's settings takes effect at once.
/// </summary>
public class PauseMenu : Component
{
    public SceneObject? MenuPause;
    public SceneObject? GameUI;
    public SceneObject? Control;
    public SceneObject? _setingButton;

    /// <summary>The pause toggle's state; the interface's toggle writes it and then calls <see cref="OnMenuStatusChange"/>.</summary>
    public bool m_MenuToggle;
    /// <summary>The settings button's toggle on the pause panel.</summary>
    public bool SettingsToggle;
    /// <summary>Raised with the settings toggle's new value, so whatever it opened closes.</summary>
    public event Action<bool>? SettingsToggleChanged;

    public float m_TimeScaleRef = 1f;
    public bool m_Paused;

    public bool IsPaused => m_Paused;

    protected override void OnCreate()
    {
        m_Paused = false;
        m_MenuToggle = false;
    }

    protected override void OnFrame()
    {
        if (InputSystem.BackReleased) TogglePause();
    }

    /// <summary>What the back key, the pause button and the pause shortcut do.</summary>
    public void TogglePause()
    {
        m_MenuToggle = !m_MenuToggle;
        OnMenuStatusChange();
    }

    public void OnMenuStatusChange()
    {
        if (m_MenuToggle && !m_Paused) MenuOn();
        if (!m_MenuToggle && m_Paused) MenuOff();
    }

    public void MenuOn()
    {
        MenuPause?.SetActive(true);
        _setingButton?.SetActive(true);
        GameUI?.SetActive(false);
        Control?.SetActive(false);
        m_TimeScaleRef = Time.Scale;
        Time.Scale = 0;
        Data.MusicVolume = 0;
        Data.SoundEffects = 0;
        m_Paused = true;
        CanvasControl.Instance?.CheckDisbleBannerButton();
    }

    public void MenuOff()
    {
        MenuPause?.SetActive(false);
        _setingButton?.SetActive(false);
        GameUI?.SetActive(true);
        Control?.SetActive(true);
        SettingsToggle = false;
        SettingsToggleChanged?.Invoke(false);
        Data.SoundEffects = Prefs.GetFloat("SoundEffectsVolume", 0f);
        Data.MusicVolume = Prefs.GetFloat("MusicVolume", 0f);
        Time.Scale = m_TimeScaleRef;
        m_Paused = false;
        m_MenuToggle = false;
        Data.CheckShowBanner();
    }
}
