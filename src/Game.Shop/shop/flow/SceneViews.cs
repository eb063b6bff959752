using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The views the scene flow and the level change drive, in one container: the loading view, the reward view of the
/// level left, the tip view of the new level, the opening animation's player and closer, the failed load's dialog,
/// and the loader of the level scenes behind them (the content library's, unless a test gives its own). Made empty on first ask (<see cref="Of"/>): an empty reward or tip place closes at once, an empty opening
/// plays nothing, an empty failure place asks with the confirm dialog. The shop's start, the scene trees and the
/// level-change views fill them in the container they start in; a place a test filled first is kept.
/// </summary>
public sealed class SceneViews(IArchitecture? architecture)
{
    /// <summary>The loading view the flow drives; the drawn launch view until the game's own exists.</summary>
    public ILoadingView? LoadingView { get; set; }

    /// <summary>Shows the reward view of the level left; the action runs when it closes.</summary>
    public Action<LevelTemplate?, Action>? RewardView { get; set; }

    /// <summary>Shows the tip view of the new level; the action runs when it closes.</summary>
    public Action<Action>? TipView { get; set; }

    /// <summary>Plays a named opening and calls back when it ends; false when it cannot play it.</summary>
    public Func<string, Action, bool>? OpeningPlayer { get; set; }

    /// <summary>Closes the opening's view.</summary>
    public Action? OpeningCloser { get; set; }

    /// <summary>Shows a failed load's text with a retry.</summary>
    public Action<string, Action>? LoadFailure { get; set; }

    /// <summary>Loads a scene by name: the content library's loader, then the engine's own scenes as a fallback.</summary>
    public Func<string, Action<IdleGarrow.Content.EErrorCode>, Action<string, long, long>, System.Collections.IEnumerator> SceneLoader { get; set; } = GameSceneController.DefaultSceneLoader;

    /// <summary>The views of <paramref name="container"/>, made empty on first ask; without a container, an empty set.</summary>
    public static SceneViews Of(IArchitecture? container) =>
        container is null ? new SceneViews(null) : container.GetOrRegisterUtility(static a => new SceneViews(a));

    public void ShowRewardView(LevelTemplate? left, Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        if (RewardView is { } show)
            show(left, onClose);
        else
            onClose();
    }

    public void ShowTipView(Action onClose)
    {
        ArgumentNullException.ThrowIfNull(onClose);
        if (TipView is { } show)
            show(onClose);
        else
            onClose();
    }

    /// <summary>Plays the opening <paramref name="name"/>; false (and no callback) when no player can.</summary>
    public bool PlayOpening(string name, Action onFinish) => OpeningPlayer is { } play && play(name, onFinish);

    public void CloseOpening() => OpeningCloser?.Invoke();

    /// <summary>Shows a failed load through the place, else the confirm dialog of this container's panel stack.</summary>
    public void ShowLoadFailure(string text, Action retry)
    {
        if (LoadFailure is { } show)
            show(text, retry);
        else
            ShowConfirmDialog(text, retry);
    }

    /// <summary>The confirm dialog with the failed load's text; without a dialog to ask with, the retry runs at once.</summary>
    public void ShowConfirmDialog(string text, Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        var ui = architecture?.GetSystem<UISystem>(autoCreate: false);
        var view = ui?.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            title = "",
            content = text,
            callBack = _ => retry(),
        });
        if (view is null)
        {
            // no dialog to ask with: try again after a short pause rather than stay stuck
            TaggedLog.Warning(nameof(GameSceneController), "no dialog for the failed load; retrying");
            retry();
        }
    }
}
