/*
 * Checks easing curves, single tweens, sequences, loops, killing and paths against values worked
 * out by hand. The cases that run over time build a HeadlessHost with a fixed frame length first,
 * so a number of frames stands for an exact time and the expected value follows from it. Tweens
 * write through setter lambdas into local variables or onto a Transform, and the manager's count
 * shows whether finished ones are gone. Curves and paths are also evaluated directly, without a
 * host.
 */
using System.Numerics;
using Garrow.Engine.Hosting;
using Garrow.Engine.Tweening;

namespace Garrow.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The expected values follow from the usual formulas. InOutQuad at 0.25 is 2 * 0.25 * 0.25 =
    /// 0.125, OutSine at a third is sin(30 degrees) = 0.5, and InExpo at 0.9 is 2 to the power -1 =
    /// 0.5. InBack is negative at 0.5 because it pulls back first, so Evaluate does not clamp.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    [InlineData(Ease.InCirc, 1f, 1f)]
    public void CurvesHaveKnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t, 1), 4);
    }

    [Fact]
    public void EveryNumberedCurveStartsAtZeroAndEndsAtOne()
    {
        // Walks the enum by number, so a curve placed between the two ends is covered without
        // being listed. The check on 35 below fails when the numbering shifts.
        for (var e = Ease.Linear; e <= Ease.InOutFlash; e++)
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(e, 0, 1), 4);
            Assert.Equal(1f, EaseFunctions.Evaluate(e, 1, 1), 4);
        }
        Assert.Equal(35, (int)Ease.InOutFlash);
    }

    /// <summary>
    /// OutBack mirrors InBack, so at 0.5 it would reach about 1.088 without the clamp.
    /// </summary>
    [Fact]
    public void StandaloneEvaluationIsClampedForOvershootingCurves()
    {
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            var v = Tweens.EaseValue(Ease.OutBack, t);
            Assert.InRange(v, 0f, 1f);
        }
    }

    [Fact]
    public void FloatTweenHasExpectedValuesAtFixedTimes()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var value = 10f;
        var completed = 0;
        Tweens.To(() => value, v => value = v, 20, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        host.RunFrames(3);
        // Three tenths of the way from 10 to 20 is 13.
        Assert.Equal(13f, value, 3);
        host.RunFrames(7);
        Assert.Equal(20f, value, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Manager.Count);
    }

    [Fact]
    public void DelayWaitsAndStartValueIsReadWhenTheTweenStarts()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var value = 0f;
        Tweens.To(() => value, v => value = v, 10, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFrames(2);
        value = 5; // changed before the delay ends: the tween starts from here
        host.RunFrames(3);
        // Five frames use up the 0.5 s delay, so the tween is just at its start value. Five more
        // take it halfway from 5 to 10, which is 7.5; a start value read at creation would have
        // given 5.
        Assert.Equal(5f, value, 3);
        host.RunFrames(5);
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void SequenceAppendsJoinsWaitsAndCallsBack()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(Tweens.To(() => a, v => a = v, 1, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 2, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback {a:0.0} {c:0.0}"))
            .Append(Tweens.To(() => c, v => c = v, 4, 1f).SetEase(Ease.InQuad))
            .OnComplete(() => log.Add("done"));
        // The timeline is a from 0 to 1 s with b joined from 0 to 0.5 s, the interval to 1.5 s,
        // the callback there, and c to 2.5 s. The joined tween adds no length because it ends
        // before a does.
        Assert.Equal(2.5f, seq.Duration, 3);

        host.RunFrames(5); // 0.5 s
        // Tuples are compared exactly, so a and b are rounded first; c has not started and is
        // still 0.
        Assert.Equal((0.5f, 2f, 0f), (MathF.Round(a, 3), MathF.Round(b, 3), c));
        host.RunFrames(10); // 1.5 s: interval over, callback fired
        Assert.Equal(["callback 1.0 0.0"], log);
        host.RunFrames(5); // 2.0 s: halfway through the in-quad tween
        // InQuad at half time gives 0.25, and 0.25 of 4 is 1.
        Assert.Equal(1f, c, 3);
        // Five frames would reach 2.5 s; the sixth is a margin for rounding in the summed frame
        // times.
        host.RunFrames(6);
        Assert.Equal(4f, c, 3);
        Assert.Equal(["callback 1.0 0.0", "done"], log);
    }

    [Fact]
    public void RestartLoopsRepeatAndYoyoComesBack()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        var r = 0f;
        var y = 0f;
        Tweens.To(() => r, v => r = v, 1, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        Tweens.To(() => y, v => y = v, 1, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(5); // 1.25 s
        Assert.Equal(0.25f, r, 3);
        // A quarter into its second loop, r has started again from 0 and reads 0.25, while y is on
        // its way back from 1 and reads 0.75.
        Assert.Equal(0.75f, y, 3);
        host.RunFrames(3);
        Assert.Equal(0f, y, 3);
        Assert.Equal(1, Tweens.Manager.Count); // the endless one stays
    }

    [Fact]
    public void KillByTargetWithAndWithoutCompletion()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        var go = new GameObject("target");
        var other = new GameObject("other");
        var completed = new List<string>();
        go.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed.Add("move"));
        go.Transform.TweenScale(2f, 1f).OnComplete(() => completed.Add("scale"));
        other.Transform.TweenLocalMove(new Vector3(0, 10, 0), 1f);
        host.RunFrames(2);

        // The tweens are found by the Transform they were started on, and Kill returns how many it
        // ended. With complete set they jump to their end values and call back, here in the order
        // they were created.
        Assert.Equal(2, Tweens.Kill(go.Transform, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.Equal(["move", "scale"], completed);

        var before = other.Transform.LocalPosition;
        // Without completion the object stays where the kill found it, and further frames do not
        // move it.
        Assert.Equal(1, Tweens.Kill(other.Transform));
        host.RunFrames(3);
        Assert.Equal(before, other.Transform.LocalPosition);
    }

    [Fact]
    public void RotationBeyond360IsKept()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5);
        var go = new GameObject("spinner");
        go.Transform.TweenLocalRotate(new Vector3(0, 0, 720), 1f).SetEase(Ease.Linear);
        host.RunFrames(1);
        // Halfway through two turns the angle must read 360; an angle wrapped into a single turn
        // would read 0.
        Assert.Equal(360f, go.Transform.LocalEulerAngles.Z, 3);
        host.RunFrames(1);
        Assert.Equal(720f, go.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void UnscaledTweensIgnoreTimeScale()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        float scaled = 0, unscaled = 0;
        // The time scale is static, so it is put back in the finally block even when the run
        // throws.
        EngineTime.TimeScale = 0;
        try
        {
            Tweens.To(() => scaled, v => scaled = v, 1, 1f).SetEase(Ease.Linear);
            Tweens.To(() => unscaled, v => unscaled = v, 1, 1f).SetEase(Ease.Linear).SetUpdate(true);
            host.RunFrames(5);
        }
        finally
        {
            EngineTime.TimeScale = 1;
        }
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
    }

    [Fact]
    public void CustomCurveEasesTheTween()
    {
        using var host = new HeadlessHost(frameSeconds: 0.5);
        var v = 0f;
        // The curve already reaches 1 at its middle key, so one 0.5 s frame brings the value to
        // 10, where a linear ease would give 5.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 1));
        Tweens.To(() => v, x => v = x, 10, 1f).SetEase(curve);
        host.RunFrames(1);
        Assert.Equal(10f, v, 3);
    }

    [Fact]
    public void CatmullRomPathPassesThroughItsPointsAtConstantSpeed()
    {
        var path = new CatmullRomPath([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(20, 0, 0)], 10);
        Assert.Equal(Vector3.Zero, path.Evaluate(0));
        Assert.Equal(new Vector3(20, 0, 0), path.Evaluate(1));
        Assert.Equal(10f, path.Evaluate(0.5f).X, 2);
        Assert.Equal(20f, path.Length, 2);

        var bent = new CatmullRomPath([Vector3.Zero, new Vector3(10, 10, 0), new Vector3(20, 0, 0)], 10);
        Assert.Equal(new Vector3(10, 10, 0), bent.SegmentPoint(1, 0));
        // The straight lines between the points are sqrt(200), about 14.14, each. A curve through
        // the same points cannot be shorter than their sum; the 0.01 allows for rounding and
        // sampling error.
        Assert.True(bent.Length > 2 * MathF.Sqrt(200) - 0.01f);
    }

    [Fact]
    public void PathTweenStartsFromTheCurrentPosition()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        var go = new GameObject("flyer");
        go.Transform.Position = new Vector3(-10, 0, 0);
        go.Transform.TweenPath([new Vector3(0, 0, 0), new Vector3(10, 0, 0)], 1f).SetEase(Ease.Linear);
        host.RunFrames(2);
        // The current position becomes the first path point, so the path runs from -10 through 0
        // to 10, and half of the time ends at the middle point.
        Assert.Equal(0f, go.Transform.Position.X, 1);
        host.RunFrames(2);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void JoinAfterAnIntervalStartsWithTheIntervalAndLoopedSequencesReplay()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25);
        float a = 0, b = 0;
        var rounds = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Join(Tweens.To(() => b, v => b = v, 1, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => rounds++)
            .SetLoops(2);
        // The join lines b up with the interval, not with a: both run from 0.5 s to 1 s, so a
        // round lasts 1 s.
        Assert.Equal(1f, seq.Duration, 3);
        host.RunFrames(3); // 0.75 s: the joined tween is halfway
        Assert.Equal(0.5f, b, 3);
        host.RunFrames(2); // 1.25 s: second round, a restarted from 0
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1, rounds);
        // Nine frames make 2.25 s, past the end of the second and last round at 2 s.
        host.RunFrames(4);
        Assert.Equal(2, rounds);
        Assert.False(seq.IsActive);
    }
}
