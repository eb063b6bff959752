namespace IdleGarrow.Daily;

/// <summary>Sent after every refresh of the sign-in week.</summary>
public readonly record struct SignInDayRefreshEvent;

/// <summary>Sent after a sign-in day was claimed.</summary>
public readonly record struct SignInDayGetRewardEvent(int day);

/// <summary>Sent when online-time gifts became claimable or were taken.</summary>
public readonly record struct DurationRewardStateChangeEvent;

/// <summary>
/// A tracked action of the daily features, kept as a bus record until the analytics feature sends it:
/// "signIn", "durationReward" or "luckyCard", the action number, the turn (the tarot's, else 0), the text and,
/// for the tarot, the pot text.
/// </summary>
public readonly record struct DailyTrackEvent(string Name, int Action, int Turn, string Text, string Pot);

/// <summary>The tracked actions of the daily features (recorded on the bus, see <see cref="DailyTrackEvent"/>).</summary>
public static class DailyTracking
{
    public const string SignIn = "signIn", DurationReward = "durationReward", Tarot = "luckyCard";

    public static void TrackSignIn(Keelwork.IArchitecture architecture, int action, string text) =>
        architecture.SendEvent(new DailyTrackEvent(SignIn, action, 0, text, ""));

    public static void TrackDurationReward(Keelwork.IArchitecture architecture, int action, string text) =>
        architecture.SendEvent(new DailyTrackEvent(DurationReward, action, 0, text, ""));
}
