using System.Collections;
using Garrow.Engine;

namespace Keelwork;

/// <summary>
/// Turns engine callbacks into events. On init it creates a hidden persistent scene object whose component sends
/// <see cref="UpdateEvent"/> each frame, then steps the routines started here, then sends <see cref="LateUpdateEvent"/>
/// in the late pass and <see cref="EndOfFrameEvent"/> at the end of the frame (after end-of-frame waits). It sends
/// <see cref="ApplicationPauseEvent"/> on pause and resume, and <see cref="DestroyEvent"/> when its object is destroyed.
/// </summary>
public sealed class HostLoopSystem : AbstractSystem
{
    /// <summary>The name of the hidden persistent object.</summary>
    public const string HostObjectName = "[HostLoop]";

    private readonly RoutineRunner routines = new();
    private EngineRuntime? runtime;

    /// <summary>The hidden persistent object, while it exists.</summary>
    public GameObject? HostObject { get; private set; }

    /// <summary>How many routines are running.</summary>
    public int RoutineCount => routines.Count;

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
        go.AddComponent(new HostLoopBehaviour(this));
        HostObject = go;
        // routines step after the update pass, so a routine sees this frame's update handlers done
        runtime.AfterUpdate += OnAfterUpdate;
        runtime.EndOfFrame += OnEndOfFrame;
    }

    /// <summary>
    /// Starts a routine on the hidden persistent object and runs its first step at once; afterwards it is stepped
    /// once per frame on the main thread until it ends. It goes on whatever happens to the object that started it.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) =>
        routines.Start(routine, ScaledNow(), RealNow());

    /// <summary>Stops a routine; nothing after its current step runs. A null or finished handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => routines.Stop(handle);

    private static double ScaledNow() => EngineRuntime.CurrentOrNull is null ? 0 : EngineTime.Time;

    private static double RealNow() => EngineRuntime.CurrentOrNull is null ? 0 : EngineTime.RealtimeSinceStartup;

    private void OnAfterUpdate() => routines.Step(ScaledNow(), RealNow());

    private void OnEndOfFrame()
    {
        routines.StepEndOfFrame();
        SendEvent(default(EndOfFrameEvent));
    }

    internal void OnHostUpdate() => SendEvent(default(UpdateEvent));

    internal void OnHostLateUpdate() => SendEvent(default(LateUpdateEvent));

    internal void OnHostPause(bool paused) => SendEvent(new ApplicationPauseEvent(paused));

    internal void OnHostDestroyed()
    {
        if (runtime is not null)
        {
            runtime.AfterUpdate -= OnAfterUpdate;
            runtime.EndOfFrame -= OnEndOfFrame;
        }
        HostObject = null;
        routines.StopAll();
        SendEvent(default(DestroyEvent));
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
