using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace Garrow.Engine.Tests.UI;

/// <summary>
/// A canvas reuses the draw list it built while nothing under it changed, and every change a player could see shows
/// in the very next frame: the retained list then equals one built from scratch, and differs from the one before.
/// A material change anywhere in the process makes every canvas build again, so these checks of "nothing built"
/// run alone.
/// </summary>
[Collection(ProcessState.Name)]
public class RetainedCanvasTests
{
    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required Canvas Back;
        public required Canvas Front;
        public required Canvas Nested;
        public required RectTransform Panel;
        public required Image Icon;
        public required Image Second;
        public required Text Label;
        public required RawImage Picture;
        public required RectMask2D Mask;
        public required RectTransform Content;
        public required CanvasGroup Group;
        public required UIMaterial Material;
    }

    // two root canvases (the front one after the back one in the frame's list), a nested canvas that sorts on its
    // own, a text, a group, a scroll view clipped by its mask, and a shared material
    private static Scene Build()
    {
        var host = new HeadlessHost();
        var back = UiFixture.Canvas("Back", 0);
        var panel = UiFixture.Child(back.Transform, "Panel", new Vector2(300, 300));
        panel.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 1);
        var material = new UIMaterial("shared");
        var icon = UiFixture.Add<Image>(panel, "Icon", new Vector2(40, 40), new Vector2(-50, 50));
        icon.Sprite = UiFixture.PlainSprite();
        icon.Material = material;
        var second = UiFixture.Add<Image>(panel, "Second", new Vector2(40, 40), new Vector2(-40, 40));
        second.Color = Color.Green;
        var label = UiFixture.Add<Text>(panel, "Label", new Vector2(200, 40), new Vector2(0, -100));
        label.Value = "gold 100";
        var groupRect = UiFixture.Child(panel, "Group", new Vector2(100, 40), new Vector2(80, 80));
        var group = groupRect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        UiFixture.Add<Image>(groupRect, "InGroup", new Vector2(30, 30)).Color = Color.Red;
        var (scroll, content) = ScrollViewTests.MakeList(back, 600);
        scroll.Transform.LocalPosition += new Vector3(0, -250, 0);
        for (var i = 0; i < 6; i++)
        {
            var row = UiFixture.Add<Image>(content, "Row" + i, new Vector2(180, 90));
            row.RectTransform!.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1);
            row.RectTransform.AnchoredPosition = new Vector2(0, -50 - 100 * i);
            row.Color = new Color(0.1f * i, 0.5f, 0.5f, 1);
        }
        var nestedRect = UiFixture.Child(panel, "Nested", new Vector2(60, 60), new Vector2(100, -40));
        var nested = nestedRect.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        UiFixture.Add<Image>(nestedRect, "NestedImage", new Vector2(50, 50)).Color = new Color(0, 0, 1, 1);
        var front = UiFixture.Canvas("Front", 10);
        var picture = UiFixture.Add<RawImage>(front.Transform, "Picture", new Vector2(80, 80), new Vector2(150, 300));
        picture.Texture = new Texture2D(8, 8, name: "picture");
        host.Step();
        return new Scene
        {
            Host = host, Back = back, Front = front, Nested = nested, Panel = panel, Icon = icon, Second = second, Label = label,
            Picture = picture, Mask = scroll.GameObject.GetComponent<RectMask2D>()!, Content = content, Group = group, Material = material,
        };
    }

    private static Canvas[] Canvases(Scene s) => [s.Back, s.Front, s.Nested];

    private static int Builds(Scene s) => Canvases(s).Sum(c => c.DrawListBuilds);

    /// <summary>The frame's list as plain values: commands, vertices and both index forms.</summary>
    private static string Snapshot(DrawList list)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in list.CommandSpan)
            sb.Append(c.Kind).Append(' ').Append(c.Texture?.Name).Append(' ').Append(c.Blend).Append(' ').Append(c.HasScissor).Append(c.Scissor)
                .Append(' ').Append(c.IndexStart).Append('+').Append(c.IndexCount).Append(" v").Append(c.VertexStart).Append('+').Append(c.VertexCount)
                .Append(" b").Append(c.BaseVertex).Append('\n');
        foreach (var v in list.Vertices)
            sb.Append(v.Position.X.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append(v.Position.Y.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append(v.Uv.X.ToString("F4", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                .Append(v.Uv.Y.ToString("F4", System.Globalization.CultureInfo.InvariantCulture)).Append(',').Append(v.Color).Append(';');
        sb.Append('\n').AppendJoin(',', list.Indices.ToArray()).Append('\n').AppendJoin(',', list.BlockIndices.ToArray());
        return sb.ToString();
    }

    // the same state drawn by canvases that keep nothing
    private static string FreshSnapshot(Scene s)
    {
        foreach (var c in Canvases(s))
            c.RetainsDrawList = false;
        s.Host.Runtime.Rendering.Build();
        var fresh = Snapshot(s.Host.Runtime.Rendering.DrawList);
        foreach (var c in Canvases(s))
            c.RetainsDrawList = true;
        return fresh;
    }

    public static TheoryData<string> Changes() => new(changeTable.Keys);

    private static readonly Dictionary<string, Action<Scene>> changeTable = new()
    {
        ["text"] = s => s.Label.Value = "gold 12,345",
        ["colour"] = s => s.Second.Color = new Color(1, 1, 0, 1),
        ["canvas tint"] = s => s.Second.CanvasTint = new Color(0.5f, 0.5f, 0.5f, 1),
        ["position"] = s => s.Icon.RectTransform!.AnchoredPosition += new Vector2(7, 3),
        ["size"] = s => s.Icon.RectTransform!.SizeDelta = new Vector2(60, 20),
        ["parent moved"] = s => s.Panel.AnchoredPosition += new Vector2(0, 25),
        ["scale"] = s => s.Panel.LocalScale = new Vector3(0.5f, 0.5f, 1),
        ["active off"] = s => s.Second.GameObject.SetActive(false),
        ["graphic disabled"] = s => s.Icon.Enabled = false,
        ["sibling order"] = s => s.Second.Transform.SetAsFirstSibling(),
        ["sprite"] = s => s.Icon.Sprite = UiFixture.BorderedSprite(),
        ["material tint"] = s => s.Material.Tint = new Color(1, 0, 0, 1),
        ["group alpha"] = s => s.Group.Alpha = 0.5f,
        ["group disabled"] = s => s.Group.Enabled = false,
        ["mask padding"] = s => s.Mask.Padding = new Vector4(0, 40, 0, 40),
        ["mask off"] = s => s.Mask.Enabled = false,
        ["scroll"] = s => s.Content.AnchoredPosition += new Vector2(0, 130),
        ["cull"] = s => s.Second.Cull = true,
        ["destroyed"] = s => EngineObject.DestroyImmediate(s.Second.GameObject),
        ["reparented"] = s => s.Second.Transform.SetParent(s.Content, false),
        ["added"] = s => UiFixture.Add<Image>(s.Panel, "Added", new Vector2(20, 20), new Vector2(10, 10)).Color = Color.White,
        ["nested sorts with parent"] = s => s.Nested.OverrideSorting = false,
        ["nested canvas off"] = s => s.Nested.Enabled = false,
        ["nested image moved"] = s => s.Nested.Transform.GetChild(0).LocalPosition += new Vector3(5, 0, 0),
        ["front order"] = s => s.Front.SortingOrder = -1,
        ["front texture"] = s => s.Picture.Texture = new Texture2D(4, 4, name: "other"),
        ["screen"] = s => s.Host.Resize(600, 900),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeShowsInTheNextFrameAsAFreshBuildDrawsIt(string change)
    {
        var s = Build();
        using var _ = s.Host;
        s.Host.Step();
        var before = Snapshot(s.Host.Runtime.Rendering.DrawList);
        var builds = Builds(s);
        s.Host.Step();
        Assert.Equal(builds, Builds(s)); // an idle frame builds nothing
        Assert.Equal(before, Snapshot(s.Host.Runtime.Rendering.DrawList));

        changeTable[change](s);
        s.Host.Step();
        var retained = Snapshot(s.Host.Runtime.Rendering.DrawList);

        Assert.NotEqual(before, retained);
        Assert.Equal(FreshSnapshot(s), retained);
        // and the frame after the change is idle again, with the same picture
        s.Host.Step();
        Assert.Equal(retained, Snapshot(s.Host.Runtime.Rendering.DrawList));
    }

    [Fact]
    public void AFadeRedrawsEveryFrameItRunsAndIdlesAfter()
    {
        var s = Build();
        using var _ = s.Host;
        s.Second.CrossFadeColor(new Color(1, 1, 1, 0), 0.25f, ignoreTimeScale: true, useAlpha: true);
        var last = Snapshot(s.Host.Runtime.Rendering.DrawList);
        for (var i = 0; i < 10; i++)
        {
            s.Host.Step();
            var now = Snapshot(s.Host.Runtime.Rendering.DrawList);
            Assert.NotEqual(last, now);
            Assert.Equal(FreshSnapshot(s), now);
            last = now;
        }
        s.Host.RunFrames(20);
        var builds = Builds(s);
        s.Host.RunFrames(3);
        Assert.Equal(builds, Builds(s));
    }

    [Fact]
    public void ABackCanvasThatGrowsMovesTheFrontOneAlong()
    {
        var s = Build();
        using var _ = s.Host;
        var frontBuilds = s.Front.DrawListBuilds;
        // the back canvas draws more vertices: the unchanged front canvas is copied to its new place, not rebuilt
        s.Label.Value = "a much longer label than before";
        s.Host.Step();
        Assert.Equal(frontBuilds, s.Front.DrawListBuilds);
        Assert.Equal(FreshSnapshot(s), Snapshot(s.Host.Runtime.Rendering.DrawList));
        s.Host.Step();
        Assert.Equal(FreshSnapshot(s), Snapshot(s.Host.Runtime.Rendering.DrawList));
    }

    [Fact]
    public void PointerHitsFollowARaycastTargetChange()
    {
        var s = Build();
        using var _ = s.Host;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        s.Back.GameObject.AddComponent<GraphicRaycaster>();
        s.Host.RunFrames(2);
        var targets = s.Back.RaycastTargets.Count;
        s.Icon.RaycastTarget = false;
        s.Host.Step();
        Assert.Equal(targets - 1, s.Back.RaycastTargets.Count);
        Assert.DoesNotContain(s.Icon, s.Back.RaycastTargets);
    }

    // ---- a scroll view's cells: each keeps its own part of the list ----

    private static RectTransform Row(Scene s, int i) => (RectTransform)s.Content.GetChild(i);

    private static void Scroll(Scene s, float dx, float dy) => s.Content.AnchoredPosition += new Vector2(dx, dy);

    public static TheoryData<string> Scrolls() => new(scrollTable.Keys);

    // each script is a few frames; every frame of it must draw as a fresh build does (the rows are 90 high, 100
    // apart, under a 200-high viewport: two rows show at the start)
    private static readonly Dictionary<string, Action<Scene>[]> scrollTable = new()
    {
        ["a few pixels at a time"] = [s => Scroll(s, 0, 7), s => Scroll(s, 0, 7), s => Scroll(s, 0, 7)],
        ["sideways"] = [s => Scroll(s, 11, 0), s => Scroll(s, -3, 0)],
        ["a row out of view and back"] = [s => Scroll(s, 0, 130), s => Scroll(s, 0, 130), s => Scroll(s, 0, -260)],
        ["to the last row and back"] = [s => Scroll(s, 0, 420), s => Scroll(s, 0, -420)],
        ["a row edge on the viewport edge"] = [s => Scroll(s, 0, 100), s => Scroll(s, 0, 5), s => Scroll(s, 0, -5)],
        ["a row recoloured while scrolling"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 30); ((Image)Row(s, 1).GameObject.GetComponent<Image>()!).Color = Color.White; }],
        ["a row moved while scrolling"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 30); Row(s, 2).AnchoredPosition += new Vector2(20, 0); }],
        ["a row switched off and on"] = [s => Scroll(s, 0, 30), s => Row(s, 1).GameObject.SetActive(false), s => { Scroll(s, 0, 30); Row(s, 1).GameObject.SetActive(true); }],
        ["a row swapped with another"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 10); Row(s, 0).SetAsLastSibling(); }],
        ["the list scaled"] = [s => Scroll(s, 0, 30), s => s.Content.LocalScale = new Vector3(0.5f, 0.5f, 1), s => Scroll(s, 0, 30)],
        ["the viewport moved"] = [s => Scroll(s, 0, 30), s => s.Mask.RectTransform!.AnchoredPosition += new Vector2(0, 40), s => Scroll(s, 0, 30)],
        ["the viewport padded"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 60); s.Mask.Padding = new Vector4(0, 30, 0, 30); }],
        ["a group fading the list"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 30); s.Content.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; }],
        ["a row with a mask of its own"] = [s => AddInner(s, mask: true), s => Scroll(s, 0, 40), s => Scroll(s, 0, 120)],
        ["a row with a picture the mask does not cut"] = [s => AddInner(s, mask: false), s => Scroll(s, 0, 40), s => Scroll(s, 0, 250), s => Scroll(s, 0, -290)],
        ["a row added while scrolling"] = [s => Scroll(s, 0, 30), s => { Scroll(s, 0, 30); UiFixture.Add<Image>(s.Content, "Late", new Vector2(180, 90)).Color = Color.Red; }],
    };

    // a picture inside row 1, under a mask on the row, or not cut by any mask
    private static void AddInner(Scene s, bool mask)
    {
        var row = Row(s, 1);
        var inner = UiFixture.Add<Image>(row, "Inner", new Vector2(120, 60), new Vector2(30, 20));
        inner.Color = new Color(0, 0, 1, 1);
        if (mask)
            row.GameObject.AddComponent<RectMask2D>();
        else
            inner.Maskable = false;
    }

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void EveryFrameOfAScrollDrawsAsAFreshBuild(string script)
    {
        var s = Build();
        using var _ = s.Host;
        s.Host.Step();
        foreach (var step in scrollTable[script])
        {
            var before = Snapshot(s.Host.Runtime.Rendering.DrawList);
            step(s);
            s.Host.Step();
            var retained = Snapshot(s.Host.Runtime.Rendering.DrawList);
            Assert.NotEqual(before, retained);
            Assert.Equal(FreshSnapshot(s), retained);
            // the raycast lists follow the cells too
            Assert.Equal(s.Back.DrawnGraphics.Select(g => g.Depth), Enumerable.Range(0, s.Back.DrawnGraphics.Count));
        }
        s.Host.Step();
        Assert.Equal(FreshSnapshot(s), Snapshot(s.Host.Runtime.Rendering.DrawList));
    }

    [Fact]
    public void CellsThatOnlyMovedAreShiftedAndACellPastTheViewportDrawsNothing()
    {
        var s = Build();
        using var _ = s.Host;
        s.Host.Step();
        var drawn = s.Back.PartsDrawn;
        var builds = s.Back.DrawListBuilds;
        Scroll(s, 0, 7);
        s.Host.Step();
        // the canvas is built again (the list moved), but none of the six rows is walked again
        Assert.Equal(builds + 1, s.Back.DrawListBuilds);
        Assert.Equal(drawn, s.Back.PartsDrawn);
        // row 1 shows whole, rows 0 and 2 partly (2 pixels of row 2): three rows of one quad each draw under the
        // viewport's scissor box; rows 3 to 5 lie wholly below it and draw nothing
        var clipped = s.Host.Runtime.Rendering.DrawList.CommandSpan.ToArray().Where(c => c.HasScissor).Sum(c => c.IndexCount);
        Assert.Equal(3 * 6, clipped);
        // a row that comes into view from below is shifted too, and a row changed while the list moves is walked alone
        Scroll(s, 0, 200);
        ((Image)Row(s, 5).GameObject.GetComponent<Image>()!).Color = Color.White;
        s.Host.Step();
        Assert.Equal(drawn + 1, s.Back.PartsDrawn);
        Assert.Equal(FreshSnapshot(s), Snapshot(s.Host.Runtime.Rendering.DrawList));
    }
}
