using VARNIX;

namespace IdleGarrow.State;

/// <summary>Conversions of date-times to the whole Unix seconds every save record stores times in.</summary>
public static class CustomExtensions
{
    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, truncated toward zero; the date-time's kind is not looked at.</summary>
    public static long TotalSeconds(this DateTime time) =>
        (time.Ticks - Time.DateTime.StandardUtcTime.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The game clock's now in whole Unix seconds.</summary>
    public static long NowSeconds() => TotalSeconds(Time.DateTime.UtcNow);
}
