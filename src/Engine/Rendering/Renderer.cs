namespace Garrow.Engine.Rendering;

/// <summary>
/// A component that draws into the world: cameras collect every enabled renderer on a layer they see and draw
/// them back to front by sorting layer, then <see cref="SortingOrder"/>, then the order they were enabled in.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> must call the base.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayer.DefaultName;

    [NotCopied]
    internal int EnableSequence;

    // the pipeline this renderer is registered with, its place in the pipeline's registry, and the stamp of the
    // last draw-order rebuild that placed it; a copy registers itself when it wakes, so none of them is copied
    [NotCopied]
    internal RenderPipeline? Pipeline;
    [NotCopied]
    internal int RegistryIndex = -1;
    [NotCopied]
    internal int OrderStamp;

    private int sortingOrder;
    private int layerValue;
    private int layerVersion = -1;

    /// <summary>The sorting layer by name (see <see cref="SortingLayer"/>).</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
            layerVersion = -1;
            Pipeline?.MarkOrderChanged();
        }
    }

    /// <summary>The drawing position of <see cref="SortingLayerName"/>, cached until the layers are redefined.</summary>
    public int SortingLayerValue
    {
        get
        {
            if (layerVersion != SortingLayer.Version)
            {
                layerValue = SortingLayer.GetLayerValue(sortingLayerName);
                layerVersion = SortingLayer.Version;
            }
            return layerValue;
        }
    }

    /// <summary>The order within the sorting layer; higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
                return;
            sortingOrder = value;
            Pipeline?.MarkOrderChanged();
        }
    }

    /// <summary>
    /// The light tag: a renderer whose tag a camera's <see cref="LightPass2D"/> lists draws a second time, into that
    /// pass's light texture. Null or empty for renderers that only draw the picture.
    /// </summary>
    public string? LightTag { get; set; }

    /// <summary>Draws this renderer's triangles for <paramref name="camera"/>; called once per camera per frame.</summary>
    protected internal abstract void Draw(DrawList list, Camera camera);

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddRenderer(this);

    protected internal override void OnDisable() => (Pipeline ?? EngineRuntime.Current.Rendering).RemoveRenderer(this);
}
