using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Services;
using Stuntway.Game.Garage;
using Stuntway.Game.Services;
using Stuntway.Game.Tests.Services;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Tests.Garage;

/// <summary>
/// A fresh game with a small catalogue, the shop open over its garage, and adverts that the test
/// watches to the end or closes early.
/// </summary>
internal sealed class ShopFixture
{
    public readonly HeadlessHost Host = new();
    public readonly SimulatedAdProvider Provider;
    public readonly RecordingSink Events = new();
    double _now;

    public ShopFixture()
    {
        EconomyTestState.Fresh(Events);
        Provider = new SimulatedAdProvider(() => _now);
        AdsMediation.ResetForTests(Provider, new AdsConfig { LoadSeconds = 1, RewardedSeconds = 2, InterstitialSeconds = 1 });
        Ads.InitAds();
        _now += 2; // the first rewarded video has loaded
    }

    /// <summary>A catalogue from one text per car: a price letter per entry (M gold, A adverts, F won by finishing)
    /// and its price, e.g. "M0 M450 A2"; an entry's starting flag is '1' only for car 0's base.</summary>
    public static Cat Catalogue(params string[] cars)
    {
        var catalogue = new Cat();
        for (int g = 0; g < cars.Length; g++)
        {
            var group = new CarsGroupClass { CarsGroupName = "Car" + g };
            string[] entries = cars[g].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int s = 0; s < entries.Length; s++)
                group.Cars.Add(new Cars_Parameters
                {
                    Background_IconsName = $"car{g}_skin{s}",
                    UnlockedCar = g == 0 && s == 0,
                    m_priceType = entries[s][0] switch { 'A' => PriceType.Ads, 'F' => PriceType.OnFinish, _ => PriceType.Money },
                    Price = int.Parse(entries[s][1..]),
                });
            catalogue.AllGroup.Add(group);
        }
        Cat.UseCatalogue(catalogue);
        return catalogue;
    }

    /// <summary>Game start's steps, then the shop opened and run to its first frames.</summary>
    public UI_ShopCarsMenu Open()
    {
        if (!Prefs.HasKey(Cat.SelectedCarKey)) Cat.GetFirstCarsOnFinish();
        Cat.GetSelectedCarforPrefs();
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        UI_ShopCarsMenu shop = UI_ShopCarsMenu.Open();
        Host.Step(3);
        return shop;
    }

    public static void Record(int group, string marks) => Prefs.SetString(Cat.GetCarsGrouNameForSave(group), marks);
    public static string Record(int group) => Prefs.GetString(Cat.GetCarsGrouNameForSave(group), "?");

    /// <summary>Plays the advert on screen to its end, or closes it early, then lets the load of the next one finish.</summary>
    public void FinishAdvert(bool watch, double thenSeconds = 2)
    {
        SimulatedAdPanel panel = Provider.Panel ?? throw new InvalidOperationException("no advert on screen");
        if (watch) panel.Advance(2);
        panel.Close();
        _now += thenSeconds;
        Host.Step();
    }

    public static UI_CarsButton CarButton(UI_ShopCarsMenu shop, int g) => shop.ui_PageCreateButton[0]!.Buttons[g];
    public static UI_CarsButton SkinButton(UI_ShopCarsMenu shop, int s) => shop.ui_PageCreateButton[1]!.Buttons[s];
}
