using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The content library's settings asset, "AddressableSettings.json". Field names
/// are the asset's keys. <see cref="configServerUrl"/> is ours: the scheme and host of the content configuration
/// server (empty: no server, every server check is skipped).
/// </summary>
public sealed class AddressableSettings
{
    public const string AssetName = "AddressableSettings";

    private static readonly HostValue<AddressableSettings?> instanceValue = new();
    private static AddressableSettings? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    public EMode mode = EMode.Development;
    public string? bundleId;
    public string? platform;
    public string? channel;
    public string? extendID;
    public string? prefixPath;
    public string? lastEditorBuildVersion;
    public long maxDownloadBytePerSecond = 10485760;
    public int maxExecutableRequestCount = 4;

    /// <summary>Key of the bundle scrambler; a secret, never shipped in the asset (the game reads bundles as stored).</summary>
    [JsonIgnore]
    public string encryptKey = string.Empty;

    public bool logOnLoadAssetBundleFromMemory;
    public List<string> buildVariantNames = new();
    public uint activeVariant;
    public List<string>? variantNames;
    public bool enableLZ4Compress = true;
    public bool incrementalBuild = true;
    public bool strictMode = true;
    public string? configServerUrl;

    /// <summary>
    /// The loaded settings, loading them on first use (see <see cref="LoadFromResources"/>); null (logged) when there is
    /// no asset. A host or test that keeps the settings elsewhere sets them here.
    /// </summary>
    public static AddressableSettings? Instance
    {
        get
        {
            if (instance is null)
            {
                instance = LoadFromResources();
                if (instance is null)
                    Log.Error("[Addressable]AddressableSettings not loaded");
            }
            return instance;
        }
        set => instance = value;
    }

    /// <summary>Not honoured, as shipped: loads from memory are never logged.</summary>
    public bool LogOnLoadAssetBundleFromMemory => false;

    /// <summary><see cref="extendID"/>, or "Default" when it is empty.</summary>
    public string customId => string.IsNullOrEmpty(extendID) ? "Default" : extendID;

    /// <summary>The 128 variant names (8 groups of 16); a missing or wrongly sized list is replaced by a fresh one.</summary>
    [JsonIgnore]
    public List<string> VariantNames
    {
        get
        {
            if (variantNames is null || variantNames.Count != Constants.VARIANT_GROUP_MAX_COUNT * Constants.VARIANT_SUB_MAX_COUNT)
                variantNames = NewVariantNames();
            return variantNames;
        }
    }

    public List<string> GetVariantGroupNames(int group)
    {
        var names = VariantNames;
        var start = group * Constants.VARIANT_SUB_MAX_COUNT;
        var result = new List<string>();
        if (start < 0 || start >= names.Count)
            return result;
        for (var i = start; i < start + Constants.VARIANT_SUB_MAX_COUNT && i < names.Count; i++)
            result.Add(names[i]);
        return result;
    }

    public void SetVariantGroupNames(int group, List<string>? names)
    {
        if (names is null)
            return;
        var list = VariantNames;
        var start = group * Constants.VARIANT_SUB_MAX_COUNT;
        if (start < 0 || start >= list.Count)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "StartIndex {0} is beyond the count {1}", start, list.Count));
            return;
        }
        for (var i = 0; i < names.Count && start + i < list.Count; i++)
            list[start + i] = names[i];
    }

    /// <summary>
    /// Reads the asset. A plain document walk, not the serializer: the settings are read on every start, and the
    /// serializer's first use costs tens of milliseconds there. Unknown keys are ignored; a value of the wrong kind
    /// fails the read with <see cref="JsonException"/>.
    /// </summary>
    public static AddressableSettings? FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("the settings asset is not an object");
        var s = new AddressableSettings();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case nameof(mode):
                    s.mode = v.ValueKind == JsonValueKind.String
                        ? Enum.TryParse<EMode>(v.GetString(), ignoreCase: false, out var m) ? m : throw new JsonException("unknown mode " + v.GetString())
                        : (EMode)Int(v);
                    break;
                case nameof(bundleId): s.bundleId = Str(v); break;
                case nameof(platform): s.platform = Str(v); break;
                case nameof(channel): s.channel = Str(v); break;
                case nameof(extendID): s.extendID = Str(v); break;
                case nameof(prefixPath): s.prefixPath = Str(v); break;
                case nameof(lastEditorBuildVersion): s.lastEditorBuildVersion = Str(v); break;
                case nameof(maxDownloadBytePerSecond): s.maxDownloadBytePerSecond = v.ValueKind == JsonValueKind.Number ? v.GetInt64() : throw new JsonException(p.Name); break;
                case nameof(maxExecutableRequestCount): s.maxExecutableRequestCount = Int(v); break;
                case nameof(logOnLoadAssetBundleFromMemory): s.logOnLoadAssetBundleFromMemory = Bool(v); break;
                case nameof(buildVariantNames): s.buildVariantNames = StrList(v) ?? new List<string>(); break;
                case nameof(activeVariant): s.activeVariant = v.ValueKind == JsonValueKind.Number ? v.GetUInt32() : throw new JsonException(p.Name); break;
                case nameof(variantNames): s.variantNames = StrList(v); break;
                case nameof(enableLZ4Compress): s.enableLZ4Compress = Bool(v); break;
                case nameof(incrementalBuild): s.incrementalBuild = Bool(v); break;
                case nameof(strictMode): s.strictMode = Bool(v); break;
                case nameof(configServerUrl): s.configServerUrl = Str(v); break;
            }
        }
        DownloaderSettings.Validate(s);
        return s;

        static string? Str(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => v.GetString(),
            _ => throw new JsonException("a text was expected"),
        };

        static int Int(JsonElement v) => v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw new JsonException("a number was expected");

        static bool Bool(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException("true or false was expected"),
        };

        static List<string>? StrList(JsonElement v)
        {
            if (v.ValueKind == JsonValueKind.Null)
                return null;
            if (v.ValueKind != JsonValueKind.Array)
                throw new JsonException("a list was expected");
            var list = new List<string>(v.GetArrayLength());
            foreach (var e in v.EnumerateArray())
                list.Add(Str(e) ?? string.Empty);
            return list;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, ContentJsonContext.Default.AddressableSettings);

    private static List<string> NewVariantNames()
    {
        var list = new List<string>(Constants.VARIANT_GROUP_MAX_COUNT * Constants.VARIANT_SUB_MAX_COUNT);
        for (var g = 0; g < Constants.VARIANT_GROUP_MAX_COUNT; g++)
        {
            for (var s = 0; s < Constants.VARIANT_SUB_MAX_COUNT; s++)
                list.Add(s == 0 ? "Default" : string.Empty);
        }
        return list;
    }

    /// <summary>
    /// The settings folder's "AddressableSettings.json" when one is authored there (it may name a configuration
    /// server), else the copy the content build put in the app package's resources folder.
    /// </summary>
    private static AddressableSettings? LoadFromResources()
    {
        var authoredText = VARNIX.SettingResources.ReadText(AssetName);
        if (authoredText is not null)
        {
            try
            {
                return FromJson(authoredText);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                Log.Error("[Addressable]Could not read AddressableSettings: " + e.Message);
            }
        }
        var folder = ContentEnvironment.ResourcesPath;
        if (string.IsNullOrEmpty(folder))
            return null;
        var file = Path.Combine(folder, AssetName + ".json");
        if (!File.Exists(file))
            return null;
        try
        {
            return FromJson(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[Addressable]Could not read AddressableSettings: " + e.Message);
            return null;
        }
    }
}
