using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under the pointer: only graphics with the raycast-target flag, inside their
/// viewport clip, accepted by their raycast filters and not in a group that lets hits through. Nested canvases that
/// draw on their own and have no raycaster of their own are searched too. Hits sort by canvas order, then by draw
/// depth, front first. Graphics are hit as they were drawn in the last frame.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    // PERF: kept between raycasts (one per frame for hover)
    private readonly List<(Graphic Graphic, int Order)> hits = new();
    private static readonly Comparison<(Graphic Graphic, int Order)> frontFirst =
        static (a, b) => a.Order != b.Order ? b.Order.CompareTo(a.Order) : b.Graphic.Depth.CompareTo(a.Graphic.Depth);

    /// <summary>The canvas this raycaster searches.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    public override Camera? EventCamera
    {
        get
        {
            var c = Canvas?.RootCanvas;
            return c is { RenderMode: RenderMode.ScreenSpaceCamera } ? c.WorldCamera : null;
        }
    }

    public override int SortOrderPriority => Canvas?.EffectiveSortingOrder ?? 0;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var own = Canvas;
        if (own is null || !own.IsActiveAndEnabled)
            return;
        hits.Clear();
        var canvases = CanvasUpdateRegistry.Instance.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.DrawsItself || !c.IsActiveAndEnabled)
                continue;
            if (!ReferenceEquals(c, own) && (!IsWithin(c.Transform, Transform) || !ReferenceEquals(OwnerOf(c), this)))
                continue;
            Collect(c, eventData, hits);
        }
        hits.Sort(frontFirst);
        for (var i = 0; i < hits.Count; i++)
        {
            var g = hits[i].Graphic;
            results.Add(new RaycastResult
            {
                GameObject = g.GameObject,
                Module = this,
                Distance = 0,
                Index = results.Count,
                Depth = g.Depth,
                SortingOrder = hits[i].Order,
                ScreenPosition = eventData.Position,
                WorldPosition = own.ScreenToWorldPoint(eventData.Position),
            });
        }
        hits.Clear();
    }

    private static void Collect(Canvas c, PointerEventData eventData, List<(Graphic, int)> into)
    {
        var drawn = c.RaycastTargets;
        var order = c.EffectiveSortingOrder;
        var root = c.RootCanvas;
        for (var i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            if (!g.RaycastTarget || g.IsDestroyed || g.Depth < 0)
                continue;
            if (g.Raycast(eventData.Position, root))
                into.Add((g, order));
        }
    }

    // PERF: a canvas outside this raycaster's hierarchy cannot be its own; walking the parents is cheaper than asking
    // each of them for a raycaster, and most canvases of a scene sit under other roots
    private static bool IsWithin(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
                return true;
        }
        return false;
    }

    // the nearest raycaster above a nested canvas answers for it when the canvas has none
    private static GraphicRaycaster? OwnerOf(Canvas c)
    {
        for (var t = (Transform?)c.Transform; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<GraphicRaycaster>();
            if (r is not null && r.IsActiveAndEnabled)
                return r;
        }
        return null;
    }
}
