namespace Stuntway.Game.Economy;

/// <summary>The fixed economy constants: level pay and the shop's free gold.</summary>
public static class EconomicData
{
    public const int m_baseIncome = 100;
    public const int m_levelStep = 5;
    public const int m_levelOnSessionStep = 10;
    public const int MoneyForAds = 200;
    public const string CurrencySign = "₵";

    /// <summary>
    /// The pay of a finished level: a base growing by <see cref="m_levelStep"/> per level, and a
    /// bonus of a tenth of it per level finished in a row.
    /// </summary>
    public static void GetLevelProfit(int level, int levelInRow, out int levelProfit, out int levelInRowProfit)
    {
        levelProfit = m_baseIncome + m_levelStep * (level - 1);
        levelInRowProfit = (int)((float)(levelProfit * levelInRow) / m_levelOnSessionStep);
    }
}
