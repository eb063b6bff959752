using IdleGarrow.Save;

namespace IdleGarrow.State;

/// <summary>
/// Whether a downloaded archive makes sense before anything is unpacked or shown from it: it is a binary archive
/// within the size limits, every model file in it decodes with the checks every local load makes (size, shape and
/// meaning), and each file its checksum manifest names hashes as named. A download that fails counts as no cloud
/// save, and replaces nothing.
/// </summary>
public static class CloudSaveCheck
{
    private static readonly Dictionary<string, ISaveRecordFormat> formats = SaveRecordFormats.All.ToDictionary(f => f.FileName, StringComparer.Ordinal);

    /// <summary>True when <paramref name="data"/> can be taken; otherwise false with the reason.</summary>
    public static bool Check(ArchiveData? data, out string why)
    {
        if (data is null || string.IsNullOrEmpty(data.progress))
        {
            why = "no archive in the reply";
            return false;
        }
        if (data.dataType != DataType.binary)
        {
            why = "archive of type " + data.dataType + " cannot be checked";
            return false;
        }
        if (!ArchiveManager.TryReadArchive(data, out var files, out why))
            return false;
        var at = files.FindIndex(f => f.FileName == SaveChecksums.FileName);
        var manifest = at >= 0 ? SaveChecksums.Parse(files[at].Bytes) : new Dictionary<string, ulong>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!formats.TryGetValue(file.FileName, out var format))
                continue;
            if (SaveChecksums.Mismatch(manifest, file.FileName, file.Bytes) is { } mismatch)
            {
                why = file.FileName + ": " + mismatch;
                return false;
            }
            var decoded = format.TryDecodeRecordChecked(file.Bytes);
            if (!decoded.Success)
            {
                why = file.FileName + ": " + decoded.Error;
                return false;
            }
        }
        why = "";
        return true;
    }

    /// <summary>The decoded record of one model file of a checked archive's files, or null.</summary>
    public static T? ReadRecord<T>(IReadOnlyList<SaveEntry> files, string fileName) where T : class
    {
        if (!formats.TryGetValue(fileName, out var format))
            return null;
        foreach (var file in files)
        {
            if (file.FileName != fileName)
                continue;
            var decoded = format.TryDecodeRecordChecked(file.Bytes);
            return decoded.Success ? decoded.Record as T : null;
        }
        return null;
    }
}
