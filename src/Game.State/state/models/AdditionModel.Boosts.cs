/*
 * Keeps each timed boost as an entry with a start and an end in seconds, stored in the saved
 * Data.AdditionDataList. The three fields point at the same entry objects as the list:
 * OnRecordLoaded fills them from a loaded record and Extend refreshes them before it saves. The
 * active checks search the list, while progress and time left read the fields, so a change to one
 * must reach the other.
 */
using IdleGarrow.App;

namespace IdleGarrow.State;

/// <summary>The timed profit boosts: extended in time, asked whether active, how far they ran and how long is left.</summary>
public partial class AdditionModel
{
    /// <summary>Seconds one diamond boost adds.</summary>
    public const int DiamondAdditionSeconds = 1200;

    /// <summary>Seconds the extra boost of the permanent boost adds (4 days).</summary>
    public const int IapExtraSeconds = 345600;

    /// <summary>Remaining seconds at which the video boost's bar is full.</summary>
    public const int RvBarFullSeconds = 1800;

    public AdditionDataT? rvData;
    public AdditionDataT? iapExtraData;
    public AdditionDataT? diamondData;

    protected override void OnRecordLoaded()
    {
        // Cleared first, so a type missing from the new record does not keep pointing at an entry
        // of the previous one.
        rvData = iapExtraData = diamondData = null;
        if (Data.AdditionDataList is null)
            return;
        foreach (var entry in Data.AdditionDataList)
            Cache(entry);
    }

    public override void ResetData()
    {
        base.ResetData();
        Data.IapForever = false;
        Data.AdditionDataList = new List<AdditionDataT>();
    }

    /// <summary>
    /// An entry of another type gets no field but stays in the list.
    /// </summary>
    private void Cache(AdditionDataT entry)
    {
        switch ((AdditionType)entry.Type)
        {
            case AdditionType.RV:
                rvData = entry;
                break;
            case AdditionType.IAPExtra:
                iapExtraData = entry;
                break;
            case AdditionType.Diamond:
                diamondData = entry;
                break;
        }
    }

    public void AddRVAddition(int addTime) => Extend(AdditionType.RV, addTime);

    public void AddDiamondAddition() => Extend(AdditionType.Diamond, DiamondAdditionSeconds);

    /// <summary>
    /// Does nothing, not even a save, until AddIAPForever has set the flag, so that call must come
    /// first.
    /// </summary>
    public void AddIAPExtra()
    {
        if (Data.IapForever)
            Extend(AdditionType.IAPExtra, IapExtraSeconds);
    }

    public void AddIAPForever()
    {
        // A repeated call returns before Save, so it writes nothing.
        if (Data.IapForever)
            return;
        Data.IapForever = true;
        Save();
    }

    // boosts stack in time; an expired one starts again from now
    private void Extend(AdditionType type, long seconds)
    {
        var now = CustomExtensions.NowSeconds();
        var list = Data.AdditionDataList ??= new List<AdditionDataT>();
        var entry = Find(type);
        if (entry is null)
        {
            entry = new AdditionDataT { Type = (int)type, StartTime = now, EndTime = now + seconds };
            list.Add(entry);
        }
        else
        {
            // With an end of 1000 and 1200 seconds added: at 400 the start stays and the end
            // becomes 2200; at 1500 the boost has expired, so the start becomes 1500 and the end
            // 2700.
            var from = entry.EndTime;
            if (now >= entry.EndTime)
            {
                entry.StartTime = now;
                from = now;
            }
            entry.EndTime = from + seconds;
        }
        // A newly made entry is in no field yet; without this, its progress and time left would
        // still read as absent.
        Cache(entry);
        Save();
    }

    private AdditionDataT? Find(AdditionType type)
    {
        if (Data.AdditionDataList is not { } list)
            return null;
        foreach (var entry in list)
            if (entry.Type == (int)type)
                return entry;
        return null;
    }

    /// <summary>
    /// The end second itself counts as expired, matching the test in Extend that restarts a boost.
    /// </summary>
    private bool Active(AdditionType type) => Find(type) is { } e && CustomExtensions.NowSeconds() < e.EndTime;

    public bool CheckRVAddition() => Active(AdditionType.RV);

    public bool CheckIAPExtra() => Active(AdditionType.IAPExtra);

    public bool CheckDiamondAddition() => Active(AdditionType.Diamond);

    /// <summary>The video boost's bar: full above 1800 s left, then the share of 1800 s, 0 once expired.</summary>
    public float GetRVAdditionProgress()
    {
        if (rvData is null)
            return 0;
        var remaining = rvData.EndTime - CustomExtensions.NowSeconds();
        if (remaining > RvBarFullSeconds)
            return 1;
        // The cast keeps the division from being a whole-number one: 900 seconds left gives 0.5,
        // not 0.
        return remaining < 0 ? 0 : remaining / (float)RvBarFullSeconds;
    }

    public float GetDiamondAdditionProgress() => Elapsed(diamondData);

    public float GetIAPExtraProgress() => Elapsed(iapExtraData);

    /// <summary>
    /// The share of the span already run, rising where the video boost's bar falls: start 1000, end
    /// 2200, now 1300 gives 0.25. It is not capped, so it passes 1 after the end.
    /// </summary>
    private static float Elapsed(AdditionDataT? entry)
    {
        if (entry is null)
            return 0;
        var span = entry.EndTime - entry.StartTime;
        return span == 0 ? 0 : (CustomExtensions.NowSeconds() - entry.StartTime) / (float)span;
    }

    public string GetRVAdditionTime() => TimeLeft(rvData);

    public string GetDiamondAdditionTime() => TimeLeft(diamondData);

    public string GetIAPExtraTime() => TimeLeft(iapExtraData);

    // an expired boost shows zero time left, never a negative time
    private static string TimeLeft(AdditionDataT? entry) =>
        entry is null ? string.Empty : GameUtils.GetFormatTime(Math.Max(entry.EndTime - CustomExtensions.NowSeconds(), 0));
}
