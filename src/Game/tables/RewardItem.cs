using System.Globalization;

namespace IdleGarrow.Tables;

/// <summary>One parsed reward or cost entry: item type code, item id and amount.</summary>
public sealed class RewardItem
{
    public const int DiamondType = 1000;
    public const int CoinType = 1001;
    public const int IdleEquipmentType = 3003;

    /// <summary>The coin id whose amount is seconds of the shop's income.</summary>
    public const string IncomeSecondsCoinId = "1000";

    private static readonly string[] suffixes = BuildSuffixes();

    public int type;
    public string id = string.Empty;
    /// <summary>The amount, whole after parsing; a double, so counts stay exact up to 2^53.</summary>
    public double count;
    public double bigValue;
    public bool isFixed;
    public bool isMap;
    public int level;

    /// <summary>The shop's total profit per second; the furniture system replaces this when it starts.</summary>
    public static Func<double> FurnitureSecondProfit { get; set; } = () => 0d;

    /// <summary>The item reference: type code, ":" and id.</summary>
    public string Key => type.ToString(CultureInfo.InvariantCulture) + ":" + id;

    public int GetIntegerCount() => count >= int.MaxValue ? int.MaxValue : count <= int.MinValue ? int.MinValue : (int)count;

    public long GetLongIntegerCount() => count >= long.MaxValue ? long.MaxValue : count <= long.MinValue ? long.MinValue : (long)count;

    public double GetBigValue() => bigValue;

    /// <summary>The amount granted: for the coin entry "1000" that many seconds of the shop's income, else the whole count.</summary>
    public double GetFinalCount()
    {
        var whole = (double)GetLongIntegerCount();
        return type == CoinType && id == IncomeSecondsCoinId ? whole * FurnitureSecondProfit() : whole;
    }

    /// <summary><see cref="GetFinalCount"/> as a short number text.</summary>
    public string SimpleToStr() => ShortNumber(GetFinalCount());

    /// <summary>Below 1000 without decimals; above, divided by a power of 1000 with k, m, b, t, aa .. ax and at most two decimals.</summary>
    public static string ShortNumber(double value)
    {
        if (Math.Abs(value) < 1000)
            return Math.Floor(value).ToString("0", CultureInfo.InvariantCulture);
        var power = 0;
        while (Math.Abs(value) >= 1000 && power < suffixes.Length - 1)
        {
            value /= 1000;
            power++;
        }
        var truncated = Math.Floor(value * 100) / 100;
        return truncated.ToString("0.##", CultureInfo.InvariantCulture) + suffixes[power];
    }

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { "", "k", "m", "b", "t" };
        for (var c = 'a'; c <= 'x'; c++)
            list.Add("a" + c);
        return [.. list];
    }

    public override string ToString() => Key + ":" + count.ToString(CultureInfo.InvariantCulture);
}
