using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Garrow.Engine;

namespace IdleGarrow.State;

/// <summary>
/// The checksum of every model file in a save folder, kept in the sidecar file "saveChecksums" (one line per file:
/// its name, a tab, the xxHash64 of its bytes in hex). The transaction writes it with the files it covers, as one
/// more file of the same transaction, so it always matches the files it lands with, and recovery rolls it back with
/// them. A file the manifest names whose bytes hash otherwise (a flipped value byte the verifier cannot see) is
/// treated as damaged; a file it does not name (an older save, a copy from elsewhere) is accepted and gains its line at
/// its next write. A manifest that cannot be read names no file.
/// </summary>
public static class SaveChecksums
{
    public const string FileName = "saveChecksums";

    /// <summary>The checksum of a file's bytes.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes) => XxHash64.HashToUInt64(bytes);

    /// <summary>The manifest of a folder (ending in "/" or not); empty when it is missing or unreadable.</summary>
    public static Dictionary<string, ulong> Read(IArchiveFileSystem fs, string folder)
    {
        var path = folder.TrimEnd('/') + "/" + FileName;
        try
        {
            if (!fs.FileExists(path))
                return new Dictionary<string, ulong>(StringComparer.Ordinal);
            return Parse(fs.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Log.Warning("[Save] " + FileName + " unreadable, no file is checked against it: " + e.Message);
            return new Dictionary<string, ulong>(StringComparer.Ordinal);
        }
    }

    /// <summary>The lines of a manifest; a line that is not "name TAB hex" is skipped.</summary>
    public static Dictionary<string, ulong> Parse(byte[] bytes)
    {
        var map = new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab <= 0)
                continue;
            if (ulong.TryParse(line.AsSpan(tab + 1).Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
                map[line[..tab]] = hash;
        }
        return map;
    }

    /// <summary>The file bytes of a manifest, its lines sorted by name.</summary>
    public static byte[] Format(IReadOnlyDictionary<string, ulong> map)
    {
        var text = new StringBuilder(map.Count * 40);
        foreach (var name in map.Keys.OrderBy(k => k, StringComparer.Ordinal))
            text.Append(name).Append('\t').Append(map[name].ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Null when the bytes match the manifest (or it does not name the file), else why not.</summary>
    public static string? Mismatch(IReadOnlyDictionary<string, ulong> map, string fileName, ReadOnlySpan<byte> bytes)
    {
        if (!map.TryGetValue(fileName, out var expected))
            return null;
        var actual = Of(bytes);
        return actual == expected ? null : $"checksum {actual:x16} differs from the {expected:x16} written with it";
    }
}
