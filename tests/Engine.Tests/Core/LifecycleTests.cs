/*
 * Follows a single component through creation, reactivation and destruction, and checks that
 * waking waits for an active hierarchy. Each Recorder keeps its own call list, so the tests share
 * no state.
 */
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void CallbacksRunInOrderAcrossEnableDisableAndDestroy()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.Step();
        // Both switches take effect at once, without a frame between them. They add disable and
        // enable only; awake and start are not repeated.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        // Called between frames, so disable and destroy are already in the list below with no
        // further Step.
        EngineObject.Destroy(go);
        Assert.Equal(
            ["awake", "enable", "start", "update", "late", "disable", "enable", "update", "late", "disable", "destroy"],
            r.Calls);
    }

    [Fact]
    public void InactiveParentDefersAwakeUntilActivated()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        // Activating the parent wakes the child's component inside this call; start would need a
        // frame.
        parent.SetActive(true);
        Assert.Equal(["awake", "enable"], r.Calls);
    }
}
