using System.Numerics;

namespace Stuntway.Game.Levels;

/// <summary>
/// The level catalogue: groups of scene entries. A group's position is its catalogue group number;
/// an entry's position in its group (from 1) is its level number.
/// </summary>
public class LM_LevelsContainer
{
    public const string AssetName = "LM_LevelsContainer";

    /// <summary>Editor reference to the loading scene; not used while the game runs.</summary>
    public string? LoadingScene;
    public bool UnlokedAllCarsLevelsInGame;
    /// <summary>Name of the loading scene every level load passes through.</summary>
    public string LoadingScenestring = "";
    public List<GroupsClass> Groups = new();
    public List<string> LevelManager_to_BuildSetings = new();
    public List<string> PBuild_LevelManagerOK = new();
    public List<string> PBuild_to_LevelManager = new();
    public int GroupNum;
    public int integ;

    public void AddNew() => Groups.Add(new GroupsClass());

    public void Remove(int index)
    {
        if (index >= 0 && index < Groups.Count) Groups.RemoveAt(index);
    }

    public class GroupsClass
    {
        public string GroupName = "";
        /// <summary>The group's scenes in level order: level n is element n - 1.</summary>
        public List<Object_> SceneObject_ = new();
    }

    public class Object_
    {
        /// <summary>The name the game refers to this entry by.</summary>
        public string NameScene = "newScene";
        public string? Scene;
        /// <summary>The scene handed to the scene loader.</summary>
        public string SceneLoadString = "";
        public string ScenePath = "";
        /// <summary>Crates placed in the level as decimal text ("" or "0" for none, at most 4).</summary>
        public string Argument = "";
        /// <summary>Target time in whole seconds as decimal text ("" for none).</summary>
        public string Argument_2 = "";
        public int AdsRestartLevel;
        /// <summary>Open from the moment its group is opened.</summary>
        public bool UnLocked;
        public bool _fogUsed;
        /// <summary>Fog colour, RGBA 0 to 1; also the far camera's background.</summary>
        public Stuntway.Engine.Rendering.Color _fogColor;
        public int _fogWidth = 35;
        public string UI_Background_Icon = "";
    }
}

/// <summary>The groups the player can choose in the menus, in menu order; tied to catalogue groups by name.</summary>
public class LM_ModeLevelGroups
{
    public const string AssetName = "LM_ModeLevelGroups";

    public List<GroupsClass> ModeObject_ = new();

    public class GroupsClass
    {
        public string UI_Background_GroupIcon = "";
        public string GroupName = "NewName";
        /// <summary>Text key of the group's title.</summary>
        public string ButtonDescription = "";
        public string Argument = "";
        public int VersusBattleWin;
        public int MaxNumLoadScene;
        /// <summary>Open from the start.</summary>
        public bool UnUnLocked;
        public int UnLockedPercentage;
        /// <summary>Rewarded adverts that open the group's first level when it starts locked.</summary>
        public int UnLockedAds;
    }
}

public enum LM_MisionEnum
{
    Season1 = 0,
}
