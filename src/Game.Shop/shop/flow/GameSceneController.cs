using System.Collections;
using System.Globalization;
using Garrow.Engine;
using IdleGarrow.App;
using IdleGarrow.Content;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Shop;

/// <summary>
/// The backbone of the shop: after login it loads the player's level scene behind the loading view, opens the
/// views that stay for the whole level, has the systems run their scene-start hooks, then pays offline earnings and
/// starts the guides (or leaves both to the opening's start dialogue). It lives on the persistent "Boot" object.
/// </summary>
public sealed partial class GameSceneController : ComponentSingleton<GameSceneController>, IController, IStageFlow
{
    public const string OpeningFinishedKey = "OpeningFinished";
    public const string OpeningAnimationName = "SceneStart";
    public const string MainMusic = "BGM_Main_Brooklyn";

    /// <summary>The text of the retry dialog after a failed scene load.</summary>
    public const string LoadFailedTextId = "31000";

    /// <summary>
    /// The stage on screen in the game's container (its <see cref="StageState"/>); <see cref="StageType.None"/> until
    /// the first scene load starts. Code that has its container reads <see cref="StageState.Of"/> instead.
    /// </summary>
    public static StageType currentStage
    {
        get => StageState.Of(Architecture.CurrentArchitecture).Current;
        set => StageState.Of(Architecture.CurrentArchitecture).Set(value);
    }

    /// <summary>The stage state of this flow's container, which its switches set.</summary>
    public StageState Stage => StageState.Of(GetArchitecture());

    /// <summary>The waits of the flow, in seconds of scaled game time (tests may shorten none of them: they step frames).</summary>
    public const float StageWait = 0.2f, AfterLoadWait = 2f, CloseLoadingWait = 1f;

    /// <summary>The views this flow drives (loading, reward, tip, opening, failed load): its container's.</summary>
    public SceneViews Views => SceneViews.Of(GetArchitecture());

    /// <summary>
    /// Shows a failed load of <paramref name="sceneName"/> and waits for the player's retry: on the loading view of
    /// <paramref name="architecture"/> when it has an error form, else through its failed-load place. The retry runs at
    /// most once.
    /// </summary>
    public static void ShowLoadError(IArchitecture? architecture, string sceneName, EErrorCode code, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        var once = false;
        void Retry()
        {
            if (once)
                return;
            once = true;
            retry();
        }
        var text = LoadFailedText(sceneName, code);
        try
        {
            var views = SceneViews.Of(architecture);
            if (views.LoadingView is ILevelChangeLoadingView view)
                view.ShowError(text, Retry);
            else
                views.ShowLoadFailure(text, Retry);
        }
        catch (Exception e)
        {
            // a broken error form must not leave the player on a dead loading screen
            TaggedLog.Error(nameof(GameSceneController), "the load error could not be shown (" + e.GetType().Name + ": " + e.Message + "); retrying");
            Retry();
        }
    }

    /// <summary>The player's text of a failed load: the localised sentence and, for support, the scene and the code.</summary>
    public static string LoadFailedText(string sceneName, EErrorCode code) =>
        GameUtils.GetText(LoadFailedTextId, "The shop could not be loaded. Try again?") + " (" + sceneName + ", " + code + ")";

    /// <summary>
    /// The calls <see cref="DoAfterLevelLoad"/> makes from the float tip view to the furniture panel, by name and in
    /// order; the views not in this build log one line.
    /// </summary>
    public static readonly LifecycleSteps AfterLevelLoadSteps = new(nameof(GameSceneController),
        ("FloatTipView", static a =>
        {
            // the tip templates go into the preload store before anything on the floor asks for a tip
            FloatTipTemplates.FillPreloadStore();
            a.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<FloatTipView>();
        }
    ),
        ("AfterSceneInitLogicCmd", static a =>
        {
            if (LevelLifecycle.Of(a) is { } lifecycle)
                a.SendCommand(lifecycle.SceneStart());
            else
                TaggedLog.Warning(nameof(GameSceneController), "no level lifecycle in the container (the roots register it): the systems' scene start does not run");
        }
    ),
        ("MainView", static a => Main.MainScreenViews.Of(a)?.OpenMainView()),
        ("MainTopView", static a => Main.MainScreenViews.Of(a)?.OpenMainTopView()),
        ("TaskView", static a =>
        {
            TaskViewTemplate.EnsureRegistered();
            a.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<TaskView>();
        }
    ),
        ("ResourcesView", static a => Main.MainScreenViews.Of(a)?.OpenResourcesView(ResourceBarIds(a))),
        ("FloatView", static a =>
        {
            FloatViewTemplate.EnsureRegistered();
            a.GetSystem<UISystem>(autoCreate: false)?.OpenPanel<FloatView>(new FloatViewData());
        }
    ),
        // the game-start pop-ups go over the main screen, so they come after it (the store fills the place)
        (StartPopUpsStep, null));

    /// <summary>The place of the after-load calls where the game-start pop-ups open, over the standing panels.</summary>
    public const string StartPopUpsStep = "StartPopUps";

    private static readonly HostValue<HashSet<string>> toldNotBuiltValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> toldNotBuilt => toldNotBuiltValue.Value;

    /// <summary>True while a loading view is up.</summary>
    public bool isLoading;

    /// <summary>True when the last scene load failed and waits for the player's retry.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>True when a scene could not be loaded because the installation's own content is damaged (no retry helps).</summary>
    public bool ContentDamaged { get; private set; }

    /// <summary>True once the level started (its hooks ran) after app start.</summary>
    public bool LevelStarted { get; private set; }

    private IArchitecture? architecture;

    public IArchitecture GetArchitecture() => architecture ?? GameArchitecture.Interface;

    /// <summary>
    /// Uses <paramref name="container"/> in place of the game's (the shop's start passes the launch's container; tests
    /// their own) and becomes that container's <see cref="IStageFlow"/>, where the arena finds it.
    /// </summary>
    public void UseArchitecture(IArchitecture container)
    {
        architecture = container;
        StageFlows.Install(container, this);
    }

    /// <summary>The scene flow of <paramref name="architecture"/> (its <see cref="IStageFlow"/>), or null when no flow took that container.</summary>
    public static GameSceneController? Of(IArchitecture? architecture) =>
        architecture?.GetUtility<IStageFlow>() as GameSceneController;

    // the framework log of the flow is silent
    public void Log(string message) { }

    public void LogWarning(string message) { }

    public void LogError(string message) { }

    public void GenerateFps() { }

    /// <summary>Sets the loading flag and shows the loading view; its completion clears the flag.</summary>
    public void ShowLoadingView()
    {
        isLoading = true;
        Views.LoadingView?.SetProgress(0f);
    }

    public void FinishLoading() => isLoading = false;

    /// <summary>The first entry into the shop after login; the returned routine ends when the level has started.</summary>
    public IEnumerator FirstLoadMainScene()
    {
        var arch = GetArchitecture();
        arch.GetSystem<TimeRefreshSystem>(autoCreate: false)?.InitData();
        Views.LoadingView?.ShowUid(arch.GetSystem<SaveDataSystem>(autoCreate: false)?.userId ?? "");
        Views.LoadingView?.SetProgress(0.3f);
        GenerateObjectPool();
        // the bottom bar's street-fight and arena tabs switch the stage
        Main.MainScreen.Of(arch).Stages = this;
        ScenePlaces.Run(ScenePlaces.TrackAccountLogin, arch);
        return LoadCurrentSceneAsync();
    }

    /// <summary>The pool object that outlives every scene load; its transform holds the idle pooled objects.</summary>
    public void GenerateObjectPool() => ObjectPool.Ensure();

    /// <summary>Loads the current level's scene and starts it.</summary>
    public IEnumerator LoadCurrentSceneAsync()
    {
        var arch = GetArchitecture();
        Stage.Set(StageType.Main);
        // PERF: while the stage wait runs, the first load's preload store fills a step a frame (its tables are read on
        // first use: 25-45 ms in one frame before); the place below then finishes whatever is left, in the same order
        var preloadReached = false;
        StartCoroutine(PreloadStepsUntil(arch, () => preloadReached));
        yield return new WaitForSeconds(StageWait);

        while (true)
        {
            Views.LoadingView?.SetProgress(0.3f);
            preloadReached = true;
            ScenePlaces.Run(ScenePlaces.PreloadResources, arch);
            var levelId = arch.GetSystem<UserDataSystem>().GetCurrentLevelId();
            var row = ShopTables.Of(arch).Level(levelId);
            if (row is null || string.IsNullOrEmpty(row.sceneName))
            {
                // nothing to load and nothing to start: the save stays as it is
                TaggedLog.Error(nameof(GameSceneController), "level " + levelId + " has no level row with a scene; the level does not start");
                LoadFailed = true;
                yield break;
            }
            var failure = EErrorCode.None;
            yield return Views.SceneLoader(row.sceneName, code => failure = code,
                (_, done, total) => Views.LoadingView?.SetProgress(0.3f + 0.6f * (total <= 0 ? 1f : (float)done / total)));
            if (failure == EErrorCode.None && SceneManager.GetSceneByName(row.sceneName) is { IsLoaded: true })
            {
                LoadFailed = false;
                break;
            }
            // no hook runs over a missing scene: the player sees the failure and tries again
            TaggedLog.Error(nameof(GameSceneController), "scene " + row.sceneName + " failed to load: " + failure);
            LoadFailed = true;
            // a damaged or missing copy of the scene's bundles is copied again from the app package before the retry;
            // when the package's own copy is bad no retry can load the scene: the player is told to reinstall
            var repairable = true;
            yield return AddressableHelper.RepairSceneBundles(row.sceneName, ok => repairable = ok);
            if (!repairable)
            {
                ContentDamaged = true;
                TaggedLog.Error(nameof(GameSceneController), "scene " + row.sceneName + " cannot be loaded from this installation; no retry is offered");
                arch.SendEvent(new GameContentDamagedEvent(row.sceneName));
                yield break;
            }
            var retry = false;
            ShowLoadError(arch, row.sceneName, failure, () => retry = true);
            while (!retry)
                yield return null;
            yield return new WaitForSeconds(CloseLoadingWait);
        }

        yield return new WaitForSeconds(AfterLoadWait);
        // without a loading view nothing would call back: the loading ends here
        if (Views.LoadingView is { } loading)
            loading.Complete(FinishLoading);
        else
            FinishLoading();
        arch.GetSystem<UserDataSystem>().Save();
        ScenePlaces.Run(ScenePlaces.ResetSkeletonInUI, arch);
        var config = ContentAssets.CurrentGameConfig;
        if (config?.showGuide == true && GameUtils.GetInt(OpeningFinishedKey) == 0)
        {
            GameUtils.SetInt(OpeningFinishedKey, 1, saveImmediately: true);
            ScenePlaces.Run(ScenePlaces.TrackGetResource, arch);
            yield return new WaitForSeconds(StageWait);
            // the first start: the opening plays and the level starts when it ends
            Views.LoadingView?.Close();
            Stage.isDialogueAnimation = true;
            ScenePlaces.Run(ScenePlaces.PlayMainMusic, arch);
            Stage.banActorBehavior = true;
            SafeForceTotalSave(arch);
            if (!Views.PlayOpening(OpeningAnimationName, OpeningEnd))
                OpeningEnd();
            yield break;
        }
        yield return new WaitForSeconds(StageWait);
        DoAfterLevelLoad(true);
        arch.SendEvent(new LoadCurrentSceneEvent());
        ScenePlaces.Run(ScenePlaces.PlayMainMusic, arch);
        StartCoroutine(DelayCloseLoading());
        SafeForceTotalSave(arch);
    }

    // one step of the preload store's fill a frame until the store is filled or the flow reaches its own fill
    private static IEnumerator PreloadStepsUntil(IArchitecture arch, Func<bool> reached)
    {
        // the first step in the frame after the one that started the wait
        yield return null;
        for (var step = 0; step < PreloadStepsAtMost && !reached() && !Tables.PreloadResourceData._isInit; step++)
        {
            ScenePlaces.Run(ScenePlaces.PreloadResourcesStep, arch);
            yield return null;
        }
    }

    // the fill has five steps; a place a test left empty ends the stepping here
    private const int PreloadStepsAtMost = 8;

    /// <summary>The end of the opening animation: the level starts and the leader's start dialogue follows.</summary>
    private void OpeningEnd()
    {
        var arch = GetArchitecture();
        DoAfterLevelLoad(true);
        arch.SendEvent(new LoadCurrentSceneEvent());
        Views.CloseOpening();
        SceneStaticObjectController.Of(arch)?.PlayStartDialogue(CharacterHold.LeaderOf(arch));
    }

    /// <summary>Closes the loading view a second later.</summary>
    public IEnumerator DelayCloseLoading()
    {
        yield return new WaitForSeconds(CloseLoadingWait);
        Views.LoadingView?.Close();
    }

    /// <summary>Opens the level's standing views and starts the level.</summary>
    public void DoAfterLevelLoad(bool isCurrent)
    {
        var arch = GetArchitecture();
        Stage.isCurrentScene = isCurrent;
        if (!isCurrent)
            ScenePlaces.Run(ScenePlaces.CheckUnlockOnLevelChange, arch);
        AfterLevelLoadSteps.Run(arch);
        if (!isCurrent)
        {
            arch.SendEvent(new LevelChangedEvent(arch.GetSystem<UserDataSystem>().GetCurrentLevelId()));
            if (!Stage.isDialogueAnimation)
                ScenePlaces.Run(ScenePlaces.LevelChangeReward, arch);
        }
        else if (!Stage.isDialogueAnimation)
        {
            arch.SendCommand(new OfflineEarnCommand(true));
            AfterLevelLoadDoGuide();
        }
        Stage.isDialogueAnimation = false;
        LevelStarted = true;
    }

    public void AfterLevelLoadDoGuide() => ScenePlaces.Run(ScenePlaces.AfterLevelLoadDoGuide, GetArchitecture());

    /// <summary>What the end of a start dialogue runs: offline earnings and guides at app start, the reward view after a level change.</summary>
    public void RunStartDialogueEnd()
    {
        var arch = GetArchitecture();
        if (Stage.isCurrentScene)
        {
            arch.SendCommand(new OfflineEarnCommand(true));
            AfterLevelLoadDoGuide();
        }
        else
        {
            ScenePlaces.Run(ScenePlaces.LevelChangeReward, arch);
        }
    }

    /// <summary>
    /// The counters of the resource bar: coin always; diamonds above level 1 or from a furniture level sum of 10;
    /// hammers once battle is unlocked.
    /// </summary>
    public static List<string> ResourceBarIds(IArchitecture arch)
    {
        var ids = new List<string> { "1001:1000" };
        var level = arch.GetSystem<UserDataSystem>().GetCurrentLevelId();
        if (level > 1 || ShopEconomy.For(arch).GetAllFurnitureLevel() >= 10)
            ids.Add("1000:1000");
        if (ScenePlaces.BattleUnlock(arch))
            ids.Add("1002:1000");
        return ids;
    }

    private static void NotBuilt(string panel)
    {
        if (toldNotBuilt.Add(panel))
            TaggedLog.Info(nameof(GameSceneController), panel + ": not in this build");
    }

    // the level start's save of the whole state: handed to the save writer without waiting for the disk (nothing of
    // the level start reads the files back; the level change, the exit and the uploads wait for or follow the writer),
    // so the first shop frame does not hold the writer's fsyncs. A failed write comes back on a later frame.
    private static void SafeForceTotalSave(IArchitecture arch)
    {
        if (arch.GetSystem<SaveDataSystem>(autoCreate: false) is { } save)
        {
            save.ForceUploadData(waitForDisk: false);
            // a fresh folder's first play: its login folder gets its copy now (waiting for this save to land), not
            // only at the next start
            save.KeepFirstPlayCopy();
        }
    }


    internal static IEnumerator DefaultSceneLoader(string sceneName, Action<EErrorCode> onError, Action<string, long, long> onProgress)
    {
        var code = EErrorCode.None;
        yield return AddressableHelper.LoadSceneAsync(sceneName, c => code = c, SceneLoadMode.Single, onProgress);
        if (code != EErrorCode.None)
        {
            onError(code);
            yield break;
        }
        if (SceneManager.GetSceneByName(sceneName) is { IsLoaded: true })
            yield break;
        // without bundles in use the content library loads nothing: the engine reads the authored scene itself
        var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        while (!op.IsDone)
            yield return null;
        onProgress(sceneName, 1, 1);
    }
}

/// <summary>The hold on the shop's staff while a start dialogue plays (a container's <see cref="StageState.banActorBehavior"/>); the character system reads it.</summary>
public static class CharacterHold
{
    /// <summary>The leader employee's scene object in <paramref name="architecture"/>, once its character system has made one.</summary>
    public static GameObject? LeaderOf(IArchitecture architecture) =>
        architecture.GetSystem<CharacterSystem>(autoCreate: false)?.GetActor()?.GameObject;

}
