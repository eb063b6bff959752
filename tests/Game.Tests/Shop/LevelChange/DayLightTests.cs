/*
 * Checks the day clock and the light that follows it. The clock counts one minute of the day per
 * whole second it is given, and it sends DayChangeEvent through the shared architecture when the
 * day type changes. The constructor subscribes before a test creates the clock, so each change is
 * recorded with the test's own count of seconds. The tint test leaves the clock out and sends the
 * event itself, then steps a headless host so that the component can blend the colour.
 */
using Custom2DLightRenderFeature;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.LevelChange;

public sealed class DayLightTests : IDisposable
{
    private readonly Architecture arch = new();
    private readonly List<(float Seconds, int Type)> changes = [];
    private float seconds;

    public DayLightTests() => arch.RegisterEvent<DayChangeEvent>(e => changes.Add((seconds, e.type)));

    /// <summary>
    /// The render feature is reached through a static Instance, which would otherwise outlive the
    /// test that created it.
    /// </summary>
    public void Dispose() => Light2DRenderFeature.Instance = null;

    /// <summary>
    /// AfterSceneInit puts the clock at minute 480, which is 08:00, so the tests count from there.
    /// </summary>
    private DayLightSystem Clock()
    {
        var clock = arch.GetSystem<DayLightSystem>();
        clock.AfterSceneInit();
        return clock;
    }

    [Fact]
    public void TheDayTurnsToEveningAfter540sNightAfter180sMoreAndDayAfter720sMore()
    {
        var clock = Clock();
        for (var i = 0; i < 1440; i++)
        {
            // Advanced before the clock is, because the handler stamps a change with this value
            // while CheckDayTime runs.
            seconds += 1;
            clock.CheckDayTime(1f);
        }
        // From minute 480, 540 steps lead to 1020 (17:00) and 720 steps to 1200 (20:00). After
        // 1440 steps the clock has passed midnight and is back at 480, where the day begins.
        Assert.Equal([(540f, 2), (720f, 3), (1440f, 1)], changes);
        Assert.Equal(480f, clock.CurrentTime);
    }

    public static TheoryData<float, float[], float> Frames => new()
    {
        // a long frame advances by its whole seconds and drops the fraction
        { 480, [2.5f], 482 },
        // fractions gather until they reach a second
        { 480, [0.4f, 0.4f, 0.4f], 481 },
        { 480, [0.5f], 480 },
        // past the last minute of the day: minute 0
        { 1439, [1f], 0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesAdvanceTheClockByWholeSeconds(float startMinute, float[] frames, float expected)
    {
        var clock = Clock();
        // run the clock to the start minute first (whole seconds, so nothing is left over)
        if (startMinute > 480)
            clock.CheckDayTime(startMinute - 480);
        // Three frames of 0.4 add up to 1.2 seconds, so the clock moves one minute, from 480 to
        // 481.
        foreach (var f in frames)
            clock.CheckDayTime(f);
        Assert.Equal(expected, clock.CurrentTime);
        Assert.Equal(DayLightSystem.DayTypeOf(expected), clock.CurrentDayType);
    }

    [Fact]
    public void TheClockRunsOnlyBetweenItsStartAndTheLevelChange()
    {
        using var host = new HeadlessHost(frameSeconds: 1.0);
        var clock = arch.GetSystem<DayLightSystem>();
        Assert.False(clock.IsRunning);
        clock.AfterSceneInit();
        Assert.True(clock.IsRunning);
        arch.SendEvent<UpdateEvent>();
        clock.ClearDataAfterChangeLevel();
        Assert.False(clock.IsRunning);
        var at = clock.CurrentTime;
        arch.SendEvent<UpdateEvent>();
        // The same event that drives a running clock must leave it where it was once the level's
        // data is cleared.
        Assert.Equal(at, clock.CurrentTime);
        // a new start begins at 08:00 in the day again
        clock.CheckDayTime(600);
        clock.AfterSceneInit();
        Assert.Equal((480f, 1), (clock.CurrentTime, clock.CurrentDayType));
    }

    [Theory]
    [InlineData(1, "day")]
    [InlineData(2, "afternoon")]
    [InlineData(3, "night")]
    [InlineData(0, "night")]
    [InlineData(5, "night")]
    public void EachDayTypeTintsTowardsItsColour(int type, string colour)
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        // The light component is given no architecture here, so the static one is pointed at this
        // test's and put back in the finally block for later tests.
        var previous = Architecture.CurrentArchitecture;
        Architecture.CurrentArchitecture = arch;
        try
        {
            var feature = new Light2DRenderFeature();
            feature.Create();
            var light = new GameObject("DayLight").AddComponent<DayLight>();
            light.day = new Color(1, 1, 1, 1);
            light.afternoon = new Color(1, 0.5f, 0, 1);
            light.night = new Color(0, 0, 0.5f, 1);
            host.Step();
            Assert.Equal(light.day, feature.globalLightColor); // set on its first frame
            arch.SendEvent(new DayChangeEvent(type));
            // Five frames of 0.1 are half a second, when the blend is still under way; the twenty
            // that follow give it time to finish.
            host.RunFrames(5); // half-way
            // The light already shows the day colour, so for type 1 there is no difference to see
            // half-way.
            if (type != 1)
                Assert.NotEqual(light.TargetColor(type), feature.globalLightColor);
            host.RunFrames(20);
            var expected = colour switch { "day" => light.day, "afternoon" => light.afternoon, _ => light.night };
            Assert.Equal(expected, feature.globalLightColor);
            // the pass uses the parameters' colour from the next frame
            Assert.Equal(expected, feature.Parameters!.globalLightColor);
        }
        finally
        {
            Architecture.CurrentArchitecture = previous;
        }
    }
}
