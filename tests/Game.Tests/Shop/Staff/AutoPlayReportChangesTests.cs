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
        Assert.Contains(AutoPlayReport.EmployeesIdle, report.Failures());
        Assert.Contains(AutoPlayReport.LeaderIdle, report.Failures());

        // the level change: the staff's counters start again and the employees are hired anew
        report.NoteLevel(2);
        report.NoteEmployees(0);
        Play(20);
        Assert.DoesNotContain(AutoPlayReport.EmployeesIdle, report.Failures());
        Assert.DoesNotContain(AutoPlayReport.LeaderIdle, report.Failures());
        Assert.DoesNotContain("no order was taken", report.Failures());

        // a minute into the level the leader's check holds again; the employees' grace runs from their hiring
        Play(40);
        Assert.Contains(AutoPlayReport.LeaderIdle, report.Failures());
        Assert.DoesNotContain(AutoPlayReport.EmployeesIdle, report.Failures());
        report.NoteEmployees(1);
        Play(59);
        Assert.DoesNotContain(AutoPlayReport.EmployeesIdle, report.Failures());
        Play(2);
        Assert.Contains(AutoPlayReport.EmployeesIdle, report.Failures());
    }

    // the two splits the floor settles into with one customer at a time, and a side that does nothing
    public static TheoryData<string, int[], int[], string[]> StaffSplits => new()
    {
        { "the leader takes the orders, the employee carries", [20, 2], [0, 18], [] },
        { "the employee takes the orders, the leader carries", [0, 20], [20, 0], [] },
        { "the employees stand idle", [20, 20], [0, 0], [AutoPlayReport.EmployeesIdle] },
        { "the leader stands idle", [0, 0], [20, 20], [AutoPlayReport.LeaderIdle] },
    };

    [Theory]
    [MemberData(nameof(StaffSplits))]
    public void EachSideOfTheStaffWorksByOrdersTakenOrGoodsPaid(string split, int[] leader, int[] employees, string[] idle)
    {
        var arch = new Architecture();
        var report = new AutoPlayReport();
        report.NoteLevel(1);
        report.NoteEmployees(1);
        for (var t = 0; t < 120; t++)
            report.Observe(arch, 1f);
        for (var i = 0; i < leader[0]; i++)
            report.Staff.OrderTaken(byLeader: true);
        for (var i = 0; i < leader[1]; i++)
            report.Staff.GoodsPaid(byLeader: true);
        for (var i = 0; i < employees[0]; i++)
            report.Staff.OrderTaken(byLeader: false);
        for (var i = 0; i < employees[1]; i++)
            report.Staff.GoodsPaid(byLeader: false);
        var failures = report.Failures();
        Assert.True(idle.SequenceEqual(failures.Where(f => f == AutoPlayReport.LeaderIdle || f == AutoPlayReport.EmployeesIdle)), split + ": " + string.Join("; ", failures));
    }
}
