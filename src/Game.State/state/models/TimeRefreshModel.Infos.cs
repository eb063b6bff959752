namespace IdleGarrow.State;

/// <summary>The kinds of timed refresh whose due times are kept.</summary>
public enum RefreshType
{
    None = 0,
    ShopTimeFixedDurationRefresh = 1,
    ShopTimeFixedHourRefresh = 2,
    ShopDiamondTimeFixedDurationRefresh = 3,
    LuckyWheelFixedDurationRefresh = 4,
    ShopHammerTimeFixedDurationRefresh = 5,
    PetChestEpicFixedDurationRefresh = 6,
    SupplyChestEpicFixedDurationRefresh = 7,
    ShopCharacterVoucherTimeFixedDurationRefresh = 8,
    SupplyWatchRvFixedHourRefresh = 9,
}

/// <summary>The next due time of one refresh kind, shared by the refresh and the model's map (-1 = never set).</summary>
public sealed class LastTicksTimeInfo
{
    public RefreshType refreshType;
    public long nextRefreshTime;

    public LastTicksTimeInfo(RefreshType type) : this(type, -1) { }

    public LastTicksTimeInfo(RefreshType type, long time)
    {
        refreshType = type;
        nextRefreshTime = time;
    }

    public void SetNextRefreshTime(long time) => nextRefreshTime = time;

    public long GetNextRefreshTime() => nextRefreshTime;
}

/// <summary>The due times by kind, built from the stored list whenever a record is loaded or put in place.</summary>
public partial class TimeRefreshModel
{
    /// <summary>The shared infos by kind; the first stored entry of a kind wins.</summary>
    public readonly Dictionary<RefreshType, LastTicksTimeInfo> TicksTimeInfoDic = new();

    /// <summary>Grows with each record put in place, so the refreshes know to take the new record's infos.</summary>
    public int Generation { get; private set; }

    protected override void OnRecordLoaded()
    {
        TicksTimeInfoDic.Clear();
        Data.TicksTimeInfoList ??= new List<TicksTimeInfoT>();
        foreach (var entry in Data.TicksTimeInfoList)
            TicksTimeInfoDic.TryAdd((RefreshType)entry.Type, new LastTicksTimeInfo((RefreshType)entry.Type, entry.Time));
        Generation++;
    }

    public override void ResetData()
    {
        base.ResetData();
        Data.TicksTimeInfoList = new List<TicksTimeInfoT>();
    }

    public LastTicksTimeInfo? GetLastTicksTimeInfoByType(RefreshType type) => TicksTimeInfoDic.GetValueOrDefault(type);

    /// <summary>Adds the info unless its kind is there, and writes its time into the stored list (not marked).</summary>
    public void AddLastTicksTimeInfo(LastTicksTimeInfo info)
    {
        TicksTimeInfoDic.TryAdd(info.refreshType, info);
        if (FindEntry(info.refreshType) is { } entry)
            entry.Time = info.nextRefreshTime;
        else
            Data.TicksTimeInfoList.Add(new TicksTimeInfoT { Type = (int)info.refreshType, Time = info.nextRefreshTime });
    }

    /// <summary>Writes a kind's time into the stored list; nothing when the list has no entry of that kind (not marked).</summary>
    public void ChangeLastTicksTimeInfo(RefreshType type, long time)
    {
        if (FindEntry(type) is { } entry)
            entry.Time = time;
    }

    private TicksTimeInfoT? FindEntry(RefreshType type)
    {
        var list = Data.TicksTimeInfoList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Type == (int)type)
                return list[i];
        return null;
    }
}
