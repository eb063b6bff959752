namespace VARNIX;

/// <summary>The ads SDK as the ads system sees it.</summary>
public interface IAdsProvider
{
    /// <summary>True when a rewarded video is loaded for the placement.</summary>
    bool IsRewardedVideoReady(string placement);

    /// <summary>Shows a rewarded video; calls <paramref name="onClosed"/> once when it ends.</summary>
    void ShowRewardedVideo(string placement, Action<AdsShowResult> onClosed);

    /// <summary>Shows an interstitial when one is loaded and gives true; <paramref name="onClosed"/> runs once when it closes.</summary>
    bool ShowInterstitial(string placement, Action onClosed);
}

/// <summary>How a shown advert ended.</summary>
public readonly record struct AdsShowResult(bool IsFullyPlayed, AdsFailReason FailReason);
