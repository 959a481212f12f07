/*
 * Tests the loot-box window over the icon shop: what its boxes hold, how a free box or an advert
 * opens one, and how a win is stored. A test sets a catalogue and ownership records through
 * ShopFixture before the shop opens, then reaches the window by pressing a locked icon or by
 * raising Data.OpenLootBoxWinodwsForCarsShop and stepping the host. Results are read back from a
 * car's record, which has one character per entry: '0' locked, '1' owned, '2' or '3' adverts in
 * progress, '*' won but not yet picked. Prefs, catalogues and the shown car are static state, so
 * setup order matters.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Levels;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;
using static Stuntway.Game.Tests.Garage.ShopFixture;

namespace Stuntway.Game.Tests.Garage;

public sealed class LootBoxTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's fresh state is in place
    /// before the level catalogues are set.
    /// </summary>
    readonly ShopFixture _f = new();

    public LootBoxTests()
    {
        (LM_LevelsContainer levels, LM_ModeLevelGroups modes) = CatalogueFixture.Make();
        LevelManager_Functions.UseCatalogues(levels, modes);
    }

    /// <summary>
    /// The level catalogues go in through a static call and would outlive the test, so they are
    /// cleared after it.
    /// </summary>
    public void Dispose() => LevelManager_Functions.UseCatalogues(null, null);

    /// <summary>The shop open on the icon shop, with a press on the first icon whose entry is locked ("0").</summary>
    (UI_ShopCarsMenu Shop, UI_LootBox_Windows Window) PressALockedIcon()
    {
        UI_ShopCarsMenu shop = _f.Open();
        shop.OpenIconShop();
        _f.Host.Step();
        // First throws when no entry is marked "0", so the caller's catalogue and records must
        // leave at least one locked.
        IconCarsButton icon = shop.IconShop!.Owner.GetAllInChildren<IconCarsButton>(true)
            .First(i => Cat.GetUnlokedCarsforPrefs(i.CarsGroupNum, i.CarsIconNum) == "0");
        icon.SelectButton();
        _f.Host.Step();
        UI_LootBox_Windows window = shop.IconShop.LootBox!;
        Assert.True(window.Owner.ActiveInHierarchy, "a locked icon opens the loot-box window");
        return (shop, window);
    }

    /// <summary>
    /// Among the five entries of "130" and "12" the single '0' is car 0, entry 2. All three boxes
    /// must therefore hold that pair, and opening one turns "130" into "13*".
    /// </summary>
    [Fact]
    public void WithOneLockedEntryEveryBoxHoldsItAndOpeningGivesIt()
    {
        Catalogue("M0 M10 M10", "M100 M5");
        Record(0, "130");
        Record(1, "12");
        Prefs.SetInt(UI_LootBox_Windows.FreeBoxesKey, 1);
        (UI_ShopCarsMenu shop, UI_LootBox_Windows w) = PressALockedIcon();
        Assert.Equal([0, 0, 0], w.RandomRangeBoxGroupCars);
        Assert.Equal([2, 2, 2], w.RandomRangeBoxCars); // the "3" of an advert in progress is never offered
        Assert.True(w.LootBoxButton!.Interactable);

        w.OpenLootBox();
        Assert.Equal("13*", Record(0));
        Assert.Equal(0, UI_LootBox_Windows.FreeBoxes);
        Assert.Equal((0, 2), (Cat.s_carsGroupNum, Cat.s_carsSkinNum));
        Assert.True(shop.IconShop!.BodyPaint_Toggle!.IsOn);
        IconCarsButton won = shop.IconShop.AllScrolls_Object[0].Scrolls_Object[0]!.GetInChildren<ShopCars_Scroll>()!.IconButtons[2];
        Assert.True(won.Selected, "the icon shop turns to the entry won and selects it");
        // The record is already written when OpenLootBox returns; the panel with the win is
        // checked after a second of frames.
        _f.Host.RunSeconds(1);
        Assert.True(w.WonPanel!.ActiveSelf, "the opening shows the car won");
        w.Collect();
        Assert.False(w.Owner.ActiveSelf);
        Assert.False(Data.OpenLootBoxWinodwsForCarsShop);
    }

    [Fact]
    public void WithEverythingOwnedThereIsNothingToOpen()
    {
        Catalogue("M0 M10", "M100");
        Record(0, "10");
        Record(1, "1");
        Prefs.SetInt(UI_LootBox_Windows.FreeBoxesKey, 2);
        UI_ShopCarsMenu shop = _f.Open();
        shop.OpenIconShop();
        Data.OpenLootBoxWinodwsForCarsShop = true;
        _f.Host.Step(2);
        UI_LootBox_Windows w = shop.IconShop!.LootBox!;
        Record(0, "11"); // the last entry goes while the window is up
        // The window was drawn while "10" still had a locked entry, so it is drawn again to take
        // in the changed record.
        w.DrawBoxes();
        _f.Host.Step();
        Assert.False(w.HasLockedEntries);
        Assert.False(w.LootBoxButton!.Interactable);
        Assert.False(w.AdsButton!.Interactable);
        Assert.Equal("EVERY CAR AND SKIN IS YOURS ALREADY", w.m_txtState!.Content);
        // Called directly, past the disabled button, the method itself has to refuse: both free
        // boxes and the record stay as they were.
        w.OpenLootBox();
        Assert.Equal(2, UI_LootBox_Windows.FreeBoxes);
        Assert.Equal("11", Record(0));
    }

    [Fact]
    public void BackStepsOutOfTheNoteThenOutOfTheWindow()
    {
        Catalogue("M0 M10");
        (UI_ShopCarsMenu shop, UI_LootBox_Windows w) = PressALockedIcon();
        Stuntway.Engine.UI.EventSystem es = Stuntway.Engine.UI.EventSystem.Current!;
        w.ToggleInfoMenu!.IsOn = true;
        _f.Host.Step();
        Assert.True(w.Info_LootBox!.ActiveSelf);

        Assert.True(es.Back());
        _f.Host.Step();
        Assert.False(w.Info_LootBox.ActiveSelf);
        // The toggle has to go off together with the note, or it would stay on with nothing shown.
        Assert.False(w.ToggleInfoMenu.IsOn);
        Assert.True(w.Owner.ActiveSelf, "the first Back only closes the note");

        Assert.True(es.Back());
        _f.Host.Step();
        Assert.False(w.Owner.ActiveSelf);
        Assert.True(shop.IconShop!.Owner.ActiveSelf, "the icon shop below stays open");
    }

    [Fact]
    public void TheAdvertOpeningGivesABoxOnlyWhenWatched()
    {
        Catalogue("M0 M10 M10 M10");
        (_, UI_LootBox_Windows w) = PressALockedIcon();
        Assert.Same(w.AdsButton, w.Owner.Get<Stuntway.Engine.UI.BackAction>()!.FirstSelected); // the keys start on the one opening there is
        _f.Host.Step();
        Assert.True(w.AdsButton!.Interactable);
        Assert.False(w.LootBoxButton!.Interactable); // no crate, no free box
        w.OpenLootBoxForAds();
        _f.FinishAdvert(watch: false);
        Assert.Equal("1000", Record(0));
        w.OpenLootBoxForAds();
        _f.FinishAdvert(watch: true);
        // The win may land on any of the three locked entries, so the test counts '*' marks and
        // does not compare the whole record.
        Assert.Equal(1, Record(0).Count(c => c == '*'));
        Assert.Contains(_f.Events.Names, n => n == "car_unlock");
    }

    /// <summary>
    /// Showing the window turns the '3' in the level's string into '5' and adds one free box. The
    /// '5' is what keeps the second showing from adding another.
    /// </summary>
    [Fact]
    public void ACrateWaitingInALevelIsTakenOnceAsAFreeBox()
    {
        Catalogue("M0 M10 M10");
        Prefs.SetString("Unlocked_1", "0000/0300/");
        (_, UI_LootBox_Windows w) = PressALockedIcon();
        Assert.Equal("0000/0500/", Prefs.GetString("Unlocked_1"));
        Assert.Equal(1, UI_LootBox_Windows.FreeBoxes);
        w.CloseWindow();
        Data.OpenLootBoxWinodwsForCarsShop = true;
        _f.Host.Step(2);
        Assert.Equal("0000/0500/", Prefs.GetString("Unlocked_1"));
        Assert.Equal(1, UI_LootBox_Windows.FreeBoxes); // shown again: nothing more to take, the free box is kept
    }

    [Fact]
    public void AWinSurvivesARestartAndIsTakenInTheIconShop()
    {
        // A fresh Guid keeps this save apart from those of other runs.
        string folder = Path.Combine(Path.GetTempPath(), "stuntway-lootbox-" + Guid.NewGuid().ToString("N"));
        try
        {
            Prefs.UseFile(folder);
            Catalogue("M0 M10", "M100");
            Record(0, "10");
            Record(1, "1");
            Prefs.SetInt(UI_LootBox_Windows.FreeBoxesKey, 1);
            (_, UI_LootBox_Windows w) = PressALockedIcon();
            w.OpenLootBox();
            Assert.Equal("1*", Record(0));
            Prefs.Save();

            // A new game on the same save.
            Cat catalogue = Cat.CarsContainer()!;
            // The fixture's constructor runs EconomyTestState.Fresh, so the save file and the
            // catalogue kept above are put in place after it, not before.
            var again = new ShopFixture();
            Prefs.UseFile(folder);
            Cat.UseCatalogue(catalogue);
            Assert.Equal("1*", Record(0));
            Assert.Equal(0, UI_LootBox_Windows.FreeBoxes);
            // A '*' already counts as owned, so "1*" gives 2.
            Assert.Equal(2, Cat.GetSumUnlokedSkinforPrefs(0));
            UI_ShopCarsMenu shop = again.Open();
            shop.OpenIconShop();
            again.Host.Step();
            IconCarsButton icon = shop.IconShop!.AllScrolls_Object[0].Scrolls_Object[0]!.GetInChildren<ShopCars_Scroll>()!.IconButtons[1];
            Assert.True(icon.Warning!.Owner.ActiveSelf, "a won entry is framed until it is picked");
            icon.SelectButton();
            Assert.Equal("11", Record(0));
            Assert.False(icon.Warning.Owner.ActiveSelf);
            Assert.StartsWith("0/1/", Prefs.GetString("SelectedCar", ""));
        }
        finally
        {
            // Prefs moves to a memory store before the folder is deleted, so later tests do not
            // use a store on a missing path. An IOException from the delete does not fail the
            // test.
            Prefs.Use(new MemoryPrefsStore());
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
