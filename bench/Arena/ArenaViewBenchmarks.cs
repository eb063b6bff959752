using BenchmarkDotNet.Attributes;
using Garrow.Bench.State;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.Arena;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Bench.Arena;

/// <summary>
/// The arena views on a headless host over the real arena systems (no network): the lobby's refresh with five
/// opponents and the podium drawn, the lobby opened again, the lobby's frame between its one-second refreshes and the
/// refresh frame, and a 50-row ranking scrolled.
/// </summary>
[MemoryDiagnoser]
public class ArenaViewBenchmarks
{
    private sealed class Offline : IPvpTransport
    {
        public bool IsReachable() => false;

        public PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds) => new() { Reply = PvpTransportReply.Failed("offline") };
    }

    private string folder = "";
    private HeadlessHost host = null!;
    private Architecture container = null!;
    private UISystem ui = null!;
    private PvpMainView lobby = null!;
    private PvpRankView rank = null!;
    private ScrollRect rankScroll = null!;
    private bool down;

    [GlobalSetup]
    public void Setup()
    {
        // the shipped tables (texts, arenas, rewards, actors), as the game loads them
        var root = BuiltContent.FindInCheckout(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content build found above " + AppContext.BaseDirectory);
        foreach (var table in TableCatalog.All)
            table.Load(File.ReadAllBytes(Path.Combine(root, BuiltContent.ResourcesFolderName, "Config", table.ClassName + TableResources.FileExtension)), table.HasLanguageFields ? "English" : null);
        // the code-made stored templates, as the game's start registers them before its preload
        IdleGarrow.Battle.PreloadTemplates.RegisterAll();
        PreloadResourceData.InitData();
        folder = BenchArchive.NewDataFolder(new ArchiveDataSetting { writeReserveKiB = 0, startupFreeSpaceMiB = 0 });
        host = new HeadlessHost();
        container = BenchArchive.NewContainer();
        container.RegisterSystem(new SaveDataSystem());
        StateModelRegistry.RegisterAll(container);
        container.RegisterSystem(new ArchiveManager());
        container.RegisterSystem(new GlobalConfigSystem());
        container.RegisterSystem(new UserDataSystem());
        container.GetSystem<HostLoopSystem>();
        ui = new UISystem();
        container.RegisterSystem(ui);
        container.RegisterSystem(new ShopSystem());
        container.RegisterUtility<IPvpTransport>(new Offline());
        const long now = 1_800_000_000;
        var arena = new PvpBattleSystem { Now = static () => now, ArenaGuideCompleted = static () => true, InArena = static () => false };
        container.RegisterSystem(arena);
        container.RegisterSystem(new PvpTaskSystem());
        container.RegisterSystem(new PvpHandleSystem { Now = static () => now });
        container.RegisterSystem(new RenderSkeletonInUISystem());
        ArenaViews.Install(container);
        var info = new PvpMainPlayerInfoData
        {
            simplePlayerInfo = new SimplePlayerInfo { score = 1000, currentRank = 7, arena = 1, lastArena = 1, seasonStart = now - 3600, seasonEnd = now + 86400 * 3, seasonRewardStatus = 1 },
        };
        for (var i = 0; i < 5; i++)
            info.attackPlayerInfo.Add(new AttackPlayerInfoData { playerId = "o" + i, playerName = "Opponent" + i, avatar = 1, level = 3, score = 1000, battlePower = 100 * i });
        for (var i = 0; i < 3; i++)
            info.topThreePlayerInfo.Add(new TopThreePlayerInfo { playerId = "t" + i, playerName = "Top" + i, avatar = 1, score = 2000, flutterEquipmentId = "0_0_0_0_0_0" });
        arena.GeneratePlayerBaseInfo(info);
        var ranked = new List<PvpRankUnitData>();
        for (var r = 1; r <= 50; r++)
            ranked.Add(new PvpRankUnitData { playerId = "r" + r, playerName = "Ranked" + r, avatar = 1, level = 5, score = 3000 - r, currentRank = r });
        arena.GenerateRankInfo(ranked);
        lobby = ui.OpenPanel<PvpMainView>()!;
        lobby.OnLoadingFinish();
        lobby.OnFrame(0.2f);
        rank = ui.OpenPanel<PvpRankView>()!;
        rankScroll = rank.rankList!.GameObject.GetComponent<ScrollRect>()!;
        host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        BenchArchive.DeleteDataFolder(folder);
    }

    /// <summary>The lobby's whole refresh: the own card, five opponent cells, the podium's rig made and drawn, the texts.</summary>
    [Benchmark]
    public void LobbyRefreshWithThePodium() => lobby.Refresh();

    /// <summary>The lobby closed and opened again, its answer played at once: the content with five opponents and the podium drawn.</summary>
    [Benchmark]
    public void LobbyReopened()
    {
        lobby.CloseImmediately(null);
        lobby = ui.OpenPanel<PvpMainView>()!;
        // no server here: the answer is played at once, so the content and its podium show
        lobby.OnLoadingFinish();
        lobby.OnFrame(0.2f);
    }

    /// <summary>The lobby's own frame between its one-second refreshes.</summary>
    [Benchmark]
    public void LobbyFrame() => lobby.OnFrame(0.001f);

    /// <summary>The frame that passes the second: the season countdown's one text.</summary>
    [Benchmark]
    public void LobbySecondRefresh() => lobby.OnFrame(1.5f);

    /// <summary>The ranking's 50 rows scrolled from the top to the bottom or back (the rows in view recycled).</summary>
    [Benchmark]
    public void RankingScrolled()
    {
        down = !down;
        rankScroll.VerticalNormalizedPosition = down ? 0 : 1;
    }
}
