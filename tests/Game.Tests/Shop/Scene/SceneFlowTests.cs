/*
 * Drives a shop start frame by frame through a headless ShopRun and checks what the scene flow
 * does on the way. The tests steer it by placing their own delegates in the container's
 * registries: step hooks, the scene loader, the opening player, the failure handler and the guide
 * place. These must be in place before the frames that use them, so set-up comes before StartShop,
 * or after RunUntil has brought the run to a known stage. Times are measured as differences
 * between EngineTime.FrameCount values noted inside those delegates. The Fail and Loader
 * coroutines and the two nested classes supply a controlled load, a recorded loading view and a
 * fixed economy.
 */
using System.Collections;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>The start into the shop: the order of the hooks and panels, the timed waits, the first start, failed loads.</summary>
[CasesSideBySide]
public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// The save folder of one test. Each ShopRun is a using local of its test, so it is gone before
    /// Dispose removes the folder beneath it.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose()
    {
        data.Dispose();
    }

    [Fact]
    public void TheSceneStartHooksRunInTheirFixedOrderBetweenTheFloatTipViewAndTheStandingPanels()
    {
        using var shop = new ShopRun(data.Path);
        var seen = new List<string>();
        // Each named step gets a recorder, so the list shows the order of the names without
        // depending on what the systems themselves do.
        foreach (var name in AfterSceneInitLogicCmd.Steps.Names)
            AfterSceneInitLogicCmd.Steps.Set(shop.Container, name, _ => seen.Add(name));
        // The step named AfterSceneInitLogicCmd is left alone because it is the one that runs the
        // inner steps recorded above. With a recorder in its place those names would be missing
        // from the list.
        foreach (var name in GameSceneController.AfterLevelLoadSteps.Names.Where(n => n != nameof(AfterSceneInitLogicCmd)))
            GameSceneController.AfterLevelLoadSteps.Set(shop.Container, name, _ => seen.Add(name));
        ScenePlaces.Set(shop.Container, ScenePlaces.AfterLevelLoadDoGuide, _ => seen.Add("guide"));

        shop.StartShop();

        // The whole sequence is compared, so a missing, extra or repeated step fails just as a
        // swapped one does. A new step has to be entered here at its place. The closing "guide" is
        // no step name: it comes from the guide place set above.
        string[] expected =
        [
            "FloatTipView",
            "RenderSkeletonInUISystem", "IdleEquipmentModel", "IdleEquipmentCraftTaskSystem", "IdleEquipmentCraftSystem",
            "UserDataSystem", "FurnitureSystem", "SceneSystem", "SceneFurnituresController.InitAllFurnitures", "AdditionSystem",
            "TalentSystem", "SceneBounsUpgradeSystem", "SaveDataSystem", "AfterLoadGuideSystem", "CharacterSystem",
            "FloatTipSystem", "IdleEnemySystem", "BattleGearSystem", "BattleSystem", "CheckUnlockSystem", "RedPointSystem",
            "RewardVideoSystem", "RewardVideoCallBackSystem", "TaskSystem", "IdleEventSystem", "ShopSystem",
            "ZombieDropSystem", "OpenBoxSystem", "TimeRefreshSystem", "SignInDaySystem",
            "TimedGiftPackageSystem", "PopPackageSystem", "LevelBounsBankSystem", "DurationRewardSystem",
            "PassSystem", "VipSystem", "SubscribeSystem",
            "FurnitureSystem.DoFurnitureAutoUnlock", "SignInDaySystem.Refresh", "PathFinding.IterationsPerFrame",
            "MailHandleSystem", "PvpBattleSystem", "PvpHandleSystem", "PvpTaskSystem",
            "MainView", "MainTopView", "TaskView", "ResourcesView", "FloatView", "StartPopUps", "guide",
        ];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void TheGameStartPopUpOpensOnceTheMainScreenStands()
    {
        using var shop = new ShopRun(data.Path);
        var mainOpenAtPopUp = new List<bool>();
        // the store offers the starter packs; its panel is watched from the pop-ups' own place in the scene start
        AfterSceneInitLogicCmd.Steps.Set(shop.Container, "PopPackageSystem", a =>
        {
            a.GetSystem<IdleGarrow.Store.PopPackageSystem>().Offers = static () => (true, "", "", "");
            // The opener takes the panel's place and answers true, so the offer counts as shown
            // and the queue can run empty.
            IdleGarrow.UI.ViewOpeners.Of(a).Register(nameof(IdleGarrow.Store.PackStarterDetailView), _ =>
            {
                // Asked at the moment the pop-up opens. After StartShop the main view would be
                // there whatever the order had been.
                mainOpenAtPopUp.Add(a.GetSystem<IdleGarrow.UI.UISystem>().GetOpenedPanel<IdleGarrow.Main.MainView>() is not null);
                return true;
            });
        });

        shop.StartShop();

        // One element means one opening, and its value true means that MainView was already open
        // then.
        Assert.Equal([true], mainOpenAtPopUp);
        Assert.Empty(shop.Container.GetSystem<IdleGarrow.Store.PopPackageSystem>().Queue);
    }

    /// <summary>
    /// Either condition alone makes a start a normal one: the opening already finished (key 1) with
    /// guides on, or guides off with the key still 0. In both rows the opening player must not be
    /// asked.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ANormalStartCompletesTheLoadingView2sAfterTheLoadAndClosesIt1sAfterTheLevelStarts(bool showGuide, int openingFinished)
    {
        using var shop = new ShopRun(data.Path);
        var view = new RecordingLoadingView();
        SceneViews.Of(shop.Container).LoadingView = view;
        var loadedAt = -1;
        var startedAt = -1;
        // The frame is noted inside the loader, when the scene is in, so the waits are counted
        // from the load itself and not from the start of the run.
        SceneViews.Of(shop.Container).SceneLoader = (name, onError, onProgress) => Loader(name, onProgress, () => loadedAt = EngineTime.FrameCount);
        ScenePlaces.Set(shop.Container, ScenePlaces.AfterLevelLoadDoGuide, _ => startedAt = EngineTime.FrameCount);
        var openings = 0;
        // The counter is raised before the comparison, so the result is false from the first call
        // on: calls are counted, but no opening is reported as played.
        SceneViews.Of(shop.Container).OpeningPlayer = (_, _) => ++openings < 0;
        // GameConfig is dereferenced just below, so the run first has to reach the main stage. The
        // switch and the key must then be set before StartShop carries the flow on to the point
        // where they are read.
        shop.Host.RunUntil(() => GameSceneController.currentStage == StageType.Main, 3000);
        shop.Container.GetSystem<GlobalConfigSystem>().GameConfig!.showGuide = showGuide;
        GameUtils.SetInt(GameSceneController.OpeningFinishedKey, openingFinished);

        shop.StartShop();
        SceneViews.Of(shop.Container).OpeningPlayer = static (_, _) => false;
        Assert.Equal(0, openings);

        // Index 1 is the second value reported. Exact comparison works because the recording view
        // rounds to three decimals.
        Assert.Equal(0.3f, view.Progress[1]);
        Assert.Contains(0.9f, view.Progress);
        Assert.Equal("device-abc", view.Uid);
        // 2 s after the load the view completes, 0.2 s later the level starts, 1 s later the view closes
        Assert.InRange(view.CompletedAt - loadedAt, 119, 122);
        // At 60 frames a second 0.2 s is 12 frames, accepted from 11 to 14. In the same way the 2
        // s above are 120 frames within 119 to 122, and the 1 s below is 60 within 59 to 62.
        Assert.InRange(startedAt - view.CompletedAt, 11, 14);
        Assert.InRange(view.ClosedAt - startedAt, 59, 62);
        Assert.False(shop.Flow.isLoading);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstStartPlaysTheOpeningAndLeavesEarningsAndGuidesToTheStartDialogue(bool levelHasDialogue)
    {
        using var shop = new ShopRun(data.Path);
        var guides = 0;
        var dialogues = 0;
        ScenePlaces.Set(shop.Container, ScenePlaces.AfterLevelLoadDoGuide, _ => guides++);
        var played = new List<string>();
        // The opening ends at once: finish is called before the player has even returned true. The
        // flow therefore has to cope with an end that arrives inside the call that started it.
        SceneViews.Of(shop.Container).OpeningPlayer = (name, finish) =>
        {
            played.Add(name);
            finish();
            return true;
        };
        try
        {
            shop.Host.RunUntil(() => GameSceneController.currentStage == StageType.Main, 3000);
            shop.Container.GetSystem<GlobalConfigSystem>().GameConfig!.showGuide = true;
            if (levelHasDialogue)
            {
                // the level's start dialogue is an object of its scene: put one in once the scene is there
                shop.Host.RunUntil(() => SceneStaticObjectController.Of(shop.Container) is not null, 3000);
                // The tree just counts its start and nothing here ends it, so the hold on the
                // staff is still on when the asserts run.
                var tree = new GameObject("StartDialogue").AddComponent<DialogueTreeController>();
                tree.Started += () => dialogues++;
                // Set before StartShop, because the flow looks for a start dialogue when the level
                // starts.
                SceneStaticObjectController.Of(shop.Container)!.startDialogueTreeController = tree;
            }
            shop.StartShop();

            Assert.Equal(["SceneStart"], played);
            // With the key at 1 the next start counts as a normal one, as the theory above shows.
            Assert.Equal(1, GameUtils.GetInt(GameSceneController.OpeningFinishedKey));
            Assert.False(shop.Stage.isDialogueAnimation);
            Assert.True(shop.Stage.isCurrentScene);
            // with a dialogue the staff stay held for it; without one the hold ends and its end's work runs once
            Assert.Equal(levelHasDialogue, shop.Stage.banActorBehavior);
            Assert.Equal(levelHasDialogue ? 1 : 0, dialogues);
            Assert.Equal(levelHasDialogue ? 0 : 1, guides);
        }
        finally
        {
            // Runs after a failed assert too, so the recording player does not stay set.
            SceneViews.Of(shop.Container).OpeningPlayer = static (_, _) => false;
        }
    }

    [Fact]
    public void AFailedLoadRunsNoHookUntilThePlayersRetryLoadsTheScene()
    {
        using var shop = new ShopRun(data.Path);
        var attempts = 0;
        Action? retry = null;
        // The first attempt reports an error and each later one loads the real scene, so the
        // attempt count tells how often the flow asked.
        SceneViews.Of(shop.Container).SceneLoader = (name, onError, onProgress) =>
        {
            attempts++;
            return attempts == 1 ? Fail(onError) : Loader(name, onProgress, static () => { });
        };
        // The retry is kept and not called, which stands for a player who has not answered yet.
        SceneViews.Of(shop.Container).LoadFailure = (_, again) => retry = again;

        shop.Host.RunUntil(() => retry is not null, 3000);
        // 300 further frames, 5 s at 60 a second, would bring out a retry or a level start that
        // came by itself.
        shop.Host.RunFrames(300);
        Assert.True(shop.Flow.LoadFailed);
        Assert.False(shop.Flow.LevelStarted);
        Assert.Null(SceneFurnituresController.Of(shop.Container));

        // The retry only sets the second load going; StartShop then runs the frames that finish
        // it.
        retry!();
        shop.StartShop();
        Assert.Equal(2, attempts);
        Assert.False(shop.Flow.LoadFailed);
        Assert.NotNull(SceneFurnituresController.Of(shop.Container));
    }

    [Fact]
    public void ALevelWithoutALevelRowStopsThereLoggedAndLeavesTheSaveAsItWas()
    {
        // Opened before the run and so disposed after it, which keeps messages from the start and
        // the shutdown in the capture.
        using var log = new Framework.LogCapture();
        using var shop = new ShopRun(data.Path);
        ShopTables.Of(shop.Container).Level = static _ => null;
        // This level does not start, so the run is followed by its start stage instead of by
        // StartShop. The ten frames after it give a wrongly started level time to show.
        shop.Host.RunUntil(() => shop.Run.Controller.Stage == GameStartStage.GameReady, 3000);
        shop.Host.RunFrames(10);

        Assert.True(shop.Flow.LoadFailed);
        Assert.False(shop.Flow.LevelStarted);
        Assert.Equal(1, shop.User.GetCurrentLevelId());
        // other tests log from their own threads meanwhile: read the capture under its lock
        lock (log.Lines)
            Assert.Contains(log.Lines, l => l.Text.Contains("has no level row", StringComparison.Ordinal));
        // no hook ran: no furniture record was made
        Assert.Empty(shop.Container.GetModel<SceneModel>()!.Data.Furnitures ?? []);
    }

    /// <summary>
    /// Rows 1 and 2 sit on both sides of the level sum limit: 9 shows the first counter alone, 10
    /// adds 1000:1000. Row 3 reaches the same bar through level 2 with a sum of 0. Row 4 meets
    /// neither condition, so the battle flag adds 1002:1000 without 1000:1000.
    /// </summary>
    [Theory]
    [InlineData(1, 9, false, new[] { "1001:1000" })]
    [InlineData(1, 10, false, new[] { "1001:1000", "1000:1000" })]
    [InlineData(2, 0, false, new[] { "1001:1000", "1000:1000" })]
    [InlineData(1, 0, true, new[] { "1001:1000", "1002:1000" })]
    public void TheResourceBarShowsDiamondsFromLevel2OrALevelSumOf10AndHammersOnceBattleIsUnlocked(int level, int levelSum, bool battle, string[] expected)
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        // The three inputs are set after the start, so nothing the start loads or registers can
        // replace them before ResourceBarIds reads them.
        shop.User.GetUserData().LevelId = level;
        shop.Container.RegisterUtility<IShopEconomy>(new FixedLevelSum(levelSum));
        shop.Container.GetSystem<IdleGarrow.Progress.CheckUnlockSystem>().BattleUnlock = battle;
        Assert.Equal(expected, GameSceneController.ResourceBarIds(shop.Container));
    }

    /// <summary>
    /// Waits one frame before reporting, so the error arrives while the load is running and not in
    /// the call that began it. No progress is reported.
    /// </summary>
    private static IEnumerator Fail(Action<EErrorCode> onError)
    {
        yield return null;
        onError(EErrorCode.NetProblem);
    }

    /// <summary>
    /// Loads the real scene and yields until it is done. The final progress report comes before the
    /// loaded callback, and both happen in the frame that first sees the load finished.
    /// </summary>
    private static IEnumerator Loader(string name, Action<string, long, long> onProgress, Action loaded)
    {
        var op = SceneManager.LoadSceneAsync(name, LoadSceneMode.Single);
        while (!op.IsDone)
            yield return null;
        onProgress(name, 1, 1);
        loaded();
    }

    private sealed class RecordingLoadingView : ILoadingView
    {
        public List<float> Progress { get; } = new();
        public string Uid { get; private set; } = "";
        /// <summary>
        /// -1 means not called yet. If the call never comes, the difference to a real frame number
        /// is negative and falls outside the expected range.
        /// </summary>
        public int CompletedAt { get; private set; } = -1;
        public int ClosedAt { get; private set; } = -1;

        public void ShowUid(string userId) => Uid = userId;

        /// <summary>
        /// Rounded so that float noise does not spoil the comparison with literals such as 0.3f.
        /// </summary>
        public void SetProgress(float progress) => Progress.Add(MathF.Round(progress, 3));

        /// <summary>
        /// Answers in the same call, with no animation of its own, so the measured gap to the level
        /// start is the flow's wait alone.
        /// </summary>
        public void Complete(Action? onComplete)
        {
            CompletedAt = EngineTime.FrameCount;
            onComplete?.Invoke();
        }

        public void Close() => ClosedAt = EngineTime.FrameCount;
    }

    /// <summary>An economy that only answers the level sum.</summary>
    private sealed class FixedLevelSum(int sum) : NoShopEconomy
    {
        public override IReadOnlyList<int> StarThresholds => [5, 10, 15, 20];
        public override int MaxLevel => 20;
        public override FurnitureDataT? GetFurnitureData(string id) => null;
        /// <summary>
        /// The assignment is also the return value: the out parameter and the cost both become 0.
        /// </summary>
        public override double GetFurnitureLevelUpCost(string id, out int unlockLevel) => unlockLevel = 0;
        public override bool CheckCanUpgrade(string id) => false;
        public override int GetFurnitureStar(string id) => 0;
        public override int GetCurrentLevelMaxStar() => 4;
        public override double GetFurnitureProfit(string id) => 0;
        public override float GetFurnitureProfitTime(string id, bool isProtagonis) => 1;
        /// <summary>
        /// The one answer the resource bar test varies.
        /// </summary>
        public override int GetAllFurnitureLevel() => sum;
        public override void DoFurnitureUnlock(string id) { }
        public override bool DoFurnitureUpgrade(string id) => false;
        public override PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;
        public override void AfterSceneInit() { }
        public override void DoFurnitureAutoUnlock() { }
        public override bool CheckCoin(double price) => true;
        /// <summary>
        /// Stays 1 even in the row with level 2, so that row passes only if the level is taken from
        /// the user data.
        /// </summary>
        public override int CurrentLevelId => 1;
    }
}
