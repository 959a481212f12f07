/*
 * Runs the shop window where the player browses cars and skins, buys them with gold or adverts,
 * and draws a random skin. Open builds or shows the window, and StartSteps reads the stored
 * selection and opens the Cars tab. The entry on display lives in Cat's static group and skin
 * numbers, which the row buttons write too. OnFrame works out the offers and texts from that state
 * again each frame. Purchases pass through Buy to TakeEntry, which writes the records before the
 * rows are rebuilt from them; the random draw ends in OpenSkinInCarForADS.
 */
using System.Collections;
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Core;
using Stuntway.Game.Economy;
using Stuntway.Game.Levels;
using Stuntway.Game.Services;
using Stuntway.Game.Vehicles;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>
/// The car shop: a Cars tab and a Skins tab, each a row of icon buttons, with the offer for the car and
/// skin on display (a gold price, the adverts still to watch, or the note that the car is won by
/// finishing levels), the free-gold advert and the random-skin advert. It stores nothing itself: every
/// change goes into the catalogue's unlock and selected-car records.
/// </summary>
public sealed class UI_ShopCarsMenu : Component
{
    public Toggle? m_carsButton, m_skinsButton;
    public Image? m_carsIamgeSelect, m_skinsIamgeSelect;
    public SceneObject? m_carsMask, m_skinsMask;
    /// <summary>
    /// The gold offer for a car, despite its name: OnFrame shows it when the price type is Money
    /// and shows m_carsForAdsButton instead when it is Ads.
    /// </summary>
    public SceneObject? m_aDSUnlokedCarButton;
    public Button? m_carsForAdsButton;
    /// <summary>
    /// The gold offer for skins, again despite its name. It also stays up on the Skins tab while an
    /// owned skin is on display, as long as the car still has a locked one.
    /// </summary>
    public SceneObject? m_aDSUnlokedSkinButton;
    public Button? m_skinsForAdsButton;
    public Text? m_txtBuyCar, m_txtBuySkin, m_txtBuyCarForAds, m_txtBuySkinForAds, m_txtUnlockCarForAds;
    public Text? m_countScrollText, m_txtFreeMoney, m_txtUnlock, m_txtName, m_txtGold, m_txtMessage;
    public SceneObject? m_btnFrirstCarCategory;
    public SceneObject? m_coinsConfirmWindow;
    public Text? m_txtCoinsConfirm;
    public Cars_Parameters_MeshAndIcon? carsParametersMeshAndIcon;
    /// <summary>The paged icon shop with the loot boxes, opened over the rows.</summary>
    public UI_CarsShop_Menu? IconShop;

    /// <summary>
    /// Index 0 holds the Cars row and index 1 the Skins row. Both are null until StartSteps finds
    /// them under their masks, so callers use the null-conditional call.
    /// </summary>
    public readonly UI_PageCreateButton?[] ui_PageCreateButton = new UI_PageCreateButton?[2];
    public RotationCarsForShopMenu? rotationCarsForShopMenu;

    /// <summary>The random-skin highlight is running; a second random-skin advert is refused meanwhile.</summary>
    public static bool s_startRandomAnimation;
    /// <summary>
    /// The skin number whose button carries the selection frame while the random highlight runs;
    /// UI_CarsButton.OnFrame compares its own number with it.
    /// </summary>
    public static int s_numForRandomAnimation;
    /// <summary>
    /// Hops made so far in the running highlight. It scales how much longer each wait gets, so it
    /// must be 0 when a run starts.
    /// </summary>
    public static int s_numForTimeRandomAnimation;
    /// <summary>
    /// The wait before the next hop in seconds, and also the loop condition of RandomAnimation,
    /// which ends once it passes 0.8.
    /// </summary>
    public static float s_timerForRandomAnimation = 0.15f;

    static UI_ShopCarsMenu? s_instance;
    /// <summary>
    /// The callback of the latest Open. A further Open replaces it, and Close clears it.
    /// </summary>
    static Action? s_closed;

    static void ResetStatics()
    {
        s_startRandomAnimation = false;
        s_numForRandomAnimation = 0;
        s_numForTimeRandomAnimation = 0;
        s_timerForRandomAnimation = 0.15f;
        s_instance = null;
        s_closed = null;
    }

    /// <summary>The shop of the current scene, or null.</summary>
    public static UI_ShopCarsMenu? Instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>Opens the shop over the current scene, building it (and its garage stage) the first time;
    /// <paramref name="onClosed"/> runs once when the player leaves it.</summary>
    public static UI_ShopCarsMenu Open(Action? onClosed = null)
    {
        s_closed = onClosed;
        UI_ShopCarsMenu shop = Instance ?? ShopCanvas.Build();
        shop.Owner.SetActive(true);
        shop.rotationCarsForShopMenu?.Owner.GetInParents<ShowroomStage>()?.Owner.SetActive(true);
        return shop;
    }

    /// <summary>Leaves the shop: hides it and its stage and tells whoever opened it.</summary>
    public static void Close()
    {
        if (Instance is not { } shop || !shop.Owner.ActiveSelf) return;
        shop.Owner.SetActive(false);
        shop.rotationCarsForShopMenu?.Owner.GetInParents<ShowroomStage>()?.Owner.SetActive(false);
        // The callback is taken out of the field before it runs, so a callback that opens the shop
        // again can register a new one without it being wiped here.
        Action? closed = s_closed;
        s_closed = null;
        closed?.Invoke();
    }

    public static bool IsOpen => Instance is { } s && s.Owner.ActiveInHierarchy;

    /// <summary>
    /// G and S read the shared numbers afresh at each use, so they can change after a button press
    /// or a reload of the selection. OnFrame copies them first so that one pass works on one entry.
    /// </summary>
    int G => Cat.s_carsGroupNum;
    int S => Cat.s_carsSkinNum;
    /// <summary>
    /// T0 is the price type of the car itself, taken from its base skin 0, while Ts is that of the
    /// skin on display. The two can differ, so the car and skin offers are decided separately.
    /// </summary>
    PriceType T0 => Cat.GetPriceType(G, 0);
    PriceType Ts => Cat.GetPriceType(G, S);
    static bool Owned(int g, int s) => Cat.GetUnlokedCarsforPrefs(g, s) == "1";

    protected override void OnCreate()
    {
        s_instance = this;
        carsParametersMeshAndIcon = Cat.CarsContainer();
        m_btnFrirstCarCategory?.SetActive(true);
    }

    protected override void OnEnabled()
    {
        // The toggles are set without notifying, because their handlers would otherwise switch
        // tabs while StartSteps is about to do so.
        m_carsButton?.SetIsOnWithoutNotify(true);
        m_skinsButton?.SetIsOnWithoutNotify(false);
        StartSteps();
    }

    protected override void OnFirstFrame() => StartSteps();

    /// <summary>
    /// Called from both OnEnabled and OnFirstFrame. Each step sets a state outright instead of
    /// toggling or adding, so a second run does no harm.
    /// </summary>
    void StartSteps()
    {
        rotationCarsForShopMenu ??= RotationCarsForShopMenu.Current;
        s_startRandomAnimation = false;
        if (m_carsMask != null) ui_PageCreateButton[0] = m_carsMask.GetInChildren<UI_PageCreateButton>(true);
        if (m_skinsMask != null) ui_PageCreateButton[1] = m_skinsMask.GetInChildren<UI_PageCreateButton>(true);
        // The stored selection has to be read before the steps below, since OpenCarsMask, the
        // showroom car and the lock all depend on G and S.
        Cat.GetSelectedCarforPrefs();
        OpenCarsMask();
        MeshChangeForMenu(G, S, false);
        rotationCarsForShopMenu?.ShowLock(G, !Owned(G, 0));
        m_txtUnlock?.Owner.SetActive(Ts == PriceType.OnFinish);
        if (m_txtFreeMoney != null) m_txtFreeMoney.Content = "+$" + EconomicData.MoneyForAds;
        m_coinsConfirmWindow?.SetActive(false);
        SetMessage("");
    }

    /// <summary>
    /// Goes back to the Cars tab and reads the stored selection again. A button press changes the
    /// shared numbers even for a locked car but stores only an owned one, so this drops an entry
    /// that was merely browsed.
    /// </summary>
    protected override void OnDisabled()
    {
        OpenCarsMask();
        Cat.GetSelectedCarforPrefs();
        PlayerCarMeshChange.s_playerCarChange = true;
        if (G != Cat.s_prevCarsGroupNum) m_aDSUnlokedSkinButton?.SetActive(false);
        Data.CheckShowBanner();
    }

    /// <summary>Shows an entry on the showroom car.</summary>
    public void MeshChangeForMenu(int carsGroupNum, int carsSkinNum, bool lockcar)
    {
        rotationCarsForShopMenu ??= RotationCarsForShopMenu.Current;
        rotationCarsForShopMenu?.ShowEntry(carsGroupNum, carsSkinNum, lockcar);
    }

    /// <summary>A car button was pressed: the skins row follows the car, and any message goes.</summary>
    public void OnCarBrowsed() => SetMessage("");

    public void OpenCarsMask()
    {
        UI_PageCreateButton.m_currentPage = 1;
        m_carsMask?.SetActive(true);
        m_skinsMask?.SetActive(false);
        if (m_carsIamgeSelect != null) m_carsIamgeSelect.Enabled = true;
        if (m_skinsIamgeSelect != null) m_skinsIamgeSelect.Enabled = false;
        m_carsButton?.SetIsOnWithoutNotify(true);
        m_skinsButton?.SetIsOnWithoutNotify(false);
        // Only switches the note on; OnFrame hides it again when the entry on display is owned.
        if (T0 == PriceType.OnFinish) m_txtUnlock?.Owner.SetActive(true);
        SetCount(Cat.GetSumAllUnlokedGroupCarsforPrefs(), Cat.GetAllGroupCarsforPrefs());
    }

    public void OpenSkinsMask()
    {
        // Skins can be opened only for an owned car, and owning a car means that its skin 0 is
        // marked "1".
        if (!Owned(G, 0)) return;
        m_carsMask?.SetActive(false);
        m_skinsMask?.SetActive(true);
        if (m_carsIamgeSelect != null) m_carsIamgeSelect.Enabled = false;
        if (m_skinsIamgeSelect != null) m_skinsIamgeSelect.Enabled = true;
        m_carsButton?.SetIsOnWithoutNotify(false);
        m_skinsButton?.SetIsOnWithoutNotify(true);
        if (T0 == PriceType.Money || T0 == PriceType.Ads)
        {
            // The car's own price type picks which of the two skin offers is used; the other is
            // hidden, and the chosen one appears only while some skin is still locked.
            SceneObject? shown = T0 == PriceType.Money ? m_aDSUnlokedSkinButton : m_skinsForAdsButton?.Owner;
            SceneObject? hidden = T0 == PriceType.Money ? m_skinsForAdsButton?.Owner : m_aDSUnlokedSkinButton;
            hidden?.SetActive(false);
            bool locked = Cat.CheckIsLockedSkin(G);
            shown?.SetActive(locked);
            if (locked && m_txtBuySkin != null) m_txtBuySkin.Content = "$" + Cat.GetPriceCar(G, S);
        }
        // Except for the next car to be won, opening this tab stores the car with skin 0 as the
        // selection, so a previously chosen skin of it is no longer the stored one.
        if (G != Cat.s_nextCarsGroupNum)
        {
            Cat.SetSelectedCarforPrefs(G, 0);
            Cat.GetSelectedCarforPrefs();
            if (Cat.AllSkinIsOpenForCar(G)) m_aDSUnlokedSkinButton?.SetActive(false);
        }
        // The Skins row is built from the current group number, so it is rebuilt here, after the
        // selection is settled, to match the car on display.
        ui_PageCreateButton[1]?.Rebuild();
        MeshChangeForMenu(G, S, false);
        SetCount(Cat.GetSumUnlokedSkinforPrefs(G), Cat.GetAllSkinsforPrefs(G));
    }

    void SetCount(int owned, int all)
    {
        if (m_countScrollText != null) m_countScrollText.Content = owned + "/" + all;
    }

    /// <summary>
    /// Decides afresh each frame which offers show, so a SetActive on these buttons elsewhere lasts
    /// only until the next pass; change their visibility here. Order matters, as later blocks
    /// override earlier ones: first the car's offer, then the skin's, then the tab rule, and last
    /// the rule for cars won by finishing levels.
    /// </summary>
    protected override void OnFrame()
    {
        int g = G, s = S;
        PriceType t0 = T0, ts = Ts;
        bool carOwned = Owned(g, 0);
        if (!carOwned)
        {
            if (m_skinsButton != null) m_skinsButton.Interactable = false;
            if (t0 == PriceType.Money) { m_carsForAdsButton?.Owner.SetActive(false); m_aDSUnlokedCarButton?.SetActive(true); }
            if (t0 == PriceType.Ads) { m_aDSUnlokedCarButton?.SetActive(false); m_carsForAdsButton?.Owner.SetActive(true); }
            m_txtUnlock?.Owner.SetActive(t0 == PriceType.OnFinish);
        }
        else
        {
            m_aDSUnlokedCarButton?.SetActive(false);
            m_carsForAdsButton?.Owner.SetActive(false);
            if (m_skinsButton != null) m_skinsButton.Interactable = true;
        }
        bool skinsTab = m_skinsMask?.ActiveSelf == true;
        if (!Owned(g, s))
        {
            // Skin offers belong to the Skins tab; on the Cars tab the car's own offer speaks.
            if (skinsTab && ts == PriceType.Money) { m_skinsForAdsButton?.Owner.SetActive(false); m_aDSUnlokedSkinButton?.SetActive(true); }
            if (skinsTab && ts == PriceType.Ads) { m_aDSUnlokedSkinButton?.SetActive(false); m_skinsForAdsButton?.Owner.SetActive(true); }
            m_txtUnlock?.Owner.SetActive(t0 == PriceType.OnFinish);
        }
        else
        {
            m_aDSUnlokedSkinButton?.SetActive(skinsTab && carOwned && Cat.CheckIsLockedSkin(g));
            m_skinsForAdsButton?.Owner.SetActive(false);
            m_txtUnlock?.Owner.SetActive(false);
        }
        // Off the Skins tab both skin offers go, whatever the block above chose.
        if (!skinsTab)
        {
            m_aDSUnlokedSkinButton?.SetActive(false);
            m_skinsForAdsButton?.Owner.SetActive(false);
        }
        // A car won by finishing levels has no purchase, so both car offers are hidden last.
        if (t0 == PriceType.OnFinish)
        {
            m_aDSUnlokedCarButton?.SetActive(false);
            m_carsForAdsButton?.Owner.SetActive(false);
        }
        SetText(m_txtBuyCar, "$" + Cat.GetPriceCar(g, 0));
        SetText(m_txtBuySkin, Owned(g, s) ? "" : "$" + Cat.GetPriceCar(g, s));
        SetText(m_txtBuyCarForAds, Cat.GetPriceCar(g, 0).ToString());
        SetText(m_txtBuySkinForAds, Cat.GetPriceCar(g, s).ToString());
        SetText(m_txtUnlockCarForAds, AdsLeftForCarUnlock(g).ToString());
        SetText(m_txtGold, "$ " + Bank.Gold);
        SetText(m_txtName, NameOf(g, s));
        if (m_txtUnlock != null && m_txtUnlock.Owner.ActiveSelf) SetText(m_txtUnlock, FinishNote(g));
        // The buy-skin button of an owned skin only draws a random locked skin for an advert.
        if (m_txtBuySkin?.Owner.GetInParents<Button>() is { } buySkin) buySkin.Interactable = !Owned(g, s) && ts == PriceType.Money;
    }

    /// <summary>
    /// OnFrame calls this for many texts each frame; the comparison keeps unchanged content from
    /// being assigned again.
    /// </summary>
    static void SetText(Text? text, string content)
    {
        if (text != null && text.Content != content) text.Content = content;
    }

    static string NameOf(int g, int s)
    {
        List<CarsGroupClass> groups = Cat.CarsContainer()?.AllGroup ?? [];
        // An index outside the catalogue gives an empty name, which also covers a catalogue that
        // is not there, since the list is then empty.
        if (g < 0 || g >= groups.Count) return "";
        // Skins are numbered from 0 but shown from 1: skin 0 of a car with 5 skins passes "1/5" to
        // the localised text.
        return groups[g].CarsGroupName.ToUpperInvariant() + "  ·  " + Ui.TextLocalizerFunctions.GetTextWith("SKIN_NUMBER", (s + 1) + "/" + groups[g].Cars.Count);
    }

    /// <summary>What the note of a car won by finishing levels says: the levels done towards it when it is the next car.</summary>
    public static string FinishNote(int g)
    {
        if (g != Cat.s_nextCarsGroupNum) return Ui.TextLocalizerFunctions.GetText("WIN_BY_FINISHING");
        (int done, int needed) = NextCarProgress();
        return Ui.TextLocalizerFunctions.GetTextWith("NEXT_CAR_PROGRESS", done, needed);
    }

    /// <summary>Levels finished towards the next car and levels it takes, as the finish screen counts them.</summary>
    public static (int Done, int Needed) NextCarProgress()
    {
        // Until the key "unlock_first_car" exists the next car takes 2 levels; after that
        // Data.UnlockNextCar applies, cut to a whole number and raised to at least 1 below.
        int needed = (int)(Prefs.HasKey("unlock_first_car") ? Data.UnlockNextCar : 2f);
        if (needed < 1) needed = 1;
        int level = Prefs.GetInt("SelectedLevel", 1);
        int start = Prefs.GetInt(Cat.StartLevelProgressOpenCarKey, 0);
        // The selected level is not yet finished, hence the extra -1. With start 0 and 2 levels
        // needed, level 1 gives 0 of 2, level 2 gives 1 of 2, and level 3 or higher stays at 2 of
        // 2.
        return (Math.Clamp(level - start - 1, 0, needed), needed);
    }

    float UnlockCarForAdsCount => Stats.Instance.GetRemoteFloat("unlock_car_for_ads", Data.UnlockCarForAds);

    /// <summary>Adverts still to watch before the car-unlock advert opens a gold-priced car.</summary>
    int AdsLeftForCarUnlock(int g)
    {
        int c = Counter(g, 0);
        // The value the next advert will store, which must match CounterStep. With a target of 5,
        // counter 0 gives 5 - 2 + 1 = 4 adverts left, and counter 3 gives 5 - 4 + 1 = 2.
        int next = c == 0 ? 2 : c + 1;
        int left = (int)UnlockCarForAdsCount - next + 1;
        return Math.Max(1, left);
    }

    /// <summary>
    /// One record holds both ownership and the advert count: "1" means owned, and other numbers
    /// count adverts. This is why the count jumps from 0 to 2, as storing 1 after the first advert
    /// would hand over the entry.
    /// </summary>
    static int Counter(int g, int s) => Cat.UnlockMarkValue(Cat.GetUnlokedCarsforPrefs(g, s));

    /// <summary>The advert counter after one more completed advert: 0 → 2 → 3 → …</summary>
    static void CounterStep(int g, int s, int c) => Cat.SetUnlokedCarsforPrefs(g, s, (c == 0 ? c + 2 : c + 1).ToString());

    /// <summary>The message line under the offer; empty hides it.</summary>
    public void SetMessage(string text)
    {
        if (m_txtMessage == null) return;
        m_txtMessage.Content = text;
        m_txtMessage.Owner.SetActive(text.Length > 0);
    }

    /// <summary>Too little gold: nothing is bought, and the coins window says how much is missing.</summary>
    void NotEnoughGold(int price)
    {
        // Callers come here only when the gold does not cover the price: a price of 500 with 320
        // gold reports 180 missing.
        int missing = price - Bank.Gold;
        SetMessage(Ui.TextLocalizerFunctions.GetText("NOT_ENOUGH_GOLD"));
        if (m_coinsConfirmWindow == null) return;
        if (m_txtCoinsConfirm != null) m_txtCoinsConfirm.Content = Ui.TextLocalizerFunctions.GetTextWith("NEED_MORE_GOLD", missing);
        m_coinsConfirmWindow.SetActive(true);
        m_coinsConfirmWindow.Get<Animator>()?.SetBool("Open", true);
        // Moves the focus into the window, so keyboard and pad input act on it and not on the shop
        // behind.
        if (m_coinsConfirmWindow.Get<BackAction>()?.FirstSelected is { } first) EventSystem.Current?.SetSelected(first.Owner);
    }

    public void CloseCoinsConfirmWindow()
    {
        m_coinsConfirmWindow?.Get<Animator>()?.SetBool("Open", false);
        m_coinsConfirmWindow?.SetActive(false);
    }

    public void OnClicBuyCar() => Buy(G, 0, AdPlacements.BuyCarAds, OpenCarForADS, AnalyticsEvents.UnlockedCarInShop);

    /// <summary>
    /// The buy press for entry (g, s), priced as the entry on display: gold (too little changes nothing and
    /// says so) or one more completed advert, the last of them unlocking it.
    /// </summary>
    void Buy(int g, int s, string placement, Action unlock, Action sent)
    {
        // Read before the advert starts, so the callback below judges by the price at the moment
        // of the press.
        int price = Cat.GetPriceCar(g, s);
        if (Ts == PriceType.Money)
        {
            if (!Bank.IsHasMoney(price, CurrencyType.gold))
            {
                NotEnoughGold(price);
                return;
            }
            Bank.SpendGold(price);
            unlock();
            sent();
        }
        else if (Ts == PriceType.Ads)
        {
            int c = Counter(g, s);
            Ads.ShowRewardedAds(placement, done =>
            {
                if (!done) return;
                CounterStep(g, s, c);
                // At a price of 1 or less this advert was the last one. The unlock then overwrites
                // the counter just stored with "1", so it has to come after CounterStep.
                if (price <= 1) unlock();
                sent();
            });
        }
    }

    /// <summary>
    /// Opens a car by adverts alone, however it is priced. Each completed advert moves the counter
    /// on, and the car opens when the counter equals the remote value exactly: with 5 it runs 2, 3,
    /// 4, 5 and opens on the fourth advert.
    /// </summary>
    public void UnlokCarForADS()
    {
        int g = G;
        int c = Counter(g, 0);
        Ads.ShowRewardedAds(AdPlacements.CarUnlockShop, done =>
        {
            if (!done) return;
            CounterStep(g, 0, c);
            // The counter as it now stands, against the adverts the remote value asks for.
            if (UnlockCarForAdsCount - Counter(g, 0) == 0f) OpenCarForADS();
            AnalyticsEvents.UnlockedCarInShop();
        });
    }

    void OpenCarForADS()
    {
        // A car is always acquired with its base skin, so the skin number goes to 0 before the
        // entry is taken.
        Cat.s_carsSkinNum = 0;
        TakeEntry(G, 0);
    }

    /// <summary>Entry (g, s) becomes owned, selected and the one acquired last, and the shop shows it as the player's.</summary>
    void TakeEntry(int g, int s)
    {
        // The three records are written before the rows are rebuilt, because Rebuild reads each
        // button's lock state from them.
        Cat.SetSelectedCarforPrefs(g, s);
        Cat.SetUnlokedCarsforPrefs(g, s, "1");
        Cat.SetPrevCarforPrefs(g, s);
        ui_PageCreateButton[0]?.Rebuild();
        ui_PageCreateButton[1]?.Rebuild();
        MeshChangeForMenu(g, s, false);
        m_aDSUnlokedCarButton?.SetActive(false);
        Data.s_refreshTimerShowUnlockButton = 0;
        rotationCarsForShopMenu?.ShowLock(g, false);
        SetCount(Cat.GetSumAllUnlokedGroupCarsforPrefs(), Cat.GetAllGroupCarsforPrefs());
        SetMessage("");
        GarageMenuControll.instance?.PlayFx();
    }

    public void OnClicBuySkin()
    {
        if (!Owned(G, S)) Buy(G, S, AdPlacements.BuySkinAds, BuySkin, AnalyticsEvents.UnlockedSkinInShop);
    }

    /// <summary>
    /// The unlock step that OnClicBuySkin hands to Buy. It puts the highlight state back to rest
    /// first, so the selection frame follows the bought skin and not a random hop.
    /// </summary>
    void BuySkin()
    {
        s_numForRandomAnimation = S;
        s_numForTimeRandomAnimation = 0;
        s_timerForRandomAnimation = 0;
        s_startRandomAnimation = false;
        PlayerCarMeshChange.s_playerCarChange = true;
        m_aDSUnlokedSkinButton?.SetActive(true);
        TakeEntry(G, S);
    }

    public void UnlokSkinInCarForADS()
    {
        // Refused before any advert is shown when a draw is already running, the car is not owned,
        // or no locked skin is left to win.
        if (s_startRandomAnimation || !Owned(G, 0) || !Cat.CheckIsLockedSkin(G)) return;
        Ads.ShowRewardedAds(AdPlacements.SkinUnlockShop, done =>
        {
            if (!done || !Owner.ActiveInHierarchy) return;
            s_startRandomAnimation = true;
            m_aDSUnlokedSkinButton?.SetActive(false);
            StartRoutine(RandomAnimation(), "RandomSkin");
        });
    }

    IEnumerator RandomAnimation()
    {
        int g = G;
        int skins = Cat.GetAllSkinsforPrefs(g);
        int page = UI_PageCreateButton.m_currentPage;
        while (s_timerForRandomAnimation <= 0.8f)
        {
            // The wait grows by 0.035 s more on each hop. From 0.15 the waits are 0.15, 0.185,
            // 0.255, 0.36, 0.5, 0.675 and 0.885, so 7 hops; from 0, as later runs begin, there are
            // 8.
            s_timerForRandomAnimation += s_numForTimeRandomAnimation * 0.035f;
            yield return Wait.RealSeconds(s_timerForRandomAnimation);
            // Hops stay within the current page of nine, starting at 0 on page 1, and are capped
            // at the last skin: on a car with 5 skins a draw of 7 lands on 4.
            s_numForRandomAnimation = Math.Min(Rand.Range(9 * (page - 1), 9 * page), skins - 1);
            s_numForTimeRandomAnimation += 1;
        }
        // The hops are only for show. The skin that is won is picked by Cat.OpenRandomSkinForCar,
        // called through OpenSkinInCarForADS, and does not depend on this number.
        s_numForRandomAnimation = Rand.Range(0, skins);
        s_numForTimeRandomAnimation = 0;
        s_timerForRandomAnimation = 0;
        s_startRandomAnimation = false;
        PlayerCarMeshChange.s_playerCarChange = true;
        m_aDSUnlokedSkinButton?.SetActive(true);
        OpenSkinInCarForADS();
    }

    void OpenSkinInCarForADS()
    {
        int g = G;
        Cat.OpenRandomSkinForCar(g);
        if (Cat.AllSkinIsOpenForCar(g)) m_aDSUnlokedSkinButton?.SetActive(false);
        ui_PageCreateButton[0]?.Rebuild();
        ui_PageCreateButton[1]?.Rebuild();
        // S is read after the draw and not copied before it, so a skin number changed by the draw
        // is the one shown.
        MeshChangeForMenu(g, S, false);
        bool locked = Cat.CheckIsLockedSkin(g);
        m_aDSUnlokedSkinButton?.SetActive(locked);
        if (locked && m_txtBuySkin != null) m_txtBuySkin.Content = "$" + Cat.GetPriceCar(g, S);
        SetCount(Cat.GetSumUnlokedSkinforPrefs(g), Cat.GetAllSkinsforPrefs(g));
        GarageMenuControll.instance?.PlayFx();
        AnalyticsEvents.UnlockedSkinInShop();
    }

    public void OnClickAdsFreeGold()
    {
        Ads.ShowRewardedAds(AdPlacements.FreeGold, done =>
        {
            if (!done) return;
            Bank.AddGold(EconomicData.MoneyForAds);
            SetMessage("");
        });
    }

    public void OpenIconShop()
    {
        if (IconShop == null) return;
        // Both rows are hidden while the icon shop lies over them; CloseIconShop brings back the
        // Cars row through OpenCarsMask.
        m_carsMask?.SetActive(false);
        m_skinsMask?.SetActive(false);
        IconShop.Owner.SetActive(true);
    }

    public void CloseIconShop()
    {
        if (IconShop == null || !IconShop.Owner.ActiveSelf) return;
        IconShop.Owner.SetActive(false);
        // The selection is read again because it may have changed in the icon shop. Only the Cars
        // row is rebuilt here, as OpenSkinsMask rebuilds the Skins row when that tab is opened.
        Cat.GetSelectedCarforPrefs();
        ui_PageCreateButton[0]?.Rebuild();
        OpenCarsMask();
        MeshChangeForMenu(G, S, false);
        rotationCarsForShopMenu?.ShowLock(G, !Owned(G, 0));
    }

    /// <summary>
    /// Raises a static flag on the icon shop's class that stays up until DownClicRotationActiveCar
    /// lowers it, so the two calls belong in pairs.
    /// </summary>
    public void OnClicRotationActiveCar() => UI_CarsShop_Menu.RotationActiveCar_bool = true;
    public void DownClicRotationActiveCar() => UI_CarsShop_Menu.RotationActiveCar_bool = false;
}
