/*
 * Runs the car shop without a screen and checks what buying, adverts, browsing, paging and closing
 * do to the gold, the ownership records and the stored selection. A test sets the catalogue, gold
 * and records, opens the shop, presses buttons or calls handlers, and steps the host where drawn
 * results are read. Two selections must be kept apart: the car on show, in s_carsGroupNum and
 * s_carsSkinNum, and the one stored under "SelectedCar", which a locked choice leaves alone.
 * ShopMenuTests calls the shop directly; ShopNavigationTests adds the EventSystem's focus, Submit
 * and Back.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.UI;
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Garage;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;
using static Stuntway.Game.Tests.Garage.ShopFixture;

namespace Stuntway.Game.Tests.Garage;

public class ShopMenuTests
{
    readonly ShopFixture _f = new();

    /// <summary>
    /// The first two cases sit on either side of car 1's price of 1500: 1499 is refused with $1
    /// missing, and 1500 is enough and leaves 0. With 4000 the purchase leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(1499, false)]
    [InlineData(1500, true)]
    [InlineData(4000, true)]
    public void BuyingACarTakesItsPriceOrChangesNothingAndSaysSo(int gold, bool enough)
    {
        Catalogue("M0 M450", "M1500 M500", "M900");
        Bank.SetGold(gold);
        UI_ShopCarsMenu shop = _f.Open();
        CarButton(shop, 1).Select();
        _f.Host.Step();
        Assert.Equal("$1500", shop.m_txtBuyCar!.Content);
        Assert.True(shop.m_aDSUnlokedCarButton!.ActiveSelf);

        shop.OnClicBuyCar();
        _f.Host.Step();
        if (enough)
        {
            Assert.Equal(gold - 1500, Bank.Gold);
            // Car 1 has two entries, hence two characters: buying the car marks its base and
            // leaves its skin locked.
            Assert.Equal("10", Record(1));
            Assert.Equal((1, 0), (Cat.s_carsGroupNum, Cat.s_carsSkinNum));
            Assert.StartsWith("1/0/", Prefs.GetString("SelectedCar", ""));
            Assert.Equal("2/3", shop.m_countScrollText!.Content);
            Assert.False(shop.m_aDSUnlokedCarButton.ActiveSelf);
            Assert.False(shop.m_coinsConfirmWindow!.ActiveSelf);
        }
        else
        {
            // A refusal leaves gold, record, stored selection and counter as they were, although
            // car 1 is the one on show.
            Assert.Equal(gold, Bank.Gold);
            Assert.Equal("00", Record(1));
            Assert.StartsWith("0/0/", Prefs.GetString("SelectedCar", ""));
            Assert.Equal("1/3", shop.m_countScrollText!.Content);
            Assert.True(shop.m_coinsConfirmWindow!.ActiveSelf, "the coins window says why nothing happened");
            Assert.Equal("You need $1 more gold.", shop.m_txtCoinsConfirm!.Content);
            Assert.Equal("NOT ENOUGH GOLD", shop.m_txtMessage!.Content);
        }
    }

    /// <summary>
    /// Skin s is character s of its car's record, so buying entry 2 for 600 turns "1000" into
    /// "1010" and 700 gold into 100.
    /// </summary>
    [Fact]
    public void ASkinBoughtIsStoredInItsOneCharacterAndSelected()
    {
        Catalogue("M0 M450 M600 A2", "M1500");
        Bank.SetGold(700);
        UI_ShopCarsMenu shop = _f.Open();
        shop.OpenSkinsMask();
        _f.Host.Step();
        SkinButton(shop, 2).Select();
        _f.Host.Step();
        Assert.Equal("$600", shop.m_txtBuySkin!.Content);
        Assert.StartsWith("0/0/", Prefs.GetString("SelectedCar", "")); // a locked skin is only shown

        shop.OnClicBuySkin();
        _f.Host.Step();
        Assert.Equal("1010", Record(0));
        Assert.Equal(100, Bank.Gold);
        Assert.StartsWith("0/2/", Prefs.GetString("SelectedCar", ""));
        Assert.Equal("1/2", shop.m_countScrollText!.Content); // after a purchase the counter counts cars

        // Too little gold for the next one: the record keeps its characters.
        SkinButton(shop, 1).Select();
        // Skin 1 costs 450 and 100 gold is left, so this purchase must be refused.
        shop.OnClicBuySkin();
        Assert.Equal("1010", Record(0));
        Assert.Equal(100, Bank.Gold);
    }

    /// <summary>
    /// Adverts are counted in the entry's own character. As '1' already means owned, one watched
    /// advert is stored as '2' and two as '3'; the third completes the price of 3 and writes '1'.
    /// The number on the button runs 3, 2, 1 meanwhile, and a skipped advert changes neither.
    /// </summary>
    [Fact]
    public void AnAdvertPricedCarCountsCompletedAdvertsOnlyAndOpensOnTheLast()
    {
        Catalogue("M0", "A3 M100");
        UI_ShopCarsMenu shop = _f.Open();
        CarButton(shop, 1).Select();
        _f.Host.Step();
        // A car priced in adverts has its own button, and the offer used for gold cars stays
        // hidden.
        Assert.True(shop.m_carsForAdsButton!.Owner.ActiveSelf);
        Assert.False(shop.m_aDSUnlokedCarButton!.ActiveSelf);
        Assert.Equal("3", shop.m_txtBuyCarForAds!.Content);

        shop.OnClicBuyCar();
        _f.FinishAdvert(watch: false); // skipped
        Assert.Equal("00", Record(1));
        Assert.Equal("3", shop.m_txtBuyCarForAds.Content);

        foreach ((string mark, string left) in new[] { ("20", "2"), ("30", "1") })
        {
            shop.OnClicBuyCar();
            _f.FinishAdvert(watch: true);
            Assert.Equal(mark, Record(1));
            Assert.Equal(left, shop.m_txtBuyCarForAds.Content);
        }
        shop.OnClicBuyCar();
        _f.FinishAdvert(watch: true);
        Assert.Equal("10", Record(1));
        Assert.StartsWith("1/0/", Prefs.GetString("SelectedCar", ""));
    }

    /// <summary>
    /// Passing thenSeconds 0 holds the clock still after the first advert. The next video takes one
    /// second to load in ShopFixture, so it is not ready for the second press.
    /// </summary>
    [Fact]
    public void WithNoAdvertLoadedNothingIsCountedOrUnlocked()
    {
        Catalogue("M0", "M2000");
        UI_ShopCarsMenu shop = _f.Open();
        CarButton(shop, 1).Select();
        shop.UnlokCarForADS();
        _f.FinishAdvert(watch: true, thenSeconds: 0);
        // The next video is still loading: the press does nothing at all.
        Assert.Null(_f.Provider.Panel);
        shop.UnlokCarForADS();
        Assert.Null(_f.Provider.Panel);
        // One advert was watched and counted; the press without a video left the '2' alone.
        Assert.Equal("2", Record(1));
    }

    /// <summary>
    /// A car with a gold price can be opened by adverts as well. Two are needed here, a number that
    /// the catalogue text does not hold: the record goes "00", "20", "10", and the skipped advert
    /// in between leaves "20".
    /// </summary>
    [Fact]
    public void AGoldCarOpensForTheRemoteNumberOfAdverts()
    {
        Catalogue("M0", "M2000 M10");
        UI_ShopCarsMenu shop = _f.Open();
        CarButton(shop, 1).Select();
        _f.Host.Step();
        Assert.Equal("2", shop.m_txtUnlockCarForAds!.Content);
        shop.UnlokCarForADS();
        _f.FinishAdvert(watch: true);
        Assert.Equal("20", Record(1));
        Assert.Equal("1", shop.m_txtUnlockCarForAds.Content);
        shop.UnlokCarForADS();
        _f.FinishAdvert(watch: false);
        Assert.Equal("20", Record(1));
        shop.UnlokCarForADS();
        _f.FinishAdvert(watch: true);
        Assert.Equal("10", Record(1));
    }

    [Fact]
    public void ACarWonByFinishingShowsItsProgressAndIsNotSold()
    {
        Catalogue("M0", "F0 M100", "F0");
        Prefs.SetInt("SelectedLevel", 3);
        Prefs.SetInt(Cat.StartLevelProgressOpenCarKey, 1);
        // With this much gold, a refused purchase below cannot come from a lack of money.
        Bank.SetGold(99999);
        UI_ShopCarsMenu shop = _f.Open();
        Assert.Equal(1, Cat.s_nextCarsGroupNum);
        CarButton(shop, 1).Select();
        _f.Host.Step();
        Assert.False(shop.m_aDSUnlokedCarButton!.ActiveSelf);
        Assert.False(shop.m_carsForAdsButton!.Owner.ActiveSelf);
        Assert.True(shop.m_txtUnlock!.Owner.ActiveSelf);
        Assert.Equal("NEXT CAR: 1/2 LEVELS", shop.m_txtUnlock.Content);
        Assert.False(shop.m_skinsButton!.Interactable);

        // The buttons are hidden or disabled, so the handlers are called directly to show that
        // they refuse by themselves: no mark, no payment, and the row of cars stays up.
        shop.OnClicBuyCar();
        shop.OpenSkinsMask();
        Assert.Equal("00", Record(1));
        Assert.Equal(99999, Bank.Gold);
        Assert.True(shop.m_carsMask!.ActiveSelf);

        // Car 2 is also won by finishing but is not the next in line, so it gets the general text
        // and no level count.
        CarButton(shop, 2).Select();
        _f.Host.Step();
        Assert.Equal("WIN IT BY FINISHING LEVELS", shop.m_txtUnlock.Content);
    }

    [Fact]
    public void ClosingTheShopKeepsTheStoredCarNotTheOneBrowsed()
    {
        Catalogue("M0 M10", "M1500", "M10");
        Record(2, "1");
        bool closed = false;
        // Opened directly, not through the fixture's Open, in order to pass the callback that
        // reports the closing.
        UI_ShopCarsMenu shop = UI_ShopCarsMenu.Open(() => closed = true);
        _f.Host.Step(3);
        CarButton(shop, 2).Select(); // owned: stored
        CarButton(shop, 1).Select(); // locked: only shown
        Assert.Equal(1, Cat.s_carsGroupNum);
        Assert.True(RotationCarsForShopMenu.Current!.LockedCar[1]!.ActiveSelf);
        // Closing moves the shown selection from the browsed car 1 back to the stored (2, 0), and
        // s_playerCarChange is found raised afterwards.
        UI_ShopCarsMenu.Close();
        Assert.True(closed);
        Assert.False(UI_ShopCarsMenu.IsOpen);
        Assert.Equal((2, 0), (Cat.s_carsGroupNum, Cat.s_carsSkinNum));
        Assert.True(Stuntway.Game.Vehicles.PlayerCarMeshChange.s_playerCarChange);

        // Opened again, it starts on the stored car.
        UI_ShopCarsMenu.Open();
        _f.Host.Step(2);
        Assert.Equal((2, 0), RotationCarsForShopMenu.Current!.Shown);
    }

    /// <summary>
    /// The press itself pays nothing. Gold stays at 0 when the advert is closed early and becomes
    /// 200 when it has run to its end.
    /// </summary>
    [Fact]
    public void FreeGoldComesOnlyForAWatchedAdvert()
    {
        Catalogue("M0");
        UI_ShopCarsMenu shop = _f.Open();
        Assert.Equal("+$200", shop.m_txtFreeMoney!.Content);
        shop.OnClickAdsFreeGold();
        _f.FinishAdvert(watch: false);
        Assert.Equal(0, Bank.Gold);
        shop.OnClickAdsFreeGold();
        _f.FinishAdvert(watch: true);
        Assert.Equal(200, Bank.Gold);
    }

    [Fact]
    public void TheRandomSkinHopsThenOpensOneLockedSkinAndRefusesASecondRequest()
    {
        Catalogue("M0 M10 M10 M10");
        UI_ShopCarsMenu shop = _f.Open();
        shop.OpenSkinsMask();
        shop.UnlokSkinInCarForADS();
        _f.FinishAdvert(watch: true);
        Assert.True(UI_ShopCarsMenu.s_startRandomAnimation);
        shop.UnlokSkinInCarForADS();
        // FinishAdvert has let two seconds pass, enough for the next video to load, so the missing
        // panel comes from the running animation and not from an unloaded advert.
        Assert.Null(_f.Provider.Panel); // refused while the frame hops
        _f.Host.RunSeconds(4);
        Assert.False(UI_ShopCarsMenu.s_startRandomAnimation);
        string record = Record(0);
        // The skin is picked at random, so the marks are counted: the base and one new skin make
        // two. The skin left on show must be an owned one.
        Assert.Equal(2, record.Count(c => c == '1'));
        Assert.Equal('1', record[Cat.s_carsSkinNum]);
    }

    /// <summary>
    /// Pages are half the number of cars, rounded up and capped at 9: 15 cars give 8 pages, and 20
    /// would need 10 but get 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(14, 7)]
    [InlineData(15, 8)]
    [InlineData(18, 9)]
    [InlineData(20, 9)]
    public void TheIconShopHasAPagePerTwoCarsUpToNine(int cars, int pages)
    {
        Catalogue(Enumerable.Range(0, cars).Select(_ => "M0 M10").ToArray());
        UI_ShopCarsMenu shop = _f.Open();
        UI_CarsShop_Menu icons = shop.IconShop!;
        Assert.Equal(pages, icons.AllScrolls_Object.Length);
        shop.OpenIconShop();
        // Two presses more than there are pages, to show that the page number stops at the last
        // page, index pages - 1.
        for (int i = 0; i < pages + 2; i++) icons.NextPage();
        Assert.Equal(pages - 1, UI_CarsShop_Menu.UI_CarsShop_Menu_PageNum);
        Assert.False(icons.NextButton!.Interactable);
        // With a single page there is nothing to go back to, so both buttons are off.
        Assert.Equal(pages > 1, icons.PrevButton!.Interactable);
    }

    /// <summary>
    /// Each page holds two cars, one per tab. Group 7 is on page 7 / 2 = 3, and its remainder of 1
    /// is the second tab, Stikers.
    /// </summary>
    [Fact]
    public void TheIconShopOpensOnThePageAndTabOfTheSelectedGroup()
    {
        Catalogue(Enumerable.Range(0, 10).Select(_ => "M0 M10").ToArray());
        Record(7, "11");
        Cat.GetSelectedCarforPrefs();
        // The selection is stored before Open, whose start steps read it back through
        // GetSelectedCarforPrefs.
        Cat.SetSelectedCarforPrefs(7, 1);
        UI_ShopCarsMenu shop = _f.Open();
        shop.OpenIconShop();
        _f.Host.Step();
        Assert.Equal(3, UI_CarsShop_Menu.UI_CarsShop_Menu_PageNum);
        Assert.True(shop.IconShop!.Stikers_Toggle!.IsOn);
        Assert.True(shop.IconShop.AllScrolls_Object[3].Scrolls_Object[1]!.ActiveSelf);
        Assert.False(shop.IconShop.AllScrolls_Object[3].Scrolls_Object[0]!.ActiveSelf);
    }

    [Fact]
    public void PagingTheIconShopShowsEachPagesOwnCarAndHidesTheShopsOffer()
    {
        Catalogue("M0 M10", "M10 M10", "M10 M10", "M10");
        Record(1, "01");
        UI_ShopCarsMenu shop = _f.Open();
        ChangeModelForCarsShop car = Stuntway.Engine.Core.World.FindFirst<ChangeModelForCarsShop>(true)!;
        // The offer panel is reached as the parent of the name text, so moving that text in the
        // layout would make the checks below watch another object.
        SceneObject offer = shop.m_txtName!.Owner.Transform.Parent!.Owner;
        shop.OpenIconShop();
        _f.Host.Step();
        Assert.False(offer.ActiveSelf, "the offer names the car chosen before, not the page's");
        Assert.False(shop.m_carsButton!.Owner.ActiveInHierarchy);

        // The second tab of page 0 is car 1. Its record "01" has a locked base, so the model shown
        // is entry 1.
        shop.IconShop!.Stikers_Toggle!.IsOn = true; // car 1: its second skin is owned
        _f.Host.Step(2);
        Assert.Equal((1, 1), (car.CarsGroupNum, car.CarIconNum));
        shop.IconShop.NextPage(); // the same tab of the next page, car 3: nothing owned, its own base model behind the bars
        _f.Host.Step(2);
        Assert.Equal((3, 0), (car.CarsGroupNum, car.CarIconNum));
        // Showing a locked car must not write to its record.
        Assert.Equal("0", Record(3));

        shop.CloseIconShop();
        _f.Host.Step(2);
        Assert.True(offer.ActiveSelf);
        // Paging had moved the model to car 3; leaving the icon shop returns it to the stored car
        // 0.
        Assert.Equal((0, 0), (car.CarsGroupNum, car.CarIconNum));
    }
}

/// <summary>
/// Covers the shop as used with keys or a pad, where the focused object decides what Submit
/// presses, and the layout of the offer panel.
/// </summary>
public class ShopNavigationTests
{
    readonly ShopFixture _f = new();

    [Fact]
    public void TheKeysAndPadReachTheCarsBuyAndLeave()
    {
        ShopFixture.Catalogue("M0 M10", "M100 M10", "M200");
        Stuntway.Game.Economy.Bank.SetGold(150);
        UI_ShopCarsMenu shop = _f.Open();
        EventSystem es = EventSystem.Current!;
        es.SetSelected(shop.m_carsButton!.Owner);
        // Down from the tabs reaches the row of cars (the offer panel is empty for the owned car).
        for (int i = 0; i < 3 && es.Selected?.Get<UI_CarsButton>() == null; i++)
        {
            // Three presses at most, so a focus that does not reach the row fails the assertion
            // after the loop.
            es.Navigate(MoveDirection.Down);
            _f.Host.Step();
        }
        Assert.NotNull(es.Selected?.Get<UI_CarsButton>());
        while (es.Selected?.Get<UI_CarsButton>()?.m_buttonNum != 1)
        {
            es.Navigate(MoveDirection.Right);
            _f.Host.Step();
        }
        // Car 1 is locked, so this Submit only puts it on show; the purchase is the second Submit,
        // on the Buy button.
        es.Submit();
        _f.Host.Step();
        Assert.Equal(1, Cars_Parameters_MeshAndIcon.s_carsGroupNum);
        Button buy = shop.m_txtBuyCar!.Owner.GetInParents<Button>()!;
        es.SetSelected(buy.Owner);
        _f.Host.Step();
        es.Submit();
        Assert.Equal("10", ShopFixture.Record(1));
        // Car 1 costs 100 of the 150 gold.
        Assert.Equal(50, Stuntway.Game.Economy.Bank.Gold);
        Assert.True(es.Back());
        Assert.False(UI_ShopCarsMenu.IsOpen);
    }

    /// <summary>
    /// 40 gold against a price of 100 opens the coins window. Back must close that window first and
    /// leave the shop open.
    /// </summary>
    [Fact]
    public void TooLittleGoldOpensTheWindowOverADimmedShopAndClosingItGivesBuyTheFocusBack()
    {
        ShopFixture.Catalogue("M0", "M100");
        Stuntway.Game.Economy.Bank.SetGold(40);
        UI_ShopCarsMenu shop = _f.Open();
        ShopFixture.CarButton(shop, 1).Select();
        _f.Host.Step();
        EventSystem es = EventSystem.Current!;
        Button buy = shop.m_txtBuyCar!.Owner.GetInParents<Button>()!;
        es.SetSelected(buy.Owner);
        _f.Host.Step();
        es.Submit();
        _f.Host.Step();
        SceneObject window = shop.m_coinsConfirmWindow!;
        SceneObject backdrop = window.Get<ModalWindow>()!.Backdrop!;
        Assert.True(window.ActiveSelf);
        Assert.True(backdrop.ActiveSelf, "the shop below is dimmed and out of reach");
        // The focus has to leave Buy while the window is up, or another Submit would press it
        // again behind the backdrop.
        Assert.NotEqual(buy.Owner, es.Selected);

        Assert.True(es.Back());
        _f.Host.Step();
        Assert.False(window.ActiveSelf);
        Assert.False(backdrop.ActiveSelf);
        // Keys and pad need a focused object to go on from, so closing the window returns them to
        // the button that opened it.
        Assert.Equal(buy.Owner, es.Selected);
        Assert.True(UI_ShopCarsMenu.IsOpen, "Escape closed the window, not the shop");
    }

    [Fact]
    public void TheOfferPanelHoldsOnlyWhatItShowsStackedUnderTheName()
    {
        ShopFixture.Catalogue("M0 M300", "M100");
        UI_ShopCarsMenu shop = _f.Open();
        StackShown offer = shop.Owner.GetInChildren<StackShown>()!;
        RectTransform panel = offer.Owner.Get<RectTransform>()!;
        // An owned car has no offer to stack under its name, so the panel shrinks to its smallest
        // height.
        Assert.Equal(offer.MinHeight, panel.Size.Y); // the owned car's name alone

        ShopFixture.CarButton(shop, 1).Select();
        _f.Host.Step();
        RectTransform carOffer = shop.m_aDSUnlokedCarButton!.Get<RectTransform>()!;
        Assert.True(carOffer.Owner.ActiveSelf);
        Assert.Equal(offer.Top, carOffer.Position.Y);
        // The height is the sum of the offer's top edge, its own height and the padding below it.
        Assert.Equal(offer.Top + carOffer.Size.Y + offer.Padding, panel.Size.Y);

        ShopFixture.CarButton(shop, 0).Select();
        _f.Host.Step();
        shop.OpenSkinsMask();
        _f.Host.Step();
        RectTransform skinOffer = shop.m_aDSUnlokedSkinButton!.Get<RectTransform>()!;
        Assert.True(skinOffer.Owner.ActiveSelf);
        Assert.False(carOffer.Owner.ActiveSelf);
        // The hidden car offer takes no room in the stack, so the skin's offer starts at the same
        // Top.
        Assert.Equal(offer.Top, skinOffer.Position.Y); // no gap where the car's offer sat
    }
}
