using System.Globalization;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>Path, URL, text and list tools the content library uses everywhere.</summary>
public static class Extensions
{
    /// <summary>Every "\" becomes "/", then every "//" becomes "/" (one pass each).</summary>
    public static string FormatPath(this string path) => path.Replace('\\', '/').Replace("//", "/", StringComparison.Ordinal);

    /// <summary>
    /// A path holding "://" is returned unchanged; any other path becomes "file:///" + its absolute form. The leading
    /// "/" of a Unix absolute path is folded into the prefix, so the URL stays a well-formed local file URL.
    /// </summary>
    public static string ToURL(this string path)
    {
        if (path.Contains("://", StringComparison.Ordinal))
            return path;
        string full;
        try
        {
            full = string.IsNullOrEmpty(path) ? string.Empty : Path.GetFullPath(path);
        }
        catch (Exception)
        {
            full = string.Empty;
        }
        if (full.Length == 0)
        {
            Log.Error("[Addressable]No such file path" + path);
            return Constants.FILE_URL_PREFIX;
        }
        return Constants.FILE_URL_PREFIX + FormatPath(full).TrimStart('/');
    }

    /// <summary>Two empty texts (missing or of length 0) are the same; an empty and a non-empty differ; else ordinal equality.</summary>
    public static bool IsSameAs(this string? x, string? y)
    {
        var xEmpty = string.IsNullOrEmpty(x);
        var yEmpty = string.IsNullOrEmpty(y);
        if (xEmpty || yEmpty)
            return xEmpty == yEmpty;
        return string.Equals(x, y, StringComparison.Ordinal);
    }

    public static bool IsDiffWith(this string? x, string? y) => !IsSameAs(x, y);

    /// <summary>Appends the item when the list does not hold it yet; true when appended.</summary>
    public static bool AddIfNotExist<T>(this List<T> list, T item)
    {
        if (list.Contains(item))
            return false;
        list.Add(item);
        return true;
    }

    /// <summary>Both missing: true; one missing or counts differ: false; else each list's items are all in the other.</summary>
    public static bool HasSameItemsAs<T>(this List<T>? list, List<T>? other)
    {
        if (list is null && other is null)
            return true;
        if (list is null || other is null || list.Count != other.Count)
            return false;
        foreach (var item in list)
        {
            if (!other.Contains(item))
                return false;
        }
        foreach (var item in other)
        {
            if (!list.Contains(item))
                return false;
        }
        return true;
    }

    /// <summary>Removes the first item the predicate accepts; true when one was removed.</summary>
    public static bool RemoveMatch<T>(this List<T> list, Predicate<T> predicate)
    {
        var index = list.FindIndex(predicate);
        if (index < 0)
            return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>The file name without its last extension.</summary>
    public static string GetFileNameWithoutExtension(this string path) => Path.GetFileNameWithoutExtension(path);

    /// <summary>
    /// True for a plain file name made of [A-Za-z0-9_.-] with no "..". Bundle names, CRCs and versions that come from
    /// a manifest become file names and URL segments, so anything else (separators, "..", spaces) is refused.
    /// </summary>
    public static bool IsPlainFileName(this string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in name)
        {
            var ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '.' or '-';
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Orders two content versions: dot-separated parts compare as numbers when both are numbers ("2024.10.1" is
    /// newer than "2024.9.5"), otherwise ordinally; a version that runs out of parts first is the older one.
    /// </summary>
    public static int CompareVersions(string? x, string? y)
    {
        var a = (x ?? string.Empty).Split('.');
        var b = (y ?? string.Empty).Split('.');
        var n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            int c;
            if (long.TryParse(a[i], NumberStyles.None, CultureInfo.InvariantCulture, out var na)
                && long.TryParse(b[i], NumberStyles.None, CultureInfo.InvariantCulture, out var nb))
                c = na.CompareTo(nb);
            else
                c = string.CompareOrdinal(a[i], b[i]);
            if (c != 0)
                return c;
        }
        return a.Length.CompareTo(b.Length);
    }

    /// <summary>
    /// Creates a folder when it is missing; a folder that cannot be made (no rights, no space) is logged, and the
    /// write that needed it fails later with its own, handled error instead of breaking the caller here.
    /// </summary>
    public static void EnsureFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[Addressable]Could not create folder: " + folder + " " + e.Message);
        }
    }
}
