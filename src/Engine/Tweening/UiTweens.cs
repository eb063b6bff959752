/*
 * Builds a getter and setter over one UI property, lets Tweens.To register the tween with the
 * current runtime's manager, and tags it with the component. The getter supplies the start value
 * when the tween starts, not when it is created, so a delayed tween begins from whatever the value
 * is by then. The setter then runs on each applied frame. Tweens of the same property do not
 * replace each other: both keep writing, and the one added later has the last word in a frame.
 */
using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tweening;

/// <summary>Tweens of UI values; each tween has the component as its target, so killing by the component stops it.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt);

    /// <summary>
    /// The setter rereads the whole position and replaces X alone: at (10, 20), a step to 15 writes
    /// (15, 20). This lets an X and a Y tween run together with different durations or eases.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, end, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, end, duration).SetTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).SetTarget(rt);

    /// <summary>Tweens the graphic's colour (alpha included).</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Tweens the graphic's alpha only.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, end, duration).SetTarget(g);

    /// <summary>Tweens a canvas group's alpha (fades a whole panel).</summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    /// <summary>
    /// Without SetEase the default OutQuad applies, so a fill from 0 to 1 is already at 0.75
    /// halfway through; use Ease.Linear for an even fill.
    /// </summary>
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    /// <summary>Tweens a scroll view's normalised position (both axes).</summary>
    public static Tweener<Vector2> TweenNormalizedPos(this ScrollRect scroll, Vector2 end, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration).SetTarget(scroll);

    /// <summary>
    /// The end value is not clamped here, and an overshooting ease hands the setter values past it.
    /// </summary>
    public static Tweener<float> TweenVerticalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration).SetTarget(scroll);

    public static Tweener<float> TweenHorizontalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration).SetTarget(scroll);
}
