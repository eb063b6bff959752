using Garrow.Engine;
using Garrow.Engine.Hosting;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class ExecuteBySliceTests
{
    public static TheoryData<double[], float, int[]> Cases => new()
    {
        // each action's real cost, the slice, the frame (0 = the call's own frame) each action lands in
        { [0.03, 0.03, 0.03, 0.03], 0.1f, [0, 0, 0, 0] },
        { [0.06, 0.06, 0.06], 0.1f, [0, 0, 1] },
        // an action longer than the slice still finishes in its frame; the next waits
        { [0.25, 0.01, 0.01], 0.1f, [0, 1, 1] },
        // reaching the slice exactly is enough to wait
        { [0.05, 0.05, 0.05], 0.1f, [0, 0, 1] },
        { [0.2, 0.2, 0.2], 0.1f, [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ActionsLandInFramesByTheSlice(double[] costs, float slice, int[] expectedFrames)
    {
        using var host = new HeadlessHost(0.016);
        var arch = new Architecture();
        var timer = arch.GetSystem<TimerSystem>();
        host.Step(); // a frame has begun: FrameElapsed counts from its start
        var startFrame = EngineTime.FrameCount;
        var landed = new List<int>();
        var actions = new List<Action>();
        foreach (var cost in costs)
        {
            actions.Add(() =>
            {
                landed.Add(EngineTime.FrameCount - startFrame);
                host.Realtime.Advance(cost);
            });
        }
        var skips = 0;
        var handle = timer.ExecuteBySlice(actions, slice, () => skips++);
        host.RunUntil(() => handle.IsDone, 20);
        Assert.True(handle.IsDone);
        Assert.Equal(expectedFrames, landed);
        Assert.Equal(expectedFrames[^1] - expectedFrames[0], skips);
    }

    [Fact]
    public void FrameBusyFromItsStartStillRunsOneActionPerFrame()
    {
        using var host = new HeadlessHost(0.016);
        var arch = new Architecture();
        var timer = arch.GetSystem<TimerSystem>();
        var runs = 0;
        // every frame is already over the slice before the routine steps (another component took the time)
        arch.RegisterEvent<UpdateEvent>(_ => host.Realtime.Advance(0.5));
        var actions = Enumerable.Range(0, 3).Select(_ => (Action)(() => runs++)).ToList();
        var handle = timer.ExecuteBySlice(actions, 0.1f);
        host.RunFrames(3);
        Assert.True(handle.IsDone);
        Assert.Equal(3, runs);
    }

    [Fact]
    public void ThrowingActionIsLoggedAndTheListGoesOn()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var timer = new Architecture().GetSystem<TimerSystem>();
        var ran = new List<int>();
        var handle = timer.ExecuteBySlice([() => ran.Add(1), () => throw new InvalidOperationException("x"), () => ran.Add(3)], 0.1f);
        host.RunUntil(() => handle.IsDone, 5);
        Assert.Equal([1, 3], ran);
        Assert.True(log.Has(LogLevel.Error, "sliced action 1 threw"));
    }
}
