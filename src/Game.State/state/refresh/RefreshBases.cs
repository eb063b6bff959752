using Keelwork;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>What the fixed hour and fixed duration refreshes share: the kind's due-time info, kept in the time refresh model.</summary>
public abstract class StoredTimeRefresh
{
    public RefreshType refreshType;
    protected LastTicksTimeInfo? _currentLastTicksTimeInfo;
    public TimeRefreshModel? model;
    protected TimeRefreshSystem? system;
    private int generation;

    protected StoredTimeRefresh(RefreshType type) => refreshType = type;

    internal void Attach(TimeRefreshSystem owner, TimeRefreshModel refreshModel)
    {
        system = owner;
        model = refreshModel;
    }

    // the info shared with the model's map; a new one (never set) when the model has none
    protected void Bind()
    {
        var m = model!;
        var info = m.GetLastTicksTimeInfoByType(refreshType);
        if (info is null)
        {
            info = new LastTicksTimeInfo(refreshType);
            m.AddLastTicksTimeInfo(info);
        }
        _currentLastTicksTimeInfo = info;
        generation = m.Generation;
    }

    protected LastTicksTimeInfo Info
    {
        get
        {
            if (_currentLastTicksTimeInfo is null || generation != model!.Generation)
                Bind();
            return _currentLastTicksTimeInfo!;
        }
    }

    /// <summary>Keeps <paramref name="next"/> as the due time, in the info and the model, and saves.</summary>
    protected void StoreNextRefreshTime(long next)
    {
        Info.SetNextRefreshTime(next);
        model!.ChangeLastTicksTimeInfo(refreshType, next);
        SaveCurrentInfo();
    }

    public void SaveCurrentInfo() => model!.Save();

    protected UserDataModel? User => system?.GetModel<UserDataModel>();

    /// <summary>The feature calls of the refresh system's container.</summary>
    protected RefreshPlaces Places => RefreshPlaces.Of(system?.GetArchitecture());
}

/// <summary>A refresh due at a fixed UTC hour every few days; its next due time is kept in the time refresh model.</summary>
public abstract class FixedHourRefresh : StoredTimeRefresh
{
    public int refreshFixedHour;
    public int intervalDays;

    protected FixedHourRefresh(RefreshType type, int hour, int days) : base(type)
    {
        refreshFixedHour = hour;
        intervalDays = days;
    }

    public virtual void Init() => Bind();

    /// <summary>What the kind resets when due; <paramref name="refreshCount"/> is the number of due points passed.</summary>
    public virtual void RefreshData(int refreshCount) { }

    public virtual bool CheckCanUpdate() => true;

    public void OnUpdate() => CheckRefresh();

    public void CheckRefresh()
    {
        if (!CheckCanUpdate())
            return;
        var due = Info.GetNextRefreshTime();
        var now = CustomExtensions.NowSeconds();
        if (now < due)
            return;
        SetNextRefreshTime();
        // a refresh never scheduled before only schedules
        if (due <= 0)
            return;
        var count = intervalDays >= 1 ? (int)Math.Min((now - due) / (intervalDays * 86400L) + 1, int.MaxValue) : 1;
        TaggedLog.Info(nameof(TimeRefreshSystem), GetType().Name + " fired, count " + count);
        RefreshData(count);
    }

    /// <summary>Schedules the next due point: the fixed hour of today (plus the interval), or of the day after once the hour has passed.</summary>
    public void SetNextRefreshTime()
    {
        var now = Time.DateTime.UtcNow;
        var secondsInDay = now.Hour * 3600 + now.Minute * 60 + now.Second;
        var candidate = now.AddDays(intervalDays - 1).Date.AddHours(refreshFixedHour);
        if (secondsInDay >= refreshFixedHour * 3600)
            candidate = candidate.AddDays(1);
        StoreNextRefreshTime(candidate.TotalSeconds());
    }

    /// <summary>Seconds until due, at least 0.</summary>
    public long GetRemainTime() => Math.Max(Info.GetNextRefreshTime() - CustomExtensions.NowSeconds(), 0);
}

/// <summary>A refresh due a fixed number of seconds after it was last restarted; its due time is kept in the time refresh model.</summary>
public abstract class FixedDurationRefresh : StoredTimeRefresh
{
    public int refreshFixedDuration;

    protected FixedDurationRefresh(RefreshType type, int duration) : base(type) => refreshFixedDuration = duration;

    /// <summary>Takes the kind's info; a due time more than one duration ahead (the clock went back) is replaced by now + duration.</summary>
    public virtual void Init()
    {
        Bind();
        if (refreshFixedDuration < GetRemainTime())
            SetToNextTime();
    }

    /// <summary>The kind's per-second step.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Seconds until due; negative when overdue.</summary>
    public long GetRemainTime() => Info.GetNextRefreshTime() - CustomExtensions.NowSeconds();

    /// <summary>Restarts the countdown from now.</summary>
    public void SetToNextTime()
    {
        StoreNextRefreshTime(CustomExtensions.NowSeconds() + refreshFixedDuration);
    }

    public bool CheckTimeUp() => CustomExtensions.NowSeconds() - Info.GetNextRefreshTime() >= 0;
}

/// <summary>A countdown to an end time that another model keeps; armed while the end lies ahead.</summary>
public abstract class VariableDurationRefresh
{
    protected bool _canUpdateTime;
    protected TimeRefreshSystem? system;

    internal void Attach(TimeRefreshSystem owner) => system = owner;

    /// <summary>The feature calls of the refresh system's container.</summary>
    protected RefreshPlaces Places => RefreshPlaces.Of(system?.GetArchitecture());

    public virtual void Init()
    {
        if (GetEndTime() <= 0)
            return;
        if (GetLeftTime() <= 0)
            Finish();
        else
            _canUpdateTime = true;
    }

    public virtual long GetEndTime() => 0;

    public virtual void Finish() => _canUpdateTime = false;

    public virtual long GetLeftTime() => 0;

    public virtual void SetNextTime(long time) => CheckFinish();

    public virtual void ChangeEndTime(long deltaTime) => CheckFinish();

    public void OnUpdate()
    {
        if (_canUpdateTime)
            CheckFinish();
    }

    public void CheckFinish()
    {
        if (GetLeftTime() <= 0)
            Finish();
        else
            _canUpdateTime = true;
    }

    public void ImmediatelyFinish() => Finish();

    public bool GetCanUpdateTime() => _canUpdateTime;

    public void SetCanUpdateTime(bool value) => _canUpdateTime = value;

    protected static long LeftUntil(long end) => end - CustomExtensions.NowSeconds();
}
