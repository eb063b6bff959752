using System.Globalization;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>Reset points and duration texts on the game clock.</summary>
public static partial class GameUtils
{
    /// <summary>The language rows of the day, hour, minute and second words.</summary>
    public const string DayWordId = "345", HourWordId = "346", MinuteWordId = "347", SecondWordId = "348";

    /// <summary>Today's UTC midnight + <paramref name="interval"/> days + <paramref name="hours"/>, in Unix seconds.</summary>
    public static long GetHourTime(int interval, int hours) => Time.DateTime.UtcNow.Date.AddDays(interval).AddHours(hours).TotalSeconds();

    public static long GetZeroHour(int interval) => Time.DateTime.UtcNow.Date.AddDays(interval).TotalSeconds();

    public static long GetCurrentTime(int interval) => Time.DateTime.UtcNow.AddDays(interval).TotalSeconds();

    /// <summary>A duration as days and hours, hours and minutes, or minutes and seconds, with the language's unit words.</summary>
    public static string GetFormatTime(long seconds)
    {
        var t = Math.Max(seconds, 0);
        var d = t / 86400;
        var h = t % 86400 / 3600;
        var m = t % 3600 / 60;
        var s = t % 60;
        var inv = CultureInfo.InvariantCulture;
        if (t >= 86400)
            return h == 0
                ? string.Format(inv, "{0}{1}", d, GetText(DayWordId, "d"))
                : string.Format(inv, "{0}{1} {2}{3}", d, GetText(DayWordId, "d"), h, GetText(HourWordId, "h"));
        if (t >= 3600)
            return m == 0
                ? string.Format(inv, "{0}{1}", h, GetText(HourWordId, "h"))
                : string.Format(inv, "{0}{1} {2}{3}", h, GetText(HourWordId, "h"), m, GetText(MinuteWordId, "m"));
        return string.Format(inv, "{0}{1} {2}{3}", m, GetText(MinuteWordId, "m"), s, GetText(SecondWordId, "s"));
    }
}
