using System.Collections;
using Garrow.Engine.Tasks;

namespace Garrow.Engine.Storage;

/// <summary>
/// Whole-file writes off the main thread: <see cref="WriteWholeAsync"/> writes on a pool thread through a temporary
/// file and a rename (a crash never leaves half a file under its real name), and a routine waits for it with
/// <see cref="Until"/>, one frame at a time, so a frame never waits on the disk. The game's layers may not call the
/// blocking file writes of <see cref="File"/> (their banned-symbol list refuses them): a routine hands its bytes
/// here, and a worker that writes on its own thread says so where it does.
/// </summary>
public static class FileWrites
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> on a pool thread; the task fails with the write's error.</summary>
    public static Task WriteWholeAsync(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        // the work item carries the caller's flow, so a failure logged by the caller's continuation reaches its host
        return Run(Path.GetFileName(path), () => WriteWhole(path, bytes));
    }

    /// <summary>
    /// Runs a write of the caller's own on a pool thread, listed in <see cref="PendingWrites"/> under
    /// <paramref name="what"/> until it ends, so the quit waits for it; the task fails with the write's error.
    /// </summary>
    public static Task Run(string what, Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var running = PendingWrites.Begin(what);
        return Task.Run(() =>
        {
            using (running)
                write();
        });
    }

    /// <summary>Moves <paramref name="source"/> over <paramref name="target"/> on a pool thread (one rename).</summary>
    public static Task MoveAsync(string source, string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentException.ThrowIfNullOrEmpty(target);
        return Run(Path.GetFileName(target), () => File.Move(source, target, overwrite: true));
    }

    /// <summary>
    /// The write itself, on the calling thread: a worker's (a write already off the main thread). The temporary file
    /// is "path.tmp", flushed to the disk before the rename (a crash or a power cut leaves the old file or the new
    /// one); it is removed when the write fails.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A routine step: yields frames until <paramref name="work"/> has ended (its caller reads a failure from it). On a
    /// manual clock (the headless host, whose real time moves only with its frames) the frame waits for the local
    /// write instead, as a held runtime does (<see cref="WorkerWait.HoldsFrame"/>), so a headless start spends the same
    /// frames on its copies on every run whatever the machine's load; a window's frames go on.
    /// </summary>
    public static IEnumerator Until(Task work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var frameMs = EngineRuntime.CurrentOrNull?.Clock.Source is ManualRealtime ? WorkerWait.HoldLimitMs : 0;
        while (!WorkerWait.Briefly(work, frameMs))
            yield return null;
    }

    /// <summary>Test hook: runs on the writing thread after the temporary file is flushed, before the rename (a crash point).</summary>
    internal static Action<string>? BeforeRename { get; set; }

    /// <summary>The failure of an ended write as an exception the caller's handlers know, or null when it landed.</summary>
    public static Exception? ErrorOf(Task ended) =>
        ended.IsFaulted ? ended.Exception!.GetBaseException() : ended.IsCanceled ? new OperationCanceledException() : null;

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("cannot remove " + path + ": " + e.Message);
        }
    }
}
