using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>Where a pack panel was opened from.</summary>
public enum EOpenPackDetailFunc
{
    None = 0,
    Shop = 1,
    StartGame = 2,
    FastBuy = 3,
    PveFailed = 4,
}

/// <summary>Argument of the pack panels: the pack row and where it was opened from.</summary>
public sealed class PackDetailViewData : BasePanelData
{
    public string id = "";
    public EOpenPackDetailFunc OpenFunction;
}

/// <summary>
/// What one pack row sells: the row, its price split into pay kind and value, the store row and product info of a
/// product price, and the rewards (the store row's, or for a diamond price the row's own list).
/// </summary>
public sealed class PackInfo
{
    public ShopIapBundleTemplate Row = null!;
    public EPayFunc PayFunc;
    public string PayNeed = "";
    public StoreTemplate? Store;
    public SkuInfo? Sku;
    public List<RewardItem> Rewards = [];

    /// <summary>A pack row of the loaded bundle table.</summary>
    public static ShopIapBundleTemplate? TableRow(string id) => ShopIapBundleTemplateByte.Instance?.Tem(id);

    /// <summary>A store row of the loaded store table, by key.</summary>
    public static StoreTemplate? TableStore(string key) => StoreTemplateByte.Instance?.Tem(key);

    public static PackInfo? Read(string? packId, Func<string, ShopIapBundleTemplate?> rowOf, Func<string, StoreTemplate?> storeRowOf)
    {
        if (string.IsNullOrEmpty(packId) || rowOf(packId) is not { } row)
            return null;
        var (kind, need) = GameUtils.GetShopPropPay(row.iap_key);
        var info = new PackInfo { Row = row, PayFunc = (EPayFunc)kind, PayNeed = need };
        if (info.PayFunc == EPayFunc.IAP)
        {
            info.Store = storeRowOf(need);
            if (info.Store is not null && !string.IsNullOrEmpty(info.Store.IapId))
            {
                var sku = GameUtils.GetSkuInfoQuery(info.Store.IapId);
                info.Sku = sku.valid || !string.IsNullOrEmpty(sku.fullPrice) ? sku : null;
            }
            info.Rewards = GameUtils.FullCommonItemDatasEx(info.Store?.propId);
        }
        else
        {
            info.Rewards = GameUtils.FullCommonItemDatasEx(row.propId);
        }
        return info;
    }

    /// <summary>The price shown: the product's full price when known, the diamond amount for diamonds; none otherwise.</summary>
    public string? PriceText => PayFunc == EPayFunc.Diamond ? ShopView.PriceMark + PayNeed : Sku?.fullPrice;

    public string ProductId => Store?.IapId ?? "";
}

/// <summary>
/// The base of the single-pack panels: title, price, the rewards in item icons and a buy button that requests the
/// product and closes the panel. A panel opened by the game-start pop-ups shows the next pop-up when it closes.
/// </summary>
public abstract class PackDetailViewBase : UiBaseView
{
    public CustomButton? closeButton, closeArea, buyButton;
    public Text? titleText, priceText;
    public List<ItemIcon> itemIcons = [];

    private bool created;
    protected string packId = "";
    protected EOpenPackDetailFunc openFunction;

    /// <summary>The pack shown (none until a row was found).</summary>
    public PackInfo? Info { get; protected set; }

    /// <summary>Where the panel reads pack rows and store rows; unset, the loaded tables.</summary>
    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    /// <summary>The purchase source of this opening.</summary>
    public virtual EIAPFrom Source => openFunction == EOpenPackDetailFunc.StartGame ? EIAPFrom.LoginPop : EIAPFrom.ShopGiftPack;

    protected virtual bool TrackWithoutData => true;

    protected virtual bool ShowsNextPopUp => openFunction == EOpenPackDetailFunc.StartGame;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(CloseSelf);
            closeArea?.OnClick.AddListener(CloseSelf);
            buyButton?.OnClick.AddListener(OnClickBuy);
        }
        if (data is not PackDetailViewData d)
        {
            openFunction = EOpenPackDetailFunc.None;
            if (TrackWithoutData)
                SendEvent(new IapTrackEvent(1, EIAPFrom.ShopGiftPack, "", 0));
            return;
        }
        packId = d.id;
        openFunction = d.OpenFunction;
        Refresh();
        SendEvent(new IapTrackEvent(1, Source, "", 0));
    }

    public void Refresh()
    {
        if (PackInfo.Read(packId, PackRow, StoreRow) is not { } info)
        {
            LogWarning("no pack row " + packId + "; the panel keeps its content");
            return;
        }
        Info = info;
        if (titleText is not null && Title(info) is { } title)
            titleText.Value = title;
        if (priceText is not null && info.PriceText is { } price)
            CurrencyMarks.Wire(priceText)!.Value = price;
        Fill(info);
    }

    protected virtual string? Title(PackInfo info) => GameUtils.GetText(info.Row.bundleTitle, info.Row.bundleTitle);

    /// <summary>Shows the rewards; by default every reward in the icons, in order, the icons beyond them hidden.</summary>
    protected virtual void Fill(PackInfo info) => FillIcons(info.Rewards, hideRest: true);

    protected void FillIcons(IReadOnlyList<RewardItem> rewards, bool hideRest)
    {
        for (var i = 0; i < itemIcons.Count; i++)
        {
            if (i < rewards.Count)
            {
                itemIcons[i].GameObject.SetActive(true);
                itemIcons[i].Init(rewards[i], true);
            }
            else if (hideRest)
            {
                itemIcons[i].GameObject.SetActive(false);
            }
        }
        if (hideRest)
            CentreRow(Math.Min(rewards.Count, itemIcons.Count));
    }

    // the icons' places along their row as built, kept to centre the shown ones anew at every fill
    private float[]? rowPlaces;

    /// <summary>
    /// Centres the first <paramref name="shown"/> icons on the row they were built in, one step apart: a pack of two
    /// rewards stood in the left half of the panel, beside two empty places.
    /// </summary>
    private void CentreRow(int shown)
    {
        if (itemIcons.Count < 2 || itemIcons.Any(i => i.Transform is not RectTransform))
            return;
        rowPlaces ??= [.. itemIcons.Select(i => ((RectTransform)i.Transform).AnchoredPosition.X)];
        var step = rowPlaces[1] - rowPlaces[0];
        var centre = (rowPlaces[0] + rowPlaces[^1]) / 2;
        for (var i = 0; i < itemIcons.Count; i++)
        {
            var rect = (RectTransform)itemIcons[i].Transform;
            var x = i < shown ? centre + (i - (shown - 1) / 2f) * step : rowPlaces[i];
            rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
        }
    }

    protected virtual string BuyTrackSku => Info?.ProductId ?? "";

    public void OnClickBuy()
    {
        if (Info is not { } info || GetSystem<ShopSystem>(autoCreate: false) is not { } shop)
            return;
        if (info.PayFunc == EPayFunc.Diamond)
        {
            BuyForDiamonds(shop, info);
            return;
        }
        if (string.IsNullOrEmpty(info.ProductId))
        {
            LogError("pack " + packId + " names no product");
            return;
        }
        SendEvent(new IapTrackEvent(2, Source, BuyTrackSku, 0));
        shop.StartPurchase(info.ProductId, Source);
        CloseSelf();
    }

    private void BuyForDiamonds(ShopSystem shop, PackInfo info)
    {
        if (ShopPackItem.BuyWithDiamonds(GetArchitecture(), shop, info))
            CloseSelf();
    }

    public void CloseSelf()
    {
        var next = ShowsNextPopUp;
        UISystem.ClosePanel(GetType());
        if (next)
            GetSystem<PopPackageSystem>(autoCreate: false)?.ShowPackage(false);
    }
}

/// <summary>An arena pack: every reward in the icons.</summary>
public sealed class PackArenaDetailView : PackDetailViewBase
{
}

/// <summary>A pet pack: every reward in the icons.</summary>
public sealed class PackPetDetailView : PackDetailViewBase
{
}

/// <summary>A vehicle pack: resources in the icons, the vehicles (rewards of type 3000 and above) in their own cells.</summary>
public sealed class PackVehicleDetailView : PackDetailViewBase
{
    public List<DynamicTextureHolder> vehicleIcons = [];

    protected override string? Title(PackInfo info) => null;

    protected override void Fill(PackInfo info)
    {
        FillIcons(info.Rewards.Where(r => r.type < 2000).ToList(), hideRest: false);
        var vehicles = info.Rewards.Where(r => r.type >= 3000).ToList();
        for (var i = 0; i < vehicleIcons.Count; i++)
        {
            var shown = i < vehicles.Count;
            vehicleIcons[i].GameObject.SetActive(shown);
            if (shown)
                UiUtils.SetSprite(vehicleIcons[i], VehicleTemplateByte.Instance?.Tem(vehicles[i].id)?.vehicleIcon ?? "");
        }
    }
}

/// <summary>
/// A gear pack: resources in the icons and the gear piece as a card (icon, rarity colour and stars, level, name) with
/// its properties against the piece the hero wears in the same slot.
/// </summary>
public sealed class PackGearDetailView : PackDetailViewBase
{
    public DynamicTextureHolder? gearIcon, gearBg;
    public Text? gearName, gearLevel, gearStars;
    public List<BattleComparePropertyItem> propertyRows = [];

    private readonly List<(CharacterProperty Type, float Value, bool Per, int Result)> rows = new(8);

    /// <summary>The property rows last shown: type, the offered value, percentage, and 1 better, 2 worse, 0 equal.</summary>
    public IReadOnlyList<(CharacterProperty Type, float Value, bool Per, int Result)> Rows => rows;

    public override EIAPFrom Source => openFunction == EOpenPackDetailFunc.PveFailed ? EIAPFrom.LevelPop : EIAPFrom.ShopGiftPack;

    protected override bool TrackWithoutData => false;

    protected override bool ShowsNextPopUp => false;

    protected override string BuyTrackSku => "";

    protected override string? Title(PackInfo info) => null;

    protected override void Fill(PackInfo info)
    {
        FillIcons(info.Rewards.Where(r => r.type < 2000).ToList(), hideRest: false);
        rows.Clear();
        foreach (var reward in info.Rewards.Where(r => r.type >= 3000))
        {
            if (BattleEquipmentTemplateByte.Instance?.Tem(reward.id) is not { } gear)
                continue;
            var give = ShopGiveEquipmentTemplateByte.Instance?.Tem(gear.setLevel.ToString(CultureInfo.InvariantCulture));
            var rarity = give?.rarity ?? 1;
            UiUtils.SetSprite(gearIcon, gear.icon);
            UiUtils.SetSprite(gearBg, "icon_lv" + ((rarity - 1) / 2 + 1).ToString(CultureInfo.InvariantCulture));
            if (gearStars is not null)
                gearStars.Value = new string('\u2605', 2 - rarity % 2);
            if (gearLevel is not null)
                gearLevel.Value = ItemIcon.FormatLevel(give?.level ?? 1);
            if (gearName is not null)
                gearName.Value = GameUtils.GetLanguage(gear.name, gear.name);
            rows.Clear();
            if (give is null)
                continue;
            var entries = EntryIds(give.attrId);
            var offered = new BattleNormalUnitItem(GameUtils.GetGearDataByFixData(gear.key, give.level, give.rarity, entries, NoJitter.Instance), BattleConfig.Current.rarityEntryMulArray, gear);
            var worn = GetSystem<BattleGearSystem>(autoCreate: false)?.GetNormalUnitItemByType(gear.slot);
            Compare(offered, worn, entries, rows);
        }
        for (var i = 0; i < propertyRows.Count; i++)
        {
            if (i < rows.Count)
                propertyRows[i].SetData(rows[i].Type, rows[i].Value, rows[i].Per, rows[i].Result);
            else
                propertyRows[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The entry property ids of a given-gear row's ","-separated list, in their order.</summary>
    public static List<int> EntryIds(string? attrId)
    {
        var list = new List<int>();
        foreach (var piece in (attrId ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id is >= 1 and <= 17)
                list.Add(id);
        }
        return list;
    }

    /// <summary>
    /// The card's rows: Hp and Atk as plain values, then each entry property of the row in its order as a percentage;
    /// each against the worn piece: 1 when the offered value is higher or the worn piece lacks the property (or no
    /// piece is worn), 2 when lower, 0 when equal.
    /// </summary>
    public static void Compare(BattleNormalUnitItem offered, BattleNormalUnitItem? worn, IReadOnlyList<int> entries, List<(CharacterProperty Type, float Value, bool Per, int Result)> rows)
    {
        rows.Clear();
        Row(CharacterProperty.Hp, false);
        Row(CharacterProperty.Atk, false);
        foreach (var id in entries)
            Row((CharacterProperty)id, true);

        void Row(CharacterProperty type, bool per)
        {
            var value = offered.GetPropertyValueByType(type);
            var result = worn is not null && worn.CheckHaveEntry(type, out var had) ? (value > had ? 1 : value < had ? 2 : 0) : 1;
            rows.Add((type, value, per, result));
        }
    }

    // the card shows the piece's values without the grant's small random spread
    private sealed class NoJitter : IRandomSource
    {
        public static readonly NoJitter Instance = new();

        public float Range(float min, float max) => 0;

        public int Range(int min, int maxExclusive) => 0;
    }
}

/// <summary>A hammer-level pack: the hammer level now and five levels on, and the resources in the icons.</summary>
public sealed class PackHammerLevelDetailView : PackDetailViewBase
{
    public const string TopTextId = "22", CurrentTextId = "161", NextTextId = "162";

    public Text? topText, currentText, nextText;

    /// <summary>The ten rarity rows: the odds of each gear rarity now beside those of the level offered.</summary>
    public List<HammerUpgradeInfoItem> rarityRows = [];

    public override EIAPFrom Source => EIAPFrom.ShopGiftPack;

    protected override bool ShowsNextPopUp => false;

    /// <summary>The chest rows by level number; by default the loaded table.</summary>
    public Func<IReadOnlyList<BattleOpenChestTemplate>> ChestRows { get; set; } = static () => BattleOpenChestTemplateByte.Instance?.Data ?? [];

    /// <summary>The level whose row is "next" for hammer level <paramref name="h"/> of <paramref name="n"/> rows; -1 at the top.</summary>
    public static int NextLevel(int h, int n) => h + 5 < n ? h + 5 : h == n ? -1 : n;

    protected override string? Title(PackInfo info) => null;

    protected override void Fill(PackInfo info)
    {
        var h = GetSystem<BattleSystem>(autoCreate: false)?.GetCurrentHammerLevel() ?? 1;
        var rows = ChestRows();
        var next = NextLevel(h, rows.Count);
        var nextRow = next < 0 ? null : rows.FirstOrDefault(r => r.key == next.ToString(CultureInfo.InvariantCulture));
        var nextLevel = nextRow?.charLevel.ToString(CultureInfo.InvariantCulture) ?? "";
        if (topText is not null)
            topText.Value = MainFormat(TopTextId, next < 0 ? h.ToString(CultureInfo.InvariantCulture) : nextLevel);
        if (currentText is not null)
            currentText.Value = MainFormat(CurrentTextId, h.ToString(CultureInfo.InvariantCulture));
        if (nextText is not null)
            nextText.Value = next < 0 ? "" : MainFormat(NextTextId, nextLevel);
        var currentRow = rows.FirstOrDefault(r => r.key == h.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < rarityRows.Count; i++)
        {
            var now = currentRow is null ? 0 : HammerUpgradeView.RarityOdds(currentRow, i);
            if (nextRow is null)
                rarityRows[i].SetCurrent(now);
            else
                rarityRows[i].SetData(now, HammerUpgradeView.RarityOdds(nextRow, i));
        }
        FillIcons(info.Rewards.Where(r => r.type < 2000).ToList(), hideRest: true);
    }

    private static string MainFormat(string id, string value)
    {
        var text = GameUtils.GetLanguage(id, "{0}");
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}

/// <summary>
/// One starter pack in the starter panel: title, price with a crossed-out higher price, the resources, the idle
/// equipment it holds, and a buy button while it is on offer (a bought mark once bought).
/// </summary>
public sealed class StarterPackDetailItem : Component
{
    public const string ProfitTextId = "468";

    public Text? titleText, priceText, fakePriceText, equipName, equipProfit;
    public List<ItemIcon> itemIcons = [];
    public EquipmentIcon? equipIcon;
    public CustomButton? buyButton;
    public GameObject? boughtGo;

    private IArchitecture? container;
    private bool isStartGameOpen;

    public string PackId { get; private set; } = "";

    public PackInfo? Info { get; private set; }

    /// <summary>Where the row reads pack rows and store rows; unset, the loaded tables.</summary>
    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    /// <summary>The row's timed-pack state (-1 when the pack has no record).</summary>
    public int State { get; private set; } = -1;

    public void Bind(IArchitecture architecture)
    {
        if (container is not null)
            return;
        container = architecture;
        buyButton?.OnClick.AddListener(OnClickBuy);
    }

    public void Init(string packId, bool isStartGameOpne)
    {
        PackId = packId;
        isStartGameOpen = isStartGameOpne;
        if (PackInfo.Read(packId, PackRow, StoreRow) is not { } info)
            return;
        Info = info;
        State = container?.GetModel<TimedGiftPackageModel>()?.CheckGiftPackState(info.Store?.key ?? TimedGiftPackageSystem.StoreKeyOf(info.Row)) ?? -1;
        if (titleText is not null)
            titleText.Value = GameUtils.GetText(info.Row.bundleTitle, info.Row.bundleTitle);
        if (info.PayFunc == EPayFunc.Diamond)
            Set(CurrencyMarks.Wire(priceText), ShopView.PriceMark + info.PayNeed);
        else if (info.Sku is { } sku)
        {
            Set(priceText, sku.fullPrice);
            var fake = info.Store?.fakePrice ?? 0;
            Set(fakePriceText, fake > 0 ? GameUtils.CurrencySymbolOf(sku.fullPrice) + (sku.numericPrice * fake).ToString("F2", CultureInfo.InvariantCulture) : "");
        }
        var icon = 0;
        foreach (var reward in info.Rewards)
        {
            if (reward.type < 3000)
            {
                if (icon < itemIcons.Count)
                {
                    itemIcons[icon].GameObject.SetActive(true);
                    itemIcons[icon].Init(reward, true);
                }
                icon++;
                continue;
            }
            var equipment = IdleEquipmentTemplateByte.Instance?.Tem(reward.id);
            equipIcon?.Init(equipment);
            Set(equipName, equipment is null ? "" : GameUtils.GetLanguage(equipment.equipmentName, equipment.equipmentName));
            var profit = equipment is null ? 0 : container?.GetModel<IdleEquipmentModel>()?.GetEquipmentBaseProfit(equipment.rarity, 1) ?? 0;
            Set(equipProfit, string.Format(CultureInfo.InvariantCulture, GameUtils.GetLanguage(ProfitTextId, "{0}%"), (int)Math.Round(profit * 100)));
        }
        for (var i = icon; i < itemIcons.Count; i++)
            itemIcons[i].GameObject.SetActive(false);
        var bought = container?.GetSystem<TimedGiftPackageSystem>(autoCreate: false)?.GetStarterPackageState(packId) == PackState.Bought || State == PackState.Bought;
        buyButton?.GameObject.SetActive(!bought);
        boughtGo?.SetActive(bought);
    }

    public void OnClickBuy()
    {
        if (State != PackState.OnOffer || Info?.Store is not { } store || container?.GetSystem<ShopSystem>(autoCreate: false) is not { } shop)
            return;
        var from = isStartGameOpen ? EIAPFrom.LoginPop : EIAPFrom.ShopGiftPack;
        shop.SendEvent(new IapTrackEvent(2, from, store.IapId, 0));
        shop.StartPurchase(store.IapId, from);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }
}

/// <summary>
/// The starter panel: both starter packs side by side under one countdown, read once a second; it closes itself
/// when both countdowns ran out, and its close shows the next game-start pop-up.
/// </summary>
public sealed class PackStarterDetailView : UiBaseView
{
    public CustomButton? closeButton, closeArea;
    public StarterPackDetailItem? starter1, starter2;
    public Text? countdownText;

    private bool created;
    private float timer;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(CloseSelf);
            closeArea?.OnClick.AddListener(CloseSelf);
            starter1?.Bind(GetArchitecture());
            starter2?.Bind(GetArchitecture());
            Listen<RefreshStarterPackEvent>(_ => Refresh());
        }
        timer = 0;
        Refresh();
        Tick(1f);
        SendEvent(new IapTrackEvent(1, EIAPFrom.LoginPop, "", 0));
    }

    public void Refresh()
    {
        starter1?.Init(TimedGiftPackageSystem.Starter1Pack, true);
        starter2?.Init(TimedGiftPackageSystem.Starter2Pack, true);
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        timer += deltaTime;
        if (timer < 1f)
            return;
        timer = 0;
        if (GetSystem<TimedGiftPackageSystem>(autoCreate: false) is not { } packs)
            return;
        var remain1 = packs.GetStarterPackageRemainTime(TimedGiftPackageSystem.Starter1Pack);
        var remain2 = packs.GetStarterPackageRemainTime(TimedGiftPackageSystem.Starter2Pack);
        if (remain1 <= 0 && remain2 <= 0)
        {
            CloseSelf();
            return;
        }
        long? shown = packs.GetStarterPackageState(TimedGiftPackageSystem.Starter1Pack) == PackState.OnOffer ? remain1
            : packs.GetStarterPackageState(TimedGiftPackageSystem.Starter2Pack) == PackState.OnOffer ? remain2 : null;
        if (shown is { } s && countdownText is not null)
        {
            var text = GameUtils.GetFormatTime(Math.Max(0, s));
            if (countdownText.Value != text)
                countdownText.Value = text;
        }
    }

    public void CloseSelf()
    {
        if (UISystem.GetOpenedPanel<PackStarterDetailView>() is null)
            return;
        UISystem.ClosePanel<PackStarterDetailView>();
        GetSystem<PopPackageSystem>(autoCreate: false)?.ShowPackage(false);
    }
}
