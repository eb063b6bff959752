/*
 * Describes what a sound event does when the game triggers it. A SoundEvent holds SubSoundEvents
 * in list order, and each pairs an action kind with a target: a container found by unique id, or a
 * game-sync group with its member. Delay, fade, probability and the mutex and ignore lists shape
 * the action. Container targets are looked up on read rather than stored, so they are null while
 * the id cannot be found. InitTargetData sorts the kind into an execute type and keeps the answer
 * in TargetData, which holds only defaults until that call.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace VARNIX.Sound;

/// <summary>A game-sync target: the parameter's or group's name, and for states and switches the member's name.</summary>
public sealed class GameSyncsElementBox
{
    public string groupName = string.Empty;
    public string minUnitName = string.Empty;
}

/// <summary>What a sub-event acts on, derived at every execution.</summary>
public sealed class SubEventTargetData
{
    public ExecuteType subEventExecuteType;
    public ExecuteSoundType SoundType;
    public ContainerTreeElement? Element;
    /// <summary>
    /// The sub-event's own box, not a copy, so later edits to it show here too.
    /// </summary>
    public GameSyncsElementBox? Box;
    public string TargetName = string.Empty;
    public string IconName = string.Empty;

    public bool IsNormal => subEventExecuteType == ExecuteType.Normal;

    public bool IsControlAll => subEventExecuteType == ExecuteType.ControlAll;

    public bool IsGameSyncs => subEventExecuteType == ExecuteType.GameSyncs;

    public bool IsNoEnterTreeEvent => subEventExecuteType == ExecuteType.NoEnterTreeEvent;

    /// <summary>All-sound and special kinds always act; others need their container, or a game-sync group.</summary>
    public bool IsEffect => IsControlAll || IsNoEnterTreeEvent || Element is not null || !string.IsNullOrEmpty(Box?.groupName);
}

/// <summary>One action of a sound event.</summary>
public sealed class SubSoundEvent
{
    public bool enableSelf = true;
    public ExecuteSoundType executeSoundType = ExecuteSoundType.Play;
    public ReferenceContainerBox referenceContainerBox = new();
    public GameSyncsElementBox selectGameSyncsElementBox = new();
    public float mSubEventDelay;
    public float mFade;
    public AdditionBasicData delayAdd = new();
    public AdditionBasicData fadeAdd = new();
    public float mSetData;
    public SetValueType valueType = SetValueType.Relative;
    public int mProbability = 100;
    /// <summary>
    /// Can be null after a load; MutexList and IgnoreList put an empty list in place of a null one,
    /// so code reads the lists through them.
    /// </summary>
    public List<MutexContainerElement>? mMutexList = [];
    public List<IgnoreContainerElement>? mIgnoreList = [];

    [JsonIgnore]
    public SubEventTargetData TargetData { get; private set; } = new();

    /// <summary>
    /// Called by OnRemoveSelf and set from outside this class; a delegate cannot be stored as JSON,
    /// so it has to be set again after a load.
    /// </summary>
    [JsonIgnore]
    public Action<SubSoundEvent>? mRemoveFromList;

    public SubSoundEvent()
    {
    }

    /// <summary>
    /// With a null target the reference box keeps its empty id, so containerTreeElement gives null.
    /// </summary>
    public SubSoundEvent(ExecuteSoundType kind, ContainerTreeElement? target)
    {
        executeSoundType = kind;
        if (target is not null)
            referenceContainerBox.RefreshReferenceContainerBox(target);
    }

    public SubSoundEvent(bool enable, ExecuteSoundType kind, float delay, float fade, float setValue, SetValueType valueType, int probability)
    {
        enableSelf = enable;
        executeSoundType = kind;
        mSubEventDelay = delay;
        mFade = fade;
        mSetData = setValue;
        this.valueType = valueType;
        mProbability = probability;
    }

    /// <summary>
    /// Base delay plus what delayAdd gives, floored at 0: -0.5 with an addition of 0.2 gives 0, not
    /// -0.3. GetAddition runs again on each read, so keep the value if one execution needs it
    /// twice.
    /// </summary>
    [JsonIgnore]
    public float DelayTime => Math.Max(0f, mSubEventDelay + delayAdd.GetAddition());

    [JsonIgnore]
    public float FadeTime => Math.Max(0f, mFade + fadeAdd.GetAddition());

    /// <summary>
    /// Resolved by unique id on each read, so it still finds a container that was renamed; null
    /// when no container is set or the bank has no such id.
    /// </summary>
    [JsonIgnore]
    public ContainerTreeElement? containerTreeElement => referenceContainerBox?.GetContainerTreeElement();

    [JsonIgnore]
    public List<MutexContainerElement> MutexList => mMutexList ??= [];

    [JsonIgnore]
    public List<IgnoreContainerElement> IgnoreList => mIgnoreList ??= [];

    public string? GetContainerName() => referenceContainerBox?.referenceName;

    /// <summary>
    /// Accepts either sort of target without looking at the action kind;
    /// SubEventTargetData.IsEffect also lets through the kinds that need no target.
    /// </summary>
    public bool HasTarget => containerTreeElement is not null || !string.IsNullOrEmpty(selectGameSyncsElementBox?.groupName);

    /// <summary>Whether this Play happens: a draw of 0..99 below the probability (logged when it does not).</summary>
    public bool IsProbability() => IsProbability(SoundRandom.Range(0, 100));

    /// <summary>
    /// Takes the draw as an argument so the outcome can be fixed by the caller. With mProbability
    /// 30, draws 0 to 29 pass and 30 to 99 fail; 100 passes the whole range and 0 passes none.
    /// </summary>
    public bool IsProbability(int draw)
    {
        if (draw < mProbability)
            return true;
        SoundLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} did not trigger (chance {1}%)", containerTreeElement?.name ?? string.Empty, mProbability), LogTag.EventLog);
        return false;
    }

    /// <summary>
    /// Tests the kind group by group and takes the first match; a kind that no test claims is
    /// Normal and acts on the container. Builds a new object per call, so data returned earlier
    /// keeps its values.
    /// </summary>
    public SubEventTargetData InitTargetData()
    {
        var element = containerTreeElement;
        var box = selectGameSyncsElementBox ?? new GameSyncsElementBox();
        var data = new SubEventTargetData { SoundType = executeSoundType, Element = element, Box = box };
        var kind = executeSoundType;
        if (RuntimeUtils.IsExecuteAllSound(kind))
        {
            data.subEventExecuteType = ExecuteType.ControlAll;
        }
        else if (RuntimeUtils.IsControlGameParameter(kind))
        {
            data.subEventExecuteType = ExecuteType.GameSyncs;
            data.TargetName = box.groupName;
            data.IconName = "RTPCs_Icon";
        }
        else if (RuntimeUtils.IsControlStateOrSwitch(kind))
        {
            data.subEventExecuteType = ExecuteType.GameSyncs;
            // Group and member joined by one backslash: group Weather with member Rain gives
            // Weather\Rain.
            data.TargetName = box.groupName + "\\" + box.minUnitName;
        }
        else if (RuntimeUtils.IsControlContainerState(kind))
        {
            // Grouped with the game syncs although it acts on a container, so name and icon come
            // from the element and not from the box.
            data.subEventExecuteType = ExecuteType.GameSyncs;
            data.TargetName = element?.name ?? string.Empty;
            data.IconName = element?.mIconName ?? string.Empty;
        }
        else if (RuntimeUtils.IsNoEnterEvent(kind))
        {
            data.subEventExecuteType = ExecuteType.NoEnterTreeEvent;
            data.TargetName = kind.ToString();
        }
        else
        {
            data.subEventExecuteType = ExecuteType.Normal;
            data.TargetName = element?.name ?? string.Empty;
        }
        TargetData = data;
        return data;
    }

    /// <summary>Whether an element is covered by the ignore list: by name, among each entry's container and its descendants.</summary>
    public bool TraverseAllElementCheckIsIgnore(TreeElement element)
    {
        foreach (var entry in IgnoreList)
        {
            if (entry.containerTreeElement is not { } ignored)
            {
                // An entry whose container cannot be resolved covers nothing; it is logged and the
                // remaining entries are still checked.
                SoundLog.Log("The ignore list has an entry with no container chosen", LogTag.EventLog);
                continue;
            }
            // Names are compared, not ids, so an element elsewhere in the tree with the same name
            // as an ignored one is covered as well.
            if (ignored.name == element.name)
                return true;
            // The callback has no way to end the walk, so the flag gathers matches with |= and a
            // later mismatch cannot undo an earlier hit.
            var found = false;
            RuntimeUtils.GetAllChild(ignored, e => found |= e.name == element.name);
            if (found)
                return true;
        }
        return false;
    }

    public void SetReferenceBox(ContainerTreeElement? element) => referenceContainerBox.RefreshReferenceContainerBox(element);

    /// <summary>
    /// Puts a new box in place, while SetReferenceBox changes the present one; code still holding
    /// the old box keeps the old target.
    /// </summary>
    public void ClearReferenceBox() => referenceContainerBox = new ReferenceContainerBox();

    public void AddMutex() => MutexList.Add(new MutexContainerElement());

    public void AddIgnore() => IgnoreList.Add(new IgnoreContainerElement());

    /// <summary>
    /// Replaces the whole entry, so the mutex window is measured again from the new node. Valid
    /// indexes run from 0 to Count - 1; others are logged and change nothing. To add an entry, call
    /// AddMutex first and then set its index.
    /// </summary>
    public void SetMutex(int index, ContainerTreeElement element)
    {
        if (index < 0 || index >= MutexList.Count)
        {
            SoundLog.Log("Set index out of range: " + index + "   all:" + MutexList.Count, LogTag.SystemLog);
            return;
        }
        MutexList[index] = new MutexContainerElement(element);
    }

    public void RemoveMutex(int index)
    {
        if (index < 0 || index >= MutexList.Count)
        {
            SoundLog.Log("Remove index out of range: " + index + "   all:" + MutexList.Count, LogTag.SystemLog);
            return;
        }
        MutexList.RemoveAt(index);
    }

    public void OnRemoveSelf() => mRemoveFromList?.Invoke(this);
}

/// <summary>A sound event: the actions the game triggers by the event's name, run in list order.</summary>
public sealed class SoundEvent
{
    public List<SubSoundEvent> elementList = [];
    public bool IsShowRed;

    /// <summary>The asset's name (the event's name); set by the loader.</summary>
    [JsonIgnore]
    public string name = string.Empty;

    public void Init() => elementList = [];

    /// <summary>
    /// Formats with the invariant culture, so the decimal point does not vary with the player's
    /// locale: SetVolume with -6.5 gives Volume: -6.5dB. Kinds without a label give the bare
    /// number.
    /// </summary>
    public static string GetSetValueStr(ExecuteSoundType kind, float value) => kind switch
    {
        ExecuteSoundType.SetVolume => string.Format(CultureInfo.InvariantCulture, "Volume: {0}dB", value),
        ExecuteSoundType.SetPitch => string.Format(CultureInfo.InvariantCulture, "Pitch: {0}", value),
        ExecuteSoundType.SetLPF => string.Format(CultureInfo.InvariantCulture, "LPF: {0}%", value),
        ExecuteSoundType.SetHPF => string.Format(CultureInfo.InvariantCulture, "HPF: {0}%", value),
        _ => value.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The authoring tool's summary; empty in the game.</summary>
    public string GetSubEventListFormat() => string.Empty;
}

/// <summary>The eight default events, one per special kind, kept outside the event tree.</summary>
public static class DefaultEventData
{
    /// <summary>
    /// The names carry the .asset ending, so a lookup by plain event name has to allow for it.
    /// </summary>
    public static readonly (string defaultName, ExecuteSoundType defaultType)[] All =
    [
        ("MuteBGM.asset", ExecuteSoundType.MuteBGM),
        ("UnMuteBGM.asset", ExecuteSoundType.UnMuteBGM),
        ("MuteOther.asset", ExecuteSoundType.MuteOther),
        ("UnMuteOther.asset", ExecuteSoundType.UnMuteOther),
        ("MuteSFX.asset", ExecuteSoundType.MuteSFX),
        ("UnMuteSFX.asset", ExecuteSoundType.UnMuteSFX),
        ("MuteVO.asset", ExecuteSoundType.MuteVO),
        ("UnMuteVO.asset", ExecuteSoundType.UnMuteVO),
    ];
}
