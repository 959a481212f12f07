/*
 * Exercises the desktop options as a round trip: setters act on the engine's live settings, write
 * to the preference store, and ApplyAll brings the values back after the statics have been reset.
 * Window size is checked through the display request it leaves behind. Quality has one special
 * value, -1, which clears the stored preset.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Tests.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Tests.Ui;

public class DesktopOptionsTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every one,
    /// including both rows of the theory.
    /// </summary>
    public DesktopOptionsTests() => TestState.Fresh();

    [Fact]
    public void ChangesApplyAtOnceAndComeBackFromTheStoreOnTheNextStart()
    {
        // Held in a local so that the same store can be handed to Prefs again after the reset;
        // that is what stands for a restart.
        var store = new MemoryPrefsStore();
        Prefs.Use(store);
        DesktopOptions.SetWindowSize(2);
        Assert.True(Display.TakeRequest(out int w, out int h, out bool full));
        Assert.Equal((1920, 1080, false), (w, h, full));
        DesktopOptions.SetVSync(false);
        DesktopOptions.SetUiScale(4);
        DesktopOptions.SetMouseSteering(2.5f);
        DesktopOptions.SetQuality(0);
        Assert.Equal((0, 1.25f, ShadowQuality.Off), (QualitySettings.VerticalSync, Canvas.UserScale, QualitySettings.Shadows));

        // A new game: statics back to their defaults, the store kept.
        World.Reset();
        Prefs.Use(store);
        QualitySettings.Reset();
        // Both must read 1 here although the store holds index 4 and 2.5. Without this check,
        // values left over in the statics could make the asserts after ApplyAll pass.
        Assert.Equal((1f, 1f), (Canvas.UserScale, DesktopOptions.MouseSteering));
        DesktopOptions.ApplyAll(window: true);
        Assert.Equal((0, 1.25f, 2.5f, ShadowQuality.Off), (QualitySettings.VerticalSync, Canvas.UserScale, DesktopOptions.MouseSteering, QualitySettings.Shadows));
        Assert.True(Display.TakeRequest(out w, out h, out _));
        Assert.Equal((1920, 1080), (w, h));
    }

    [Fact]
    public void AutoQualityForgetsThePresetAndAsksForTheFrameRateTest()
    {
        DesktopOptions.SetQuality(2);
        Assert.Equal(2, DesktopOptions.Quality);
        bool loaded = false;
        // The callback only sets a flag, so the test sees that the scene was asked for without
        // building it. The load shows after the host's next step.
        Scenes.Register(DesktopOptions.FrameRateTestScene, () => loaded = true);
        DesktopOptions.SetQuality(-1);
        Assert.False(Prefs.HasKey(DesktopOptions.QualityKey));
        Assert.Equal(-1, DesktopOptions.Quality);
        new HeadlessHost().Step();
        Assert.True(loaded);
    }

    [Theory]
    [InlineData(99, 4)]
    [InlineData(-5, 0)]
    public void StoredValuesOutOfRangeAreClamped(int stored, int shown)
    {
        // Written straight to Prefs, past the setter, so the clamping is seen on reading: 99 comes
        // back as 4 and -5 as 0.
        Prefs.SetInt(DesktopOptions.WindowSizeKey, stored);
        Assert.Equal(shown, DesktopOptions.WindowSize);
    }
}
