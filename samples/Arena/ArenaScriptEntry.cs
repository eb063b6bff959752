using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Arena;

/// <summary>
/// The arena played on the real game over the street fight's ready save: the arena made ready for this run (open, five tickets), the Arena tab tapped,
/// the lobby's opponents from the game services (the sparring partners while the arena guide is not done), opponent 1
/// fought for one ticket on the arena stage, the result reported, and the tab again back to the shop. With
/// "--game-arena-shots DIR" each stage is saved as a picture; "--game-arena-seed N" plays seed N. A failed step ends
/// the run with exit code 1.
/// </summary>
public sealed class ArenaScriptEntry : IGameEntry
{
    public const string PassedLine = "all arena steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        new ApplicationSceneEntry().Start(context);
        var arch = GameArchitecture.Interface;
        // the street fight's ready save (level 3, the hero with gear): the bottom bar is up and the hero has a line-up
        if (!IdleGarrow.Battle.BattleReadySave.Requested(arch))
            IdleGarrow.Battle.BattleReadySave.Install(arch, gear: true);
        // the arena is opened for this run whether or not the option was given
        var options = arch.GetUtility<ArenaOptions>();
        if (options is null)
            arch.RegisterUtility(new ArenaOptions { Ready = true });
        else if (!options.Ready && arch is Architecture owned)
            owned.ReplaceUtility(new ArenaOptions { Ready = true, Server = options.Server, Seed = options.Seed });
        var input = ScriptRun.TakeInput(context);
        var script = Build(input, ScriptRun.Option(context.Args, ArenaOptions.ShotsOption), () => context.QuitRequested = true, ScriptRun.Option(context.Args, "--screenshot"));
        ScriptRun.Attach(context, script, "ArenaScript");
    }

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static PvpBattleSystem Pvp => Arch.GetSystem<PvpBattleSystem>();

    private static PvpHandleSystem Client => Arch.GetSystem<PvpHandleSystem>();

    private static UISystem? Ui => Arch.GetSystem<UISystem>(autoCreate: false);

    public static VisualTestScene Build(ScriptOverlayInput input, string? shots, Action? done = null, string? lastFrame = null)
    {
        var scene = new VisualTestScene();
        var tickets = 0;
        var fights = 0;
        var opponent = "";
        var steps = new ScriptSteps(scene, input, "ArenaScript", shots);
        void Shot(string name) => steps.Shot(name);
        void Tap(string what, Func<Vector2?> where) => steps.Tap(what, where);
        var polls = 0;
        scene.AddUntilStep("the shop is up with the Arena tab open", () =>
        {
            var up = GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted && ArenaTab() is { GameObject.ActiveInHierarchy: true };
            if (!up && ++polls % 300 == 0)
                Log.Info("[ArenaScript] waiting: level started " + (GameSceneController.HasInstance && GameSceneController.Instance!.LevelStarted)
                    + ", arena unlocked " + (Arch.GetSystem<IdleGarrow.Progress.CheckUnlockSystem>(autoCreate: false)?.PvpUnlock ?? false)
                    + ", tab " + (ArenaTab() is { } t ? "active " + t.GameObject.ActiveSelf + " in hierarchy " + t.GameObject.ActiveInHierarchy : "none"));
            return up;
        }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddAssert("the ready arena holds tickets", () => (tickets = Pvp.GetPvpTicketCount()) > 0);
        Tap("the Arena tab", static () => Center(ArenaTab()?.Transform));
        scene.AddUntilStep("the lobby lists its opponents", static () => GameSceneController.currentStage == StageType.PvpBattle
            && Pvp.gottenData && Pvp.GetPlayerBaseInfoList().Count > 0, TimeSpan.FromSeconds(20));
        Shot("arena-0-lobby");
        scene.AddStep("opponent 1's line-up is asked for", () =>
        {
            opponent = Pvp.GetPlayerBaseInfoList()[0].uid;
            Client.RequestOpponent(opponent, 0);
        });
        scene.AddUntilStep("the line-up arrives", () => Pvp.GetPvpEnemyBattleData() is { } d && (d.uid == opponent || opponent.StartsWith("sparring", StringComparison.Ordinal)), TimeSpan.FromSeconds(10));
        scene.AddStep("one ticket pays the fight", () =>
        {
            fights = Pvp.FightsFinished;
            Pvp.ChangePvpTicketCount(-1);
            GameSceneController.Instance!.ToPvpFight();
        });
        scene.AddAssert("a ticket was spent", () => Pvp.GetPvpTicketCount() == tickets - 1);
        scene.AddUntilStep("the arena stage is shown", static () => Pvp.StageShown.Length > 0 && Pvp.GetActor() is not null, TimeSpan.FromSeconds(3));
        scene.AddWaitStep("the duel begins", TimeSpan.FromSeconds(2.5));
        Shot("arena-1-duel");
        scene.AddUntilStep("the duel ends", () => Pvp.FightsFinished > fights, TimeSpan.FromSeconds(120));
        scene.AddUntilStep("the result is settled (scored, counted on the device, or pending)", static () =>
            Pvp.GetPendingReport() is null || Ui?.OpenedPanels.Any(p => p.GetType().Name == "PvpResultErrorView") == true, TimeSpan.FromSeconds(10));
        scene.AddStep("the result", static () => Log.Info("[ArenaScript] duel seed " + Pvp.LastSeed + ": " + Pvp.PrecomputedOutcome()
            + "; honour " + Pvp.GetPvpHonorCount() + ", tickets " + Pvp.GetPvpTicketCount() + (Pvp.GetPendingReport() is { } r ? ", report " + r.fightId + " pending" : "")));
        Shot("arena-2-result");
        // the result panel's Next leaves the fight (a panel that did not open: the switch back alone); the chest
        // choice of a victory and the season panels the lobby opened are put away before the tab is tapped
        scene.AddStep("back to the lobby", static () =>
        {
            PvpResultViewBase? result = Ui?.GetOpenedPanel<PvpVictoryView>();
            result ??= Ui?.GetOpenedPanel<PvpFailedView>();
            result ??= Ui?.GetOpenedPanel<PvpResultErrorView>();
            if (result is not null)
                result.Next();
            else
                GameSceneController.Instance!.BackFromPvpFight();
        });
        scene.AddWaitStep("the lobby is back", TimeSpan.FromSeconds(0.6));
        static void PutAway()
        {
            Ui?.ClosePanel<IdleGarrow.Battle.BattleVictoryView>();
            Ui?.ClosePanel<PvpSeasonResultView>();
            Ui?.ClosePanel<PvpSeasonShowRewardView>();
            // the script fought by calls, not by the guide's taps: the arena guide's hand is skipped so its mask
            // leaves the bottom bar
            Arch.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)?.SkipCurGuideModel();
        }
        scene.AddStep("put the chests and season panels away", PutAway);
        // the lobby's refresh answer may come in after that (a slow frame) and open the season panels again
        scene.AddUntilStep("the panels are closed", static () =>
        {
            PutAway();
            return Ui?.OpenedPanels.Any(p => p is PvpResultViewBase or PvpSeasonResultView or PvpSeasonShowRewardView or IdleGarrow.Battle.BattleVictoryView) != true
                && (Arch.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)?.CurModel ?? IdleGarrow.Progress.EGuideModel.None) == IdleGarrow.Progress.EGuideModel.None;
        }, TimeSpan.FromSeconds(5));
        scene.AddAssert("the stage is gone", static () => Pvp.StageShown.Length == 0 && Pvp.GetActor() is null);
        Tap("the Arena tab again", static () => Center(ArenaTab()?.Transform));
        scene.AddUntilStep("the shop is back", static () => GameSceneController.currentStage == StageType.Main, TimeSpan.FromSeconds(5));
        Shot("arena-3-shop");
        // the window closes early, so the run's screenshot is taken here
        if (lastFrame is not null)
            scene.AddScreenshotStep("the last frame", lastFrame);
        scene.AddStep("report", () =>
        {
            Log.Info("[ArenaScript] " + PassedLine);
            done?.Invoke();
        });
        return scene;
    }

    private static Toggle? ArenaTab() => Ui?.GetOpenedPanel<MainTopView>()?.pvpButton;

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;
}
