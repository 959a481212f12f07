/*
 * Builds the main menu scene entirely in code. Register ties the scene names to builders, and
 * Build creates the canvas, the windows and the top bar, collecting them in one Parts object that
 * the click handlers capture. The chosen season and level live in the static LevelManager_Data:
 * SelectStored fills it from the preferences, ShowGroup carries it to the level page and the
 * panels, and PlaySelected reads it to load a level. Windows are built switched off and opened
 * later through their UI_OpenAnimation. The small components at the end do the work that has to
 * wait for a frame or for a window to open.
 */
using System.Numerics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;
using Stuntway.Engine.UI;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Records;
using Stuntway.Game.Services;
using Stuntway.Game.Ui;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The main menu: the top bar with the balances and the menu's buttons, the play button, and the
/// windows for the level selection, settings, statistics and the daily bonus, plus the simulated
/// advertisement's panel and banner. "1_MainMenu_Missions", "_Settings", "_Statistics", "_Daily"
/// and "_Advert" open straight on one window (for the window test and for looking at).
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "1_MainMenu";

    /// <summary>The objects a test or a variant scene reaches.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The fields are null until Build fills them, one builder method after another. Click
        /// handlers that capture the Parts object run later and see it complete, but code that runs
        /// during Build may use a field only after the method that sets it.
        /// </summary>
        public UI_MainMenuCanvasController Controller = null!;
        public UI_OpenAnimation Missions = null!, Settings = null!, Statistics = null!, Daily = null!, Unlock = null!;
        public LevelManager_LevelPage Page = null!;
        public List<LevelManager_ModeLevelGroupsButtons> Seasons = new();
        public UI_LevelInfoMenu LevelInfo = null!;
        public UI_SeasonsInfo SeasonInfo = null!;
        public UnlockLevelWindows UnlockWindow = null!;
        public Options_PageButtonsSwitch OptionPages = null!;
        public UI_SetingButton SettingButton = null!;
        public DailyBonus DailyBonus = null!;
        public Button Play = null!, LevelPlay = null!;
        /// <summary>
        /// Set by Settings rather than by Build, because the desktop page inside the settings
        /// window holds the button that opens this one.
        /// </summary>
        public UI_OpenAnimation Controls = null!;
    }

    /// <summary>The menu built last (tests).</summary>
    public static Parts? Last { get; private set; }

    static void ResetStatics() => Last = null;

    /// <summary>
    /// The variants run the same Build as the plain menu and then open one window, so a change in
    /// Build reaches them too. Build's result is dropped here for the plain scene; a caller that
    /// needs the parts reads Last.
    /// </summary>
    public static void Register()
    {
        Scenes.Register(SceneName, () => Build());
        Scenes.Register(SceneName + "_Missions", () => OnStart(p => p.Controller.OpenMissionSelect()));
        Scenes.Register(SceneName + "_Settings", () => OnStart(p => p.Settings.UIOpen()));
        Scenes.Register(SceneName + "_Settings1", () => OnStart(p => OpenSettingsOn(p, 1)));
        Scenes.Register(SceneName + "_Settings2", () => OnStart(p => OpenSettingsOn(p, 2)));
        Scenes.Register(SceneName + "_Controls", () => OnStart(p => p.Controls.UIOpen()));
        Scenes.Register(SceneName + "_Statistics", () => OnStart(p => p.Statistics.UIOpen()));
        Scenes.Register(SceneName + "_Daily", () => OnStart(p => p.Daily.UIOpen()));
        // A rewarded video that loads at once, shown when it is up, with the banner below.
        Scenes.Register(SceneName + "_Advert", () =>
        {
            Build();
            // The provider is chosen before InitAds and after Build, so the canvas with the
            // SimulatedAdView already exists when the banner is asked for. The video itself is
            // left to ShowWhenLoaded, which waits until one is reported as loaded.
            AdsMediation.Use(new Engine.Services.SimulatedAdProvider(), new Engine.Services.AdsConfig { LoadSeconds = 0 });
            Ads.InitAds();
            AdsMediation.ShowBanner(null);
            new SceneObject("ShowAdvert").Add<ShowWhenLoaded>();
        });
    }

    /// <summary>
    /// The page number travels through the preferences and not as an argument, so it is written
    /// before UIOpen. The write replaces the page the player had stored.
    /// </summary>
    static void OpenSettingsOn(Parts p, int page)
    {
        Engine.Data.Prefs.SetInt("OptionsMenuSelect_Control", page); // the page the settings open on
        p.Settings.UIOpen();
    }

    // The window opens once the scene's objects have been created.
    static void OnStart(Action<Parts> open)
    {
        // Build runs at once and only the opening is put off to the first frame. The handler
        // captures this p instead of reading Last, so it acts on the menu it was built with even
        // if another one is built later.
        Parts p = Build();
        new SceneObject("OpenOnStart").Add<OpenOnStart>(o => o.Open = () => open(p));
    }

    /// <summary>
    /// An alpha of 0.72 lets 28 percent of the menu behind a window show through.
    /// </summary>
    static Color Dim => new(0.03f, 0.04f, 0.08f, 0.72f);

    /// <summary>
    /// The order of the steps carries dependencies: the selection before the interface, the
    /// controller before the methods that wire it, and the windows before the top bar. Last is set
    /// at the end, so an exception on the way leaves it pointing at the previous menu.
    /// </summary>
    public static Parts Build()
    {
        var p = new Parts();
        DesktopOptions.ApplyAll(window: false);
        // A first start has the volumes' defaults stored, as every scene's game state does.
        if (!Engine.Data.Prefs.HasKey("SoundEffectsVolume")) Engine.Data.Prefs.SetFloat("SoundEffectsVolume", 1);
        // The test is for the key and not for the value, so a stored volume of 0 stays as the
        // player left it. Only a missing key receives the default.
        if (!Engine.Data.Prefs.HasKey("MusicVolume")) Engine.Data.Prefs.SetFloat("MusicVolume", 0.65f);
        // The seasons open from the start have their records, as the start scene makes them.
        foreach (LM_ModeLevelGroups.GroupsClass mode in LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null)?.ModeObject_ ?? [])
            if (mode.UnUnLocked) LevelManager_Functions.UnlockGroup(mode.GroupName);
        UiBuild.EventSystem();
        new SceneObject("Audio Settings").Add<SaveAudioChange>();
        // Runs before the canvas is made, so that the components built below find a season and a
        // level in LevelManager_Data. It follows the unlocking loop because it asks whether the
        // stored level is open.
        SelectStored();
        Canvas canvas = UiBuild.Canvas("MainMenuCanvas", 10);
        Transform root = canvas.Owner.Transform;
        Background(root);

        // Added before Home and TopBar, since TopBar takes its click methods directly from the
        // controller and writes the counters and the off marks into it.
        p.Controller = canvas.Owner.Add<UI_MainMenuCanvasController>();
        Home(root, p);
        p.Missions = MissionSelect(root, p);
        p.Settings = Settings(root, p);
        p.Statistics = Statistics(root);
        p.Daily = DailyPanel(root, p);
        // The controller was added before these two windows existed, so they are handed over
        // afterwards. MissionSelect returns the window but fills further fields of p on its way:
        // Seasons, Page, SeasonInfo, LevelInfo, UnlockWindow and Unlock.
        p.Controller.MissionSelect_CanvasMenu = p.Missions;
        p.Controller.Options_CanvasMenu = p.Settings;
        // Comes after the windows because it passes p.Daily.UIOpen, p.Statistics.UIOpen and
        // p.Settings.UIOpen as method references. Those bind to the object at this moment, unlike
        // a lambda over p, so a field that is still null would throw here.
        TopBar(root, p);
        AdOverlay();
        Last = p;
        return p;
    }

    // ---- shared pieces ----

    static Text Localized(Text text, string key) => TextLocalizer.Attach(text, key);

    /// <summary>
    /// The button gets an empty text, and a caption is added separately so that a localizer can be
    /// attached to it. The text therefore comes from the row key; a null color leaves the choice to
    /// UiBuild.Button.
    /// </summary>
    static Button KeyButton(Transform parent, string name, string key, Vector2 anchor, Vector2 size, Vector2 position, Action onClick, Color? color = null)
    {
        Button b = UiBuild.Button(parent, name, "", anchor, size, position, onClick, color);
        Localized(UiBuild.Caption(b.Owner.Transform, ""), key);
        return b;
    }

    static void Background(Transform root)
    {
        // The backdrop is the camera's clear: a full-screen interface layer costs a software-drawn
        // frame several milliseconds, the clear is paid anyway.
        new SceneObject("MenuCamera").Add<Camera>(c => { c.Clear = CameraClear.Color; c.Background = new Color(0.10f, 0.16f, 0.29f); });
        MenuBackdrop.Build(root);
    }

    /// <summary>A window: dim backdrop, a panel with a title and a close button; Escape closes it.</summary>
    static (UI_OpenAnimation window, Transform body, Image panel) Window(Transform root, string name, string titleKey, Vector2 size)
    {
        // The backdrop is a sibling of the panel and not its parent, so closing the panel does not
        // hide it by itself. It is handed to the UI_OpenAnimation below, and both are switched off
        // at the end.
        RectTransform backdrop = UiBuild.Fill(root, name + "Backdrop");
        backdrop.Owner.Add<Image>(i => i.Color = Dim);
        // Solid: the menu's buttons showed through a see-through window.
        Image panel = UiBuild.Panel(root, name, Anchor.Center, size, new Vector2(0, 60), UiTheme.Panel with { A = 1 });
        Transform body = panel.Owner.Transform;
        // The width leaves 150 free on either side of the title: a window 1500 wide gets a title
        // of 1200. The close button needs 84 plus its inset of 24, which is 108, so a long title
        // does not run under it. Positions grow downwards from the top edge.
        Text title = UiBuild.Label(body, "Title", "", Anchor.Top, new Vector2(size.X - 300, 90), new Vector2(0, 24), UiTheme.TitleSize);
        if (titleKey.Length > 0) Localized(title, titleKey);
        BackAction back = panel.Owner.Add<BackAction>();
        UI_OpenAnimation window = panel.Owner.Add<UI_OpenAnimation>(w => w.Close_CoinsConfirmWindows_Panel = backdrop.Owner);
        Button close = UiBuild.IconButton(body, "Close", UiSprites.Get("close"), Anchor.TopRight, 84, new Vector2(-24, 24), window.UIClose, UiTheme.Danger);
        // The cross is drawn from two plain bars of 44 by 10, turned by +45 and -45 degrees. The
        // button's own icon becomes the first bar and Icon2 the second. This relies on IconButton
        // naming its picture "Icon"; with another name, Find would give null and the next access
        // would throw.
        close.Owner.Transform.Find("Icon")!.Owner.Get<Image>()!.Sprite = UiSprites.White;
        close.Owner.Transform.Find("Icon")!.Owner.Get<RectTransform>()!.Size = new Vector2(44, 10);
        close.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Image bar2 = UiBuild.Image(close.Owner.Transform, "Icon2", UiSprites.White, Anchor.Center, new Vector2(44, 10));
        bar2.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        // The close button is the default first focus. MissionSelect, UnlockWindow and Controls
        // replace it with their own button after calling this method.
        back.FirstSelected = close;
        // The window is already off when the caller adds its components to the panel, so work done
        // in OnEnabled, as in MissionSelectOpener, waits until the window is opened.
        panel.Owner.SetActive(false);
        backdrop.Owner.SetActive(false);
        return (window, body, panel);
    }

    // ---- top bar and home ----

    static void TopBar(Transform root, Parts p)
    {
        RectTransform bar = UiBuild.Element(root, "TopBar", Anchor.Top, new Vector2(0, 110));
        // Anchored to both top corners, the bar follows the canvas width, and Size.X becomes a
        // difference from that width. A value of -60 leaves 30 on each side: a canvas 1920 wide
        // gives a bar of 1860.
        bar.AnchorMin = Anchor.TopLeft;
        bar.AnchorMax = Anchor.TopRight;
        bar.Pivot = Anchor.Top;
        bar.Size = new Vector2(-60, 110);
        bar.Position = new Vector2(0, 16);
        Transform b = bar.Owner.Transform;
        Text logo = UiBuild.Label(b, "Logo", "STUNTWAY", Anchor.Left, new Vector2(520, 100), new Vector2(20, 0), 76, TextAlign.Left);
        logo.ShadowColor = UiTheme.Shadow;
        logo.OutlineColor = new Color(0.9f, 0.35f, 0.05f);
        logo.OutlineWidth = 3;

        RectTransform right = UiBuild.Element(b, "Right", Anchor.Right, new Vector2(1200, 100));
        right.Pivot = Anchor.Right;
        // The items are packed against the right end. Two counters of 250, five buttons of 92 and
        // six gaps of 16 make 1056, which fits the 1200 of this element; another button of 92 with
        // its gap would bring it to 1164.
        right.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 16; g.Along = LayoutAlign.End; });
        Transform r = right.Owner.Transform;
        p.Controller.m_txtCoins = Counter(r, "Coins", UiSprites.Coin, UiTheme.Gold);
        // The object is called Gold, but the controller knows this counter as m_txtMoney, and the
        // one before it as m_txtCoins. Keep the pairs as they are when moving the icons.
        p.Controller.m_txtMoney = Counter(r, "Gold", UiSprites.Gold, new Color(1f, 0.66f, 0.15f));
        Button sound = UiBuild.IconButton(r, "Sound", UiSprites.Sound, Anchor.Center, 92, default, p.Controller.SoundEffectsVolume_CanvasMenu);
        // In spite of its name the field receives the red bar and not the button, so the
        // controller can show or hide the mark while the button itself stays visible.
        p.Controller.SoundEffects_Button = OffMark(sound);
        Button music = UiBuild.IconButton(r, "Music", UiSprites.Music, Anchor.Center, 92, default, p.Controller.MusicVolume_CanvasMenu);
        p.Controller.Music_Button = OffMark(music);
        UiBuild.IconButton(r, "Daily", UiSprites.Star, Anchor.Center, 92, default, p.Daily.UIOpen, UiTheme.Positive);
        StatisticsIcon(UiBuild.IconButton(r, "Statistics", UiSprites.Car, Anchor.Center, 92, default, p.Statistics.UIOpen));
        UiBuild.IconButton(r, "Settings", UiSprites.Gear, Anchor.Center, 92, default, p.Settings.UIOpen);
    }

    static Text Counter(Transform parent, string name, Sprite icon, Color tint)
    {
        Image box = UiBuild.Panel(parent, name, Anchor.Center, new Vector2(250, 84), default, UiTheme.Track);
        UiBuild.Image(box.Owner.Transform, "Icon", icon, Anchor.Left, new Vector2(60, 60), new Vector2(44, 0), tint);
        return UiBuild.Label(box.Owner.Transform, "Amount", "0", Anchor.Right, new Vector2(170, 70), new Vector2(-96, 0), 40, TextAlign.Right);
    }

    // A red bar across an icon button: shown while that sound is off.
    static Image OffMark(Button button)
    {
        Image mark = UiBuild.Image(button.Owner.Transform, "Off", UiSprites.White, Anchor.Center, new Vector2(76, 10), default, UiTheme.Danger);
        mark.Owner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        return mark;
    }

    static void Home(Transform root, Parts p)
    {
        // The column is laid out by hand, with y counting down from the top. The last button
        // starts at 644 and is 90 high, so it ends at 734 of the 740. A further row needs a taller
        // element or smaller steps.
        RectTransform home = UiBuild.Element(root, "Home", Anchor.Center, new Vector2(760, 740), new Vector2(0, 60));
        Transform h = home.Owner.Transform;
        p.Play = UiBuild.Button(h, "Play", "", Anchor.Top, new Vector2(640, 200), new Vector2(0, 100), () => PlaySelected(p), UiTheme.Positive);
        Text play = Localized(UiBuild.Caption(p.Play.Owner.Transform, "", 90), "PLAY");
        play.Owner.Get<RectTransform>()!.Stretch(130, 16, 30, 16);
        UiBuild.Image(p.Play.Owner.Transform, "Icon", UiSprites.Play, Anchor.Left, new Vector2(96, 96), new Vector2(90, 0));
        Text level = UiBuild.Label(h, "Selected", "", Anchor.Top, new Vector2(640, 60), new Vector2(0, 306), 34, TextAlign.Center, UiTheme.TextMuted);
        home.Owner.Add<SelectedLevelCaption>(c => c.Caption = level);
        KeyButton(h, "SelectLevel", "SELECT_LEVEL", Anchor.Top, new Vector2(560, 120), new Vector2(0, 372), () => p.Controller.OpenMissionSelect(), UiTheme.Secondary);
        Canvas menu = root.Owner.Get<Canvas>()!;
        // Declared before it is built because its own click handler needs it: OpenShop returns the
        // focus to this button. By the time of a click the variable holds the finished button.
        Button shop = null!;
        shop = KeyButton(h, "CarShop", "CAR_SHOP", Anchor.Top, new Vector2(560, 120), new Vector2(0, 508), () => OpenShop(p, menu, shop), UiTheme.Secondary);
        KeyButton(h, "Exit", "EXIT", Anchor.Top, new Vector2(300, 90), new Vector2(0, 644), Application.Quit, UiTheme.PanelLight);
        new SceneObject("Focus").Add<FirstFocus>(f => f.Target = p.Play);
    }

    /// <summary>Starts the selected level, or opens the level selection when it is locked or unknown.</summary>
    static void PlaySelected(Parts p)
    {
        // The name alone is not enough to decide. SelectStored leaves it unchanged when the stored
        // level is locked, so it can still name an earlier level; the locked flag is therefore
        // tested as well, and either case leads to the level selection.
        string? level = LevelManager_Data.LevelManager_LevelNameToLoad;
        if (LevelManager_Data.LevelIsLocked || string.IsNullOrEmpty(level))
        {
            p.Controller.OpenMissionSelect();
            return;
        }
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        // Translates the level's NameScene into the name its scene is loaded by, searching the
        // entries of all groups. If two entries share a NameScene, the last one wins. No match or
        // no container gives an empty string, and a name that Scenes does not know ends in a
        // warning with the menu still up.
        string scene = levels?.Groups.SelectMany(g => g.SceneObject_).LastOrDefault(e => e.NameScene == level)?.SceneLoadString ?? "";
        // Stores the level number, counted from 1, and writes the preferences out before the scene
        // changes. SelectStored reads the same key when it has no level selected yet.
        Engine.Data.Prefs.SetInt("SelectedLevel", LevelManager_Data.MissionLoadLevelNum);
        Engine.Data.Prefs.Save();
        // Through the loading scene, like every scene change but a restart.
        if (Scenes.Exists(scene)) LevelManager_Functions.LoadLevelByLevelName(scene);
        else Log.Warning($"the level scene \"{scene}\" of {level} is not in this build");
    }

    /// <summary>The garage takes the whole screen: the menu's layer hides until the player leaves it.</summary>
    static void OpenShop(Parts p, Canvas menu, Selectable back)
    {
        // The canvas is made invisible and not switched off, so its objects stay active behind the
        // garage. The callback undoes each step: it shows the menu, clears the flag, refreshes the
        // balances and gives the focus back to the button that opened the shop. A step added here
        // needs its counterpart there.
        menu.Visible = false;
        UI_MainMenuCanvasController.CarsShopisOpened = true;
        UI_ShopCarsMenu.Open(() =>
        {
            menu.Visible = true;
            UI_MainMenuCanvasController.CarsShopisOpened = false;
            p.Controller.RefreshMoney();
            back.Select();
        });
    }

    // ---- mission select ----

    static UI_OpenAnimation MissionSelect(Transform root, Parts p)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "MissionSelect", "SELECT_LEVEL", new Vector2(1820, 880));
        panel.Owner.Add<UiGroup>();

        // The seasons along the top.
        RectTransform seasons = UiBuild.Element(body, "Seasons", Anchor.Top, new Vector2(1700, 150), new Vector2(0, 124));
        seasons.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 24; });
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        // Without season data the count is 0, and the window is built with no season buttons. The
        // loop index is both the button's place in p.Seasons and its index in ModeObject_, and
        // ShowGroup relies on the two being equal to colour the chosen one.
        int count = modes?.ModeObject_.Count ?? 0;
        for (int m = 0; m < count; m++) p.Seasons.Add(SeasonButton(seasons.Owner.Transform, m, p));

        // The level page on the left, the level's panel on the right.
        RectTransform left = UiBuild.Element(body, "Levels", Anchor.TopLeft, new Vector2(1130, 570), new Vector2(50, 290));
        Image pageBack = left.Owner.Add<Image>(i => { i.Sprite = UiSprites.Panel; i.Kind = ImageKind.Sliced; i.Color = UiTheme.Track; });
        pageBack.HitTarget = false;
        RectTransform grid = UiBuild.Element(left.Owner.Transform, "Grid", Anchor.Top, new Vector2(1090, 440), new Vector2(0, 20));
        // Five cells of 196 and four gaps of 18 take 1052 of the 1090 width. Two rows of 210 with
        // one gap take 438 of the 440 height, so the grid has room for ten levels. A change in
        // cell size or spacing has to keep both sums inside the element.
        grid.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Spacing = 18; g.Columns = 5; g.CellSize = new Vector2(196, 210); g.Along = LayoutAlign.Center; });
        Button prev = UiBuild.IconButton(left.Owner.Transform, "PrevPage", UiSprites.Arrow, Anchor.BottomLeft, 80, new Vector2(20, -16));
        prev.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Button next = UiBuild.IconButton(left.Owner.Transform, "NextPage", UiSprites.Arrow, Anchor.BottomRight, 80, new Vector2(-20, -16));
        Text pageText = UiBuild.Label(left.Owner.Transform, "PageText", "1/1", Anchor.Bottom, new Vector2(200, 60), new Vector2(0, -26), 34);
        // The grid is off while the page component is added, because the component does not have
        // its GroupName yet. ShowGroup sets the name and then switches the grid on.
        grid.Owner.SetActive(false);
        p.Page = grid.Owner.Add<LevelManager_LevelPage>(lp =>
        {
            lp.PageNext = next;
            lp.PagePrev = prev;
            lp.PageText = pageText;
            lp.ButtonFactory = LevelButton;
        });
        p.SeasonInfo = SeasonLock(left.Owner.Transform);

        // LevelInfo also assigns p.LevelPlay, which the next statement reads, so the two cannot
        // change places.
        p.LevelInfo = LevelInfo(body, p);
        panel.Owner.Get<BackAction>()!.FirstSelected = p.LevelPlay; // the keyboard and pad start on playing the level
        p.UnlockWindow = UnlockWindow(root, p);
        // Read straight after UnlockWindow returns, which works because the setup passed to Add
        // has filled Window by then.
        p.Unlock = p.UnlockWindow.Window!;

        // The handler is static and is assigned, not added, so building the menu again replaces
        // the one that held the previous menu's parts. It refreshes the info panel for the picked
        // level first and offers the unlock window afterwards, if that level is locked.
        LevelManager_LevelsGroupsButtons.Picked = b =>
        {
            p.LevelInfo.Refresh(force: true);
            if (LevelManager_Data.LevelIsLocked) p.UnlockWindow.Offer(b.GroupNum, b.LevelNum);
        };
        // Added while the panel is switched off, so its OnEnabled comes with the opening of the
        // window. By then the season buttons, the page and the panels that ShowGroup touches
        // exist.
        panel.Owner.Add<MissionSelectOpener>(o => o.Parts = p);
        return window;
    }

    /// <summary>
    /// Builds one season button with no click handler of its own; the button is handed to the
    /// component together with the season's index. After a selection the component's Selected
    /// callback runs ShowGroup, which redraws the page, the cover and the info panel.
    /// </summary>
    static LevelManager_ModeLevelGroupsButtons SeasonButton(Transform parent, int mode, Parts p)
    {
        Button b = UiBuild.Button(parent, "Season" + (mode + 1), "", Anchor.Center, new Vector2(520, 150), default, null, UiTheme.Secondary);
        Transform t = b.Owner.Transform;
        Text title = UiBuild.Label(t, "Title", "", Anchor.Top, new Vector2(480, 64), new Vector2(0, 14), 44);
        title.ShadowColor = UiTheme.Shadow;
        RectTransform opened = UiBuild.Element(t, "Opened", Anchor.Bottom, new Vector2(420, 56), new Vector2(0, -22));
        UiBuild.Image(opened.Owner.Transform, "FlagIcon", UiSprites.Check, Anchor.Left, new Vector2(40, 40), new Vector2(20, 0));
        Text levels = UiBuild.Label(opened.Owner.Transform, "Levels", "", Anchor.Left, new Vector2(150, 50), new Vector2(70, 0), 34, TextAlign.Left);
        UiBuild.Image(opened.Owner.Transform, "StarIcon", UiSprites.Star, Anchor.Right, new Vector2(40, 40), new Vector2(-170, 0), UiTheme.Gold);
        Text stars = UiBuild.Label(opened.Owner.Transform, "Stars", "", Anchor.Right, new Vector2(150, 50), new Vector2(-10, 0), 34, TextAlign.Left);
        Image lockOverlay = UiBuild.Image(t, "Lock", UiSprites.Lock, Anchor.Bottom, new Vector2(50, 50), new Vector2(-90, -22), UiTheme.TextMuted);
        Text locked = Localized(UiBuild.Label(t, "LockedText", "", Anchor.Bottom, new Vector2(200, 50), new Vector2(40, -22), 32, TextAlign.Left, UiTheme.TextMuted), "LOCKED");
        return b.Owner.Add<LevelManager_ModeLevelGroupsButtons>(s =>
        {
            s.ThisButton = b;
            s.GroupSwitch = mode;
            s.ButtonText = title;
            s.ButtonLevelsText = levels;
            s.ButtonStarsText = stars;
            // Locked_On receives the row with the level and star counts, while the padlock and the
            // word beside it go to the next two fields. Go by these assignments and not by the
            // field names when changing what is shown.
            s.Locked_On = opened.Owner;
            s.UnUnLockedImage = lockOverlay;
            s.LockedText = locked;
            s.Selected = () => ShowGroup(p);
        });
    }

    /// <summary>The stored season and level become the selection, as the menu opens.</summary>
    internal static void SelectStored()
    {
        // Runs once from Build and again whenever the level selection opens. It must therefore not
        // overwrite a choice made in the meantime: the season is read from the preferences each
        // time, but the level is filled in only while none is set. Missing season or level data
        // leaves the selection untouched.
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        LM_LevelsContainer? levels = LevelManager_Functions.LevelManager_LevelsContainerFind(null);
        if (modes == null || modes.ModeObject_.Count == 0 || levels == null) return;
        string stored = Engine.Data.Prefs.GetString("SelectedGroups", modes.ModeObject_[0].GroupName);
        // A stored name that matches no season gives -1, which becomes 0, the first season. If a
        // name occurs twice, the last one is taken.
        int m = Math.Max(0, modes.ModeObject_.FindLastIndex(g => g.GroupName == stored));
        LevelManager_Data.MissionGroupNum = m;
        LevelManager_Data.SelectedGroups = modes.ModeObject_[m].GroupName;
        // There are two numberings. MissionGroupNum counts the seasons in ModeObject_, while
        // MissionLoadGroupsNum counts the groups of the levels container. The lookup by name turns
        // the first into the second; one must not be used in place of the other.
        int g = LevelManager_Functions.FindGroupNumForMode(0, LevelManager_Data.SelectedGroups);
        LevelManager_Data.MissionLoadGroupsNum = g;
        // A level number already set in this session is kept. Otherwise the stored one is used,
        // and a stored 0 or negative number becomes 1, since levels count from 1.
        if (LevelManager_Data.SelectedLevel <= 0) LevelManager_Data.SelectedLevel = Math.Max(1, Engine.Data.Prefs.GetInt("SelectedLevel", 1));
        // Stops if a level is already chosen, or if the group index does not point into the
        // container. Index 0 is turned away too, so the first group's levels are not selected
        // here.
        if (LevelManager_Data.MissionLoadLevelNum > 0 || g <= 0 || g >= levels.Groups.Count) return;
        List<LM_LevelsContainer.Object_> entries = levels.Groups[g].SceneObject_;
        // Brings the number into the group's range: level 12 in a group of 10 becomes 10. The
        // inner Max keeps the upper bound at 1 for an empty group, because Math.Clamp throws when
        // the maximum lies below the minimum. The next line then leaves, as 1 is greater than 0
        // entries.
        int n = Math.Clamp(LevelManager_Data.SelectedLevel, 1, Math.Max(1, entries.Count));
        if (n > entries.Count) return;
        LM_LevelsContainer.Object_ e = entries[n - 1];
        LevelManager_Data.MissionLoadLevelNum = n;
        LevelManager_Data.Argument = e.Argument;
        LevelManager_Data.Argument_2 = e.Argument_2;
        LevelManager_Data.AdsRestartLevel = e.AdsRestartLevel;
        // A level is locked only if its own entry is not marked open and the stored records do not
        // open it either.
        LevelManager_Data.LevelIsLocked = !e.UnLocked && !LevelManager_Functions.IsLevelOpen_forPrefs(g, n);
        // The name to load is set for an open level only. For a locked one the old name stays, and
        // PlaySelected depends on LevelIsLocked to ignore it.
        if (!LevelManager_Data.LevelIsLocked) LevelManager_Data.LevelManager_LevelNameToLoad = e.NameScene;
    }

    /// <summary>Points the page and the panels at the selected season.</summary>
    internal static void ShowGroup(Parts p)
    {
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        if (modes == null || modes.ModeObject_.Count == 0) return;
        // The index is clamped to the seasons that exist, so a number beyond the list shows the
        // last season instead of throwing.
        int m = Math.Clamp(LevelManager_Data.MissionGroupNum, 0, modes.ModeObject_.Count - 1);
        for (int i = 0; i < p.Seasons.Count; i++)
            p.Seasons[i].Owner.Get<Image>()!.Color = i == m ? UiTheme.Primary : UiTheme.Secondary;
        p.Page.GroupName = modes.ModeObject_[m].GroupName;
        // Switching the grid off and on again makes the page component go through its enabling
        // once more, now with the new GroupName. Setting it active alone would change nothing when
        // it already is, as after a click on another season.
        p.Page.Owner.SetActive(false);
        p.Page.Owner.SetActive(true);
        p.SeasonInfo.Owner.SetActive(true);
        p.SeasonInfo.Init();
        p.LevelInfo.Refresh(force: true);
    }

    /// <summary>
    /// The level page calls this as its ButtonFactory, giving the number to show. Like the season
    /// button, it has no click handler here; the button goes to the component, which also receives
    /// the pictures to switch.
    /// </summary>
    static LevelManager_LevelsGroupsButtons LevelButton(Transform parent, int n)
    {
        Button b = UiBuild.Button(parent, "Level " + n, "", Anchor.Center, new Vector2(196, 210), default, null, UiTheme.PanelLight);
        Transform t = b.Owner.Transform;
        // The frame is 18 larger than the button in both directions, so it reaches out by 9 on
        // each side. That is half of the grid's spacing of 18, so the frame stays clear of the
        // neighbouring button.
        Image frame = UiBuild.Image(t, "Frame", UiSprites.FocusFrame, Anchor.Center, new Vector2(214, 228), default, UiTheme.Primary);
        Text number = UiBuild.Label(t, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Center, new Vector2(180, 100), new Vector2(0, -22), 72);
        number.ShadowColor = UiTheme.Shadow;
        Image lockIcon = UiBuild.Image(t, "Lock", UiSprites.Lock, Anchor.TopRight, new Vector2(46, 46), new Vector2(-16, 16), new Color(1, 1, 1, 0.9f));
        Image check = UiBuild.Image(t, "Check", UiSprites.Check, Anchor.TopRight, new Vector2(46, 46), new Vector2(-30, 30));
        RectTransform crates = UiBuild.Element(t, "Crates", Anchor.Bottom, new Vector2(180, 44), new Vector2(0, -34));
        crates.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 4; });
        var slots = new Image[4];
        // Four crates of 38 with three gaps of 4 take 164 of the 180 available.
        for (int s = 0; s < 4; s++) slots[s] = UiBuild.Image(crates.Owner.Transform, "Crate" + (s + 1), UiSprites.Crate, Anchor.Center, new Vector2(38, 38));
        return b.Owner.Add<LevelManager_LevelsGroupsButtons>(l =>
        {
            l.ThisButton = b;
            l.LevelNumTex = number;
            l.SelectionFrame = frame;
            l.Lock = lockIcon;
            l.Check = check;
            l.CheckNoDone = UiSprites.Check;
            l.CheckDone = UiSprites.Check;
            l.GoldCheckDone = UiSprites.Star;
            l.Crates = slots;
        });
    }

    // The statistics button draws a bar chart: the car stands for the car shop beside it.
    static void StatisticsIcon(Button button)
    {
        // The icon object stays as the parent of the bars. Taking away its sprite and making it
        // clear hides the car without removing the object.
        Transform icon = button.Owner.Transform.Find("Icon")!;
        icon.Owner.Get<Image>()!.Sprite = null;
        icon.Owner.Get<Image>()!.Color = Color.Clear;
        float[] heights = [22, 40, 30];
        // The bars stand 17 apart and are 12 wide, so they start at 2, 19 and 36 with a gap of 5,
        // and the last one ends at 48.
        for (int n = 0; n < heights.Length; n++)
            UiBuild.Image(icon, "Bar" + (n + 1), UiSprites.White, Anchor.BottomLeft, new Vector2(12, heights[n]), new Vector2(2 + n * 17, -4));
    }

    /// <summary>
    /// The cover has the same 1130 by 570 as the level area it is placed in, so it hides the grid
    /// and the page arrows while it is shown. ShowGroup switches it on and then calls Init for the
    /// newly chosen season.
    /// </summary>
    static UI_SeasonsInfo SeasonLock(Transform parent)
    {
        Image cover = UiBuild.Panel(parent, "SeasonLock", Anchor.Center, new Vector2(1130, 570), default, new Color(0.07f, 0.08f, 0.14f, 0.96f));
        Transform c = cover.Owner.Transform;
        Image lockIcon = UiBuild.Image(c, "Lock", UiSprites.Lock, Anchor.Top, new Vector2(130, 130), new Vector2(0, 50), UiTheme.TextMuted);
        Text name = UiBuild.Label(c, "SeasonName", "", Anchor.Center, new Vector2(1000, 80), new Vector2(0, -20), 56);
        Text locked = UiBuild.Label(c, "LockedText", "", Anchor.Center, new Vector2(1000, 90), new Vector2(0, 70), 34, TextAlign.Center, UiTheme.TextMuted);
        Text ads = UiBuild.Label(c, "LockedText2", "", Anchor.Center, new Vector2(1000, 60), new Vector2(0, 150), 34, TextAlign.Center, UiTheme.Gold);
        return cover.Owner.Add<UI_SeasonsInfo>(s =>
        {
            s.SeasonNameText = name;
            s.LockedText = locked;
            s.LockedText2 = ads;
            s.UnUnLockedImage = lockIcon;
        });
    }

    static UI_LevelInfoMenu LevelInfo(Transform body, Parts p)
    {
        Image info = UiBuild.Panel(body, "LevelInfo", Anchor.TopRight, new Vector2(560, 570), new Vector2(-50, 290), UiTheme.PanelLight);
        Transform t = info.Owner.Transform;
        Text level = UiBuild.Label(t, "Level", "", Anchor.TopLeft, new Vector2(340, 70), new Vector2(40, 24), 50, TextAlign.Left);
        Text goals = UiBuild.Label(t, "Goals", "", Anchor.TopRight, new Vector2(140, 60), new Vector2(-40, 30), 44, TextAlign.Right, UiTheme.Gold);
        (Image done, Text _) = GoalRow(t, "Finished", 120, "COMPLETED");
        // Every goal row says what it is: in time against the target, and the crates (or that there are none).
        (Image time, Text _) = GoalRow(t, "Time", 190, "GOAL_IN_TIME", 200);
        // Shares the row at 190 with the in-time goal. The goal's text starts at 120 and is 200
        // wide, so it ends at 320. This box ends 40 before the right edge of 560 and is 200 wide,
        // so it begins at 320 as well. Widening either makes them overlap.
        Text target = UiBuild.Label(t, "Target", "", Anchor.TopRight, new Vector2(200, 56), new Vector2(-40, 190), 36, TextAlign.Right, UiTheme.Gold);
        Text bestCaption = Fitted(UiBuild.Label(t, "BestCaption", "", Anchor.TopLeft, new Vector2(130, 40), new Vector2(120, 244), 28, TextAlign.Left, UiTheme.TextMuted));
        Localized(bestCaption, "BEST_TIME_LABEL");
        Text best = UiBuild.Label(t, "Best", "", Anchor.TopLeft, new Vector2(200, 40), new Vector2(258, 244), 28, TextAlign.Left, UiTheme.TextMuted);
        (Image crate, Text crateText) = GoalRow(t, "CratesGoal", 300, "GOAL_CRATES", 180);
        // Takes the same line as the crates caption, and the component receives both, so the two
        // are alternatives and not a pair. This one may be 400 wide because it does not have to
        // leave room for the crate slots, which begin at 310.
        Text noCrates = GoalText(t, "NoCratesGoal", 300, "GOAL_NO_CRATES", 400);
        RectTransform slots = UiBuild.Element(t, "CrateSlots", Anchor.TopLeft, new Vector2(216, 64), new Vector2(310, 296));
        slots.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 6; g.Along = LayoutAlign.Start; });
        var crates = new List<Image?>();
        for (int s = 0; s < 4; s++) crates.Add(UiBuild.Image(slots.Owner.Transform, "Slot" + (s + 1), UiSprites.Crate, Anchor.Center, new Vector2(50, 50)));
        Image medal = UiBuild.Image(t, "Medal", UiSprites.Star, Anchor.TopRight, new Vector2(60, 60), new Vector2(-190, 26));
        Text medalName = UiBuild.Label(t, "MedalName", "", Anchor.TopRight, new Vector2(140, 30), new Vector2(-150, 84), 22, TextAlign.Center, UiTheme.TextMuted);
        Text medalTimes = UiBuild.Label(t, "MedalTimes", "", Anchor.TopLeft, new Vector2(500, 36), new Vector2(40, 368), 24, TextAlign.Left, UiTheme.TextMuted);
        p.LevelPlay = KeyButton(t, "PlayLevel", "PLAY", Anchor.Bottom, new Vector2(440, 120), new Vector2(0, -36), () => PlaySelected(p), UiTheme.Positive);
        return info.Owner.Add<UI_LevelInfoMenu>(l =>
        {
            l.LevelNum_text = level;
            l.GoalNum_text = goals;
            l.BestTimeData_text = best;
            l.Finish_In_Data_text = target;
            l.Comlete_Level_Image = done;
            l.Comlete_Time_Image = time;
            l.Comlete_Crates_Image = crate;
            l.CratesCaption = crateText;
            l.NoCratesCaption = noCrates;
            l.ComleteDone = UiSprites.Check;
            l.ComleteNoDone = UiSprites.Check;
            l.CratesDone = UiSprites.Crate;
            l.CratesNoDone = UiSprites.Crate;
            l.CratesPanel = crates;
            l.Medal_Image = medal;
            l.MedalName_text = medalName;
            l.MedalTimes_text = medalTimes;
        });
    }

    /// <summary>
    /// The mark sits at 44 and is 54 wide, the text begins at 120. The default width of 400 ends
    /// the text at 520, which is 40 before the right edge of the info panel; rows with something to
    /// their right pass a smaller width.
    /// </summary>
    static (Image mark, Text text) GoalRow(Transform parent, string name, float y, string key, float width = 400)
    {
        Image mark = UiBuild.Image(parent, name + "Mark", UiSprites.Check, Anchor.TopLeft, new Vector2(54, 54), new Vector2(44, y));
        return (mark, GoalText(parent, name, y, key, width));
    }

    static Text GoalText(Transform parent, string name, float y, string key, float width)
    {
        Text text = Fitted(UiBuild.Label(parent, name + "Text", "", Anchor.TopLeft, new Vector2(width, 56), new Vector2(120, y), 36, TextAlign.Left));
        Localized(text, key);
        return text;
    }

    // A caption that shrinks to its box in the longer languages.
    static Text Fitted(Text text)
    {
        // The upper limit is the size the text was created with, so fitting can shrink it but not
        // enlarge it: a caption of 36 stays between 18 and 36. Wrapping is off so that a long text
        // gets smaller instead of breaking into a second line.
        text.BestFit = true;
        text.Wrap = false;
        text.MinSize = 18;
        text.MaxSize = text.FontSize;
        return text;
    }

    static UnlockLevelWindows UnlockWindow(Transform root, Parts p)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "UnlockLevel", "LOCKED", new Vector2(980, 560));
        UiBuild.Image(body, "Advert", UiSprites.Advert, Anchor.Center, new Vector2(120, 120), new Vector2(0, -70), UiTheme.Gold);
        Text message = UiBuild.Label(body, "Message", "", Anchor.Center, new Vector2(880, 70), new Vector2(0, 40), 38);
        // Both buttons are created with empty click handlers and passed to UnlockLevelWindows,
        // where their effect is decided. The first focus then moves from the close button to this
        // one.
        Button unlock = KeyButton(body, "Unlock", "UNLOCK_NOW", Anchor.Bottom, new Vector2(400, 120), new Vector2(-220, -80), () => { }, UiTheme.Positive);
        Button no = KeyButton(body, "No", "NO_THANKS", Anchor.Bottom, new Vector2(360, 120), new Vector2(220, -80), () => { }, UiTheme.PanelLight);
        panel.Owner.Get<BackAction>()!.FirstSelected = unlock;
        return panel.Owner.Add<UnlockLevelWindows>(u =>
        {
            u.MessageText = message;
            u.UnlockButton = unlock;
            u.NoButton = no;
            u.Window = window;
            // Once a level is unlocked, the page redraws its buttons and the info panel is forced
            // to read the level again. The callback goes through p, so it uses the page and the
            // panel that belong to this menu.
            u.Unlocked = () => { p.Page.Refresh(); p.LevelInfo.Refresh(force: true); };
        });
    }

    // ---- settings ----

    static UI_OpenAnimation Settings(Transform root, Parts p)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "Settings", "SETTING", new Vector2(1500, 860));
        Text pageTitle = Localized(UiBuild.Label(body, "PageTitle", "", Anchor.Top, new Vector2(700, 60), new Vector2(0, 130), 40, TextAlign.Center, UiTheme.Gold), "PAGE_AUDIO");
        Button prev = UiBuild.IconButton(body, "PrevPage", UiSprites.Arrow, Anchor.Top, 76, new Vector2(-420, 130));
        prev.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Button next = UiBuild.IconButton(body, "NextPage", UiSprites.Arrow, Anchor.Top, 76, new Vector2(420, 130));

        // Created before the pages because LanguagePage gives it the label to write the language
        // into and takes its click method for the language button.
        p.SettingButton = root.Owner.Add<UI_SetingButton>(); // on the canvas: it applies the language at start
        RectTransform audio = SettingsPage(body, "AudioPage");
        RectTransform language = SettingsPage(body, "LanguagePage");
        RectTransform desktop = SettingsPage(body, "DesktopPage");
        RectTransform aids = SettingsPage(body, "AidsPage");
        AidsPage(aids.Owner.Transform);
        AudioPage(audio.Owner.Transform);
        LanguagePage(language.Owner.Transform, p.SettingButton);
        // The controls window is a child of the canvas root, not of the settings panel, so it can
        // open without the settings, as the "_Controls" scene does. It is built before
        // DesktopPage, which binds a button to its UIOpen.
        UI_OpenAnimation controls = Controls(root);
        p.Controls = controls;
        DesktopPage(desktop.Owner.Transform, controls);
        p.OptionPages = panel.Owner.Add<Options_PageButtonsSwitch>(o =>
        {
            o.PageNext_icon = next.Owner;
            o.PagePrev_icon = prev.Owner;
            // Pages and PageTitles belong together by position: the title at an index names the
            // page at the same index. A new page needs an entry in both lists, at the same place.
            o.Pages = [audio.Owner, language.Owner, desktop.Owner, aids.Owner];
            o.PageTitle = pageTitle;
            o.PageTitles = ["PAGE_AUDIO", "PAGE_LANGUAGE", "PAGE_DESKTOP", "PAGE_DRIVING_AIDS"]; // row keys
        });
        // The arrows exist before the page switch does, because the switch is given their objects.
        // Their click handlers can therefore be added only now.
        next.OnClick.Add(p.OptionPages.Next);
        prev.OnClick.Add(p.OptionPages.Prev);
        return window;
    }

    static RectTransform SettingsPage(Transform body, string name)
    {
        RectTransform page = UiBuild.Fill(body, name);
        // The insets are left, top, right and bottom. In the settings panel of 1500 by 860 this
        // leaves a page of 1380 by 620, below the title and the page arrows.
        page.Stretch(60, 200, 60, 40);
        return page;
    }

    /// <summary>
    /// An empty key leaves the caption without a localizer, for callers that attach one themselves,
    /// as LanguagePage does.
    /// </summary>
    static RectTransform Row(Transform parent, string name, float y, string key)
    {
        RectTransform row = UiBuild.Element(parent, name, Anchor.Top, new Vector2(1300, 100), new Vector2(0, y));
        Text caption = UiBuild.Label(row.Owner.Transform, "Caption", "", Anchor.Left, new Vector2(520, 90), new Vector2(90, 0), 38, TextAlign.Left);
        if (key.Length > 0) Localized(caption, key);
        return row;
    }

    /// <summary>A value between two arrows; the arrows call step(-1) and step(+1).</summary>
    static Text Stepper(Transform row, Action<int> step, out Button left, out Button right)
    {
        // Measured from the row's right edge, the right arrow takes 0 to 76, the value box 96 to
        // 516 and the left arrow 536 to 612, with gaps of 20. In a row of 1300 the stepper thus
        // begins at 688, clear of the caption, which ends at 610. The returned label starts empty
        // and the caller must fill it.
        left = UiBuild.IconButton(row, "Prev", UiSprites.Arrow, Anchor.Right, 76, new Vector2(-536, 0), () => step(-1));
        left.Owner.Transform.Find("Icon")!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        right = UiBuild.IconButton(row, "Next", UiSprites.Arrow, Anchor.Right, 76, new Vector2(0, 0), () => step(+1));
        Image box = UiBuild.Panel(row, "Value", Anchor.Right, new Vector2(420, 84), new Vector2(-96, 0), UiTheme.Track);
        return UiBuild.Label(box.Owner.Transform, "Text", "", Anchor.Center, new Vector2(400, 80), default, 40);
    }

    static void AudioPage(Transform page)
    {
        RectTransform sound = Row(page, "Sound", 60, "SOUND");
        // The arrows need the switch for their handlers and the switch needs the arrows as fields.
        // The variable breaks the circle: the handlers capture it, and it is assigned before a
        // click can happen. The music row below does the same.
        SoundEffectsSwitch? soundSwitch = null;
        Text soundText = Stepper(sound.Owner.Transform, d => { if (d > 0) soundSwitch!.Next(); else soundSwitch!.Prev(); }, out Button sl, out Button sr);
        soundSwitch = sound.Owner.Add<SoundEffectsSwitch>(s => { s.text = soundText; s.PrevButton = sl; s.NextButton = sr; });
        UiBuild.Image(sound.Owner.Transform, "Icon", UiSprites.Sound, Anchor.Left, new Vector2(60, 60), new Vector2(0, 0));

        RectTransform music = Row(page, "Music", 190, "MUSIC");
        MusicSwitch? musicSwitch = null;
        Text musicText = Stepper(music.Owner.Transform, d => { if (d > 0) musicSwitch!.Next(); else musicSwitch!.Prev(); }, out Button ml, out Button mr);
        musicSwitch = music.Owner.Add<MusicSwitch>(s => { s.text = musicText; s.PrevButton = ml; s.NextButton = mr; });
        UiBuild.Image(music.Owner.Transform, "Icon", UiSprites.Music, Anchor.Left, new Vector2(60, 60), new Vector2(0, 0));

        RectTransform fine = Row(page, "MusicFine", 320, "MUSIC_VOLUME");
        // The start value is the same 0.65 that Build stores for a missing music volume; keep the
        // two equal. With a key step of 0.05 the keyboard crosses the range in 20 steps.
        Slider slider = UiBuild.Slider(fine.Owner.Transform, "Slider", 0, 1, 0.65f, Anchor.Right, new Vector2(560, 40), new Vector2(-180, 0));
        slider.KeyStep = 0.05f;
        fine.Owner.Add<MusicVolumeSlider>(s => s.volume = slider);
        Text percent = UiBuild.Label(fine.Owner.Transform, "Percent", "", Anchor.Right, new Vector2(130, 70), new Vector2(0, 0), 38, TextAlign.Right);
        percent.Owner.Add<VolumeCoefText>(c => { c.text = percent; c.Music = true; });

        SaveAudioChange save = page.Owner.Add<SaveAudioChange>();
        KeyButton(page, "Save", "OK", Anchor.Bottom, new Vector2(360, 110), new Vector2(0, -40), save.SaveAudio, UiTheme.Positive);
    }

    static void LanguagePage(Transform page, UI_SetingButton setting)
    {
        RectTransform cycle = Row(page, "Cycle", 20, "");
        Localized(cycle.Owner.Transform.Find("Caption")!.Owner.Get<Text>()!, "Language");
        Button langButton = UiBuild.Button(cycle.Owner.Transform, "LanguageButton", "", Anchor.Right, new Vector2(500, 90), new Vector2(0, 0), setting.SwitchNextLanguage, UiTheme.Secondary);
        // The settings component sits on the canvas and was made without a label. It gets one
        // here, on the button that switches to the next language.
        setting.m_languageText = UiBuild.Caption(langButton.Owner.Transform, "");

        // Every language, each written in its own script and font.
        RectTransform list = UiBuild.Element(page, "AllLanguages", Anchor.Top, new Vector2(1300, 360), new Vector2(0, 150));
        // Four columns of 300 with three gaps of 20 take 1260 of the 1300. Three rows of 100 with
        // two gaps take 340 of the 360, so twelve languages fit before the list outgrows its
        // element.
        list.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Grid; g.Columns = 4; g.CellSize = new Vector2(300, 100); g.Spacing = 20; });
        LocalizationData? data = LocalizationData.Entity;
        foreach (AvailableLanguage l in Enum.GetValues<AvailableLanguage>())
        {
            AvailableLanguage lang = l;
            Button b = UiBuild.Button(list.Owner.Transform, l.ToString(), "", Anchor.Center, new Vector2(300, 100), default, () => LanguageList.Choose(lang, setting), UiTheme.PanelLight);
            Text caption = UiBuild.Caption(b.Owner.Transform, LanguageList.NameOf(data, l), 38);
            caption.Font = UiFont.Get(LanguageList.FontOf(data, l));
            b.Owner.Add<LanguageListEntry>(e => { e.Language = lang; e.Background = b.Owner.Get<Image>(); });
        }
        RectTransform foot = UiBuild.Element(page, "Foot", Anchor.Bottom, new Vector2(1300, 110), new Vector2(0, -30));
        ContactUs contact = foot.Owner.Add<ContactUs>();
        KeyButton(foot.Owner.Transform, "Contact", "Contact_US", Anchor.Left, new Vector2(440, 100), new Vector2(0, 0), contact.WriteEmail, UiTheme.Secondary);
        Text version = UiBuild.Label(foot.Owner.Transform, "Version", "", Anchor.Right, new Vector2(400, 60), new Vector2(0, 0), 32, TextAlign.Right, UiTheme.TextMuted);
        version.Owner.Add<VersionAutoText>();
    }

    static void DesktopPage(Transform page, UI_OpenAnimation controls)
    {
        float y = 0;
        // Each row is placed 86 below the previous one, giving 20, 106, 192 and so on. Rows are
        // 100 high and so overlap by 14, but what stands in them is at most 84 high or a single
        // line of text centred in the row, which keeps them apart.
        RectTransform size = Row(page, "WindowSize", y += 20, "WINDOW_SIZE");
        // The current size is read at the moment of the click, not when the page is built, so
        // repeated clicks go on from the latest value.
        Text sizeText = Stepper(size.Owner.Transform, d => DesktopOptions.SetWindowSize(DesktopOptions.WindowSize + d), out _, out _);
        RectTransform full = Row(page, "Fullscreen", y += 86, "FULL_SCREEN");
        // The direction is ignored because there are two states: either arrow turns the setting
        // over. The vertical sync row works the same way.
        Text fullText = Stepper(full.Owner.Transform, _ => DesktopOptions.SetFullscreen(!DesktopOptions.Fullscreen), out _, out _);
        RectTransform vsync = Row(page, "VSync", y += 86, "VERTICAL_SYNC");
        Text vsyncText = Stepper(vsync.Owner.Transform, _ => DesktopOptions.SetVSync(!DesktopOptions.VSync), out _, out _);
        RectTransform quality = Row(page, "Quality", y += 86, "QUALITY");
        // The quality stays between -1 and 2. At 2 the right arrow asks for 3 and gets 2 again, so
        // the ends do not wrap round.
        Text qualityText = Stepper(quality.Owner.Transform, d => DesktopOptions.SetQuality(Math.Clamp(DesktopOptions.Quality + d, -1, 2)), out _, out _);
        RectTransform scale = Row(page, "UiScale", y += 86, "INTERFACE_SCALE");
        Text scaleText = Stepper(scale.Owner.Transform, d => DesktopOptions.SetUiScale(DesktopOptions.UiScale + d), out _, out _);
        RectTransform mouse = Row(page, "MouseSteering", y += 86, "MOUSE_STEERING");
        Slider sens = UiBuild.Slider(mouse.Owner.Transform, "Slider", 0.25f, 3f, DesktopOptions.MouseSteering, Anchor.Right, new Vector2(560, 40), new Vector2(-180, 0));
        sens.KeyStep = 0.25f;
        // The handler is added after the slider has received the stored value, so giving it that
        // start value does not write the option back.
        sens.OnValueChanged.Add(DesktopOptions.SetMouseSteering);
        Text sensText = UiBuild.Label(mouse.Owner.Transform, "Value", "", Anchor.Right, new Vector2(130, 70), new Vector2(0, 0), 38, TextAlign.Right);
        RectTransform keys = Row(page, "Controls", y += 86, "CONTROLS");
        KeyButton(keys.Owner.Transform, "Open", "KEYS_AND_PAD", Anchor.Right, new Vector2(516, 84), new Vector2(0, 0), controls.UIOpen, UiTheme.Secondary);
        // The value labels above are created empty. This component receives all of them together
        // with the slider, so a new row that shows a value has to be handed over here too.
        page.Owner.Add<DesktopOptionsView>(v =>
        {
            v.WindowSize = sizeText;
            v.Fullscreen = fullText;
            v.VSync = vsyncText;
            v.Quality = qualityText;
            v.UiScale = scaleText;
            v.MouseSteering = sensText;
            v.MouseSlider = sens;
        });
    }

    /// <summary>The ghost of the best run, the beam over the next checkpoint and the colour-blind markers, each on or off.</summary>
    static void AidsPage(Transform page)
    {
        UiBindings bind = page.Owner.Add<UiBindings>();
        float y = 20;
        // The table pairs each aid with a way to read and a way to write its setting, so another
        // aid needs just one more entry. The loop variables are fresh in each pass, so each row's
        // handlers keep their own setting.
        foreach ((string name, string caption, Func<bool> get, Action<bool> set) in new (string, string, Func<bool>, Action<bool>)[]
        {
            ("Ghost", "AID_GHOST", () => RunAssistSettings.Ghost, v => RunAssistSettings.Ghost = v),
            ("NextCheckpoint", "AID_BEAM", () => RunAssistSettings.NextCheckpointBeam, v => RunAssistSettings.NextCheckpointBeam = v),
            ("ColourBlind", "AID_COLOUR_BLIND", () => RunAssistSettings.ColourBlindMarkers, v => RunAssistSettings.ColourBlindMarkers = v),
        })
        {
            RectTransform row = Row(page, name, y, caption);
            y += 86;
            Text value = Stepper(row.Owner.Transform, _ => set(!get()), out _, out _);
            // The binding holds a function and not a finished text, so the shown word is worked
            // out from the setting's value when it is evaluated. Nothing has to be told when an
            // arrow flips the setting.
            bind.Text(value, () => TextLocalizerFunctions.GetText(get() ? "ON" : "OFF"));
        }
    }

    static UI_OpenAnimation Controls(Transform root)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "Controls", "CONTROLS", new Vector2(1500, 900));
        // The headings are placed to stand over the button columns. A row of 1380 centred in the
        // panel of 1500 ends 60 before its edge; the keyboard buttons are 420 further in, which
        // makes 480, and the gamepad buttons 20, which makes 80.
        Localized(UiBuild.Label(body, "KeyboardHead", "KEYBOARD", Anchor.TopRight, new Vector2(380, 50), new Vector2(-480, 110), 32, TextAlign.Center, UiTheme.TextMuted), "KEYBOARD");
        Localized(UiBuild.Label(body, "PadHead", "GAMEPAD", Anchor.TopRight, new Vector2(380, 50), new Vector2(-80, 110), 32, TextAlign.Center, UiTheme.TextMuted), "GAMEPAD");
        var rows = new List<RebindingView.Row>();
        for (int i = 0; i < Rebinding.Actions.Length; i++)
        {
            RebindAction a = Rebinding.Actions[i];
            // Rows are 54 high and 58 apart, so 4 stays free between them; the row with index 3
            // starts at 166 + 174 = 340. The count follows Rebinding.Actions, so new actions make
            // the list longer while the panel keeps its height of 900.
            RectTransform row = UiBuild.Element(body, "Row" + i, Anchor.Top, new Vector2(1380, 54), new Vector2(0, 166 + i * 58));
            Localized(UiBuild.Label(row.Owner.Transform, "Label", a.Label, Anchor.Left, new Vector2(480, 50), new Vector2(20, 0), 30, TextAlign.Left), a.TextKey);
            Button kb = UiBuild.Button(row.Owner.Transform, "Keyboard", "", Anchor.Right, new Vector2(380, 50), new Vector2(-420, 0), null, UiTheme.PanelLight);
            Text kt = UiBuild.Caption(kb.Owner.Transform, "", 28, 6);
            Button pb = UiBuild.Button(row.Owner.Transform, "Pad", "", Anchor.Right, new Vector2(380, 50), new Vector2(-20, 0), null, UiTheme.PanelLight);
            Text pt = UiBuild.Caption(pb.Owner.Transform, "", 28, 6);
            rows.Add(new RebindingView.Row(a, kb, kt, pb, pt));
        }
        Text status = UiBuild.Label(body, "Status", "", Anchor.BottomLeft, new Vector2(900, 60), new Vector2(60, -40), 32, TextAlign.Left, UiTheme.Gold);
        // The view is added after the loop because ToArray copies the list, and a row added later
        // would be missing from it. The reset button follows, as it calls a method of the view.
        RebindingView view = panel.Owner.Add<RebindingView>(v => { v.Rows = rows.ToArray(); v.Status = status; });
        KeyButton(body, "Reset", "RESET", Anchor.BottomRight, new Vector2(320, 80), new Vector2(-40, -24), view.ResetToDefaults, UiTheme.Danger);
        // Needs at least one entry in Rebinding.Actions, since the first row's keyboard button
        // takes the focus.
        panel.Owner.Get<BackAction>()!.FirstSelected = rows[0].Keyboard;
        return window;
    }

    // ---- statistics and daily bonus ----

    static UI_OpenAnimation Statistics(Transform root)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "Statistics", "GameStatistic", new Vector2(1300, 880));
        RectTransform column = UiBuild.Element(body, "Figures", Anchor.Top, new Vector2(1100, 740), new Vector2(0, 124));
        // Twelve lines of 56 fit the column; taller ones ran past the panel's foot.
        column.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Column; g.Spacing = 2; g.StretchAcross = true; });
        Text Line(string name) => UiBuild.Label(column.Owner.Transform, name, "", Anchor.Center, new Vector2(1100, 56), default, 36, TextAlign.Left);
        // ToDictionary calls Line for each name in turn, so the order in this array is the order
        // of the lines on the screen. The names are also the keys used below: a repeated name
        // throws here, and a misspelt one throws at its lookup.
        var figures = new[] { "Coins", "Gold", "Distance", "Time", "Speed", "Fuel", "Jumps", "Started", "Finished", "Cars", "Pedestrians", "Licenses" }
            .ToDictionary(n => n, Line);
        figures["Licenses"].Color = UiTheme.Gold;
        panel.Owner.Add<GameStatistic>(g =>
        {
            g.TotalCoinEarn = figures["Coins"];
            g.TotalGoldEarn = figures["Gold"];
            g.TotalTraveledDistance = figures["Distance"];
            g.TotalDrivingTime = figures["Time"];
            g.TotalAverageSpeed = figures["Speed"];
            g.TotalFuelSpend = figures["Fuel"];
            g.TotalJumps = figures["Jumps"];
            g.TotalTasksStarted = figures["Started"];
            g.TotalTasksFinished = figures["Finished"];
            g.TotalCarHit = figures["Cars"];
            g.TotalPedestrianHit = figures["Pedestrians"];
            g.AllLicense = figures["Licenses"];
        });
        return window;
    }

    static UI_OpenAnimation DailyPanel(Transform root, Parts p)
    {
        (UI_OpenAnimation window, Transform body, Image panel) = Window(root, "DailyBonus", "DAILY_BONUS", new Vector2(1760, 660));
        RectTransform row = UiBuild.Element(body, "Days", Anchor.Center, new Vector2(1660, 420), new Vector2(0, 40));
        row.Owner.Add<LayoutGroup>(g => { g.Kind = LayoutKind.Row; g.Spacing = 14; });
        const int days = 7;
        // Holds one reward for each of the seven days; a shorter list would throw in the loop. The
        // same array labels the cards and goes to DailyBonus, so the amounts shown and the amounts
        // it works with cannot differ.
        int[] rewards = [50, 75, 100, 150, 200, 300, 500];
        var buttons = new SceneObject[days];
        var view = new DailyBonusView.Day[days];
        DailyBonus? bonus = null;
        for (int i = 0; i < days; i++)
        {
            // The seven buttons call the same method without saying which day they stand for, so
            // the day is decided by DailyBonus. The variable bonus is still null at this point and
            // is assigned after the loop, before a click can reach it. Seven cards of 222 with six
            // gaps of 14 take 1638 of the 1660.
            Button b = UiBuild.Button(row.Owner.Transform, "Day" + (i + 1), "", Anchor.Center, new Vector2(222, 400), default, () => bonus!.GetTodayBonus(), UiTheme.PanelLight);
            Transform t = b.Owner.Transform;
            Text caption = UiBuild.Label(t, "Caption", "", Anchor.Top, new Vector2(200, 60), new Vector2(0, 46), 36);
            Image gold = UiBuild.Image(t, "Gold", UiSprites.Gold, Anchor.Center, new Vector2(100, 100), new Vector2(0, -30), new Color(1f, 0.66f, 0.15f));
            Text amount = UiBuild.Label(t, "Amount", rewards[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Center, new Vector2(200, 60), new Vector2(0, 60), 44);
            Image status = UiBuild.Image(t, "Status", UiSprites.Check, Anchor.Center, new Vector2(90, 90), new Vector2(0, -30));
            Text get = UiBuild.Label(t, "Get", "", Anchor.Bottom, new Vector2(200, 56), new Vector2(0, -44), 32);
            // Two arrays describe the same cards in the same order: DailyBonus gets the plain
            // objects, and DailyBonusView gets each card's texts and pictures.
            buttons[i] = b.Owner;
            view[i] = new DailyBonusView.Day(b, caption, gold, amount, status, get);
        }
        bonus = panel.Owner.Add<DailyBonus>(d =>
        {
            d.Button_Day = buttons;
            d.DayReward = rewards;
        });
        panel.Owner.Add<DailyBonusView>(v => { v.Bonus = bonus; v.Days = view; });
        p.DailyBonus = bonus;
        return window;
    }

    // ---- the simulated advertisement ----

    static void AdOverlay()
    {
        Canvas canvas = UiBuild.Canvas("AdvertCanvas", 100);
        Transform root = canvas.Owner.Transform;
        // The advertisement has its own canvas because it is kept when another scene loads, while
        // the menu's canvas is not marked that way. What belongs to the advertisement has to hang
        // below this canvas.
        canvas.Owner.KeepAcrossLoads();
        RectTransform panel = UiBuild.Fill(root, "AdvertPanel");
        // Makes a diagonal blend from the first colour to the second. In a texture of 64 by 64, x
        // + y runs from 0 to 63 + 63 = 126, so dividing by 126 covers exactly 0 to 1. A different
        // texture size needs a different divisor.
        panel.Owner.Add<Image>(i => i.Texture = Texture.Generate("AdvertBackground", 64, 64, (x, y) =>
            Color.Lerp(new Color(0.35f, 0.12f, 0.5f), new Color(0.05f, 0.3f, 0.45f), (x + y) / 126f)));
        Transform t = panel.Owner.Transform;
        panel.Owner.Add<BackAction>();
        Text kind = UiBuild.Label(t, "Kind", "", Anchor.Top, new Vector2(900, 60), new Vector2(0, 70), 34, TextAlign.Center, UiTheme.TextMuted);
        Text title = UiBuild.Label(t, "Title", "", Anchor.Center, new Vector2(1400, 120), new Vector2(0, -150), 80);
        title.ShadowColor = UiTheme.Shadow;
        UiBuild.Image(t, "Icon", UiSprites.Advert, Anchor.Center, new Vector2(200, 200), new Vector2(0, 40), UiTheme.Gold);
        Text countdown = UiBuild.Label(t, "Countdown", "", Anchor.Center, new Vector2(300, 140), new Vector2(0, 240), 90, TextAlign.Center, UiTheme.Gold);
        Button close = KeyButton(t, "Close", "CLOSE", Anchor.TopRight, new Vector2(260, 100), new Vector2(-170, 90), () => { }, UiTheme.Danger);
        panel.Owner.Get<BackAction>()!.FirstSelected = close;
        // The back action clicks the close button instead of hiding the panel itself, so both ways
        // out take the same path through the button. The button's own handler is empty;
        // SimulatedAdView receives the button below.
        panel.Owner.Get<BackAction>()!.OnBack.Add(() => close.Click());

        Image banner = UiBuild.Panel(root, "Banner", Anchor.Bottom, new Vector2(1100, 110), new Vector2(0, -60), new Color(0.95f, 0.95f, 0.98f));
        // The banner is for looking at only and takes no pointer hits, so it does not catch clicks
        // meant for what lies beneath it.
        banner.HitTarget = false;
        UiBuild.Image(banner.Owner.Transform, "Icon", UiSprites.Advert, Anchor.Left, new Vector2(70, 70), new Vector2(60, 0), UiTheme.Secondary);
        Localized(UiBuild.Label(banner.Owner.Transform, "Text", "ADVERTISEMENT  ·  your banner here", Anchor.Center, new Vector2(900, 80), new Vector2(30, 0), 34, TextAlign.Center,
            new Color(0.15f, 0.17f, 0.25f)), "AD_BANNER");
        // Placed on the canvas and not on the panel or the banner: those two are switched off
        // below, while the canvas stays active, so the component can go on running and show them
        // when needed.
        canvas.Owner.Add<SimulatedAdView>(v =>
        {
            v.PanelRoot = panel.Owner;
            v.BannerRoot = banner.Owner;
            v.Title = title;
            v.Countdown = countdown;
            v.Kind = kind;
            v.CloseButton = close;
        });
        panel.Owner.SetActive(false);
        banner.Owner.SetActive(false);
    }
}

/// <summary>
/// Asks every frame whether a rewarded video is ready, shows it once, and then switches off its own
/// object so that the next frames do not show it again.
/// </summary>
internal sealed class ShowWhenLoaded : Component
{
    protected override void OnFrame()
    {
        if (!Ads.HasRewardedVideo()) return;
        Ads.ShowRewardedAds(UnlockLevelWindows.Placement, null);
        Owner.SetActive(false);
    }
}

/// <summary>
/// Puts an action off to the object's first frame. OnStart sets Open while the object is being
/// created; without an action nothing happens.
/// </summary>
internal sealed class OpenOnStart : Component
{
    public Action? Open;

    protected override void OnFirstFrame() => Open?.Invoke();
}

/// <summary>Gives the keyboard and pad their first focus on the menu's main action.</summary>
internal sealed class FirstFocus : Component
{
    public Selectable? Target;

    /// <summary>
    /// Waits for the first frame instead of setting the focus during Build. Without an event system
    /// or a target it leaves the focus as it is.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (EventSystem.Current is { } es && Target != null) es.FirstSelected = Target.Owner;
    }
}

/// <summary>The home screen's line under the play button: the season and level it starts.</summary>
internal sealed class SelectedLevelCaption : Component
{
    public Text? Caption;
    /// <summary>
    /// Both start at -1 so that the first frame differs from the real selection and the caption is
    /// written once, even when level and season are both 0.
    /// </summary>
    int _level = -1, _group = -1;

    protected override void OnFrame()
    {
        // Compares the selection every frame but rebuilds the text only when the level or the
        // season has changed, which avoids a localized lookup and a new string in each frame.
        if (Caption == null || (_level == LevelManager_Data.MissionLoadLevelNum && _group == LevelManager_Data.MissionGroupNum)) return;
        _level = LevelManager_Data.MissionLoadLevelNum;
        _group = LevelManager_Data.MissionGroupNum;
        LM_ModeLevelGroups? modes = LevelManager_Functions.LevelManager_ModeLevelGroupsFind(null);
        // A season index outside the list gives an empty season name. With level 3 the line reads
        // as the season, a dot, the word for level and 3; with no level chosen it is the season
        // alone.
        string season = modes != null && _group >= 0 && _group < modes.ModeObject_.Count ? TextLocalizerFunctions.GetText(modes.ModeObject_[_group].ButtonDescription) : "";
        Caption.Content = _level > 0 ? season + "  ·  " + TextLocalizerFunctions.GetText("LEVEL") + " " + _level : season;
    }
}

/// <summary>When the level selection opens: the stored season, its page and the selected level.</summary>
internal sealed class MissionSelectOpener : Component
{
    public MainMenuScene.Parts? Parts;

    protected override void OnEnabled()
    {
        // Guards against being enabled before the parts have been assigned.
        if (Parts == null) return;
        // The order matters: ShowGroup reads the season index that SelectStored has just set. The
        // other way round, the page would show the season from before.
        MainMenuScene.SelectStored();
        MainMenuScene.ShowGroup(Parts);
    }
}
