/*
 * Checks tweens whose getter, setter and callback receive a state object instead of capturing
 * variables, and the handles to them once their objects are reused. Move starts such a tween on a
 * Box, and the host advances it by fixed frames. The cases cover where a tween starts from, what
 * an old handle may still do, and that repeated use allocates no memory.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.Tests.Tweening;

/// <summary>Tweens that take their target and callback as a state argument, and whose objects are reused when done.</summary>
public class StateTweenTests
{
    private sealed class Box
    {
        public float Value;
        public int Completed;
    }

    /// <summary>
    /// The static lambdas cannot capture anything, so no closure is made per call; the box reaches
    /// them as the state argument.
    /// </summary>
    private static TweenHandle Move(Box box, float to, float seconds, object? target = null) =>
        Tweens.To(box, static b => b.Value, static (b, v) => b.Value = v, to, seconds, Ease.Linear, static b => b.Completed++, target);

    [Fact]
    public void AStateTweenPlaysFromTheValueAtItsStartAndCallsBackWithItsState()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var box = new Box { Value = 10 };
        var h = Move(box, 20, 1f);
        box.Value = 12; // read when the tween starts, on the next update
        host.RunFrames(5);
        // Half of the way from 12 to 20 is 16; a start value read at creation would have given 15.
        Assert.Equal(16f, box.Value, 3);
        Assert.True(h.IsActive);
        host.RunFrames(5);
        Assert.Equal(20f, box.Value, 3);
        Assert.Equal(1, box.Completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, Tweens.Manager.Count);

        // the point overload, on a transform, with a state of its own
        var go = new GameObject("mover");
        var landed = new List<string>();
        go.Transform.TweenMove(new Vector3(4, 0, 0), 0.5f, Ease.Linear, landed, static l => l.Add("landed"));
        host.RunFrames(6);
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        Assert.Equal(["landed"], landed);
    }

    [Theory]
    [InlineData("completed")]
    [InlineData("killed")]
    [InlineData("killed by target")]
    public void AStaleHandleReadsInactiveAndItsKillLeavesTheTweenThatReusedItsObject(string end)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var target = new object();
        var box = new Box();
        var old = Move(box, 1, 0.2f, target);
        // One frame starts the tween, so the kill cases end it while it is running.
        host.Step();
        if (end == "killed")
            old.Kill();
        if (end == "killed by target")
            Assert.Equal(1, Tweens.Kill(target));
        host.RunFrames(3);
        Assert.False(old.IsActive);

        var other = new Box();
        var reused = Move(other, 10, 1f);
        Assert.False(old.IsActive);
        Assert.NotEqual(old, reused);
        // The old handle must not reach the new run: a completing kill here would set other.Value
        // to 10 and count a completion.
        old.Kill(complete: true);
        Assert.Equal(0, other.Completed);
        Assert.Equal(0, Tweens.Kill(target)); // the new run does not carry the old target
        host.RunFrames(5);
        Assert.True(reused.IsActive);
        Assert.Equal(5f, other.Value, 3);
        reused.Kill(complete: true);
        Assert.Equal(10f, other.Value, 3);
        Assert.Equal(1, other.Completed);
        // Neither way of killing asks for completion, so only the tween that ran out has called
        // back.
        Assert.Equal(end == "completed" ? 1 : 0, box.Completed);
    }

    [Fact]
    public void StateTweensAllocateNothingOnceWarm()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var box = new Box();
        var go = new GameObject("mover");
        void Play()
        {
            for (var i = 0; i < 20; i++)
            {
                Move(box, i, 0.2f);
                go.Transform.TweenMove(new Vector3(i, 0, 0), 0.3f, Ease.OutQuad, box, static b => b.Completed++);
                // Four frames last 0.4 s, longer than both tweens, so their objects are free again
                // before the next pass.
                host.RunFrames(4);
            }
        }
        // The first round creates the reusable objects and does one-time setup, so only the second
        // is measured.
        Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two rounds of 20 passes with two completions each make 80, which proves that the
        // measured tweens really ran to their end.
        Assert.Equal(80, box.Completed);
    }
}
