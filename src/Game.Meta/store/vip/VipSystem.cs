using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>
/// VIP levels: every completed purchase adds its product's VIP value to the spend; the VIP table lists per level the
/// spend needed, two timed claims (skip-ad tickets and hammers) and the auto-loot speed. Reaching a higher level
/// opens both claims at once.
/// </summary>
public sealed class VipSystem : AbstractSystem, Battle.IVipAutoLootSpeed
{
    public const string TicketReward = "1003:1007:{0}", HammerReward = "1002:1000:{0}";

    private VipModel? model;
    private RedPointSystem? redPoints;
    private IUnRegister? purchaseHandler;
    private int currentVipLevel;

    /// <summary>The VIP rows, level 1 first; by default the loaded table.</summary>
    public Func<IReadOnlyList<VIPTemplate>> Rows { get; set; } = static () => VIPTemplateByte.Instance?.Data ?? [];

    /// <summary>The VIP value of a product id, null when it has none; by default the store table's product exp.</summary>
    public Func<string, float?> VipValue { get; set; } = static sku =>
        PreloadResourceData.skuVipExpDic.TryGetValue(sku, out var v) ? v : GameUtils.GetStoreConfigBySku(sku)?.productExp;

    private static long Now => CustomExtensions.NowSeconds();

    /// <summary>The store charges no money (the desktop's test store): its purchases add no spend, and the panel says so.</summary>
    public bool CountsTestPurchasesOut => GetUtility<IPurchasePlatform>()?.IsTest == true;

    protected override void OnInit()
    {
        model = GetModel<VipModel>();
        purchaseHandler = RegisterEvent<PurchaseFinishEvent>(OnPurchaseFinished);
        redPoints = GetSystem<RedPointSystem>(autoCreate: false);
        if (redPoints is not null)
            redPoints.VipAnyRewardCanGet = AnyRewardCanGet;
        // the auto-loot panel shows the speed of the player's VIP level
        if (GetUtility<Battle.IVipAutoLootSpeed>() is null)
            GetArchitecture().RegisterUtility<Battle.IVipAutoLootSpeed>(this);
        RefreshCurLevel();
    }

    protected override void OnReset()
    {
        purchaseHandler?.UnRegister();
        purchaseHandler = null;
    }

    public void AfterSceneInit()
    {
        redPoints ??= GetSystem<RedPointSystem>(autoCreate: false);
        if (redPoints is not null)
            redPoints.VipAnyRewardCanGet ??= AnyRewardCanGet;
        RefreshCurLevel();
        redPoints?.RefreshVipRedPoint();
    }

    public VipDataT? Data => model?.Data;

    public float ConsumeValue => Data?.ConsumeValue ?? 0;

    public int GetCurrentVipLevel() => currentVipLevel;

    public int GetMaxLevel() => Rows().Count;

    /// <summary>The row of level 1 and up; null for 0 or past the table.</summary>
    public VIPTemplate? Row(int level)
    {
        var rows = Rows();
        return level >= 1 && level <= rows.Count ? rows[level - 1] : null;
    }

    /// <summary>The spend needed for a level (0 for level 0).</summary>
    public float Cost(int level) => Row(level)?.cost ?? 0;

    /// <summary>The level of a spend: how many rows' costs it has reached (the table's costs rise).</summary>
    public int GetConsumeValueLevel(float value)
    {
        var rows = Rows();
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].cost > value)
                return i;
        }
        return rows.Count;
    }

    public void RefreshCurLevel() => currentVipLevel = GetConsumeValueLevel(ConsumeValue);

    /// <summary>Adds spend; a level rise opens both claims now and is tracked (the first one also as "VIP reached").</summary>
    public void OnChangeConsumeValue(float value)
    {
        if (Data is not { } data)
            return;
        var old = currentVipLevel;
        var next = GetConsumeValueLevel(data.ConsumeValue + value);
        data.ConsumeValue += value;
        model!.Save();
        RefreshCurLevel();
        if (old < next)
        {
            var now = Now;
            data.NextCanClaimItem1 = now;
            data.NextCanClaimItem2 = now;
            if (old == 0)
                Track(1);
            Track(4);
        }
        SendEvent(default(OnUpdateConsumeValueEvent));
    }

    private string SpendText => ConsumeValue.ToString(CultureInfo.InvariantCulture);

    private void Track(int kind) => SendEvent(new OfferTrackEvent(OfferTrackEvent.VipStatus, kind, SpendText));

    /// <summary>The VIP panel opened.</summary>
    public void TrackPanelOpened() => Track(2);

    /// <summary>A completed purchase (result 0) adds its product's VIP value; a repeated or failed one adds nothing.</summary>
    public void OnPurchaseFinished(PurchaseFinishEvent e)
    {
        if (e.result != 0)
            return;
        if (CountsTestPurchasesOut)
        {
            Log("a test purchase of " + e.sku + " adds no VIP spend");
            return;
        }
        if (VipValue(e.sku) is not { } value)
        {
            LogWarning("product " + e.sku + " has no VIP value; the spend stays");
            return;
        }
        OnChangeConsumeValue(value);
        redPoints?.RefreshVipRedPointAfterBuy();
    }

    // ---- claims

    public bool ClaimOpen(int which)
    {
        if (currentVipLevel < 1 || Data is not { } d)
            return false;
        return (which == 1 ? d.NextCanClaimItem1 : d.NextCanClaimItem2) <= Now;
    }

    /// <summary>The skip-ad tickets; refused below VIP 1 or before its time.</summary>
    public bool OnClaimItem1() => Claim(1);

    /// <summary>The hammers; refused below VIP 1 or before its time.</summary>
    public bool OnClaimItem2() => Claim(2);

    private bool Claim(int which)
    {
        if (!ClaimOpen(which) || Row(currentVipLevel) is not { } row || Data is not { } data)
            return false;
        var next = Now + (long)Math.Truncate(row.intervals) * 3600;
        if (which == 1)
            data.NextCanClaimItem1 = next;
        else
            data.NextCanClaimItem2 = next;
        model!.Save();
        var text = string.Format(CultureInfo.InvariantCulture, which == 1 ? TicketReward : HammerReward, which == 1 ? row.Adticket : row.hammer);
        if (!GameUtils.TryFullCommonItemData(text, out var reward))
            return false;
        GameUtils.GetItemByCommonData(GetArchitecture(), reward, EResourceFromType.VIPReward, SpendText);
        if (which == 1)
            Track(3);
        GetUtility<IStoreScreen>()?.ShowRewards(new RewardShowViewData { RewardType = 3, rewardItemList = [reward] });
        redPoints?.RefreshVipRedPoint();
        return true;
    }

    /// <summary>The auto-loot speed factor: 1 below VIP 1.</summary>
    public float GetAutoLoopSpeed() => Row(currentVipLevel)?.autoSpeed ?? 1f;

    /// <summary>A claim can be taken now (at its time or after).</summary>
    public bool AnyRewardCanGet() => ClaimOpen(1) || ClaimOpen(2);
}
