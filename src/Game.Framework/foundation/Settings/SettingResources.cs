using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Garrow.Engine;
using Garrow.Engine.Storage;

namespace VARNIX;

/// <summary>
/// Where settings assets come from: JSON files named after the asset ("SettingAsset.json") under "settings/" of the
/// shipped content, found through the engine's content folders (the app package first, then the authored content).
/// A host or test points <see cref="Folder"/> at a folder of its own.
/// </summary>
public static class SettingResources
{
    private static readonly object gate = new();
    private static readonly HostValue<string?> folderValue = new();
    private static string? folder { get => folderValue.Value; set => folderValue.Value = value; }

    /// <summary>The JSON options every settings asset is read with: fields and properties, enums by name or number, comments allowed.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        // PERF: the settings the start-up reads have compiled readers (same members, names and options); any other
        // type is read by reflection as before. The reflection reader's first read of a type made its contract on the
        // spot (30-40 ms for the platform's settings before the first frame, the light feature's in the first shop frame)
        // Settings types of the assemblies above name their own compiled reader (SettingReaderAttribute).
        TypeInfoResolver = JsonTypeInfoResolver.Combine(StartupSettingsJson.Default, new SettingReaderResolver(), new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// The settings folder: the one a host or test set, else the authored "content/settings" folder (null when there
    /// is none). Setting it makes <see cref="ReadText"/> read only from there.
    /// </summary>
    public static string? Folder
    {
        get
        {
            lock (gate)
            {
                if (folder is not null)
                    return folder;
            }
            var authored = Path.Combine(AppStorage.ContentPath, "settings");
            return Directory.Exists(authored) ? authored : null;
        }
        set
        {
            lock (gate)
                folder = value;
        }
    }

    /// <summary>Loads and parses the asset; null (with an error log) when it is missing or cannot be read.</summary>
    public static T? Load<T>(string name, bool logMissing = true) where T : class
    {
        string? text;
        try
        {
            text = ReadText(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SettingResources] settings asset {name} unreadable: {e.Message}");
            return null;
        }
        if (text is null)
        {
            if (logMissing)
                Log.Warning($"[SettingResources] no settings asset {name}");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"[SettingResources] settings asset {name} is malformed: {e.Message}");
            return null;
        }
    }

    /// <summary>The text of the settings asset of that name, or null when there is none.</summary>
    public static string? ReadText(string name)
    {
        string? dir;
        lock (gate)
            dir = folder;
        // without a set folder: the app package's copy first, then the authored content
        var path = dir is null ? AppStorage.FindContentFile("settings/" + name + ".json") : Path.Combine(dir, name + ".json");
        return path is not null && File.Exists(path) ? File.ReadAllText(path) : null;
    }
}

/// <summary>
/// The compiled JSON readers of the settings the start-up reads. Used through <see cref="SettingResources.JsonOptions"/>,
/// whose options (names in any case, enums by name) apply to them as to the reflection reader.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(SettingAsset))]
internal sealed partial class StartupSettingsJson : JsonSerializerContext;

/// <summary>
/// Names the compiled JSON reader of a settings type that lives above this assembly: a
/// <see cref="JsonSerializerContext"/> of its own assembly, generated with the options of <see cref="SettingResources.JsonOptions"/>
/// (fields, names in any case, comments, trailing commas, enums by name).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SettingReaderAttribute(Type context) : Attribute
{
    public Type Context { get; } = context;
}

/// <summary>Finds a settings type's compiled reader through its <see cref="SettingReaderAttribute"/>; null for any other type.</summary>
internal sealed class SettingReaderResolver : IJsonTypeInfoResolver
{
    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        if (type.GetCustomAttributes(typeof(SettingReaderAttribute), inherit: false) is not [SettingReaderAttribute reader])
            return null;
        var context = reader.Context.GetProperty("Default")?.GetValue(null) as IJsonTypeInfoResolver;
        return context?.GetTypeInfo(type, options);
    }
}
