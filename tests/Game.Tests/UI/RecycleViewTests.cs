using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class RecycleViewTests
{
    internal sealed class TestCell : RecycleViewItem
    {
        public int filledWith = -1;
    }

    internal sealed class TestList : RecycleView<TestCell>;

    /// <summary>A list over a 400 x 300 viewport with 100 x 100 cells.</summary>
    internal static TestList Build(E_Direction dir = E_Direction.Vertical, int lines = 1, Vector2 spacing = default, float cellW = 100, float cellH = 100, UiBuilder? parent = null)
    {
        var canvas = parent ?? UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("List", out var list, l => l.Size(400, 300).ScrollView(out _));
        var scroll = list.GameObject.GetComponent<ScrollRect>()!;
        var content = scroll.Content!;
        // the list lays its cells out itself
        foreach (var c in content.GameObject.Components.OfType<LayoutGroup>().Cast<Component>().Concat(content.GameObject.Components.OfType<ContentSizeFitter>()).ToList())
            EngineObject.DestroyImmediate(c);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 0);
        var cell = UiBuilder.Create("Cell", content).Size(cellW, cellH).Panel().GameObject.AddComponent<TestCell>();
        var view = list.GameObject.AddComponent<TestList>();
        view.dir = dir;
        view.lines = lines;
        view.Spacing = spacing;
        view.cell = cell;
        view.Init((c, i) => c.filledWith = i);
        return view;
    }

    private static int[] Shown<TCell>(RecycleView<TCell> v) where TCell : RecycleViewItem => v.Cells!.Select((c, i) => (c, i)).Where(x => x.c.obj is not null).Select(x => x.i).ToArray();

    [Theory]
    // lines, direction, index -> position (square spacing 5 with no spacing set)
    [InlineData(3, E_Direction.Vertical, 4, 105, -105)]
    [InlineData(1, E_Direction.Vertical, 2, 0, -210)]
    [InlineData(2, E_Direction.Horizontal, 1, 0, -105)]
    [InlineData(2, E_Direction.Horizontal, 2, 105, 0)]
    public void CellsSitOnTheGrid(int lines, E_Direction dir, int index, float x, float y)
    {
        using var host = new HeadlessHost();
        var v = Build(dir, lines);
        v.ShowList(20);
        Assert.Equal(new Vector3(x, y, 0), v.Cells![index].pos);
        if (v.Cells[index].obj is { } obj)
        {
            Assert.Equal(index.ToString(System.Globalization.CultureInfo.InvariantCulture), obj.GameObject.Name);
            Assert.Equal(index, obj.filledWith);
        }
    }

    /// <summary>A page built hidden (a tab not shown yet): its list is set up and filled before it ever wakes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AListSetUpUnderAHiddenPageShowsItsCellsWhenThePageIsShown(bool filledWhileHidden)
    {
        using var host = new HeadlessHost();
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        canvas.Child("Page", out var page, p => p.Stretch());
        page.GameObject.SetActive(false);
        var v = Build(parent: page);
        if (filledWhileHidden)
            v.ShowList(100);
        host.Step();
        page.GameObject.SetActive(true);
        host.Step();
        if (!filledWhileHidden)
            v.ShowList(100);
        Assert.Equal([0, 1, 2], Shown(v));
        Assert.All(Shown(v), i => Assert.True(v.Cells![i].obj!.GameObject.ActiveInHierarchy));
        Assert.All(Shown(v), i => Assert.Equal(i, v.Cells![i].obj!.filledWith));
        // the list stays set up: a later count is laid out too
        v.ShowList(2);
        Assert.Equal([0, 1], Shown(v));
    }

    // a cell as the feature lists build theirs: a background, an icon shown through a sheet holder, a label
    internal sealed class PictureCell : RecycleViewItem
    {
        public DynamicTextureHolder? icon;
        public Text? label;
    }

    internal sealed class PictureList : RecycleView<PictureCell>;

    private static readonly Color32[] stripes = [new(220, 30, 30, 255), new(30, 200, 40, 255), new(40, 60, 230, 255), new(240, 220, 20, 255)];

    // a sheet of four solid stripes, one named sprite each
    private static DynamicTexture StripeSheet()
    {
        var tex = new Texture2D(64, 16, name: "stripes");
        for (var x = 0; x < 64; x++)
        {
            for (var y = 0; y < 16; y++)
                tex.SetPixel(x, y, stripes[x / 16]);
        }
        var sheet = new DynamicTexture { name = "stripes", texture = tex, width = 64, height = 16, texSizeScale = 1 };
        for (var k = 0; k < 4; k++)
            sheet.spriteInfos!.Add(new SpriteInfo { name = "stripe" + k, rect = new Rect(16 * k, 0, 16, 16), originWidth = 16, originHeight = 16 });
        return sheet;
    }

    /// <summary>
    /// A 4-column list of 95 x 95 cells 100 apart over a 400 x 300 viewport (three rows in view) on a page of a root canvas
    /// drawn 1:1 on a 540 x 960 screen. The fill callback shows sprite (index + shift) mod 4 in each cell's icon.
    /// </summary>
    private sealed class PicturePage
    {
        public required HeadlessHost Host;
        public required GameObject Page;
        public required PictureList List;
        public required DynamicTexture Sheet;
        public int Shift;

        public static PicturePage Build(bool templateShowedAPicture)
        {
            var host = new HeadlessHost();
            var canvas = UiBuilder.Create("Canvas").RootCanvas(540, 960);
            canvas.Child("Page", out var page, p => p.Stretch());
            page.GameObject.SetActive(false);
            page.Child("List", out var list, l => l.Size(400, 300).ScrollView(out _));
            var content = list.GameObject.GetComponent<ScrollRect>()!.Content!;
            foreach (var c in content.GameObject.Components.Where(c => c is LayoutGroup or ContentSizeFitter).ToList())
                EngineObject.DestroyImmediate(c);
            content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
            content.SizeDelta = new Vector2(400, 0);
            var cellB = UiBuilder.Create("Cell", content).Size(95, 95).Image(null, new Color(0.9f, 0.9f, 0.85f, 1));
            cellB.Child("Icon", out var iconB, i => i.Size(60, 60).Image(null));
            cellB.Child("Label", out var labelB, l => l.Size(95, 20).Pos(0, -38).Label("", 16, Color.Black));
            var cell = cellB.GameObject.AddComponent<PictureCell>();
            cell.icon = iconB.GameObject.AddComponent<DynamicTextureHolder>();
            cell.label = labelB.GameObject.GetComponent<Text>();
            var sheet = StripeSheet();
            if (templateShowedAPicture)
            {
                // a view that showed something in its template before the list copied it
                cell.icon.DynamicTextureAsset = sheet;
                cell.icon.SpriteName = "stripe3";
            }
            var view = list.GameObject.AddComponent<PictureList>();
            view.cell = cell;
            view.lines = 4;
            view.Spacing = new Vector2(5, 5);
            var made = new PicturePage { Host = host, Page = page.GameObject, List = view, Sheet = sheet };
            view.Init(made.Fill);
            return made;
        }

        private void Fill(PictureCell c, int i)
        {
            c.icon!.DynamicTextureAsset = Sheet;
            c.icon.SpriteName = "stripe" + ((i + Shift) % 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
            c.label!.Value = "No." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The cells in view whose icon centre is not painted in the colour of their sprite, as "index: colour".</summary>
        public List<string> Unpainted()
        {
            var shot = Host.Renderer.CaptureScreen()!;
            var viewport = RectTransformUtility.GetScreenRect((RectTransform)List.Transform);
            var wrong = new List<string>();
            for (var i = 0; i < List.Cells!.Length; i++)
            {
                if (List.Cells[i].obj is not { } cell)
                    continue;
                var r = RectTransformUtility.GetScreenRect((RectTransform)cell.icon!.Transform);
                if (!viewport.Contains(r.Center))
                    continue; // cut off by the viewport's edge
                var px = shot.GetPixel((int)r.Center.X, (int)r.Center.Y);
                if (px != stripes[(i + Shift) % 4])
                    wrong.Add(i + ": " + px);
            }
            return wrong;
        }
    }

    public static TheoryData<string> HiddenPageOrders() => new(hiddenPageOrders.Keys);

    // what happens to a list under a hidden page before the player sees it
    private static readonly Dictionary<string, (bool template, Action<PicturePage> act)> hiddenPageOrders = new()
    {
        ["filled while hidden, then shown"] = (false, FillThenShow),
        ["shown, then filled"] = (false, ShowThenFill),
        ["filled and shown in one frame"] = (false, FillAndShow),
        ["the template showed a picture before the copies"] = (true, FillAndShow),
        ["shown, hidden, refilled with other pictures, shown again"] = (false, ReopenRefilledWhileHidden),
        ["shown, hidden, refilled and shown in one frame"] = (false, ReopenRefilledAsShown),
    };

    private static void FillThenShow(PicturePage p)
    {
        p.List.ShowList(20);
        p.Host.Step();
        p.Page.SetActive(true);
        p.Host.Step();
    }

    private static void ShowThenFill(PicturePage p)
    {
        p.Host.Step();
        p.Page.SetActive(true);
        p.Host.Step();
        p.List.ShowList(20);
        p.Host.Step();
    }

    private static void FillAndShow(PicturePage p)
    {
        p.List.ShowList(20);
        p.Page.SetActive(true);
        p.Host.Step();
    }

    private static void ReopenRefilledWhileHidden(PicturePage p)
    {
        FillAndShow(p);
        p.Page.SetActive(false);
        p.Host.Step();
        p.Shift = 1;
        p.List.ShowList(20);
        p.Host.Step();
        p.Page.SetActive(true);
        p.Host.Step();
    }

    private static void ReopenRefilledAsShown(PicturePage p)
    {
        FillAndShow(p);
        p.Page.SetActive(false);
        p.Host.Step();
        p.Shift = 2;
        p.Page.SetActive(true);
        p.List.ShowList(20);
        p.Host.Step();
    }

    [Theory]
    [MemberData(nameof(HiddenPageOrders))]
    public void AListShownFromAHiddenParentDrawsEveryCellsPicture(string order)
    {
        var (template, act) = hiddenPageOrders[order];
        var p = PicturePage.Build(template);
        using var _ = p.Host;
        act(p);
        // the three rows in view and the one at the viewport's lower edge
        Assert.Equal(Enumerable.Range(0, 16), Shown(p.List));
        Assert.Empty(p.Unpainted());
        // and the frames after it keep the pictures (the canvas reuses what it drew)
        p.Host.Step();
        Assert.Empty(p.Unpainted());
        // a scroll by a row brings the next row in with its pictures, the first cell leaving
        p.List.scrollRect!.Content!.AnchoredPosition = new Vector2(0, 100);
        p.List.ScrollRectListener(Vector2.Zero);
        p.Host.Step();
        Assert.Empty(p.Unpainted());
    }

    [Fact]
    public void OnlyCellsInRangeGetObjects()
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(100);
        // rows at 0, -105, -210 fit the 300-high viewport; -315 is below it
        Assert.Equal([0, 1, 2], Shown(v));
        Assert.Equal((0, 2), (v.MinIndex, v.MaxIndex));
        Assert.Equal(100 * 105, v.ContentSize.Y);
    }

    [Fact]
    public void JumpToACellShowsItsRowAndItsNeighbours()
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(100);
        v.GoToCellPos(10);
        var content = v.scrollRect!.Content!;
        Assert.Equal(1050 - 5, content.AnchoredPosition.Y);
        Assert.Equal([9, 10, 11, 12], Shown(v));
        Assert.Equal(10, v.Cells![10].obj!.filledWith);
    }

    [Fact]
    public void AListShorterThanTheViewportFillsItAndKeepsTheContentViewportHigh()
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(2);
        Assert.Equal([0, 1], Shown(v));
        Assert.Equal(300, v.scrollRect!.Content!.SizeDelta.Y);
        v.ShowList(0);
        Assert.Empty(v.Cells!);
        Assert.True(v.Pool.Count >= 2);
        Assert.All(v.Pool, c => Assert.Equal("temp", c.GameObject.Name));
        Assert.True(v.scrollRect.Content.SizeDelta.Y >= 300);
    }

    [Fact]
    public void ScrollingRecyclesCellsAndRefillsThemOnTheWayBack()
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(50);
        var first = v.Cells![0].obj!;
        var content = v.scrollRect!.Content!;
        content.AnchoredPosition = new Vector2(0, 600);
        v.ScrollRectListener(Vector2.Zero);
        Assert.Null(v.Cells[0].obj);
        Assert.False(first.GameObject.ActiveSelf && first.GameObject.Name == "0");
        content.AnchoredPosition = Vector2.Zero;
        v.ScrollRectListener(Vector2.Zero);
        Assert.Equal("0", v.Cells[0].obj!.GameObject.Name);
        Assert.Equal(0, v.Cells[0].obj!.filledWith);
        // the objects made never exceed what one screen needs plus the spare
        Assert.True(content.ChildCount <= 8);
    }

    // counts the times its cell was switched off (a recycled cell handed on within one update is not)
    private sealed class OffCounter : Component
    {
        public int offs;

        protected override void OnDisable() => offs++;
    }

    [Theory]
    // content from -> to (rows 105 apart, three or four in range), cells switched off: the cells of the rows that
    // leave move to the rows that enter without going through the pool; only cells left over go to it
    [InlineData(0, 105, 0)]
    [InlineData(1050, 945, 0)]
    [InlineData(0, 210, 0)]
    [InlineData(0, 1260, 0)]
    [InlineData(50, 0, 1)]
    public void ACellLeavingTheRangeIsHandedToTheEntryEnteringIt(float from, float to, int offs)
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(50);
        var content = v.scrollRect!.Content!;
        content.AnchoredPosition = new Vector2(0, from);
        v.ScrollRectListener(Vector2.Zero);
        foreach (var c in content.GameObject.GetComponentsInChildren<TestCell>(includeInactive: true))
            c.GameObject.AddComponent<OffCounter>();
        var pooled = v.Pool.Count;
        content.AnchoredPosition = new Vector2(0, to);
        v.ScrollRectListener(Vector2.Zero);
        for (var i = 0; i < v.Cells!.Length; i++)
        {
            var info = v.Cells[i];
            Assert.Equal(!v.IsOutRange(info.pos.Y), info.obj is not null);
            if (info.obj is not { } cell)
                continue;
            Assert.True(cell.GameObject.ActiveSelf);
            Assert.Equal(i, cell.filledWith);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.GameObject.Name);
            Assert.Equal(info.pos, cell.Transform.LocalPosition);
        }
        Assert.Equal(offs, content.GameObject.GetComponentsInChildren<OffCounter>(includeInactive: true).Sum(c => c.offs));
        Assert.Equal(pooled + offs, v.Pool.Count);
        Assert.All(v.Pool, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void GrowingTheListKeepsTheOldEntriesAndScrollsBackToTheStart()
    {
        using var host = new HeadlessHost();
        var v = Build();
        v.ShowList(10);
        var kept = v.Cells![1].obj;
        v.scrollRect!.Content!.AnchoredPosition = new Vector2(0, 50);
        v.ShowList(20);
        Assert.Same(kept, v.Cells![1].obj);
        Assert.Equal(0, v.scrollRect.Content.AnchoredPosition.Y);
        v.scrollRect.Content.AnchoredPosition = new Vector2(0, 50);
        v.ShowList(20);
        Assert.Equal(50, v.scrollRect.Content.AnchoredPosition.Y);
        // the content does not grow across the axis on each refresh
        var width = v.scrollRect.Content.SizeDelta.X;
        v.ShowList(20);
        Assert.Equal(width, v.scrollRect.Content.SizeDelta.X);
    }

    [Fact]
    public void MoveToCellOnAListThatFitsCallsBackAtOnce()
    {
        using var host = new HeadlessHost(0.1);
        var v = Build();
        v.pageCount = 5;
        v.ShowList(3);
        var called = 0;
        v.MoveToCell(2, () => called++);
        Assert.Equal(1, called);

        v.ShowList(40);
        v.MoveToCell(20, () => called++);
        host.RunFrames(7); // the 0.5 s tween at 0.1 s a frame
        Assert.Equal(2, called);
        Assert.NotNull(v.Cells![20].obj);
    }
}
