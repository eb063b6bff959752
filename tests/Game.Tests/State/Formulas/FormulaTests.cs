/*
 * Pins the game's number formulas to worked values: gear, supply, vehicle and pet stats, weighted
 * draws, and the lookups that turn an amount into a level or band. Each test calls static
 * GameUtils methods directly with rows built in place. Where a formula draws a random number,
 * ScriptedRandom supplies it, so the result is exact and the order of draws can be tested.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Tables;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State.Formulas;

public sealed class FormulaTests
{
    /// <summary>
    /// In the third case level 3 is two steps above level 1: 200 + 2 x 53 = 306 and 100 + 106 = 206
    /// for health, 40 + 2 x 21 = 82 for attack.
    /// </summary>
    [Theory]
    // rarity 3 level 1: fixed data 300, by level and rarity 200, attack 70; rarity 1 both 20
    [InlineData(3, 1, 300f, 200f, 70f)]
    [InlineData(1, 1, 20f, 20f, 10f)]
    [InlineData(2, 3, 200f + 2 * 53, 100f + 2 * 53, 40f + 2 * 21)]
    public void Gear_stats_by_rarity_and_level(int rarity, int level, float fixedHp, float hp, float atk)
    {
        // A scripted draw of 0 removes the jitter, leaving the bare formula.
        var none = new ScriptedRandom(0);
        var gear = GameUtils.GetGearDataByFixData("g", level, rarity, [], none);
        Assert.Equal((fixedHp, atk), (gear.Hp, gear.Atk));
        // Health differs between the two methods, 300 against 200 at rarity 3, while attack agrees
        // in both.
        Assert.Equal(hp, GameUtils.GetGearHpByLevelAndRarity(rarity, level, false, none));
        Assert.Equal(atk, GameUtils.GetGearAtkByLevelAndRarity(rarity, level, false, none));
    }

    [Fact]
    public void Gear_jitter_is_drawn_hp_first_and_an_arena_enemy_has_none()
    {
        var gear = GameUtils.GetGearDataByFixData("g", 1, 3, [], new ScriptedRandom(-4, 3));
        // The draw of -4 goes to health (300 - 4) and 3 to attack (70 + 3). Drawn in the other
        // order they would give 303 and 66.
        Assert.Equal((296f, 73f), (gear.Hp, gear.Atk));
        // The scripted 3 would make this 203 if the flag did not suppress the jitter.
        Assert.Equal(200f, GameUtils.GetGearHpByLevelAndRarity(3, 1, true, new ScriptedRandom(3)));
    }

    [Fact]
    public void Supply_vehicle_and_gear_exp_formulas()
    {
        var row = new BattleSupplyEquipmentBaseValueTemplate { rarityMul = 40, baseHp = 100, baseAtk = 10 };
        Assert.Equal(0.4f, GameUtils.GetSupplyBuffByLevelAndRarity(row, 1), 5);
        // Level 3 adds two steps of 56 to the base of 100, giving 212.
        Assert.Equal(100f + 2 * 56, GameUtils.GetSupplyHpByLevelAndRarity(row, 3, 3));
        VehicleRarityTemplate? Rows(int r) => new() { maxLevel = 10, hpMul = r * 2, atkMul = r };
        // Level 1 of the first rarity has no completed steps and no lower rarity to add, so the
        // bonus is 0.
        Assert.Equal(0f, GameUtils.GetVehiclesHpByLevelAndRarity(Rows, 1, 1));
        // rarity 1 full (2 x 9) + rarity 2 at level 3 (4 x 2)
        Assert.Equal(26f, GameUtils.GetVehiclesHpByLevelAndRarity(Rows, 2, 3));
        Assert.Equal(7.37f, GameUtils.GetGearActorExp(new NormalGearUnitDataT { Level = 1, Rarity = 1 }), 4);
    }

    [Fact]
    public void Pet_stats_step_up_by_level_band()
    {
        var row = new PetRarityTemplate { hpBase = 1000, atkBase = 100 };
        int[] bands = [3, 5];
        Assert.Equal(1000f, GameUtils.GetPetHpByLevelAndRarity(row, 1, bands));
        // steps i = 0, 1 in band 0 (150 each), i = 2, 3 in band 1 (250 each)
        Assert.Equal(1000f + 300 + 500, GameUtils.GetPetHpByLevelAndRarity(row, 5, bands));
        // The attack steps follow the same bands: 50 in all for the two lower steps and 150 for
        // the two upper ones.
        Assert.Equal(100f + 50 + 150, GameUtils.GetPetAtkByLevelAndRarity(row, 5, bands));
    }

    /// <summary>
    /// A cost counts as reached when equal: with costs 0, 10 and 30, a spend of 29 has reached two
    /// and 30 has reached three. Beyond the last cost the level stays at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(1000, 3)]
    public void Pet_level_by_cost_reaches_the_top_level_at_the_last_cost(int cost, int level) =>
        Assert.Equal(level, GameUtils.GetPetLevelByCost(cost, [0, 10, 30]));

    /// <summary>
    /// Each unit of weight covers 100 of the roll, so position 1 owns rolls below 100 and position
    /// 3 the rest up to 300.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(99.9f, 1)]
    [InlineData(100f, 3)]
    [InlineData(300f, 3)]
    [InlineData(500f, 3)]
    public void Weighted_draws_roll_below_the_total(float roll, int position)
    {
        // weights 1, 0, 2: position 2 never comes; a roll at the total still falls in the last weight
        Assert.Equal(position, GameUtils.DrawWeightedPosition([1f, 0f, 2f], new ScriptedRandom(roll)));
    }

    [Fact]
    public void All_weights_zero_draw_nothing_and_a_nothing_draw_gives_no_supply_id()
    {
        // Positions start at 1, which leaves 0 free to mean that nothing was drawn.
        Assert.Equal(0, GameUtils.DrawWeightedPosition([0f, 0f], new ScriptedRandom(0)));
        Assert.Equal(0, GameUtils.GetRandomGearQuality(new BattleOpenChestTemplate(), new ScriptedRandom(0)));
        using var log = new LogCapture();
        var ids = new Dictionary<int, List<string>> { [1] = ["a", "b"], [2] = [] };
        // Quality 0 has no entry and quality 2 has an empty list. Both give "" and log one error
        // each, hence the count of 2.
        Assert.Equal("", GameUtils.GetRandomSupplyId(0, ids, new ScriptedRandom(0)));
        Assert.Equal("", GameUtils.GetRandomSupplyId(2, ids, new ScriptedRandom(0)));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal("b", GameUtils.GetRandomSupplyId(1, ids, new ScriptedRandom(19)));
    }

    /// <summary>
    /// The result is the index of the first cost above the spend: 99 stops at 100, index 1. A spend
    /// of 500 passes all three costs and gives their count, 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(99f, 1)]
    [InlineData(500f, 3)]
    public void Vip_level_is_the_first_cost_above_the_spend(float spend, int level) => Assert.Equal(level, GameUtils.GetVipLevelByConsumeValue(spend, [10f, 100f, 300f]));

    /// <summary>
    /// The index counts up from the lowest milestone. Honour 200 has passed both 100s, so index 1,
    /// and is (200 - 100) / (300 - 100) = 0.5 of the way on. Honour 50 has passed none, so -1, with
    /// 50 / 100 as progress; at the top progress is 0.
    /// </summary>
    [Theory]
    [InlineData(300, 2, 0f)]
    [InlineData(200, 1, 0.5f)]
    [InlineData(50, -1, 0.5f)]
    public void Honour_position_over_falling_milestones(int honour, int index, float progress)
    {
        var (i, p) = GameUtils.GetCurrentUnitIndex(honour, [300, 100, 100 * 1]);
        Assert.Equal(index, i);
        Assert.Equal(progress, p, 4);
    }

    /// <summary>
    /// The limits are 5 and 10, and a profit equal to the lower one stays in band 0. NaN compares
    /// false with everything, so it needs its own result, -1.
    /// </summary>
    [Theory]
    [InlineData(5.0, 0)]
    [InlineData(7.0, 1)]
    [InlineData(11.0, 2)]
    [InlineData(double.NaN, -1)]
    public void Profit_bands(double profit, int band) => Assert.Equal(band, GameUtils.GetProfitState(profit, 5, 10));

    [Fact]
    public void Power_counts_attack_properties_and_the_anti_set()
    {
        // Property 12 is asked for but absent from the dictionary, so a missing key must not
        // throw. The total is 580.
        var m = new Dictionary<int, float> { [1] = 100, [2] = 10, [4] = 1, [10] = 2, [11] = 3 };
        // t 3 x 80 + 100 + 60 x (3 + 1)
        Assert.Equal(240f + 100 + 240, GameUtils.GetPowerByPropertyDic(m, [11, 12]));
    }
}
