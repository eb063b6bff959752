using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.Content;

/// <summary>
/// Where the content library finds its folders and preferences on this platform: the app-package folder of shipped
/// files, the persistent data folder, the built-in resources folder, and a string preference store. Hosts and tests
/// set them; the defaults find the content build beside the executable or in a source checkout.
/// </summary>
public static class ContentEnvironment
{
    public const string ResourcesFolderName = "Resources";

    private static readonly HostValue<string?> contentRootValue = new();
    private static string? contentRoot { get => contentRootValue.Value; set => contentRootValue.Value = value; }
    private static readonly HostValue<string?> persistentDataPathValue = new();
    private static string? persistentDataPath { get => persistentDataPathValue.Value; set => persistentDataPathValue.Value = value; }

    /// <summary>
    /// The app package's folder of shipped files: "AddressableAssetBundles/" (bundles and "groups.manifest") and
    /// "Resources/" live below it. By default the engine's app-package folder.
    /// </summary>
    public static string? ContentRoot
    {
        get => contentRoot ?? AppStorage.AppPackagePath;
        set => contentRoot = value;
    }

    /// <summary>The app package's folder of shipped files (empty text when there is none).</summary>
    public static string StreamingAssetsPath => ContentRoot ?? string.Empty;

    /// <summary>The built-in resources folder.</summary>
    public static string ResourcesPath => ContentRoot is { } r ? Path.Combine(r, ResourcesFolderName) : string.Empty;

    /// <summary>The app's persistent data folder; by default the engine's.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ?? AppStorage.PersistentDataPath;
        set => persistentDataPath = value;
    }

    /// <summary>The project data folder of a development checkout (the content build's output lives below it).</summary>
    private static readonly HostValue<string> projectDataPathValue = new(AppContext.BaseDirectory);
    public static string ProjectDataPath { get => projectDataPathValue.Value; set => projectDataPathValue.Value = value; }

    /// <summary>No editor exists on this platform.</summary>
    private static readonly HostValue<bool> isEditorValue = new();
    public static bool IsEditor { get => isEditorValue.Value; set => isEditorValue.Value = value; }

    /// <summary>The game is running (tests of the editor paths turn it off).</summary>
    private static readonly HostValue<bool> isPlayingValue = new(true);
    public static bool IsPlaying { get => isPlayingValue.Value; set => isPlayingValue.Value = value; }

    /// <summary>The preference store ("Addressble_ResourceVersion"); in memory until a host supplies its own.</summary>
    private static readonly HostValue<IContentPrefs> prefsValue = HostValue.Made<IContentPrefs>(static () => new MemoryContentPrefs());
    public static IContentPrefs Prefs { get => prefsValue.Value; set => prefsValue.Value = value; }

    /// <summary>Back to the engine's folders (tests).</summary>
    public static void UseEngineFolders()
    {
        contentRoot = null;
        persistentDataPath = null;
    }
}

/// <summary>The string preferences the content library keeps.</summary>
public interface IContentPrefs
{
    string GetString(string key, string defaultValue);

    void SetString(string key, string value);
}

/// <summary>A preference store that lives for the process only.</summary>
public sealed class MemoryContentPrefs : IContentPrefs
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);
}
