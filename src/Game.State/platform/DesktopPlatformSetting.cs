using System.Text.Json;
using System.Text.Json.Serialization;

namespace VARNIX;

/// <summary>
/// Settings of the desktop stand-ins for the platform side and the ads SDK, read from "DesktopPlatformSetting.json"
/// (the type's defaults when it is not packaged).
/// </summary>
[SettingReader(typeof(PlatformSettingsJson))]
public sealed class DesktopPlatformSetting : RuntimeAssetSingleton<DesktopPlatformSetting>
{
    /// <summary>The distribution channel the desktop build reports.</summary>
    public string Channel { get; set; } = "desktop";

    /// <summary>The answer to action 7050: "1" means the native SDK has finished initialising.</summary>
    public string NativeSdkInitializedAnswer { get; set; } = "1";

    /// <summary>The answer to action 138, the consent state (empty: never asked).</summary>
    public string ConsentState { get; set; } = "";

    /// <summary>The device type in the business-intelligence service's style.</summary>
    public string BIStyleDeviceType { get; set; } = "PC";

    /// <summary>The name of the file in the persistent data folder that keeps the device id.</summary>
    public string DeviceIdFileName { get; set; } = "device_uid.txt";

    /// <summary>How long the stand-in advert plays, in seconds.</summary>
    public double AdSeconds { get; set; } = 3;

    /// <summary>After how many seconds the stand-in advert may be skipped (a skip counts as watched).</summary>
    public double AdSkippableAfterSeconds { get; set; } = 1;

    /// <summary>
    /// A failure the stand-in reports instead of playing: "None" (plays), "NotReady" (no ad loaded), or any other
    /// <see cref="AdsFailReason"/> name, reported when the advert would close.
    /// </summary>
    public AdsFailReason AdFailure { get; set; } = AdsFailReason.None;

    /// <summary>
    /// The answer the desktop test store gives when Buy (test) is tapped: 0 bought, or a failure code (200, 210, any
    /// other) reported instead. Cancel always answers 100.
    /// </summary>
    public int PurchaseFailure { get; set; }
}

/// <summary>The compiled JSON readers of the platform and analytics settings the start-up reads (the options of <see cref="SettingResources.JsonOptions"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DesktopPlatformSetting))]
[JsonSerializable(typeof(IdleGarrow.Analytics.QuorvaneSettings))]
internal sealed partial class PlatformSettingsJson : JsonSerializerContext;
