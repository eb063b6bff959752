using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>The thrown "crash": after it every file operation refuses, so the run that crashed leaves the disk as it was at that point.</summary>
public sealed class SimulatedCrashException : Exception
{
    public SimulatedCrashException() : base("simulated crash") { }
}

/// <summary>
/// The real file system with a script: fail one chosen operation, or "crash" after the k-th changing operation
/// (write, rename, delete) so that nothing more reaches the disk. Records every changing operation.
/// </summary>
public sealed class ScriptedFileSystem : IArchiveFileSystem
{
    private readonly IArchiveFileSystem inner;
    private int changes;
    private bool dead;

    public ScriptedFileSystem(IArchiveFileSystem? inner = null) => this.inner = inner ?? PhysicalArchiveFileSystem.Instance;

    /// <summary>Fails an operation (kind, path) by throwing an IO error instead of doing it; checked before the call.</summary>
    public Func<string, string, bool>? FailWhen { get; set; }

    /// <summary>After this many changing operations have been done, everything throws. -1 = never.</summary>
    public int CrashAfter { get; set; } = -1;

    /// <summary>What <see cref="GetAvailableFreeSpace"/> answers; null = the real disk.</summary>
    public long? FreeSpace { get; set; }

    /// <summary>Called after each changing operation took effect, with its running number (1 = the first).</summary>
    public Action<int>? AfterChange { get; set; }

    public List<string> Changes { get; } = new();

    /// <summary>The changes and the folder flushes, in order ("fsyncdir" and the folder's name for a flush).</summary>
    public List<string> Trace { get; } = new();

    public void FlushDirectory(string path)
    {
        if (dead)
            throw new SimulatedCrashException();
        inner.FlushDirectory(path);
        Trace.Add("fsyncdir " + Path.GetFileName(path.TrimEnd('/')));
    }

    public int ChangeCount => changes;

    public bool FileExists(string path) => Query("exists", path, () => inner.FileExists(path));
    public byte[] ReadAllBytes(string path) => Query("read", path, () => inner.ReadAllBytes(path));
    public string[] GetFiles(string folder, string pattern) => Query("list", folder, () => inner.GetFiles(folder, pattern));
    public bool DirectoryExists(string path) => Query("direxists", path, () => inner.DirectoryExists(path));
    public string[] GetDirectories(string folder) => Query("listdirs", folder, () => inner.GetDirectories(folder));
    public long GetAvailableFreeSpace(string path) => Query("free", path, () => FreeSpace ?? inner.GetAvailableFreeSpace(path));

    public void WriteAllBytes(string path, byte[] bytes) => Change("write", path, () => inner.WriteAllBytes(path, bytes));
    public void WriteFiles(IReadOnlyList<SaveEntry> files)
    {
        // one operation per file, so a crash or a failure can land between any two of them
        foreach (var file in files)
            Change("write", file.FileName, () => inner.WriteFiles([file]));
    }

    public void FlushFiles(IReadOnlyList<SaveEntry> files)
    {
        var first = files.Count > 0 ? files[0].FileName : "";
        Query("flush", first, () =>
        {
            inner.FlushFiles(files);
            return 0;
        });
    }

    public void Replace(string source, string target) => Change("replace", source + ">" + target, () => inner.Replace(source, target));
    public void Delete(string path) => Change("delete", path, () => inner.Delete(path));
    public void CreateDirectory(string path) => Change("mkdir", path, () => inner.CreateDirectory(path));
    public void DeleteDirectory(string path) => Change("rmdir", path, () => inner.DeleteDirectory(path));
    public void MoveDirectory(string source, string target) => Change("movedir", source + ">" + target, () => inner.MoveDirectory(source, target));
    public void CopyFile(string source, string target) => Change("copy", source + ">" + target, () => inner.CopyFile(source, target));

    private T Query<T>(string kind, string path, Func<T> op)
    {
        if (dead)
            throw new SimulatedCrashException();
        if (FailWhen?.Invoke(kind, path) == true)
            throw new IOException($"injected failure: {kind} {path}");
        return op();
    }

    private void Change(string kind, string path, Action op)
    {
        if (dead)
            throw new SimulatedCrashException();
        if (CrashAfter >= 0 && changes >= CrashAfter)
        {
            dead = true;
            throw new SimulatedCrashException();
        }
        if (FailWhen?.Invoke(kind, path) == true)
            throw new IOException($"injected failure: {kind} {path}");
        op();
        changes++;
        Changes.Add(kind + " " + Path.GetFileName(path.Split('>')[0]) + (path.Contains('>') ? ">" + Path.GetFileName(path.Split('>')[1]) : ""));
        Trace.Add(Changes[^1]);
        AfterChange?.Invoke(changes);
    }
}
