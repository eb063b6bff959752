/*
 * Holds a sheet and a sprite name and pushes them to the object's graphic through an adapter,
 * which DynamicTextureSettings creates on first need. Assigning DynamicTextureAsset sends the
 * texture, assigning SpriteName looks up the record and sends the sprite, and SetContent does both
 * in the required order. Adapters read the holder's fields during these calls and call
 * ApplyOffsetToPositionIfAuto afterwards, which moves the object by the sheet's offset from a
 * position remembered once.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// Shows one named sprite of one <see cref="DynamicTexture"/> on whatever graphic its object carries. Callers set
/// the sheet first and the name second: a different sheet clears the name.
/// </summary>
public sealed class DynamicTextureHolder : Component
{

    private DynamicTexture? dynamicTexture;
    public int materialIndex = -1;
    public bool isAutoNativeSize;
    public bool useOriginSize;
    public bool isForPreview;
    public bool ignoreSetByGivenAssetOnAwake;
    public string? dynAssetPath;
    private string? spriteName;
    public string nameId = "_MainTex";
    /// <summary>
    /// The last record found. A failed lookup in SpriteName leaves it in place, so RectValue
    /// compares its name before using it.
    /// </summary>
    public SpriteInfo? spriteInfo;
    // the adapter wraps this holder's own image: a copy makes its own instead of drawing into the original's
    [NotCopied]
    private IAdapter? adapter;
    public bool autoApplyOffset;
    public Vector3 originalPosition;
    public bool isOriginalPositionReady;
    public Vector2 calculateOffset;

    public string SpriteName
    {
        get => spriteName ?? "";
        set
        {
            // Stored before the lookup because ImageAdapter reads the name back; without a sheet
            // nothing more happens.
            spriteName = value ?? "";
            if (dynamicTexture is null)
                return;
            var found = dynamicTexture.GetSpriteInfo(spriteName);
            Sprite? sprite = null;
            if (found is not null)
            {
                spriteInfo = found;
                sprite = found.sprite ?? found.CreateSprite(dynamicTexture.texture);
            }
            // An unknown name passes a null sprite on, which clears the graphic instead of leaving
            // the old picture.
            CurrentAdapter?.SetSprite(sprite, isAutoNativeSize);
        }
    }

    public DynamicTexture? DynamicTextureAsset
    {
        get => dynamicTexture;
        set
        {
            // Assigning the same sheet again keeps the name and just resends the texture, which
            // ResetAdapter relies on.
            if (!ReferenceEquals(value, dynamicTexture))
                spriteName = "";
            dynamicTexture = value;
            if (value?.texture is { } tex && CurrentAdapter is { } a)
                a.SetTexture(tex, isAutoNativeSize);
        }
    }

    public Texture? MainTexture => dynamicTexture?.texture;

    public IAdapter? Adapter => adapter;

    public IAdapter? CurrentAdapter
    {
        get
        {
            if (adapter is null)
            {
                var settings = DynamicTextureSettings.Instance;
                adapter = settings.CreateAdapterDelegate?.Invoke(this);
            }
            return adapter;
        }
    }

    public Rect RectValue
    {
        get
        {
            // Looks the record up again when there is none for a set name, or when the one held
            // belongs to another name. A miss ends in the default rect.
            if ((spriteInfo is null && dynamicTexture is not null && !string.IsNullOrEmpty(spriteName))
                || (spriteInfo is not null && spriteInfo.name != SpriteName))
                spriteInfo = dynamicTexture?.GetSpriteInfo(SpriteName);
            return spriteInfo?.rect ?? default;
        }
    }

    public Vector2 Pivot => spriteInfo?.pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>
    /// Reads the field, not CurrentAdapter, so asking for the offset does not create an adapter.
    /// </summary>
    public Vector2 Offset => dynamicTexture?.GetCenterOffset(adapter is RawImageAdapter) ?? Vector2.Zero;

    public bool IsUsingAtlas => dynamicTexture is not null && dynamicTexture.SpriteCount > 1;

    protected override void Awake()
    {
        var settings = DynamicTextureSettings.Instance;
        // The current name is passed as an argument, so it is read before the new sheet clears the
        // field.
        if (settings.enableSetByGivenAssetOnAwake && !ignoreSetByGivenAssetOnAwake)
            SetContent(Keelwork.ArchitectureScope.Of(this)?.GetUtility<IDynamicTextureAwakeLoader>()?.Load(dynAssetPath, this), spriteName);
        ApplyOffsetToPositionIfAuto();
    }

    public void SetContent(DynamicTexture? dt, string? setSpriteName)
    {
        DynamicTextureAsset = dt;
        // Without a given name the sheet's own name is used, which suits a sheet whose single
        // sprite is named after it.
        if (dynamicTexture is not null)
            SpriteName = string.IsNullOrEmpty(setSpriteName) ? dynamicTexture.name : setSpriteName;
    }

    /// <summary>
    /// Makes a new adapter, which finds the graphic component afresh, then sends the current sheet
    /// and name through it.
    /// </summary>
    public void ResetAdapter()
    {
        adapter = null;
        _ = CurrentAdapter;
        var name = spriteName;
        DynamicTextureAsset = dynamicTexture;
        SpriteName = name ?? "";
    }

    public void ApplyOffsetToPositionIfAuto()
    {
        // The offset belongs to the sheet as a whole, so a sheet of several sprites is left where
        // it is.
        if (dynamicTexture is null || IsUsingAtlas || !autoApplyOffset)
            return;
        // Captured only once, so repeated calls start from the same place and offsets do not add
        // up.
        if (!isOriginalPositionReady)
        {
            originalPosition = Transform.LocalPosition;
            isOriginalPositionReady = true;
        }
        var isRect = Transform is RectTransform;
        // Rect transforms take the offset as is, others a hundredth of it: from X 10, an offset of
        // 30 at scale 1 leads to 40 or to 10.3.
        var f = isRect ? 1f : 0.01f;
        var offset = Offset;
        var scale = Transform.LocalScale;
        calculateOffset = new Vector2(offset.X * f * scale.X, offset.Y * f * scale.Y);
        Transform.LocalPosition = originalPosition + new Vector3(calculateOffset, 0);
        if (!isRect)
        {
            // Written after the offset was computed from the previous scale; the order matters to
            // SpriteRendererAdapter, which resets the scale beforehand.
            var s = dynamicTexture.texSizeScale;
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>
    /// Restores the position only: the scale stays, and the remembered position is kept for the
    /// next offset.
    /// </summary>
    public void RevertToOriginalPosition()
    {
        if (dynamicTexture is not null && !IsUsingAtlas && isOriginalPositionReady)
            Transform.LocalPosition = originalPosition;
    }
}

/// <summary>
/// The loader a host may register in the container for holders that load their sheet at creation (with the
/// settings' switch on); none is registered, so such a holder starts without a sheet.
/// </summary>
public interface IDynamicTextureAwakeLoader
{
    DynamicTexture? Load(string? path, DynamicTextureHolder holder);
}
