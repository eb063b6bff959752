namespace IdleGarrow.App;

/// <summary>Asks the main screen to open the store on a page.</summary>
public struct ToShopByFromViewEvent
{
    public EShopPage shopPage;
    public bool needCloseIdleEquipment;

    public ToShopByFromViewEvent(EShopPage shopPage, bool needCloseIdleEquipment)
    {
        this.shopPage = shopPage;
        this.needCloseIdleEquipment = needCloseIdleEquipment;
    }
}
