using System.Globalization;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Tables;

/// <summary>
/// Guards the pacing of the shipped shop levels: prices grow 7 to 15 % per furniture level, and a player who always
/// buys the cheapest next level (selling 60 % of what the pieces could make) clears a level in 10 to 20 minutes.
/// The prices, profits and production times follow the furniture economy's formulas over the level rows.
/// </summary>
public class ShopPacingTests
{
    private const double SoldShare = 0.6;

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void LevelTakesTenToTwentyMinutes(string levelId)
    {
        ShippedContent.LoadAll();
        var level = LevelTemplateByte.Instance!.Tem(levelId)!;
        var map = BigMapTemplateByte.Instance!.Tem("1001")!;
        var minutes = SimulateMinutes(level, map.baseUnlockPrice);
        Assert.InRange(minutes, 10.0, 20.0);
    }

    [Fact]
    public void PricesGrowSevenToFifteenPercentPerLevel()
    {
        ShippedContent.LoadAll();
        foreach (var level in LevelTemplateByte.Instance!.Data)
        {
            foreach (var entry in level.furnitureId)
                Assert.InRange(double.Parse(entry.Split(':')[1], CultureInfo.InvariantCulture), 1.07, 1.15);
        }
    }

    private static double SimulateMinutes(LevelTemplate level, float baseUnlockPrice)
    {
        var id = int.Parse(level.key, CultureInfo.InvariantCulture);
        var pieces = level.furnitureId.Select(e => e.Split(':')).Select(f => (Growth: double.Parse(f[1], CultureInfo.InvariantCulture), Base: double.Parse(f[2], CultureInfo.InvariantCulture))).ToArray();
        var percentage = double.Parse(level.currentLevelCostPercentage, CultureInfo.InvariantCulture);
        var nextCost = double.Parse(level.toNextLevelCost, CultureInfo.InvariantCulture);
        // the last level has no level after it (its move-on price is out of reach): it is done when the shop is full
        if (nextCost > 1e15)
            nextCost = 0;
        var levels = new int[pieces.Length];
        var coin = 5.0;
        bool special(int index) => id == 2 && index == 1;

        double price(int i)
        {
            if (levels[i] >= 1)
                return Math.Floor(pieces[i].Base * Math.Pow(pieces[i].Growth, levels[i] - 1) * Math.Pow(special(i) ? 10 : 50, i) * percentage);
            if (i == 0)
                return 5;
            return 2 * Math.Round(Math.Pow(special(i) ? 10 : 35.6, i) * baseUnlockPrice * percentage, MidpointRounding.ToEven);
        }

        int stars(int lv)
        {
            var t = level.startUpgradeLevel;
            for (var i = 0; i < t.Length; i++)
            {
                if (lv < t[i])
                    return i;
            }
            return lv == t[^1] ? t.Length : 0;
        }

        double income()
        {
            var sum = 0.0;
            for (var i = 0; i < levels.Length; i++)
            {
                if (levels[i] < 1)
                    continue;
                var baseProfit = i == 0 ? (levels[i] == 1 ? 6 : levels[i] == 2 ? 7 : 8) : 8 * Math.Pow(special(i) ? 10 : 40, i);
                var profit = Math.Round(Math.Pow(2, stars(levels[i])) * baseProfit * Math.Pow(1.08, levels[i] - 1), MidpointRounding.ToEven);
                sum += profit / (5.0 * i + 5);
            }
            return sum * SoldShare;
        }

        for (var second = 0; second < 4 * 3600; second++)
        {
            while (true)
            {
                var best = -1;
                for (var i = 0; i < levels.Length; i++)
                {
                    if (levels[i] < level.furnitureMaxLevel && (best < 0 || price(i) < price(best)))
                        best = i;
                }
                if (best < 0 || coin < price(best))
                    break;
                coin -= price(best);
                levels[best]++;
            }
            if (levels.All(l => l >= level.furnitureMaxLevel) && coin >= nextCost)
                return second / 60.0;
            coin += income();
        }
        return double.PositiveInfinity;
    }
}
