/*
 * Drives the scene flow of a started shop through its stage switches and through a level load that
 * fails. Start builds the shop and puts in spies that write to one shared log, so a test reads the
 * order of the calls from that list and clears it between steps. Stage, camera and main view are
 * checked after each switch, because other systems read them. The load tests replace the loading
 * view with ErrorFormView and act as the player by calling the retry it was given.
 */
using System.Collections;
using Garrow.Engine;
using Garrow.Engine.World;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Main;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.Shop.LevelChange;

/// <summary>The stage switches and a failed load's error form, in the shipped level-1 shop started headless.</summary>
[CasesSideBySide]
public sealed class SceneFlowStageTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly List<string> log = [];

    /// <summary>
    /// The tests dispose their shop at the end of the method, before this runs, so the folder
    /// outlives the shop that uses it.
    /// </summary>
    public void Dispose()
    {
        data.Dispose();
    }

    /// <summary>
    /// The listeners and spies go in after StartShop, so the log holds nothing from the start
    /// itself. The caller owns the returned shop and has to dispose it.
    /// </summary>
    private ShopRun Start()
    {
        var shop = new ShopRun(data.Path);
        shop.StartShop();
        shop.Container.RegisterEvent<ToBattleLevelEvent>(_ => log.Add("to battle event"));
        shop.Container.RegisterEvent<BackIdleLevelEvent>(_ => log.Add("back event"));
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IdleGarrow.Battle.IBattleStageSwitch>(new SpyBattleSwitch(log));
        ((Keelwork.Architecture)shop.Container).ReplaceUtility<IArenaStageSwitch>(new SpyArenaSwitch(log));
        return shop;
    }

    /// <summary>
    /// Camera and listener are read as a pair because the switches must turn both on or off
    /// together.
    /// </summary>
    private static (bool Camera, bool Listener) ShopCamera(ShopRun shop)
    {
        var camera = shop.Camera;
        return (camera.Enabled, camera.GetComponent<AudioListener>()!.Enabled);
    }

    /// <summary>
    /// The rows form one round trip and depend on their order: Main to Battle and back, then Main
    /// to the lobby, into the fight, back to the lobby and back to Main. Both lobby and fight have
    /// the stage PvpBattle, so only the camera column tells them apart: on in the lobby, off in the
    /// fight.
    /// </summary>
    public static TheoryData<string, StageType, bool, string[]> Switches => new()
    {
        // switch, stage after, shop camera on after, calls in order (from the stage the row before left)
        { nameof(GameSceneController.ToBattleScene), StageType.Battle, false, ["show battle", "open battle view", "to battle event"] },
        { nameof(GameSceneController.BackFromBattleScene), StageType.Main, true, ["hide battle", "close battle view", "back event"] },
        { nameof(GameSceneController.ToPvpBattleScene), StageType.PvpBattle, true, ["upload if pending", "open lobby", "to battle event"] },
        { nameof(GameSceneController.ToPvpFight), StageType.PvpBattle, false, ["show arena"] },
        { nameof(GameSceneController.BackFromPvpFight), StageType.PvpBattle, true, ["hide arena", "upload always", "reopen lobby at 37"] },
        { nameof(GameSceneController.BackFromPvpBattleScene), StageType.Main, true, ["close lobby", "back event"] },
    };

    [Fact]
    public void TheSixSwitchesSetTheStageTheShopCameraAndTheirCallsInOrder()
    {
        using var shop = Start();
        Assert.Equal(StageType.Main, GameSceneController.currentStage);
        var main = shop.Container.GetSystem<UISystem>().GetOpenedPanel<MainView>()!;
        // Runs the rows on one shop in a single test, since each row starts from the stage the row
        // before it left.
        foreach (var row in Switches)
        {
            var (name, stage, cameraOn, calls) = ((string)row[0], (StageType)row[1], (bool)row[2], (string[])row[3]);
            // Without this the exact comparison below would also see the calls of earlier rows.
            log.Clear();
            // Finds the switch by the name in the row and calls it without arguments, so a switch
            // that gains a parameter fails here at run time, not at compile time.
            typeof(GameSceneController).GetMethod(name)!.Invoke(shop.Flow, null);
            Assert.True(calls.SequenceEqual(log), name + ": " + string.Join(", ", log));
            Assert.Equal(stage, GameSceneController.currentStage);
            // the switch sets its container's stage; the idle events and the battle read it there
            Assert.Equal(stage, StageState.Of(shop.Container).Current);
            // In the PvpBattle rows this check and the next both expect false: the arena counts
            // neither as the main stage nor as the street battle.
            Assert.Equal(stage == StageType.Main, shop.Container.GetSystem<IdleEventSystem>().IsMainStage);
            Assert.Equal(stage == StageType.Battle, shop.Container.GetSystem<IdleGarrow.Battle.BattleSystem>().IsBattleStageShown());
            Assert.Equal((cameraOn, cameraOn), ShopCamera(shop));
            // the main view's buttons hide on the way into a stage and come back on the way out
            Assert.Equal(stage != StageType.Main, main.IsHideAll);
        }
        // A few more frames show that no later update switches the camera off again after the last
        // row.
        shop.Host.RunFrames(5);
        Assert.True(shop.Camera.Enabled);
    }

    [Fact]
    public void TheArenaFightSwitchesThroughTheSceneFlowOfTheContainerItIsGiven()
    {
        using var shop = Start();
        // the shop's start made its scene flow that container's
        Assert.Same(shop.Flow, StageFlows.Of(shop.Container));
        log.Clear();
        // Starts from the main stage without opening the lobby, so the log holds the fight's own
        // call and nothing else.
        IdleGarrow.Arena.ArenaViews.StartFight(shop.Container);
        Assert.Equal(["show arena"], log);
        Assert.Equal((false, false), ShopCamera(shop));
        log.Clear();
        IdleGarrow.Arena.ArenaViews.BackFromFight(shop.Container);
        // Only the first entry is compared; as the switch table shows, the way back goes on to
        // upload the player info and reopen the lobby.
        Assert.Equal("hide arena", log[0]);
        Assert.Equal((true, true), ShopCamera(shop));

        // a container no scene flow took switches nothing, though a flow runs in the process
        log.Clear();
        // Set up before the calls below so that it catches the warning they log.
        using var capture = new Garrow.Game.Tests.Framework.LogCapture();
        var other = new Keelwork.Architecture();
        IdleGarrow.Arena.ArenaViews.StartFight(other);
        IdleGarrow.Arena.ArenaViews.BackFromFight(other);
        Assert.Empty(log);
        Assert.Equal((true, true), ShopCamera(shop));
        Assert.Null(StageFlows.Of(other));
        Assert.True(capture.Has(LogLevel.Warning, "no scene flow: the arena fight does not start"));
    }

    /// <summary>
    /// A switch answers true only when it changes the stage: a stage opens from Main and closes
    /// only while it is the current one. Opening Battle twice therefore gives true, then false, and
    /// closing it before it was opened gives false.
    /// </summary>
    [Fact]
    public void TheTabsEnterAndLeaveOnlyFromTheFittingStage()
    {
        using var shop = Start();
        Assert.False(shop.Flow.StageSwitch(MainTarget.Battle, open: false));
        Assert.True(shop.Flow.StageSwitch(MainTarget.Battle, open: true));
        Assert.False(shop.Flow.StageSwitch(MainTarget.Arena, open: true)); // the fight is on screen
        Assert.False(shop.Flow.StageSwitch(MainTarget.Battle, open: true));
        Assert.True(shop.Flow.StageSwitch(MainTarget.Battle, open: false));
        Assert.True(shop.Flow.StageSwitch(MainTarget.Arena, open: true));
        Assert.Equal(StageType.PvpBattle, GameSceneController.currentStage);
        Assert.True(shop.Flow.StageSwitch(MainTarget.Arena, open: false));
        // The Shop target has no stage of its own, so it is refused even from Main.
        Assert.False(shop.Flow.StageSwitch(MainTarget.Shop, open: true));
        Assert.Equal(StageType.Main, GameSceneController.currentStage);
        // One event comes from opening Battle and one from opening Arena; the refused attempts
        // must not add more.
        Assert.Equal(2, log.Count(l => l == "to battle event"));
    }

    /// <summary>
    /// Follows a level change whose first load reports an error, waits on the form, retries and
    /// reaches the next level. The attempt counter shows that only the player's retry starts a
    /// second load.
    /// </summary>
    [Fact]
    public void AFailedChangeLoadShowsItsErrorOnTheLoadingViewAndRetriesOnce()
    {
        using var shop = Start();
        var view = new ErrorFormView();
        SceneViews.Of(shop.Container).LoadingView = view;
        shop.Container.GetModel<UserDataModel>()!.ChangeCoin(130000000);
        var attempts = 0;
        var views = SceneViews.Of(shop.Container);
        // Kept in a local before the property is replaced; a lambda that read views.SceneLoader
        // instead would call itself without end.
        var loader = views.SceneLoader;
        // The counter rises on each call: attempt 1 gets the failing routine, and every later one
        // goes to the real loader with the same callbacks.
        views.SceneLoader = (name, onError, onProgress) => ++attempts == 1 ? Fail(onError) : loader(name, onError, onProgress);
        // Writes to the log if the failure takes this route, so the missing "dialog" entry further
        // down proves that the loading view handled it.
        SceneViews.Of(shop.Container).LoadFailure = (_, _) => log.Add("dialog");

        Assert.True(LevelChangeFlow.ToNextLevel(shop.Flow));
        Assert.True(shop.Host.RunUntil(() => view.Errors.Count > 0, 2000));
        // Runs on after the error has appeared, to give an automatic retry time to show itself.
        shop.Host.RunFrames(120);
        Assert.Equal(1, attempts); // nothing goes on until the player retries
        Assert.Contains("Level2", view.Errors[0]);
        Assert.Contains(nameof(EErrorCode.NetProblem), view.Errors[0]);
        view.Retry!();
        view.Retry!(); // a second tap on the same error form changes nothing
        Assert.True(shop.Host.RunUntil(() => LevelChangeFlow.WaitingForStart(shop.Container), 2000));
        // Two retry calls led to one further load: 1 failed and 1 repeated make 2.
        Assert.Equal(2, attempts);
        Assert.DoesNotContain("dialog", log);

        // the autoplay's press: the view has no button of its own, so the flow starts the level as the button would
        Assert.True(LevelChangeFlow.PressStart(shop.Container));
        Assert.True(shop.Host.RunUntil(() => !shop.Flow.isLoading && view.Closed, 200));
        // The level has started, so nothing waits for a press any more and a second one is
        // refused.
        Assert.False(LevelChangeFlow.PressStart(shop.Container));
        Assert.Equal(2, shop.User.GetCurrentLevelId());
    }

    [Fact]
    public void AnErrorFormThatThrowsIsLoggedAndTheLoadIsTriedAgainOnce()
    {
        using var capture = new Garrow.Game.Tests.Framework.LogCapture();
        var view = new ErrorFormView { Throws = true };
        // A bare container is enough, because ShowLoadError gets its view from the SceneViews of
        // the container it is given.
        var container = new Keelwork.Architecture();
        SceneViews.Of(container).LoadingView = view;
        var retries = 0;
        // The callback adds 1 each time it runs, so a load started twice would show up as 2.
        GameSceneController.ShowLoadError(container, "Level2", EErrorCode.NetProblem, () => retries++);
        view.Retry!(); // the broken form's own late retry does not load a second time
        Assert.Equal(1, retries);
        Assert.Contains(capture.Lines, l => l.Level >= Garrow.Engine.LogLevel.Error && l.Text.Contains("could not be shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Yields once before it reports, so the error arrives on a later step of the routine and not
    /// inside the call that started the load.
    /// </summary>
    private static IEnumerator Fail(Action<EErrorCode> onError)
    {
        yield return null;
        onError(EErrorCode.NetProblem);
    }

    /// <summary>
    /// Stands in for the loading view and keeps the error texts, the last retry and whether it was
    /// closed. Its other members do nothing, so progress and completion have no effect on a test.
    /// </summary>
    private sealed class ErrorFormView : ILevelChangeLoadingView
    {
        public List<string> Errors { get; } = [];
        public bool Throws { get; init; }
        public Action? Retry { get; private set; }
        public bool Closed { get; private set; }

        public void ShowUid(string userId) { }

        public void SetProgress(float progress) { }

        public void Complete(Action? onComplete) { }

        public void Close() => Closed = true;

        /// <summary>
        /// Drops onStart, so nothing in this view can start the level; the test has to go through
        /// PressStart.
        /// </summary>
        public void OpenForChange(LevelTemplate current, LevelTemplate? left, Action onStart) { }

        public bool CheckCanToNext() => false;

        public void ShowError(string text, Action retry)
        {
            // a broken form: it takes the retry, then fails
            if (Throws)
            {
                // Stored before the throw so that the test can still call it after the form has
                // failed.
                Retry = retry;
                throw new InvalidOperationException("no error node");
            }
            Errors.Add(text);
            Retry = retry;
        }
    }
}

/// <summary>Writes the street fight's stage switch calls to a log.</summary>
internal sealed class SpyBattleSwitch(List<string> log) : IdleGarrow.Battle.IBattleStageSwitch
{
    public void ShowBattle() => log.Add("show battle");

    public void HideBattle() => log.Add("hide battle");

    public void OpenBattleView() => log.Add("open battle view");

    public void CloseBattleView() => log.Add("close battle view");

    public void TabShown() => log.Add("tab shown");

    public void TabHidden() => log.Add("tab hidden");
}

/// <summary>Writes the arena's stage switch calls to a log; the lobby opens at sorting order 37.</summary>
internal sealed class SpyArenaSwitch(List<string> log) : IArenaStageSwitch
{
    public void UploadPlayerInfo(bool always) => log.Add("upload " + (always ? "always" : "if pending"));

    /// <summary>
    /// The returned number comes back in ReopenLobby after a fight, which shows that the flow
    /// remembers it between the two switches.
    /// </summary>
    public int OpenLobby()
    {
        log.Add("open lobby");
        return 37;
    }

    public void ReopenLobby(int sortingOrder) => log.Add("reopen lobby at " + sortingOrder);

    public void CloseLobby() => log.Add("close lobby");

    public void ShowFight() => log.Add("show arena");

    public void HideFight() => log.Add("hide arena");
}
