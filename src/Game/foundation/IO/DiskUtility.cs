using Garrow.Engine;
using Keelwork;

namespace VARNIX;

/// <summary>
/// The free-space test of the persistent data folder. Space is counted in whole MiB (available bytes / 1048576) and
/// must be greater than the floor <see cref="MinimumSpace"/> (a setting, 300 by default) and than any size asked for.
/// </summary>
public static class DiskUtility
{
    public const long BytesPerMiB = 1048576;

    /// <summary>The folder whose drive is measured; when null, the user's local application-data folder.</summary>
    public static IPathProvider? PathProvider { get; set; }

    /// <summary>
    /// Gives the available bytes of the drive holding a folder. Tests replace it; the default asks the file system.
    /// </summary>
    public static Func<string, long> FreeSpaceSource { get; set; } = QueryFreeBytes;

    /// <summary>The floor in MiB, from <see cref="SettingAsset.DiskMinimumSpaceMiB"/>.</summary>
    public static long MinimumSpace => SettingAsset.Current.DiskMinimumSpaceMiB;

    /// <summary>The persistent folder's free space in whole MiB, or null when it cannot be measured.</summary>
    public static long? FreeSpaceMiB()
    {
        var folder = PathProvider?.GetSavePath() ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        try
        {
            var bytes = FreeSpaceSource(folder);
            return bytes < 0 ? 0 : bytes / BytesPerMiB;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[DiskUtility] free space of {folder} unknown: {e.Message}");
            return null;
        }
    }

    /// <summary>True when more than <see cref="MinimumSpace"/> MiB are free.</summary>
    public static bool IsDiskEnough() => IsFreeAbove(MinimumSpace);

    /// <summary>True when the free MiB exceed both byteCount / 1 MiB and <see cref="MinimumSpace"/>.</summary>
    public static bool IsDiskEnough(long byteCount) => IsFreeAbove(Math.Max(byteCount / (float)BytesPerMiB, MinimumSpace));

    private static bool IsFreeAbove(double floorMiB)
    {
        var free = FreeSpaceMiB();
        // a drive that cannot be measured does not stop the game from saving: the write itself reports real errors
        return free is null || free.Value > floorMiB;
    }

    private static long QueryFreeBytes(string folder)
    {
        var full = Path.GetFullPath(folder);
        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            string root;
            try
            {
                if (!drive.IsReady)
                    continue;
                root = drive.RootDirectory.FullName;
            }
            catch (IOException)
            {
                continue;
            }
            // the mount point with the longest matching root holds the folder
            if (IsUnder(full, root) && (best is null || root.Length > best.RootDirectory.FullName.Length))
                best = drive;
        }
        if (best is null)
            throw new IOException("no drive holds " + full);
        return best.AvailableFreeSpace;
    }

    private static bool IsUnder(string path, string root)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!path.StartsWith(root, comparison))
            return false;
        return path.Length == root.Length || root.EndsWith(Path.DirectorySeparatorChar) || path[root.Length] == Path.DirectorySeparatorChar;
    }
}
