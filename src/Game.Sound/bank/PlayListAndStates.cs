using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>A sequence container's play list (unique ids of its children, repeats allowed) and its shared step index.</summary>
public sealed class SequencePlayListBox
{
    public int playStepIndex;
    public bool isRevering;
    public List<string> playList = [];
    public List<int>? cloneChildIndexList;

    [JsonIgnore]
    public List<string> PlayList => playList ??= [];

    [JsonIgnore]
    public int Count => playList?.Count ?? 0;

    [JsonIgnore]
    public int PlayStepIndex => Count == 0 ? -1 : playStepIndex;

    [JsonIgnore]
    public bool HasPlayList => Count != 0;

    public ContainerTreeElement? GetItemByIndex(int index)
    {
        if (index < 0 || index >= Count || QZSoundResources.instance?.treeAsset is not { } tree)
            return null;
        return tree.FindByUniqueID(playList[index]);
    }

    /// <summary>Resolves the entries in order; false at the first that does not resolve.</summary>
    public bool TryGetPlayListToTreeElement(out List<ContainerTreeElement> nodes)
    {
        nodes = new List<ContainerTreeElement>(Count);
        for (var i = 0; i < Count; i++)
        {
            if (RunTimeReferenceContainerManager.Instance.GetElementByUniqueID(playList[i]) is not { } node)
                return false;
            nodes.Add(node);
        }
        return true;
    }

    public void ResetPlayStepIndex() => playStepIndex = 0;

    public void ZeroPlayListIndex()
    {
        if (playStepIndex != -1)
            playStepIndex = 0;
    }

    public bool TryChangePlayIndex(int index)
    {
        if (index < 0 || index >= Count)
            return false;
        playStepIndex = index;
        return true;
    }

    /// <summary>Restart: the next entry, wrapping to 0.</summary>
    public void NextIndexRestartMode()
    {
        var next = playStepIndex + 1;
        playStepIndex = next >= Count || next < 0 ? 0 : next;
    }

    /// <summary>Reverse: a ping-pong that does not repeat the end entries.</summary>
    public void NextIndexReserveMode()
    {
        if (Count <= 1)
        {
            playStepIndex = 0;
            return;
        }
        if (!isRevering)
        {
            if (playStepIndex + 1 < Count)
            {
                playStepIndex++;
                return;
            }
            isRevering = true;
            playStepIndex = Count - 2;
        }
        else
        {
            if (playStepIndex - 1 >= 0)
            {
                playStepIndex--;
                return;
            }
            isRevering = false;
            playStepIndex = 1;
        }
    }

    public void Add(string id)
    {
        PlayList.Add(id);
        playStepIndex = 0;
    }

    public void InsertRange(IEnumerable<string> ids, int at)
    {
        playStepIndex = 0;
        if (at == -1 || at > Count)
            PlayList.AddRange(ids);
        else
            PlayList.InsertRange(at, ids);
    }

    public void Remove(string id) => PlayList.RemoveAll(e => e == id);

    public void Remove(int index)
    {
        if (index < 0 || index >= Count)
            return;
        playList.RemoveAt(index);
        playStepIndex = Count == 0 ? -1 : 0;
    }

    /// <summary>Removes the entries at indexes that all refer to positions before any removal.</summary>
    public void Remove(IEnumerable<int> indexes)
    {
        foreach (var i in indexes.Distinct().OrderByDescending(static i => i))
            Remove(i);
    }

    /// <summary>Takes an entry out and puts it before position <paramref name="to"/> of the original list.</summary>
    public bool Move(int index, int to)
    {
        if (index < 0 || index >= Count || to < 0 || to > Count)
            return false;
        var item = playList[index];
        playList.RemoveAt(index);
        playList.Insert(index < to ? to - 1 : to, item);
        return true;
    }

    public bool Move(IList<int> indexes, int to)
    {
        if (playList is null || to < 0 || to > Count || indexes.Any(i => i < 0 || i >= Count))
            return false;
        var ordered = indexes.Distinct().Order().ToList();
        var taken = ordered.Select(i => playList[i]).ToList();
        for (var k = ordered.Count - 1; k >= 0; k--)
            playList.RemoveAt(ordered[k]);
        playList.InsertRange(Math.Min(to, playList.Count), taken);
        return true;
    }
}

/// <summary>A container's offsets per state of the groups it reacts to.</summary>
public sealed class StatesBox
{
    public List<ContainerStateGroup> groupData = [];

    public ContainerStateGroup? GetGroupData(string groupGuid)
    {
        if (groupData is null)
            return null;
        foreach (var g in groupData)
        {
            if (g.stateGroupGuid == groupGuid)
                return g;
        }
        return null;
    }

    public ContainerStateData? GetContainerStateData(string groupGuid, string stateGuid) => GetGroupData(groupGuid)?.GetStateData(stateGuid);
}

public sealed class ContainerStateGroup
{
    public string stateGroupGuid = string.Empty;
    public List<ContainerStateData>? statesData;
    public ExpandType _expandType = ExpandType.Expand;

    [JsonIgnore]
    public bool IsExpand => _expandType == ExpandType.Expand;

    public ContainerStateData? GetStateData(string stateGuid)
    {
        if (statesData is null)
            return null;
        foreach (var s in statesData)
        {
            if (s.stateElementGuid == stateGuid)
                return s;
        }
        return null;
    }
}

public sealed class ContainerStateData
{
    public string stateElementGuid = string.Empty;
    public float volume;
    public float pitch;
    public float lpf;
    public float hpf;

    public void PasteValue(ContainerStateData from)
    {
        volume = from.volume;
        pitch = from.pitch;
        lpf = from.lpf;
        hpf = from.hpf;
    }
}

/// <summary>The four state-box properties.</summary>
public enum StateBoxValue
{
    Volume = 0,
    Pitch = 1,
    Lpf = 2,
    Hpf = 3,
}

/// <summary>
/// The run-time blend of one node for one state group: a transition starts from the value the property had when
/// the group's state changed and reaches the new state's value when the transition completes.
/// </summary>
public sealed class StateBoxProperty
{
    private readonly float[] current = new float[4];
    private readonly float[] baseValue = new float[4];
    private readonly bool[] needBase = [true, true, true, true];

    public StateBoxProperty(string curUid)
    {
        _curUid = curUid;
    }

    public string _curUid;

    public float Volume => current[0];

    public float Pitch => current[1];

    public float Lpf => current[2];

    public float Hpf => current[3];

    public void ChangeState(string uid)
    {
        if (string.Equals(uid, _curUid, StringComparison.Ordinal))
            return;
        _curUid = uid;
        needBase[0] = needBase[1] = needBase[2] = needBase[3] = true;
    }

    public float GetBase(StateBoxValue which, string uid)
    {
        ChangeState(uid);
        var i = (int)which;
        if (needBase[i])
        {
            baseValue[i] = current[i];
            needBase[i] = false;
        }
        return baseValue[i];
    }

    /// <summary>The blended value towards <paramref name="target"/> at transition progress <paramref name="percent"/>.</summary>
    public float Blend(StateBoxValue which, string uid, float target, float percent)
    {
        var i = (int)which;
        if (percent >= 1f)
        {
            if (current[i] != target)
            {
                current[i] = target;
                ChangeState(uid);
            }
            return target;
        }
        ChangeState(uid);
        if (needBase[i])
        {
            baseValue[i] = current[i];
            needBase[i] = false;
        }
        var value = baseValue[i] + (target - baseValue[i]) * Math.Clamp(percent, 0f, 1f);
        current[i] = value;
        return value;
    }
}

/// <summary>A group's current state as the game-sync run time reports it: the state's unique id and the transition progress.</summary>
public readonly record struct StateGroupRuntime(string CurrentStateUid, float Percent);

/// <summary>Where the state-box sums read the current state of a group; the game-sync run time registers the real one.</summary>
public interface IStateGroupSource
{
    /// <summary>The group's current state record, or false when the group has none.</summary>
    bool TryGetState(string groupGuid, out StateGroupRuntime state);
}

/// <summary>No state is set for any group.</summary>
public sealed class NoStateGroupSource : IStateGroupSource
{
    public static readonly NoStateGroupSource Instance = new();

    public bool TryGetState(string groupGuid, out StateGroupRuntime state)
    {
        state = default;
        return false;
    }
}

public sealed class SwitchAssignedObjectsBox
{
    public List<AssignedObjectsBoxData> assignedObjectsBoxData = [];

    public bool HadContainer() => assignedObjectsBoxData is { Count: > 0 };

    public AssignedObjectsBoxData? GetBoxData(string guid) => assignedObjectsBoxData?.Find(d => d.switchOrStateGuid == guid);
}

public sealed class AssignedObjectsBoxData
{
    public string switchOrStateGuid = string.Empty;
    public List<string> containerGuid = [];
    public bool Expand = true;

    public AssignedObjectsBoxData()
    {
    }

    public AssignedObjectsBoxData(string guid)
    {
        switchOrStateGuid = guid;
    }
}

public sealed class SwitchContainerChildStateBox
{
    public List<SwitchContainerChildState> childStateBox = [];

    public SwitchContainerChildState? GetTargetChildState(string uid) => childStateBox?.Find(c => c.childContainerUid == uid);
}

public sealed class SwitchContainerChildState
{
    public string childContainerUid = string.Empty;
    public bool playFirstOnly;
    public bool continuePlay;

    public SwitchContainerChildState()
    {
    }

    public SwitchContainerChildState(string uid)
    {
        childContainerUid = uid;
    }
}
