/*
 * Checks the arena views' rules as plain functions, with no container, panel or loaded table.
 * Cases pairs the result of a rule call with its expected value, and one theory compares them,
 * with a tolerance for floats and float pairs. Three facts stand apart: one pins the short number
 * form, and two follow objects that keep state between calls, the countdown's cached text and the
 * button's gate, where the order of calls is what is tested.
 */
using IdleGarrow.Arena;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Arena;

/// <summary>The arena views' rules, one table: what a cell, a row or a text shows for given numbers.</summary>
public sealed class ArenaViewRulesTests
{
    /// <summary>
    /// The rule calls run while this table is being built, so the theory receives finished values
    /// and a rule that throws breaks the whole table instead of one row. The rows sit mostly on the
    /// edges where an answer flips: 9 and 10 diamonds, power 500 against 500 and 501, season rank 3
    /// and 4. An expected value must have the exact type the rule returns, for example 0L for a
    /// long and 1f for a float, since both travel as object.
    /// </summary>
    public static TheoryData<string, object, object> Cases => new()
    {
        // the paid refresh at 10 and 9 diamonds
        { "refresh at 10", ArenaViewRules.CanRefresh(10), true },
        { "refresh at 9", ArenaViewRules.CanRefresh(9), false },
        // the opponent cell's red point: equal power, no ticket, weaker opponent
        { "equal power", ArenaViewRules.CellRedPoint(1, 500, 500), false },
        { "no ticket", ArenaViewRules.CellRedPoint(0, 900, 100), false },
        { "weaker opponent", ArenaViewRules.CellRedPoint(1, 501, 500), true },
        // the ladder of 10 arenas
        { "ladder arena 2", ArenaViewRules.LadderScroll(2, 10), 1f },
        { "ladder arena 5", ArenaViewRules.LadderScroll(5, 10), 0.6f },
        { "ladder arena 9", ArenaViewRules.LadderScroll(9, 10), 0f },
        { "ladder arena 10", ArenaViewRules.LadderScroll(10, 10), 0f },
        // countdowns past their end, and a record from a clock ahead of ours
        { "countdown past the end", ArenaViewRules.Remaining(100, 250), 0L },
        { "time since a future fight", ArenaViewRules.Since(300, 250), 0L },
        // the expected gain
        { "gain d 0", ArenaViewRules.Gain(0), 15 },
        { "gain d +300", ArenaViewRules.Gain(300), 27 },
        { "gain d -300", ArenaViewRules.Gain(-300), 2 },
        { "gain d -1000", ArenaViewRules.Gain(-1000), 0 },
        // the flag's HP bonus
        { "flag 2 HP", ArenaViewRules.FlagHp(1000, 2), 1200f },
        { "flag 1 HP", ArenaViewRules.FlagHp(1000, 1), 1150f },
        { "no flag HP", ArenaViewRules.FlagHp(1000, 0), 1000f },
        // tickets
        { "one ticket", ArenaViewRules.TicketText(1), "1" },
        // the counter beside the ticket icon reads the tickets held, not a count over the one a fight needs
        { "five tickets", ArenaViewRules.TicketText(5), "5" },
        { "one ticket colour", ArenaViewRules.TicketColor(1), ArenaViewRules.White },
        { "no ticket", ArenaViewRules.TicketText(0), "0" },
        { "no ticket colour", ArenaViewRules.TicketColor(0), ArenaViewRules.Red },
        // ranking rows
        { "own row 5th", ArenaViewRules.RankBackground(5, own: true), "bg_jilu5" },
        { "other row 5th", ArenaViewRules.RankBackground(5, own: false), "bg_jilu" },
        { "2nd place", ArenaViewRules.RankBackground(2, own: false), "bg_jilu3" },
        { "2nd crown", ArenaViewRules.Crown(2), "icon_2" },
        { "unranked own row", ArenaViewRules.RankBackground(0, own: true), "bg_jilu5" },
        // record results
        { "won, ranked up", ArenaViewRules.WinText(1), "530" },
        { "won", ArenaViewRules.WinText(0), "417" },
        // the season panels: rank 3, 4, 0, and arena 0
        { "season rank 3", ArenaViewRules.SeasonPanel(3, 1, true), 1 },
        { "season rank 4", ArenaViewRules.SeasonPanel(4, 1, true), 2 },
        { "season rank 0", ArenaViewRules.SeasonPanel(0, 1, true), 0 },
        { "season arena 0", ArenaViewRules.SeasonPanel(3, 0, true), 0 },
        { "season claimed", ArenaViewRules.SeasonPanel(3, 1, false), 0 },
        // the season flags
        { "season flag rank 1", ArenaViewRules.SeasonFlagItem(1)!, "2999:1002" },
        { "season flag rank 3", ArenaViewRules.SeasonFlagItem(3)!, "2999:1001" },
        { "season flag rank 12", ArenaViewRules.SeasonFlagItem(12) ?? "none", "none" },
        // reward bands
        { "band 11-20", ArenaViewRules.BandLabel(11, 20), "Top\n<size=65%>11-20</size>" },
        { "own band unclaimed", ArenaViewRules.BandLook(2, 4, 10, 7, true), ("bg_jilu2", true, true) },
        { "own band claimed", ArenaViewRules.BandLook(2, 4, 10, 7, false), ("bg_jilu5", false, true) },
        { "no daily rank", ArenaViewRules.BandLook(2, 1, 1, 0, true), ("bg_jilu", false, false) },
        { "season band", ArenaViewRules.BandLook(1, 4, 10, 7, true), ("bg_jilu", false, false) },
        // the honour track of 10 milestones
        { "honour below the first", ArenaViewRules.HonourFill(-1, 0.5f, 10), (0.05f, 0.9f) },
        { "scroll below the first", ArenaViewRules.HonourLookAt(10, -1), 7 },
        { "top milestone fill", ArenaViewRules.HonourFill(9, 0, 10).Fill, 1f },
        { "top milestone flipped", ArenaViewRules.HonourMarkerFlipped(9, 10), true },
        { "low milestone upright", ArenaViewRules.HonourMarkerFlipped(7, 10), false },
        { "empty honour table", ArenaViewRules.HonourFill(-1, 0, 0), (0f, 1f) },
        // result point changes
        { "victory +15", ArenaViewRules.PointChange(15, gain: true), "(<color=#1a7a34>+15</color>)" },
        { "loss -15", ArenaViewRules.PointChange(15, gain: false), "(<color=#c62828>-15</color>)" },
        { "short form", ArenaViewRules.PointChange(1500, gain: true), "(<color=#1a7a34>+" + Tools.GetNumberSampleStr(1500) + "</color>)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachRuleGivesWhatTheViewShows(string name, object actual, object expected)
    {
        // Floats are compared within 0.00001, because a computed 0.6 may differ from the literal
        // in its last bits. The name goes into the message by hand, as Assert.True shows no values
        // of its own. Float pairs are checked part by part, and other types fall through to exact
        // equality.
        if (actual is float f && expected is float e)
            Assert.True(MathF.Abs(f - e) < 1e-5f, name + ": " + f + " != " + e);
        else if (actual is ValueTuple<float, float> a && expected is ValueTuple<float, float> b)
            Assert.True(MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f, name + ": " + a + " != " + b);
        else
            Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The table's "short form" row builds its expected text with this same function, so it would
    /// pass whatever the function returned. This check ties the function itself to a known start.
    /// </summary>
    [Fact]
    public void TheShortFormOfFifteenHundredIsOnePointFiveThousand() => Assert.StartsWith("1.5", Tools.GetNumberSampleStr(1500));

    [Fact]
    public void ACountdownBuildsItsTextOnlyWhenTheShownTimeChanges()
    {
        // The first time is 3 days, 1 hour, 2 minutes and 5 seconds. Taking it down to 3601
        // seconds past the third day keeps the hour at 1, so the same string comes back; 3599
        // drops the hour to 0 and a new one is made.
        var countdown = new CountdownText();
        var made = 0;
        string Format(long t)
        {
            // Counts the real builds. Each call also creates a new string object, so the Same
            // checks would fail on a rebuilt text even if its letters were equal.
            made++;
            return "t" + t;
        }
        // past a day the text shows days and hours: seconds and minutes within the hour change nothing
        var first = countdown.Text(3 * 86400 + 3725, Format);
        Assert.Same(first, countdown.Text(3 * 86400 + 3724, Format));
        Assert.Same(first, countdown.Text(3 * 86400 + 3601, Format));
        Assert.NotSame(first, countdown.Text(3 * 86400 + 3599, Format));
        // below an hour every second shows
        countdown.Text(59, Format);
        countdown.Text(58, Format);
        // Two builds for the long times, then one each for 59 and 58.
        Assert.Equal(4, made);
        countdown.Reset();
        // 58 was the last time shown, so without the Reset this call would reuse its text and the
        // count would stay at 4.
        countdown.Text(58, Format);
        Assert.Equal(5, made);
    }

    [Fact]
    public void AButtonActsOnceUntilItsOutcomeOrItsHoldRunsOut()
    {
        var gate = new OnceGate { holdSeconds = OnceGate.RequestSeconds };
        Assert.True(gate.Enter());
        Assert.False(gate.Enter());
        // Half a second of the hold is left after this tick, so the gate still refuses. The next
        // tick of one second goes past the end and it opens by itself.
        gate.Tick(OnceGate.RequestSeconds - 0.5f);
        Assert.False(gate.Enter());
        gate.Tick(1f);
        Assert.True(gate.Enter());
        // The gate was entered again just before, so its hold is running; Release ends it at once,
        // with no tick.
        gate.Release();
        Assert.True(gate.Enter());
    }
}
