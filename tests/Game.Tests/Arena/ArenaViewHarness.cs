/*
 * Sets up the arena's models, systems and views on top of the main screen's harness, with a
 * transport that fails each post at once. The utilities go in first, then the models, then the
 * systems, and the views are installed last. A test hands a made server answer to the battle
 * system through Lobby, opens panels through Open and reads them back through Opened. The clock
 * and the guide state are fields read through lambdas, so a change made in mid-test counts at the
 * systems' next read. Static view fields outlive one harness, so the constructor sets them to
 * known values.
 */
using Garrow.Game.Tests.Main;
using IdleGarrow.Arena;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena server the views' tests never reach: every request finds no network.</summary>
internal sealed class OfflinePvpTransport : IPvpTransport
{
    /// <summary>
    /// Grows with each Post, even though the post fails, so a test can prove that a path made no
    /// request.
    /// </summary>
    public int Posts;

    public bool IsReachable() => false;

    public PvpPendingRequest Post(string address, byte[] body, double timeoutSeconds)
    {
        Posts++;
        // The reply is already filled in on return, so the caller gets a finished request and no
        // test has to wait for a timeout.
        return new PvpPendingRequest { Reply = PvpTransportReply.Failed("offline") };
    }
}

/// <summary>What the arena's systems showed, recorded; views opened by name still open through the container.</summary>
internal sealed class ViewScreens(IArchitecture c) : IPvpScreens
{
    public readonly List<string> Shown = [];

    public void Toast(string textId) => Shown.Add("toast " + textId);

    /// <summary>
    /// Waiting marks leave no entry, so a test can compare Shown as a whole without them.
    /// </summary>
    public void ShowWaiting() { }

    public void HideWaiting() { }

    public bool Open(string viewName, object? data = null)
    {
        // Noted before the attempt, so the entry stands even if the opener returns false.
        Shown.Add("open " + viewName);
        return ViewOpeners.Of(c).Open(viewName, data);
    }

    /// <summary>
    /// Records the wish and closes nothing: the panel stays open until a test closes it through the
    /// UI system.
    /// </summary>
    public void Close(string viewName) => Shown.Add("close " + viewName);
}

/// <summary>
/// The arena views over the real arena systems in a test container: the main screen's harness (UI, wallet), the
/// arena's three models and systems with no network, a fixed clock, the guide done or not, and the rig system.
/// </summary>
internal sealed class ArenaViewHarness : IDisposable
{
    public readonly MainHarness Main = new(level: 5);
    public readonly OfflinePvpTransport Transport = new();
    public readonly ViewScreens Screens;
    public long Now = 1_800_000_000;
    public bool GuideDone = true;

    public ArenaViewHarness()
    {
        // Built here because it needs the container, which a field initializer cannot reach
        // through this instance.
        Screens = new ViewScreens(C);
        C.RegisterUtility<IPvpTransport>(Transport);
        C.RegisterUtility<IPvpScreens>(Screens);
        C.RegisterModel(new PvpModel());
        C.RegisterModel(new PvpTaskInfoModel());
        C.RegisterModel(new PvpTaskRecordModel());
        Arena = new PvpBattleSystem { Now = () => Now, ArenaGuideCompleted = () => GuideDone, InArena = static () => false };
        C.RegisterSystem(Arena);
        Tasks = new PvpTaskSystem();
        C.RegisterSystem(Tasks);
        Handle = new PvpHandleSystem { Now = () => Now };
        C.RegisterSystem(Handle);
        Rigs = new RenderSkeletonInUISystem();
        C.RegisterSystem(Rigs);
        ArenaViews.Install(C);
        PvpMainView.autoOpenViewType = 0;
        PvpMainView.pageFrom = 0;
        PvpPlayerDetailInfoView.pageType = 1;
    }

    public Architecture C => Main.C;
    public UISystem Ui => Main.Ui;
    public PvpBattleSystem Arena { get; }
    public PvpTaskSystem Tasks { get; }
    public PvpHandleSystem Handle { get; }
    public RenderSkeletonInUISystem Rigs { get; }

    public T Open<T>(BasePanelData? data = null) where T : AbstractBasePanel => Main.Open<T>(data);

    public T? Opened<T>() where T : AbstractBasePanel => Ui.GetOpenedPanel<T>();

    public List<T> Record<T>() => Main.Record<T>();

    /// <summary>A lobby answer: the own info, the opponents (id and power) and the top three.</summary>
    public void Lobby(IEnumerable<(string Id, int Power)>? opponents = null, int topCount = 3, Action<SimplePlayerInfo>? self = null, int lastTopCount = 0)
    {
        var info = new SimplePlayerInfo
        {
            score = 1000, currentRank = 5, lastRank = 7, arena = 1, lastArena = 1, rewardStatus = 0, seasonRewardStatus = 1,
            seasonStart = Now - 3600, seasonEnd = Now + 86400 * 3,
        };
        // Runs after the defaults are set, so a test overrides just the fields it names.
        self?.Invoke(info);
        var data = new PvpMainPlayerInfoData { simplePlayerInfo = info };
        foreach (var (id, power) in opponents ?? Opponents(5))
            data.attackPlayerInfo.Add(new AttackPlayerInfoData { playerId = id, playerName = "P" + id, avatar = 1, level = 3, score = 1000, battlePower = power });
        // Scores fall by one per place (2000, 1999, 1998), which keeps the entries in ranking
        // order.
        for (var i = 0; i < topCount; i++)
            data.topThreePlayerInfo.Add(new TopThreePlayerInfo { playerId = "top" + i, playerName = "Top" + i, avatar = 1, score = 2000 - i, flutterEquipmentId = "0_0_0_0_0_0" });
        for (var i = 0; i < lastTopCount; i++)
            data.lastSeasonRankInfo.Add(new TopThreePlayerInfo { playerId = "last" + i, playerName = "Last" + i, avatar = 1, score = 3000 - i, flutterEquipmentId = "0_0_0_0_0_0" });
        Arena.GeneratePlayerBaseInfo(data);
    }

    /// <summary>
    /// Opponents(3) gives o1, o2 and o3 with powers 100, 200 and 300.
    /// </summary>
    public static IEnumerable<(string, int)> Opponents(int n) => Enumerable.Range(1, n).Select(i => ("o" + i, 100 * i));

    /// <summary>
    /// The system takes a difference, not a total: with 4 tickets held, SetTickets(1) passes -3.
    /// </summary>
    public void SetTickets(int count) => Arena.ChangePvpTicketCount(count - Arena.GetPvpTicketCount());

    public void Dispose()
    {
        PvpMainView.autoOpenViewType = 0;
        Main.Dispose();
    }
}
