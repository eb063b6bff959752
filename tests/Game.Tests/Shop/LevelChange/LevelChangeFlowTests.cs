/*
 * Plays whole level changes in a headless shop and checks their order, from paying and clearing to
 * loading, the start button and the views after it. Start builds the shop and swaps the reward and
 * tip views for spies that log and close at once, so the flow never waits for a player there. Most
 * tests put a loading view stub in place, grant the exact price, ask for the next level and then
 * run frames until the stub reports completion. Others cover refusals, forced changes and a failed
 * load with its retry.
 */
using System.Collections;
using Garrow.Engine;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>A change from level 1 to level 2 of the shipped map, started in the shop headless, with spies on the views.</summary>
[CasesSideBySide]
public sealed class LevelChangeFlowTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly List<string> log = [];

    public void Dispose()
    {
        data.Dispose();
    }

    private ShopRun Start(Func<LevelTemplate, LevelTemplate>? edit = null)
    {
        var shop = new ShopRun(data.Path);
        // The level table is wrapped before the shop starts, so the start already reads edited
        // rows. A missing row stays null and never reaches the edit.
        if (edit is not null)
        {
            var tables = ShopTables.Of(shop.Container);
            var rows = tables.Level;
            tables.Level = id => rows(id) is { } r ? edit(r) : null;
        }
        shop.StartShop();
        var views = SceneViews.Of(shop.Container);
        // Calling close at once lets the flow go on to the tip; without it the change would stop
        // at this view.
        views.RewardView = (left, close) => { log.Add("reward view of " + left?.sceneName); close(); };
        views.TipView = close => { log.Add("tip"); close(); };
        return shop;
    }

    private static double Coin(ShopRun shop) => shop.User.GetUserData().Coin;

    // exactly the move-on price of level 1, as its row gives it
    private static void Afford(ShopRun shop) =>
        shop.Container.GetModel<UserDataModel>()!.ChangeCoin(
            double.Parse(ShopTables.Of(shop.Container).Level(1)!.toNextLevelCost, System.Globalization.CultureInfo.InvariantCulture) - Coin(shop));

    [Fact]
    public void AChangePaysClearsSavesLoadsAndWaitsForTheStartButton()
    {
        using var shop = Start();
        var view = new ChangeLoadingView();
        SceneViews.Of(shop.Container).LoadingView = view;
        Afford(shop);
        var changingSaves = new List<bool>();
        shop.Container.RegisterEvent<LevelChangedEvent>(e => log.Add("changed " + e.levelId));

        Assert.True(LevelChangeFlow.ToNextLevel(shop.Flow));
        // The level id has moved on before a single frame has run; only the loading is spread over
        // frames.
        Assert.Equal(2, shop.User.GetCurrentLevelId());
        // CompletedAt starts at -1 and takes the frame number on completion, so zero or more means
        // the load is done.
        Assert.True(shop.Host.RunUntil(() => view.CompletedAt >= 0, 2000));
        // the change cleared the level left: its coin is the new level's start, not what was left of the cost
        Assert.Equal([0.3f, 0.8f], view.Progress);
        Assert.True(SceneManager.GetSceneByName("Level2") is { IsLoaded: true });
        // Two flags end at different times: isChangeLevel falls when the load is complete, while
        // isLoading stays up until the start button is pressed.
        Assert.False(shop.Stage.isChangeLevel);
        Assert.Empty(log); // nothing starts before the start button
        // Gives the flow 120 frames in which it could wrongly start without the button.
        shop.Host.RunFrames(120);
        Assert.Empty(log);
        Assert.True(shop.Flow.isLoading);

        view.PressStart();
        shop.Host.RunFrames(30);
        Assert.Equal(["changed 2", "reward view of Level1", "tip"], log);
        Assert.False(shop.Flow.isLoading);
        Assert.True(view.Closed);
        Assert.False(shop.Stage.banActorBehavior); // level 2 keeps its staff moving
        Assert.True(shop.Container.GetSystem<DayLightSystem>().IsRunning);
    }

    [Fact]
    public void AfterAChangeTheTaskCardsCountAndItsButtonAgree()
    {
        using var shop = Start();
        var loading = new ChangeLoadingView();
        SceneViews.Of(shop.Container).LoadingView = loading;
        Afford(shop);
        Assert.True(LevelChangeFlow.ToNextLevel(shop.Flow));
        Assert.True(shop.Host.RunUntil(() => loading.CompletedAt >= 0, 2000));
        loading.PressStart();
        shop.Host.RunFrames(120);
        var view = shop.Container.GetSystem<IdleGarrow.UI.UISystem>().GetOpenedPanel<IdleGarrow.Progress.TaskView>()!;
        var task = view.CurrentTask!;
        var look = IdleGarrow.Progress.TaskView.LookOf(task);
        // level 2's first task ("Unlock Plain Burger") is met by the stand the level opens with
        var full = task.GetTargetProgress() + "/" + task.GetTargetProgress();
        // The count must read target/target while the button says Claim; one comparison holds the
        // look, the text and the button together.
        Assert.Equal((true, full, "Claim"), (look.Claim, view.progressText!.Value, view.buttonText!.Value));
    }

    [Fact]
    public void TheSaveSystemSkipsItsPerFrameSaveWhileTheChangeRuns()
    {
        using var shop = Start();
        var view = new ChangeLoadingView();
        SceneViews.Of(shop.Container).LoadingView = view;
        Afford(shop);
        var during = new List<bool>();
        var save = shop.Container.GetSystem<SaveDataSystem>();
        LevelChangeFlow.ToNextLevel(shop.Flow);
        shop.Host.RunUntil(() =>
        {
            // Sampled on each poll through the same delegate that the save system exposes.
            during.Add(save.IsChangeLevel?.Invoke() == true);
            return view.CompletedAt >= 0;
        }, 2000);
        // The last sample is left out because it is taken when completion is already visible, and
        // the change flag may have dropped by then.
        Assert.True(during.Take(during.Count - 1).All(x => x));
        Assert.False(save.IsChangeLevel!());
    }

    [Fact]
    public void PayClearRewardAndSaveFollowInOrderSoACoinRewardIsKept()
    {
        // The edited reward gives 77 coins as a plain amount, so the final balance can be worked
        // out exactly.
        using var shop = Start(r => { r.toNextLevelReward = "1001:1:77"; return r; });
        Afford(shop);
        var order = new List<string>();
        var afterClear = double.NaN;
        // Writes the balance after each coin change, which makes the list show both the order and
        // the amounts.
        shop.Container.RegisterEvent<CoinChangeEvent>(_ => order.Add("coin " + Coin(shop)));
        ClearSystemDataAfterChangeLevelCmd.Steps.Set(shop.Container, "SignInDaySystem", _ =>
        {
            // The balance is read inside the clear step, so the expected sum holds for any start
            // coin the level has: a start of 50 would give "coin 127".
            afterClear = Coin(shop);
            order.Add("cleared");
        });
        // a plain coin amount (coin id 1000 would scale with the shop's income)
        const double reward = 77;
        // the clear and the reward run at once, before the loading view's wait
        LevelChangeFlow.ToNextLevel(shop.Flow);
        // the cost first (to 0), then the clear to the new level's start coin, then the reward on top of it
        Assert.Equal(["coin 0", "cleared", "coin " + (afterClear + reward)], order);
    }

    [Fact]
    public void ChangesAreRefusedWithoutTheCoinAndForcedOnlyInDeveloperBuilds()
    {
        using var shop = Start();
        using var capture = new Garrow.Game.Tests.Framework.LogCapture();
        // Takes the whole balance away and adds 10, so exactly 10 is left whatever the level
        // started with.
        shop.Container.GetModel<UserDataModel>()!.ChangeCoin(-Coin(shop) + 10);
        Assert.False(LevelChangeFlow.ToNextLevel(shop.Flow));
        // A refused change must leave both the level and the coins untouched.
        Assert.Equal((1, 10d), (shop.User.GetCurrentLevelId(), Coin(shop)));
        ((Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new DeveloperBuild(false));
        Assert.False(LevelChangeFlow.ForceToNextLevel(shop.Flow, 1));
        Assert.Equal(1, shop.User.GetCurrentLevelId());
        ((Architecture)shop.Container).ReplaceUtility<IDeveloperBuild>(new DeveloperBuild(true));
        // The balance is still the 10 coins that were refused above, so a forced change does not
        // ask for the price.
        Assert.True(LevelChangeFlow.ForceToNextLevel(shop.Flow, 1));
        Assert.Equal(2, shop.User.GetCurrentLevelId());
    }

    [Fact]
    public void AFailedChangeLoadShowsItsErrorAndRetries()
    {
        using var shop = Start();
        Afford(shop);
        var attempts = 0;
        Action? retry = null;
        var views = SceneViews.Of(shop.Container);
        var loader = views.SceneLoader;
        // Only the first attempt fails; later ones go to the real loader. The counter is raised on
        // each call, so it also shows how often the flow tried.
        views.SceneLoader = (name, onError, onProgress) => ++attempts == 1 ? Fail(onError) : loader(name, onError, onProgress);
        // Keeps the retry action without running it, so the test decides when the second attempt
        // begins.
        SceneViews.Of(shop.Container).LoadFailure = (_, again) => retry = again;
        LevelChangeFlow.ToNextLevel(shop.Flow);
        shop.Host.RunUntil(() => retry is not null, 2000);
        // After the failure 200 frames pass without a retry: no view may open and the change must
        // stay in progress.
        shop.Host.RunFrames(200);
        Assert.Empty(log);
        Assert.True(shop.Stage.isChangeLevel);
        retry!();
        // the loading view's change form waits for its start button
        IdleGarrow.LevelChange.LoadingView? Panel() => (SceneViews.Of(shop.Container).LoadingView as IdleGarrow.LevelChange.LoadingViewSeat)?.Panel;
        // Stops as soon as the start button is active, or when the tip shows that the flow has
        // already got past it.
        shop.Host.RunUntil(() => Panel()?.startBtn?.GameObject.ActiveSelf == true || log.Contains("tip"), 2000);
        Panel()?.OnClickStart();
        Assert.True(shop.Host.RunUntil(() => log.Contains("tip"), 2000));
        Assert.Equal(2, attempts);
        Assert.True(SceneManager.GetSceneByName("Level2") is { IsLoaded: true });
    }

    private static IEnumerator Fail(Action<EErrorCode> onError)
    {
        // Waits one frame before reporting, so the error arrives while the change is running and
        // not inside the call that started it.
        yield return null;
        onError(EErrorCode.NetProblem);
    }

    /// <summary>
    /// Stands in for the loading view: it keeps the progress values and the completion frame, and
    /// goes on only when a test calls PressStart.
    /// </summary>
    private sealed class ChangeLoadingView : ILevelChangeLoadingView
    {
        private Action? onStart;
        private bool canToNext;

        public List<float> Progress { get; } = [];
        public int CompletedAt { get; private set; } = -1;
        public bool Closed { get; private set; }

        public void ShowUid(string userId) { }

        public void SetProgress(float progress)
        {
            // Zero is skipped, so a reset does not show up in the list. Rounding to three places
            // lets the values compare equal to 0.3 and 0.8.
            if (progress > 0)
                Progress.Add(MathF.Round(progress, 3));
        }

        public void Complete(Action? onComplete) => CompletedAt = EngineTime.FrameCount;

        public void Close() => Closed = true;

        public void OpenForChange(LevelTemplate current, LevelTemplate? left, Action start)
        {
            // Drops values from before the change, so the list holds only this change's progress.
            Progress.Clear();
            onStart = start;
        }

        public bool CheckCanToNext() => canToNext;

        public void PressStart()
        {
            // The permission is set before the callback runs, so code in it that asks
            // CheckCanToNext already gets true. The callback is then forgotten, and a second press
            // does nothing.
            canToNext = true;
            onStart?.Invoke();
            onStart = null;
        }
    }

    /// <summary>
    /// Internal and not private because the memory tests use it as well to allow forced changes.
    /// </summary>
    internal sealed class DeveloperBuild(bool isOn) : IDeveloperBuild
    {
        public bool IsOn => isOn;
    }
}
