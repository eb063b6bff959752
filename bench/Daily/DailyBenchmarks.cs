using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using IdleGarrow.Daily;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Daily;

/// <summary>
/// The daily features' hot paths: the claimable-day and any-gift checks (target below 1 µs, 0 B), the one-second
/// tick over six gifts (below 2 µs, 0 B), and a frame of the open sign-in and online-time views between their
/// one-second refreshes (0 B).
/// </summary>
[MemoryDiagnoser]
public class DailyBenchmarks
{
    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private SignInDaySystem signIn = null!;
    private DurationRewardSystem gifts = null!;
    private SignInView signInView = null!;
    private DurationRewardView giftsView = null!;
    private TarotMainView board = null!;

    private sealed class QuietScreen : IStoreScreen
    {
        public void ShowRewards(RewardShowViewData data) { }
        public void Toast(string languageId) { }
        public bool IsOpen(string panelName) => false;
        public void Close(string panelName) { }
        public void Open(string panelName) { }
        public void Fly(int itemType, string sprite, string fromPanel) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        var ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterUtility<IStoreScreen>(new QuietScreen());
        signIn = new SignInDaySystem { UnlockRule = static () => true, DayRewards = static _ => ["1000:1000:10"] };
        container.RegisterSystem(signIn);
        signIn.Refresh();
        var rows = Enumerable.Range(1, 6)
            .Select(i => new DurationRewardTemplate { key = i.ToString(), time = 600 * i, rewardKey = "1000:" + (1000 + i), rewardString = "1000:" + (1000 + i) + ":1" })
            .ToArray();
        gifts = new DurationRewardSystem { Rows = () => rows, HammerRows = static () => [], BattleLevel = static () => 1 };
        container.RegisterSystem(gifts);
        gifts.ResetData();
        gifts.AfterSceneInit();
        // every gift cooling, so the tick looks at all six
        gifts.GetAllReward();
        DailyTemplates.EnsureRegistered();
        signInView = ui.OpenPanel<SignInView>()!;
        giftsView = ui.OpenPanel<DurationRewardView>()!;
        host.RunFrames(3);

        // the tarot board: one game played to its second deal, so the first-game work is behind it
        var game = TarotGame.Of(container);
        game.TurnRow = static _ => new TarotTemplate { key = "0", Awards = ["a", "b", "c", "d"], AppearRate = -1, DrawRate = -1 };
        game.PoolRow = static key => new TarotAwardPoolTemplate { key = key, Type = 1000, Id = "1000", Count = 5 };
        board = ui.OpenPanel<TarotMainView>()!;
        board.Tick(TarotMainView.DealTime);
        board.OnCardClick(0);
        for (var i = 0; i < 60 && !board.IsReady; i++)
            board.Tick(0.1f);
        board.OnCardClick(1);
        board.Tick(0.2f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    [Benchmark]
    public int GetCanGetRewardDay() => signIn.GetCanGetRewardDay();

    [Benchmark]
    public bool HaveAnyCanGetReward() => gifts.HaveAnyCanGetReward();

    [Benchmark]
    public void GiftTick() => gifts.Tick();

    /// <summary>A frame of both open views between their one-second refreshes.</summary>
    [Benchmark]
    public void ViewsFrame()
    {
        signInView.Tick(0.0001f);
        giftsView.Tick(0.0001f);
    }

    /// <summary>A frame of the board while a turned card flips and the turn plays out (the phase clock held still).</summary>
    [Benchmark]
    public void TarotTurnFrame() => board.Tick(0f);

    /// <summary>The views' one-second refresh (the timer texts and the cells), the same second shown again.</summary>
    [Benchmark]
    public void ViewsSecond()
    {
        signInView.Tick(1.01f);
        giftsView.Tick(1.01f);
    }
}
