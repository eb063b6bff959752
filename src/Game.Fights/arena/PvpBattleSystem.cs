using System.Globalization;
using IdleGarrow.Analytics;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena's state on the client: what the server last reported (own info, opponents, both top threes, fight log,
/// ranking), the saved counters (tickets, honour, milestones taken, the next daily reset, the first-entry flag, a fight
/// report not yet scored), the daily reset, the time spent in the arena and the red-point checks. It also runs the
/// arena fight (its partial file). Created on first use; its state model is registered with the others.
/// </summary>
public sealed partial class PvpBattleSystem : AbstractSystem, IPvpRewardOwner
{
    public const int TicketItemType = 1003;
    public const string TicketItemId = "1004";
    public const string HonorItemId = "1008";
    public const int VictoryHonor = 25;
    public const long DaySeconds = 86400;

    private readonly BattleInfoData battleInfoData = new();
    private readonly HashSet<string> gottenHonorRewardIdSet = new(StringComparer.Ordinal);
    private PvpModel? pvpModel;
    private float currentInPvpTime;
    private IUnRegister? updateHandle;
    private IUnRegister? pauseHandle;

    /// <summary>The arena name last reported by the profile upload.</summary>
    public string currentArenaName = "";

    /// <summary>Own arena info has arrived at least once.</summary>
    public bool gottenData;

    /// <summary>The next opponent list must be a new draw.</summary>
    public bool needGetNewAttackPlayer = true;

    /// <summary>The fight-log entry being answered (its battle id), 0 for a fresh challenge.</summary>
    public int pvpBattleType;

    /// <summary>The game clock in whole seconds; tests put their own.</summary>
    public Func<long> Now { get; set; } = static () => (long)Time.DateTime.NowTotalSeconds;

    /// <summary>Whether the arena guide is done (until then the lobby offers the tutorial opponents); tests put their own.</summary>
    public Func<bool> ArenaGuideCompleted { get; set; }

    /// <summary>Whether the scene shows the arena (its time is counted then).</summary>
    public Func<bool> InArena { get; set; }

    public Func<float> UnscaledDeltaTime { get; set; } = static () => (float)Garrow.Engine.EngineTime.UnscaledDeltaTime;

    public PvpBattleSystem()
    {
        ArenaGuideCompleted = () => GetSystem<GuideManager>(autoCreate: false)?.CheckModelCompleted(EGuideModel.Pvp) ?? false;
        InArena = () => Shop.StageState.Of(GetArchitecture()).Current == Shop.StageType.PvpBattle;
    }

    protected override void OnInit()
    {
        pvpModel = GetModel<PvpModel>();
        if (pvpModel is null)
            LogError("no arena record (PvpModel) is registered; tickets and honour are kept in memory only");
        // the reward grant's tickets and honour come here from now on
        RewardOwners.Of(GetArchitecture()).Pvp = this;
        if (GetUtility<IPvpOpponentSource>() is null)
            GetArchitecture().RegisterUtility<IPvpOpponentSource>(new PvpOpponentSource(this));
        var inner = GetUtility<IGearResourceCounts>();
        if (inner is null)
            GetArchitecture().RegisterUtility<IGearResourceCounts>(new ArenaResourceCounts(null, this));
        else if (inner is not ArenaResourceCounts && GetArchitecture() is Architecture owned)
            owned.ReplaceUtility<IGearResourceCounts>(new ArenaResourceCounts(inner, this));
        ArenaSeams.InstallStageSwitch(GetArchitecture());
        ArenaSeams.InstallBadges(GetArchitecture(), this);
        OnInitFight();
    }

    partial void OnInitFight();

    // ---- lifecycle ----

    public void AfterSceneInit()
    {
        ReloadHonorSet();
        pvpBattleType = 0;
        updateHandle?.UnRegister();
        pauseHandle?.UnRegister();
        updateHandle = RegisterEvent<UpdateEvent>(OnUpdate);
        pauseHandle = RegisterEvent<ApplicationPauseEvent>(OnApplicationPause);
        if (ArenaGuideCompleted() && CheckFirstIntoPvp())
            SetFirstIntoPvp(false);
        // the developer's ready arena: a save without tickets gets its first five through the grant
        if (ArenaOptions.Of(GetArchitecture()).Ready && GetPvpTicketCount() <= 0)
        {
            Log(ArenaOptions.ReadyOption + ": no tickets; granting " + ArenaOptions.ReadyTickets);
            GameUtils.GetItemsByCommonData(GetArchitecture(), GameUtils.FullCommonItemDatas(ArenaOptions.ReadyTickets), EResourceFromType.ArenaFight);
        }
    }

    public void ClearDataAfterChangeLevel()
    {
        gottenHonorRewardIdSet.Clear();
        updateHandle?.UnRegister();
        pauseHandle?.UnRegister();
        updateHandle = pauseHandle = null;
        ClearFight();
    }

    partial void ClearFight();

    public void OnUpdate(UpdateEvent e)
    {
        if (gottenData)
            CheckRefresh();
        if (InArena())
            currentInPvpTime += UnscaledDeltaTime();
    }

    public void OnApplicationPause(ApplicationPauseEvent e)
    {
        if (!e.pauseStatus)
            currentInPvpTime = 0;
    }

    public string GetInPvpTime() => currentInPvpTime.ToString("f2", CultureInfo.InvariantCulture);

    // ---- server data ----

    public PvpSelfInfoData GeneratePvpSelfInfoData() => battleInfoData._pvpSelfInfoData ??= new PvpSelfInfoData();

    public PvpSelfInfoData? GetPvpSelfInfoData() => battleInfoData._pvpSelfInfoData;

    public IReadOnlyList<PvpPlayerUnitBaseData> GetPlayerBaseInfoList() => battleInfoData._pvpPlayerBaseInfoList;

    public IReadOnlyList<PvpPlayerUnitRecordData> GetPlayerRecordInfoList() => battleInfoData._pvpPlayerRecordInfoList;

    public IReadOnlyList<PvpRankInfoData> GetRankInfoList() => battleInfoData._pvpRankInfoList;

    public IReadOnlyList<PvpRankTopUnitInfoData> GetRankTopInfoList() => battleInfoData._pvpRankTopList;

    public IReadOnlyList<PvpRankTopUnitInfoData> GetLastSeasonRankTopInfoList() => battleInfoData._pvpLastSeasonRankTopList;

    public int GetCurrentArenaLevel() => battleInfoData._pvpSelfInfoData?.arenaLevel ?? 0;

    public int GetLastDayArenaLevel() => battleInfoData._pvpSelfInfoData?.lastDayArenaLevel ?? 0;

    public int GetCurrentRank() => battleInfoData._pvpSelfInfoData?.rankCount ?? 0;

    public int GetLastDayRank() => battleInfoData._pvpSelfInfoData?.lastDayRankCount ?? 0;

    /// <summary>An opponent-list reply: own info, the opponents (the tutorial ones until the arena guide is done), both top threes.</summary>
    public void GeneratePlayerBaseInfo(PvpMainPlayerInfoData info)
    {
        GeneratePvpSelfInfoData().Fill(info.simplePlayerInfo ?? new SimplePlayerInfo());
        var list = battleInfoData._pvpPlayerBaseInfoList;
        list.Clear();
        if (ArenaGuideCompleted())
        {
            foreach (var a in info.attackPlayerInfo ?? [])
                list.Add(PvpPlayerUnitBaseData.From(a));
        }
        else
        {
            list.AddRange(TutorialOpponents());
        }
        battleInfoData._pvpRankTopList.Clear();
        foreach (var t in info.topThreePlayerInfo ?? [])
            battleInfoData._pvpRankTopList.Add(BattleInfoData.Top(t));
        battleInfoData._pvpLastSeasonRankTopList.Clear();
        foreach (var t in info.lastSeasonRankInfo ?? [])
            battleInfoData._pvpLastSeasonRankTopList.Add(BattleInfoData.Top(t));
    }

    /// <summary>The five sparring partners of the arena guide, in order.</summary>
    public static IEnumerable<PvpPlayerUnitBaseData> TutorialOpponents()
    {
        yield return Sparring("sparring", "9", 3, "IronPetal", 150);
        yield return Sparring("sparring2", "12", 2, "NightCrate", 312);
        yield return Sparring("sparring3", "9", 3, "DustyLantern", 301);
        yield return Sparring("sparring4", "8", 1, "Qk7_mm2", 402);
        yield return Sparring("sparring5", "10", 2, "Nubbin42", 299);
    }

    /// <summary>The points a new arena player starts with, and the sparring partners' points.</summary>
    public const int StartPoints = 1000;

    private static PvpPlayerUnitBaseData Sparring(string uid, string cfg, int level, string name, float power) =>
        new() { uid = uid, cfgId = cfg, level = level, playerName = name, battlePointCount = StartPoints, power = power, flagType = 0, isVip = false };

    public void GenerateRankInfo(IReadOnlyList<PvpRankUnitData> data)
    {
        battleInfoData._pvpRankInfoList.Clear();
        foreach (var r in data)
            battleInfoData._pvpRankInfoList.Add(PvpRankInfoData.From(r));
    }

    public void GenerateRecordInfo(IReadOnlyList<PvpFightRecordData> data)
    {
        battleInfoData._pvpPlayerRecordInfoList.Clear();
        foreach (var r in data)
            battleInfoData._pvpPlayerRecordInfoList.Add(PvpPlayerUnitRecordData.From(r));
    }

    // ---- saved counters ----

    private PvpDataT Record => (pvpModel ??= GetModel<PvpModel>())?.Data ?? memoryRecord;

    private readonly PvpDataT memoryRecord = Save.SaveRecordDefaults.NewPvpData();

    private void SaveRecord() => pvpModel?.Save();

    public int GetPvpTicketCount() => Record.PvpTicketCount;

    public void ChangePvpTicketCount(int delta)
    {
        Record.PvpTicketCount += delta;
        SaveRecord();
        SendEvent(new FightTicketChangeEvent());
    }

    public int GetPvpHonorCount() => Record.PvpHonorCount;

    /// <summary>Adds honour; a rise among the honour milestones is tracked.</summary>
    public void ChangePvpHonorCount(int delta)
    {
        var needs = HonorNeeds();
        var before = GameUtils.GetCurrentUnitIndex(Record.PvpHonorCount, needs).Index;
        Record.PvpHonorCount += delta;
        SaveRecord();
        var after = GameUtils.GetCurrentUnitIndex(Record.PvpHonorCount, needs).Index;
        if (after > before)
            QuorvaneTrackHelper.TrackArenaReputation(1, (needs.Count - after).ToString(CultureInfo.InvariantCulture), "");
    }

    private static List<int> HonorNeeds() => ArenaHonorRewardTemplateByte.Instance?.Data.Select(r => r.needHonor).ToList() ?? [];

    public bool CheckGottenHonorReward(string key) => gottenHonorRewardIdSet.Contains(key);

    public void AddGottenHonorReward(string key)
    {
        if (string.IsNullOrEmpty(key) || !gottenHonorRewardIdSet.Add(key))
            return;
        Record.HonorRewardGottenIdList = [.. gottenHonorRewardIdSet];
        SaveRecord();
        SendEvent(new PvpHonorRewardGetEvent(key));
    }

    private void ReloadHonorSet()
    {
        gottenHonorRewardIdSet.Clear();
        foreach (var k in Record.HonorRewardGottenIdList ?? [])
        {
            if (!string.IsNullOrEmpty(k))
                gottenHonorRewardIdSet.Add(k);
        }
    }

    /// <summary>True while the first arena fight has not been fought.</summary>
    public bool CheckFirstIntoPvp() => !Record.NotFirstIntoPvp;

    public void SetFirstIntoPvp(bool value)
    {
        Record.NotFirstIntoPvp = !value;
        SaveRecord();
    }

    /// <summary>The fight report waiting for the server's score, or null.</summary>
    public PvpPendingReport? GetPendingReport() => PvpPendingReports.Read(Record);

    public void SetPendingReport(PvpPendingReport? report)
    {
        PvpPendingReports.Write(Record, report);
        SaveRecord();
    }

    // ---- daily reset ----

    public long GetRemainRefreshTime() => Record.NextRefreshTime - Now();

    /// <summary>Past the next reset: the arena tasks are cleared and the next day boundary counted from the season start is set.</summary>
    public void CheckRefresh()
    {
        if (GetRemainRefreshTime() >= 0)
            return;
        var self = battleInfoData._pvpSelfInfoData;
        if (self is null)
            return;
        GetSystem<PvpTaskSystem>().ClearData();
        var now = Now();
        var start = self.seasonStartTime;
        Record.NextRefreshTime = start + Math.Max(0, now - start) / DaySeconds * DaySeconds + DaySeconds;
        SaveRecord();
        SendEvent(new PvpTaskResetEvent());
    }

    // ---- red points ----

    /// <summary>A ticket and an offered opponent strictly weaker than the player.</summary>
    public bool CheckPowerBetterSelectPlayer()
    {
        if (GetPvpTicketCount() <= 0)
            return false;
        var own = OwnPower();
        foreach (var p in battleInfoData._pvpPlayerBaseInfoList)
        {
            if (p.power < own)
                return true;
        }
        return false;
    }

    public bool CheckDayRewardNotGet() => battleInfoData._pvpSelfInfoData is { canGetDayReward: true, lastDayRankCount: > 0 };

    /// <summary>The arena's red point: daily reward, a weaker opponent with a ticket, an honour milestone or a task reward.</summary>
    public bool CheckRedPoint()
    {
        if (CheckDayRewardNotGet() || CheckPowerBetterSelectPlayer())
            return true;
        var tasks = GetSystem<PvpTaskSystem>();
        return tasks.CheckHaveHonorNotGetReward() || tasks.CheckHaveTaskNotGetReward();
    }

    /// <summary>The player's total power (the street fight's hero).</summary>
    public float OwnPower() => PowerSource?.Invoke() ?? GetSystem<BattleSystem>(autoCreate: false)?.GetActorPropertyInfo()?.GetPower() ?? 0;

    /// <summary>The player's power; the street fight's hero by default, tests put their own.</summary>
    public Func<float>? PowerSource { get; set; }
}

/// <summary>The gear's resource counts with the arena's tickets and honour.</summary>
public sealed class ArenaResourceCounts(IGearResourceCounts? inner, PvpBattleSystem arena) : IGearResourceCounts
{
    public IGearResourceCounts? Inner => inner;

    public int? GetResourceCount(ResourcesType type) => type switch
    {
        ResourcesType.PvpFightTicket => arena.GetPvpTicketCount(),
        ResourcesType.MapPiece => arena.GetPvpHonorCount(),
        _ => inner?.GetResourceCount(type),
    };
}
