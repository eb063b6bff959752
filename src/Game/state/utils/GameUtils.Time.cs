using System.Globalization;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>Day boundaries, duration texts and the small random draws.</summary>
public static partial class GameUtils
{
    private static DateTime GameUtcNow => VARNIX.Time.DateTime.UtcNow;

    private static long UnixSeconds(DateTime utc) => (long)(utc - VARNIX.Time.DateTime.StandardUtcTime).TotalSeconds;

    /// <summary>Today's UTC midnight plus <paramref name="interval"/> days plus <paramref name="hours"/> hours, in Unix seconds; (0, 9) is today's reset point.</summary>
    public static long GetHourTime(int interval, int hours) => GetHourTime(GameUtcNow, interval, hours);

    public static long GetHourTime(DateTime utcNow, int interval, int hours) =>
        UnixSeconds(DateTime.SpecifyKind(utcNow.Date, DateTimeKind.Utc)) + interval * 86400L + hours * 3600L;

    /// <summary>Today's UTC midnight plus <paramref name="interval"/> days, in Unix seconds.</summary>
    public static long GetZeroHour(int interval) => GetHourTime(interval, 0);

    /// <summary>Now plus <paramref name="interval"/> days, in Unix seconds.</summary>
    public static long GetCurrentTime(int interval) => UnixSeconds(GameUtcNow) + interval * 86400L;

    /// <summary>
    /// The local date "yyyy-MM-dd" of a Unix second. The zone offset is the one in force at that instant, so a
    /// daylight-saving change between the epoch and the date cannot shift the day.
    /// </summary>
    public static string GetTimeByTimeStamp(long seconds) => GetTimeByTimeStamp(seconds, TimeZoneInfo.Local);

    public static string GetTimeByTimeStamp(long seconds, TimeZoneInfo zone)
    {
        var utc = VARNIX.Time.DateTime.StandardUtcTime.AddSeconds(seconds);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    /// <summary>A duration: days and hours from a day on, hours and minutes from an hour on, else minutes and seconds.</summary>
    public static string GetFormatTime(long t)
    {
        var d = t / 86400;
        var h = t % 86400 / 3600;
        var m = t % 3600 / 60;
        var s = t % 60;
        string Word(string id) => GetLanguage(id);
        if (t >= 86400)
            return h == 0 ? Fmt("{0}{1}", d, Word("345")) : Fmt("{0}{1} {2}{3}", d, Word("345"), h, Word("346"));
        if (t >= 3600)
            return m == 0 ? Fmt("{0}{1}", h, Word("346")) : Fmt("{0}{1} {2}{3}", h, Word("346"), m, Word("347"));
        return Fmt("{0}{1} {2}{3}", m, Word("347"), s, Word("348"));
    }

    private static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The generator's next whole number in [min, max) as a float.</summary>
    public static float GetRandomValue(IRandomSource random, int min, int max, string stepName = "") => random.Range(min, max);

    /// <summary>True when <paramref name="rate"/> is at least a uniform float in [0, 100].</summary>
    public static bool CheckCommonRandom(float rate, IRandomSource? random = null) => rate >= (random ?? SharedRandomSource.Instance).Range(0f, 100f);

    public static bool CheckRate(int rate, int min, int max, IRandomSource? random = null) => rate >= (random ?? SharedRandomSource.Instance).Range(min, max);

    /// <summary>A uniform index in [0, max) other than <paramref name="ignoreNum"/>, scanning upward and wrapping; 0 when none.</summary>
    public static int GetRandomNumber(int max, int ignoreNum, IRandomSource? random = null)
    {
        if (max <= 0)
            return 0;
        var r = (random ?? SharedRandomSource.Instance).Range(0, max);
        for (var k = 0; k < max; k++)
        {
            var v = (r + k) % max;
            if (v != ignoreNum)
                return v;
        }
        return 0;
    }
}
