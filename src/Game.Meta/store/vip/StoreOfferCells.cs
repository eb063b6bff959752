using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The VIP and subscription cells of a store page: built under the page by <see cref="Add"/>, filled whenever the
/// page shows and then once a second (the VIP claims and the subscription term run on the clock).
/// </summary>
public sealed class StoreOfferCells : Component
{
    public ShopVipItem? vipItem;
    public ShopSubscribeItem? subscribeItem;

    private float timer;

    /// <summary>Both cells, one under the other, centred on <paramref name="top"/> and <paramref name="top"/> - 210.</summary>
    public static StoreOfferCells Add(UiBuilder page, float top)
    {
        var cells = page.GameObject.AddComponent<StoreOfferCells>();
        page.Child("VipCell", out var vip, c => c.Pos(0, top));
        cells.vipItem = VipTemplates.VipCellOn(vip, new Vector2(980, 190));
        page.Child("SubscribeCell", out var sub, c => c.Pos(0, top - 210));
        cells.subscribeItem = VipTemplates.SubscribeCellOn(sub, new Vector2(980, 200));
        return cells;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (ArchitectureScope.Of(this) is not { } a)
            return;
        vipItem?.Init(a);
        subscribeItem?.Init(a);
    }

    protected override void Update()
    {
        if (Main.OneSecondRefresh.Passed(ref timer, EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime))
            Refresh();
    }
}
