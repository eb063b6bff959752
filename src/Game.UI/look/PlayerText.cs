using Garrow.Engine.UI;

namespace IdleGarrow.Main;

/// <summary>
/// Text a player wrote (a name, here or from the services' lists of other players) on a label: always as plain
/// text. A label reads rich-text tags by default, so "&lt;color=red&gt;&lt;size=70&gt;BIG" turned a name into
/// markup (bold, or gone from the account panel), and other players saw it so in the arena's lists.
/// </summary>
public static class PlayerText
{
    /// <summary>
    /// The tag of a label that shows a player's words: the screen check (which flags texts reading like a developer's
    /// name, such as "Player_1000") takes what such a label shows as the player's, whatever it looks like.
    /// </summary>
    public const string WordsTag = "PlayerWords";

    /// <summary>Shows <paramref name="value"/> on <paramref name="label"/> exactly as written, the label marked as a player's words.</summary>
    public static void Show(Text? label, string? value)
    {
        if (label is null)
            return;
        label.SupportRichText = false;
        label.GameObject.Tag = WordsTag;
        label.Value = value ?? string.Empty;
    }

    /// <summary>Whether a name may be stored: no markup brackets and no control characters.</summary>
    public static bool IsAllowed(char c) => c is not ('<' or '>') && !char.IsControl(c);

    /// <summary><paramref name="text"/> without the characters a name may not hold.</summary>
    public static string WithoutRefused(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        foreach (var c in text)
        {
            if (!IsAllowed(c))
                return string.Concat(text.Where(IsAllowed));
        }
        return text;
    }

    /// <summary>The most bytes (UTF-8) a player's name holds.</summary>
    public const int NameMaxBytes = 23;

    /// <summary>
    /// <paramref name="text"/> without markup brackets and control characters, then its longest start of at most
    /// <see cref="NameMaxBytes"/> bytes, cut between whole characters (the name field's rule, and the arena profile's).
    /// </summary>
    public static string CapName(string? text)
    {
        // a name holds no markup brackets or control characters: the field takes none, as it takes no 24th byte
        text = PlayerText.WithoutRefused(text);
        if (string.IsNullOrEmpty(text))
            return "";
        var bytes = 0;
        var end = 0;
        var runes = text.EnumerateRunes();
        foreach (var rune in runes)
        {
            if (bytes + rune.Utf8SequenceLength > NameMaxBytes)
                break;
            bytes += rune.Utf8SequenceLength;
            end += rune.Utf16SequenceLength;
        }
        return text[..end];
    }
}
