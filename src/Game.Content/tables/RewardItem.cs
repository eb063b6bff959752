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

    public int type;
    public string id = string.Empty;
    /// <summary>The amount, whole after parsing; a double, so counts stay exact up to 2^53.</summary>
    public double count;
    public double bigValue;
    public bool isFixed;
    public bool isMap;
    public int level;

    /// <summary>The item reference: type code, ":" and id.</summary>
    public string Key => type.ToString(CultureInfo.InvariantCulture) + ":" + id;

    public int GetIntegerCount() => count >= int.MaxValue ? int.MaxValue : count <= int.MinValue ? int.MinValue : (int)count;

    public long GetLongIntegerCount() => count >= long.MaxValue ? long.MaxValue : count <= long.MinValue ? long.MinValue : (long)count;

    public double GetBigValue() => bigValue;

    public override string ToString() => Key + ":" + count.ToString(CultureInfo.InvariantCulture);
}
