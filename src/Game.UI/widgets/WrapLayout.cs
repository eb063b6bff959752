/*
 * Measures a container's active children, breaks them into lines and places each line, resizing
 * the container to fit. RebuildLayout does the work in one pass: it collects the children, fills
 * pooled Axis lines up to the limit of the fixed side, sums the lines to get the free side, then
 * gives each line its position and has it place its children. The sizing of a line comes before
 * its positioning, because alignment needs the finished line and content sizes. Positions are
 * computed with y running down, and SetChildAlongAxisWithScale turns them into anchored positions.
 * Changing a field moves nothing until RebuildLayout runs again.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Lays its children out in wrapping lines: with a fixed width, rows left to right stacking downwards; with a fixed
/// height, columns top to bottom stacking to the right. The object grows along the free side to fit every line.
/// Children keep their own sizes and end up anchored at the object's top-left corner. Runs when it starts.
/// </summary>
public sealed class WrapLayout : UIBehaviour
{
    public enum Constraint
    {
        FixedWidth = 0,
        FixedHeight = 1,
    }

    /// <summary>One line of children; y (of <see cref="rect"/>) runs downwards from the top.</summary>
    public sealed class Axis(int index)
    {
        public int index = index;
        /// <summary>
        /// Set while the current pass uses this line; RebuildLayout clears it again once the line
        /// is placed.
        /// </summary>
        public bool enable;
        /// <summary>
        /// While lines are being filled this holds sizes with a zero position; the position is
        /// written just before the children are placed.
        /// </summary>
        public Rect rect;
        public readonly List<RectTransform> children = [];

        /// <summary>
        /// Wipes what an earlier pass left, since lines are pooled and Along would otherwise start
        /// from the old length.
        /// </summary>
        public void Enable()
        {
            enable = true;
            rect = default;
            children.Clear();
        }

        /// <summary>
        /// Clears the flag alone, so rect and children stay readable through Axes until the line is
        /// enabled again.
        /// </summary>
        public void Disable() => enable = false;

        /// <summary>
        /// Places the children one after another from the line's start, so rect must already have
        /// its final position. Across the line each child is aligned on its own: in a 40 high row,
        /// a 20 high child with middle alignment starts 10 below the row's top.
        /// </summary>
        public void SetChildrenAlongAxis(Action<RectTransform, int, float> place, Constraint constraint, TextAnchor childAlignment, Vector2 spacing)
        {
            ArgumentNullException.ThrowIfNull(place);
            // The alignment value is read as a grid of three columns per row: 5 gives column 2 and
            // row 1, the middle right.
            var column = (int)childAlignment % 3;
            var row = (int)childAlignment / 3;
            float prevX = 0, prevY = 0, prevW = 0, prevH = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                var size = c.SizeDelta;
                float x, y;
                if (constraint == Constraint.FixedWidth)
                {
                    y = row switch { 0 => rect.Y, 1 => rect.Y + rect.Height * 0.5f - size.Y * 0.5f, _ => rect.Y + rect.Height - size.Y };
                    x = i == 0 ? rect.X : prevX + prevW + spacing.X;
                }
                else
                {
                    x = column switch { 0 => rect.X, 1 => rect.X + rect.Width * 0.5f - size.X * 0.5f, _ => rect.X + rect.Width - size.X };
                    y = i == 0 ? rect.Y : prevY + prevH + spacing.Y;
                }
                place(c, 0, x);
                place(c, 1, y);
                (prevX, prevY, prevW, prevH) = (x, y, size.X, size.Y);
            }
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "i:{0} enable:{1} rect:{2}", index, enable, rect);
    }

    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public Vector2 spacing;
    /// <summary>
    /// Picks which side is the limit and which grows; the Along and Across helpers swap width and
    /// height by it.
    /// </summary>
    public Constraint constraint;
    /// <summary>
    /// Children listed here are left out of the layout, so they take no room and keep their
    /// position.
    /// </summary>
    public List<RectTransform> ignoreList = [];

    private readonly List<RectTransform> rectChildren = [];
    /// <summary>
    /// A pool that grows to the largest number of lines needed so far and is reused by later
    /// passes.
    /// </summary>
    private readonly List<Axis> axes = [];
    private Rect contentRect;

    /// <summary>The lines of the last pass (for tests and tools).</summary>
    public IReadOnlyList<Axis> Axes => axes;

    protected override void Start() => RebuildLayout();

    public void RebuildLayout()
    {
        if (RectTransform is not { } own)
            return;
        rectChildren.Clear();
        for (var i = 0; i < own.ChildCount; i++)
        {
            if (own.GetChild(i) is RectTransform c && c.GameObject.ActiveSelf && !ignoreList.Contains(c))
                rectChildren.Add(c);
        }
        // Read before the resize further down, because the wrapping limit comes from the size the
        // object has now.
        var size = own.Rect.Size;
        var fixedWidth = constraint == Constraint.FixedWidth;
        float cw = 0, ch = 0;
        if (fixedWidth)
            cw = size.X - (padding.Left + padding.Right);
        else
            ch = size.Y - (padding.Top + padding.Bottom);
        foreach (var a in axes)
            a.Disable();
        var limit = fixedWidth ? cw : ch;
        var gap = fixedWidth ? spacing.X : spacing.Y;
        var lineIx = 0;
        var line = Line(lineIx);
        // The first line is enabled even without children, so an empty container ends up as large
        // as its padding on the free side.
        line.Enable();
        for (var i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            var along = fixedWidth ? c.SizeDelta.X : c.SizeDelta.Y;
            var across = fixedWidth ? c.SizeDelta.Y : c.SizeDelta.X;
            var last = i == rectChildren.Count - 1;
            // The line's length so far already includes the gap after its previous child, so this
            // is the end of the new child.
            var length = Along(line) + along;
            if (length > limit)
            {
                if (line.children.Count > 0)
                {
                    // With a limit of 100, a gap of 10 and two children of 60, the first leaves
                    // the length at 70 and the second would reach 130, so the line closes at 60.
                    SetAlong(line, Along(line) - gap); // the spacing after the previous child
                    line = Line(++lineIx);
                    line.Enable();
                    // Tries the same child again on the new line. That line is empty, so the child
                    // is placed there whatever its length and the loop moves on.
                    i--;
                    continue;
                }
                // A child longer than the limit gets a line of its own and sticks out past the
                // limit.
                line.children.Add(c);
                SetAlong(line, length);
                SetAcross(line, across);
                if (!last)
                {
                    line = Line(++lineIx);
                    line.Enable();
                }
                continue;
            }
            line.children.Add(c);
            // Adds the gap in advance for a following child; it is taken off again below when the
            // line ends here.
            length += gap;
            SetAlong(line, length);
            if (length <= limit)
            {
                if (last)
                    SetAlong(line, length - gap);
                SetAcross(line, MathF.Max(Across(line), across));
                continue;
            }
            // The child fits but no gap fits after it, so the line is full. With a limit of 100
            // and a gap of 10, two children of 45 reach exactly 100, and 110 with the gap, so the
            // length goes back to 100.
            SetAlong(line, length - gap);
            SetAcross(line, MathF.Max(Across(line), across));
            // A new line is opened only when a child is left to fill it; an empty one would add
            // its spacing to the total.
            if (!last)
            {
                line = Line(++lineIx);
                line.Enable();
            }
        }

        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        float total = 0;
        var any = false;
        foreach (var a in axes)
        {
            if (!a.enable)
                continue;
            total += (fixedWidth ? a.rect.Height + spacing.Y : a.rect.Width + spacing.X);
            any = true;
        }
        // Each line added one spacing, one more than the gaps between lines: rows of 40 and 30
        // with spacing 10 sum to 90, and 80 is kept.
        if (any)
            total -= fixedWidth ? spacing.Y : spacing.X;
        if (fixedWidth)
        {
            ch = total;
            var x = column switch { 0 => padding.Left, 1 => (size.X - cw) * 0.5f + padding.Left - padding.Right, _ => size.X - cw - padding.Right };
            contentRect = new Rect(x, padding.Top, cw, ch);
        }
        else
        {
            cw = total;
            var y = row switch { 0 => padding.Top, 1 => (size.Y - ch) * 0.5f + padding.Top - padding.Bottom, _ => size.Y - ch - padding.Bottom };
            contentRect = new Rect(padding.Left, y, cw, ch);
        }
        // On the fixed side this gives back the size read at the start, as the padding was taken
        // off to get the content size; the free side takes the new total.
        own.SetSizeWithCurrentAnchors(0, contentRect.Width + padding.Left + padding.Right);
        own.SetSizeWithCurrentAnchors(1, contentRect.Height + padding.Top + padding.Bottom);

        Axis? previous = null;
        foreach (var a in axes)
        {
            if (!a.enable)
                continue;
            float lx, ly;
            if (fixedWidth)
            {
                lx = column switch
                {
                    0 => contentRect.X,
                    1 => contentRect.X + contentRect.Width * 0.5f - a.rect.Width * 0.5f,
                    _ => contentRect.X + contentRect.Width - a.rect.Width,
                };
                // Each line starts where the previous one ends plus the spacing, which relies on
                // the previous rect already being positioned.
                ly = previous is null ? contentRect.Y : previous.rect.Y + previous.rect.Height + spacing.Y;
            }
            else
            {
                ly = row switch
                {
                    0 => contentRect.Y,
                    1 => contentRect.Y + contentRect.Height * 0.5f - a.rect.Height * 0.5f,
                    _ => contentRect.Y + contentRect.Height - a.rect.Height,
                };
                lx = previous is null ? contentRect.X : previous.rect.X + previous.rect.Width + spacing.X;
            }
            a.rect = new Rect(lx, ly, a.rect.Width, a.rect.Height);
            // Must follow the rect assignment above, since the children are placed relative to it.
            a.SetChildrenAlongAxis(SetChildAlongAxis, constraint, childAlignment, spacing);
            a.Disable();
            previous = a;
        }
    }

    public void SetChildAlongAxis(RectTransform rect, int axis, float pos) => SetChildAlongAxisWithScale(rect, axis, pos, 1f);

    /// <summary>
    /// Axis 0 sets x and any other value sets y, each keeping the other coordinate, so a child
    /// needs one call per axis. The scale factor affects the pivot offset alone and does not resize
    /// the child.
    /// </summary>
    public void SetChildAlongAxisWithScale(RectTransform? rect, int axis, float pos, float scaleFactor)
    {
        if (rect is null)
            return;
        // Both anchors at the top-left corner make the position independent of the parent's size.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        var p = rect.AnchoredPosition;
        var size = rect.SizeDelta;
        // Moves from the child's edge to its pivot, and flips y because anchored positions grow
        // upwards. With a size of 40 by 40 and a centred pivot, x 10 becomes 30 and y 20 becomes
        // -40.
        rect.AnchoredPosition = axis == 0
            ? new Vector2(pos + size.X * rect.Pivot.X * scaleFactor, p.Y)
            : new Vector2(p.X, -pos - size.Y * (1 - rect.Pivot.Y) * scaleFactor);
    }

    /// <summary>
    /// Returns the pooled line at this position, adding lines up to it, so a line's index matches
    /// its place in the list.
    /// </summary>
    private Axis Line(int i)
    {
        while (axes.Count <= i)
            axes.Add(new Axis(axes.Count));
        return axes[i];
    }

    private float Along(Axis a) => constraint == Constraint.FixedWidth ? a.rect.Width : a.rect.Height;

    private float Across(Axis a) => constraint == Constraint.FixedWidth ? a.rect.Height : a.rect.Width;

    private void SetAlong(Axis a, float v) =>
        a.rect = constraint == Constraint.FixedWidth ? a.rect with { Width = v } : a.rect with { Height = v };

    private void SetAcross(Axis a, float v) =>
        a.rect = constraint == Constraint.FixedWidth ? a.rect with { Height = v } : a.rect with { Width = v };
}
