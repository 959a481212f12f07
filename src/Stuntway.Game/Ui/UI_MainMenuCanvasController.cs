using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;

namespace Stuntway.Game.Ui;

/// <summary>
/// The main menu's canvas: for now the gold balance and playing the selected level; the level-select
/// menus, the car shop and the settings come with the menus.
/// </summary>
public class UI_MainMenuCanvasController : Component
{
    public static bool MissionSelectisOpened, CarsShopisOpened, OptionsisOpened;

    public string m_txtMoney = "";

    protected override void OnFirstFrame()
    {
        Bank.MoneyChangeEvent -= RefreshMoney;
        Bank.MoneyChangeEvent += RefreshMoney;
        Application.TargetFrameRate = 60;
        RefreshMoney();
    }

    protected override void OnDestroyed() => Bank.MoneyChangeEvent -= RefreshMoney;

    protected override void OnFrame() => RefreshMoney();

    void RefreshMoney() => m_txtMoney = "$ " + Bank.Gold.ToString(CultureInfo.InvariantCulture);

    /// <summary>The play button: the level the player reached, through the loading scene.</summary>
    public void PlaySelectedLevel()
    {
        LevelManager_Data.MissionLoadGroupsNum = 1;
        int level = Math.Max(1, Engine.Data.Prefs.GetInt("SelectedLevel", 1));
        int count = LevelManager_Functions.LevelCountOf(1);
        LevelManager_Data.SelectedLevel = level;
        LevelManager_Data.MissionLoadLevelNum = count >= 1 && level > count ? Rand.Range(1, count + 1) : level;
        LevelManager_Functions.LoadLevelByLevelName(LevelManager_Functions.LevelNameInGroup(1, LevelManager_Data.MissionLoadLevelNum));
    }

    public static void ResetStatics() => MissionSelectisOpened = CarsShopisOpened = OptionsisOpened = false;
}
