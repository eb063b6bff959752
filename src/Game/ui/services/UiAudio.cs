using Garrow.Engine;

namespace IdleGarrow.UI;

/// <summary>
/// Where the UI sends its sound events (button clicks, mute and unmute, music): the container's sound event player
/// (silent until the sound engine registers its own); a test may install a recorder in its place.
/// </summary>
public static class UiAudio
{
    /// <summary>Plays a sound event by name, attached to a transform when one is given.</summary>
    private static readonly HostValue<Action<string, Transform?>?> playerValue = new();
    public static Action<string, Transform?>? Player { get => playerValue.Value; set => playerValue.Value = value; }

    public static void Play(string eventName, Transform? parent = null)
    {
        if (Player is { } recorder)
        {
            recorder(eventName, parent);
            return;
        }
        if (Keelwork.GameArchitecture.Exists && Keelwork.GameArchitecture.Interface.GetUtility<VARNIX.Sound.ISoundEventPlayer>() is { } player)
            player.ExecuteEvent(eventName, parent);
    }
}
