using Garrow.Engine;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.LevelChange;

/// <summary>
/// Puts the level-change views in the places the scene flow and the idle events call: the reward, tip and opening
/// views, the event's detail view, the loading view's change form and its load error. Safe to call more than once.
/// </summary>
public static class LevelChangeViews
{
    /// <summary>The loading view's sorting order: above every panel, below the toasts.</summary>
    public const int LoadingOrder = 2900;

    /// <summary>The opening's order: above the loading view it follows.</summary>
    public const int OpeningOrder = 2950;

    /// <summary>The game's container, where the scene flow runs (the views' own callers pass theirs).</summary>
    public static IArchitecture? Container() => Architecture.CurrentArchitecture;

    /// <summary>The panel stack the views open on: the UI system of <see cref="Container"/>.</summary>
    public static UISystem? Ui() => Container()?.GetSystem<UISystem>(autoCreate: false);

    /// <summary>
    /// Fills each place that still holds its owner's default (or this class's own view); a place someone else has
    /// set, such as a test's spy, is kept. <paramref name="force"/> puts the views in every place.
    /// </summary>
    public static void Install(IArchitecture architecture, bool force = false)
    {
        LevelChangeTemplates.EnsureRegistered();
        var views = SceneViews.Of(architecture);
        if (force || Replaceable(views.RewardView, typeof(LevelChangeFlow)))
            views.RewardView = ShowRewardView;
        if (force || Replaceable(views.TipView, typeof(LevelChangeFlow)))
            views.TipView = ShowTipView;
        // the idle events' finish shows the detail view (an opener someone else registered, such as a test's, is kept)
        var openers = ViewOpeners.Of(architecture);
        if (force || !openers.HasOpener(IdleEventSystem.DetailViewName))
            openers.Register(IdleEventSystem.DetailViewName, OpenDetailView);
        // the main view's event strip reads the running event (a test's source is kept)
        Main.MainScreen.Of(architecture).IdleEvent ??= new IdleEventMainScreen(architecture);
        // the flow's loading view gains the change form; a view that already has one (a test's) is kept
        if (views.LoadingView is not ILevelChangeLoadingView)
            views.LoadingView = new LoadingViewSeat(views.LoadingView);
        if (views.LoadFailure?.Target is not FailureMarker)
            views.LoadFailure = new FailureMarker(views, views.LoadFailure).Show;
    }

    /// <summary>
    /// Makes the opening animation view the player of the scene flow's openings (the first start's "SceneStart" and
    /// a level's change animation). Kept apart from <see cref="Install"/>: a first start then waits for the opening
    /// to play out or be skipped before the level starts, which scripted runs must allow for.
    /// </summary>
    public static void InstallOpening(IArchitecture architecture)
    {
        LevelChangeTemplates.EnsureRegistered();
        var views = SceneViews.Of(architecture);
        views.OpeningPlayer = PlayOpening;
        views.OpeningCloser = CloseOpening;
    }

    // unset, the owner's own default, or one of ours
    private static bool Replaceable(Delegate? place, Type owner)
    {
        if (place is null)
            return true;
        var declaring = place.Method.DeclaringType;
        while (declaring is not null)
        {
            if (declaring == owner || declaring == typeof(LevelChangeViews))
                return true;
            declaring = declaring.DeclaringType;
        }
        return false;
    }

    private static bool OpenDetailView(object? _) => Ui()?.OpenPanel<IdleEventDetailView>(new IdleEventDetailViewData { isGet = true }) is not null;

    private static void CloseOpening()
    {
        if (Above<OpeningAnimationView>() is { } view)
            CloseAbove(view);
    }

    /// <summary>The shown panel of a kind that <see cref="OpenAbove{T}"/> opened (the stack does not list it), or null.</summary>
    public static T? Above<T>() where T : AbstractBasePanel =>
        Ui()?.UIRoot?.GameObject.GetComponentsInChildren<T>(includeInactive: false).FirstOrDefault();

    // a failed load during a change shows in the loading view; any other goes to the dialog that was there
    private sealed class FailureMarker(SceneViews views, Action<string, Action>? previous)
    {
        public void Show(string sceneName, Action retry)
        {
            if (views.LoadingView is LoadingViewSeat { Panel: { } panel })
                panel.ShowError(GameUtils.GetText(GameSceneController.LoadFailedTextId, "The shop could not be loaded. Try again?"), retry);
            else if (previous is not null)
                previous(sceneName, retry);
            else
                views.ShowConfirmDialog(sceneName, retry);
        }
    }

    private static void ShowRewardView(LevelTemplate? left, Action onClose)
    {
        var view = Ui()?.OpenPanel<RewardShowView>();
        if (view is null)
        {
            onClose();
            return;
        }
        view.OnCloseAction = onClose;
    }

    private static void ShowTipView(Action onClose)
    {
        var view = Ui()?.OpenPanel<LevelChangeTipView>();
        if (view is null)
        {
            onClose();
            return;
        }
        view.SetCloseAction(onClose);
    }

    private static bool PlayOpening(string name, Action onFinish)
    {
        LevelChangeTemplates.EnsureRegistered();
        return OpenAbove<OpeningAnimationView>(new OpeningAnimationData { animationName = name, finishFunc = onFinish }, OpeningOrder) is not null;
    }

    /// <summary>
    /// Opens a panel that covers the screen at a fixed order, outside the stack's ordering: the standing views that
    /// open while it is up keep their own orders instead of stacking above it (and above the toasts).
    /// </summary>
    public static T? OpenAbove<T>(BasePanelData? data, int order) where T : AbstractBasePanel
    {
        var ui = Ui();
        var panel = ui?.OpenPanel<T>(data);
        if (ui is null || panel is null)
            return null;
        ui.RemoveOpenedPanel(panel);
        panel.SetSortingOrder(order);
        return panel;
    }

    /// <summary>Closes a panel opened by <see cref="OpenAbove{T}"/>; a panel kept on close is cached for the next opening.</summary>
    public static void CloseAbove(AbstractBasePanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.IsDestroyed || !panel.GameObject.ActiveSelf)
            return;
        var ui = Ui();
        if (ui?.OpenedPanels.Contains(panel) == true)
        {
            // opened through the stack after all: the stack closes it
            ui.RemoveOpenedPanel(panel);
        }
        if (panel.hideOnClose)
            ui?.CachePanel(panel);
        panel.CloseImmediately(null);
    }
}

/// <summary>
/// The loading view the scene flow drives. At app start the drawn launch view is up before the panels exist, so the
/// seat passes the bar, the id and the close to it; a level change opens the <see cref="LoadingView"/> panel in its
/// change form and drives that until it closes.
/// </summary>
public sealed class LoadingViewSeat : ILevelChangeLoadingView
{
    private readonly ILoadingView? launch;
    private Action? pendingStart;
    private bool startedWithoutPanel;

    public LoadingViewSeat(ILoadingView? launch) => this.launch = launch;

    /// <summary>The change form's panel while it is open.</summary>
    public LoadingView? Panel { get; private set; }

    public void OpenForChange(LevelTemplate current, LevelTemplate? left, Action onStart)
    {
        LevelChangeTemplates.EnsureRegistered();
        startedWithoutPanel = false;
        Panel = LevelChangeViews.OpenAbove<LoadingView>(new LoadingViewData { isChangeScene = true, completeFunc = onStart, currentLevel = current, lastLevel = left }, LevelChangeViews.LoadingOrder);
        if (Panel is null)
        {
            // no panel to press start on: the level starts as soon as its scene is in
            TaggedLog.Error(nameof(LoadingViewSeat), "no loading view panel; the new level starts without its start button");
            pendingStart = onStart;
        }
    }

    public bool CheckCanToNext() => Panel?.CheckCanToNext() ?? startedWithoutPanel;

    public void ShowUid(string userId)
    {
        if (Panel is { } p)
            p.ShowUid(userId);
        else
            launch?.ShowUid(userId);
    }

    public void SetProgress(float progress)
    {
        if (Panel is { } p)
            p.SetProgress(progress);
        else
            launch?.SetProgress(progress);
    }

    public void Complete(Action? onComplete)
    {
        if (Panel is { } p)
        {
            p.Complete(onComplete);
            return;
        }
        if (pendingStart is { } start)
        {
            pendingStart = null;
            startedWithoutPanel = true;
            start();
            onComplete?.Invoke();
            return;
        }
        launch?.Complete(onComplete);
    }

    public void Close()
    {
        if (Panel is { } p)
        {
            Panel = null;
            p.Close();
            return;
        }
        launch?.Close();
    }
}

/// <summary>The running idle event as the main view's strip shows it, read from the event system; its tap opens the detail view.</summary>
public sealed class IdleEventMainScreen : Main.IMainScreenIdleEvent
{
    private readonly IArchitecture? architecture;

    /// <summary>Reads the events of <paramref name="architecture"/>, or of the current container at each question.</summary>
    public IdleEventMainScreen(IArchitecture? architecture = null) => this.architecture = architecture;

    private IdleEventSystem? Events => (architecture ?? LevelChangeViews.Container())?.GetSystem<IdleEventSystem>(autoCreate: false);

    public bool CheckHaveNotFinishEvent() => Events?.CheckHaveNotFinishEvent() ?? false;

    public string EventId => Events?.GetEventId() ?? "";

    public int EventType => Events?.GetEventType() ?? 0;

    public float GetEventProgressRate() => Events?.GetEventProgressRate() ?? 0f;

    public string GetRewardContent() => Events?.GetRewardContent() ?? "";

    public void OpenDetail() => LevelChangeViews.Ui()?.OpenPanel<IdleEventDetailView>(new IdleEventDetailViewData { isGet = false });
}
