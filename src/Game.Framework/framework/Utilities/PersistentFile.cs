namespace Keelwork;

/// <summary>
/// The persistent-file utility: whole files by name under the provider's save path (read from the load path).
/// Names are plain file names or relative paths that stay inside the folder; anything else is refused.
/// Writes are crash-safe (temp, flush, rename).
/// </summary>
public sealed class PersistentFile : IUtility
{
    private readonly IPathProvider paths;

    public PersistentFile(IPathProvider paths) => this.paths = paths ?? throw new ArgumentNullException(nameof(paths));

    public IPathProvider Paths => paths;

    public bool Exists(string name) => TryResolve(paths.GetLoadPath(), name, out var path) && File.Exists(path);

    /// <summary>The file's bytes, or null (with a log line when it exists but cannot be read).</summary>
    public byte[]? ReadAllBytes(string name)
    {
        if (!TryResolve(paths.GetLoadPath(), name, out var path) || !File.Exists(path))
            return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TaggedLog.Error(nameof(PersistentFile), $"reading {name} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the whole file; false, with a log line, when the name is refused or the write failed.</summary>
    public bool WriteAllBytes(string name, ReadOnlySpan<byte> bytes)
    {
        if (!TryResolve(paths.GetSavePath(), name, out var path))
            return false;
        try
        {
            SafeFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TaggedLog.Error(nameof(PersistentFile), $"writing {name} failed: {e.Message}");
            return false;
        }
    }

    public bool Delete(string name)
    {
        if (!TryResolve(paths.GetSavePath(), name, out var path) || !File.Exists(path))
            return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TaggedLog.Error(nameof(PersistentFile), $"deleting {name} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Resolves a name inside the folder; rooted names and names that climb out of it are refused.</summary>
    internal static bool TryResolve(string folder, string name, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name))
        {
            TaggedLog.Error(nameof(PersistentFile), $"refused file name '{name}'");
            return false;
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            TaggedLog.Error(nameof(PersistentFile), $"refused file name '{name}' outside its folder");
            return false;
        }
        path = full;
        return true;
    }
}
