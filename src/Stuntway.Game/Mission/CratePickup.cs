using Stuntway.Engine.Core;
using Stuntway.Engine.Physics;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Mission;

/// <summary>
/// A crate on the course: the player's car picks it up by driving into it, and the level's crate slot
/// records it as taken with its loot box waiting. A slot already taken (or its box opened) stays as it is.
/// </summary>
public class CratePickup : Component
{
    /// <summary>Crate slot of the level, 1 to 4.</summary>
    public int Slot = 1;
    public bool PickedUp;

    protected override void OnTriggerEntered(Collider other)
    {
        if (PickedUp || other.Owner.Tag != Tags.Player) return;
        PickedUp = true;
        int g = LevelManager_Data.MissionLoadGroupsNum, level = LevelManager_Data.MissionLoadLevelNum;
        if (LevelManager_Functions.Get_LootBoxData_forPrefs(g, level, Slot) == "0")
            LevelManager_Functions.Set_LootBoxData_forPrefs(g, level, Slot, 1);
        Owner.SetActive(false);
    }

    /// <summary>True when the slot is already taken in the records: the crate is not put out again.</summary>
    public static bool IsTaken(int slot)
    {
        string digit = LevelManager_Functions.Get_LootBoxData_forPrefs(LevelManager_Data.MissionLoadGroupsNum, LevelManager_Data.MissionLoadLevelNum, slot);
        return digit.Length == 1 && digit[0] > '0';
    }

    protected override void OnFirstFrame()
    {
        if (IsTaken(Slot)) Owner.SetActive(false);
    }
}
