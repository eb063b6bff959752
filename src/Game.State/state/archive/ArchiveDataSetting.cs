using System.Text.Json;
using System.Text.Json.Serialization;
using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// The archive settings: working folder name, save throttle, archive server endpoints, cipher key and IV texts and the
/// game id. Loaded once from the packaged settings file "ArchiveDataSetting.json" (content/settings/archive/); every
/// server value defaults to empty, so a build without them plays offline. Environment variables named
/// GARROW_ARCHIVE_ + the upper-case field name (GARROW_ARCHIVE_PW, GARROW_ARCHIVE_UPLOADURL ...) override the file,
/// so that real keys need not live in the source tree.
/// </summary>
public sealed class ArchiveDataSetting
{
    public const string FILE_NAME = "ArchiveDataSetting";

    /// <summary>The working folder's name when the settings give none that is safe.</summary>
    public const string DefaultArchiveRoot = "game";

    private static readonly object gate = new();
    // the host's settings (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<ArchiveDataSetting?> instance = new(null);
    private static readonly HostValue<string?> settingsFolder = new(null);

    public bool isLocal;
    public string uploadUrl = "";
    public string downloadUrl = "";
    public string localUploadUrl = "";
    public string localDownloadUrl = "";
    public int saveIntervalFrameCount = 120;
    public string pw = "";
    public string iv = "";
    public int gameId;
    public DataType dataType = DataType.binary;
    public string archiveRoot = DefaultArchiveRoot;
    public bool isSimulate;
    public bool isUploadingDisabled;
    public List<string> ignoreList = new();
    public List<ModelInfo> modelInfos = new();

    /// <summary>The cipher scheme of the archive server exchange (the foundation's scheme number; 2 = T).</summary>
    public int cipherScheme = 2;

    /// <summary>Free space (MiB) that start-up asks for before it opens the save folder.</summary>
    public int startupFreeSpaceMiB = 300;

    /// <summary>Free space (KiB) that must remain beyond each single save-file write.</summary>
    public int writeReserveKiB = 1024;

    /// <summary>Largest downloaded archive text accepted, in bytes.</summary>
    public int maxArchiveBytes = 32 * 1024 * 1024;

    /// <summary>Most entries a downloaded archive may hold.</summary>
    public int maxArchiveEntries = 256;

    /// <summary>Largest unpacked size of one archive entry, in bytes.</summary>
    public int maxEntryBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Where the settings file is looked for: a folder holding "ArchiveDataSetting.json". When null, the packaged
    /// content folder next to the app (or above it, for a run from the source tree) is searched.
    /// </summary>
    public static string? SettingsFolder { get => settingsFolder.Value; set => settingsFolder.Value = value; }

    /// <summary>The settings, loaded on first use and kept.</summary>
    public static ArchiveDataSetting Instance
    {
        get
        {
            lock (gate)
                return instance.Value ??= Load();
        }
        set
        {
            lock (gate)
                instance.Value = value;
        }
    }

    /// <summary>Reads settings text; missing members keep their defaults. Throws on malformed text.</summary>
    // PERF: a compiled reader (fields, comments, trailing commas, enums by name or number, as the reflection reader
    // had them): this is the process's first JSON read, which the entry's start waits for before the first frame
    public static ArchiveDataSetting Parse(string text) =>
        JsonSerializer.Deserialize(text, ArchiveSettingsJson.Default.ArchiveDataSetting) ?? new ArchiveDataSetting();

    /// <summary>Loads the packaged settings file, applies environment overrides; a missing or bad file gives the defaults with an error log.</summary>
    public static ArchiveDataSetting Load()
    {
        ArchiveDataSetting setting;
        var path = FindFile();
        if (path is null)
        {
            Log.Error("[ArchiveManager] Record: ArchiveDataSetting not found");
            setting = new ArchiveDataSetting();
        }
        else
        {
            try
            {
                setting = Parse(File.ReadAllText(path));
            }
            catch (Exception e)
            {
                Log.Error("[ArchiveManager] ArchiveDataSetting unreadable, using defaults: " + e.Message);
                setting = new ArchiveDataSetting();
            }
        }
        setting.ApplyEnvironment(Environment.GetEnvironmentVariable);
        return setting;
    }

    /// <summary>Overrides the server and cipher values from the environment (names GARROW_ARCHIVE_ + field name in upper case).</summary>
    public void ApplyEnvironment(Func<string, string?> read)
    {
        string? Get(string field) => read("GARROW_ARCHIVE_" + field.ToUpperInvariant());
        uploadUrl = Get(nameof(uploadUrl)) ?? uploadUrl;
        downloadUrl = Get(nameof(downloadUrl)) ?? downloadUrl;
        pw = Get(nameof(pw)) ?? pw;
        iv = Get(nameof(iv)) ?? iv;
        archiveRoot = Get(nameof(archiveRoot)) ?? archiveRoot;
        if (int.TryParse(Get(nameof(gameId)), out var id))
            gameId = id;
    }

    /// <summary>
    /// The working folder's name: <see cref="archiveRoot"/> when it is one plain folder name (letters, digits, "_",
    /// "-") that no login folder and not the unclaimed folder uses; otherwise <see cref="DefaultArchiveRoot"/>, logged.
    /// The working folder is cleared and swapped whole at start-up, so an empty name (the persistent folder itself),
    /// a path out of it or another login's folder would delete saves that belong elsewhere.
    /// </summary>
    public string WorkingFolderName
    {
        get
        {
            if (IsSafeFolderName(archiveRoot))
                return archiveRoot;
            Log.Error($"[ArchiveManager] archiveRoot \"{archiveRoot}\" is not a plain folder name of its own, using \"{DefaultArchiveRoot}\"");
            return DefaultArchiveRoot;
        }
    }

    private static bool IsSafeFolderName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64)
            return false;
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-'))
                return false;
        }
        if (string.Equals(name, LoginFolders.UnclaimedFolderName, StringComparison.OrdinalIgnoreCase))
            return false;
        foreach (var login in Enum.GetNames<LoginState>())
        {
            if (string.Equals(name, login, StringComparison.OrdinalIgnoreCase))
                return false;
        }
        return true;
    }

    private static string? FindFile()
    {
        const string file = FILE_NAME + ".json";
        if (SettingsFolder is not null)
        {
            var direct = Path.Combine(SettingsFolder, file);
            return File.Exists(direct) ? direct : null;
        }
        var authored = Path.Combine(Garrow.Engine.Storage.AppStorage.ContentPath, "settings", "archive", file);
        if (File.Exists(authored))
            return authored;
        var packaged = VARNIX.SettingResources.Folder;
        if (packaged is not null)
        {
            var inFolder = Path.Combine(packaged, "archive", file);
            if (File.Exists(inFolder))
                return inFolder;
        }
        var dir = AppContext.BaseDirectory;
        for (var i = 0; i < 8 && dir is not null; i++)
        {
            var candidate = Path.Combine(dir, "content", "settings", "archive", file);
            if (File.Exists(candidate))
                return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd('/', '\\'));
        }
        return null;
    }
}

/// <summary>The compiled JSON reader of the archive settings.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ArchiveDataSetting))]
internal sealed partial class ArchiveSettingsJson : JsonSerializerContext;
