/*
 * Checks the crafting rules end to end: costs, rarity odds, slot unlocking, equipping, forging,
 * craft and science levels, break-down and red points. Apart from the diamond price, which is a
 * static calculation, a test builds its own EquipmentFixture, so no bag, counter or clock carries
 * over from one case to the next. It sets counters on the fixture's Data or adds pieces to the
 * bag, calls the craft system, then reads the outcome back from Data, the Model or the recorded
 * events. Chance and time are scripted: draws are queued on Random and the clock moves only by
 * Advance, so both must be set before the call that uses them.
 */
using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Equipment;

public sealed class CraftRulesTests
{
    /// <summary>
    /// A column with a zero amount yields no entry at all, so callers must not index the second
    /// entry without checking the count. With "10,0" the list holds only 1006 with 10; with "30,4"
    /// it holds 1006 with 30, then 1007 with 4.
    /// </summary>
    [Theory]
    [InlineData("3003:c1", 1, 10, 0)] // "10,0": one entry, normal only
    [InlineData("3003:e1", 2, 30, 4)] // "30,4": normal first, then prime
    [InlineData("3002:1001", 1, 10, 0)] // a random blueprint costs the Common column
    public void Costs_come_from_the_craft_level_row_by_rarity(string itemId, int entries, int normal, int prime)
    {
        using var f = new EquipmentFixture();
        var cost = f.Craft.GetCraftMaterial(itemId);
        Assert.Equal(entries, cost.Count);
        Assert.Equal(("1006", (double)normal), (cost[0].id, cost[0].count));
        if (entries == 2)
            Assert.Equal(("1007", (double)prime), (cost[1].id, cost[1].count));
    }

    /// <summary>
    /// The method receives only an item id, so a blueprint's own level cannot reach the price. Only
    /// the craft level changes here, from 1 to 2, and the Rare cost goes from 20 to 23.
    /// </summary>
    [Fact]
    public void The_same_blueprint_costs_more_after_a_craft_level_up_whatever_its_own_level()
    {
        using var f = new EquipmentFixture();
        Assert.Equal(20, f.Craft.GetCraftMaterial("3003:r1")[0].count);
        f.Data.CraftLevel = 2;
        Assert.Equal(23, f.Craft.GetCraftMaterial("3003:r1")[0].count);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(5, 2, 5)]
    public void Random_forge_level_range_follows_the_craft_level(int craftLevel, int min, int max)
    {
        using var f = new EquipmentFixture();
        f.Data.CraftLevel = craftLevel;
        Assert.Equal((min, max), f.Craft.GetRandomCraftLevelRange());
    }

    /// <summary>
    /// A roll belongs to the first running value it does not exceed, and the bound is inclusive:
    /// 0.6 is still Common although it equals the first value. 0.95 passes 0.6 and 0.9 and stops at
    /// 1.0, which is index 2.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0)]
    [InlineData(0.95f, 2)]
    [InlineData(0.999f, 2)] // running odds 0.6, 0.9, 1.0: 0.999 still falls in Epic
    [InlineData(1.01f, 0)] // above the last running value: Common
    public void Rarity_odds_are_running_sums_of_the_science_row(float r, int rarity)
    {
        using var f = new EquipmentFixture();
        Assert.Equal(rarity, f.Craft.RarityOf(r));
    }

    [Fact]
    public void Rarity_odds_that_sum_below_one_give_Common_above_the_last_value()
    {
        // The last share drops to 0.0989, so the running values end at 0.9989. A roll of 0.999
        // lies just above that and must fall back to Common, not to the last rarity in the row.
        using var f = new EquipmentFixture(tables: t => t.ScienceRows[0].rarityIndex_3 = 0.0989f);
        f.Craft.GetCraftProbabilityList();
        Assert.Equal(0, f.Craft.RarityOf(0.999f));
    }

    [Fact]
    public void Closed_slots_are_never_drawn()
    {
        // Rare: r1 (slot 1, open) and x4 (slot 4, never listed)
        using var f = new EquipmentFixture();
        // Twenty different queued draws must all lead to r1. If x4 were still among the candidates
        // when the index is picked, some of these draws would land on it.
        for (var i = 0; i < 20; i++)
        {
            f.Random.Ints.Enqueue(i);
            Assert.Equal("r1", f.Craft.DrawOpenTemplate(1));
        }
    }

    [Fact]
    public void A_rarity_whose_templates_all_sit_in_closed_slots_draws_nothing()
    {
        // Legendary: only x5 (slot 4, never listed)
        using var f = new EquipmentFixture(tables: t => t.AddTemplate("x5", 4, 3));
        // An empty string, not null or an exception, is the answer when no template of the rarity
        // can be drawn, so callers have to test for it before using the id.
        Assert.Equal("", f.Craft.DrawOpenTemplate(3));
    }

    /// <summary>
    /// When several shop levels list the same slot, the lowest one counts, whatever order the rows
    /// come in. A slot that no level lists reports -1 and stays out of the unlocked list. The
    /// second scene init must give the same three slots, so rebuilding may not append to the
    /// earlier result.
    /// </summary>
    [Fact]
    public void A_slot_listed_by_levels_5_and_3_opens_at_3()
    {
        using var f = new EquipmentFixture(shopLevel: 3);
        Assert.Equal(3, f.Craft.GetSlotUnlockLevel(3));
        Assert.True(f.Craft.CheckSlotUnlock(3));
        Assert.Equal(-1, f.Craft.GetSlotUnlockLevel(4));
        Assert.Equal([1, 2, 3], f.Craft.GetUnlockedSlots());
        f.SceneInit(); // rebuilt at the next scene init: the same table
        Assert.Equal([1, 2, 3], f.Craft.GetUnlockedSlots());
    }

    /// <summary>
    /// The slot is looked at before the profit. The level 6 piece loses because its slot is closed,
    /// and the level 1 piece wins because nothing is worn in its open slot. Between two pieces in
    /// the same slot the comparison is strict, so a tie is not better and an equal piece gives no
    /// hint to swap.
    /// </summary>
    [Fact]
    public void Better_than_worn_checks()
    {
        using var f = new EquipmentFixture();
        var worn = f.Add("c1", 2, forged: true);
        var equal = f.Add("c1", 2, forged: true);
        var closed = f.Add("x4", 6, forged: true);
        var emptySlot = f.Add("c2", 1, forged: true);
        f.Craft.EquipEquipment(worn.UniqueId);
        Assert.False(f.Craft.IsBetterThanNow(worn.UniqueId));     // itself
        Assert.True(f.Craft.IsBetterThanNow(emptySlot.UniqueId)); // an empty open slot
        Assert.False(f.Craft.IsBetterThanNow(closed.UniqueId));   // a closed slot
        Assert.False(f.Craft.IsBetterThanNow(equal.UniqueId));    // equal profit
        Assert.False(f.Craft.IsBetterThanNow(9999));              // not in the bag
    }

    /// <summary>
    /// Both pieces belong to slot 1, so the second equip has to displace the first. Wearing is a
    /// state kept apart from owning: the displaced piece stops being worn but can still be found by
    /// its id.
    /// </summary>
    [Fact]
    public void Equipping_into_an_occupied_slot_replaces_the_old_piece_which_stays_in_the_bag()
    {
        using var f = new EquipmentFixture();
        var a = f.Add("c1", 1, forged: true);
        var b = f.Add("r1", 1, forged: true);
        f.Craft.EquipEquipment(a.UniqueId);
        f.Craft.EquipEquipment(b.UniqueId);
        Assert.Equal([b.UniqueId], f.Model.GetAlreadyEquiped().Select(e => e.UniqueId));
        Assert.NotNull(f.Model.GetEquipmentByUniqueId(a.UniqueId));
        Assert.Same(b, f.Craft.GetAlreadyEquipmentByType(1));
    }

    [Fact]
    public void Forging_spends_the_cost_gives_rarity_exp_and_refuses_a_second_forge_or_too_little_material()
    {
        using var f = new EquipmentFixture();
        var bp = f.Add("e1");
        // The piece costs 30 normal and 4 prime, so one missing normal material is enough to
        // refuse. The refusal must leave the piece unforged.
        f.Data.NormalMaterialCount = 29;
        f.Data.PrimeMaterialCount = 4;
        Assert.Equal(EEquipmentCraftResult.MaterialNotEnough, f.Craft.EquipmentCraft(bp.UniqueId).Result);
        Assert.False(bp.ForgeState);
        f.Data.NormalMaterialCount = 31;
        var (result, item, exp) = f.Craft.EquipmentCraft(bp.UniqueId);
        Assert.Equal((EEquipmentCraftResult.Success, 20), (result, exp));
        Assert.Same(bp, item);
        Assert.Equal((1, 0), (f.Data.NormalMaterialCount, f.Data.PrimeMaterialCount));
        // Only 1 normal and 0 prime are left by now, yet the answer is EquipmentAlready: the
        // forged state is checked before the material. An id that is not in the bag gives
        // MaterialNotEnough, so that result does not prove a shortage.
        Assert.Equal(EEquipmentCraftResult.EquipmentAlready, f.Craft.EquipmentCraft(bp.UniqueId).Result);
        Assert.Equal(EEquipmentCraftResult.MaterialNotEnough, f.Craft.EquipmentCraft(4242).Result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Random_forge_without_a_random_blueprint_changes_nothing(int held)
    {
        using var f = new EquipmentFixture();
        f.Data.RandomMapCount = held;
        f.Data.NormalMaterialCount = 100;
        Assert.Equal(EEquipmentCraftResult.MaterialNotEnough, f.Craft.EquipmentCraftRandom());
        // The expected count is 0 for both cases, so a held count of -2 has to read back as 0.
        // Material is plentiful at 100 and must stay untouched, which shows that the missing
        // blueprint alone stops the forge.
        Assert.Equal((0, 100), (f.Data.RandomMapCount, f.Data.NormalMaterialCount));
        Assert.Empty(f.Model.GetBagEquipments());
    }

    /// <summary>
    /// At craft level 2 the Common column costs 11, so the stock ends at exactly 0. The piece turns
    /// out Epic, yet the gain is 4 exp; forging an Epic blueprint gives 20. A random forge is
    /// therefore not rewarded by the rarity it rolls.
    /// </summary>
    [Fact]
    public void Random_forge_makes_a_forged_piece_in_range_for_4_exp()
    {
        using var f = new EquipmentFixture();
        f.Data.CraftLevel = 2;
        f.Data.CraftExp = 0;
        f.Craft.GetRandomCraftLevelRange();
        f.Data.RandomMapCount = 1;
        f.Data.NormalMaterialCount = 11;
        // Ints and floats wait in separate queues, so the level roll and the rarity roll can be
        // scripted independently. Within one queue the order of drawing matters.
        f.Random.Ints.Enqueue(2);       // level 2 of [1, 2]
        f.Random.Floats.Enqueue(0.95f); // Epic
        Assert.Equal(EEquipmentCraftResult.Success, f.Craft.EquipmentCraftRandom());
        var item = Assert.Single(f.Model.GetBagEquipments());
        Assert.Equal(("e1", 2, true), (item.TempId, item.Level, item.ForgeState));
        Assert.Equal((0, 0, 4), (f.Data.RandomMapCount, f.Data.NormalMaterialCount, f.Data.CraftExp));
    }

    /// <summary>
    /// Levels 1 and 2 need 10 exp each. A gain of 100 from level 1 pays 10 twice, reaches 3 and
    /// leaves 80, because the step past a rank's top level is not taken by exp alone. The returned
    /// flag tells whether the level rose, not whether exp was added: 5 + 50 at level 3 stores 55
    /// and returns false.
    /// </summary>
    [Theory]
    // exp 8 of need 10 + 4: one level, keeps 2
    [InlineData(1, 8, 4, 2, 2, true)]
    // a large gain stops at the rank's top level (3) and keeps the rest there
    [InlineData(1, 0, 100, 3, 80, true)]
    // at a rank's top level exp piles up
    [InlineData(3, 5, 50, 3, 55, false)]
    // a negative exp changes nothing
    [InlineData(1, 5, -3, 1, 5, false)]
    public void Craft_exp_climbs_ordinary_levels_only(int level, int exp, int gain, int newLevel, int newExp, bool rose)
    {
        using var f = new EquipmentFixture();
        (f.Data.CraftLevel, f.Data.CraftExp) = (level, exp);
        Assert.Equal(rose, f.Craft.CraftGetExp(gain));
        Assert.Equal((newLevel, newExp), (f.Data.CraftLevel, f.Data.CraftExp));
    }

    /// <summary>
    /// The rank-up pays the need of level 3 and then applies the ordinary climb to what is left.
    /// Two levels are gained in one call, but only one event goes out.
    /// </summary>
    [Fact]
    public void Rank_up_moves_past_the_top_level_and_climbs_on()
    {
        using var f = new EquipmentFixture();
        f.Record<CraftUpgradeEvent>();
        (f.Data.CraftLevel, f.Data.CraftExp) = (3, 25);
        f.Craft.CraftUpgrade();
        // 25 - 10 = 15 at level 4, which climbs to 5 (rank 2's top) with 5
        Assert.Equal((5, 5), (f.Data.CraftLevel, f.Data.CraftExp));
        Assert.Single(f.Events);
    }

    /// <summary>
    /// The 500 exp is far more than the 10 that leaving level 3 takes, so it is the end of the
    /// levels that stops the call. Exp must not be spent on a rank-up that cannot happen.
    /// </summary>
    [Fact]
    public void Rank_up_at_the_top_craft_level_sends_nothing_and_changes_nothing()
    {
        using var f = new EquipmentFixture();
        f.Record<CraftUpgradeEvent>();
        (f.Data.CraftLevel, f.Data.CraftExp) = (6, 500);
        f.Data.AlreadyCraftUpgrade = true;
        f.Craft.CraftUpgrade();
        Assert.Equal((6, 500), (f.Data.CraftLevel, f.Data.CraftExp));
        Assert.Empty(f.Events);
    }

    /// <summary>
    /// The price is seconds * 50 / 3600 with the fraction dropped. 143 seconds give 1.98, so 1,
    /// while 144 give exactly 2. 30 seconds give 0.41, which would be free, so the minimum lifts it
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(143, 1)]
    [InlineData(144, 2)]
    [InlineData(3599, 49)]
    [InlineData(3600, 50)]
    [InlineData(7200, 100)]
    public void Diamond_price_is_50_an_hour_truncated_at_least_1(long seconds, int price) =>
        Assert.Equal(price, IdleEquipmentCraftSystem.ScienceSkipDiamondPrice(seconds));

    /// <summary>
    /// Holding 25 exp is not enough to start again while an upgrade runs. The finish is a stored
    /// time, so time spent closed counts, but the level changes only when a tick compares it with
    /// the clock. Finishing takes 20 exp, leaves 5, clears the stored time to 0 and refreshes the
    /// odds: the first one goes from 0.6 to 0.5.
    /// </summary>
    [Fact]
    public void Science_upgrade_runs_on_the_clock_and_one_ended_while_closed_finishes_at_the_next_tick()
    {
        using var f = new EquipmentFixture();
        f.Data.ScienceExp = 25;
        f.Craft.StarScienceUpgrade();
        Assert.True(f.Data.ScienceUpgradeFinishTime > 0);
        Assert.False(f.Craft.CheckScienceCanUpgrade());
        Assert.Equal(600, f.Craft.GetScienceUpgradeRemainTime());
        // the game is closed past the finish; the next scene init's first tick ends it
        f.W.Clock.Advance(3600);
        f.SceneInit();
        f.Craft.ScienceTick();
        Assert.Equal((2, 5, 0L), (f.Data.ScienceLevel, f.Data.ScienceExp, f.Data.ScienceUpgradeFinishTime));
        Assert.Equal(0.5f, f.Craft.CraftProbabilities[0]);
    }

    /// <summary>
    /// After 400 of 600 seconds, 200 remain, less than the video skips, so the upgrade ends inside
    /// the skip call without a tick. The exp is taken at the finish, not at the start: 3 minus the
    /// need of 20 is held at 0.
    /// </summary>
    [Fact]
    public void A_video_skip_longer_than_the_rest_finishes_and_science_exp_never_goes_negative()
    {
        using var f = new EquipmentFixture();
        f.Data.ScienceExp = 20;
        f.Craft.StarScienceUpgrade();
        f.W.Clock.Advance(400);
        f.Data.ScienceExp = 3; // a debug change below the need
        f.Craft.SkipScienceUpgradeRv();
        Assert.Equal((2, 0, 0L), (f.Data.ScienceLevel, f.Data.ScienceExp, f.Data.ScienceUpgradeFinishTime));
    }

    /// <summary>
    /// The Common and the Rare piece together give 15 science exp, and the unknown id 777 adds
    /// nothing and does not stop the rest. The worn piece must be taken off before it leaves the
    /// bag; otherwise its bonus would stay in the total increase. Only that piece raises the event.
    /// </summary>
    [Fact]
    public void Break_down_gives_rarity_exp_ignores_ids_not_in_the_bag_and_takes_a_worn_piece_off_first()
    {
        using var f = new EquipmentFixture();
        f.Record<DisEquipEquipmentEvent>();
        var common = f.Add("c1", 1, forged: true);
        var rare = f.Add("r1", 1, forged: true);
        f.Craft.EquipEquipment(rare.UniqueId);
        f.Craft.EquipmentBreakDown([common.UniqueId, rare.UniqueId, 777]);
        Assert.Equal(15, f.Data.ScienceExp);
        Assert.Empty(f.Model.GetBagEquipments());
        Assert.Empty(f.Model.GetAlreadyEquiped());
        Assert.Equal(0f, f.Model.GetTotalIncrease());
        Assert.Single(f.Events);
    }

    /// <summary>
    /// The Common blueprint is used up as well although it grants nothing, so the bag ends empty.
    /// </summary>
    [Fact]
    public void Transform_of_a_Rare_and_an_Epic_blueprint_grants_7_random_blueprints_Common_none()
    {
        using var f = new EquipmentFixture();
        var ids = new[] { f.Add("r1").UniqueId, f.Add("e1").UniqueId, f.Add("c1").UniqueId };
        f.Craft.TranformMap(ids);
        Assert.Equal(7, f.Data.RandomMapCount);
        Assert.Empty(f.Model.GetBagEquipments());
    }

    /// <summary>
    /// A star after the bag id marks a forged piece; without it the piece is a blueprint. The last
    /// row separates the two signals: a forged piece needs no forging, so the craft point stays
    /// off, but it can be worn, so the badge is on.
    /// </summary>
    [Theory]
    // materials (normal, random blueprints), blueprints, worn -> science, craft equipment, craft upgrade, bag
    [InlineData(0, 0, "", "", false, false, false, false)]
    [InlineData(10, 1, "", "", false, true, false, true)]   // a random forge is affordable
    [InlineData(10, 0, "", "", false, false, false, false)] // material but no random blueprint
    [InlineData(10, 0, "c1", "", false, true, false, true)] // a blueprint better than the empty slot
    [InlineData(10, 0, "c1", "c1", false, false, false, false)] // the same piece already worn
    [InlineData(0, 0, "c1*", "", false, false, false, true)]  // a forged piece better than nothing worn
    public void Red_points_and_the_bag_badge(int normal, int randomMaps, string bag, string worn, bool science, bool craftEquipment, bool craftUpgrade, bool badge)
    {
        using var f = new EquipmentFixture();
        f.Data.NormalMaterialCount = normal;
        f.Data.RandomMapCount = randomMaps;
        // The worn piece comes first and everything is in place before the events below, because
        // the points are read after those events.
        if (worn.Length > 0)
            f.Craft.EquipEquipment(f.Add(worn, 1, forged: true).UniqueId);
        if (bag.Length > 0)
            f.Add(bag.TrimEnd('*'), 1, forged: bag.EndsWith('*'));
        f.W.Container.SendEvent(new RefreshCraftEvent());
        f.W.Container.SendEvent(new BreakDownEquipmentEvent());
        f.W.Container.SendEvent(new RefreshCraftTaskEvent());
        Assert.Equal((science, craftEquipment, craftUpgrade),
            (f.Points.GetRedPointState(ERedPoint.ScienceLevel), f.Points.GetRedPointState(ERedPoint.CraftEquipment), f.Points.GetRedPointState(ERedPoint.CraftUpgrade)));
        Assert.Equal(badge, f.Craft.BagRedPoint());
    }

    [Fact]
    public void Craft_level_bonuses_read_the_row_and_fall_back_without_one()
    {
        using var f = new EquipmentFixture();
        Assert.Equal((1.05f, 1f), (f.Craft.GetCraftLevelProfit(), f.Craft.GetCraftLevelOfflineTime()));
        // No row exists for level 99. The getters then return a profit of 1 and an offline time of
        // 0 instead of failing.
        f.Data.CraftLevel = 99;
        Assert.Equal((1f, 0f), (f.Craft.GetCraftLevelProfit(), f.Craft.GetCraftLevelOfflineTime()));
    }
}
