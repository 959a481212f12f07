namespace Stuntway.Game.Levels;

/// <summary>The names of the scenes the loader knows apart.</summary>
public static class SceneNames
{
    /// <summary>The scene the game starts in; its bootstrap picks the first scene to show.</summary>
    public const string StartGame = "0_StartGame";
    /// <summary>Used when the level catalogue names no loading scene.</summary>
    public const string Loading = "Loading";
    public const string MainMenu = "1_MainMenu";
    public const string FpsTest = "FPS_Test";

    // Level names of the catalogue's "Menu" group.
    public const string MainMenuLevel = "MainMenu";
    public const string FpsTestLevel = "FpsTest";
    public const string DifficultLevel = "Difficult";
    public const string LevelManagerLevel = "LevelManager";
}
