namespace IdleGarrow.State;

/// <summary>
/// The real file system, with every write flushed to the disk before it returns. Its callers write from workers: the
/// save writer's thread (the frames' saves, the autosave stamp, the upload's packing), the record file's and the
/// platform keys' workers, the set-aside of a damaged model file, the start-up swap's steps. A few still call it on
/// the main thread where the main thread waits for the disk anyway (the forced save of the level change and of the
/// account flows, the sign-in's and the quit's folder copies, a downloaded archive unpacked into the folder).
/// </summary>
public sealed class PhysicalArchiveFileSystem : IArchiveFileSystem
{
    public static readonly PhysicalArchiveFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytes(string path, byte[] bytes)
    {
        // write-through and an explicit flush: the bytes must be on the disk before any rename makes them the regular file
        // worker-side: the callers' workers (the class summary names them and the main-thread callers left)
#pragma warning disable RS0030
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
#pragma warning restore RS0030
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    public void WriteFiles(IReadOnlyList<SaveEntry> files)
    {
        // PERF: a handle and one positioned write of the whole file: no stream object and no stream buffer per file
        for (var i = 0; i < files.Count; i++)
        {
            // worker-side: the save writer's thread, or a forced save of the main thread (the class summary)
#pragma warning disable RS0030
            using var handle = File.OpenHandle(files[i].FileName, FileMode.Create, FileAccess.Write, FileShare.None);
#pragma warning restore RS0030
            RandomAccess.Write(handle, files[i].Span, 0);
        }
    }

    public void FlushFiles(IReadOnlyList<SaveEntry> files)
    {
        // PERF: the first flush commits the journal with every file written before it, so the rest cost little
        for (var i = 0; i < files.Count; i++)
        {
            // worker-side: the save writer's thread, or a forced save of the main thread (the class summary)
#pragma warning disable RS0030
            using var handle = File.OpenHandle(files[i].FileName, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
#pragma warning restore RS0030
            RandomAccess.FlushToDisk(handle);
        }
    }

    public void Replace(string source, string target)
    {
        if (!File.Exists(source))
            throw new FileNotFoundException("No such path: " + source, source);
        // a rename within one folder with overwrite is rename(2) on Unix: the target is never missing or half written
        // worker-side: the callers' workers (the class summary names them and the main-thread callers left)
#pragma warning disable RS0030
        File.Move(source, target, overwrite: true);
#pragma warning restore RS0030
    }

    public void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }

    public string[] GetFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void DeleteDirectory(string path)
    {
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
    }

    public void MoveDirectory(string source, string target) => Directory.Move(source, target);

    public void CopyFile(string source, string target)
    {
        // worker-side: the start-up swap's steps; the sign-in's and the quit's copies of the main thread (the class summary)
#pragma warning disable RS0030
        using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None))
#pragma warning restore RS0030
        {
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        }
    }

    public long GetFileLength(string path) => new FileInfo(path).Length;

    public void FlushDirectory(string path) => Garrow.Engine.Storage.DirectorySync.Flush(path.TrimEnd('/', '\\'));

    public string[] GetDirectories(string folder) => Directory.Exists(folder) ? Directory.GetDirectories(folder) : [];

    public long GetAvailableFreeSpace(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            while (!Directory.Exists(full))
            {
                var parent = Path.GetDirectoryName(full);
                if (parent is null || parent == full)
                    return -1;
                full = parent;
            }
            return new DriveInfo(full).AvailableFreeSpace;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
