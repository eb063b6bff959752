using Garrow.Engine.UI;

namespace IdleGarrow.Main;

/// <summary>
/// Text a player wrote (a name, here or from the services' lists of other players) on a label: always as plain
/// text. A label reads rich-text tags by default, so "&lt;color=red&gt;&lt;size=70&gt;BIG" turned a name into
/// markup (bold, or gone from the account panel), and other players saw it so in the arena's lists.
/// </summary>
public static class PlayerText
{
    /// <summary>Shows <paramref name="value"/> on <paramref name="label"/> exactly as written.</summary>
    public static void Show(Text? label, string? value)
    {
        if (label is null)
            return;
        label.SupportRichText = false;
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
}
