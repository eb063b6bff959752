using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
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
/// A level change's scene work, from the level-1 shop to another level (target under 150 ms of CPU): the clear
/// commands, the single-mode load of the target scene (Level2, and the larger Level4 to Level6; the level left
/// destroyed with it), the render rigs' reset, and the new
/// level's start (its pieces, lamps and day light, the standing views). Each run starts from a freshly loaded
/// Level1, set up outside the measured part. The waits of the change (the loading view's seconds) are not CPU and are
/// left out; the economy is an in-memory one, as in the shop scene benchmarks.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class LevelChangeBenchmarks
{
    private HeadlessHost host = null!;
    private IArchitecture arch = null!;
    private IdleGarrow.State.UserDataModel user = null!;
    private readonly Sprite icon = ShapeTextures.Circle(32);

    /// <summary>The scene changed to: Level2, and the later levels with their extra areas and stands.</summary>
    [Params("Level2", "Level4", "Level5", "Level6")]
    public string Target { get; set; } = "Level2";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Rendering.Renderer = null;
        arch = GameArchitecture.Interface;
        arch.GetSystem<HostLoopSystem>();
        arch.RegisterSystem(new UISystem());
        // the wallet and the level record the pieces read (the stock label stands from level 2)
        IdleGarrow.State.StateModelRegistry.RegisterAll(arch);
        user = arch.GetModel<IdleGarrow.State.UserDataModel>()!;
        arch.RegisterUtility<IShopEconomy>(new LevelBenchEconomy());
        // the roots' answers the scene flow asks: the level's lifecycle passes and the main screen's views
        arch.RegisterUtility<IdleGarrow.App.ILevelLifecycle>(new IdleGarrow.App.GameLevelLifecycle());
        IdleGarrow.Main.MainWalletScreen.Install(arch);
        EngineServices.Current.AssetResolver = (path, type) => path.StartsWith(ShopStartHook.SpritePrefix, StringComparison.Ordinal) && type.IsInstanceOfType(icon) ? icon : null;
        ShopStartHook.InstallScenePlaces(arch);
        // the other systems' hooks are theirs to measure: only the scene's own work runs here
        foreach (var name in new[] { "UserDataSystem", "FurnitureSystem", "SceneSystem", "AdditionSystem", "TalentSystem", "SceneBounsUpgradeSystem",
                     "SaveDataSystem", "TaskSystem", "FurnitureSystem.DoFurnitureAutoUnlock" })
            AfterSceneInitLogicCmd.Steps.Set(arch, name, static _ => { });
        GameSceneController.AfterLevelLoadSteps.Set(arch, "TaskView", static _ => { });
        GameSceneController.AfterLevelLoadSteps.Set(arch, "ResourcesView", static _ => { });
        // one change first, so the measured ones find every type and template warm
        LoadAndStart("Level1");
        ChangeLevel();
    }

    [IterationSetup]
    public void StartOnLevel1() => LoadAndStart("Level1");

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "a level change's scene work, from Level1")]
    public Scene? ChangeLevel()
    {
        arch.SendCommand(new ClearSaveDataAfterChangeLevelCmd());
        arch.SendCommand(new ClearSystemDataAfterChangeLevelCmd());
        user.GetUserData().LevelId = LevelOf(Target);
        var scene = SceneManager.LoadScene(Target, LoadSceneMode.Single);
        ScenePlaces.Run(ScenePlaces.ResetSkeletonInUI, arch);
        arch.SendCommand(new AfterSceneInitLogicCmd());
        SceneFurnituresController.Of(arch)!.InitAllFurnitures();
        GameSceneController.AfterLevelLoadSteps.Run(arch);
        // the first frame of the new level: the scene objects' first updates (lamps, day light)
        host.Step();
        return scene;
    }

    // the level record the pieces read: the number in the scene's name
    private static int LevelOf(string scene) => int.Parse(scene.AsSpan("Level".Length), System.Globalization.CultureInfo.InvariantCulture);

    private void LoadAndStart(string scene)
    {
        user.GetUserData().LevelId = LevelOf(scene);
        SceneManager.LoadScene(scene, LoadSceneMode.Single);
        SceneFurnituresController.Of(arch)!.InitAllFurnitures();
        GameSceneController.AfterLevelLoadSteps.Run(arch);
        host.RunFrames(3);
    }

    private sealed class LevelBenchEconomy : NoShopEconomy
    {
        private readonly Dictionary<string, FurnitureDataT> records = new();

        public LevelBenchEconomy()
        {
            for (var i = 1; i <= 4; i++)
            {
                var id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                records[id] = new FurnitureDataT { Id = id, Level = 1, Parts = [new() { Index = 1, State = 2 }, new() { Index = 2 }, new() { Index = 3 }, new() { Index = 4 }] };
            }
        }

        public override IReadOnlyList<int> StarThresholds { get; } = [5, 10, 15, 20];
        public override int MaxLevel => 20;
        public override FurnitureDataT? GetFurnitureData(string id) => records.GetValueOrDefault(id);
        public override double GetFurnitureLevelUpCost(string id, out int unlockLevel) => (unlockLevel = 0) + 25;
        public override bool CheckCanUpgrade(string id) => true;
        public override int GetFurnitureStar(string id) => 0;
        public override int GetCurrentLevelMaxStar() => 4;
        public override double GetFurnitureProfit(string id) => 18;
        public override float GetFurnitureProfitTime(string id, bool isProtagonis) => 7.5f;
        public override int GetAllFurnitureLevel() => 4;
        public override void DoFurnitureUnlock(string id) { }
        public override bool DoFurnitureUpgrade(string id) => false;
        public override PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;
        public override void AfterSceneInit() { }
        public override void DoFurnitureAutoUnlock() { }
        public override bool CheckCoin(double price) => true;
        public override int CurrentLevelId => 2;
    }
}
