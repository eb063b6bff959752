/*
 * Times the shop economy on real systems wired into one container, with hand-built tables in place
 * of loaded ones and plain objects in place of a scene. Setup fills the container in stages:
 * tables, systems, the init passes, then coins, purchases, levels and boosts, each stage using
 * what the one before it left. Both benchmarks then work on that shared state, so whatever a run
 * changes is seen by the next. Registry, Piece and Part answer the furniture system's questions
 * about the floor without doing any scene work.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Shop;

/// <summary>
/// The economy's hot paths over 60 unlocked pieces with bought bonuses and two running boosts: profit, time and coin
/// per second of every piece (read for every product, tip and offer), and one upgrade end to end (level-up, events to
/// ten handlers, save mark, payment, the coin offer's amount and so the coin per second rebuilt).
/// </summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private const int PieceCount = 60;
    private const int UpgradeLevel = 12;

    private string folder = "";
    private Architecture container = null!;
    private FurnitureSystem furniture = null!;
    private string[] ids = [];
    private FurnitureDataT upgraded = null!;
    private int handled;

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        ids = [.. Enumerable.Range(1, PieceCount).Select(i => i.ToString(CultureInfo.InvariantCulture))];
        // The level cap of 1,000,000 lies far above UpgradeLevel, so the measured upgrade from 12
        // to 13 stays well below it. Each piece's entry is its id plus the same tail, for example
        // "7:1.1:8:1".
        var level = new LevelTemplate
        {
            key = "1", level = "1", currentLevelCostPercentage = "1", baseUnlockWorkStationNum = 2, furnitureMaxLevel = 1_000_000,
            furnitureId = [.. ids.Select(id => id + ":1.1:8:1")], autoUnlockWorkStation = [], startUpgradeLevel = [10, 1_000_000],
            itemNeedNum = "20,40", starReward = "", levelAreaBonus = 0.1f,
        };
        var bonuses = new List<LevelBounsTemplate>
        {
            Bonus("p1", BounsUpgradeType.FurnitureProfit, "1", "2"),
            Bonus("p2", BounsUpgradeType.FurnitureProfit, "30", "2"),
            Bonus("t1", BounsUpgradeType.FurnitureProduceTime, "2", "1.5"),
            Bonus("g1", BounsUpgradeType.GlobalProfit, "1.5", ""),
            Bonus("s1", BounsUpgradeType.CharacterSpeed, "1.2", ""),
        };
        var tables = new ShopTables();
        // Id 1 alone has a level; any other id gives null.
        tables.Level = id => id == 1 ? level : null;
        tables.Map = _ => new BigMapTemplate { key = "1001", baseUnlockPrice = 1 };
        tables.Furniture = id => new FurnitureTemplate { key = id };
        tables.Bonuses = () => bonuses;
        tables.Abilities = () => [];
        // Built once outside the lambda so that each call returns the same object. The map and
        // furniture lambdas above create a new template per call, which the memory figures would
        // include if a measured path called them.
        var config = new GameConfig { autoRequirementIdList = [] };
        tables.Config = () => config;

        container = BenchArchive.NewContainer();
        container.RegisterUtility(tables);
        ShopRewards.Of(container).GrantStarReward = static (_, _) => { };
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new TimeRefreshSystem());
        var wallet = new UserDataSystem();
        container.RegisterSystem(wallet);
        var scene = new SceneSystem();
        container.RegisterSystem(scene);
        furniture = new FurnitureSystem { Registry = new Registry(ids) };
        container.RegisterSystem(furniture);
        container.RegisterSystem(new CharacterSystem());
        container.RegisterSystem(new AdditionSystem());
        var talents = new TalentSystem();
        container.RegisterSystem(talents);
        var bonus = new SceneBounsUpgradeSystem();
        container.RegisterSystem(bonus);

        // The init passes start after the last registration and after Registry is set, so a system
        // that looks up another one here finds it.
        furniture.AfterSceneInit();
        scene.AfterSceneInit();
        talents.AfterSceneInit();
        bonus.AfterSceneInit();
        // Doubles near 1e300 lie about 1.5e284 apart, so subtracting an ordinary price from such a
        // balance leaves it unchanged, and repeated payments do not run it down.
        wallet.ChangeCoin(1e300);
        foreach (var b in bonuses)
            bonus.BuyBouns(b.key);
        // Levels and part states are written straight into the records, without paid upgrades.
        // Parts with index 1 and 2 get state 2, higher ones state 1.
        foreach (var record in container.GetModel<SceneModel>()!.Data.Furnitures)
        {
            record.Level = UpgradeLevel;
            foreach (var part in record.Parts)
                part.State = part.Index <= 2 ? 2 : 1;
        }
        var boosts = container.GetModel<AdditionModel>()!;
        boosts.AddDiamondAddition();
        boosts.AddRVAddition(100_000);
        // Registered after the purchases above, so only later events are counted: one upgrade
        // event adds 10 to handled.
        for (var i = 0; i < 10; i++)
            container.RegisterEvent<UpgradeFurnitureEvent>(_ => handled++);
        // Looked up here to keep the search out of the measured upgrade. The level reset in
        // OneUpgrade relies on this being the record the system itself reads; with a copy the
        // level would climb from run to run.
        upgraded = furniture.GetFurnitureData("1")!;
        // Stops the run when the setup earns nothing, since timings of an idle economy would look
        // valid but mean little.
        if (furniture.GetAllFurnitureSecondProfit() <= 0)
            throw new InvalidOperationException("no income");
    }

    private static LevelBounsTemplate Bonus(string key, BounsUpgradeType type, string param0, string param1) =>
        new() { key = key, level = "1", upgradeType = (int)type, param0 = param0, param1 = param1, param2 = "", unlockPrice = "1", diamondPrice = 1 };

    [GlobalCleanup]
    public void Cleanup()
    {
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>Profit and time of every piece, then the shop's coin per second.</summary>
    [Benchmark]
    public double AllPiecesProfitTimeAndSecondProfit()
    {
        // The results are summed and returned so that the JIT cannot drop the calls as unused: two
        // per piece, 120 in all, plus the total.
        var sum = 0.0;
        for (var i = 0; i < ids.Length; i++)
            sum += furniture.GetFurnitureProfit(ids[i]) + furniture.GetFurnitureProfitTime(ids[i], false);
        return sum + furniture.GetAllFurnitureSecondProfit();
    }

    /// <summary>One paid upgrade of the first piece (its level is put back afterwards so every run buys the same level).</summary>
    [Benchmark]
    public bool OneUpgrade()
    {
        var done = furniture.DoFurnitureUpgrade("1");
        // Only the level is restored; the coins paid stay spent. The assignment is part of the
        // measured time.
        upgraded.Level = UpgradeLevel;
        return done;
    }

    private sealed class Registry : IFurnitureRegistry
    {
        private readonly List<IFurnitureController> pieces = [];
        private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

        public Registry(string[] ids)
        {
            foreach (var id in ids)
            {
                // Taken before the Add, so the stored number is the piece's position: "1" maps to
                // 0 and "60" to 59. Both collections must be filled together, because
                // GetController uses this number to index the list.
                index[id] = pieces.Count;
                pieces.Add(new Piece(id));
            }
        }

        public IReadOnlyList<IFurnitureController> Furnitures => pieces;
        public int IndexOf(string furnitureId) => index.TryGetValue(furnitureId, out var i) ? i : -1;
        public IFurnitureController? GetController(string furnitureId) => index.TryGetValue(furnitureId, out var i) ? pieces[i] : null;
    }

    /// <summary>
    /// The callbacks are empty, so an upgrade's figure holds the economy's work and no visuals.
    /// </summary>
    private sealed class Piece : IFurnitureController
    {
        private readonly List<IFurniturePart> parts = [];

        public Piece(string id)
        {
            Id = id;
            // Part indexes start at 1, so a part's index is its list position plus one.
            for (var i = 1; i <= 4; i++)
                parts.Add(new Part(this, i));
        }

        private string Id { get; }
        public IReadOnlyList<IFurniturePart> Parts => parts;
        public void OnInit(object[]? param) { }
        public void OnUnlock() { }
        public void OnLevelUp() { }
        public void OnSelected() { }
        public void OnDeselected() { }
        public void OnInteractive() { }
        public void OnChangeEquipment() { }
        public string GetFurnitureId() => Id;
        public bool GetIsEvent() => false;
    }

    private sealed class Part(IFurnitureController piece, int index) : IFurniturePart
    {
        public int PartIndex => index;
        public bool IsUsed { get; set; }
        public IFurnitureController Furniture => piece;
        public Vector3 InteractionPoint => Vector3.Zero;
        public void OnUnpack() { }
    }
}
