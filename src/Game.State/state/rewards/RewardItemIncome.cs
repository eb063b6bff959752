using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>A reward entry's amount where it follows the shop's income (the coin entry "1000" is seconds of it).</summary>
public static class RewardItemIncome
{
    /// <summary>The amount granted: for the coin entry "1000" that many seconds of <paramref name="income"/>, else the whole count.</summary>
    public static double GetFinalCount(this RewardItem item, IShopIncome income)
    {
        ArgumentNullException.ThrowIfNull(income);
        var whole = (double)item.GetLongIntegerCount();
        return item.type == RewardItem.CoinType && item.id == RewardItem.IncomeSecondsCoinId ? whole * income.GetAllFurnitureSecondProfit() : whole;
    }

    /// <summary><see cref="GetFinalCount"/> as a short number text.</summary>
    public static string SimpleToStr(this RewardItem item, IShopIncome income) => Tools.GetNumberSampleStr(item.GetFinalCount(income));
}
