using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Stuntway.Game.Services;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.SceneBuilders;

/// <summary>
/// The garage on its own: the shop canvas over the lit showroom, as the main menu opens it. The demo
/// scenes start it in a set state for the window test: a locked car on display, the skins of an owned
/// car, the loot-box window open.
/// </summary>
public static class ShowroomScene
{
    public const string SceneName = "Showroom";
    public const string LockedDemo = "ShopDemo_Locked";
    public const string SkinsDemo = "ShopDemo_Skins";
    public const string LootBoxDemo = "ShopDemo_LootBox";
    public const string LootBoxWonDemo = "ShopDemo_LootBoxWon";
    public const string IconShopDemo = "ShopDemo_IconShop";
    public const string BenchName = "ShowroomBench";

    public static void Register()
    {
        Scenes.Register(SceneName, () => Build(null));
        Scenes.Register(LockedDemo, () => Build(LockedDemo));
        Scenes.Register(SkinsDemo, () => Build(SkinsDemo));
        Scenes.Register(LootBoxDemo, () => Build(LootBoxDemo));
        Scenes.Register(LootBoxWonDemo, () => Build(LootBoxWonDemo));
        Scenes.Register(IconShopDemo, () => Build(IconShopDemo));
        Scenes.Register(BenchName, () =>
        {
            // The shop opens from the main menu, which has drawn its interface by then.
            MainMenuScene.Build();
            new SceneObject("ShopOpenProbe").Add<ShopOpenProbe>();
        });
    }

    /// <summary>What game start does before anything reads a record.</summary>
    internal static void StartGarage()
    {
        if (!Prefs.HasKey(Cat.SelectedCarKey)) Cat.GetFirstCarsOnFinish();
        Cat.GetSelectedCarforPrefs();
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        if (!Ads.IsAdsInit()) Ads.InitAds();
    }

    static void Build(string? demo)
    {
        StartGarage();
        if (demo != null) Prepare(demo);
        UI_ShopCarsMenu shop = UI_ShopCarsMenu.Open();
        switch (demo)
        {
            case LockedDemo:
                shop.ui_PageCreateButton[0] ??= shop.m_carsMask?.GetInChildren<UI_PageCreateButton>(true);
                new SceneObject("DemoPress").Add<DemoAction>(d => d.Action = () => shop.ui_PageCreateButton[0]?.Buttons[1].Select());
                break;
            case SkinsDemo:
                new SceneObject("DemoPress").Add<DemoAction>(d => d.Action = () =>
                {
                    shop.OpenSkinsMask();
                    shop.ui_PageCreateButton[1]?.Buttons[2].Select();
                });
                break;
            case IconShopDemo:
                new SceneObject("DemoPress").Add<DemoAction>(d => d.Action = shop.OpenIconShop);
                break;
            case LootBoxDemo:
            case LootBoxWonDemo:
                new SceneObject("DemoPress").Add<DemoAction>(d => d.Action = () =>
                {
                    shop.OpenIconShop();
                    shop.IconShop?.NextPage();
                    IconCarsButton? locked = shop.IconShop?.Owner.GetAllInChildren<IconCarsButton>().FirstOrDefault(i => Cat.GetUnlokedCarsforPrefs(i.CarsGroupNum, i.CarsIconNum) == "0");
                    locked?.SelectButton();
                });
                if (demo == LootBoxWonDemo)
                    new SceneObject("DemoOpen").Add<DemoAction>(d => { d.OnFrameNumber = 6; d.Action = () => shop.IconShop?.LootBox?.OpenLootBox(); });
                break;
        }
    }

    /// <summary>A set state: some gold, the second car owned with one extra skin, a free loot box.</summary>
    static void Prepare(string demo)
    {
        if (Bank.Gold < 1200) Bank.SetGold(1200);
        if (demo != LockedDemo)
        {
            Cat.SetUnlokedCarsforPrefs(1, 0, "1");
            Cat.SetUnlokedCarsforPrefs(1, 1, "1");
            Cat.SetSelectedCarforPrefs(1, 0);
        }
        if (demo is LootBoxDemo or LootBoxWonDemo && UI_LootBox_Windows.FreeBoxes == 0) Prefs.SetInt(UI_LootBox_Windows.FreeBoxesKey, 1);
    }
}

/// <summary>Runs one step of a demo on a set frame (the third by default), once the shop has laid itself out.</summary>
public sealed class DemoAction : Component
{
    public Action? Action;
    public int OnFrameNumber = 3;
    int _frames;

    protected override void OnFrame()
    {
        if (++_frames != OnFrameNumber) return;
        Action?.Invoke();
    }
}

/// <summary>
/// Times opening the shop in the window: the first time with every car icon drawn, then again from the
/// cache after the canvas was thrown away; prints benchmark lines when the game ends.
/// </summary>
public sealed class ShopOpenProbe : Component
{
    double _first = -1, _cached = -1, _iconsOnly;
    int _frames, _icons;

    protected override void OnFrame()
    {
        _frames++;
        if (_frames == 5)
        {
            ShowroomScene.StartGarage();
            CarIcons.Clear();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            CarIcons.PrepareAll();
            _iconsOnly = watch.Elapsed.TotalSeconds;
            _first = _iconsOnly + Timed(() => UI_ShopCarsMenu.Open());
            _icons = CarIcons.RenderedCount;
        }
        else if (_frames == 10)
        {
            UI_ShopCarsMenu.Close();
            if (UI_ShopCarsMenu.Instance is { } shop) World.DestroyNow(shop.Owner);
        }
        else if (_frames == 12) _cached = Timed(() => UI_ShopCarsMenu.Open());
    }

    /// <summary>An open and every entry's icon, as the rows and the icon shop ask for them.</summary>
    static double Timed(Action open)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        open();
        for (int g = 0; g < Cat.GetAllGroupCarsforPrefs(); g++)
            for (int s = 0; s < Cat.GetAllSkinsforPrefs(g); s++) CarIcons.Icon(g, s);
        return watch.Elapsed.TotalSeconds;
    }

    protected override void OnAppQuit()
    {
        if (_first < 0 || _cached < 0) return;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"garage.shop_open_with_icons: {_first:0.####} s"));
        Console.WriteLine(string.Create(c, $"garage.shop_open_cached: {_cached:0.####} s"));
        Console.WriteLine(string.Create(c, $"garage.icons_drawn: {_icons} icons"));
        Console.WriteLine(string.Create(c, $"garage.icons_draw_all: {_iconsOnly:0.####} s"));
    }
}
