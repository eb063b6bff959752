namespace VARNIX;

/// <summary>Culture-free text comparisons, char by char (the table queries use them on every key, so no culture rules).</summary>
public static class StringUtils
{
    /// <summary>True when <paramref name="b"/> is empty or <paramref name="a"/> begins with it; a longer prefix never matches.</summary>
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

    /// <summary>True when <paramref name="b"/> is empty or <paramref name="a"/> ends with it.</summary>
    public static bool CustomEndsWith(string? a, string? b)
    {
        if (string.IsNullOrEmpty(b))
            return true;
        if (a is null || a.Length < b.Length)
            return false;
        var offset = a.Length - b.Length;
        for (var i = b.Length - 1; i >= 0; i--)
        {
            if (a[offset + i] != b[i])
                return false;
        }
        return true;
    }
}
