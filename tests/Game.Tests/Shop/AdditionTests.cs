/*
 * Checks the profit multiplier and its timed boosts by driving the shop systems through one
 * ShopFixture and moving its scripted clock by hand. A boost is granted through f.Addition, or
 * written straight to the model behind Boosts when payment is not the point, then read back as a
 * factor, an end time or a flag. The constructor hooks the add and stop events into one list
 * before the records are built, and a test clears that list when earlier events would blur its
 * assertion. xUnit builds a new instance for each case, so wallet, clock and events do not carry
 * over.
 */
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop;

/// <summary>The boosts and the total multiplier on the fixture's scripted clock.</summary>
public sealed class AdditionTests : IDisposable
{
    private readonly ShopFixture f = new();
    private readonly List<string> events = [];

    public AdditionTests()
    {
        f.C.RegisterEvent<AddAdditionEvent>(e => events.Add("add " + e.type));
        f.C.RegisterEvent<StopAdditionEvent>(e => events.Add("stop " + e.type));
        f.BuildRecords();
    }

    public void Dispose() => f.Dispose();

    private AdditionModel Boosts => f.Wallet.Addition;

    /// <summary>
    /// Stores a talent row under the enum's number as text, with the same value at levels 1 to 5,
    /// then takes normalLevel upgrades of it. The row holds nothing past level 5, so normalLevel
    /// has to stay within that.
    /// </summary>
    private void Talent(EIdleAbilityType type, float perLevel, int normalLevel)
    {
        var id = ((int)type).ToString();
        var data = new TalentUpgradeData { id = id };
        for (var l = 1; l <= 5; l++)
            data.upgradeValueLevelDic[l] = perLevel;
        f.NormalValues[id] = data;
        for (var i = 0; i < normalLevel; i++)
            f.Talent.TalentNormalUpgrade(id);
    }

    [Fact]
    public void The_total_multiplies_equipment_and_area_by_the_boosts_and_the_shop_bonuses()
    {
        f.EquipmentIncrease = 0.2f;
        f.C.GetModel<CharacterModel>()!.ChangeCurrentAreaIndex(1);
        f.AddBonus("g", BounsUpgradeType.GlobalProfit, "1.5");
        f.Bonus.AfterSceneInit();
        f.Coin = 100;
        Assert.True(f.Bonus.BuyBouns("g"));
        Boosts.AddDiamondAddition();
        // Equipment and area are summed before the other factors multiply: (1 + 0.2 + 0.1) x 2 x
        // 1.5 = 3.9, with 2 from the diamond boost and 1.5 from the bought bonus.
        Assert.Equal(3.9f, f.Addition.GetTotalAddition(true), 5);
        Assert.Equal((0.2f, 2f, 1.5f), (f.Addition.v1, f.Addition.v2, f.Addition.v3));
        Assert.Equal(0.1f, f.Addition._v4, 5);
    }

    [Fact]
    public void All_four_boosts_make_32_and_the_video_boost_takes_its_talent_only_when_asked()
    {
        Assert.Equal(1f, f.Addition.GetCurrentAddition(true));
        f.Addition.GetIAPForeverAddition();
        Assert.Equal(2f, f.Addition.GetCurrentAddition(true));
        f.Addition.GetIAPExtraAddition();
        f.Addition.GetDiamondAddition("1");
        f.Addition.GetRVAddition();
        Assert.Equal(32f, f.Addition.GetCurrentAddition(true));
        Assert.Equal(["add IAPForever", "add IAPExtra", "add Diamond", "add RV"], events);

        f.Talent.AfterSceneInit();
        Talent(EIdleAbilityType.RvProfitBonus2X, 0.5f, 1);
        // The talent value 0.5 lifts the video factor from 2 to 3, so 32 / 2 x 3 = 48. Passing
        // false leaves the talent out and gives 32 again.
        Assert.Equal(32f / 2f * 3f, f.Addition.GetCurrentAddition(true));
        Assert.Equal(32f, f.Addition.GetCurrentAddition(false));
    }

    [Fact]
    public void A_boost_stops_multiplying_at_its_end_and_its_flag_and_event_follow_after_it()
    {
        f.Addition.GetRVAddition();
        events.Clear();
        // The clock now stands exactly on the end time. The multiplier already reads 1, but
        // CheckAddition lowers the flag only once the clock is past the end, hence the extra
        // second below.
        f.Wallet.Clock.Advance(AdditionSystem.RvAdditionSeconds);
        Assert.Equal(1f, f.Addition.GetCurrentAddition(true));
        f.Addition.CheckAddition();
        Assert.True(f.Addition.AdditionState[AdditionType.RV]);
        Assert.Empty(events);
        f.Wallet.Clock.Advance(1);
        f.Addition.CheckAddition();
        Assert.False(f.Addition.AdditionState[AdditionType.RV]);
        Assert.Equal(["stop RV"], events);
        f.Addition.CheckAddition();
        Assert.Single(events);
    }

    [Fact]
    public void A_second_video_boost_extends_the_running_one_and_a_late_one_starts_from_now()
    {
        var start = f.Wallet.Clock.Seconds;
        f.Addition.GetRVAddition();
        f.Wallet.Clock.Advance(100);
        f.Addition.GetRVAddition();
        // The second grant comes at 100 s, while the first still runs, so its 300 s are added to
        // the old end: 300 + 300 = 600.
        Assert.Equal(start + 600, Boosts.rvData!.EndTime);
        f.Wallet.Clock.Advance(1000);
        f.Addition.GetRVAddition();
        // By now the clock is at start + 1100, past the end at start + 600, so the 300 s count
        // from the present.
        Assert.Equal(f.Wallet.Clock.Seconds + 300, Boosts.rvData.EndTime);
    }

    [Fact]
    public void The_boost_time_talent_lengthens_the_video_boost()
    {
        f.Talent.AfterSceneInit();
        Talent(EIdleAbilityType.RvTimeBonus2X, 0.5f, 1);
        f.Addition.GetRVAddition();
        // 300 s x (1 + 0.5) = 450 s.
        Assert.Equal(f.Wallet.Clock.Seconds + 450, Boosts.rvData!.EndTime);
    }

    [Theory]
    [InlineData(44, false, EBuyAddition.NotEnoughDiamond, 44)]
    [InlineData(45, false, EBuyAddition.Success, 0)]
    [InlineData(100, true, EBuyAddition.AlreadyBought, 100)]
    public void The_diamond_boost_costs_45_and_is_refused_while_running(int diamonds, bool running, EBuyAddition result, int left)
    {
        // Started in the model without paying, so the 100 diamonds would cover the price and only
        // the running boost can cause the refusal.
        if (running)
            Boosts.AddDiamondAddition();
        // ChangeDiamond takes a difference, so the present balance is subtracted to land exactly
        // on the row's amount.
        f.Wallet.System.ChangeDiamond(diamonds - (int)f.Wallet.System.GetDiamond(), true);
        Assert.Equal(result, f.Addition.TryBoughtDiamondAddition());
        Assert.Equal(left, f.Wallet.System.GetDiamond());
        Assert.Equal(result == EBuyAddition.Success || running, Boosts.CheckDiamondAddition());
    }

    [Fact]
    public void The_extra_boost_needs_the_permanent_doubling()
    {
        Assert.Equal(EBuyAddition.NoIAPForever, f.Addition.TryBoughtIAPExtraAddition());
        // The reward route keeps the same condition: without the permanent doubling the extra
        // boost stays off and no add event is sent.
        f.Addition.AddBuffByReward(3, 0);
        Assert.False(Boosts.CheckIAPExtra());
        Assert.Empty(events);
        Assert.Equal(EBuyAddition.Success, f.Addition.TryBoughtIAPForeverAddition());
        Assert.Equal(EBuyAddition.AlreadyBought, f.Addition.TryBoughtIAPForeverAddition());
        Assert.Equal(EBuyAddition.Success, f.Addition.TryBoughtIAPExtraAddition());
        Assert.Equal(EBuyAddition.AlreadyBought, f.Addition.TryBoughtIAPExtraAddition());
    }

    [Fact]
    public void Rewards_of_chips_and_boosts_reach_their_systems()
    {
        GameUtils.GetItemsByCommonData(f.C, GameUtils.FullCommonItemDatas("1004:1:4,1006:1:60"), EResourceFromType.TaskReward);
        Assert.Equal(4, f.Talent.GetChipsCount());
        Assert.True(Boosts.CheckDiamondAddition());
    }

    /// <summary>
    /// The steps between these levels are 10, 20, 20, 30, 30 and 40.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 60)]
    [InlineData(4, 90)]
    [InlineData(5, 120)]
    [InlineData(6, 160)]
    public void Ability_prices_rise_by_a_growing_step(int level, int price) => Assert.Equal(price, AdditionSystem.UpgradePriceAt(level));

    [Fact]
    public void The_saved_ability_list_follows_the_table_and_keeps_levels_by_id()
    {
        f.AbilityRows.AddRange(new[] { "1", "2", "3" }.Select(k => new IdleAbilityTemplate { key = k }));
        var model = f.C.GetModel<IdleAbilitiesModel>()!;
        model.Data.IdleAbilityDataList = [new() { Id = "2", Level = 4 }];
        f.Addition.AfterSceneInit();
        // Order and length come from the table; "1" and "3" had no saved entry and start at 0,
        // while "2" keeps level 4, which prices its next upgrade at 90.
        Assert.Equal([("1", 0), ("2", 4), ("3", 0)], model.Data.IdleAbilityDataList.Select(a => (a.Id, a.Level)));
        Assert.Equal(90, f.Addition.GetIdleAbilityUpgradePrice("2"));
    }
}
