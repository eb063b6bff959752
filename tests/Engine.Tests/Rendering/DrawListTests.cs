/*
 * Checks how draws become batches and in what order they reach the screen, from the bare list up
 * to a rendered frame. The first two tests fill a DrawList by hand and read its commands, with no
 * host. The others build a scene inside a HeadlessHost, call Step to render a frame, and then read
 * the recorded commands, the camera's mapping or the pixels. Objects must be set up before Step,
 * since the results read afterwards come from that frame.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Two distinct textures, so that switching from one to the other forces a new batch.
    /// </summary>
    private static readonly Texture2D texA = new(2, 2, null, "a");
    private static readonly Texture2D texB = new(2, 2, null, "b");

    [Fact]
    public void ConsecutiveDrawsWithTheSameStateShareOneBatch()
    {
        var list = new DrawList();
        list.AddRect(texA, new Rect(0, 0, 10, 10), Rect.Unit, Color32.White);
        list.AddRect(texA, new Rect(10, 0, 10, 10), Rect.Unit, Color32.White);
        list.AddRect(texB, new Rect(20, 0, 10, 10), Rect.Unit, Color32.White);
        list.PushScissor(new RectInt(0, 0, 5, 5));
        list.AddRect(texB, new Rect(30, 0, 10, 10), Rect.Unit, Color32.White);
        list.PopScissor();

        // The two texA rects merge, texB starts a second batch, and the scissor starts a third
        // although the texture stays texB. A rect takes 4 vertices and 6 indices, hence 12 indices
        // in the first batch and 16 vertices over four rects.
        Assert.Equal(3, list.CommandCount);
        Assert.Equal(12, list.Commands[0].IndexCount);
        Assert.Same(texB, list.Commands[1].Texture);
        Assert.True(list.Commands[2].HasScissor);
        Assert.Equal(16, list.VertexCount);
    }

    [Fact]
    public void NestedScissorsIntersectAndAnEmptyBoxDropsTriangles()
    {
        var list = new DrawList();
        list.PushScissor(new RectInt(0, 0, 100, 100));
        // This box reaches to 150, but the outer one ends at 100, so 50 to 100 is left on each
        // axis: a 50x50 box.
        list.PushScissor(new RectInt(50, 50, 100, 100));
        Assert.Equal(new RectInt(50, 50, 50, 50), list.CurrentScissor);
        // Lies wholly outside the current box, so the intersection is empty and the rect added
        // next leaves no command at all.
        list.PushScissor(new RectInt(200, 200, 10, 10));
        list.AddRect(new Rect(0, 0, 10, 10), Color32.White);
        Assert.Equal(0, list.CommandCount);
        list.PopScissor();
        list.PopScissor();
        list.PopScissor();
        Assert.Null(list.CurrentScissor);
        // All three pushes are already undone, so one more pop has no match and must throw.
        Assert.Throws<InvalidOperationException>(list.PopScissor);
    }

    [Fact]
    public void SpriteRenderersDrawBySortingLayerThenOrder()
    {
        // The argument order is the drawing order, back to front.
        SortingLayer.Define("Floor", SortingLayer.DefaultName, "Characters");
        try
        {
            using var host = new HeadlessHost();
            var camGo = new GameObject("cam") { Tag = "MainCamera" };
            camGo.AddComponent<Camera>();
            (string Name, string Layer, int Order)[] setup =
            [
                ("hero", "Characters", 0),
                ("rug", "Floor", 5),
                ("table", SortingLayer.DefaultName, 2),
                ("chair", SortingLayer.DefaultName, 1),
            ];
            // Each sprite gets its own texture, which keeps the sprites in separate batches and
            // lets a command be traced back to its name.
            var textures = new Dictionary<Texture, string>();
            foreach (var (name, layer, order) in setup)
            {
                var tex = new Texture2D(4, 4, null, name);
                textures[tex] = name;
                var sr = new GameObject(name).AddComponent<SpriteRenderer>();
                sr.Sprite = Sprite.Create(tex, 4);
                sr.SortingLayerName = layer;
                sr.SortingOrder = order;
            }
            host.Step();

            var drawn = host.Renderer.LastCommands
                .Where(c => c.Kind == DrawCommandKind.Triangles)
                .Select(c => textures[c.Texture!])
                .ToArray();
            // The layer outranks the order: rug comes first despite its 5 and hero last despite
            // its 0. Within the default layer, chair (1) precedes table (2), the reverse of their
            // creation.
            Assert.Equal(["rug", "chair", "table", "hero"], drawn);
        }
        finally
        {
            // The layers are static and would outlive this test, so they are redefined even when
            // an assertion fails.
            SortingLayer.Define();
        }
    }

    [Fact]
    public void CameraMapsWorldToScreenAndBack()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 4.8f; // 100 px per unit on a 960 px screen
        cam.Transform.Position = new Vector3(1, 2, -10);
        host.Step();

        // The point is one unit right of and above the camera, so 100 px from the screen's centre
        // (270, 480). Screen y grows downwards: 270 + 100 = 370 and 480 - 100 = 380.
        var screen = cam.WorldToScreenPoint(new Vector3(2, 3, 0));
        Assert.Equal(370f, screen.X, 3);
        Assert.Equal(380f, screen.Y, 3);
        var world = cam.ScreenToWorldPoint(screen);
        Assert.Equal(2f, world.X, 4);
        Assert.Equal(3f, world.Y, 4);
        Assert.Same(cam, Camera.Main);
    }

    [Fact]
    public void ACameraWithATargetDrawsIntoItBeforeTheScreenAndTheScreenCanShowIt()
    {
        using var host = new HeadlessHost(screenWidth: 100, screenHeight: 100);
        var target = new RenderTexture(50, 50, "view");
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.BackgroundColor = new Color32(0, 0, 255, 255);
        cam.OrthographicSize = 1;
        var red = new Texture2D(1, 1, [255, 0, 0, 255]);
        var dot = new GameObject("dot").AddComponent<SpriteRenderer>();
        dot.Sprite = Sprite.Create(red, 2); // half a unit wide: the middle quarter of the view
        var shower = new GameObject("ui").AddComponent<Shower>();
        shower.Target = target;
        host.Step();

        var kinds = host.Renderer.LastCommands.Select(c => c.Kind).ToArray();
        // The first clear is the screen's. The camera's clear and sprite sit between BeginTarget
        // and EndTarget, and the last triangles are the overlay, which can show the view only once
        // it is finished.
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.BeginTarget, DrawCommandKind.Clear, DrawCommandKind.Triangles, DrawCommandKind.EndTarget, DrawCommandKind.Triangles], kinds);
        var view = host.Renderer.ReadPixels(target)!;
        Assert.Equal(new Color32(255, 0, 0, 255), view.GetPixel(25, 25));
        Assert.Equal(new Color32(0, 0, 255, 255), view.GetPixel(2, 2));

        // the overlay shows the view only inside its scissor box (the left half of the screen)
        var shot = host.Renderer.CaptureScreen()!;
        // The 50x50 view is stretched to 100x100, so the dot spans about 37 to 62 across. Column
        // 49 is in the dot and still inside the box, which ends at 50.
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(49, 50));
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel(10, 10));
        Assert.Equal(Color32.Black, shot.GetPixel(90, 10));
    }

    /// <summary>
    /// Draws a render texture over the whole 100x100 screen, clipped to its left half. It is
    /// registered as an overlay only while enabled.
    /// </summary>
    private sealed class Shower : Component, IOverlayDrawer
    {
        public RenderTexture? Target;

        public int OverlayOrder => 0;

        protected internal override void OnEnable() => EngineRuntime.Current.Rendering.AddOverlay(this);

        protected internal override void OnDisable() => EngineRuntime.Current.Rendering.RemoveOverlay(this);

        public void DrawOverlay(DrawList list)
        {
            list.PushScissor(new RectInt(0, 0, 50, 100));
            list.AddRect(Target, new Rect(0, 0, 100, 100), Rect.Unit, Color32.White);
            list.PopScissor();
        }
    }
}
