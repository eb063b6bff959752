using System.Diagnostics.CodeAnalysis;

namespace VARNIX;

/// <summary>
/// A reply of the platform side: three fields, tag, value and action, joined by "#$#". The value may itself hold
/// "#$#" (the first field is the tag, the last the action, everything between is the value).
/// </summary>
public readonly record struct NativeReply(string Tag, string Value, string Action)
{
    public const string Separator = "#$#";

    /// <summary>Parses a reply text; false for null text, fewer than three fields or an empty tag.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out NativeReply? reply)
    {
        reply = null;
        if (string.IsNullOrEmpty(text))
            return false;
        var first = text.IndexOf(Separator, StringComparison.Ordinal);
        var last = text.LastIndexOf(Separator, StringComparison.Ordinal);
        if (first <= 0 || last == first)
            return false;
        var tag = text[..first];
        var value = text[(first + Separator.Length)..last];
        var action = text[(last + Separator.Length)..];
        reply = new NativeReply(tag, value, action);
        return true;
    }

    /// <summary>The reply as it travels.</summary>
    public string Format() => Tag + Separator + Value + Separator + Action;

    /// <summary>The action field as a number, when it is one.</summary>
    public int? ActionNumber => int.TryParse(Action, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
}
