using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>A fighter's rising number and word: fades in to y 76, rises to 153, then fades out at 230, a third of the time each.</summary>
public sealed class BattleJumpTip : AutoHideTip
{
    public static readonly Color Gain = new(0, 1, 0, 1);
    public static readonly Color Loss = new(1, 0, 0, 1);

    public CanvasGroup? canvasGroup;
    public Transform? node;
    public Text? valueTxt;
    public Text? tipTxt;
    private Vector3 originalLocalPos;
    private float duration;
    private float elapsed;

    /// <summary>
    /// Set by a keeper of labels (the fight's): when its rise ends the label is not handed back to the object pool,
    /// which switches it off (and switching it on again runs its group's and texts' enables, which allocate); it
    /// stays switched on at nothing of alpha, stays in the tip system's list, and is given back to the keeper.
    /// </summary>
    public Action<BattleJumpTip>? keeper;

    /// <summary>A kept label between two uses.</summary>
    public bool IsIdle => keeper is not null && !isShow && !isRemove && !IsDestroyed && GameObject.ActiveSelf;

    // a kept label is never switched off: a fighter walking in from off screen would switch it off and on again
    protected override bool StaysOnOutside => keeper is not null;

    protected override void OnInit()
    {
        if (node is not null)
            originalLocalPos = node.LocalPosition;
    }

    public void ShowTip(float seconds, string? languageId, double? value = null)
    {
        if (valueTxt is not null)
        {
            if (value is { } v)
            {
                valueTxt.Value = SignedText(v);
                valueTxt.Color = v > 0 ? Gain : Loss;
            }
            else
            {
                valueTxt.Value = string.Empty;
            }
        }
        if (tipTxt is not null)
            tipTxt.Value = string.IsNullOrEmpty(languageId) ? string.Empty : GameUtils.GetLanguage(languageId);
        duration = seconds;
        elapsed = 0f;
        if (node is not null)
            node.LocalPosition = originalLocalPos;
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        ShowTimed(seconds);
    }

    // PERF: every hit shows its number. Its text is built into a stack buffer (the sign and the number's short text,
    // which the number tools share) and the signed text is looked up by those characters, so a value never seen
    // before whose text was shown already (most of them: the texts are whole numbers below 1000, else four digits
    // and a suffix) makes no string; the kept texts are bounded (started again when full)
    private const int MostSignedTexts = 2048;
    private static readonly HostValue<Dictionary<string, string>> signedTextsValue =
        HostValue.Made<Dictionary<string, string>>(static () => new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>"+12" for a gain, "-1.20k" for a loss: the number as the tips write numbers, with its sign.</summary>
    public static string SignedText(double v)
    {
        var number = Tools.GetNumberSampleStr(Math.Abs(v));
        Span<char> buffer = stackalloc char[64];
        if (number.Length + 1 > buffer.Length)
            return (v > 0 ? "+" : "-") + number;
        buffer[0] = v > 0 ? '+' : '-';
        number.AsSpan().CopyTo(buffer[1..]);
        var text = buffer[..(number.Length + 1)];
        var texts = signedTextsValue.Value;
        var lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var known))
            return known;
        if (texts.Count >= MostSignedTexts)
            texts.Clear();
        var made = new string(text);
        texts[made] = made;
        return made;
    }

    public override void Hide()
    {
        if (keeper is not { } owner || IsDestroyed)
        {
            base.Hide();
            return;
        }
        // a second hide (a sweep of every tip after the rise ended) must not hand the label out twice
        if (!isShow)
            return;
        isShow = false;
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        owner(this);
    }

    protected override void Logic()
    {
        elapsed += DeltaTime;
        var d = duration / 3f;
        float y, alpha;
        if (d <= 0f || elapsed >= 3f * d)
        {
            (y, alpha) = (230f, 0f);
        }
        else if (elapsed < d)
        {
            var k = elapsed / d;
            (y, alpha) = (originalLocalPos.Y + (76f - originalLocalPos.Y) * k, k);
        }
        else if (elapsed < 2f * d)
        {
            (y, alpha) = (76f + 77f * ((elapsed - d) / d), 1f);
        }
        else
        {
            var k = (elapsed - 2f * d) / d;
            (y, alpha) = (153f + 77f * k, 1f - k);
        }
        if (node is not null)
            node.LocalPosition = originalLocalPos with { Y = y };
        if (canvasGroup is not null)
            canvasGroup.Alpha = alpha;
        base.Logic();
    }
}
