/*
 * Reads each settings text twice, once with the options or Parse method under test and once with
 * options whose resolver is the reflection-based DefaultJsonTypeInfoResolver. The two resulting
 * objects are then written back to JSON by the same reflection options and compared as text. The
 * options for the settings assets are copied from SettingResources.JsonOptions and so follow it,
 * while the archive options are written out by hand and have to be kept in step with what the
 * archive reader accepts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Custom2DLightRenderFeature;
using Garrow.Engine.Storage;
using IdleGarrow.Analytics;
using IdleGarrow.State;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

/// <summary>
/// The start-up's settings are read by compiled readers; each must read a settings text exactly as the reflection
/// reader did with the same options (fields included, names in any case where the options allow it, enums by name
/// or number, comments and trailing commas).
/// </summary>
public sealed class CompiledSettingsReaderTests
{
    // the archive settings' options before they had a compiled reader
    private static readonly JsonSerializerOptions archiveByReflection = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    // the settings assets' options with no compiled reader in front
    private static readonly JsonSerializerOptions settingsByReflection = new(SettingResources.JsonOptions)
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Rows that leave members out matter as much as full ones, since they compare what each reader
    /// leaves in an unset member: the last row gives its colour no B or A and its axis no X or Y.
    /// </summary>
    public static TheoryData<string, string> SettingsTexts() => new()
    {
        { nameof(DesktopPlatformSetting), Packaged("DesktopPlatformSetting.json") },
        { nameof(DesktopPlatformSetting), """{ /* a comment */ "channel": "store", "ADFAILURE": 2, "adSeconds": 7.5, "PurchaseFailure": 210, }""" },
        { nameof(DesktopPlatformSetting), """{ "AdFailure": "NotReady", "consentstate": "1" }""" },
        { nameof(QuorvaneSettings), Packaged("QuorvaneSettings.json") },
        { nameof(QuorvaneSettings), """{ "APPID": "a", "appKey": "k", "maxCacheEventCount": 9, "sendGapTime": 0.5, "checkMainlandIp": false, "IsAutoDamnIt": true }""" },
        { nameof(SettingAsset), Packaged("SettingAsset.json") },
        { nameof(SettingAsset), """{ "language": 1, "TIMESERVERURL": "https://time.example.test", "TimeRequestTimeoutSeconds": 2.5, "isLogEnabled": false }""" },
        { nameof(Light2DRenderFeature), Packaged("light/Light2DRenderFeature.json") },
        { nameof(Light2DRenderFeature), """
            { "iterations": 2, "SORTMODE": 3, "m_globalLightColor": { "R": 0.1, "G": 0.2, "B": 0.3, "A": 1 },
              "transparencySortAxis": { "X": 1, "Y": 0, "Z": 0 }, "shaderTagIds": ["a", "b"],
              "defaultStencilState": { "stencilReference": 4, "passOperation": "Zero" }, "light2DSettings": null, }
            """ },
        { nameof(Light2DRenderFeature), """{ "m_globalLightColor": { "R": 0.5, "G": 0.25 }, "transparencySortAxis": { "Z": 2 } }""" },
    };

    [Theory]
    [MemberData(nameof(SettingsTexts))]
    public void ASettingsTextReadsAsTheReflectionReaderReadIt(string typeName, string text)
    {
        // A further settings type needs an arm of its own here, because a name that is not listed
        // is read as Light2DRenderFeature.
        var type = typeName switch
        {
            nameof(DesktopPlatformSetting) => typeof(DesktopPlatformSetting),
            nameof(QuorvaneSettings) => typeof(QuorvaneSettings),
            nameof(SettingAsset) => typeof(SettingAsset),
            _ => typeof(Light2DRenderFeature),
        };
        var compiled = JsonSerializer.Deserialize(text, type, SettingResources.JsonOptions);
        var reflected = JsonSerializer.Deserialize(text, type, settingsByReflection);
        // One writer for both objects means a difference in the text can only come from what the
        // two readers put in them. Members the reflection options don't write are not compared.
        Assert.Equal(JsonSerializer.Serialize(reflected, type, settingsByReflection), JsonSerializer.Serialize(compiled, type, settingsByReflection));
    }

    /// <summary>
    /// The reflection options leave PropertyNameCaseInsensitive at its default of false, so "PW"
    /// and "pw" are two different names; a reader that ignored case would let the later "lower"
    /// overwrite "upper".
    /// </summary>
    [Theory]
    [InlineData("ArchiveDataSetting.json")]
    [InlineData("""{ "dataType": 1, "isLocal": true, "ignoreList": ["x"], "modelInfos": [{ "typeName": "T", "modelName": "M", "savePath": "p" }], }""")]
    [InlineData("""{ /* names are matched in their own case */ "PW": "upper", "pw": "lower", "dataType": "binary", "maxEntryBytes": 7 }""")]
    public void TheArchiveSettingsReadAsTheReflectionReaderReadThem(string textOrFile)
    {
        // The inline JSON rows end in a brace, so the suffix alone tells a file name from a text.
        var text = textOrFile.EndsWith(".json", StringComparison.Ordinal) ? Packaged("archive/" + textOrFile) : textOrFile;
        var compiled = ArchiveDataSetting.Parse(text);
        var reflected = JsonSerializer.Deserialize<ArchiveDataSetting>(text, archiveByReflection);
        Assert.Equal(JsonSerializer.Serialize(reflected, archiveByReflection), JsonSerializer.Serialize(compiled, archiveByReflection));
    }

    /// <summary>
    /// Reads from the checkout's content folder, not from the test's output folder. SettingsTexts
    /// calls this while it builds its rows, so one missing file stops the whole table and not just
    /// its own row.
    /// </summary>
    private static string Packaged(string relative) =>
        File.ReadAllText(Path.Combine(AppStorage.FindRepositoryRoot() ?? throw new InvalidOperationException("no checkout"), "content", "settings", relative));
}
