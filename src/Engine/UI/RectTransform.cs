using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. Each edge of the rectangle is anchored to a
/// fraction of the parent rect (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>); <see cref="AnchoredPosition"/>
/// is the pivot's offset from the anchor reference point and <see cref="SizeDelta"/> is how much bigger the rect is
/// than the span between its anchors. UI space is y-up: positive y moves a rect upwards.
/// </summary>
/// <remarks>
/// The pivot's local position is kept in the base <see cref="Transform.LocalPosition"/>, so code that sets the local
/// position directly (list cells do) moves the rect as expected; the anchored position is derived from it again.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector3 syncedLocal;

    /// <summary>Bumped when the rect's size or placement inside its parent changed.</summary>
    public int RectVersion { get; private set; }

    private bool keepsChildDrawParts;

    /// <summary>
    /// Whether the canvas keeps what each child of this rect drew as a part of its own (a scroll view's content:
    /// see <see cref="ScrollRect.Content"/>), so a child that only moved along with this rect is shifted, not drawn
    /// again. Each child starts and ends a draw batch.
    /// </summary>
    internal bool KeepsChildDrawParts
    {
        get => keepsChildDrawParts;
        set
        {
            if (keepsChildDrawParts == value)
                return;
            keepsChildDrawParts = value;
            MarkDrawChanged();
        }
    }

    /// <summary>What this rect's subtree drew last, when its parent keeps child parts.</summary>
    [NotCopied] internal CanvasDrawPart? DrawPart;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { SyncFromLocal(); anchorMin = value; Changed(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { SyncFromLocal(); anchorMax = value; Changed(); } }
    }

    /// <summary>The point the rect rotates and scales around, as a fraction of its own size (0,0 bottom left).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { SyncFromLocal(); pivot = value; Changed(); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromLocal(); return anchoredPosition; }
        set { SyncFromLocal(); if (anchoredPosition != value) { anchoredPosition = value; Moved(); } }
    }

    /// <summary>The rect's size minus the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { SyncFromLocal(); sizeDelta = value; Changed(); } }
    }

    /// <summary>The offset of the rect's lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>The offset of the rect's upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>The rect in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of the rect.</summary>
    public Vector2 Size => ParentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>Sets the size along one axis, keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = sizeDelta;
        if (axis == 0)
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Stretches the rect over the whole parent rect.</summary>
    public void StretchToParent()
    {
        SyncFromLocal();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>
    /// The four corners of the rect in world space, in the order bottom left, top left, top right, bottom right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>The four corners of the rect in local space (bottom left, top left, top right, bottom right).</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The parent's rect in the parent's local space; an empty rect at the origin when the parent is no rect.</summary>
    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Where an anchored position of zero puts the pivot, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.XMin + pr.Width * anchorAtPivot.X, pr.YMin + pr.Height * anchorAtPivot.Y);
    }

    /// <summary>Picks up a local position that was set directly on the base transform.</summary>
    private void SyncFromLocal()
    {
        var local = LocalPosition;
        if (local == syncedLocal)
            return;
        var reference = AnchorReference();
        anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        syncedLocal = local;
    }

    private void WriteLocal()
    {
        var reference = AnchorReference();
        var local = new Vector3(reference + anchoredPosition, LocalPosition.Z);
        syncedLocal = local;
        if (local != LocalPosition)
            LocalPosition = local;
        else
            MarkDirty();
    }

    // a move keeps the rect's size and its own-space rect, so neither its mesh nor its children's places change
    private void Moved()
    {
        WriteLocal();
        RectVersion++;
    }

    private void Changed()
    {
        WriteLocal();
        RectVersion++;
        NotifyDimensions();
        // pivot and anchor changes move the rect inside its own space too, so children follow in any case
        PropagateToChildren();
    }

    /// <summary>Re-places the children after this rect changed; children whose size follows ours are resized too.</summary>
    private void PropagateToChildren()
    {
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.ParentRectChanged();
        }
    }

    private void ParentRectChanged()
    {
        SyncFromLocal();
        WriteLocal();
        RectVersion++;
        if (anchorMin == anchorMax)
            return; // same size: only this rect moved; its own rect, and so its children, stay as they are
        NotifyDimensions();
        PropagateToChildren();
    }

    private void NotifyDimensions()
    {
        if (!IsAttached)
            return;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && !ui.IsDestroyed)
                ui.OnRectTransformDimensionsChange();
        }
    }

    private bool attached;

    // a rect transform is built before the object it is given to, so early setters must not reach for components
    private bool IsAttached
    {
        get
        {
            if (attached)
                return true;
            try { attached = GameObject is not null; }
            catch (InvalidOperationException) { attached = false; }
            return attached;
        }
    }

    protected override void OnParentChanged()
    {
        if (LocalPosition == syncedLocal)
        {
            // parented without keeping the world position: the rect keeps its anchored layout, as a template's
            // objects must when they are put under a new parent
            WriteLocal();
        }
        else
        {
            // the world position was kept: express the new local position against the new parent's anchors
            syncedLocal = new Vector3(float.NaN);
            SyncFromLocal();
        }
        RectVersion++;
        NotifyParentChanged(this);
        NotifyDimensions();
    }

    private static void NotifyParentChanged(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour ui && !ui.IsDestroyed)
            {
                ui.OnTransformParentChanged();
                ui.OnCanvasHierarchyChanged();
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
            NotifyParentChanged(t.GetChild(i));
    }

    protected override Matrix4x4 ComputeLocalMatrix()
    {
        SyncFromLocal();
        return base.ComputeLocalMatrix();
    }
}
