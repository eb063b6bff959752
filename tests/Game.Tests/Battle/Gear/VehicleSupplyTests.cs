/*
 * Checks vehicles and supplies in the gear system: how they are gained, upgraded, equipped and
 * drawn from chests, and what they add to the hero's sums. The constructor loads only the tables;
 * tests that need the scene load it themselves, some after first writing player or vehicle data
 * that loading must find. The Own helper sets up a supply at a chosen level, and Max and Cur read
 * the hero's live sums. Many tests end with PetTests.SumsMatchAFreshSetUp, which proves that the
 * step-by-step changes agree with sums made anew.
 */
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Battle.Gear;

/// <summary>Vehicles and supplies in the battle gear, and the hero's sums over equip and unequip cycles of every kind.</summary>
public sealed class VehicleSupplyTests : IDisposable
{
    private readonly BattleFixture fx = new();

    public VehicleSupplyTests() => GearTables.Load();

    public void Dispose()
    {
        GearTables.Forget();
        fx.Dispose();
    }

    /// <summary>
    /// Asked for on each use instead of being kept, because Own has the sums generated again in the
    /// middle of a test.
    /// </summary>
    private ActorPropertyInfo Hero => fx.Battle.GetActorPropertyInfo()!;

    private float Max(CharacterProperty p) => Hero.GetPropertyData().GetMaxPropertyValueByType(p);

    /// <summary>
    /// Differs from Max for Hp: an equipped supply's HP buff shows here and not in the maximum.
    /// </summary>
    private float Cur(CharacterProperty p) => Hero.GetPropertyData().GetCurrentPropertyValueByType(p);

    // ---- vehicles ----

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void FromShopLevel12APlayerWithoutAVehicleIsGivenOneWithoutAnEvent(int level, bool given)
    {
        // Level and recorder are both in place before the scene loads, because the vehicle is
        // granted during loading and an event sent then has to be caught.
        fx.UserData.Data.LevelId = level;
        var changes = fx.Record<VehiclesChangeEvent>();
        fx.SceneLoaded();
        Assert.Equal(given, fx.Gear.CheckOwnVehicles());
        Assert.Equal(given ? BattleGearSystem.GrantedVehicleId : "", fx.Gear.GetCurrentVehiclesId());
        // The pattern is false for a null item, so the same line covers the level 11 row, where no
        // vehicle is in use.
        Assert.Equal(given, fx.Gear.GetCurrentBattleVehiclesItem() is { level: 1, rarity: 1 });
        Assert.Empty(changes);
        // a second gain of an owned vehicle does nothing
        fx.Gear.AddVehicles(BattleGearSystem.GrantedVehicleId);
        // In the level 11 row the call above is a first gain, so the count of 1 and the missing
        // event hold there too: gaining a vehicle does not by itself report a change.
        Assert.Equal(1, fx.Container.GetModel<VehiclesModel>()!.Data.OwnIdList?.Count ?? 0);
        Assert.Empty(changes);
    }

    [Fact]
    public void SwitchingVehiclesKeepsAttackAndHpAndMovesTheSpecialValue()
    {
        fx.SceneLoaded();
        fx.Gear.AddVehicles("2");
        fx.Gear.AddVehicles("3");
        fx.Gear.ChangeCurrentVehiclesId("2");
        for (var i = 0; i < 3; i++)
            fx.Gear.VehiclesUpgradeLevel();
        var item = fx.Gear.GetCurrentBattleVehiclesItem()!;
        // The numbers are copied out because the item is changed in place by the switch: the same
        // object later reports AntiBlock as its target property.
        var (atk, hp) = (item.atk, item.hp);
        Assert.Equal((0.02f, 0.01f), (Cur(CharacterProperty.AntiCombo), Cur(CharacterProperty.AntiBlock)));

        fx.Gear.ChangeCurrentVehiclesId("3");

        Assert.Equal((atk, hp, CharacterProperty.AntiBlock), (item.atk, item.hp, item.targetPropertyType));
        // The two values trade places: AntiCombo falls from 0.02 to 0.01 and AntiBlock rises from
        // 0.01 to 0.02. Five decimals are compared, since adding and subtracting floats can leave
        // a small remainder.
        Assert.Equal(0.01f, Cur(CharacterProperty.AntiCombo), 5);
        Assert.Equal(0.02f, Cur(CharacterProperty.AntiBlock), 5);
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void AtTheTopLevelOfRarity2TheNextStepIsAStarUpThatKeepsTheAttackReached()
    {
        // The vehicle's state is written into the model before SceneLoaded, so the gear builds its
        // item from rarity 2, level 10.
        var model = fx.Container.GetModel<VehiclesModel>()!;
        model.Data.Rarity = 2;
        model.Data.Level = 10;
        model.Data.OwnIdList = ["1"];
        model.Data.CurrentId = "1";
        fx.SceneLoaded();
        var item = fx.Gear.GetCurrentBattleVehiclesItem()!;
        // the rarity_2 column of level 10 costs 20 star-up tickets
        Assert.Equal((2, 20, false), fx.Gear.GetVehiclesUpgradePrice());
        fx.Gear.ChangeVehiclesUpgradeRarityCount(20);
        // The tuple is the kind of step, its price and whether the stock pays for it. Kind 2 is
        // the star-up; kind 1, seen after it, is an ordinary level step.
        Assert.Equal((2, 20, true), fx.Gear.GetVehiclesUpgradePrice());
        var topAtk = item.atk;
        // 90 + 180 = 270. The star-up sets the level back to 1, and the attack must still be 270
        // afterwards.
        Assert.Equal(10 * 9 + 20 * 9, topAtk);

        fx.Gear.VehiclesUpgradeRarity();

        Assert.Equal((3, 1, topAtk), (item.rarity, item.level, item.atk));
        Assert.Equal((3, 1), (model.Data.Rarity, model.Data.Level));
        // The next step is a level-up for 3, which is not affordable because this test never adds
        // level-up tickets.
        Assert.Equal((1, 3, false), fx.Gear.GetVehiclesUpgradePrice());
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void AtRarity5NothingIsLeftToBuy()
    {
        // The arguments are id, level, rarity. Even with 1000 of both tickets the price is 0 and
        // the answer false, so the refusal comes from the rarity and not from the stock.
        var item = new BattleVehiclesUnitItem("1", 4, 5);
        Assert.Equal((0, 0, false), item.GetUpgradePrice(1000, 1000));
        Assert.True(item.CheckRarityMax());
        Assert.Equal(GameUtils.GetLanguage("329"), item.GetLevelProgress());
        Assert.False(new BattleVehiclesUnitItem("1", 4, 4).CheckRarityMax());
    }

    /// <summary>
    /// Rarity 1 tops at level 10, so level 9 gives 9 / 10 = 0.9.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(9, 0.9f)]
    [InlineData(10, 1f)]
    public void TheLevelRateIsTheShareOfTheRaritysTopLevel(int level, float rate) =>
        Assert.Equal(rate, new BattleVehiclesUnitItem("1", level, 1).GetLevelRate(), 5);

    // ---- supplies ----

    private void Own(string id, int level, int copies)
    {
        // The copies come on top of the supply itself: adding with 0 copies still makes it owned,
        // at level 1.
        fx.Gear.AddSupply(id, copies);
        fx.Gear.GetOwnSupplyUnitById(id)!.data.Level = level;
        // The level was written straight into the data, so the unit has to work out its own values
        // again before the hero's sums read them.
        fx.Gear.GetOwnSupplyUnitById(id)!.Refresh();
        // the level set by hand: the sums are made again
        fx.Battle.GenerateActorPropertyData();
    }

    [Fact]
    public void EquippingIntoAFilledSlotSwapsTheBuffAndTheOldSupplyStillGivesItsHpAndAttack()
    {
        fx.SceneLoaded();
        Own("2004", 1, 0);
        Own("2005", 1, 0);
        fx.Gear.EquipSupplyByIndex(0, "2004");
        // Both supplies are already owned here, so their HP and attack are in these figures and
        // must not move when the slot changes hands.
        var hpMax = Max(CharacterProperty.Hp);
        var atk = Cur(CharacterProperty.Atk);
        Assert.True(Cur(CharacterProperty.Stun) > 0);

        fx.Gear.EquipSupplyByIndex(0, "2005");

        // The list has four slots at all times in this test, with an empty string for a free one.
        Assert.Equal(new[] { "2005", "", "", "" }, fx.Gear.GetEquipSupplyList());
        Assert.Equal(0f, Cur(CharacterProperty.Stun), 5);
        Assert.True(Cur(CharacterProperty.Combo) > 0);
        Assert.Equal((hpMax, atk), (Max(CharacterProperty.Hp), Cur(CharacterProperty.Atk)));
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    // (level, copies) -> (level, copies) after one single upgrade; a step the copies cannot pay is not made
    [Theory]
    [InlineData(1, 1, 2, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(5, 4, 5, 4)]
    [InlineData(100, 500, 100, 500)]
    [InlineData(99, 99, 100, 0)]
    public void ASingleUpgradeCostsTheLevelInCopiesAndStopsAtLevel100(int level, int copies, int newLevel, int left)
    {
        fx.SceneLoaded();
        Own("2003", level, copies);
        // Level 99 with 99 copies pays them all and reaches 100 with 0 left. Level 5 with 4 copies
        // is one short and stays, and at level 100 the 500 copies are not touched.
        fx.Gear.SupplyUpgrade("2003");
        var d = fx.Gear.GetOwnSupplyUnitById("2003")!.data;
        Assert.Equal((newLevel, left), (d.Level, d.OwnCount));
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void UpgradeAllRaisesEachSupplyAsFarAsItsCopiesPay()
    {
        fx.SceneLoaded();
        Own("2001", 1, 5);
        Own("2002", 3, 2);
        Own("2006", 100, 50);
        // The supply to be raised is also equipped, so the final check covers its slot buff
        // growing along with its level.
        fx.Gear.EquipSupplyByIndex(1, "2001");

        var result = fx.Gear.AllSupplyUpgrade();

        // Only supplies that rose are reported. "2001" pays 1 for level 2 and 2 for level 3,
        // keeping 5 - 3 = 2 copies, one too few for level 4; "2002" lacks a copy and "2006" is at
        // the top.
        var info = Assert.Single(result);
        Assert.Equal(("2001", 1), (info.id, info.oldLevel));
        Assert.Equal((3, 2), (fx.Gear.GetOwnSupplyUnitById("2001")!.data.Level, fx.Gear.GetOwnSupplyUnitById("2001")!.data.OwnCount));
        Assert.False(fx.Gear.CheckHaveOwnSupplyCanUpgrade());
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void ATenDrawAddsTheNewSuppliesToTheSumsAndCountsTowardTheChestLevel()
    {
        fx.SceneLoaded();
        var gets = fx.Record<SupplyGetEvent>();
        // chest level 1 draws only "2001"
        var ids = fx.Gear.AddSupply(10, 1);
        Assert.Equal(Enumerable.Repeat("2001", 10), ids);
        // The first of the ten makes the supply owned and the other nine become copies. All ten
        // share one get event.
        Assert.Equal((1, 9), (fx.Gear.GetOwnSupplyUnitById("2001")!.data.Level, fx.Gear.GetOwnSupplyUnitById("2001")!.data.OwnCount));
        Assert.Single(gets);
        PetTests.SumsMatchAFreshSetUp(fx);
        // 20 draws raise the chest level once; the rest is kept as progress
        fx.Gear.AddSupply(15, 2);
        // 10 + 15 = 25 draws, of which 20 pay for chest level 2 and 5 remain.
        Assert.Equal((2, 5), (fx.Gear.GetCurrentDrawLevel(), fx.Gear.GetCurrentDrawCount()));
        // 5 + 40 = 45 draws raise the chest to level 3 for 40 and leave 5.
        fx.Gear.AddSupply(40, 2);
        // the top chest level counts no more progress
        Assert.Equal((3, 5), (fx.Gear.GetCurrentDrawLevel(), fx.Gear.GetCurrentDrawCount()));
        fx.Gear.AddSupply(100, 2);
        Assert.Equal((3, 5), (fx.Gear.GetCurrentDrawLevel(), fx.Gear.GetCurrentDrawCount()));
        Assert.Equal(3, fx.Gear.GetOwnSupplyDic().Count);
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void The400thSupplyOfAPeriodIsEpicAndLaterOnesAreOrdinaryAndUncounted()
    {
        fx.SceneLoaded();
        var model = fx.Container.GetModel<SupplyModel>()!;
        // Starting at the top chest level keeps the level from changing in the middle of the 399
        // draws.
        model.Data.CurrentDrawLevel = 3;
        var first = fx.Gear.AddSupply(399, 1);
        Assert.DoesNotContain("2007", first);
        // One call crosses the limit: its first supply is the 400th and epic, its second the 401st
        // and ordinary. The count then stays at 400 with 0 remaining.
        var next = fx.Gear.AddSupply(2, 1);
        Assert.Equal(["2007", "2003"], next);
        Assert.Equal((400, true, 0), (model.GetCurrentDrawSupplyChestCount(), fx.Gear.GetHaveGetEpicSupply(), fx.Gear.GetRemainDrawSupplyChestCount()));
        var resets = fx.Record<SupplyChestDrawCountResetEvent>();
        RefreshPlaces.Of(fx.Container).ResetCurrentDrawSupplyChestCount.Run();
        Assert.Single(resets);
        Assert.Equal(400, fx.Gear.GetRemainDrawSupplyChestCount());
    }

    [Fact]
    public void EveryTenthVideoRaisesTheVideoDrawUpToTen()
    {
        fx.SceneLoaded();
        for (var i = 0; i < 9; i++)
            fx.Gear.CheckWatchRvUpgrade();
        Assert.Equal((3, 9), (fx.Gear.GetRvOneDrawGetSupplyCount(), fx.Gear.GetRvWatchCount()));
        fx.Gear.CheckWatchRvUpgrade();
        Assert.Equal((4, 0), (fx.Gear.GetRvOneDrawGetSupplyCount(), fx.Gear.GetRvWatchCount()));
        // Going from 4 to 10 takes 6 raises, that is 60 videos; the other 140 must not lift the
        // draw any further.
        for (var i = 0; i < 200; i++)
            fx.Gear.CheckWatchRvUpgrade();
        Assert.Equal((10, 0), (fx.Gear.GetRvOneDrawGetSupplyCount(), fx.Gear.GetRvWatchCount()));
        var resets = fx.Record<ResetSupplyRvRemainWatchCountInDayEvent>();
        // One watch is used up first, so that the reset has something to restore to 3. The
        // recorder is already running, so the single event also shows that using a watch sends
        // none.
        fx.Gear.ReduceRvRemainWatchCountInDay();
        RefreshPlaces.Of(fx.Container).ResetRvRemainWatchCountInDay.Run();
        Assert.Equal((1, 3), (resets.Count, fx.Gear.GetRvRemainWatchCountInDay()));
    }

    [Theory]
    [InlineData(5, 7, 1f, "7/5")]
    [InlineData(5, 2, 0.4f, "2/5")]
    [InlineData(1, 0, 0f, "0/1")]
    public void TheCopyRateIsCopiesOverLevelAtMostOne(int level, int copies, float rate, string progress)
    {
        // The rate is capped while the text is not: 7 copies at level 5 give 1 and "7/5", and 2
        // copies give 2 / 5 = 0.4.
        var item = new BattleSupplyUnitItem(new SupplyUnitDataT { Id = "2001", Level = level, OwnCount = copies });
        Assert.Equal((rate, progress, level + "/100"), (item.GetOwnCountRate(), item.GetOwnCountProgress(), item.GetLevelProgress()));
    }

    // ---- the sums ----

    [Fact]
    public void EquipAndUnequipCyclesOfEveryKindLeaveTheSumsAsTheyWere()
    {
        fx.SceneLoaded();
        var p1 = fx.Gear.AddBattlePet("1", 2);
        var p2 = fx.Gear.AddBattlePet("3", 3);
        fx.Gear.AddVehicles("2");
        fx.Gear.AddVehicles("3");
        Own("2001", 4, 0);
        Own("2008", 2, 0);
        fx.Gear.ChangeCurrentBattlePet(p1);
        fx.Gear.ChangeCurrentVehiclesId("2");
        fx.Gear.EquipSupplyByIndex(0, "2008");
        // Taken with a pet, a vehicle and a supply all in use, the state to which the cycles below
        // must return.
        var before = Snapshot();

        fx.Gear.ChangeCurrentBattlePet(p2);
        fx.Gear.ChangeCurrentBattlePet(p1);
        fx.Gear.ChangeCurrentVehiclesId("3");
        fx.Gear.ChangeCurrentVehiclesId("2");
        fx.Gear.EquipSupplyByIndex(1, "2001");
        fx.Gear.DisEquipSupplyByIndex(1, true);
        // "2008" already sits in slot 0. Equipping it in slot 2 and then in slot 0 again must move
        // it, not double it, as the list below shows with one filled slot.
        fx.Gear.EquipSupplyByIndex(2, "2008");
        fx.Gear.EquipSupplyByIndex(0, "2008");

        Assert.Equal(new[] { "2008", "", "", "" }, fx.Gear.GetEquipSupplyList());
        var after = Snapshot();
        for (var i = 0; i < before.Length; i++)
            Assert.Equal(before[i], after[i], 3);
        PetTests.SumsMatchAFreshSetUp(fx);
    }

    [Fact]
    public void AnEquippedHpSupplyRaisesOnlyTheCurrentHp()
    {
        fx.SceneLoaded();
        Own("2001", 10, 0);
        // Read after Own, so what the supply gives just by being owned is already included and
        // only the slot's buff can change the numbers.
        var (max, cur) = (Max(CharacterProperty.Hp), Cur(CharacterProperty.Hp));
        var buff = fx.Gear.GetOwnSupplyUnitById("2001")!.GetBuffValue();
        Assert.True(buff > 0);

        fx.Gear.EquipSupplyByIndex(3, "2001");
        Assert.Equal((max, cur + buff), (Max(CharacterProperty.Hp), Cur(CharacterProperty.Hp)));
        fx.Gear.DisEquipSupplyByIndex(3, true);
        Assert.Equal((max, cur), (Max(CharacterProperty.Hp), Cur(CharacterProperty.Hp)));
    }

    private float[] Snapshot()
    {
        var d = Hero.GetPropertyData();
        // Holds 17 current values by enum number from 1, then the maximum HP, then the power. The
        // array is filled at once, so later gear changes do not alter a snapshot already taken.
        return [.. Enumerable.Range(1, 17).Select(p => d.GetCurrentPropertyValueByType((CharacterProperty)p)), d.GetMaxPropertyValueByType(CharacterProperty.Hp), Hero.GetPower()];
    }
}
