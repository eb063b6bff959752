using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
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

    private static int[] Shown(TestList v) => v.Cells!.Select((c, i) => (c, i)).Where(x => x.c.obj is not null).Select(x => x.i).ToArray();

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
