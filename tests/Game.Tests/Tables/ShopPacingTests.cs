using System.Globalization;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Tables;

/// <summary>
/// Guards the pacing of the shipped shop levels: prices grow 7 to 15 % per furniture level, and a player who always
/// buys the cheapest next thing (a level bonus it can pay first, and it saves for a near one) clears a level in 10 to
/// 20 minutes. The shop is modelled as the floor runs: one order at a time, each sale the overhead of serving plus the
/// making of its goods, the wishes spread over the unlocked pieces. The prices, profits and production times follow
/// the furniture economy's formulas over the level rows, the bonuses' factors follow the level bonus rows.
/// </summary>
public class ShopPacingTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    public void LevelTakesTenToTwentyMinutes(string levelId)
    {
        ShippedContent.LoadAll();
        var level = LevelTemplateByte.Instance!.Tem(levelId)!;
        var map = BigMapTemplateByte.Instance!.Tem("1001")!;
        var minutes = SimulateMinutes(level, map.baseUnlockPrice);
        Assert.InRange(minutes, 10.0, 20.0);
    }

    /// <summary>
    /// The shipped levels aim at 13 to 15 minutes of greedy play (the autoplay's play-throughs spread about 2 minutes
    /// around it). Levels 1 to 3 are held to that band by the pacing guard, which plays them in the real game
    /// (bench/Shop/PacingGuard.cs); the model reads them 2-3 minutes slower than they play, so it holds the later levels.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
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
    /// The greedy player plays map "1001" from a fresh save, level after level, and notes the first minute at which
    /// each rule of the shop's unlock checks holds (a piece's level, the sum of the pieces' levels, the coin, a level
    /// above a threshold, a main task of the chain done); every feature opens before the end of the map's last level.
    /// The minutes go to the test output as a table.
    /// </summary>
    [Fact]
    public void EveryFeatureUnlocksWithinTheFirstMap()
    {
        ShippedContent.LoadAll();
        var map = BigMapTemplateByte.Instance!.Tem("1001")!;
        var opened = UnlockMinutes(map, out var levelMinutes);
        var table = new System.Text.StringBuilder("| feature | minute | level |\n| --- | --- | --- |\n");
        foreach (var (feature, (minute, level)) in opened.OrderBy(o => o.Value.Minute))
            table.Append("| ").Append(feature).Append(" | ").Append(minute.ToString("0.0", CultureInfo.InvariantCulture)).Append(" | ").Append(level).Append(" |\n");
        output?.WriteLine(table.ToString());
        output?.WriteLine("level minutes: " + string.Join(", ", levelMinutes.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture))));

        var end = levelMinutes.Sum();
        var expected = ContentChecker.UnlockRules.Select(r => r.Feature).Distinct(StringComparer.Ordinal);
        foreach (var feature in expected)
        {
            Assert.True(opened.TryGetValue(feature, out var at), feature + " never unlocks; opened: " + string.Join(", ", opened.Select(o => o.Key + " " + o.Value.Minute.ToString("0.0", CultureInfo.InvariantCulture))));
            Assert.True(at.Minute <= end, feature + " unlocks at minute " + at.Minute + ", after the map's last level ends at " + end);
        }
        // the features of the later levels open where the rules put them, not by a level above the map
        Assert.Equal(4, opened["online-time rewards"].Level);
        Assert.Equal(4, opened["battle pass"].Level);
        Assert.Equal(5, opened["arena"].Level);
        Assert.Equal(5, opened["battle supplies"].Level);
        Assert.Equal(2, opened["idle abilities"].Level);
    }

    /// <summary>
    /// The shop's profit band (slow 0, normal 1, good 2) is the game's figure p = the bought global profit x the
    /// running boosts (none) x (1 + the worn equipment's increase (none) + the captured areas' bonus) against the
    /// level's first two profitShow values. A level starts slow (p = 1) and its greedy play, with the global profit
    /// bought and every capture area taken as the move-on needs, leaves the slow band by the level's end.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    public void AGreedyLevelStartsInTheSlowProfitBandAndLeavesItByItsEnd(string levelId)
    {
        ShippedContent.LoadAll();
        var level = LevelTemplateByte.Instance!.Tem(levelId)!;
        var (a, b) = (level.profitShow[0], level.profitShow[1]);
        Assert.Equal(0, IdleGarrow.State.GameUtils.GetProfitState(1.0, a, b));
        var globalAtEnd = double.NaN;
        var minutes = SimulateMinutes(level, BigMapTemplateByte.Instance!.Tem("1001")!.baseUnlockPrice, atEnd: g => globalAtEnd = g);
        Assert.False(double.IsInfinity(minutes), "level " + levelId + " never ends");
        var areas = CaptureAreas(levelId);
        Assert.True(areas > 0, "level " + levelId + " has no capture area");
        var p = globalAtEnd * (1 + level.levelAreaBonus * areas);
        Assert.True(IdleGarrow.State.GameUtils.GetProfitState(p, a, b) >= 1,
            "level " + levelId + " ends with profit " + p.ToString("0.00", CultureInfo.InvariantCulture) + " (global " + globalAtEnd + ", " + areas + " areas at " + level.levelAreaBonus + "), in the slow band up to " + a);
    }

    // the capture areas a level's scene places (an area index of 0 or more; the negative ones are the event's)
    private static int CaptureAreas(string levelId)
    {
        var scene = File.ReadAllText(Path.Combine(ShippedContent.RepoRoot, "content", "scenes", "Level" + levelId + ".json"));
        return System.Text.RegularExpressions.Regex.Matches(scene, @"""type"": ""IdleGarrow\.Shop\.EnemyAreaController"",\s*""fields"": \{\s*""index"": (-?\d+)")
            .Count(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 0);
    }

    private readonly Xunit.Abstractions.ITestOutputHelper? output;

    public ShopPacingTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The minute (from the fresh save) and the level at which each unlock rule first holds while the greedy player
    /// plays the map's levels in order; <paramref name="levelMinutes"/> the minutes each level took.
    /// </summary>
    public static Dictionary<string, (double Minute, int Level)> UnlockMinutes(BigMapTemplate map, out List<double> levelMinutes)
    {
        var opened = new Dictionary<string, (double Minute, int Level)>(StringComparer.Ordinal);
        levelMinutes = [];
        var offset = 0.0;
        var tasks = TaskTemplateByte.Instance!.Data;
        foreach (var levelId in map.levelId.Split(','))
        {
            var level = LevelTemplateByte.Instance!.Tem(levelId)!;
            var id = int.Parse(levelId, CultureInfo.InvariantCulture);
            var pieces = level.furnitureId.Select(e => e.Split(':')[0]).ToArray();
            var chain = tasks.Where(t => t.level == id).ToList();
            var start = offset;
            void Note(string feature, bool holds, int second)
            {
                if (holds && !opened.ContainsKey(feature))
                    opened[feature] = (start + second / 60.0, id);
            }

            var minutes = SimulateMinutes(level, map.baseUnlockPrice, (second, levels, income, coin) =>
            {
                int LevelOf(string piece) => Array.IndexOf(pieces, piece) is var i and >= 0 ? levels[i] : 0;
                foreach (var rule in ContentChecker.UnlockRules)
                {
                    var holds = rule.Kind switch
                    {
                        ContentChecker.UnlockKind.AboveLevel => id > int.Parse(rule.Level, CultureInfo.InvariantCulture),
                        ContentChecker.UnlockKind.MainTask => ChainDoneThrough(chain, rule.Task, LevelOf, levels.Sum()),
                        _ when rule.Level != levelId => false,
                        ContentChecker.UnlockKind.FurnitureSum => levels.Sum() >= rule.NeedLevel,
                        ContentChecker.UnlockKind.Coins => coin >= rule.NeedLevel,
                        _ => (rule.Furniture.Length > 0 ? LevelOf(rule.Furniture) : levels.ElementAtOrDefault(rule.Index)) >= rule.NeedLevel,
                    };
                    Note(rule.Feature, holds, second);
                }
            });
            Assert.False(double.IsInfinity(minutes), "level " + levelId + " never ends");
            levelMinutes.Add(minutes);
            offset += minutes;
        }
        return opened;
    }

    /// <summary>
    /// Whether the level's chain is done up to and including <paramref name="taskId"/>, for the chains the model
    /// plays: pieces unlocked, raised to a level, level gains made. A chain holding another kind before it never is.
    /// </summary>
    private static bool ChainDoneThrough(List<TaskTemplate> chain, string taskId, Func<string, int> levelOf, int levelSum)
    {
        if (!chain.Any(t => t.key == taskId))
            return false;
        foreach (var task in chain)
        {
            var target = int.Parse(task.param1, CultureInfo.InvariantCulture);
            var done = task.taskType switch
            {
                "UnlockSlot" => levelOf(task.param0) >= 1,
                "UpgradeSlot" => levelOf(task.param0) >= target,
                "MaxSlot" => levelSum >= target,
                _ => false,
            };
            if (!done)
                return false;
            if (task.key == taskId)
                return true;
        }
        return false;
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
    /// factors. <paramref name="observe"/> sees the second, the levels, the shop's coin per second as the game
    /// shows it (every piece's profit over its production time) and the coin.
    /// </summary>
    private static double SimulateMinutes(LevelTemplate level, float baseUnlockPrice, Action<int, int[], double, double>? observe = null, Action<double>? atEnd = null)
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

        // the craft level's furniture profit factor, 1 + rewardBonus of craft level 1 (a new player's)
        var craftProfit = 1 + (double)(CraftLevelTemplateByte.Instance?.Tem("1")?.rewardBonus ?? 0f);

        double profit(int i)
        {
            var lv = levels[i];
            var baseProfit = i == 0 ? (lv == 1 ? 6 : lv == 2 ? 7 : 8) : 8 * Math.Pow(special(i) ? 10 : 40, i);
            return Math.Round(Math.Pow(2, FurnitureSystem.StarsAt(level.startUpgradeLevel, lv)) * baseProfit * Math.Pow(1.08, lv - 1) * craftProfit, MidpointRounding.ToEven);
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
            observe?.Invoke(second, levels, shown(), coin);
            if (levels.All(l => l >= level.furnitureMaxLevel) && coin >= nextCost)
            {
                atEnd?.Invoke(factor(BounsUpgradeType.GlobalProfit, "", global: true));
                return second / 60.0;
            }
            coin += income();
        }
        return double.PositiveInfinity;
    }
}
