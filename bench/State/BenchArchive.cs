using IdleGarrow.State;
using Keelwork;

namespace Garrow.Bench.State;

/// <summary>The save set-up the benchmarks over models share: a fresh temporary data folder and a container whose prefs live there.</summary>
internal static class BenchArchive
{
    /// <summary>Makes a fresh temporary data folder and points the archive (its statics reset) at it.</summary>
    public static string NewDataFolder(ArchiveDataSetting? setting = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "garrow-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        ArchiveManager.ResetStatics();
        ArchiveDataSetting.Instance = setting ?? new ArchiveDataSetting();
        ArchiveManager.PersistentDataPath = folder;
        return folder;
    }

    /// <summary>A container with the file prefs of the archive's data folder.</summary>
    public static Architecture NewContainer()
    {
        var container = new Architecture();
        container.RegisterUtility<IPrefs>(new FilePrefs(ArchiveManager.pathProvider));
        return container;
    }

    /// <summary>Resets the archive's statics and deletes the folder.</summary>
    public static void DeleteDataFolder(string folder)
    {
        ArchiveManager.ResetStatics();
        Directory.Delete(folder, recursive: true);
    }
}
