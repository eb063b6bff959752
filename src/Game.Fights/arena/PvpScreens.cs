using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// What the arena's systems show: short messages, the modal wait, and panels by name (the arena's views register
/// their openers by name). A utility of the container; tests put a recording one.
/// </summary>
public interface IPvpScreens
{
    /// <summary>A short message of the language text <paramref name="textId"/>.</summary>
    void Toast(string textId);

    void ShowWaiting();

    void HideWaiting();

    /// <summary>Opens the view of that name with its data; false when nothing opened (logged once per name).</summary>
    bool Open(string viewName, object? data = null);

    void Close(string viewName);
}

/// <summary>The arena's screens over the game's panels and message box.</summary>
public sealed class PvpScreens(IArchitecture architecture) : IPvpScreens
{
    public const string WaitingView = "IapWaitingView";

    public static IPvpScreens Of(IArchitecture architecture) =>
        architecture.GetOrRegisterUtility<IPvpScreens>(static a => new PvpScreens(a));

    public void Toast(string textId)
    {
        var text = GameUtils.GetLanguage(textId);
        Garrow.Engine.Log.Info("[PvpScreens] message " + textId + ": " + text);
        if (architecture.GetSystem<UISystem>(autoCreate: false)?.UIRoot is null)
            return;
        MessageBox.Create(text);
    }

    public void ShowWaiting() => Open(WaitingView);

    public void HideWaiting() => Close(WaitingView);

    public bool Open(string viewName, object? data = null) => ViewOpeners.Of(architecture).Open(viewName, data);

    public void Close(string viewName)
    {
        if (architecture.GetSystem<UISystem>(autoCreate: false) is not { } ui)
            return;
        var panel = ui.OpenedPanels.FirstOrDefault(p => p.GetType().Name == viewName);
        if (panel is not null)
            ui.ClosePanel(panel.GetType());
    }
}
