namespace VARNIX.Sound;

/// <summary>
/// A compiled sound bank held in memory: the root with its three lists (every container and event held on its
/// element), the default events, the game-sync definitions, the mixer, and the clips the bank may name. The
/// content build writes it to the bank's asset paths; the content checker reads it.
/// </summary>
public sealed class SoundBankContent
{
    public required string RootPath { get; init; }

    public required QZSoundResources Root { get; init; }

    public required GameSyncsAsset GameSyncs { get; init; }

    public required SoundMixerAsset Mixer { get; init; }

    /// <summary>Container name to its container, in tree order.</summary>
    public Dictionary<string, ContainerBase> Containers { get; } = new(StringComparer.Ordinal);

    /// <summary>Event name to its event (tree events, in list order).</summary>
    public Dictionary<string, SoundEvent> Events { get; } = new(StringComparer.Ordinal);

    /// <summary>The default events by name ("MuteBGM" ...).</summary>
    public Dictionary<string, SoundEvent> DefaultEvents { get; } = new(StringComparer.Ordinal);

    /// <summary>Clip name to its length in seconds: the clips the build synthesises.</summary>
    public Dictionary<string, float> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>Problems found while reading the authored form (the checker adds its own).</summary>
    public List<string> Problems { get; } = [];

    public TreeAsset Tree => Root.mTreeAsset!;

    public EventListAsset EventList => Root.mEventListAsset!;

    public MixerListAsset MixerList => Root.mMixerListAsset!;

    /// <summary>The asset path of a clip.</summary>
    public string ClipPath(string clipName) => RootPath + clipName + ".wav";

    /// <summary>An event by name as the game finds it: the default events first, then the tree.</summary>
    public SoundEvent? FindEvent(string name) =>
        DefaultEvents.GetValueOrDefault(name) ?? (EventList.soundEventList.Find(e => e.m_Name == name) is { soundEventType: SoundEventType.SoundEvent } el ? Events.GetValueOrDefault(el.m_Name) : null);

    /// <summary>Every asset of the bank as (asset path, stored bytes), in a fixed order; clips are not among them.</summary>
    public List<(string Path, byte[] Bytes)> Files()
    {
        var files = new List<(string, byte[])>
        {
            (QZSoundPaths.Resources(RootPath), SoundBankJson.Write(Root)),
            (QZSoundPaths.GameSyncs(RootPath), SoundBankJson.Write(GameSyncs)),
            (QZSoundPaths.Mixer(RootPath), SoundBankJson.Write(Mixer)),
        };
        foreach (var (name, container) in Containers)
            files.Add((QZSoundPaths.Container(RootPath, name), SoundBankJson.Write(container)));
        foreach (var (name, e) in Events)
            files.Add((QZSoundPaths.Event(RootPath, name), SoundBankJson.Write(e)));
        foreach (var (name, e) in DefaultEvents)
            files.Add((QZSoundPaths.Event(RootPath, name), SoundBankJson.Write(e)));
        return files;
    }

    /// <summary>Makes the bank the one the library loads (tests and tools): its root, events and containers are held.</summary>
    internal void UseAsLoaded()
    {
        foreach (var (name, e) in DefaultEvents)
            EventList.HoldDefault(name, e);
        QZSoundResources.Use(Root);
        GameSyncsAsset.Use(GameSyncs);
        RunTimeReferenceContainerManager.Drop();
    }
}

/// <summary>The bank's asset paths below a root folder.</summary>
public static class QZSoundPaths
{
    public static string Resources(string root) => root + "QZSound/Containers/QZSoundResources.asset";

    public static string Container(string root, string name) => root + "QZSound/Containers/" + name + ".asset";

    public static string Event(string root, string name) => root + "QZSound/Events/" + name + ".asset";

    public static string GameSyncs(string root) => root + "QZSound/GameSyncs/GameSyncsAsset.asset";

    public static string Mixer(string root) => root + "QZSound/AudioMixers/SoundMixer.mixer";
}
