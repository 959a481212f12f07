using Stuntway.Engine.Data;
using Stuntway.Game.Economy;
using Stuntway.Game.Tests.Services;

namespace Stuntway.Game.Tests.Economy;

public class BankTests
{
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
        Bank.AddMoney(0, CurrencyType.gold);
        Bank.AddCoins(7);
        Assert.Equal(["add 150 150 gold", "change", "add 0 150 gold", "change", "add 7 7 coins", "change"], _events);
        Assert.Equal((150, 150, 7, 7), (Bank.Gold, Bank.GoldTotal, Bank.Coins, Bank.CoinsTotal));
        Assert.Equal(150, Prefs.GetInt("money_gold", -1));
        Assert.Equal(7, Prefs.GetInt("money_coins_total", -1));
    }

    [Fact]
    public void SpendingBelowZeroIsAllowedAndLeavesTheTotal()
    {
        Bank.AddGold(100);
        _events.Clear();
        Bank.SpendGold(130);
        Assert.Equal(["spent 130 -30 gold", "change"], _events);
        Assert.Equal(-30, Bank.Gold);
        Assert.Equal(100, Bank.GoldTotal);
        Assert.False(Bank.IsHaveGold(1));
        Assert.True(Bank.IsHaveGold(-30));
    }

    [Fact]
    public void UnknownCurrencyChangesNothingButStillSignalsAChange()
    {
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
}
