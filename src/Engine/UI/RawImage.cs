using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>
/// Shows a whole texture, or the part <see cref="UvRect"/> picks (normalised, y-up), stretched over the rect.
/// Also shows render textures (a camera drawn into a texture, such as a character preview).
/// </summary>
public sealed class RawImage : MaskableGraphic
{
    private Texture? texture;
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => texture;
        set { if (!ReferenceEquals(texture, value)) { texture = value; SetAllDirty(); } }
    }

    /// <summary>The part of the texture shown, normalised with (0,0) at the bottom left.</summary>
    public Rect UvRect
    {
        get => uvRect;
        set { if (uvRect != value) { uvRect = value; SetVerticesDirty(); } }
    }

    public override Texture? MainTexture => texture ?? Material.MainTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        vh.AddRectQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color,
            new Vector2(uvRect.XMin, uvRect.YMin), new Vector2(uvRect.XMax, uvRect.YMax));
    }

    public override void SetNativeSize()
    {
        if (texture is null || RectTransform is not { } rt)
            return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(MathF.Round(texture.Width * uvRect.Width), MathF.Round(texture.Height * uvRect.Height)); // halves to even
    }
}
