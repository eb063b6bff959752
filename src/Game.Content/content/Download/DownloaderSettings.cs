using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The two download settings, checked: a byte-rate limit or a request count below 1 would stall every transfer
/// (waits of weeks, or no transfer ever starting and no stall time-out to end the wait), so such a value is refused
/// with a log line and the default stands.
/// </summary>
public static class DownloaderSettings
{
    public const long DefaultMaxDownloadBytePerSecond = 10485760;
    public const int DefaultMaxExecutableRequestCount = 4;

    /// <summary>The byte-rate limit of all running transfers together.</summary>
    public static long MaxDownloadBytePerSecond =>
        Constants.Setting is { maxDownloadBytePerSecond: > 0 } s ? s.maxDownloadBytePerSecond : DefaultMaxDownloadBytePerSecond;

    /// <summary>How many transfers may run at once.</summary>
    public static int MaxExecutableRequestCount =>
        Constants.Setting is { maxExecutableRequestCount: > 0 } s ? s.maxExecutableRequestCount : DefaultMaxExecutableRequestCount;

    /// <summary>Refuses non-positive values in freshly read settings (logged), putting the defaults back; true when all were valid.</summary>
    public static bool Validate(AddressableSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var valid = true;
        if (settings.maxDownloadBytePerSecond <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[Addressable]AddressableSettings.maxDownloadBytePerSecond must be positive, {0} refused; using {1}",
                settings.maxDownloadBytePerSecond, DefaultMaxDownloadBytePerSecond));
            settings.maxDownloadBytePerSecond = DefaultMaxDownloadBytePerSecond;
            valid = false;
        }
        if (settings.maxExecutableRequestCount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[Addressable]AddressableSettings.maxExecutableRequestCount must be at least 1, {0} refused; using {1}",
                settings.maxExecutableRequestCount, DefaultMaxExecutableRequestCount));
            settings.maxExecutableRequestCount = DefaultMaxExecutableRequestCount;
            valid = false;
        }
        return valid;
    }
}
