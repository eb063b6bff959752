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

    /// <summary>
    /// The greedy player plays map "1001" from a fresh save, level after level, and notes the first second at which
    /// each feature's unlock condition holds; every feature the shop's unlock checks name opens within the map.
    /// </summary>
    [Fact]
    public void EveryFeatureUnlocksWithinTheFirstMap()
    {
        ShippedContent.LoadAll();
        var map = BigMapTemplateByte.Instance!.Tem("1001")!;
        var opened = new Dictionary<string, double>(StringComparer.Ordinal);
        var offset = 0.0;
        void Note(string feature, bool holds, int second)
        {
            if (holds && !opened.ContainsKey(feature))
                opened[feature] = offset + second / 60.0;
        }

        foreach (var levelId in map.levelId.Split(','))
        {
            var level = LevelTemplateByte.Instance!.Tem(levelId)!;
            var pieces = level.furnitureId.Select(e => e.Split(':')[0]).ToArray();
            var bands = level.profitShow;
            var minutes = SimulateMinutes(level, map.baseUnlockPrice, (second, levels, income) =>
            {
                var sum = levels.Sum();
                int LevelOf(string id) => Array.IndexOf(pieces, id) is var i and >= 0 ? levels[i] : 0;
                Note("diamond", levelId != "1" || sum > 9, second);
                Note("video offers", levelId != "1" || sum >= 20, second);
                foreach (var rule in ContentChecker.UnlockRules.Where(r => r.Level == levelId))
                    Note(rule.Feature, (rule.Furniture.Length > 0 ? LevelOf(rule.Furniture) : levels.ElementAtOrDefault(rule.Index)) >= rule.NeedLevel, second);
                for (var b = 0; b < bands.Length; b++)
                    Note("level " + levelId + " profit band " + (b + 1), income > bands[b], second);
            });
            Assert.False(double.IsInfinity(minutes), "level " + levelId + " never ends");
            offset += minutes;
        }

        var expected = new[] { "diamond", "video offers" }.Concat(ContentChecker.UnlockRules.Select(r => r.Feature))
            .Concat(LevelTemplateByte.Instance!.Data.SelectMany(l => l.profitShow.Select((_, b) => "level " + l.key + " profit band " + (b + 1))));
        foreach (var feature in expected)
            Assert.True(opened.ContainsKey(feature), feature + " never unlocks; opened: " + string.Join(", ", opened.Select(o => o.Key + " " + o.Value.ToString("0.0", CultureInfo.InvariantCulture))));
    }

    private static double SimulateMinutes(LevelTemplate level, float baseUnlockPrice, Action<int, int[], double>? observe = null)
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
            var earned = income();
            observe?.Invoke(second, levels, earned / SoldShare);
            if (levels.All(l => l >= level.furnitureMaxLevel) && coin >= nextCost)
                return second / 60.0;
            coin += earned;
        }
        return double.PositiveInfinity;
    }
}
