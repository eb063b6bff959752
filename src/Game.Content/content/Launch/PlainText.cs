using System.Text;
using System.Text.RegularExpressions;

namespace IdleGarrow.Content;

/// <summary>Turns a text from a server into plain text before the player sees it: no markup tags, no control characters.</summary>
public static partial class PlainText
{
    public const int MaxLength = 1000;

    public static string FromServer(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var untagged = TagPattern().Replace(text, string.Empty);
        var sb = new StringBuilder(Math.Min(untagged.Length, MaxLength));
        foreach (var c in untagged)
        {
            if (sb.Length >= MaxLength)
                break;
            if (char.IsControl(c) && c != '\n')
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    [GeneratedRegex("<[^<>]{1,128}>", RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();
}
