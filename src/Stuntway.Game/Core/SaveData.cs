/*
 * Exposes skin, level and global stage as static properties over GetInt and SetInt; until first
 * set, skin and level read 1 and the stage 0.
 */
namespace Stuntway.Game.Core;

/// <summary>The save store with the game's named saved integers.</summary>
public class SaveData : SaveDataCore
{
    public static int Skin
    {
        get => GetInt("skin", 1);
        set => SetInt("skin", value);
    }

    public static int Level
    {
        get => GetInt("game_level", 1);
        set => SetInt("game_level", value);
    }

    public static int GlobalStage
    {
        get => GetInt("game_global_stage", 0);
        set => SetInt("game_global_stage", value);
    }
}
