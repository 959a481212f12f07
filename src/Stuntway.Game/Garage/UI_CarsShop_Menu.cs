/*
 * Lets the player browse the skins of the garage's cars, pick an owned one and reach the loot
 * boxes from a locked one. Rows fill themselves with one icon per skin, and the menu shows one row
 * at a time, chosen by page and tab, while the dolly follows the page. Two choices are kept in
 * statics: the catalogue's car in Cat, which is the one saved, and the corentSelected pair, which
 * is only previewed while changeMeshNoSave is set. A press on an icon either makes an owned entry
 * the catalogue's car or raises Data.OpenLootBoxWinodwsForCarsShop and opens the window. Disabling
 * the menu saves through the icon pressed last.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>One page of the icon shop: its two rows, [0] the even car group, [1] the odd one.</summary>
public sealed class Scrolls_ObjectClass
{
    public SceneObject?[] Scrolls_Object = new SceneObject?[2];
}

/// <summary>
/// The paged icon shop: every skin of every car as an icon, two cars to a page (the body-paint tab
/// holds the even group, the sticker tab the odd one), page buttons, and the loot-box window, which a
/// press on a locked icon opens.
/// </summary>
public sealed class UI_CarsShop_Menu : Component
{
    /// <summary>
    /// Caps the page number in OnFixedStep only, so 8 is the highest that passes there; the page
    /// buttons, NextPage and ToggleActive go by Pages, the length of AllScrolls_Object.
    /// </summary>
    public const int MaxPages = 9;

    public Toggle? BodyPaint_Toggle, Stikers_Toggle;
    public Image? BodyPaint_Warning_Image, Stikers_Warning_Image, NextButton_Warning_Image, PrevButton_Warning_Image;
    public Scrolls_ObjectClass[] AllScrolls_Object = [];
    public SceneObject? AdsButtonUnloked;
    public Button? NextButton, PrevButton;
    public SceneObject? LootBox_Windows;
    public Text? PageText;

    /// <summary>
    /// Indexed [page][side] in step with AllScrolls_Object; an entry is null where the row object
    /// is missing or has no ShopCars_Scroll.
    /// </summary>
    public ShopCars_Scroll?[][] ShopCars_Scroll_new = [];
    /// <summary>
    /// The icon pressed last, which sets this itself; OnDisabled saves the choice through it, and
    /// saves nothing if no icon was pressed.
    /// </summary>
    public IconCarsButton? SelectedCarsButton;
    public int SelectedCarsGroupNumNoPublic;
    UI_LootBox_Windows? _lootBox;
    ST_MoveMenuCarsForPoints? _dolly;

    /// <summary>
    /// Shared with ST_MoveMenuCarsForPoints, which also writes it when it is created and when the
    /// shop closes.
    /// </summary>
    public static int UI_CarsShop_Menu_PageNum;
    public static bool RotationActiveCar_bool;
    /// <summary>
    /// The entry previewed while changeMeshNoSave is true; ChangeModelForCarsShop.Previewed reads
    /// the pair then and the catalogue's car otherwise. ToggleActive also uses the group for the
    /// lock overlay, whatever the flag says.
    /// </summary>
    public static int corentSelectedCarsGroupNum, corentSelectedCarIconNum;
    public static bool changeMeshNoSave;

    static void ResetStatics()
    {
        UI_CarsShop_Menu_PageNum = 0;
        RotationActiveCar_bool = false;
        corentSelectedCarsGroupNum = corentSelectedCarIconNum = 0;
        changeMeshNoSave = false;
    }

    public UI_LootBox_Windows? LootBox => _lootBox;
    int Pages => AllScrolls_Object.Length;

    protected override void OnCreate()
    {
        ShopCars_Scroll_new = AllScrolls_Object.Select(p => p.Scrolls_Object.Select(o => o?.GetInChildren<ShopCars_Scroll>(true)).ToArray()).ToArray();
        _dolly = World.FindFirst<ST_MoveMenuCarsForPoints>(true);
        Cat.CarsContainer();
        _lootBox = LootBox_Windows?.Get<UI_LootBox_Windows>();
        LootBox_Windows?.SetActive(false);
        RotationActiveCar_bool = false;
        // Reacts only to the tab that turns on, so a switch that flips both tabs runs ToggleActive
        // once.
        BodyPaint_Toggle?.OnValueChanged.Add(on => { if (on) ToggleActive(); });
        Stikers_Toggle?.OnValueChanged.Add(on => { if (on) ToggleActive(); });
    }

    protected override void OnEnabled() => EnableSteps();

    /// <summary>Turns to the page of the car on display, on its tab, with its skin selected.</summary>
    public void EnableSteps()
    {
        int g = Cat.s_carsGroupNum, s = Cat.s_carsSkinNum;
        // Two groups share a page: group 5 gives page 2 and, being odd, the sticker row. The inner
        // Max keeps the upper bound at 0 when there are no pages, since Math.Clamp throws if the
        // maximum is below the minimum.
        int page = Math.Clamp(g / 2, 0, Math.Max(0, Pages - 1));
        UI_CarsShop_Menu_PageNum = page;
        SetPageButtons();
        _dolly ??= World.FindFirst<ST_MoveMenuCarsForPoints>(true);
        _dolly?.SetPosotion(page);
        bool even = g % 2 == 0;
        // Set without notifying, so ToggleActive does not run until the selection below is done;
        // it then runs once, at the end.
        BodyPaint_Toggle?.SetIsOnWithoutNotify(even);
        Stikers_Toggle?.SetIsOnWithoutNotify(!even);
        ShopCars_Scroll? row = Row(page, even ? 0 : 1);
        if (row != null && s < row.IconButtons.Count)
        {
            IconCarsButton icon = row.IconButtons[s];
            // The selected icon is shared through Data and may sit in another row, so the old one
            // is cleared here to keep a single selection frame.
            if (Data.SelectedIconCars_Button?.Get<IconCarsButton>() is { } old && old != icon) old.Deselect();
            icon.Selected = true;
            Data.SelectedIconCars_Button = icon.Owner;
            row.ScrollTo(s);
        }
        ToggleActive();
    }

    /// <summary>
    /// Gives null for a page or side that was not built, so callers need only a null check; side is
    /// expected to be 0 or 1.
    /// </summary>
    ShopCars_Scroll? Row(int page, int side) =>
        page >= 0 && page < ShopCars_Scroll_new.Length && side < ShopCars_Scroll_new[page].Length ? ShopCars_Scroll_new[page][side] : null;

    void SetPageButtons()
    {
        int page = UI_CarsShop_Menu_PageNum;
        if (PrevButton != null) SetPageButton(PrevButton, page > 0);
        if (NextButton != null) SetPageButton(NextButton, page < Pages - 1);
        if (PageText != null) PageText.Content = (page + 1) + "/" + Math.Max(1, Pages);
        // The tabs name the page's two cars.
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        // Page 2 names groups 4 and 5. With an odd number of groups the last page has no second
        // car, so its sticker tab gets an empty name and cannot be pressed.
        if (BodyPaint_Toggle?.GetInChildren<Text>(true) is { } a) a.Content = page * 2 < groups.Count ? groups[page * 2].CarsGroupName.ToUpperInvariant() : "";
        if (Stikers_Toggle?.GetInChildren<Text>(true) is { } b)
        {
            b.Content = page * 2 + 1 < groups.Count ? groups[page * 2 + 1].CarsGroupName.ToUpperInvariant() : "";
            Stikers_Toggle.Interactable = page * 2 + 1 < groups.Count;
        }
    }

    static void SetPageButton(Button b, bool on)
    {
        b.Interactable = on;
        b.Get<Animator>()?.SetBool("Play_hide", !on);
    }

    /// <summary>
    /// Shows the one row that the page number and the checked tab point to, then settles what the
    /// display car previews. Both must be up to date before the call, because nothing is passed in.
    /// </summary>
    public void ToggleActive()
    {
        AdsButtonUnloked?.SetActive(false);
        ChangeWarning();
        foreach (Scrolls_ObjectClass p in AllScrolls_Object)
            foreach (SceneObject? o in p.Scrolls_Object) o?.SetActive(false);
        int page = UI_CarsShop_Menu_PageNum;
        if (page < 0 || page >= Pages) return;
        int side = Stikers_Toggle?.IsOn == true ? 1 : 0;
        AllScrolls_Object[page].Scrolls_Object[side]?.SetActive(true);
        ShopCars_Scroll? row = Row(page, side);
        if (row != null && row.IconButtons.Count > 0)
        {
            int group = row.GroupNum;
            // Zero means nothing in the group is owned; any other value is a skin number counted
            // from 1, so 3 previews skin index 2.
            int open = Cat.OpenNumCarInGroup(group);
            if (open != 0)
            {
                Data.NoOpenCrasInGroup = false;
                // Looking at another car's row previews it without touching the saved choice; back
                // on the catalogue's own group the flag drops and the display car shows the chosen
                // skin again.
                changeMeshNoSave = group != Cat.s_carsGroupNum;
                if (changeMeshNoSave) corentSelectedCarIconNum = open - 1;
            }
            else
            {
                // A car with nothing owned shows its own base model behind the bars, not the car chosen before.
                Data.NoOpenCrasInGroup = true;
                changeMeshNoSave = group != Cat.s_carsGroupNum;
                if (changeMeshNoSave) corentSelectedCarIconNum = 0;
            }
            // Set even when nothing is previewed, because the ShowLock call below takes its group
            // from here.
            corentSelectedCarsGroupNum = group;
        }
        else Data.NoOpenCrasInGroup = false;
        RotationCarsForShopMenu.Current?.ShowLock(corentSelectedCarsGroupNum, Data.NoOpenCrasInGroup);
    }

    /// <summary>The warning marks stay hidden: the frame around a won icon is the cue.</summary>
    public void ChangeWarning()
    {
        BodyPaint_Warning_Image?.Owner.SetActive(false);
        Stikers_Warning_Image?.Owner.SetActive(false);
        ChangeWarningPageButton();
    }

    public void ChangeWarningPageButton()
    {
        NextButton_Warning_Image?.Owner.SetActive(false);
        PrevButton_Warning_Image?.Owner.SetActive(false);
    }

    public void NextPage()
    {
        if (UI_CarsShop_Menu_PageNum >= Pages - 1) return;
        // The page number moves first, since SetPageButtons and ToggleActive both read it. The
        // dolly counts its own points, so it has to be stepped once for each page turned.
        UI_CarsShop_Menu_PageNum++;
        SetPageButtons();
        _dolly?.NextPoint();
        ToggleActive();
    }

    public void PrevPage()
    {
        if (UI_CarsShop_Menu_PageNum <= 0) return;
        UI_CarsShop_Menu_PageNum--;
        SetPageButtons();
        _dolly?.PreviousPoint();
        ToggleActive();
    }

    protected override void OnFixedStep()
    {
        // Opens the window whenever the flag is up, so code that hides the window must also clear
        // the flag, as HideWindow does, or the next fixed step brings it back.
        if (Data.OpenLootBoxWinodwsForCarsShop && LootBox_Windows != null && !LootBox_Windows.ActiveSelf) LootBox_Windows.SetActive(true);
        if (UI_CarsShop_Menu_PageNum < 0) { UI_CarsShop_Menu_PageNum = 0; SetPageButtons(); }
        if (UI_CarsShop_Menu_PageNum > MaxPages - 1) { UI_CarsShop_Menu_PageNum = MaxPages - 1; SetPageButtons(); }
    }

    /// <summary>
    /// While true, the turntable accepts drags and the display car lights its lamps and smokes;
    /// setting it false drops the hold, and the car swings back to its start angle.
    /// </summary>
    public void RotationActive_MoveUP() => RotationActiveCar_bool = true;
    public void RotationActive_NoMove() => RotationActiveCar_bool = false;

    protected override void OnDisabled()
    {
        // Cleared before the save below, because SaveSelectedCarsForData restores the icon's Prev
        // pair only while this flag is down.
        Data.OpenLootBoxWinodwsForCarsShop = false;
        Data.NoOpenCrasInGroup = false;
        changeMeshNoSave = false;
        _dolly?.SetPosotionBeckButton();
        LootBox_Windows?.SetActive(false);
        SelectedCarsButton?.SaveSelectedCarsForData();
        // Runs after the save, which may have changed s_carsGroupNum, so the overlay is judged for
        // the car that was stored.
        RotationCarsForShopMenu.Current?.ShowLock(Cat.s_carsGroupNum, Cat.GetUnlokedCarsforPrefs(Cat.s_carsGroupNum, 0) != "1");
    }
}

/// <summary>One icon row of the paged shop: every entry of one car group.</summary>
public sealed class ShopCars_Scroll : Component
{
    /// <summary>
    /// The group to show, to be set before the row is created; AwakeInBuld copies it into GroupNum,
    /// so a later change takes effect only when that is called again.
    /// </summary>
    public int CarsGroup;
    public int GroupNum;
    public readonly List<IconCarsButton> IconButtons = [];
    public int Buttonpaddingleft = 40;
    public int sizeButtons;
    public Vector2 IconSize = new(210, 170);
    public ScrollView? View;

    RectTransform Row => Owner.GetOrAdd<RectTransform>();

    protected override void OnCreate() => AwakeInBuld();

    /// <summary>
    /// Builds the row from scratch and removes the old icons first, so calling it again does not
    /// double them. A group outside the catalogue leaves the row empty, which the menu checks for
    /// by the icon count.
    /// </summary>
    public void AwakeInBuld()
    {
        GroupNum = CarsGroup;
        foreach (IconCarsButton b in IconButtons) { b.Owner.SetActive(false); World.Destroy(b.Owner); }
        IconButtons.Clear();
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        if (GroupNum < 0 || GroupNum >= groups.Count) return;
        // The distance from one icon to the next: 40 + 210 = 250, which puts the icons at x = 40,
        // 290, 540 and so on.
        sizeButtons = Buttonpaddingleft + (int)IconSize.X;
        List<Cars_Parameters> cars = groups[GroupNum].Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            IconCarsButton b = IconCarsButton.Create(Owner.Transform, "Icon " + (i + 1), IconSize, new Vector2(Buttonpaddingleft + i * sizeButtons, 0));
            b.Unlocked = cars[i].UnlockedCar;
            b.CarsGroupNum = GroupNum;
            b.CarsIconNum = i;
            // Must follow the two numbers above, since it refreshes the icon from the mark of that
            // entry.
            b.AwakeInit();
            IconButtons.Add(b);
        }
        // Leaves the same margin on the right: ten icons end at 40 + 9 × 250 + 210 = 2500, and the
        // row is 2540 wide.
        Row.Size = new Vector2(Buttonpaddingleft + sizeButtons * cars.Count, Row.Size.Y);
    }

    public void ScrollTo(int s)
    {
        float view = View?.Viewport.Size.X ?? float.MaxValue;
        // The first eight icons need no scrolling; skin 8 moves the row by -250 × 3 = -750. The
        // clamp below stops at the row's right end, so a 2540 row in a 1900 view goes no further
        // than -640. Without a view the lower bound is 0 and the row stays put.
        float x = s < 8 ? 0 : -sizeButtons * (s - 5);
        Row.Position = new Vector2(Math.Clamp(x, MathF.Min(0, view - Row.Size.X), 0), 0);
    }

    protected override void OnFrame()
    {
        // Follows the focus each frame, so moving through the icons by keys or pad scrolls the
        // row; the index is -1 while the focus is outside this row.
        if (View != null && EventSystem.Current?.Selected is { } selected)
            RowScroll.KeepInView(Row, View, IconButtons.FindIndex(b => b.Owner == selected), Buttonpaddingleft, sizeButtons, IconSize.X);
    }
}

/// <summary>One icon of the paged shop: an entry, with its selection frame and the frame of a loot-box win.</summary>
public sealed class IconCarsButton : Component
{
    public int CarsGroupNum, CarsIconNum;
    public Image? BackgroundIcon, SelectionFrame, AnimationFrame, adsIcon, Warning, LockIcon;
    public Color[] AnimationFrameColor = [UiTheme.Gold, UiTheme.Positive, UiTheme.Secondary, UiTheme.Primary];
    public bool WarningButton;
    public bool Unlocked;
    public bool Selected;
    /// <summary>
    /// The car SaveSelectedCarsForData falls back to: the one chosen before the press, or this
    /// entry itself once it is picked as owned.
    /// </summary>
    public int PrevCarsGroupNum, PrevCarsIconNum;
    /// <summary>
    /// Makes the icon a plain picture: Refresh shows it as owned whatever its mark, and the
    /// selection frame is left alone.
    /// </summary>
    public bool UsedIconForFinishRevenue;

    public static IconCarsButton Create(Transform row, string name, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name, row);
        RectTransform rt = o.Add<RectTransform>();
        // Anchored and pivoted on the left, so the x that AwakeInBuld passes is the gap from the
        // row's left edge to the icon's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Anchor.Left;
        rt.Size = size;
        rt.Position = position;
        Image back = o.Add<Image>(i => { i.Sprite = UiSprites.Button; i.Kind = ImageKind.Sliced; i.Color = UiTheme.PanelLight; i.BorderScale = 0.8f; });
        Image icon = UiBuild.Image(o.Transform, "Icon", UiSprites.Car, Anchor.Center, size - new Vector2(30, 40));
        Image lockIcon = UiBuild.Image(o.Transform, "Lock", UiSprites.Lock, Anchor.Center, new Vector2(70, 70));
        Image ads = UiBuild.Image(o.Transform, "Ads", UiSprites.Advert, Anchor.TopLeft, new Vector2(40, 40), new Vector2(10, 10));
        Image warning = UiBuild.Image(o.Transform, "Warning", UiSprites.Star, Anchor.TopRight, new Vector2(46, 46), new Vector2(-8, 8), UiTheme.Gold);
        Image anim = UiBuild.Image(o.Transform, "AnimationFrame", UiSprites.FocusFrame, Anchor.Center, size + new Vector2(6, 6), default, UiTheme.Gold);
        Image frame = UiBuild.Image(o.Transform, "SelectionFrame", UiSprites.FocusFrame, Anchor.Center, size + new Vector2(16, 16), default, Color.White);
        Button b = o.Add<Button>(x => x.TargetGraphic = back);
        IconCarsButton c = o.Add<IconCarsButton>(x =>
        {
            x.BackgroundIcon = icon;
            x.SelectionFrame = frame;
            x.AnimationFrame = anim;
            x.adsIcon = ads;
            x.Warning = warning;
            x.LockIcon = lockIcon;
        });
        b.OnClick.Add(c.SelectButton);
        return c;
    }

    /// <summary>
    /// "0" is locked, "1" is owned, and "*" is won from a loot box but not yet picked here. Read
    /// afresh on each use, so a change shows at the next Refresh.
    /// </summary>
    string Mark => Cat.GetUnlokedCarsforPrefs(CarsGroupNum, CarsIconNum);

    public void AwakeInit()
    {
        adsIcon?.Owner.SetActive(false);
        Warning?.Owner.SetActive(WarningButton);
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    /// <summary>Shows the entry's state: a loot-box win framed and marked, an owned entry's icon, a locked one greyed with a lock.</summary>
    public void Refresh()
    {
        if (UsedIconForFinishRevenue)
        {
            ShowIcon(true);
            return;
        }
        string mark = Mark;
        bool won = mark == "*";
        Warning?.Owner.SetActive(won);
        if (AnimationFrame != null)
        {
            AnimationFrame.Owner.SetActive(won);
            // The colour goes by car and wraps round: with four colours, group 5 takes index 1.
            if (won && AnimationFrameColor.Length > 0) AnimationFrame.Color = AnimationFrameColor[CarsGroupNum % AnimationFrameColor.Length];
        }
        adsIcon?.Owner.SetActive(false);
        ShowIcon(won || mark == "1");
    }

    void ShowIcon(bool owned)
    {
        if (BackgroundIcon != null)
        {
            ShopIcons.Apply(BackgroundIcon, CarsGroupNum, CarsIconNum);
            if (!owned) BackgroundIcon.Color = new Color(0.2f, 0.22f, 0.3f, 0.9f);
        }
        LockIcon?.Owner.SetActive(!owned);
    }

    public void Deselect()
    {
        Selected = false;
        AnimationFrame?.Owner.SetActive(false);
        // Brings the frame just hidden back if the entry is still marked "*", so losing the
        // selection does not hide a win.
        Refresh();
    }

    /// <summary>
    /// An owned or won entry becomes the catalogue's car and is saved. A locked one leaves the
    /// catalogue alone: with (2, 0) chosen, pressing locked (3, 4) keeps (2, 0) in Cat and in the
    /// Prev pair, and opens the loot-box window.
    /// </summary>
    public void SelectButton()
    {
        UI_CarsShop_Menu.changeMeshNoSave = false;
        PrevCarsGroupNum = Cat.s_carsGroupNum;
        PrevCarsIconNum = Cat.s_carsSkinNum;
        string mark = Mark;
        if (Warning?.Owner.ActiveSelf == true || mark == "*")
        {
            // Picking a won entry turns "*" into plain "1", which ends its frame and lets the
            // block below select it.
            Cat.SetUnlokedCarsforPrefs(CarsGroupNum, CarsIconNum, "1");
            mark = "1";
        }
        if (mark == "1")
        {
            Cat.s_carsGroupNum = PrevCarsGroupNum = CarsGroupNum;
            Cat.s_carsSkinNum = PrevCarsIconNum = CarsIconNum;
            Cat.SetSelectedCarforPrefs(CarsGroupNum, CarsIconNum);
        }
        if (Data.SelectedIconCars_Button?.Get<IconCarsButton>() is { } old && old != this) old.Deselect();
        Data.SelectedIconCars_Button = Owner;
        Selected = true;
        Refresh();
        UI_CarsShop_Menu? shop = GetInParents<UI_CarsShop_Menu>();
        if (mark == "0")
        {
            // Raised before the window opens because both ways of opening a box do nothing without
            // it.
            Data.OpenLootBoxWinodwsForCarsShop = true;
            SaveSelectedCarsForData();
            shop?.LootBox_Windows?.SetActive(true);
        }
        else RotationCarsForShopMenu.Current?.ShowLock(CarsGroupNum, false);
        if (shop != null) shop.SelectedCarsButton = this;
        shop?.ChangeWarning();
        UI_ShopCarsMenu.Instance?.MeshChangeForMenu(Cat.s_carsGroupNum, Cat.s_carsSkinNum, false);
    }

    public void SaveSelectedCarsForData()
    {
        // With the loot-box flag down the catalogue goes back to the Prev pair before it is
        // written; with it up, the current choice is written as it stands.
        if (!Data.OpenLootBoxWinodwsForCarsShop)
        {
            Cat.s_carsGroupNum = PrevCarsGroupNum;
            Cat.s_carsSkinNum = PrevCarsIconNum;
        }
        Prefs.SetInt("SelectedCarsGroupNum", Cat.s_carsGroupNum);
        Prefs.SetInt("SelectedCarIcon", Cat.s_carsSkinNum);
    }

    protected override void OnFixedStep()
    {
        // Other code only sets Selected; the frame catches up here, and the comparison avoids
        // switching it on every step.
        if (!UsedIconForFinishRevenue && SelectionFrame != null && SelectionFrame.Owner.ActiveSelf != Selected) SelectionFrame.Owner.SetActive(Selected);
    }
}

/// <summary>A small button that shows a random car icon, a new one every second.</summary>
public sealed class UIButtonCarShop : Component
{
    public Image? m_carImage;
    float _timer;

    protected override void OnFirstFrame()
    {
        Cat.CarsContainer();
        // Starts at a full second so that the first frame already picks an icon.
        _timer = 1;
    }

    protected override void OnFrame()
    {
        // Unscaled time keeps the icons changing while the game is paused.
        _timer += Time.UnscaledDelta;
        if (_timer < 1 || m_carImage == null) return;
        int cars = Cat.GetAllGroupCarsforPrefs();
        if (cars > 0)
        {
            int g = Rand.Range(0, cars);
            ShopIcons.Apply(m_carImage, g, Rand.Range(0, Cat.GetAllSkinsforPrefs(g)));
        }
        _timer = 0;
    }
}
