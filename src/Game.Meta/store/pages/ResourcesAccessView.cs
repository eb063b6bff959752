using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// Argument of the item-source panel: the resource (one flag) it shows, or the item row's key where several items
/// share one flag (the materials).
/// </summary>
public sealed class ResourcesAccessViewData : ResourceOfferData
{
    public ResourcesType resourcesType { get => resType; set => resType = value; }

    public string? itemKey;
}

/// <summary>
/// The item-source panel: one resource's item, its description, the rows that say where to get it (each leading to
/// its feature once that is unlocked, else the toast "617") and a quick buy when the item has a product.
/// </summary>
public sealed class ResourcesAccessView : UiBaseView
{
    public const string LockedTextId = "617";
    public const string SubscribeView = "SubscribeDetailView";

    /// <summary>The panel's layout in canvas units: a source row's height and step, the first row's centre below the
    /// panel's top, the quick buy's height and its centre above the bottom, and the height with every row shown.</summary>
    public const float RowHeight = 120, RowStep = RowHeight + 12, FirstRowFromTop = 440, QuickHeight = 150, QuickFromBottom = 100;
    public const float FullHeight = 560 + StorePageTemplates.AccessRows * RowStep;
    // the room under the last row: to the quick buy's top, or to the panel's edge when there is none
    private const float GapAboveQuick = 40, MarginBelowRows = 56;

    public CustomButton? closeBtn, closeArea;

    /// <summary>The panel's back (drawn as tall as what it shows, see <see cref="FitPanel"/>).</summary>
    public RectTransform? panel;

    // each part's place on the panel built at its full height, kept to fit the panel anew at every opening
    private List<(RectTransform Part, System.Numerics.Vector2 Place)>? fullPlaces;
    public Text? titleText, descText;
    public CommonItem? commonItem;
    public List<ResourcesAccessItem> resourcesAccessItems = [];
    public QuickBuyHelper? quickBuyItem;

    private bool created;

    /// <summary>Where the panel reads the item rows; unset, the loaded item table.</summary>
    public Func<IReadOnlyList<ItemTemplate>> Rows { get; set; } = static () => ItemTemplateByte.Instance?.Data ?? [];

    /// <summary>Where the panel reads the text of an access code; unset, the loaded access table.</summary>
    public Func<string, ItemAccessTemplate?> AccessRow { get; set; } = static code => ItemAccessTemplateByte.Instance?.Tem(code);

    /// <summary>The item shown now (none when the resource has no row).</summary>
    public ItemTemplate? Item { get; private set; }

    /// <summary>The access codes of the shown rows, in row order (0 for a row with a code outside the table).</summary>
    public List<int> Codes { get; } = [];

    private UserDataSystem? User => GetSystem<UserDataSystem>(autoCreate: false);
    private CheckUnlockSystem? Unlocks => GetSystem<CheckUnlockSystem>(autoCreate: false);
    private ShopSystem? Shop => GetSystem<ShopSystem>(autoCreate: false);
    private IStoreScreen Screen => GetUtility<IStoreScreen>() ?? new UIStoreScreen(GetArchitecture());

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeBtn?.OnClick.AddListener(Close);
            closeArea?.OnClick.AddListener(Close);
            quickBuyItem?.buyBtn?.OnClick.AddListener(OnClickQuickBuy);
        }
        if (data is not ResourceOfferData offer)
            return;
        Item = null;
        var key = (offer as ResourcesAccessViewData)?.itemKey;
        foreach (var row in Rows())
        {
            if (!string.IsNullOrEmpty(key) ? row.key == key : row.resourcesType is >= 0 and < 31 && 1 << row.resourcesType == (int)offer.resType)
            {
                Item = row;
                break;
            }
        }
        if (Item is null)
        {
            LogError("no item row for the resource " + offer.resType + (string.IsNullOrEmpty(key) ? "" : " (item " + key + ")"));
            return;
        }
        if (titleText is not null)
            titleText.Value = GameUtils.GetLanguage(Item.itemName, Item.itemName);
        commonItem?.Refresh(GameUtils.ConvertCommonDataToItemGetInfo(Item.key));
        if (descText is not null)
            descText.Value = GameUtils.GetLanguage(Item.itemDesc, Item.itemDesc);
        var codes = string.IsNullOrEmpty(Item.accessKeys) ? [] : Item.accessKeys.Split(',', StringSplitOptions.TrimEntries);
        Codes.Clear();
        for (var i = 0; i < resourcesAccessItems.Count; i++)
        {
            var row = resourcesAccessItems[i];
            var shown = i < codes.Length;
            row.GameObject.SetActive(shown);
            if (!shown)
                continue;
            if (int.TryParse(codes[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code)
                && code is >= 2 and <= 13 && AccessRow(codes[i]) is { } access)
            {
                var action = ActionOf(code);
                row.Init(GameUtils.GetLanguage(access.asscessDesc, access.asscessDesc), action is null ? null : () => action());
                Codes.Add(code);
            }
            else
            {
                // a code outside the table keeps the row's authored look and does nothing
                row.Init(row.descText?.Value ?? "", null);
                Codes.Add(0);
            }
        }
        if (codes.Length > resourcesAccessItems.Count)
            LogWarning(codes.Length + " item sources for " + resourcesAccessItems.Count + " rows; the rest are not shown");
        if (quickBuyItem is not null)
        {
            var quick = !string.IsNullOrEmpty(Item.iapId);
            quickBuyItem.GameObject.SetActive(quick);
            if (quick)
                quickBuyItem.Refresh(Item, (int)EIAPFrom.IetmFastBuy);
        }
        FitPanel(Math.Min(codes.Length, resourcesAccessItems.Count), quickBuyItem is { GameObject.ActiveSelf: true });
        SendEvent(new IapTrackEvent(1, EIAPFrom.IetmFastBuy, "", 0));
    }

    /// <summary>
    /// Draws the panel as tall as what it shows: the item and its text, <paramref name="rows"/> source rows and the
    /// quick buy when there is one (an item with one source left half the panel empty). The parts keep their places
    /// below the panel's top, the quick buy stands under the last row, and the panel stays in the middle; returns
    /// the height drawn.
    /// </summary>
    public float FitPanel(int rows, bool quick)
    {
        if (panel is null)
            return FullHeight;
        fullPlaces ??= [.. panel.Children.OfType<RectTransform>().Select(r => (r, r.AnchoredPosition))];
        var lastRowBottom = FirstRowFromTop + (Math.Max(rows, 1) - 1) * RowStep + RowHeight / 2;
        var height = MathF.Min(FullHeight, lastRowBottom + (quick ? GapAboveQuick + QuickHeight + (QuickFromBottom - QuickHeight / 2) : MarginBelowRows));
        var drop = (FullHeight - height) / 2;
        foreach (var (part, place) in fullPlaces)
        {
            part.AnchoredPosition = ReferenceEquals(part, quickBuyItem?.Transform)
                ? place with { Y = -height / 2 + QuickFromBottom }
                : place with { Y = place.Y - drop };
        }
        panel.SizeDelta = panel.SizeDelta with { Y = height };
        return height;
    }

    /// <summary>What the row of access code <paramref name="code"/> does when tapped; none for the codes that only inform.</summary>
    public Action? ActionOf(int code) => code switch
    {
        4 => () => Guarded(Shop?.CheckUnlock() == true, () => BackMainAndOpen(SubscribeView)),
        6 => () => Guarded(Unlocks?.LuckyWheelUnlock == true, () => BackMainAndOpen(nameof(LuckyWheelView))),
        8 => () => Guarded(Unlocks?.BattleUnlock == true, GoToBattle),
        9 => () => Guarded(Shop?.CheckUnlock() == true && (User?.GetCurrentLevelId() ?? 1) >= 3, () => BackMainAndSend(new ToShopByFromViewEvent(EShopPage.None, true))),
        10 => () => Guarded(Shop?.CheckUnlock() == true, () => BackMainAndSend(new ToShopByFromViewEvent(EShopPage.Resources, true))),
        11 => BackMainView,
        _ => null,
    };

    /// <summary>Taps the access row of <paramref name="code"/> (its action, or nothing).</summary>
    public void Go(int code) => ActionOf(code)?.Invoke();

    private void Guarded(bool allowed, Action go)
    {
        if (!allowed)
        {
            Screen.Toast(LockedTextId);
            return;
        }
        go();
    }

    private void BackMainAndOpen(string viewName)
    {
        BackMainView();
        ViewOpeners.Of(GetArchitecture()).Open(viewName);
    }

    private void BackMainAndSend<T>(T e)
    {
        BackMainView();
        SendEvent(e);
    }

    /// <summary>Closes this panel and the other resources' list and turns every tab of the top bar off.</summary>
    public void BackMainView()
    {
        var ui = UISystem;
        ui.ClosePanel<ResourcesAccessView>();
        ui.ClosePanel<OtherResourcesView>();
        ui.GetOpenedPanel<MainTopView>()?.CloseAll();
    }

    /// <summary>To the street fight: while it is shown, the enemy panel over it; else the battle tab with its fight.</summary>
    public void GoToBattle()
    {
        var battle = GetSystem<BattleSystem>(autoCreate: false);
        if (battle?.IsBattleStageShown() == true)
        {
            UISystem.ClosePanel<OtherResourcesView>();
            UISystem.ClosePanel<ResourcesAccessView>();
            BattleViewTemplates.EnsureRegistered();
            UISystem.OpenPanel<EnemyInfoView>();
            return;
        }
        BackMainView();
        if (battle is not null)
            battle.RunState.autoOpenViewType = 1;
        SendEvent(new ToBattleByFromViewEvent(true));
    }

    private void OnClickQuickBuy()
    {
        if (quickBuyItem is null || string.IsNullOrEmpty(quickBuyItem.IapId) || Shop is not { } shop)
            return;
        shop.SendEvent(new IapTrackEvent(2, EIAPFrom.IetmFastBuy, quickBuyItem.IapId, 0));
        shop.StartPurchase(quickBuyItem.IapId, EIAPFrom.IetmFastBuy);
    }

    private void Close() => UISystem.ClosePanel<ResourcesAccessView>();
}
