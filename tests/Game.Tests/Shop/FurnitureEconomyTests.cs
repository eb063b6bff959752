using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop;

public sealed class FurnitureEconomyTests : IDisposable
{
    private readonly ShopFixture f = new();

    public void Dispose() => f.Dispose();

    public enum Ask { Price, Profit, Time, Stars }

    /// <summary>
    /// Prices, profits, times and stars over the fixture (growth 1.1, base 8, stars at 5|10|30, map unlock price 1),
    /// each case changing one thing: level id, price factor, map price, the piece's index and level.
    /// </summary>
    [Theory]
    // the first piece unlocks for 5 whatever the tables say
    [InlineData(Ask.Price, 1, "7", 1f, 0, 0, 5)]
    // on level 2 the second piece prices with 10: 2 x N(10 x 0.25) = 2 x N(2.5) = 4 and 2 x N(3.5) = 8
    [InlineData(Ask.Price, 2, "1", 0.25f, 1, 0, 4)]
    [InlineData(Ask.Price, 2, "1.4", 0.25f, 1, 0, 8)]
    // elsewhere the unlock uses 35.6: 2 x N(35.6) = 72
    [InlineData(Ask.Price, 1, "1", 1f, 1, 0, 72)]
    // from index 5 on the unlock carries 2.38^1: 35.6^5 x 2.38 = 136 090 229.6..., doubled after rounding
    [InlineData(Ask.Price, 1, "1", 1f, 5, 0, 272180460)]
    // level price on level 2, index 1: 8 x 10 at level 1; 8 x 1.1 x 50 elsewhere at level 2
    [InlineData(Ask.Price, 2, "1", 1f, 1, 1, 80)]
    [InlineData(Ask.Price, 1, "1", 1f, 1, 2, 440)]
    // a level price is floored: 8 x 1.1^2 x 1.0318 = 9.98... costs 9
    [InlineData(Ask.Price, 1, "1.0318", 1f, 0, 3, 9)]
    // profit: base 6, 7 then 8 for the first piece, times 1.08 per level: 6, N(7.56) = 8, N(9.33) = 9; 80 for level
    // 2's second piece; stars double it. The locked first piece (level 0) has the base 8 of "every other level":
    // N(8 / 1.08) = N(7.41) = 7
    [InlineData(Ask.Profit, 1, "1", 1f, 0, 0, 7)]
    [InlineData(Ask.Profit, 1, "1", 1f, 0, 1, 6)]
    [InlineData(Ask.Profit, 1, "1", 1f, 0, 2, 8)]
    [InlineData(Ask.Profit, 1, "1", 1f, 0, 3, 9)]
    [InlineData(Ask.Profit, 2, "1", 1f, 1, 1, 80)]
    [InlineData(Ask.Profit, 1, "1", 1f, 1, 1, 320)]
    // level 5 is one star: N(2 x 8 x 1.08^4) = N(21.76) = 22
    [InlineData(Ask.Profit, 1, "1", 1f, 0, 5, 22)]
    // seconds per product: 5, 10, 15 by index
    [InlineData(Ask.Time, 1, "1", 1f, 0, 1, 5)]
    [InlineData(Ask.Time, 1, "1", 1f, 1, 1, 10)]
    [InlineData(Ask.Time, 1, "1", 1f, 2, 1, 15)]
    // stars at thresholds 5|10|30: 0 below 5, then 1, 2 and 3 at the maximum
    [InlineData(Ask.Stars, 1, "1", 1f, 0, 4, 0)]
    [InlineData(Ask.Stars, 1, "1", 1f, 0, 5, 1)]
    [InlineData(Ask.Stars, 1, "1", 1f, 0, 10, 2)]
    [InlineData(Ask.Stars, 1, "1", 1f, 0, 30, 3)]
    // a level past the last threshold keeps the full count
    [InlineData(Ask.Stars, 1, "1", 1f, 0, 31, 3)]
    public void Formulas_over_the_level_rows(Ask ask, int levelId, string percentage, float mapPrice, int index, int level, double expected)
    {
        f.BaseUnlockPrice = mapPrice;
        f.Levels[levelId].currentLevelCostPercentage = percentage;
        f.LevelId = levelId;
        f.BuildRecords();
        var id = ShopFixture.Id(index + 1);
        f.SetLevel(id, level);
        double actual = ask switch
        {
            Ask.Price => f.Furniture.GetFurnitureLevelUpCost(id),
            Ask.Profit => f.Furniture.GetFurnitureProfit(id),
            Ask.Time => f.Furniture.GetFurnitureProfitTime(id, false),
            _ => f.Furniture.GetFurnitureStar(id),
        };
        Assert.Equal(expected, actual, 6);
    }

    [Fact]
    public void Production_time_divides_by_the_bought_bonus_and_the_equipment_speed()
    {
        f.AddBonus("b", BounsUpgradeType.FurnitureProduceTime, "2", "2");
        f.Attributes[6] = 50;
        f.Attributes[5] = 100;
        f.BuildRecords();
        f.SetLevel("2", 1);
        f.Coin = 100;
        Assert.True(f.Bonus.BuyBouns("b"));
        // 10 / (2 x (0.5 + 1)); the leader's own attribute 5 doubles c
        Assert.Equal(10f / 3f, f.Furniture.GetFurnitureProfitTime("2", false), 5);
        Assert.Equal(10f / 5f, f.Furniture.GetFurnitureProfitTime("2", true), 5);
        Assert.Equal(5f / 1.5f, f.Furniture.GetFurnitureProfitTime("1", false), 5);
    }

    [Fact]
    public void Coin_per_second_sums_unlocked_pieces_and_has_a_floor()
    {
        f.BuildRecords();
        Assert.Equal(32, f.Furniture.GetAllFurnitureSecondProfit());
        f.LevelId = 3;
        Assert.Equal(0.75, f.Furniture.GetAllFurnitureSecondProfit());
        f.SetLevel("1", 3);
        f.SetLevel("2", 1);
        // 9 / 5 + 320 / 10
        Assert.Equal(33.8, f.Furniture.GetAllFurnitureSecondProfit(), 6);
    }

    [Fact]
    public void A_saved_piece_the_scene_lacks_counts_as_absent_and_keeps_its_record()
    {
        f.BuildRecords();
        f.SetLevel("1", 3);
        f.SetLevel("2", 1);
        f.SceneModel.Data.Furnitures.Add(new FurnitureDataT { Id = "9", Level = 4, Parts = [] });
        f.Coin = 1e9;
        var coin = f.Coin;
        Assert.Equal((0.0, 0f, 0.0), (f.Furniture.GetFurnitureProfit("9"), f.Furniture.GetFurnitureProfitTime("9", false), f.Furniture.GetFurnitureLevelUpCost("9")));
        Assert.Equal(33.8, f.Furniture.GetAllFurnitureSecondProfit(), 6);
        Assert.False(f.Furniture.DoFurnitureUpgrade("9"));
        Assert.False(f.Furniture.CheckCanUpgrade("9"));
        Assert.Equal(4, f.Furniture.GetFurnitureLevel("9"));
        Assert.Equal(coin, f.Coin);
        Assert.Equal(4, f.Furniture.GetAllFurnitureLevel());
    }

    [Fact]
    public void Missing_level_row_prices_nothing_and_buys_nothing()
    {
        f.BuildRecords();
        f.LevelId = 7;
        f.Coin = 100;
        using var logs = new Framework.LogCapture();
        Assert.Equal(0, f.Furniture.GetFurnitureLevelUpCost("1"));
        Assert.Equal(0, f.Furniture.GetFurnitureProfit("1"));
        f.Furniture.DoFurnitureUnlock("1");
        Assert.False(f.Furniture.DoFurnitureUpgrade("1"));
        Assert.Equal(0, f.Furniture.GetFurnitureLevel("1"));
        Assert.Single(logs.Lines, l => l.Text.Contains("no level row 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_three_field_entry_reads_its_craft_level_as_zero()
    {
        f.Levels[1].furnitureId[1] = "2:1.1:8";
        f.Levels[1].furnitureId[2] = "3:1.1";
        f.BuildRecords();
        f.SetLevel("2", 1);
        Assert.Equal(440.0 / 1.1, f.Furniture.GetFurnitureLevelUpCost("2", out var craft), 6);
        Assert.Equal(0, craft);
        // fewer than three fields: no entry, so no growth or base
        f.SetLevel("3", 1);
        Assert.Equal(0, f.Furniture.GetFurnitureLevelUpCost("3"));
    }

    [Fact]
    public void Fresh_records_follow_the_scene_order_and_missing_ones_are_added_at_level_start()
    {
        f.BuildRecords();
        Assert.Equal(["1", "2", "3", "4", "5", "6"], f.SceneModel.Data.Furnitures.Select(r => r.Id));
        Assert.All(f.SceneModel.Data.Furnitures, r => Assert.Equal([1, 2, 3, 4], r.Parts.Select(p => p.Index)));
        f.SetLevel("1", 2);
        f.SceneModel.Data.Furnitures.RemoveAt(3);
        f.Log.Clear();
        f.Furniture.AfterSceneInit();
        Assert.Equal(["1", "2", "3", "5", "6", "4"], f.SceneModel.Data.Furnitures.Select(r => r.Id));
        Assert.Equal(2, f.Furniture.GetFurnitureLevel("1"));
        Assert.Equal(5, f.Log.Count(l => l.StartsWith("OnChangeEquipment", StringComparison.Ordinal)));
    }
}
