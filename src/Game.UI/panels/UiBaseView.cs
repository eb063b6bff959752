using Keelwork;

namespace IdleGarrow.UI;

/// <summary>The base of the tarot views and the sign-in view: the UI system kept at hand, and a self close.</summary>
public abstract class UiBaseView : AnimationViewBase
{
    private UISystem? uiSystem;

    /// <summary>
    /// The UI system of the stack that opened the view, fetched once per view: a process-wide copy would hand a view
    /// of one container the panel stack of another.
    /// </summary>
    public UISystem UISystem => uiSystem ??= Owner as UISystem ?? GetSystem<UISystem>();

    /// <summary>Closes the view itself (not through the stack: it is not cached and nothing is resumed).</summary>
    public void OnClickClose() => Close(null);
}
