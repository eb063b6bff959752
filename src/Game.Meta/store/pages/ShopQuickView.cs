using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Store;

/// <summary>Argument of the quick shop: the resource whose items it sells.</summary>
public sealed class ShopQuickViewData : ResourceOfferData
{
}

/// <summary>
/// The quick shop: a small panel selling the items of one resource from anywhere in the game, in two lines read from
/// the quick-shop row of the resource's bit index. A slot beyond its line's entries is hidden.
/// </summary>
public sealed class ShopQuickView : UiBaseView
{
    public CustomButton? closeButton, closeArea;
    public List<ShopResItem> shopResItems1 = [], shopResItems2 = [];

    private bool created;
    private ResourcesType resType;

    /// <summary>Where the panel reads the quick-shop rows; unset, the loaded table.</summary>
    public Func<string, QuickShopTemplate?> RowOf { get; set; } = static key => QuickShopTemplateByte.Instance?.Tem(key);

    /// <summary>Where the items read their store-props rows; unset, the loaded table.</summary>
    public Func<string, ShopPropsTemplate?>? PropRow { get; set; }

    public ResourcesType ResType => resType;

    public IEnumerable<ShopResItem> Items => shopResItems1.Concat(shopResItems2);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(Close);
            closeArea?.OnClick.AddListener(Close);
            foreach (var item in Items)
                item.Bind(GetArchitecture());
            // a finished product purchase changes what the items show (counts, the diamond prices' colours)
            Listen<IapSuccessEvent>(_ => Refresh());
        }
        if (data is not ResourceOfferData offer)
            return;
        resType = offer.resType;
        Refresh();
        SendEvent(new IapTrackEvent(1, EIAPFrom.QuickShop, "", 0));
    }

    /// <summary>The row's key: the bit index of the resource flag as text (diamonds "0", coin "1", hammers "2").</summary>
    public static string RowKey(ResourcesType type) => GameUtils.ResourcesTypeToShiftAmount(type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Refresh()
    {
        if (RowOf(RowKey(resType)) is not { } row)
        {
            LogWarning("no quick-shop row for " + resType);
            return;
        }
        Fill(shopResItems1, row.firstLine);
        Fill(shopResItems2, row.secLine);
    }

    private void Fill(List<ShopResItem> slots, string? line)
    {
        var ids = string.IsNullOrEmpty(line) ? [] : line.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (ids.Length > slots.Count)
            LogWarning(ids.Length + " quick-shop items for " + slots.Count + " places; the rest are not shown");
        for (var i = 0; i < slots.Count; i++)
        {
            var item = slots[i];
            if (i >= ids.Length)
            {
                item.GameObject.SetActive(false);
                continue;
            }
            item.GameObject.SetActive(true);
            item.resId = ids[i];
            item.isQuickShop = true;
            if (PropRow is { } rows)
                item.PropRow = rows;
            item.InitBase();
        }
    }

    private void Close() => UISystem.ClosePanel<ShopQuickView>();
}
