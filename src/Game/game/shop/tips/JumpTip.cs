/*
 * Moves an icon and text upward in two equal phases, fading in during the first only. ShowTip
 * rewinds the node and the clock, and Logic derives height and alpha from the elapsed time on each
 * step.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>A rising icon and text (coin pop-ups): fades in while rising to y 0 in half the time, then to y 80.</summary>
public sealed class JumpTip : AutoHideTip
{
    public CanvasGroup? canvasGroup;
    public DynamicTextureHolder? iconSp;
    public Transform? node;
    public Text? countTxt;
    /// <summary>
    /// The resting position, read once in OnInit; its y is where the first phase starts, and x and
    /// z are kept throughout.
    /// </summary>
    private Vector3 _originalLocalPos;
    private float _duration;
    private float _elapsed;

    protected override void OnInit()
    {
        if (node is not null)
            _originalLocalPos = node.LocalPosition;
    }

    public void ShowTip(float seconds, string text, string iconName)
    {
        // The sprite is set only when the name differs from the one already shown.
        if (iconSp is not null && iconSp.SpriteName != iconName)
            GameUtils.SetSprite(iconSp, iconName);
        if (countTxt is not null)
            countTxt.Value = text;
        _duration = seconds;
        _elapsed = 0f;
        if (node is not null)
            node.LocalPosition = _originalLocalPos;
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        ShowTimed(seconds);
    }

    /// <summary>The moving part's local y now.</summary>
    public float NodeY => node?.LocalPosition.Y ?? 0f;

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    protected override void Logic()
    {
        // With 1 s in all, d is 0.5: a node resting at -40 is at -20 with alpha 0.5 after 0.25 s,
        // and at 40 with alpha 1 after 0.75 s.
        _elapsed += DeltaTime;
        var d = _duration * 0.5f;
        float y, alpha;
        if (d <= 0f || _elapsed >= 2f * d)
        {
            // The end state stays fully opaque; there is no fade-out here. Checking d first also
            // keeps a zero duration away from the divisions.
            y = 80f;
            alpha = 1f;
        }
        else if (_elapsed < d)
        {
            var k = _elapsed / d;
            y = _originalLocalPos.Y + (0f - _originalLocalPos.Y) * k;
            alpha = k;
        }
        else
        {
            y = 80f * ((_elapsed - d) / d);
            alpha = 1f;
        }
        if (node is not null)
            node.LocalPosition = _originalLocalPos with { Y = y };
        if (canvasGroup is not null)
            canvasGroup.Alpha = alpha;
        base.Logic();
    }
}
