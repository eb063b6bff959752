using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Arena;

/// <summary>
/// A new arena player's first visit, played by taps on the real game against the game services (embedded unless
/// "--server" names others; "--game-arena-server URL" points the arena at another): the street fight's ready save
/// with the arena opened for this run, the Arena tab tapped, the arena guide followed onto the first of the five
/// sparring partners and its Fight button, the tutorial victory and its chest; then the lobby lists the server's
/// opponents, the weakest is tapped, its line-up shown and fought, the result panel shows the points the server
/// scored, Next leads back to the lobby, Record lists the fight, Rank shows the own rank and points, and the task
/// the two wins finished pays its honour; the tab again goes back to the shop. Every step is checked; a failed one
/// ends the run with exit code 1. "--game-arena-shots DIR" saves a picture of each stage; "--game-arena-seed N"
/// plays seed N.
/// </summary>
public sealed class ArenaScriptEntry : IGameEntry
{
    public const string PassedLine = "all arena steps passed";

    /// <summary>The folder of the golden pictures of the lobby, the detail and the duel, and the option that rewrites them.</summary>
    public const string GoldenOption = "--game-arena-golden", UpdateGoldenOption = "--game-arena-update-golden";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var arch = GameArchitecture.Interface;
        // the street fight's ready save (level 3, the hero with gear): the bottom bar is up and the hero has a line-up
        if (!BattleReadySave.Requested(arch))
            BattleReadySave.Install(arch, gear: true);
        // the arena is opened for this run whether or not the option was given
        var options = arch.GetUtility<ArenaOptions>();
        if (options is null)
            arch.RegisterUtility(new ArenaOptions { Ready = true });
        else if (!options.Ready && arch is Architecture owned)
            owned.ReplaceUtility(new ArenaOptions { Ready = true, Server = options.Server, Seed = options.Seed });
        var input = ScriptRun.TakeInput(context);
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        var script = Build(input, ScriptRun.Option(context.Args, ArenaOptions.ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"),
            golden, golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested));
        ScriptRun.Attach(context, script, "ArenaScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static PvpBattleSystem Pvp => Arch.GetSystem<PvpBattleSystem>();

    private static PvpTaskSystem Tasks => Arch.GetSystem<PvpTaskSystem>();

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    private static GuideManager? Guide => Arch.GetSystem<GuideManager>(autoCreate: false);

    private static T? Opened<T>() where T : AbstractBasePanel => Ui?.GetOpenedPanel<T>();

    /// <summary>What the script learnt on its way, for the later checks.</summary>
    private sealed class Seen
    {
        public int Tickets;
        public int Fights;
        public int Honour;
        public string Opponent = "";
        public bool Won;
        public int OwnPoints;
        public string TaskId = "";
        public int TaskReward;
    }

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null, string? golden = null, bool updateGolden = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        var scene = new VisualTestScene();
        var seen = new Seen();
        var steps = new ScriptSteps(scene, input, "ArenaScript", shots) { Golden = golden, UpdateGolden = updateGolden };
        // with goldens, the lobby, the opponent picks and the duels are held still, checked and compared with them (the
        // guide's bobbing hand left out), the duel's texts over the fighters checked live first; without, plain pictures
        void Still(string name, bool duel = false)
        {
            if (golden is null)
                Shot(name);
            else if (duel)
                steps.StillShot(name, () => Progress.GuideScriptEntry.GuideHand().Concat(DuelBand()));
            else
                steps.StillShot(name, () => Progress.GuideScriptEntry.GuideHand().Concat(OwnPower()));
        }
        void CheckLive(string name)
        {
            if (golden is not null)
                steps.CheckTexts(name);
        }
        void Shot(string name) => steps.Shot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        void Check(string what, Func<bool> holds, Func<string> detail) => scene.AddAssert(what, () =>
        {
            var ok = holds();
            if (!ok)
                Log.Error("[ArenaScript] " + what + ": " + detail());
            return ok;
        });

        var polls = 0;
        scene.AddUntilStep("the shop is up with the Arena tab open", () =>
        {
            var up = GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true } && ArenaTab() is { GameObject.ActiveInHierarchy: true };
            if (!up && ++polls % 300 == 0)
                Log.Info("[ArenaScript] waiting: level started " + (GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true })
                    + ", arena unlocked " + (Arch.GetSystem<CheckUnlockSystem>(autoCreate: false)?.PvpUnlock ?? false)
                    + ", tab " + (ArenaTab() is { } t ? "active " + t.GameObject.ActiveSelf + " in hierarchy " + t.GameObject.ActiveInHierarchy : "none"));
            return up;
        }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        // a new save's name takes a random number: the run's pictures show the same one each time
        if (golden is not null)
            scene.AddStep("the player's name fixed", static () => Arch.GetModel<UserDataModel>()?.ChangePlayerName("Player_1000"));
        Check("a new arena player: tickets, the arena guide not done, the first visit", () => (seen.Tickets = Pvp.GetPvpTicketCount()) > 0
            && !ArenaGuide.Completed(Arch) && Pvp.CheckFirstIntoPvp(),
            () => "tickets " + Pvp.GetPvpTicketCount() + ", guide done " + ArenaGuide.Completed(Arch) + ", first visit " + Pvp.CheckFirstIntoPvp());

        // the arena pack, offered once the arena is open, pops up at the game's start: closed by its close button
        Check("the arena pack pops up at the start", static () => Opened<IdleGarrow.Store.PackArenaDetailView>() is { Info: not null },
            static () => "no arena pack panel open");
        Tap("the arena pack's close", static () => Center(Opened<IdleGarrow.Store.PackArenaDetailView>()?.closeButton?.Transform));
        scene.AddUntilStep("the arena pack closes", static () => Opened<IdleGarrow.Store.PackArenaDetailView>() is null, TimeSpan.FromSeconds(5));

        // ---- the tutorial fight, led by the arena guide ----
        Tap("the Arena tab", static () => Center(ArenaTab()?.Transform));
        scene.AddUntilStep("the lobby lists the five sparring partners", static () => Opened<PvpMainView>() is { FinishGetData: true } lobby
            && ActiveCells(lobby).Count == 5 && ActiveCells(lobby).All(c => c.uid.StartsWith("sparring", StringComparison.Ordinal)), TimeSpan.FromSeconds(20));
        scene.AddUntilStep("the arena guide starts", static () => Guide?.CurModel == EGuideModel.Pvp && GuideHole() is not null, TimeSpan.FromSeconds(5));
        Settle("the guide's hand settles");
        Still("arena-0-lobby-guide");
        Check("the guide's hand is on the first opponent", static () => Inside(GuideHole(), Opened<PvpMainView>()?.selectPlayerItems[0].selectBtn?.Transform),
            static () => "hole at " + GuideHole() + ", first cell at " + Rect(Opened<PvpMainView>()?.selectPlayerItems[0].selectBtn?.Transform));
        Tap("where the guide points (the first opponent)", static () => GuideHole());
        scene.AddUntilStep("the tutorial opponent's detail opens", static () => Opened<PvpPlayerDetailInfoView>() is { Shown.uid: "sparring", CanFight: true }, TimeSpan.FromSeconds(5));
        scene.AddUntilStep("the guide points at the Fight button", static () => Inside(GuideHole(), Opened<PvpPlayerDetailInfoView>()?.fightBtn?.Transform), TimeSpan.FromSeconds(5));
        Settle("the detail settles");
        Still("arena-1-detail-guide");
        scene.AddStep("count the fights", () => seen.Fights = Pvp.FightsFinished);
        Tap("where the guide points (Fight)", static () => GuideHole());
        scene.AddUntilStep("the arena stage is shown", static () => Pvp.StageShown.Length > 0 && Pvp.GetActor() is not null, TimeSpan.FromSeconds(5));
        Check("the guide is done and a ticket was spent", () => Guide?.CheckModelCompleted(EGuideModel.Pvp) == true && Pvp.GetPvpTicketCount() == seen.Tickets - 1,
            () => "guide " + Guide?.CurModel + " done " + Guide?.CheckModelCompleted(EGuideModel.Pvp) + ", tickets " + Pvp.GetPvpTicketCount() + " of " + seen.Tickets);
        scene.AddWaitStep("the duel begins", TimeSpan.FromSeconds(2.5));
        CheckLive("arena-2-tutorial-duel-live");
        Still("arena-2-tutorial-duel", duel: true);
        scene.AddUntilStep("the tutorial duel ends", () => Pvp.FightsFinished > seen.Fights, TimeSpan.FromSeconds(120));
        scene.AddUntilStep("the tutorial victory opens", static () => Opened<PvpVictoryView>() is { IsTutorial: true }
            || Opened<PvpFailedView>() is not null || Opened<PvpResultErrorView>() is not null, TimeSpan.FromSeconds(10));
        Check("the tutorial fight is won, on the device, with its honour", static () => Opened<PvpVictoryView>() is { IsTutorial: true } && !Pvp.CheckFirstIntoPvp()
            && Pvp.GetPvpHonorCount() >= PvpBattleSystem.VictoryHonor && Pvp.GetPendingReport() is null,
            static () => "victory " + (Opened<PvpVictoryView>() is { } v ? "tutorial " + v.IsTutorial : "not shown") + ", honour " + Pvp.GetPvpHonorCount());
        Settle("the victory settles");
        Still("arena-3-tutorial-victory");
        Tap("Next on the tutorial victory", static () => Center(Opened<PvpVictoryView>()?.nextBtn?.Transform));
        AddChestSteps(scene, input, "the tutorial victory's chest", static () => true);

        // ---- a server opponent ----
        scene.AddUntilStep("the lobby lists the server's opponents", static () => GameSceneController.currentStage == StageType.PvpBattle
            && Opened<PvpMainView>() is { FinishGetData: true } lobby && ActiveCells(lobby).Count > 0
            && ActiveCells(lobby).All(c => !c.uid.StartsWith("sparring", StringComparison.Ordinal)), TimeSpan.FromSeconds(20));
        Settle("the lobby settles");
        Still("arena-4-lobby");
        Check("no panel or guide over the lobby", static () => Ui?.OpenedPanels.Any(p => p is PvpResultViewBase or BattleVictoryView or PvpPlayerDetailInfoView) != true
            && (Guide?.CurModel ?? EGuideModel.None) == EGuideModel.None,
            static () => "open: " + string.Join(", ", Ui?.OpenedPanels.Select(p => p.GetType().Name) ?? []) + "; guide " + Guide?.CurModel);
        scene.AddStep("pick the weakest opponent", () =>
        {
            seen.Opponent = Weakest()?.uid ?? "";
            seen.Tickets = Pvp.GetPvpTicketCount();
            seen.Honour = Pvp.GetPvpHonorCount();
            Log.Info("[ArenaScript] the opponent: " + seen.Opponent + " of " + string.Join(", ", ActiveCells(Opened<PvpMainView>()).Select(c => c.uid + " " + c.powerTxt?.Value)));
        });
        Tap("the weakest opponent", static () => Center(Weakest()?.selectBtn?.Transform));
        scene.AddUntilStep("its detail shows the server's line-up", () => Opened<PvpPlayerDetailInfoView>() is { CanFight: true } d && d.Shown?.uid == seen.Opponent
            && d.contentNode is { ActiveSelf: true }, TimeSpan.FromSeconds(10));
        Settle("the detail settles");
        Still("arena-5-detail");
        scene.AddStep("count the fights", () => seen.Fights = Pvp.FightsFinished);
        Tap("Fight", static () => Center(Opened<PvpPlayerDetailInfoView>()?.fightBtn?.Transform));
        scene.AddUntilStep("the arena stage is shown", static () => Pvp.StageShown.Length > 0 && Pvp.GetActor() is not null, TimeSpan.FromSeconds(5));
        Check("one ticket was spent", () => Pvp.GetPvpTicketCount() == seen.Tickets - 1, () => "tickets " + Pvp.GetPvpTicketCount() + " of " + seen.Tickets);
        scene.AddWaitStep("the duel begins", TimeSpan.FromSeconds(2.5));
        CheckLive("arena-6-duel-live");
        Still("arena-6-duel", duel: true);
        scene.AddUntilStep("the duel ends", () => Pvp.FightsFinished > seen.Fights, TimeSpan.FromSeconds(120));
        scene.AddUntilStep("the result panel opens", static () => Opened<PvpVictoryView>() is not null || Opened<PvpFailedView>() is not null
            || Opened<PvpResultErrorView>() is not null, TimeSpan.FromSeconds(15));
        Settle("the result settles");
        Still("arena-7-result");
        Check("the server scored the fight and the panel shows its points", () =>
        {
            PvpResultViewBase? result = Opened<PvpVictoryView>();
            result ??= Opened<PvpFailedView>();
            if (result is null || Pvp.GetPendingReport() is not null || result.WinnerCurrentPoint <= 0 || result.LoserCurrentPoint <= 0)
                return false;
            seen.Won = result is PvpVictoryView;
            var own = seen.Won ? result.winner : result.loser;
            seen.OwnPoints = seen.Won ? result.WinnerCurrentPoint : result.LoserCurrentPoint;
            Log.Info("[ArenaScript] " + (seen.Won ? "won" : "lost") + " against " + seen.Opponent + ": winner " + result.WinnerCurrentPoint + " (+" + result.WinnerChangePoint
                + "), loser " + result.LoserCurrentPoint + " (-" + result.LoserChangePoint + "); honour " + Pvp.GetPvpHonorCount());
            return result.winner.pointTxt?.Value == result.WinnerCurrentPoint.ToString(CultureInfo.InvariantCulture)
                && result.loser.pointTxt?.Value == result.LoserCurrentPoint.ToString(CultureInfo.InvariantCulture)
                && own.pointTxt is not null && Pvp.GetPvpHonorCount() == seen.Honour + (seen.Won ? PvpBattleSystem.VictoryHonor : 0);
        }, static () => "open: " + string.Join(", ", Ui?.OpenedPanels.Select(p => p.GetType().Name) ?? []) + (Pvp.GetPendingReport() is { } r ? "; report " + r.fightId + " pending" : ""));
        Tap("Next on the result", static () => Center(((PvpResultViewBase?)Opened<PvpVictoryView>() ?? Opened<PvpFailedView>())?.nextBtn?.Transform));
        AddChestSteps(scene, input, "the victory's chest", () => seen.Won);
        scene.AddUntilStep("the lobby is back", static () => GameSceneController.currentStage == StageType.PvpBattle && Opened<PvpMainView>() is { FinishGetData: true }
            && Pvp.StageShown.Length == 0 && Ui?.OpenedPanels.Any(p => p is PvpResultViewBase or BattleVictoryView) != true, TimeSpan.FromSeconds(15));
        Settle("the lobby settles");

        // ---- the record and the ranking, as the server keeps them ----
        Tap("Record", static () => Center(Opened<PvpMainView>()?.recordBtn?.Transform));
        scene.AddUntilStep("the record opens", static () => Opened<PvpRecordView>() is not null, TimeSpan.FromSeconds(10));
        Settle("the record settles");
        Shot("arena-8-record");
        Check("the record lists the fight first", () => Opened<PvpRecordView>() is { pvpRecordItems: [{ GameObject.ActiveSelf: true } first, ..] } && first.uid == seen.Opponent
            && first.resultTxt?.Value == GameUtils.GetText(seen.Won ? ArenaViewRules.WinText(Pvp.GetPlayerRecordInfoList()[0].status) : ArenaTexts.Defeat, ""),
            () => "rows " + string.Join(", ", Opened<PvpRecordView>()?.pvpRecordItems.Select(r => r.uid + " " + r.resultTxt?.Value) ?? []));
        Tap("close the record", static () => Center(Opened<PvpRecordView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the record closes", static () => Opened<PvpRecordView>() is null, TimeSpan.FromSeconds(3));
        Tap("Rank", static () => Center(Opened<PvpMainView>()?.rankBtn?.Transform));
        scene.AddUntilStep("the ranking opens", static () => Opened<PvpRankView>() is not null, TimeSpan.FromSeconds(10));
        Settle("the ranking settles");
        Shot("arena-9-rank");
        Check("the own row holds the rank and the points the server scored", () => Opened<PvpRankView>() is { selfItem: { } self } rank && rank.Shown.Count > 0
            && self.pointsTxt?.Value == seen.OwnPoints.ToString(CultureInfo.InvariantCulture) && Pvp.GetCurrentRank() > 0
            && (self.rankTxt is { GameObject.ActiveSelf: false } || self.rankTxt?.Value == Pvp.GetCurrentRank().ToString(CultureInfo.InvariantCulture)),
            () => "own row " + Opened<PvpRankView>()?.selfItem?.rankTxt?.Value + " / " + Opened<PvpRankView>()?.selfItem?.pointsTxt?.Value + ", rank " + Pvp.GetCurrentRank()
                + ", points after the fight " + seen.OwnPoints + ", rows " + Opened<PvpRankView>()?.Shown.Count);
        Tap("close the ranking", static () => Center(Opened<PvpRankView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the ranking closes", static () => Opened<PvpRankView>() is null, TimeSpan.FromSeconds(3));

        // ---- a finished task's honour ----
        Tap("Task", static () => Center(Opened<PvpMainView>()?.taskBtn?.Transform));
        scene.AddUntilStep("the tasks open", static () => Opened<PvpTaskView>() is not null, TimeSpan.FromSeconds(5));
        Tap("the task tab", static () => Center(Opened<PvpTaskView>()?.taskTab?.Transform));
        Settle("the task page settles");
        Shot("arena-10-tasks");
        Check("a task is finished and not claimed", () =>
        {
            if (FinishedTask() is not { } cell)
                return false;
            seen.TaskId = cell.taskId;
            seen.TaskReward = cell.rewardCount;
            seen.Honour = Pvp.GetPvpHonorCount();
            return seen.TaskReward > 0;
        }, static () => "tasks " + string.Join(", ", Tasks.GetTaskList().Select(t => t.GetConfig().key + " finished " + t.isFinished + " claimed " + Tasks.GetFinishCountByTaskId(t.GetConfig().key))));
        Tap("the finished task's claim", static () => Center(FinishedTask()?.claimBtn?.Transform));
        scene.AddUntilStep("its honour is paid", () => Pvp.GetPvpHonorCount() == seen.Honour + seen.TaskReward, TimeSpan.FromSeconds(3));
        Settle("the claim settles");
        Shot("arena-11-task-claimed");
        Check("the claim is counted once", () => Tasks.GetFinishCountByTaskId(seen.TaskId) == 1 && Pvp.GetPvpHonorCount() == seen.Honour + seen.TaskReward,
            () => "task " + seen.TaskId + " claims " + Tasks.GetFinishCountByTaskId(seen.TaskId) + ", honour " + Pvp.GetPvpHonorCount());
        Tap("close the tasks", static () => Center(Opened<PvpTaskView>()?.closeBtn?.Transform));
        scene.AddUntilStep("the tasks close", static () => Opened<PvpTaskView>() is null, TimeSpan.FromSeconds(3));

        Tap("the Arena tab again", static () => Center(ArenaTab()?.Transform));
        scene.AddUntilStep("the shop is back", static () => GameSceneController.currentStage == StageType.Main && Opened<PvpMainView>() is null, TimeSpan.FromSeconds(5));
        Shot("arena-12-shop");
        // the window closes early, so the run's screenshot is taken here
        ScriptRun.AddLastFrameAndReport(scene, lastFrame, "ArenaScript", PassedLine, done);
        return scene;
    }

    /// <summary>
    /// After a victory's Next the chest choice opens over the lobby: its get button, then Next through the chest and
    /// the reward panel's get. Nothing when no chest choice came (a defeat).
    /// </summary>
    private static void AddChestSteps(VisualTestScene scene, ScriptOverlayInput input, string what, Func<bool> expected)
    {
        var offered = "";
        var opened = false;
        var pressed = false;
        var quiet = 0;
        var polls = 0;
        scene.AddUntilStep(what + ": get, Next through the chest, get", () =>
        {
            if (++polls % 40 == 0)
                Log.Info("[ArenaScript] " + what + ": open " + string.Join(", ", Ui?.OpenedPanels.Select(p => p.GetType().Name) ?? []));
            if (pressed)
            {
                input.Release();
                pressed = false;
                return false;
            }
            var choice = Opened<BattleVictoryView>();
            var box = Opened<IdleGarrow.Equipment.OpenBoxView>();
            var shown = Opened<IdleGarrow.LevelChange.RewardShowView>();
            var podium = Opened<PvpSeasonResultView>();
            var season = Opened<PvpSeasonShowRewardView>();
            if (choice is not null)
                offered = choice.Type + ": " + choice.LeftId + "/" + BattleVictoryView.rightId;
            if (box is not null)
                opened = true;
            if (choice is null && box is null && shown is null && podium is null && season is null)
                return ++quiet > 60 && Opened<PvpResultViewBase>() is null;
            quiet = 0;
            // the lobby's answer may open a season panel over the chest or its reward, and a claim shows its reward
            // over that, in either order: the player answers whichever lies on top, the one whose button takes the tap
            Transform?[] buttons =
            [
                shown is { IsClosing: false } ? shown.getButton?.Transform : null,
                podium?.nextBtn?.Transform,
                season?.claimBtn?.Transform,
                choice?.getBtn?.Transform,
                box is { Revealing: false, IsClosing: false } ? box.nextButton?.Transform : null,
            ];
            if (buttons.FirstOrDefault(OnTop) is { } top && Center(top) is { } p)
            {
                input.PressAt(p);
                pressed = true;
            }
            return false;
        }, TimeSpan.FromSeconds(60));
        scene.AddAssert(what + ": the arena's chest choice (boxes 14 and 15) was offered and opened after a victory, nothing after a defeat", () =>
        {
            var ok = expected() ? offered == "2: 14/15" && opened : offered.Length == 0;
            if (!ok)
                Log.Error("[ArenaScript] " + what + ": offered '" + offered + "', chest opened " + opened);
            return ok;
        });
    }

    /// <summary>The button takes a tap at its centre: the topmost hit there is the button or one of its children.</summary>
    private static bool OnTop(Transform? button)
    {
        if (button is null || Center(button) is not { } p || EventSystem.Current is not { } system)
            return false;
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(system) { Position = p }, hits);
        return hits.Count > 0 && hits[0].GameObject?.Transform is { } hit && (hit == button || hit.IsChildOf(button));
    }

    private static List<SelectPlayerItem> ActiveCells(PvpMainView? lobby) => lobby?.selectPlayerItems.Where(c => c.GameObject.ActiveSelf).ToList() ?? [];

    private static SelectPlayerItem? Weakest()
    {
        var list = Pvp.GetPlayerBaseInfoList();
        var cells = ActiveCells(Opened<PvpMainView>());
        return cells.MinBy(c => list.FirstOrDefault(p => p.uid == c.uid)?.power ?? float.MaxValue);
    }

    private static PvpTaskItem? FinishedTask() => Opened<PvpTaskView>()?.GameObject.GetComponentsInChildren<PvpTaskItem>()
        .FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.claimBtn is { Interactable: true, GameObject.ActiveInHierarchy: true } && c.rewardCount > 0);

    private static Vector2? GuideHole() => Opened<GuideClickView>() is { Shape: not GuideHoleShape.None } click ? click.HoleCentre : null;

    private static bool Inside(Vector2? p, Transform? t) => p is { } at && t is RectTransform r && RectTransformUtility.GetScreenRect(r).Contains(at);

    private static string Rect(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).ToString() : "none";

    // a duel under way: the two fighters step in and strike, and their HP bars fall, at the run's own pace (the
    // fight is seeded, its frames are not); their band of the street, from the hero's bar to the opponent's back, is
    // left out: it ends a little under the fighters' feet, which the duel's camera puts at FeetFromTop of the height
    private static IEnumerable<Rect> DuelBand()
    {
        var screen = EngineRuntime.Current.Rendering;
        float w = screen.ScreenWidth, h = screen.ScreenHeight;
        var feet = IdleGarrow.Arena.ArenaStagePresentation.FeetFromTop;
        yield return new Rect(w * 0.15f, h * (feet - 0.27f), w * 0.85f, h * 0.32f);
    }

    // the ready save rolls its gear's properties: the lobby's own power ("1.07k", "1.08k") is left out
    // the player's power and the season's count-down (it follows the wall clock: one day less each day) are left out
    private static IEnumerable<Rect> OwnPower()
    {
        var lobby = Opened<PvpMainView>();
        if (lobby?.powerTxt is { GameObject.ActiveInHierarchy: true, Transform: RectTransform r })
            yield return RectTransformUtility.GetScreenRect(r);
        if (lobby?.seasonTimeTxt is { GameObject.ActiveInHierarchy: true, Transform: RectTransform season })
            yield return RectTransformUtility.GetScreenRect(season);
    }

    private static Toggle? ArenaTab() => Ui?.GetOpenedPanel<MainTopView>()?.pvpButton;

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
