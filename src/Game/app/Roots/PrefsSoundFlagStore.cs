namespace VARNIX.Sound;

/// <summary>The saved mute flags in the game's preferences ("QZSOUNDDISKCACHE_BGM/SFX/VO", 1 muted); a change saves at once.</summary>
public sealed class PrefsSoundFlagStore : ISoundFlagStore
{
    public bool Get(string key) => IdleGarrow.State.GameUtils.GetInt(key, 0) == 1;

    public void Set(string key, bool value) => IdleGarrow.State.GameUtils.SetInt(key, value ? 1 : 0, saveImmediately: true);
}
