namespace IdleGarrow.Content;

/// <summary>
/// Where the content library finds its folders and preferences on this platform: the app-package folder of shipped
/// files, the persistent data folder, the built-in resources folder, and a string preference store. Hosts and tests
/// set them; the defaults find the content build beside the executable or in a source checkout.
/// </summary>
public static class ContentEnvironment
{
    /// <summary>The environment variable that points the game at a content build.</summary>
    public const string ContentDirVariable = "GARROW_CONTENT_DIR";

    /// <summary>The environment variable that moves the persistent data folder.</summary>
    public const string DataDirVariable = "GARROW_DATA_DIR";

    public const string StreamingAssetsFolderName = "StreamingAssets";
    public const string ResourcesFolderName = "Resources";

    private static string? contentRoot;
    private static bool contentSearched;
    private static string? persistentDataPath;

    /// <summary>The root of the content build: "StreamingAssets/" (the app package) and "Resources/" live below it.</summary>
    public static string? ContentRoot
    {
        get
        {
            if (!contentSearched)
            {
                contentRoot = FindContentRoot(AppContext.BaseDirectory);
                contentSearched = true;
            }
            return contentRoot;
        }
        set
        {
            contentRoot = value;
            contentSearched = true;
        }
    }

    /// <summary>The app package's folder of shipped files (empty text when no content build was found).</summary>
    public static string StreamingAssetsPath => ContentRoot is { } r ? Path.Combine(r, StreamingAssetsFolderName) : string.Empty;

    /// <summary>The built-in resources folder.</summary>
    public static string ResourcesPath => ContentRoot is { } r ? Path.Combine(r, ResourcesFolderName) : string.Empty;

    /// <summary>The app's persistent data folder.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistentDataPath();
        set => persistentDataPath = value;
    }

    /// <summary>The project data folder of a development checkout (the content build's output lives below it).</summary>
    public static string ProjectDataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>No editor exists on this platform.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>The game is running (tests of the editor paths turn it off).</summary>
    public static bool IsPlaying { get; set; } = true;

    /// <summary>The preference store ("Addressble_ResourceVersion"); in memory until a host supplies its own.</summary>
    public static IContentPrefs Prefs { get; set; } = new MemoryContentPrefs();

    /// <summary>"content/build" (or a folder named by <see cref="ContentDirVariable"/>) that holds a shipped manifest.</summary>
    public static string? FindContentRoot(string start)
    {
        var fromEnv = Environment.GetEnvironmentVariable(ContentDirVariable);
        if (!string.IsNullOrEmpty(fromEnv) && HasManifest(fromEnv))
            return Path.GetFullPath(fromEnv);
        var beside = Path.Combine(start, "content");
        if (HasManifest(beside))
            return beside;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "build");
            if (HasManifest(candidate))
                return candidate;
        }
        return null;
    }

    private static bool HasManifest(string root) =>
        File.Exists(Path.Combine(root, StreamingAssetsFolderName, Constants.ASSETBUNDLE_FOLDER_NAME, Constants.MAIN_MANIFEST_NAME));

    private static string DefaultPersistentDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrEmpty(fromEnv))
            return fromEnv;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "IdleGarrow");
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
