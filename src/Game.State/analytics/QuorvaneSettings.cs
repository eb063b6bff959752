namespace IdleGarrow.Analytics;

/// <summary>
/// The analytics settings, from the packaged settings asset "QuorvaneSettings" (defaults when there is none). The
/// application id and key are configuration, never a literal in code and never logged: the packaged file leaves them
/// empty and the game's custom model writes the game services' pair (the embedded instance's own, or the
/// environment's of a standalone one).
/// </summary>
[VARNIX.SettingReader(typeof(VARNIX.PlatformSettingsJson))]
public sealed class QuorvaneSettings : VARNIX.RuntimeAssetSingleton<QuorvaneSettings>
{
    public const string TrackPath = "/v2/track/";
    public const string InstallPath = "/installs.do/quorvane/";

    public string appID = string.Empty;
    public string appKey = string.Empty;

    /// <summary>The upload address's prefix; empty: the game services' "/v2/track/" (the setting AnalyticsBaseUrl, else the services' own).</summary>
    public string quorvaneUrlPrefix = string.Empty;

    /// <summary>The last upload address (written on every upload).</summary>
    public string quorvaneUrl = string.Empty;

    /// <summary>The attribution address's prefix; empty: the game services' "/installs.do/quorvane/".</summary>
    public string domesticActiveUrl = string.Empty;

    public bool overrideSendDomesticActiveUser;
    public bool logEnable;
    public int maxCacheEventCount = 50;
    public bool useSdk;
    public string facebookId = string.Empty;
    public string androidAdjustId = string.Empty;
    public string otherAdjustId = string.Empty;
    public float sendGapTime = 2f;
    public float noNetworkSaveGapTime = 1f;
    public int resendNum = 2;
    public int timeOut = 40;
    public bool isDamnIt;
    public string damnItUid = string.Empty;
    public bool checkMainlandIp = true;

    public bool IsAutoDamnIt => false;
}
