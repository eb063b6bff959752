using System.Runtime.InteropServices;

namespace Garrow.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the disk. A rename (or a new or deleted file) changes the folder, not the file: on
/// Linux and macOS it is durable only once the folder itself is fsynced, so a power cut right after a committed rename
/// could otherwise bring the old name back. Windows commits folder changes with its metadata journal and has no such
/// call; there this does nothing.
/// </summary>
public static partial class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>Fsyncs the folder; false (never an exception) when it could not be opened or flushed.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(folder))
            return true;
        try
        {
            var fd = Open(folder, ReadOnly);
            if (fd < 0)
                return false;
            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
