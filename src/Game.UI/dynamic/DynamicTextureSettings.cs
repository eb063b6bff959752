/*
 * Keeps one settings object, made on first use, that decides which IAdapter a DynamicTextureHolder
 * gets, through a replaceable delegate whose default inspects the components on the holder's
 * object.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>The sprite-sheet library's settings: the adapter factory of every holder and the load-at-creation switch.</summary>
public sealed class DynamicTextureSettings
{
    private static readonly HostValue<DynamicTextureSettings?> instanceValue = new();
    private static DynamicTextureSettings? instance { get => instanceValue.Value; set => instanceValue.Value = value; }

    public Func<DynamicTextureHolder, IAdapter?>? CreateAdapterDelegate;
    public bool showTextureThumbnailInHolder = true;
    public bool showSpriteDetailInHolder = true;

    /// <summary>Holders load their sheet at creation through the installed loader; off in the shipped settings.</summary>
    public bool enableSetByGivenAssetOnAwake;

    public static DynamicTextureSettings Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new DynamicTextureSettings();
                instance.Initialize();
            }
            return instance;
        }
    }

    /// <summary>
    /// Fills the delegate only while it is null, so a factory set earlier survives another call.
    /// </summary>
    public void Initialize() => CreateAdapterDelegate ??= CreateAdapterDefault;

    /// <summary>
    /// Picks the adapter by the first component found, so the order matters: an object with both an
    /// Image and a SpriteRenderer gets an ImageAdapter. An object with none of the four yields
    /// null.
    /// </summary>
    public static IAdapter? CreateAdapterDefault(DynamicTextureHolder holder)
    {
        var go = holder.GameObject;
        if (go.GetComponent<Image>() is not null)
            return new ImageAdapter(holder);
        if (go.GetComponent<RawImage>() is not null)
            return new RawImageAdapter(holder);
        if (go.GetComponent<ISharedMaterials>() is not null)
            return new MeshRendererAdapter(holder);
        if (go.GetComponent<SpriteRenderer>() is not null)
            return new SpriteRendererAdapter(holder);
        return null;
    }
}
