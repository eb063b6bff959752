/*
 * Animates a pop-up over a battle fighter in three equal phases. OnInit records the node's resting
 * position, ShowTip fills the texts and rewinds the animation, and Logic works out height and
 * opacity from the elapsed time on each step before handing over to the base class.
 */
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
    /// <summary>
    /// Taken once in OnInit, so a repeated show starts from the resting place and not from where
    /// the last rise ended.
    /// </summary>
    private Vector3 _originalLocalPos;
    private float _duration;
    private float _elapsed;

    protected override void OnInit()
    {
        if (node is not null)
            _originalLocalPos = node.LocalPosition;
    }

    public void ShowTip(float seconds, string? languageId, double? value = null)
    {
        if (valueTxt is not null)
        {
            if (value is { } v)
            {
                // The sign is written here and a loss is formatted from its absolute value, so the
                // number does not bring a second minus.
                valueTxt.Value = v > 0 ? "+" + Tools.GetNumberSampleStr(v) : "-" + Tools.GetNumberSampleStr(Math.Abs(v));
                valueTxt.Color = v > 0 ? Gain : Loss;
            }
            else
            {
                valueTxt.Value = string.Empty;
            }
        }
        if (tipTxt is not null)
            tipTxt.Value = string.IsNullOrEmpty(languageId) ? string.Empty : GameUtils.GetLanguage(languageId);
        _duration = seconds;
        _elapsed = 0f;
        if (node is not null)
            node.LocalPosition = _originalLocalPos;
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        ShowTimed(seconds);
    }

    protected override void Logic()
    {
        // Position and alpha are computed afresh from the elapsed time, not accumulated. With 1.5
        // s in all, d is 0.5: at 0.25 s a node resting at 0 is at y 38 with alpha 0.5, at 0.75 s
        // at 114.5 with alpha 1, at 1.25 s at 191.5 with alpha 0.5.
        _elapsed += DeltaTime;
        var d = _duration / 3f;
        float y, alpha;
        // Tested first so that a zero or negative duration goes straight to the end state and
        // never reaches the divisions by d.
        if (d <= 0f || _elapsed >= 3f * d)
        {
            (y, alpha) = (230f, 0f);
        }
        else if (_elapsed < d)
        {
            var k = _elapsed / d;
            (y, alpha) = (_originalLocalPos.Y + (76f - _originalLocalPos.Y) * k, k);
        }
        else if (_elapsed < 2f * d)
        {
            (y, alpha) = (76f + 77f * ((_elapsed - d) / d), 1f);
        }
        else
        {
            var k = (_elapsed - 2f * d) / d;
            (y, alpha) = (153f + 77f * k, 1f - k);
        }
        if (node is not null)
            node.LocalPosition = _originalLocalPos with { Y = y };
        if (canvasGroup is not null)
            canvasGroup.Alpha = alpha;
        base.Logic();
    }
}
