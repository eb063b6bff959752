/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into a rect, a
 * local position and world corners, and how it works back from a position set directly or kept
 * while reparenting. The Rect helper builds the transforms, and results are read immediately after
 * the setters, with no frame in between. The screen point test is the exception: it runs one frame
 * with a scaled canvas before mapping pixels into a panel.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

public class RectTransformTests
{
    private static RectTransform Rect(string name, RectTransform? parent = null)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, rt);
        // With false the child keeps its anchored layout instead of its world position, as the
        // reparenting test shows.
        if (parent is not null)
            rt.SetParent(parent, false);
        return rt;
    }

    // parent is 400 x 200 with its pivot in the centre, so its rect spans x -200..200 and y -100..100
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector4, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect (x, y, w, h) in own space, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(-50, -25, 100, 50), Vector2.Zero },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(0, 0, 100, 50), new(-190, -80) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(30, 30), new(-30, -30, 30, 30), new(190, 90) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(-200, -100, 400, 200), Vector2.Zero },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(5, 0), new(-20, -40), new(-190, -80, 380, 160), new(5, 0) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 60), new(-200, -60, 400, 60), new(0, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(80, 40), new(0, -40, 80, 40), new(-200, 100) },
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), Vector2.Zero, Vector2.Zero, new(0, 0, 200, 200), new(-100, -100) },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus the size delta, and the rect starts at
    /// minus pivot times size. The local position is the point inside the anchor span picked by the
    /// pivot, plus the anchored position.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeGiveRectAndLocalPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector4 expectedRect, Vector2 expectedLocal)
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("child", parent);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchored;
        child.SizeDelta = sizeDelta;

        // In the fifth case the anchors span the whole parent, so the size is 400 - 20 by 200 - 40
        // and the rect starts at (-190, -80); the anchored position of 5 moves only the local
        // position.
        var r = child.Rect;
        Assert.Equal(expectedRect, new Vector4(r.X, r.Y, r.Width, r.Height));
        Assert.Equal(expectedLocal, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void StretchedChildFollowsParentResizeAndKeepsOffsets()
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The offsets are insets from the parent's edges: 400 - 10 - 30 = 360 and 200 - 20 - 40 =
        // 140.
        Assert.Equal(new Vector2(360, 140), child.Rect.Size);

        // Growing the parent by 200 by 100 must grow the child by the same amount, as the offsets
        // are what stays fixed.
        parent.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(560, 240), child.Rect.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-290, -130, 0), corners[0]); // bottom left: -300 + 10, -150 + 20
        Assert.Equal(new Vector3(270, 110, 0), corners[2]);   // top right: 300 - 30, 150 - 40
    }

    [Fact]
    public void SettingLocalPositionDirectlyMovesTheAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("cell", parent);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);

        child.LocalPosition = new Vector3(-150, 50, 0);

        // The anchor is the parent's top-left corner at (-200, 100), so the anchored position is
        // -150 + 200 and 50 - 100.
        Assert.Equal(new Vector2(50, -50), child.AnchoredPosition);
        // World and local position agree because the parent sits at the origin, unscaled.
        Assert.Equal(new Vector3(-150, 50, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredLayoutOrTheWorldPositionAsAsked()
    {
        using var host = new HeadlessHost();
        var a = Rect("a");
        a.SizeDelta = new Vector2(400, 200);
        var b = Rect("b");
        b.SizeDelta = new Vector2(100, 100);
        b.LocalPosition = new Vector3(1000, 0, 0);
        var cell = Rect("cell");
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.AnchoredPosition = new Vector2(20, -30);
        cell.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector2(20, -30), cell.AnchoredPosition);
        // Measured from the top-left corner of a at (-200, 100): -200 + 20 and 100 - 30.
        Assert.Equal(new Vector3(-180, 70, 0), cell.Position);

        cell.SetParent(b, worldPositionStays: true);
        Assert.Equal(new Vector3(-180, 70, 0), cell.Position);
        // The cell is at -180 - 1000 = -1180 in b's space, and b's top-left corner is at (-50,
        // 50); subtracting it gives the anchored position that holds the cell still in the world.
        Assert.Equal(new Vector2(-1180 + 50, 70 - 50), cell.AnchoredPosition);
    }

    [Fact]
    public void WorldCornersIncludeScaleAndParentPlacement()
    {
        using var host = new HeadlessHost();
        var parent = Rect("parent");
        parent.SizeDelta = new Vector2(100, 100);
        parent.LocalPosition = new Vector3(500, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = Rect("child", parent);
        child.SizeDelta = new Vector2(10, 20);
        child.AnchoredPosition = new Vector2(5, 0);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        // The child covers x 0 to 10 and y -10 to 10 in the parent's space; doubled and moved by
        // 500 that is 500 to 520 and 480 to 520. The order is bottom-left, top-left, top-right,
        // bottom-right.
        Assert.Equal(new Vector3(500, 480, 0), corners[0]);
        Assert.Equal(new Vector3(500, 520, 0), corners[1]);
        Assert.Equal(new Vector3(520, 520, 0), corners[2]);
        Assert.Equal(new Vector3(520, 480, 0), corners[3]);
    }

    [Fact]
    public void ScreenPointMapsIntoLocalPointOfAScaledCanvas()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var root = Rect("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<CanvasScaler>(); // 1080x1920 reference -> scale 0.5
        var panel = Rect("panel", root);
        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(100, 0);
        // Both screen sides are half the reference, so width and height agree on the scale of 0.5
        // used below.
        host.Step();

        // the panel's centre is 100 canvas units right of the screen centre: 270 + 50 pixels, at mid height
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(320, 480), null, out var centre));
        Assert.Equal(Vector2.Zero, centre, new VectorComparer());
        // Screen y grows downwards while local y grows upwards: 50 pixels right and 25 pixels up
        // from the centre become (100, 50) after dividing by 0.5.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(370, 455), null, out var corner));
        Assert.Equal(new Vector2(100, 50), corner, new VectorComparer());
        // On screen the panel covers x 270 to 370 and y 455 to 505, so x = 300 is inside and x =
        // 200 is left of it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(300, 470)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(200, 470)));
    }

    /// <summary>
    /// Compares points within a thousandth of a unit, since mapping through the canvas scale can
    /// leave rounding errors that exact equality would reject.
    /// </summary>
    internal sealed class VectorComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Nearby points count as equal, so a hash made from the coordinates could differ for an
        /// equal pair; a constant keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
