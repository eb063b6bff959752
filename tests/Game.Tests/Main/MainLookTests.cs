/*
 * Checks the rules behind the main screen's look without opening a view: the task card's tick,
 * claim and icon, the room the resource counters take, and the contrast of the profit caption.
 * Each test passes plain values to static functions and judges the result, so no harness or frames
 * are needed. Text widths are estimated at 23 units a character instead of being measured, and the
 * three counter tests repeat that figure, so it has to be changed in all of them together.
 */
using IdleGarrow.Main;
using IdleGarrow.Progress;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Main;

public class MainLookTests
{
    [Theory]
    // unfinished, finished, a stale finished flag on a counter that has not reached its target
    [InlineData(false, 0, 1, "equip_1020", "UnlockSlot", false, "equip_1020")]
    [InlineData(true, 1, 1, "equip_1020", "UnlockSlot", true, "equip_1020")]
    [InlineData(true, 0, 1, "equip_1020", "UnlockSlot", false, "equip_1020")]
    // a piece icon the table lacks falls back to the kind's icon, and with neither there is none
    [InlineData(false, 3, 25, "equip_9999", "UpgradeSlot", false, "icon_UpgradeSlot")]
    [InlineData(false, 3, 25, "", "CollectCoin", false, "icon_CollectCoin")]
    [InlineData(false, 0, 1, "", "NoSuchKind", false, "")]
    public void TheTaskCardTicksAndClaimsOnlyAFinishedTaskAndShowsItsPieceOrKind(bool finished, int current, int target, string pieceIcon, string type, bool done, string icon)
    {
        var known = new HashSet<string> { "equip_1020", "icon_UpgradeSlot", "icon_CollectCoin", "icon_UnlockSlot" };
        var look = TaskCardLook.Of(finished, current, target, pieceIcon, type, known.Contains);
        // Tick and Claim are held to the same expected value, so they must agree. In the third row
        // the flag says finished but the counter is 0 of 1, and both must be false.
        Assert.Equal((done, done, icon), (look.Tick, look.Claim, look.Icon));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("999", true)]
    [InlineData("30.00m", true)]
    [InlineData("1000ax", false)]
    [InlineData("999.9ax", true)]
    [InlineData("-999.9ax", false)]
    public void TheCounterKeepsIconNumberAndPlusApartAtEveryWidth(string shown, bool hasAdd)
    {
        // a digit of the counter's 32-unit bold font is about 22 units wide
        var layout = CounterLayout.Of(shown.Length * 23f, hasAdd);
        // IconX, TextX and AddX are centres, so half a width is added or subtracted to get an
        // edge.
        var iconRight = layout.IconX + CounterLayout.Icon / 2;
        var textLeft = layout.TextX - layout.TextWidth / 2;
        var textRight = layout.TextX + layout.TextWidth / 2;
        Assert.True(iconRight < textLeft, "the number starts under the icon");
        Assert.True(layout.TextWidth >= shown.Length * 23f, "the number is cut");
        if (hasAdd)
        {
            Assert.True(textRight < layout.AddX - CounterLayout.Add / 2, "the unit sits under the +");
            Assert.True(layout.AddX + CounterLayout.Add / 2 <= layout.Width, "the + leaves the counter");
        }
        else
        {
            // Without a plus, AddX is NaN. An equality test with NaN is false, hence IsNaN, and
            // the number is then bounded by the counter's own width.
            Assert.True(float.IsNaN(layout.AddX));
            Assert.True(textRight <= layout.Width);
        }
    }

    [Fact]
    public void ThreeCountersAtTheirLongestNumbersStayLeftOfTheGear()
    {
        // coin up to the last suffix, diamonds and hammers in the ten thousands
        var coin = CounterLayout.Of(Tools.GetNumberSampleStr(999.9e84).Length * 23f, true).Width;
        var diamonds = CounterLayout.Of(Tools.GetNumberSampleStr(99_990).Length * 23f, false).Width;
        var hammers = CounterLayout.Of(Tools.GetNumberSampleStr(99_990).Length * 23f, true).Width;
        // Three counters have two gaps between them. The limit is 1080 - 134 = 946, and with the
        // 30 units at the left the sum may reach 916.
        var width = coin + diamonds + hammers + CounterLayout.Between * 2;
        // the bar starts 30 units from the left; the gear takes the right 134 of the 1080-unit row
        Assert.True(30 + width <= 1080 - 134, "counters " + width + " wide run under the gear");
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(13_440, 1e3, 10, false)]
    [InlineData(999.9e84, 99_990, 99_990, false)]
    public void TheRowWithItsOtherResourcesButtonEndsLeftOfTheHeadOrIsDrawnSmallerUntilItDoes(double coin, double diamonds, double hammers, bool fits)
    {
        // Each counter brings its following gap along, the last one too, because the
        // other-resources button comes after it.
        float Width(double value, bool add) => CounterLayout.Of(Tools.GetNumberSampleStr(value).Length * 23f, add).Width + CounterLayout.Between;
        var end = ResourcesView.BarLeft + Width(coin, true) + Width(diamonds, true) + Width(hammers, true) + ResourcesView.ShowOtherSize;
        var scale = ResourcesView.FitScale(end);
        // The comparison is exact, so FitScale has to return 1 itself for a row that fits, not a
        // value close to it.
        Assert.Equal(fits, scale == 1f);
        // The row shrinks towards its left edge: BarLeft stays put and only the length beyond it
        // is scaled. The 0.01 absorbs float rounding.
        Assert.True(ResourcesView.BarLeft + (end - ResourcesView.BarLeft) * scale <= ResourcesView.RowRight + 0.01f);
    }

    [Theory]
    [InlineData(0xDD, 0x39, 0x39)]
    [InlineData(0xFF, 0xCE, 0x50)]
    [InlineData(0x12, 0xB8, 0x4D)]
    public void TheProfitCaptionReadsOnEveryBandColour(int r, int g, int b)
    {
        // Channels go from 0..255 to 0..1, for example 0x39 = 57 becomes about 0.22. TextOn then
        // picks the caption's colour for that band, and the pair must reach 4.5.
        var back = new Garrow.Engine.Rendering.Color(r / 255f, g / 255f, b / 255f, 1);
        Assert.True(MainFormat.Contrast(back, MainFormat.TextOn(back)) >= 4.5);
    }
}
