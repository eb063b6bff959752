using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>
/// The store's gift page: the starter packs while on offer (each with its countdown), the places of the VIP and
/// subscription cells (filled by their feature), one cell per timed pack kind with the pack its rule has on offer,
/// and one pack item per other gift row of the bundle table; the cells scroll.
/// </summary>
public sealed class GiftPackPage : ShopChildPageBase
{
    /// <summary>The store page the gift page sits on.</summary>
    public const EShopPage Page = EShopPage.CyclePack;

    /// <summary>Bundle rows whose cells another feature owns (the subscription "3").</summary>
    public static readonly HashSet<string> OwnedElsewhere = new(StringComparer.Ordinal) { "3" };

    public List<ShopPackStarterItem> starterItems = [];
    public List<ShopPackItem> packItems = [];

    /// <summary>One cell per timed pack kind (weapon, hammer, pet, vehicle, arena): the pack its rule has on offer.</summary>
    public List<ShopPackItemBase> kindItems = [];

    /// <summary>The scrolled content the cells stand in; its height follows the shown cells.</summary>
    public RectTransform? content;

    /// <summary>Where a feature puts its own cells on the gift page (the VIP and subscription cells), in page order.</summary>
    public GameObject? vipSlot, subscribeSlot;

    /// <summary>The bundle rows; unset, the loaded table.</summary>
    public Func<IReadOnlyList<ShopIapBundleTemplate>> Rows { get; set; } = static () => ShopIapBundleTemplateByte.Instance?.Data ?? [];

    public IEnumerable<ShopPackItem> ShownPacks => packItems.Where(p => p.GameObject.ActiveSelf);

    protected override void OnBind()
    {
        foreach (var s in starterItems)
            s.Bind(Arch!);
        foreach (var p in packItems)
            p.Bind(Arch!);
        foreach (var k in kindItems)
            k.Bind(Arch!);
        // a bought starter pack leaves the page at once
        Arch?.RegisterEvent<RefreshStarterPackEvent>(_ =>
        {
            if (GameObject.ActiveInHierarchy)
                Init();
        }).UnRegisterWhenSceneObjectDestroyed(this);
        // so does a bought timed pack (the timed packs mark it bought first), and the next of its kind shows
        Arch?.RegisterEvent<PurchaseFinishEvent>(e =>
        {
            if (e.result is 0 or 1 && GameObject.ActiveInHierarchy)
                Init();
        }).UnRegisterWhenSceneObjectDestroyed(this);
    }

    public override void Init()
    {
        var starters = new[] { TimedGiftPackageSystem.Starter1Pack, TimedGiftPackageSystem.Starter2Pack };
        var packs = Arch?.GetSystem<TimedGiftPackageSystem>(autoCreate: false);
        for (var i = 0; i < starterItems.Count; i++)
        {
            var id = i < starters.Length && packs?.GetStarterPackageState(starters[i]) == PackState.OnOffer ? starters[i] : "";
            starterItems[i].Init(id);
        }
        var shop = Arch?.GetSystem<ShopSystem>(autoCreate: false);
        foreach (var kind in kindItems)
            kind.Init(shop is null ? "" : kind.OfferedPackId(shop));
        var ids = Rows().Where(r => r.chestType == 1 && !OwnedElsewhere.Contains(r.key)).Select(r => r.key).ToList();
        if (ids.Count > packItems.Count)
            Log.Warning("[GiftPackPage] " + ids.Count + " gift packs for " + packItems.Count + " cells; the rest are not listed");
        for (var i = 0; i < packItems.Count; i++)
        {
            packItems[i].packId = i < ids.Count ? ids[i] : "";
            packItems[i].Init();
        }
        Relayout();
    }

    /// <summary>Stacks the shown cells top down; in the scrolled content, the content is as tall as they are.</summary>
    private void Relayout()
    {
        var y = content is null ? 640f : -20f;
        foreach (var rect in Cells())
        {
            if (!rect.GameObject.ActiveSelf)
                continue;
            var h = rect.SizeDelta.Y;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = y - h / 2 };
            y -= h + 20;
        }
        if (content is not null)
            content.SizeDelta = content.SizeDelta with { Y = -y };
    }

    private IEnumerable<RectTransform> Cells()
    {
        foreach (var s in starterItems)
            if (s.GameObject.Transform is RectTransform r)
                yield return r;
        foreach (var go in new[] { vipSlot, subscribeSlot })
            if (go?.Transform is RectTransform r)
                yield return r;
        foreach (var k in kindItems)
            if (k.GameObject.Transform is RectTransform r)
                yield return r;
        foreach (var p in packItems)
            if (p.GameObject.Transform is RectTransform r)
                yield return r;
    }

    protected override void Update() { }
}

/// <summary>
/// A starter pack on the gift page: its rewards, its idle equipment and the countdown of its offer; it hides itself
/// once the countdown ran out (and when the pack was bought).
/// </summary>
public sealed class ShopPackStarterItem : Component
{
    public DynamicTextureHolder? BG, icon;
    public Text? nameText, priceText, remainTime;
    public List<ItemIcon> itemIcons = [];
    public EquipmentIcon? itemIcon;
    public CustomButton? buyBtn;

    private IArchitecture? container;
    private float timer;
    private bool counting;

    public string packId { get; private set; } = "";

    public PackInfo? Info { get; private set; }

    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    public bool Counting => counting;

    public void Bind(IArchitecture architecture)
    {
        if (container is not null)
            return;
        container = architecture;
        buyBtn?.OnClick.AddListener(BuyPack);
    }

    public void Init(string id)
    {
        counting = false;
        if (string.IsNullOrEmpty(id))
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        packId = id;
        if (PackInfo.Read(id, PackRow, StoreRow) is not { } info)
            return;
        Info = info;
        ShopPackItem.FillLook(BG, icon, nameText, priceText, info);
        var n = 0;
        foreach (var reward in info.Rewards)
        {
            if (reward.type >= 3000)
            {
                itemIcon?.Init(IdleEquipmentTemplateByte.Instance?.Tem(reward.id));
                continue;
            }
            if (reward.type < 2000 && n < itemIcons.Count)
            {
                itemIcons[n].GameObject.SetActive(true);
                itemIcons[n++].Init(reward, false);
            }
        }
        for (var i = n; i < itemIcons.Count; i++)
            itemIcons[i].GameObject.SetActive(false);
        counting = true;
        timer = 0;
        RefreshTime();
    }

    public void RefreshTime()
    {
        var remain = container?.GetSystem<TimedGiftPackageSystem>(autoCreate: false)?.GetStarterPackageRemainTime(packId) ?? 0;
        if (remain <= 0)
        {
            counting = false;
            Set(remainTime, GameUtils.GetFormatTime(0));
            GameObject.SetActive(false);
            return;
        }
        Set(remainTime, GameUtils.GetFormatTime(remain));
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        if (!counting)
            return;
        timer += deltaTime;
        if (timer < 1f)
            return;
        timer = 0;
        RefreshTime();
    }

    public void BuyPack()
    {
        if (Info?.Store is not { } store || container?.GetSystem<ShopSystem>(autoCreate: false) is not { } shop)
            return;
        if (container.GetSystem<TimedGiftPackageSystem>(autoCreate: false)?.GetStarterPackageState(packId) != PackState.OnOffer)
            return;
        shop.SendEvent(new IapTrackEvent(2, EIAPFrom.ShopGiftPack, "", 0));
        shop.StartPurchase(store.IapId, EIAPFrom.ShopGiftPack);
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }
}

/// <summary>
/// A pack described by text on the gift page: picture, name, price (a diamond mark for a diamond price) and tag; a
/// profit-boost pack hides while the permanent boost runs. The detail button opens <see cref="ShopPackDetailView"/>.
/// </summary>
public class ShopPackItem : Component
{
    public string packId = "";
    public DynamicTextureHolder? BG, icon;
    public Text? name, priceText, tipText;
    public CustomButton? buyButton, detailButton;
    public GameObject? diamondGo, tipGo;

    protected IArchitecture? container;

    public PackInfo? Info { get; private set; }

    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    public void Bind(IArchitecture architecture)
    {
        if (container is not null)
            return;
        container = architecture;
        buyButton?.OnClick.AddListener(BuyPack);
        detailButton?.OnClick.AddListener(ShowDetail);
    }

    /// <summary>Background, picture, title and price of a pack row.</summary>
    public static void FillLook(DynamicTextureHolder? bg, DynamicTextureHolder? picture, Text? title, Text? price, PackInfo info)
    {
        UiUtils.SetSprite(bg, info.Row.bundleBg);
        UiUtils.SetSprite(picture, info.Row.bundleImg);
        if (title is not null)
            title.Value = GameUtils.GetText(info.Row.bundleTitle, info.Row.bundleTitle);
        if (price is not null && info.PriceText is { } p)
            CurrencyMarks.Wire(price)!.Value = p;
    }

    public void Init()
    {
        if (string.IsNullOrEmpty(packId))
        {
            GameObject.SetActive(false);
            return;
        }
        if (PackInfo.Read(packId, PackRow, StoreRow) is not { } info)
            return;
        Info = info;
        GameObject.SetActive(true);
        FillLook(BG, icon, name, priceText, info);
        diamondGo?.SetActive(info.PayFunc == EPayFunc.Diamond);
        var tagged = !string.IsNullOrEmpty(info.Row.bundleTag);
        tipGo?.SetActive(tagged);
        if (tagged && tipText is not null)
            tipText.Value = GameUtils.GetText(info.Row.bundleTag, "");
        // a diamond pack has no store row to read the boost rule from: it shows
        if (info.Store is null || string.IsNullOrEmpty(info.Store.propId))
            return;
        AdditionShowState(info.Store.propId);
    }

    protected bool Active(AdditionType type) => container?.GetSystem<AdditionSystem>(autoCreate: false)?.AdditionState.GetValueOrDefault(type) == true;

    /// <summary>A profit-boost pack shows only while the permanent boost is not running.</summary>
    public virtual void AdditionShowState(string rewards)
    {
        if (rewards.StartsWith("1006", StringComparison.Ordinal))
            GameObject.SetActive(!Active(AdditionType.IAPForever));
    }

    public virtual void BuyPack()
    {
        if (Info is not { } info || container?.GetSystem<ShopSystem>(autoCreate: false) is not { } shop)
            return;
        if (info.PayFunc == EPayFunc.Diamond)
        {
            BuyWithDiamonds(container, shop, info);
            return;
        }
        if (!string.IsNullOrEmpty(info.ProductId))
            shop.StartPurchase(info.ProductId, EIAPFrom.ShopGiftPack);
    }

    /// <summary>
    /// Sells a diamond-priced pack (the reward of its own row, there is no store row): "227" when short. True when
    /// the diamonds were paid.
    /// </summary>
    public static bool BuyWithDiamonds(IArchitecture container, ShopSystem shop, PackInfo info)
    {
        if (info.Rewards.Count == 0)
        {
            Log.Error("[ShopPackItem] diamond pack " + info.Row.key + " holds nothing; not sold");
            return false;
        }
        var result = shop.TryBuyItemDiamond(info.PayNeed, info.Rewards[0], info.Row.key, 10);
        if (result == (int)EBuyItemDiamondResult.DiamondNotEnough)
            (container.GetUtility<IStoreScreen>() ?? new UIStoreScreen(container)).Toast(ShopResItem.ShortTextId);
        return result == (int)EBuyItemDiamondResult.BuySuccess;
    }

    public virtual void ShowDetail()
    {
        if (container is not null && !string.IsNullOrEmpty(packId))
            ViewOpeners.Of(container).Open(nameof(ShopPackDetailView), new ShopPackDetailViewData { packId = packId });
    }
}

/// <summary>A profit-boost pack of any boost type: the extra boost shows only on top of the permanent one.</summary>
public sealed class ShopPackAdditionItem : ShopPackItem
{
    public override void AdditionShowState(string rewards)
    {
        if (!rewards.StartsWith("1006", StringComparison.Ordinal))
            return;
        var parts = rewards.Split(':');
        var type = parts.Length > 1 && int.TryParse(parts[1], out var t) ? (AdditionType)t : AdditionType.IAPForever;
        GameObject.SetActive(type == AdditionType.IAPExtra ? !Active(AdditionType.IAPExtra) && Active(AdditionType.IAPForever) : !Active(type));
    }
}

/// <summary>Argument of the pack text panel: the pack row.</summary>
public sealed class ShopPackDetailViewData : BasePanelData
{
    public string packId = "";
}

/// <summary>
/// A pack described by text: title, price, description and tags, with a buy button; it closes when a purchase
/// started from the gift page completes (or the product was already owned). Without a pack row nothing opens.
/// </summary>
public sealed class ShopPackDetailView : UiBaseView
{
    public CustomButton? closeButton, closeArea, buyButton;
    public Text? titleText, priceText, descText, tip1Text, tip2Text;
    public GameObject? diamondGo, tipGo;

    private bool created;

    public PackInfo? Info { get; private set; }

    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(Close);
            closeArea?.OnClick.AddListener(Close);
            buyButton?.OnClick.AddListener(Buy);
            Listen<PurchaseFinishEvent>(e =>
            {
                if (e.from == EIAPFrom.ShopGiftPack && e.result is 0 or 1)
                    Close();
            });
        }
        if (data is not ShopPackDetailViewData d)
            return;
        if (PackInfo.Read(d.packId, PackRow, StoreRow) is not { } info)
        {
            LogWarning("no pack row " + d.packId + "; closed");
            Close();
            return;
        }
        Info = info;
        Set(titleText, GameUtils.GetText(info.Row.bundleTitle, info.Row.bundleTitle));
        diamondGo?.SetActive(info.PayFunc == EPayFunc.Diamond);
        Set(priceText, info.PayFunc == EPayFunc.Diamond ? info.PayNeed : info.Store?.productPrice ?? "");
        Set(descText, GameUtils.GetText(info.Row.bundleDesc, info.Row.bundleDesc));
        var tagged = !string.IsNullOrEmpty(info.Row.bundleTag);
        tipGo?.SetActive(tagged);
        if (tagged)
        {
            Set(tip1Text, GameUtils.GetText(info.Row.bundleTag, ""));
            Set(tip2Text, GameUtils.GetText(info.Row.bundleLabel, ""));
        }
    }

    private void Buy()
    {
        if (Info is not { } info || GetSystem<ShopSystem>(autoCreate: false) is not { } shop)
            return;
        if (info.PayFunc == EPayFunc.Diamond)
        {
            if (ShopPackItem.BuyWithDiamonds(GetArchitecture(), shop, info))
                Close();
            return;
        }
        if (!string.IsNullOrEmpty(info.ProductId))
            shop.StartPurchase(info.ProductId, EIAPFrom.ShopGiftPack);
    }

    private void Close() => UISystem.ClosePanel<ShopPackDetailView>();

    private static void Set(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}

/// <summary>
/// A timed pack on the gift page, one cell per pack kind: its picture, name, price and resources, a buy button (the
/// product, from the gift page) and a detail button that opens the kind's pack panel. The store's getter of the
/// kind names the pack on offer; with none the cell hides.
/// </summary>
public abstract class ShopPackItemBase : Component
{
    public string packId = "";
    public DynamicTextureHolder? BG, icon;
    public Text? nameText, priceText;
    public CustomButton? detailBtn, buyBtn;
    public List<ItemIcon> itemIcons = [];

    protected IArchitecture? container;

    public PackInfo? Info { get; private set; }

    public Func<string, ShopIapBundleTemplate?> PackRow { get; set; } = PackInfo.TableRow;

    public Func<string, StoreTemplate?> StoreRow { get; set; } = PackInfo.TableStore;

    /// <summary>The pack panel the detail button opens.</summary>
    public abstract string DetailView { get; }

    /// <summary>The pack of this kind the store has on offer, or empty.</summary>
    public abstract string OfferedPackId(ShopSystem shop);

    public void Bind(IArchitecture architecture)
    {
        if (container is not null)
            return;
        container = architecture;
        WireButtons();
    }

    /// <summary>The buttons wired when the item is bound: by default the buy and the detail button.</summary>
    protected virtual void WireButtons()
    {
        buyBtn?.OnClick.AddListener(BuyPack);
        detailBtn?.OnClick.AddListener(ShowDetail);
    }

    public virtual void Init(string id)
    {
        packId = id ?? "";
        Info = null;
        if (packId.Length == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (PackInfo.Read(packId, PackRow, StoreRow) is not { } info)
            return;
        Info = info;
        ShopPackItem.FillLook(BG, icon, nameText, priceText, info);
        Icons(ShownInIcons(info.Rewards));
        Extra(info);
    }

    /// <summary>The rewards the icons show: the resources (types below 2000).</summary>
    protected virtual IReadOnlyList<RewardItem> ShownInIcons(IReadOnlyList<RewardItem> rewards) => rewards.Where(r => r.type < 2000).ToList();

    /// <summary>What the kind shows beyond the resources.</summary>
    protected virtual void Extra(PackInfo info) { }

    /// <summary>
    /// The x the shown icons centre on, for a kind with nothing of its own beside them (null: the icons keep their
    /// places, left of the kind's own part).
    /// </summary>
    protected virtual float? IconsCentreX => null;

    /// <summary>The distance between two icons' centres when they are centred.</summary>
    public const float IconStep = 120f;

    private void Icons(IReadOnlyList<RewardItem> rewards)
    {
        var shownCount = Math.Min(rewards.Count, itemIcons.Count);
        for (var i = 0; i < itemIcons.Count; i++)
        {
            var shown = i < rewards.Count;
            itemIcons[i].GameObject.SetActive(shown);
            if (shown)
                itemIcons[i].Init(rewards[i], false);
            if (shown && IconsCentreX is { } centre && itemIcons[i].Transform is RectTransform rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { X = centre + (i - (shownCount - 1) * 0.5f) * IconStep };
        }
    }

    public virtual void BuyPack()
    {
        if (Info is not { } info || container?.GetSystem<ShopSystem>(autoCreate: false) is not { } shop || string.IsNullOrEmpty(info.ProductId))
            return;
        shop.SendEvent(new IapTrackEvent(2, EIAPFrom.ShopGiftPack, "", 0));
        shop.StartPurchase(info.ProductId, EIAPFrom.ShopGiftPack);
    }

    public virtual void ShowDetail()
    {
        if (container is not null && packId.Length > 0)
            ViewOpeners.Of(container).Open(DetailView, new PackDetailViewData { id = packId });
    }
}

/// <summary>The arena pack on offer.</summary>
public sealed class ShopPackArenaItem : ShopPackItemBase
{
    public override string DetailView => nameof(PackArenaDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetArenaPackId();

    /// <summary>Under the name and over the detail button: the arena pack has nothing of its own beside its resources.</summary>
    public const float CentreX = -60f;

    protected override float? IconsCentreX => CentreX;
}

/// <summary>The pet offer on offer: its pet beside the resources in the icons.</summary>
public sealed class ShopPackPetItem : ShopPackItemBase
{
    public override string DetailView => nameof(PackPetDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetPetPackId();

    protected override IReadOnlyList<RewardItem> ShownInIcons(IReadOnlyList<RewardItem> rewards) =>
        rewards.Where(r => r.type < 2000 || r.type == (int)EItemType.Pet).ToList();
}

/// <summary>The vehicle pack on offer: the vehicles it holds in their own cells.</summary>
public sealed class ShopPackVehicleItem : ShopPackItemBase
{
    public List<DynamicTextureHolder> packVehicleDetailItems = [];

    public override string DetailView => nameof(PackVehicleDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetVehiclePackId();

    protected override void Extra(PackInfo info)
    {
        var vehicles = info.Rewards.Where(r => r.type >= 3000).ToList();
        for (var i = 0; i < packVehicleDetailItems.Count; i++)
        {
            var shown = i < vehicles.Count;
            packVehicleDetailItems[i].GameObject.SetActive(shown);
            if (shown)
                UiUtils.SetSprite(packVehicleDetailItems[i], VehicleTemplateByte.Instance?.Tem(vehicles[i].id)?.vehicleIcon ?? "");
        }
    }
}

/// <summary>The weapon pack on offer: its gear piece as a card (icon on its rarity's background, stars, level).</summary>
public sealed class ShopPackGearItem : ShopPackItemBase
{
    public DynamicTextureHolder? gearBg, gearIcon;
    public Text? gearLevel, gearStars;

    public override string DetailView => nameof(PackGearDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetGearPackId();

    protected override void Extra(PackInfo info)
    {
        foreach (var reward in info.Rewards.Where(r => r.type >= 3000))
        {
            if (BattleEquipmentTemplateByte.Instance?.Tem(reward.id) is not { } gear)
                continue;
            var give = ShopGiveEquipmentTemplateByte.Instance?.Tem(gear.setLevel);
            var rarity = give?.rarity ?? 1;
            UiUtils.SetSprite(gearIcon, gear.icon);
            UiUtils.SetSprite(gearBg, "icon_lv" + ((rarity - 1) / 2 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (gearStars is not null)
                gearStars.Value = new string('\u2605', 2 - rarity % 2);
            if (gearLevel is not null)
                gearLevel.Value = ItemIcon.FormatLevel(give?.level ?? 1);
        }
    }
}

/// <summary>The instant hammer upgrade on offer: the hammer level it leads to ("427", five levels on).</summary>
public sealed class ShopPackHammerLevelItem : ShopPackItemBase
{
    public const string LevelTextId = "427";

    public Text? levelText;

    public override string DetailView => nameof(PackHammerLevelDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetHammerLevelPackId();

    protected override void Extra(PackInfo info) => ShowLevel(levelText, container);

    /// <summary>"427" with the hammer level five levels on from the current one.</summary>
    internal static void ShowLevel(Text? levelText, IArchitecture? container)
    {
        var h = container?.GetSystem<Battle.BattleSystem>(autoCreate: false)?.GetCurrentHammerLevel() ?? 1;
        if (levelText is not null)
            levelText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, GameUtils.GetLanguage(LevelTextId, "{0}"), h + 5);
    }
}

/// <summary>
/// The instant hammer upgrade on offer inside the hammer upgrade view: the hammer-level item's picture, name, price,
/// resources and level, and one button that leads to the pack's panel (where it is bought); its buy and detail
/// buttons, when a look has them, stay unwired.
/// </summary>
public sealed class ShopPackHammerLevelItemExtend : ShopPackItemBase
{
    public const string ToShopTextId = "58730";

    public Text? levelText;
    public CustomButton? toShopBtn;

    public override string DetailView => nameof(PackHammerLevelDetailView);

    public override string OfferedPackId(ShopSystem shop) => shop.GetHammerLevelPackId();

    protected override void WireButtons() => toShopBtn?.OnClick.AddListener(ShowDetail);

    protected override void Extra(PackInfo info) => ShopPackHammerLevelItem.ShowLevel(levelText, container);
}
