using System.IO.Compression;
using Garrow.Engine;

namespace VARNIX;

/// <summary>
/// ZIP archives: packing (path, stream) pairs, unpacking into memory, unpacking into a folder. Unpacking into a folder
/// refuses the whole archive when any entry name is absolute or would land outside the folder, before writing a byte.
/// </summary>
public static class ZipHelper
{
    /// <summary>
    /// Writes a ZIP archive to <paramref name="output"/> (left open) at the smallest-size compression level, one entry
    /// per pair in list order. The entry name is the path with <paramref name="rootPath"/> removed and "\" turned
    /// into "/"; the entry time is now (local). Each input stream is read whole and closed.
    /// </summary>
    public static void CreateZip(string rootPath, IReadOnlyList<(string Path, Stream Stream)> files, Stream output)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        var now = DateTimeOffset.Now;
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (path, input) in files)
        {
            using (input)
            {
                var entry = archive.CreateEntry(EntryName(rootPath, path), CompressionLevel.SmallestSize);
                entry.LastWriteTime = now;
                using var target = entry.Open();
                input.CopyTo(target);
            }
        }
    }

    /// <summary>The entry name of a file path under a root: the root removed, "\" as "/", no leading "/".</summary>
    public static string EntryName(string rootPath, string path)
    {
        var name = !string.IsNullOrEmpty(rootPath) && path.StartsWith(rootPath, StringComparison.Ordinal) ? path[rootPath.Length..] : path;
        return name.Replace('\\', '/').TrimStart('/');
    }

    /// <summary>
    /// Reads a ZIP archive and gives (entry name, bytes) for every entry that is not a folder, in archive order.
    /// An archive that cannot be read, or that unpacks to more than the given limits, is logged and thrown as
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static List<(string Name, MemoryStream Stream)> UnzipStream(Stream stream, long maxTotalBytes = long.MaxValue, int maxEntries = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var result = new List<(string, MemoryStream)>();
        try
        {
            using var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                if (IsFolder(entry))
                    continue;
                if (result.Count >= maxEntries)
                    throw new InvalidDataException($"archive has more than {maxEntries} entries");
                var data = new MemoryStream();
                using (var source = entry.Open())
                    total += CopyLimited(source, data, maxTotalBytes - total);
                data.Position = 0;
                result.Add((entry.FullName, data));
            }
            return result;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            Log.Error("[ZipHelper] unzip failed: " + e.Message);
            throw e as InvalidDataException ?? new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>
    /// Unpacks the ZIP file's entries into <paramref name="folder"/> under their entry names (folders are created).
    /// Refuses, with <see cref="InvalidDataException"/> and nothing written, an archive with an absolute entry name or
    /// one whose ".." parts leave the folder. Other errors pass to the caller.
    /// </summary>
    public static void UnzipFile(string zipPath, string folder)
    {
        using var file = File.OpenRead(zipPath);
        UnzipToFolder(file, folder);
    }

    /// <summary>The stream form of <see cref="UnzipFile"/>.</summary>
    public static void UnzipToFolder(Stream zip, string folder)
    {
        ArgumentNullException.ThrowIfNull(zip);
        var root = Path.GetFullPath(folder);
        using var archive = new ZipArchive(zip, ZipArchiveMode.Read, leaveOpen: true);
        var targets = new List<(ZipArchiveEntry Entry, string Path)>(archive.Entries.Count);
        foreach (var entry in archive.Entries)
            targets.Add((entry, ResolveInside(root, entry.FullName)));
        Directory.CreateDirectory(root);
        foreach (var (entry, target) in targets)
        {
            if (IsFolder(entry))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }

    /// <summary>
    /// The full path of an entry name inside the root; throws <see cref="InvalidDataException"/> when the name is
    /// empty, absolute (a drive, a leading slash) or resolves outside the root.
    /// </summary>
    public static string ResolveInside(string root, string entryName)
    {
        var fullRoot = Path.GetFullPath(root);
        var name = entryName.Replace('\\', '/');
        if (name.Length == 0 || name.StartsWith('/') || Path.IsPathRooted(name) || name.Contains(':', StringComparison.Ordinal))
            throw new InvalidDataException("refused zip entry with an absolute name: " + entryName);
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        var rootWithSeparator = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(rootWithSeparator, comparison) && !string.Equals(full + Path.DirectorySeparatorChar, rootWithSeparator, comparison))
            throw new InvalidDataException("refused zip entry that leaves the folder: " + entryName);
        return full;
    }

    private static bool IsFolder(ZipArchiveEntry entry) => entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\');

    private static long CopyLimited(Stream source, Stream target, long allowed)
    {
        var buffer = new byte[81920];
        long copied = 0;
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            copied += read;
            if (copied > allowed)
                throw new InvalidDataException("archive unpacks to more bytes than allowed");
            target.Write(buffer, 0, read);
        }
        return copied;
    }
}
