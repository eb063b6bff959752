using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace IdleGarrow.UI.Graphics;

/// <summary>Blends vertices and frames towards a target, with the target's ease clamped to the segment.</summary>
public static class Evaluator
{
    public static FrameVertex Evaluate(FrameVertex a, FrameVertex b, float progress, TweenType tweenType, Ease easeType)
    {
        var e = EaseFunctions.Evaluate(easeType, progress, 1f, 0f, 0f);
        e = float.IsNaN(e) ? 0f : Math.Clamp(e, 0f, 1f);
        var result = a;
        if ((tweenType & TweenType.Position) != 0)
            result.position = a.position + (b.position - a.position) * e;
        if ((tweenType & TweenType.UV) != 0)
            result.uv = a.uv + (b.uv - a.uv) * e;
        if ((tweenType & TweenType.Color) != 0)
        {
            result.color = new Color32(Channel(a.r, b.r, e), Channel(a.g, b.g, e), Channel(a.b, b.b, e), Channel(a.a, b.a, e));
        }
        return result;
    }

    private static byte Channel(byte a, byte b, float e) => (byte)(int)(e * (b - a) + a);

    /// <summary>
    /// Blends <paramref name="from"/> towards <paramref name="to"/> vertex by vertex with the target's flags and ease.
    /// The result shares <paramref name="from"/>'s indices. A target with fewer vertices is a caller error: it is
    /// logged and <paramref name="from"/> comes back unchanged.
    /// </summary>
    public static VertexFrame Evaluate(VertexFrame from, VertexFrame to, float progress)
    {
        if (to.Length < from.Length)
        {
            GraphicLog.Once($"blend-short:{from.Length}:{to.Length}",
                $"A frame blend's target has {to.Length} vertices, fewer than the {from.Length} it blends from; the frame stays as it was.");
            return from;
        }
        var result = new VertexFrame(from.Length) { indices = from.indices };
        for (var i = 0; i < from.Length; i++)
            result[i] = Evaluate(from[i], to[i], progress, to.tweenType, to.easeType);
        result.time = from.time + Math.Clamp(progress, 0f, 1f) * (to.time - from.time);
        return result;
    }
}

/// <summary>Perspective mapping of four corners onto four corners.</summary>
public static class Matrix
{
    public static Matrix4x4 ComputeHomography(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, Vector3 q1, Vector3 q2, Vector3 q3, Vector3 q4)
    {
        Span<Vector3> src = [p1, p2, p3, p4];
        Span<Vector3> dst = [q1, q2, q3, q4];
        return ComputeHomography(src, dst);
    }

    /// <summary>
    /// The matrix with rows (h0, h1, h2, 0), (h3, h4, h5, 0), (h6, h7, 1, 0), (0, 0, 0, 1) mapping each src corner
    /// onto its dst corner; map a point with <see cref="MapPoint"/>. A degenerate corner set gives non-finite entries.
    /// </summary>
    public static Matrix4x4 ComputeHomography(ReadOnlySpan<Vector3> src, ReadOnlySpan<Vector3> dst)
    {
        if (src.Length < 4 || dst.Length < 4)
            throw new ArgumentException("A homography needs four corners on each side.");
        Span<float> a = stackalloc float[64];
        Span<float> rhs = stackalloc float[8];
        for (var i = 0; i < 4; i++)
        {
            float x = src[i].X, y = src[i].Y, u = dst[i].X, v = dst[i].Y;
            var r0 = (2 * i) * 8;
            var r1 = (2 * i + 1) * 8;
            a[r0] = x; a[r0 + 1] = y; a[r0 + 2] = 1; a[r0 + 6] = -x * u; a[r0 + 7] = -y * u;
            a[r1 + 3] = x; a[r1 + 4] = y; a[r1 + 5] = 1; a[r1 + 6] = -x * v; a[r1 + 7] = -y * v;
            rhs[2 * i] = u;
            rhs[2 * i + 1] = v;
        }
        Span<float> h = stackalloc float[8];
        Solve(a, rhs, h);
        return new Matrix4x4(h[0], h[1], h[2], 0, h[3], h[4], h[5], 0, h[6], h[7], 1, 0, 0, 0, 0, 1);
    }

    /// <summary>Maps (x, y, 1) through the matrix's 3×3 part: (X, Y, W).</summary>
    public static Vector3 MapPoint(in Matrix4x4 m, float x, float y) =>
        new(m.M11 * x + m.M12 * y + m.M13, m.M21 * x + m.M22 * y + m.M23, m.M31 * x + m.M32 * y + m.M33);

    /// <summary>Solves the 8×8 system (row-major) by Gaussian elimination with partial pivoting.</summary>
    public static float[] SolveLinearSystem(float[,] A, float[] b)
    {
        ArgumentNullException.ThrowIfNull(A);
        ArgumentNullException.ThrowIfNull(b);
        Span<float> flat = stackalloc float[64];
        for (var i = 0; i < 8; i++)
        {
            for (var j = 0; j < 8; j++)
                flat[i * 8 + j] = A[i, j];
        }
        var x = new float[8];
        Solve(flat, b, x);
        return x;
    }

    private static void Solve(ReadOnlySpan<float> a, ReadOnlySpan<float> b, Span<float> x)
    {
        Span<float> m = stackalloc float[72];
        for (var i = 0; i < 8; i++)
        {
            for (var j = 0; j < 8; j++)
                m[i * 9 + j] = a[i * 8 + j];
            m[i * 9 + 8] = b[i];
        }
        for (var i = 0; i < 8; i++)
        {
            var p = i;
            for (var r = i + 1; r < 8; r++)
            {
                if (MathF.Abs(m[r * 9 + i]) > MathF.Abs(m[p * 9 + i]))
                    p = r;
            }
            if (p != i)
            {
                for (var k = i; k < 9; k++)
                    (m[i * 9 + k], m[p * 9 + k]) = (m[p * 9 + k], m[i * 9 + k]);
            }
            for (var j = i + 1; j < 8; j++)
            {
                var factor = m[j * 9 + i] / m[i * 9 + i];
                for (var k = i; k < 9; k++)
                    m[j * 9 + k] -= factor * m[i * 9 + k];
            }
        }
        for (var i = 7; i >= 0; i--)
        {
            var s = m[i * 9 + 8];
            for (var j = i + 1; j < 8; j++)
                s -= m[i * 9 + j] * x[j];
            x[i] = s / m[i * 9 + i];
        }
    }
}

/// <summary>Uploads frames into engine meshes.</summary>
public static class Extensions
{
    /// <summary>Copies the frame's vertices (unchanged) and triangles into <paramref name="mesh"/>; a frame without
    /// triangles or with a broken index list is logged and leaves the mesh empty.</summary>
    public static void FillMesh(this VertexFrame frame, Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (frame.indices is null || frame.vertices is null)
        {
            GraphicLog.Once("fillmesh-empty", "A vertex frame without vertices or triangles cannot be uploaded into a mesh.");
            mesh.Clear();
            return;
        }
        mesh.SetVertices(System.Runtime.InteropServices.MemoryMarshal.Cast<FrameVertex, MeshVertex>(frame.vertices.AsSpan()));
        try
        {
            mesh.SetTriangles(frame.indices);
        }
        catch (ArgumentException e)
        {
            GraphicLog.Once("fillmesh-bad", "A vertex frame's triangles do not fit its vertices: " + e.Message);
            mesh.Clear();
        }
    }
}

/// <summary>Logs a caller error once per kind, so a broken layout rebuilt every frame does not flood the log.</summary>
public static class GraphicLog
{
    private static readonly HostValue<HashSet<string>> seenValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> seen => seenValue.Value;

    /// <summary>Logs <paramref name="message"/> as an error the first time <paramref name="key"/> is seen; true then.</summary>
    public static bool Once(string key, string message)
    {
        lock (seen)
        {
            if (!seen.Add(key))
                return false;
        }
        Log.Error(message);
        return true;
    }
}
