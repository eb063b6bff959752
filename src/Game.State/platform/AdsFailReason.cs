namespace VARNIX;

/// <summary>Why a rewarded video gave no reward.</summary>
public enum AdsFailReason
{
    None = 0,
    NetworkNotReachable = 1,
    NotReady = 2,
    UserCancel = 3,
    Cooldown = 4,
    PlayingInterstitial = 5,
    PlayingRewardedVideo = 6,
}
