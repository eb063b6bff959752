/*
 * Runs the scene singleton and the click relay inside a HeadlessHost, whose Step advances a frame.
 * ComponentSingleton.Instance creates the component when none exists, adopts one already in the
 * scene, and gives null while a destroy is pending. As the instance is reached statically, the
 * singleton tests destroy theirs before they end.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using VARNIX;

namespace Garrow.Game.Tests.Foundation;

public class SingletonTests
{
    private sealed class SceneBoss : ComponentSingleton<SceneBoss>
    {
        public int Woken;

        protected override void OnSingletonAwake() => Woken++;
    }

    private sealed class Destroyer : Component
    {
        public bool Ran;
        public SceneBoss? SeenAfterDestroy;

        /// <summary>
        /// Acts on the first frame only. Destroy takes effect later, so reading Instance in the
        /// same call shows what callers get while the destroy is pending.
        /// </summary>
        protected override void Update()
        {
            if (Ran)
                return;
            Ran = true;
            Destroy(SceneBoss.Instance);
            SeenAfterDestroy = SceneBoss.Instance;
        }
    }

    [Fact]
    public void InstanceIsCreatedOnBootOnceAndASecondCopyIsDestroyed()
    {
        using var host = new HeadlessHost();
        var first = SceneBoss.Instance;
        Assert.NotNull(first);
        Assert.Same(first, SceneBoss.Instance);
        Assert.Equal(ComponentSingleton<SceneBoss>.BootObjectName, first.GameObject.Name);
        Assert.Equal(1, first.Woken);

        // The first copy already holds the singleton, so this later one must be removed by the
        // next step.
        var stray = new GameObject("level").AddComponent<SceneBoss>();
        host.Step();
        Assert.True(stray.IsDestroyed);
        Assert.Same(first, SceneBoss.Instance);

        // destroyed within a frame: while the destroy is pending nobody raises a new one
        var destroyer = new GameObject("destroyer").AddComponent<Destroyer>();
        host.Step();
        Assert.True(destroyer.Ran);
        Assert.Null(destroyer.SeenAfterDestroy);
        // HasInstance is asked before Instance, because reading Instance would create a new one
        // and hide the gap.
        Assert.False(SceneBoss.HasInstance);
        var second = SceneBoss.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        EngineObject.DestroyImmediate(second.GameObject);
    }

    [Fact]
    public void FirstSceneCopyBecomesTheSingleton()
    {
        using var host = new HeadlessHost();
        // Placed before anyone reads Instance, so the getter has to find this copy instead of
        // creating its own.
        var placed = new GameObject("GameSceneController").AddComponent<SceneBoss>();
        Assert.Same(placed, SceneBoss.Instance);
        EngineObject.DestroyImmediate(placed.GameObject);
    }

    [Fact]
    public void ClickRelayCallsEveryHandlerWithItsObject()
    {
        using var host = new HeadlessHost();
        var dot = new GameObject("dot");
        var relay = EventTriggerListener.Get(dot);
        Assert.Same(relay, EventTriggerListener.Get(dot));
        var seen = new List<(GameObject, object?)>();
        relay.OnClick.Add((go, e) => seen.Add((go, e)));
        // Throws between two recording handlers: the second entry in seen proves that the relay
        // logs the error and carries on.
        relay.OnClick.Add((_, _) => throw new InvalidOperationException("broken handler"));
        relay.OnClick.Add((go, e) => seen.Add((go, e)));
        using var log = new Framework.LogCapture();
        relay.OnPointerClick("tap");
        Assert.Equal([(dot, (object?)"tap"), (dot, "tap")], seen);
        Assert.True(log.Has(LogLevel.Error, "broken handler"));
        dot.SetActive(false);
        // The object is now inactive, so the click is dropped and the count stays at 2.
        relay.OnPointerClick("tap");
        Assert.Equal(2, seen.Count);
    }
}
