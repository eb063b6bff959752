using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.Content;

/// <summary>
/// The bundle folder's file work, off the thread that runs the frames: the copies of bundles and manifests, the
/// removal of a saved bundle that failed its check or of a folder in a bundle's place, and the bundle folder's first
/// creation. Everything runs on one ordered lane (<see cref="OrderedWrites"/>), so a copy handed over after a delete
/// of the same file always lands after it (the delete never removes the new copy), and a download's worker waits
/// for what was handed over before it starts (<see cref="Settled"/>). The quit waits for the lane (its writes are
/// listed as pending writes).
/// </summary>
public static class BundleStoreFiles
{
    private static readonly OrderedWrites lane = new("bundle store");

    /// <summary>Test hook: runs on the thread that deletes a file or a folder of the store, just before the delete.</summary>
    internal static Action<string>? BeforeDelete { get; set; }

    /// <summary>Deletes the file at <paramref name="path"/> on the lane; a failure is logged (the copy that follows replaces it anyway).</summary>
    public static Task Delete(string path) => lane.Post(Path.GetFileName(path), () =>
    {
        BeforeDelete?.Invoke(path);
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Addressable]Could not delete bundle: " + path + " " + e.Message);
        }
    });

    /// <summary>Removes the folder at <paramref name="path"/> with what it holds, on the lane; a failure is logged (the copy that follows then fails and says so).</summary>
    public static Task DeleteFolder(string path) => lane.Post(Path.GetFileName(path), () =>
    {
        BeforeDelete?.Invoke(path);
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Addressable] the folder in place of a bundle could not be removed: " + path + " " + e.Message);
        }
    });

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> on the lane, creating its folder when missing, through
    /// a temporary file and a rename; the task fails with the write's error.
    /// </summary>
    public static Task Write(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        return lane.Post(Path.GetFileName(path), () =>
        {
            EnsureFolderOf(path);
            // worker-side: the lane runs on a pool thread
#pragma warning disable RS0030
            FileWrites.WriteWhole(path, bytes);
#pragma warning restore RS0030
        });
    }

    /// <summary>A task that ends once everything handed over before it has ended (a download's worker waits for it).</summary>
    public static Task Settled() => lane.Post("settle", static () => { });

    /// <summary>Blocks until everything handed over has ended (tests, the quit).</summary>
    public static void WaitForWrites() => lane.WaitForWrites();

    /// <summary>Creates the folder of <paramref name="path"/> when it is missing (a worker's own call, before its write).</summary>
    public static void EnsureFolderOf(string path)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            Extensions.EnsureFolder(folder);
    }
}
