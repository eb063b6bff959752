/*
 * Measures the hero's property sums, the gear system and two pet panels over small tables made in
 * code. GearBenchmarks works on two separate sets of state: ActorPropertyInfo reads a hand-filled
 * Source, while the draw and upgrade benchmarks use a BattleGearSystem in a container with its own
 * data folder. GearPanelBenchmarks reuses LoadTables and drives its panels through a headless
 * host. The tables are static, so both setups load them before they build items or open panels.
 * Benchmarks that change state either undo it within the call, set it back first, or, as with the
 * draw, let it build up.
 */
using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Battle;

/// <summary>
/// The hero's sums with a pet (four entries), a vehicle, nine owned supplies and four in the slots: the whole set-up,
/// and one equip-and-unequip of a pet and of a supply's buff; then the gear system's 20-draw and upgrade-all over
/// nine supplies, over small supply tables in a container with the state models.
/// </summary>
[MemoryDiagnoser]
public class GearBenchmarks
{
    /// <summary>
    /// Stands in for the gear system behind ActorPropertyInfo. The gear list is empty, so the sums
    /// come from the pet, the vehicle and the supplies; an unknown supply id gives null.
    /// </summary>
    private sealed class Source : IActorGearSource
    {
        public BattlePetUnitItem? Pet;
        public BattleVehiclesUnitItem? Vehicle;
        public readonly Dictionary<string, BattleSupplyUnitItem> Supplies = new(StringComparer.Ordinal);
        public readonly List<string> Slots = [];

        public IReadOnlyList<BattleNormalUnitItem?> GetGearList() => [];

        public BattlePetUnitItem? GetCurrentPetItem() => Pet;

        public BattleVehiclesUnitItem? GetCurrentBattleVehiclesItem() => Vehicle;

        public IReadOnlyDictionary<string, BattleSupplyUnitItem>? GetOwnSupplies() => Supplies;

        public IReadOnlyList<string>? GetEquipSupplyIds() => Slots;

        public BattleSupplyUnitItem? GetOwnSupplyUnitById(string id) => Supplies.GetValueOrDefault(id);
    }

    private readonly Source source = new();
    private ActorPropertyInfo info = null!;
    private BattlePetUnitItem pet = null!;
    private BattleSupplyUnitItem supply = null!;
    private string folder = null!;
    private BattleGearSystem gear = null!;

    [GlobalSetup]
    public void Setup()
    {
        BattleSimulator.LogFinish = false;
        // Comes first because the ids used below are row keys of these tables: pet "1", vehicle
        // "2" and supplies "2001" to "2009".
        LoadTables();
        pet = new BattlePetUnitItem
        {
            unitData = new PetUnitDataT
            {
                Id = "1", Rarity = 9, UniqueId = 1, EntryDataList =
                [
                    new PetEntryDataT { EntryType = 2, EntryValue = 0.2f }, new PetEntryDataT { EntryType = 11, EntryValue = 0.1f },
                    new PetEntryDataT { EntryType = 5, EntryValue = 0.1f }, new PetEntryDataT { EntryType = 14, EntryValue = 0.1f },
                ],
            },
            level = 20, hp = 900, atk = 90,
        };
        source.Pet = pet;
        source.Vehicle = new BattleVehiclesUnitItem("2", 5, 3);
        // Makes ids 2001 to 2009 and puts the first four in the slots, so the sums meet both
        // equipped supplies and merely owned ones.
        for (var r = 1; r <= 9; r++)
        {
            var id = (2000 + r).ToString(System.Globalization.CultureInfo.InvariantCulture);
            source.Supplies[id] = new BattleSupplyUnitItem(new SupplyUnitDataT { Id = id, Level = 5, OwnCount = 0 });
            if (r <= 4)
                source.Slots.Add(id);
        }
        // The last of the four slotted supplies, so the off-and-on benchmark begins by removing a
        // buff that is really in the sums.
        supply = source.Supplies["2004"];
        // Built only after the source is filled, since Init takes its pet, vehicle and supplies
        // from there.
        info = new ActorPropertyInfo(source, static () => new GameConfig());
        info.Init();

        folder = BenchArchive.NewDataFolder();
        var container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new UserDataSystem());
        var host = new ManualRoutineHost();
        // A fixed seed gives the same sequence of draws in each run.
        gear = new BattleGearSystem { Random = new SeededRandom(3) };
        container.RegisterSystem(gear);
        container.RegisterSystem(new BattleSystem { Routines = host, Presentation = new HeadlessBattlePresentation(host) { Record = false } });
        gear.AfterSceneInit();
        container.GetSystem<BattleSystem>().GenerateActorPropertyData();
        // Gives the gear system the same nine ids with a count of 0, so that the upgrade benchmark
        // finds all nine in its dictionary.
        foreach (var id in source.Supplies.Keys)
            gear.AddSupply(id, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchArchive.DeleteDataFolder(folder);

    /// <summary>
    /// Repeats the whole set-up on the same object, which Setup has already initialised once.
    /// </summary>
    [Benchmark]
    public float ActorInit()
    {
        info.Init();
        return info.GetPower();
    }

    /// <summary>
    /// The same pet goes off and back on, so each invocation ends as it began and the next again
    /// finds a pet to remove.
    /// </summary>
    [Benchmark]
    public float PetOffAndOn()
    {
        info.DisEquipCurrentPet(false);
        info.EquipPet(pet, true);
        return info.GetPower();
    }

    /// <summary>
    /// Removes and restores the buff of one supply through the property-only calls; like the pet's
    /// pair, it must stay balanced or the sums would shift from one invocation to the next.
    /// </summary>
    [Benchmark]
    public float SupplyBuffOffAndOn()
    {
        info.DisEquipSupplyOnlyProperty(supply, false);
        info.EquipSupplyOnlyProperty(supply, true);
        return info.GetPower();
    }

    /// <summary>
    /// Nothing is set back here: what is drawn stays in the gear system, so later invocations add
    /// to supplies that earlier ones left.
    /// </summary>
    [Benchmark]
    public int Draw20() => gear.AddSupply(20, 2).Count;

    /// <summary>Each of the nine supplies back at level 1 with 6 copies, then the upgrade-all (two levels each).</summary>
    [Benchmark]
    public int UpgradeAllNine()
    {
        // An upgrade uses up copies and raises levels, so without this reset only the first
        // invocation would have work to do. The values are written straight into the system's own
        // items.
        foreach (var item in gear.GetOwnSupplyDic().Values)
        {
            item.data.Level = 1;
            item.data.OwnCount = 5;
        }
        return gear.AllSupplyUpgrade().Count;
    }

    /// <summary>
    /// Fills the static tables and the quality lookup for both benchmark classes. Calling it again
    /// reloads the tables and rebuilds the lookup.
    /// </summary>
    internal static void LoadTables()
    {
        Load<PetTemplateByte, PetTemplate>(new PetTemplate { key = "1", buffType = 2, petAttack = 1 });
        // Each value grows with the rarity r: row 9 has maxLevel 90, hpBase 900 and atkBase 90,
        // which agrees with the hp and atk of the rarity 9 pet made in Setup.
        Load<PetRarityTemplateByte, PetRarityTemplate>([.. Enumerable.Range(1, 10).Select(r => new PetRarityTemplate { key = r.ToString(System.Globalization.CultureInfo.InvariantCulture), maxLevel = 10 * r, hpBase = 100 * r, atkBase = 10 * r })]);
        Load<VehicleTemplateByte, VehicleTemplate>(new VehicleTemplate { key = "2", attrId = 12 });
        Load<VehicleRarityTemplateByte, VehicleRarityTemplate>([.. Enumerable.Range(1, 5).Select(r => new VehicleRarityTemplate { key = r.ToString(System.Globalization.CultureInfo.InvariantCulture), maxLevel = 10, atkMul = 10 * r, hpMul = 30 * r, vehicleAttrBase = 0.01f * r, vehicleAttrSpecial = 0.02f * r })]);
        // One supply for each rarity from 1 to 9: rarity 4, for instance, is key "2004" with
        // attrId 7.
        Load<BattleSupplyEquipmentTemplateByte, BattleSupplyEquipmentTemplate>([.. Enumerable.Range(1, 9).Select(r => new BattleSupplyEquipmentTemplate { key = (2000 + r).ToString(System.Globalization.CultureInfo.InvariantCulture), rarity = r, attrId = r + 3 })]);
        // Keyed by rarity, not by supply id: row 9 holds rarityMul 90, baseHp 460 and baseAtk 92.
        Load<BattleSupplyEquipmentBaseValueTemplateByte, BattleSupplyEquipmentBaseValueTemplate>([.. Enumerable.Range(1, 9).Select(r => new BattleSupplyEquipmentBaseValueTemplate { key = r.ToString(System.Globalization.CultureInfo.InvariantCulture), rarityMul = 10 * r, baseHp = 100 + 40 * r, baseAtk = 20 + 8 * r })]);
        // The nine rates of row 1 add up to 1, so a change to one has to be balanced in another.
        // Row 2 sets only its needExp.
        Load<BattleSupplyOpenChestTemplateByte, BattleSupplyOpenChestTemplate>(
            new BattleSupplyOpenChestTemplate { key = "1", needExp = 1_000_000, rarityIndex_1 = 0.3f, rarityIndex_2 = 0.2f, rarityIndex_3 = 0.15f, rarityIndex_4 = 0.1f, rarityIndex_5 = 0.1f, rarityIndex_6 = 0.05f, rarityIndex_7 = 0.05f, rarityIndex_8 = 0.03f, rarityIndex_9 = 0.02f },
            new BattleSupplyOpenChestTemplate { key = "2", needExp = 1 });
        // This lookup from rarity to supply ids is derived from the table just loaded, so it must
        // follow that load. Clearing it first drops ids from earlier contents; here each rarity
        // gets a single id, such as 4 to "2004".
        PreloadResourceData.supplyQualityIdDic.Clear();
        foreach (var row in BattleSupplyEquipmentTemplateByte.Instance!.Data)
            PreloadResourceData.supplyQualityIdDic[row.rarity] = [row.key];
    }

    /// <summary>
    /// Turns rows into the binary table form and loads them through the table's own reader, so the
    /// benchmarks use tables filled by the same route as stored ones.
    /// </summary>
    private static void Load<TTable, TRow>(params TRow[] rows)
        where TTable : TableCollection<TTable, TRow>, new()
        where TRow : class, IRawData, IKey, new()
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        // The row count goes ahead of the rows; it must equal the number written after it.
        writer.Write(rows.Length);
        foreach (var row in rows)
            row.WriteToStream(writer);
        TableCollection<TTable, TRow>.ReloadByBytes(stream.ToArray());
    }

    /// <summary>
    /// A repeatable source over one seeded Random; both overloads draw from the same sequence, so
    /// the order of calls matters to the results.
    /// </summary>
    private sealed class SeededRandom(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));

        /// <summary>
        /// An empty or reversed range gives min, as in Range(4, 4) = 4; Random.Next would throw if
        /// min were above the maximum.
        /// </summary>
        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }
}

/// <summary>
/// The pet panel opened with 100 pets (the list sorted, the first selected, every part refreshed; closed to the cache
/// again), and one frame of the pet chest shop with its countdown, on a headless engine without a renderer.
/// </summary>
[MemoryDiagnoser]
public class GearPanelBenchmarks
{
    private HeadlessHost host = null!;
    private UISystem ui = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        host.Runtime.Rendering.Renderer = null;
        GearBenchmarks.LoadTables();
        // Both lists are static and filled by appending, so each is cleared first to keep its
        // indexes right.
        PreloadResourceData.petUpgradeCostList.Clear();
        // Indexed by level from 0 to 101 with cost 5 * l * (l + 1): 0, 10, 30 and so on, up to
        // 51510 at the last index.
        PreloadResourceData.petUpgradeCostList.AddRange(Enumerable.Range(0, 102).Select(l => 5 * l * (l + 1)));
        PreloadResourceData.petUpgradeMaxLevelList.Clear();
        // Index 0 belongs to rarity 1, giving 10 to 100, the same limits as maxLevel in the pet
        // rarity table.
        PreloadResourceData.petUpgradeMaxLevelList.AddRange(Enumerable.Range(1, 10).Select(r => 10 * r));
        folder = BenchArchive.NewDataFolder();
        var container = BenchArchive.NewContainer();
        container.GetSystem<HostLoopSystem>();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new UserDataSystem());
        var routines = new ManualRoutineHost();
        var gear = new BattleGearSystem();
        container.RegisterSystem(gear);
        container.RegisterSystem(new BattleSystem { Routines = routines, Presentation = new HeadlessBattlePresentation(routines) { Record = false } });
        ui = new UISystem();
        container.RegisterSystem(ui);
        gear.AfterSceneInit();
        // The second argument cycles through 1 to 9, so over 100 pets the value 1 comes up twelve
        // times and the others eleven, which gives the list's sort many ties.
        for (var i = 0; i < 100; i++)
            gear.AddBattlePet("1", 1 + i % 9);
        // The templates have to be registered before the first panel is opened.
        GearViewTemplates.EnsureRegistered();
        // This first opening is paid for here, and closing puts the panel in the cache, so the
        // benchmark measures reopening. The closing effect is switched off on this instance, which
        // later opens reuse.
        var view = ui.OpenPanel<PetView>()!;
        view.playVisualEffectOnClose = false;
        ui.ClosePanel<PetView>();
        // The chest panel is left open because ChestShopFrame needs it on screen; three frames
        // then run before anything is measured.
        var chest = ui.OpenPanel<PetChestView>()!;
        chest.playVisualEffectOnOpen = false;
        host.RunFrames(3);
    }

    /// <summary>
    /// The host is disposed before the data folder is deleted, so the engine is down when its files
    /// go.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>
    /// Closing in the same call leaves the panel in the cache, ready for the next invocation to
    /// open.
    /// </summary>
    [Benchmark(Description = "open the pet panel with 100 pets, then close it to the cache")]
    public void OpenPetView()
    {
        ui.OpenPanel<PetView>();
        ui.ClosePanel<PetView>();
    }

    /// <summary>
    /// Steps the whole host by one frame, so the cost includes the engine's own frame work besides
    /// the panel's countdown.
    /// </summary>
    [Benchmark(Description = "one frame with the pet chest shop open")]
    public void ChestShopFrame() => host.RunFrames(1);
}
