/*
 * Builds the overlap polygon of two quads by walking along quad 1's edges.
 * TryGetSquireIntersection tests the 16 edge pairs with GetLineIntersection, and AddIntersection
 * files each hit under its quad 1 edge and marks the pair. Corners inside the other quad are then
 * slotted into those per-edge lists, with TryGetArIndex placing quad 2's corners, and the lists
 * are joined. Without a hit, bounding boxes decide the state.
 */
using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// Intersects two convex quads in the UI plane (segment intersection with tolerances, point on segment, point in
/// polygon). Working state is static and reused, so calls must not overlap and the returned list must be used
/// before the next call (the tiled batch does so on the main thread).
/// </summary>
public static class GeometryUtility
{
    private const float Eps = 1e-6f;
    /// <summary>
    /// One list per quad 1 edge, holding the polygon points met from that edge on.
    /// </summary>
    private static readonly HostValue<List<Vector3>[]> lisVertexsValue = HostValue.Made<List<Vector3>[]>(static () => [[], [], [], []]);
    private static List<Vector3>[] lisVertexs => lisVertexsValue.Value;
    /// <summary>
    /// The first corner is repeated as the fifth, so edge i runs from [i] to [i + 1] without
    /// wrapping.
    /// </summary>
    private static readonly Vector3[] ar = new Vector3[5];
    private static readonly Vector3[] br = new Vector3[5];
    /// <summary>
    /// Marks at [quad 1 edge + 4 * quad 2 edge]; 1 means the two edges meet.
    /// </summary>
    private static readonly int[] brAr = new int[16];
    private static bool hasIntersection;

    public static int dcmp(float x) => MathF.Abs(x) < Eps ? 0 : x < 0 ? -1 : 1;

    /// <summary>Q lies on segment P1P2 (ends included).</summary>
    public static bool OnSegment(Vector3 p1, Vector3 p2, Vector3 q)
    {
        var u = p1 - q;
        var w = p2 - q;
        // The cross product vanishes on the line; the dot product is negative between the ends.
        // For ends 0 and 2, q = 1 gives -1, while q = 3 gives 3 and fails.
        return Vector3.Cross(u, w).LengthSquared() < Eps && Vector3.Dot(u, w) < Eps;
    }

    public static bool GetLineIntersection(Vector3 a1, Vector3 a2, Vector3 b1, Vector3 b2, out Vector3 intersectPos)
    {
        intersectPos = Vector3.Zero;
        var d = a2 - a1;
        var e = b2 - b1;
        var f = a1 - b1;
        // A non-zero triple product means the lines do not share a plane.
        if (MathF.Abs(Vector3.Dot(d, Vector3.Cross(f, e))) > Eps)
            return false;
        var de = Vector3.Cross(d, e);
        // Parallel edges, overlapping ones included, report no hit; this also keeps the divisor of
        // t above zero.
        if (de.LengthSquared() <= Eps)
            return false;
        for (var axis = 0; axis < 3; axis++)
        {
            float A1 = a1[axis], A2 = a2[axis], B1 = b1[axis], B2 = b2[axis];
            if (MathF.Max(B1, B2) + Eps < MathF.Min(A1, A2) || MathF.Min(B1, B2) - Eps > MathF.Max(A1, A2))
                return false;
        }
        var eb = b2 - b1;
        // Each segment's ends must lie strictly on opposite sides of the other; a mere touch gives
        // 0 and falls to the end-point checks below.
        if (Vector3.Dot(Vector3.Cross(d, b1 - a1), Vector3.Cross(d, b2 - a1)) < 0
            && Vector3.Dot(Vector3.Cross(eb, a1 - b1), Vector3.Cross(eb, a2 - b1)) < 0)
        {
            // For (0,0)-(2,0) and (1,-1)-(1,1), t = 2 * 4 / 16 = 0.5, so the point is (1,0).
            var t = Vector3.Dot(Vector3.Cross(b1 - a1, e), de) / de.LengthSquared();
            intersectPos = a1 + t * d;
            return true;
        }
        if (OnSegment(a1, a2, b1)) { intersectPos = b1; return true; }
        if (OnSegment(a1, a2, b2)) { intersectPos = b2; return true; }
        if (OnSegment(b1, b2, a1)) { intersectPos = a1; return true; }
        if (OnSegment(b1, b2, a2)) { intersectPos = a2; return true; }
        return false;
    }

    /// <summary>Whether P is inside the closed polygon (first point repeated at the end); edge points are outside.</summary>
    public static bool InPolygon(ReadOnlySpan<Vector3> polygons, Vector3 p)
    {
        if (polygons.Length < 2)
            return false;
        // Winding number over X and Y, non-zero inside for either corner order. Only one side of
        // each height test is inclusive, so a vertex level with p is not counted twice.
        var count = 0;
        for (var i = 0; i < polygons.Length - 1; i++)
        {
            var a = polygons[i + 1];
            var b = polygons[i];
            if (OnSegment(a, b, p))
                return false;
            var k = dcmp((p.Y - a.Y) * (b.X - a.X) - (p.X - a.X) * (b.Y - a.Y));
            var d1 = dcmp(a.Y - p.Y);
            var d2 = dcmp(b.Y - p.Y);
            if (k > 0 && d1 <= 0 && d2 > 0)
                count--;
            if (k < 0 && d1 > 0 && d2 <= 0)
                count++;
        }
        return count != 0;
    }

    public static void TryGet(Vector3 vMin, Vector3 vMax, Vector3 v2, Vector3 v3, out Vector2 max, out Vector2 min)
    {
        max = new Vector2(-3.4028235e38f);
        min = new Vector2(3.4028235e38f);
        foreach (var v in (ReadOnlySpan<Vector3>)[vMin, vMax, v2, v3])
        {
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
        }
    }

    /// <summary>
    /// The intersection polygon of quad 1 (v10..v13) and quad 2 (v20..v23), corners in drawing order. True with
    /// state 1 and the polygon when the edges cross; otherwise false with state −1 (quad 1 encloses quad 2),
    /// −2 (quad 2 encloses quad 1) or −3 (apart).
    /// </summary>
    public static bool TryGetSquireIntersection(Vector3 v10, Vector3 v11, Vector3 v12, Vector3 v13, Vector3 v20, Vector3 v21, Vector3 v22, Vector3 v23,
        out int state, out List<Vector3>? vertexs)
    {
        (ar[0], ar[1], ar[2], ar[3], ar[4]) = (v10, v11, v12, v13, v10);
        (br[0], br[1], br[2], br[3], br[4]) = (v20, v21, v22, v23, v20);
        Array.Clear(brAr);
        hasIntersection = false;
        foreach (var l in lisVertexs)
            l.Clear();
        for (var a = 0; a < 4; a++)
        {
            for (var b = 0; b < 4; b++)
            {
                if (GetLineIntersection(ar[a], ar[a + 1], br[b], br[b + 1], out var p))
                    AddIntersection(a, b, p);
            }
        }
        if (hasIntersection)
        {
            state = 1;
            for (var index = 0; index < 4; index++)
            {
                // This corner starts edge index, so it goes ahead of that edge's hits.
                if (InPolygon(br, ar[index]))
                    lisVertexs[index].Insert(0, ar[index]);
                if (InPolygon(ar, br[index]))
                {
                    // Quad 2's edge index - 1 ends at this corner, so the corner follows the
                    // latest hit found going back from that edge.
                    var target = TryGetArIndex(index - 1);
                    if (target >= 0)
                        lisVertexs[target].Add(br[index]);
                }
            }
            // Quads (0,0),(0,2),(2,2),(2,0) and (1,1),(1,3),(3,3),(3,1) leave (1,2) in list 1 and
            // (2,2),(2,1),(1,1) in list 2. The caller receives lisVertexs[0] itself, which the
            // next call clears.
            var list = lisVertexs[0];
            list.AddRange(lisVertexs[1]);
            list.AddRange(lisVertexs[2]);
            list.AddRange(lisVertexs[3]);
            vertexs = list;
            return true;
        }
        vertexs = null;
        TryGet(v10, v11, v12, v13, out var max1, out var min1);
        TryGet(v20, v21, v22, v23, out var max2, out var min2);
        // Equal bounds give -1, because this test comes first.
        if (max1.X >= max2.X && max1.Y >= max2.Y && min1.X <= min2.X && min1.Y <= min2.Y)
            state = -1;
        else if (max2.X >= max1.X && max2.Y >= max1.Y && min2.X <= min1.X && min2.Y <= min1.Y)
            state = -2;
        else
            state = -3;
        return false;
    }

    public static void AddIntersection(int aIndex, int bIndex, Vector3 intersection)
    {
        hasIntersection = true;
        brAr[aIndex + 4 * bIndex] = 1;
        var list = lisVertexs[aIndex];
        // A hit nearer the edge's start than the first entry goes in front, which keeps two hits
        // in walking order.
        if (list.Count > 0 && Vector3.DistanceSquared(list[0], ar[aIndex]) > Vector3.DistanceSquared(intersection, ar[aIndex]))
            list.Insert(0, intersection);
        else
            list.Add(intersection);
    }

    /// <summary>
    /// Scans the marks backwards from quad 2 edge bIndex, then wraps to 15. With only mark 14 set,
    /// bIndex 0 finds nothing in 3..0, reaches 14 and returns edge 2. A bIndex of -1 goes straight
    /// to the second loop, which then covers all 16.
    /// </summary>
    public static int TryGetArIndex(int bIndex)
    {
        if (bIndex >= 0)
        {
            for (var p = 4 * bIndex + 3; p >= 0; p--)
            {
                if (brAr[p] == 1)
                    return p % 4;
            }
        }
        for (var p = 15; p >= 4 * bIndex + 4; p--)
        {
            if (p >= 0 && brAr[p] == 1)
                return p % 4;
        }
        Log.Error("Calculation error");
        return -1;
    }
}
