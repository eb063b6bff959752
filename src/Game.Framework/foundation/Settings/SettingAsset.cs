using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// The app-wide settings, read from the packaged settings asset "SettingAsset.json". Every server address is empty by
/// default: an empty address is the game services' (<see cref="IServiceAddresses"/>), and with none the feature runs
/// offline (the local clock, no region check, and so on).
/// </summary>
public sealed class SettingAsset
{
    private static readonly object gate = new();
    private static readonly HostValue<SettingAsset?> fallbackValue = new();
    private static SettingAsset? fallback { get => fallbackValue.Value; set => fallbackValue.Value = value; }

    /// <summary>The game's current language.</summary>
    public QZLanguage Language { get; set; } = QZLanguage.English;

    /// <summary>The game's name; the sound library's default root is "Assets/Game/" + GameName + "/Audio/".</summary>
    public string GameName { get; set; } = "IdleGarrow";

    /// <summary>When off, libraries that honour it write no log lines.</summary>
    public bool IsLogEnabled { get; set; } = true;

    /// <summary>Base address of the analytics event upload (empty: analytics stays local).</summary>
    public string AnalyticsBaseUrl { get; set; } = "";

    /// <summary>Base address of the analytics install tracking (empty: not sent).</summary>
    public string AnalyticsInstallUrl { get; set; } = "";

    /// <summary>Base address of the time server that answers GET "/tm" (empty: the local clock).</summary>
    public string TimeServerUrl { get; set; } = "";

    /// <summary>Time-out of one "/tm" request, in seconds.</summary>
    public double TimeRequestTimeoutSeconds { get; set; } = 5;

    /// <summary>Base address of the account ban check, POST "/account/api/ban-check" (empty: the check is skipped).</summary>
    public string AccountServerUrl { get; set; } = "";

    /// <summary>Base address of the region check that answers GET "/cn" (empty: the check passes without asking).</summary>
    public string RegionCheckUrl { get; set; } = "";

    /// <summary>The region check always ends within this many seconds.</summary>
    public double RegionCheckTimeoutSeconds { get; set; } = 5;

    /// <summary>Address the reachability probe asks (empty: the platform's own reachability answer).</summary>
    public string NetworkProbeUrl { get; set; } = "";

    /// <summary>Time-out of one reachability probe, in seconds.</summary>
    public double NetworkProbeTimeoutSeconds { get; set; } = 5;

    /// <summary>The free-space floor of the disk check, in MiB.</summary>
    public long DiskMinimumSpaceMiB { get; set; } = 300;

    /// <summary>Whether rewarded videos may be offered at all (the channel's ad switch).</summary>
    public bool RewardedVideoEnabled { get; set; } = true;

    /// <summary>Whether interstitials may be shown (the channel's ad switch).</summary>
    public bool InterstitialEnabled { get; set; } = true;

    /// <summary>
    /// The shared settings; never null. When the asset is missing or unreadable the defaults are used (English),
    /// so callers can read <see cref="Language"/> without a check.
    /// </summary>
    public static SettingAsset Current
    {
        get
        {
            var loaded = IAssetObjectReader<SettingReader, SettingAsset>.AssetObject;
            if (loaded is not null)
                return loaded;
            lock (gate)
                return fallback ??= new SettingAsset();
        }
    }

    /// <summary>Forgets the loaded settings; the next read loads them again.</summary>
    public static void Reload()
    {
        IAssetObjectReader<SettingReader, SettingAsset>.Reload();
        lock (gate)
            fallback = null;
    }
}
