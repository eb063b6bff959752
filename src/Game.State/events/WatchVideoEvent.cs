namespace IdleGarrow.App;

/// <summary>A rewarded video was watched to the end (or paid for by a skip-ad item).</summary>
public struct WatchVideoEvent;
