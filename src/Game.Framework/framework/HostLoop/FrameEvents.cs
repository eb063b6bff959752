namespace Keelwork;

// The host loop's own records. They carry no fields (but the pause flag) and are value types, so sending them
// every frame allocates nothing.

/// <summary>Sent once per frame on the main thread; handlers run in registration order, the timer system's first.</summary>
public struct UpdateEvent;

/// <summary>Sent once per frame after every handler of <see cref="UpdateEvent"/> and the engine's late update pass.</summary>
public struct LateUpdateEvent;

/// <summary>Sent last in each frame, after end-of-frame waits have resumed.</summary>
public struct EndOfFrameEvent;

/// <summary>Sent when the host loop's hidden persistent object is destroyed at the end of the application.</summary>
public struct DestroyEvent;

/// <summary>Sent with true when the app goes to the background and with false when it comes back.</summary>
public struct ApplicationPauseEvent
{
    public bool pauseStatus;

    public ApplicationPauseEvent(bool pauseStatus) => this.pauseStatus = pauseStatus;
}
