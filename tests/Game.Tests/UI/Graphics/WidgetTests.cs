/*
 * Checks the drawing and layout widgets of the game's UI by comparing their meshes, sizes and
 * anchors with numbers worked out by hand. Most tests build a widget on its own GameObject through
 * Make and set its properties. They then either read its state or pass it to Mesh, which runs the
 * widget's mesh code directly and returns vertices and indices. No test waits for a frame: layout,
 * animation and safe-area updates are triggered by explicit calls. The headless host belongs to
 * the test instance, while NotchCut.IsDesktop is static state that its test has to put back.
 */
using System.Numerics;
using System.Reflection;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI.Graphics;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own host,
    /// created before the test body runs and ended by Dispose.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rect is attached and sized before the component is added, so the component already finds
    /// its final size when it starts. Callers get only the component and reach the rect through it.
    /// </summary>
    private static T Make<T>(Vector2 size) where T : Component, new()
    {
        var rt = new RectTransform();
        _ = new GameObject(typeof(T).Name, rt);
        rt.SizeDelta = size;
        return rt.GameObject.AddComponent<T>();
    }

    private static UIVertex[] Mesh(Graphic g, out int[] indices)
    {
        var vh = new VertexHelper();
        // The lookup starts from the runtime type, so an override in a subclass is the one that
        // runs. The parameter list picks the VertexHelper overload. If no such method exists the
        // call fails on null, and an exception thrown inside it arrives wrapped in a
        // TargetInvocationException.
        g.GetType().GetMethod("OnPopulateMesh", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(VertexHelper)])!.Invoke(g, [vh]);
        indices = vh.Indices.ToArray();
        return vh.Vertices.ToArray();
    }

    private static UIVertex[] Mesh(Graphic g) => Mesh(g, out _);

    [Theory]
    // sprite pixels, the icon's box -> the icon's size: in a counter's box (none or under 64) a drawn picture finer
    // than the 64-unit icons keeps their size, others their own; in a reward's box the longer side fills it
    [InlineData(120, 120, 0f, 64f, 64f)]
    [InlineData(120, 60, 0f, 64f, 32f)]
    [InlineData(64, 64, 0f, 64f, 64f)]
    [InlineData(32, 48, 0f, 32f, 48f)]
    [InlineData(120, 120, 44.8f, 64f, 64f)]
    [InlineData(32, 48, 182f, 121.33333f, 182f)]
    [InlineData(256, 128, 182f, 182f, 91f)]
    public void AnItemIconTakesItsNativeSizeAtMostTheIconSizeOrFillsARewardsBox(int width, int height, float box, float shownX, float shownY)
    {
        // The starting size of 10 × 10 matches no expected result, so a call that does nothing
        // fails. For 120 × 60 without a box the scale is 64 / 120, giving 64 × 32. For 32 × 48 in
        // a box of 182 it is 182 / 48, giving 121.33 × 182.
        var image = Make<Image>(new Vector2(10, 10));
        image.Sprite = Sprite.Create(new Texture2D(width, height), 100f, Vector4.Zero);
        CommonItem.FitNativeSize(image, box);
        var shown = image.RectTransform!.SizeDelta;
        Assert.Equal(shownX, shown.X, 3);
        Assert.Equal(shownY, shown.Y, 3);
    }

    // a 100 × 20 sprite with 10-pixel caps left and right
    private static Sprite Bar() => Sprite.Create(new Texture2D(100, 20), 100f, new Vector4(10, 0, 10, 0));

    [Theory]
    [InlineData(0.05f, true, 1, 5f)]   // half the left cap (caps are 10 % of the bar)
    [InlineData(0.5f, true, 2, 50f)]   // the cap and part of the middle, no last cap
    [InlineData(1f, true, 3, 100f)]    // every cell
    [InlineData(1f, false, 3, 100f)]   // no centre: the middle cell is left out
    public void SlicedFillCutsAlongTheFill(float fill, bool centre, int columns, float right)
    {
        var bar = Make<ExtendImage>(new Vector2(100, 20));
        bar.Sprite = Bar();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.SlicedClipMode = true;
        bar.FillAmount = fill;
        bar.FillCenter = centre;
        var v = Mesh(bar);
        // Each column has three rows of quads with four vertices each, and rows of zero height
        // count too, since this sprite has no top or bottom border. One column gives 12 vertices,
        // three give 36, and three without the centre give (9 - 1) * 4 = 32.
        Assert.Equal((columns * 3 - (centre || columns < 2 ? 0 : 1)) * 4, v.Length);
        // The rect is centred on its pivot and runs from -50 to 50, so the expected right edge is
        // measured from -50: a fill of 0.05 ends at -45.
        Assert.Equal(-50 + right, v.Max(p => p.Position.X), 3);
        if (fill < 0.1f)
            Assert.Equal(5f / 100, v.Max(p => p.Uv0.X), 4); // the cap's texture cut to match
    }

    [Fact]
    public void BarWithoutALastCapDrawsFullAtFullFill()
    {
        var bar = Make<ExtendImage>(new Vector2(500, 20));
        // The right border is 0, so working out a filled share of the last cap would divide by
        // zero.
        bar.Sprite = Sprite.Create(new Texture2D(100, 20), 100f, new Vector4(10, 0, 0, 0));
        bar.Type = ImageType.Filled;
        bar.SlicedClipMode = true;
        bar.FillAmount = 1;
        var v = Mesh(bar);
        // This check has to stand beside the maximum below, because LINQ's Max ranks NaN under
        // every number and would pass over a broken vertex.
        Assert.All(v, p => Assert.True(float.IsFinite(p.Position.X)));
        Assert.Equal(250, v.Max(p => p.Position.X), 3);
    }

    /// <summary>
    /// Each case removes one condition for slicing: the first has a straight fill but no border,
    /// the second has borders but a radial fill.
    /// </summary>
    [Theory]
    [InlineData(false, FillMethod.Horizontal)] // no border
    [InlineData(true, FillMethod.Radial360)]
    public void SlicedFillFallsBackToTheStandardImage(bool border, FillMethod method)
    {
        Sprite sprite = border ? Bar() : Sprite.Create(new Texture2D(100, 20));
        var a = Make<ExtendImage>(new Vector2(200, 20));
        var b = Make<Image>(new Vector2(200, 20));
        // Both images get identical settings, and only the ExtendImage then gets SlicedClipMode,
        // so a difference in the positions can come only from that mode. Texture coordinates are
        // not compared.
        foreach (var img in new Image[] { a, b })
        {
            img.Sprite = sprite;
            img.Type = ImageType.Filled;
            img.FillMethod = method;
            img.FillAmount = 0.4f;
        }
        a.SlicedClipMode = true;
        Assert.Equal(Mesh(b).Select(v => v.Position), Mesh(a).Select(v => v.Position));
    }

    [Fact]
    public void BothMirrorsDrawTheTopLeftQuarterUprightAndDoubleTheNativeSize()
    {
        var img = Make<AdvancedImage>(new Vector2(100, 100));
        img.Sprite = Sprite.Create(new Texture2D(30, 20));
        img.horizontalMirror = true;
        img.verticalMirror = true;
        var v = Mesh(img, out var idx);
        // The four quarters share their vertices in a 3 × 3 grid, hence 9 instead of 16. They have
        // two triangles each, so 4 * 2 * 3 = 24 indices. The checks below depend on the order in
        // which the vertices are added, which is not row by row: index 0 is the middle of the left
        // edge and index 4 the top right corner.
        Assert.Equal(9, v.Length);
        Assert.Equal(24, idx.Length);
        Assert.Equal((new Vector3(-50, 0, 0), new Vector4(0, 0, 0, 0)), (v[0].Position, v[0].Uv0)); // upright quarter's bottom-left
        Assert.Equal((new Vector3(50, 50, 0), 0f), (v[4].Position, v[4].Uv0.X)); // the right edge mirrors the left
        img.SetNativeSize();
        // One 30 × 20 sprite covers a quarter, so both sides double to 60 × 40.
        Assert.Equal(new Vector2(60, 40), img.RectTransform!.SizeDelta);
    }

    [Fact]
    public void HollowBordersDrawFourBandsOfTheirShare()
    {
        var img = Make<AdvancedImage>(new Vector2(100, 100));
        img.Sprite = Sprite.Create(new Texture2D(10, 10));
        img.FillCenter = false;
        img.fillBorders = new Vector4(0.1f);
        var v = Mesh(img);
        // Four bands of four separate vertices each. The rect is 100 high and starts at -50, so
        // the bottom band's inner edge lies at -50 + 0.1 * 100 = -40, and the texture is cut at
        // the same share.
        Assert.Equal(16, v.Length);
        Assert.Equal(-40, v[1].Position.Y, 3); // the bottom band is a tenth high
        Assert.Equal(0.1f, v[1].Uv0.Y, 4);
    }

    [Fact]
    public void HitTestsScaleAndTakeTriangleEdges()
    {
        var img = Make<AdvancedImage>(new Vector2(100, 100));
        img.Sprite = Sprite.Create(new Texture2D(10, 10));
        // Points are measured from the centre. The plain rect reaches 50 to each side, so 80
        // misses; a scale of 2 moves the limit to 100, which takes in 80 but still not 120.
        Assert.False(img.IsLocalPointValid(new Vector2(80, 0)));
        img.hitScale = new Vector2(2, 2);
        Assert.True(img.IsLocalPointValid(new Vector2(80, 0)));
        Assert.False(img.IsLocalPointValid(new Vector2(120, 0)));
        // The slanted edge is the line x + y = 10. The point (5, 5) lies on it and counts as
        // inside, while (6, 6) sums to 12 and is outside.
        Assert.True(AdvancedImage.PointinTriangle(new(0, 0), new(0, 10), new(10, 0), new(5, 5))); // on the hypotenuse
        Assert.False(AdvancedImage.PointinTriangle(new(0, 0), new(0, 10), new(10, 0), new(6, 6)));
    }

    [Theory]
    [InlineData(0.5f, 11, 9)]  // ten rim vertices (0° .. 162°) and nine triangles
    [InlineData(1f, 21, 20)]   // closed: a twentieth triangle
    public void CircleDrawsItsShareOfSegments(float percent, int vertices, int triangles)
    {
        var c = Make<UICircleImage>(new Vector2(100, 50));
        c.FillPercent = percent;
        var v = Mesh(c, out var idx);
        // One vertex is the centre and the rest lie on the rim, 18° apart. Half a circle has 10
        // rim points and so 9 triangles between neighbours, ending at 162° and not 180°. Only the
        // full circle joins its last rim point back to the first.
        Assert.Equal(vertices, v.Length);
        Assert.Equal(triangles * 3, idx.Length);
        // The rim follows the rect as an ellipse, with half sides of 50 and 25.
        Assert.All(v, p => Assert.True(MathF.Abs(p.Position.X) <= 50 && MathF.Abs(p.Position.Y) <= 25));
    }

    [Fact]
    public void RingThicknessClampsToTheRadius()
    {
        var c = Make<UICircleImage>(new Vector2(100, 40));
        // The value 35 is more than half the height of 40, yet it must survive until the resize. A
        // setter that clamped at once would leave 20, not the expected 20.5, which is half the new
        // height of 41.
        c.Thickness = 35;
        c.RectTransform!.SizeDelta = new Vector2(100, 41); // a rect change clamps
        Assert.Equal(20.5f, c.Thickness, 3);
    }

    [Fact]
    public void AnimationWrapsBackwardsAndCallsOnceForwards()
    {
        var img = Make<Image>(new Vector2(10, 10));
        var anim = img.GameObject.AddComponent<GuiSpriteAnimation>();
        for (var i = 0; i < 3; i++)
            anim.SpriteFrames.Add(Sprite.Create(new Texture2D(4 + i, 4)));
        anim.Loop = true;
        // With three frames, one step back from index 0 has to land on index 2 instead of leaving
        // the list.
        anim.PlayReverse();
        anim.Step(0.3f);
        Assert.Equal(2, anim.CurrentFrame);
        Assert.Same(anim.SpriteFrames[2], img.Sprite);

        var calls = 0;
        anim.Loop = false;
        anim.PlayOnce(() => calls++);
        // Ten steps run well past the end of three frames, so a callback raised again after the
        // end would show in the count. Stopping on the last frame also shows that PlayOnce dropped
        // the earlier reverse direction.
        for (var i = 0; i < 10; i++)
            anim.Step(0.3f);
        Assert.Equal(1, calls);
        Assert.False(anim.IsPlaying);
        Assert.Same(anim.SpriteFrames[2], img.Sprite);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 35f)] // the short last row (30 wide) centred in 100
    public void WrapLayoutFillsRowsAndGrowsTheObject(TextAnchor align, float lastRowX)
    {
        var parent = new RectTransform();
        _ = new GameObject("Wrap", parent);
        parent.SizeDelta = new Vector2(100, 10);
        var children = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            var c = new RectTransform();
            _ = new GameObject("c" + i, c);
            c.SetParent(parent, false);
            c.SizeDelta = new Vector2(30, 20);
            children.Add(c);
        }
        // Two children take 30 + 10 + 30 = 70 of the 100 width and a third would need 110, so the
        // rows hold 2, 2 and 1. Their height is 3 * 20 + 2 * 5 = 70, which replaces the parent's
        // starting height of 10.
        var wrap = parent.GameObject.AddComponent<WrapLayout>();
        wrap.spacing = new Vector2(10, 5);
        wrap.childAlignment = align;
        wrap.RebuildLayout();
        Assert.Equal(new Vector2(100, 70), parent.Rect.Size);
        Assert.Equal([70f, 70f, 30f], wrap.Axes.Take(3).Select(a => a.rect.Width));
        // children anchored top-left: anchored x = left + half width, y = -(top + half height)
        Assert.Equal(new Vector2(40 + 15 + (align == TextAnchor.UpperCenter ? 15 : 0), -10), children[1].AnchoredPosition);
        Assert.Equal(new Vector2(lastRowX + 15, -(50 + 10)), children[4].AnchoredPosition);
    }

    /// <summary>
    /// Two radii of 30 need 60 on a side of 40, so all are scaled by 40 / 60 to 20; radii of 20
    /// just fit and stay as they are. The encoded value is the radius divided by the shorter side,
    /// 20 / 40 = 0.5.
    /// </summary>
    public static TheoryData<string, Vector4, float> Procedural => new()
    {
        { "uniform 30", new Vector4(30), 0.5f },  // shrunk to 20 = half the 40 side
        { "round", new Vector4(20), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Procedural))]
    public void ProceduralRadiiShrinkTogether(string name, Vector4 radii, float encoded)
    {
        // The name only labels the case in the test's display name.
        _ = name;
        var info = ProceduralImage.CalculateInfo(new Rect(-50, -20, 100, 40), radii, 0, 1, 100);
        Assert.Equal(new Vector4(encoded), info.radius);
        Assert.Equal(new Vector4(20), ProceduralImage.FixRadius(radii, 100, 40));
    }

    [Fact]
    public void ProceduralEncodingAndBorder()
    {
        // Two values share one float: each is scaled to 65534 steps, and the second sits a further
        // factor of 65535 lower. Alone it is only about 0.000015, hence the finer tolerance on the
        // next check.
        Assert.Equal(65534f / 65535f, ProceduralImage.EncodeFloats_0_1_16_16(1, 0), 6);
        Assert.Equal(65534f / 65535f / 65535f, ProceduralImage.EncodeFloats_0_1_16_16(0, 1), 12);
        var bordered = ProceduralImage.CalculateInfo(new Rect(-50, -20, 100, 40), Vector4.Zero, 5, 1, 100);
        // The border is stored as a share of half the shorter side: 5 / 20 = 0.25.
        Assert.Equal(0.25f, bordered.borderWidth, 5);
        var vh = new VertexHelper();
        vh.AddRectQuad(new Vector2(-50, -20), new Vector2(50, 20), Color32.White, Vector2.Zero, Vector2.One);
        ProceduralImage.EncodeAllInfoIntoVertices(vh, ProceduralImage.CalculateInfo(new Rect(-50, -20, 100, 40), Vector4.Zero, 0, 1, 100));
        Assert.Equal(1f, vh.GetVertex(0).Uv3.X); // no border encodes 1
        Assert.Equal(new Vector3(-50.5f, -20.5f, 0), vh.GetVertex(0).Position); // grown by half the soft edge
        // the mesher reads the packed radii back (the second value of a pair to about 8 bits)
        var ab = IdleGarrow.UI.ProceduralImageMesher.Decode(ProceduralImage.EncodeFloats_0_1_16_16(0.5f, 0.25f));
        Assert.Equal(0.5f, ab.X, 4);
        Assert.Equal(0.25f, ab.Y, 2);
    }

    [Theory]
    [InlineData(0f, 100f, 40f)] // no soft edge: hard edge, no division by zero
    [InlineData(1f, 0f, 0f)]    // zero-size rect: zero radii
    public void ProceduralDegenerateInputsStayFinite(float falloff, float w, float h)
    {
        var info = ProceduralImage.CalculateInfo(new Rect(0, 0, w, h), new Vector4(10), 0, falloff, 100);
        Assert.True(float.IsFinite(info.pixelSize) && float.IsFinite(info.radius.X));
        if (w == 0)
            Assert.Equal(Vector4.Zero, info.radius);
    }

    [Theory]
    [InlineData(false, 1080, 2400, 100f, 2200f)] // a phone: cut 200, y 100
    [InlineData(false, 1080, 1920, 0f, 1920f)]   // not a notch screen
    [InlineData(true, 1080, 2400, 0f, 2400f)]    // a desktop window shaped like a phone is never cut
    public void SafeAreaCutsOnlyNotchPhones(bool desktop, int w, int h, float y, float height)
    {
        // The flag is static, so the old value is kept and restored in the finally block even when
        // an assertion fails; otherwise later tests would run with this case's setting.
        var was = NotchCut.IsDesktop;
        NotchCut.IsDesktop = desktop;
        try
        {
            var panel = Make<Image>(new Vector2(10, 10));
            var safe = panel.GameObject.AddComponent<SafeAreaGui>();
            // The reported safe rect covers the whole screen, so a cut can come only from the
            // screen's shape: 2400 / 1080 is about 2.22 and 1920 / 1080 about 1.78. The cut of 200
            // is split into 100 at each end, leaving 2200.
            safe.ScreenSource = () => (w, h, new Rect(0, 0, w, h));
            var r = safe.GetSafeArea();
            Assert.Equal((y, height), (r.Y, r.Height));
            safe.Refresh();
            // The anchor is a share of the screen height, 100 / 2400 or about 0.042 for the phone.
            Assert.Equal(new Vector2(0, y / h), safe.Panel!.AnchorMin);
        }
        finally
        {
            NotchCut.IsDesktop = was;
        }
    }

    [Fact]
    public void PerfectFovKeepsTheHorizontalView()
    {
        // The conversion is 2 * atan(tan(30° / 2) * 0.5625), about 17.1°. Keeping that width at an
        // aspect of 0.45 needs 2 * atan(0.1507 / 0.45), about 37°.
        Assert.Equal(17.1f, PerfectFOV.VerticalFOVtoHorizontalFOV(30, 0.5625f), 1);
        var go = new GameObject("Cam");
        var fov = go.AddComponent<PerfectFOV>();
        fov.UpdateFOV(0.45f);
        Assert.Equal(37.0f, fov.fieldOfView, 1);
        // Going back to 0.5625 must give 30 again, so the angle may not build on the one set by
        // the call before.
        fov.UpdateFOV(0.5625f);
        Assert.Equal(30f, fov.fieldOfView);
    }

    [Fact]
    public void ToggleImageRaisesOnEverySet()
    {
        var t = Make<ToggleImage>(new Vector2(10, 10));
        t.OnSprite = Sprite.Create(new Texture2D(2, 2));
        var seen = new List<bool>();
        t.OnValueChanged = seen.Add;
        t.IsOn = true;
        // Setting the same value again must still raise the callback, so listeners cannot take a
        // call to mean that the value changed.
        t.IsOn = true;
        Assert.Equal([true, true], seen);
        Assert.Same(t.OnSprite, t.Sprite);
    }
}
