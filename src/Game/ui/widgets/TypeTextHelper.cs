/*
 * Reveals a text letter by letter in a coroutine, building it in currentText and copying it to the
 * label after each letter. SetText stores the marker-free text for a skip, stops a running routine
 * and starts TypeText, which handles pace markers, bracket tokens and tags before it treats a
 * character as a letter. Typing to the end and SkipTypeText both clear the handle and invoke the
 * completion callback.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Types a text into a rich-text label at a pace: "[speed=x]" markers change the pace, eight-character bracket
/// tokens and b/i/size/color tags appear whole (an open tag is closed while typing), and a skip shows everything.
/// </summary>
public sealed class TypeTextHelper : Component
{
    private const float FallbackSpeed = 0.05f;
    private static readonly string[] guiSymbols = ["b", "i"];
    private static readonly string[] guiCloseSymbols = ["b", "i", "size", "color"];

    private float defaultSpeed = FallbackSpeed;
    public Text? label;
    private readonly StringBuilder currentText = new();
    private string finalText = "";
    private WaitForSeconds? wait;
    private TaskHandle? typeTextRoutine;
    private Action? onCompleteCallback;

    public string CurrentText => currentText.ToString();

    public void SetText(string text, float speed)
    {
        label ??= GetComponent<Text>();
        // A speed of zero or less keeps the pace of the earlier call. The value is the wait in
        // seconds after each letter.
        if (speed > 0)
            defaultSpeed = speed;
        finalText = RemoveSpeedMarkers(text);
        if (label is not null)
            label.Value = "";
        // Two routines would write into the same currentText, so the old one must stop first.
        if (typeTextRoutine is not null)
            StopCoroutine(typeTextRoutine);
        typeTextRoutine = StartCoroutine(TypeText(text));
    }

    /// <summary>
    /// Invokes the callback even when nothing is being typed; IsSkippable tells the two cases
    /// apart. CurrentText keeps the part typed so far.
    /// </summary>
    public void SkipTypeText()
    {
        if (typeTextRoutine is not null)
            StopCoroutine(typeTextRoutine);
        typeTextRoutine = null;
        if (label is not null)
            label.Value = finalText;
        onCompleteCallback?.Invoke();
    }

    public bool IsSkippable() => typeTextRoutine is { IsDone: false };

    public void SetOnComplete(Action? callback) => onCompleteCallback = callback;

    /// <summary>The text without its pace markers.</summary>
    public static string RemoveSpeedMarkers(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text.Length - i >= 7 && string.CompareOrdinal(text, i, "[speed=", 0, 7) == 0)
            {
                var close = text.IndexOf(']', i);
                // A marker without its closing bracket swallows the rest of the text, here as in
                // TypeText, so that both yield the same letters.
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    private IEnumerator TypeText(string text)
    {
        currentText.Clear();
        var speed = defaultSpeed;
        string? tagType = null;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            // Must come before the eight-character test, which "[speed=]" would also pass.
            if (ch == '[' && text.Length - i >= 7 && string.CompareOrdinal(text, i, "[speed=", 0, 7) == 0)
            {
                var close = text.IndexOf(']', i);
                var end = close < 0 ? text.Length : close;
                // For "[speed=0.2]" at index 0 the bracket closes at 10, leaving 10 - 7 = 3
                // characters, "0.2". A value that does not parse gives FallbackSpeed, not
                // defaultSpeed.
                var value = text.Substring(i + 7, end - i - 7);
                speed = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : FallbackSpeed;
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            // The brackets stand seven places apart with six characters between them. The token
            // costs no wait and reaches the label with the next letter.
            if (ch == '[' && i + 7 < text.Length && text[i + 7] == ']')
            {
                currentText.Append(text, i, 8);
                i += 8;
                continue;
            }
            if (ch == '<' && TryTag(text, i, ref tagType, out var next))
            {
                i = next;
                continue;
            }
            currentText.Append(ch);
            // The closing tag is added to the label only, so currentText can go on growing inside
            // the open tag: "<b>Hi</b>" shows "<b>H</b>" after its first letter.
            if (label is not null)
                label.Value = tagType is null ? currentText.ToString() : currentText + "</" + tagType + ">";
            i++;
            // one wait per speed, yielded again for every letter (a wait starts when it is yielded)
            if (wait is null || wait.Seconds != speed)
                wait = new WaitForSeconds(speed);
            yield return wait;
        }
        // Cleared before the callback, so a callback that calls SetText does not have its new
        // handle overwritten.
        typeTextRoutine = null;
        onCompleteCallback?.Invoke();
    }

    /// <summary>
    /// Appends a recognised tag whole and sets next to the index behind it. On false nothing has
    /// been appended and the caller types '&lt;' as a letter. tagType remembers one open tag, the
    /// latest.
    /// </summary>
    private bool TryTag(string text, int i, ref string? tagType, out int next)
    {
        next = i;
        foreach (var s in guiSymbols)
        {
            var tag = "<" + s + ">";
            if (string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0 && i + tag.Length <= text.Length)
            {
                currentText.Append(tag);
                tagType = s;
                next = i + tag.Length;
                return true;
            }
        }
        // Eight characters must stand between '#' and '>': 8 + 8 + 1 = 17. A six-digit colour does
        // not fit this form.
        if (i + 17 <= text.Length && string.CompareOrdinal(text, i, "<color=#", 0, 8) == 0 && text[i + 16] == '>')
        {
            currentText.Append(text, i, 17);
            tagType = "color";
            next = i + 17;
            return true;
        }
        if (string.CompareOrdinal(text, i, "<size=", 0, 6) == 0)
        {
            var close = text.IndexOf('>', i + 6);
            // "<size=30>" at index 0 closes at 8, so the parsed span is 8 - 6 = 2 characters long.
            // The number is only checked, not used.
            if (close > 0 && float.TryParse(text.AsSpan(i + 6, close - i - 6), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                currentText.Append(text, i, close - i + 1);
                tagType = "size";
                next = close + 1;
                return true;
            }
        }
        foreach (var s in guiCloseSymbols)
        {
            var tag = "</" + s + ">";
            if (i + tag.Length <= text.Length && string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0)
            {
                currentText.Append(tag);
                tagType = null;
                next = i + tag.Length;
                return true;
            }
        }
        return false;
    }
}
