using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The store's place in the registration order: the store system, the screen it shows on and the desktop's test
/// store, each registered in the container; and the main screen's offer buttons read from the video offers.
/// </summary>
public static class StoreServices
{
    /// <summary>The product the developer key P buys.</summary>
    public const string DeveloperSku = "diamond1";

    public static void Register(IArchitecture c)
    {
        if (c.GetUtility<IStoreScreen>() is null)
            c.RegisterUtility<IStoreScreen>(new UIStoreScreen(c));
        if (c.GetUtility<IPurchasePlatform>() is null)
            c.RegisterUtility<IPurchasePlatform>(new DesktopTestStore(c));
        if (c.GetUtility<IStoreBoxOpener>() is null)
            c.RegisterUtility<IStoreBoxOpener>(new OpenBoxStoreOpener(c));
        c.RegisterSystem(new ShopSystem());
        MainScreen.Of(c).Offers = new MainScreenVideoOffers(c);
    }
}

/// <summary>The main screen's two offer buttons over the scene's video offers.</summary>
public sealed class MainScreenVideoOffers(IArchitecture c) : IMainScreenOffers
{
    private RewardVideoSystem? Videos => c.GetSystem<RewardVideoSystem>(autoCreate: false);

    public bool IsShowCoinOffer => Videos?.GetShowCoinRewardVideo() == true;

    public bool HasOtherOffer => Videos?.GetCurrentOtherEventUnit() is not null;

    public float CoinOfferProgress => Videos?.GetCoinEventUnit()?.GetDownTimeProgress() ?? 0;

    public float OtherOfferProgress => Videos?.GetCurrentOtherEventUnit()?.GetDownTimeProgress() ?? 0;

    public string OtherOfferIcon => Videos?.GetCurrentOtherEventUnit()?.GetConfig()?.buttonIcon ?? "";

    public double CanGetCoinCount => Videos?.CanGetCoinCount ?? 0;

    public int CanGetExtraDiamondCount => Videos?.CanGetExtraDiamondCount ?? 0;

    public void OpenCoinOffer() => Open(nameof(CoinRewardVideoView));

    public void OpenOtherOffer() => Open(nameof(OtherRewardVideoView));

    private void Open(string name)
    {
        StoreTemplates.EnsureRegistered();
        c.GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(name);
    }
}

/// <summary>The store's boxes through the container's box system; none registered: refused, nothing spent.</summary>
public sealed class OpenBoxStoreOpener(IArchitecture c) : IStoreBoxOpener
{
    public bool OpenBox(string boxId, State.EResourceFromType from, string openSubFrom, string getSubFrom, Action<List<Tables.RewardItem>> opened)
    {
        if (c.GetSystem<Equipment.OpenBoxSystem>(autoCreate: false) is not { } boxes)
            return NoStoreBoxOpener.Instance.OpenBox(boxId, from, openSubFrom, getSubFrom, opened);
        boxes.OpenIdleEquipmentBox(boxId, opened, false, from, openSubFrom, getSubFrom);
        return true;
    }
}

