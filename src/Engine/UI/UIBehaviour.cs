namespace Garrow.Engine.UI;

/// <summary>
/// Base of every UI component: receives the notifications the UI system sends down a rect hierarchy
/// (rect size changed, parent changed, canvas hierarchy changed) on top of the usual lifecycle.
/// </summary>
public abstract class UIBehaviour : Component
{
    /// <summary>The object's rect transform, or null when the object has a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Called when the size of this object's rect changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Called when this object (or an ancestor) moved to another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Called when the canvas above this object may have changed (canvas added, removed or re-parented).</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    /// <summary>Called when a canvas group above this object changed alpha or interactivity.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }
}
