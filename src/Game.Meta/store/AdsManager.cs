using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.Store;

/// <summary>
/// The rewarded-video front that takes a numeric source and success and failure callbacks (the tarot game). The
/// debug no-ads switch or a skip-ad item pays at once; otherwise the ads system plays a video and its close event
/// resolves the pending request. One per container (a utility), created on the first <see cref="ShowAds"/>.
/// </summary>
public sealed class AdsManager : AbstractController
{
    private readonly IArchitecture architectureValue;
    private int from = -1;
    private Action? sucCall, failCall;
    private int rewardSource;
    private bool useSkipRvItem;

    private AdsManager(IArchitecture architecture)
    {
        architectureValue = architecture;
        DebugNoAds = () => StageState.Of(architectureValue).debugNoAds && DebugInputSystem.IsEnabled();
        architecture.RegisterEvent<RewardedVideoCloseEvent>(OnPlayRewardVideo);
    }

    public override IArchitecture GetArchitecture() => architectureValue;

    /// <summary>Whether the no-ads debug switch counts every video as watched (the developer setting must be on).</summary>
    public Func<bool> DebugNoAds { get; set; }

    /// <summary>The source of the pending request; −1 when none is pending.</summary>
    public int PendingFrom => from;

    public int RewardSource => rewardSource;

    /// <summary>The front of <paramref name="architecture"/>, made and kept there on first use.</summary>
    public static AdsManager Of(IArchitecture architecture)
    {
        if (architecture.GetUtility<AdsManager>() is { } ins)
            return ins;
        ins = new AdsManager(architecture);
        architecture.RegisterUtility(ins);
        return ins;
    }

    public static void ShowAds(IArchitecture architecture, int from, Action? succCall, Action? failCall, int rewardSource) =>
        Of(architecture).ShowRewardVideo(from, succCall, failCall, rewardSource);

    public void ShowRewardVideo(int from, Action? succCall, Action? failCall, int rewardSource)
    {
        useSkipRvItem = false;
        var source = from.ToString(CultureInfo.InvariantCulture);
        SendEvent(new AdsPopupTrackEvent(3, source, 0));
        this.from = from;
        sucCall = succCall;
        this.failCall = failCall;
        this.rewardSource = rewardSource;
        if (DebugNoAds())
        {
            OnPlayRewardVideo(new RewardedVideoCloseEvent(source, true, AdsFailReason.None));
            return;
        }
        var user = GetSystem<UserDataSystem>();
        if (user.GetUserData().SkipRvItem > 0)
        {
            useSkipRvItem = true;
            user.ChangeSkipRvItem(-1, true);
            SendEvent(new ResourceTrackEvent("useResource", 5, 8, "1",
                user.GetUserData().SkipRvItem.ToString(CultureInfo.InvariantCulture), (int)EResourceToType.RVFree, source));
            OnPlayRewardVideo(new RewardedVideoCloseEvent(source, true, AdsFailReason.None));
            return;
        }
        GetSystem<AdsSystem>().ShowRewardedVideo(source, "");
    }

    /// <summary>The close of a video: resolves the pending request when the video was asked for by this front's source.</summary>
    public void OnPlayRewardVideo(RewardedVideoCloseEvent result)
    {
        // a video of another placement (a coin offer, the free box) must not resolve this request
        if (from < 0 || result.Source != from.ToString(CultureInfo.InvariantCulture))
            return;
        var succ = sucCall;
        var fail = failCall;
        sucCall = failCall = null;
        if (result.IsFullyPlayed)
        {
            SendEvent(new AdsPopupTrackEvent(4, from.ToString(CultureInfo.InvariantCulture), useSkipRvItem ? 2 : 1));
            from = -1;
            succ?.Invoke();
            SendEvent(new WatchVideoEvent());
            return;
        }
        if (FailMessage(result.FailReason) is { } message)
            (GetUtility<IStoreScreen>() ?? new UIStoreScreen(architectureValue)).Toast(message);
        from = -1;
        fail?.Invoke();
    }

    /// <summary>The toast of a failed video; none for None, PlayingInterstitial and any other.</summary>
    public static string? FailMessage(AdsFailReason reason) => reason switch
    {
        AdsFailReason.NetworkNotReachable => "211",
        AdsFailReason.NotReady => "207",
        AdsFailReason.UserCancel => "210",
        AdsFailReason.Cooldown => "208",
        AdsFailReason.PlayingRewardedVideo => "209",
        _ => null,
    };
}
