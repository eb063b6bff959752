using System.Collections;
using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// Turns engine callbacks into events. On init it creates a hidden persistent scene object whose component sends
/// <see cref="UpdateEvent"/> in the engine's update pass; the engine then steps the routines started here, the
/// component sends <see cref="LateUpdateEvent"/> in the late pass, and <see cref="EndOfFrameEvent"/> follows the
/// end-of-frame waits. It sends <see cref="ApplicationPauseEvent"/> on pause and resume, and
/// <see cref="DestroyEvent"/> when its object is destroyed.
/// </summary>
public sealed class HostLoopSystem : AbstractSystem
{
    /// <summary>The name of the hidden persistent object.</summary>
    public const string HostObjectName = "[HostLoop]";

    private EngineRuntime? runtime;
    private HostLoopBehaviour? behaviour;
    private readonly Stack<FromNextFrame> wrappers = new();

    /// <summary>The hidden persistent object, while it exists.</summary>
    public GameObject? HostObject { get; private set; }

    protected override void OnInit()
    {
        runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            LogWarning("no engine runtime: frame events and routines are not driven");
            return;
        }
        var go = new GameObject(HostObjectName);
        EngineObject.DontDestroyOnLoad(go);
        behaviour = new HostLoopBehaviour(this);
        go.AddComponent(behaviour);
        HostObject = go;
        runtime.EndOfFrame += OnEndOfFrame;
    }

    /// <summary>
    /// Starts a routine on the hidden persistent object and runs its first step at once; afterwards the engine steps
    /// it once per frame on the main thread until it ends. It goes on whatever happens to the object that started it.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (behaviour is null || behaviour.IsDestroyed)
        {
            LogError("the host loop has no scene object; the routine does not run");
            return default;
        }
        var wrapper = wrappers.Count > 0 ? wrappers.Pop() : new FromNextFrame(wrappers);
        wrapper.Set(routine, EngineTime.FrameCount);
        return new RoutineHandle(behaviour.StartCoroutine(wrapper));
    }

    /// <summary>Stops a routine; nothing after its current step runs. A null or finished handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Task.Stop();

    private void OnEndOfFrame() => SendEvent(default(EndOfFrameEvent));

    internal void OnHostUpdate() => SendEvent(default(UpdateEvent));

    internal void OnHostLateUpdate() => SendEvent(default(LateUpdateEvent));

    internal void OnHostPause(bool paused) => SendEvent(new ApplicationPauseEvent(paused));

    internal void OnHostDestroyed()
    {
        if (runtime is not null)
            runtime.EndOfFrame -= OnEndOfFrame;
        HostObject = null;
        behaviour = null;
        SendEvent(default(DestroyEvent));
    }

    /// <summary>
    /// Runs the routine's first step at once, as the engine does, but holds a first "next frame" yield until the
    /// next frame: the engine steps its tasks right after the update pass, so a routine started by an update
    /// handler would otherwise take its second step in the frame it started in. Then it hands the routine to the
    /// engine as a nested task, from where the first step left it.
    /// </summary>
    // PERF: one per started routine, so they are kept: the engine lets go of it when it ends (its last MoveNext) or is
    // stopped (Dispose), and it goes back to the pool there
    private sealed class FromNextFrame(Stack<FromNextFrame> pool) : IEnumerator, IDisposable
    {
        private IEnumerator? routine;
        private int startFrame;
        private int state; // 0 first step, 1 handing over, 2 handed over, 3 back in the pool

        public object? Current { get; private set; }

        public void Set(IEnumerator routine, int startFrame)
        {
            this.routine = routine;
            this.startFrame = startFrame;
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    if (!routine!.MoveNext())
                    {
                        (routine as IDisposable)?.Dispose();
                        Release();
                        return false;
                    }
                    // this first step ran inside StartRoutine, so the engine's step later in this frame must not count
                    // as the next frame
                    Current = routine.Current ?? Gate;
                    state = 1;
                    return true;
                case 1:
                    Current = routine;
                    state = 2;
                    return true;
                case 2:
                    Release();
                    return false;
                default:
                    return false;
            }
        }

        // the first "next frame" wait, kept with the wrapper (this object itself would be taken for a nested routine)
        private IRoutineWait Gate => gate ??= new NextFrameGate(this);
        private IRoutineWait? gate;

        public void Dispose()
        {
            if (state == 3)
                return;
            // stopped before the routine was handed to the engine: run its finally blocks here
            if (state < 2)
                (routine as IDisposable)?.Dispose();
            Release();
        }

        public void Reset() => throw new NotSupportedException();

        private void Release()
        {
            state = 3;
            routine = null;
            Current = null;
            pool.Push(this);
        }

        /// <summary>Waits until the frame count has moved past the frame the routine started in.</summary>
        private sealed class NextFrameGate(FromNextFrame owner) : IRoutineWait
        {
            public bool KeepWaiting => EngineTime.FrameCount == owner.startFrame;
        }
    }

    /// <summary>The component on the hidden object that forwards the engine's callbacks.</summary>
    private sealed class HostLoopBehaviour(HostLoopSystem owner) : Component
    {
        protected override void Update() => owner.OnHostUpdate();

        protected override void LateUpdate() => owner.OnHostLateUpdate();

        protected override void OnApplicationPause(bool paused) => owner.OnHostPause(paused);

        protected override void OnDestroy() => owner.OnHostDestroyed();
    }
}
