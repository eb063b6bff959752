using Garrow.Engine;
using Garrow.Engine.Rendering;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>Stacks the UI camera over the camera on this object: the UI draws after the scene and keeps its image.</summary>
public sealed class CameraAdditional : Component
{
    protected override void Start()
    {
        var ui = ArchitectureScope.Of(this)?.GetSystem<UISystem>().UICamera;
        var scene = GetComponent<Camera>();
        if (ui is null || scene is null)
            return;
        // overlay: no clear of its own, drawn right after the scene camera
        ui.ClearsTarget = false;
        ui.Depth = scene.Depth + 1;
    }
}
