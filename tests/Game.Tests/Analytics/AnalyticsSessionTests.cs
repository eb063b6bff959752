/*
 * Checks how the runtime opens and closes sessions as local time passes and the game is paused and
 * resumed. Each test starts the runtime, sets f.Local by hand, and sends pause events or calls
 * OnUpdate. The results are read from the high priority events, which High gathers from memory and
 * disk, and from the session number kept in the prefs.
 */
using IdleGarrow.Analytics;
using Keelwork;

namespace Garrow.Game.Tests.Analytics;

/// <summary>Sessions on a clock the test moves: the start's login, resumes, the background record, the day's turn.</summary>
public sealed class AnalyticsSessionTests : IDisposable
{
    /// <summary>
    /// Ten minutes before midnight: the short waits in the tests stay within one day, and only the
    /// day's-turn test moves the clock closer.
    /// </summary>
    private readonly AnalyticsFixture f = new(start: new DateTime(2026, 12, 29, 23, 50, 0, DateTimeKind.Local));

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looks in the queue and in the files, since a pause moves events from one to the other. Files
    /// come in text order of their names, so callers count or search by name and do not rely on
    /// order.
    /// </summary>
    private List<QuorvaneEvent> High()
    {
        var list = new List<QuorvaneEvent>();
        for (var i = 0; i < f.Model.HighQueue.Count; i++)
            list.Add(f.Model.HighQueue[i]);
        foreach (var file in Directory.Exists(f.HighFolder) ? Directory.GetFiles(f.HighFolder).Order().ToArray() : [])
        {
            var m = new QuorvaneMessage();
            m.FromBytes(File.ReadAllBytes(file));
            list.AddRange(m.Events);
        }
        return list;
    }

    private int Logins() => High().Count(e => e.ActionName == "$login");

    private void Pause(bool paused) => f.Container.SendEvent(new ApplicationPauseEvent(paused));

    /// <summary>
    /// The resume at 1 s adds no login; the one at 6 s does, making two.
    /// </summary>
    [Fact]
    public void TheStartLogsInOnceAndASecondResumeWithinTwoSecondsOpensNoSession()
    {
        f.Start();
        Assert.Equal(1, Logins());
        f.Local = f.Local.AddSeconds(1);
        Pause(false);
        Assert.Equal(1, Logins());
        f.Local = f.Local.AddSeconds(5);
        Pause(false);
        Assert.Equal(2, Logins());
    }

    [Fact]
    public void GoingToTheBackgroundWritesTheSessionAtOnce()
    {
        f.Start();
        f.Local = f.Local.AddSeconds(90.4);
        Pause(true);
        var events = High();
        var background = events.Single(e => e.ActionName == "background");
        Assert.Equal("90.4", background.Parameters.ValueAt(0));
        var session = events.Single(e => e.ActionName == "$session");
        // The same 90.4 s is cut to whole seconds in the session event, followed by the session
        // number.
        Assert.Equal(("90", f.Prefs.GetInt(QuorvaneSystem.SessionIndexKey).ToString()), (session.Parameters.ValueAt(0), session.Parameters.ValueAt(1)));
        Assert.True(Directory.GetFiles(f.HighFolder).Length > 0); // in a file before the process can be killed
    }

    [Fact]
    public void ABackgroundAfterLessThanASecondHasNoSessionEvent()
    {
        f.Start();
        f.Local = f.Local.AddSeconds(0.5);
        Pause(true);
        Assert.DoesNotContain(High(), e => e.ActionName == "$session");
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(61, 1)]
    [InlineData(-120, 1)]
    public void AResumeOpensANewSessionNumberAfterAMinuteOrWithTheClockSetBack(int awaySeconds, int added)
    {
        f.Start();
        f.Local = f.Local.AddSeconds(10);
        Pause(false); // the first resume after the start's own
        f.Local = f.Local.AddSeconds(20);
        Pause(true);
        // Read after the pause, so only the resume can account for the difference. With -120 the
        // clock stands before the moment of the pause, and that also counts as a new session.
        var before = f.Prefs.GetInt(QuorvaneSystem.SessionIndexKey);
        f.Local = f.Local.AddSeconds(awaySeconds);
        Pause(false);
        Assert.Equal(before + added, f.Prefs.GetInt(QuorvaneSystem.SessionIndexKey));
    }

    [Fact]
    public void TheDaysTurnClosesTheSessionAndOpensANumberedOne()
    {
        f.Local = new DateTime(2026, 12, 29, 23, 59, 57, 500, DateTimeKind.Local);
        var runtime = f.Start();
        var index = f.Prefs.GetInt(QuorvaneSystem.SessionIndexKey);
        var logins = Logins();
        // Forty steps of 0.1 s from 2.5 s before midnight cross it after about 25 and run 1.5 s
        // beyond. The exact +1 checks below thus also show that later updates do not repeat the
        // turn.
        for (var i = 0; i < 40; i++)
        {
            f.Local = f.Local.AddSeconds(0.1);
            runtime.OnUpdate(0.1f);
        }
        var events = High();
        Assert.Contains(events, e => e.ActionName == "background");
        Assert.Contains(events, e => e.ActionName == "$session");
        Assert.Equal(logins + 1, Logins());
        Assert.Equal(index + 1, f.Prefs.GetInt(QuorvaneSystem.SessionIndexKey));
    }
}
