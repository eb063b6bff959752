using System.Numerics;

namespace Garrow.Engine.UI;

/// <summary>
/// A mask shaped by the graphic on the same object: children are clipped to it. Our renderer clips with scissor
/// boxes, so the clip is the graphic's rect (rounded corners of a mask sprite are not cut); <see cref="ShowMaskGraphic"/>
/// false hides the graphic itself while it still clips.
/// </summary>
public sealed class Mask : UIBehaviour, IClipper
{
    private bool showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            showMaskGraphic = value;
            if (GetComponent<Graphic>() is { } g)
                g.Cull = !value;
        }
    }

    public bool IsClipping => IsActiveAndEnabled && RectTransform is not null;

    public Rect GetScreenClipRect(in Matrix4x4 worldToScreen) => RectMask2D.ScreenRectOf(RectTransform!, worldToScreen, Vector4.Zero);

    protected internal override void OnEnable() => ShowMaskGraphic = showMaskGraphic;
}
