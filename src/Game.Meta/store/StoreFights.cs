using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>The store's answers to the fights below it (<see cref="IFightsStore"/>), registered with the game's roots.</summary>
public sealed class StoreFights(IArchitecture architecture) : IFightsStore
{
    private ShopSystem? Shop => architecture.GetSystem<ShopSystem>(autoCreate: false);

    public string GearPackId() => Shop?.GetGearPackId() ?? string.Empty;

    public string HammerLevelPackId() => Shop?.GetHammerLevelPackId() ?? string.Empty;

    // the store refuses a pack it has no row for
    public void OpenDefeatPack(string packId) => ViewOpeners.Of(architecture).Open(nameof(PackGearDetailView),
        new PackDetailViewData { id = packId, OpenFunction = EOpenPackDetailFunc.PveFailed });

    public void OpenHammerLevelPack(string packId) =>
        ViewOpeners.Of(architecture).Open(nameof(PackHammerLevelDetailView), new PackDetailViewData { id = packId });

    // the widget is built once in the view's slot, then shown anew with each pack
    public void ShowHammerLevelPack(Garrow.Engine.GameObject slot, string packId)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var item = slot.GetComponentInChildren<ShopPackHammerLevelItemExtend>(includeInactive: true);
        if (item is null)
        {
            if (slot.Transform is not Garrow.Engine.UI.RectTransform rect)
                return;
            item = StorePageTemplates.HammerLevelPackWidget(Garrow.Engine.UI.UiBuilder.Wrap(rect));
        }
        item.Bind(architecture);
        item.Init(packId);
    }

    public string ArenaPackId() => Shop?.GetArenaPackId() ?? string.Empty;

    public void OpenArenaPack(string packId) => ViewOpeners.Of(architecture).Open(nameof(PackArenaDetailView),
        new PackDetailViewData { id = packId, OpenFunction = EOpenPackDetailFunc.FastBuy });

    public int BuyBox(string boxId) => Shop?.BuyBox(boxId) ?? (int)EBuyItemDiamondResult.NoInfo;

    public int VipLevel() => architecture.GetSystem<VipSystem>(autoCreate: false)?.GetCurrentVipLevel() ?? 0;
}
