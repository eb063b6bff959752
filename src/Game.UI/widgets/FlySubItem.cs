using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.UI;

/// <summary>One icon of a reward burst: flies through its waypoint to the target, fading in and then out.</summary>
public sealed class FlySubItem : Component
{
    /// <summary>The waypoint this icon flies through, which spreads the burst.</summary>
    public Transform? movePos;
    public DynamicTextureHolder? iconSp;
    private Image? sp;
    private Color originalColor;
    private Sequence? flySeq;

    /// <summary>The easing of the flight path (the game config's fly curve when there is one).</summary>
    public static AnimationCurve? FlyCurve() =>
        ContentAssets.CurrentGameConfig?.flyCurve is { keys.Length: >= 2 } c
            ? new AnimationCurve(Array.ConvertAll(c.keys, k => new Keyframe(k.time, k.value, k.inTangent, k.outTangent)))
            : null;

    public Sequence? Sequence => flySeq;

    protected override void Awake()
    {
        sp = iconSp?.GetComponent<Image>() ?? GetComponentInChildren<Image>(includeInactive: true);
        var c = sp?.Color ?? Color.White;
        originalColor = new Color(c.R, c.G, c.B, 0);
    }

    public void Fly(string n, Vector3 targetPos)
    {
        if (iconSp is not null)
        {
            UiUtils.SetSprite(iconSp, n);
            iconSp.Transform.LocalPosition = Vector3.Zero;
        }
        flySeq?.Kill();
        if (sp is not null)
            sp.Color = new Color(originalColor.R, originalColor.G, originalColor.B, 1);
        var mover = iconSp?.Transform ?? Transform;
        Vector3[] points = [mover.Position, movePos?.Position ?? mover.Position, targetPos];
        var path = mover.TweenPath(points, 0.7f, 10);
        if (FlyCurve() is { } curve)
            path.SetEase(curve);
        var seq = Tweens.Sequence();
        seq.Append(path);
        if (sp is not null)
        {
            seq.Join(sp.TweenColor(new Color(originalColor.R, originalColor.G, originalColor.B, 1), 0.5f).SetEase(Ease.Linear));
            seq.Append(sp.TweenColor(originalColor, 0.2f).SetEase(Ease.Linear));
        }
        flySeq = seq;
    }
}
