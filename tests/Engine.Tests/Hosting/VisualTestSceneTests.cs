using Garrow.Engine.Hosting;
using Garrow.Engine.Testing;

namespace Garrow.Engine.Tests.Hosting;

/// <summary>
/// The step runner of the window scripts waits in game time: a wait or a time-out lasts the same game seconds at any
/// frame rate, so a script that waits for a 4.2 s animation still finds it playing on a machine that runs 20 frames a
/// second (a wait counted in frames would outlast it there).
/// </summary>
public class VisualTestSceneTests
{
    [Theory]
    [InlineData(60, 2.5, 151)]
    [InlineData(30, 2.5, 76)]
    [InlineData(20, 2.5, 51)]
    [InlineData(60, 0, 2)] // a zero wait still lets one frame pass
    public void AWaitLastsItsGameTimeAtAnyFrameRate(int fps, double seconds, int frames)
    {
        using var host = new HeadlessHost(1.0 / fps);
        var scene = new VisualTestScene().AddWaitStep("wait", TimeSpan.FromSeconds(seconds));
        var run = 0;
        while (scene.Advance())
        {
            host.Step();
            run++;
        }
        Assert.Null(scene.Failure);
        Assert.Equal(frames, run + 1);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void AScriptWaitingPartWayIntoAnAnimationFindsItStillPlayingAtAnyFrameRate(int fps)
    {
        // an animation of 4.2 s on the game clock, checked 2.5 s after it starts
        using var host = new HeadlessHost(1.0 / fps);
        double? started = null;
        bool Playing() => started is { } s && host.Runtime.Clock.UnscaledTime - s < 4.2;
        var scene = new VisualTestScene()
            .AddStep("start the animation", () => started = host.Runtime.Clock.UnscaledTime)
            .AddWaitStep("part of it plays", TimeSpan.FromSeconds(2.5))
            .AddAssert("it is still playing", Playing);
        scene.RunHeadless(host);
        Assert.Equal(3, scene.Completed.Count);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void AnUntilStepFailsAfterItsTimeOutInGameTime(int fps)
    {
        using var host = new HeadlessHost(1.0 / fps);
        var scene = new VisualTestScene().AddUntilStep("never", () => false, TimeSpan.FromSeconds(1));
        var ex = Assert.Throws<VisualTestException>(() => scene.RunHeadless(host));
        Assert.Contains("still false after 1 s", ex.Message, StringComparison.Ordinal);
        Assert.InRange(host.Runtime.Clock.UnscaledTime, 1.0 - 1e-9, 1.0 + 1.5 / fps);
    }

    [Fact]
    public void AnUntilStepEndsOnTheFrameItsConditionHolds()
    {
        using var host = new HeadlessHost();
        var frame = 0;
        host.Runtime.AfterUpdate += () => frame++;
        var scene = new VisualTestScene()
            .AddUntilStep("the tenth frame", () => frame >= 10, TimeSpan.FromSeconds(5))
            .AddAssert("no later than that", () => frame == 11);
        scene.RunHeadless(host);
        Assert.Null(scene.Failure);
    }

    [Fact]
    public void ATimeStepRefusesANonPositiveTimeOutAndANegativeWait()
    {
        var scene = new VisualTestScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.AddUntilStep("x", () => true, TimeSpan.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.AddWaitStep("x", TimeSpan.FromSeconds(-1)));
    }
}
