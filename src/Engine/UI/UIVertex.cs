using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// One vertex of a UI mesh in the graphic's local space: position, colour and four texture coordinate sets of four
/// floats each. Only the first two floats of <see cref="Uv0"/> address the texture; the rest carry data for effects.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector4 Uv0;
    public Vector4 Uv1;
    public Vector4 Uv2;
    public Vector4 Uv3;

    public UIVertex(Vector3 position, Color32 color, Vector4 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
        Uv1 = default;
        Uv2 = default;
        Uv3 = default;
    }

    /// <summary>The default vertex: origin, opaque white, zero coordinates.</summary>
    public static UIVertex Simple => new(Vector3.Zero, Color32.White, Vector4.Zero);
}
