using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// Clips every graphic below this object to this object's rect (a scroll view's viewport). Nested masks clip to the
/// overlap of their rects; graphics wholly outside are not drawn and take no pointer hits.
/// </summary>
public sealed class RectMask2D : UIBehaviour, IClipper
{
    /// <summary>Extra inset in canvas units: left, bottom, right, top.</summary>
    public Vector4 Padding
    {
        get => padding;
        set
        {
            if (padding == value)
                return;
            padding = value;
            if (GameObjectOrNull is { } go)
                go.Transform.MarkDrawChanged();
        }
    }

    private Vector4 padding;

    public bool IsClipping => IsActiveAndEnabled && RectTransform is not null;

    public Rect GetScreenClipRect(in Matrix4x4 worldToScreen) => ScreenRectOf(RectTransform!, worldToScreen, Padding);

    /// <summary>The screen-space bounding box (y down) of a rect transform's rect, shrunk by a padding.</summary>
    internal static Rect ScreenRectOf(RectTransform rt, in Matrix4x4 worldToScreen, Vector4 padding)
    {
        var r = rt.Rect;
        var local = Rect.FromMinMax(r.XMin + padding.X, r.YMin + padding.Y, r.XMax - padding.Z, r.YMax - padding.W);
        var m = rt.LocalToWorldMatrix * worldToScreen;
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.FromMinMax(minX, minY, MathF.Max(minX, maxX), MathF.Max(minY, maxY));
    }
}
