using Garrow.Engine;

namespace VARNIX.Sound;

/// <summary>
/// Plays sound events by name (the UI's clicks, the music bed). The launch root registers the sound engine as the
/// container's player; where there is none (a container without the launch root), callers play nothing.
/// </summary>
public interface ISoundEventPlayer
{
    void ExecuteEvent(string eventName, Transform? parent);
}

/// <summary>The sound bank as the launch and the developer options reach it: the reload at launch success, and lookups.</summary>
public interface ISoundBankService
{
    /// <summary>Drops the bank root and the container lookup, then loads the root again.</summary>
    void ResetQzSoundResources();

    /// <summary>The event of that name in the loaded bank (default events first), or none.</summary>
    SoundEvent? FindEvent(string eventName);
}

/// <summary>The bank service over <see cref="SoundManager"/>.</summary>
public sealed class SoundBankService : ISoundBankService
{
    public void ResetQzSoundResources() => SoundManager.ResetQzSoundResources();

    public SoundEvent? FindEvent(string eventName) => SoundManager.FindSoundEvent(eventName);
}

/// <summary>One of the driver's three time-dependent steps (waiting sub-events, playing containers, game-sync tweens).</summary>
public interface ISoundFrameStep
{
    void OnUpdate();
}

/// <summary>A voice the pool hands out.</summary>
public interface ISoundVoice
{
    void SetParent(Transform parent, bool otherParent);
}

/// <summary>The voice pool the driver hands voices out of; the sound engine registers the real one.</summary>
public interface ISoundVoicePool
{
    ISoundVoice? Spawn();

    void UnSpawn(ISoundVoice voice);

    void Clear();

    void ReleaseAllInactiveClips();
}

/// <summary>No voices: nothing sounds until the sound engine registers its pool.</summary>
public sealed class EmptySoundVoicePool : ISoundVoicePool
{
    public static readonly EmptySoundVoicePool Instance = new();

    public ISoundVoice? Spawn() => null;

    public void UnSpawn(ISoundVoice voice)
    {
    }

    public void Clear()
    {
    }

    public void ReleaseAllInactiveClips()
    {
    }
}
