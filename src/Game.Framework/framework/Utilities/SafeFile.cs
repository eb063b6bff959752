namespace Keelwork;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file in the same
/// folder, are flushed to the disk, and replace the target by one rename.
/// </summary>
internal static class SafeFile
{
    public const string TempSuffix = ".writing";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temp = path + TempSuffix;
        // worker-side: no frame calls this (the game has no caller; tests and tools write on their own thread)
#pragma warning disable RS0030
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
#pragma warning restore RS0030
    }

    /// <summary>Removes a temporary file an interrupted write left behind; the target itself is always whole.</summary>
    public static void DropLeftover(string path)
    {
        var temp = path + TempSuffix;
        if (File.Exists(temp))
            File.Delete(temp);
    }
}
