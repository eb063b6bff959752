using Keelwork;

namespace IdleGarrow.State;

/// <summary>
/// What the wallet and the state models ask of the screen above them: the main screen's bottom bar back, every
/// panel closed, the welcome-back panel, a profit toast. The main screen registers its answer in the container;
/// without one nothing is shown and the welcome-back panel closes at once.
/// </summary>
public interface IWalletScreen
{
    /// <summary>Shows the bottom bar's buttons again when the main screen's top view is open.</summary>
    void ShowBottomBar();

    /// <summary>Closes every panel but the ones that stay open while a level runs.</summary>
    void CloseAllPanels();

    /// <summary>Opens the welcome-back panel for <paramref name="earnings"/> coins earned away; <paramref name="onClose"/> runs once it closes.</summary>
    void OpenOfflineEarnings(long offlineTimeSec, long earnings, Action onClose);

    /// <summary>The profit toast: the total before and the gain.</summary>
    void ShowProfitToast(string before, string gain);
}

/// <summary>The feature state the wallet reads from the systems above it; each answers for itself when it is registered.</summary>
public interface IFeatureUnlocks
{
    /// <summary>Whether the street fights are unlocked.</summary>
    bool BattleUnlock { get; }
}

/// <summary>The crafting's share of the offline earnings.</summary>
public interface ICraftOfflineHours
{
    /// <summary>Hours of offline earnings the craft level adds.</summary>
    float GetCraftLevelOfflineTime();
}

/// <summary>Where the state layer finds the screen.</summary>
public static class WalletScreen
{
    /// <summary>The container's screen, or one that shows nothing.</summary>
    public static IWalletScreen Of(IArchitecture? architecture) => architecture?.GetUtility<IWalletScreen>() ?? NoWalletScreen.Instance;
}

/// <summary>No screen: nothing is shown, and the welcome-back panel "closes" at once so its follow-up still runs.</summary>
public sealed class NoWalletScreen : IWalletScreen
{
    public static readonly NoWalletScreen Instance = new();

    public void ShowBottomBar()
    {
    }

    public void CloseAllPanels()
    {
    }

    public void OpenOfflineEarnings(long offlineTimeSec, long earnings, Action onClose) => onClose();

    public void ShowProfitToast(string before, string gain)
    {
    }
}
