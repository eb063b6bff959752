using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The main screen's answer to what the wallet and the state models ask of the screen: the top view's bottom bar,
/// the panel stack, the welcome-back panel and the profit toast. Registered with the game's roots.
/// </summary>
public sealed class MainWalletScreen(IArchitecture architecture) : IWalletScreen, IMainScreenViews
{
    private UISystem? Ui => architecture.GetSystem<UISystem>(autoCreate: false);

    public void ShowBottomBar() => Ui?.GetOpenedPanel<MainTopView>()?.ShowDownButton();

    public void CloseAllPanels() => Ui?.CloseAllPanelsExcept();

    public void OpenOfflineEarnings(long offlineTimeSec, long earnings, Action onClose) =>
        OfflineEarningsView.Open(architecture, offlineTimeSec, earnings, onClose);

    public void ShowProfitToast(string before, string gain) => MessageBox.CreateProfit(before, gain);

    // ---- the standing views, as the features below the main screen reach them (IMainScreenViews)

    public void OpenMainView() => MainScreenPanels.OpenMainView(architecture);

    public void OpenMainTopView() => MainScreenPanels.OpenMainTopView(architecture);

    public void OpenResourcesView(List<string>? ids) => MainScreenPanels.OpenResourcesView(architecture, ids);

    public void ShowMainButtons(bool shown)
    {
        if (Ui?.GetOpenedPanel<MainView>() is not { } main)
            return;
        if (shown)
            main.RevertCurrentButton();
        else
            main.HideAllButton();
    }

    public void SetTopVisible(bool visible)
    {
        if (Ui is not { } ui)
            return;
        ui.GetOpenedPanel<MainTopView>()?.GameObject.SetActive(visible);
        ui.GetOpenedPanel<ResourcesView>()?.GameObject.SetActive(visible);
        ui.GetOpenedPanel<MainView>()?.topMask?.SetActive(visible);
        // the player's head sits in the top row beside the top view's gear: it goes with the row (the duel's street
        // would keep a lone head at the top right)
        ui.GetOpenedPanel<MainView>()?.headItem?.GameObject.SetActive(visible);
    }

    public void TriggerTopToggle(int index) => Ui?.GetOpenedPanel<MainTopView>()?.TriggerToggle(index);

    public Garrow.Engine.Transform? ResourceBarTarget(int itemType) =>
        Ui?.GetOpenedPanel<ResourcesView>() is { } bar ? bar.GetResourcesIcon(itemType) ?? bar.defaultStaminaPoint : null;

    public Garrow.Engine.Transform? IdleAbilityButton() => Ui?.GetOpenedPanel<MainView>()?.IdleAbilityButton?.Transform;

    public void CloseOfflineEarnings() => Ui?.ClosePanel<OfflineEarningsView>();

    public void OpenMapLevel()
    {
        MainScreenTemplates.EnsureRegistered();
        Ui?.OpenPanel<MapLevelView>();
    }

    /// <summary>Puts the main screen's answers into <paramref name="container"/> (the wallet's screen, the standing views, the store's answers below it, the test advert's panel), keeping any a test put there first.</summary>
    public static void Install(IArchitecture container)
    {
        MainScreenTemplateHook.Register ??= MainScreenTemplates.EnsureRegistered;
        var screen = container.GetUtility<IWalletScreen>() as MainWalletScreen ?? new MainWalletScreen(container);
        if (container.GetUtility<IWalletScreen>() is null)
            container.RegisterUtility<IWalletScreen>(screen);
        if (container.GetUtility<IMainScreenViews>() is null)
            container.RegisterUtility<IMainScreenViews>(screen);
        // the store's answers to the shop floor and the fights below it
        Store.StoreShopFloor.Install(container);
        if (container.GetUtility<VARNIX.IAdPlaceholderPanel>() is null)
            container.RegisterUtility<VARNIX.IAdPlaceholderPanel>(new VARNIX.AdPlaceholderPanels());
    }
}
