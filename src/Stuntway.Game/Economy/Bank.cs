using Stuntway.Game.Core;

namespace Stuntway.Game.Economy;

public enum CurrencyType
{
    coins = 0,
    gold = 1,
}

/// <summary>
/// The player's money, kept in the save store and read from it on every access. Every payment and
/// purchase goes through <see cref="AddMoney"/> and <see cref="SpentMoney"/>; the events let menus
/// refresh their money displays.
/// </summary>
public static class Bank
{
    const string CoinsKey = "money_coins";
    const string GoldKey = "money_gold";
    const string CoinsTotalKey = "money_coins_total";
    const string GoldTotalKey = "money_gold_total";
    const string EnergyKey = "money_energy";

    // Field-like events swap their subscriber list with a compare-and-swap, and a raise walks the
    // list as it was when the raise began, so handlers may subscribe or leave while it runs.
    /// <summary>amount, new balance of that currency, currency.</summary>
    public static event Action<int, int, CurrencyType>? AddMoneyEvent;
    /// <summary>amount, new balance of that currency, currency.</summary>
    public static event Action<int, int, CurrencyType>? SpentMoneyEvent;
    public static event Action? MoneyChangeEvent;

    public static int Coins => SaveDataCore.GetInt(CoinsKey, 0);
    public static int Gold => SaveDataCore.GetInt(GoldKey, 0);
    public static int CoinsTotal => SaveDataCore.GetInt(CoinsTotalKey, 0);
    public static int GoldTotal => SaveDataCore.GetInt(GoldTotalKey, 0);

    public static int Energy
    {
        get => SaveDataCore.GetInt(EnergyKey, 0);
        set => SaveDataCore.SetInt(EnergyKey, value);
    }

    public static void SetCoins(int value) => SaveDataCore.SetInt(CoinsKey, value);
    public static void SetGold(int value) => SaveDataCore.SetInt(GoldKey, value);

    public static void Init() { }

    public static void AddMoney(int amount, CurrencyType currencyType)
    {
        switch (currencyType)
        {
            case CurrencyType.gold:
                SetGold(Gold + amount);
                SaveDataCore.SetInt(GoldTotalKey, GoldTotal + amount);
                AddMoneyEvent?.Invoke(amount, Gold, CurrencyType.gold);
                break;
            case CurrencyType.coins:
                SetCoins(Coins + amount);
                SaveDataCore.SetInt(CoinsTotalKey, CoinsTotal + amount);
                AddMoneyEvent?.Invoke(amount, Coins, CurrencyType.coins);
                break;
        }
        MoneyChangeEvent?.Invoke();
    }

    /// <summary>Takes the amount without checking the balance: callers ask <see cref="IsHasMoney"/> first.</summary>
    public static void SpentMoney(int amount, CurrencyType currencyType)
    {
        switch (currencyType)
        {
            case CurrencyType.gold:
                SetGold(Gold - amount);
                SpentMoneyEvent?.Invoke(amount, Gold, CurrencyType.gold);
                break;
            case CurrencyType.coins:
                SetCoins(Coins - amount);
                SpentMoneyEvent?.Invoke(amount, Coins, CurrencyType.coins);
                break;
        }
        MoneyChangeEvent?.Invoke();
    }

    public static void AddCoins(int amount) => AddMoney(amount, CurrencyType.coins);
    public static void AddGold(int amount) => AddMoney(amount, CurrencyType.gold);
    public static void SpendCoins(int amount) => SpentMoney(amount, CurrencyType.coins);
    public static void SpendGold(int amount) => SpentMoney(amount, CurrencyType.gold);

    public static bool IsHasMoney(int amount, CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.gold => Gold >= amount,
        CurrencyType.coins => Coins >= amount,
        _ => false,
    };

    public static bool IsHaveGold(int amount) => IsHasMoney(amount, CurrencyType.gold);
    public static bool IsHaveCoins(int amount) => IsHasMoney(amount, CurrencyType.coins);

    static void ResetStatics() => ClearAll();

    /// <summary>Drops every subscriber of the three events.</summary>
    public static void ClearAll()
    {
        AddMoneyEvent = null;
        SpentMoneyEvent = null;
        MoneyChangeEvent = null;
    }
}
