using Garrow.Engine;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// The standing panel the world tips live in: one child layer per tip <see cref="FloatBase.hierarchy"/> (named by
/// the number) and <see cref="flyNode"/> for reward fly-in icons. Every tip handed out moves into its layer.
/// </summary>
public sealed class FloatTipView : AbstractBasePanel
{
    public Transform? flyNode;

    protected override void Awake()
    {
        base.Awake();
        RegisterEvent<AddTipEvent>(OnAddTip).UnRegisterWhenSceneObjectDestroyed(this);
    }

    private void OnAddTip(AddTipEvent e)
    {
        if (e.Tip is not FloatBase tip)
            return;
        var layer = GetLayer(tip.hierarchy);
        if (layer is not null)
            tip.Transform.SetParent(layer, worldPositionStays: false);
    }

    // PERF: the layers are looked up once per hierarchy value, not by name on every tip
    private readonly Dictionary<int, Transform?> layers = new();

    /// <summary>The layer child for a hierarchy value, or null (logged once) when the view has no such layer.</summary>
    public Transform? GetLayer(int hierarchy)
    {
        if (layers.TryGetValue(hierarchy, out var layer))
            return layer;
        var name = hierarchy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        layer = Transform.Find(name);
        if (layer is null)
            LogError("the tip view has no layer " + name);
        layers[hierarchy] = layer;
        return layer;
    }
}
