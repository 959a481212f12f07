using System.Collections;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>One car that still has locked skins, and which.</summary>
public sealed class LockedCars
{
    public int GroupNum;
    public List<int> lockedIcon = [];
}

/// <summary>
/// The loot-box window of the icon shop: three boxes, each a locked skin drawn at random; opening one,
/// for free or for a rewarded advert, gives one of the three, marked "*" (owned, framed in the icon
/// shop until the player picks it there). A free box is earned by a crate found in a level: showing
/// the window takes a waiting crate and keeps it as a free opening until one is used.
/// </summary>
public sealed class UI_LootBox_Windows : Component
{
    /// <summary>Free openings earned by crates and not used yet; kept in the save store.</summary>
    public const string FreeBoxesKey = "lootbox_free";

    public SceneObject? Info_LootBox;
    public Button? LootBoxButton, AdsButton, CloseButton;
    public Toggle? ToggleInfoMenu;
    public Text? AllCars_LootBox_Object_Text, m_txtFree, m_txtState;
    public Image? LootBox_1, LootBox_2, LootBox_3;
    public SceneObject? WonPanel;
    public Image? WonIcon;
    public Text? WonText;
    public Button? CollectButton;
    public UI_CarsShop_Menu? shop;

    public readonly int[] RandomRangeBoxGroupCars = new int[3];
    public readonly int[] RandomRangeBoxCars = new int[3];
    public readonly List<LockedCars> LockedGroupCars = [];

    /// <summary>The box the last opening gave (0 to 2), or -1.</summary>
    public int LastOpened { get; private set; } = -1;

    Image?[] Boxes => [LootBox_1, LootBox_2, LootBox_3];

    public static int FreeBoxes => Prefs.GetInt(FreeBoxesKey, 0);

    protected override void OnCreate()
    {
        Cat.CarsContainer();
        shop ??= GetInParents<UI_CarsShop_Menu>();
        ToggleInfoMenu?.OnValueChanged.Add(on => Info_LootBox?.SetActive(on));
    }

    protected override void OnEnabled()
    {
        WonPanel?.SetActive(false);
        // Known before the first fixed step, so the advert opening can take the focus.
        Data.RewardedVideoIsLoaded = Ads.HasRewardedVideo();
        TakeWaitingCrate();
        DrawBoxes();
        Owner.Get<Animator>()?.SetBool("Open", true);
        // The buttons are not enabled yet while the window is: their own flags tell which opening there is.
        Selectable? first = LootBoxButton is { Interactable: true } ? LootBoxButton : AdsButton is { Interactable: true } ? AdsButton : CloseButton;
        if (first != null && Owner.Get<BackAction>() is { } back) back.FirstSelected = first;
    }

    /// <summary>A crate box waiting in the first group's levels counts as opened, and becomes a free box here.</summary>
    static void TakeWaitingCrate()
    {
        int level = LevelManager_Functions.Find_LevelisOpenLootBox_forPref(1);
        if (level == 0) return;
        int slot = LevelManager_Functions.Find_isOpenLootBox_forPref(1, level);
        if (slot == 0) return;
        LevelManager_Functions.Set_LootBoxData_forPrefs(1, level, slot, 5);
        SaveDataCore.SetInt(FreeBoxesKey, FreeBoxes + 1);
    }

    static bool IsLockedMark(string mark) => mark == "0";

    public void DrawBoxes()
    {
        LockedGroupCars.Clear();
        int cars = Cat.GetAllGroupCarsforPrefs();
        for (int g = 0; g < cars; g++)
        {
            var locked = new LockedCars { GroupNum = g };
            for (int s = 0; s < Cat.GetAllSkinsforPrefs(g); s++)
                if (IsLockedMark(Cat.GetUnlokedCarsforPrefs(g, s))) locked.lockedIcon.Add(s);
            if (locked.lockedIcon.Count > 0) LockedGroupCars.Add(locked);
        }
        bool any = LockedGroupCars.Count > 0;
        for (int k = 0; k < 3; k++)
        {
            if (any)
            {
                LockedCars car = LockedGroupCars[Rand.Range(0, LockedGroupCars.Count)];
                RandomRangeBoxGroupCars[k] = car.GroupNum;
                RandomRangeBoxCars[k] = car.lockedIcon[Rand.Range(0, car.lockedIcon.Count)];
            }
            else RandomRangeBoxGroupCars[k] = RandomRangeBoxCars[k] = -1;
            Image? box = Boxes[k];
            if (box == null) continue;
            if (any) ShopIcons.Apply(box, RandomRangeBoxGroupCars[k], RandomRangeBoxCars[k]);
            else { box.Texture = null; box.Sprite = UiSprites.Crate; box.Color = UiTheme.TextMuted; }
        }
        Refresh();
    }

    /// <summary>True when there is something to win.</summary>
    public bool HasLockedEntries => LockedGroupCars.Count > 0;

    void Refresh()
    {
        bool any = HasLockedEntries;
        if (LootBoxButton != null) LootBoxButton.Interactable = any && FreeBoxes > 0;
        if (AdsButton != null) AdsButton.Interactable = any && Data.RewardedVideoIsLoaded;
        if (m_txtFree != null) m_txtFree.Content = FreeBoxes > 0 ? Ui.TextLocalizerFunctions.GetText("Free") + " ×" + FreeBoxes : Ui.TextLocalizerFunctions.GetText("FIND_CRATES");
        if (m_txtState != null)
            m_txtState.Content = Ui.TextLocalizerFunctions.GetText(any ? "LOOT_ONE_OF_THREE" : "LOOT_ALL_OWNED");
    }

    protected override void OnFixedStep()
    {
        Data.RewardedVideoIsLoaded = Ads.HasRewardedVideo();
        Refresh();
    }

    void Deselect()
    {
        if (Data.SelectedIconCars_Button?.Get<IconCarsButton>() is { } icon) icon.Selected = false;
    }

    void HideWindow()
    {
        Info_LootBox?.SetActive(false);
        ToggleInfoMenu?.SetIsOnWithoutNotify(false);
        Data.OpenLootBoxWinodwsForCarsShop = false;
        Owner.SetActive(false);
    }

    public void OpenLootBox()
    {
        Deselect();
        if (!Data.OpenLootBoxWinodwsForCarsShop || !HasLockedEntries || FreeBoxes <= 0) return;
        SaveDataCore.SetInt(FreeBoxesKey, FreeBoxes - 1);
        Give(Rand.Range(0, 3));
        Data.OpenLootBoxWinodwsForCarsShop = false;
        Info_LootBox?.SetActive(false);
        ToggleInfoMenu?.SetIsOnWithoutNotify(false);
        Reveal();
    }

    public void OpenLootBoxForAds()
    {
        Deselect();
        if (!Data.OpenLootBoxWinodwsForCarsShop || !HasLockedEntries) return;
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        int g = Cat.s_carsGroupNum, s = Cat.s_carsSkinNum;
        string carName = g >= 0 && g < groups.Count && s >= 0 && s < groups[g].Cars.Count ? groups[g].Cars[s].Background_IconsName : "";
        int[] cars = (int[])RandomRangeBoxGroupCars.Clone(), skins = (int[])RandomRangeBoxCars.Clone();
        Info_LootBox?.SetActive(false);
        ToggleInfoMenu?.SetIsOnWithoutNotify(false);
        Ads.ShowRewardedAds(AdPlacements.LootboxOpen, done =>
        {
            if (!done) return;
            cars.CopyTo(RandomRangeBoxGroupCars, 0);
            skins.CopyTo(RandomRangeBoxCars, 0);
            Give(Rand.Range(0, 3));
            Data.OpenLootBoxWinodwsForCarsShop = false;
            AnalyticsEvents.UnlockedCar(carName);
            if (Owner.ActiveInHierarchy) Reveal();
        });
    }

    /// <summary>Box k's entry becomes the player's ("*"), and the icon shop turns to it.</summary>
    void Give(int k)
    {
        LastOpened = k;
        int g = RandomRangeBoxGroupCars[k], s = RandomRangeBoxCars[k];
        Cat.SetUnlokedCarsforPrefs(g, s, "*");
        Cat.s_carsGroupNum = g;
        Cat.s_carsSkinNum = s;
        shop?.EnableSteps();
        shop?.ChangeWarningPageButton();
        shop?.ChangeWarning();
        foreach (IconCarsButton icon in shop?.Owner.GetAllInChildren<IconCarsButton>(true) ?? []) icon.Refresh();
    }

    /// <summary>The opening: the winning box grows, then the car won is shown until the player collects it.</summary>
    void Reveal()
    {
        int k = LastOpened;
        if (k < 0) { HideWindow(); return; }
        StopRoutine("Reveal");
        StartRoutine(RevealSteps(k), "Reveal");
    }

    IEnumerator RevealSteps(int k)
    {
        if (Boxes[k] is { } box) UiAnimations.Pulse(box.Owner, peak: 1.35f, seconds: 0.5f).SetTrigger("Play");
        yield return Wait.RealSeconds(0.5f);
        int g = RandomRangeBoxGroupCars[k], s = RandomRangeBoxCars[k];
        if (WonPanel != null)
        {
            WonPanel.SetActive(true);
            if (WonIcon != null) ShopIcons.Apply(WonIcon, g, s);
            List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
            if (WonText != null && g < groups.Count) WonText.Content = Ui.TextLocalizerFunctions.GetTextWith("LOOT_YOU_WON", groups[g].CarsGroupName.ToUpperInvariant(), s + 1);
            UiAnimations.Pulse(WonPanel, peak: 1.1f).SetTrigger("Play");
            if (CollectButton != null) EventSystem.Current?.SetSelected(CollectButton.Owner);
        }
        else HideWindow();
    }

    public void Collect()
    {
        WonPanel?.SetActive(false);
        HideWindow();
    }

    public void CloseWindow()
    {
        Deselect();
        shop?.EnableSteps();
        HideWindow();
    }
}
