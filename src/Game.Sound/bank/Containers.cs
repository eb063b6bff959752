/*
 * Models the playable nodes of the sound bank, from grouping and choosing containers down to the
 * sounds that hold clips. ContainerBase.Create picks the class for a kind and runs its virtual
 * Init, where each class first calls its base and then sets its own defaults. Players then ask a
 * container for its play mode, loop, delay, volume and clip, and most of these answers come from
 * config and box objects the container owns. Random, sequence and voice containers also hold state
 * that moves between plays: the random history, the step index and the language choice.
 */
using System.Text.Json.Serialization;
using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// A container of the container tree, a stored asset found by its node's name. Each class lists its own stored
/// fields; run-time members (random history, the switch last played, the state-box switch) are not stored.
/// The stored form names the class ("$type") so one path loads whichever kind lies there.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(MixerContainer), "MixerContainer")]
[JsonDerivedType(typeof(SwitchContainer), "SwitchContainer")]
[JsonDerivedType(typeof(RandomContainer), "RandomContainer")]
[JsonDerivedType(typeof(SequenceContainer), "SequenceContainer")]
[JsonDerivedType(typeof(BlendContainer), "BlendContainer")]
[JsonDerivedType(typeof(SoundSfxContainer), "SoundSfxContainer")]
[JsonDerivedType(typeof(SoundVoiceContainer), "SoundVoiceContainer")]
[JsonDerivedType(typeof(SoundEmptyContainer), "SoundEmptyContainer")]
[JsonDerivedType(typeof(BGMContainer), "BGMContainer")]
public abstract class ContainerBase
{
    /// <summary>The class names of kinds 0 to 9, in kind order (the container file names use them).</summary>
    public static readonly string[] ClassNames =
    [
        "Root", "MixerContainer", "SwitchContainer", "RandomContainer", "SequenceContainer", "BlendContainer",
        "SoundSfxContainer", "SoundVoiceContainer", "SoundEmptyContainer", "BGMContainer",
    ];

    /// <summary>
    /// Holds delay, priority, volume, pitch and the play limit, which the getters below only pass
    /// on.
    /// </summary>
    public SoundSourceConfig mSoundSourceConfig = new();
    public ContainerType mContainerType;
    public RTPCBox rtpcBox = new();
    public StatesBox targetStates = new();
    /// <summary>
    /// Gates GetStateBox only: the offsets in targetStates are kept while it is false. Init does
    /// not reset it.
    /// </summary>
    public bool _enableState = true;

    /// <summary>The asset's name (its node's name); set by the loader.</summary>
    [JsonIgnore]
    public string name = string.Empty;

    /// <summary>
    /// Replaces both boxes, so parameter curves and state offsets set earlier on this object are
    /// lost.
    /// </summary>
    public virtual void Init()
    {
        rtpcBox = new RTPCBox();
        targetStates = new StatesBox();
    }

    /// <summary>
    /// Does nothing by default; a hook for a subclass to override.
    /// </summary>
    public virtual void FixMixerName()
    {
    }

    /// <summary>Creation defaults for a kind (authoring tool and the bank compiler).</summary>
    public virtual void Init(ContainerType containerType)
    {
        // The config must exist before any subclass Init continues, because BGMContainer changes
        // its limit box straight after the base call.
        mSoundSourceConfig = new SoundSourceConfig();
        mSoundSourceConfig.Init(containerType);
        mContainerType = containerType;
        Init();
    }

    /// <summary>
    /// Blend, random and switch containers override this with their stored mode. SequenceContainer
    /// does not, so its real mode comes from GetSequencePlayMode.
    /// </summary>
    public virtual PlayModeType GetPlayMode() => PlayModeType.Step;

    /// <summary>The state box, or none while the container's states are switched off.</summary>
    public StatesBox? GetStateBox() => _enableState ? targetStates : null;

    public float GetDelay() => mSoundSourceConfig.GetDelay();

    public int GetPriority() => mSoundSourceConfig.GetPriority();

    public float GetVolume() => mSoundSourceConfig.GetBasicVolume();

    public float GetPitch() => mSoundSourceConfig.GetBasicPitch();

    public AudioLimitBox GetAudioLimitBox() => mSoundSourceConfig.AudioLimitBox;

    /// <summary>
    /// Tests the stored kind, not the class, so it depends on Init or loading having set
    /// mContainerType. An empty sound is not counted, although it shares the QZSoundConfig base.
    /// </summary>
    public bool IsNormalContainer => mContainerType is ContainerType.SoundSFX or ContainerType.SoundVoice or ContainerType.BGM;

    /// <summary>
    /// The same test for a kind without an object; change both lists together.
    /// </summary>
    public static bool IsNormalKind(ContainerType kind) => kind is ContainerType.SoundSFX or ContainerType.SoundVoice or ContainerType.BGM;

    /// <summary>A new container object of a kind's class (kinds 1 to 9), creation defaults applied.</summary>
    public static ContainerBase? Create(ContainerType kind)
    {
        ContainerBase? made = kind switch
        {
            ContainerType.ActorMixer => new MixerContainer(),
            ContainerType.SwitchContainer => new SwitchContainer(),
            ContainerType.RandomContainer => new RandomContainer(),
            ContainerType.SequenceContainer => new SequenceContainer(),
            ContainerType.BlendContainer => new BlendContainer(),
            ContainerType.SoundSFX => new SoundSfxContainer(),
            ContainerType.SoundVoice => new SoundVoiceContainer(),
            ContainerType.SoundEmpty => new SoundEmptyContainer(),
            ContainerType.BGM => new BGMContainer(),
            _ => null,
        };
        // Runs the whole override chain. For BGM that is ContainerBase, QZSoundConfig,
        // SoundSfxContainer and then BGMContainer, so the most derived defaults win. A kind
        // without a class gives null and skips this.
        made?.Init(kind);
        return made;
    }
}

public sealed class MixerContainer : ContainerBase
{
}

public sealed class BlendContainer : ContainerBase
{
    /// <summary>
    /// Init does not touch this, so a new container keeps the enum's zero value.
    /// </summary>
    public PlayModeType mPlayModeType;

    public override PlayModeType GetPlayMode() => mPlayModeType;
}

public sealed class RandomContainer : ContainerBase
{
    public RandomMode mRandomMode;
    public PlayModeType mPlayModeType;
    public bool avoidRepeatingLast;
    /// <summary>
    /// Init leaves this and avoidRepeatingLast as they are; only the modes and the loop box are set
    /// again there.
    /// </summary>
    public int lastCount = 1;
    public LoopModeBox mLoopModeBox = new();

    /// <summary>
    /// Both history lists are made on first use through the properties below, so a container that
    /// never plays at random carries none.
    /// </summary>
    private List<int>? childIndexData;
    private List<object>? childElementData;

    /// <summary>
    /// -1 lies outside the valid child indexes and stands for no last child; ResetRandomIndex
    /// restores it.
    /// </summary>
    [JsonIgnore]
    public int LastIndex = -1;

    [JsonIgnore]
    public List<int> _childIndexData => childIndexData ??= [];

    /// <summary>Per-child records of the random player (its own type).</summary>
    [JsonIgnore]
    public List<object> _childElementData => childElementData ??= [];

    /// <summary>
    /// Restores the stored settings only. The run-time history stays until ResetRandomIndex is
    /// called.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        mRandomMode = RandomMode.Standard;
        mPlayModeType = PlayModeType.Step;
        mLoopModeBox = new LoopModeBox();
    }

    /// <summary>
    /// Empties the lists in place, so code that already holds one of them sees it empty too.
    /// </summary>
    public void ResetRandomIndex()
    {
        _childIndexData.Clear();
        _childElementData.Clear();
        LastIndex = -1;
    }

    public override PlayModeType GetPlayMode() => mPlayModeType;

    public bool GetIsLoop(ref int loopsCount) => mLoopModeBox.GetIsLoop(ref loopsCount);
}

public sealed class SequenceContainer : ContainerBase
{
    public SequenceMode mSequenceMode;
    public PlayModeType mPlayModeType;
    public LoopModeBox mLoopModeBox = new();
    /// <summary>
    /// Holds the step index and direction as well as the entries, so all plays of this container
    /// advance one shared position.
    /// </summary>
    public SequencePlayListBox _sequencePlayListBox = new();

    /// <summary>
    /// Drops the old play list and its step position; mSequenceMode and mPlayModeType keep their
    /// values.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        mLoopModeBox = new LoopModeBox();
        _sequencePlayListBox = new SequencePlayListBox();
    }

    public SequenceMode GetSequenceMode() => mSequenceMode;

    /// <summary>The play mode its player reads (the base <see cref="ContainerBase.GetPlayMode"/> stays Step).</summary>
    public PlayModeType GetSequencePlayMode() => mPlayModeType;

    /// <summary>
    /// Reads the position without moving it. A missing or empty list gives -1, which callers must
    /// check before using it as an index.
    /// </summary>
    public int GetPlayIndex() => _sequencePlayListBox is null || _sequencePlayListBox.Count == 0 ? -1 : _sequencePlayListBox.playStepIndex;

    /// <summary>The index this Step-mode play takes; then the index moves by the sequence mode.</summary>
    public int GetStepIndex()
    {
        // Read before the move, because this play takes the current entry and the move prepares
        // the next one.
        var index = GetPlayIndex();
        if (_sequencePlayListBox is { } box)
        {
            // Every mode but Reverse wraps round. With three entries, successive calls return 0,
            // 1, 2, 0 in that case, and 0, 1, 2, 1, 0, 1 in Reverse. An empty list returns -1 and
            // leaves the stored index at 0.
            if (mSequenceMode == SequenceMode.Reverse)
                box.NextIndexReserveMode();
            else
                box.NextIndexRestartMode();
        }
        return index;
    }

    /// <summary>
    /// Sets the index to 0 but not the direction flag. Reverse still goes on to 1 after that,
    /// because a backward step from 0 turns round to 1.
    /// </summary>
    public void ResetIndex() => _sequencePlayListBox?.ResetPlayStepIndex();

    public bool GetIsLoop(ref int loopsCount) => mLoopModeBox.GetIsLoop(ref loopsCount);
}

public sealed class SwitchContainer : ContainerBase
{
    public PlayModeType mPlayModeType;
    public string selectGroupGuid = string.Empty;
    public string selectMinUnitGuid = string.Empty;
    public string selectElementType = string.Empty;
    public SwitchAssignedObjectsBox assignedObjectsBox = new();
    /// <summary>
    /// Stays null until per-child settings are assigned, so readers must allow for none.
    /// </summary>
    public SwitchContainerChildStateBox? switchContainerChildStateBox;

    [JsonIgnore]
    public string PreStateOrSwitchUid = string.Empty;

    /// <summary>
    /// Clears the switch-to-container assignments; the selected group, the play mode and the child
    /// settings are left alone.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        assignedObjectsBox = new SwitchAssignedObjectsBox();
    }

    public override PlayModeType GetPlayMode() => mPlayModeType;
}

/// <summary>The base of the four sound kinds: 3D settings and a loop box.</summary>
public abstract class QZSoundConfig : ContainerBase
{
    public SoundSourceConfig3D mSoundSourceConfig3D = new();
    public LoopModeBox mLoopModeBox = new();

    /// <summary>
    /// The base call comes first; subclasses rely on mLoopModeBox being new when their own part
    /// runs.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        mSoundSourceConfig3D = new SoundSourceConfig3D();
        mLoopModeBox = new LoopModeBox();
    }

    /// <summary>
    /// The configured distance counts only while the 3D flag is on; a 2D sound reports the shared
    /// default whatever is stored. GetMaxDistance works the same way.
    /// </summary>
    public virtual float GetMinDistance() => mSoundSourceConfig3D.mIsSound3D ? mSoundSourceConfig3D.mMinDistance : SoundSourceConfig3D.DefaultMinDistance;

    public virtual void SetMinDistance(float min) => mSoundSourceConfig3D.SetMinDistance(min);

    public virtual float GetMaxDistance() => mSoundSourceConfig3D.mIsSound3D ? mSoundSourceConfig3D.mMaxDistance : SoundSourceConfig3D.DefaultMaxDistance;

    public virtual void SetMaxDistance(float max) => mSoundSourceConfig3D.SetMaxDistance(max);

    public virtual bool GetIs3DSound() => mSoundSourceConfig3D.mIsSound3D;

    /// <summary>
    /// Virtual so that a kind can refuse looping, as SoundEmptyContainer does. The count comes back
    /// through the ref argument.
    /// </summary>
    public virtual bool GetIsLoop(ref int loopsCount) => mLoopModeBox.GetIsLoop(ref loopsCount);

    public virtual LoopModeBox getLoopModeBox() => mLoopModeBox;

    public bool IsSound3D => mSoundSourceConfig3D.mIsSound3D;

    public float GetSpread() => IsSound3D ? mSoundSourceConfig3D.mSpread : 0f;

    public float GetStereoPan() => 0f;

    /// <summary>
    /// Reads the stored flag directly, so an override of GetIsLoop has no effect on it.
    /// </summary>
    public bool IsLoop => mLoopModeBox.mIsLoop;

    public abstract string GetClipName();

    public abstract float GetClipLength();

    public abstract AudioClip? GetClip();

    /// <summary>The content path of the clip <see cref="GetClip"/> loads, when it is known without loading it; else null.</summary>
    public virtual string? GetClipPath() => null;
}

/// <summary>A sound effect: clip references, one in use.</summary>
public class SoundSfxContainer : QZSoundConfig
{
    /// <summary>
    /// May be null. Getters then answer with an empty name, zero length, index 0 or no clip, while
    /// the two add methods create the box.
    /// </summary>
    public ReferenceClipBox? mReferenceClipBox = new();

    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        mReferenceClipBox = new ReferenceClipBox();
    }

    public override string GetClipName() => mReferenceClipBox?.GetClipName() ?? string.Empty;

    public override float GetClipLength() => mReferenceClipBox?.GetClipLength() ?? 0f;

    public override AudioClip? GetClip() => mReferenceClipBox?.GetClip();

    public override string? GetClipPath() => mReferenceClipBox?.GetClipPath();

    public List<string> GetAllReferenceClipNameList() => mReferenceClipBox?.GetAllReferenceClipNameList() ?? [];

    public void AddEmptyClip() => (mReferenceClipBox ??= new ReferenceClipBox()).AddEmpty();

    public void AddClip(string elementName, AudioClip? clip) => (mReferenceClipBox ??= new ReferenceClipBox()).AddClip(elementName, clip);

    /// <summary>
    /// Reads a clip by position without changing which one is in use.
    /// </summary>
    public AudioClip? GetClipByIndex(int index) => mReferenceClipBox?.GetClipByIndex(index);

    public string GetClipNameAt(int index) => mReferenceClipBox?.GetClipNameAt(index) ?? string.Empty;

    public int GetUseIndex() => mReferenceClipBox?.useIndex ?? 0;

    /// <summary>
    /// An index outside the list falls back to 0 instead of failing: with three clips, 3 and -1
    /// both select 0. An empty list also stores 0.
    /// </summary>
    public void SetUseIndex(int index)
    {
        if (mReferenceClipBox is { } box)
            box.useIndex = index >= 0 && index < box.clipInfoList.Count ? index : 0;
    }

    public void RemoveByIndex(int index) => mReferenceClipBox?.RemoveByIndex(index);

    public bool HasSetClip() => mReferenceClipBox?.HasSetClip() ?? false;

    /// <summary>
    /// Compares the whole name, case included, over all listed clips and not just the one in use.
    /// </summary>
    public bool HasThisClip(string name) => mReferenceClipBox?.clipInfoList.Exists(c => c.nameStr == name) ?? false;

    public ReferenceClipItemInfo? GetClipItemInfo(int index = -1) => mReferenceClipBox?.GetClipItemInfo(index);
}

/// <summary>Music: a sound effect that loops without end and refuses the newest play over its limit.</summary>
public sealed class BGMContainer : SoundSfxContainer
{
    /// <summary>
    /// Must follow the base call, which replaces both the loop box and the source config; set
    /// earlier, these values would be lost.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        mLoopModeBox.mIsLoop = true;
        mLoopModeBox.mLoopsType = LoopsType.Inifinite;
        if (mSoundSourceConfig.mAudioLimitBox is { } limit)
            limit.discardType = DiscardType.DiscardNewest;
    }
}

/// <summary>A voice line: clip references per language, the English ones as fallback.</summary>
public sealed class SoundVoiceContainer : QZSoundConfig
{
    public ReferenceMultiClipBox? mReferenceMultiClipBox = new();

    /// <summary>
    /// The English choice belongs to this container and is not stored. It is valid only while the
    /// game language equals currentUseLanguage.
    /// </summary>
    private bool useEnglishVoice;
    private QZLanguage currentUseLanguage = RuntimeUtils.GetNowLanguage();

    /// <summary>
    /// Builds the clip box for the language in force now and records that language, so the next
    /// check sees no change.
    /// </summary>
    public override void Init(ContainerType containerType)
    {
        base.Init(containerType);
        currentUseLanguage = RuntimeUtils.GetNowLanguage();
        mReferenceMultiClipBox = new ReferenceMultiClipBox();
        mReferenceMultiClipBox.Init(currentUseLanguage);
    }

    /// <summary>English while the English choice holds for the current language, else the game's language.</summary>
    public QZLanguage GetVoiceLanguage() => HasUseEnglishVoice() ? QZLanguage.English : RuntimeUtils.GetNowLanguage();

    /// <summary>
    /// More than a query: it also notices a language change, so reading a clip name or length
    /// through Box can drop the English choice.
    /// </summary>
    public bool HasUseEnglishVoice()
    {
        // Outside play the choice is ignored but not cleared.
        if (!RuntimeUtils.IsPlaying)
            return false;
        var now = RuntimeUtils.GetNowLanguage();
        // Each container compares with its own remembered language. One change of game language is
        // therefore reported to the sound system by every voice container that is asked
        // afterwards, once each.
        if (now != currentUseLanguage)
        {
            currentUseLanguage = now;
            QZSoundSystem.Instance?.SetVoiceLanguage(now);
            useEnglishVoice = false;
            return false;
        }
        return useEnglishVoice;
    }

    /// <summary>
    /// Holds until HasUseEnglishVoice next sees a game language other than the remembered one.
    /// </summary>
    public void SetUseEnglishVoice() => useEnglishVoice = true;

    /// <summary>
    /// Looks the language up at each access, so two reads can give different boxes if the language
    /// changes between them.
    /// </summary>
    private ReferenceClipBox? Box => mReferenceMultiClipBox?.GetReferenceClipBoxByLanguage(GetVoiceLanguage());

    public override string GetClipName() => Box?.GetClipName() ?? string.Empty;

    public override float GetClipLength() => Box?.GetClipLength() ?? 0f;

    /// <summary>
    /// Passes the language to the multi-language box, which does the choosing, instead of going
    /// through Box as the name and length do.
    /// </summary>
    public override AudioClip? GetClip() => mReferenceMultiClipBox?.GetClip(GetVoiceLanguage());

    /// <summary>
    /// Always reads the English box, whatever language or choice is in force.
    /// </summary>
    public string GetEnglishClipName() => mReferenceMultiClipBox?.GetReferenceClipBoxByLanguage(QZLanguage.English)?.GetClipName() ?? string.Empty;

    public List<string> GetAllReferenceClipNameList() => Box?.GetAllReferenceClipNameList() ?? [];

    /// <summary>
    /// Creates the box for the current voice language when it is missing, so the empty entry lands
    /// in that language only.
    /// </summary>
    public void AddEmptyClip() => (mReferenceMultiClipBox ??= new ReferenceMultiClipBox()).GetOrAddBox(GetVoiceLanguage()).AddEmpty();

    public int GetUseIndex() => Box?.useIndex ?? 0;

    public bool HasSetClip() => Box?.HasSetClip() ?? false;

    public ReferenceClipItemInfo? GetClipItemInfo(int index = -1) => Box?.GetClipItemInfo(index);
}

/// <summary>Silence of a set length; never loops.</summary>
public sealed class SoundEmptyContainer : QZSoundConfig
{
    public float mEmptyLength;

    public override string GetClipName() => "Empty Sound";

    /// <summary>
    /// Corrects a negative length in the field itself, so -2 reads as 0 and stays 0 from then on.
    /// </summary>
    public override float GetClipLength()
    {
        if (mEmptyLength < 0f)
            mEmptyLength = 0f;
        return mEmptyLength;
    }

    /// <summary>
    /// There is no clip to play, so callers must take the duration from GetClipLength.
    /// </summary>
    public override AudioClip? GetClip() => null;

    /// <summary>
    /// Ignores the loop box and leaves loopsCount as the caller passed it.
    /// </summary>
    public override bool GetIsLoop(ref int loopsCount) => false;
}
