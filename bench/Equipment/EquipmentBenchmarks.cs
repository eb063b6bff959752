/*
 * Times equipment logic directly on the systems, with no host or views. Setup registers the models
 * and systems over in-memory tables, fills the bag, initialises the systems and puts on a piece
 * per slot where one is found. The benchmarks then work on that shared model, and those that add
 * pieces trim the bag again before they return. BenchTables supplies fixed rows by key or level,
 * and the view benchmarks use it too.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using IdleGarrow.App;
using IdleGarrow.Equipment;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Equipment;

/// <summary>
/// The idle equipment paths that run often, over a 500-item bag: the red-point recompute, the craft level's profit
/// factor and the worn-slot answer (read per piece's profit), a random forge, a 25-roll box, and a frame's science
/// check with no upgrade running.
/// </summary>
[MemoryDiagnoser]
public class EquipmentBenchmarks
{
    private string folder = null!;
    private Architecture container = null!;
    private IdleEquipmentModel model = null!;
    private IdleEquipmentCraftSystem craft = null!;
    private OpenBoxSystem boxes = null!;
    private RedPointSystem points = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new UserDataSystem());
        var tables = new BenchTables();
        container.RegisterUtility<IEquipmentTables>(tables);
        container.RegisterUtility<IRandomSource>(SharedRandomSource.Instance);
        model = container.GetModel<IdleEquipmentModel>()!;
        model.TemplateOf = tables.Template;
        model.Templates = () => tables.Templates;
        model.LevelRowOf = tables.LevelRow;
        model.ShowProfit = static (_, _) => { };
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 5;
        points = new RedPointSystem();
        container.RegisterSystem(points);
        var tasks = new IdleEquipmentCraftTaskSystem();
        container.RegisterSystem(tasks);
        craft = new IdleEquipmentCraftSystem();
        container.RegisterSystem(craft);
        boxes = new OpenBoxSystem();
        container.RegisterSystem(boxes);
        // Gives ten copies of each of the 50 templates. Because 50 % 20 is 10, a template comes at
        // two levels only: t0 at 1 and 11, t7 at 8 and 18.
        for (var i = 0; i < 500; i++)
            model.AddEquipmentToBag2("t" + (i % 50), 1 + i % 20, i % 3 == 0, false);
        tasks.AfterSceneInit();
        craft.AfterSceneInit();
        boxes.AfterSceneInit();
        points.AfterSceneInit();
        // Wears the first candidate whose own template belongs to the slot; a slot without such a
        // candidate stays empty. The lookup cannot miss for the bag's pieces, whose ids run from
        // t0 to t49.
        foreach (var slot in craft.GetUnlockedSlots())
        {
            if (craft.GetBetterEquipmentByType(slot).FirstOrDefault(i => tables.Template(i.TempId!)!.slot == slot) is { } best)
                craft.EquipEquipment(best.UniqueId);
        }
        // the materials run short, so the badge walk looks at every blueprint
        model.Data.NormalMaterialCount = 5;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchArchive.DeleteDataFolder(folder);

    /// <summary>
    /// Returning the state hands the result to the benchmark runner, which keeps the work from
    /// being optimised away.
    /// </summary>
    [Benchmark]
    public bool RedPointRecompute()
    {
        points.Compute(ERedPoint.ScienceLevel);
        points.Compute(ERedPoint.CraftEquipment);
        points.Compute(ERedPoint.CraftUpgrade);
        return points.GetRedPointState(ERedPoint.CraftEquipment);
    }

    [Benchmark]
    public float CraftLevelProfit() => craft.GetCraftLevelProfit();

    /// <summary>
    /// Slot 3 is served by t2, t12, t22, t32 and t42; an empty slot yields 0 instead of failing.
    /// </summary>
    [Benchmark]
    public int WornSlot() => craft.GetAlreadyEquipmentByType(3)?.Level ?? 0;

    [Benchmark]
    public EEquipmentCraftResult RandomForge()
    {
        // one forge, then the bag back to 500 so every run forges into the same bag
        model.Data.RandomMapCount = 1;
        // Both counts are set again before the forge, so what one run spends does not reach the
        // next. The removal below takes the last entry, so it relies on the forge appending
        // exactly one piece.
        model.Data.NormalMaterialCount = 100;
        var result = craft.EquipmentCraftRandom();
        var bag = model.GetBagEquipments();
        bag.RemoveAt(bag.Count - 1);
        return result;
    }

    [Benchmark]
    public int Box25Rolls()
    {
        // The id must equal the key of the chest row in BenchTables, which answers null for any
        // other. Trimming from index 500 relies on new pieces being appended and on the bag never
        // holding fewer than 500.
        var n = boxes.OpenIdleEquipmentBox("25", null, true, EResourceFromType.ChestOpen, "", "").Count;
        var bag = model.GetBagEquipments();
        bag.RemoveRange(500, bag.Count - 500);
        return n;
    }

    /// <summary>
    /// Setup starts no science upgrade, so this times the tick's path with nothing to finish.
    /// </summary>
    [Benchmark]
    public long IdleScienceFrame()
    {
        craft.ScienceTick();
        return model.Data.ScienceUpgradeFinishTime;
    }

    /// <summary>50 templates over 10 slots, 20 level rows, 6 craft levels, 3 science rows, a 25-roll box.</summary>
    internal sealed class BenchTables : IEquipmentTables
    {
        /// <summary>
        /// The dictionary answers lookups by key and the list keeps creation order; both hold the
        /// same row objects.
        /// </summary>
        private readonly Dictionary<string, IdleEquipmentTemplate> templates = new(StringComparer.Ordinal);
        private readonly List<IdleEquipmentTemplate> templateList = [];
        /// <summary>
        /// Indexed by level directly, so entry 0 stays null and rows exist for levels 1 to 31,
        /// above the bag's highest level of 20.
        /// </summary>
        private readonly IdleEquipmentLevelTemplate?[] levels = new IdleEquipmentLevelTemplate?[32];
        private readonly List<CraftLevelTemplate> craftRows = [];
        private readonly List<ScienceLevelTemplate> scienceRows = [];
        private readonly List<LevelTemplate> shopLevels = [new LevelTemplate { level = "1", equipmentSlotUnlock = "1,2,3,4,5,6,7,8,9,10" }];
        private readonly IdleEquipmentOpenChestTemplate chest = new() { key = "25", chestWeight = "0,2,0;1,10,0.5;2,10,0.3;3,5,0.2", itemNum = "3002:1006:20" };

        public BenchTables()
        {
            // Icon names repeat after 20 rows; row 7 gives 1 + 7 % 4 = 4 and 7 / 4 % 5 = 1, hence
            // equip_1041.
            for (var i = 0; i < 50; i++)
            {
                // icons of the shipped table, so a cell shows its sprite as in the game (none logs an error per cell)
                var icon = "equip_10" + (1 + i % 4) + (i / 4 % 5);
                // Since 10 is a multiple of 5, the slot fixes the rarity: all five templates of
                // slot 3 have rarity 2.
                var row = new IdleEquipmentTemplate { key = "t" + i, rarity = i % 5, slot = 1 + i % 10, equipmentIcon = icon };
                templates[row.key] = row;
                templateList.Add(row);
            }
            for (var l = 1; l < levels.Length; l++)
                levels[l] = new IdleEquipmentLevelTemplate { Cost0 = "10,0", Cost1 = "20,0", Cost2 = "30,4", Cost3 = "40,6", Cost4 = "50,8", Profit0 = 0.01f * l, Profit1 = 0.02f * l, Profit2 = 0.03f * l, Profit3 = 0.04f * l, Profit4 = 0.05f * l };
            // Integer division groups the levels by three: levels 1 to 3 get rank 1 and maximum
            // level 3, levels 4 to 6 get rank 2 and maximum level 6.
            for (var l = 1; l <= 6; l++)
                craftRows.Add(new CraftLevelTemplate { key = l.ToString(CultureInfo.InvariantCulture), needExp = 1000, craftRank = ((l + 2) / 3).ToString(CultureInfo.InvariantCulture), maxLevel = (l + 2) / 3 * 3, offlineTime = l, rewardBonus = 0.05f * l });
            // The five rarity shares add up to 1, and the three rows differ only in their key.
            for (var l = 1; l <= 3; l++)
                scienceRows.Add(new ScienceLevelTemplate { key = l.ToString(CultureInfo.InvariantCulture), needExp = 100, upgradeTime = 60, rarityIndex_1 = 0.6f, rarityIndex_2 = 0.25f, rarityIndex_3 = 0.1f, rarityIndex_4 = 0.04f, rarityIndex_5 = 0.01f });
        }

        public IdleEquipmentTemplate? Template(string key) => templates.GetValueOrDefault(key);
        public IReadOnlyList<IdleEquipmentTemplate> Templates => templateList;
        /// <summary>
        /// Zero, negative levels and levels from 32 up give null instead of an index error.
        /// </summary>
        public IdleEquipmentLevelTemplate? LevelRow(int level) => level > 0 && level < levels.Length ? levels[level] : null;
        /// <summary>
        /// Craft levels count from 1 while the list counts from 0, so level 6 reads index 5 and
        /// level 7 gives null.
        /// </summary>
        public CraftLevelTemplate? CraftRow(int craftLevel) => craftLevel >= 1 && craftLevel <= craftRows.Count ? craftRows[craftLevel - 1] : null;
        public IReadOnlyList<CraftLevelTemplate> CraftRows => craftRows;
        public ScienceLevelTemplate? ScienceRow(int scienceLevel) => scienceLevel >= 1 && scienceLevel <= scienceRows.Count ? scienceRows[scienceLevel - 1] : null;
        public int ScienceRowCount => scienceRows.Count;
        public IReadOnlyList<LevelTemplate> ShopLevels => shopLevels;
        public IReadOnlyList<CraftTaskTemplate> Tasks => [];
        public IdleEquipmentOpenChestTemplate? Chest(string boxId) => boxId == chest.key ? chest : null;
        /// <summary>
        /// There are no item rows, so callers get null for every key.
        /// </summary>
        public ItemTemplate? Item(string key) => null;
    }
}
