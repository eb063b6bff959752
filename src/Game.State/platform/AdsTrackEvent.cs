namespace VARNIX;

/// <summary>
/// An ads analytics record, sent on the game's event bus for the analytics runtime to pick up. <see cref="Action"/>
/// is "interstitial", "rewardedVideo", "banner" or "splash"; <see cref="Step"/> is "request", "show", "close" or
/// "fail".
/// </summary>
public readonly record struct AdsTrackEvent(string Action, string Step, string Placement, AdsFailReason FailReason);
