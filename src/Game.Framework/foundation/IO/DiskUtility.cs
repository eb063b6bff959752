using Garrow.Engine;
using Garrow.Engine.Storage;
using Keelwork;

namespace VARNIX;

/// <summary>
/// The free-space test of the persistent data folder. Space is counted in whole MiB (available bytes / 1048576) and
/// must be greater than the floor <see cref="MinimumSpace"/> (a setting, 300 by default) and than any size asked for.
/// </summary>
public static class DiskUtility
{
    public const long BytesPerMiB = 1048576;

    /// <summary>The folder whose drive is measured; when null, the game's persistent data folder.</summary>
    private static readonly HostValue<IPathProvider?> pathProviderValue = new();
    public static IPathProvider? PathProvider { get => pathProviderValue.Value; set => pathProviderValue.Value = value; }

    /// <summary>The floor in MiB, from <see cref="SettingAsset.DiskMinimumSpaceMiB"/>.</summary>
    public static long MinimumSpace => SettingAsset.Current.DiskMinimumSpaceMiB;

    /// <summary>The persistent folder's free space in whole MiB, or null when it cannot be measured.</summary>
    public static long? FreeSpaceMiB()
    {
        long bytes;
        try
        {
            bytes = StorageServices.Current.FreeSpaceSource();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("[DiskUtility] free space unknown: " + e.Message);
            return null;
        }
        return bytes < 0 ? null : bytes / BytesPerMiB;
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
}
