using System.Collections;
using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Types a text into a rich-text label at a pace: "[speed=x]" markers change the pace, eight-character bracket
/// tokens and b/i/size/color tags appear whole, and a skip shows everything. The label holds the whole text (without
/// its pace markers) from the start and draws the typed part of it (<see cref="Text.VisibleLength"/>), so a letter
/// makes no string and a word never moves to the next line as it grows.
/// </summary>
public sealed class TypeTextHelper : Component
{
    private const float FallbackSpeed = 0.05f;
    private static readonly string[] openTags = ["<b>", "<i>"];
    private static readonly string[] closeTags = ["</b>", "</i>", "</size>", "</color>"];

    private float defaultSpeed = FallbackSpeed;
    public Text? label;
    private int shown;
    private string finalText = "";
    private WaitForSeconds? wait;
    private TaskHandle? typeTextRoutine;
    private Action? onCompleteCallback;

    /// <summary>The typed part of the text, markup included (the pace markers never are).</summary>
    public string CurrentText => finalText[..Math.Min(shown, finalText.Length)];

    public void SetText(string text, float speed)
    {
        label ??= GetComponent<Text>();
        if (speed > 0)
            defaultSpeed = speed;
        finalText = RemoveSpeedMarkers(text);
        shown = 0;
        if (label is not null)
        {
            label.Value = finalText;
            label.VisibleLength = 0;
        }
        if (typeTextRoutine is not null)
            StopCoroutine(typeTextRoutine);
        typeTextRoutine = StartCoroutine(TypeText(text));
    }

    public void SkipTypeText()
    {
        if (typeTextRoutine is not null)
            StopCoroutine(typeTextRoutine);
        typeTextRoutine = null;
        shown = finalText.Length;
        if (label is not null)
        {
            label.Value = finalText;
            label.VisibleLength = -1;
        }
        onCompleteCallback?.Invoke();
    }

    public bool IsSkippable() => typeTextRoutine is { IsDone: false };

    public void SetOnComplete(Action? callback) => onCompleteCallback = callback;

    /// <summary>The text without its pace markers.</summary>
    public static string RemoveSpeedMarkers(string text)
    {
        if (!text.Contains("[speed=", StringComparison.Ordinal))
            return text;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text.Length - i >= 7 && string.CompareOrdinal(text, i, "[speed=", 0, 7) == 0)
            {
                var close = text.IndexOf(']', i);
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    // Walks the text with its pace markers; everything but a marker is the next stretch of the final text, so the
    // count of characters passed is how much of the label shows.
    private IEnumerator TypeText(string text)
    {
        shown = 0;
        var speed = defaultSpeed;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '[' && text.Length - i >= 7 && string.CompareOrdinal(text, i, "[speed=", 0, 7) == 0)
            {
                var close = text.IndexOf(']', i);
                var end = close < 0 ? text.Length : close;
                speed = float.TryParse(text.AsSpan(i + 7, end - i - 7), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : FallbackSpeed;
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            if (ch == '[' && i + 7 < text.Length && text[i + 7] == ']')
            {
                shown += 8;
                i += 8;
                continue;
            }
            if (ch == '<' && TagLength(text, i) is var tag and > 0)
            {
                shown += tag;
                i += tag;
                continue;
            }
            shown++;
            if (label is not null)
                label.VisibleLength = shown;
            i++;
            // one wait per speed, yielded again for every letter (a wait starts when it is yielded)
            if (wait is null || wait.Seconds != speed)
                wait = new WaitForSeconds(speed);
            yield return wait;
        }
        typeTextRoutine = null;
        if (label is not null)
            label.VisibleLength = -1;
        onCompleteCallback?.Invoke();
    }

    /// <summary>The length of the b/i/size/color tag at <paramref name="i"/>, or 0 when none starts there.</summary>
    private static int TagLength(string text, int i)
    {
        foreach (var tag in openTags)
        {
            if (i + tag.Length <= text.Length && string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0)
                return tag.Length;
        }
        if (i + 17 <= text.Length && string.CompareOrdinal(text, i, "<color=#", 0, 8) == 0 && text[i + 16] == '>')
            return 17;
        if (string.CompareOrdinal(text, i, "<size=", 0, 6) == 0)
        {
            var close = text.IndexOf('>', i + 6);
            if (close > 0 && float.TryParse(text.AsSpan(i + 6, close - i - 6), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                return close - i + 1;
        }
        foreach (var tag in closeTags)
        {
            if (i + tag.Length <= text.Length && string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0)
                return tag.Length;
        }
        return 0;
    }
}
