/*
 * Checks how a reward text such as "1000:1000:5" turns into a call on the right owner and into a
 * gain report. The Grant helper parses the text and passes the item to GameUtils with its source;
 * the recording owners installed in the container then hold the calls and reports that the tests
 * compare. Later tests cover entries that pay nothing, owners that are missing, and the
 * neighbouring conversions for mail attachments and resource flags. The test framework builds a
 * new instance for each case, so counters start at zero.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.State.Rewards;

public sealed class RewardGrantTests
{
    private readonly Architecture container = new();
    private readonly RecordingOwners owners;

    public RewardGrantTests()
    {
        owners = new RecordingOwners().Install(container);
    }

    /// <summary>
    /// Parsing must succeed before the grant runs, so a case that gives nothing here was turned
    /// down by the grant and not by the parser.
    /// </summary>
    private RewardItem Grant(string text, EResourceFromType from = EResourceFromType.TaskReward, string subFrom = "")
    {
        Assert.True(GameUtils.TryFullCommonItemData(text, out var item));
        return GameUtils.GetItemByCommonData(container, item, from, subFrom);
    }

    /// <summary>
    /// The third field isn't always an amount. For a blueprint it is the level ("3003:1012:4" gives
    /// "l4"), and for a pet the rarity ("3005:1:2" gives "r2"). Fractions are already cut by the
    /// parser, so 2.9 diamonds pay 2.
    /// </summary>
    [Theory]
    [InlineData("1000:1000:5", "diamond 5")]
    [InlineData("1000:1000:2.9", "diamond 2")]
    [InlineData("1001:1001:300", "coin 300")]
    [InlineData("1002:1000:3", "hammer 3")]
    [InlineData("1003:1000:4", "food 4")]
    [InlineData("1003:1001:4", "vehicleLevel 4")]
    [InlineData("1003:1002:4", "vehicleRarity 4")]
    [InlineData("1003:1003:4", "supplyTicket 4")]
    [InlineData("1003:1004:4", "pvpTicket 4")]
    [InlineData("1003:1005:4", "petTicket 4")]
    [InlineData("1003:1006:4", "actorTicket 4")]
    [InlineData("1003:1007:4", "skipRv 4")]
    [InlineData("1003:1008:4", "honor 4")]
    [InlineData("1004:1:6", "chips 6")]
    [InlineData("1006:3:600", "buff 3 600")]
    [InlineData("2000:1:50", "passExp 50")]
    [InlineData("2001:1:1", "pro")]
    [InlineData("2001:2:1", "elite")]
    [InlineData("2002:1:1", "subscribe")]
    [InlineData("2003:1:2", "hammerLevel 2")]
    [InlineData("3002:1001:2", "material RandomMap 2")]
    [InlineData("3002:1006:7", "material Normal 7")]
    [InlineData("3002:1007:1", "material Prime 1")]
    [InlineData("3003:1012:4", "blueprint 1012 l4")]
    [InlineData("3005:1:2", "pet 1 r2")]
    [InlineData("3005:3:10", "pet 3 r10")]
    [InlineData("3006:7:1", "vehicle 7")]
    [InlineData("4001:6:1", "box 6 1")]
    public void Each_type_and_voucher_reaches_its_owner(string text, string call)
    {
        Grant(text);
        Assert.Equal([call], owners.Calls);
    }

    /// <summary>
    /// These texts are well formed but name an unknown type, voucher or pet, a pet rarity outside 1
    /// to 10, or a buff id that isn't a number. The grant must neither call an owner nor send a
    /// report.
    /// </summary>
    [Theory]
    [InlineData("1003:1009:5")]
    [InlineData("2001:3:1")]
    [InlineData("3002:1008:5")]
    [InlineData("3005:99:1")]
    [InlineData("3005:1:0")]
    [InlineData("3005:1:11")]
    [InlineData("9999:1:1")]
    [InlineData("1006:x:5")]
    public void Types_and_ids_that_give_nothing_change_nothing(string text)
    {
        Grant(text);
        Assert.Empty(owners.Calls);
        Assert.Empty(owners.Reports);
    }

    /// <summary>
    /// The count of a pet entry is its rarity, so the shown content stays "1" even for "3005:3:10".
    /// The rows fit one frame for two rarities: 1 and 2 share the first, 4 has the second, 10 the
    /// fifth.
    /// </summary>
    [Theory]
    [InlineData("3005:1:1", "icon_bg01")]
    [InlineData("3005:1:2", "icon_bg01")]
    [InlineData("3005:3:4", "icon_bg02")]
    [InlineData("3005:3:10", "icon_bg05")]
    public void A_pet_entry_shows_one_pet_framed_by_its_rarity(string text, string frame)
    {
        var info = GameUtils.ConvertCommonDataToItemGetInfo(GameUtils.FullCommonItemData(text));
        Assert.Equal(("1", frame), (info.content, info.raritySp));
    }

    [Fact]
    public void Income_seconds_coins_pay_the_shops_profit()
    {
        owners.Income = new WalletTests.Income(false, profit: 2.5);
        // Id 1000 under type 1001 means seconds of income, not coins: 60 seconds at a profit of
        // 2.5 pay 150. The report carries the paid coins and not the seconds.
        Grant("1001:1000:60#1");
        Assert.Equal(["coin 150"], owners.Calls);
        Assert.Equal("150", owners.Reports.Single().Amount);
    }

    /// <summary>
    /// The recorder starts empty, so the total after a single grant equals the amount. The reported
    /// category and id differ from the entry's own: diamonds, type 1000, are reported as category
    /// Coin with id 2.
    /// </summary>
    [Theory]
    [InlineData("1000:1000:5", EResourceType.Coin, 2, "5", "5")]
    [InlineData("1002:1000:3", EResourceType.Battle, 1, "3", "3")]
    [InlineData("1003:1005:2", EResourceType.Consumables, 6, "2", "2")]
    [InlineData("1004:1:6", EResourceType.Coin, 3, "6", "6")]
    [InlineData("3002:1006:7", EResourceType.EquipmentMaterial, 1, "7", "7")]
    public void Gains_are_reported_with_the_owners_total(string text, EResourceType category, int id, string amount, string remaining)
    {
        Grant(text, EResourceFromType.Mail, "m1");
        Assert.Equal(new RewardGainReport(category, id, amount, remaining, EResourceFromType.Mail, "m1"), owners.Reports.Single());
    }

    /// <summary>
    /// The source None silences the ordinary gain report, so the diamond grant leaves no trace in
    /// Reports. The box still reports, and the random blueprint material sends its own kind of
    /// report.
    /// </summary>
    [Fact]
    public void Without_a_source_only_boxes_and_random_blueprints_report()
    {
        Grant("1000:1000:5", EResourceFromType.None);
        Grant("4001:6:3", EResourceFromType.None);
        Grant("3002:1001:2", EResourceFromType.None, "7");
        Assert.Equal(new RewardGainReport(EResourceType.Box, 6, "3", "3", EResourceFromType.None, ""), owners.Reports.Single());
        Assert.Equal(new BlueprintGainReport(2, 7, "3002:1001", 0, 4, 2), owners.Blueprints.Single());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void A_box_entry_stores_one_box_per_whole_unit(int count, int stored)
    {
        // Three boxes are three separate AddSaveBox calls, not one call with a count.
        Grant("4001:6:" + count);
        Assert.Equal(stored, owners.Calls.Count);
        // The report repeats the entry's count even when nothing is stored, so -1 gives no box but
        // the amount "-1".
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), owners.Reports.Single().Amount);
    }

    /// <summary>
    /// A vehicle already owned is replaced by 400 diamonds. The replacement must be a new item,
    /// because the same entry can be granted again: if it were rewritten in place, its key would no
    /// longer be 3006:7.
    /// </summary>
    [Fact]
    public void An_owned_vehicle_pays_diamonds_each_time_without_rewriting_the_entry()
    {
        owners.OwnedVehicles.Add("7");
        Assert.True(GameUtils.TryFullCommonItemData("3006:7:1", out var entry));
        var first = GameUtils.GetItemByCommonData(container, entry, EResourceFromType.ChestOpen);
        var second = GameUtils.GetItemByCommonData(container, entry, EResourceFromType.ChestOpen);
        Assert.Equal(["diamond 400", "diamond 400"], owners.Calls);
        Assert.Equal(("1000:1000", 400d), (first.Key, first.count));
        Assert.Equal("3006:7", entry.Key);
        Assert.NotSame(entry, second);
    }

    /// <summary>
    /// The source alone decides here: a gear entry granted with Restore must not reach the gear
    /// owner.
    /// </summary>
    [Fact]
    public void Gear_from_a_restore_changes_nothing()
    {
        Grant("3004:1032:1", EResourceFromType.Restore);
        Assert.Empty(owners.Calls);
    }

    [Fact]
    public void A_missing_owner_logs_one_line_naming_entry_source_and_owner_and_changes_nothing()
    {
        // Overwrites the slots set in the constructor, leaving the wallet and battle gear slots
        // null.
        new RecordingOwners().Install(container, "wallet", "gear");
        using var log = new LogCapture();
        Grant("1000:1000:5", EResourceFromType.Mail);
        Grant("3006:7:1", EResourceFromType.Mail);
        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // One warning for each failed grant, in grant order, which lets the checks below use the
        // index.
        Assert.Equal(2, lines.Count);
        Assert.Contains("1000:1000:5", lines[0]);
        Assert.Contains("Mail", lines[0]);
        Assert.Contains("wallet", lines[0]);
        Assert.Contains("battle gear", lines[1]);
        Assert.Empty(owners.Calls);
    }

    /// <summary>
    /// The blueprint source comes from the box id, "17" giving 3, and not from the last argument.
    /// </summary>
    [Fact]
    public void A_box_list_grants_with_the_boxs_blueprint_source()
    {
        GameUtils.GetItemsByCommonDataFromBox(container, GameUtils.FullCommonItemDatas("3002:1001:1,3002:1001:2"), "17", EResourceFromType.ChestOpen, "ignored");
        Assert.Equal([3, 3], owners.Blueprints.Select(b => b.From));
    }

    /// <summary>
    /// Refused are a type that can't be attached, an unknown voucher, an id that is empty or holds
    /// a colon, and a count that is zero, negative or as large as 1,000,000,000. A refusal must
    /// also log an error.
    /// </summary>
    [Theory]
    [InlineData(1000, "1000", 5L, true)]
    [InlineData(1003, "1007", 1L, true)]
    [InlineData(1005, "1", 5L, false)]
    [InlineData(1003, "1009", 5L, false)]
    [InlineData(1000, "1000:9", 5L, false)]
    [InlineData(1000, "", 5L, false)]
    [InlineData(1000, "1000", 0L, false)]
    [InlineData(1000, "1000", -5L, false)]
    [InlineData(1000, "1000", 1_000_000_000L, false)]
    public void Mail_attachments_are_checked_before_the_grant(int type, string id, long count, bool accepted)
    {
        using var log = new LogCapture();
        var ok = GameUtils.TryMailAttachmentItemToRewardItem(new MailAttachmentItem { type = type, id = id, count = count }, out var item);
        Assert.Equal(accepted, ok);
        if (ok)
            Assert.Equal((type, id, (double)count), (item.type, item.id, item.count));
        else
            Assert.True(log.Has(LogLevel.Error, "refused"));
    }

    /// <summary>
    /// The shift is the index of the flag's bit. None falls back to the coin type and to shift 0,
    /// which Diamond also has, so a shift of 0 alone doesn't identify a flag.
    /// </summary>
    [Theory]
    [InlineData(ResourcesType.Diamond, 1000, 0)]
    [InlineData(ResourcesType.Coin, 1001, 1)]
    [InlineData(ResourcesType.Hammer, 1002, 2)]
    [InlineData(ResourcesType.PetFood, 1003, 3)]
    [InlineData(ResourcesType.MapPiece, 1003, 11)]
    [InlineData(ResourcesType.Box, 4001, 12)]
    [InlineData(ResourcesType.Buff, 1006, 19)]
    [InlineData(ResourcesType.None, 1001, 0)]
    public void Resource_flags_convert_to_item_types_and_bit_positions(ResourcesType flag, int type, int shift)
    {
        Assert.Equal(type, GameUtils.ResourcesTypeToEItemType(flag));
        Assert.Equal(shift, GameUtils.ResourcesTypeToShiftAmount(flag));
    }
}
