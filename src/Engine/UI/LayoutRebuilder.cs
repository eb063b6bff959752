namespace Garrow.Engine.UI;

/// <summary>
/// Rebuilds the layout of one subtree: sizes are computed bottom-up and applied top-down, first horizontally,
/// then vertically (so heights may depend on widths, as wrapped text needs).
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    /// <summary>One runtime's rebuilders by layout root.</summary>
    private sealed class Rebuilders() : Dictionary<RectTransform, LayoutRebuilder>(ReferenceEqualityComparer.Instance);
    private readonly RectTransform root;

    private LayoutRebuilder(RectTransform root) => this.root = root;

    public Transform Transform => root;

    public bool IsDestroyed => root.IsDestroyed;

    /// <summary>
    /// Queues the layout that <paramref name="rect"/> takes part in: the topmost chain of layout groups above it,
    /// or the rect itself when it has a controller of its own.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy)
            return;
        var layoutRoot = rect;
        while (layoutRoot.Parent is RectTransform parent && HasActive<ILayoutGroup>(parent))
            layoutRoot = parent;
        if (ReferenceEquals(layoutRoot, rect) && !HasActive<ILayoutController>(rect))
            return;
        CanvasUpdateRegistry.Instance.RegisterForLayoutRebuild(For(layoutRoot));
    }

    /// <summary>Rebuilds the layout under <paramref name="rect"/> now (a view that must measure before it shows).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => For(rect).Rebuild(CanvasUpdate.Layout);

    private static LayoutRebuilder For(RectTransform rect)
    {
        var rebuilders = rect.GameObject.Runtime.Local<Rebuilders>();
        if (!rebuilders.TryGetValue(rect, out var r))
        {
            if (rebuilders.Count > 4096)
                rebuilders.Clear(); // destroyed roots pile up otherwise; rebuilders are cheap to make again
            r = new LayoutRebuilder(rect);
            rebuilders[rect] = r;
        }
        return r;
    }

    public void Rebuild(CanvasUpdate stage)
    {
        if (stage != CanvasUpdate.Layout || root.IsDestroyed || !root.GameObject.ActiveInHierarchy)
            return;
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveInHierarchy)
            return;
        // children first: a group's size is the sum of its children's
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Calculate(child, horizontal);
        }
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].IsActiveAndEnabled)
            {
                if (horizontal)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveInHierarchy)
            return;
        var components = rect.GameObject.Components;
        // a rect sizes itself before it places its children
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled || c is not ILayoutController controller)
                    continue;
                var isSelf = c is ILayoutSelfController;
                if ((pass == 0) != isSelf)
                    continue;
                if (horizontal)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Control(child, horizontal);
        }
    }

    private static bool HasActive<T>(RectTransform rect) where T : class
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
