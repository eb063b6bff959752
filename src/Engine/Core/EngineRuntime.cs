using System.Collections.Concurrent;
using System.Reflection;
using Garrow.Engine.Audio;
using Garrow.Engine.Input;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tasks;

namespace Garrow.Engine;

/// <summary>
/// One running engine: scenes, clocks, the lifecycle bookkeeping of every component, and the frame loop.
/// A host creates it, makes it <see cref="Current"/> and calls <see cref="Tick"/> once per frame.
/// All of it belongs to the main thread.
/// </summary>
public sealed class EngineRuntime
{
    // the game's one runtime, or each execution flow's own when several hosts share the process (see HostScope)
    private static readonly HostValue<EngineRuntime?> current = new(null);

    // PERF: per-frame lists hold only components that override the callback; removed entries become null holes
    // that are compacted after the pass, so removal during iteration is safe and nothing allocates per frame.
    private readonly List<Component?> updateList = new();
    private readonly List<Component?> lateUpdateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBuffer = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> destroyBuffer = new();
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly Dictionary<Type, object> locals = new();
    private int updateHoles;
    private int lateUpdateHoles;

    public EngineRuntime(IRealtimeSource? realtime = null)
    {
        Clock = new EngineClock(realtime ?? new StopwatchRealtime());
        Services = EngineServices.Current;
        var previous = current.Value;
        current.Value = this;
        try
        {
            Scenes = new SceneRegistry();
            Input = new InputSystem();
            Rendering = new RenderPipeline(this);
            Tasks = new TaskRunner(this);
            Audio = new AudioSystem();
        }
        finally
        {
            current.Value = previous;
        }
    }

    /// <summary>
    /// The runtime that new objects join. Hosts set it; there is one at a time per host scope (the process in the
    /// game; the execution flow of each test when several hosts run side by side).
    /// </summary>
    public static EngineRuntime Current => current.Value ?? throw new InvalidOperationException("No engine runtime is running; create a host first.");

    public static EngineRuntime? CurrentOrNull => current.Value;

    public EngineClock Clock { get; }

    /// <summary>The hooks its host filled (the host's one <see cref="EngineServices"/>, also when made before this runtime).</summary>
    public EngineServices Services { get; }

    /// <summary>
    /// When true, a frame that waits for work on a worker (a web request, a file step, a read ahead) holds until the
    /// work is done instead of going on without it, so a run on the manual clock spends the same frames on that work
    /// whatever the machine's speed: the executable's headless runs set it, so a seeded play is the same play on
    /// every run. See <see cref="Tasks.WorkerWait"/>.
    /// </summary>
    public bool HoldsFramesForWork { get; set; }

    public SceneRegistry Scenes { get; }

    /// <summary>This frame's input, read at the start of each frame.</summary>
    public InputSystem Input { get; }

    /// <summary>Builds and renders the frame's drawing after late update.</summary>
    public RenderPipeline Rendering { get; }

    /// <summary>Resumable tasks, stepped after the update pass and at the end of the frame.</summary>
    public TaskRunner Tasks { get; }

    /// <summary>Sound output: silent until a host with an audio device sets a backend.</summary>
    public AudioSystem Audio { get; }

    /// <summary>True between the start and the end of <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Runs after start callbacks and before the update pass.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs after the update pass: resumable tasks step here.</summary>
    public event Action? AfterUpdate;

    /// <summary>Runs after the late update pass: layout and drawing happen here.</summary>
    public event Action? AfterLateUpdate;

    /// <summary>Runs last in the frame, before queued destroys take effect: end-of-frame waits resume here.</summary>
    public event Action? EndOfFrame;

    /// <summary>Makes this the runtime new objects join.</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>Forgets this runtime as current (hosts call it on dispose).</summary>
    public void Release()
    {
        if (ReferenceEquals(current.Value, this))
            current.Value = null;
    }

    /// <summary>
    /// What a subsystem keeps per runtime (the enabled event systems, raycasters, texts), made on first ask: each
    /// host's objects meet only their own, also when several hosts run side by side. Main thread only.
    /// </summary>
    internal T Local<T>() where T : class, new()
    {
        if (!locals.TryGetValue(typeof(T), out var local))
        {
            local = new T();
            locals.Add(typeof(T), local);
        }
        return (T)local;
    }

    /// <summary>The most logic steps one frame runs (a time scale above it makes the steps longer instead).</summary>
    public const int MaxStepsPerFrame = 100;

    /// <summary>
    /// Runs one frame that advances the clocks by <paramref name="unscaledDelta"/> seconds. A time scale above 1 runs
    /// the frame as several logic steps (updates, tasks, late updates, end of frame), each advancing the scaled clock
    /// by at most <paramref name="unscaledDelta"/>, and draws once after the last: a walk, a wait or a roll then comes
    /// out the same at scale 20 as at scale 1 at the same game time, instead of depending on how long the frames are.
    /// </summary>
    public void Tick(double unscaledDelta)
    {
        MakeCurrent();
        InFrame = true;
        var started = StartupTimeline.IsOpen ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        StartupTimeline.FrameStarted();
        try
        {
            var steps = StepsFor(Clock.TimeScale);
            // an integer scale gives steps of exactly the unscaled delta, so the scaled clock adds up as at scale 1
            var stepScale = Clock.TimeScale / steps;
            for (var step = 0; step < steps; step++)
            {
                var last = step == steps - 1;
                Clock.BeginStep(unscaledDelta / steps, unscaledDelta * stepScale);
                if (step == 0)
                {
                    Input.BeginFrame();
                    RunPosted();
                }
                RunPendingStarts();
                Raise(BeforeUpdate, nameof(BeforeUpdate));
                RunPass(updateList, ref updateHoles, late: false);
                Tasks.StepFrame();
                Raise(AfterUpdate, nameof(AfterUpdate));
                RunPass(lateUpdateList, ref lateUpdateHoles, late: true);
                if (last)
                {
                    Audio.Update(unscaledDelta);
                    Raise(AfterLateUpdate, nameof(AfterLateUpdate));
                    Rendering.RenderFrame();
                }
                Tasks.StepEndOfFrame();
                Raise(EndOfFrame, nameof(EndOfFrame));
                FlushDestroyQueue();
            }
        }
        finally
        {
            InFrame = false;
            if (started != 0)
                StartupTimeline.FrameTicked(Clock.FrameCount, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    /// <summary>The logic steps a frame runs at <paramref name="timeScale"/>: 1 up to scale 1, else the scale rounded up (at most <see cref="MaxStepsPerFrame"/>).</summary>
    public static int StepsFor(double timeScale) =>
        timeScale <= 1 ? 1 : (int)Math.Min(MaxStepsPerFrame, Math.Ceiling(timeScale - 1e-9));

    /// <summary>Calls every handler of a frame event; one that throws is logged and the others and the frame go on.</summary>
    private static void Raise(Action? handlers, string name)
    {
        if (handlers is null)
            return;
        // PERF: the invocation list is walked without copying it
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"{name} handler threw: {e}");
            }
        }
    }

    /// <summary>
    /// Queues work for the main thread; safe from any thread. Queued work runs at the start of the next frame, before
    /// start callbacks, in the order it was posted. Worker threads finish their operations through it.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>Runs what was posted so far (hosts without frames, and tests, may call it directly).</summary>
    public void RunPosted()
    {
        // only what is queued now: work posted by posted work waits for the next frame
        var n = posted.Count;
        for (var i = 0; i < n && posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"posted work threw: {e}");
            }
        }
    }

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public void BroadcastPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));

    public void BroadcastFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    /// <summary>Sends quit to every active component, then destroys every scene.</summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit());
        Tasks.StopAll();
        foreach (var scene in Scenes.AllScenes().ToArray())
        {
            for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
                EngineObject.DestroyImmediate(scene.RootObjects[i]);
        }
    }

    private void Broadcast(Action<Component> call)
    {
        var targets = new List<Component>();
        foreach (var scene in Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(targets);
        }
        foreach (var c in targets)
        {
            if (c.IsActiveAndEnabled)
                SafeCall(c, call);
        }
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    private void FlushDestroyQueue()
    {
        // destroying can queue more destroys (OnDestroy destroying others); loop until quiet
        while (destroyQueue.Count > 0)
        {
            destroyBuffer.Clear();
            destroyBuffer.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBuffer)
            {
                obj.IsDestroyPending = false;
                EngineObject.DestroyImmediate(obj);
            }
        }
        destroyBuffer.Clear();
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0)
            return;
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBuffer)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
                continue; // started when it is next enabled
            c.Started = true;
            SafeCall(c, static x => x.Start());
            if (!c.IsDestroyed && c.IsActiveAndEnabled)
                AddToFrameLists(c);
        }
        startBuffer.Clear();
    }

    private static void RunPass(List<Component?> list, ref int holes, bool late)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null)
                continue;
            if (late)
                SafeCall(c, static x => x.LateUpdate());
            else
                SafeCall(c, static x => x.Update());
        }
        if (holes > 0)
        {
            Compact(list, late);
            holes = 0;
        }
    }

    private static void Compact(List<Component?> list, bool late)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null)
                continue;
            if (late)
                c.LateUpdateSlot = write;
            else
                c.UpdateSlot = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Logs a component's exception and carries on, so one broken component cannot stop the frame.</summary>
    internal static void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' threw: {e}");
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy)
            return;
        Wake(c);
        if (c.Enabled && !c.IsDestroyed)
            Enable(c);
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.IsActiveAndEnabled)
        {
            Wake(c);
            if (!c.IsDestroyed && c.Enabled)
                Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for a subtree and runs awake/enable or disable for what changed.</summary>
    internal void RefreshActiveState(GameObject go, bool wasActive)
    {
        var now = go.ComputeActiveInHierarchy();
        if (now == wasActive && now == go.ActiveInHierarchyCached)
            return;
        PropagateActive(go, now);
    }

    private void PropagateActive(GameObject go, bool parentActive)
    {
        var now = parentActive && go.ActiveSelf;
        var was = go.ActiveInHierarchyCached;
        go.ActiveInHierarchyCached = now;
        if (now != was)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || c is Transform)
                    continue;
                if (now)
                {
                    Wake(c);
                    if (!c.IsDestroyed && c.Enabled && go.ActiveInHierarchyCached)
                        Enable(c);
                }
                else
                {
                    Disable(c);
                }
                // a callback switched the object again: that inner switch has already brought this object and
                // its subtree to the new state, so carrying on with the old one would undo it
                if (go.ActiveInHierarchyCached != now || go.IsDestroyed)
                    return;
                // a callback removed this component or one before it: go on from the one after it
                if (i >= comps.Count || !ReferenceEquals(comps[i], c))
                {
                    var at = IndexOf(comps, c);
                    i = at >= 0 ? at : i - 1;
                }
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            PropagateActive(children[i].GameObject, now);
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
                return i;
        }
        return -1;
    }

    private static void Wake(Component c)
    {
        if (c.Awoken)
            return;
        c.Awoken = true;
        SafeCall(c, static x => x.Awake());
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || c is Transform)
            return;
        c.EnabledCalled = true;
        SafeCall(c, static x => x.OnEnable());
        if (c.IsDestroyed || !c.EnabledCalled)
            return;
        if (!c.Started)
        {
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
        }
        else
        {
            AddToFrameLists(c);
        }
    }

    private void Disable(Component c)
    {
        RemoveFromFrameLists(c);
        // tasks a component owns end with its enabled life
        Tasks.StopOwnedBy(c);
        if (!c.EnabledCalled)
            return;
        c.EnabledCalled = false;
        SafeCall(c, static x => x.OnDisable());
    }

    internal void OnComponentDestroying(Component c)
    {
        if (c.IsDestroyed || c.Destroying)
            return;
        c.Destroying = true;
        Disable(c);
        if (c.Awoken)
            SafeCall(c, static x => x.OnDestroy());
    }

    internal static void OnGameObjectDestroyed(GameObject go) { }

    private void AddToFrameLists(Component c)
    {
        var kind = CallbackKinds.Of(c.GetType());
        if ((kind & CallbackKinds.Update) != 0 && c.UpdateSlot < 0)
        {
            c.UpdateSlot = updateList.Count;
            updateList.Add(c);
        }
        if ((kind & CallbackKinds.LateUpdate) != 0 && c.LateUpdateSlot < 0)
        {
            c.LateUpdateSlot = lateUpdateList.Count;
            lateUpdateList.Add(c);
        }
    }

    private void RemoveFromFrameLists(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            updateList[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            updateHoles++;
            if (!InFrame)
            {
                Compact(updateList, late: false);
                updateHoles = 0;
            }
        }
        if (c.LateUpdateSlot >= 0)
        {
            lateUpdateList[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            lateUpdateHoles++;
            if (!InFrame)
            {
                Compact(lateUpdateList, late: true);
                lateUpdateHoles = 0;
            }
        }
    }

    /// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
    private static class CallbackKinds
    {
        public const int Update = 1;
        public const int LateUpdate = 2;
        private static readonly Dictionary<Type, int> cache = new();

        public static int Of(Type type)
        {
            lock (cache)
            {
                if (cache.TryGetValue(type, out var kind))
                    return kind;
                kind = 0;
                if (Overrides(type, nameof(Component.Update)))
                    kind |= Update;
                if (Overrides(type, nameof(Component.LateUpdate)))
                    kind |= LateUpdate;
                cache[type] = kind;
                return kind;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
