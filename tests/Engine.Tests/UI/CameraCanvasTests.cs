using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class CameraCanvasTests
{
    [Fact]
    public void CameraCanvasFillsTheUiCameraViewAndConvertsPointsThroughIt()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var scene = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        scene.Depth = 0;
        var uiCamGo = new GameObject("Camera");
        uiCamGo.Transform.Position = new Vector3(1000, 0, -10); // far from the level, as the UI root's camera is
        var uiCam = uiCamGo.AddComponent<Camera>();
        uiCam.Depth = 1;
        uiCam.ClearsTarget = false;
        uiCam.CullingMask = 1 << 5;
        uiCam.OrthographicSize = 9.6f; // 50 pixels per world unit

        var canvas = UiFixture.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCam;
        canvas.GameObject.AddComponent<CanvasScaler>(); // 1080x1920 reference: scale 0.5
        var img = UiFixture.Add<Image>(canvas.Transform, "badge", new Vector2(200, 100), new Vector2(200, 0));
        host.Step();

        // 200 canvas units right of centre = 100 screen pixels = 2 world units from the camera
        Assert.Equal(1002f, img.Transform.Position.X, 3);
        var screen = RectTransformUtility.WorldToScreenPoint(uiCam, img.Transform.Position);
        Assert.Equal(new Vector2(370, 480), screen, new RectTransformTests.VectorComparer());
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(img.RectTransform!, new Vector2(420, 455), uiCam, out var local));
        Assert.Equal(new Vector2(100, 50), local, new RectTransformTests.VectorComparer());

        // what is drawn lands at the same screen place
        var v = host.Renderer.LastVertices.ToArray();
        Assert.Contains(v, x => MathF.Abs(x.Position.X - 320) < 0.01f && MathF.Abs(x.Position.Y - 505) < 0.01f);

        // and pointer hits go through the same camera
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        host.Step();
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(es) { Position = new Vector2(370, 480) }, hits);
        Assert.Single(hits);
        Assert.Same(uiCam, hits[0].Module!.EventCamera);
    }
}
