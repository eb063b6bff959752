using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using BounsUpgradeType = IdleGarrow.UI.BounsUpgradeType;

namespace Garrow.Bench.Store;

/// <summary>
/// The store pages on a headless host: opening the store (warm, below 5 ms), a resources-page frame (0 B), opening the
/// level-bonus panel with 9 bonuses (below 3 ms) and the coin-change refill of its cells (below 50 µs).
/// </summary>
[MemoryDiagnoser]
public class StorePageBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private UserDataSystem wallet = null!;
    private ShopView store = null!;
    private readonly CoinChangeEvent coinChange = new();

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        var bonuses = Enumerable.Range(1, 9).Select(i => new LevelBounsTemplate
        {
            key = "b" + i, level = "2", upgradeType = i % 2 == 0 ? (int)BounsUpgradeType.AddCustomer : (int)BounsUpgradeType.CharacterSpeed,
            param0 = "1", param1 = "", param2 = "", bounsTitle = "1", describe = "2", icon = "", unlockPrice = (i * 300).ToString(System.Globalization.CultureInfo.InvariantCulture), diamondPrice = 0,
        }).ToList();
        var tables = new ShopTables();
        tables.Bonuses = () => bonuses;
        // the texts the cells read (the language table keeps its own loaded copy, so some cells still log a missing text)
        Load<LanguageTemplateByte, LanguageTemplate>([.. new[] { "1", "2", "110", "98", "24071", "406", "409", "410", "24072", "408", "51010" }
            .Select(id => new LanguageTemplate { key = id, current = "{0}" })]);
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.RegisterUtility(tables);
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new TimeRefreshSystem());
        wallet = new UserDataSystem();
        container.RegisterSystem(wallet);
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        var unlock = new CheckUnlockSystem();
        container.RegisterSystem(unlock);
        container.RegisterSystem(new ShopSystem());
        var scene = new SceneSystem();
        container.RegisterSystem(scene);
        var upgrades = new SceneBounsUpgradeSystem();
        container.RegisterSystem(upgrades);
        container.GetModel<UserDataModel>()!.GetUserData().LevelId = 2;
        unlock.AfterSceneInit();
        scene.AfterSceneInit();
        upgrades.AfterSceneInit();
        wallet.ChangeCoin(1500);
        StorePageTemplates.EnsureRegistered();
        // warm: each panel opened and closed once
        ui.OpenPanel<LevelBounsView>();
        store = ui.OpenPanel<ShopView>(new ShopViewData { page = EShopPage.Resources })!;
        host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>Opening the store at its resources page, then closing it.</summary>
    [Benchmark]
    public void OpenStore()
    {
        ui.ClosePanel<ShopView>();
        store = ui.OpenPanel<ShopView>(new ShopViewData { page = EShopPage.Resources })!;
    }

    /// <summary>One frame of the resources page between its one-second refreshes.</summary>
    [Benchmark]
    public void ResourcesPageFrame() => store.Resources!.Tick(0.016f);

    /// <summary>Closing the level-bonus panel and opening it again with its 9 bonuses (it stays open for the refill).</summary>
    [Benchmark]
    public void OpenLevelBonusPanel()
    {
        ui.ClosePanel<LevelBounsView>();
        ui.OpenPanel<LevelBounsView>();
    }

    /// <summary>A coin change with the panel open: its visible cells are refilled.</summary>
    [Benchmark]
    public void CoinChangeRefill() => container.SendEvent(coinChange);

    private static void Load<TTable, TRow>(TRow[] rows)
        where TTable : TableCollection<TTable, TRow>, new()
        where TRow : class, IRawData, IKey, new()
    {
        using var stream = new MemoryStream();
        var writer = new TableWriter(stream);
        writer.Write(rows.Length);
        foreach (var row in rows)
            row.WriteToStream(writer);
        TableCollection<TTable, TRow>.ReloadByBytes(stream.ToArray());
    }
}
