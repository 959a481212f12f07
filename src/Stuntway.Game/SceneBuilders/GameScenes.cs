using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Quality;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The scenes of the road from boot to a level: the start scene, the loading scene, the frame-rate
/// test and the main menu. Level scenes come from the level files.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers the scenes (the start scene first: it is where the game begins) and the player car.</summary>
    public static void Register()
    {
        Scenes.Register(SceneNames.StartGame, BuildStart);
        Scenes.Register(SceneNames.Loading, BuildLoading);
        Scenes.Register(SceneNames.FpsTest, BuildFpsTest);
        Scenes.Register(SceneNames.MainMenu, BuildMainMenu);
        PlayerCarPrefab.Register();
        LowFinalDriveRatioEnableForParkingMode.HookDrivetrains();
    }

    static SceneObject Backdrop(string name)
    {
        RenderSettings.Fog = false;
        var cam = new SceneObject(name) { Tag = Tags.MainCamera };
        cam.Add<Camera>(c => { c.FieldOfView = 60; c.Background = new Color(0.08f, 0.1f, 0.14f); });
        return cam;
    }

    static void BuildStart()
    {
        Backdrop("Start Camera");
        var boot = new SceneObject("Boot");
        boot.Add<Data>();
        boot.Add<PrefsCheck>();
        boot.Add<LM_StartGame>();
    }

    static void BuildLoading()
    {
        Backdrop("Loading Camera");
        var loading = new SceneObject("Loading");
        loading.Add<LoadScene>(l => l.Button = new SceneObject("ContinueButton", loading.Transform));
        loading.Add<Loading_Text>();
    }

    /// <summary>A heavy city view under the strongest shadows, drawn while the frame rate is measured.</summary>
    static void BuildFpsTest()
    {
        TestCityBlock.Build();
        // The scene is still being built, so its camera is not yet found by tag: it is the newest camera object.
        SceneObject? cam = World.Objects.LastOrDefault(o => o.Tag == Tags.MainCamera && o.Get<Camera>() != null);
        if (cam == null) return;
        cam.Transform.Position = new Vector3(-70, 28, -100);
        cam.Transform.LookAt(new Vector3(20, 0, 10));
        cam.Add<AutoQualityTest>();
        new SceneObject("State").Add<Data>();
    }

    static void BuildMainMenu()
    {
        SceneObject cam = Backdrop("Menu Camera");
        cam.Add<AutoQuality>();
        var menu = new SceneObject("MainMenu");
        menu.Add<Data>();
        menu.Add<PrefsCheck>();
        menu.Add<LevelManager_LoadLevelFromFunction>();
        menu.Add<UI_MainMenuCanvasController>();
    }
}
