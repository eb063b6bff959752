/*
 * Checks a scrolling layout whose items differ in height: where each item lies, which few are live
 * at a scroll offset, and where a jump ends. Build makes the viewport, content and template by
 * hand, and its list records the index of each cell the layout refreshes. Both tests create the
 * HeadlessHost before Build, and its frames drive the animated jump.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class VariableLoopLayoutTests
{
    private static VariableLoopLayout Build(out List<int> refreshed)
    {
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("View", out var view, v => v.Size(400, 500).Mask());
        view.Child("Content", out var content, c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Size(0, 0));
        content.Child("Template", out var template, t => t.Size(400, 100).Panel().Active(false));
        var layout = content.GameObject.AddComponent<VariableLoopLayout>();
        layout.visualArea = view.Rect;
        layout.templates = [template.Rect];
        layout.maxItemsCount = 4;
        layout.spacing = 10;
        var log = new List<int>();
        layout.OnRefreshCellCall = (i, _, _) => log.Add(i);
        refreshed = log;
        return layout;
    }

    [Fact]
    public void ItemsAreStackedByRunningSums()
    {
        using var host = new HeadlessHost();
        var layout = Build(out _);
        layout.SetItems([100, 200, 300], null);
        // Each position is the one before plus that item's height and the spacing: 0, then 0 + 100
        // + 10 = 110, then 110 + 200 + 10 = 320. The content ends with the last item, 320 + 300 =
        // 620, with no spacing after it.
        Assert.Equal([0f, 110f, 320f], layout.Items.Select(i => i.PosY));
        Assert.Equal(620, ((RectTransform)layout.Transform).SizeDelta.Y);
    }

    [Fact]
    public void TheWindowFollowsTheScrollAndTheLastItemTargetsTheLastPage()
    {
        using var host = new HeadlessHost(0.1);
        var layout = Build(out var refreshed);
        layout.SetItems(Enumerable.Repeat(200f, 20).ToArray(), null);
        layout.Reset(0);
        // The window spans four cells, as maxItemsCount sets, though only items 0 to 2 reach into
        // the 500 high viewport.
        Assert.Equal((0, 3), (layout.Head, layout.End));
        Assert.Equal([0, 1, 2, 3], refreshed);
        // the last page: content height (20 x 200 + 19 x 10) less the viewport
        Assert.Equal(new Vector2(0, 4190 - 500), layout.GetTargetAnchoredPos(19));

        layout.GoToCell(10, immediately: false);
        host.RunFrames(5);
        Assert.False(layout.IsJumping); // 1/3 s and the snap within 5 units
        Assert.Equal(10 * 210, layout.RectAnchoredPosition.Y, 1);
        Assert.True(layout.Head >= 8 && layout.Head <= 10, "window head " + layout.Head);
        var head = layout.Head;
        layout.Reset(-1);
        Assert.Equal(head, layout.Head); // a reset keeps the window where it is
    }
}
