/*
 * Checks time-driven behaviours by stepping a HeadlessHost in fixed frames, so elapsed time is the
 * number of frames run times the frame length. Effect timers, the frame rate display, a podium
 * list, the pause-aware stopwatch and the timeline player are built on bare GameObjects or static
 * helpers, driven by known amounts and read back. Clock, Recording and RecordingAsset stand in for
 * the device clock and the timeline content, which lets a test set the time and see the order of
 * callbacks. Tests that need registered services hold a CurrentContainer until they end.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.UI;

namespace Garrow.Game.Tests.UI;

public class BehaviourTests
{
    /// <summary>
    /// The frame counts lie on both sides of the limits (1.4 and 1.6 s around 1.5, then 2.1 s past
    /// 2), so rounding in the summed 0.1 s steps can't decide the result.
    /// </summary>
    [Fact]
    public void AnEffectHidesItsEarlyPartsAtOneAndAHalfSecondsAndPoolsAtTwoWithItsOwnScale()
    {
        using var host = new HeadlessHost(0.1);
        var template = new GameObject("Burst");
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(template.Transform, false);
        var fx = template.AddComponent<ParticlesAutoDestroy>();
        fx.aheadRemoveObjs.Add(glow);
        template.SetActive(false);
        var go = UiUtils.CreateDefaultObject(template, null, needResetScale: false)!;
        var timer = go.GetComponent<ParticlesAutoDestroy>()!;
        var early = timer.aheadRemoveObjs[0];
        // Changing the scale to 5 makes the later check for 2 prove that pooling put it back; an
        // untouched clone would prove nothing.
        go.Transform.LocalScale = new Vector3(5, 5, 5);
        host.RunFrames(14); // 1.4 s
        Assert.True(early.ActiveSelf);
        host.RunFrames(2); // 1.6 s
        Assert.False(early.ActiveSelf);
        host.RunFrames(5); // 2.1 s
        Assert.False(go.ActiveSelf); // back in the pool
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);

        // reused without SetDestroyTime: enabling re-arms it, its early parts show again
        var again = UiUtils.CreateDefaultObject(template, null, needResetScale: false)!;
        Assert.Same(go, again);
        Assert.True(early.ActiveSelf);
        Assert.False(timer.AheadRemoved);
        Assert.Equal(0, timer.CurrentTime);
    }

    /// <summary>
    /// Eleven frames (1.1 s) pass the limit of 1 s. No frame runs between SetActive(true) and the
    /// last check, so the zero comes from the activation itself.
    /// </summary>
    [Fact]
    public void TheDisablingTwinDeactivatesItsObjectAndRestartsWhenActivated()
    {
        using var host = new HeadlessHost(0.1);
        var go = new GameObject("Fx");
        var fx = go.AddComponent<ParticlesAutoDisable>();
        fx.SetDestroyTime(1);
        host.RunFrames(11);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        Assert.Equal(0, fx.CurrentTime);
    }

    /// <summary>
    /// Both limits belong to the outer bands: 30 is already green and 10 already red, while 29.9
    /// and 10.1 still get the yellow between them.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 1f, 0f)]
    [InlineData(29.9f, 1f, 235 / 255f, 4 / 255f)]
    [InlineData(10.1f, 1f, 235 / 255f, 4 / 255f)]
    [InlineData(10f, 1f, 0f, 0f)]
    public void TheFrameRateColourIsGreenFromThirtyAndRedAtTen(float fps, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1), ShowFps.ColorFor(fps));

    [Fact]
    public void TheFrameRateIsCountedOverHalfSecondsAndShownOnlyWithTheDeveloperSetting()
    {
        using var host = new HeadlessHost(1.0 / 30);
        var visible = false;
        var fps = new GameObject("Fps").AddComponent<ShowFps>();
        fps.Visible = () => visible;
        // each step moves the host's real-time clock one frame of 1/30 s
        for (var i = 0; i < 40; i++)
            host.Step();
        // The 40 steps make about 1.33 s, enough for two full half-second counts. The rate is
        // counted even while the texts are hidden.
        Assert.Equal(30, ShowFps.Fps, 0);
        Assert.Equal(new Color(0, 1, 0, 1), fps.color);
        var texts = fps.GameObject.GetComponentsInChildren<Garrow.Engine.UI.Text>();
        Assert.All(texts, t => Assert.False(t.Enabled));
        visible = true;
        // One more step lets the component ask Visible again before the texts are checked.
        host.Step();
        Assert.Contains(texts, t => t.Enabled && t.Value.EndsWith(" FPS", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePodiumHidesThePlacesPastTheList()
    {
        using var host = new HeadlessHost();
        var top = new GameObject("Top").AddComponent<PvpRankTopController>();
        top.pvpRankTopItems = Enumerable.Range(0, 3).Select(i => new GameObject("Item" + i).AddComponent<PvpRankTopItem>()).ToArray();
        // Switched on by hand so that the final false can only come from Refresh.
        top.pvpRankTopItems[2].GameObject.SetActive(true);
        top.Refresh([new PvpRankTopUnitInfoData { actorId = "1" }, new PvpRankTopUnitInfoData { actorId = "2" }]);
        Assert.Equal([true, true, false], top.pvpRankTopItems.Select(i => i.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Of the 140 s between start and end, 30 come before the pause, 100 during it and 10 after.
    /// TimeEnd returns 30 + 10 = 40, and the 100 is kept by backTime.
    /// </summary>
    [Fact]
    public void StopwatchesLeaveOutTheTimeAway()
    {
        var clock = new DateTime(2026, 1, 1, 12, 0, 0);
        using var current = new CurrentContainer();
        // The lambda reads the local variable at each call, so assigning to clock moves the time
        // the helper sees.
        current.Container.RegisterUtility<IDeviceClock>(new Clock(() => clock));
        TimeRecordHelper.TimeStart();
        clock = clock.AddSeconds(30);
        TimeRecordHelper.OnApplicationPause(true);
        clock = clock.AddSeconds(100);
        TimeRecordHelper.OnApplicationPause(false);
        clock = clock.AddSeconds(10);
        Assert.Equal(40, TimeRecordHelper.TimeEnd(), 3);
        Assert.Equal(100, TimeRecordHelper.backTime.GetRecordTime(), 3);
    }

    private sealed class Clock(Func<DateTime> now) : IDeviceClock
    {
        public DateTime Now => now();
    }

    /// <summary>
    /// Writes its callbacks to a list shared between clips, which makes their order across clips
    /// visible. PrepareFrame writes nothing, so it is absent from the expected order.
    /// </summary>
    private sealed class Recording(List<string> log, string name) : IPlayableBehaviour
    {
        public void OnPlayableCreate() => log.Add(name + " create");
        public void OnGraphStart() => log.Add(name + " start");
        public void OnBehaviourPlay() => log.Add(name + " play");
        public void OnBehaviourPause() => log.Add(name + " pause");
        public void PrepareFrame(float t) { }
        public void ProcessFrame(float t) => log.Add(name + " frame");
        public void OnGraphStop() => log.Add(name + " stop");
        public void OnPlayableDestroy() => log.Add(name + " destroy");
    }

    private sealed class RecordingAsset(List<string> log, string name) : PlayableAsset
    {
        public override IPlayableBehaviour CreatePlayable() => new Recording(log, name);
    }

    [Fact]
    public void ATimelinePlaysEachClipWhileThePlayheadIsInsideIt()
    {
        using var host = new HeadlessHost(0.1);
        var log = new List<string>();
        var player = new GameObject("Timeline").AddComponent<TimelinePlayer>();
        player.Clips.Add(new TimelineClip { Start = 0, Duration = 0.15f, Asset = new RecordingAsset(log, "a") });
        player.Clips.Add(new TimelineClip { Start = 0.25f, Duration = 0.1f, Asset = new RecordingAsset(log, "b") });
        player.Play();
        host.RunFrames(5);
        Assert.False(player.IsPlaying);
        // With 0.1 s frames the playhead is inside a (0 to 0.15) at 0 and 0.1, and inside b (0.25
        // to 0.35) only at 0.3: two frames for a, one for b. Create and start run for both clips
        // before any plays, and both stop before either is destroyed.
        Assert.Equal(["a create", "b create", "a start", "b start", "a play", "a frame", "a frame", "a pause", "b play", "b frame", "b pause", "a stop", "b stop", "a destroy", "b destroy"], log);

        var sounds = new List<string>();
        using var current = new CurrentContainer().RecordSounds(sounds);
        var sound = new GameObject("Sound").AddComponent<TimelinePlayer>();
        // The clip starts at 0.1 s, so Play alone must stay silent; two frames are enough to reach
        // it, and the sound is heard once.
        sound.Clips.Add(new TimelineClip { Start = 0.1f, Duration = 0.5f, Asset = new PlayAudioAsset { audioName = "SFX_Open" } });
        sound.Play();
        Assert.Empty(sounds);
        host.RunFrames(2);
        Assert.Equal(["SFX_Open"], sounds);
    }
}
