using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// Where settings assets come from: JSON files named after the asset ("SettingAsset.json") in the packaged settings
/// folder. By default that is "content/settings" next to the app, or above it for a run from the source tree; a host
/// or test points <see cref="Folder"/> elsewhere or replaces <see cref="TextSource"/> (for example with the engine's
/// resources).
/// </summary>
public static class SettingResources
{
    private static readonly object gate = new();
    private static string? folder;
    private static bool searched;

    /// <summary>The JSON options every settings asset is read with: fields and properties, enums by name or number, comments allowed.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The settings folder; null until found (or when none exists).</summary>
    public static string? Folder
    {
        get
        {
            lock (gate)
            {
                if (folder is null && !searched)
                {
                    folder = FindPackagedFolder();
                    searched = true;
                }
                return folder;
            }
        }
        set
        {
            lock (gate)
            {
                folder = value;
                searched = true;
            }
        }
    }

    /// <summary>
    /// Gives the text of the settings asset of that name, or null when there is none. Replace it to load settings
    /// from somewhere other than the settings folder.
    /// </summary>
    public static Func<string, string?> TextSource { get; set; } = ReadFromFolder;

    /// <summary>Loads and parses the asset; null (with an error log) when it is missing or cannot be read.</summary>
    public static T? Load<T>(string name, bool logMissing = true) where T : class
    {
        string? text;
        try
        {
            text = TextSource(name);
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

    private static string? ReadFromFolder(string name)
    {
        var dir = Folder;
        if (dir is null)
            return null;
        var path = Path.Combine(dir, name + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string? FindPackagedFolder()
    {
        var dir = AppContext.BaseDirectory;
        for (var i = 0; i < 8 && !string.IsNullOrEmpty(dir); i++)
        {
            var candidate = Path.Combine(dir, "content", "settings");
            if (Directory.Exists(candidate))
                return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd('/', '\\'));
        }
        return null;
    }
}
