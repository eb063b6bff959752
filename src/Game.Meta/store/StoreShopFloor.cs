using Keelwork;

namespace IdleGarrow.Store;

/// <summary>The store's answers to the shop floor below it (<see cref="IShopFloorStore"/>), registered with the game's roots.</summary>
public sealed class StoreShopFloor(IArchitecture architecture) : IShopFloorStore
{
    public bool ShopUnlocked() => architecture.GetSystem<ShopSystem>(autoCreate: false)?.CheckUnlock() == true;

    public double ExtraDiamondCount => architecture.GetSystem<RewardVideoSystem>(autoCreate: false)?.CanGetExtraDiamondCount ?? 0;

    public void OpenCoinOffer() => new MainScreenVideoOffers(architecture).OpenCoinOffer();

    public void ToggleCoinOffer() => architecture.GetSystem<RewardVideoSystem>(autoCreate: false)?.MakeCoinReady();

    /// <summary>Puts the store's answers to the features below it into <paramref name="container"/> (the shop floor's and the fights'), keeping any a test put there first.</summary>
    public static void Install(IArchitecture container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (container.GetUtility<IShopFloorStore>() is null)
            container.RegisterUtility<IShopFloorStore>(new StoreShopFloor(container));
        if (container.GetUtility<Battle.IFightsStore>() is null)
            container.RegisterUtility<Battle.IFightsStore>(new StoreFights(container));
    }

    public void MarkSkipRvItem(bool used)
    {
        if (architecture.GetSystem<RewardVideoCallBackSystem>(autoCreate: false) is { } callbacks)
            callbacks.useSkipRvItem = used;
    }
}
