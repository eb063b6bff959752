using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.Tables;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>Small helpers every subsystem calls: short numbers, times, texts, colours, list texts, random picks and folders.</summary>
public static partial class Tools
{
    // index i stands for 1000^i; the last entry "ax" is 10^84
    private static readonly string[] suffixes =
    [
        "", "k", "m", "b", "t", "aa", "ab", "ac", "ad", "ae", "af", "ag", "ah", "ai", "aj", "ak", "al", "am", "an",
        "ao", "ap", "aq", "ar", "as", "at", "au", "av", "aw", "ax",
    ];

    private static readonly double[] powers = BuildPowers();

    /// <summary>The text of a value that is not a finite number.</summary>
    public const string NotANumberText = "--";

    private static double[] BuildPowers()
    {
        var p = new double[suffixes.Length + 1];
        for (var i = 0; i < p.Length; i++)
            p[i] = Math.Pow(10, 3 * i);
        return p;
    }

    /// <summary>
    /// The short form of a number: below 1000 the whole number; above, at most four digits (integer and decimals
    /// together) and the suffix of its power of 1000. A rounding that carries to 1000 moves up one suffix; past the
    /// last suffix the integer part grows.
    /// </summary>
    public static string GetNumberSampleStr(double originalValue)
    {
        if (!double.IsFinite(originalValue))
            return NotANumberText;
        var m = Math.Abs(originalValue);
        if (m < 1000)
        {
            Span<char> small = stackalloc char[8];
            return originalValue.TryFormat(small, out var n, "f0", CultureInfo.InvariantCulture) ? Shared(small[..n]) : NotANumberText;
        }
        var last = suffixes.Length - 1;
        var i = 1;
        while (i < last && m >= powers[i + 1])
            i++;
        // PERF: the digits are built in stack buffers; only the returned text is allocated
        Span<char> buffer = stackalloc char[400];
        if (!(m / powers[i]).TryFormat(buffer, out var written, "f2", CultureInfo.InvariantCulture))
            return NotANumberText;
        // a rounding that reaches 1000 (999.995 and up) is shown with the next suffix instead
        if (i < last && written >= 7 && buffer[4] == '.')
        {
            i++;
            if (!(m / powers[i]).TryFormat(buffer, out written, "f2", CultureInfo.InvariantCulture))
                return NotANumberText;
        }
        var text = buffer[..written];
        var dot = text.IndexOf('.');
        var intLen = dot < 0 ? text.Length : dot;
        var decimals = dot < 0 ? 0 : text.Length - dot - 1;
        var keep = Math.Min(Math.Min(4 - intLen, decimals), 2);
        var negative = originalValue < 0;
        var suffix = suffixes[i];
        var length = (negative ? 1 : 0) + intLen + (keep > 0 ? 1 + keep : 0) + suffix.Length;
        Span<char> result = stackalloc char[length];
        var at = 0;
        if (negative)
            result[at++] = '-';
        text[..intLen].CopyTo(result[at..]);
        at += intLen;
        if (keep > 0)
        {
            result[at++] = '.';
            text.Slice(dot + 1, keep).CopyTo(result[at..]);
            at += keep;
        }
        suffix.AsSpan().CopyTo(result[at..]);
        return Shared(result);
    }

    // PERF: the labels that show short numbers are refreshed on every coin change; the texts they show repeat
    // (four digits and a suffix), so each thread keeps the texts it made and hands the same string out again
    [ThreadStatic] private static Dictionary<string, string>? shortTexts;

    private const int ShortTextCacheSize = 4096;

    private static string Shared(ReadOnlySpan<char> text)
    {
        var cache = shortTexts ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = cache.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var known))
            return known;
        if (cache.Count >= ShortTextCacheSize)
            cache.Clear();
        var made = new string(text);
        cache[made] = made;
        return made;
    }

    public static string GetNumberSampleStr(string valueStr) =>
        double.TryParse(valueStr, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? GetNumberSampleStr(v) : NotANumberText;

    public static string GetNumberSampleStr(long value) => GetNumberSampleStr((double)value);

    public static string GetNumberSampleStr(int value) => GetNumberSampleStr((double)value);

    /// <summary>Groups a text in threes from the right with ",": 1234567 gives 1,234,567.</summary>
    public static string InsertSplitStr(string value)
    {
        if (value.Length <= 3)
            return value;
        var first = value.Length % 3;
        if (first == 0)
            first = 3;
        var sb = new System.Text.StringBuilder(value.Length + value.Length / 3);
        sb.Append(value, 0, first);
        for (var i = first; i < value.Length; i += 3)
            sb.Append(',').Append(value, i, 3);
        return sb.ToString();
    }

    public static string GetNumberSplitStr<T>(T value) where T : IFormattable =>
        InsertSplitStr(value.ToString(null, CultureInfo.InvariantCulture));

    /// <summary>The float's digits grouped by "," in threes, then its decimal part; a minus sign is kept.</summary>
    public static string FormatValue(float value)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        var start = 0;
        while (start < text.Length && !char.IsAsciiDigit(text[start]))
            start++;
        if (start == text.Length)
            return text;
        var end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
            end++;
        var result = InsertSplitStr(text[start..end]);
        if (end + 1 < text.Length && text[end] == '.' && char.IsAsciiDigit(text[end + 1]))
        {
            var decEnd = end + 1;
            while (decEnd < text.Length && char.IsAsciiDigit(text[decEnd]))
                decEnd++;
            result += text[end..decEnd];
        }
        return value < 0 ? "-" + result : result;
    }

    public static long StringToLong(string valueStr) => long.Parse(valueStr, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static string LongToString(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static int[] ConvertStringToIntArray(string s)
    {
        var parts = s.Split(',');
        var result = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            result[i] = int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return result;
    }

    public static List<(string Text, double Value)> ConvertStringToList(string input)
    {
        var list = new List<(string, double)>();
        foreach (var part in input.Split(','))
        {
            var pieces = part.Split(':');
            list.Add((pieces[0], double.Parse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture)));
        }
        return list;
    }

    public static List<T> ConvertFlagsToList<T>(T flags) where T : struct, Enum
    {
        var list = new List<T>();
        var bits = Convert.ToInt64(flags, CultureInfo.InvariantCulture);
        foreach (var value in Enum.GetValues<T>())
        {
            var v = Convert.ToInt64(value, CultureInfo.InvariantCulture);
            if ((bits & v) == v)
                list.Add(value);
        }
        return list;
    }

    public static float TriangleArea(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        return MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) / 2f;
    }

    /// <summary>Seconds into the current UTC day of the game clock.</summary>
    public static int GetCurrentSecondsInDay()
    {
        var now = Time.DateTime.UtcNow;
        return now.Hour * 3600 + now.Minute * 60 + now.Second;
    }

    /// <summary>"hh:mm:ss" with the span's total hours (not limited to 24).</summary>
    public static string FormatTimeFromSeconds(long seconds)
    {
        var hours = seconds / 3600;
        var minutes = Math.Abs(seconds % 3600 / 60);
        var secs = Math.Abs(seconds % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, secs);
    }

    public static string GetLastStr(string str, int num) => num >= str.Length ? str : str[^Math.Max(num, 0)..];

    public static string GetFrontStr(string str, int num) => num >= str.Length ? str : str[..Math.Max(num, 0)];

    public static int Asc(string character)
    {
        if (character is null || character.Length != 1)
            throw new ArgumentException("Character is not valid.");
        var c = character[0];
        return c > 127 ? '?' : c;
    }

    public static string Chr(int asciiCode)
    {
        if (asciiCode < 0 || asciiCode > 255)
            throw new ArgumentException("ASCII Code is not valid.");
        return asciiCode > 127 ? "?" : ((char)asciiCode).ToString();
    }

    /// <summary>A hexadecimal "RRGGBB" text as an opaque colour; none or empty gives transparent black.</summary>
    public static Color StringToColor(string? colorStr)
    {
        if (string.IsNullOrEmpty(colorStr))
            return new Color(0, 0, 0, 0);
        return IntToColor(int.Parse(colorStr, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    public static Color IntToColor(int colorInt) =>
        new(((colorInt >> 16) & 0xFF) / 255f, ((colorInt >> 8) & 0xFF) / 255f, (colorInt & 0xFF) / 255f, 1f);

    /// <summary>Up to <paramref name="count"/> items drawn without replacement, each uniformly from those left.</summary>
    public static List<T>? GetRandomItems<T>(List<T>? pools, int count, IRandomSource? random = null)
    {
        if (pools is null || pools.Count == 0 || count <= 0)
            return null;
        if (pools.Count < count)
            return [.. pools];
        random ??= SharedRandomSource.Instance;
        var left = new List<T>(pools);
        var result = new List<T>(count);
        for (var i = 0; i < count; i++)
        {
            var at = random.Range(0, left.Count);
            result.Add(left[at]);
            left.RemoveAt(at);
        }
        return result;
    }

    public static T? GetRandomItems<T>(List<T>? pools, IRandomSource? random = null)
    {
        var list = GetRandomItems(pools, 1, random);
        return list is null ? default : list[0];
    }

    /// <summary>Weighted draws without replacement: each pair is taken with probability weight / (sum of the weights left).</summary>
    public static List<T>? GetRandomItems<T>(List<(T Item, int Weight)>? pools, int count, IRandomSource? random = null)
    {
        if (pools is null || pools.Count == 0 || count <= 0)
            return null;
        var result = new List<T>(Math.Min(count, pools.Count));
        if (count >= pools.Count)
        {
            foreach (var (item, _) in pools)
                result.Add(item);
            return result;
        }
        random ??= SharedRandomSource.Instance;
        var left = new List<(T Item, int Weight)>(pools);
        for (var n = 0; n < count; n++)
        {
            var at = WeightedIndex(left, random);
            result.Add(left[at].Item);
            left.RemoveAt(at);
        }
        return result;
    }

    public static T GetRandomItems<T>(List<(T Item, int Weight)> pools, IRandomSource? random = null)
    {
        if (pools is null || pools.Count == 0)
            throw new ArgumentException("the pool is empty", nameof(pools));
        return pools[WeightedIndex(pools, random ?? SharedRandomSource.Instance)].Item;
    }

    // the first pair whose running weight passes a uniform draw in [0, total); the last pair when every weight is 0
    private static int WeightedIndex<T>(List<(T Item, int Weight)> pairs, IRandomSource random)
    {
        long total = 0;
        foreach (var p in pairs)
            total += Math.Max(p.Weight, 0);
        if (total <= 0)
            return pairs.Count - 1;
        var r = random.Range(0, (int)Math.Min(total, int.MaxValue));
        long sum = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            sum += Math.Max(pairs[i].Weight, 0);
            if (r < sum)
                return i;
        }
        return pairs.Count - 1;
    }

    /// <summary>
    /// Replaces <paramref name="destFolder"/> with a copy of <paramref name="sourceFolder"/> (created when missing).
    /// The copy is made beside the destination and swapped in only once complete, so a failure leaves the
    /// destination as it was; false (logged) then.
    /// </summary>
    public static bool CopyFolder(string sourceFolder, string destFolder, IArchiveFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? ArchiveManager.FileSystem;
        try
        {
            if (!fs.DirectoryExists(sourceFolder))
                fs.CreateDirectory(sourceFolder);
        }
        catch (Exception e)
        {
            Log.Error("CopyFolder Error:" + e.Message);
            return false;
        }
        var folders = new LoginFolders(fs, Path.GetDirectoryName(destFolder) ?? destFolder, destFolder);
        if (folders.Mirror(sourceFolder, destFolder))
            return true;
        Log.Error("CopyFolder Error:" + sourceFolder + " -> " + destFolder + " not copied");
        return false;
    }

    /// <summary>Deletes a folder with everything in it; a failure is logged, never thrown.</summary>
    public static void DeleteDirectory(string target_dir, IArchiveFileSystem? fileSystem = null)
    {
        var fs = fileSystem ?? ArchiveManager.FileSystem;
        if (!new LoginFolders(fs, target_dir, target_dir).Delete(target_dir))
            Log.Error("DeleteDirectory Error:" + target_dir);
    }
}
