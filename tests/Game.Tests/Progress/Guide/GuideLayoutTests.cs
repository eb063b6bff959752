using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.Progress;

namespace Garrow.Game.Tests.Progress.Guide;

/// <summary>The click view's geometry without a window: the hand, the tip's plate and the skip button round a hole.</summary>
public class GuideLayoutTests
{
    private static readonly Vector2 hand = new(45, 45), tip = new(420, 60), skip = new(100, 40);

    // screen (width, height), hole (x, y, width, height) in pixels, y down
    public static TheoryData<int, int, float, float, float, float> Holes() => new()
    {
        { 540, 960, 20, 10, 120, 50 },      // the top-left corner: the coin counter
        { 540, 960, 410, 70, 120, 50 },     // under the skip button's first place
        { 540, 960, 364, 432, 117, 52 },    // a list cell's buy button in the middle
        { 540, 960, 165, 798, 210, 64 },    // a panel's button near the bottom
        { 540, 960, 0, 880, 540, 80 },      // the whole bottom bar
        { 405, 720, 300, 660, 100, 56 },    // a narrow window's bottom-right corner
        { 1080, 1920, 440, 900, 200, 200 }, // a scene target in the middle of a tall window
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void TheHandTheTipAndTheSkipButtonNeverCoverTheHoleOrEachOther(int width, int height, float x, float y, float w, float h)
    {
        var screen = new Rect(0, 0, width, height);
        var hole = new Rect(x, y, w, h);
        var handRect = GuideLayout.Hand(screen, hole, hand);
        var tipRect = GuideLayout.Tip(screen, hole, handRect, tip);
        // a panel's close button at the skip button's first place
        var close = new Rect(width - 80, 120, 60, 60);
        var skipRect = GuideLayout.Skip(screen, skip, 80, [hole, handRect, tipRect], [close]);

        foreach (var (name, r) in new[] { ("hand", handRect), ("tip", tipRect), ("skip", skipRect) })
        {
            Assert.False(r.Overlaps(hole), name + " " + r + " covers the hole " + hole);
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= width && r.YMax <= height, name + " " + r + " leaves the screen");
        }
        Assert.False(tipRect.Overlaps(handRect), "the tip " + tipRect + " is under the hand " + handRect);
        Assert.False(skipRect.Overlaps(handRect) || skipRect.Overlaps(tipRect), "skip " + skipRect + " on the hand or the tip");
        Assert.False(skipRect.Overlaps(close), "skip " + skipRect + " covers the close button " + close);
    }

    [Fact]
    public void TheSkipButtonTakesItsFirstPlaceWhenFreeAndOtherwiseThePlaceCoveringTheLeastText()
    {
        var screen = new Rect(0, 0, 540, 960);
        var first = GuideLayout.Skip(screen, skip, 80, []);
        Assert.Equal(new Rect(540 - GuideLayout.Gap - skip.X, 80, skip.X, skip.Y), first);
        // a line of text across the first place (a season's count-down) and one further down the right edge
        var season = new Rect(300, 70, 240, 40);
        var lower = new Rect(300, 128, 240, 40);
        var moved = GuideLayout.Skip(screen, skip, 80, [], [], [season, lower]);
        Assert.Equal(0f, GuideLayout.Covered(moved, [season, lower]));
        // every place forbidden but one: that one
        var places = GuideLayout.SkipPlaces(screen, skip, 80).ToList();
        var free = places[^1];
        var blocked = places.Take(places.Count - 1).ToList();
        Assert.Equal(free, GuideLayout.Skip(screen, skip, 80, blocked));
    }

    [Fact]
    public void TheHandKeepsOffTheTextBesideTheHoleWhenAnotherSideIsFree()
    {
        var screen = new Rect(0, 0, 540, 960);
        var hole = new Rect(364, 432, 117, 52);
        // the next row's name and price right under the hole
        var next = new Rect(130, 490, 400, 60);
        var free = GuideLayout.Hand(screen, hole, hand);
        Assert.True(free.Overlaps(next), "the hand's first place is under the hole");
        var moved = GuideLayout.Hand(screen, hole, hand, [next]);
        Assert.False(moved.Overlaps(next) || moved.Overlaps(hole), $"the hand {moved} on the next row {next} or the hole {hole}");
    }

    [Theory]
    // text colour, plate colour -> keeps 4.5:1 over anything
    [InlineData(1f, 1f, 1f, 0.08f, 0.09f, 0.13f, 0.9f, true)]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, false)]           // no plate: white over a light panel
    [InlineData(1f, 1f, 1f, 0.2f, 0.2f, 0.25f, 0.5f, false)]  // a thin plate lets a light panel through
    [InlineData(0.13f, 0.13f, 0.16f, 0.98f, 0.97f, 0.94f, 0.95f, true)]
    public void AGuideTextKeepsItsContrastOverWhateverLiesUnderItsPlate(float tr, float tg, float tb, float pr, float pg, float pb, float pa, bool keeps)
    {
        var worst = GuideLayout.WorstContrast(new Color(tr, tg, tb, 1f), new Color(pr, pg, pb, pa));
        Assert.Equal(keeps, worst >= 4.5);
    }

    [Fact]
    public void TheShippedTipPlateKeepsWhiteTextAtFourAndAHalfToOne()
    {
        Assert.True(GuideLayout.WorstContrast(Color.White, GuideClickView.TipPlateColor) >= 4.5);
    }
}
