/*
 * Drives a five-page pager through its own methods and through made-up pointer events, and checks
 * page, content position, glide and page dots. The constructor builds canvas, event system and
 * pager, counts page changes and finished scrolls, and runs one frame before each test. Drags are
 * given in screen pixels while the content moves in reference units, two to a pixel. The clock is
 * moved by hand, so the speed of a drag is exact.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

/// <summary>A five-page horizontal pager 800 reference units wide, shown at half scale on a 540 x 960 screen.</summary>
public sealed class PageViewTests : IDisposable
{
    private readonly HeadlessHost host = new(1.0 / 60, 540, 960);
    private readonly PageView pager;
    private int changes;
    private int overs;
    private readonly Vector2 centre = new(270, 480);

    public PageViewTests()
    {
        var canvas = UiBuilder.Create("Canvas").RootCanvas();
        // Event needs EventSystem.Current, so an event system has to exist before the first drag
        // or release.
        _ = new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas.Child("Pager", out var b);
        pager = ViewWidgets.PagerOn(b, new Vector2(800, 400), 5);
        pager.autoInit = false;
        pager.onPageChange.AddListener(() => changes++);
        pager.onScrollOver.AddListener(() => overs++);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// The press position is fixed at the centre, so a drag's length is the distance from there to
    /// the given point.
    /// </summary>
    private PointerEventData Event(Vector2 at) => new(EventSystem.Current!) { Position = at, PressPosition = centre, Button = InputButton.Left };

    /// <summary>Drags from the centre by <paramref name="dx"/> screen pixels over <paramref name="seconds"/>, then releases.</summary>
    private void Drag(float dx, double seconds)
    {
        pager.OnBeginDrag(Event(centre));
        // Only the clock moves here and no frame runs, so the given seconds are exactly the time
        // between the start of the drag and its release.
        host.Realtime.Advance(seconds);
        pager.OnDrag(Event(centre + new Vector2(dx, 0)));
        pager.OnEndDrag(Event(centre + new Vector2(dx, 0)));
    }

    private float ContentX => pager.Content!.AnchoredPosition.X;

    [Fact]
    public void FivePagesEndAtFourAndTheEndsHold()
    {
        // totalPage is the index of the last page, not the number of pages, so five pages give 4
        // and valid pages run from 0 to 4.
        Assert.Equal(4, pager.totalPage);
        Assert.False(pager.HasPrevPage());
        pager.PrevPage();
        Assert.Equal(0, pager.currentPage);
        pager.GotoPage(4, false);
        Assert.False(pager.HasNextPage());
        pager.NextPage();
        Assert.Equal(4, pager.currentPage);
    }

    [Theory]
    // screen pixels dragged (the view is 400 px wide on screen), seconds -> page after the drag
    [InlineData(-60, 0.15, 1)] // a quick flick turns
    [InlineData(-40, 0.15, 0)] // too short for a flick; 10 % of the view is no half
    [InlineData(60, 0.15, 0)] // a flick back from the first page has nowhere to go
    [InlineData(-240, 0.5, 1)] // slow, 60 % of the view
    [InlineData(-160, 0.5, 0)] // slow, 40 %
    public void DragsTurnByFlickOrByHalfTheView(float dx, double seconds, int page)
    {
        Drag(dx, seconds);
        Assert.Equal(page, pager.currentPage);
        // A glide starts even when the page stays the same, because the dragged content still has
        // to return to its place. That is why a finished scroll is counted once in every row.
        Assert.True(pager.IsGliding);
        host.RunUntil(() => !pager.IsGliding, 600);
        Assert.Equal(-800 * page, ContentX, 3);
        Assert.Equal(1, overs);
    }

    [Fact]
    public void APlacedPageChangesWithoutAGlideAndAGlideEndsOnce()
    {
        pager.GotoPage(2, false);
        // Page n rests at -800 * n reference units, so page 2 is at -1600 and page 3 at -2400.
        Assert.Equal(-1600, ContentX, 3);
        Assert.Equal(1, changes);
        host.RunFrames(5);
        Assert.Equal(0, overs);
        pager.ShowPage(3);
        host.RunUntil(() => !pager.IsGliding, 600);
        host.RunFrames(5);
        Assert.Equal(1, overs);
        Assert.Equal(-2400, ContentX, 3);
    }

    [Fact]
    public void AReleaseAfterTheDragEndDoesNothingMore()
    {
        Drag(-60, 0.1);
        Assert.Equal(1, pager.currentPage);
        // The drag's end has already turned the page. A release arriving afterwards must not be
        // judged as a second turn, so both page and change count stay at 1.
        pager.OnPointerUp(Event(centre));
        Assert.Equal(1, pager.currentPage);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// These are the nearest values outside the valid range of 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void APageOutOfRangeIsRefusedAndThePagerStays(int page)
    {
        pager.GotoPage(1, false);
        pager.GotoPage(page, true);
        Assert.Equal(1, pager.currentPage);
        Assert.False(pager.IsGliding);
    }

    [Fact]
    public void DotsSitAroundTheCentreAndATapTurnsUnlessTwoFingersTouch()
    {
        var dots = pager.pageIndicator!;
        var three = UiBuilder.Create("Dots3").GameObject.AddComponent<PageIndicator>();
        var tex = dots.defaultState!.Texture;
        three.defaultState = new Garrow.Engine.Rendering.Sprite(tex, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 100);
        three.selectedState = three.defaultState;
        three.space = 10;
        three.Build(3);
        // Each dot is 20 wide with a gap of 10, a step of 30, and the row is centred on 0, which
        // gives -30, 0 and 30.
        Assert.Equal([-30f, 0f, 30f], three.children.Select(d => ((RectTransform)d.Transform).AnchoredPosition.X));
        Assert.Equal(20, ((RectTransform)three.children[0].Transform).SizeDelta.X, 3);

        Assert.Equal(5, dots.children.Count);
        Assert.Same(dots.selectedState, dots.children[0].Sprite);
        // TouchCount is a replaceable delegate, so the test can pretend that two fingers are down
        // without real touch input.
        dots.TouchCount = () => 2;
        dots.OnPageItemClick(dots.children[3].GameObject, null);
        Assert.Equal(0, pager.currentPage);
        dots.TouchCount = () => 1;
        dots.OnPageItemClick(dots.children[3].GameObject, null);
        Assert.Equal(3, pager.currentPage);
        Assert.Same(dots.selectedState, dots.children[3].Sprite);
        Assert.Same(dots.defaultState, dots.children[0].Sprite);

        // a rebuild with another count keeps one tap relay per dot
        dots.Build(6);
        // Dots that survive the rebuild must not gain a second relay, or one tap would be handled
        // twice.
        Assert.All(dots.children, d => Assert.Single(d.GameObject.Components.OfType<EventHandle.Click>()));
    }
}
