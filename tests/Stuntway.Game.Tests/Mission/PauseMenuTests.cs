/*
 * Checks that pausing stops time and sound and that closing the menu brings back the right values.
 * Menu builds a bare PauseMenu with stand-alone interface objects, and the tests drive it by
 * scripted keys, by TogglePause or by calling its status handler directly. Time.Scale, the volumes
 * and the input backend are static, so the tests that change the time scale put it back to 1 at
 * the end.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Game.Core;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Tests.Mission;

public class PauseMenuTests
{
    /// <summary>
    /// Fresh resets the world before the scripted input is installed, and one frame has already run
    /// on return. Key frames in a script have to allow for that frame.
    /// </summary>
    static (HeadlessHost host, PauseMenu pause, SceneObject ui, SceneObject panel) Menu(ScriptedInput? input = null)
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, Time.FixedStep);
        InputSystem.UseBackend(input ?? new ScriptedInput());
        var ui = new SceneObject("GameUI");
        var controls = new SceneObject("Controls");
        var panel = new SceneObject("PausePanel");
        panel.SetActive(false);
        PauseMenu pause = new SceneObject("Toggle").Add<PauseMenu>(p => { p.GameUI = ui; p.Control = controls; p.MenuPause = panel; });
        host.Step(1);
        return (host, pause, ui, panel);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.33f)] // slow motion comes back as it was
    public void TheBackKeyTwiceOpensAndClosesAndTheTimeScaleReturns(float scale)
    {
        // The first press must fall within the three steps below, and the second after the two
        // paused ones; changing a step count moves the presses out of their windows.
        var input = new ScriptedInput().HoldKey(2, 3, Key.Escape).HoldKey(6, 7, Key.Escape);
        (HeadlessHost host, PauseMenu pause, SceneObject ui, SceneObject panel) = Menu(input);
        Time.Scale = scale;
        host.Step(3);
        Assert.True(pause.m_Paused);
        Assert.Equal(0f, Time.Scale);
        Assert.True(panel.ActiveSelf && !ui.ActiveSelf);
        Assert.Equal((0f, 0f), (Data.MusicVolume, Data.SoundEffects));
        long steps = Time.FixedStepCount;
        host.Step(2);
        Assert.Equal(steps, Time.FixedStepCount); // nothing moves while paused
        host.Step(3);
        Assert.False(pause.m_Paused);
        Assert.Equal(scale, Time.Scale);
        Assert.True(!panel.ActiveSelf && ui.ActiveSelf);
        InputSystem.UseBackend(null);
        Time.Scale = 1;
    }

    [Fact]
    public void ClosingReadsTheVolumesFromTheStoreAndAMissingMusicKeyLeavesItSilent()
    {
        (HeadlessHost _, PauseMenu pause, _, _) = Menu();
        Prefs.DeleteKey("MusicVolume");
        Prefs.SetFloat("SoundEffectsVolume", 0.4f);
        // Differs from the store on purpose: closing must end at 0, not return to the 0.8 that was
        // playing.
        Data.MusicVolume = 0.8f;
        pause.TogglePause();
        Prefs.SetFloat("SoundEffectsVolume", 0.7f); // changed in the pause panel's settings
        bool settingsClosed = false;
        // The event passes false when the settings close, which sets the local flag.
        pause.SettingsToggleChanged += on => settingsClosed = !on;
        pause.TogglePause();
        Assert.Equal(0.7f, Data.SoundEffects);
        Assert.Equal(0f, Data.MusicVolume);
        Assert.True(settingsClosed);
        Time.Scale = 1;
    }

    [Fact]
    public void ARepeatedOpenRequestKeepsTheFirstTimeScale()
    {
        (_, PauseMenu pause, _, _) = Menu();
        Time.Scale = 0.5f;
        pause.m_MenuToggle = true;
        pause.OnMenuStatusChange();
        // The scale is already 0 at this second call. If it were saved again, closing would
        // restore 0 and the game would stay frozen, instead of returning to 0.5.
        pause.OnMenuStatusChange();
        pause.m_MenuToggle = false;
        pause.OnMenuStatusChange();
        Assert.Equal(0.5f, Time.Scale);
        Time.Scale = 1;
    }
}
