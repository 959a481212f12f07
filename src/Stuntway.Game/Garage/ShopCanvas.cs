/*
 * Assembles the whole shop screen in code and hands back the controller that runs it. Build
 * switches the new canvas off, creates the widgets in drawing order, then adds UI_ShopCarsMenu,
 * stores the widgets in its fields, and lastly attaches the handlers that call its methods.
 * Handlers that must exist earlier capture a local variable that is filled later, or look up the
 * controller when they fire. The private helpers each build one piece and return its object with
 * the inner widgets their caller has to wire. Both windows and the icon shop are returned
 * inactive, so showing them is left to the controllers.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Garage;

/// <summary>
/// Builds the car shop's canvas: the top bar with the gold, the two tabs and their rows of car buttons,
/// the offer panel, the coins window, the paged icon shop with its loot-box window, and the drag area
/// over the showroom. Builds the garage stage too when the scene has none.
/// </summary>
public static class ShopCanvas
{
    public const int SortOrder = 20;
    /// <summary>
    /// Size of both button rows. Row uses it for the view and for the starting size of the content
    /// inside it.
    /// </summary>
    static readonly Vector2 RowSize = new(1840, 210);

    /// <summary>
    /// Returns the controller on a canvas that is still inactive; nothing in here turns it on. A
    /// call does not look for a canvas built before, so calling twice gives two.
    /// </summary>
    public static UI_ShopCarsMenu Build()
    {
        // An event system is made only when Current is null and the search of the world finds none
        // either, so a scene that has one does not get a second.
        if (EventSystem.Current == null && World.FindFirst<EventSystem>(true) == null) UiBuild.EventSystem();
        // No result is kept. The call stands before the stage may be built on the next line, so
        // check both before changing their order.
        Cat.GetSelectedCarforPrefs();
        // A turntable already in the scene is reused; only without one is the stage built, and the
        // turntable taken from it.
        RotationCarsForShopMenu? turntable = RotationCarsForShopMenu.Current ?? GarageStage.Build().Turntable;

        Canvas canvas = UiBuild.Canvas("ShopCanvas", SortOrder);
        Transform root = canvas.Owner.Transform;
        // Off while it is being filled, so that no pointer or key event can reach a handler whose
        // controller does not exist yet.
        canvas.Owner.SetActive(false);
        // The handlers below capture this variable, not its present value. It stays null until the
        // controller is added near the end, and the shop! in those handlers holds only because
        // they run after that.
        UI_ShopCarsMenu? shop = null;

        // Behind everything: dragging here turns the car.
        RectTransform drag = UiBuild.Fill(root, "ShowroomDrag");
        // Fully transparent, so it adds nothing to the picture; it is there for the pointer events
        // handled just below. As the first child of the root it lies under all widgets made later.
        drag.Owner.Add<Image>(i => i.Color = Color.Clear);
        // Going by the wiring, OnClicRotationActiveCar is the press and DownClicRotationActiveCar
        // the release. A drag passes on its horizontal part only, and asks for the current
        // turntable at each event, so with none present the drag does nothing.
        drag.Owner.Add<EventTrigger>()
            .Add(TriggerKind.PointerDown, _ => shop!.OnClicRotationActiveCar())
            .Add(TriggerKind.PointerUp, _ => shop!.DownClicRotationActiveCar())
            .Add(TriggerKind.Drag, e => RotationCarsForShopMenu.Current?.DragBy(e.Delta.X));

        // Top bar.
        RectTransform bar = UiBuild.Element(root, "TopBar", Anchor.Top, new Vector2(0, 120));
        // With the anchors on the two upper corners, the width of 0 given above is counted on top
        // of the parent's width: the bar spans the canvas and keeps its height of 120.
        bar.AnchorMin = Anchor.TopLeft;
        bar.AnchorMax = Anchor.TopRight;
        // Solid: the hall's ceiling lamps sit just behind the bar and would show through as grey streaks.
        bar.Owner.Add<Image>(i => i.Color = new Color(0.05f, 0.07f, 0.12f));
        // Close is static, so it can be handed over here; the buttons that call methods of the
        // controller get their handlers only after it exists.
        Button back = Ui.TextLocalizer.AttachCaption(UiBuild.Button(bar.Owner.Transform, "Back", "BACK", Anchor.Left, new Vector2(220, 86), new Vector2(30, 0), UI_ShopCarsMenu.Close, UiTheme.Secondary), "BACK");
        Ui.TextLocalizer.Attach(UiBuild.Label(bar.Owner.Transform, "Title", "GARAGE", Anchor.Center, new Vector2(600, 90), default, UiTheme.TitleSize), "GARAGE");
        // The offsets run leftwards from the bar's right edge to the right edge of each item. The
        // amount, 260 wide at -60, reaches -320; the icon, 64 wide at -330, reaches -394; the free
        // gold button starts at -420. Widening one means moving those to its left.
        UiBuild.Image(bar.Owner.Transform, "GoldIcon", UiSprites.Gold, Anchor.Right, new Vector2(64, 64), new Vector2(-330, 0), UiTheme.Gold);
        Text gold = UiBuild.Label(bar.Owner.Transform, "Gold", "$ 0", Anchor.Right, new Vector2(260, 80), new Vector2(-60, 0), 48, TextAlign.Left, UiTheme.Gold);
        Button freeGold = UiBuild.Button(bar.Owner.Transform, "FreeGold", "", Anchor.Right, new Vector2(240, 86), new Vector2(-420, 0), color: UiTheme.Positive);
        UiBuild.Image(freeGold.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(54, 54), new Vector2(16, 0));
        Text freeMoney = UiBuild.Label(freeGold.Owner.Transform, "Amount", "+$200", Anchor.Right, new Vector2(150, 70), new Vector2(-14, 0), 40);

        // Tabs under the bar.
        RectTransform tabs = UiBuild.Element(root, "Tabs", Anchor.TopLeft, new Vector2(1000, 96), new Vector2(40, 150));
        // Both tabs join this group, which makes them a choice of one.
        var group = tabs.Owner.Add<ToggleGroup>();
        (Toggle carsTab, Image carsSelect) = Tab(tabs.Owner.Transform, "CarsTab", "CARS", new Vector2(0, 0), group, "CARS");
        (Toggle skinsTab, Image skinsSelect) = Tab(tabs.Owner.Transform, "SkinsTab", "SKINS", new Vector2(250, 0), group, "SKINS");
        // The strip is filled from the left: tabs at 0 to 230 and 250 to 480, this counter at 500
        // to 660, and the next button at 660 to 960, inside a width of 1000.
        Text count = UiBuild.Label(tabs.Owner.Transform, "Count", "0/0", Anchor.Left, new Vector2(160, 80), new Vector2(500, 0), 44, TextAlign.Left);
        Button allSkins = Ui.TextLocalizer.AttachCaption(UiBuild.Button(tabs.Owner.Transform, "AllSkins", "ALL SKINS", Anchor.Left, new Vector2(300, 86), new Vector2(660, 0), color: UiTheme.Secondary), "ALL_SKINS");
        UiBuild.Image(allSkins.Owner.Transform, "Crate", UiSprites.Crate, Anchor.Left, new Vector2(50, 50), new Vector2(14, 0));

        // The offer for the car and skin on display.
        Image offer = UiBuild.Panel(root, "Offer", Anchor.TopRight, new Vector2(600, 560), new Vector2(-40, 190));
        Transform o = offer.Owner.Transform;
        Text name = UiBuild.Label(o, "Name", "", Anchor.Top, new Vector2(560, 70), new Vector2(0, 24), 40);
        // Built at the same height, 110, as the car offer and the car advert button; the
        // StackShown added below gets all three among its parts.
        Text unlock = UiBuild.Label(o, "FinishNote", "", Anchor.Top, new Vector2(540, 120), new Vector2(0, 110), 34, TextAlign.Center, UiTheme.Gold);
        unlock.Wrap = true;

        // A bare container, so the controller can show or hide the two buttons in it as one. They
        // take 0 to 100 and 120 to 220 of its 230.
        RectTransform carOffer = UiBuild.Element(o, "CarOffer", Anchor.Top, new Vector2(560, 230), new Vector2(0, 110));
        // The button's own caption is empty. The word and the price are separate labels, so the
        // word follows the language by its key while the controller writes only the price.
        Button buyCar = UiBuild.Button(carOffer.Owner.Transform, "BuyCar", "", Anchor.Top, new Vector2(520, 100), default, color: UiTheme.Primary);
        Ui.TextLocalizer.Attach(UiBuild.Label(buyCar.Owner.Transform, "Caption", "BUY", Anchor.Left, new Vector2(160, 80), new Vector2(30, 0), 40, TextAlign.Left), "BUY");
        Text txtBuyCar = UiBuild.Label(buyCar.Owner.Transform, "Price", "$0", Anchor.Right, new Vector2(300, 80), new Vector2(-30, 0), 44, TextAlign.Right, UiTheme.Gold);
        Button carAds = UiBuild.Button(carOffer.Owner.Transform, "UnlockCarForAds", "", Anchor.Top, new Vector2(520, 100), new Vector2(0, 120), color: UiTheme.Positive);
        UiBuild.Image(carAds.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(56, 56), new Vector2(24, 0));
        Ui.TextLocalizer.Attach(UiBuild.Label(carAds.Owner.Transform, "Caption", "UNLOCK · ADS LEFT", Anchor.Left, new Vector2(360, 80), new Vector2(96, 0), 34, TextAlign.Left), "UNLOCK_ADS_LEFT");
        Text txtUnlockForAds = UiBuild.Label(carAds.Owner.Transform, "Left", "2", Anchor.Right, new Vector2(80, 80), new Vector2(-24, 0), 44, TextAlign.Right);

        Button carsForAds = UiBuild.Button(o, "CarForAds", "", Anchor.Top, new Vector2(520, 110), new Vector2(0, 110), color: UiTheme.Positive);
        UiBuild.Image(carsForAds.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(60, 60), new Vector2(24, 0));
        Ui.TextLocalizer.Attach(UiBuild.Label(carsForAds.Owner.Transform, "Caption", "WATCH AD · LEFT", Anchor.Left, new Vector2(340, 80), new Vector2(100, 0), 36, TextAlign.Left), "WATCH_AD_LEFT");
        Text txtBuyCarForAds = UiBuild.Label(carsForAds.Owner.Transform, "Left", "0", Anchor.Right, new Vector2(80, 80), new Vector2(-24, 0), 44, TextAlign.Right);

        // Built like the car offer: one container for two buttons, handed to the controller as a
        // whole.
        RectTransform skinOffer = UiBuild.Element(o, "SkinOffer", Anchor.Top, new Vector2(560, 230), new Vector2(0, 250));
        Button buySkin = UiBuild.Button(skinOffer.Owner.Transform, "BuySkin", "", Anchor.Top, new Vector2(520, 100), default, color: UiTheme.Primary);
        Ui.TextLocalizer.Attach(UiBuild.Label(buySkin.Owner.Transform, "Caption", "BUY SKIN", Anchor.Left, new Vector2(220, 80), new Vector2(30, 0), 40, TextAlign.Left), "BUY_SKIN");
        Text txtBuySkin = UiBuild.Label(buySkin.Owner.Transform, "Price", "$0", Anchor.Right, new Vector2(240, 80), new Vector2(-30, 0), 44, TextAlign.Right, UiTheme.Gold);
        Button randomSkin = UiBuild.Button(skinOffer.Owner.Transform, "RandomSkin", "", Anchor.Top, new Vector2(520, 100), new Vector2(0, 120), color: UiTheme.Positive);
        UiBuild.Image(randomSkin.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(56, 56), new Vector2(24, 0));
        Ui.TextLocalizer.Attach(UiBuild.Label(randomSkin.Owner.Transform, "Caption", "RANDOM SKIN", Anchor.Left, new Vector2(380, 80), new Vector2(96, 0), 38, TextAlign.Left), "RANDOM_SKIN");

        Button skinsForAds = UiBuild.Button(o, "SkinForAds", "", Anchor.Top, new Vector2(520, 110), new Vector2(0, 250), color: UiTheme.Positive);
        UiBuild.Image(skinsForAds.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(60, 60), new Vector2(24, 0));
        Ui.TextLocalizer.Attach(UiBuild.Label(skinsForAds.Owner.Transform, "Caption", "SKIN FOR ADS · LEFT", Anchor.Left, new Vector2(340, 80), new Vector2(100, 0), 34, TextAlign.Left), "SKIN_ADS_LEFT");
        Text txtBuySkinForAds = UiBuild.Label(skinsForAds.Owner.Transform, "Left", "0", Anchor.Right, new Vector2(80, 80), new Vector2(-24, 0), 44, TextAlign.Right);

        Text message = UiBuild.Label(o, "Message", "", Anchor.Bottom, new Vector2(540, 60), new Vector2(0, -24), 38, TextAlign.Center, UiTheme.Danger);
        // The order of the list matters: note, car parts, skin parts. Their starting heights
        // collide, with three of them at 110 and two at 250, so they could not be shown together
        // where they were built. A new part of the offer has to be put in this list too. The
        // message is passed apart from them, as the footer.
        offer.Owner.Add<StackShown>(f => f.Parts = [unlock.Rect, carOffer, carsForAds.Rect, skinOffer, skinsForAds.Rect]).Footer = message.Rect;

        // The two rows.
        (SceneObject carsMask, UI_PageCreateButton carsRow) = Row(root, "CarsMask", ButtonType.Cars);
        (SceneObject skinsMask, UI_PageCreateButton skinsRow) = Row(root, "SkinsMask", ButtonType.Skins);

        // The coins window.
        (SceneObject coins, Text coinsText) = CoinsWindow(root, () => shop!.CloseCoinsConfirmWindow(), () => { shop!.CloseCoinsConfirmWindow(); shop.OnClickAdsFreeGold(); });

        // The paged icon shop with its loot-box window.
        UI_CarsShop_Menu iconShop = IconShop(root);
        // IconShop returns its panel inactive, so adding this hides nothing yet; the tabs and the
        // offer go when the panel is enabled. On closing both are set active, whatever they were
        // before. The rows are not listed because the panel covers them: it takes 20 to 450 from
        // the bottom edge, the rows 30 to 240, at the same width.
        iconShop.Owner.Add<HideWhileOpen>(h => h.Hidden = [tabs.Owner, offer.Owner]);

        // Added once all widgets exist, since its fields refer to them. The assignment also gives
        // the handlers that captured shop their controller.
        shop = canvas.Owner.Add<UI_ShopCarsMenu>(s =>
        {
            s.m_carsButton = carsTab;
            s.m_skinsButton = skinsTab;
            s.m_carsIamgeSelect = carsSelect;
            s.m_skinsIamgeSelect = skinsSelect;
            s.m_carsMask = carsMask;
            s.m_skinsMask = skinsMask;
            // Despite the field's name this is the container with both car buttons, not a button;
            // the same goes for m_aDSUnlokedSkinButton below.
            s.m_aDSUnlokedCarButton = carOffer.Owner;
            s.m_carsForAdsButton = carsForAds;
            s.m_aDSUnlokedSkinButton = skinOffer.Owner;
            s.m_skinsForAdsButton = skinsForAds;
            s.m_txtBuyCar = txtBuyCar;
            s.m_txtBuySkin = txtBuySkin;
            s.m_txtBuyCarForAds = txtBuyCarForAds;
            s.m_txtBuySkinForAds = txtBuySkinForAds;
            s.m_txtUnlockCarForAds = txtUnlockForAds;
            s.m_countScrollText = count;
            s.m_txtFreeMoney = freeMoney;
            s.m_txtUnlock = unlock;
            s.m_txtName = name;
            s.m_txtGold = gold;
            s.m_txtMessage = message;
            s.m_coinsConfirmWindow = coins;
            s.m_txtCoinsConfirm = coinsText;
            s.rotationCarsForShopMenu = turntable;
            s.IconShop = iconShop;
        });
        // A toggle reports being turned off as well as on. Without the test, the tab being left
        // would open its own row again during a switch.
        carsTab.OnValueChanged.Add(on => { if (on) shop.OpenCarsMask(); });
        skinsTab.OnValueChanged.Add(on => { if (on) shop.OpenSkinsMask(); });
        buyCar.OnClick.Add(shop.OnClicBuyCar);
        carAds.OnClick.Add(shop.UnlokCarForADS);
        // Shares its handler with the gold button and passes no argument, so the controller has to
        // tell from its own state which way of getting the car applies. The skin buttons below are
        // wired the same way.
        carsForAds.OnClick.Add(shop.OnClicBuyCar);
        buySkin.OnClick.Add(shop.OnClicBuySkin);
        randomSkin.OnClick.Add(shop.UnlokSkinInCarForADS);
        skinsForAds.OnClick.Add(shop.OnClicBuySkin);
        // The coins window ends in the same method, but closes itself first.
        freeGold.OnClick.Add(shop.OnClickAdsFreeGold);
        allSkins.OnClick.Add(shop.OpenIconShop);
        // The back action leaves through the same Close as the button in the bar, so a change to
        // how the shop is left belongs in that method.
        BackAction backAction = canvas.Owner.Add<BackAction>(b => b.FirstSelected = carsTab);
        backAction.OnBack.Add(UI_ShopCarsMenu.Close);
        // These three need no field in the controller: the button already has its handler, and
        // each row was given its type and its scroll view when it was built.
        _ = back;
        _ = carsRow;
        _ = skinsRow;
        return shop;
    }

    /// <summary>A tab; with a key its caption follows the interface language, without one the shop fills it.</summary>
    static (Toggle, Image) Tab(Transform parent, string name, string caption, Vector2 position, ToggleGroup group, string? key = null)
    {
        RectTransform rt = UiBuild.Element(parent, name, Anchor.Left, new Vector2(230, 86), position);
        Image back = rt.Owner.Add<Image>(i => { i.Sprite = UiSprites.Button; i.Kind = ImageKind.Sliced; i.Color = UiTheme.PanelLight; });
        // Has the full size of the tab and serves as the toggle's checkmark, so a chosen tab
        // changes colour as a whole. The caption is created after it and therefore stays readable
        // on top.
        Image select = UiBuild.Image(rt.Owner.Transform, "Select", UiSprites.Button, Anchor.Center, new Vector2(230, 86), default, UiTheme.Primary);
        Text text = UiBuild.Caption(rt.Owner.Transform, caption, 40);
        if (key != null) Ui.TextLocalizer.Attach(text, key);
        Toggle t = rt.Owner.Add<Toggle>(x => { x.TargetGraphic = back; x.Checkmark = select; x.Group = group; });
        return (t, select);
    }

    /// <summary>
    /// Returns the outer view, which the controller keeps as the row's mask, and the component
    /// inside it that holds the row's type. Both rows are built at the same place, so with both
    /// active one would cover the other.
    /// </summary>
    static (SceneObject, UI_PageCreateButton) Row(Transform root, string name, ButtonType type)
    {
        RectTransform view = UiBuild.Element(root, name, Anchor.Bottom, RowSize, new Vector2(0, -30));
        view.Owner.Add<Image>(i => { i.Sprite = UiSprites.Panel; i.Kind = ImageKind.Sliced; i.Color = new Color(0.05f, 0.07f, 0.12f, 0.7f); });
        ScrollView scroll = view.Owner.Add<ScrollView>(v => { v.Horizontal = true; v.Vertical = false; });
        var content = new SceneObject("Row", view.Owner.Transform);
        RectTransform crt = content.Add<RectTransform>();
        // Anchors and pivot on the left keep the left edge in place when the content gets wider,
        // so it grows to the right only. It starts as wide as the view, which leaves nothing to
        // scroll until it is widened.
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = Anchor.Left;
        crt.Size = new Vector2(RowSize.X, RowSize.Y);
        scroll.Content = crt;
        UI_PageCreateButton row = content.Add<UI_PageCreateButton>(r => { r.buttonType = type; r.View = scroll; });
        return (view.Owner, row);
    }

    /// <summary>
    /// The actions come in as parameters because the controller does not exist yet when this runs.
    /// The returned text starts empty and is filled by the controller.
    /// </summary>
    static (SceneObject, Text) CoinsWindow(Transform root, Action close, Action freeGold)
    {
        // Has to be created before the panel: siblings are drawn in order, and made later it would
        // dim the window itself.
        SceneObject dim = ModalWindow.DimLayer(root, "CoinsConfirmBackdrop");
        Image panel = UiBuild.Panel(root, "CoinsConfirmWindow", Anchor.Center, new Vector2(820, 440), default, Opaque(UiTheme.Panel));
        // Enabling the panel turns the dimmed layer on and disabling it turns the layer off, so
        // callers switch the panel alone.
        panel.Owner.Add<ModalWindow>(m => m.Backdrop = dim);
        Transform p = panel.Owner.Transform;
        UiBuild.Image(p, "Gold", UiSprites.Gold, Anchor.Top, new Vector2(90, 90), new Vector2(0, 30), UiTheme.Gold);
        Ui.TextLocalizer.Attach(UiBuild.Label(p, "Title", "NOT ENOUGH GOLD", Anchor.Top, new Vector2(760, 70), new Vector2(0, 130), UiTheme.TitleSize * 0.8f), "NOT_ENOUGH_GOLD");
        Text text = UiBuild.Label(p, "Text", "", Anchor.Top, new Vector2(760, 60), new Vector2(0, 210), 36, TextAlign.Center, UiTheme.TextMuted);
        Button ok = Ui.TextLocalizer.AttachCaption(UiBuild.Button(p, "Ok", "OK", Anchor.Bottom, new Vector2(300, 96), new Vector2(-170, -36), close, UiTheme.Secondary), "OK");
        Button more = UiBuild.Button(p, "FreeGold", "", Anchor.Bottom, new Vector2(300, 96), new Vector2(170, -36), freeGold, UiTheme.Positive);
        UiBuild.Image(more.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(50, 50), new Vector2(18, 0));
        // The amount is read once, here, and the label is not handed to the controller. The
        // similar label in the top bar is handed over, so its text can change later.
        UiBuild.Label(more.Owner.Transform, "Caption", "+$" + Stuntway.Game.Economy.EconomicData.MoneyForAds, Anchor.Right, new Vector2(200, 70), new Vector2(-16, 0), 40);
        // Added after ModalWindow, which on opening notes the control selected at that moment as
        // the opener; it must read that before the focus moves to OK.
        BackAction back = panel.Owner.Add<BackAction>(b => b.FirstSelected = ok);
        back.OnBack.Add(close);
        UiAnimations.Window(panel.Owner);
        panel.Owner.SetActive(false);
        // Switched off by hand, because under the inactive canvas the window has never been
        // enabled and its OnDisabled cannot be counted on to do it.
        dim.SetActive(false);
        return (panel.Owner, text);
    }

    /// <summary>
    /// Builds the paged panel, with two groups of cars to a page and one tab for each. The number
    /// of pages is settled here from the groups that exist now; a change in their number later adds
    /// no page.
    /// </summary>
    static UI_CarsShop_Menu IconShop(Transform root)
    {
        Image panel = UiBuild.Panel(root, "IconShop", Anchor.Bottom, new Vector2(1840, 430), new Vector2(0, -20));
        Transform p = panel.Owner.Transform;
        RectTransform tabs = UiBuild.Element(p, "Tabs", Anchor.TopLeft, new Vector2(900, 86), new Vector2(30, 20));
        // A group of its own, so choosing a tab here leaves the cars and skins tabs of the shop
        // alone.
        var group = tabs.Owner.Add<ToggleGroup>();
        (Toggle paint, _) = Tab(tabs.Owner.Transform, "BodyPaint", "CAR A", new Vector2(0, 0), group);
        (Toggle stickers, _) = Tab(tabs.Owner.Transform, "Stikers", "CAR B", new Vector2(250, 0), group);
        Image paintWarning = UiBuild.Image(paint.Owner.Transform, "Warning", UiSprites.Star, Anchor.TopRight, new Vector2(40, 40), new Vector2(6, -6), UiTheme.Danger);
        Image stickersWarning = UiBuild.Image(stickers.Owner.Transform, "Warning", UiSprites.Star, Anchor.TopRight, new Vector2(40, 40), new Vector2(6, -6), UiTheme.Danger);
        Button prev = UiBuild.IconButton(p, "PrevPage", UiSprites.Arrow, Anchor.TopRight, 86, new Vector2(-540, 20));
        // The same arrow picture serves both directions; half a turn makes it point back. It is
        // the icon that turns, not the button, so the warning star added later stays upright. This
        // relies on the icon being the button's first child.
        prev.Owner.Transform.Children.First().LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI);
        Text page = UiBuild.Label(p, "Page", "1/1", Anchor.TopRight, new Vector2(140, 86), new Vector2(-400, 20), 40);
        Button next = UiBuild.IconButton(p, "NextPage", UiSprites.Arrow, Anchor.TopRight, 86, new Vector2(-300, 20));
        Image prevWarning = UiBuild.Image(prev.Owner.Transform, "Warning", UiSprites.Star, Anchor.TopRight, new Vector2(36, 36), default, UiTheme.Danger);
        Image nextWarning = UiBuild.Image(next.Owner.Transform, "Warning", UiSprites.Star, Anchor.TopRight, new Vector2(36, 36), default, UiTheme.Danger);
        UiAnimations.Hideable(prev.Owner);
        UiAnimations.Hideable(next.Owner);
        Button close = Ui.TextLocalizer.AttachCaption(UiBuild.Button(p, "Close", "BACK", Anchor.TopRight, new Vector2(220, 86), new Vector2(-30, 20), color: UiTheme.Secondary), "BACK");

        int cars = Cat.GetAllGroupCarsforPrefs();
        // Two groups to a page, rounded up: 5 groups give 6 / 2 = 3 pages, 4 give 5 / 2 = 2. With
        // no groups the lower bound still leaves one empty page. Math.Clamp throws when its bounds
        // cross, so MaxPages must be at least 1.
        int pages = Math.Clamp((cars + 1) / 2, 1, UI_CarsShop_Menu.MaxPages);
        var all = new Scrolls_ObjectClass[pages];
        for (int i = 0; i < pages; i++)
        {
            all[i] = new Scrolls_ObjectClass();
            for (int side = 0; side < 2; side++)
            {
                // Page 0 holds groups 0 and 1, page 1 holds 2 and 3, and so on; side 0 belongs to
                // the first tab, side 1 to the second.
                int g = i * 2 + side;
                // The views of all pages and sides share one place and none is switched off here,
                // so the menu has to pick the one to show.
                RectTransform view = UiBuild.Element(p, $"Page{i}_{side}", Anchor.Bottom, new Vector2(1800, 250), new Vector2(0, -30));
                view.Owner.Add<Image>(x => x.Color = new Color(0, 0, 0, 0.25f));
                ScrollView scroll = view.Owner.Add<ScrollView>(v => { v.Horizontal = true; v.Vertical = false; });
                var content = new SceneObject("Row", view.Owner.Transform);
                RectTransform crt = content.Add<RectTransform>();
                // Held on the left for the same reason as the content in Row.
                crt.AnchorMin = crt.AnchorMax = crt.Pivot = Anchor.Left;
                crt.Size = new Vector2(1800, 250);
                scroll.Content = crt;
                // An odd number of groups leaves the last view without cars: with 5 groups, page 2
                // side 1 would be group 5, which does not exist. The view itself is still made, so
                // each page has both of its entries.
                if (g < cars) content.Add<ShopCars_Scroll>(r => { r.CarsGroup = g; r.View = scroll; });
                all[i].Scrolls_Object[side] = view.Owner;
            }
        }

        // Made after the panel and placed under the root, not inside the panel, so it is drawn
        // over the panel and can dim the full screen.
        SceneObject lootBox = LootBoxWindow(root);
        UI_CarsShop_Menu menu = panel.Owner.Add<UI_CarsShop_Menu>(m =>
        {
            m.BodyPaint_Toggle = paint;
            m.Stikers_Toggle = stickers;
            m.BodyPaint_Warning_Image = paintWarning;
            m.Stikers_Warning_Image = stickersWarning;
            m.NextButton_Warning_Image = nextWarning;
            m.PrevButton_Warning_Image = prevWarning;
            m.AllScrolls_Object = all;
            m.NextButton = next;
            m.PrevButton = prev;
            m.PageText = page;
            m.LootBox_Windows = lootBox;
        });
        // The menu and the window refer to each other, and the window is built first, so its side
        // of the link can only be set now. The lookup depends on LootBoxWindow putting the
        // component on the very object it returns.
        lootBox.Get<UI_LootBox_Windows>()!.shop = menu;
        next.OnClick.Add(menu.NextPage);
        prev.OnClick.Add(menu.PrevPage);
        // The controller is looked up at the click, as it is added only after this method has
        // returned. Without one the click does nothing.
        close.OnClick.Add(() => UI_ShopCarsMenu.Instance?.CloseIconShop());
        BackAction back = panel.Owner.Add<BackAction>(b => b.FirstSelected = paint);
        back.OnBack.Add(() => UI_ShopCarsMenu.Instance?.CloseIconShop());
        panel.Owner.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Unlike the coins window, the dimmed layer here is the window's outermost object and the
    /// visible panel its child, so one switch shows or hides both.
    /// </summary>
    static SceneObject LootBoxWindow(Transform root)
    {
        // On a dimmed layer over the whole shop: the page below stays out of the way and out of reach.
        RectTransform layer = ModalWindow.DimLayer(root, "LootBoxWindow").Get<RectTransform>()!;
        // No Backdrop is set, since the layer carrying this component is the dimming itself. What
        // remains is the focus: on closing it goes back to the opener if that still exists and is
        // active, and only if nothing is selected or the selection lies inside this window.
        layer.Owner.Add<ModalWindow>();
        Image panel = UiBuild.Panel(layer.Owner.Transform, "Window", Anchor.Center, new Vector2(1400, 760), default, Opaque(UiTheme.Panel));
        Transform p = panel.Owner.Transform;
        Ui.TextLocalizer.Attach(UiBuild.Label(p, "Title", "LOOT BOX", Anchor.Top, new Vector2(800, 90), new Vector2(0, 26), UiTheme.TitleSize), "LOOT_BOX");
        Text state = UiBuild.Label(p, "State", "", Anchor.Top, new Vector2(1200, 60), new Vector2(0, 116), 36, TextAlign.Center, UiTheme.TextMuted);
        var boxes = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            // Centres fall at -420, 0 and 420; at 380 wide that leaves gaps of 40. The three
            // buttons below use the same centres and width, so each stands under a box. Change
            // these numbers together.
            Image box = UiBuild.Panel(p, "LootBox_" + (k + 1), Anchor.Center, new Vector2(380, 300), new Vector2((k - 1) * 420, -20), UiTheme.PanelLight);
            UiBuild.Image(box.Owner.Transform, "Crate", UiSprites.Crate, Anchor.BottomRight, new Vector2(64, 64), new Vector2(-16, -16), new Color(0.8f, 0.6f, 0.3f, 0.6f));
            boxes[k] = UiBuild.Image(box.Owner.Transform, "Icon", UiSprites.Car, Anchor.Center, new Vector2(320, 220), new Vector2(0, -20));
        }
        Button free = UiBuild.Button(p, "OpenFree", "", Anchor.Bottom, new Vector2(380, 110), new Vector2(-420, -40), color: UiTheme.Primary);
        // Has no translation key, unlike its neighbours: the label goes to the window component as
        // m_txtFree.
        Text freeText = UiBuild.Label(free.Owner.Transform, "Caption", "FREE", Anchor.Center, new Vector2(340, 80), default, 40);
        Button ads = UiBuild.Button(p, "OpenForAds", "", Anchor.Bottom, new Vector2(380, 110), new Vector2(0, -40), color: UiTheme.Positive);
        UiBuild.Image(ads.Owner.Transform, "Advert", UiSprites.Advert, Anchor.Left, new Vector2(60, 60), new Vector2(24, 0));
        Ui.TextLocalizer.Attach(UiBuild.Label(ads.Owner.Transform, "Caption", "OPEN", Anchor.Right, new Vector2(240, 80), new Vector2(-30, 0), 42), "OPEN");
        Button close = Ui.TextLocalizer.AttachCaption(UiBuild.Button(p, "Close", "CLOSE", Anchor.Bottom, new Vector2(380, 110), new Vector2(420, -40), color: UiTheme.Secondary), "CLOSE");
        Toggle info = InfoToggle(p, "InfoToggle", "?", Anchor.TopRight, 86, new Vector2(-30, 26));
        Image infoPanel = UiBuild.Panel(p, "Info_LootBox", Anchor.Center, new Vector2(1100, 380), default, new Color(0.05f, 0.07f, 0.12f, 0.97f));
        Text infoText = UiBuild.Label(infoPanel.Owner.Transform, "Text",
            "Each box holds a car or skin you do not own yet. Open one and one of the three is yours: find it framed in the shop and pick it to take it. Crates found in levels give free boxes.",
            Anchor.Center, new Vector2(1000, 320), default, 36);
        Ui.TextLocalizer.Attach(infoText, "LOOT_INFO");
        infoText.Wrap = true;
        // Starts hidden to match the toggle, which starts off. Nothing here ties the two together;
        // both are handed to the window component.
        infoPanel.Owner.SetActive(false);

        // The car won covers the whole window, so the boxes and their buttons are out of the way.
        Image won = UiBuild.Panel(p, "Won", Anchor.Center, new Vector2(1400, 760), default, new Color(0.08f, 0.1f, 0.18f));
        // The panel around it has the window's full size and is created after the note as well, so
        // it covers that too.
        Image wonIcon = UiBuild.Image(won.Owner.Transform, "Icon", UiSprites.Car, Anchor.Center, new Vector2(640, 400), new Vector2(0, -10));
        Text wonText = UiBuild.Label(won.Owner.Transform, "Text", "", Anchor.Top, new Vector2(1300, 90), new Vector2(0, 40), 56, TextAlign.Center, UiTheme.Gold);
        Button collect = Ui.TextLocalizer.AttachCaption(UiBuild.Button(won.Owner.Transform, "Collect", "COLLECT", Anchor.Bottom, new Vector2(380, 110), new Vector2(0, -40), color: UiTheme.Positive), "COLLECT");
        won.Owner.SetActive(false);

        // Sits on the layer, the object this method returns, because IconShop fetches it from
        // there.
        UI_LootBox_Windows w = layer.Owner.Add<UI_LootBox_Windows>(x =>
        {
            x.Info_LootBox = infoPanel.Owner;
            x.LootBoxButton = free;
            x.AdsButton = ads;
            x.CloseButton = close;
            x.ToggleInfoMenu = info;
            x.m_txtFree = freeText;
            x.m_txtState = state;
            x.LootBox_1 = boxes[0];
            x.LootBox_2 = boxes[1];
            x.LootBox_3 = boxes[2];
            x.WonPanel = won.Owner;
            x.WonIcon = wonIcon;
            x.WonText = wonText;
            x.CollectButton = collect;
        });
        free.OnClick.Add(w.OpenLootBox);
        ads.OnClick.Add(w.OpenLootBoxForAds);
        close.OnClick.Add(w.CloseWindow);
        collect.OnClick.Add(w.Collect);
        BackAction back = layer.Owner.Add<BackAction>(b => b.FirstSelected = ads);
        // One press takes one step: it closes the note if that is open, else collects a prize on
        // show, else closes the window. So with a prize on show, Back collects it and does not
        // skip it. For the note only the toggle is changed, which keeps its lit state in step with
        // the panel.
        back.OnBack.Add(() =>
        {
            // Back steps out of the note first, as it would out of any panel over the window.
            if (infoPanel.Owner.ActiveSelf) info.IsOn = false;
            else if (w.WonPanel?.ActiveSelf == true) w.Collect();
            else w.CloseWindow();
        });
        layer.Owner.SetActive(false);
        return layer.Owner;
    }

    /// <summary>A round button that stays lit while on, a sign in the middle.</summary>
    static Toggle InfoToggle(Transform parent, string name, string sign, Vector2 anchor, float size, Vector2 position)
    {
        RectTransform rt = UiBuild.Element(parent, name, anchor, new Vector2(size, size), position);
        Image back = rt.Owner.Add<Image>(i => { i.Sprite = UiSprites.Round; i.Color = UiTheme.Secondary; });
        // A second disc of the same size covers the first while the toggle is on. The sign is
        // created after both, so it shows in either state.
        Image on = UiBuild.Image(rt.Owner.Transform, "On", UiSprites.Round, Anchor.Center, new Vector2(size, size), default, UiTheme.Primary);
        UiBuild.Caption(rt.Owner.Transform, sign, size * 0.56f);
        // Belongs to no group, so it can be turned off on its own, as the loot box's back action
        // does.
        return rt.Owner.Add<Toggle>(t => { t.TargetGraphic = back; t.Checkmark = on; });
    }

    /// <summary>
    /// Drops the alpha of a theme colour, so that the dimmed shop does not show through a window.
    /// </summary>
    static Color Opaque(Color c) => new(c.R, c.G, c.B);
}
