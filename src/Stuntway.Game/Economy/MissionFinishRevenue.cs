/*
 * Runs the finish panel after a level: one component advances the level selection and fills the
 * car bar, a second credits the gold and leaves for the next level, a third switches on the
 * confetti. The first two share statics rather than references. MissionFinishRevenue sets
 * FinishedLevel and ProgresBarIsFinish in OnCreate, and BankMenuInFinish reads both in
 * OnFirstFrame, so the former must have been created by then. Later the unlock advert clears
 * ProgresBarIsFinish, which changes what the plain exit button does.
 */
using System.Globalization;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Mission;
using Stuntway.Game.Services;
using Stuntway.Game.Ui;

namespace Stuntway.Game.Economy;

/// <summary>
/// On the finish panel: moves the selection to the next level and opens it, and fills the bar towards
/// the next car to be won; a full bar offers the car for a rewarded advert.
/// </summary>
public class MissionFinishRevenue : Component
{
    public const string UnlockPlacement = "car_unlock_on_finish";

    public SceneObject? m_carsMenu;
    public SceneObject? m_exitButton;
    public SceneObject? m_ADSUnlokedCarButton;
    public string m_levelNumText = "";
    public string m_unlokedNewText = "";
    public FillImage m_progresBarFillAmountImage = new();
    public SceneObject? m_unlockedText;
    public SceneObject? m_ray1, m_ray2;
    public Cars_Parameters_MeshAndIcon? carsParametersMeshAndIcon;
    public LM_LevelsContainer? lmLevelsContainer;

    /// <summary>
    /// Counts down from 2.5 and the bar starts moving at 1.5, so the fill waits about one second.
    /// The count stops while the exit button is active.
    /// </summary>
    public float time = 2.5f;
    public float m_startFillAmount, m_endFillAmount;
    public float m_fillRatio;
    public float m_fillSpeed = 1f;
    public bool m_isSkinUnlock;

    /// <summary>The level the finish pays for: the selection as it stood before this screen moved it on.</summary>
    public static int FinishedLevel;

    protected override void OnCreate()
    {
        carsParametersMeshAndIcon = Cars_Parameters_MeshAndIcon.CarsContainer();
        lmLevelsContainer = LevelManager_Functions.LevelManager_LevelsContainerFind(lmLevelsContainer);
        // The rays stay invisible at zero scale until PlayUnlockEffect grows them from 0.
        if (m_ray1 != null) m_ray1.Transform.LocalScale = Vector3.Zero;
        if (m_ray2 != null) m_ray2.Transform.LocalScale = Vector3.Zero;
        m_exitButton?.SetActive(false);
        m_unlockedText?.SetActive(false);
        SkillMissionController.StartMission = false;

        LevelManager_Data.SelectedLevel = Prefs.GetInt("SelectedLevel", 1);
        // Must be taken before the block below changes SelectedLevel; the pay is worked out from
        // this copy.
        FinishedLevel = LevelManager_Data.SelectedLevel;
        m_levelNumText = TextLocalizerFunctions.GetText("LEVEL") + " " + LevelManager_Data.SelectedLevel.ToString(CultureInfo.InvariantCulture);

        int g = LevelManager_Data.MissionLoadGroupsNum;
        // On the last level of the group the selection stays where it is, so FinishedLevel and
        // SelectedLevel are then equal.
        if (LevelManager_Data.SelectedLevel < LevelManager_Functions.LevelCountOf(g) && LevelManager_Functions.IsNextLevel(g, LevelManager_Data.MissionLoadLevelNum, false))
        {
            LevelManager_Data.SelectedLevel = LevelManager_Data.MissionLoadLevelNum + 1;
            Prefs.SetInt("SelectedLevel", LevelManager_Data.SelectedLevel);
            LevelManager_Functions.UnlockLevel(LevelManager_Data.SelectedGroups, LevelManager_Data.SelectedLevel);
        }

        // Comes after the selection has moved, because the bar's formula counts from the new
        // SelectedLevel.
        NextCarProgress();
        AnalyticsEvents.LevelFinish();
        AnalyticsEvents.LevelFps();
    }

    public static void ResetStatics() => FinishedLevel = 0;

    /// <summary>Levels per car: the first car after 2, each later one after <see cref="Data.UnlockNextCar"/>.</summary>
    public static float LevelsPerCar => Prefs.HasKey("unlock_first_car") ? Data.UnlockNextCar : 2f;

    void NextCarProgress()
    {
        BankMenuInFinish.ProgresBarIsFinish = false;
        Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
        Data.StartLevelProgressOpenCar = Prefs.GetInt("StartLevelProgressOpenCar", 0);
        m_carsMenu?.SetActive(true);
        if (!Cars_Parameters_MeshAndIcon.IsHasLockedCars()) m_carsMenu?.SetActive(false);

        float k = LevelsPerCar;
        int level = LevelManager_Data.SelectedLevel, start = Data.StartLevelProgressOpenCar;
        // The bar gains 1/k per level, and the 2 and 1 allow for the selection already being one
        // ahead. With k = 2 and start = 0, finishing level 1 selects level 2 and fills from 0 to
        // 0.5; finishing level 2 selects level 3 and fills from 0.5 to 1.
        m_startFillAmount = 1f / k * (level - start - 2);
        m_endFillAmount = 1f / k * (level - start - 1);
        m_progresBarFillAmountImage.FillAmount = m_startFillAmount;
        m_unlokedNewText = TextLocalizerFunctions.GetText("NEW_CAR");
        m_unlockedText?.SetActive(false);
        m_ADSUnlokedCarButton?.SetActive(false);
        // The flag is set as soon as this fill is known to reach the end, before the animation has
        // run, so that BankMenuInFinish can read it in its first frame.
        if (m_startFillAmount + 1f / k >= 1) BankMenuInFinish.ProgresBarIsFinish = true;
        m_isSkinUnlock = false;
    }

    protected override void OnFrame()
    {
        if (m_exitButton == null || !m_exitButton.ActiveSelf) time -= Time.Delta;
        float fill = m_progresBarFillAmountImage.FillAmount;
        // The exact float comparison works as the stop condition because the final step below
        // assigns m_endFillAmount itself instead of relying on the interpolated value. After that
        // the method does nothing but count time.
        if (fill == m_endFillAmount || time > 1.5f) return;
        m_fillRatio += Time.Delta * m_fillSpeed;
        fill = MathX.Lerp(m_startFillAmount, m_endFillAmount, m_fillRatio);
        if (m_fillRatio >= 1) fill = m_endFillAmount;
        m_progresBarFillAmountImage.FillAmount = fill;
        // Runs only in frames that move the bar, so the button appears on the frame the fill
        // reaches 1. The text check keeps it hidden once the car has been won.
        if (fill >= 1 && (m_unlockedText == null || !m_unlockedText.ActiveSelf)) m_ADSUnlokedCarButton?.SetActive(true);
    }

    /// <summary>The unlock button: a completed rewarded advert gives the next car and selects it.</summary>
    public void ShowRewardedADSForUnlocked() => Ads.ShowRewardedAds(UnlockPlacement, completed =>
    {
        // The advert may finish after the panel's object is gone, so the owner is checked before
        // any part of it is touched.
        if (!completed || !Owner.Exists) return;
        // Making both ends and the current amount equal to 1 stops OnFrame from moving the bar any
        // further or showing the button again.
        m_startFillAmount = m_endFillAmount = 1;
        m_progresBarFillAmountImage.FillAmount = 1;
        NextSkinOrCar();
        m_ADSUnlokedCarButton?.SetActive(false);
        m_unlockedText?.SetActive(true);
        // From here on LevelsPerCar answers Data.UnlockNextCar instead of 2, so the key must be
        // set only when a car has really been given.
        if (!Prefs.HasKey("unlock_first_car")) Prefs.SetInt("unlock_first_car", 1);
        // NextSkinOrCar has already drawn the following car; leaving the flag set would make
        // OnClickGetX1 draw once more.
        BankMenuInFinish.ProgresBarIsFinish = false;
        PlayUnlockEffect();
        AnalyticsEvents.UnlockedOnFinish(UnlockPlacement,
            Cars_Parameters_MeshAndIcon.s_carsGroupNum.ToString(CultureInfo.InvariantCulture) + "/" + Cars_Parameters_MeshAndIcon.s_carsSkinNum.ToString(CultureInfo.InvariantCulture));
    });

    static void NextSkinOrCar()
    {
        // Copied to locals first, so the calls below all act on the car being won even though the
        // last one draws a new next car.
        int g = Cars_Parameters_MeshAndIcon.s_nextCarsGroupNum, s = Cars_Parameters_MeshAndIcon.s_nextCarsSkinNum;
        Cars_Parameters_MeshAndIcon.SetPrevCarforPrefs(g, s);
        Cars_Parameters_MeshAndIcon.SetUnlokedCarsforPrefs(g, s, "1");
        Cars_Parameters_MeshAndIcon.SetSelectedCarforPrefs(g, s);
        Cars_Parameters_MeshAndIcon.GetSelectedCarforPrefs();
        Cars_Parameters_MeshAndIcon.RandomNextCar(true, false);
    }

    /// <summary>
    /// The Scale calls come in pairs: the second starts from the size the first ends on, and its
    /// last argument repeats the first's 0.4. Change the two together or the size will jump.
    /// </summary>
    void PlayUnlockEffect()
    {
        if (m_unlockedText != null)
        {
            StartRoutine(FxLibrary.Scale(m_unlockedText, 0, 1.8f, 0.4f, 0));
            StartRoutine(FxLibrary.Scale(m_unlockedText, 1.8f, 1f, 0.25f, 0.4f));
        }
        if (m_ray1 != null)
        {
            StartRoutine(FxLibrary.Rotate(m_ray1, new Vector3(0, 0, 12), 0, 0));
            StartRoutine(FxLibrary.Scale(m_ray1, 0, 1.1f, 0.4f, 0));
            StartRoutine(FxLibrary.Scale(m_ray1, 1.1f, 0.7f, 0.25f, 0.4f));
        }
        if (m_ray2 != null)
        {
            StartRoutine(FxLibrary.Rotate(m_ray2, new Vector3(0, 0, -6), 0, 0));
            StartRoutine(FxLibrary.Scale(m_ray2, 0, 3f, 0.4f, 0));
            StartRoutine(FxLibrary.Scale(m_ray2, 3f, 2.4f, 0.25f, 0.4f));
        }
    }
}

/// <summary>On the finish panel: pays the level's gold, shows the breakdown and offers to double it for a rewarded advert.</summary>
public class BankMenuInFinish : Component
{
    public static bool ProgresBarIsFinish;

    public SceneObject? m_btnGetX1, m_btnGetX2;
    public string m_txtLevelProfit = "", m_txtSessionProfit = "", m_txtTotalProfit = "", m_txtGetX1 = "", m_txtGetX2 = "";
    public int m_totalProfit;

    bool _leaving;

    protected override void OnFirstFrame()
    {
        // Raised before the pay is computed, so the level just finished counts in its own in-a-row
        // bonus.
        LevelManager_Data.LevelOnSession += 1;
        // Paid for the level just finished: the selection has already moved on to the next one.
        int level = MissionFinishRevenue.FinishedLevel > 0 ? MissionFinishRevenue.FinishedLevel : LevelManager_Data.SelectedLevel;
        // With the built-in values, level 3 as the second in a row pays 100 + 5 * 2 = 110, plus
        // 110 * 2 / 10 = 22, so 132 in total.
        EconomicData.GetLevelProfit(level, LevelManager_Data.LevelOnSession, out int levelProfit, out int inRow);
        m_totalProfit = levelProfit + inRow;
        // The single pay is credited here, before any button is pressed. OnClickGetX1 therefore
        // adds nothing, and OnClickGetX2 adds the same amount once more.
        Bank.AddMoney(m_totalProfit, CurrencyType.gold);
        m_txtLevelProfit = TextLocalizerFunctions.GetText("LEVEL_PROFIT") + " - $" + Num(levelProfit);
        m_txtSessionProfit = TextLocalizerFunctions.GetText("LEVEL_IN_A_ROW") + " - $" + Num(inRow);
        m_txtTotalProfit = TextLocalizerFunctions.GetText("TOTAL") + " - $" + Num(m_totalProfit);
        m_txtGetX1 = "$" + Num(m_totalProfit);
        m_txtGetX2 = "$" + Num(2 * m_totalProfit);
        // A full bar hides the doubling button, leaving the car as the advert on offer.
        m_btnGetX2?.SetActive(!ProgresBarIsFinish);
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Take the pay and go on; a full bar left unclaimed draws a new next car.</summary>
    public void OnClickGetX1()
    {
        if (_leaving) return;
        _leaving = true;
        if (ProgresBarIsFinish) Cars_Parameters_MeshAndIcon.RandomNextCar(true, false);
        LevelManager_LoadLevelFromFunction.LoadNextLevel();
    }

    /// <summary>Double the pay for a completed rewarded advert, then go on.</summary>
    public void OnClickGetX2()
    {
        if (_leaving) return;
        Ads.ShowRewardedAds("x2", completed =>
        {
            // Checked again because the player may have left by the other button while the advert
            // was pending. _leaving is set only on completion, so an abandoned advert leaves both
            // buttons usable.
            if (!completed || _leaving) return;
            _leaving = true;
            Bank.AddMoney(m_totalProfit, CurrencyType.gold);
            LevelManager_LoadLevelFromFunction.LoadNextLevel();
        });
    }

    public static void ResetStatics() => ProgresBarIsFinish = false;
}

/// <summary>Confetti while the level is finished.</summary>
public class ConfettiController : Component
{
    public SceneObject? Confetti;

    protected override void OnFirstFrame() => Confetti?.SetActive(false);

    protected override void OnFrame()
    {
        // The ActiveSelf test limits this to one activation, not one per frame.
        if (Data.LevelFinished && Confetti != null && !Confetti.ActiveSelf) Confetti.SetActive(true);
    }
}
