/*
 * Checks the car catalogue's rules for ownership, selection, prices and random draws. Most tests
 * install a small catalogue, write ownership records into Prefs, call one operation, then compare
 * the stored text and the static selection fields. Ownership is one string per car group with one
 * character per skin, and the selection is one string of three group and skin pairs. The last test
 * reads the real content instead.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Core;
using Stuntway.Game.Garage;
using Stuntway.Game.Levels;
using Stuntway.Game.Tests.Services;
using Cat = Stuntway.Game.Garage.Cars_Parameters_MeshAndIcon;

namespace Stuntway.Game.Tests.Garage;

public class CarCatalogueTests
{
    public CarCatalogueTests() => EconomyTestState.Fresh();

    /// <summary>A catalogue from a short description per car: the base's price type, then one flag per entry ('1' owned from the start).</summary>
    static Cat Catalogue(params (PriceType Base, string Flags)[] cars)
    {
        var catalogue = new Cat();
        foreach ((PriceType basePrice, string flags) in cars)
        {
            // Only the first entry takes the given price type, the other skins cost money. Prices
            // rise by position, 100, 200, 300, and a flag other than '1' means not owned.
            var group = new CarsGroupClass();
            for (int s = 0; s < flags.Length; s++)
                group.Cars.Add(new Cars_Parameters { UnlockedCar = flags[s] == '1', m_priceType = s == 0 ? basePrice : PriceType.Money, Price = 100 * (s + 1) });
            catalogue.AllGroup.Add(group);
        }
        Cat.UseCatalogue(catalogue);
        return catalogue;
    }

    /// <summary>
    /// Writes the marks unchecked, so a test can set up states the game would reach only over time:
    /// '1' and '*' count as owned, '0' as locked, and '2' or higher as adverts partly watched.
    /// </summary>
    static void Record(int group, string marks) => Prefs.SetString("UnlockedCarsGroup_" + group, marks);
    /// <summary>
    /// Returns "?" when there is no record, which cannot be mistaken for an empty one.
    /// </summary>
    static string Record(int group) => Prefs.GetString("UnlockedCarsGroup_" + group, "?");

    /// <summary>
    /// The order is that of the stored record: selected, next, previous, each as group then skin.
    /// </summary>
    static (int, int, int, int, int, int) Statics() =>
        (Cat.s_carsGroupNum, Cat.s_carsSkinNum, Cat.s_nextCarsGroupNum, Cat.s_nextCarsSkinNum, Cat.s_prevCarsGroupNum, Cat.s_prevCarsSkinNum);

    [Fact]
    public void FirstStartAimsAtTheLowestCarWonByFinishing()
    {
        // Cars 2 and 4 are both won by finishing. The lower one becomes the next and the previous
        // car, while the selection stays on car 0.
        Catalogue((PriceType.Money, "100"), (PriceType.Money, "00"), (PriceType.OnFinish, "000"), (PriceType.Ads, "0"), (PriceType.OnFinish, "00"));
        Cat.GetSelectedCarforPrefs();
        Assert.Equal("0/0/2/0/2/0/", Prefs.GetString("SelectedCar", ""));
        Assert.Equal((0, 0, 2, 0, 2, 0), Statics());
    }

    [Fact]
    public void FirstStartWithoutSuchCarKeepsTheFirstRecord()
    {
        Catalogue((PriceType.Money, "10"), (PriceType.Ads, "00"));
        Cat.GetSelectedCarforPrefs();
        Assert.Equal("0/0/0/0/0/0", Prefs.GetString("SelectedCar", ""));
        Assert.Equal((0, 0, 0, 0, 0, 0), Statics());
    }

    /// <summary>
    /// A field counts only when a slash closes it, so the second case loses its last 1 and reads 0.
    /// Missing fields and text such as "x" also read as 0, and anything after the sixth is ignored.
    /// </summary>
    [Theory]
    [InlineData("3/1/5/0/3/1/", 3, 1, 5, 0, 3, 1)]
    [InlineData("3/1/5/0/3/1", 3, 1, 5, 0, 3, 0)]
    [InlineData("4/2/", 4, 2, 0, 0, 0, 0)]
    [InlineData("x/2/7/1/1/1/9", 0, 2, 7, 1, 1, 1)]
    [InlineData("", 0, 0, 0, 0, 0, 0)]
    public void SelectedCarRecordReadsFieldsEndingInASlash(string text, int a, int b, int c, int d, int e, int f) =>
        Assert.Equal([a, b, c, d, e, f], Cat.ReadRecord(text));

    [Fact]
    public void EachSetterKeepsTheOtherPairs()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.OnFinish, "00"), (PriceType.OnFinish, "00"));
        Cat.SetSelectedCarforPrefs(2, 1);
        Cat.SetPrevCarforPrefs(2, 1);
        Cat.SetNextCarforPrefs(1, 1);
        Assert.Equal("2/1/1/1/2/1/", Prefs.GetString("SelectedCar", ""));
        // Spoils the static on purpose, to show that the values come back from the stored text.
        Cat.s_carsGroupNum = 0;
        Cat.GetSelectedCarforPrefs();
        Assert.Equal((2, 1, 1, 1, 2, 1), Statics());
    }

    [Fact]
    public void RecordsAreCreatedFromTheFlagsAndLeftAlone()
    {
        Cat catalogue = Catalogue((PriceType.Money, "1000"), (PriceType.Money, "01"));
        // Differs from what the flags "01" would give, so the test can tell a record that was kept
        // from one written anew.
        Record(1, "1*");
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        Assert.Equal(("1000", "1*"), (Record(0), Record(1)));

        Cat.SetUnlokedCarsforPrefs(0, 2, "1");
        // The group now has five entries and its record four marks. The existing "1010" must stay
        // and only the new entry's flag be appended, giving "10101".
        catalogue.AllGroup[0].Cars.Add(new Cars_Parameters { UnlockedCar = true });
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        Assert.Equal("10101", Record(0));
    }

    /// <summary>
    /// A mark must be exactly one character. Two characters or none would shift or shorten the
    /// record, so the call logs an error and leaves the marks alone.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("")]
    public void MarkOfAnotherLengthIsRefusedAndLogged(string mark)
    {
        Catalogue((PriceType.Money, "1000"));
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        var errors = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Message += Listen;
        try { Cat.SetUnlokedCarsforPrefs(0, 1, mark); }
        finally { Log.Message -= Listen; }
        Assert.Equal(["Unloked Cars string Length more 1 / unlokedCars string is: " + mark], errors);
        Assert.Equal("1000", Record(0));
    }

    [Fact]
    public void QueriesReadTheMarks()
    {
        Catalogue((PriceType.Money, "1000"), (PriceType.OnFinish, "0000"), (PriceType.OnFinish, "000"), (PriceType.Ads, "00"));
        // The three records cover the kinds of mark, and group 3 has none on purpose, to show what
        // the queries return for a missing record.
        Record(0, "1000");
        Record(1, "0020");
        Record(2, "00*");
        // An index past the end of the record and a group without a record both give an empty
        // string instead of an exception.
        Assert.Equal("", Cat.GetUnlokedCarsforPrefs(0, 7));
        Assert.Equal("", Cat.GetUnlokedCarsforPrefs(3, 0));
        Assert.Equal("*", Cat.GetUnlokedCarsforPrefs(2, 2));
        // The '2' in group 1 is not counted as owned, while the '*' in group 2 is.
        Assert.Equal((1, 0, 1, 0), (Cat.GetSumUnlokedSkinforPrefs(0), Cat.GetSumUnlokedSkinforPrefs(1), Cat.GetSumUnlokedSkinforPrefs(2), Cat.GetSumUnlokedSkinforPrefs(3)));
        Assert.True(Cat.CheckIsLockedSkin(0));
        Assert.False(Cat.AllSkinIsOpenForCar(2));
        // A car counts as owned when any of its skins is, which holds for groups 0 and 2.
        Assert.Equal((4, 4, 2), (Cat.GetAllGroupCarsforPrefs(), Cat.GetAllSkinsforPrefs(1), Cat.GetSumAllUnlokedGroupCarsforPrefs()));
        // Groups 1 and 2 are the finish cars and only group 2 has an owned skin. That one missing
        // car makes IsHasLockedCars true until group 1 is unlocked below, although the advert car
        // in group 3 is still locked.
        Assert.Equal((2, 1), (Cat.GetSumAllCarsOnFinish(), Cat.GetSumAllUnlokedGroupCarsOnFinish()));
        Assert.True(Cat.IsHasLockedCars());
        // The result is one more than the index of the mark that is not '0': 1 for "1000", 3 for
        // "0020" and "00*", and 0 without a record.
        Assert.Equal((1, 3, 3, 0), (Cat.OpenNumCarInGroup(0), Cat.OpenNumCarInGroup(1), Cat.OpenNumCarInGroup(2), Cat.OpenNumCarInGroup(3)));

        Cat.UnLockedAllSkinInCar(1);
        Assert.Equal("1111", Record(1));
        Assert.False(Cat.IsHasLockedCars());
    }

    /// <summary>
    /// With a price of 3 adverts, mark '2' means one watched and 2 to go, and '3' means two watched
    /// and 1 to go. Counting starts at '2' because '1' already means owned, so '0', '1' and '*' all
    /// give the full price.
    /// </summary>
    [Theory]
    [InlineData("0", 3)]
    [InlineData("2", 2)]
    [InlineData("3", 1)]
    [InlineData("1", 3)]
    [InlineData("*", 3)]
    public void AdsPriceCountsTheAdsStillToWatch(string mark, int price)
    {
        var catalogue = Catalogue((PriceType.Money, "1"), (PriceType.Ads, "0"));
        catalogue.AllGroup[1].Cars[0].Price = 3;
        Record(1, mark);
        Cat.s_carsGroupNum = 1;
        Cat.s_carsSkinNum = 0;
        Assert.Equal(price, Cat.GetPriceCar(1, 0));
    }

    [Fact]
    public void MoneyPriceIsTheEntrysGoldAndFinishPriceIsZero()
    {
        Catalogue((PriceType.Money, "10"), (PriceType.OnFinish, "0"));
        // Skin 1 is the second entry, so it costs 100 * 2 = 200. The finish car has a Price of 100
        // in the catalogue, yet 0 is returned.
        Assert.Equal((200, 0), (Cat.GetPriceCar(0, 1), Cat.GetPriceCar(1, 0)));
        Assert.Equal(PriceType.OnFinish, Cat.GetPriceType(1, 0));
    }

    [Fact]
    public void NextCarIsDrawnAmongUnownedFinishCarsAndProgressRestarts()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.OnFinish, "00"), (PriceType.Money, "0"), (PriceType.OnFinish, "00"), (PriceType.OnFinish, "000"));
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        Record(1, "11");
        // Only the base skin's mark decides whether a car can be drawn. Car 4 stays in the draw
        // although its third skin is owned, and car 1 is out.
        Record(4, "00*");
        LevelManager_Data.SelectedLevel = 9;
        var drawn = new HashSet<int>();
        // Repeated because the draw is random: forty tries make it very unlikely that one of the
        // two candidates never appears.
        for (int i = 0; i < 40; i++) drawn.Add(Cat.RandomNextCar(true, false));
        Assert.Equal([3, 4], drawn.Order());
        Assert.Equal(Cat.s_nextCarsGroupNum, Cat.s_prevCarsGroupNum);
        // Progress restarts at the selected level minus one, 9 - 1 = 8, in the stored value and in
        // the static copy alike.
        Assert.Equal(8, Prefs.GetInt("StartLevelProgressOpenCar", -1));
        Assert.Equal(8, Data.StartLevelProgressOpenCar);
    }

    [Fact]
    public void NothingLeftToDrawReturnsZeroKeepsTheNextCarAndStillResets()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.OnFinish, "00"), (PriceType.OnFinish, "00"));
        Record(0, "1");
        Record(1, "11");
        // The '*' on the base skin counts as owned, so no finish car is left even though a skin of
        // this one is locked.
        Record(2, "*0");
        Cat.SetNextCarforPrefs(2, 0);
        LevelManager_Data.SelectedLevel = 4;
        Assert.Equal(0, Cat.RandomNextCar(true, false));
        // The next car stays at 2/0 as set above. The previous pair is 1/0, the lowest finish car,
        // which is where a first start points it.
        Assert.Equal("0/0/2/0/1/0/", Prefs.GetString("SelectedCar", ""));
        Assert.Equal(3, Prefs.GetInt("StartLevelProgressOpenCar", -1));
    }

    [Fact]
    public void DrawEndsWhenTheCountedCandidatesCannotBeTaken()
    {
        // Car 0 is counted as a finish car not yet won, but it is never drawn.
        Catalogue((PriceType.OnFinish, "1"), (PriceType.OnFinish, "1"));
        Record(0, "0");
        Record(1, "1");
        Cat.SetNextCarforPrefs(1, 0);
        // The call has to return at all: a draw that repeated until the counted car turned up
        // would never end. It gives 0 and keeps the next car.
        Assert.Equal(0, Cat.RandomNextCar(false, false));
        Assert.Equal((1, 0), (Cat.s_nextCarsGroupNum, Cat.s_nextCarsSkinNum));
    }

    [Fact]
    public void UnlockingTheDrawnCarOwnsAllItsSkinsAndDrawsAnother()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.OnFinish, "000"), (PriceType.OnFinish, "00"));
        Cat.UnLockedAllCarIsUnlockedinPrefs();
        // The returned number is the car that was drawn and unlocked, not the one drawn after it
        // as the new next car.
        int g = Cat.RandomNextCar(true, true);
        // The finish cars are 1 and 2, so 3 - g is the one not drawn.
        int other = 3 - g;
        Assert.Equal(new string('1', Cat.GetAllSkinsforPrefs(g)), Record(g));
        Assert.Equal((g, 0, other, 0), (Cat.s_carsGroupNum, Cat.s_carsSkinNum, Cat.s_nextCarsGroupNum, Cat.s_nextCarsSkinNum));
    }

    [Fact]
    public void RandomSkinUnlocksALockedSkinAndMovesTheNextSkinAway()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.Money, "1000"));
        Record(1, "1020");
        // Only skin 1 may be drawn (skin 2 holds ad progress): it is also the next skin.
        Cat.SetNextCarforPrefs(1, 1);
        Assert.Equal(1, Cat.OpenRandomSkinForCar(1));
        // Only the drawn mark changes. The '2' keeps its advert progress.
        Assert.Equal("1120", Record(1));
        Assert.Equal((1, 1), (Cat.s_carsGroupNum, Cat.s_carsSkinNum));
        // With skin 1 opened, the marks "1120" leave skin 3 as the only '0', so the next skin has
        // to move there.
        Assert.Equal((1, 3), (Cat.s_nextCarsGroupNum, Cat.s_nextCarsSkinNum));
        Assert.Equal("1/1/1/3/0/0/", Prefs.GetString("SelectedCar", ""));
    }

    /// <summary>
    /// Neither '1' nor '2' can be drawn, so both records leave no candidate. The result is 0, the
    /// marks stay, and the base skin becomes the selected one.
    /// </summary>
    [Theory]
    [InlineData("1111")]
    [InlineData("1122")]
    public void RandomSkinWithNothingToDrawSelectsTheBaseSkin(string marks)
    {
        Catalogue((PriceType.Money, "1"), (PriceType.Money, "1000"));
        Record(1, marks);
        Assert.Equal(0, Cat.OpenRandomSkinForCar(1));
        Assert.Equal(marks, Record(1));
        Assert.Equal((1, 0), (Cat.s_carsGroupNum, Cat.s_carsSkinNum));
    }

    [Fact]
    public void NextSkinResetsProgressOnlyWhenAsked()
    {
        Catalogue((PriceType.Money, "1"), (PriceType.Money, "100"));
        Record(1, "100");
        LevelManager_Data.SelectedLevel = 6;
        int s = Cat.RandomNextSkinForCar(1, false);
        // Skins 1 and 2 are both locked and either may come up, so the test accepts the range.
        Assert.InRange(s, 1, 2);
        Assert.False(Prefs.HasKey("StartLevelProgressOpenCar"));
        Cat.RandomNextSkinForCar(1, true);
        // The second call asks for the reset, which stores 6 - 1 = 5. The first left the key
        // unwritten.
        Assert.Equal(5, Prefs.GetInt("StartLevelProgressOpenCar", -1));
    }

    [Fact]
    public void ContentCatalogueHasTheCarsTheGameNeeds()
    {
        // Clears the statics first, so that the catalogue checked is the one CarsContainer
        // supplies from the content.
        Cat.ResetStatics();
        Cat? catalogue = Cat.CarsContainer();
        Assert.NotNull(catalogue);
        Assert.True(catalogue!.AllGroup.Count >= 12);
        Assert.All(catalogue.AllGroup, g => Assert.InRange(g.Cars.Count, 3, 6));
        Assert.True(catalogue.AllGroup[0].Cars[0].UnlockedCar);
        // A new player owns nothing outside car 0. If another entry started owned, its record
        // would be created with a '1' and the car would count as won.
        Assert.All(catalogue.AllGroup.Skip(1).SelectMany(g => g.Cars), e => Assert.False(e.UnlockedCar));
        var bases = catalogue.AllGroup.Select(g => g.Cars[0].m_priceType).ToList();
        Assert.True(bases.Count(p => p == PriceType.OnFinish) >= 3);
        // Skips car 0, which is owned from the start, so at least one car has to be there to buy
        // with money.
        Assert.Contains(PriceType.Money, bases.Skip(1));
        Assert.Contains(PriceType.Ads, bases);
        Assert.All(catalogue.AllGroup.SelectMany(g => g.Cars), e =>
        {
            Assert.False(string.IsNullOrEmpty(e.CarMesh));
            Assert.False(string.IsNullOrEmpty(e.material));
            Assert.Equal(4, e.wheelMesh.Length);
            Assert.All(e.wheelMesh, w => Assert.False(string.IsNullOrEmpty(w)));
        });
        Assert.False(string.IsNullOrEmpty(catalogue.defaultMaterial));
    }
}
