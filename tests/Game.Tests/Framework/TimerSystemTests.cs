/*
 * Checks when a TimerSystem's repeat and delay tasks run, are held back, end or are removed. Each
 * test takes a timer from NewTimer, adds tasks whose actions count runs or write to a list,
 * advances time and compares. Time moves by explicit Tick calls, except in one test where a
 * headless host's frames move it. The frame length the timer judges as busy comes from
 * FrameElapsedSource, so a slow frame is simulated without any real delay.
 */
using Garrow.Engine.Hosting;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class TimerSystemTests
{
    private static (Architecture Arch, TimerSystem Timer) NewTimer(double frameElapsed = 0)
    {
        var arch = new Architecture();
        var timer = arch.GetSystem<TimerSystem>();
        timer.FrameElapsedSource = () => frameElapsed;
        return (arch, timer);
    }

    [Fact]
    public void RepeatTaskFirstRunsOnePeriodAfterTheCall()
    {
        var (_, timer) = NewTimer();
        var runs = 0;
        timer.AddRepeatTask(1f, () => runs++);
        timer.Tick(0.5);
        Assert.Equal(0, runs);
        // The clock stands at 0.99 here, just short of the period; the next step takes it to 1.01
        // and the first run happens.
        timer.Tick(0.49);
        Assert.Equal(0, runs);
        timer.Tick(0.02);
        Assert.Equal(1, runs);
        timer.Tick(1.0);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// The limit for a busy frame lies between 0.032 and 0.033 s: the task is due in all three
    /// cases, but only the busyRun flag lets it run in a slow frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0.033, 0)]
    [InlineData(false, 0.032, 1)]
    [InlineData(true, 0.5, 1)]
    public void BusyFrameSkipsUnlessBusyRun(bool busyRun, double elapsed, int expected)
    {
        var (_, timer) = NewTimer(elapsed);
        var runs = 0;
        timer.AddRepeatTask(1f, () => runs++, busyRun);
        timer.Tick(1.0);
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void SkippedRunHappensInTheNextCalmFrame()
    {
        var elapsed = 0.05;
        var (_, timer) = NewTimer();
        // The source reads the local variable on each call, so changing it later turns the same
        // timer's frames from busy to calm.
        timer.FrameElapsedSource = () => elapsed;
        var runs = 0;
        timer.AddRepeatTask(1f, () => runs++);
        timer.Tick(1.0);
        Assert.Equal(0, runs);
        elapsed = 0.01;
        // The skipped run stays due: it happens at 1.016 rather than waiting for a second full
        // period at 2.0.
        timer.Tick(0.016);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void MaxTimesEndsTheTask()
    {
        var (_, timer) = NewTimer();
        var runs = 0;
        var task = timer.AddRepeatTask(1f, () => runs++, maxTimes: 3);
        for (var i = 0; i < 10; i++)
            timer.Tick(1.0);
        Assert.Equal(3, runs);
        Assert.False(task.IsListed);
        // Reaching maxTimes has already taken the task off the list, so removing it by hand finds
        // nothing.
        Assert.False(timer.RemoveRepeatTask(task));
    }

    [Fact]
    public void TaskRemovesItselfFromItsOwnActionAndOthersStillRun()
    {
        var (_, timer) = NewTimer();
        var log = new List<string>();
        // Declared before the call because the action captures it; it is assigned by the time the
        // first Tick runs the action.
        RepeatTask? self = null;
        self = timer.AddRepeatTask(1f, () =>
        {
            log.Add("self");
            Assert.True(timer.RemoveRepeatTask(self));
        });
        timer.AddRepeatTask(1f, () => log.Add("other"));
        timer.Tick(1.0);
        timer.Tick(1.0);
        // The first pass logs both tasks, so the removal does not make the loop skip the next one;
        // the second pass logs only the other.
        Assert.Equal(["self", "other", "other"], log);
        Assert.Equal(1, timer.TaskCount);
    }

    [Fact]
    public void RemoveGivesWhetherListedAndIgnoresNull()
    {
        var (_, timer) = NewTimer();
        var task = timer.AddRepeatTask(1f, () => { });
        Assert.True(timer.RemoveRepeatTask(task));
        Assert.False(timer.RemoveRepeatTask(task));
        Assert.False(timer.RemoveRepeatTask(null));
    }

    [Fact]
    public void UnRegisterCancelsForGoodAndDelayTaskRunsOnce()
    {
        var (_, timer) = NewTimer();
        var repeats = 0;
        var delays = 0;
        var repeat = timer.AddRepeatTask(0.5f, () => repeats++);
        timer.AddDelayTask(1f, () => delays++);
        timer.Tick(0.5);
        // The repeat has run once at 0.5. The delay is due at 1.0, so it runs in the first loop
        // tick, at 1.5, and the later ticks add nothing.
        repeat.UnRegister();
        for (var i = 0; i < 5; i++)
            timer.Tick(1.0);
        Assert.Equal(1, repeats);
        Assert.Equal(1, delays);
        Assert.Equal(0, timer.TaskCount);
    }

    [Fact]
    public void RunsOnTheScaledClockInTheHeadlessHost()
    {
        using var host = new HeadlessHost(0.1);
        var (_, timer) = NewTimer();
        var runs = 0;
        timer.AddRepeatTask(1f, () => runs++);
        Garrow.Engine.EngineTime.TimeScale = 0.5f;
        host.RunFrames(15); // 1.5 s of real frames, 0.75 s scaled
        Assert.Equal(0, runs);
        // No Tick is called here: the host's frames move the timer. In total 21 frames of 0.1 s at
        // half scale give 1.05 s, just past the period.
        host.RunFrames(6);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void TasksAddedOrRemovedByAnActionTakeEffectWithoutDisturbingThePass()
    {
        var (_, timer) = NewTimer();
        var log = new List<string>();
        RepeatTask? victim = null;
        timer.AddRepeatTask(1f, () =>
        {
            log.Add("remover");
            // The victim is due in this same pass but comes later in the list, so it must be
            // dropped before its turn.
            timer.RemoveRepeatTask(victim);
            // listed during the pass: its first run is one period later, not in this pass
            timer.AddRepeatTask(1f, () => log.Add("added"), maxTimes: 1);
            // Even a zero delay waits for the next pass, which is the 0.01 tick below.
            timer.AddDelayTask(0f, () => log.Add("delay"));
        }, maxTimes: 1);
        victim = timer.AddRepeatTask(1f, () => log.Add("victim"));
        timer.Tick(1.0);
        Assert.Equal(["remover"], log);
        timer.Tick(0.01);
        Assert.Equal(["remover", "delay"], log);
        timer.Tick(1.0);
        Assert.Equal(["remover", "delay", "added"], log);
        Assert.Equal(0, timer.TaskCount);
    }

    [Fact]
    public void LongStallRunsOnceAndStartsAFreshPeriod()
    {
        var (_, timer) = NewTimer();
        var runs = 0;
        var task = timer.AddRepeatTask(1f, () => runs++);
        timer.Tick(5.5);
        Assert.Equal(1, runs);
        // The next run is counted from the late one, 5.5 + 1 = 6.5, so the periods missed during
        // the stall are not made up.
        Assert.Equal(6.5, task.NextRunTime, 6);
    }

    [Fact]
    public void ThrowingActionIsLoggedAndTheTaskKeepsItsSchedule()
    {
        using var log = new LogCapture();
        var (_, timer) = NewTimer();
        var runs = 0;
        timer.AddRepeatTask(1f, () =>
        {
            // Counted before the throw, so the total shows that the task was called again after
            // its first failure.
            runs++;
            throw new InvalidOperationException("x");
        });
        timer.Tick(1.0);
        timer.Tick(1.0);
        Assert.Equal(2, runs);
        Assert.True(log.Has(Garrow.Engine.LogLevel.Error, "timer task threw"));
    }
}
