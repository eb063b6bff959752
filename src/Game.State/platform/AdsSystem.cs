using Keelwork;

namespace VARNIX;

/// <summary>
/// The ads system: rewarded videos, interstitial state, banner and splash. Every rewarded-video request ends in exactly
/// one <see cref="RewardedVideoCloseEvent"/>. Refusals come in this order: an interstitial playing, a rewarded video
/// playing, (ads removed: answered at once as watched), the ad switch off or no network, no video loaded.
/// </summary>
public sealed class AdsSystem : AbstractSystem
{
    public const string InterstitialAction = "interstitial";
    public const string RewardedVideoAction = "rewardedVideo";
    public const string BannerAction = "banner";
    public const string SplashAction = "splash";

    private QZNative? bridge;

    /// <summary>The ads SDK; the desktop stand-in unless a host or test sets another.</summary>
    public IAdsProvider Provider { get; set; } = new DesktopAdsProvider();

    /// <summary>Whether the network is reachable; by default the bridge's answer.</summary>
    public Func<bool> NetworkAvailable { get; set; } = static () => QZNative.Instance.IsNetworkAvailable();

    /// <summary>Whether the channel allows rewarded videos; by default <see cref="SettingAsset.RewardedVideoEnabled"/>.</summary>
    public Func<bool> RewardedVideoEnabled { get; set; } = static () => SettingAsset.Current.RewardedVideoEnabled;

    /// <summary>Whether the channel allows interstitials; by default <see cref="SettingAsset.InterstitialEnabled"/>.</summary>
    public Func<bool> InterstitialEnabled { get; set; } = static () => SettingAsset.Current.InterstitialEnabled;

    /// <summary>The player's "ads removed" right: rewarded videos are granted without playing.</summary>
    public bool IsRemoveAds { get; set; }

    public bool IsPlayingInterstitial { get; private set; }

    public bool IsPlayingRewardedVideo { get; private set; }

    protected override void OnInit() => Attach(QZNative.Instance);

    protected override void OnReset() => Detach();

    /// <summary>Follows the start and close notices of another bridge (tests, or a host that swaps the bridge).</summary>
    public void Attach(QZNative native)
    {
        Detach();
        bridge = native;
        native.OnInterstitialStart += InterstitialStarted;
        native.OnInterstitialClose += InterstitialClosed;
        native.OnRewardedVideoStart += RewardedVideoStarted;
        native.OnRewardedVideoClose += RewardedVideoClosed;
    }

    private void Detach()
    {
        if (bridge is null)
            return;
        bridge.OnInterstitialStart -= InterstitialStarted;
        bridge.OnInterstitialClose -= InterstitialClosed;
        bridge.OnRewardedVideoStart -= RewardedVideoStarted;
        bridge.OnRewardedVideoClose -= RewardedVideoClosed;
        bridge = null;
    }

    /// <summary>
    /// Asks for a rewarded video for the placement <paramref name="source"/>. The answer is one
    /// <see cref="RewardedVideoCloseEvent"/> whose source is <paramref name="itemKey"/> when given, else
    /// <paramref name="source"/>.
    /// </summary>
    public void ShowRewardedVideo(string source, string itemKey)
    {
        source ??= "";
        var answerSource = string.IsNullOrEmpty(itemKey) ? source : itemKey;
        if (IsPlayingInterstitial)
        {
            Answer(answerSource, false, AdsFailReason.PlayingInterstitial);
            return;
        }
        if (IsPlayingRewardedVideo)
        {
            Answer(answerSource, false, AdsFailReason.PlayingRewardedVideo);
            return;
        }
        if (IsRemoveAds)
        {
            Answer(answerSource, true, AdsFailReason.None);
            return;
        }
        Track(RewardedVideoAction, "request", source, AdsFailReason.None);
        if (!NetworkAvailable())
        {
            Refuse(source, answerSource, AdsFailReason.NetworkNotReachable);
            return;
        }
        bool ready;
        try
        {
            ready = RewardedVideoEnabled() && Provider.IsRewardedVideoReady(source);
        }
        catch (Exception e)
        {
            LogError("ads SDK failed to say whether a video is loaded: " + e.Message);
            ready = false;
        }
        if (!ready)
        {
            Refuse(source, answerSource, AdsFailReason.NotReady);
            return;
        }

        IsPlayingRewardedVideo = true;
        Track(RewardedVideoAction, "show", source, AdsFailReason.None);
        var answered = false;
        void Closed(AdsShowResult result)
        {
            // the SDK may call back twice or after a failure; only the first answer counts
            if (answered)
                return;
            answered = true;
            IsPlayingRewardedVideo = false;
            Track(RewardedVideoAction, "close", source, result.FailReason);
            Answer(answerSource, result.IsFullyPlayed && result.FailReason == AdsFailReason.None, result.FailReason);
        }
        try
        {
            Provider.ShowRewardedVideo(source, Closed);
        }
        catch (Exception e)
        {
            LogError("ads SDK failed to show a video: " + e.Message);
            Closed(new AdsShowResult(false, AdsFailReason.NotReady));
        }
    }

    /// <summary>
    /// Shows an interstitial where the channel allows one and none is playing; <paramref name="onClosed"/> runs once,
    /// at once when nothing is shown (ads removed, switch off, nothing loaded).
    /// </summary>
    public void ShowInterstitial(string placement, Action? onClosed = null)
    {
        placement ??= "";
        var done = false;
        void Closed()
        {
            if (done)
                return;
            done = true;
            IsPlayingInterstitial = false;
            onClosed?.Invoke();
        }
        if (IsRemoveAds || IsPlayingInterstitial || IsPlayingRewardedVideo || !InterstitialEnabled())
        {
            onClosed?.Invoke();
            return;
        }
        bool shown;
        IsPlayingInterstitial = true;
        try
        {
            shown = Provider.ShowInterstitial(placement, Closed);
        }
        catch (Exception e)
        {
            LogError("ads SDK failed to show an interstitial: " + e.Message);
            shown = false;
        }
        Track(InterstitialAction, shown ? "show" : "fail", placement, shown ? AdsFailReason.None : AdsFailReason.NotReady);
        if (!shown)
            Closed();
    }

    /// <summary>The splash advert: none on this build.</summary>
    public void ShowSplashAd() => Log("no splash advert on this build");

    private void Refuse(string placement, string answerSource, AdsFailReason reason)
    {
        Track(RewardedVideoAction, "fail", placement, reason);
        Answer(answerSource, false, reason);
    }

    private void Answer(string source, bool fullyPlayed, AdsFailReason reason)
    {
        try
        {
            SendEvent(new RewardedVideoCloseEvent(source, fullyPlayed, reason));
        }
        catch (Exception e)
        {
            // a broken handler must not leave the ads system thinking a video still plays
            LogError("a RewardedVideoCloseEvent handler failed: " + e);
        }
    }

    private void Track(string action, string step, string placement, AdsFailReason reason) =>
        SendEvent(new AdsTrackEvent(action, step, placement, reason));

    private void InterstitialStarted(string adNetwork) => IsPlayingInterstitial = true;

    private void InterstitialClosed(string adNetwork) => IsPlayingInterstitial = false;

    private void RewardedVideoStarted(string key, bool rewarded, string param) => IsPlayingRewardedVideo = true;

    private void RewardedVideoClosed(string key, bool rewarded, string param) => IsPlayingRewardedVideo = false;
}
