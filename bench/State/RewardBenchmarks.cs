/*
 * Times the reward and equipment calls in isolation, on data built in memory. Setup gives the
 * container a counting wallet, fills a model with 500 bag items from 50 templates and equips a few
 * of them, then refreshes the attributes. The benchmarks share that state and return their
 * results, so BenchmarkDotNet consumes them and the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>
/// The reward and item paths that run often: parsing one reward text, granting a coin entry, the attribute total read
/// at every customer payment, a rarity draw and rebuilding the bag tab lists of a 500-item bag.
/// </summary>
[MemoryDiagnoser]
public class RewardBenchmarks
{
    private readonly RewardItem coins = new() { type = 1001, id = "1001", count = 300 };
    /// <summary>
    /// The ten weights add up to 100, so each reads as a percentage: index 0 has 30, index 9 has 1.
    /// </summary>
    private readonly BattleOpenChestTemplate hammerRow = new()
    {
        rarityIndex_0 = 30, rarityIndex_1 = 25, rarityIndex_2 = 15, rarityIndex_3 = 10, rarityIndex_4 = 8,
        rarityIndex_5 = 5, rarityIndex_6 = 3, rarityIndex_7 = 2, rarityIndex_8 = 1, rarityIndex_9 = 1,
    };
    private IdleEquipmentModel model = null!;
    private readonly Architecture container = new();

    [GlobalSetup]
    public void Setup()
    {
        // GrantCoins passes this same container, so the wallet must be in place before the first
        // measured call.
        RewardOwners.Of(container).Wallet = new CountingWallet();
        var templates = new Dictionary<string, IdleEquipmentTemplate>();
        // Each template carries a pair starting with 2, the type TotalAttributeByType asks for.
        // For i = 5 the text is "1,5;2,3;4,2", with rarity 0 and slot 6.
        for (var i = 0; i < 50; i++)
            templates["t" + i] = new IdleEquipmentTemplate { key = "t" + i, rarity = i % 5, slot = 1 + i % 11, attrString = "1,5;2,3;" + (3 + i % 4) + ",2" };
        model = new IdleEquipmentModel { Data = SaveRecordDefaults.NewUserIdleEquipmentData(), TemplateOf = k => templates.GetValueOrDefault(k) };
        for (var i = 0; i < 500; i++)
        {
            var item = model.AddEquipmentToBag2("t" + (i % 50), 1 + i % 30, i % 3 == 0, false)!;
            // Of the first eight items, those without ForgeState stay in the bag only; the others
            // also join the equipped list.
            if (i < 8 && !item.ForgeState)
                continue;
            if (i < 8)
                model.GetAlreadyEquiped().Add(item);
        }
        model.Data.RandomMapCount = 3;
        model.Data.NormalMaterialCount = 7;
        // Comes after the equipped list and both counts are filled, so the refresh sees the
        // finished data.
        model.RefreshAttributes();
    }

    [Benchmark]
    public RewardItem ParseEntry()
    {
        GameUtils.TryFullCommonItemData("1001:1000:60#1", out var item);
        return item;
    }

    [Benchmark]
    public RewardItem GrantCoins() => GameUtils.GetItemByCommonData(container, coins, EResourceFromType.TaskReward);

    [Benchmark]
    public int TotalAttributeByType() => model.GetTotalAttributeByType(2);

    [Benchmark]
    public int RarityDraw() => GameUtils.GetRandomGearQuality(hammerRow, SharedRandomSource.Instance);

    [Benchmark]
    public int BagTabAll() => model.GetBagEquipmentsByType(0, out _).Count;

    [Benchmark]
    public int BagTabs()
    {
        // Summing the counts of tabs 0 to 4 makes the result depend on all five calls.
        var n = 0;
        for (var tab = 0; tab <= 4; tab++)
            n += model.GetBagEquipmentsByType(tab, out _).Count;
        return n;
    }

    private sealed class CountingWallet : IRewardWallet
    {
        private double coin;
        private double diamond;

        public IShopIncome Income => NoShopIncome.Instance;
        public void ChangeDiamond(long delta) => diamond += delta;
        public double GetDiamondCount() => diamond;
        public void ChangeCoin(double delta) => coin += delta;
        public double GetCoinCount() => coin;
        public void ChangeSkipRvItem(int delta) { }
        public int GetSkipRvItemCount() => 0;
        public void AddSaveBox(string boxId) { }
        public int GetBoxCountById(string boxId) => 0;
    }
}
