namespace VARNIX;

/// <summary>
/// Sent on the game's event bus once for every rewarded-video request, when it ends or is refused. <see cref="Source"/>
/// is the item key the video was asked for when one was given, else the placement id.
/// </summary>
public readonly record struct RewardedVideoCloseEvent(string Source, bool IsFullyPlayed, AdsFailReason FailReason);
