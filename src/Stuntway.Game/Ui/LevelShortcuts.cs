using Stuntway.Engine.Core;
using Stuntway.Engine.Input;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;

namespace Stuntway.Game.Ui;

/// <summary>
/// Keyboard and gamepad shortcuts of a level, each calling the handler of the button it stands for:
/// start, pause and resume, restart the level, restart from the checkpoint, and on the finish screen
/// next level and double reward. A shortcut acts only where its button would be on screen.
/// </summary>
public class LevelShortcuts : Component
{
    public const string StartRun = "StartRun", PauseGame = "PauseGame", RestartLevel = "RestartLevel",
        RestartCheckpoint = "RestartCheckpoint", NextLevel = "NextLevel", DoubleReward = "DoubleReward";

    public CanvasControl? canvas;
    public PauseMenu? pause;
    public LevelManager_LoadLevelFromFunction? loader;

    protected override void OnFirstFrame()
    {
        canvas ??= World.FindFirst<CanvasControl>(true);
        pause ??= World.FindFirst<PauseMenu>(true);
        loader ??= World.FindFirst<LevelManager_LoadLevelFromFunction>(true);
    }

    protected override void OnFrame()
    {
        bool paused = pause != null && pause.m_Paused;
        bool finished = Data.LevelFinished;
        if (InputSystem.ButtonPressed(StartRun) && !SkillMissionController.StartMission && !paused && !finished && !Data.GO_ExplodeCar)
        {
            canvas?.StartGame();
            return;
        }
        if (InputSystem.ButtonPressed(PauseGame) && pause != null && (paused || (SkillMissionController.StartMission && !finished && !Data.GO_ExplodeCar)))
            pause.TogglePause();
        if (InputSystem.ButtonPressed(RestartLevel) && !finished) Restart(level: true);
        else if (InputSystem.ButtonPressed(RestartCheckpoint) && !finished) Restart(level: false);

        if (!finished || canvas?.FinishScren is not { ActiveInHierarchy: true } screen) return;
        BankMenuInFinish? bank = screen.GetInChildren<BankMenuInFinish>();
        if (bank == null) return;
        if (InputSystem.ButtonPressed(NextLevel)) bank.OnClickGetX1();
        else if (InputSystem.ButtonPressed(DoubleReward) && bank.m_btnGetX2 is { ActiveSelf: true }) bank.OnClickGetX2();
    }

    void Restart(bool level)
    {
        if (loader == null) return;
        // A restart from the pause menu must not carry the stopped clock into the new scene.
        if (pause != null && pause.m_Paused) pause.MenuOff();
        if (level) loader._Restart_loadedLevel();
        else loader._Restart_for_CheckPoint();
    }
}
