using System.Numerics;

namespace Garrow.Engine.Physics;

/// <summary>
/// Queries over the enabled 2D colliders, filtered by layer mask (bits of <see cref="GameObject.Layer"/>) and a depth
/// range on z. Single answers are the front-most: highest sorting order, then nearest depth (lowest z).
/// The "all" forms fill a caller's list and return the count, so queries need not allocate.
/// </summary>
public static class Physics2D
{
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Collider2D? best = null;
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapPoint(point) && InFront(c, best))
                best = c;
        }
        return best;
    }

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapPoint(point))
                results.Add(c);
        }
        return results.Count;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Collider2D? best = null;
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapCircle(center, radius) && InFront(c, best))
                best = c;
        }
        return best;
    }

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapCircle(center, radius))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Colliders meeting the axis-aligned box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, List<Collider2D> results, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        var box = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapBox(box))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Colliders meeting the box of <paramref name="size"/> around <paramref name="center"/> turned by <paramref name="angleDegrees"/> about z.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = -1, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        var half = size * 0.5f;
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (Passes(c, layerMask, minDepth, maxDepth) && c.OverlapTurnedBox(center, half, angleDegrees))
                results.Add(c);
        }
        return results.Count;
    }

    private static bool Passes(Collider2D c, int mask, float minDepth, float maxDepth)
    {
        if (!c.IsActiveAndEnabled || (mask & (1 << c.GameObject.Layer)) == 0)
            return false;
        var z = c.Depth;
        return z >= minDepth && z <= maxDepth;
    }

    private static bool InFront(Collider2D c, Collider2D? best) =>
        best is null || c.SortingOrder > best.SortingOrder || (c.SortingOrder == best.SortingOrder && c.Depth < best.Depth);
}

/// <summary>A ray in the world: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>One collider a ray met.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public Transform Transform => Collider.Transform;
}

/// <summary>Rays against depth boxes (<see cref="BoxCollider"/>); the world camera's rays run along +z.</summary>
public static class Physics
{
    private static readonly Comparison<RaycastHit> nearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Every box the ray meets within <paramref name="maxDistance"/>, nearest front face first, into <paramref name="results"/>.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        results.Clear();
        foreach (var c in PhysicsWorld.Current.ColliderList)
        {
            if (c is not BoxCollider box || !box.IsActiveAndEnabled || (layerMask & (1 << c.GameObject.Layer)) == 0)
                continue;
            var d = RayDistance(box, ray);
            if (d >= 0f && d <= maxDistance)
                results.Add(new RaycastHit(box, d, ray.GetPoint(d)));
        }
        results.Sort(nearestFirst);
        return results.Count;
    }

    /// <summary>The same as an array (allocates; prefer the list form in per-frame code).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var list = new List<RaycastHit>();
        RaycastAll(ray, list, maxDistance, layerMask);
        return list.ToArray();
    }

    // slab test against the box's x, y extent and its z span
    private static float RayDistance(BoxCollider box, Ray ray)
    {
        var b = box.Bounds;
        var front = box.Depth;
        var back = front + MathF.Max(0f, box.DepthSize);
        Span<float> min = [b.XMin, b.YMin, front];
        Span<float> max = [b.XMax, b.YMax, back];
        Span<float> o = [ray.Origin.X, ray.Origin.Y, ray.Origin.Z];
        Span<float> d = [ray.Direction.X, ray.Direction.Y, ray.Direction.Z];
        var tNear = 0f;
        var tFar = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-9f)
            {
                if (o[axis] < min[axis] || o[axis] > max[axis])
                    return -1f;
                continue;
            }
            var t1 = (min[axis] - o[axis]) / d[axis];
            var t2 = (max[axis] - o[axis]) / d[axis];
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
                return -1f;
        }
        return tNear;
    }
}
