/*
 * Checks how commands, queries, controllers and object-bound registrations find the Architecture
 * they work on, and when those registrations end. Commands and queries receive it from the
 * SendCommand or SendQuery call, while controllers use the static
 * Architecture.CurrentArchitecture, which the tests that set it restore in a finally block. The
 * lifetime tests tie an event handler or a timer task to a GameObject, destroy the object under a
 * HeadlessHost, and then check both that the callback stays silent and that its registration is
 * gone.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Keelwork;

namespace Garrow.Game.Tests.Framework;

public class ControllerAndCommandTests
{
    private struct Tick
    {
        public int n;
    }

    private sealed class Counter : AbstractModel
    {
        public int value;
        protected override void OnInit() { }
    }

    private sealed class AddCommand(int amount) : AbstractCommand
    {
        /// <summary>
        /// Lets the test tell one execution from several, which the counter's value alone would not
        /// separate from a larger amount.
        /// </summary>
        public int Runs;

        protected override void OnExecute()
        {
            Runs++;
            // Counter must be registered before the command is sent: GetModel gives null for a
            // missing model, and the "!" only quiets the compiler, so the access would throw.
            GetModel<Counter>()!.value += amount;
            SendEvent(new Tick { n = amount });
        }
    }

    private sealed class ResetCommand : AbstractCommand
    {
        protected override void OnExecute() => GetModel<Counter>()!.value = 0;
    }

    private sealed class DoubledQuery : AbstractQuery<int>
    {
        protected override int OnDo() => GetModel<Counter>()!.value * 2;
    }

    private sealed class CountCommand : AbstractCommand<int>
    {
        protected override int OnExecute() => GetModel<Counter>()!.value;
    }

    [Fact]
    public void CommandsWithAndWithoutFieldsRunOnceAtOnceWithTheContainer()
    {
        var arch = new Architecture();
        arch.RegisterModel(new Counter());
        var seen = new List<int>();
        arch.RegisterEvent<Tick>(t => seen.Add(t.n));
        var add = new AddCommand(5);
        // The Tick sent inside OnExecute reaches its handler before SendCommand returns, so seen
        // already holds 5 when it is checked below.
        arch.SendCommand(add);
        Assert.Equal(1, add.Runs);
        Assert.Same(arch, add.GetArchitecture());
        Assert.Equal(5, arch.GetModel<Counter>()!.value);
        Assert.Equal([5], seen);
        // The counter stands at 5 here, so the doubled query gives 5 * 2 = 10.
        Assert.Equal(10, arch.SendQuery(new DoubledQuery()));
        Assert.Equal(5, arch.SendCommand(new CountCommand()));
        // Only the type is given, so the container makes the command instance itself.
        arch.SendCommand<ResetCommand>();
        Assert.Equal(0, arch.GetModel<Counter>()!.value);
    }

    private sealed class TaggedSystem : AbstractSystem
    {
        public TaggedSystem(string? tag = null)
        {
            // A null tag leaves logTag as it was, and the log then shows the class name, as the
            // first of the TagCases expects.
            if (tag is not null)
                logTag = tag;
        }

        protected override void OnInit() { }
    }

    public static TheoryData<string?, string> TagCases => new()
    {
        { null, "[TaggedSystem] hello" },
        { "Custom", "[Custom] hello" },
    };

    [Theory]
    [MemberData(nameof(TagCases))]
    public void TaggedLogWritesTheTagAndMessageAtEachLevel(string? tag, string expected)
    {
        using var log = new LogCapture();
        var s = new TaggedSystem(tag);
        s.Log("hello");
        s.LogWarning("hello");
        s.LogError("hello");
        // Compares the whole captured log, so an extra or reordered line fails as well as a wrong
        // tag.
        Assert.Equal([(LogLevel.Info, expected), (LogLevel.Warning, expected), (LogLevel.Error, expected)], log.Lines);
    }

    private sealed class View : AbstractComponentController
    {
        public readonly List<int> Seen = new();

        /// <summary>
        /// Registering in Awake, which runs once per component, means that hiding and showing the
        /// object neither drops the handler nor adds a second one.
        /// </summary>
        protected override void Awake() =>
            RegisterEvent<Tick>(t => Seen.Add(t.n)).UnRegisterWhenSceneObjectDestroyed(this);
    }

    private sealed class Plain : AbstractController;

    [Fact]
    public void ControllersReachTheCurrentContainer()
    {
        // The current container is static and outlives the test, so the old value is kept and put
        // back even when an assertion throws.
        var previous = Architecture.CurrentArchitecture;
        try
        {
            var arch = new Architecture();
            Architecture.CurrentArchitecture = arch;
            arch.RegisterModel(new Counter());
            Assert.NotNull(new Plain().GetModel<Counter>());
        }
        finally
        {
            Architecture.CurrentArchitecture = previous;
        }
    }

    [Fact]
    public void HandlerTiedToASceneObjectLivesAcrossHidingAndEndsWithTheObject()
    {
        var previous = Architecture.CurrentArchitecture;
        using var host = new HeadlessHost();
        try
        {
            var arch = new Architecture();
            Architecture.CurrentArchitecture = arch;
            var go = new GameObject("view");
            // The object is active, so Awake runs inside AddComponent and the handler is in place
            // for the first Tick.
            var view = go.AddComponent<View>();
            arch.SendEvent(new Tick { n = 1 });
            go.SetActive(false); // a cached view closed
            arch.SendEvent(new Tick { n = 2 });
            go.SetActive(true);
            // No frame is stepped before the next send, so the handler must already be gone when
            // Destroy returns; otherwise 3 would appear in Seen.
            EngineObject.Destroy(go);
            arch.SendEvent(new Tick { n = 3 });
            Assert.Equal([1, 2], view.Seen);
            Assert.Equal(0, arch.Events.HandlerCount<Tick>());
        }
        finally
        {
            Architecture.CurrentArchitecture = previous;
        }
    }

    [Fact]
    public void HandlerTiedToAnObjectThatNeverWokeEndsWhenItIsDestroyed()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var go = new GameObject("hidden");
        // Hidden before the tie is made, so the unregistration has to work without anything on the
        // object having woken.
        go.SetActive(false);
        var calls = 0;
        arch.RegisterEvent<Tick>(_ => calls++).UnRegisterWhenSceneObjectDestroyed(go);
        EngineObject.DestroyImmediate(go);
        arch.SendEvent(new Tick());
        Assert.Equal(0, calls);
        Assert.Equal(0, arch.Events.HandlerCount<Tick>());
    }

    [Fact]
    public void TyingToAnAlreadyDestroyedObjectUnregistersAtOnce()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var go = new GameObject("gone");
        EngineObject.DestroyImmediate(go);
        // Destruction has already happened and cannot trigger anything later, so the tie itself
        // must remove the handler.
        arch.RegisterEvent<Tick>(_ => { }).UnRegisterWhenSceneObjectDestroyed(go);
        Assert.Equal(0, arch.Events.HandlerCount<Tick>());
    }

    [Fact]
    public void TimerTaskCanBeTiedToASceneObject()
    {
        using var host = new HeadlessHost(0.5);
        var arch = new Architecture();
        var timer = arch.GetSystem<TimerSystem>();
        var go = new GameObject("owner");
        var runs = 0;
        // Frames last 0.5 s, so three steps reach 1.5 s and the 1 s task runs once. Its next run
        // would be due at 2 s, within the four frames after Destroy, so a surviving task would
        // raise runs above 1.
        timer.AddRepeatTask(1f, () => runs++).UnRegisterWhenSceneObjectDestroyed(go);
        host.Step();
        host.Step();
        host.Step();
        EngineObject.Destroy(go);
        host.RunFrames(4);
        Assert.Equal(1, runs);
        Assert.Equal(0, timer.TaskCount);
    }

    [Fact]
    public void TimerTaskTiedToAnObjectThatNeverWokeStopsWhenItIsDestroyed()
    {
        using var host = new HeadlessHost(0.5);
        var timer = new Architecture().GetSystem<TimerSystem>();
        var go = new GameObject("hidden owner");
        go.SetActive(false);
        var runs = 0;
        timer.AddRepeatTask(1f, () => runs++).UnRegisterWhenSceneObjectDestroyed(go);
        EngineObject.DestroyImmediate(go);
        // Six frames cover 3 s, long enough for a 1 s repeating task to show itself if it were
        // still scheduled.
        host.RunFrames(6);
        Assert.Equal(0, runs);
        Assert.Equal(0, timer.TaskCount);
    }
}
