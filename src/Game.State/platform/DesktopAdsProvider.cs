using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// The ads SDK stand-in on the desktop: a short skippable placeholder advert that reports a watched video, or the
/// failure the settings ask for (<see cref="DesktopPlatformSetting.AdFailure"/>).
/// </summary>
public sealed class DesktopAdsProvider : IAdsProvider
{
    private readonly IAdPlaceholderView view;
    private readonly Func<DesktopPlatformSetting> settings;

    public DesktopAdsProvider(IAdPlaceholderView? view = null, Func<DesktopPlatformSetting>? settings = null)
    {
        this.view = view ?? new EngineAdPlaceholderView();
        this.settings = settings ?? (static () => DesktopPlatformSetting.Instance);
    }

    public bool IsRewardedVideoReady(string placement) => settings().AdFailure != AdsFailReason.NotReady;

    public void ShowRewardedVideo(string placement, Action<AdsShowResult> onClosed)
    {
        var current = settings();
        var failure = current.AdFailure;
        if (failure != AdsFailReason.None)
        {
            Log.Info($"[Ads] desktop stand-in reports {failure} for {placement}");
            onClosed(new AdsShowResult(false, failure));
            return;
        }
        view.Show(placement, current.AdSeconds, current.AdSkippableAfterSeconds, completed =>
            onClosed(completed ? new AdsShowResult(true, AdsFailReason.None) : new AdsShowResult(false, AdsFailReason.UserCancel)));
    }

    /// <summary>The desktop shows no interstitials: the player is never held up between screens.</summary>
    public bool ShowInterstitial(string placement, Action onClosed) => false;
}
