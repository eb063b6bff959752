using System.Globalization;
using IdleGarrow.Tables;

namespace IdleGarrow.State;

/// <summary>Reset points of a given moment, local dates and the small random draws.</summary>
public static partial class GameUtils
{
    /// <summary>As <see cref="GetHourTime(int, int)"/> for a given UTC moment.</summary>
    public static long GetHourTime(DateTime utcNow, int interval, int hours) =>
        (long)(DateTime.SpecifyKind(utcNow.Date, DateTimeKind.Utc) - VARNIX.Time.DateTime.StandardUtcTime).TotalSeconds + interval * 86400L + hours * 3600L;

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

    private static string Fmt(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The generator's next whole number in [min, max) as a float.</summary>
    public static float GetRandomValue(IRandomSource random, int min, int max, string stepName = "") => random.Range(min, max);

    /// <summary>
    /// A percent roll: true when a uniform draw from [0, 100) is below <paramref name="rate"/>, so 0 % never passes
    /// and 100 % always does (a draw of exactly 100 counts as just below it).
    /// </summary>
    public static bool CheckCommonRandom(float rate, IRandomSource? random = null)
    {
        var draw = (random ?? SharedRandomSource.Instance).Range(0f, 100f);
        return MathF.Min(draw, MathF.BitDecrement(100f)) < rate;
    }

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
