using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// Base of the layout groups: collects the active children that take part in layout and places them; reports its
/// own minimum, preferred and flexible size from theirs. Changes to padding, alignment, children or its own size
/// queue a layout rebuild.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> rectChildren = new();
    private Vector2 min;
    private Vector2 preferred;
    private Vector2 flexible;
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private int childSignature = -1;

    public RectOffset Padding
    {
        get => padding;
        set { padding = value; SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set { childAlignment = value; SetDirty(); }
    }

    /// <summary>The children placed by the last layout, in order.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    public float MinWidth => min.X;
    public float PreferredWidth => preferred.X;
    public float FlexibleWidth => flexible.X;
    public float MinHeight => min.Y;
    public float PreferredHeight => preferred.Y;
    public float FlexibleHeight => flexible.Y;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var rt = RectTransform!;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child))
                rectChildren.Add(child);
        }
        childSignature = Signature();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            min.X = totalMin;
            preferred.X = totalPreferred;
            flexible.X = totalFlexible;
        }
        else
        {
            min.Y = totalMin;
            preferred.Y = totalPreferred;
            flexible.Y = totalFlexible;
        }
    }

    public float GetTotalMinSize(int axis) => axis == 0 ? min.X : min.Y;
    public float GetTotalPreferredSize(int axis) => axis == 0 ? preferred.X : preferred.Y;
    public float GetTotalFlexibleSize(int axis) => axis == 0 ? flexible.X : flexible.Y;

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var size = RectTransform!.Rect.Size;
        var available = (axis == 0 ? size.X : size.Y) - (axis == 0 ? padding.Horizontal : padding.Vertical);
        var surplus = available - requiredSpaceWithoutPadding;
        var alignment = axis == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>Places a child along an axis: <paramref name="pos"/> from the left (x) or top (y) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scale = 1f)
    {
        // children are anchored to the top left corner, so positions count from there like the layout does
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = size;
            ap.X = pos + size * child.Pivot.X * scale;
        }
        else
        {
            sd.Y = size;
            ap.Y = -pos - size * (1 - child.Pivot.Y) * scale;
        }
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>Places a child along an axis keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var size = child.SizeDelta;
        var scale = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
        var ap = child.AnchoredPosition;
        if (axis == 0)
            ap.X = pos + size.X * child.Pivot.X * scale;
        else
            ap.Y = -pos - size.Y * (1 - child.Pivot.Y) * scale;
        child.AnchoredPosition = ap;
    }

    /// <summary>Queues a layout rebuild of this group.</summary>
    protected void SetDirty()
    {
        if (IsActiveAndEnabled && RectTransform is { } rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        if (RectTransform is { } rt && rt.GameObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!CanvasUpdateRegistry.Instance.IsPerforming)
            SetDirty();
    }

    // children have no change callback of their own, so a cheap signature of their count and active flags is
    // compared once per frame
    protected internal override void LateUpdate()
    {
        if (Signature() != childSignature)
            SetDirty();
    }

    private int Signature()
    {
        var rt = RectTransform;
        if (rt is null)
            return 0;
        var hash = new HashCode();
        hash.Add(rt.ChildCount);
        for (var i = 0; i < rt.ChildCount; i++)
        {
            var c = rt.GetChild(i);
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            hash.Add(c.GameObject.ActiveSelf);
        }
        return hash.ToHashCode();
    }
}
