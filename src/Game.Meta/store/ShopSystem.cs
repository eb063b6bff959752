using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>
/// The store's logic: equipment boxes for diamonds, the free box (then a second opening paid by a video), free
/// diamonds and hammers every 8 hours, resource items for diamonds, the grant of a completed product purchase and its
/// analytics, and the four red-mark checks. It holds no state: every stamp and flag lives in the player models.
/// </summary>
public sealed class ShopSystem : AbstractSystem
{
    /// <summary>Free items come back strictly more than this many seconds after they were taken.</summary>
    public const long FreeIntervalSeconds = 28800;

    public const string FreeBoxId = "1";
    public const string FreeDiamondReward = "1000:1000:5";
    public const string FreeHammerReward = "1002:1000:10";
    public const string FreeVoucherReward = "1003:1006:10";
    public const string SubscribeSku = "st20250227subscribe";
    public const string FreeBoxPlacement = "FreeBoxRV";

    private UserDataModel? userDataModel;
    private IdleEquipmentModel? idleEquipmentModel;
    private IUnRegister? purchaseHandler;
    private int packPanelTurn;

    /// <summary>The box table's row of a box id; by default the loaded table.</summary>
    public Func<string, IdleEquipentChestSkinTemplate?> BoxRow { get; set; } = static id => IdleEquipentChestSkinTemplateByte.Instance?.Tem(id);

    /// <summary>The store row of a product id; by default the loaded store table.</summary>
    public Func<string, StoreTemplate?> StoreRow { get; set; } = static sku => GameUtils.GetStoreConfigBySku(sku);

    protected override void OnInit()
    {
        userDataModel = GetModel<UserDataModel>();
        idleEquipmentModel = GetModel<IdleEquipmentModel>();
        // a refresh kind that resets the store's stamps re-reads an open store's resources page
        RefreshPlaces.Of(GetArchitecture()).ShopViewRefreshResourcesPage.Call = () =>
            GetSystem<UI.UISystem>(autoCreate: false)?.GetOpenedPanel<ShopView>()?.RefreshResourcesPage();
        purchaseHandler = RegisterEvent<PurchaseFinishEvent>(OnPurchaseFinished);
        StoreOpeners.Register(GetArchitecture());
        if (GetSystem<RedMarkSystem>(autoCreate: false) is { } marks)
        {
            marks.SetCheck(MarkType.ShopFreeDiamond, CheckHasFreeDiamond);
            marks.SetCheck(MarkType.ShopFreeBox, CheckHasFreeBox);
            marks.SetCheck(MarkType.ShopRvPower, CheckHasRvPower);
            marks.SetCheck(MarkType.ShopRvBox, CheckHasRvBox);
        }
    }

    protected override void OnReset()
    {
        purchaseHandler?.UnRegister();
        purchaseHandler = null;
    }

    /// <summary>After every level scene load: re-evaluates the store's four marks.</summary>
    public void AfterSceneInit()
    {
        RedMarkSystem.TriggerType(MarkType.ShopFreeBox);
        RedMarkSystem.TriggerType(MarkType.ShopRvBox);
        RedMarkSystem.TriggerType(MarkType.ShopFreeDiamond);
        RedMarkSystem.TriggerType(MarkType.ShopRvPower);
        // developer key P buys the small diamond pack through the store's purchase front
        GetSystem<DebugInputSystem>(autoCreate: false)?.Bind(Garrow.Engine.Input.Key.P, () => StartPurchase(StoreServices.DeveloperSku, EIAPFrom.ShopRes));
        // developer key K opens the pack panels in turn (nothing in play opens most of them)
        GetSystem<DebugInputSystem>(autoCreate: false)?.Bind(Garrow.Engine.Input.Key.K, () => StoreOpeners.OpenPackPanel(GetArchitecture(), packPanelTurn++));
    }

    private UserDataModel? User => userDataModel ??= GetModel<UserDataModel>();
    private IdleEquipmentModel? Equipment => idleEquipmentModel ??= GetModel<IdleEquipmentModel>();
    private IStoreScreen Screen => GetUtility<IStoreScreen>() ?? new UIStoreScreen(GetArchitecture());
    private IStoreBoxOpener Boxes => GetUtility<IStoreBoxOpener>() ?? NoStoreBoxOpener.Instance;
    private static long Now => CustomExtensions.NowSeconds();

    public bool CheckUnlock() => (User?.GetUserData().LevelId ?? 1) > 1;

    // ---- the four checks (marks 1, 7, 0, 6)

    public bool CheckHasFreeBox() => CheckUnlock() && Equipment is { } e && Now - e.Data.LastOpenFreeBoxTime > FreeIntervalSeconds;

    public bool CheckHasRvBox() => CheckUnlock() && Equipment is { } e && e.Data.CanOpenRvBox;

    public bool CheckHasFreeDiamond() => CheckUnlock() && User is { } u && Now - u.GetUserData().LastGetFreeDiamondTime > FreeIntervalSeconds;

    public bool CheckHasRvPower() => CheckUnlock() && User is { } u && Now - u.GetUserData().LastGetFreeHammerTime > FreeIntervalSeconds
        && GetSystem<CheckUnlockSystem>(autoCreate: false) is { BattleUnlock: true };

    // ---- boxes

    /// <summary>Buys a box for diamonds: 2 no such box (or no box system: nothing spent), 0 too few diamonds, 1 bought.</summary>
    public int BuyBox(string boxId)
    {
        if (BoxRow(boxId ?? "") is not { } row)
            return (int)EBuyItemDiamondResult.NoInfo;
        var wallet = GetSystem<UserDataSystem>();
        if (!wallet.CheckDiamond(row.price))
            return (int)EBuyItemDiamondResult.DiamondNotEnough;
        // the box is opened first: with no box system the diamonds stay where they are
        List<RewardItem>? rolled = null;
        if (!Boxes.OpenBox(boxId!, EResourceFromType.DiamondPurchase, "", "", r => rolled = r))
            return (int)EBuyItemDiamondResult.NoInfo;
        wallet.ChangeDiamond(-row.price, true);
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, row.price.ToString(CultureInfo.InvariantCulture),
            wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceToType.DiamondPurchase, ""));
        if (rolled is not null)
            ShowBox(boxId!, rolled);
        return (int)EBuyItemDiamondResult.BuySuccess;
    }

    /// <summary>The free box: by video (the video box callback opens it), or the free opening while it is free.</summary>
    public void BuyBoxFree(bool isRV, Action? callBack)
    {
        if (isRV)
        {
            FeatureUtils.ShowRewardedVideo(FreeBoxPlacement);
            return;
        }
        // a second tap before the panel refreshes must not open a second free box
        if (!CheckHasFreeBox())
        {
            LogWarning("the free box is not free now; nothing opened");
            return;
        }
        openFreeBox(false);
        Equipment?.SetCanOpenRvBox(true);
        Equipment?.SetLastOpenFreeBox();
        GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetFixedDurationRefreshByType<ShopTimeFixedDurationRefresh>()?.SetToNextTime();
        SendEvent(new AdsPopupTrackEvent(2, GameUtils.GetRvFromIndexByName(FreeBoxPlacement), 0));
        callBack?.Invoke();
        RedMarkSystem.TriggerType(MarkType.ShopFreeBox);
    }

    public void openFreeBox(bool isRv) =>
        Boxes.OpenBox(FreeBoxId, isRv ? EResourceFromType.ChestRv : EResourceFromType.ShopFree, "", "", r => ShowBox(FreeBoxId, r));

    // the box opening reveals the contents, then the box system shows the reward panel; without that view the
    // contents go straight to the reward panel
    private void ShowBox(string boxId, List<RewardItem> rewards)
    {
        if (!ViewOpeners.Of(GetArchitecture()).Open("OpenBoxView", new Equipment.OpenBoxViewData { boxId = boxId, rewardItemList = rewards }))
            Screen.ShowRewards(new RewardShowViewData { RewardType = 1, rewardItemList = rewards });
    }

    public void OpenRVBox() => openFreeBox(true);

    // ---- free resources

    public void GetFreeDiamond(Action? callBack)
    {
        if (!CheckHasFreeDiamond())
        {
            LogWarning("the free diamonds are not free now; nothing granted");
            return;
        }
        GetFree(FreeDiamondReward, static u => u.SetLastGetFreeDiamondTime(), static t => t.GetFixedDurationRefreshByType<ShopDiamondTimeFixedDurationRefresh>());
        RedMarkSystem.TriggerType(MarkType.ShopFreeDiamond);
        callBack?.Invoke();
    }

    public void GetFreeHammer(Action? callBack)
    {
        if (!CheckHasRvPower())
        {
            LogWarning("the free hammers are not free now; nothing granted");
            return;
        }
        GetFree(FreeHammerReward, static u => u.SetLastGetFreeHammerTime(), static t => t.GetFixedDurationRefreshByType<ShopHammerTimeFixedDurationRefresh>());
        RedMarkSystem.TriggerType(MarkType.ShopRvPower);
        callBack?.Invoke();
    }

    public void GetFreeCharacterVoucher(Action? callBack)
    {
        if (!CheckUnlock() || User is not { } u || Now - u.GetUserData().LastGetFreeCharacterVoucherTime <= FreeIntervalSeconds)
        {
            LogWarning("the free vouchers are not free now; nothing granted");
            return;
        }
        GetFree(FreeVoucherReward, static u => u.SetLastGetFreeCharacterVoucherTime(), static t => t.GetFixedDurationRefreshByType<ShopCharacterVoucherTimeFixedDurationRefresh>());
        callBack?.Invoke();
    }

    private void GetFree(string reward, Action<UserDataModel> stamp, Func<TimeRefreshSystem, FixedDurationRefresh?> refresh)
    {
        var item = GameUtils.FullCommonItemData(reward);
        GameUtils.GetItemByCommonData(GetArchitecture(), item, EResourceFromType.ShopFree, "");
        if (User is { } u)
            stamp(u);
        if (GetSystem<TimeRefreshSystem>(autoCreate: false) is { } t)
            refresh(t)?.SetToNextTime();
        Screen.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = [item] });
    }

    public void GetItem(RewardItem reward, int from, string key) => GameUtils.GetItemByCommonData(GetArchitecture(), reward, (EResourceFromType)from, key ?? "");

    /// <summary>Buys a resource item for diamonds; the panel opens before the grant and only shows the item.</summary>
    public int TryBuyItemDiamond(string payNeed, RewardItem rewardItem, string id, int to)
    {
        if (!long.TryParse(payNeed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cost) || cost < 0 || cost > int.MaxValue)
        {
            LogError("a diamond price that is not a whole number: " + payNeed);
            return (int)EBuyItemDiamondResult.NoInfo;
        }
        var wallet = GetSystem<UserDataSystem>();
        if (!wallet.CheckDiamond(cost))
            return (int)EBuyItemDiamondResult.DiamondNotEnough;
        wallet.ChangeDiamond(-(int)cost, true);
        var sub = to is (int)EResourceToType.PopupPurchase or (int)EResourceToType.DiamondPurchase ? "" : id ?? "";
        SendEvent(new ResourceTrackEvent("useResource", 1, 2, cost.ToString(CultureInfo.InvariantCulture),
            wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), to, sub));
        Screen.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = [rewardItem] });
        GameUtils.GetItemByCommonData(GetArchitecture(), rewardItem, to == (int)EResourceToType.PopupPurchase ? EResourceFromType.PopupPurchase : EResourceFromType.DiamondPurchase, "");
        return (int)EBuyItemDiamondResult.BuySuccess;
    }

    // ---- products

    /// <summary>Starts a product purchase: the waiting panel, then the platform side; the answer is a <see cref="PurchaseFinishEvent"/>.</summary>
    public void StartPurchase(string sku, EIAPFrom from)
    {
        Screen.Open("IapWaitingFixView");
        if (GetUtility<IPurchasePlatform>() is { } platform)
        {
            platform.Purchase(sku, from);
            return;
        }
        LogError("no purchase platform in this build: " + sku + " is not bought");
        SendEvent(new PurchaseFinishEvent(sku, 999, from, "", Now));
    }

    public List<RewardItem>? GetRewardItemBySku(string sku)
    {
        var row = StoreRow(sku);
        return row is null || string.IsNullOrEmpty(row.propId) ? null : GameUtils.FullCommonItemDatasEx(row.propId);
    }

    /// <summary>Grants what a completed product holds; a product without a store row grants nothing (an error line).</summary>
    public void GetItemBySku(string sku)
    {
        var rewards = GetRewardItemBySku(sku);
        if (rewards is not { Count: > 0 })
        {
            LogError("a bought product with no store rewards, nothing granted: " + sku);
            return;
        }
        GetModel<ShopModel>()?.AddBuy(sku);
        var row = StoreRow(sku)!;
        if (row.iapType == 3)
            GameUtils.GetItemsByCommonData(GetArchitecture(), rewards, EResourceFromType.BundlePurchase, row.key);
        else if (sku == SubscribeSku)
            GameUtils.GetItemsByCommonData(GetArchitecture(), rewards, EResourceFromType.SubscribeBuy, "");
        else
            GameUtils.GetItemsByCommonData(GetArchitecture(), rewards, EResourceFromType.IAPPurchase, sku);
        Screen.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = rewards });
    }

    /// <summary>The failure toast and analytics reason of a purchase result other than 0 and 1.</summary>
    public static (string Message, int Reason) FailureOf(int result) => result switch
    {
        100 => ("243", 1),
        200 => ("246", 4),
        210 => ("247", 5),
        _ => ("244", 2),
    };

    public void OnPurchaseFinished(PurchaseFinishEvent e)
    {
        Screen.Close("IapWaitingFixView");
        Log($"{e.sku}  -Purchase-  {e.result}  {e.from}");
        if (e.result is 0 or 1)
        {
            SendEvent(new IapTrackEvent(3, e.from, e.sku, 0));
            SendIAPQWEvent(e.sku, e.purchaseUnix);
            GetItemBySku(e.sku);
            if (e.from == EIAPFrom.ShopRes)
                SendEvent(new IapSuccessEvent());
            return;
        }
        var (message, reason) = FailureOf(e.result);
        if (e.result is not (100 or 200 or 210))
            LogError("errorReason == " + e.result.ToString(CultureInfo.InvariantCulture));
        SendEvent(new IapTrackEvent(4, e.from, e.sku, reason));
        Screen.Toast(message);
    }

    /// <summary>The product type a test purchase is reported with; its revenue texts are "0".</summary>
    public const string TestProductType = "test";

    public void SendIAPQWEvent(string skuID, long purchaseUnix)
    {
        var platform = GetUtility<IPurchasePlatform>();
        var p = platform?.GetPaymentParams(skuID) ?? TablePaymentParams(skuID);
        var unix = purchaseUnix.ToString(CultureInfo.InvariantCulture);
        if (platform?.IsTest == true)
        {
            // no money changed hands: marked as a test, no revenue, and the payer's profile is left alone
            SendEvent(new PaymentTrackEvent("QuorvanePayEvent", ["0", p[1], "0", p[3], TestProductType, unix, "0"]));
            return;
        }
        SendEvent(new PaymentTrackEvent("QuorvanePayEvent", [p[0], p[1], p[2], p[3], p[4], unix, "0"]));
        SendEvent(new PaymentTrackEvent("QuorvanePaySetProfileOnceEvent", [unix, p[2], "0"]));
        SendEvent(new PaymentTrackEvent("QuorvanePayIncProfileEvent", [p[2]]));
    }

    /// <summary>The payment texts from the product query (the desktop has no store to ask).</summary>
    public static string[] TablePaymentParams(string sku)
    {
        var info = GameUtils.GetSkuInfoQuery(sku);
        var price = info.numericPrice.ToString(CultureInfo.InvariantCulture);
        return [price, info.currency, price, sku, sku];
    }

    // ---- pack getters: the starter packs while one is on offer; each other kind its first pack on offer by its rule

    private TimedGiftPackageSystem? TimedPacks => GetSystem<TimedGiftPackageSystem>(autoCreate: false);

    public bool GetStarterPackShow() => TimedPacks?.AnyStarterOnOffer() == true;

    /// <summary>The weapon pack of the battle level (1 below 16, 2 from 16, 3 from 26, 4 from 36 to 50), not bought.</summary>
    public string GetGearPackId() => TimedPacks?.OnOfferPackId(TimedGiftPackageSystem.GearPacks) ?? string.Empty;

    /// <summary>The instant hammer upgrade of the hammer level (1 at 2-3, 2 at 4-5, 3 at 6-14), not bought.</summary>
    public string GetHammerLevelPackId() => TimedPacks?.OnOfferPackId(TimedGiftPackageSystem.HammerLevelPacks) ?? string.Empty;

    /// <summary>The first arena pack not bought, once the arena is open.</summary>
    public string GetArenaPackId() =>
        TimedPacks?.ArenaPackId(GetSystem<CheckUnlockSystem>(autoCreate: false)?.CheckPvpUnlock() == true) ?? string.Empty;

    /// <summary>The pet offer of the level (1 at levels 5-12, 2 at 13-27), not bought.</summary>
    public string GetPetPackId() => TimedPacks?.OnOfferPackId(TimedGiftPackageSystem.PetPacks) ?? string.Empty;

    /// <summary>The vehicle pack at levels 11-40, not bought.</summary>
    public string GetVehiclePackId() => TimedPacks?.OnOfferPackId(TimedGiftPackageSystem.VehiclePacks) ?? string.Empty;
}
