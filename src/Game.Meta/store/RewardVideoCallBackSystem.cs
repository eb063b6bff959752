using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>What a fully watched video of one placement grants; called with the placement id.</summary>
public interface IRvCallBack
{
    void RewardedVideoSucceed(IArchitecture architecture, string source);
}

/// <summary>
/// The rewarded videos asked for by placement name end here: one close event per video, looked up by its placement
/// id; a full play runs the placement's callback, a failure shows its toast. The table is rebuilt after every scene.
/// </summary>
public sealed class RewardVideoCallBackSystem : AbstractSystem
{
    public const string RewardSound = "SFX_Common_UI_LevelReward";

    private readonly Dictionary<string, IRvCallBack> callBackDic = new(StringComparer.Ordinal);
    private readonly List<string> order = new(16);
    private IUnRegister? closing;

    /// <summary>The placement ids in the order the table was filled.</summary>
    public IReadOnlyList<string> Order => order;

    /// <summary>Whether a skip-ad item paid the video now closing (the rewarded-video helper sets it); the close's report reads it.</summary>
    public bool useSkipRvItem { get; set; }

    protected override void OnInit()
    {
        closing = RegisterEvent<RewardedVideoCloseEvent>(OnRewardedVideoCloseEvent);
        InitData();
    }

    protected override void OnReset()
    {
        closing?.UnRegister();
        closing = null;
    }

    public void AfterSceneInit() => InitData();

    public void InitData()
    {
        callBackDic.Clear();
        order.Clear();
        Add("1", new AdditionRVCallBack());
        Add("10", new LuckyWheelRVCallBack());
        Add("11", new FreeBoxRVCallBack());
        Add("2", new CoinRewardCallBack());
        for (var t = RewardVideoType.TemporaryEmployee; t <= RewardVideoType.GetBlueTicket; t++)
            Add(GameUtils.GetRvFromIndexByName(t.ToString()), new OtherRewardCallBack());
        Add("9", new HammerUpgradeCallBack());
        Add("13", new VictoryBoxCallBack());
        Add("3", new LevelBounsCallBack());
        Add("7", new DoubleOfflineCallBack());
        Add("99", new PassBuyExpRVCallBack());
        Add("100", new ChestSupplyRVCallBack());
        Add("12", new SkipScienceUpgradeRVCallBack());
    }

    private void Add(string id, IRvCallBack callBack)
    {
        callBackDic[id] = callBack;
        order.Add(id);
    }

    public IRvCallBack? GetCallBack(string id) => callBackDic.GetValueOrDefault(id ?? "");

    public void OnRewardedVideoCloseEvent(RewardedVideoCloseEvent e)
    {
        var source = e.Source ?? "";
        if (!callBackDic.TryGetValue(source, out var callBack))
        {
            LogError("No callback registered for source " + source);
            return;
        }
        if (!e.IsFullyPlayed)
        {
            if (AdsManager.FailMessage(e.FailReason) is { } message)
                Screen(GetArchitecture()).Toast(message);
            return;
        }
        UiAudio.Play(RewardSound);
        callBack.RewardedVideoSucceed(GetArchitecture(), source);
        SendEvent(new AdsPopupTrackEvent(4, source, useSkipRvItem ? 2 : 1));
        useSkipRvItem = false;
        SendEvent(new WatchVideoEvent());
    }

    internal static IStoreScreen Screen(IArchitecture a) => a.GetUtility<IStoreScreen>() ?? new UIStoreScreen(a);

    internal static IRvRewardOwners Owners(IArchitecture a) => a.GetUtility<IRvRewardOwners>() ?? NoRvRewardOwners.Instance;

    internal static string Text(double v) => v.ToString("f0", CultureInfo.InvariantCulture);
}

/// <summary>"1": the video profit boost, then the profit panel and the top bar refresh.</summary>
public sealed class AdditionRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        a.GetSystem<AdditionSystem>(autoCreate: false)?.GetRVAddition();
        if (a.GetSystem<UISystem>(autoCreate: false) is { } ui)
        {
            ui.GetOpenedPanel<Main.ProfitStatisticsView>()?.RvCallBack();
            ui.GetOpenedPanel<Main.MainTopView>()?.AdditionRvCallBack();
        }
    }
}

/// <summary>"2": the coin offer's coins and extra diamonds; every fifth coin video adds the diamond bonus.</summary>
public sealed class CoinRewardCallBack : IRvCallBack
{
    public const string Panel = "CoinRewardVideoView";

    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        var offers = a.GetSystem<RewardVideoSystem>(autoCreate: false);
        var wallet = a.GetSystem<UserDataSystem>();
        var screen = RewardVideoCallBackSystem.Screen(a);
        var coins = offers?.CanGetCoinCount ?? 0;
        var extra = offers?.CanGetExtraDiamondCount ?? 0;
        wallet.ChangeCoin(coins);
        a.SendEvent(new ResourceTrackEvent("getResource", 1, 1, RewardVideoCallBackSystem.Text(coins),
            RewardVideoCallBackSystem.Text(wallet.GetUserData().Coin), (int)EResourceFromType.CoinRv, ""));
        if (extra > 0)
        {
            wallet.ChangeDiamond(extra, true);
            a.SendEvent(new ResourceTrackEvent("getResource", 1, 2, extra.ToString(CultureInfo.InvariantCulture),
                wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceFromType.CoinRv, ""));
            screen.Fly(1000, "icon_01", Panel);
        }
        if (offers is not null)
        {
            offers.CanGetCoinCount = 0;
            offers.CanGetExtraDiamondCount = 0;
        }
        screen.Fly(1001, "icon_03", Panel);
        if (a.GetModel<RewardVideoModel>() is { } counts)
        {
            counts.AddCoinRvCount();
            if (counts.GetCoinRvCount() >= RewardVideoSystem.CoinVideosPerBonus)
            {
                counts.RestoreCoinRvCount();
                var bonus = offers?.Config.rvRewardDiamondCount ?? new Tables.GameConfig().rvRewardDiamondCount;
                wallet.ChangeDiamond(bonus, true);
                a.SendEvent(new ResourceTrackEvent("getResource", 1, 2, bonus.ToString(CultureInfo.InvariantCulture),
                    wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceFromType.CoinRvDiamond, ""));
                screen.Fly(1000, "icon_01", Panel);
            }
        }
        screen.Close(Panel);
        offers?.ForceHideCoin();
    }
}

/// <summary>"3": the first unbought level bonus of this level, free.</summary>
public sealed class LevelBounsCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source) => a.GetSystem<SceneBounsUpgradeSystem>(autoCreate: false)?.GetFirstBoun();
}

/// <summary>"4", "5", "6", "8" and the empty id: the other offer's reward by source, then the offer hides.</summary>
public sealed class OtherRewardCallBack : IRvCallBack
{
    public const string Panel = "OtherRewardVideoView";

    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        var offers = a.GetSystem<RewardVideoSystem>(autoCreate: false);
        var param = offers?.OtherParam ?? "";
        var screen = RewardVideoCallBackSystem.Screen(a);
        long.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount);
        switch (source)
        {
            case "6":
            {
                var wallet = a.GetSystem<UserDataSystem>();
                wallet.ChangeDiamond((int)amount, true);
                a.SendEvent(new ResourceTrackEvent("getResource", 1, 2, amount.ToString(CultureInfo.InvariantCulture),
                    wallet.GetDiamond().ToString(CultureInfo.InvariantCulture), (int)EResourceFromType.DiamondRv, ""));
                screen.Fly(1000, "icon_01", Panel);
                break;
            }
            case "8":
                if (a.GetSystem<BattleSystem>(autoCreate: false) is { } battle)
                {
                    battle.ChangeHammerCount((int)amount);
                    a.SendEvent(new ResourceTrackEvent("getResource", 2, 1, amount.ToString(CultureInfo.InvariantCulture),
                        battle.GetCurrentHammerCount().ToString(CultureInfo.InvariantCulture), (int)EResourceFromType.StaminaRv, ""));
                    screen.Fly(1002, "icon_02", Panel);
                    a.SendEvent(new HammerCountChangeEvent());
                }
                break;
            case "5":
                a.GetSystem<TimeRefreshSystem>(autoCreate: false)?.GetVariableDurationRefreshByType<QuickProductRefresh>()
                    ?.SetNextTime(CustomExtensions.NowSeconds() + amount);
                break;
            case "4":
                a.GetSystem<CharacterSystem>(autoCreate: false)?.AddTemporaryEmployee(CustomExtensions.NowSeconds() + amount);
                break;
        }
        offers?.ForceHide(offers.OtherCurrentType);
        screen.Close(Panel);
    }
}

/// <summary>"7": the offline earnings once more, only while the offline panel is open.</summary>
public sealed class DoubleOfflineCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (a.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<Main.OfflineEarningsView>() is { } panel)
            panel.OnVideoWatched();
        else
            TaggedLog.Warning(nameof(DoubleOfflineCallBack), "the offline earnings panel closed before its video ended; nothing paid");
    }
}

/// <summary>"10": spins the lucky wheel when its panel is open.</summary>
public sealed class LuckyWheelRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        // a video that ends with the wheel closed spends and grants nothing
        if (a.GetSystem<UISystem>(autoCreate: false)?.GetOpenedPanel<LuckyWheelView>() is { } wheel)
            wheel.LuckyWheelRvCallBack(2);
        else
            TaggedLog.Warning(nameof(LuckyWheelRVCallBack), "the lucky wheel closed before its video ended; no spin");
    }
}

/// <summary>"11": the video box, only while it may be opened (a second video must not open a second box).</summary>
public sealed class FreeBoxRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (a.GetModel<IdleEquipmentModel>() is not { } equipment || !equipment.Data.CanOpenRvBox)
        {
            TaggedLog.Warning(nameof(FreeBoxRVCallBack), "the video box was already opened; nothing opened");
            return;
        }
        a.GetSystem<ShopSystem>().openFreeBox(true);
        equipment.SetCanOpenRvBox(false);
        RedMarkSystem.TriggerType(MarkType.ShopRvBox);
    }
}

/// <summary>"9": the hammer upgrade's skip (the battle feature's owner).</summary>
public sealed class HammerUpgradeCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (!RewardVideoCallBackSystem.Owners(a).HammerUpgradeSkip())
            TaggedLog.Info(nameof(HammerUpgradeCallBack), "the hammer upgrade skip is not in this build");
    }
}

/// <summary>"12": the science upgrade's skip.</summary>
public sealed class SkipScienceUpgradeRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (!RewardVideoCallBackSystem.Owners(a).SkipScienceUpgrade())
            TaggedLog.Info(nameof(SkipScienceUpgradeRVCallBack), "the science upgrade skip is not in this build");
    }
}

/// <summary>"13": the street-fight victory box.</summary>
public sealed class VictoryBoxCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (!RewardVideoCallBackSystem.Owners(a).VictoryBox())
            TaggedLog.Info(nameof(VictoryBoxCallBack), "the victory box is not in this build");
    }
}

/// <summary>"99": pass exp, only while the pass exp panel is open (its owner checks).</summary>
public sealed class PassBuyExpRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (!RewardVideoCallBackSystem.Owners(a).PassBuyExp())
            TaggedLog.Info(nameof(PassBuyExpRVCallBack), "the pass exp purchase is not in this build");
    }
}

/// <summary>"100": the supply chest's video draw.</summary>
public sealed class ChestSupplyRVCallBack : IRvCallBack
{
    public void RewardedVideoSucceed(IArchitecture a, string source)
    {
        if (!RewardVideoCallBackSystem.Owners(a).ChestSupply())
            TaggedLog.Info(nameof(ChestSupplyRVCallBack), "the supply chest is not in this build");
    }
}
