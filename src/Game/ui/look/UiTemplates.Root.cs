using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

public static partial class UiTemplates
{
    /// <summary>Builds a UI root in code: a portrait canvas, its event system and a "Camera" child.</summary>
    public static GameObject BuildBareRoot()
    {
        var rt = new RectTransform();
        var go = new GameObject("UiRoot", rt) { Layer = UiBuilder.UiLayer };
        BuildRoot(go);
        return go;
    }

    internal static void BuildRoot(GameObject go)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = 0;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<EventSystem>();
        // the UI camera: draws only the UI layer over the scene camera (see CameraAdditional)
        var camGo = new GameObject("Camera") { Layer = UiBuilder.UiLayer };
        camGo.Transform.SetParent(go.Transform, worldPositionStays: false);
        var cam = camGo.AddComponent<Camera>();
        cam.CullingMask = 1 << UiBuilder.UiLayer;
        cam.ClearsTarget = false;
        cam.Depth = 100;
    }
}
