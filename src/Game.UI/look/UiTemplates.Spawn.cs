using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

public static partial class UiTemplates
{
    /// <summary>
    /// Registers a UI template: the builder gets a rect-transform root named after the template's last path part.
    /// </summary>
    public static ObjectTemplate RegisterUi(string path, Action<UiBuilder> build) =>
        Templates.Register(path, root =>
        {
            root.Layer = UiBuilder.UiLayer;
            var b = UiBuilder.Create(root.Name, root.Transform);
            build(b);
        });

    /// <summary>
    /// Instantiates a template under a parent. A UI template's tree hangs under a plain wrapper object (the engine's
    /// templates start from a plain transform); the wrapper is dropped so the rect-transform root sits directly
    /// under the parent and anchors to it.
    /// </summary>
    public static GameObject Spawn(ObjectTemplate template, Transform? parent)
    {
        var go = template.Instantiate(parent);
        // HACK: until templates can start from a rect transform, unwrap the single UI child
        if (go.Transform is not RectTransform && go.Transform.ChildCount == 1 && go.Transform.GetChild(0) is RectTransform inner)
        {
            var active = go.ActiveSelf;
            inner.SetParent(parent, worldPositionStays: false);
            // HACK: a re-parented rect takes its new parent's size, but its children are not re-placed until the
            // rect itself changes; nudge its size once so every anchored child follows
            var size = inner.SizeDelta;
            inner.SizeDelta = size + new System.Numerics.Vector2(1, 0);
            inner.SizeDelta = size;
            EngineObject.DestroyImmediate(go);
            if (!active)
                inner.GameObject.SetActive(false);
            return inner.GameObject;
        }
        return go;
    }
}
