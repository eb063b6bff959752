using System.Text;

namespace IdleGarrow.Tables;

/// <summary>Key joining and the prefix test shared by every table's queries.</summary>
public static class QueryMethods
{
    // one builder for the process: the several-key queries run on the main thread only
    internal static readonly StringBuilder _keyBuilder = new(64);

    public const string _EMPTY_STRING = "";

    /// <summary>The exact-lookup key: the keys joined with ":".</summary>
    public static string JoinExact(string[]? keys)
    {
        if (keys is null || keys.Length == 0)
            return _EMPTY_STRING;
        if (keys.Length == 1)
            return keys[0] ?? _EMPTY_STRING;
        _keyBuilder.Clear();
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0)
                _keyBuilder.Append(':');
            _keyBuilder.Append(keys[i]);
        }
        return _keyBuilder.ToString();
    }

    /// <summary>The prefix of the several-key list queries: each key followed by ":"; one key stands alone.</summary>
    public static string JoinPrefix(string[]? keys)
    {
        if (keys is null || keys.Length == 0)
            return _EMPTY_STRING;
        if (keys.Length == 1)
            return keys[0] ?? _EMPTY_STRING;
        _keyBuilder.Clear();
        foreach (var key in keys)
            _keyBuilder.Append(key).Append(':');
        return _keyBuilder.ToString();
    }

    /// <summary>
    /// Ordinal prefix test by UTF-16 code unit. It knows nothing of ":", so "100" matches "1001" as well as "100:2".
    /// An empty prefix matches everything.
    /// </summary>
    public static bool CustomStartsWith(string? a, string? b)
    {
        if (string.IsNullOrEmpty(b))
            return true;
        if (a is null || a.Length < b.Length)
            return false;
        for (var i = 0; i < b.Length; i++)
        {
            if (a[i] != b[i])
                return false;
        }
        return true;
    }

    /// <summary>Ordinal suffix test; kept beside <see cref="CustomStartsWith"/>.</summary>
    public static bool CustomEndsWith(string? a, string? b)
    {
        if (string.IsNullOrEmpty(b))
            return true;
        if (a is null || a.Length < b.Length)
            return false;
        var offset = a.Length - b.Length;
        for (var i = 0; i < b.Length; i++)
        {
            if (a[offset + i] != b[i])
                return false;
        }
        return true;
    }
}
