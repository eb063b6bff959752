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
    private static readonly string[] _guiSymbols = ["b", "i"];
    private static readonly string[] _guiCloseSymbols = ["b", "i", "size", "color"];

    private float _defaultSpeed = FallbackSpeed;
    public Text? label;
    private readonly StringBuilder _currentText = new();
    private string _finalText = "";
    private TaskHandle? _typeTextRoutine;
    private Action? _onCompleteCallback;

    public string CurrentText => _currentText.ToString();

    public void SetText(string text, float speed)
    {
        label ??= GetComponent<Text>();
        if (speed > 0)
            _defaultSpeed = speed;
        _finalText = RemoveSpeedMarkers(text);
        if (label is not null)
            label.Value = "";
        if (_typeTextRoutine is not null)
            StopCoroutine(_typeTextRoutine);
        _typeTextRoutine = StartCoroutine(TypeText(text));
    }

    public void SkipTypeText()
    {
        if (_typeTextRoutine is not null)
            StopCoroutine(_typeTextRoutine);
        _typeTextRoutine = null;
        if (label is not null)
            label.Value = _finalText;
        _onCompleteCallback?.Invoke();
    }

    public bool IsSkippable() => _typeTextRoutine is { IsDone: false };

    public void SetOnComplete(Action? callback) => _onCompleteCallback = callback;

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
        _currentText.Clear();
        var speed = _defaultSpeed;
        string? tagType = null;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '[' && text.Length - i >= 7 && string.CompareOrdinal(text, i, "[speed=", 0, 7) == 0)
            {
                var close = text.IndexOf(']', i);
                var end = close < 0 ? text.Length : close;
                var value = text.Substring(i + 7, end - i - 7);
                speed = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : FallbackSpeed;
                i = close < 0 ? text.Length : close + 1;
                continue;
            }
            if (ch == '[' && i + 7 < text.Length && text[i + 7] == ']')
            {
                _currentText.Append(text, i, 8);
                i += 8;
                continue;
            }
            if (ch == '<' && TryTag(text, i, ref tagType, out var next))
            {
                i = next;
                continue;
            }
            _currentText.Append(ch);
            if (label is not null)
                label.Value = tagType is null ? _currentText.ToString() : _currentText + "</" + tagType + ">";
            i++;
            yield return new WaitForSeconds(speed);
        }
        _typeTextRoutine = null;
        _onCompleteCallback?.Invoke();
    }

    private bool TryTag(string text, int i, ref string? tagType, out int next)
    {
        next = i;
        foreach (var s in _guiSymbols)
        {
            var tag = "<" + s + ">";
            if (string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0 && i + tag.Length <= text.Length)
            {
                _currentText.Append(tag);
                tagType = s;
                next = i + tag.Length;
                return true;
            }
        }
        if (i + 17 <= text.Length && string.CompareOrdinal(text, i, "<color=#", 0, 8) == 0 && text[i + 16] == '>')
        {
            _currentText.Append(text, i, 17);
            tagType = "color";
            next = i + 17;
            return true;
        }
        if (string.CompareOrdinal(text, i, "<size=", 0, 6) == 0)
        {
            var close = text.IndexOf('>', i + 6);
            if (close > 0 && float.TryParse(text.AsSpan(i + 6, close - i - 6), NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                _currentText.Append(text, i, close - i + 1);
                tagType = "size";
                next = close + 1;
                return true;
            }
        }
        foreach (var s in _guiCloseSymbols)
        {
            var tag = "</" + s + ">";
            if (i + tag.Length <= text.Length && string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0)
            {
                _currentText.Append(tag);
                tagType = null;
                next = i + tag.Length;
                return true;
            }
        }
        return false;
    }
}
