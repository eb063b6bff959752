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

    [Fact]
    public void A_new_level_restarts_the_staff_checks_grace_instead_of_judging_it_by_the_level_left()
    {
        var arch = new Architecture();
        var report = new AutoPlayReport();
        void Play(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 1)
                report.Observe(arch, 1f);
        }
        report.NoteLevel(1);
        Play(100);
        report.NoteEmployees(2);
        Play(540);
        // level 1 with employees for 540 s and nothing paid (no counters here): both staff checks fail
        Assert.Contains("the employees had nothing paid", report.Failures());
        Assert.Contains("the leader had nothing paid", report.Failures());

        // the level change: the staff's counters start again and the employees are hired anew
        report.NoteLevel(2);
        report.NoteEmployees(0);
        Play(20);
        Assert.DoesNotContain("the employees had nothing paid", report.Failures());
        Assert.DoesNotContain("the leader had nothing paid", report.Failures());
        Assert.DoesNotContain("no order was taken", report.Failures());

        // a minute into the level the leader's check holds again; the employees' grace runs from their hiring
        Play(40);
        Assert.Contains("the leader had nothing paid", report.Failures());
        Assert.DoesNotContain("the employees had nothing paid", report.Failures());
        report.NoteEmployees(1);
        Play(59);
        Assert.DoesNotContain("the employees had nothing paid", report.Failures());
        Play(2);
        Assert.Contains("the employees had nothing paid", report.Failures());
    }
}
