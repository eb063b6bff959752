using Garrow.Engine.Audio;
using Garrow.Engine;

namespace VARNIX.Sound;

/// <summary>
/// The sound library's facade: the bank reload, the loads every part of the library goes through, and the
/// event-name cache in front of the bank's lookup. Playing an event belongs to the sound engine.
/// </summary>
public static class SoundManager
{
    /// <summary>Event name (exact) to its asset; only found events, never cleared.</summary>
    private static readonly HostValue<Dictionary<string, SoundEvent>> soundEvenDicValue = HostValue.Made<Dictionary<string, SoundEvent>>(static () => new Dictionary<string, SoundEvent>(StringComparer.Ordinal));
    private static Dictionary<string, SoundEvent> soundEvenDic => soundEvenDicValue.Value;

    /// <summary>Drops the container lookup and the bank root, then loads the root again (global setting, then root with its lists).</summary>
    public static void ResetQzSoundResources()
    {
        SoundBankJson.RegisterDecoders();
        RunTimeReferenceContainerManager.Drop();
        QZSoundResources.Drop();
        QZSoundResources.instance?.Init();
    }

    /// <summary>The event of that name: the cache, else the bank (default events first), remembered when found.</summary>
    public static SoundEvent? FindSoundEvent(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            SoundLog.Log("An empty event name was passed", LogTag.EventLog);
            return null;
        }
        if (soundEvenDic.TryGetValue(eventName, out var cached))
            return cached;
        var found = QZSoundResources.instance?.GetSoundEventByName(eventName);
        if (found is null)
        {
            SoundLog.Log("No event " + eventName + " (check the event's spelling)", LogTag.SystemLog);
            return null;
        }
        soundEvenDic[eventName] = found;
        return found;
    }

    /// <summary>Plays the named event through the container's player (nothing without a game container).</summary>
    public static void ExecuteEvent(string eventName, Garrow.Engine.Transform? parent = null)
    {
        if (Keelwork.GameArchitecture.Exists && Keelwork.GameArchitecture.Interface.GetUtility<ISoundEventPlayer>() is { } player)
            player.ExecuteEvent(eventName, parent);
    }

    /// <summary>Sets a state group's current state (the music follows the "Level" group).</summary>
    public static void ModifyStateChange(string groupName, string stateName)
    {
        if (Keelwork.GameArchitecture.Exists && Keelwork.GameArchitecture.Interface.GetUtility<ISoundEventPlayer>() is SoundEngine engine)
            engine.ModifyStateChange(groupName, stateName);
    }

    /// <summary>
    /// Starts decoding, on workers, the clips the named event would start with <paramref name="groupName"/> in
    /// <paramref name="stateName"/> (see <see cref="SoundEngine.ClipPathsFor"/>), so the event's frame does not read
    /// and decode them. Returns how many were started; nothing without a sound engine.
    /// </summary>
    public static int DecodeClipsAhead(string eventName, string groupName, string stateName)
    {
        if (Engine is not { } engine)
            return 0;
        var paths = engine.ClipPathsFor(eventName, groupName, stateName);
        foreach (var path in paths)
            _ = SoundAssetLoader.DecodeClipAhead(path);
        return paths.Count;
    }

    /// <summary>The saved music mute flag.</summary>
    public static bool IsBGMMute() => Engine?.IsBGMMute ?? false;

    public static bool IsSfxMute() => Engine?.IsSfxMute ?? false;

    public static bool IsVoMute() => Engine?.IsVoMute ?? false;

    public static bool IsOtherMute() => IsSfxMute() && IsVoMute();

    private static SoundEngine? Engine =>
        Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetUtility<ISoundEventPlayer>() as SoundEngine : null;

    /// <summary>Forgets the cache (tests that load another bank).</summary>
    internal static void ClearCacheForTests() => soundEvenDic.Clear();

    public static AudioClip? LoadClip(string path, object? source = null) => SoundAssetLoader.LoadClip(path);

    public static T? LoadAsset<T>(string path) where T : class => SoundAssetLoader.LoadAsset<T>(path);

    public static T? GetBundleSubAssetByPathAndName<T>(string path, string subAssetName) where T : class =>
        SoundAssetLoader.GetBundleSubAssetByPathAndName<T>(path, subAssetName);

    public static void UnLoadAsset(object? source)
    {
    }

    public static object? GetSourceByEventName(string eventName) => null;
}
