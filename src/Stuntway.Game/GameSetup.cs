using Stuntway.Engine.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.SceneBuilders;
using Stuntway.Game.Ui;

namespace Stuntway.Game;

/// <summary>
/// The game's composition root: every scene, prefab and data asset the game has. The desktop host, the
/// headless tests and the benchmarks all call <see cref="RegisterAll"/>, so a headless run boots the very
/// game the window runs. Add a new scene builder's registration here.
/// </summary>
public static class GameSetup
{
    /// <summary>The data assets the game loads from content/assets, by name, with the type each is read into.</summary>
    public static readonly IReadOnlyList<(string Name, Type Type)> DataAssets =
    [
        (nameof(AutoDifficultyData), typeof(AutoDifficultyData)),
        (Cars_Parameters_MeshAndIcon.AssetName, typeof(Cars_Parameters_MeshAndIcon)),
        (EconomicData.AssetName, typeof(EconomicData.Values)),
        (LM_LevelsContainer.AssetName, typeof(LM_LevelsContainer)),
        (LM_ModeLevelGroups.AssetName, typeof(LM_ModeLevelGroups)),
        (nameof(LocalizationData), typeof(LocalizationData)),
    ];

    /// <summary>The scene the game starts in when no other is asked for.</summary>
    public static string FirstScene => Levels.SceneNames.StartGame;

    /// <summary>Registers the game's scenes and prefabs and adds the game's statics to the reset behind
    /// <see cref="World.Reset"/>. Safe to call again: registering a name again replaces its builder.</summary>
    public static void RegisterAll()
    {
        StaticState.Include(typeof(GameSetup).Assembly);
        GameScenes.Register(); // first: the start scene is where the game begins
        TestCityBlock.Register();
        TestRunCourse.Register();
        TestShadowScene.Register();
        MainMenuScene.Register();
        UiGallery.Register();
        UiBenchCanvas.Register();
        TrafficTown.Register();
        DistrictTraffic.Register();
        Content.CityScenes.Register();
        CityLifeTown.Register();
        CityLifeViews.Register();
        LevelScenes.Register(); // after the level files: each level scene gets its run
        ShowroomScene.Register();
    }
}
