/*
 * Checks the Bank's balances, totals and events, and the profit arithmetic and settings of
 * EconomicData. The constructor resets the economy and then subscribes to the three Bank events,
 * each of which adds a line of text to a shared list. Tests change the balance and compare that
 * list, so the order of events counts as well as their values. The last test swaps the content
 * folder and restores it, since that root is static.
 */
using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

public class BankTests
{
    /// <summary>
    /// Holds the events in the order raised. The amount comes first, then the balance after the
    /// change, then the currency.
    /// </summary>
    readonly List<string> _events = [];

    public BankTests()
    {
        EconomyTestState.Fresh();
        Bank.AddMoneyEvent += (amount, balance, currency) => _events.Add($"add {amount} {balance} {currency}");
        Bank.SpentMoneyEvent += (amount, balance, currency) => _events.Add($"spent {amount} {balance} {currency}");
        Bank.MoneyChangeEvent += () => _events.Add("change");
    }

    [Fact]
    public void EmptyStoreReadsZeroEverywhere()
    {
        Assert.Equal([0, 0, 0, 0, 0], new[] { Bank.Coins, Bank.Gold, Bank.CoinsTotal, Bank.GoldTotal, Bank.Energy });
    }

    [Fact]
    public void AddingRaisesTheNewBalanceAndGrowsTheTotal()
    {
        Bank.AddGold(150);
        // Adding nothing still raises both events, with the balance unchanged at 150.
        Bank.AddMoney(0, CurrencyType.gold);
        Bank.AddCoins(7);
        Assert.Equal(["add 150 150 gold", "change", "add 0 150 gold", "change", "add 7 7 coins", "change"], _events);
        Assert.Equal((150, 150, 7, 7), (Bank.Gold, Bank.GoldTotal, Bank.Coins, Bank.CoinsTotal));
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(150, Prefs.GetInt("money_gold", -1));
        Assert.Equal(7, Prefs.GetInt("money_coins_total", -1));
    }

    [Fact]
    public void SpendingBelowZeroIsAllowedAndLeavesTheTotal()
    {
        Bank.AddGold(100);
        _events.Clear();
        // 100 - 130 leaves -30, since spending does not check the balance. The total counts what
        // was added, so it stays at 100.
        Bank.SpendGold(130);
        Assert.Equal(["spent 130 -30 gold", "change"], _events);
        Assert.Equal(-30, Bank.Gold);
        Assert.Equal(100, Bank.GoldTotal);
        Assert.False(Bank.IsHaveGold(1));
        // The test is balance >= amount, so -30 covers -30 but not 1.
        Assert.True(Bank.IsHaveGold(-30));
    }

    [Fact]
    public void UnknownCurrencyChangesNothingButStillSignalsAChange()
    {
        // A value matching neither balance: no add or spent line appears, just the general change
        // signal, and even an amount of 0 is not covered.
        Bank.AddMoney(50, (CurrencyType)7);
        Bank.SpentMoney(50, (CurrencyType)7);
        Assert.Equal(["change", "change"], _events);
        Assert.False(Bank.IsHasMoney(0, (CurrencyType)7));
        Assert.Equal(0, Bank.Gold + Bank.Coins);
    }

    [Fact]
    public void SubscriberMayLeaveWhileTheEventIsRaised()
    {
        int calls = 0;
        // Removes itself while the event is being raised. It must run once, and the constructor's
        // handlers must still get both adds, which gives 2 * 2 = 4 lines.
        void Once() { calls++; Bank.MoneyChangeEvent -= Once; }
        Bank.MoneyChangeEvent += Once;
        Bank.AddGold(1);
        Bank.AddGold(1);
        Assert.Equal(1, calls);
        Assert.Equal(4, _events.Count(e => e == "change" || e.StartsWith("add")));
    }

    [Fact]
    public void ClearAllDropsEverySubscriber()
    {
        Bank.ClearAll();
        Bank.AddGold(5);
        Bank.SpendGold(5);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Profit is 100 plus 5 for each level after the first, and the row bonus is profit * inRow /
    /// 10 in whole numbers. Level 7 with 3 in a row: 100 + 6 * 5 = 130 and 130 * 3 / 10 = 39. Level
    /// 2 with 3: 105 * 3 / 10 = 31.5, cut to 31.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 100, 10)]
    [InlineData(7, 3, 130, 39)]
    [InlineData(3, 0, 110, 0)]
    [InlineData(7, 5, 130, 65)]
    [InlineData(2, 3, 105, 31)]
    public void LevelProfit(int level, int inRow, int profit, int inRowProfit)
    {
        EconomicData.GetLevelProfit(level, inRow, out int levelProfit, out int levelInRowProfit);
        Assert.Equal((profit, inRowProfit), (levelProfit, levelInRowProfit));
    }

    /// <summary>
    /// A step of 0 for the row bonus reads back as 10, which keeps it usable as a divisor, and text
    /// that does not parse gives the defaults. With the second row's values, level 3 pays 150 + 2 *
    /// 10 = 170 and the bonus is 170 * 2 / 4 = 85.
    /// </summary>
    [Theory]
    [InlineData(null, 100, 5, 10, 200)]
    [InlineData("{ \"m_baseIncome\": 150, \"m_levelStep\": 10, \"m_levelOnSessionStep\": 4, \"MoneyForAds\": 300 }", 150, 10, 4, 300)]
    [InlineData("{ \"m_levelOnSessionStep\": 0 }", 100, 5, 10, 200)]
    [InlineData("not json", 100, 5, 10, 200)]
    public void EconomyValuesComeFromTheirAsset(string? asset, int baseIncome, int step, int inRowStep, int moneyForAds)
    {
        string root = Resources.ContentRoot;
        string folder = Path.Combine(Path.GetTempPath(), "stuntway-economy-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No text: the game's own content.
            if (asset != null)
            {
                Directory.CreateDirectory(Path.Combine(folder, "assets"));
                File.WriteAllText(Path.Combine(folder, "assets", EconomicData.AssetName + ".json"), asset);
                Resources.ContentRoot = folder;
            }
            // Called after the root has changed, so that values read under the previous root are
            // not compared. The finally block repeats it for the tests that follow.
            EconomicData.ResetStatics();
            Assert.Equal((baseIncome, step, inRowStep, moneyForAds),
                (EconomicData.m_baseIncome, EconomicData.m_levelStep, EconomicData.m_levelOnSessionStep, EconomicData.MoneyForAds));
            EconomicData.GetLevelProfit(3, 2, out int profit, out int inRow);
            Assert.Equal(baseIncome + 2 * step, profit);
            Assert.Equal(profit * 2 / inRowStep, inRow);
        }
        finally
        {
            Resources.ContentRoot = root;
            EconomicData.ResetStatics();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
