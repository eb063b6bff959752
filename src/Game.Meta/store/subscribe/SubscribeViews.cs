/*
 * Shows the subscription in a detail panel and in a store cell, both reading the term from
 * SubscribeSystem. In the panel a purchase goes to ShopSystem and a claim to SubscribeSystem;
 * neither handler redraws, as the panel waits for GetNewSubscribeEvent or
 * GetSubscribeDayRewardEvent and then runs Refresh. The store cell listens to no event:
 * StoreOfferCells calls its Init when the page shows and once a second after that, so Init must
 * stand being repeated. Pressing the cell only opens the panel.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>One subscription reward: the item with its count, and the got mark.</summary>
public sealed class SubscribeGetItem : Component
{
    public ItemIcon? itemIcon;
    public GameObject? gotMark;

    public void Init(RewardItem item, bool got)
    {
        itemIcon?.Init(item, true);
        gotMark?.SetActive(got);
    }
}

/// <summary>The subscription panel: the price, what a purchase gives at once and every day, subscribe and daily claim.</summary>
public sealed class SubscribeDetailView : UiBaseView
{
    public const string NotBoughtTextId = "52013", ClaimedTextId = "52014";

    /// <summary>The distance between two reward slots of a row.</summary>
    public const float SlotSpacing = 180;

    public Text? priceText, fakePriceText;
    /// <summary>
    /// Fixed slots that Fill shows or hides; their number limits how many rewards can be seen.
    /// </summary>
    public List<SubscribeGetItem> subscribeGetNowItems = [];
    public List<SubscribeGetItem> subscribeGetEveryDayItems = [];
    public CustomButton? subscribeButton, getRewardButton, closeButton, backgroundButton;

    private bool created;
    private SubscribeSystem? system;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<SubscribeDetailView>());
            backgroundButton?.OnClick.AddListener(() => UISystem.ClosePanel<SubscribeDetailView>());
            subscribeButton?.OnClick.AddListener(Subscribe);
            getRewardButton?.OnClick.AddListener(GetReward);
            Listen<GetNewSubscribeEvent>(_ => Refresh());
            Listen<GetSubscribeDayRewardEvent>(_ => Refresh());
        }
        system = GetSystem<SubscribeSystem>(autoCreate: false);
        // The offer rows may not be loaded yet when the panel opens, and Refresh takes its prices
        // and rewards from them.
        if (system is not null && system.PackageInfo is null)
            system.LoadOffer();
        Refresh();
        SendEvent(new IapTrackEvent(1, EIAPFrom.Subscribe, "", 0));
    }

    /// <summary>
    /// The store row's product, or the fixed subscription product while there is no row, so the
    /// button always has something to buy.
    /// </summary>
    private string Sku => system?.StoreTemplate?.IapId ?? ShopSystem.SubscribeSku;

    public void Subscribe()
    {
        SendEvent(new IapTrackEvent(2, EIAPFrom.Subscribe, Sku, 0));
        GetSystem<ShopSystem>(autoCreate: false)?.StartPurchase(Sku, EIAPFrom.Subscribe);
    }

    public void GetReward()
    {
        // A missing system gives 0, the value of NotBuy, and ends in the "not bought" toast.
        switch (system?.CheckCanGetReward() ?? 0)
        {
            case (int)ESubscribeState.CanGetDay:
                // GetDayReward checks the state again itself. When it succeeds its event brings
                // the panel up to date.
                system!.GetDayReward();
                break;
            case (int)ESubscribeState.GotDay:
                GetUtility<IStoreScreen>()?.Toast(ClaimedTextId);
                break;
            default:
                GetUtility<IStoreScreen>()?.Toast(NotBoughtTextId);
                break;
        }
    }

    public void Refresh()
    {
        if (system is null)
            return;
        var state = system.CheckCanGetReward();
        // For a store product the value is a store key, not a price; for other kinds it is shown
        // as the price itself.
        var (kind, value) = GameUtils.GetShopPropPay(system.PackageInfo?.iap_key);
        if (kind == (int)EPayFunc.IAP && system.StoreTemplate is { } row)
        {
            var info = GameUtils.GetSkuInfoQuery(GetArchitecture(), row.IapId);
            if (priceText is not null)
                priceText.Value = info.valid && info.fullPrice.Length > 0 ? info.fullPrice : row.productPrice;
            // The comparison price is the real price times the row's factor, with two decimals:
            // 4.99 with a factor of 2 gives "9.98". Without a valid query the text keeps its last
            // value.
            if (fakePriceText is not null && info.valid)
                fakePriceText.Value = (info.numericPrice * row.fakePrice).ToString("F", CultureInfo.InvariantCulture);
        }
        else if (priceText is not null)
        {
            priceText.Value = value;
        }
        // the purchase rewards without their last entry (the Subscribe item that starts the term)
        Fill(subscribeGetNowItems, system.buyRewardItems, system.buyRewardItems.Count - 1, state != 0);
        // State 2 is GotDay, so the daily rewards are marked only after today's claim, while the
        // purchase rewards above are marked during the whole term.
        Fill(subscribeGetEveryDayItems, system.dayRewardItems, system.dayRewardItems.Count, state == 2);
        // At most one of the two buttons shows. Once today's rewards are claimed both are hidden
        // until the state changes and Refresh runs again.
        subscribeButton?.GameObject.SetActive(state == (int)ESubscribeState.NotBuy);
        getRewardButton?.GameObject.SetActive(state == (int)ESubscribeState.CanGetDay);
    }

    private static void Fill(List<SubscribeGetItem> slots, List<RewardItem> items, int count, bool got)
    {
        // a list longer than the slots shows as many as fit; the shown ones sit centred on their row
        var n = Math.Min(Math.Min(count, items.Count), slots.Count);
        // Runs over all slots and not just the filled ones, so slots left from a longer list are
        // hidden. An empty purchase list arrives with a count of -1, which shows none.
        for (var i = 0; i < slots.Count; i++)
        {
            var shown = i < n;
            slots[i].GameObject.SetActive(shown);
            if (!shown)
                continue;
            slots[i].Init(items[i], got);
            // Offsets lie evenly around 0: three items sit at -180, 0 and 180, two at -90 and 90.
            // The height is kept.
            if (slots[i].Transform is RectTransform rect)
                rect.AnchoredPosition = new System.Numerics.Vector2((i - (n - 1) / 2f) * SlotSpacing, rect.AnchoredPosition.Y);
        }
    }
}

/// <summary>The subscription cell of the store: its bundle's look and price ("538" while a term runs); it opens the panel.</summary>
public sealed class ShopSubscribeItem : Component
{
    public string packId = SubscribeSystem.BundleKey;
    public DynamicTextureHolder? bg, icon;
    public Text? nameText, priceText;
    public CustomButton? buyButton, detailButton;

    private IArchitecture? architecture;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    public void Init(IArchitecture a)
    {
        architecture = a;
        if (string.IsNullOrEmpty(packId))
        {
            GameObject.SetActive(false);
            return;
        }
        // Init runs once a second while the page shows, so without this flag each run would add
        // another Open to both buttons.
        if (!bound)
        {
            bound = true;
            buyButton?.OnClick.AddListener(Open);
            detailButton?.OnClick.AddListener(Open);
        }
        var system = a.GetSystem<SubscribeSystem>(autoCreate: false);
        // Without a bundle row the cell keeps its last look, but its buttons are already bound and
        // still open the panel.
        if (ShopIapBundleTemplateByte.Instance?.Tem(packId) is not { } row)
            return;
        UiUtils.SetSprite(bg, row.bundleBg);
        UiUtils.SetSprite(icon, row.bundleImg);
        if (nameText is not null)
            nameText.Value = GameUtils.GetText(row.bundleTitle, row.bundleTitle);
        var (kind, value) = GameUtils.GetShopPropPay(row.iap_key);
        var price = value;
        if (kind == (int)EPayFunc.IAP)
        {
            var store = StoreTemplateByte.Instance?.Tem(value);
            var info = store is null ? null : GameUtils.GetSkuInfoQuery(ArchitectureScope.Of(this), store.IapId);
            // Falls back in steps: the price reported for the product, then the store row's own
            // price, then the bare key if there is no store row.
            price = info is { valid: true, fullPrice.Length: > 0 } ? info.fullPrice : store?.productPrice ?? value;
        }
        // Comes last so that a running term replaces whichever price was found.
        if (system?.GetSubscribeState() == true)
            price = GameUtils.GetText("538", "Active");
        if (priceText is not null)
            priceText.Value = price;
    }

    private void Open()
    {
        // Registration comes before the panel is opened by its name.
        OfferTemplates.EnsureRegistered();
        architecture?.GetSystem<UISystem>(autoCreate: false)?.OpenPanelByName(nameof(SubscribeDetailView));
    }
}
