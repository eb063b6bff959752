using System.Numerics;
using System.Runtime.InteropServices;

namespace Garrow.Engine.Rendering;

/// <summary>One vertex of a drawn triangle: screen position in pixels (y down), texture coordinate and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public Vertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
