using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.Shop;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

public sealed class BoxFollowItemTests
{
    // the camera at the origin sees y from -5 to 5; the band is the middle half of the view: y -2.5 .. 2.5
    [Theory]
    [InlineData(1f, 1f, false)] // inside: on the root, upside down
    [InlineData(4f, 2.5f, true)] // above: pinned to the upper edge, upright
    [InlineData(-4f, -2.5f, false)] // below: pinned to the lower edge, upside down
    public void The_marker_sits_on_its_root_inside_the_band_and_is_pinned_to_the_edge_outside(float rootY, float markerY, bool upright)
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var root = new GameObject("root").Transform;
        root.Position = new Vector3(0.5f, rootY - 0.5f, 0f);
        var marker = new GameObject("marker").AddComponent<BoxFollowItem>();
        marker.followRoot = root;
        marker.offset2Root = new Vector3(0f, 0.5f, 0f);
        marker.viewBorder = new Vector2(0.25f, 0.75f);
        marker.ViewCamera = cam;

        marker.Follow();

        var p = marker.Transform.Position;
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(markerY, p.Y, 3);
        Assert.Equal(upright ? 0f : 180f, marker.Transform.LocalEulerAngles.Z, 1);
    }
}
