namespace VARNIX;

/// <summary>Home of the game clock, read as <c>Time.DateTime.UtcNow</c>.</summary>
public static class Time
{
    /// <summary>
    /// The server-corrected game clock (see <see cref="ServerTime"/>). Saved times are whole seconds since the Unix
    /// epoch; daily periods start at 09:00 UTC.
    /// </summary>
    public static class DateTime
    {
        /// <summary>The hour (UTC) at which a new day begins for daily resets.</summary>
        public const int DailyResetHourUtc = 9;

        /// <summary>The Unix epoch, 1970-01-01 00:00:00 UTC.</summary>
        public static readonly System.DateTime StandardUtcTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>The game clock's UTC now; its date part is UTC midnight.</summary>
        public static System.DateTime UtcNow => ServerTime.Instance.UtcNow;

        /// <summary>The game clock's local now.</summary>
        public static System.DateTime Now => UtcNow.ToLocalTime();

        /// <summary>Seconds from the Unix epoch to <see cref="UtcNow"/>.</summary>
        public static double NowTotalSeconds => (UtcNow - StandardUtcTime).TotalSeconds;

        /// <summary>Milliseconds from the Unix epoch to <see cref="UtcNow"/>.</summary>
        public static double NowTotalMilliseconds => (UtcNow - StandardUtcTime).TotalMilliseconds;

        /// <summary>The start (09:00 UTC) of the daily period holding the moment.</summary>
        public static System.DateTime DailyPeriodStart(System.DateTime utc)
        {
            if (utc.Kind == DateTimeKind.Local)
                utc = utc.ToUniversalTime();
            var start = System.DateTime.SpecifyKind(utc.Date, DateTimeKind.Utc).AddHours(DailyResetHourUtc);
            return utc < start ? start.AddDays(-1) : start;
        }

        /// <summary>The start of the current daily period.</summary>
        public static System.DateTime CurrentDailyPeriodStart => DailyPeriodStart(UtcNow);

        /// <summary>When the next daily period begins.</summary>
        public static System.DateTime NextDailyPeriodStart => CurrentDailyPeriodStart.AddDays(1);

        /// <summary>The number of the daily period holding these epoch seconds (periods change at 09:00 UTC).</summary>
        public static long DailyPeriodIndex(long epochSeconds) =>
            (long)Math.Floor((epochSeconds - DailyResetHourUtc * 3600L) / 86400.0);
    }
}
