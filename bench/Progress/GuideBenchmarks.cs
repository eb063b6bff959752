using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Progress;

/// <summary>
/// The guide's checks on the hot paths: a model's start check (asked on every coin change and upgrade), a coin
/// change through the unlock handler with every flag set, and a delegate dispatch to a waiting step.
/// </summary>
[MemoryDiagnoser]
public class GuideBenchmarks
{
    private string folder = "";
    private Architecture container = null!;
    private DelegateManager delegates = null!;
    private readonly CoinChangeEvent coinChange = new();
    private int heard;

    private sealed class Facts : IGuideFacts
    {
        public int Level => 1;
        public int FurnitureSum => 12;
        public double Coins => 50;
        public int FurnitureLevel(string furnitureId) => 3;
        public int CanGoNextLevel() => -1;
        public bool TaskFinished(string taskId) => false;
        public bool IdleAbilityUnlocked => false;
        public bool IdleEquipmentUnlocked => false;
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder();
        container = BenchArchive.NewContainer();
        container.RegisterUtility<IGuideFacts>(new Facts());
        var config = container.GetSystem<GlobalConfigSystem>();
        config.GameConfig = new GameConfig { showGuide = true };
        config.GuideConfig = new GuideConfig
        {
            guides = Enum.GetValues<EGuideModel>().Where(m => m != EGuideModel.None)
                .Select(m => new GuideData { id = ((int)m).ToString(), model = m, stepDatas = [new GuideStepData { type = EGuideType.RingClick }] }).ToList(),
        };
        container.RegisterSystem(new GuideManager());
        container.GetUtility<IPrefs>()!.SetInt(nameof(EGuideModel.BuyFirstFuniture), 1);
        var unlock = new CheckUnlockSystem();
        container.RegisterSystem(unlock);
        unlock.AfterSceneInit();
        // every flag already set: a coin change only checks
        unlock.LevelBounsUnlock = true;
        delegates = container.GetSystem<DelegateManager>();
        delegates.AddListener(DelegateCommand.DialogComplete, _ => heard++);
        delegates.AddListener(DelegateCommand.DialogComplete, _ => heard--);
    }

    [GlobalCleanup]
    public void Cleanup() => BenchArchive.DeleteDataFolder(folder);

    /// <summary>The start check of the first-bonus guide on level 1 with 50 coins (valid, every step of the check taken).</summary>
    [Benchmark]
    public bool CheckValid() => EGuideModel.BuyFirstLevelBouns.CheckValid(container);

    /// <summary>A coin change reaching the unlock handler with its flag set.</summary>
    [Benchmark]
    public void CoinChangeAllFlagsSet() => container.SendEvent(coinChange);

    /// <summary>A step's command dispatched to two listeners.</summary>
    [Benchmark]
    public int Dispatch()
    {
        delegates.Dispatch(DelegateCommand.DialogComplete);
        return heard;
    }
}
