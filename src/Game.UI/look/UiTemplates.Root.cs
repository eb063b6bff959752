using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

public static partial class UiTemplates
{
    /// <summary>The widest the UI is laid out, as width over height (9:16).</summary>
    public const float PortraitAspect = 9f / 16f;

    /// <summary>The sorting order of the dark sides of a letterboxed window, over every panel.</summary>
    public const int LetterboxOrder = 30000;

    // wide enough to cover the sides of any window the canvas is centred in (canvas units)
    private const float SideBarWidth = 20000;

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
        // the game is laid out in portrait: a wider window shows it in a centred 9:16 column with dark sides
        scaler.MaxAspect = PortraitAspect;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<EventSystem>();
        if (go.GetComponent<RectTransform>() is { } rootRect)
        {
            var root = UiBuilder.Wrap(rootRect);
            root.Child("Letterbox", out var box, l => l.Stretch().Canvas(LetterboxOrder));
            box.Child("Left", l => l.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(1, 0.5f).Pos(0, 0).Size(SideBarWidth, 0).Image(null, Color.Black, raycastTarget: false));
            box.Child("Right", l => l.Anchors(new Vector2(1, 0), new Vector2(1, 1)).Pivot(0, 0.5f).Pos(0, 0).Size(SideBarWidth, 0).Image(null, Color.Black, raycastTarget: false));
        }
        // the UI camera: draws only the UI layer over the scene camera (see CameraAdditional)
        var camGo = new GameObject("Camera") { Layer = UiBuilder.UiLayer };
        camGo.Transform.SetParent(go.Transform, worldPositionStays: false);
        var cam = camGo.AddComponent<Camera>();
        cam.CullingMask = 1 << UiBuilder.UiLayer;
        cam.ClearsTarget = false;
        cam.Depth = 100;
    }
}
