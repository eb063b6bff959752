/*
 * Checks how a profit multiplier is shown: its text, the colours of the band and the figure, and
 * the place of the header marker. The colour and marker tests pass the marks 2, 4 and 10 by hand,
 * so a failure points at a rule and not at level data. One test drives a ProfitStatisticsTitleMini
 * component under a headless host, and the last reads the shipped level table to hold its marks to
 * the order and range a multiplier scale needs.
 */
using IdleGarrow.Main;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Main;

public class FormatTests
{
    /// <summary>
    /// The 12.5 row has no literal text: its null makes the test build the expected string from the
    /// short form of 1250, which is 12.5 times 100.
    /// </summary>
    [Theory]
    [InlineData(1.0, "x100%")]
    [InlineData(0.5, "x50%")]
    [InlineData(1.5, "x150%")]
    [InlineData(12.5, null)]
    public void TheMultiplierTextUsesThePercentFormUpToOneAndTheShortNumberAbove(double m, string? expected) =>
        Assert.Equal(expected ?? "x" + Tools.GetNumberSampleStr(1250.0) + "%", MainFormat.MultiplierText(m));

    [Theory]
    [InlineData(1.0, "DD3939")]
    [InlineData(2.0, "DD3939")] // equal to t0: red (with the badge)
    [InlineData(3.0, "FFCE50")]
    [InlineData(4.0, "FFCE50")] // equal to t1: amber
    [InlineData(4.01, "12B84D")]
    public void TheBandColourFollowsTheFirstTwoMarks(double m, string color) =>
        Assert.Equal(color, MainFormat.BandColor(m, 2, 4));

    /// <summary>
    /// Here 1 is a limit of its own below the marks, so 2.0 gives an empty colour although
    /// BandColor gives red for the same value.
    /// </summary>
    [Theory]
    [InlineData(0.9, "DD3939")] // a loss is the one red figure
    [InlineData(1.0, "")] // x100%: neutral, whatever the marks
    [InlineData(2.0, "")] // up to t0: neutral (the bar's marker and the badge still say slow)
    [InlineData(2.01, "FFCE50")]
    [InlineData(4.0, "FFCE50")]
    [InlineData(4.01, "12B84D")]
    public void TheFigureIsNeutralUpToTheFirstMarkAndRedOnlyForALoss(double m, string color) =>
        Assert.Equal(color, MainFormat.FigureColor(m, 2, 4));

    [Theory]
    [InlineData(1.0, 146f, "DD3939")]
    [InlineData(3.0, 443f, "FFCE50")]
    [InlineData(10.0, 885f, "12B84D")]
    [InlineData(12.0, 885f, "12B84D")]
    public void TheHeaderMarkerSitsOnTheLevelsMarks(double profit, float x, string color)
    {
        var mark = MainFormat.MarkerPosition(profit, 2, 4, 10)!.Value;
        Assert.Equal(x, mark.X, 3);
        Assert.Equal(color, mark.Color);
    }

    [Fact]
    public void AProfitThatIsNotANumberLeavesTheHeaderUnchanged()
    {
        Assert.Null(MainFormat.MarkerPosition(double.NaN, 2, 4, 10));
        using var host = new Garrow.Engine.Hosting.HeadlessHost();
        var go = new Garrow.Engine.GameObject("Mini");
        var mini = go.AddComponent<ProfitStatisticsTitleMini>();
        mini.PointUpRect = Garrow.Engine.UI.UiBuilder.Create("Point").Rect;
        var row = new LevelTemplate { key = "9", profitShow = [2, 4, 10] };
        // Places the marker at 443 first, so that the NaN refresh after it has a known position to
        // leave alone.
        mini.Refresh(3, row);
        mini.Refresh(double.NaN, row);
        Assert.Equal(443f, mini.PointUpRect.AnchoredPosition.X, 3);
    }

    // the marks as the level row holds them: a missing c counts as b; fewer than two show no marks
    [Theory]
    [InlineData(new float[] { 2, 4, 10 }, true, 10f)]
    [InlineData(new float[] { 2, 4 }, true, 4f)]
    [InlineData(new float[] { 2 }, false, 0f)]
    [InlineData(new float[0], false, 0f)]
    public void ShortProfitMarksNeverOverrunTheList(float[] show, bool ok, float c)
    {
        // The rows share the key "7" with different lists, so MainFormat is reset before each one.
        MainFormat.ResetForTests();
        Assert.Equal(ok, MainFormat.TryGetMarks(new LevelTemplate { key = "7", profitShow = show }, out _, out _, out var got));
        Assert.Equal(c, got);
    }

    [Fact]
    public void TheShippedLevelsHoldThreeAscendingMultipliersWithinReach()
    {
        foreach (var level in LevelTemplateByte.Instance!.Data)
        {
            var s = level.profitShow;
            // The length is tested first, so a short list fails with its level's key and not with
            // an index error.
            Assert.True(s.Length == 3 && s[0] < s[1] && s[1] < s[2], "level " + level.key);
            Assert.True(s[0] >= 1 && s[2] <= 100, "level " + level.key + ": profitShow must be multipliers, not coin amounts");
        }
    }
}
