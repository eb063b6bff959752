using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>
/// A node of the container tree. Every node but the root and the virtual folders refers to a container asset,
/// found by the node's name below the bank's container folder on first use and held from then on.
/// </summary>
public sealed class ContainerTreeElement : AudioTreeElement
{
    public ContainerType containerType;
    public string m_ReferenceContainerName = string.Empty;
    public string fullPath = string.Empty;
    public int subTreeIndex;
    public UniqueIDBox uniqueIDBox = new();

    private ContainerBase? container;
    private Dictionary<string, StateBoxProperty>? stateBoxProperties;
    private IStateGroupSource? stateSource;

    public ContainerTreeElement()
    {
        audioTreeType = AudioTreeType.Containers;
    }

    /// <summary>A node for a container (held at once), with a fresh unique id.</summary>
    public ContainerTreeElement(ContainerBase? container, string name, int depth, ContainerType kind) : base(name, depth, AudioTreeType.Containers)
    {
        this.container = container;
        m_ReferenceContainerName = name;
        containerType = kind;
        CreateUniqueID();
    }

    /// <summary>A node without container or unique id (the copy supplies one).</summary>
    public ContainerTreeElement(string name, int depth, ContainerType kind) : base(name, depth, AudioTreeType.Containers)
    {
        containerType = kind;
    }

    /// <summary>The node's container, or none: the root and folders have none; a missing asset is logged and asked again next time.</summary>
    [JsonIgnore]
    public ContainerBase? referenceContainer
    {
        get
        {
            if (containerType is ContainerType.Root or ContainerType.VirtualFolder or ContainerType.ClipContainer)
                return null;
            if (container is not null)
                return container;
            fullPath = QZSoundResources.ContainerFolder + m_Name + ".asset";
            var loaded = SoundAssetLoader.LoadAsset<ContainerBase>(fullPath);
            if (loaded is null)
            {
                SoundLog.LogWarning("Container at path " + fullPath + " did not load, removing it from the TreeAsset", LogTag.SystemLog);
                return null;
            }
            loaded.name = m_Name;
            container = loaded;
            m_ReferenceContainerName = loaded.name;
            return container;
        }
    }

    /// <summary>Whether the container is already held (without loading it).</summary>
    [JsonIgnore]
    internal bool HasLoadedContainer => container is not null;

    public object? GetReferenceObject() => referenceContainer;

    public string GetUniqueID() => uniqueIDBox?.UniqueID ?? string.Empty;

    public void CreateUniqueID()
    {
        uniqueIDBox = new UniqueIDBox();
        uniqueIDBox.CreateUniqueID();
    }

    public void RefreshFullPath() => fullPath = containerType == ContainerType.Root ? string.Empty : QZSoundResources.ContainerFolder + m_Name + ".asset";

    public void EnableState(bool enable)
    {
        if (referenceContainer is { } c)
            c._enableState = enable;
    }

    public AudioLimitBox? GetAudioLimitBox() => referenceContainer?.GetAudioLimitBox();

    public int GetPriority() => referenceContainer?.GetPriority() ?? SoundSourceConfig.DefaultPriority;

    public float GetVolume() => referenceContainer?.GetVolume() ?? 0f;

    public float GetAddVolume() => referenceContainer?.mSoundSourceConfig.GetVolumeAdd() ?? 0f;

    public float GetPitch() => referenceContainer?.GetPitch() ?? 1f;

    public float GetAddPitch() => referenceContainer?.mSoundSourceConfig.GetPitchAdd() ?? 0f;

    public AudioPassFilter? TarGetPassFilter() => referenceContainer?.mSoundSourceConfig.PassFilter;

    public float GetRTPCDelay() => referenceContainer?.rtpcBox?.GetDelay() ?? 0f;

    public float GetRTPCPriority() => referenceContainer?.rtpcBox?.GetPriority() ?? 0f;

    public float GetRTPCSpeakerPanning() => referenceContainer?.rtpcBox?.GetSpeakerPanning() ?? 0f;

    public float GetRTPCHighPassFilter() => referenceContainer?.rtpcBox?.GetHighPassFilter() ?? 0f;

    public float GetRTPCLowPassFilter() => referenceContainer?.rtpcBox?.GetLowPassFilter() ?? 0f;

    public float GetRTPCPitch() => referenceContainer?.rtpcBox?.GetPitch() ?? 0f;

    public float GetRTPCVolume() => referenceContainer?.rtpcBox?.GetVolume() ?? 0f;

    /// <summary>Where the state sums read the groups' current states: the container's registered source, else none set.</summary>
    [JsonIgnore]
    public IStateGroupSource StateSource
    {
        get
        {
            if (stateSource is not null)
                return stateSource;
            var found = Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetUtility<IStateGroupSource>() : null;
            if (found is not null)
                stateSource = found;
            return found ?? NoStateGroupSource.Instance;
        }
        set => stateSource = value;
    }

    public float GetStateBoxVolume() => StateBoxSum(StateBoxValue.Volume);

    public float GetStateBoxPitch() => StateBoxSum(StateBoxValue.Pitch);

    public float GetStateBoxLpf() => StateBoxSum(StateBoxValue.Lpf);

    public float GetStateBoxHpf() => StateBoxSum(StateBoxValue.Hpf);

    /// <summary>The sum over the state box's groups of each group's blend towards its current state's offset.</summary>
    private float StateBoxSum(StateBoxValue which)
    {
        if (referenceContainer?.GetStateBox() is not { groupData: { Count: > 0 } groups })
            return 0f;
        var source = StateSource;
        var total = 0f;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            if (!source.TryGetState(group.stateGroupGuid, out var state))
                continue;
            float target;
            if (string.IsNullOrEmpty(state.CurrentStateUid))
            {
                target = 0f;
            }
            else if (group.GetStateData(state.CurrentStateUid) is { } data)
            {
                target = which switch
                {
                    StateBoxValue.Volume => data.volume,
                    StateBoxValue.Pitch => data.pitch,
                    StateBoxValue.Lpf => data.lpf,
                    _ => data.hpf,
                };
            }
            else
            {
                continue;
            }
            total += GetStateBoxProperty(group.stateGroupGuid, state.CurrentStateUid).Blend(which, state.CurrentStateUid, target, state.Percent);
        }
        return total;
    }

    private StateBoxProperty GetStateBoxProperty(string groupGuid, string currentUid)
    {
        stateBoxProperties ??= new Dictionary<string, StateBoxProperty>(StringComparer.Ordinal);
        if (!stateBoxProperties.TryGetValue(groupGuid, out var property))
        {
            property = new StateBoxProperty(currentUid);
            stateBoxProperties[groupGuid] = property;
        }
        return property;
    }

    /// <summary>For a sequence container, whether its play list has entries; otherwise whether the node has children.</summary>
    [JsonIgnore]
    public override bool hasChildren_Logic => containerType == ContainerType.SequenceContainer
        ? referenceContainer is SequenceContainer { _sequencePlayListBox.HasPlayList: true }
        : hasChildren;

    [JsonIgnore]
    public override bool hasChildren_SequencePlayList => containerType != ContainerType.BlendContainer && hasChildren_Logic;

    public override TreeElement? Clone()
    {
        var copy = new ContainerTreeElement(m_Name, m_Depth, containerType) { mIconName = mIconName, CanSelect = CanSelect };
        copy.CopyTempIDFrom(this);
        copy.uniqueIDBox = new UniqueIDBox(uniqueIDBox);
        return copy;
    }

    /// <summary>Holds a container made in code (the bank compiler and tests).</summary>
    internal void Hold(ContainerBase? made)
    {
        container = made;
        if (made is not null)
            made.name = m_Name;
    }
}

/// <summary>How a voice's values come from the containers on its way up the tree (the chain).</summary>
public static class ContainerChain
{
    /// <summary>The played node and its parents, stopping before the first node without a container (root, folder, missing asset).</summary>
    public static List<ContainerTreeElement> GetChain(ContainerTreeElement node)
    {
        var chain = new List<ContainerTreeElement>();
        for (TreeElement? e = node; e is ContainerTreeElement c && c.referenceContainer is not null; e = e.parent)
            chain.Add(c);
        return chain;
    }

    /// <summary>
    /// The wait before a voice sounds: the authored delays of the node and its ancestors up to the first root or
    /// folder, the running sum raised to 0 before each ancestor's delay is added, plus the node's RTPC delay.
    /// </summary>
    public static float GetDelay(ContainerTreeElement node)
    {
        var sum = 0f;
        var first = true;
        for (TreeElement? e = node; e is ContainerTreeElement c && c.containerType is not (ContainerType.Root or ContainerType.VirtualFolder); e = e.parent)
        {
            if (!first && sum < 0f)
                sum = 0f;
            first = false;
            sum += c.referenceContainer?.GetDelay() ?? 0f;
        }
        sum += node.GetRTPCDelay();
        return sum > 0f ? sum : 0f;
    }

    /// <summary>The priority of the nearest node upward that overrides its parent's or has no parent mixer; 128 when none does.</summary>
    public static int GetPriority(ContainerTreeElement node)
    {
        var priority = SoundSourceConfig.DefaultPriority;
        for (TreeElement? e = node; e is ContainerTreeElement c && c.containerType is not ContainerType.Root; e = e.parent)
        {
            if (c.referenceContainer is not { } container)
                continue;
            var config = container.mSoundSourceConfig;
            if (config.priorityOverrideParent || config.MixerGroupBox.isNoParentMixer)
            {
                priority = config.priority;
                break;
            }
        }
        return priority + (int)node.GetRTPCPriority();
    }

    /// <summary>
    /// The authored part of a voice's gain: the product over the chain of each container's gain for its volume,
    /// RTPC volume, state-box volume and the given offsets (decibels, one per chain entry), clamped to 0..1.
    /// </summary>
    public static float GetAuthoredGain(IReadOnlyList<ContainerTreeElement> chain, IReadOnlyList<float>? offsets = null)
    {
        var gain = 1f;
        for (var i = 0; i < chain.Count; i++)
        {
            var c = chain[i];
            var db = c.GetVolume() + c.GetRTPCVolume() + c.GetStateBoxVolume() + (offsets is not null && i < offsets.Count ? offsets[i] : 0f);
            gain *= RuntimeUtils.DBToVolume(db);
        }
        gain = Math.Clamp(gain, 0f, 1f);
        return gain < 0.0001f ? 0f : gain;
    }

    /// <summary>The authored pitch: the product over the chain of pitch + RTPC pitch + state-box pitch, clamped to 0..3.</summary>
    public static float GetAuthoredPitch(IReadOnlyList<ContainerTreeElement> chain)
    {
        var pitch = 1f;
        foreach (var c in chain)
            pitch *= c.GetPitch() + c.GetRTPCPitch() + c.GetStateBoxPitch();
        return Math.Clamp(pitch, 0f, 3f);
    }
}
