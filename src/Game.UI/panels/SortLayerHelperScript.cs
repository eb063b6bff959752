/*
 * Stamps one sorting layer and order on a stored array of renderers, refilled from the object's
 * children by the LayerName setter and, when autoSet is on, by Awake and Start.
 */
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>Gives every renderer under its object one sorting layer and order (effects and skeletons inside panels).</summary>
public sealed class SortLayerHelperScript : Component
{
    public Renderer[] renderers = [];
    public bool autoSet;
    public string layerName = "Default";
    public int layerValue;

    public string LayerName
    {
        get => layerName;
        set
        {
            layerName = value;
            Collect();
            Apply();
        }
    }

    public int LayerValue
    {
        get => layerValue;
        set
        {
            layerValue = value;
            // Reuses the stored array, so a renderer added since the last Collect keeps its own
            // order.
            Apply();
        }
    }

    protected override void Awake() => AutoSet();

    /// <summary>
    /// Collects again to catch renderers added after Awake.
    /// </summary>
    protected override void Start() => AutoSet();

    private void AutoSet()
    {
        if (!autoSet)
            return;
        Collect();
        Apply();
    }

    /// <summary>
    /// Inactive children count too, so one activated later already has the layer.
    /// </summary>
    private void Collect() => renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    private void Apply()
    {
        foreach (var r in renderers)
        {
            r.SortingLayerName = layerName;
            r.SortingOrder = layerValue;
        }
    }
}
