namespace Garrow.Engine.UI;

/// <summary>
/// A graphic that masks and viewports above it can clip (images, raw images and texts are). Turning
/// <see cref="Maskable"/> off draws it unclipped, for example a drag ghost that must show outside its list.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    private bool maskable = true;

    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable == value)
                return;
            maskable = value;
            SetMaterialDirty();
        }
    }
}
