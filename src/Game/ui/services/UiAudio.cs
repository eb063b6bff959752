using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>
/// Where the UI sends its sound events (button clicks, mute and unmute, music). The sound subsystem installs its
/// player at start-up; until then the events go nowhere, and tests install a recorder.
/// </summary>
public static class UiAudio
{
    /// <summary>Plays a sound event by name, attached to a transform when one is given.</summary>
    public static Action<string, Transform?>? Player { get; set; }

    public static void Play(string eventName, Transform? parent = null) => Player?.Invoke(eventName, parent);
}
