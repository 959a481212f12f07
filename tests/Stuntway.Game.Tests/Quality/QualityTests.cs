/*
 * Checks how a measured frame rate becomes a quality preset, what a preset changes, and how the
 * stored preset is used in a level. AutoQualityTest measures, stores QualityLevel and names the
 * level to load; AutoQuality later reads that value and sets the camera's far plane and the fog,
 * or sends the player to the test scene when nothing is stored. Both work through static state
 * (Prefs, LevelManager_Data, RenderSettings, Time), so the scene tests call RunFixture.Fresh
 * before they set anything.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Levels;
using Stuntway.Game.Quality;
using Stuntway.Game.Tests.Mission;

namespace Stuntway.Game.Tests.Quality;

public class QualityTests
{
    /// <summary>
    /// The mapping does not fall steadily with the frame rate: 15 gives preset 0, yet 8 gives
    /// preset 1.
    /// </summary>
    [Theory]
    [InlineData(60f, 9)]
    [InlineData(58f, 8)]
    [InlineData(30f, 2)]
    [InlineData(15f, 0)]
    [InlineData(8f, 1)]
    [InlineData(50.5f, 7)]
    public void TheMeasuredFrameRatePicksThePreset(float fps, int preset) => Assert.Equal(preset, AutoQualityTest.PresetFor(fps));

    [Theory]
    [InlineData(0, false, 0f, ShadowResolution.Low, 160f)]
    [InlineData(3, true, 50f, ShadowResolution.High, 180f)]
    [InlineData(9, true, 130f, ShadowResolution.High, 290f)]
    [InlineData(10, true, 150f, ShadowResolution.High, 300f)]
    public void APresetSetsTheShadowsAndGivesTheFarPlane(int preset, bool shadows, float distance, ShadowResolution resolution, float far)
    {
        // Apply writes the shadow values to the static QualitySettings and only returns the far
        // plane, which the caller has to put on a camera itself.
        Assert.Equal(far, AutoQualityPresets.Apply(preset));
        Assert.Equal(shadows, QualitySettings.Shadows != ShadowQuality.Off);
        Assert.Equal(distance, QualitySettings.ShadowDistance);
        Assert.Equal(resolution, QualitySettings.ShadowResolution);
        QualitySettings.Reset();
    }

    [Fact]
    public void TheTestSceneStoresNineForSixtyFramesAndLoadsTheLevel()
    {
        RunFixture.Fresh();
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 2;
        HeadlessHost host = RunFixture.Host(null, 1f / 60f);
        var test = new SceneObject("Cam").Add<AutoQualityTest>();
        new SceneObject("Cam").Add<Camera>();
        // 190 steps of 1/60 s are about 3.2 s, long enough for the measurement to end and its
        // result to be stored.
        host.Step(190);
        Assert.Equal(9, Prefs.GetInt("QualityLevel", -1));
        Assert.Equal("OPTIMIZED TO QUALITY #9", test.CurrentFpsText);
        Assert.Equal(2, Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal("Season1_Level2", LevelManager_Data.LevelManager_SceneNameToLoad);
    }

    /// <summary>
    /// Builds a camera with AutoQuality on one object and runs a single step. A stored quality is
    /// needed, because without one the component asks for the test scene instead. Fog starts
    /// switched on, so a level without fog has something to switch off.
    /// </summary>
    static (HeadlessHost, AutoQuality, Camera) Keeper(int selectedLevel, bool fog)
    {
        RunFixture.Fresh();
        Prefs.SetInt("QualityLevel", 4);
        LevelManager_Data.SelectedLevel = selectedLevel;
        LevelManager_Data.MissionLoadGroupsNum = 1;
        LevelManager_Data.MissionLoadLevelNum = 2;
        var levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null)!;
        levels.Groups[1].SceneObject_[1]._fogUsed = fog;
        RenderSettings.Fog = true;
        HeadlessHost host = RunFixture.Host(null, 1f / 60f);
        var o = new SceneObject("Cam");
        Camera cam = o.Add<Camera>();
        AutoQuality q = o.Add<AutoQuality>();
        host.Step(1);
        // The fog choice has taken effect by the end of the step, so the level entry can be put
        // back here without changing what the tests see.
        levels.Groups[1].SceneObject_[1]._fogUsed = false;
        return (host, q, cam);
    }

    [Fact]
    public void LevelOneIsDrawnFarWhateverThePresetAndALevelWithoutFogSwitchesItOff()
    {
        (_, AutoQuality q, Camera cam) = Keeper(1, fog: false);
        // The same stored preset 4 gives 200 when the selected level is 2, so 325 comes from level
        // 1 and not from the preset.
        Assert.Equal(325f, cam.FarClip);
        Assert.Equal(4, q.GetQualityNum());
        Assert.False(RenderSettings.Fog);
    }

    [Fact]
    public void ALevelWithFogEndsItAtTheFarPlane()
    {
        (_, _, Camera cam) = Keeper(2, fog: true);
        Assert.Equal(200f, cam.FarClip);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(200f, RenderSettings.FogEndDistance);
        // Fog begins 55 units before the far plane, here at 145.
        Assert.Equal(200f - 55, RenderSettings.FogStartDistance);
    }

    [Fact]
    public void ThePausedGameDoesNotAdvanceTheFrameRateMeasure()
    {
        (HeadlessHost host, AutoQuality q, _) = Keeper(2, fog: false);
        // Two seconds of frames at 60 per second let the average settle before the pause.
        host.Step(120);
        Assert.InRange(q.GetFPS(), 59, 61);
        float timer = q.m_timer;
        Time.Scale = 0;
        host.Step(30);
        Assert.Equal(timer, q.m_timer);
        Time.Scale = 1;
    }

    [Fact]
    public void ASceneWithTheKeeperAndNoStoredQualityGoesToTheTest()
    {
        RunFixture.Fresh();
        HeadlessHost host = RunFixture.Host(null, 1f / 60f);
        new SceneObject("Cam").Add<AutoQuality>();
        host.Step(1);
        Assert.Equal(SceneNames.FpsTest, LevelManager_Data.LevelManager_SceneNameToLoad);
    }
}
