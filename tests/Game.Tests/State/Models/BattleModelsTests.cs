/*
 * Checks the rules of the battle, gear, supply, vehicle and auto-loot models, each test on models
 * added to a fresh ModelFixture. Table lookups such as level caps, hammer rows and draw costs are
 * replaced by small functions, so the expected numbers follow from the test alone. The tests call
 * a model's methods, then read its getters, its data or the events the fixture recorded.
 */
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.State.Models;

public sealed class BattleModelsTests : IDisposable
{
    private readonly ModelFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The cap and the experience need are the same at each level, and hammerRows is the highest
    /// hammer level there is.
    /// </summary>
    private BattleModel Battle(int cap, float need, int hammerRows = 3) =>
        f.Add(new BattleModel { MaxLevelSource = (_, _) => (cap, need), HammerRowCount = () => hammerRows });

    [Theory]
    // below the cap: one level, the rest kept; at the cap: cut to the need, no level
    [InlineData(5, 250f, 2, 150f, 1)]
    [InlineData(1, 250f, 1, 100f, 0)]
    [InlineData(5, 50f, 1, 50f, 0)]
    public void Battle_experience_gives_at_most_one_level_and_stops_at_the_cap(int cap, float exp, int level, float left, int levelUps)
    {
        var model = Battle(cap, 100f);
        var events = f.Record<BattleActorLevelUpgradeEvent>();
        // In the first row 250 minus the need of 100 leaves 150 at level 2. That would pay for
        // another level, but one call grants only one. At the cap the 250 is cut to 100.
        model.ChangeActorBattleExp(exp, false);
        Assert.Equal((level, left), (model.GetActorBattleLevel(), model.GetActorBattleExp()));
        Assert.Equal(levelUps, events.Count);
        Assert.All(events, e => Assert.True(e.needShowPopup));
    }

    /// <summary>
    /// A change that would leave the range is dropped whole, not clamped: 1 + 3 is past row 3 and
    /// stays at 1 instead of becoming 3, and 1 - 1 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 1)]
    [InlineData(2, -1, 1)]
    [InlineData(1, -1, 1)]
    public void Hammer_levels_added_directly_may_reach_the_last_row(int start, int delta, int expected)
    {
        var model = Battle(10, 100f, hammerRows: 3);
        model.Data.HammerLevel = start;
        model.AddHammerLevelDirect(delta);
        Assert.Equal(expected, model.GetCurrentHammerLevel());
    }

    [Fact]
    public void An_upgrade_stops_at_the_last_row_and_hammers_never_go_below_zero()
    {
        var model = Battle(10, 100f, hammerRows: 2);
        model.SetUpgradeEndTime(500);
        // A successful upgrade also resets the end time to 0. The second call finds the last row
        // reached and leaves both the level and the 500 alone.
        model.UpgradeHammer();
        Assert.Equal((2, 0L), (model.GetCurrentHammerLevel(), model.GetUpgradeEndTime()));
        model.SetUpgradeEndTime(500);
        model.UpgradeHammer();
        Assert.Equal((2, 500L), (model.GetCurrentHammerLevel(), model.GetUpgradeEndTime()));
        model.ChangeHammerCount(3);
        // 3 - 5 would be -2, and the count stops at 0.
        model.ChangeHammerCount(-5);
        Assert.Equal(0, model.GetCurrentHammerCount());
    }

    [Fact]
    public void Stopped_timers_do_not_shift_and_default_gear_runs_out()
    {
        var model = Battle(10, 100f);
        // A next fight time of 0 counts as stopped, so adding 60 must not start it.
        model.ChangeNextFightTime(60);
        Assert.Equal(0, model.GetNextFightTime());
        var ids = new List<string>();
        // The fourth round goes one past the three default ids: reading gives an empty string and
        // removing does nothing.
        for (var i = 0; i < 4; i++)
        {
            ids.Add(model.GetDefaultGearId());
            model.RemoveCurrentDefaultGearId();
        }
        Assert.Equal(["1032", "1056", "1022", ""], ids);
    }

    [Fact]
    public void Found_gear_is_ordered_by_rising_power_change()
    {
        var model = f.Add(new GearModel());
        // The ids are added as a, b, c, which is not their order by power, so the sort has to move
        // them. The current unit is then the first in the list, b with -10.
        var power = new Dictionary<string, float> { ["a"] = 30, ["b"] = -10, ["c"] = 5 };
        model.DeltaPower = g => power[g.Id];
        foreach (var id in power.Keys)
            model.AddTempNormalGear(new NormalGearUnitDataT { Id = id });
        model.SortTempGearByPower();
        Assert.Equal(["b", "c", "a"], model.Data.CurrentTempGearUnitList.Select(g => g.Id));
        Assert.Equal("b", model.GetCurrentTempGearUnit()!.Id);
    }

    [Fact]
    public void The_tenth_ad_draw_raises_the_draw_size_and_a_chest_rises_one_level_a_call()
    {
        var model = f.Add(new SupplyModel { DrawLevelNeed = level => level * 10 });
        for (var i = 0; i < 9; i++)
            model.CheckWatchRvUpgrade();
        Assert.Equal((3, 9), (model.GetRvOneDrawGetSupplyCount(), model.GetRvWatchCount()));
        model.CheckWatchRvUpgrade();
        Assert.Equal((4, 0), (model.GetRvOneDrawGetSupplyCount(), model.GetRvWatchCount()));
        // Level 1 needs 10, so 35 leaves 25 at level 2. Level 2 needs 20 and 25 would cover it,
        // but that waits for another call.
        model.ChestCheckUpgrade(35);
        Assert.Equal((2, 25), (model.GetCurrentDrawLevel(), model.GetCurrentDrawCount()));
    }

    [Fact]
    public void Supply_slots_and_vehicles()
    {
        var supply = f.Add(new SupplyModel());
        // Slot 0 stays empty, so the first equipped supply is found by skipping it. An id that is
        // not equipped gives -1.
        supply.EquipSupplyByIndex(1, "s2");
        supply.EquipSupplyByIndex(3, "s4");
        Assert.Equal(("s2", -1, 3), (supply.GetFirstEquip(), supply.GetEquipIndexById("zz"), supply.GetEquipIndexById("s4")));

        var vehicles = f.Add(new VehiclesModel());
        vehicles.AddVehicles("v1");
        vehicles.AddVehicles("v2");
        // The first vehicle added becomes the current one, and adding a second does not replace
        // it.
        Assert.Equal("v1", vehicles.Data.CurrentId);
    }

    [Fact]
    public void Property_compares_remove_one_occurrence()
    {
        var model = f.Add(new AutoLootSelectModel());
        model.AddPropertyCompare(4);
        model.AddPropertyCompare(4);
        model.RemovePropertyCompare(4);
        Assert.Equal([4], model.Data.PropertyCompareList);
    }
}
