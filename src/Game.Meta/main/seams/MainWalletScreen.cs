using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The main screen's answer to what the wallet and the state models ask of the screen: the top view's bottom bar,
/// the panel stack, the welcome-back panel and the profit toast. Registered with the game's roots.
/// </summary>
public sealed class MainWalletScreen(IArchitecture architecture) : IWalletScreen
{
    private UISystem? Ui => architecture.GetSystem<UISystem>(autoCreate: false);

    public void ShowBottomBar() => Ui?.GetOpenedPanel<MainTopView>()?.ShowDownButton();

    public void CloseAllPanels() => Ui?.CloseAllPanelsExcept();

    public void OpenOfflineEarnings(long offlineTimeSec, long earnings, Action onClose) =>
        OfflineEarningsView.Open(architecture, offlineTimeSec, earnings, onClose);

    public void ShowProfitToast(string before, string gain) => MessageBox.CreateProfit(before, gain);

    /// <summary>Puts the main screen's answers into <paramref name="container"/> (the wallet's screen, the test advert's panel), keeping any a test put there first.</summary>
    public static void Install(IArchitecture container)
    {
        MainScreenTemplateHook.Register ??= MainScreenTemplates.EnsureRegistered;
        if (container.GetUtility<IWalletScreen>() is null)
            container.RegisterUtility<IWalletScreen>(new MainWalletScreen(container));
        if (container.GetUtility<VARNIX.IAdPlaceholderPanel>() is null)
            container.RegisterUtility<VARNIX.IAdPlaceholderPanel>(new VARNIX.AdPlaceholderPanels());
    }
}
