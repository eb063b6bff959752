/*
 * Checks the order in which the engine calls component callbacks, within a frame and across
 * frames. Probe components append "name:callback" strings to one static journal, so entries from
 * different objects fall into a single sequence that a test can compare with an expected list.
 * Each test creates a HeadlessHost before its first object and drives frames by hand with Step or
 * RunFrames. Where only later frames matter, a first Step gets awake, enable and start out of the
 * way and the journal is cleared before the action under test.
 */
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Core;

public class LifecycleOrderTests
{
    /// <summary>Writes every callback to a shared log as "name:callback".</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so that Probe and Quiet instances write into one sequence. xUnit runs the tests
        /// of one class one after another, which keeps their entries from mixing.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Runs after the update entry is written, so whatever the hook causes is journaled behind
        /// "name:update". Null leaves plain journaling.
        /// </summary>
        public Action<Probe>? OnUpdate;

        protected internal override void Awake() => Journal.Add($"{Name}:awake");
        protected internal override void OnEnable() => Journal.Add($"{Name}:enable");
        protected internal override void Start() => Journal.Add($"{Name}:start");
        protected internal override void Update()
        {
            Journal.Add($"{Name}:update");
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Journal.Add($"{Name}:late");
        protected internal override void OnDisable() => Journal.Add($"{Name}:disable");
        protected internal override void OnDestroy() => Journal.Add($"{Name}:destroy");
        protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Name}:pause {paused}");
        protected internal override void OnApplicationFocus(bool focused) => Journal.Add($"{Name}:focus {focused}");
        protected internal override void OnApplicationQuit() => Journal.Add($"{Name}:quit");
    }

    /// <summary>Logs awake and enable only; it is never visited per frame.</summary>
    private sealed class Quiet : Component
    {
        /// <summary>
        /// Awake is the one callback overridden here, so a Quiet adds a single entry when it wakes
        /// and none when it is enabled.
        /// </summary>
        protected internal override void Awake() => Probe.Journal.Add($"{Name}:quiet awake");
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. Disposing a host
    /// also journals teardown entries, which would otherwise lead the next test's list.
    /// </summary>
    public LifecycleOrderTests() => Probe.Journal.Clear();

    [Fact]
    public void AComponentAddedDuringUpdateStartsOnTheNextFrameAndAwakesAtOnce()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();
        Probe? added = null;
        // The hook runs in both frames below; the null check keeps the second one from adding
        // another "b".
        a.OnUpdate = p =>
        {
            if (added is null)
                added = new GameObject("b").AddComponent<Probe>();
        };
        host.RunFrames(2);
        // Frame one: b awakes and is enabled inside AddComponent, in the middle of a's update, but
        // gets neither update nor late. Frame two: b starts before any update runs, then both
        // objects go through update and late in creation order.
        Assert.Equal(
            ["a:update", "b:awake", "b:enable", "a:late", "b:start", "a:update", "b:update", "a:late", "b:late"],
            Probe.Journal);
    }

    [Fact]
    public void AnInstantiatedCopyWakesParentFirstAfterItIsWholeAndStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("p");
        original.SetActive(false); // a template-like original that never wakes
        original.AddComponent<Probe>();
        var child = new GameObject("c");
        // Parented before the Probe is added: on an object still active in the hierarchy,
        // AddComponent would wake the Probe at once and the journal would not be empty.
        child.Transform.SetParent(original.Transform);
        child.AddComponent<Probe>();
        Assert.Empty(Probe.Journal);

        var copy = EngineObject.Instantiate(original);
        Assert.Empty(Probe.Journal); // the copy is inactive like its original
        copy.SetActive(true);
        // Each object finishes awake and enable before its child begins. The original stays
        // inactive, so these entries come from the copy, which keeps the names "p" and "c".
        Assert.Equal(["p:awake", "p:enable", "c:awake", "c:enable"], Probe.Journal);
        Probe.Journal.Clear();
        host.Step();
        // The frame runs phase by phase over all objects: both starts, then both updates, then
        // both lates.
        Assert.Equal(["p:start", "c:start", "p:update", "c:update", "p:late", "c:late"], Probe.Journal);
    }

    [Fact]
    public void DestroyDuringUpdateWaitsForTheEndOfTheFrameAndDestroyImmediateDoesNot()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        var c = new GameObject("c").AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();
        // Hooked to a, the first to update, so b and c are both destroyed before their own turn in
        // the same update pass.
        a.OnUpdate = _ =>
        {
            EngineObject.Destroy(b.GameObject);
            EngineObject.DestroyImmediate(c.GameObject);
            Assert.False(b.IsDestroyed);
            Assert.True(b.IsDestroyPending);
            Assert.True(c.IsDestroyed);
        };
        host.Step();
        // b still updates in the frame it was destroyed in; c is gone at once and is skipped
        Assert.Equal(["a:update", "c:disable", "c:destroy", "b:update", "a:late", "b:late", "b:disable", "b:destroy"], Probe.Journal);
        Assert.True(EngineObject.IsNullOrDestroyed(b));
        Probe.Journal.Clear();
        // The hook describes the frame in which b was still pending. It is removed because b and c
        // are both gone by now.
        a.OnUpdate = null;
        host.Step();
        Assert.Equal(["a:update", "a:late"], Probe.Journal);
    }

    [Fact]
    public void DestroyingAParentTearsDownChildrenFirstAndDisablesBeforeDestroy()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();
        EngineObject.DestroyImmediate(parent);
        // The child is disabled and destroyed completely before its parent's disable begins; the
        // phases are not interleaved across the two objects.
        Assert.Equal(["c:disable", "c:destroy", "p:disable", "p:destroy"], Probe.Journal);
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("p/c"));
    }

    [Fact]
    public void ASingleSceneLoadDestroysTheOldSceneButKeepsObjectsMarkedToStay()
    {
        using var host = new HeadlessHost();
        // The builder is registered statically and would outlive this host, hence the
        // ClearRegistrations call in the finally block.
        SceneManager.RegisterBuilder("Next", _ => new GameObject("fresh").AddComponent<Probe>());
        try
        {
            var kept = new GameObject("kept");
            kept.AddComponent<Probe>();
            var keptChild = new GameObject("keptChild");
            keptChild.Transform.SetParent(kept.Transform);
            EngineObject.DontDestroyOnLoad(keptChild); // keeps its whole root
            var gone = new GameObject("gone");
            gone.AddComponent<Probe>();
            host.Step();
            Probe.Journal.Clear();

            var loaded = new List<string>();
            host.Runtime.Scenes.SceneLoaded += (s, mode) => loaded.Add($"{s.Name} {mode}");
            SceneManager.LoadScene("Next");
            host.Step();

            // The old scene is torn down before the new one is built, and fresh starts and updates
            // within the same step. The kept Probe shows no second awake or start: it moves on
            // with its next update, ahead of fresh.
            Assert.Equal(["gone:disable", "gone:destroy", "fresh:awake", "fresh:enable", "fresh:start", "kept:update", "fresh:update", "kept:late", "fresh:late"], Probe.Journal);
            Assert.Equal(["Next Single"], loaded);
            Assert.False(kept.IsDestroyed);
            Assert.Same(host.Runtime.Scenes.Persistent, kept.Scene);
            Assert.Same(host.Runtime.Scenes.Persistent, keptChild.Scene);
            Assert.NotNull(GameObject.Find("kept/keptChild"));
            Assert.Equal("Next", SceneManager.ActiveScene.Name);
        }
        finally
        {
            SceneManager.ClearRegistrations();
        }
    }

    [Fact]
    public void ApplicationEventsReachActiveEnabledComponentsAndQuitTearsEverythingDown()
    {
        // Disposed by hand instead of with using, because the quit and teardown entries that
        // Dispose writes are what the test compares.
        var host = new HeadlessHost();
        var on = new GameObject("on").AddComponent<Probe>();
        var off = new GameObject("off").AddComponent<Probe>();
        off.Enabled = false;
        host.Step();
        Probe.Journal.Clear();
        host.Runtime.BroadcastPause(true);
        host.Runtime.BroadcastFocus(false);
        host.Dispose();
        // quit tears scenes down from the last root to the first
        Assert.Equal(["on:pause True", "on:focus False", "on:quit", "off:destroy", "on:disable", "on:destroy"], Probe.Journal);
        Assert.True(on.IsDestroyed);
    }

    [Fact]
    public void OnlyComponentsThatOverrideUpdateAreVisitedEachFrame()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("q");
        go.AddComponent<Quiet>();
        Assert.Equal(["q:quiet awake"], Probe.Journal);
        host.RunFrames(3);
        // Three more frames add nothing: Awake is not repeated.
        Assert.Equal(["q:quiet awake"], Probe.Journal);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        // Created before good, so it throws earlier in the update pass. Were the pass cut short
        // there, good would have neither of its entries.
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("broken update");
        var good = new GameObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("good:update", Probe.Journal);
        Assert.Contains("good:late", Probe.Journal);
        Assert.Single(errors);
    }

    [Fact]
    public void AThrowingFrameEventHandlerIsLoggedAndTheOthersAndTheFrameGoOn()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        });
        var a = new GameObject("a").AddComponent<Probe>();
        host.Step();
        Probe.Journal.Clear();
        var seen = new List<string>();
        // The throwing handler is added first on purpose: a plain multicast invoke stops at the
        // first exception, and "after update" would never be seen.
        host.Runtime.AfterUpdate += () => throw new InvalidOperationException("broken handler");
        host.Runtime.AfterUpdate += () => seen.Add("after update");
        host.Runtime.EndOfFrame += () => throw new InvalidOperationException("broken handler");
        // Queues the destroy during update, so it is still waiting when the EndOfFrame handler
        // throws.
        a.OnUpdate = p => EngineObject.Destroy(p.GameObject);
        host.Step();
        Assert.Equal(["after update"], seen);
        Assert.Equal(["a:update", "a:late", "a:disable", "a:destroy"], Probe.Journal); // the queued destroy still happens
        // One error for each throwing handler: AfterUpdate and EndOfFrame each ran once in this
        // step.
        Assert.Equal(2, errors.Count);
    }
}
