using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Quality;
using Stuntway.Game.Ui;
using Stuntway.Game.Vehicles;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The scenes of the road from boot to a level: the start scene, the loading scene, the frame-rate
/// test. The main menu is MainMenuScene's; level scenes come from the level files.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers the scenes (the start scene first: it is where the game begins) and the player car.</summary>
    public static void Register()
    {
        Scenes.Register(SceneNames.StartGame, BuildStart);
        Scenes.Register(SceneNames.Loading, BuildLoading);
        Scenes.Register(SceneNames.FpsTest, BuildFpsTest);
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
        Transform c = UiBuild.Canvas("StartCanvas").Owner.Transform;
        Title(c);
    }

    /// <summary>The game's name, big, in the middle of a dark screen.</summary>
    static void Title(Transform canvas)
    {
        Text title = UiBuild.Label(canvas, "Title", "STUNTWAY", Anchor.Center, new Vector2(1400, 200), new Vector2(0, -60), 150, color: UiTheme.Primary);
        title.ShadowColor = UiTheme.Shadow;
        title.ShadowOffset = new Vector2(5, 7);
    }

    static void BuildLoading()
    {
        Backdrop("Loading Camera");
        var loading = new SceneObject("Loading");
        Transform c = UiBuild.Canvas("LoadingCanvas").Owner.Transform;
        Title(c);
        Image back = UiBuild.Panel(c, "Bar", Anchor.Bottom, new Vector2(900, 44), new Vector2(0, -180), UiTheme.Track);
        Image fill = UiBuild.Image(back.Owner.Transform, "Fill", null, Anchor.Center, new Vector2(876, 24), default, UiTheme.Primary);
        fill.Kind = ImageKind.Filled;
        Text percent = UiBuild.Label(c, "Percent", "LOADING", Anchor.Bottom, new Vector2(900, 60), new Vector2(0, -240), 36, color: UiTheme.TextMuted);
        RectTransform button = UiBuild.Element(c, "ContinueButton", Anchor.Bottom, new Vector2(10, 10));
        LoadScene load = loading.Add<LoadScene>(l => l.Button = button.Owner);
        loading.Add<Loading_Text>();
        var numbers = new CachedNumber("%", TextLocalizerFunctions.GetText("LOADING_SCREEN") + " ");
        loading.Add<UiBindings>().Fill(fill, () => load.LoadingBar).Text(percent, () => numbers.Of(load.Loadingbar));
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
        AutoQualityTest test = cam.Add<AutoQualityTest>();
        new SceneObject("State").Add<Data>();
        Transform c = UiBuild.Canvas("TestCanvas").Owner.Transform;
        Image panel = UiBuild.Panel(c, "Panel", Anchor.Top, new Vector2(900, 150), new Vector2(0, 40), UiTheme.Track);
        Text state = UiBuild.Label(panel.Owner.Transform, "State", "NOT OPTIMIZED", Anchor.Top, new Vector2(860, 70), new Vector2(0, 10), 44);
        Text fps = UiBuild.Label(panel.Owner.Transform, "Fps", "", Anchor.Bottom, new Vector2(860, 60), new Vector2(0, -10), 34, color: UiTheme.TextMuted);
        cam.Add<UiBindings>().Text(state, () => test.CurrentFpsText).Text(fps, () => test.FpsText.Length > 0 ? test.FpsText + " FPS" : TextLocalizerFunctions.GetText("FPS_MEASURING"));
    }
}

/// <summary>Gives a control the focus when its scene starts, so Enter or the pad's South presses it at once.</summary>
internal sealed class SelectOnStart : Component
{
    public Selectable? Target;
    protected override void OnFirstFrame() => Target?.Select();
}
