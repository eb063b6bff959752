using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.Main;

/// <summary>
/// Stacks the shown children of a column top to bottom, <see cref="gap"/> apart, so entries that show and hide by
/// their rules never overlap and never leave holes. A child that is itself a stack is laid out first and counts
/// with its content's height; with <see cref="fitHeight"/> the stack's own height follows its content. Checks each
/// frame which children are shown and moves them only when that changed (no allocation).
/// </summary>
public sealed class ColumnStack : Component
{
    public float gap = 16;

    /// <summary>The stack's height becomes its content's (a stack inside a stack).</summary>
    public bool fitHeight;

    private ulong shownMask = ulong.MaxValue;
    private int shownCount = -1;

    /// <summary>The height of the shown children with their gaps.</summary>
    public float ContentHeight { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Lays the column out again when the set of shown children changed; true when it moved anything.</summary>
    public bool Refresh()
    {
        var t = Transform;
        ulong mask = 0;
        var count = 0;
        for (var i = 0; i < t.ChildCount && i < 64; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf)
                continue;
            mask |= 1UL << i;
            count++;
            // a nested stack whose own content changed moves this column too
            if (child.GameObject.GetComponent<ColumnStack>() is { } inner && inner.Refresh())
                shownMask = ulong.MaxValue;
        }
        if (mask == shownMask && count == shownCount)
            return false;
        shownMask = mask;
        shownCount = count;
        Layout();
        return true;
    }

    /// <summary>Places the shown children from the top down.</summary>
    public void Layout()
    {
        var t = Transform;
        var own = t as RectTransform;
        // the children are anchored at the column's centre: its top is half its height above
        var top = own is null ? 0 : own.SizeDelta.Y * 0.5f;
        var y = 0f;
        var first = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf)
                continue;
            if (child.GameObject.GetComponent<ColumnStack>() is { } inner)
                inner.Layout();
            if (!first)
                y -= gap;
            first = false;
            var h = child.SizeDelta.Y;
            child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, top + y - h * (1 - child.Pivot.Y));
            y -= h;
        }
        ContentHeight = -y;
        if (fitHeight && own is not null && own.SizeDelta.Y != ContentHeight)
        {
            own.SizeDelta = new Vector2(own.SizeDelta.X, ContentHeight);
            // the children were placed from the old top: place them again from the new one
            top = ContentHeight * 0.5f;
            y = 0;
            first = true;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i) is not RectTransform child || !child.GameObject.ActiveSelf)
                    continue;
                if (!first)
                    y -= gap;
                first = false;
                var h = child.SizeDelta.Y;
                child.AnchoredPosition = new Vector2(child.AnchoredPosition.X, top + y - h * (1 - child.Pivot.Y));
                y -= h;
            }
        }
    }
}
