using IdleGarrow.Shop;
using Keelwork;
using Xunit;

namespace Garrow.Game.Tests.Shop.Staff;

/// <summary>The autoplay's minute report tells only what changed since the last minute, and always its verdict.</summary>
public sealed class AutoPlayReportChangesTests
{
    [Fact]
    public void Each_minute_line_has_its_head_the_new_minutes_and_the_verdict_but_not_the_unchanged_parts()
    {
        var tracker = ShopFloorPlaces.TrackGetCoin;
        try
        {
            var arch = new Architecture();
            var report = new AutoPlayReport();
            for (var i = 0; i < 60; i++)
                report.Observe(arch, 1f);
            var first = report.DescribeChanges();
            Assert.StartsWith("report at 60 s, level 0: ", first, StringComparison.Ordinal);
            Assert.Contains("orders taken 0", first, StringComparison.Ordinal);
            Assert.Contains("earned in minute 1 0", first, StringComparison.Ordinal);
            Assert.Contains("unlocks: none; still locked: 15", first, StringComparison.Ordinal);
            Assert.Contains("; check open: ", first, StringComparison.Ordinal);

            for (var i = 0; i < 120; i++)
                report.Observe(arch, 1f);
            var third = report.DescribeChanges();
            Assert.StartsWith("report at 180 s, level 0: ", third, StringComparison.Ordinal);
            // two new minutes told together; nothing else changed, so nothing else is repeated
            Assert.Contains("earned in minute 2-3 0 0", third, StringComparison.Ordinal);
            Assert.DoesNotContain("orders taken", third, StringComparison.Ordinal);
            Assert.DoesNotContain("still locked", third, StringComparison.Ordinal);
            Assert.DoesNotContain("minute 1 ", third, StringComparison.Ordinal);
            Assert.Contains("; check open: ", third, StringComparison.Ordinal);

            var again = report.DescribeChanges();
            Assert.Contains("nothing changed; check open: ", again, StringComparison.Ordinal);

            // the whole line still tells everything
            Assert.Contains("per minute 0 0 0", report.Describe(), StringComparison.Ordinal);
            Assert.Contains("orders taken 0", report.Describe(), StringComparison.Ordinal);
        }
        finally
        {
            ShopFloorPlaces.TrackGetCoin = tracker;
        }
    }
}
