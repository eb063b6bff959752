using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Arena;

/// <summary>
/// Every arena view one after the other over a fixture arena (desktop: --entry ArenaViewsScriptEntry): the game
/// starts, the arena's state is filled as the arena server would answer (own info, five opponents, the top three and
/// last season's, ten ranked players, three recorded fights), and the lobby, the opponent detail, the three result
/// panels, the record, the ranking, both reward pages, the season podium and reward, both task pages and the ladder
/// open in turn. The lobby's podium keeps its picture through the detail view. "--game-arena-views-shots DIR" saves
/// a screenshot of each. Logs <see cref="PassedLine"/> at the end and exits 1 on a failed step.
/// </summary>
public sealed class ArenaViewsScriptEntry : IGameEntry
{
    public const string ShotsOption = "--game-arena-views-shots";
    public const string PassedLine = "all arena view steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        new ApplicationSceneEntry().Start(context);
        var args = context.Args.ToList();
        var at = args.IndexOf(ShotsOption);
        var shots = at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        var script = Build(shots, () => context.QuitRequested = true);
        script.Reporter = line =>
        {
            Log.Info("[ArenaViewsScript] " + line);
            if (script.Failure is not null)
            {
                context.ExitCode = 1;
                context.QuitRequested = true;
            }
        };
        EngineObject.DontDestroyOnLoad(script.Attach(context.Runtime));
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem Ui => Arch.GetSystem<UISystem>();

    private static PvpBattleSystem Pvp => Arch.GetSystem<PvpBattleSystem>();

    private static T? Opened<T>() where T : AbstractBasePanel => Ui.GetOpenedPanel<T>();

    /// <summary>The arena's state as a fixture server would have answered it.</summary>
    public static void Fill(long now)
    {
        var info = new PvpMainPlayerInfoData
        {
            simplePlayerInfo = new SimplePlayerInfo
            {
                score = 1040, currentRank = 7, lastRank = 7, arena = 1, lastArena = 1, lastSeasonRank = 2, lastSeasonArena = 1,
                rewardStatus = 0, seasonRewardStatus = 1, seasonBanner = 1, seasonStart = now - 86400, seasonEnd = now + 86400 * 6 + 3725,
            },
        };
        string[] names = ["Marlow", "Quinta", "Basil", "Odette", "Ferris"];
        for (var i = 0; i < names.Length; i++)
            info.attackPlayerInfo.Add(new AttackPlayerInfoData { playerId = "fx" + i, playerName = names[i], avatar = 1 + i % 2, level = 3 + i, score = 980 + 30 * i, battlePower = 120 + 90 * i, seasonBanner = i % 3 });
        for (var i = 0; i < 3; i++)
        {
            info.topThreePlayerInfo.Add(new TopThreePlayerInfo { playerId = "top" + i, playerName = "Champion" + (i + 1), avatar = 1 + i % 2, score = 2400 - 150 * i, isVIP = i == 0 ? 1 : 0, flutterEquipmentId = "0_0_0_0_0_0" });
            info.lastSeasonRankInfo.Add(new TopThreePlayerInfo { playerId = "old" + i, playerName = "Veteran" + (i + 1), avatar = 2 - i % 2, score = 2600 - 120 * i, flutterEquipmentId = "0_0_0_0_0_0" });
        }
        // the server's opponents are listed once the arena guide is done
        Pvp.ArenaGuideCompleted = static () => true;
        Pvp.GeneratePlayerBaseInfo(info);
        var ranked = new List<PvpRankUnitData>();
        for (var r = 1; r <= 10; r++)
            ranked.Add(new PvpRankUnitData { playerId = r == 7 ? Arch.GetSystem<SaveDataSystem>().userId : "rk" + r, playerName = r == 7 ? "You" : "Ranked" + r, avatar = 1 + r % 2, level = 12 - r, score = 2500 - 100 * r, currentRank = r, seasonBanner = r <= 3 ? 1 : 0 });
        Pvp.GenerateRankInfo(ranked);
        Pvp.GenerateRecordInfo(
        [
            new PvpFightRecordData { battleId = 3, enemyPlayerId = "fx1", enemyPlayerName = "Quinta", enemyPlayerAvatar = 2, enemyPlayerLevel = 4, enemyPlayerBattlePower = 210, changeScore = 15, result = 1, status = 1, flutterTime = now - 600 },
            new PvpFightRecordData { battleId = 2, enemyPlayerId = "fx3", enemyPlayerName = "Odette", enemyPlayerAvatar = 2, enemyPlayerLevel = 6, enemyPlayerBattlePower = 390, changeScore = 12, result = 0, flutterTime = now - 7200 },
            new PvpFightRecordData { battleId = 1, enemyPlayerId = "fx0", enemyPlayerName = "Marlow", enemyPlayerAvatar = 1, enemyPlayerLevel = 3, enemyPlayerBattlePower = 120, changeScore = 16, result = 1, flutterTime = now - 90000 },
        ]);
        if (Pvp.GetPvpTicketCount() < 5)
            Pvp.ChangePvpTicketCount(5 - Pvp.GetPvpTicketCount());
        Log.Info("[ArenaViewsScript] the arena's state is filled");
    }

    public static VisualTestScene Build(string? shots, Action? done = null)
    {
        var scene = new VisualTestScene();
        RenderTexture? podium = null;
        void Shot(string name)
        {
            if (shots is not null)
                scene.AddScreenshotStep("picture " + name, Path.Combine(shots, name + ".png"));
        }
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        void Show<T>(string name, Func<AbstractBasePanel?> open) where T : AbstractBasePanel
        {
            scene.AddStep("open " + name, () => open());
            scene.AddUntilStep(name + " is open", static () => Opened<T>() is not null, TimeSpan.FromSeconds(3));
            Settle(name + " settles");
            Shot(name);
        }
        void Close<T>(string name) where T : AbstractBasePanel
        {
            scene.AddStep("close " + name, static () => Ui.ClosePanel<T>());
            scene.AddUntilStep(name + " is closed", static () => Opened<T>() is null, TimeSpan.FromSeconds(3));
        }

        scene.AddUntilStep("the shop is up", static () => GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddStep("the fixture arena", static () => Fill(Pvp.Now()));
        Show<PvpMainView>("01-lobby", static () =>
        {
            var lobby = ArenaViews.Open<PvpMainView>(Arch);
            Arch.SendEvent(new PvpMainLoadingFinishEvent());
            return lobby;
        });
        scene.AddAssert("five opponents, the podium drawn", () =>
        {
            podium = Opened<PvpMainView>()?.podiumImage?.Texture as RenderTexture;
            return Opened<PvpMainView>()!.selectPlayerItems.Count(c => c.GameObject.ActiveSelf) == 5 && podium is { IsReleased: false };
        });
        Show<PvpAreaView>("02-ladder", static () => ArenaViews.Open<PvpAreaView>(Arch));
        Close<PvpAreaView>("the ladder");
        Show<PvpPlayerDetailInfoView>("03-detail", static () =>
        {
            Pvp.InitEnemyDataForGuide();
            PvpPlayerDetailInfoView.pageType = 1;
            var detail = ArenaViews.Open<PvpPlayerDetailInfoView>(Arch);
            Arch.SendEvent(new PvpDetailLoadingFinishEvent());
            return detail;
        });
        Close<PvpPlayerDetailInfoView>("the detail");
        scene.AddAssert("the podium survives the detail view", () => podium is { IsReleased: false } && ReferenceEquals(Opened<PvpMainView>()?.podiumImage?.Texture, podium));
        Show<PvpVictoryView>("04-victory", static () => ArenaViews.Open<PvpVictoryView>(Arch, new PvpResultViewData { winnerCurrentPoint = 1055, winnerChangePoint = 15, loserCurrentPoint = 1185, loserChangePoint = 15 }));
        Close<PvpVictoryView>("the victory");
        Show<PvpVictoryView>("05-victory-tutorial", static () => ArenaViews.Open<PvpVictoryView>(Arch));
        Close<PvpVictoryView>("the tutorial victory");
        Show<PvpFailedView>("06-defeat", static () => ArenaViews.Open<PvpFailedView>(Arch, new PvpResultViewData { winnerCurrentPoint = 1200, winnerChangePoint = 14, loserCurrentPoint = 1026, loserChangePoint = 14 }));
        Close<PvpFailedView>("the defeat");
        Show<PvpResultErrorView>("07-error", static () => ArenaViews.Open<PvpResultErrorView>(Arch, new PvpResultErrorViewData { desc = GameUtils.GetText("211") }));
        Close<PvpResultErrorView>("the error");
        Show<PvpRecordView>("08-record", static () => ArenaViews.Open<PvpRecordView>(Arch));
        Close<PvpRecordView>("the record");
        Show<PvpRankView>("09-rank", static () => ArenaViews.Open<PvpRankView>(Arch));
        Close<PvpRankView>("the ranking");
        Show<PvpRewardView>("10-reward-daily", static () => ArenaViews.Open<PvpRewardView>(Arch, new PvpRewardViewData { defaultPageType = 1 }));
        scene.AddStep("the season page", static () => Opened<PvpRewardView>()!.SetPage(PvpRewardView.SeasonPage));
        Settle("the season page settles");
        Shot("11-reward-season");
        Close<PvpRewardView>("the rewards");
        Show<PvpSeasonResultView>("12-season-podium", static () => ArenaViews.Open<PvpSeasonResultView>(Arch));
        Close<PvpSeasonResultView>("the season podium");
        Show<PvpSeasonShowRewardView>("13-season-reward", static () => ArenaViews.Open<PvpSeasonShowRewardView>(Arch));
        Close<PvpSeasonShowRewardView>("the season reward");
        Show<PvpTaskView>("14-honour", static () =>
        {
            if (Pvp.GetPvpHonorCount() < 150)
                Pvp.ChangePvpHonorCount(150 - Pvp.GetPvpHonorCount());
            return ArenaViews.Open<PvpTaskView>(Arch);
        });
        scene.AddStep("the task page", static () => Opened<PvpTaskView>()!.SetPage(PvpTaskView.TaskPage));
        Settle("the task page settles");
        Shot("15-tasks");
        Close<PvpTaskView>("the tasks");
        scene.AddStep("done", () =>
        {
            Log.Info("[ArenaViewsScript] " + PassedLine);
            done?.Invoke();
        });
        return scene;
    }
}
