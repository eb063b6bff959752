using System.Collections;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// A part of the request system that is not registered in the container itself: its owner creates it, gives it
/// the per-frame and end-of-application calls, and lends it its events, its log and its routine runner.
/// </summary>
public abstract class SubSystem
{
    protected SubSystem(AddressableSystem mainSystem) => this.mainSystem = mainSystem;

    public AddressableSystem mainSystem { get; }

    public abstract void OnInit();

    public abstract void OnReset();

    public IUnRegister RegisterEvent<T>(Action<T> onEvent) => mainSystem.RegisterEvent(onEvent);

    public void UnRegisterEvent<T>(Action<T> onEvent) => mainSystem.UnRegisterEvent(onEvent);

    public void SendEvent<T>(T e) => mainSystem.SendEvent(e);

    public void Log(string message) => mainSystem.Log(message);

    public void LogWarning(string message) => mainSystem.LogWarning(message);

    public void LogError(string message) => mainSystem.LogError(message);

    /// <summary>Starts a routine on the owner's host loop; null when there is none.</summary>
    public RoutineHandle? StartRoutine(IEnumerator routine) => mainSystem.behaviour?.StartRoutine(routine);

    public void StopRoutine(RoutineHandle? handle) => mainSystem.behaviour?.StopRoutine(handle);
}
