/*
 * Holds the HUD's values and reacts to state that other classes publish. The level numbers are
 * worked out once, on the first frame. After that, each physics step copies the progress fraction
 * from SkillMissionController and consumes the Data.IsCheckPoint flag, which drives the pop-up.
 */
using System.Globalization;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Mission;

/// <summary>The driving HUD's logic: the progress bar, the current and next level numbers, and the "Check Point" pop-up.</summary>
public class GameUiController : Component
{
    public const string CheckPointText = "Check Point";

    public SceneObject? ControlButton;
    public SceneObject? StatusBarObject;
    public SceneObject? Restart_CheckPoint_Button;
    public FillImage statusBarSign = new();
    public bool statusBarProgres_Text = true;
    public SceneObject? Found_Text;
    public string Found_TextValue = "";
    /// <summary>Times the pop-up's "Play" animation was fired; the drawn pop-up plays on each.</summary>
    public int Found_Text_Animator;
    public string startLevelNum_Text = "", nextLevelNum_Text = "";

    protected override void OnCreate()
    {
        ControlButton?.SetActive(true);
        Found_Text?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        statusBarSign.FillAmount = SkillMissionController.StatusBar_fillAmount;
        StatusBarObject?.SetActive(true);
        statusBarProgres_Text = false;
        // Falls back to level 1 when no selection is stored; a stored 7 gives "7" and "8".
        int level = Prefs.GetInt("SelectedLevel", 1);
        startLevelNum_Text = level.ToString(CultureInfo.InvariantCulture);
        nextLevelNum_Text = (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFixedStep()
    {
        if (Data.IsCheckPoint)
        {
            // The object is shown before its animator is triggered. Without an object or animator
            // the counter still goes up.
            Found_Text?.SetActive(true);
            Found_TextValue = CheckPointText;
            Found_Text_Animator++;
            Found_Text?.Get<Animator>()?.SetTrigger("Play");
            // Clearing the flag makes one checkpoint play once; left set, it would fire the pop-up
            // again on every step.
            Data.IsCheckPoint = false;
        }
        statusBarSign.FillAmount = SkillMissionController.StatusBar_fillAmount;
    }
}
