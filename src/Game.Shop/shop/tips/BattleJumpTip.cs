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

    // PERF: every hit shows its number; a fight's damage and heals are a few dozen values, so their signed texts are
    // kept (a bounded set, started again when full) instead of joined on every hit
    private const int MostSignedTexts = 512;
    private static readonly HostValue<Dictionary<double, string>> signedTextsValue = HostValue.Made<Dictionary<double, string>>(static () => []);

    /// <summary>"+12" for a gain, "-1.20K" for a loss: the number as the tips write numbers, with its sign.</summary>
    public static string SignedText(double v)
    {
        var texts = signedTextsValue.Value;
        if (texts.TryGetValue(v, out var text))
            return text;
        if (texts.Count >= MostSignedTexts)
            texts.Clear();
        text = v > 0 ? "+" + Tools.GetNumberSampleStr(v) : "-" + Tools.GetNumberSampleStr(Math.Abs(v));
        texts[v] = text;
        return text;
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
