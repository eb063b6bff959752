using Keelwork;

namespace IdleGarrow.UI;

/// <summary>The base of the tarot views and the sign-in view: the UI system kept at hand, and a self close.</summary>
public abstract class UiBaseView : AnimationViewBase
{
    private static UISystem? uiSystem;

    /// <summary>The game's UI system, fetched once and shared by every such view.</summary>
    public UISystem UISystem => uiSystem ??= Owner as UISystem ?? GetSystem<UISystem>();

    public override IArchitecture GetArchitecture() => Owner?.GetArchitecture() ?? GameArchitecture.Interface;

    /// <summary>Closes the view itself (not through the stack: it is not cached and nothing is resumed).</summary>
    public void OnClickClose() => Close(null);
}
