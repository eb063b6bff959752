namespace Garrow.Engine.Storage;

/// <summary>
/// The one-copy-at-a-time guard of a data folder: an exclusive operating-system lock on the file "instance.lock" in
/// it, held for the life of the process. The operating system releases it on any exit, a crash or a kill included, so
/// a stale lock file never keeps the game out. Taking the lock writes nothing: the file is created empty once and
/// only opened after that.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which must exist), or returns null with a one-line reason when
    /// another process holds it or the lock file cannot be opened.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error) => TryAcquire(folder, out error, out _);

    /// <summary>
    /// As <see cref="TryAcquire(string, out string?)"/>; <paramref name="inUse"/> tells a lock another process holds
    /// (true) from a folder where the lock file cannot be made or opened at all, such as a read-only one (false).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error, out bool inUse) =>
        TryAcquire(folder, out error, out inUse, static path =>
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows; both are
            // dropped by the operating system when the process ends
            new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));

    /// <summary>As the public form, opening the lock file through <paramref name="open"/> (a test's failing disk).</summary>
    internal static DataFolderLock? TryAcquire(string folder, out string? error, out bool inUse, Func<string, FileStream> open)
    {
        inUse = false;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            var stream = open(path);
            error = null;
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            inUse = true;
            error = $"another copy of the game is using the data folder {folder} ({e.Message}); close it first";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only disk, no permission, no space: the lock file of a folder used before is there, but the
            // folder cannot be used, whoever else is running
            error = $"cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
    }

    // Linux EWOULDBLOCK/EAGAIN, the BSDs' and macOS's
    private const int unixWouldBlock = 11;
    private const int bsdWouldBlock = 35;
    // Windows ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION, as the low word of the HRESULT
    private const int windowsSharingViolation = 32;
    private const int windowsLockViolation = 33;

    /// <summary>
    /// Whether the open failed because another process holds the lock, told by the error's code: the lock's own
    /// refusal (would block, a sharing or lock violation). Any other error (a read-only disk, which refuses opening
    /// the existing lock file for writing) means the folder itself cannot be used.
    /// </summary>
    internal static bool IsHeldByAnother(IOException e)
    {
        if (OperatingSystem.IsWindows())
            return (e.HResult & 0xFFFF) is windowsSharingViolation or windowsLockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? unixWouldBlock : bsdWouldBlock);
    }

    public void Dispose() => stream.Dispose();
}
