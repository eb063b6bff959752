using System.IO.Compression;

namespace IdleGarrow.State;

/// <summary>
/// The zip form of the whole archive: one entry per model file, named by the file name, holding the model's bytes.
/// Unpacking trusts nothing in the archive: only plain file names are accepted, entry count and sizes are bounded
/// while reading (not taken from the headers), and a failure gives an error rather than a partial result.
/// </summary>
public static class ArchivePacker
{
    /// <summary>The time every entry carries: the same files always pack to the same bytes, so an unchanged save uploads an unchanged text.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A zip at the highest compression of the given files, in list order.</summary>
    public static byte[] Pack(IReadOnlyList<SaveEntry> files)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in files)
            {
                var entry = zip.CreateEntry(file.FileName.Replace('\\', '/'), CompressionLevel.SmallestSize);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(file.Bytes, 0, file.Bytes.Length);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Reads every file entry of a zip, in archive order. False with a reason when the zip is unreadable, holds too
    /// many entries, an entry unpacks larger than allowed, a name is not a plain file name, or a name repeats.
    /// </summary>
    public static bool TryUnpack(byte[] zipBytes, ArchiveLimits limits, out List<SaveEntry> files, out string error)
    {
        files = new List<SaveEntry>();
        if (zipBytes.Length > limits.MaxArchiveBytes)
        {
            error = $"archive of {zipBytes.Length} bytes is larger than {limits.MaxArchiveBytes}";
            return false;
        }
        try
        {
            using var zip = new ZipArchive(new MemoryStream(zipBytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > limits.MaxEntries)
            {
                error = $"archive holds {zip.Entries.Count} entries, at most {limits.MaxEntries} are allowed";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                    continue; // a folder entry carries no data
                if (!IsPlainFileName(entry.FullName))
                {
                    error = "archive entry name refused: " + entry.FullName;
                    return false;
                }
                if (!seen.Add(entry.FullName))
                {
                    error = "archive entry repeated: " + entry.FullName;
                    return false;
                }
                var bytes = ReadBounded(entry, limits.MaxEntryBytes);
                if (bytes is null)
                {
                    error = $"archive entry {entry.FullName} unpacks larger than {limits.MaxEntryBytes} bytes";
                    return false;
                }
                total += bytes.Length;
                if (total > (long)limits.MaxEntryBytes * limits.MaxEntries)
                {
                    error = "archive unpacks larger than allowed";
                    return false;
                }
                files.Add(new SaveEntry(entry.FullName, bytes));
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            files.Clear();
            error = "archive unreadable: " + e.Message;
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>A name that stays in the folder it is unpacked into: no separators, no "..", not rooted, no odd characters.</summary>
    public static bool IsPlainFileName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name == "." || name == "..")
            return false;
        foreach (var c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || c < 0x20)
                return false;
        }
        return !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    private static byte[]? ReadBounded(ZipArchiveEntry entry, int max)
    {
        // the header's length can lie; count what the inflater really gives
        using var stream = entry.Open();
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > max)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
