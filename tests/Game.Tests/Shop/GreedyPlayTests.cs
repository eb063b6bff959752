/*
 * Simulates whole levels second by second and holds the shop systems to an independent calculation
 * of prices and profits. The test walks the map's level ids; for each, Play loops over buying,
 * checking and earning until every piece is at its maximum and the next level can be paid.
 * PacingModel works from the level row alone and shares no state with the systems it judges. Play
 * also swaps the running fixture for a restarted one part-way, so callers must go on with the
 * fixture it hands back and not with the one they passed in.
 */
using System.Globalization;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Shop;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Shop;

/// <summary>
/// A new player on the shipped levels: a fresh save goes through the level-start steps, then every second the player
/// buys the cheapest furniture step or level bonus it can pay and earns 60 % of what the pieces make. Every price
/// paid, the coin left and every piece's profit and time must agree with the pacing formulas over the level rows
/// (times the bought profit bonuses), and a restart from the saved files must give the same values.
/// </summary>
public sealed class GreedyPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const double SoldShare = 0.6;

    [Fact]
    public void A_new_player_clears_the_shipped_levels_as_the_pacing_formulas_say_and_a_restart_changes_nothing()
    {
        ShippedContent.LoadAll();
        var f = new ShopFixture(shipped: true);
        try
        {
            Assert.Equal(1, f.LevelId);
            f.StartScene();
            var map = BigMapTemplateByte.Instance!.Tem("1001")!;
            var levelIds = map.levelId.Split(',').Select(int.Parse).ToArray();
            // f is replaced by the fixture Play returns, and the level change then acts on that
            // one. The check at the top of the next round proves that the change reached the
            // expected level.
            foreach (var levelId in levelIds)
            {
                Assert.Equal(levelId, f.LevelId);
                var row = LevelTemplateByte.Instance!.Tem(levelId.ToString(CultureInfo.InvariantCulture))!;
                var seconds = Play(f, row, map.baseUnlockPrice, restartAt: 300, out var restarted);
                f = restarted;
                Assert.True(seconds < 4 * 3600, "level " + levelId + " never ends");
                output.WriteLine("level " + levelId + ": " + (seconds / 60.0).ToString("0.0", CultureInfo.InvariantCulture) + " min, bonuses " + f.Scene.GetAllBoughtBouns().Count);
                // with the bonuses a greedy player is at least as fast as the pacing test's player, and not absurdly so
                Assert.InRange(seconds / 60.0, 5, 20);
                Assert.True(f.Furniture.CheckFurnituresLevel());
                // The last level has no successor, so the loop ends before the records are
                // cleared.
                if (levelId == levelIds[^1])
                    break;
                // the level change: the level's records go, the coin is the starting coin, the next scene starts
                f.Furniture.ClearDataAfterChangeLevel();
                f.Scene.ClearDataAfterChangeLevel();
                f.Addition.ClearDataAfterChangeLevel();
                f.Talent.ClearDataAfterChangeLevel();
                f.Wallet.System.ClearData();
                f.Wallet.User.ToNextLevel(1);
                f.StartScene();
            }
        }
        finally
        {
            f.Dispose();
        }
    }

    /// <summary>
    /// Returns the second at which the level is complete, or int.MaxValue when four hours pass,
    /// which the caller's limit turns into a failure. The out parameter is set in the finally block
    /// because a restart may have replaced the fixture by then.
    /// </summary>
    private static int Play(ShopFixture f, LevelTemplate row, float baseUnlockPrice, int restartAt, out ShopFixture current)
    {
        var model = new PacingModel(row, baseUnlockPrice);
        var nextCost = double.Parse(row.toNextLevelCost, CultureInfo.InvariantCulture);
        // A cost above 1e15 is treated as no cost, so such a level ends as soon as every piece is
        // at its maximum.
        if (nextCost > 1e15)
            nextCost = 0;
        var ids = row.furnitureId.Select(e => e.Split(':')[0]).ToArray();
        var shop = f;
        try
        {
            for (var second = 0; second < 4 * 3600; second++)
            {
                // The restart comes before the end check, and the caller accepts no level shorter
                // than 5 minutes, or 300 seconds. With restartAt at 300, a level that passes has
                // therefore been through a restart.
                if (second == restartAt)
                    shop = RestartAndCompare(shop, ids);
                BuyWhatIsCheapest(shop, model, ids);
                CheckProfits(shop, model, ids);
                if (ids.All(shop.Furniture.CheckFurnitureLevelMax) && shop.Coin >= nextCost)
                    return second;
                var earned = 0.0;
                foreach (var id in ids)
                {
                    // A locked piece also reports a profit, so it has to be left out here. For
                    // example, the first piece at level 1 without bonuses makes 6 per 5 seconds,
                    // or 1.2 a second, of which 0.72 is earned.
                    if (shop.Furniture.GetFurnitureLevel(id) >= 1)
                        earned += shop.Furniture.GetFurnitureProfit(id) / shop.Furniture.GetFurnitureProfitTime(id, false);
                }
                shop.Coin += earned * SoldShare;
            }
            return int.MaxValue;
        }
        finally
        {
            current = shop;
        }
    }

    /// <summary>
    /// Buys repeatedly until the cheapest offer is out of reach; nothing dearer could be paid then
    /// either. Prices are read again in each round because a purchase changes them. On a tie the
    /// earlier piece wins, and a piece wins over a bonus.
    /// </summary>
    private static void BuyWhatIsCheapest(ShopFixture f, PacingModel model, string[] ids)
    {
        while (true)
        {
            string? piece = null;
            var best = double.PositiveInfinity;
            for (var i = 0; i < ids.Length; i++)
            {
                if (f.Furniture.CheckFurnitureLevelMax(ids[i]))
                    continue;
                var price = f.Furniture.GetFurnitureLevelUpCost(ids[i]);
                // The price is compared exactly for each piece below its maximum, including those
                // that are not bought.
                Assert.Equal(model.Price(i, f.Furniture.GetFurnitureLevel(ids[i])), price);
                if (price < best)
                    (best, piece) = (price, ids[i]);
            }
            string? bonus = null;
            foreach (var record in f.Scene.GetAllUnboughtBouns())
            {
                var price = double.Parse(f.Scene.GetBounsRow(record.Id)!.unlockPrice, CultureInfo.InvariantCulture);
                // Choosing a bonus clears piece, so at most one of the two is set when the
                // purchase is made.
                if (price < best)
                    (best, piece, bonus) = (price, null, record.Id);
            }
            if ((piece is null && bonus is null) || f.Coin < best)
                return;
            var coin = f.Coin;
            if (bonus is not null)
            {
                Assert.True(f.Bonus.BuyBouns(bonus));
            }
            else if (f.Furniture.GetFurnitureLevel(piece!) == 0)
            {
                f.Furniture.DoFurnitureUnlock(piece!);
            }
            else
            {
                Assert.True(f.Furniture.DoFurnitureUpgrade(piece!));
            }
            // DoFurnitureUnlock returns nothing, so this balance is the proof that an unlock went
            // through and took the quoted price.
            Assert.Equal(coin - best, f.Coin, 6);
        }
    }

    private static void CheckProfits(ShopFixture f, PacingModel model, string[] ids)
    {
        var global = f.Scene.GetGlobalProfitTotal();
        for (var i = 0; i < ids.Length; i++)
        {
            var level = f.Furniture.GetFurnitureLevel(ids[i]);
            if (level < 1)
                continue;
            var factor = global * f.Scene.GetFurnitureProfitFactor(ids[i]);
            Assert.Equal(model.Profit(i, level, factor), f.Furniture.GetFurnitureProfit(ids[i]));
            // Multiplying by the time factor undoes the bought speed bonuses and leaves the base
            // time: 5 seconds at index 0, 10 at index 1, 15 at index 2.
            Assert.Equal(5f * i + 5f, f.Furniture.GetFurnitureProfitTime(ids[i], false) * f.Scene.GetProduceTimeFactor(ids[i]), 4);
        }
    }

    private static ShopFixture RestartAndCompare(ShopFixture f, string[] ids)
    {
        // Numbers are written with the invariant culture and compared as text, so the smallest
        // difference after loading fails the test.
        string Snapshot(ShopFixture x) => string.Join(";", ids.Select(id =>
            id + ":" + x.Furniture.GetFurnitureLevel(id) + ":" + x.Furniture.GetFurnitureProfit(id).ToString(CultureInfo.InvariantCulture) + ":"
            + x.Furniture.GetFurnitureLevelUpCost(id).ToString(CultureInfo.InvariantCulture)))
            + "|" + x.Coin.ToString(CultureInfo.InvariantCulture) + "|" + x.Furniture.GetAllFurnitureSecondProfit().ToString(CultureInfo.InvariantCulture)
            + "|" + string.Join(",", x.Scene.GetAllBoughtBouns().Select(b => b.Id)) + "|" + x.Scene.SpeedAddition.ToString(CultureInfo.InvariantCulture);
        var before = Snapshot(f);
        // Save and Flush must come before Restart, since the new fixture can only know what
        // reached the files.
        f.Wallet.System.Save();
        f.Wallet.Flush();
        var next = f.Restart();
        next.StartScene();
        Assert.Equal(before, Snapshot(next));
        return next;
    }

    /// <summary>The pacing test's price and profit formulas over a level row, with a profit factor for bought bonuses.</summary>
    private sealed class PacingModel(LevelTemplate level, float baseUnlockPrice)
    {
        private readonly int id = int.Parse(level.key, CultureInfo.InvariantCulture);
        private readonly (double Growth, double Base)[] pieces = level.furnitureId.Select(e => e.Split(':'))
            .Select(p => (double.Parse(p[1], CultureInfo.InvariantCulture), double.Parse(p[2], CultureInfo.InvariantCulture))).ToArray();
        private readonly double percentage = double.Parse(level.currentLevelCostPercentage, CultureInfo.InvariantCulture);

        private bool Special(int index) => id == 2 && index == 1;

        /// <summary>
        /// Level prices are floored: growth 1.1, base 8, index 0, level 3 and percentage 1 give 8 x
        /// 1.21 = 9.68, so 9. Unlock prices are rounded before doubling: index 2 with both factors
        /// at 1 gives 1267.36, then 1267, then 2534.
        /// </summary>
        public double Price(int i, int lv)
        {
            if (lv >= 1)
                return Math.Floor(pieces[i].Base * (Math.Pow(pieces[i].Growth, lv - 1) * Math.Pow(Special(i) ? 10 : 50, i)) * percentage);
            if (i == 0)
                return 5;
            return 2 * Math.Round(Math.Pow(Special(i) ? 10 : 35.6, i) * baseUnlockPrice * percentage, MidpointRounding.ToEven);
        }

        /// <summary>
        /// The index of the first threshold not yet reached equals the number reached. With 5, 10
        /// and 30, level 4 gives 0, level 5 gives 1, level 29 gives 2 and level 30 gives 3.
        /// </summary>
        private int Stars(int lv)
        {
            var t = level.startUpgradeLevel;
            for (var i = 0; i < t.Length; i++)
            {
                if (lv < t[i])
                    return i;
            }
            return lv == t[^1] ? t.Length : 0;
        }

        /// <summary>
        /// Each star doubles the profit and each level past the first adds 8 %. With those
        /// thresholds and factor 1, the first piece at level 10 has two stars: 4 x 8 x 1.08^9 =
        /// 63.97, so 64.
        /// </summary>
        public double Profit(int i, int lv, float factor)
        {
            var baseProfit = i == 0 ? (lv == 1 ? 6 : lv == 2 ? 7 : 8) : 8 * Math.Pow(Special(i) ? 10 : 40, i);
            return Math.Round(Math.Pow(2, Stars(lv)) * baseProfit * Math.Pow(1.08, lv - 1) * factor, MidpointRounding.ToEven);
        }
    }
}
