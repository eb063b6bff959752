using System.Numerics;
using System.Runtime.InteropServices;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;

namespace IdleGarrow.UI.Graphics;

/// <summary>
/// One vertex of a vertex frame, 24 bytes: position (x, y, z), colour (r, g, b, a) and texture coordinate (u, v).
/// The single-letter fields overlay the vector fields; the layout is also the mesh vertex layout, so a frame
/// uploads into a mesh unchanged.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 24)]
public struct FrameVertex
{
    [FieldOffset(0)] public Vector3 position;
    [FieldOffset(0)] public float x;
    [FieldOffset(4)] public float y;
    [FieldOffset(8)] public float z;
    [FieldOffset(12)] public Color32 color;
    [FieldOffset(12)] public byte r;
    [FieldOffset(13)] public byte g;
    [FieldOffset(14)] public byte b;
    [FieldOffset(15)] public byte a;
    [FieldOffset(16)] public Vector2 uv;
    [FieldOffset(16)] public float u;
    [FieldOffset(20)] public float v;

    public static FrameVertex From(Vector3 position, Color32 color, Vector2 uv) => new() { position = position, color = color, uv = uv };

    public static FrameVertex From(float x, float y, float u, float v) => From(x, y, 0, u, v);

    public static FrameVertex From(float x, float y, float z, float u, float v) =>
        new() { position = new Vector3(x, y, z), color = Color32.White, uv = new Vector2(u, v) };

    /// <summary>The vertex with each colour channel scaled by <paramref name="tint"/> (channel × tint / 255, truncated).</summary>
    public static FrameVertex operator *(Color32 tint, FrameVertex vertex)
    {
        vertex.color = Tint(vertex.color, tint);
        return vertex;
    }

    internal static Color32 Tint(Color32 c, Color32 t) =>
        new((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
}

/// <summary>Which vertex attributes a blend towards a frame moves.</summary>
[Flags]
public enum TweenType : byte
{
    None = 0,
    Position = 1,
    UV = 2,
    Color = 4,
    All = Position | UV | Color,
}

/// <summary>
/// An authored mesh in the unit square centred on the origin (x, y from −0.5 to 0.5; u, v from 0 to 1), plus the
/// ease and attributes a blend towards it uses. A value type whose two arrays are shared on copy.
/// </summary>
public struct VertexFrame
{
    public Ease easeType;
    public TweenType tweenType;
    public float time;
    public FrameVertex[]? vertices;
    public ushort[]? indices;

    /// <summary>A frame of <paramref name="length"/> zeroed vertices, ease Linear, every attribute, no triangles.</summary>
    public VertexFrame(int length)
    {
        easeType = Ease.Linear;
        tweenType = TweenType.All;
        time = 0;
        vertices = new FrameVertex[Math.Max(0, length)];
        indices = [];
    }

    public readonly int Length => vertices?.Length ?? 0;

    public FrameVertex this[int index]
    {
        readonly get => vertices![index];
        set => vertices![index] = value;
    }

    /// <summary>The unit quad (ease OutQuad, every attribute): corners bottom-left, top-left, top-right, bottom-right.</summary>
    public static readonly VertexFrame defaultValid = new()
    {
        easeType = Ease.OutQuad,
        tweenType = TweenType.All,
        time = 0,
        vertices =
        [
            FrameVertex.From(-0.5f, -0.5f, 0, 0),
            FrameVertex.From(-0.5f, 0.5f, 0, 1),
            FrameVertex.From(0.5f, 0.5f, 1, 1),
            FrameVertex.From(0.5f, -0.5f, 1, 0),
        ],
        indices = [0, 1, 2, 0, 2, 3],
    };
}

/// <summary>
/// What a layout is stretched onto for one mesh build: the rect size, the tint, the sprite's outer texture rect
/// (min u, min v, max u, max v) and the drawing rect in local space (x min, y min, x max, y max).
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 44)]
public struct GraphicValue
{
    [FieldOffset(0)] public float width;
    [FieldOffset(4)] public float height;
    [FieldOffset(8)] public Color32 color;
    [FieldOffset(8)] public byte r;
    [FieldOffset(9)] public byte g;
    [FieldOffset(10)] public byte b;
    [FieldOffset(11)] public byte a;
    [FieldOffset(12)] public Vector4 uv;
    [FieldOffset(28)] public Vector4 pixelDimension;
}

/// <summary>One named frame of a frame asset.</summary>
public struct VertexFrameObject
{
    public string name;
    public string[] tags;
    public VertexFrame frame;
}

/// <summary>An authored set of frames stored under a resource path; the graphics use the first one's frame.</summary>
public sealed class VertexFrameAsset
{
    public VertexFrameObject[] frameObjects = [];
}

/// <summary>A list of key frames (kept for authored data; nothing steps through it).</summary>
public struct VertexFrameCurve
{
    public List<VertexFrame> keys;
    public int lastLength;

    public override readonly string ToString() => (keys?.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>An asset holding one <see cref="VertexFrameCurve"/>.</summary>
public sealed class VertexFrameCurveAsset
{
    public string name = "";
    public VertexFrameCurve curve;

    public override string ToString() => $"{name} : {curve}";
}
