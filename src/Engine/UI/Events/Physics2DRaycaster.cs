/*
 * Converts the pointer position to a world point and reports each registered shape that contains
 * it. Shapes sit in one list per runtime, shared by its raycasters, and colliders enter and leave
 * it through `Register` and `Unregister`. `EventSystem.RaycastAll` calls `Raycast` and then sorts
 * these hits together with those of the other raycasters.
 */
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Finds the 2D scene shapes under the pointer, seen through the camera on the same object. Its hits sort behind
/// every UI hit, front-most shape (highest sorting order) first.
/// </summary>
public sealed class Physics2DRaycaster : BaseRaycaster
{
    /// <summary>The registered shapes of one runtime.</summary>
    private sealed class Registered : List<IPointerCollider2D>;

    private readonly List<IPointerCollider2D> found = new();
    private static readonly Comparison<IPointerCollider2D> frontFirst = static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder);

    /// <summary>Layers (bits) this raycaster hits.</summary>
    public int EventMask { get; set; } = -1;

    public override Camera? EventCamera => GetComponent<Camera>() ?? Camera.Main;

    /// <summary>
    /// The duplicate check keeps a shape registered twice from being hit twice, and lets one
    /// `Unregister` remove it fully.
    /// </summary>
    public static void Register(IPointerCollider2D collider)
    {
        var colliders = collider.GameObject.Runtime.Local<Registered>();
        if (!colliders.Contains(collider))
            colliders.Add(collider);
    }

    public static void Unregister(IPointerCollider2D collider) => collider.GameObject.Runtime.Local<Registered>().Remove(collider);

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var cam = EventCamera;
        if (cam is null)
            return;
        var world = cam.ScreenToWorldPoint(eventData.Position);
        var p = new System.Numerics.Vector2(world.X, world.Y);
        found.Clear();
        var colliders = GameObject.Runtime.Local<Registered>();
        // Runs backwards so that `RemoveAt` shifts only entries already visited.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.GameObject.IsDestroyed)
            {
                colliders.RemoveAt(i);
                continue;
            }
            // Layer 3 tests bit 1 << 3 = 8; the default mask of -1 has all bits set and so accepts
            // any layer.
            if (c.IsActive && (EventMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(p))
                found.Add(c);
        }
        found.Sort(frontFirst);
        foreach (var c in found)
        {
            // `Index` continues from hits already in the list, so it preserves this order when the
            // final sort finds equal sorting orders.
            results.Add(new RaycastResult
            {
                GameObject = c.GameObject,
                Module = this,
                Distance = 0,
                Index = results.Count,
                SortingOrder = c.SortingOrder,
                ScreenPosition = eventData.Position,
                WorldPosition = world,
            });
        }
        found.Clear();
    }
}
