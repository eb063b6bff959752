namespace VARNIX;

/// <summary>The reply tags the platform side uses for ad start and close notices.</summary>
public static class NativeAdEvents
{
    /// <summary>Value: the ad network.</summary>
    public const string InterstitialStart = "OnInterstitialStart";

    /// <summary>Value: the ad network.</summary>
    public const string InterstitialClose = "OnInterstitialClose";

    /// <summary>Value: "getFreeLockKey|rewarded(1 or 0)|param".</summary>
    public const string RewardedVideoStart = "OnRewardedVideoStart";

    /// <summary>Value: "getFreeLockKey|rewarded(1 or 0)|param".</summary>
    public const string RewardedVideoClose = "OnRewardedVideoClose";
}
