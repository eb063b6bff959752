using BenchmarkDotNet.Attributes;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Shop;

/// <summary>
/// The level-1 shop floor: loading the scene file into objects (target under 30 ms), the level start's scene work
/// (under 10 ms), a steady frame with the furniture card open (under 0.3 ms, nothing allocated) and a coin change
/// that refreshes the card and the four red points (under 50 µs). The economy is an in-memory one, so the figures
/// are the scene's own.
/// </summary>
[MemoryDiagnoser]
public class ShopSceneBenchmarks
{
    private HeadlessHost host = null!;
    private IArchitecture arch = null!;
    private FloatView panel = null!;
    private readonly Sprite icon = ShapeTextures.Circle(32);

    [GlobalSetup(Targets = [nameof(LoadLevel), nameof(StartLevel)])]
    public void Setup() => Build();

    /// <summary>The card of the first piece is open for the frame and the coin change.</summary>
    [GlobalSetup(Targets = [nameof(SteadyFrame), nameof(CoinChange)])]
    public void SetupCardOpen()
    {
        Build();
        if (!panel.IsCardShown || panel.CurrentFurnitureId != "1")
            throw new InvalidOperationException("the card did not open");
    }

    private void Build()
    {
        host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null;
        arch = GameArchitecture.Interface;
        arch.GetSystem<HostLoopSystem>();
        arch.RegisterSystem(new UISystem());
        arch.RegisterUtility<IShopEconomy>(new BenchEconomy());
        // the roots' answers the scene flow asks: the level's lifecycle passes and the main screen's views
        arch.RegisterUtility<IdleGarrow.App.ILevelLifecycle>(new IdleGarrow.App.GameLevelLifecycle());
        IdleGarrow.Main.MainWalletScreen.Install(arch);
        // scene icons resolve to one drawn sprite: the tables are not loaded here
        EngineServices.Current.AssetResolver = (path, type) => path.StartsWith(ShopStartHook.SpritePrefix, StringComparison.Ordinal) && type.IsInstanceOfType(icon) ? icon : null;
        ShopStartHook.InstallScenePlaces(arch);
        // the other systems' hooks are theirs to measure: only the scene's own work runs here
        foreach (var name in new[] { "UserDataSystem", "FurnitureSystem", "SceneSystem", "AdditionSystem", "TalentSystem", "SceneBounsUpgradeSystem",
                     "SaveDataSystem", "TaskSystem", "FurnitureSystem.DoFurnitureAutoUnlock" })
            AfterSceneInitLogicCmd.Steps.Set(arch, name, static _ => { });
        GameSceneController.AfterLevelLoadSteps.Set(arch, "TaskView", static _ => { });
        GameSceneController.AfterLevelLoadSteps.Set(arch, "ResourcesView", static _ => { });
        LoadLevel();
        StartLevel();
        panel = arch.GetSystem<UISystem>().GetOpenedPanel<FloatView>()!;
        panel.ShowPanel("1");
        host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "load the Level1 scene (single mode)")]
    public Scene? LoadLevel() => SceneManager.LoadScene("Level1", LoadSceneMode.Single);

    [Benchmark(Description = "level start: furniture pieces, stock pile and the furniture panel")]
    public void StartLevel()
    {
        SceneFurnituresController.Of(arch)!.InitAllFurnitures();
        GameSceneController.AfterLevelLoadSteps.Run(arch);
    }

    [Benchmark(Description = "a steady frame with the card open")]
    public void SteadyFrame() => host.Step();

    [Benchmark(Description = "a coin change: the card and four red points")]
    public void CoinChange() => arch.SendEvent(new CoinChangeEvent());

    private sealed class BenchEconomy : NoShopEconomy
    {
        private readonly Dictionary<string, FurnitureDataT> records = new();

        public BenchEconomy()
        {
            for (var i = 1; i <= 4; i++)
            {
                var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                records[id] = new FurnitureDataT
                {
                    Id = id,
                    Level = i == 1 ? 9 : 0,
                    Parts = [new() { Index = 1, State = i == 1 ? 2 : 0 }, new() { Index = 2, State = i == 1 ? 1 : 0 }, new() { Index = 3 }, new() { Index = 4 }],
                };
            }
        }

        public override IReadOnlyList<int> StarThresholds { get; } = [5, 10, 15, 20];
        public override int MaxLevel => 20;
        public override FurnitureDataT? GetFurnitureData(string id) => records.GetValueOrDefault(id);
        public override double GetFurnitureLevelUpCost(string id, out int unlockLevel) => (unlockLevel = 0) + 25;
        public override bool CheckCanUpgrade(string id) => records.TryGetValue(id, out var r) && r.Level < 20;
        public override int GetFurnitureStar(string id) => (records.GetValueOrDefault(id)?.Level ?? 0) / 5;
        public override int GetCurrentLevelMaxStar() => 4;
        public override double GetFurnitureProfit(string id) => 18;
        public override float GetFurnitureProfitTime(string id, bool isProtagonis) => 7.5f;
        public override int GetAllFurnitureLevel() => 9;
        public override void DoFurnitureUnlock(string id) { }
        public override bool DoFurnitureUpgrade(string id) => false;
        public override PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;
        public override void AfterSceneInit() { }
        public override void DoFurnitureAutoUnlock() { }
        public override bool CheckCoin(double price) => true;
        public override int CurrentLevelId => 1;
    }
}

/// <summary>For comparison: a frame of the engine without the level scene (the cost the scene adds is the difference).</summary>
[MemoryDiagnoser]
public class ShopSceneBaselineBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null;
        SceneManager.RegisterJson("Empty", "{\"name\":\"Empty\",\"objects\":[]}");
        SceneManager.LoadScene("Empty", LoadSceneMode.Single);
        host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "a steady frame without the level scene")]
    public void EmptyFrame() => host.Step();
}
