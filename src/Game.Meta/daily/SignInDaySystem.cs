using System.Globalization;
using IdleGarrow.App;
using IdleGarrow.Progress;
using IdleGarrow.State;
using IdleGarrow.Store;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Daily;

/// <summary>
/// The sign-in week: seven 09:00 UTC day starts in the user record, one more login day per daily refresh (at most
/// seven), and one claim per day in order. The first week's day 1 pays <see cref="FirstDayAward"/>.
/// </summary>
public sealed class SignInDaySystem : AbstractSystem
{
    public const int Days = 7;
    public const long DaySeconds = 86400, WeekSeconds = 604800;

    /// <summary>The first week's day-1 reward, in place of the table's.</summary>
    public static readonly IReadOnlyList<string> FirstDayAward = ["1001:1001:300"];

    private UserDataModel? userDataModel;
    private int curMaxCanGetDay;
    private IUnRegister? unlockHandler;

    /// <summary>The reward strings of a day (1 to 7); by default the DailySignIn table's row.</summary>
    public Func<int, IReadOnlyList<string>?> DayRewards { get; set; } = static day =>
        DailySignInTemplateByte.Instance?.Tem(day.ToString(CultureInfo.InvariantCulture))?.rewardString;

    /// <summary>Whether sign-in is open; by default the unlock rule (level above 3, or 3 with furniture "1" above 9).</summary>
    public Func<bool>? UnlockRule { get; set; }

    protected override void OnInit()
    {
        userDataModel = GetModel<UserDataModel>();
        GetSystem<RedMarkSystem>(autoCreate: false)?.SetCheck(MarkType.SignInAward, CheckHasAward);
        RefreshPlaces.Of(GetArchitecture()).SignInRefreshCanGetReward.Call = RefreshCanGetReward;
    }

    private UserDataT? Data => userDataModel?.GetUserData();

    private static long Now => CustomExtensions.NowSeconds();

    public bool IsUnlock => UnlockRule?.Invoke()
        ?? GetSystem<CheckUnlockSystem>(autoCreate: false)?.CheckSignInUnlock() ?? false;

    // ---- the lifecycle

    public void AfterSceneInit()
    {
        unlockHandler?.UnRegister();
        unlockHandler = RegisterEvent<UnlockSystemEvent>(e => OnUnlock(e.SystemType));
    }

    public void ClearDataAfterChangeLevel()
    {
        unlockHandler?.UnRegister();
        unlockHandler = null;
    }

    /// <summary>Starts the first week when sign-in is the feature that opened.</summary>
    public void OnUnlock(ESystemType systemType)
    {
        if (systemType == ESystemType.SignIn)
            StartFirstWeek();
    }

    /// <summary>The daily hook: one more login day (at most seven), then the refresh.</summary>
    public void RefreshCanGetReward()
    {
        if (!IsUnlock || Data is not { } data)
            return;
        if (data.SignInThisWeekCount <= Days - 1)
            data.SignInThisWeekCount++;
        Refresh();
        Log("a new day: login day " + data.SignInThisWeekCount + " of the week, day " + curMaxCanGetDay + " is the one to claim");
    }

    /// <summary>Rolls the week when it has ended and recomputes the claimable day.</summary>
    public void Refresh()
    {
        if (Data is not { } data)
            return;
        if (data.RefreshSignInTime <= 0)
        {
            if (IsUnlock)
                StartFirstWeek();
            return;
        }
        var now = Now;
        if (now >= data.RefreshSignInTime)
        {
            // the first end after now: a refresh exactly at a week's end starts the next week, it does not set the
            // ended one up again with nothing claimed
            var end = data.RefreshSignInTime;
            while (end <= now)
                end += WeekSeconds;
            data.RefreshSignInTime = end;
            var start = end - WeekSeconds;
            data.GetSignInRewardTime = new List<long>(Days);
            for (var k = 0; k < Days; k++)
                data.GetSignInRewardTime.Add(start + k * DaySeconds);
            data.FirstGetSignReward = false;
            data.LastGetSignInRewardDay = 0;
            data.SignInThisWeekCount = 1;
        }
        GetCanGetRewardDay();
        SendEvent(default(SignInDayRefreshEvent));
        RedMarkSystem.TriggerType(MarkType.SignInAward);
        userDataModel!.Save();
    }

    private void StartFirstWeek()
    {
        if (Data is not { } data)
            return;
        data.GetSignInRewardTime = new List<long>(Days);
        data.FirstGetSignReward = true;
        var beforeNine = Now < GameUtils.GetHourTime(0, 9);
        var first = beforeNine ? -1 : 0;
        for (var d = first; d < first + Days; d++)
            data.GetSignInRewardTime.Add(GameUtils.GetHourTime(d, 9));
        data.RefreshSignInTime = GameUtils.GetHourTime(first + Days, 9);
        data.LastGetSignInRewardDay = 0;
        data.SignInThisWeekCount = 1;
        userDataModel!.Save();
        curMaxCanGetDay = 1;
        SendEvent(default(SignInDayRefreshEvent));
        RedMarkSystem.TriggerType(MarkType.SignInAward);
    }

    // ---- the days

    /// <summary>Recomputes the day that is claimable now or was claimed last (0 for none) and returns it.</summary>
    public int GetCanGetRewardDay()
    {
        curMaxCanGetDay = 0;
        if (Data is not { } data)
            return 0;
        var times = data.GetSignInRewardTime;
        var last = data.LastGetSignInRewardDay;
        var count = Math.Min(data.SignInThisWeekCount, Days);
        var now = Now;
        for (var i = 1; i <= count; i++)
        {
            if (i < last)
                continue;
            if (i == last)
            {
                if (i == count)
                {
                    curMaxCanGetDay = i;
                    break;
                }
                continue;
            }
            if (times is not null && i - 1 < times.Count && now >= times[i - 1])
            {
                curMaxCanGetDay = i;
                break;
            }
        }
        return curMaxCanGetDay;
    }

    /// <summary>2 not yet available, 0 claimable, 1 claimed.</summary>
    public int GetSignInState(int day)
    {
        if (day > curMaxCanGetDay)
            return 2;
        if (day == curMaxCanGetDay && day != (Data?.LastGetSignInRewardDay ?? 0))
            return 0;
        return 1;
    }

    public bool GetFirstGetSignReward() => Data?.FirstGetSignReward ?? false;

    public int GetThisWeekSignInCount() => Data?.SignInThisWeekCount ?? 0;

    /// <summary>Whether some day is claimable now (the sign-in red mark).</summary>
    public bool CheckHasAward()
    {
        for (var day = 1; day <= Days; day++)
        {
            if (GetSignInState(day) == 0)
                return true;
        }
        return false;
    }

    public bool GetAnyCanGetReward() => CheckHasAward();

    /// <summary>The first claimable day, else -1.</summary>
    public int GetFirstCanGetDay()
    {
        for (var day = 1; day <= Days; day++)
        {
            if (GetSignInState(day) == 0)
                return day;
        }
        return -1;
    }

    /// <summary>Seconds to today's 09:00 UTC when it is still ahead, else to tomorrow's.</summary>
    public static long RemainToNextDayNineTime()
    {
        var now = Now;
        var nine = GameUtils.GetHourTime(0, 9);
        return now < nine ? nine - now : GameUtils.GetHourTime(1, 9) - now;
    }

    /// <summary>The reward strings a day pays now: the first-day award on day 1 of the first week, else the table's.</summary>
    public IReadOnlyList<string> RewardStringsOf(int day) =>
        day == 1 && GetFirstGetSignReward() ? FirstDayAward : DayRewards(day) ?? [];

    /// <summary>
    /// The claim of a day: only the day after the last claimed one, and only while it is claimable (a locked day
    /// is refused). Grants the day's rewards and shows them in one reward panel.
    /// </summary>
    public bool GetReward(int day)
    {
        if (Data is not { } data || day != data.LastGetSignInRewardDay + 1)
            return false;
        GetCanGetRewardDay();
        if (GetSignInState(day) != 0)
            return false;
        data.LastGetSignInRewardDay = day;
        userDataModel!.Save();
        DailyTracking.TrackSignIn(GetArchitecture(), 2, day.ToString(CultureInfo.InvariantCulture));
        var strings = RewardStringsOf(day);
        var items = new List<RewardItem>(strings.Count);
        var sources = new List<string>(strings.Count);
        foreach (var s in strings)
        {
            foreach (var item in GameUtils.FullCommonItemDatas(s))
            {
                items.Add(item);
                sources.Add(s);
            }
        }
        if (items.Count > 0)
        {
            for (var i = 0; i < items.Count; i++)
                GameUtils.GetItemByCommonData(GetArchitecture(), items[i], EResourceFromType.LoginReward, sources[i]);
            Screen.ShowRewards(new RewardShowViewData { rewardItemList = items, RewardType = 3 });
        }
        GetCanGetRewardDay();
        SendEvent(new SignInDayGetRewardEvent(day));
        RedMarkSystem.TriggerType(MarkType.SignInAward);
        return true;
    }

    private IStoreScreen Screen => GetUtility<IStoreScreen>() ?? new UIStoreScreen(GetArchitecture());
}
