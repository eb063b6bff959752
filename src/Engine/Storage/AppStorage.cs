namespace Garrow.Engine.Storage;

/// <summary>
/// Where the game keeps and finds files. The persistent data folder (saves, preferences, logs) is the user's
/// local application-data folder + "IdleGarrow", unless the environment variable <c>IDLEGARROW_DATA_DIR</c> or
/// the command line (<c>--data-dir</c>, passed to <see cref="Configure"/>) points elsewhere; the command line wins.
/// The app-package folder holds the shipped, read-only content: an "app" folder next to the executable in a
/// published build, else the repository's "content/build" folder that the content builder writes during development.
/// The authored content folder is "content" next to the executable in a published build, else the repository's
/// "content". A folder beside the executable wins over the checkout, so a published copy inside a clone reads its own.
/// </summary>
public static class AppStorage
{
    /// <summary>The environment variable that moves the persistent data folder.</summary>
    public const string DataDirVariable = "IDLEGARROW_DATA_DIR";

    /// <summary>The environment variable that moves the app-package folder.</summary>
    public const string AppDirVariable = "IDLEGARROW_APP_DIR";

    /// <summary>The environment variable that moves the authored content folder.</summary>
    public const string ContentDirVariable = "IDLEGARROW_CONTENT_DIR";

    /// <summary>The app-package folder's name beside the executable of a published build.</summary>
    public const string PackagedAppFolder = "app";

    /// <summary>The authored content folder's name beside the executable of a published build.</summary>
    public const string PackagedContentFolder = "content";

    private static readonly object gate = new();
    // the host's folders (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<string?> dataFolder = new(null);
    private static readonly HostValue<string?> appPackageFolder = new(null);
    private static readonly HostValue<string?> contentFolder = new(null);

    // the data folder this host has made sure of: the getter makes it once, not on every call (a frame asks often)
    private static readonly HostValue<string?> preparedFolder = new(null);

    /// <summary>The persistent data folder, created on first use (once; later calls touch no file).</summary>
    public static string PersistentDataPath
    {
        get
        {
            lock (gate)
            {
                var path = dataFolder.Value ??= DefaultDataPath();
                if (!string.Equals(preparedFolder.Value, path, StringComparison.Ordinal))
                {
                    Directory.CreateDirectory(path);
                    preparedFolder.Value = path;
                }
                return path;
            }
        }
    }

    /// <summary>The folder of shipped files (may not exist before the content has been built).</summary>
    public static string AppPackagePath
    {
        get
        {
            lock (gate)
                return appPackageFolder.Value ??= DefaultAppPackagePath(AppContext.BaseDirectory);
        }
    }

    /// <summary>The authored content folder ("content" next to the executable, or in the repository).</summary>
    public static string ContentPath
    {
        get
        {
            lock (gate)
                return contentFolder.Value ??= DefaultContentPath(AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Sets the folders from the command line; null keeps the default. Tests call it with a temporary folder so they
    /// never touch the player's saves.
    /// </summary>
    public static void Configure(string? dataDirectory = null, string? appPackageDirectory = null)
    {
        lock (gate)
        {
            if (!string.IsNullOrWhiteSpace(dataDirectory))
                dataFolder.Value = Path.GetFullPath(dataDirectory);
            if (!string.IsNullOrWhiteSpace(appPackageDirectory))
                appPackageFolder.Value = Path.GetFullPath(appPackageDirectory);
        }
    }

    /// <summary>
    /// Makes sure the persistent data folder exists as a folder (created when missing). False with a one-line reason otherwise (the path is a file or lies
    /// below one, no permission, a read-only disk), so the executable can stop before anything else starts.
    /// </summary>
    public static bool TryPrepareDataFolder(out string? error)
    {
        string path;
        lock (gate)
            path = dataFolder.Value ??= DefaultDataPath();
        try
        {
            for (var up = path; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    error = up == path ? $"the data folder {path} is a file" : $"the data folder {path} lies below the file {up}";
                    return false;
                }
                if (Directory.Exists(up))
                    break;
            }
            // a path below a file fails here with an IOException; whether files can be made in it is shown by the
            // data-folder lock, which the executable takes next
            Directory.CreateDirectory(path);
            lock (gate)
                preparedFolder.Value = path;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"the data folder {path} cannot be used: {e.Message}";
            return false;
        }
    }

    /// <summary>Forgets configured folders (tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            dataFolder.Value = null;
            preparedFolder.Value = null;
            appPackageFolder.Value = null;
            contentFolder.Value = null;
        }
    }

    /// <summary>
    /// Free bytes on the drive that holds <paramref name="path"/> (the persistent folder when null);
    /// -1 when the drive cannot be asked, so callers can treat an unknown answer as they see fit.
    /// </summary>
    public static long GetFreeSpace(string? path = null)
    {
        try
        {
            var full = Path.GetFullPath(path ?? PersistentDataPath);
            var drive = new DriveInfo(FindExistingAncestor(full));
            return drive.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"free space of '{path}' unknown: {e.Message}");
            return -1;
        }
    }

    /// <summary>
    /// Finds a shipped or authored file by its path relative to the content root (for example "fonts/DejaVuSans.ttf"):
    /// the app-package folder first, then the authored content folder. Null when neither has it.
    /// </summary>
    public static string? FindContentFile(string relativePath)
    {
        if (Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Contains(".."))
            return null; // content paths never leave the content folders
        foreach (var root in new[] { AppPackagePath, ContentPath })
        {
            var p = Path.Combine(root, relativePath);
            if (File.Exists(p))
                return p;
        }
        return null;
    }

    private static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        // when several hosts share the process (test runs), each host that chose no folder gets one of its own below
        // the named one, so the preferences one host saves are never read or overwritten by another beside it
        if (!string.IsNullOrWhiteSpace(env))
            return HostScope.PerFlow ? Path.Combine(Path.GetFullPath(env), "host-" + Guid.NewGuid().ToString("N")) : Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "IdleGarrow");
    }

    /// <summary>
    /// The app-package folder for an executable in <paramref name="baseDirectory"/>: the environment's, else "app" beside
    /// the executable, else the checkout's "content/build", else "app" beside the executable (missing; the executable
    /// names it when it refuses to start).
    /// </summary>
    internal static string DefaultAppPackagePath(string baseDirectory) =>
        DefaultFolder(AppDirVariable, baseDirectory, PackagedAppFolder, Path.Combine("content", "build"));

    /// <summary>The authored content folder: the environment's, else "content" beside the executable, else the checkout's.</summary>
    internal static string DefaultContentPath(string baseDirectory) =>
        DefaultFolder(ContentDirVariable, baseDirectory, PackagedContentFolder, "content");

    private static string DefaultFolder(string variable, string baseDirectory, string packagedName, string inCheckout)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env))
            return Path.GetFullPath(env);
        var packaged = Path.Combine(baseDirectory, packagedName);
        if (Directory.Exists(packaged))
            return packaged;
        var repo = FindRepositoryRoot(baseDirectory);
        return repo is null ? packaged : Path.Combine(repo, inCheckout);
    }

    /// <summary>The folder above the executable that holds the solution file, when running from a checkout.</summary>
    public static string? FindRepositoryRoot() => FindRepositoryRoot(AppContext.BaseDirectory);

    private static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "IdleGarrow.sln")))
                return dir.FullName;
        }
        return null;
    }

    private static string FindExistingAncestor(string path)
    {
        var dir = new DirectoryInfo(path);
        while (dir is not null && !dir.Exists)
            dir = dir.Parent;
        return dir?.FullName ?? Path.GetPathRoot(path) ?? "/";
    }
}
