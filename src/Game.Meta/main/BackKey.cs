using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Input;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The back key (Esc on the desktop, the back button on a phone): ends a showing test advert first (it draws over
/// every panel; skipped once it may be, else closed unwatched, so the advert's caller hears its answer as from the
/// advert's own buttons), then closes the topmost panel that is not one of the standing panels of a level; with none open it hides the furniture card, then turns an open tab of the bottom
/// bar off; on the bare main screen it asks whether to quit, and a yes ends the run.
/// </summary>
public sealed class BackKey : Component
{
    private GameStartContext? context;

    /// <summary>What the last press did (tests).</summary>
    public BackKeyAction LastAction { get; private set; }

    public void Bind(GameStartContext context) => this.context = context;

    /// <summary>The panel stack the key works on; the game's when unset.</summary>
    public UISystem? Ui { get; set; }

    protected override void Update()
    {
        var input = InputSystem.Current;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back))
            Press();
    }

    /// <summary>Does what one press of the back key does.</summary>
    public BackKeyAction Press()
    {
        var ui = Ui ?? GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false);
        LastAction = VARNIX.AdPlaceholder.Showing() is not null ? BackKeyAction.EndAdvert : Decide(ui);
        switch (LastAction)
        {
            case BackKeyAction.EndAdvert:
                VARNIX.AdPlaceholder.Showing()!.Back();
                break;
            case BackKeyAction.ClosePanel:
                ui!.ClosePanel(TopPanel(ui)!.GetType());
                break;
            case BackKeyAction.CloseTab:
                ui!.GetOpenedPanel<MainTopView>()!.CloseAll();
                break;
            case BackKeyAction.AskQuit:
                AskQuit(ui!);
                break;
        }
        return LastAction;
    }

    private static BackKeyAction Decide(UISystem? ui)
    {
        if (ui is null)
            return BackKeyAction.None;
        if (TopPanel(ui) is not null)
            return BackKeyAction.ClosePanel;
        if (ui.GetOpenedPanel<MainTopView>() is { AnyTabOn: true })
            return BackKeyAction.CloseTab;
        return ui.GetOpenedPanel<MainView>() is not null ? BackKeyAction.AskQuit : BackKeyAction.None;
    }

    /// <summary>The open panel with the highest sorting order that is not a standing panel, or null.</summary>
    public static AbstractBasePanel? TopPanel(AbstractUISystem ui)
    {
        AbstractBasePanel? top = null;
        var best = int.MinValue;
        foreach (var p in ui.OpenedPanels)
        {
            if (p.IsClosing || UISystem.excepts.Contains(p.GetType().Name))
                continue;
            var order = p.GetSortingOrder();
            if (order >= best)
            {
                best = order;
                top = p;
            }
        }
        return top;
    }

    private void AskQuit(UISystem ui)
    {
        // the furniture card is part of the floor: a first press hides it, the next one asks
        if (ui.GetOpenedPanel<Shop.FloatView>() is { IsCardShown: true } card)
        {
            card.HidePanel();
            LastAction = BackKeyAction.HideCard;
            return;
        }
        ui.OpenPanel<DefaultConfirmView>(new DefaultConfirmData
        {
            content = State.GameUtils.GetLanguage(QuitTitleId, "Quit the game?"),
            showType = EConfirmType.Both,
            callBack = ok =>
            {
                if (ok && context is not null)
                    context.QuitRequested = true;
            },
        });
    }

    public const string QuitTitleId = "46001";
}

/// <summary>What a press of the back key did.</summary>
public enum BackKeyAction
{
    None,
    EndAdvert,
    ClosePanel,
    HideCard,
    CloseTab,
    AskQuit,
}
