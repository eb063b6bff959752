/*
 * Checks that lifecycle work survives callbacks that change the objects being worked on. Add
 * attaches a Hook whose delegates run inside OnEnable or OnDestroy, and Child builds the
 * hierarchies. The outer call, DestroyImmediate or SetActive, triggers a hook that makes a nested
 * call of the same kind, and the journal then shows whether a callback was repeated, skipped or
 * run too late.
 */
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Core;

/// <summary>Callbacks that destroy, enable or disable objects while the engine is already doing so.</summary>
public class ReentrantLifecycleTests
{
    /// <summary>
    /// One list per test, since xUnit creates a new instance for each; Add hands it to its Hooks.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>Journals awake, enable, disable and destroy, and runs a hook inside enable or destroy.</summary>
    private sealed class Hook : Component
    {
        public List<string>? Journal;
        public Action<Hook>? WhenEnabled;
        public Action<Hook>? WhenDestroyed;

        protected internal override void Awake() => Journal?.Add($"{Name}:awake");
        protected internal override void OnEnable()
        {
            Journal?.Add($"{Name}:enable");
            WhenEnabled?.Invoke(this);
        }
        protected internal override void OnDisable() => Journal?.Add($"{Name}:disable");
        protected internal override void OnDestroy()
        {
            Journal?.Add($"{Name}:destroy");
            WhenDestroyed?.Invoke(this);
        }
    }

    private Hook Add(GameObject go, Action<Hook>? whenEnabled = null, Action<Hook>? whenDestroyed = null)
    {
        // The fields are set before AddComponent because on an active object Awake and OnEnable
        // run inside that call, and would find no journal or hook.
        var h = new Hook { Journal = journal, WhenEnabled = whenEnabled, WhenDestroyed = whenDestroyed };
        go.AddComponent(h);
        return h;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    [Fact]
    public void AComponentWhoseDestroyDestroysItsOwnObjectIsDestroyedOnce()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        // Destroying the component reaches back to its owner, whose teardown then meets a
        // component already being destroyed. It must pass over that one and still take down the
        // second.
        var first = Add(go, whenDestroyed: h => EngineObject.DestroyImmediate(h.GameObject));
        var second = Add(go);
        host.Step();
        journal.Clear();
        EngineObject.DestroyImmediate(first);
        Assert.Equal(["a:disable", "a:destroy", "a:disable", "a:destroy"], journal); // first, then second
        Assert.True(go.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void AChildWhoseDestroyDestroysItsParentTearsEachObjectDownOnce()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        Add(parent);
        var child = Child("c", parent);
        // The parent is destroyed while its child is still in the middle of its own teardown, so
        // the parent's pass over its children must not run c's callbacks again.
        Add(child, whenDestroyed: h => EngineObject.DestroyImmediate(parent));
        host.Step();
        journal.Clear();
        EngineObject.DestroyImmediate(child);
        Assert.Equal(["c:disable", "c:destroy", "p:disable", "p:destroy"], journal);
        Assert.True(parent.IsDestroyed);
        Assert.Empty(host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void AChildWhoseDestroyDestroysItsSiblingsDoesNotBreakTheParentsTeardown()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var a = Child("a", parent);
        Add(a);
        var b = Child("b", parent);
        Add(b);
        var c = Child("c", parent);
        // c is the last child and is torn down first. Its hook removes both siblings while the
        // parent's teardown is under way; a before b is the hook's order.
        Add(c, whenDestroyed: _ =>
        {
            EngineObject.DestroyImmediate(a);
            EngineObject.DestroyImmediate(b);
        });
        host.Step();
        journal.Clear();
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["c:disable", "c:destroy", "a:disable", "a:destroy", "b:disable", "b:destroy"], journal);
        Assert.True(parent.IsDestroyed);
    }

    [Fact]
    public void AComponentThatDeactivatesItsObjectWhileBeingEnabledLeavesTheRestAsleep()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        // Inactive while components are added, so that one SetActive(true) later wakes them all in
        // a single pass.
        parent.SetActive(false);
        Add(parent, whenEnabled: h => h.GameObject.SetActive(false));
        Add(parent);
        var child = Child("c", parent);
        Add(child);
        parent.SetActive(true);
        // the first component wakes, is enabled and at once disabled; nothing else on or under the object wakes
        Assert.Equal(["p:awake", "p:enable", "p:disable"], journal);
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void AComponentThatDestroysItselfWhileBeingEnabledDoesNotSkipTheNextOne()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        // The component leaves its object's list while that list is being enabled; a plain walk by
        // index would then step over the next one.
        Add(go, whenEnabled: h => EngineObject.DestroyImmediate(h));
        var next = Add(go);
        go.SetActive(true);
        // Both components carry the object's name: the first four entries belong to the one that
        // destroys itself, the last two to next.
        Assert.Equal(["a:awake", "a:enable", "a:disable", "a:destroy", "a:awake", "a:enable"], journal);
        Assert.True(next.IsActiveAndEnabled);
    }
}
