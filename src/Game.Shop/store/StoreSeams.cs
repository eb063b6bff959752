using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// What the store, the video fronts and the callbacks show on screen: the reward panel, toasts, and whether a panel
/// is open. The shipped one goes through the UI system; tests register a recording one in their container.
/// </summary>
public interface IStoreScreen
{
    void ShowRewards(RewardShowViewData data);

    /// <summary>A toast of a language id.</summary>
    void Toast(string languageId);

    bool IsOpen(string panelName);

    void Close(string panelName);

    void Open(string panelName);

    /// <summary>Flies reward icons of an item type from an open panel to their counter; nothing when it is closed.</summary>
    void Fly(int itemType, string sprite, string fromPanel);
}

/// <summary>The screen of the running game: panels of the container's UI system, toasts as message boxes.</summary>
public sealed class UIStoreScreen(IArchitecture architecture) : IStoreScreen
{
    private UISystem? UI => architecture.GetSystem<UISystem>(autoCreate: false);

    public void ShowRewards(RewardShowViewData data) => UI?.OpenPanelByName("RewardShowView", data);

    public void Toast(string languageId) => MessageBox.Create(GameUtils.GetLanguage(languageId, languageId));

    public bool IsOpen(string panelName)
    {
        if (UI is not { } ui)
            return false;
        foreach (var p in ui.OpenedPanels)
            if (p.GetType().Name == panelName)
                return true;
        return false;
    }

    public void Close(string panelName)
    {
        if (UI is not { } ui)
            return;
        foreach (var p in ui.OpenedPanels)
        {
            if (p.GetType().Name == panelName)
            {
                ui.ClosePanel(p.GetType());
                return;
            }
        }
    }

    public void Open(string panelName) => UI?.OpenPanelByName(panelName);

    public void Fly(int itemType, string sprite, string fromPanel)
    {
        if (UI is not { } ui)
            return;
        foreach (var p in ui.OpenedPanels)
        {
            if (p.GetType().Name == fromPanel)
            {
                if (Main.MainScreenViews.Of(architecture)?.ResourceBarTarget(itemType) is { } target)
                    FlyItem.ShowFly(sprite, p.Transform.Position, target.Position, 8);
                return;
            }
        }
    }
}

/// <summary>
/// Opens an idle-equipment box for the store (the box feature registers the real one). False: no box system in this
/// build, so nothing was opened and the caller must not take payment.
/// </summary>
public interface IStoreBoxOpener
{
    bool OpenBox(string boxId, EResourceFromType from, string openSubFrom, string getSubFrom, Action<List<RewardItem>> opened);
}

/// <summary>No box system: every opening is refused.</summary>
public sealed class NoStoreBoxOpener : IStoreBoxOpener
{
    public static readonly NoStoreBoxOpener Instance = new();

    public bool OpenBox(string boxId, EResourceFromType from, string openSubFrom, string getSubFrom, Action<List<RewardItem>> opened)
    {
        Garrow.Engine.Log.Info("[Store] no box system in this build: box " + boxId + " is not opened");
        return false;
    }
}

/// <summary>
/// The platform side of product purchases: asked to buy a product, it answers later with one
/// <see cref="PurchaseFinishEvent"/> on the container's bus.
/// </summary>
public interface IPurchasePlatform
{
    void Purchase(string sku, EIAPFrom from);

    /// <summary>The five payment texts of a product: numeric price, currency, US-dollar price, product id, product id.</summary>
    string[] GetPaymentParams(string sku);

    /// <summary>
    /// True for a store that charges no money (the desktop's test store): its purchases grant as any other, but are
    /// reported as test purchases with no revenue and raise no VIP spend.
    /// </summary>
    bool IsTest => false;
}

/// <summary>
/// The owners of the rewarded-video grants that live in other features (hammer upgrade, science, victory box, pass
/// exp, supply chest). Each answers false when it is not in this build; the callback logs one line then.
/// </summary>
public interface IRvRewardOwners
{
    bool HammerUpgradeSkip();

    bool SkipScienceUpgrade();

    bool VictoryBox();

    bool PassBuyExp();

    bool ChestSupply();
}

/// <summary>None of those features is in this build.</summary>
public sealed class NoRvRewardOwners : IRvRewardOwners
{
    public static readonly NoRvRewardOwners Instance = new();

    public bool HammerUpgradeSkip() => false;

    public bool SkipScienceUpgrade() => false;

    public bool VictoryBox() => false;

    public bool PassBuyExp() => false;

    public bool ChestSupply() => false;
}

/// <summary>A tracked "iap" action (3 success, 4 failed) with its failure reason; the analytics feature sends it on.</summary>
public readonly record struct IapTrackEvent(int Action, EIAPFrom From, string Sku, int Reason);

/// <summary>A tracked "adsPopup" action (1 appear, 2 open view, 3 click video, 4 success reward) and award kind.</summary>
public readonly record struct AdsPopupTrackEvent(int Action, string Source, int AwardKind);

/// <summary>A payment event ("QuorvanePayEvent", "QuorvanePaySetProfileOnceEvent", "QuorvanePayIncProfileEvent") and its values.</summary>
public readonly record struct PaymentTrackEvent(string Name, string[] Values);

/// <summary>
/// What the shop floor and its guide ask of the store, which sits above them: the shop's unlock, the coin video
/// offer (its extra diamonds, its panel, the developer's switch) and the skip-video item's mark on the callbacks.
/// The store answers (<c>StoreShopFloor</c>, registered with the game's roots); without it the store is shut, the
/// offer pays no extra and opens nothing.
/// </summary>
public interface IShopFloorStore
{
    /// <summary>Whether the store's page is open to the player (its unlock rule).</summary>
    bool ShopUnlocked();

    /// <summary>The extra diamonds the coin offer pays now.</summary>
    double ExtraDiamondCount { get; }

    /// <summary>Opens the coin offer's panel.</summary>
    void OpenCoinOffer();

    /// <summary>The developer's switch: the coin offer ready now, or off again.</summary>
    void ToggleCoinOffer();

    /// <summary>Marks whether the next video's reward is taken with a skip-video item.</summary>
    void MarkSkipRvItem(bool used);
}

/// <summary>Finds the store's answers in a container.</summary>
public static class ShopFloorStore
{
    public static IShopFloorStore? Of(IArchitecture? architecture) => architecture?.GetUtility<IShopFloorStore>();
}
