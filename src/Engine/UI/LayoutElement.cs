/*
 * Holds hand-set layout sizes for one object and asks for a new layout when they change. The
 * setters go through SetDirty, which acts only while the component is active; enabling and
 * disabling also request a rebuild, since they add or withdraw these sizes.
 */
namespace Garrow.Engine.UI;

/// <summary>Overrides the layout sizes of its object; negative values leave a size to other elements.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    /// <summary>
    /// Everything starts at -1, so a new element overrides no size until one is set.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Ranks above the 0 that Image reports, so these sizes win on a shared object.
    /// </summary>
    private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; SetDirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => layoutPriority; set { layoutPriority = value; SetDirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        if (IsActiveAndEnabled && RectTransform is { } rt)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        // Checks the object rather than calling SetDirty, which would do nothing for a component
        // that no longer counts as enabled.
        if (RectTransform is { } rt && rt.GameObject.ActiveInHierarchy)
            LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
