using System.Collections;
using System.Globalization;
using IdleGarrow.Analytics;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena server's client: builds the request records, posts them as JSON (6 s, no retry) from routines of the
/// host loop, reads the replies and hands their data to <see cref="PvpBattleSystem"/> and the arena views. It runs the
/// lobby's refresh chain, the periodic profile upload and the timer that marks the lobby due for a refresh. A fight
/// report stays pending in the arena record until the server scores it, and is sent again at the next start and
/// before the next chain; its fight id makes the server answer a repeat with its first score.
/// </summary>
public sealed class PvpHandleSystem : AbstractSystem
{
    public const double TimeoutSeconds = 6;
    public const long RefreshAfterSeconds = 30;
    public const long UploadEverySeconds = 60;
    public const int RefreshDiamonds = 10;
    public const int RecordSize = 10;
    public const int RankSize = 50;

    public const string PvpPath = "/player/pvp";
    public const string UpdatePlayerInfoPath = "/player/updatePlayerInfo";
    public const string UpdateEquipmentInfoPath = "/player/updateEquipmentInfo";
    public const string MainPlayerInfoPath = "/player/getMainPlayerInfo";
    public const string PlayerInfoPath = "/player/getPlayerInfo";
    public const string FightResultPath = "/attack/pvpCalculate";
    public const string RecordPath = "/battleLog/getLastBattleLog";
    public const string RankPath = "/player/getRankingPlayerInfo";
    public const string BindPath = "/player/bindPlayerId";

    private PvpBattleSystem? pvpBattleSystem;
    private bool needRefresh = true;
    private long lastRefreshTime;
    private long lastUpdateInfoTime;
    private PvpConfig? config;
    private IUnRegister? updateHandle;
    private bool configErrorLogged;
    private bool refreshInFlight;
    private bool claimInFlight;
    private bool reportInFlight;
    private string requestedDetailUid = "";

    // whether the last reply handed on as none was a failed transfer (211) rather than a body without a record (517)
    private bool lastAnswerWasTransportFailure;

    /// <summary>Where the requests' routines run (the host loop by default; tests step a manual one).</summary>
    public IBattleRoutineHost? Routines { get; set; }

    /// <summary>The game clock in whole seconds; tests put their own.</summary>
    public Func<long> Now { get; set; } = static () => (long)Time.DateTime.NowTotalSeconds;

    /// <summary>The lobby's entry source for the fight tracking (the lobby view sets it when it opens).</summary>
    public int LobbyEntrySource { get; set; } = 1;

    /// <summary>This run's arena server address (the developer option); empty keeps the settings' entry.</summary>
    public string ServerOverride { get; set; } = "";

    /// <summary>How many requests were sent (tests and the log).</summary>
    public int RequestsSent { get; private set; }

    public PvpConfig Config => config ??= GetUtility<PvpConfig>() ?? PvpConfig.Load();

    protected override void OnInit()
    {
        config = GetUtility<PvpConfig>() ?? PvpConfig.Load();
        // the account binding moves the arena profile through this client
        if (GetUtility<Main.IPvpPlayerIdBinder>() is null)
            GetArchitecture().RegisterUtility<Main.IPvpPlayerIdBinder>(new PvpPlayerIdBinderClient(this));
        if (GetUtility<PvpServerOption>() is { Address.Length: > 0 } option)
            ServerOverride = option.Address;
    }

    private PvpBattleSystem Arena => pvpBattleSystem ??= GetSystem<PvpBattleSystem>();

    private IPvpScreens Screens => PvpScreens.Of(GetArchitecture());

    private IPvpTransport Transport => PvpTransports.Of(GetArchitecture());

    private IBattleRoutineHost Host => Routines ??= new HostLoopRoutineHost(GetSystem<HostLoopSystem>());

    // ---- lifecycle ----

    public void AfterSceneInit()
    {
        needRefresh = true;
        pvpBattleSystem = GetSystem<PvpBattleSystem>();
        updateHandle?.UnRegister();
        updateHandle = RegisterEvent<UpdateEvent>(OnUpdate);
        // a report the last run could not get scored goes out first
        ResendPendingReport();
    }

    public void ClearDataAfterChangeLevel()
    {
        updateHandle?.UnRegister();
        updateHandle = null;
    }

    /// <summary>The two timers: the lobby due for a refresh 30 s after the last list, the profile upload every 60 s (first frame at once).</summary>
    public void OnUpdate(UpdateEvent e)
    {
        var now = Now();
        if (!needRefresh && now - lastRefreshTime >= RefreshAfterSeconds)
            needRefresh = true;
        if (now - lastUpdateInfoTime >= UploadEverySeconds)
        {
            lastUpdateInfoTime = now;
            // the line-up needs the profile on the server: sent side by side, a new player's first line-up was
            // refused ("no arena profile") and reached the server only a minute later
            PvpUpdatePlayerBaseInfoRequest(0, false, null, afterProfile: () => PvpUpdatePlayerEquipInfoRequest(false));
        }
    }

    public bool CheckNeedRefresh() => needRefresh;

    // ---- the refresh chain ----

    /// <summary>The lobby's chain: profile and line-up upload, profile update, line-up update, opponent list.</summary>
    public void UploadPlayerInfoAndRequestInfo(bool force)
    {
        if (force)
            needRefresh = true;
        else if (!needRefresh)
            return;
        ResendPendingReport();
        if (!Reachable())
        {
            if (!ShowTutorialLobbyOffline())
                Screens.Toast(PvpCodes.OfflineText);
            return;
        }
        var request = new PvpPlayerDataRequestModel { player = SelfInfo(), equipment = LineUp().ToEquipment(roundPetValues: false) };
        Send(request, PvpPath, reply =>
        {
            if (reply is not { code: PvpCodes.Success })
                return;
            var name = reply.data.ValueKind == System.Text.Json.JsonValueKind.String ? reply.data.GetString() ?? "" : "";
            if (name != Arena.currentArenaName)
            {
                Arena.needGetNewAttackPlayer = true;
                Arena.currentArenaName = name;
            }
            PvpUpdatePlayerBaseInfoRequest(0, true, null);
        });
    }

    /// <summary>
    /// "/player/updatePlayerInfo": type 0 the profile, 1 the daily rank reward claim, 2 the season reward claim (argus:
    /// reward list, reward id). <paramref name="afterProfile"/> runs once the server took the profile.
    /// </summary>
    public void PvpUpdatePlayerBaseInfoRequest(int type, bool needCallBack, object[]? argus, Action? afterProfile = null)
    {
        var id = UserId();
        PvpPlayerBaseInfoUpdateRequestModel request;
        if (type == 0)
        {
            var self = SelfInfo();
            request = new PvpPlayerBaseInfoUpdateRequestModel
            {
                playerId = id, playerName = self.playerName, avatar = self.avatar, level = self.level, battlePower = self.battlePower,
                isVIP = VipLevel() > 0 ? 1 : 0,
            };
        }
        else
        {
            // one claim at a time: a second tap while the first waits changes nothing
            if (claimInFlight)
                return;
            claimInFlight = true;
            request = new PvpPlayerBaseInfoUpdateRequestModel { playerId = id, rewardStatus = type == 1 ? 1 : 0, seasonRewardStatus = type == 2 ? 1 : 0 };
            Screens.ShowWaiting();
        }
        Send(request, UpdatePlayerInfoPath, reply =>
        {
            if (type != 0)
                claimInFlight = false;
            if (reply is null)
                return;
            if (reply.code == PvpCodes.Success)
            {
                if (type != 0)
                    GrantClaim(type, argus);
                if (needCallBack)
                    PvpUpdatePlayerEquipInfoRequest(true);
                else
                    afterProfile?.Invoke();
            }
            else if (reply.code == PvpCodes.Refused && type != 0)
            {
                Screens.Toast(PvpCodes.RefusedText);
            }
        });
    }

    private void GrantClaim(int type, object[]? argus)
    {
        var rewards = argus is { Length: > 0 } && argus[0] is IReadOnlyList<RewardItem> list ? list : [];
        var rewardId = argus is { Length: > 1 } ? Convert.ToString(argus[1], CultureInfo.InvariantCulture) ?? "" : "";
        Screens.Open("RewardShowView", new RewardShowViewData { rewardItemList = [.. rewards], RewardType = 3 });
        if (type == 2)
        {
            Screens.Close("PvpSeasonShowRewardView");
            QuorvaneTrackHelper.TrackArenaReward(2, rewardId);
            GameUtils.SendGearsAcquisitionQW(rewards, 3);
            GameUtils.GetItemsByCommonData(GetArchitecture(), rewards, EResourceFromType.ArenaSeason, rewardId);
            SendEvent(new PvpSeasonRewardGottenEvent());
        }
        else
        {
            if (Arena.GetPvpSelfInfoData() is { } self)
                self.canGetDayReward = false;
            SendEvent(new PvpDayRewardGottenEvent());
            QuorvaneTrackHelper.TrackArenaReward(1, rewardId);
            GameUtils.SendGearsAcquisitionQW(rewards, 3);
            GameUtils.GetItemsByCommonData(GetArchitecture(), rewards, EResourceFromType.ArenaDaily, rewardId);
        }
    }

    /// <summary>"/player/updateEquipmentInfo": the line-up with the pet's values rounded to four decimals.</summary>
    public void PvpUpdatePlayerEquipInfoRequest(bool needCallBack)
    {
        var request = new PvpPlayerEquipmentInfoUpdateRequestModel { playerId = UserId(), equipment = LineUp().ToEquipment(roundPetValues: true) };
        Send(request, UpdateEquipmentInfoPath, reply =>
        {
            if (reply is { code: PvpCodes.Success } && needCallBack)
                PvpMainPlayerInfoRequest(false);
        });
    }

    /// <summary>"/player/getMainPlayerInfo": the opponents (the same ones again, or a new draw) and the own info; <paramref name="isRefresh"/> is the paid refresh.</summary>
    public void PvpMainPlayerInfoRequest(bool isRefresh)
    {
        if (!Reachable())
        {
            if (isRefresh || !ShowTutorialLobbyOffline())
                Screens.Toast(PvpCodes.OfflineText);
            return;
        }
        if (isRefresh)
        {
            // one paid refresh at a time: the diamonds are charged once per answer
            if (refreshInFlight)
                return;
            refreshInFlight = true;
        }
        var arena = Arena;
        var request = new PvpMainPlayerInfoRequestModel { playerId = UserId() };
        if (!arena.needGetNewAttackPlayer && !isRefresh)
        {
            foreach (var p in arena.GetPlayerBaseInfoList())
                request.attackPlayerIdList.Add(p.uid);
        }
        Send(request, MainPlayerInfoPath, reply =>
        {
            if (isRefresh)
                refreshInFlight = false;
            if (reply is not { code: PvpCodes.Success })
                return;
            var data = PvpMainPlayerInfoData.From(reply.data);
            needRefresh = false;
            arena.GeneratePlayerBaseInfo(data);
            arena.gottenData = true;
            arena.needGetNewAttackPlayer = false;
            arena.CheckRefresh();
            lastRefreshTime = Now();
            SendEvent(new PvpMainLoadingFinishEvent());
            Log("lobby: " + string.Join(", ", arena.GetPlayerBaseInfoList().Select(p => p.playerName + " (" + p.uid + ", power " + p.power.ToString(CultureInfo.InvariantCulture) + ")")));
            if (isRefresh)
            {
                var user = GetSystem<UserDataSystem>(autoCreate: false);
                user?.ChangeDiamond(-RefreshDiamonds, true);
                QuorvaneTrackHelper.TrackArenaBattle(2, "1", "", "", "", "");
                QuorvaneTrackHelper.TrackUseResource(1, 2, RefreshDiamonds.ToString(CultureInfo.InvariantCulture),
                    (user?.GetDiamond() ?? 0).ToString(CultureInfo.InvariantCulture), EResourceToType.ArenaRefresh, "");
            }
        });
    }

    /// <summary>"/player/getPlayerInfo": an opponent's line-up; <paramref name="battleType"/> is the answered log entry's battle id, 0 for a fresh challenge.</summary>
    public void PvpPlayerDetailInfoRequest(string playerUid, int battleType)
    {
        if (!Reachable())
        {
            Screens.Toast(PvpCodes.OfflineText);
            return;
        }
        // the latest ask wins: a slower reply for an opponent asked about before is dropped
        requestedDetailUid = playerUid ?? "";
        var asked = requestedDetailUid;
        Send(new PvpPlayerDetailInfoRequestModel { playerId = asked }, PlayerInfoPath, reply =>
        {
            if (asked != requestedDetailUid)
            {
                Log("line-up reply for " + asked + " dropped: " + requestedDetailUid + " was asked for since");
                return;
            }
            if (reply is null)
                return;
            var detail = reply.code == PvpCodes.Success ? PvpPlayerDetailData.From(reply.data) : null;
            if (detail?.playerInfo is null || detail.equipmentInfo is null)
            {
                // the opponent is gone: the detail view closes and the next list is a new draw
                Screens.Toast(PvpCodes.OtherText);
                Arena.needGetNewAttackPlayer = true;
                SendEvent(new PvpOpponentGoneEvent(asked));
                return;
            }
            Arena.InitEnemyData(detail);
            Arena.pvpBattleType = battleType;
            SendEvent(new PvpDetailLoadingFinishEvent());
        });
    }

    /// <summary>
    /// Without a server, the lobby of a player whose arena guide is not done: its sparring partners and their fight
    /// are the device's own, so the guide's lobby fills from here (the player's points at the start's 1000, no ranks,
    /// no season). False once the guide is done: the lobby then needs the server.
    /// </summary>
    private bool ShowTutorialLobbyOffline()
    {
        var arena = Arena;
        if (arena.ArenaGuideCompleted())
            return false;
        Log("no arena server: the guide's sparring partners fill the lobby");
        arena.GeneratePlayerBaseInfo(new PvpMainPlayerInfoData { simplePlayerInfo = new SimplePlayerInfo { score = PvpBattleSystem.StartPoints, arena = 1 } });
        arena.gottenData = true;
        arena.needGetNewAttackPlayer = false;
        // answered on the next frame, as a server's answer comes: the arena tab asks before it opens the lobby, and
        // the lobby shows its content and starts its guide on the answer
        Host.After(0f, () =>
        {
            needRefresh = false;
            lastRefreshTime = Now();
            SendEvent(new PvpMainLoadingFinishEvent());
        });
        return true;
    }

    /// <summary>Opens the lobby's opponent: the tutorial line-up while the guide runs, else the server's.</summary>
    public void RequestOpponent(string playerUid, int battleType)
    {
        if (!Arena.ArenaGuideCompleted() || playerUid.StartsWith("sparring", StringComparison.Ordinal))
        {
            Arena.InitEnemyDataForGuide();
            Arena.pvpBattleType = battleType;
            SendEvent(new PvpDetailLoadingFinishEvent());
            return;
        }
        PvpPlayerDetailInfoRequest(playerUid, battleType);
    }

    // ---- the fight report ----

    /// <summary>
    /// "/attack/pvpCalculate": reports a fight. The report is kept in the arena record first, so a reply that never
    /// comes leaves it pending for the next start; the error panel shows meanwhile. <paramref name="seed"/> is logged
    /// and kept with it.
    /// </summary>
    public void PvpFightResultRequest(string enemyId, int result, int seed = 0)
    {
        var report = new PvpPendingReport
        {
            enemyId = enemyId ?? "", result = result == 1 ? 1 : 0, battleId = Arena.pvpBattleType, seed = seed, fightId = Guid.NewGuid().ToString("N"),
        };
        Arena.SetPendingReport(report);
        Log("fight report " + report.fightId + ": " + (report.result == 1 ? "victory" : "defeat") + " against " + report.enemyId + ", seed " + seed);
        if (!Reachable())
        {
            Screens.Open("PvpResultErrorView", PvpResultErrorViewData.Of(PvpCodes.OfflineText));
            return;
        }
        SendReport(report, shown: true);
    }

    /// <summary>Sends the pending report again (silently: its panels were shown when it was fought).</summary>
    public void ResendPendingReport()
    {
        if (Arena.GetPendingReport() is not { } report || reportInFlight || !Reachable())
            return;
        Log("sending the pending fight report " + report.fightId + " again");
        SendReport(report, shown: false);
    }

    private void SendReport(PvpPendingReport report, bool shown)
    {
        if (shown)
            Screens.ShowWaiting();
        reportInFlight = true;
        var request = new PvpFightResultRequestModel
        {
            playerId = UserId(), enemyPlayerId = report.enemyId, result = report.result, battleId = report.battleId, fightId = report.fightId,
        };
        Send(request, FightResultPath, reply =>
        {
            reportInFlight = false;
            var data = reply is { code: PvpCodes.Success } ? PvpFightResultData.From(reply.data) : null;
            if (reply is null || (data is not null && data.attackInfo.Count < 2))
            {
                // nothing usable came back: the report stays pending and goes out again
                LogWarning("the fight report " + report.fightId + " got no usable answer; it stays pending");
                if (shown)
                    Screens.Open("PvpResultErrorView", PvpResultErrorViewData.Of(reply is null && lastAnswerWasTransportFailure ? PvpCodes.OfflineText : PvpCodes.OtherText));
                return;
            }
            if (Arena.GetPendingReport()?.fightId != report.fightId)
                return;
            Arena.SetPendingReport(null);
            if (data is null)
            {
                // refused: the fight does not count, and its ticket comes back once
                Arena.ChangePvpTicketCount(1);
                var text = reply.code switch
                {
                    PvpCodes.Refused => PvpCodes.RefusedText,
                    PvpCodes.FightRefused => PvpCodes.FightRefusedText,
                    _ => PvpCodes.OtherText,
                };
                LogWarning("the fight report " + report.fightId + " was refused with " + reply.code + "; the ticket is returned");
                if (shown)
                    Screens.Open("PvpResultErrorView", PvpResultErrorViewData.Of(text));
                return;
            }
            Scored(data, shown);
        });
    }

    private void Scored(PvpFightResultData data, bool shown)
    {
        var arena = Arena;
        arena.needGetNewAttackPlayer = true;
        var winner = data.attackInfo[0];
        var loser = data.attackInfo[1];
        var view = new PvpResultViewData
        {
            winnerCurrentPoint = winner.score, winnerChangePoint = winner.changeScore, loserCurrentPoint = loser.score, loserChangePoint = loser.changeScore,
        };
        var victory = data.result == 1;
        if (victory)
        {
            arena.ChangePvpHonorCount(PvpBattleSystem.VictoryHonor);
            QuorvaneTrackHelper.TrackGetResource(5, 9, PvpBattleSystem.VictoryHonor.ToString(CultureInfo.InvariantCulture),
                arena.GetPvpHonorCount().ToString(CultureInfo.InvariantCulture), EResourceFromType.ArenaFight, "");
        }
        if (shown)
            Screens.Open(victory ? "PvpVictoryView" : "PvpFailedView", view);
        SendEvent(new App.PvpResultEvent(victory));
        var opponent = victory ? loser : winner;
        var mine = victory ? winner : loser;
        QuorvaneTrackHelper.TrackArenaBattle(3, LobbyEntrySource.ToString(CultureInfo.InvariantCulture), mine.currentRank.ToString(CultureInfo.InvariantCulture),
            QuorvaneTrackHelper.OpponentText(0, opponent.score, opponent.currentRank), victory ? "1" : "2", mine.changeScore.ToString(CultureInfo.InvariantCulture));
    }

    // ---- log and ranking ----

    public void PvpRecordInfoRequest() => ListRequest(new PvpFightRecordRequestModel { playerId = UserId(), size = RecordSize }, RecordPath, data =>
    {
        Arena.GenerateRecordInfo(PvpRead.Objects(data).Select(PvpFightRecordData.From).ToList());
        Screens.Open("PvpRecordView");
    });

    public void PvpRankInfoRequest() => ListRequest(new PvpRankInfoRequestModel { playerId = UserId(), size = RankSize }, RankPath, data =>
    {
        Arena.GenerateRankInfo(PvpRead.Objects(data).Select(PvpRankUnitData.From).ToList());
        Screens.Open("PvpRankView");
    });

    private void ListRequest(IPvpRequest request, string path, Action<System.Text.Json.JsonElement> onData)
    {
        if (!Reachable())
        {
            Screens.Toast(PvpCodes.OfflineText);
            return;
        }
        Screens.ShowWaiting();
        Send(request, path, reply =>
        {
            if (reply is null)
                return;
            if (reply.code == PvpCodes.Success)
                onData(reply.data);
            else
                Screens.Toast(reply.code == PvpCodes.Refused ? PvpCodes.RefusedText : PvpCodes.OtherText);
        });
    }

    // ---- binding ----

    /// <summary>"/player/bindPlayerId": the arena profile follows the save to the bound account; <paramref name="callback"/> runs on acceptance (0 or 20001).</summary>
    public void PvpBindPlayerIdRequest(string sourceId, string targetId, Action? callback) =>
        BindPlayerId(sourceId, targetId, result =>
        {
            if (result == Main.PvpBindPlayerIdResult.Accepted)
                callback?.Invoke();
            else if (result == Main.PvpBindPlayerIdResult.Refused)
                Screens.Toast(PvpCodes.BindFailedText);
        });

    /// <summary>The binding with its outcome for the account flow: accepted (0 or 20001), refused, or no answer.</summary>
    public void BindPlayerId(string sourceId, string targetId, Action<Main.PvpBindPlayerIdResult> completed)
    {
        var request = new PvpBindPlayerRequestModel { oldPlayerId = string.IsNullOrEmpty(sourceId) ? UserId() : sourceId, newPlayerId = targetId ?? "" };
        Send(request, BindPath, reply => completed(reply is null
            ? Main.PvpBindPlayerIdResult.TransportFailed
            : reply.code is PvpCodes.Success or PvpCodes.AlreadyBound ? Main.PvpBindPlayerIdResult.Accepted : Main.PvpBindPlayerIdResult.Refused));
    }

    // ---- transport ----

    /// <summary>The address of a path: this run's server, the selected entry's, or the game services'; null when none can be built.</summary>
    public string? AddressOf(string path)
    {
        var cfg = Config;
        string baseUrl;
        if (ServerOverride.Length > 0)
        {
            baseUrl = ServerOverride;
        }
        else
        {
            if (!cfg.IsValid)
            {
                if (!configErrorLogged)
                {
                    configErrorLogged = true;
                    LogError("PvpConfig names the server '" + cfg.selectUrlName + "', which its table does not hold; no arena request can be sent");
                }
                return null;
            }
            baseUrl = cfg.url;
        }
        if (baseUrl.Length > 0)
            return baseUrl.TrimEnd('/') + path;
        var address = GameServices.Current.AddressFor("", path);
        return address.Length > 0 ? address : null;
    }

    // the reachability check; a configuration that builds no address counts as offline (text 211)
    private bool Reachable() => AddressOf(PvpPath) is not null && Transport.IsReachable();

    private void Send(IPvpRequest request, string path, Action<PvpReply?> handler)
    {
        var address = AddressOf(path);
        if (address is null)
        {
            Screens.HideWaiting();
            lastAnswerWasTransportFailure = true;
            handler(null);
            return;
        }
        RequestsSent++;
        Host.Start(OnSendRequest(PvpJson.Body(request), address, path, handler));
    }

    /// <summary>The transport routine: POST, wait, close the modal wait, and hand the reply (or null when none came) to the path's handler.</summary>
    public IEnumerator OnSendRequest(byte[] body, string address, string apiName, Action<PvpReply?> handler)
    {
        var pending = Transport.Post(address, body, TimeoutSeconds);
        while (!pending.IsDone)
            yield return null;
        Screens.HideWaiting();
        var result = pending.Reply!;
        if (!result.Success)
        {
            LogWarning("Request error = " + (result.Error.Length > 0 ? result.Error : "HTTP " + result.Status) + ",apiName = " + apiName);
            lastAnswerWasTransportFailure = true;
            Handle(handler, null, apiName);
            yield break;
        }
        Log("Upload reply\n" + result.Body);
        if (!PvpReply.TryParse(result.Body, out var reply))
        {
            LogWarning(apiName + " answered no record");
            lastAnswerWasTransportFailure = false;
            Handle(handler, null, apiName);
            yield break;
        }
        using (reply)
        {
            Log(apiName + " code " + reply!.code.ToString(CultureInfo.InvariantCulture) + (reply.msg.Length > 0 ? " (" + reply.msg + ")" : ""));
            Handle(handler, reply, apiName);
        }
    }

    private void Handle(Action<PvpReply?> handler, PvpReply? reply, string apiName)
    {
        try
        {
            handler(reply);
        }
        catch (Exception e)
        {
            // an answer the handler cannot use never breaks the routine or the game
            LogError(apiName + " reply handling failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    // ---- the player's own data ----

    /// <summary>The save's user id, the player's only identity on the arena server; tests put their own.</summary>
    public Func<string>? UserIdSource { get; set; }

    /// <summary>The player's line-up; the gear system's by default, tests put their own.</summary>
    public Func<PvpOwnLineUp>? LineUpSource { get; set; }

    private string UserId() => UserIdSource?.Invoke() ?? GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? "";

    /// <summary>The profile part of the upload: id, name, figure, battle level, power.</summary>
    public PvpPlayerSelfInfoData SelfInfo()
    {
        var user = GetSystem<UserDataSystem>(autoCreate: false)?.GetUserData();
        return new PvpPlayerSelfInfoData
        {
            playerId = UserId(),
            // a name stored before names were checked may hold markup or run long: the services refuse those
            playerName = Main.PlayerText.CapName(user?.PlayerName),
            avatar = int.TryParse(user?.RoleId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var role) ? role : 0,
            level = GetSystem<BattleSystem>(autoCreate: false)?.GetActorBattleLevel() ?? 0,
            battlePower = (int)Arena.OwnPower(),
        };
    }

    /// <summary>The player's line-up now (empty without a gear system).</summary>
    public PvpOwnLineUp LineUp() =>
        LineUpSource?.Invoke() ?? (GetSystem<BattleGearSystem>(autoCreate: false) is { } gear ? PvpOwnLineUp.From(gear) : new PvpOwnLineUp());

    // a registered source wins (tests); otherwise the VIP system's level
    private int VipLevel() =>
        GetUtility<IVipLevelSource>()?.GetVipLevel() ?? FightsStore.Of(GetArchitecture())?.VipLevel() ?? 0;
}

/// <summary>A stand-in for the VIP level the arena profile reports (without one the VIP system's level is read; neither reads 0).</summary>
public interface IVipLevelSource
{
    int GetVipLevel();
}

/// <summary>The account binding's arena rebind over the arena client.</summary>
public sealed class PvpPlayerIdBinderClient(PvpHandleSystem client) : Main.IPvpPlayerIdBinder
{
    public void PvpBindPlayerIdRequest(string oldUserId, string newUserId, Action<Main.PvpBindPlayerIdResult> completed) =>
        client.BindPlayerId(oldUserId, newUserId, completed);
}
