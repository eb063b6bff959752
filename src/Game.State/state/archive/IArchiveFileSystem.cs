namespace IdleGarrow.State;

/// <summary>
/// The file operations the save archive is built from. The archive never touches System.IO directly, so that tests
/// can fail any single operation (or stop the process at it) and check what is left on disk.
/// Every call is one "file operation" of a transaction.
/// </summary>
public interface IArchiveFileSystem
{
    bool FileExists(string path);

    /// <summary>The whole file; throws when it is missing or unreadable.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk before returning.</summary>
    void WriteAllBytes(string path, byte[] bytes);

    /// <summary>
    /// Creates or truncates each file and writes its bytes, without waiting for the disk; <see cref="FlushFiles"/>
    /// makes them durable. Each file is one operation.
    /// </summary>
    void WriteFiles(IReadOnlyList<SaveEntry> files);

    /// <summary>
    /// Returns once the files' contents are on the disk. Flushing a set together lets the file system commit them
    /// at once rather than one by one.
    /// </summary>
    void FlushFiles(IReadOnlyList<SaveEntry> files);

    /// <summary>
    /// Renames <paramref name="source"/> onto <paramref name="target"/> in one step, replacing the target when it exists.
    /// Both lie in the same folder, so the rename is atomic: the target holds either its old or its new bytes.
    /// Throws when the source is missing.
    /// </summary>
    void Replace(string source, string target);

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    void Delete(string path);

    /// <summary>Full paths of the files of a folder whose names match a pattern such as "*.bak"; empty when the folder is missing.</summary>
    string[] GetFiles(string folder, string pattern);

    bool DirectoryExists(string path);

    void CreateDirectory(string path);

    /// <summary>Deletes a folder with everything in it; nothing happens when it does not exist.</summary>
    void DeleteDirectory(string path);

    /// <summary>Renames a folder; the target must not exist.</summary>
    void MoveDirectory(string source, string target);

    /// <summary>Copies one file, replacing the target, flushed to the disk.</summary>
    void CopyFile(string source, string target);

    /// <summary>Full paths of the direct subfolders of a folder.</summary>
    string[] GetDirectories(string folder);

    /// <summary>The file's length in bytes, or -1 when it cannot be told without reading it.</summary>
    long GetFileLength(string path) => -1;

    /// <summary>
    /// Makes the entries of a folder (the renames, creations and deletions in it) durable; a rename that commits a
    /// transaction can be lost to a power cut until then. Never throws.
    /// </summary>
    void FlushDirectory(string path) { }

    /// <summary>Free bytes on the volume that holds the path, or -1 when it cannot be told.</summary>
    long GetAvailableFreeSpace(string path);
}
