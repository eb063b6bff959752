using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>
/// Where the UI sends its sound events (button clicks, mute and unmute, music): the current container's sound event
/// player (silent until the sound engine registers its own; a test registers a recorder in its container).
/// </summary>
public static class UiAudio
{
    /// <summary>Plays a sound event by name, attached to a transform when one is given.</summary>
    public static void Play(string eventName, Transform? parent = null) =>
        Keelwork.Architecture.CurrentArchitecture?.GetUtility<VARNIX.Sound.ISoundEventPlayer>()?.ExecuteEvent(eventName, parent);
}
