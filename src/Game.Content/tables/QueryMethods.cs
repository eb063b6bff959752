using System.Text;
using Garrow.Engine;
using VARNIX;

namespace IdleGarrow.Tables;

/// <summary>Key joining and the prefix test shared by every table's queries.</summary>
public static class QueryMethods
{
    // one builder for the process: the several-key queries run on the main thread only
    private static readonly HostValue<StringBuilder> keyBuilderValue = HostValue.Made<StringBuilder>(static () => new StringBuilder(64));
    internal static StringBuilder _keyBuilder => keyBuilderValue.Value;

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
    public static bool CustomStartsWith(string? a, string? b) => StringUtils.CustomStartsWith(a, b);

    /// <summary>Ordinal suffix test; kept beside <see cref="CustomStartsWith"/>.</summary>
    public static bool CustomEndsWith(string? a, string? b) => StringUtils.CustomEndsWith(a, b);
}
