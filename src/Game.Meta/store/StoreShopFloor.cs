using Keelwork;

namespace IdleGarrow.Store;

/// <summary>The store's answers to the shop floor below it (<see cref="IShopFloorStore"/>), registered with the game's roots.</summary>
public sealed class StoreShopFloor(IArchitecture architecture) : IShopFloorStore
{
    public bool ShopUnlocked() => architecture.GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock() == true;

    public double ExtraDiamondCount => architecture.GetSystem<RewardVideoSystem>(autoCreate: false)?.CanGetExtraDiamondCount ?? 0;

    public void OpenCoinOffer() => new MainScreenVideoOffers(architecture).OpenCoinOffer();

    public void ToggleCoinOffer() => architecture.GetSystem<RewardVideoSystem>(autoCreate: false)?.MakeCoinReady();

    public void MarkSkipRvItem(bool used)
    {
        if (architecture.GetSystem<RewardVideoCallBackSystem>(autoCreate: false) is { } callbacks)
            callbacks.useSkipRvItem = used;
    }
}
