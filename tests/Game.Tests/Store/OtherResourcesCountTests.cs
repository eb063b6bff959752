/*
 * Checks that item counts are read from whichever system keeps them. The constructor puts one
 * Owners stub into four of the reward owner slots and sets two amounts in the user data, and the
 * tests then ask for the same numbers by three routes: the counters of the opened view,
 * GetOwnedCount and GetOwnedCountText. The view test runs over the shipped item table, so it also
 * covers the rows players get. xUnit creates the class anew for each case, so a test may clear an
 * owner without disturbing the others.
 */
using Garrow.Game.Tests.Tables;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Store;

/// <summary>
/// Every counter of the other resources' list shows the count its owner keeps (the pet panel's food, the vehicle
/// panel's parts and gems, the arena's tickets, the bag's blueprints and materials ...), not a zero for what the
/// wallet does not hold itself.
/// </summary>
public sealed class OtherResourcesCountTests : IDisposable
{
    private readonly StoreFixture f = new(level: 3);
    private readonly UISystem ui = new();
    private readonly Owners owners = new();

    public OtherResourcesCountTests()
    {
        f.AddStorePanels(ui);
        f.C.RegisterSystem(new CheckUnlockSystem());
        var place = RewardOwners.Of(f.C);
        // One object fills all four slots, so a wrong count points to the wrong getter or key
        // being used and not to a missing owner.
        place.BattleGear = owners;
        place.Pvp = owners;
        place.Character = owners;
        place.IdleEquipment = owners;
        // These two live in the user data and not with an owner: 1234 is expected under 1000:1000
        // and 8 under 1003:1007.
        f.User.Data.Diamond = 1234;
        f.User.Data.SkipRvItem = 8;
    }

    public void Dispose() => f.H.Dispose();

    /// <summary>Each owner answers a count of its own, so a counter that reads the wrong place shows the wrong number.</summary>
    private sealed class Owners : IBattleGearRewardOwner, IPvpRewardOwner, ICharacterRewardOwner, IIdleEquipmentRewardOwner
    {
        public int GetPetFoodCount() => 300;
        public int GetVehiclesUpgradeLevelCount() => 60;
        public int GetVehiclesUpgradeRarityCount() => 7;
        public int GetSupplyChestTicketCount() => 3;
        public int GetPetChestTicketCount() => 5;
        public int GetPvpTicketCount() => 4;
        public int GetPvpHonorCount() => 9;
        public int GetActorChangeTicketCount() => 2;

        /// <summary>
        /// 1500 is the one material count above a thousand, so the view's text for it is compared
        /// through GetNumberSampleStr, while GetOwnedCount must return it plain.
        /// </summary>
        public int GetMaterialCount(IdleEquipmentMaterialType type) => type switch
        {
            IdleEquipmentMaterialType.RandomMap => 11,
            IdleEquipmentMaterialType.Normal => 1500,
            IdleEquipmentMaterialType.Prime => 13,
            _ => 0,
        };

        /// <summary>
        /// The changes do nothing, which keeps every count at its fixed number whatever the code
        /// under test calls.
        /// </summary>
        public void ChangeFoodCount(int delta) { }
        public void ChangeVehiclesUpgradeLevelCount(int delta) { }
        public void ChangeVehiclesUpgradeRarityCount(int delta) { }
        public void ChangeSupplyChestTicketCount(int delta) { }
        public void ChangePetChestTicketCount(int delta) { }
        public void ChangeGear(NormalGearUnitDataT gear) { }
        public bool CheckHaveVehicles(string id) => false;
        public void AddVehicles(string id) { }
        public long AddBattlePet(string id, int rarity) => 0;
        public void ChangePvpTicketCount(int delta) { }
        public void ChangePvpHonorCount(int delta) { }
        public void ChangeActorChangeTicketCount(int delta) { }
        public void ChangeMaterialCount(IdleEquipmentMaterialType type, int delta) { }
        public void AddBlueprint(string templateId, int level) { }
        public int GetCurrentCraftLevel() => 1;
        public int GetScienceLevel() => 1;
    }

    /// <summary>Item key -> the count text its owner's own panel shows (short number form).</summary>
    private static readonly Dictionary<string, string> expected = new(StringComparer.Ordinal)
    {
        ["1000:1000"] = Tools.GetNumberSampleStr(1234),
        ["1003:1000"] = "300",
        ["1003:1001"] = "60",
        ["1003:1002"] = "7",
        ["1003:1003"] = "3",
        ["1003:1004"] = "4",
        ["1003:1005"] = "5",
        ["1003:1006"] = "2",
        ["1003:1007"] = "8",
        ["3002:1001"] = "11",
        ["3002:1006"] = Tools.GetNumberSampleStr(1500),
        ["3002:1007"] = "13",
    };

    /// <summary>
    /// Columns are taken by position: 0 is the key, 1 the resource type, 2 the name id and 5 the
    /// flag for being listed. Moving a column in Item.tsv breaks this reader. The header and blank
    /// lines are skipped, and showInOther can be set to 1 outright because the filter has already
    /// required it.
    /// </summary>
    private static List<ItemTemplate> ShippedListedRows() =>
        File.ReadLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", "Item.tsv")).Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split('\t')).Where(p => p[5] == "1")
            .Select(p => new ItemTemplate { key = p[0], resourcesType = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), itemName = p[2], showInOther = 1 })
            .ToList();

    [Fact]
    public void Every_counter_of_the_shipped_list_shows_the_count_its_owner_keeps()
    {
        var rows = ShippedListedRows();
        var view = ui.OpenPanel<OtherResourcesView>()!;
        // The rows must be replaced before InitWithPanelData, which fills the counters from them.
        view.Rows = () => rows;
        view.InitWithPanelData(null);
        // Without a minimum, an empty list would skip the loop and pass. The message gives the
        // number actually shown.
        Assert.True(view.Shown.Count >= 13, "the list shows " + view.Shown.Count + " items");
        var wrong = new List<string>();
        for (var i = 0; i < view.Shown.Count; i++)
        {
            // Shown and resourcesItemOthers run in parallel, so one index gives both the key and
            // its counter. A key missing from the expected table wants "(no owner)" and fails,
            // which means a newly listed item needs an entry there.
            var key = view.Shown[i];
            // the hammers' owner is the street fight's battle model; the wallet's own text stands for it
            var want = key == "1002:1000" ? f.H.System.GetResourcesCount(ResourcesType.Hammer, true) : expected.GetValueOrDefault(key, "(no owner)");
            // A counter with no text yields null and is reported as a mismatch instead of
            // throwing.
            var shown = view.resourcesItemOthers[i].countText?.Value;
            // Mismatches are gathered and asserted once at the end, so one run names every wrong
            // counter.
            if (shown != want)
                wrong.Add(key + " shows " + shown + ", its owner " + want);
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    /// <summary>
    /// These are numbers and not display text, so 1500 stays 1500. The key 9999:1 belongs to no
    /// item and must give zero without throwing.
    /// </summary>
    [Theory]
    // key, the plain count: each voucher and material read where its grant puts it
    [InlineData("1003:1000", 300)]
    [InlineData("1003:1001", 60)]
    [InlineData("1003:1004", 4)]
    [InlineData("1003:1006", 2)]
    [InlineData("1003:1007", 8)]
    [InlineData("1003:1008", 9)]
    [InlineData("3002:1001", 11)]
    [InlineData("3002:1006", 1500)]
    [InlineData("1000:1000", 1234)]
    [InlineData("9999:1", 0)]
    public void An_item_key_counts_what_its_owner_keeps_and_an_unknown_key_counts_zero(string key, long count)
    {
        Assert.Equal(count, GameUtils.GetOwnedCount(f.C, key));
    }

    [Fact]
    public void Without_the_owning_feature_running_its_counters_show_zero()
    {
        // This is the same holder the constructor filled, so clearing two slots here takes those
        // features away from the lookups below.
        var place = RewardOwners.Of(f.C);
        place.BattleGear = null;
        place.IdleEquipment = null;
        Assert.Equal("0", GameUtils.GetOwnedCountText(f.C, "1003:1000", true));
        Assert.Equal("0", GameUtils.GetOwnedCountText(f.C, "3002:1006", false));
        // The character owner is still in place, so its ticket count of 2 shows that only the
        // cleared owners fall to zero.
        Assert.Equal("2", GameUtils.GetOwnedCountText(f.C, "1003:1006", false));
    }
}
