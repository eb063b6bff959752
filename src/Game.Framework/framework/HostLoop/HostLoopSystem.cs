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
            return new RoutineHandle(null);
        }
        return new RoutineHandle(behaviour.StartCoroutine(FromNextFrame(routine, EngineTime.FrameCount)));
    }

    /// <summary>Stops a routine; nothing after its current step runs. A null or finished handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Task?.Stop();

    /// <summary>
    /// Runs the routine's first step at once, as the engine does, but holds a first "next frame" yield until the
    /// next frame: the engine steps its tasks right after the update pass, so a routine started by an update
    /// handler would otherwise take its second step in the frame it started in.
    /// </summary>
    private static IEnumerator FromNextFrame(IEnumerator routine, int startFrame)
    {
        var handedOver = false;
        try
        {
            if (!routine.MoveNext())
                yield break;
            // this first step ran inside StartRoutine, so the engine's step later in this frame must not count as
            // the next frame
            yield return routine.Current ?? new NextFrameGate(startFrame);
            // the rest runs as a nested task of the engine, from where the first step left it
            handedOver = true;
            yield return routine;
        }
        finally
        {
            // stopped before the routine was handed to the engine: run its finally blocks here
            if (!handedOver)
                (routine as IDisposable)?.Dispose();
        }
    }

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

    /// <summary>Waits until the frame count has moved past the frame a routine started in.</summary>
    private sealed class NextFrameGate(int startFrame) : IRoutineWait
    {
        public bool KeepWaiting => EngineTime.FrameCount == startFrame;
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
