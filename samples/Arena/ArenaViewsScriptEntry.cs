using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Arena;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples.Arena;

/// <summary>
/// Every arena view one after the other, reached as a player reaches them (desktop: --entry ArenaViewsScriptEntry):
/// the street fight's ready save with the arena open, the arena client pointed at a fixture arena server
/// (<see cref="ArenaFixtureServer"/>: own info, five opponents, the top three and last season's, ten ranked players,
/// three recorded fights), the Arena tab tapped, and the lobby's buttons tapped in turn: the ladder, the first
/// opponent's detail (its line-up asked of the server), the record and the ranking (asked of the server), both reward
/// pages and both task pages. The result panels and the season panels are opened by name with their data, as the
/// arena core opens them after a fight or at a season's end. The lobby's podium keeps its picture through the detail
/// view. "--game-arena-views-shots DIR" saves a screenshot of each view; with "--game-arena-views-golden DIR" each
/// shot is compared with DIR/NAME.png (<see cref="GoldenImage"/>: a mismatch leaves NAME.actual.png and NAME.diff.png
/// in the shots folder and fails the run at the end); "--game-arena-views-update-golden" or GARROW_UPDATE_GOLDEN=1
/// writes the shots as the new goldens instead. Logs <see cref="PassedLine"/> at the end and exits 1 on a failed step.
/// </summary>
public sealed class ArenaViewsScriptEntry : IGameEntry
{
    public const string ShotsOption = "--game-arena-views-shots";
    public const string GoldenOption = "--game-arena-views-golden";
    public const string UpdateGoldenOption = "--game-arena-views-update-golden";
    public const string PassedLine = "all arena view steps passed";

    public void Start(GameStartContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        IdleGarrow.Dev.DeveloperStart.Game().Start(context);
        var arch = GameArchitecture.Interface;
        // the street fight's ready save (level 3, the hero with gear): the bottom bar is up and the hero has a line-up
        if (!IdleGarrow.Battle.BattleReadySave.Requested(arch))
            IdleGarrow.Battle.BattleReadySave.Install(arch, gear: true);
        // the same table draws and floor rolls every run, so the shop behind the views changes as little as it can
        if (arch.GetUtility<IRandomSource>() is null)
            arch.RegisterUtility<IRandomSource>(new SeededDraws(5300));
        IdleGarrow.Shop.ShopRolls.Of(arch).Reseed(5300);
        // the arena is opened for this run whether or not the option was given
        var options = arch.GetUtility<ArenaOptions>();
        if (options is null)
            arch.RegisterUtility(new ArenaOptions { Ready = true });
        else if (!options.Ready && arch is Architecture owned)
            owned.ReplaceUtility(new ArenaOptions { Ready = true, Server = options.Server, Seed = options.Seed });
        var input = ScriptRun.TakeInput(context);
        var golden = ScriptRun.Option(context.Args, GoldenOption);
        var settings = new ScriptSettings(
            ScriptRun.Option(context.Args, ShotsOption),
            golden,
            golden is not null && (context.Args.Contains(UpdateGoldenOption) || GoldenImage.UpdateRequested),
            ScriptRun.Option(context.Args, "--screenshot"));
        var server = new ArenaFixtureServer(() => ArenaViewRules.Now);
        Log.Info("[ArenaViewsScript] the fixture arena server listens at " + server.Address);
        var script = Build(input, server, settings, () => context.QuitRequested = true);
        ScriptRun.Attach(context, script, "ArenaViewsScript");
    }

    /// <summary>Where the shots go, the golden folder (null: no comparison), whether the goldens are rewritten, the run's last frame.</summary>
    public sealed record ScriptSettings(string? Shots, string? Golden, bool UpdateGolden, string? LastFrame);

    private static IArchitecture Arch => GameArchitecture.Interface;

    private static UISystem Ui => Arch.GetSystem<UISystem>();

    private static PvpBattleSystem Pvp => Arch.GetSystem<PvpBattleSystem>();

    private static T? Opened<T>() where T : AbstractBasePanel => Ui.GetOpenedPanel<T>();

    private static Vector2? Center(Transform? t) => t is RectTransform r ? RectTransformUtility.GetScreenRect(r).Center : null;

    public static VisualTestScene Build(ScriptOverlayInput input, ArenaFixtureServer server, ScriptSettings settings, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(settings);
        var scene = new VisualTestScene();
        RenderTexture? podium = null;
        var mismatches = new List<string>();
        var textProblems = new List<string>();
        var shots = settings.Shots ?? (settings.Golden is not null ? Path.Combine(Path.GetTempPath(), "arena-views-shots") : null);
        void Shot(string name)
        {
            if (shots is null)
                return;
            // the figures' idle loops are held at their first frame, so every run draws the same pose
            var held = new List<(Animator Animator, float Speed)>();
            scene.AddStep("hold the figures for " + name, () => HoldFigures(held));
            scene.AddWaitStep("the held pose is drawn for " + name, TimeSpan.FromSeconds(0.05));
            scene.AddScreenshotStep("picture " + name, Path.Combine(shots, name + ".png"));
            // the screen check of the same frame: no two texts overlap, none under 4.5:1, no developer's names
            scene.AddStep("check the texts of " + name, () =>
            {
                var found = ScreenTextCheck.Run(out var shown, out var measured);
                Log.Info("[ArenaViewsScript] " + name + ": " + shown + " texts shown, " + measured + " on a known background, " + found.Count + " problems");
                foreach (var problem in found)
                {
                    Log.Warning("[ArenaViewsScript] " + name + ": " + problem);
                    textProblems.Add(name + ": " + problem);
                }
            });
            scene.AddStep("let the figures move after " + name, () =>
            {
                foreach (var (a, speed) in held)
                    a.Speed = speed;
                held.Clear();
            });
            if (settings.Golden is not { } golden)
                return;
            scene.AddStep("golden " + name, () =>
            {
                if (scene.LastScreenshot is not { } shot)
                {
                    mismatches.Add(name + ": no screenshot");
                    return;
                }
                var (matches, summary) = GoldenImage.Check(shot, name, golden, shots, ToleranceFor(shot), settings.UpdateGolden);
                if (!matches)
                {
                    mismatches.Add(name + ": " + summary);
                    Log.Error("[ArenaViewsScript] golden " + name + " does not match: " + summary + " (see " + Path.Combine(shots, name + ".diff.png") + ")");
                }
                else
                {
                    Log.Info("[ArenaViewsScript] golden " + name + " matches: " + summary);
                }
            });
        }
        void Settle(string what) => scene.AddWaitStep(what, TimeSpan.FromSeconds(0.6));
        void Tap(string what, Func<Transform?> where)
        {
            scene.AddStep("tap " + what, () =>
            {
                if (Center(where()) is { } p)
                    input.PressAt(p);
                else
                    Log.Error("[ArenaViewsScript] nothing to tap for " + what);
            });
            scene.AddStep("release " + what, input.Release);
        }
        void TapOpen<T>(string name, Func<Transform?> button) where T : AbstractBasePanel
        {
            Tap("for " + name, button);
            scene.AddUntilStep(name + " is open", static () => Opened<T>() is not null, TimeSpan.FromSeconds(5));
            Settle(name + " settles");
            Shot(name);
        }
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
        PvpMainView Lobby() => Opened<PvpMainView>()!;

        var polls = 0;
        scene.AddUntilStep("the shop is up with the Arena tab open", () =>
        {
            var up = GameSceneController.Of(Keelwork.Architecture.CurrentArchitecture) is { LevelStarted: true } && ArenaTab() is { GameObject.ActiveInHierarchy: true };
            if (!up && ++polls % 300 == 0)
                Log.Info("[ArenaViewsScript] waiting for the Arena tab");
            return up;
        }, TimeSpan.FromSeconds(90));
        scene.AddWaitStep("the loading view closes", TimeSpan.FromSeconds(1.5));
        scene.AddStep("the arena client asks the fixture server", () =>
        {
            Arch.GetSystem<PvpHandleSystem>().ServerOverride = server.Address;
            // a fresh save names the player at random; the pictures need the same name every run
            Arch.GetModel<UserDataModel>()?.ChangePlayerName("Player_1000");
            // the server's opponents are listed once the arena guide is done; this run is past it
            Pvp.ArenaGuideCompleted = static () => true;
            if (Pvp.GetPvpTicketCount() < 5)
                Pvp.ChangePvpTicketCount(5 - Pvp.GetPvpTicketCount());
        });
        // the arena pack, offered once the arena is open, pops up at the game's start: closed by its close button
        scene.AddUntilStep("the arena pack pops up at the start", static () => Opened<IdleGarrow.Store.PackArenaDetailView>() is not null, TimeSpan.FromSeconds(5));
        Tap("the arena pack's close", static () => Opened<IdleGarrow.Store.PackArenaDetailView>()?.closeButton?.Transform);
        scene.AddUntilStep("the arena pack closes", static () => Opened<IdleGarrow.Store.PackArenaDetailView>() is null, TimeSpan.FromSeconds(5));
        Tap("the Arena tab", static () => ArenaTab()?.Transform);
        scene.AddUntilStep("the lobby lists the server's five opponents", () => Opened<PvpMainView>() is { } lobby && Pvp.gottenData
            && server.Count(PvpHandleSystem.MainPlayerInfoPath) > 0 && lobby.selectPlayerItems.Count(c => c.GameObject.ActiveSelf) == 5, TimeSpan.FromSeconds(20));
        // a guide the run does not follow (the arena's own, or one the ready save left) would lay its mask over the views
        scene.AddStep("no guide over the views", static () => Arch.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)?.SkipCurGuideModel());
        scene.AddUntilStep("the guide is gone", static () => (Arch.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)?.CurModel ?? IdleGarrow.Progress.EGuideModel.None) == IdleGarrow.Progress.EGuideModel.None, TimeSpan.FromSeconds(5));
        Settle("the lobby settles");
        Shot("01-lobby");
        scene.AddAssert("the podium is drawn", () =>
        {
            podium = Opened<PvpMainView>()?.podiumImage?.Texture as RenderTexture;
            return podium is { IsReleased: false };
        });
        TapOpen<PvpAreaView>("02-ladder", () => Lobby().arenaBtn?.Transform);
        Close<PvpAreaView>("the ladder");
        TapOpen<PvpPlayerDetailInfoView>("03-detail", () => Lobby().selectPlayerItems[0].selectBtn?.Transform);
        scene.AddAssert("the detail is the server's line-up of the first opponent", () =>
            server.Count(PvpHandleSystem.PlayerInfoPath) > 0 && Pvp.GetPvpEnemyBattleData() is { uid: "fx0" });
        Close<PvpPlayerDetailInfoView>("the detail");
        scene.AddAssert("the podium survives the detail view", () => podium is { IsReleased: false } && ReferenceEquals(Opened<PvpMainView>()?.podiumImage?.Texture, podium));
        // the result panels as the arena core opens them when a fight is scored
        Show<PvpVictoryView>("04-victory", static () => ArenaViews.Open<PvpVictoryView>(Arch, new PvpResultViewData { winnerCurrentPoint = 1055, winnerChangePoint = 15, loserCurrentPoint = 1185, loserChangePoint = 15 }));
        Close<PvpVictoryView>("the victory");
        Show<PvpVictoryView>("05-victory-tutorial", static () => ArenaViews.Open<PvpVictoryView>(Arch));
        Close<PvpVictoryView>("the tutorial victory");
        Show<PvpFailedView>("06-defeat", static () => ArenaViews.Open<PvpFailedView>(Arch, new PvpResultViewData { winnerCurrentPoint = 1200, winnerChangePoint = 14, loserCurrentPoint = 1026, loserChangePoint = 14 }));
        Close<PvpFailedView>("the defeat");
        Show<PvpResultErrorView>("07-error", static () => ArenaViews.Open<PvpResultErrorView>(Arch, new PvpResultErrorViewData { desc = GameUtils.GetText("211") }));
        Close<PvpResultErrorView>("the error");
        TapOpen<PvpRecordView>("08-record", () => Lobby().recordBtn?.Transform);
        scene.AddAssert("the record is the server's", () => server.Count(PvpHandleSystem.RecordPath) > 0 && Pvp.GetPlayerRecordInfoList().Count == 3);
        Close<PvpRecordView>("the record");
        TapOpen<PvpRankView>("09-rank", () => Lobby().rankBtn?.Transform);
        scene.AddAssert("the ranking is the server's", () => server.Count(PvpHandleSystem.RankPath) > 0 && Pvp.GetRankInfoList().Count == 10);
        Close<PvpRankView>("the ranking");
        TapOpen<PvpRewardView>("10-reward-daily", () => Lobby().rewardBtn?.Transform);
        Tap("the season tab", static () => Opened<PvpRewardView>()?.seasonTab?.Transform);
        Settle("the season page settles");
        Shot("11-reward-season");
        Close<PvpRewardView>("the rewards");
        // the season panels as the lobby opens them after a season that ended
        Show<PvpSeasonResultView>("12-season-podium", static () => ArenaViews.Open<PvpSeasonResultView>(Arch));
        Close<PvpSeasonResultView>("the season podium");
        Show<PvpSeasonShowRewardView>("13-season-reward", static () => ArenaViews.Open<PvpSeasonShowRewardView>(Arch));
        Close<PvpSeasonShowRewardView>("the season reward");
        scene.AddStep("honour from earlier fights", static () =>
        {
            if (Pvp.GetPvpHonorCount() < 150)
                Pvp.ChangePvpHonorCount(150 - Pvp.GetPvpHonorCount());
        });
        TapOpen<PvpTaskView>("14-honour", () => Lobby().taskBtn?.Transform);
        Tap("the task tab", static () => Opened<PvpTaskView>()?.taskTab?.Transform);
        Settle("the task page settles");
        Shot("15-tasks");
        Close<PvpTaskView>("the tasks");
        // the window closes early, so the run's screenshot is taken here
        if (settings.LastFrame is not null)
            scene.AddScreenshotStep("the last frame", settings.LastFrame);
        scene.AddAssert("the texts of every view are apart, readable and no developer's names", () => textProblems.Count == 0);
        scene.AddAssert("the pictures match their goldens", () =>
        {
            foreach (var m in mismatches)
                Log.Error("[ArenaViewsScript] golden mismatch " + m);
            return mismatches.Count == 0;
        });
        scene.AddStep("done", () =>
        {
            server.Dispose();
            Log.Info("[ArenaViewsScript] " + PassedLine);
            done?.Invoke();
        });
        return scene;
    }

    private static Toggle? ArenaTab() => Ui?.GetOpenedPanel<MainTopView>()?.pvpButton;

    /// <summary>
    /// The default room, without two things the arena does not own: the resource bar's row at the top (the shop's coin
    /// keeps counting behind the arena as its customers buy; 125 of the layout's 1920 units) and the own card's power
    /// (the hero's supplies and pet as far as the shop got before the tap).
    /// </summary>
    private static ImageTolerance ToleranceFor(Texture2D shot)
    {
        var ignored = new List<RectInt> { new(0, 0, shot.Width, (int)Math.Ceiling(shot.Height * 130 / 1920.0)) };
        if (Opened<PvpMainView>()?.powerTxt?.Transform is RectTransform power)
        {
            var r = RectTransformUtility.GetScreenRect(power);
            ignored.Add(RectInt.FromMinMax((int)r.X - 2, (int)r.Y - 2, (int)MathF.Ceiling(r.X + r.Width) + 2, (int)MathF.Ceiling(r.Y + r.Height) + 2));
        }
        return ImageTolerance.Default with { Ignored = ignored };
    }

    /// <summary>The table draws from one seeded generator.</summary>
    private sealed class SeededDraws(int seed) : IRandomSource
    {
        private readonly Random random = new(seed);

        public float Range(float min, float max) => min + (float)(random.NextDouble() * (max - min));

        public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }

    /// <summary>Every playing animator in the loaded scenes restarted at its state's first frame and stopped there.</summary>
    private static void HoldFigures(List<(Animator Animator, float Speed)> held)
    {
        foreach (var loaded in EngineRuntime.Current.Scenes.AllScenes())
        {
            foreach (var root in loaded.RootObjects)
            {
                foreach (var a in root.GetComponentsInChildren<Animator>())
                {
                    if (a.Speed == 0 || a.CurrentState is not { } state)
                        continue;
                    held.Add((a, a.Speed));
                    a.Play(state, 0, 0f);
                    a.Speed = 0;
                }
            }
        }
    }
}
