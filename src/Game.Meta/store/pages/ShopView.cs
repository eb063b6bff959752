using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Store;

/// <summary>Argument of the store panel: the page to show.</summary>
public sealed class ShopViewData : BasePanelData
{
    public EShopPage page;
}

/// <summary>
/// The store: one page at a time behind a row of tabs, indexed by the page kind. A page whose tab is not built
/// (the arena pack page) or not unlocked falls back to the box page.
/// </summary>
public sealed class ShopView : UiBaseView
{
    /// <summary>The diamond mark before a diamond price (the label draws the diamond icon; see <see cref="CurrencyMarks"/>).</summary>
    public const string PriceMark = CurrencyMarks.Diamond + " ";

    /// <summary>The tabs by <see cref="EShopPage"/> value; empty places are pages this build has no tab for.</summary>
    public ShopToggle?[] toggles = new ShopToggle?[5];
    public CustomButton? closeButton;

    private bool created;
    private ShopSystem? shop;

    public ShopSystem? Shop => shop;

    /// <summary>The page shown now.</summary>
    public EShopPage Page { get; private set; }

    public ResourcesPage? Resources => toggles[(int)EShopPage.Resources]?.page as ResourcesPage;

    public BoxPage? Boxes => toggles[(int)EShopPage.Box]?.page as BoxPage;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        shop = GetSystem<ShopSystem>(autoCreate: false);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => UISystem.ClosePanel<ShopView>());
            for (var i = 0; i < toggles.Length; i++)
                toggles[i]?.Bind(this, (EShopPage)i);
        }
        foreach (var t in toggles)
            t?.RefreshLock();
        Page = EShopPage.None;
        var page = data is ShopViewData d && d.page != EShopPage.None ? d.page : EShopPage.Box;
        if (!Select(page))
            Select(EShopPage.Box);
        SendEvent(new IapTrackEvent(1, EIAPFrom.ShopGiftPack, "", 0));
    }

    /// <summary>Turns the tab of <paramref name="page"/> on and the others off; false when it has no tab or is locked.</summary>
    public bool Select(EShopPage page)
    {
        var index = (int)page;
        if (index <= 0 || index >= toggles.Length || toggles[index] is not { isUnLocked: true })
            return false;
        if (Page == page)
            return true;
        Page = page;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i] is { } t && i != index)
                t.SetOn(false);
        }
        toggles[index]!.SetOn(true);
        return true;
    }

    /// <summary>Re-reads the resources page when it is shown (the store's refresh after a purchase or a day change).</summary>
    public void RefreshResourcesPage()
    {
        if (Page == EShopPage.Resources)
            Resources?.Init();
    }

    public void RefreshWholeResourcesPage() => RefreshResourcesPage();

    internal static string Price(long diamonds) => PriceMark + diamonds.ToString(CultureInfo.InvariantCulture);

    internal static Color PriceColor(bool affordable) => PriceInk.Of(affordable);
}

/// <summary>A tab of the store: its page, select and lock marks; a locked tab answers with its unlock bubble.</summary>
public sealed class ShopToggle : Component
{
    public const string LockedTextId = "216";

    public int unlockLevel;
    public ShopChildPageBase? page;
    public CustomButton? button;
    public GameObject? selectMark, trsLock, trsRed;
    public bool isUnLocked;

    private ShopView? view;
    private EShopPage kind;

    public bool IsOn { get; private set; }

    public void Bind(ShopView owner, EShopPage pageKind)
    {
        view = owner;
        kind = pageKind;
        page?.Bind(owner);
        button?.OnClick.AddListener(OnClick);
    }

    public void RefreshLock()
    {
        var level = view?.GetSystem<UserDataSystem>(autoCreate: false)?.GetCurrentLevelId() ?? 1;
        isUnLocked = level >= unlockLevel;
        trsLock?.SetActive(!isUnLocked);
    }

    public void OnClick()
    {
        if (!isUnLocked)
        {
            NotOpenYet.Show(this, LockedTextId);
            return;
        }
        view?.Select(kind);
    }

    public void SetOn(bool on)
    {
        var changed = on != IsOn;
        IsOn = on;
        page?.GameObject.SetActive(on);
        selectMark?.SetActive(on);
        if (on)
        {
            page?.Init();
            if (changed)
                UiAudio.Play(CustomButton.ClickSound);
        }
    }
}

/// <summary>The base of a store page: it re-reads itself on a language change and, while shown, on a diamond change.</summary>
public abstract class ShopChildPageBase : Component
{
    protected ShopView? view;
    // a copy of a bound cell binds its own
    [NotCopied]
    private bool bound;

    protected IArchitecture? Arch => view?.GetArchitecture();

    protected ShopSystem? Shop => view?.Shop;

    protected UserDataSystem? User => Arch?.GetSystem<UserDataSystem>(autoCreate: false);

    public void Bind(ShopView owner)
    {
        view = owner;
        if (bound)
            return;
        bound = true;
        owner.GetArchitecture().RegisterEvent<RefreshLanguageEvent>(_ =>
        {
            if (GameObject.ActiveInHierarchy)
                Init();
        }).UnRegisterWhenSceneObjectDestroyed(this);
        owner.GetArchitecture().RegisterEvent<ResourcesChangeEvent>(e =>
        {
            if (e.type == ResourcesType.Diamond && GameObject.ActiveInHierarchy)
                Init();
        }).UnRegisterWhenSceneObjectDestroyed(this);
        OnBind();
    }

    protected virtual void OnBind() { }

    public abstract void Init();

    protected IStoreScreen Screen => Arch?.GetUtility<IStoreScreen>() ?? new UIStoreScreen(Arch ?? GameArchitecture.Interface);
}

/// <summary>The box page: boxes for diamonds and the free box (free every 8 hours, then once by video).</summary>
public sealed class BoxPage : ShopChildPageBase
{
    public List<ShopBoxItem> boxs = [];
    public ShopBoxFreeItem? freeBoxItem;

    private float timer;

    protected override void OnBind()
    {
        foreach (var b in boxs)
            b.Bind(this);
        freeBoxItem?.Bind(this);
        // the video box is granted by the video's callback, after the tap's own refresh: read the item again then
        Arch?.RegisterEvent<WatchVideoEvent>(_ =>
        {
            if (GameObject.ActiveInHierarchy)
                freeBoxItem?.Refresh();
        }).UnRegisterWhenSceneObjectDestroyed(this);
    }

    internal ShopSystem? System => Shop;
    internal UserDataSystem? Wallet => User;
    internal IStoreScreen StoreScreen => Screen;
    internal IdleEquipmentModel? Equipment => Arch?.GetModel<IdleEquipmentModel>();

    public override void Init()
    {
        if (Equipment is { } e && e.Data.CanOpenRvBox && CustomExtensions.NowSeconds() - e.Data.LastOpenFreeBoxTime <= ShopSystem.FreeIntervalSeconds)
            view?.SendEvent(new AdsPopupTrackEvent(2, ShopSystem.FreeBoxPlacement, 0));
        foreach (var b in boxs)
            b.Refresh();
        freeBoxItem?.Refresh();
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    /// <summary>The frame: the free box's countdown is re-read once a second.</summary>
    public void Tick(float deltaTime)
    {
        if (freeBoxItem is { Counting: true } item && OneSecondRefresh.Passed(ref timer, deltaTime))
            item.Refresh();
    }
}

/// <summary>A box for diamonds: name, icon and price (red when the diamonds are short).</summary>
public sealed class ShopBoxItem : Component
{
    public const string ShortTextId = "227";

    public string boxId = "";
    public Text? boxNameText, boxPriceText;
    public DynamicTextureHolder? boxIcon;
    public CustomButton? buyButton, detailButton;

    private BoxPage? page;

    public void Bind(BoxPage owner)
    {
        page = owner;
        buyButton?.OnClick.AddListener(OnClickBuy);
        detailButton?.OnClick.AddListener(OnClickDetail);
    }

    /// <summary>The box's detail: its chances and extra rewards, with the open button.</summary>
    public void OnClickDetail() => ShopBoxDetail.Open(page, boxId, isDetail: false);

    public void Refresh()
    {
        if (page?.System?.BoxRow(boxId) is not { } row)
            return;
        if (boxPriceText is not null)
        {
            CurrencyMarks.Wire(boxPriceText)!.Value = ShopView.Price(row.price);
            PriceInk.Paint(boxPriceText, page.Wallet?.CheckDiamond(row.price) == true);
        }
        if (boxNameText is not null)
            boxNameText.Value = GameUtils.GetLanguage(row.chestName, row.chestName);
        UiUtils.SetSprite(boxIcon, row.icon);
    }

    public void OnClickBuy()
    {
        if (page?.System is not { } shop)
            return;
        if (shop.BuyBox(boxId) == (int)EBuyItemDiamondResult.DiamondNotEnough)
            page.StoreScreen.Toast(ShortTextId);
        page.Init();
    }
}

/// <summary>The free box: free once every 8 hours, then once by video; between them a countdown.</summary>
public sealed class ShopBoxFreeItem : Component
{
    public string boxId = ShopSystem.FreeBoxId;
    public CustomButton? freeButton, rvButton, detailButton;
    public GameObject? countDownGo;
    public Text? countDownText;

    private BoxPage? page;
    private bool currentIsCD;

    /// <summary>The free opening is used up: a tap means the video box.</summary>
    public bool CurrentIsCD => currentIsCD;

    /// <summary>The countdown is on screen.</summary>
    public bool Counting => countDownGo?.ActiveSelf == true;

    public void Bind(BoxPage owner)
    {
        page = owner;
        freeButton?.OnClick.AddListener(OnClick);
        rvButton?.OnClick.AddListener(OnClick);
        detailButton?.OnClick.AddListener(OnClickDetail);
    }

    public void Refresh()
    {
        if (page?.Equipment is not { } equipment)
            return;
        var since = CustomExtensions.NowSeconds() - equipment.Data.LastOpenFreeBoxTime;
        if (since > ShopSystem.FreeIntervalSeconds)
        {
            currentIsCD = false;
            Show(free: true, rv: false, countdown: false);
            return;
        }
        currentIsCD = true;
        if (equipment.Data.CanOpenRvBox)
        {
            Show(free: false, rv: true, countdown: false);
            return;
        }
        Show(free: false, rv: false, countdown: true);
        var text = GameUtils.GetFormatTime(equipment.Data.LastOpenFreeBoxTime + ShopSystem.FreeIntervalSeconds - CustomExtensions.NowSeconds());
        if (countDownText is not null && countDownText.Value != text)
            countDownText.Value = text;
    }

    private void Show(bool free, bool rv, bool countdown)
    {
        freeButton?.GameObject.SetActive(free);
        rvButton?.GameObject.SetActive(rv);
        countDownGo?.SetActive(countdown);
    }

    public void OnClick()
    {
        page?.System?.BuyBoxFree(currentIsCD, Refresh);
        Refresh();
    }

    /// <summary>The free box's detail, described only (it is opened by its own buttons).</summary>
    public void OnClickDetail() => ShopBoxDetail.Open(page, boxId, isDetail: true);
}

/// <summary>The box page's way to the box detail, by name through the container's view openers.</summary>
internal static class ShopBoxDetail
{
    public static bool Open(Component? page, string boxId, bool isDetail)
    {
        var architecture = page is null ? null : ArchitectureScope.Of(page);
        return architecture is not null && ViewOpeners.Of(architecture).Open("BoxDetailView",
            new Equipment.BoxDetailViewData { boxType = 1, boxId = boxId, isDetail = isDetail, source = 1 });
    }
}

/// <summary>What a store item sells: coin, hammers or anything else.</summary>
public enum EShopPropType
{
    Coin = 1,
    Hammer = 2,
    Other = 3,
}

/// <summary>
/// The resources page: free diamonds and (once the fight is open) free hammers every 8 hours, and the items for sale
/// in four groups (diamonds, video skips, coin, the rest). The two countdowns are re-read once a second.
/// </summary>
public sealed class ResourcesPage : ShopChildPageBase
{
    public const long CD_TIME = ShopSystem.FreeIntervalSeconds;
    public const string FreeTextId = "110";

    public CustomButton? freeDiamondButton, freeHammerButton;
    public GameObject? cdBg, cdHammerBg, freeGo;
    public Text? TextCdGo, cdText, textHammer;
    public List<ShopResItem> shopResDiamondItems = [], shopSkipRvItems = [], shopResCashItems = [], shopResMiscellaneousItems = [];

    private bool isInit, currentIsCD, currentHammerIsCD;
    private float tempTime;

    public bool DiamondCounting => currentIsCD;

    public bool HammerCounting => currentHammerIsCD;

    public IEnumerable<ShopResItem> Items => shopResDiamondItems.Concat(shopSkipRvItems).Concat(shopResCashItems).Concat(shopResMiscellaneousItems);

    internal UserDataSystem? Wallet => User;
    internal ShopSystem? System => Shop;
    internal IStoreScreen StoreScreen => Screen;
    internal IArchitecture? Container => Arch;

    protected override void OnBind()
    {
        freeDiamondButton?.OnClick.AddListener(() => Shop?.GetFreeDiamond(SetFreeDiamondCd));
        freeHammerButton?.OnClick.AddListener(() => Shop?.GetFreeHammer(SetFreeHammerCd));
        foreach (var item in Items)
            item.Bind(this);
    }

    public override void Init()
    {
        var battle = Arch?.GetSystem<CheckUnlockSystem>(autoCreate: false)?.BattleUnlock == true;
        freeGo?.SetActive(battle);
        if (battle)
            RefreshFreeHammer();
        RefreshFreeDiamond();
        foreach (var item in Items)
            item.Init();
        isInit = true;
    }

    private static long Now => CustomExtensions.NowSeconds();

    public void RefreshFreeDiamond()
    {
        var last = User?.GetUserData().LastGetFreeDiamondTime ?? 0;
        if (Now - last <= CD_TIME)
        {
            SetFreeDiamondCd();
            return;
        }
        currentIsCD = false;
        SetFree(freeDiamondButton, cdBg, TextCdGo);
    }

    public void SetFreeDiamondCd()
    {
        currentIsCD = true;
        SetCd(freeDiamondButton, cdBg, TextCdGo, cdText, User?.GetUserData().LastGetFreeDiamondTime ?? 0);
    }

    public void RefreshFreeHammer()
    {
        var last = User?.GetUserData().LastGetFreeHammerTime ?? 0;
        if (Now - last <= CD_TIME)
        {
            SetFreeHammerCd();
            return;
        }
        currentHammerIsCD = false;
        SetFree(freeHammerButton, cdHammerBg, textHammer);
    }

    public void SetFreeHammerCd()
    {
        currentHammerIsCD = true;
        SetCd(freeHammerButton, cdHammerBg, null, textHammer, User?.GetUserData().LastGetFreeHammerTime ?? 0);
    }

    private static void SetFree(CustomButton? button, GameObject? bg, Text? caption)
    {
        if (button is not null)
        {
            button.GameObject.SetActive(true);
            button.Interactable = true;
        }
        bg?.SetActive(false);
        SetText(caption, GameUtils.GetLanguage(FreeTextId, "Free"));
    }

    private static void SetCd(CustomButton? button, GameObject? bg, Text? caption, Text? time, long last)
    {
        if (button is not null)
        {
            button.GameObject.SetActive(false);
            button.Interactable = false;
        }
        bg?.SetActive(true);
        if (caption is not null)
            SetText(caption, GameUtils.GetLanguage(FreeTextId, "Free"));
        SetText(time, GameUtils.GetFormatTime(Math.Max(0, last + CD_TIME - Now)));
    }

    // a text is re-set only when it changed, so the one-second refresh allocates nothing while nothing moves
    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.Value != value)
            text.Value = value;
    }

    protected override void Update() => Tick(EngineRuntime.CurrentOrNull is null ? 0f : EngineTime.UnscaledDeltaTime);

    public void Tick(float deltaTime)
    {
        if (!isInit)
            return;
        tempTime += deltaTime;
        if (tempTime < 1f)
            return;
        tempTime = 0;
        if (currentIsCD)
            RefreshFreeDiamond();
        if (currentHammerIsCD)
            RefreshFreeHammer();
    }
}

/// <summary>
/// One item for sale: a store-props row paid with a product (real money, through the platform store) or with
/// diamonds. A row of an unknown kind is hidden.
/// </summary>
public sealed class ShopResItem : Component
{
    public const string ShortTextId = "227", GuideFreeTextId = "379", CoinValueTextId = "98", QuickHammerTextId = "10021000";
    public const string GuideReward = "1001:1000:575";

    public string resId = "";
    public DynamicTextureHolder? resIcon;
    public Text? resNameText, resCountText, resPriceText;
    public CustomButton? buyButton;
    public bool isQuickShop;

    private ResourcesPage? page;
    private IArchitecture? container;
    private EShopPropType propType;
    private EPayFunc payFunc;
    private string payNeed = "";
    private RewardItem? propItem;
    private StoreTemplate? storeTemplate;

    public ShopPropsTemplate? propInfo { get; private set; }

    /// <summary>Where the item reads its rows; unset, the loaded tables.</summary>
    public Func<string, ShopPropsTemplate?> PropRow { get; set; } = static id => ShopPropsTemplateByte.Instance?.Tem(id);

    /// <summary>Where the item reads the store row its product payment names (by row key); unset, the loaded table.</summary>
    public Func<string, StoreTemplate?> StoreRowOf { get; set; } = static key => StoreTemplateByte.Instance?.Tem(key);

    public EPayFunc PayFunc => payFunc;

    public string PayNeed => payNeed;

    public void Bind(ResourcesPage owner)
    {
        page = owner;
        container = owner.Container;
        buyButton?.OnClick.AddListener(OnClickBuy);
    }

    /// <summary>An item of the quick shop, outside a page.</summary>
    public void Bind(IArchitecture architecture)
    {
        container = architecture;
        isQuickShop = true;
        buyButton?.OnClick.AddListener(OnClickBuy);
    }

    private UserDataSystem? Wallet => container?.GetSystem<UserDataSystem>(autoCreate: false);
    private ShopSystem? Shop => container?.GetSystem<ShopSystem>(autoCreate: false);

    private bool GuideCase => !isQuickShop && resId == "1"
        && container?.GetSystem<CheckUnlockSystem>(autoCreate: false)?.Guides.IsRunning(EGuideModel.FirstShop) == true;

    public void InitBase()
    {
        propInfo = PropRow(resId);
        if (propInfo is null)
            return;
        propType = (EShopPropType)propInfo.chestType;
        if (propType is not (EShopPropType.Coin or EShopPropType.Hammer or EShopPropType.Other))
        {
            Log.Error("[ShopResItem] store item " + resId + " has an unknown kind " + propInfo.chestType + "; hidden");
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var (kind, need) = GameUtils.GetShopPropPay(propInfo.iap_key);
        payFunc = (EPayFunc)kind;
        payNeed = need;
        propItem = GameUtils.FullCommonItemData(propInfo.propId);
        var amount = propItem.count.ToString("0", CultureInfo.InvariantCulture);
        if (payFunc == EPayFunc.IAP)
        {
            storeTemplate = StoreRowOf(payNeed);
            if (storeTemplate is not null)
            {
                Set(resCountText, "+" + amount);
                Set(resPriceText, storeTemplate.productPrice);
                if (resPriceText is not null)
                    resPriceText.Color = Color.White;
            }
        }
        else
        {
            Set(resCountText, "+" + amount);
            Set(CurrencyMarks.Wire(resPriceText), ShopView.PriceMark + payNeed);
            if (resPriceText is not null)
                PriceInk.Paint(resPriceText, long.TryParse(payNeed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost) && Wallet?.CheckDiamond(cost) == true);
        }
        var income = ShopIncome.Of(container);
        switch (propType)
        {
            case EShopPropType.Other:
                Set(resNameText, Format(propInfo.propTitle, Tools.GetNumberSampleStr(propItem.count)));
                break;
            case EShopPropType.Hammer:
                var held = container?.GetSystem<Battle.BattleSystem>(autoCreate: false)?.GetCurrentHammerCount() ?? 0;
                Set(resNameText, isQuickShop ? Format(QuickHammerTextId, amount) : Format(propInfo.propTitle, Tools.GetNumberSampleStr(held)));
                break;
            case EShopPropType.Coin:
                Set(resNameText, Format(propInfo.propTitle, Tools.GetNumberSampleStr(propItem.count)));
                Set(resCountText, Format(CoinValueTextId, propItem.SimpleToStr(income)));
                break;
        }
        UiUtils.SetSprite(resIcon, propInfo.propIcon);
    }

    public void Init()
    {
        InitBase();
        if (propInfo is null || !GuideCase)
            return;
        Set(resPriceText, GameUtils.GetLanguage(GuideFreeTextId, "Free"));
        if (resPriceText is not null)
            resPriceText.Color = Color.White;
        Set(resNameText, Format(propInfo.propTitle, GameUtils.FullCommonItemData(GuideReward).SimpleToStr(ShopIncome.Of(container))));
    }

    public void OnClickBuy()
    {
        if (propInfo is null || propItem is null || Shop is not { } shop)
            return;
        if (GuideCase)
        {
            var reward = GameUtils.FullCommonItemData(GuideReward);
            shop.GetItem(reward, (int)EResourceFromType.ShopFree, "");
            Screen.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = [reward] });
            InitBase();
            return;
        }
        if (payFunc == EPayFunc.Diamond)
        {
            if (!long.TryParse(payNeed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost) || Wallet?.CheckDiamond(cost) != true)
            {
                Screen.Toast(ShortTextId);
                return;
            }
            if (shop.TryBuyItemDiamond(payNeed, propItem, propInfo.key, isQuickShop ? 15 : 10) == (int)EBuyItemDiamondResult.BuySuccess)
                Init();
            return;
        }
        if (storeTemplate is null)
        {
            Log.Error("[ShopResItem] store item " + resId + " names no store row " + payNeed);
            return;
        }
        var from = isQuickShop ? EIAPFrom.QuickShop : EIAPFrom.ShopGiftPack;
        shop.SendEvent(new IapTrackEvent(2, from, storeTemplate.IapId, 0));
        shop.StartPurchase(storeTemplate.IapId, from);
    }

    private IStoreScreen Screen => container?.GetUtility<IStoreScreen>() ?? new UIStoreScreen(container ?? GameArchitecture.Interface);

    private static string Format(string id, string value)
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

    private static void Set(Text? text, string? value)
    {
        if (text is not null && value is not null && text.Value != value)
            text.Value = value;
    }
}
