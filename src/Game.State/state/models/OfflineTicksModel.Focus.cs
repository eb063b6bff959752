namespace IdleGarrow.State;

/// <summary>When the player was last seen and how long the player was away.</summary>
public partial class OfflineTicksModel
{
    /// <summary>The stored last-seen time as it was when the time away was last computed.</summary>
    public long lastOfflineTicks;

    /// <summary>Seconds the player was away; never negative (a clock set back counts as no time away).</summary>
    public long offlineTimeSec;

    protected override void OnRecordLoaded()
    {
        lastOfflineTicks = Data.OfflineTicks_;
        offlineTimeSec = TimeAway(Data.OfflineTicks_);
    }

    /// <summary>The app went to the background: the last-seen time is now.</summary>
    public void OnLostFocus()
    {
        Data.OfflineTicks_ = CustomExtensions.NowSeconds();
        Save();
    }

    /// <summary>The app came back: the time away is recomputed.</summary>
    public void OnFocus()
    {
        lastOfflineTicks = Data.OfflineTicks_;
        offlineTimeSec = TimeAway(Data.OfflineTicks_);
        Save();
    }

    /// <summary>Stamps the last-seen time as now (the wallet's one-second tick).</summary>
    public void Stamp()
    {
        Data.OfflineTicks_ = CustomExtensions.NowSeconds();
        Save();
    }

    private static long TimeAway(long lastSeen) => lastSeen == 0 ? 0 : Math.Max(CustomExtensions.NowSeconds() - lastSeen, 0);
}
