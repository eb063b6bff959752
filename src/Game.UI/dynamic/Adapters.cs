/*
 * Carries what a DynamicTextureHolder shows over to the graphic component on its object. The
 * holder calls SetTexture when a sheet is assigned and SetSprite when a sprite name is, and each
 * adapter overrides only the call its component can use, the base versions doing nothing. Adapters
 * hold no picture state: besides the arguments they read the sheet, the sprite name and the sizing
 * flags back from the holder, which must therefore store them before it calls. The image, raw
 * image and sprite renderer adapters then ask the holder to reapply the sheet's offset.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>A renderer with material slots (a mesh renderer): what <see cref="MeshRendererAdapter"/> writes textures to.</summary>
public interface ISharedMaterials
{
    IReadOnlyList<UIMaterial?> SharedMaterials { get; }
}

/// <summary>An adapter over the first component of kind <typeparamref name="T"/> on the holder's object.</summary>
public abstract class BaseAdapter<T>(DynamicTextureHolder holder) : IAdapter where T : class
{
    /// <summary>
    /// Only a hit is cached: while the component is missing, each access to DataTarget searches the
    /// object again.
    /// </summary>
    private T? dataTarget;

    /// <summary>
    /// Copied once at construction, so a later change of the holder's nameId does not reach an
    /// existing adapter.
    /// </summary>
    public string mainTextureId { get; } = holder.nameId;

    public DynamicTextureHolder dynamicScript { get; } = holder;

    public T? DataTarget => dataTarget ??= dynamicScript.GetComponent<T>();

    public virtual Vector2 TargetPos => Vector2.Zero;

    public virtual void SetSprite(Sprite? sprite, bool isSetNativeSize) { }

    public virtual void SetTexture(Texture? texture, bool isSetNativeSize) { }
}

public sealed class ImageAdapter(DynamicTextureHolder holder) : BaseAdapter<Image>(holder)
{
    public override Vector2 TargetPos => DataTarget?.RectTransform?.AnchoredPosition ?? Vector2.Zero;

    public override void SetSprite(Sprite? sprite, bool isSetNativeSize)
    {
        var img = DataTarget;
        if (img is null)
            return;
        img.Sprite = sprite;
        // A null sprite is still assigned above, which clears the image, but it skips the
        // resizing.
        if (img.Sprite is not null && isSetNativeSize)
        {
            // The size comes from the sheet's record, found under the name the holder stored just
            // before this call.
            var info = dynamicScript.DynamicTextureAsset?.GetSpriteInfo(dynamicScript.SpriteName);
            if (info is null)
                return;
            if (info.originWidth == 0 || info.originHeight == 0)
                Log.Error(img.GameObject.Name + "  SetSprite Failed: size == 0");
            if (img.RectTransform is { } rt)
                rt.SizeDelta = new Vector2(info.originWidth, info.originHeight);
            img.SetAllDirty();
        }
        dynamicScript.ApplyOffsetToPositionIfAuto();
    }
}

public sealed class RawImageAdapter(DynamicTextureHolder holder) : BaseAdapter<RawImage>(holder)
{
    public override Vector2 TargetPos => DataTarget?.RectTransform?.AnchoredPosition ?? Vector2.Zero;

    public override void SetTexture(Texture? texture, bool isAutoNativeSize)
    {
        var raw = DataTarget;
        if (raw is null)
            return;
        var sheet = dynamicScript.DynamicTextureAsset;
        // The texture comes from the holder's current sheet, not from the argument; a holder
        // without a sheet clears the image.
        raw.Texture = sheet?.texture;
        if (isAutoNativeSize && raw.Texture is not null)
        {
            if (dynamicScript.useOriginSize)
            {
                if (raw.RectTransform is { } rt)
                {
                    // With both anchors on one point, SizeDelta is the plain size instead of a
                    // difference from the parent's size.
                    rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                    // A sheet 200 wide at 100 pixels per unit with texSizeScale 2 becomes 100 /
                    // 100 * 200 * 2 = 400 wide; at 50 pixels per unit it becomes 800.
                    if (sheet is not null)
                        rt.SizeDelta = new Vector2(100 / sheet.pixelsPerUnit * sheet.width * sheet.texSizeScale,
                            100 / sheet.pixelsPerUnit * sheet.height * sheet.texSizeScale);
                }
            }
            else
            {
                raw.SetNativeSize();
            }
        }
        dynamicScript.ApplyOffsetToPositionIfAuto();
    }
}

public sealed class MeshRendererAdapter(DynamicTextureHolder holder) : BaseAdapter<ISharedMaterials>(holder)
{
    public override void SetTexture(Texture? texture, bool isSetNativeSize)
    {
        var mats = DataTarget?.SharedMaterials;
        // The holder's materialIndex starts at -1, so no material is touched until a valid slot is
        // set.
        var index = dynamicScript.materialIndex;
        if (mats is null || index < 0 || index >= mats.Count || mats[index] is not { } m)
            return;
        var sheet = dynamicScript.MainTexture;
        // a texture of 128 pixels and more that is already the sheet stays; a smaller one is a placeholder
        if (m.MainTexture is { } current && ReferenceEquals(current, sheet) && current.Width >= 128)
            return;
        m.MainTexture = sheet;
        m.MarkChanged();
    }
}

public sealed class SpriteRendererAdapter(DynamicTextureHolder holder) : BaseAdapter<SpriteRenderer>(holder)
{
    public override Vector2 TargetPos
    {
        get
        {
            var p = dynamicScript.Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    public override void SetSprite(Sprite? sprite, bool isSetNativeSize)
    {
        var r = DataTarget;
        if (r is null)
            return;
        // Saved and written back around the sprite assignment, so the renderer keeps its size
        // whatever the new sprite is.
        var size = r.Size;
        r.Sprite = sprite;
        r.Size = size;
        if (r.Sprite is not null && isSetNativeSize)
        {
            // With autoApplyOffset the scale goes back to 1 first, because the holder multiplies
            // the offset by the current scale and only then sets texSizeScale; otherwise a second
            // call would scale the offset by the factor left from the first.
            var s = dynamicScript.autoApplyOffset ? 1 : dynamicScript.DynamicTextureAsset?.texSizeScale ?? 1;
            dynamicScript.Transform.LocalScale = new Vector3(s, s, s);
        }
        dynamicScript.ApplyOffsetToPositionIfAuto();
    }
}

/// <summary>Takes a sheet on a UI image without showing anything (kept for templates that name it).</summary>
public sealed class SetTextureAdapter(DynamicTextureHolder holder) : BaseAdapter<Image>(holder);
