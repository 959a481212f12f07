using Stuntway.Engine.Core;
using Stuntway.Engine.Data;

namespace Stuntway.Game.Economy;

/// <summary>
/// The economy values: level pay and the shop's free gold, from the data asset of the same name
/// (the values below when it cannot be loaded). They are read once per run.
/// </summary>
public static class EconomicData
{
    public const string AssetName = "EconomicData";
    public const string CurrencySign = "₵";

    /// <summary>The values as the asset holds them.</summary>
    public sealed class Values
    {
        public int m_baseIncome = 100;
        public int m_levelStep = 5;
        public int m_levelOnSessionStep = 10;
        public int MoneyForAds = 200;
    }

    static Values? s_values;

    static Values Current => s_values ??= Load();

    /// <summary>Level profit of level 1.</summary>
    public static int m_baseIncome => Current.m_baseIncome;
    /// <summary>Extra level profit per level number.</summary>
    public static int m_levelStep => Current.m_levelStep;
    /// <summary>Divisor of the in-a-row bonus.</summary>
    public static int m_levelOnSessionStep => Current.m_levelOnSessionStep;
    /// <summary>Gold granted by the shop's free-gold rewarded ad.</summary>
    public static int MoneyForAds => Current.MoneyForAds;

    static Values Load()
    {
        Values? values = Resources.Load<Values>(AssetName);
        if (values == null) return new Values();
        if (values.m_levelOnSessionStep <= 0)
        {
            Log.Error($"asset {AssetName}: m_levelOnSessionStep must be above 0; 10 is used");
            values.m_levelOnSessionStep = 10;
        }
        return values;
    }

    /// <summary>
    /// The pay of a finished level: a base growing by <see cref="m_levelStep"/> per level, and a
    /// bonus of a tenth of it per level finished in a row.
    /// </summary>
    public static void GetLevelProfit(int level, int levelInRow, out int levelProfit, out int levelInRowProfit)
    {
        levelProfit = m_baseIncome + m_levelStep * (level - 1);
        levelInRowProfit = (int)((float)(levelProfit * levelInRow) / m_levelOnSessionStep);
    }

    internal static void ResetStatics() => s_values = null;
}
