/*
 * Pins which timed pack each shop getter offers from the shipped tables, and at what price and
 * contents. The first class sets the pack states through the player level or the threshold rule,
 * then reads the getter and follows the pack id to its store row. The second raises the hammer
 * level and sends the upgrade event, so the change has to come from the running systems. Both
 * constructors register the pack system, fill the model with a new game's data and then call
 * AfterSceneInit, in that order. xUnit builds a new instance for each case, so records changed by
 * one case do not carry into the next.
 */
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Store;

/// <summary>
/// Each pack kind the store's getters name, over the shipped bundle and store tables: the rule that puts it on
/// offer, the pack it names, and that pack's price and contents.
/// </summary>
public sealed class PackOfferTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly TimedGiftPackageSystem packs = new();

    public PackOfferTests()
    {
        f.C.RegisterSystem(packs);
        f.C.GetModel<TimedGiftPackageModel>()!.SetNewData();
        packs.AfterSceneInit();
    }

    public void Dispose() => f.H.Dispose();

    /// <summary>
    /// The record returned is the model's own, so setting State on it changes what the getters see.
    /// Single throws when a type is missing or listed twice, which makes a misspelt pack type fail
    /// the test instead of passing quietly.
    /// </summary>
    private TimedGiftPackageInfoT Record(string type) => f.C.GetModel<TimedGiftPackageModel>()!.Data.TimedGiftPackageInfoList.Single(i => i.Type == type);

    /// <summary>Puts a threshold pack where its rule puts it at the measure's value (the battle and hammer measures have no system here).</summary>
    private void Measure(string type, int value)
    {
        var rule = TimedGiftPackageSystem.Thresholds[type];
        // The state is worked out from the value alone, whatever the record held before. For
        // weaponpack1 a value of 15 gives on offer, while 16 is past its closing bound.
        Record(type).State = TimedGiftPackageSystem.ThresholdState(value, rule.Opens, rule.Closes);
    }

    /// <summary>
    /// The values sit at the edges of the rules: weaponpack4 is offered at 50 and gone at 51,
    /// petoffer1 starts at 5, and the vehicle pack runs from 4 and is gone by 41. Rows with an
    /// empty pack leave price and contents empty too, since the test stops before reading them.
    /// </summary>
    public static TheoryData<string, string, int, string, string, string> Kinds => new()
    {
        // kind, the pack type its rule reads, the measure's value, the pack offered ("" none), its price, its contents
        { "gear", "weaponpack1", 15, "22", "$1.99", "3004:1001:1;1002:1000:10;1000:1000:50" },
        { "gear", "weaponpack2", 20, "23", "$4.99", "3004:1004:1;1002:1000:25;1000:1000:120" },
        { "gear", "weaponpack4", 50, "25", "$19.99", "3004:1003:1;1002:1000:100;1000:1000:500" },
        { "gear", "weaponpack4", 51, "", "", "" },
        { "hammer", "instanthammerupgrade1", 1, "", "", "" },
        { "hammer", "instanthammerupgrade1", 3, "29", "$1.99", "2003:1000:1;1002:1000:5" },
        { "hammer", "instanthammerupgrade3", 6, "31", "$4.99", "2003:1000:2;1002:1000:20" },
        { "pet", "petoffer1", 4, "", "", "" },
        { "pet", "petoffer1", 5, "26", "$2.99", "3005:1:2;1003:1005:5;1003:1000:50" },
        { "pet", "petoffer2", 6, "27", "$6.99", "3005:3:4;1003:1005:15;1003:1000:150" },
        { "pet", "petoffer2", 13, "27", "$6.99", "3005:3:4;1003:1005:15;1003:1000:150" },
        { "vehicle", "vehiclepack", 3, "", "", "" },
        { "vehicle", "vehiclepack", 4, "28", "$4.99", "3006:2:1;1003:1001:10;1003:1002:2" },
        { "vehicle", "vehiclepack", 11, "28", "$4.99", "3006:2:1;1003:1001:10;1003:1002:2" },
        { "vehicle", "vehiclepack", 41, "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pack_kind_is_offered_by_its_rule_with_its_price_and_contents(string kind, string type, int value, string pack, string price, string contents)
    {
        // Every threshold pack is closed first, because the constructor's AfterSceneInit may have
        // opened some at level 2. Without this a sibling of the same kind could be offered and
        // hide the result, for example in the gear row that expects nothing at 51.
        foreach (var t in TimedGiftPackageSystem.Thresholds.Keys)
            Record(t).State = PackState.NotYet;
        // Packs measured by level go through the real refresh, which reads LevelId. The others get
        // their state from the rule directly.
        if (TimedGiftPackageSystem.Thresholds[type].Measure == 'L')
        {
            f.User.Data.LevelId = value;
            packs.RefreshAllPackageState();
        }
        else
        {
            Measure(type, value);
        }
        var offered = kind switch
        {
            "gear" => f.Shop.GetGearPackId(),
            "hammer" => f.Shop.GetHammerLevelPackId(),
            "pet" => f.Shop.GetPetPackId(),
            _ => f.Shop.GetVehiclePackId(),
        };
        Assert.Equal(pack, offered);
        if (pack.Length == 0)
            return;
        // The pack id leads to a bundle row, the bundle row to a store key, and the key to the
        // store row: "22" gives weaponpack1 at $1.99. Comparing the row's key with the type also
        // proves that the pack offered belongs to the rule that was measured.
        var store = StoreTemplateByte.Instance!.Tem(TimedGiftPackageSystem.StoreKeyOf(ShopIapBundleTemplateByte.Instance!.Tem(pack)))!;
        Assert.Equal((type, price, contents), (store.key, store.productPrice, store.propId));
    }

    [Fact]
    public void The_arena_packs_are_offered_once_the_arena_is_open_one_after_another_as_they_are_bought()
    {
        Assert.Equal("", packs.ArenaPackId(arenaOpen: false));
        var offered = new List<string>();
        // Six rounds for five packs: the last must return an empty id once they are all bought.
        // Marking the record as bought stands for the purchase and makes the next round move on.
        for (var i = 0; i < 6; i++)
        {
            var id = packs.ArenaPackId(arenaOpen: true);
            offered.Add(id);
            if (id.Length > 0)
                Record(TimedGiftPackageSystem.StoreKeyOf(ShopIapBundleTemplateByte.Instance!.Tem(id))).State = PackState.Bought;
        }
        Assert.Equal(["32", "33", "34", "35", "36", ""], offered);
        Assert.Equal("$0.99", StoreTemplateByte.Instance!.Tem("arenapack1")!.productPrice);

        // the store's getter asks the unlock rules whether the arena is open: from level 5
        f.C.RegisterSystem(new CheckUnlockSystem());
        // Only the last arena pack is put back, and the other four stay bought, so "36" is the one
        // id the getter can return once the arena is open.
        Record("arenapack5").State = PackState.NotYet;
        f.User.Data.LevelId = 4;
        Assert.Equal("", f.Shop.GetArenaPackId());
        f.User.Data.LevelId = 5;
        Assert.Equal("36", f.Shop.GetArenaPackId());
    }
}

/// <summary>The instant hammer packs follow the hammer level as each upgrade finishes, not only at the next scene start.</summary>
public sealed class HammerPackFollowTests : IDisposable
{
    private readonly StoreFixture f = new(level: 2);
    private readonly TimedGiftPackageSystem packs = new();
    private readonly IdleGarrow.State.BattleModel battle;

    public HammerPackFollowTests()
    {
        // The model is registered only when the fixture has none, and data already present is
        // kept, so battle refers to the same instance the systems find in the container.
        if (f.C.GetModel<IdleGarrow.State.BattleModel>() is null)
            f.C.RegisterModel(new IdleGarrow.State.BattleModel());
        battle = f.C.GetModel<IdleGarrow.State.BattleModel>()!;
        battle.Data ??= new global::BattleDataT { HammerLevel = 1 };
        f.C.RegisterSystem(new IdleGarrow.Battle.BattleSystem());
        f.C.RegisterSystem(packs);
        f.C.GetModel<TimedGiftPackageModel>()!.SetNewData();
        packs.AfterSceneInit();
    }

    public void Dispose() => f.H.Dispose();

    [Fact]
    public void Each_finished_hammer_upgrade_offers_the_pack_of_the_new_level_and_closes_the_last()
    {
        var offered = new List<string>();
        // Levels 1 and 15 lie just outside the packs' combined range, so the loop covers the
        // opening, both handovers and the final close.
        for (var level = 1; level <= 15; level++)
        {
            battle.Data.HammerLevel = level;
            // The event carries no level, so the model must hold the new one before it is sent. No
            // refresh is called by hand here.
            f.C.SendEvent(new IdleGarrow.App.HammerUpgradeFinishEvent());
            offered.Add(f.Shop.GetHammerLevelPackId());
        }
        // packs 29, 30 and 31 over hammer levels 2-3, 4-5 and 6-14
        Assert.Equal(["", "29", "29", "30", "30", "31", "31", "31", "31", "31", "31", "31", "31", "31", ""], offered);
    }
}
