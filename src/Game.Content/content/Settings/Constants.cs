/*
 * Holds the content library's shared names and works out its folders, URLs and version number from
 * `AddressableSettings` and `ContentEnvironment`. Most path and URL properties are recomputed on
 * each read, so they follow a change of settings or environment at once. The local download
 * domains and the folder address are instead kept after their first read, and go stale if settings
 * change later, until `ResetCaches` drops them. The remote domains are not computed here at all:
 * they stay null until other code assigns them.
 */
using System.Globalization;
using System.Text;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>The content library's fixed names, folder and URL rules, and its few process-wide values.</summary>
public static class Constants
{
    public const long MB = 1048576;
    /// <summary>
    /// `ActivatedVariant` starts at this same value, and `ResetCaches` puts it back there.
    /// </summary>
    public const uint DEFAULT_GROUP_VARIANT_VALUE = 0;
    public const string FILE_URL_PREFIX = "file:///";
    public const string UPPER_ASSET_PATH_START = "Assets/";
    public const string LOWER_ASSET_PATH_START = "assets/";
    public const string RESOURCES_SYMBOL = "/Resources/";
    public const string MANIFEST_EXTENSION = ".manifest";
    public const string MAIN_MANIFEST_NAME = "groups.manifest";
    public const string TREE_MANIFEST_NAME = "mtree.bytes";
    public const string VERSION_JSON_NAME = "config.json";
    public const char FORWARD_SLASH = '/';
    public const char DOT = '.';
    public const char COMMA = ',';
    public const string ASSETBUNDLE_FOLDER_NAME = "AddressableAssetBundles";
    public const string SCENE_ASSETBUNDLE_NAME_SUFFIX = "_scenes";
    public const string ASSET_ASSETBUNDLE_NAME_SUFFIX = "_assets";
    public const string EDITOR_FOLDER_MARK = "/Editor/";
    public const string EDITOR_RESOURCES_FOLDER_MARK = "/Editor Resources/";

    /// <summary>Our scene description files: JSON scenes stored in "_scenes" bundles.</summary>
    public const string SCENE_ASSET_EXTENSION = ".scene";

    public const string RESOURCES_VERSION_PREF_KEY = "ResourcesVersion";
    /// <summary>
    /// Stored preference key behind `LastValidResourceVersion`. Its spelling is part of the stored
    /// data: with a corrected one, versions saved earlier would no longer be found.
    /// </summary>
    public const string _RESOURCE_VERSION_KEY = "Addressble_ResourceVersion";
    public const string EVENT_NAME = "hotUpdate";
    public const string EMPTY_STRING = "";
    public const string HTTP = "http";
    public const string USER_ABORTED = "408 (User Aborted)";
    public const string LONG_TIME_NO_DOWNLOADED_BYTE = "408 (Long Time No Downloaded Byte)";
    public const string REQUESTED_RANGE_NOT_SATISFIABLE = "416 (Requested Range Not Satisfiable)";
    /// <summary>
    /// Begins with the text of `DISK_FULL_CODE`, so the two must change together.
    /// </summary>
    public const string DISK_FULL = "114514 (Disk Full)";
    public const string DISK_FULL_CODE = "114514";
    public const string NONE_SERVER_DOMAINS = "-1 (None Server Domains)";
    public const string HOT_UPDATE_PATH = "/engine_up/hot-update/resource";
    public const string FORCE_UPDATE_PATH = "/engine_up/force-update/config";
    public const string RESPONSE_DATA_KEY = "data";
    public const string RESPONSE_RESOURCE_VERSION_KEY = "resourcesVersion";
    public const string RESPONSE_SERVER_URL_KEY = "serverUrl";
    public const string RESPONSE_TIME_OUT_KEY = "timeout";
    public const string RESPONSE_OPTIONAL_UPDATE_KEY = "optionalUpdate";
    public const string RESPONSE_FORCE_UPDATE_KEY = "forceUpdate";
    public const string RESPONSE_FORCE_TEXT_KEY = "forceText";
    public const string ZIP_EXTENSION = ".zip";
    /// <summary>
    /// Together with `VARIANT_SUB_MAX_COUNT` this fixes the variant name list at 8 * 16 = 128
    /// entries, where group 2 starts at index 32. After a change to either, a settings asset with a
    /// list of the old length has it replaced by default names.
    /// </summary>
    public const int VARIANT_GROUP_MAX_COUNT = 8;
    public const int VARIANT_SUB_MAX_COUNT = 16;
    public const int SHORT_TIMEOUT = 10;

    public static readonly byte[] emptyBuffer = [];

    private static readonly HostValue<List<string>?> localDomainsValue = new();
    private static List<string>? localDomains { get => localDomainsValue.Value; set => localDomainsValue.Value = value; }
    private static readonly HostValue<List<string>?> remoteDomainsValue = new();
    private static List<string>? remoteDomains { get => remoteDomainsValue.Value; set => remoteDomainsValue.Value = value; }
    private static readonly HostValue<string?> addressValue = new();
    private static string? address { get => addressValue.Value; set => addressValue.Value = value; }

    /// <summary>The global variant key of every lookup; 0 unless a build chooses another.</summary>
    private static readonly HostValue<uint> activatedVariantValue = new();
    public static uint ActivatedVariant { get => activatedVariantValue.Value; set => activatedVariantValue.Value = value; }

    /// <summary>Seconds a download may go without a received byte before it is cancelled.</summary>
    private static readonly HostValue<int> timeoutValue = new(30);
    public static int Timeout { get => timeoutValue.Value; set => timeoutValue.Value = value; }

    /// <summary>The running engine's version string.</summary>
    private static readonly HostValue<string> engineVersionValue = new(AppVersionInfo.EngineVersion);
    public static string EngineVersion { get => engineVersionValue.Value; set => engineVersionValue.Value = value; }

    /// <summary>The app's version string.</summary>
    private static readonly HostValue<string> appVersionValue = new(AppVersionInfo.AppVersion);
    public static string AppVersion { get => appVersionValue.Value; set => appVersionValue.Value = value; }

    /// <summary>
    /// The first read may load the asset from disk. While none is found, each further read tries
    /// the load again and logs again.
    /// </summary>
    public static AddressableSettings? Setting => AddressableSettings.Instance;

    /// <summary>The settings' mode; <see cref="EMode.Development"/> without settings (logged outside an editor).</summary>
    public static EMode Mode
    {
        get
        {
            var setting = Setting;
            // Returns before the editor check below, so missing settings are reported only by the
            // error `AddressableSettings.Instance` logs.
            if (setting is null)
                return EMode.Development;
            // Logs only: the configured mode is still returned, so a caller outside the editor
            // does receive Development.
            if (setting.mode == EMode.Development && !ContentEnvironment.IsEditor)
                Log.Error("[Addressable]Development mode works only in the editor");
            return setting.mode;
        }
    }

    /// <summary>The settings' asset path prefix; its absence is logged on every read.</summary>
    public static string PrefixPath
    {
        get
        {
            var setting = Setting;
            if (setting is null)
                return string.Empty;
            // Null and empty are both reported, and null then leaves as empty text, so callers
            // never get null. With no settings at all, the return above skips this message.
            if (string.IsNullOrEmpty(setting.prefixPath))
                Log.Error("[Addressable]A prefix path to join paths with is required");
            return setting.prefixPath ?? string.Empty;
        }
    }

    /// <summary>The content version that passed the last server check; empty text when none did.</summary>
    public static string LastValidResourceVersion
    {
        // Goes to the preference store on every access, so the value lasts as long as that store
        // does; the default `MemoryContentPrefs` forgets it when the process ends.
        get => ContentEnvironment.Prefs.GetString(_RESOURCE_VERSION_KEY, string.Empty);
        set => ContentEnvironment.Prefs.SetString(_RESOURCE_VERSION_KEY, value ?? string.Empty);
    }

    /// <summary>The configuration server's base address, or empty text when none is configured.</summary>
    public static string ConfigServerUrl => (Setting?.configServerUrl ?? string.Empty).TrimEnd('/');

    /// <summary>
    /// The path constant starts with a slash and `ConfigServerUrl` has its trailing ones trimmed,
    /// so the join has exactly one. Without a server the result is empty rather than a bare path,
    /// which lets callers test for emptiness.
    /// </summary>
    public static string HotUpdateUrl => ConfigServerUrl.Length == 0 ? string.Empty : ConfigServerUrl + HOT_UPDATE_PATH;

    public static string ForceUpdateUrl => ConfigServerUrl.Length == 0 ? string.Empty : ConfigServerUrl + FORCE_UPDATE_PATH;

    public static string PersistentDataPath =>
        ContentEnvironment.IsEditor ? ContentEnvironment.ProjectDataPath + "/PersistentAssets~" : ContentEnvironment.PersistentDataPath;

    public static string PersistentDataUrl => PersistentDataPath.ToURL();

    public static string StreamingAssetsPath =>
        ContentEnvironment.IsEditor ? ContentEnvironment.ProjectDataPath + "/StreamingAssets" : ContentEnvironment.StreamingAssetsPath;

    public static string StreamingAssetsUrl => StreamingAssetsPath.ToURL();

    /// <summary>Downloaded and copied bundles and the persistent manifest.</summary>
    public static string LocalFolderPath => PersistentDataPath + "/" + ASSETBUNDLE_FOLDER_NAME;

    /// <summary>Shipped bundles and manifest.</summary>
    public static string PackFolderPath => StreamingAssetsPath + "/" + ASSETBUNDLE_FOLDER_NAME;

    /// <summary>
    /// Ends with a slash, unlike `PackFolderPath`, so a file name can be appended directly; the
    /// entry in `LocalDomains` ends the same way.
    /// </summary>
    public static string PackDomain => StreamingAssetsUrl + "/" + ASSETBUNDLE_FOLDER_NAME + "/";

    /// <summary>The content build's output folder.</summary>
    public static string OutputFolderPath =>
        ContentEnvironment.ProjectDataPath.Replace("/Assets", string.Empty, StringComparison.Ordinal) + "/" + ASSETBUNDLE_FOLDER_NAME + "/Outputs";

    /// <summary>The download domains of the modes without a server, computed once.</summary>
    public static List<string> LocalDomains => localDomains ??= new List<string> { OutputFolderPath.FormatPath().ToURL() + "/" };

    /// <summary>The content server domains; null until a hot-update answer names them.</summary>
    public static List<string>? RemoteDomains
    {
        get => remoteDomains;
        set => remoteDomains = value;
    }

    /// <summary>bundleId/platform/channel/customId, computed on first use and kept for the run.</summary>
    public static string FolderAddress
    {
        get
        {
            // Only null means "not computed yet". Empty text, the result without settings, is kept
            // too, so settings supplied afterwards are not picked up before `ResetCaches`.
            if (address is null)
            {
                var s = Setting;
                // With "a", "b", "c" and an empty `extendID` this gives "a/b/c/Default". Null
                // parts join as empty text, leaving their slashes in place.
                address = s is null ? string.Empty : s.bundleId + "/" + s.platform + "/" + s.channel + "/" + s.customId;
            }
            return address;
        }
    }

    /// <summary>The app version as a number string ("1.2.3" gives "10203"), or empty text (logged) when it has none.</summary>
    public static string GetAppVersionNumber() => GetAppVersionNumber(AppVersion);

    public static string GetAppVersionNumber(string version)
    {
        // A null version becomes one empty part, which the loop rejects, so it ends as empty text
        // and not as an exception.
        var parts = (version ?? string.Empty).Split(DOT);
        foreach (var part in parts)
        {
            // Every part must parse before any joining starts: "1..3" and "1.2b" both stop here.
            if (part.Length == 0 || !int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                Log.Error("[Addressable]" + version + " holds an invalid part");
                return string.Empty;
            }
        }
        // `Split` returns at least one part, so index 0 exists. The first part is not padded:
        // "1.0.0" gives "10000", not "010000".
        var sb = new StringBuilder(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            // Parts of two or more characters go in as written, single digits are padded to two:
            // "1.12.3" becomes "1" + "12" + "03" = "11203". The parse below cannot throw, since
            // the loop above already accepted the part.
            if (parts[i].Length >= 2)
                sb.Append(parts[i]);
            else
                sb.Append(int.Parse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture));
        }
        var joined = sb.ToString();
        // Parts that each fit an int can still overflow once joined: "300000.10.10" gives
        // "3000001010", above 2147483647, and is refused.
        if (!int.TryParse(joined, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            Log.Error("[Addressable]" + joined + " is not an int");
            return string.Empty;
        }
        return joined;
    }

    /// <summary>Forgets the cached domains and folder address (tests that switch settings).</summary>
    internal static void ResetCaches()
    {
        // The loaded settings, `EngineVersion` and `AppVersion` are left alone; a test that
        // changes those must restore them itself.
        localDomains = null;
        remoteDomains = null;
        address = null;
        // Repeats the starting value given to `timeoutValue`; keep the two equal, or a reset would
        // leave a different timeout than a fresh start.
        Timeout = 30;
        ActivatedVariant = 0;
    }
}
