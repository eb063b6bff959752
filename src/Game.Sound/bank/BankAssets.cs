using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>An element of the event tree: the list's root, a folder, or an event whose asset lies under its name.</summary>
public sealed class EventElement : TreeElement
{
    public SoundEventType soundEventType;
    public string fullPath = string.Empty;

    private SoundEvent? held;

    public EventElement()
    {
    }

    public EventElement(string name, int depth, SoundEventType kind) : base(name, depth)
    {
        soundEventType = kind;
    }

    public bool EventElementIsNull() => false;

    /// <summary>The event asset: folders and the root have none; a held asset of another name is dropped and loaded again.</summary>
    [JsonIgnore]
    public SoundEvent? referenceEvent
    {
        get
        {
            if (soundEventType != SoundEventType.SoundEvent)
                return null;
            if (held is not null)
            {
                if (held.name == m_Name)
                    return held;
                held = null;
            }
            fullPath = QZSoundResources.EventFolder + m_Name + ".asset";
            held = SoundAssetLoader.LoadAsset<SoundEvent>(fullPath);
            if (held is null)
            {
                SoundLog.LogWarning("Event at path " + fullPath + " did not load, removing it from the EventListAsset", LogTag.SystemLog);
                return null;
            }
            held.name = m_Name;
            return held;
        }
    }

    /// <summary>Holds an event made in code (tests, tools).</summary>
    internal void Hold(SoundEvent? e) => held = e;

    public override TreeElement? Clone()
    {
        var copy = new EventElement(m_Name, m_Depth, soundEventType) { mIconName = mIconName };
        copy.CopyTempIDFrom(this);
        return copy;
    }
}

/// <summary>The event tree (element 0 the list's root "Event") and the default events outside it.</summary>
public sealed class EventListAsset
{
    public List<EventElement> soundEventList = [];

    /// <summary>The default events by asset name (a stored reference each: the asset's path).</summary>
    public List<string> noEnterTreeList = [];

    private readonly Dictionary<string, SoundEvent?> defaults = new(StringComparer.Ordinal);

    /// <summary>Holds a default event made in code (tests, tools).</summary>
    internal void HoldDefault(string name, SoundEvent e) => defaults[name] = e;

    public SoundEvent? GetDefaultSoundEventByName(string name)
    {
        if (noEnterTreeList is null)
            return null;
        foreach (var path in noEnterTreeList)
        {
            if (string.IsNullOrEmpty(path))
                continue;
            var assetName = Path.GetFileNameWithoutExtension(path);
            if (!string.Equals(assetName, name, StringComparison.Ordinal))
                continue;
            if (!defaults.TryGetValue(assetName, out var e) || e is null)
            {
                e = SoundAssetLoader.LoadAsset<SoundEvent>(path);
                if (e is not null)
                    e.name = assetName;
                defaults[assetName] = e;
            }
            if (e is not null)
                return e;
        }
        return null;
    }

    /// <summary>The first element of that name decides, even a folder (which has no event).</summary>
    public SoundEvent? GetSoundEventByName(string name)
    {
        foreach (var e in soundEventList)
        {
            if (string.Equals(e.m_Name, name, StringComparison.Ordinal))
                return e.referenceEvent;
        }
        return null;
    }

    public EventElement? GetElementByID(int id) => soundEventList.Find(e => e.TreeTempID == id);

    public EventElement? GetElementBySoundEvent(SoundEvent e) => soundEventList.Find(x => ReferenceEquals(x.referenceEvent, e));

    /// <summary>Whether some element has that name ignoring letter case (event asset paths are looked up in lower case).</summary>
    public bool IsRepeatName(string name) => soundEventList.Exists(e => string.Equals(e.m_Name, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>The container tree (element 0 the root "Audio_Mixer").</summary>
public sealed class TreeAsset
{
    public List<ContainerTreeElement> treeElements = [];

    private Dictionary<string, ContainerTreeElement>? byId;

    /// <summary>The element with that unique id; a miss is logged.</summary>
    public ContainerTreeElement? GetElementByUniqueID(string id)
    {
        var found = FindByUniqueID(id);
        if (found is null)
            SoundLog.LogWarning("Id " + id + ": no element found (the container may have been deleted)", LogTag.SystemLog);
        return found;
    }

    /// <summary>As <see cref="GetElementByUniqueID"/> without the log line.</summary>
    public ContainerTreeElement? FindByUniqueID(string id)
    {
        if (byId is null)
        {
            byId = new Dictionary<string, ContainerTreeElement>(StringComparer.Ordinal);
            foreach (var e in treeElements)
                byId.TryAdd(e.GetUniqueID(), e);
        }
        return byId.GetValueOrDefault(id);
    }

    public ContainerTreeElement? GetContainerTreeElementByName(string name) => treeElements.Find(e => e.m_Name == name);

    public ContainerTreeElement? GetContainerTreeElementByContainer(ContainerBase c) => treeElements.Find(e => ReferenceEquals(e.referenceContainer, c));

    public ContainerTreeElement? GetElementByID(int id) => treeElements.Find(e => e.TreeTempID == id);

    /// <summary>Whether some element has exactly that name.</summary>
    public bool IsRepeatName(string name) => treeElements.Exists(e => e.m_Name == name);
}

/// <summary>The mixer tree (element 0 the mixer root, element 1 the "Master" group at depth 1).</summary>
public sealed class MixerListAsset
{
    public List<MixerTreeElement> mixerList = [];

    public MixerTreeElement? GetElementByID(int id) => mixerList.Find(e => e.TreeTempID == id);

    /// <summary>Whether some element has that name ignoring letter case.</summary>
    public bool IsRepeatName(string name) => mixerList.Exists(e => string.Equals(e.m_Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The per-run id of the "Master" group at item 1, or -1 (logged) when it is not there.</summary>
    public int GetMasterID()
    {
        if (mixerList is not { Count: >= 2 })
        {
            SoundLog.LogError("Could not get the Master's id");
            return -1;
        }
        var master = mixerList[1];
        if (master.depth == 1 && master.name == "Master")
            return master.TreeTempID;
        SoundLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The Master element has a wrong name or depth: name {0}, depth {1}", master.name, master.depth));
        return -1;
    }
}

/// <summary>
/// The bank root, loaded from its fixed path below the root folder with its three lists. The trees are linked on
/// the first read of the container tree or the event list after a load.
/// </summary>
public sealed class QZSoundResources : IJsonOnDeserialized
{
    private static QZSoundResources? held;

    public TreeAsset? mTreeAsset;
    public EventListAsset? mEventListAsset;
    public MixerListAsset? mMixerListAsset;
    public int resetSoundID = 6;
    public int resetEventID;

    [JsonIgnore]
    public bool isNeedSerialize;

    public static string RootPath => SoundGlobalSetting.Instance.rootPath;

    public static string ContainerFolder => RootPath + "QZSound/Containers/";

    public static string EventFolder => RootPath + "QZSound/Events/";

    public static string MixerFolder => RootPath + "QZSound/AudioMixers/";

    public static string ResourcesAssetPath => ContainerFolder + "QZSoundResources.asset";

    public static string MixerAssetPath => MixerFolder + "SoundMixer.mixer";

    public static string GameSyncsAssetPath => RootPath + "QZSound/GameSyncs" + "/GameSyncsAsset.asset";

    /// <summary>The held root, or a fresh load of it; none while it cannot be loaded (every later access tries again).</summary>
    public static QZSoundResources? instance
    {
        get
        {
            if (held is not null)
                return held;
            held = SoundAssetLoader.LoadAsset<QZSoundResources>(ResourcesAssetPath);
            return held;
        }
    }

    /// <summary>Whether a root is held (without loading one).</summary>
    public static bool IsLoaded => held is not null;

    /// <summary>Drops the held root; the next access loads it again.</summary>
    public static void Drop() => held = null;

    /// <summary>Holds a root made in code (tests, tools).</summary>
    internal static void Use(QZSoundResources? root) => held = root;

    public void OnDeserialized() => isNeedSerialize = true;

    [JsonIgnore]
    public TreeAsset? treeAsset
    {
        get
        {
            UpdateSerialize();
            return mTreeAsset;
        }
    }

    [JsonIgnore]
    public EventListAsset? eventListAsset
    {
        get
        {
            UpdateSerialize();
            return mEventListAsset;
        }
    }

    [JsonIgnore]
    public MixerListAsset? mixerListAsset => mMixerListAsset;

    /// <summary>The default events first, then the event tree; reads the list without linking the trees.</summary>
    public SoundEvent? GetSoundEventByName(string name)
    {
        if (mEventListAsset is not { } events)
            return null;
        return events.GetDefaultSoundEventByName(name) ?? events.GetSoundEventByName(name);
    }

    public void InitDefault(TreeAsset tree, EventListAsset events, MixerListAsset mixers)
    {
        mTreeAsset = tree;
        mEventListAsset = events;
        mMixerListAsset = mixers;
    }

    public void Init()
    {
    }

    public void OnUpdate() => UpdateSerialize();

    /// <summary>Rebuilds parent and child links of the audio tree (mixers and containers under one hidden root) and of the event tree.</summary>
    public void UpdateSerialize()
    {
        if (!isNeedSerialize)
            return;
        isNeedSerialize = false;
        if (mMixerListAsset is { } mixers && mTreeAsset is { } tree)
        {
            var all = new List<TreeElement>(mixers.mixerList.Count + tree.treeElements.Count + 1)
            {
                new AudioTreeElement("Root", -1, AudioTreeType.Root),
            };
            all.AddRange(mixers.mixerList);
            all.AddRange(tree.treeElements);
            TreeElementUtility.ListToTree(all);
        }
        if (mEventListAsset is { } events)
        {
            var all = new List<TreeElement>(events.soundEventList.Count + 1) { new EventElement("Root", -1, SoundEventType.Root) };
            all.AddRange(events.soundEventList);
            TreeElementUtility.ListToTree(all);
        }
    }
}
