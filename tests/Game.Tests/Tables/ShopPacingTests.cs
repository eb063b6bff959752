using System.Globalization;
using IdleGarrow.Tables;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Tables;

/// <summary>
/// Guards the pacing of the shipped shop levels: prices grow 7 to 15 % per furniture level, and a player who always
/// buys the cheapest next thing (a level bonus it can pay first, and it saves for a near one) clears a level in 10 to
/// 20 minutes. The shop is modelled as the floor runs: one order at a time, each sale the overhead of serving plus the
/// making of its goods, the wishes spread over the unlocked pieces. The prices, profits and production times follow
/// the furniture economy's formulas over the level rows, the bonuses' factors follow the level bonus rows.
/// </summary>
[Collection(ProcessState.Name)]
public class ShopPacingTests
{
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

    /// <summary>The shipped levels aim at 13 to 15 minutes of greedy play (the autoplay's play-throughs spread about 2 minutes around it).</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void LevelsAimAtThirteenToFifteenMinutes(string levelId)
    {
        ShippedContent.LoadAll();
        var minutes = SimulateMinutes(LevelTemplateByte.Instance!.Tem(levelId)!, BigMapTemplateByte.Instance!.Tem("1001")!.baseUnlockPrice);
        Assert.InRange(minutes, 13.0, 15.0);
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

    /// <summary>
    /// Seconds of one sale besides making its goods, at walking speed 1 (the customer walks up and orders, the goods
    /// are carried to the counter, the next customer reaches the front). Fitted to the headless play-throughs of the
    /// autoplay: a sale takes about 19 s while only piece "1" sells, less once an employee carries while the leader
    /// takes the next order; with 8 s the model gives the measured mean minutes of Level1 and Level2.
    /// </summary>
    private const double SaleOverheadSeconds = 8;

    /// <summary>A bonus costing at most this many times the cheapest piece level is saved for (as the autoplay does).</summary>
    private const double SaveForBonusFactor = 4;

    /// <summary>
    /// The greedy player on one level, second by second: it buys the first level bonus it can pay, else the cheapest
    /// piece level unless a bonus costing at most 4 times that is in sight; the level ends once every piece is at its
    /// top and the coin covers the move-on price. The shop sells one order at a time: the customers' wishes are spread
    /// evenly over the unlocked pieces, each sale takes the overhead of a sale plus the making of its goods (the
    /// piece's production time over its bought time factor), and pays the piece's profit times the bought profit
    /// factors. <paramref name="observe"/> sees the second, the levels and the shop's coin per second as the game
    /// shows it (every piece's profit over its production time).
    /// </summary>
    private static double SimulateMinutes(LevelTemplate level, float baseUnlockPrice, Action<int, int[], double>? observe = null)
    {
        var id = int.Parse(level.key, CultureInfo.InvariantCulture);
        var pieces = level.furnitureId.Select(e => e.Split(':')).Select(f => (Id: f[0], Growth: double.Parse(f[1], CultureInfo.InvariantCulture), Base: double.Parse(f[2], CultureInfo.InvariantCulture))).ToArray();
        var percentage = double.Parse(level.currentLevelCostPercentage, CultureInfo.InvariantCulture);
        var nextCost = double.Parse(level.toNextLevelCost, CultureInfo.InvariantCulture);
        // the last level has no level after it (its move-on price is out of reach): it is done when the shop is full
        if (nextCost > 1e15)
            nextCost = 0;
        var bonuses = LevelBounsTemplateByte.Instance!.Data.Where(b => b.level == level.key).ToList();
        var bought = new bool[bonuses.Count];
        var levels = new int[pieces.Length];
        var coin = 5.0;
        bool special(int index) => id == 2 && index == 1;
        var need = level.itemNeedNum.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();

        double price(int i)
        {
            if (levels[i] >= 1)
                return Math.Floor(pieces[i].Base * (Math.Pow(pieces[i].Growth, levels[i] - 1) * Math.Pow(special(i) ? 10 : 50, i)) * percentage);
            if (i == 0)
                return 5;
            return 2 * Math.Round(Math.Pow(special(i) ? 10 : 35.6, i) * baseUnlockPrice * percentage, MidpointRounding.ToEven);
        }

        double profit(int i)
        {
            var lv = levels[i];
            var baseProfit = i == 0 ? (lv == 1 ? 6 : lv == 2 ? 7 : 8) : 8 * Math.Pow(special(i) ? 10 : 40, i);
            return Math.Round(Math.Pow(2, FurnitureSystem.StarsAt(level.startUpgradeLevel, lv)) * baseProfit * Math.Pow(1.08, lv - 1), MidpointRounding.ToEven);
        }

        // the bought factors of a kind, for one piece (or all when the bonus names none)
        double factor(BounsUpgradeType type, string piece, bool global = false)
        {
            var m = 1.0;
            for (var b = 0; b < bonuses.Count; b++)
            {
                if (!bought[b] || bonuses[b].upgradeType != (int)type)
                    continue;
                if (global)
                    m *= double.Parse(bonuses[b].param0, CultureInfo.InvariantCulture);
                else if (bonuses[b].param0 == piece)
                    m *= double.Parse(bonuses[b].param1, CultureInfo.InvariantCulture);
            }
            return m;
        }

        // the goods one customer asks for: 1 below level 10, else the mean of the draw over [10, n) tenths
        double items(int i)
        {
            if (i == 0 || levels[i] < 10)
                return 1;
            var n = levels[i] < 25 ? need[0] : need[^1];
            return n > 10 ? Enumerable.Range(10, n - 10).Average(d => d / 10) : 1;
        }

        double income()
        {
            double pay = 0, seconds = 0;
            var unlocked = 0;
            for (var i = 0; i < levels.Length; i++)
            {
                if (levels[i] < 1)
                    continue;
                unlocked++;
                pay += items(i) * profit(i) * factor(BounsUpgradeType.FurnitureProfit, pieces[i].Id);
                seconds += items(i) * (5.0 * i + 5) / factor(BounsUpgradeType.FurnitureProduceTime, pieces[i].Id);
            }
            if (unlocked == 0)
                return 0;
            var walk = factor(BounsUpgradeType.CharacterSpeed, "", global: true);
            return pay * factor(BounsUpgradeType.GlobalProfit, "", global: true) / (unlocked * SaleOverheadSeconds / walk + seconds);
        }

        double shown()
        {
            var sum = 0.0;
            for (var i = 0; i < levels.Length; i++)
            {
                if (levels[i] >= 1)
                    sum += profit(i) / (5.0 * i + 5);
            }
            return sum;
        }

        for (var second = 0; second < 4 * 3600; second++)
        {
            while (true)
            {
                var bonus = -1;
                var cheapestBonus = double.MaxValue;
                for (var b = 0; b < bonuses.Count; b++)
                {
                    if (bought[b])
                        continue;
                    var cost = double.Parse(bonuses[b].unlockPrice, CultureInfo.InvariantCulture);
                    cheapestBonus = Math.Min(cheapestBonus, cost);
                    if (bonus < 0 && coin >= cost)
                        bonus = b;
                }
                if (bonus >= 0)
                {
                    coin -= double.Parse(bonuses[bonus].unlockPrice, CultureInfo.InvariantCulture);
                    bought[bonus] = true;
                    continue;
                }
                var best = -1;
                for (var i = 0; i < levels.Length; i++)
                {
                    if (levels[i] < level.furnitureMaxLevel && (best < 0 || price(i) < price(best)))
                        best = i;
                }
                if (best < 0 || coin < price(best) || cheapestBonus <= SaveForBonusFactor * price(best))
                    break;
                coin -= price(best);
                levels[best]++;
            }
            observe?.Invoke(second, levels, shown());
            if (levels.All(l => l >= level.furnitureMaxLevel) && coin >= nextCost)
                return second / 60.0;
            coin += income();
        }
        return double.PositiveInfinity;
    }
}
