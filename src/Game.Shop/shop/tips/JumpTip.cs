using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace IdleGarrow.Shop;

/// <summary>
/// A rising icon and text (coin pop-ups): fades in while rising to y 0 in half the time, then rises to y 80 while
/// fading out. Pop-ups of one piece that are still rising stack upward, one line apart, instead of piling on one
/// another.
/// </summary>
public sealed class JumpTip : AutoHideTip
{
    /// <summary>The rise between two stacked pop-ups of one piece.</summary>
    public const float StackStep = 64f;

    // the pop-ups on screen now, to find those of the same piece (a handful at a time)
    private static readonly HostValue<List<JumpTip>> showingValue = HostValue.Made<List<JumpTip>>(static () => []);
    private static List<JumpTip> showing => showingValue.Value;

    private float stackY;
    private Transform? anchor;
    public CanvasGroup? canvasGroup;
    public DynamicTextureHolder? iconSp;
    public Transform? node;
    public Text? countTxt;
    private Vector3 originalLocalPos;
    private float duration;
    private float elapsed;

    protected override void OnInit()
    {
        if (node is not null)
            originalLocalPos = node.LocalPosition;
    }

    /// <summary>Shows the pop-up over <paramref name="anchor"/>: above the ones of the same anchor still in their first half.</summary>
    public void ShowTip(float seconds, string text, string iconName, Transform? anchor)
    {
        var stacked = 0;
        // a pop-up put back by its pool before its end, or destroyed with a level left, is no longer showing
        showing.RemoveAll(static t => t.IsDestroyed || !t.GameObject.ActiveSelf);
        if (anchor is not null)
        {
            foreach (var other in showing)
            {
                if (!ReferenceEquals(other, this) && ReferenceEquals(other.anchor, anchor) && other.elapsed < other.duration * 0.5f)
                    stacked = Math.Max(stacked, other.StackIndex + 1);
            }
        }
        StackIndex = stacked;
        this.anchor = anchor;
        stackY = stacked * StackStep;
        if (!showing.Contains(this))
            showing.Add(this);
        ShowTip(seconds, text, iconName);
    }

    /// <summary>Its place in the stack of its piece (0 at the bottom).</summary>
    public int StackIndex { get; private set; }

    public void ShowTip(float seconds, string text, string iconName)
    {
        if (iconSp is not null && iconSp.SpriteName != iconName)
            UiUtils.SetSprite(iconSp, iconName);
        if (countTxt is not null)
            countTxt.Value = text;
        duration = seconds;
        elapsed = 0f;
        if (node is not null)
            node.LocalPosition = originalLocalPos with { Y = originalLocalPos.Y + stackY };
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        ShowTimed(seconds);
    }

    /// <summary>The moving part's local y now.</summary>
    public float NodeY => node?.LocalPosition.Y ?? 0f;

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    protected override void Logic()
    {
        elapsed += DeltaTime;
        var d = duration * 0.5f;
        float y, alpha;
        if (d <= 0f || elapsed >= 2f * d)
        {
            y = 80f;
            alpha = 0f;
        }
        else if (elapsed < d)
        {
            var k = elapsed / d;
            y = originalLocalPos.Y + (0f - originalLocalPos.Y) * k;
            alpha = k;
        }
        else
        {
            var k = (elapsed - d) / d;
            y = 80f * k;
            alpha = 1f - k;
        }
        if (node is not null)
            node.LocalPosition = originalLocalPos with { Y = y + stackY };
        if (canvasGroup is not null)
            canvasGroup.Alpha = alpha;
        base.Logic();
        if (_isFinished)
        {
            showing.Remove(this);
            anchor = null;
        }
    }
}
