using Garrow.Engine;
using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// Plays the bank's events through the engine mixer: the facade's <see cref="ISoundEventPlayer"/>. An event's
/// sub-events run in order (probability drawn per sub-event): Play walks the target down to its sounding leaves
/// (a random child of a random container, avoiding the last one when asked; the child a switch container assigns
/// to its group's current state; every child of a blend; the next step of a sequence) and starts each leaf's clip
/// on a mixer voice in the leaf's mixer group, at its authored gain, pitch and priority, the delay scheduled on
/// the audio clock's sample, fading in over the action's fade. A container's play limit discards the oldest or
/// refuses the newest; a mutex refuses a play while a listed container started less than its time ago. Stop and
/// StopAll fade out and stop; Mute and UnMute fade the voices under a container; the saved mute kinds mute the
/// mixer's groups and store the flags; SetState changes a state group, and a sounding switch container moves to the
/// new state's child (the old one fades over the group's transition). Fades and mutes are stepped once a frame
/// by the sound driver. The control actions (pause, resume, break, value changes, delayed actions) and play ids
/// are in the other parts of this class.
/// </summary>
public sealed partial class SoundEngine : ISoundEventPlayer, ISoundFrameStep
{
    public const string BgmMuteKey = "QZSOUNDDISKCACHE_BGM";
    public const string SfxMuteKey = "QZSOUNDDISKCACHE_SFX";
    public const string VoMuteKey = "QZSOUNDDISKCACHE_VO";

    private const float StateTransitionSeconds = 1f;

    private readonly Dictionary<string, string> currentStates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> currentSwitches = new(StringComparer.Ordinal);
    private readonly List<Playing> playing = new(64);
    private readonly Stack<Playing> spare = new();
    private readonly Dictionary<ContainerTreeElement, Leaf> leaves = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> sequenceSteps = new(StringComparer.Ordinal);
    private readonly List<string> lastEvents = new(9);
    private readonly HashSet<int> authoredGroups = new();
    private readonly ISoundFlagStore flags;
    private readonly Random random = new(20260101);
    private QZSoundSystem? driver;
    private object? bank;
    private bool flagsApplied;

    public SoundEngine(ISoundFlagStore? flagStore = null) => flags = flagStore ?? NoSoundFlagStore.Instance;

    private static AudioMixer? Mixer => EngineRuntime.CurrentOrNull?.Audio.Mixer;

    /// <summary>The last events executed, newest last (the sound meter lists them).</summary>
    public IReadOnlyList<string> LastEvents => lastEvents;

    public bool IsBGMMute => flags.Get(BgmMuteKey);

    public bool IsSfxMute => flags.Get(SfxMuteKey);

    public bool IsVoMute => flags.Get(VoMuteKey);

    /// <summary>The group's current state name, or none.</summary>
    public string? GetState(string group) => currentStates.TryGetValue(group, out var s) ? s : null;

    /// <summary>The leaf containers sounding now (by name).</summary>
    public List<string> PlayingLeaves()
    {
        Prune();
        var names = new List<string>(playing.Count);
        foreach (var p in playing)
        {
            if (!p.Stopping)
                names.Add(p.Node.m_Name);
        }
        return names;
    }

    public void ExecuteEvent(string eventName, Transform? parent) => ExecuteEvent(eventName, parent, null);

    /// <summary>
    /// Executes the named event. With play data, each Play action records the play id it starts under its
    /// container's name, and every other action aims at the instance whose id the data holds for its container
    /// (so a later Stop, Pause or Break of the same data reaches exactly what this data started); without, every
    /// action aims at all instances of its container.
    /// </summary>
    public void ExecuteEvent(string eventName, Transform? parent, SoundPlayData? data)
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        Prepare(mixer);
        var e = SoundManager.FindSoundEvent(eventName);
        if (e is null)
            return;
        if (lastEvents.Count == 8)
            lastEvents.RemoveAt(0);
        lastEvents.Add(eventName);
        var subs = e.elementList;
        var count = subs.Count;
        for (var i = 0; i < count; i++)
        {
            var sub = subs[i];
            if (sub is null || !sub.enableSelf)
                continue;
            // only a Play rolls its probability; a stop or a mute always acts
            if (sub.executeSoundType == ExecuteSoundType.Play && !sub.IsProbability(random.Next(0, 100)))
                continue;
            var id = PlayIdFor(sub, data);
            if (sub.executeSoundType != ExecuteSoundType.Play && sub.DelayTime > 0f)
                Defer(mixer, sub, id);
            else
                Run(mixer, sub, id);
        }
    }

    /// <summary>Sets a state group's current state; a sounding switch container on that group changes child.</summary>
    public void ModifyStateChange(string group, string state)
    {
        if (currentStates.TryGetValue(group, out var was) && was == state)
            return;
        currentStates[group] = state;
        MoveSwitches(group, isSwitch: false, TransitionSeconds(group, was, state));
    }

    /// <summary>
    /// Sets a switch group's current switch; a sounding switch container on that group changes child at once (a
    /// switch has no transition time; the old child stops, the new one starts).
    /// </summary>
    public void ModifySwitchChange(string group, string switchName)
    {
        if (currentSwitches.TryGetValue(group, out var was) && was == switchName)
            return;
        currentSwitches[group] = switchName;
        MoveSwitches(group, isSwitch: true, 0f);
    }

    /// <summary>The group's current switch name, or none.</summary>
    public string? GetSwitch(string group) => currentSwitches.TryGetValue(group, out var s) ? s : null;

    private void MoveSwitches(string group, bool isSwitch, float transition)
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        Prepare(mixer);
        Prune();
        var count = playing.Count;
        for (var i = 0; i < count; i++)
        {
            var p = playing[i];
            if (p.Stopping || p.SwitchNode is null || p.SwitchGroup != group || p.SwitchIsSwitch != isSwitch)
                continue;
            var node = p.SwitchNode;
            BeginFade(mixer, p, 0f, transition, stop: true);
            // the same switch may have several sounding children; start the new state's once
            var already = false;
            for (var j = count; j < playing.Count; j++)
                already |= ReferenceEquals(playing[j].SwitchNode, node);
            if (!already)
            {
                startingId = p.PlayId;
                StartNode(mixer, node, node.m_Name, 0f, transition);
            }
        }
    }

    /// <summary>The driver's per-frame step: fades, mutes and ended voices.</summary>
    public void OnUpdate()
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        var now = mixer.DspTime;
        RunDueActions(mixer, now);
        var valuesMoved = StepValueChanges(now);
        var parametersMoved = StepParameters(now);
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (!mixer.IsPlaying(p.Voice))
            {
                Recycle(i);
                continue;
            }
            if (p.Paused)
                continue;
            if (valuesMoved || (parametersMoved && p.Leaf.HasRtpc))
                ApplyValues(mixer, p);
            var fade = p.FadeLength <= 0 ? 1f : (float)Math.Clamp((now - p.FadeStart) / p.FadeLength, 0, 1);
            var level = p.FadeFrom + (p.FadeTo - p.FadeFrom) * fade;
            var mute = p.MuteLength <= 0 ? 1f : (float)Math.Clamp((now - p.MuteStart) / p.MuteLength, 0, 1);
            var muteLevel = p.MuteFrom + (p.MuteTo - p.MuteFrom) * mute;
            var volume = Math.Min(1f, p.Base * p.ValueGain) * level * muteLevel * ClipEnvelope(p, now);
            if (Math.Abs(volume - p.Written) > 1e-5f)
            {
                p.Written = volume <= 0.0001f ? 0f : volume;
                mixer.SetVolume(p.Voice, p.Written);
            }
            if (p.Stopping && fade >= 1f)
            {
                mixer.Stop(p.Voice);
                Recycle(i);
            }
        }
    }

    private void Prepare(AudioMixer mixer)
    {
        if (!flagsApplied)
        {
            flagsApplied = true;
            SetMute(mixer, "BGM", BgmMuteKey, flags.Get(BgmMuteKey));
            SetMute(mixer, "SFX", SfxMuteKey, flags.Get(SfxMuteKey));
            SetMute(mixer, "VO", VoMuteKey, flags.Get(VoMuteKey));
        }
        if (QZSoundSystem.Instance is { } system && !ReferenceEquals(system, driver))
        {
            driver = system;
            system.SetFrameSteps(null, this, null);
        }
        var root = QZSoundResources.instance;
        if (!ReferenceEquals(root, bank))
        {
            // a reloaded bank has new nodes: forget what was read from the old ones
            bank = root;
            leaves.Clear();
            authoredGroups.Clear();
        }
    }

    private void Run(AudioMixer mixer, SubSoundEvent sub, int id)
    {
        var target = sub.containerTreeElement;
        switch (sub.executeSoundType)
        {
            case ExecuteSoundType.Play:
                if (target is not null && !IsMutexed(mixer, sub))
                {
                    startingId = id;
                    StartNode(mixer, target, target.m_Name, sub.DelayTime, sub.FadeTime);
                }
                break;
            case ExecuteSoundType.Stop:
                if (target is not null)
                {
                    CancelWaiting(target, id);
                    StopUnder(mixer, target, sub.FadeTime, id);
                }
                break;
            case ExecuteSoundType.StopAll:
                CancelWaiting(null, -1);
                StopUnder(mixer, null, sub.FadeTime);
                break;
            case ExecuteSoundType.Pause:
                if (target is not null)
                    PauseUnder(mixer, target, id, pause: true);
                break;
            case ExecuteSoundType.PauseAll:
                PauseUnder(mixer, null, -1, pause: true);
                break;
            case ExecuteSoundType.Resume:
                if (target is not null)
                    PauseUnder(mixer, target, id, pause: false);
                break;
            case ExecuteSoundType.ResumeAll:
                PauseUnder(mixer, null, -1, pause: false);
                break;
            case ExecuteSoundType.Break:
                if (target is not null)
                    BreakUnder(mixer, target, id);
                break;
            case ExecuteSoundType.SetVolume:
            case ExecuteSoundType.SetPitch:
            case ExecuteSoundType.SetLPF:
            case ExecuteSoundType.SetHPF:
                if (target is not null)
                    SetValue(mixer, target, KindOf(sub.executeSoundType), sub);
                break;
            case ExecuteSoundType.ResetVolume:
            case ExecuteSoundType.ResetPitch:
            case ExecuteSoundType.ResetLPF:
            case ExecuteSoundType.ResetHPF:
                if (target is not null)
                    ResetValue(mixer, target, KindOf(sub.executeSoundType), sub.FadeTime);
                break;
            case ExecuteSoundType.ResetVolumeAll:
            case ExecuteSoundType.ResetPitchAll:
            case ExecuteSoundType.ResetLPFAll:
            case ExecuteSoundType.ResetHPFAll:
                ResetAllValues(mixer, KindOf(sub.executeSoundType), sub.FadeTime);
                break;
            case ExecuteSoundType.Mute:
                if (target is not null)
                    MuteUnder(mixer, target, 0f, sub.FadeTime);
                break;
            case ExecuteSoundType.UnMute:
                if (target is not null)
                    MuteUnder(mixer, target, 1f, sub.FadeTime);
                break;
            case ExecuteSoundType.UnMuteAll:
                MuteUnder(mixer, null, 1f, sub.FadeTime);
                break;
            case ExecuteSoundType.MuteBGM:
                SetMute(mixer, "BGM", BgmMuteKey, true);
                break;
            case ExecuteSoundType.UnMuteBGM:
                SetMute(mixer, "BGM", BgmMuteKey, false);
                break;
            case ExecuteSoundType.MuteSFX:
                SetMute(mixer, "SFX", SfxMuteKey, true);
                break;
            case ExecuteSoundType.UnMuteSFX:
                SetMute(mixer, "SFX", SfxMuteKey, false);
                break;
            case ExecuteSoundType.MuteVO:
                SetMute(mixer, "VO", VoMuteKey, true);
                break;
            case ExecuteSoundType.UnMuteVO:
                SetMute(mixer, "VO", VoMuteKey, false);
                break;
            case ExecuteSoundType.MuteOther:
                SetMute(mixer, "SFX", SfxMuteKey, true);
                SetMute(mixer, "VO", VoMuteKey, true);
                break;
            case ExecuteSoundType.UnMuteOther:
                SetMute(mixer, "SFX", SfxMuteKey, false);
                SetMute(mixer, "VO", VoMuteKey, false);
                break;
            case ExecuteSoundType.SetState:
                if (sub.selectGameSyncsElementBox is { groupName.Length: > 0 } box)
                    ModifyStateChange(box.groupName, box.minUnitName);
                break;
            case ExecuteSoundType.SetSwitch:
                if (sub.selectGameSyncsElementBox is { groupName.Length: > 0 } switchBox)
                    ModifySwitchChange(switchBox.groupName, switchBox.minUnitName);
                break;
            case ExecuteSoundType.SetGameParameter:
            case ExecuteSoundType.ResetGameParameter:
                if (sub.selectGameSyncsElementBox is { groupName.Length: > 0 } parameter)
                    MoveParameter(mixer, parameter.groupName, sub, reset: sub.executeSoundType == ExecuteSoundType.ResetGameParameter);
                break;
            case ExecuteSoundType.EnableState:
            case ExecuteSoundType.DisableState:
                target?.EnableState(sub.executeSoundType == ExecuteSoundType.EnableState);
                break;
        }
    }

    private bool IsMutexed(AudioMixer mixer, SubSoundEvent sub)
    {
        var list = sub.mMutexList;
        if (list is null || list.Count == 0)
            return false;
        var now = mixer.DspTime;
        foreach (var m in list)
        {
            var node = m.referenceContainerBox?.GetContainerTreeElement();
            if (node is null)
                continue;
            double length = m.mutexLength >= 0 ? m.mutexLength : (node.referenceContainer as QZSoundConfig)?.GetClipLength() ?? 0f;
            foreach (var p in playing)
            {
                if (!p.Stopping && IsUnder(p, node) && now - p.StartedAt < length && mixer.IsPlaying(p.Voice))
                    return true;
            }
        }
        return false;
    }

    private void StartNode(AudioMixer mixer, ContainerTreeElement node, string top, float delay, float fade)
    {
        var container = node.referenceContainer;
        switch (node.containerType)
        {
            case ContainerType.ActorMixer:
            case ContainerType.BlendContainer:
            {
                var kids = node.children;
                if (kids is null)
                    return;
                for (var i = 0; i < kids.Count; i++)
                {
                    if (kids[i] is ContainerTreeElement child)
                        StartNode(mixer, child, top, delay, fade);
                }
                return;
            }
            case ContainerType.SequenceContainer:
            {
                var count = ChildCount(node);
                if (count == 0)
                    return;
                sequenceSteps.TryGetValue(node.m_Name, out var step);
                sequenceSteps[node.m_Name] = (step + 1) % count;
                StartNode(mixer, Child(node, step % count)!, top, delay, fade);
                return;
            }
            case ContainerType.RandomContainer:
            {
                var count = ChildCount(node);
                if (count == 0)
                    return;
                var rc = container as RandomContainer;
                var pick = random.Next(count);
                if (rc is { avoidRepeatingLast: true } && count > 1 && pick == rc.LastIndex)
                    pick = (pick + 1 + random.Next(count - 1)) % count;
                if (rc is not null)
                    rc.LastIndex = pick;
                StartNode(mixer, Child(node, pick)!, top, delay, fade);
                return;
            }
            case ContainerType.SwitchContainer:
                StartSwitch(mixer, node, container as SwitchContainer, top, delay, fade);
                return;
            case ContainerType.SoundSFX:
            case ContainerType.SoundVoice:
            case ContainerType.BGM:
            case ContainerType.ClipContainer:
                StartLeaf(mixer, node, top, delay, fade, null, null);
                return;
        }
    }

    private void StartSwitch(AudioMixer mixer, ContainerTreeElement node, SwitchContainer? sc, string top, float delay, float fade)
    {
        if (sc is null)
            return;
        // a second start of a switch that already sounds adds nothing (one bed per level)
        foreach (var p in playing)
        {
            if (!p.Stopping && ReferenceEquals(p.SwitchNode, node) && mixer.IsPlaying(p.Voice))
                return;
        }
        var childGuids = SelectedChildren(sc, null, out var group, out var isSwitch);
        if (childGuids is null || group is null)
            return;
        var kids = node.children;
        if (kids is null)
            return;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i] is ContainerTreeElement child && childGuids.Contains(child.GetUniqueID()))
            {
                var before = playing.Count;
                StartNode(mixer, child, top, delay, fade);
                for (var j = before; j < playing.Count; j++)
                {
                    playing[j].SwitchNode = node;
                    playing[j].SwitchGroup = group.m_Name;
                    playing[j].SwitchIsSwitch = isSwitch;
                }
            }
        }
    }

    // the guids of the children a switch container plays for its group's current state or switch (or, for the group
    // of planned, that state); a group nobody has set yet plays the container's default
    private List<string>? SelectedChildren(SwitchContainer sc, (string Group, string State)? planned, out GameSyncsTreeElement? group, out bool isSwitch)
    {
        isSwitch = sc.selectElementType == "Switch";
        var asset = GameSyncsAsset.Instance;
        group = isSwitch ? asset?.GetSwitchElementByGuid(sc.selectGroupGuid) : asset?.GetStateElementByGuid(sc.selectGroupGuid);
        if (group is null)
            return null;
        var unitName = !isSwitch && planned is { } p && p.Group == group.m_Name ? p.State
            : isSwitch ? GetSwitch(group.m_Name) : GetState(group.m_Name);
        string? unitGuid = null;
        if (unitName is not null && group.children is { } units)
        {
            foreach (var u in units)
            {
                if (u is GameSyncsTreeElement unit && unit.m_Name == unitName)
                    unitGuid = unit._uniqueID;
            }
        }
        unitGuid ??= sc.selectMinUnitGuid;
        return string.IsNullOrEmpty(unitGuid) ? null : sc.assignedObjectsBox.GetBoxData(unitGuid)?.containerGuid;
    }

    /// <summary>
    /// The content paths of the clips the named event's Play actions would start with the state group
    /// <paramref name="stateGroup"/> in <paramref name="state"/> (every other group as it is now), of the leaves not
    /// read yet: so a caller can decode them ahead of the event. A random container's pick and a play's probability
    /// are not known ahead, so neither adds a path. Nothing is started or changed.
    /// </summary>
    public List<string> ClipPathsFor(string eventName, string stateGroup, string state)
    {
        var paths = new List<string>();
        if (Mixer is not { } mixer || SoundManager.FindSoundEvent(eventName) is not { } e)
            return paths;
        Prepare(mixer);
        foreach (var sub in e.elementList)
        {
            if (sub is { enableSelf: true, executeSoundType: ExecuteSoundType.Play, containerTreeElement: { } target })
                CollectClipPaths(target, (stateGroup, state), paths, 0);
        }
        return paths;
    }

    private void CollectClipPaths(ContainerTreeElement node, (string Group, string State) planned, List<string> paths, int depth)
    {
        if (depth > 32)
            return;
        switch (node.containerType)
        {
            case ContainerType.ActorMixer:
            case ContainerType.BlendContainer:
                if (node.children is { } all)
                {
                    foreach (var k in all)
                    {
                        if (k is ContainerTreeElement child)
                            CollectClipPaths(child, planned, paths, depth + 1);
                    }
                }
                return;
            case ContainerType.SequenceContainer:
            {
                var count = ChildCount(node);
                if (count == 0)
                    return;
                sequenceSteps.TryGetValue(node.m_Name, out var step);
                CollectClipPaths(Child(node, step % count)!, planned, paths, depth + 1);
                return;
            }
            case ContainerType.SwitchContainer:
                if (node.referenceContainer is SwitchContainer sc && SelectedChildren(sc, planned, out _, out _) is { } guids && node.children is { } kids)
                {
                    foreach (var k in kids)
                    {
                        if (k is ContainerTreeElement child && guids.Contains(child.GetUniqueID()))
                            CollectClipPaths(child, planned, paths, depth + 1);
                    }
                }
                return;
            case ContainerType.SoundSFX:
            case ContainerType.SoundVoice:
            case ContainerType.BGM:
            case ContainerType.ClipContainer:
                if (!leaves.ContainsKey(node) && node.referenceContainer is QZSoundConfig sound && sound.GetClipPath() is { } path && !paths.Contains(path))
                    paths.Add(path);
                return;
        }
    }

    private void StartLeaf(AudioMixer mixer, ContainerTreeElement node, string top, float delay, float fade, ContainerTreeElement? switchNode, string? switchGroup)
    {
        var leaf = LeafOf(mixer, node);
        if (leaf.Clip is null)
        {
            // no clip timing: nothing starts, nothing waits for it, no limit slot is held
            SoundLog.Log("No AudioClipInfo for container " + node.m_Name, LogTag.SystemLog);
            return;
        }
        if (leaf.Limit is { limitSound: true } limit && !MakeRoom(mixer, node, limit))
            return;
        float addDb = 0f, addPitch = 1f;
        if (leaf.HasAdditions)
            DrawAdditions(leaf, out addDb, out addPitch);
        var (gain, pitch) = leaf.HasRtpc ? Composed(leaf, addDb, addPitch) : (Math.Clamp(leaf.Gain * MathF.Pow(10f, addDb / 20f), 0f, 1f), Math.Clamp(leaf.Pitch * addPitch, 0.01f, 3f));
        var start = mixer.MixedFrames + AudioMixer.FrameOf(Math.Max(0f, delay + leaf.Delay));
        var rate = leaf.Clip.SampleRate;
        var firstPass = (leaf.LoopEnd - leaf.StartAt) / pitch;
        var loopPass = (leaf.LoopEnd - leaf.LoopStart) / pitch;
        long end = -1;
        if (leaf.LoopCount > 0)
            end = start + AudioMixer.FrameOf(firstPass + (leaf.LoopCount - 1) * loopPass);
        else if (!leaf.Loop && leaf.EndAt < leaf.Clip.Length - 1e-4)
            end = start + AudioMixer.FrameOf((leaf.EndAt - leaf.StartAt) / pitch);
        var opening = fade > 0f || leaf.FadeIn > 0f;
        var voice = mixer.Play(new MixerVoiceStart(leaf.Clip)
        {
            Volume = opening ? 0f : gain,
            Pitch = pitch,
            Loop = leaf.Loop,
            Priority = leaf.Priority,
            Group = leaf.Group,
            StartFrame = start,
            EndFrame = end,
            StartPosition = leaf.StartAt * rate,
            LoopStart = leaf.LoopStart * rate,
            LoopEnd = leaf.LoopEnd * rate,
        });
        if (!voice.IsValid)
            return;
        var p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Voice = voice;
        p.Node = node;
        p.Leaf = leaf;
        p.Top = top;
        p.PlayId = startingId;
        p.StartedAt = start / (double)AudioMixer.SampleRate;
        p.Base = gain;
        p.Pitch = pitch;
        p.WrittenPitch = pitch;
        p.AddDb = addDb;
        p.AddPitch = addPitch;
        p.ValueGain = 1f;
        p.ValuePitch = 1f;
        p.Lpf = 0f;
        p.Hpf = 0f;
        p.Paused = false;
        p.Written = opening ? 0f : gain;
        p.FadeFrom = fade > 0f ? 0f : 1f;
        p.FadeTo = 1f;
        p.FadeStart = p.StartedAt;
        p.FadeLength = fade;
        p.MuteFrom = p.MuteTo = 1f;
        p.MuteLength = 0;
        p.Stopping = false;
        p.SwitchNode = switchNode;
        p.SwitchGroup = switchGroup;
        playing.Add(p);
        if (records.Count > 0 || leaf.Lpf > 0f || leaf.Hpf > 0f || leaf.HasRtpc)
            ApplyValues(mixer, p);
    }

    /// <summary>The container's play limit: the oldest instance makes way, or the newest is refused.</summary>
    private bool MakeRoom(AudioMixer mixer, ContainerTreeElement node, AudioLimitBox limit)
    {
        if (limit.limitCount <= 0)
            return false;
        var count = 0;
        Playing? oldest = null;
        foreach (var p in playing)
        {
            if (p.Stopping || !ReferenceEquals(p.Node, node) || !mixer.IsPlaying(p.Voice))
                continue;
            count++;
            if (oldest is null || p.StartedAt < oldest.StartedAt)
                oldest = p;
        }
        if (count < limit.limitCount)
            return true;
        if (limit.discardType == DiscardType.DiscardNewest || oldest is null)
            return false;
        mixer.Stop(oldest.Voice);
        oldest.Stopping = true;
        return true;
    }

    /// <summary>Gives a leaf its clip without the content loader (benchmarks and tests without built bundles).</summary>
    internal void PrimeLeaf(AudioMixer mixer, ContainerTreeElement node, AudioClip clip)
    {
        Prepare(mixer);
        leaves.Remove(node);
        LeafOf(mixer, node, clip);
    }

    /// <summary>Stops every voice at once (benchmarks between rounds).</summary>
    internal void StopAllNow()
    {
        if (Mixer is { } mixer)
            StopUnder(mixer, null, 0f);
        Prune();
    }

    private Leaf LeafOf(AudioMixer mixer, ContainerTreeElement node, AudioClip? given = null)
    {
        if (leaves.TryGetValue(node, out var leaf))
            return leaf;
        leaf = new Leaf();
        if (node.referenceContainer is QZSoundConfig sound && (given ?? sound.GetClip()) is { } clip && clip.Frames > 0)
        {
            var chain = ContainerChain.GetChain(node);
            leaf.Clip = clip;
            leaf.Gain = Math.Clamp(ContainerChain.GetAuthoredGain(chain), 0f, 1f);
            leaf.Pitch = Math.Clamp(ContainerChain.GetAuthoredPitch(chain), 0.01f, 3f);
            leaf.Priority = ContainerChain.GetPriority(node);
            leaf.Delay = ContainerChain.GetDelay(node);
            var loops = 0;
            var loopBox = sound.mLoopModeBox;
            leaf.Loop = loopBox is { mIsLoop: true };
            leaf.LoopCount = leaf.Loop && loopBox.mLoopsType == LoopsType.NoOfLoops ? Math.Max(1, loopBox.mLoopsCount) : 0;
            _ = sound.GetIsLoop(ref loops);
            var box = sound.mSoundSourceConfig.MixerGroupBox;
            var group = mixer.FindGroup(box.audioGroupName);
            if (group < 0)
                SoundLog.Log("The sound has no mixer", LogTag.SystemLog);
            else if (authoredGroups.Add(group) && box.AudioGroup is { } authored)
            {
                // the bank's mixer gives each group its authored level (the music bed sits 4 dB down)
                mixer.SetGroupVolumeDb(group, authored.VolumeDb);
            }
            leaf.Group = group >= 0 ? group : AudioMixer.MasterGroup;
            leaf.Limit = sound.GetAudioLimitBox();
            leaf.Chain = chain;
            ReadTiming(leaf, node, clip);
            ReadFiltersAndAdditions(leaf, chain);
        }
        leaves[node] = leaf;
        return leaf;
    }

    /// <summary>
    /// The group's transition from one state to another: the pair's own time, else the group's default. A time of
    /// 0 is an instant change (the new state applies at once, the old bed stops at once).
    /// </summary>
    private static float TransitionSeconds(string group, string? from, string to)
    {
        var element = GameSyncsAsset.Instance is { } asset ? GameSyncsAsset.GetElementByName(asset.stateElements, group) : null;
        if (element?.TransitionData is not { } t)
            return StateTransitionSeconds;
        var seconds = from is null ? t.defaultTransitionTime : t.GetTargetTransitionData(from, to)?.time ?? t.defaultTransitionTime;
        return seconds > 0f ? seconds : 0f;
    }

    private void StopUnder(AudioMixer mixer, ContainerTreeElement? target, float fade, int id = -1)
    {
        foreach (var p in playing)
        {
            if (!p.Stopping && (target is null || Aims(p, target, id)))
            {
                if (p.Paused)
                {
                    // a paused voice has nothing to fade: it stops where it stands
                    BeginFade(mixer, p, 0f, 0f, stop: true);
                    continue;
                }
                BeginFade(mixer, p, 0f, fade, stop: true);
            }
        }
        OnUpdate();
    }

    private void MuteUnder(AudioMixer mixer, ContainerTreeElement? target, float to, float fade)
    {
        var now = mixer.DspTime;
        foreach (var p in playing)
        {
            if (target is not null && !IsUnder(p, target))
                continue;
            var at = p.MuteLength <= 0 ? 1f : (float)Math.Clamp((now - p.MuteStart) / p.MuteLength, 0, 1);
            p.MuteFrom += (p.MuteTo - p.MuteFrom) * at;
            p.MuteTo = to;
            p.MuteStart = now;
            p.MuteLength = Math.Max(fade, 1e-6f);
        }
        OnUpdate();
    }

    private static void BeginFade(AudioMixer mixer, Playing p, float to, float fade, bool stop)
    {
        var now = mixer.DspTime;
        var at = p.FadeLength <= 0 ? 1f : (float)Math.Clamp((now - p.FadeStart) / p.FadeLength, 0, 1);
        p.FadeFrom += (p.FadeTo - p.FadeFrom) * at;
        p.FadeTo = to;
        p.FadeStart = now;
        p.FadeLength = fade;
        p.Stopping = stop;
        if (stop && fade <= 0f)
            mixer.Stop(p.Voice);
    }

    private static bool IsUnder(Playing p, ContainerTreeElement target)
    {
        for (TreeElement? e = p.Node; e is not null; e = e.parent)
        {
            if (ReferenceEquals(e, target))
                return true;
        }
        return false;
    }

    private void SetMute(AudioMixer mixer, string groupName, string key, bool mute)
    {
        var group = mixer.FindGroup(groupName);
        if (group >= 0)
            mixer.SetGroupMute(group, mute);
        if (flags.Get(key) != mute)
            flags.Set(key, mute);
    }

    private void Prune()
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            if (!mixer.IsPlaying(playing[i].Voice))
                Recycle(i);
        }
    }

    private void Recycle(int index)
    {
        var p = playing[index];
        playing.RemoveAt(index);
        p.Node = null!;
        p.Leaf = null!;
        p.SwitchNode = null;
        spare.Push(p);
    }

    private static int ChildCount(ContainerTreeElement node)
    {
        var n = 0;
        if (node.children is { } kids)
        {
            foreach (var k in kids)
            {
                if (k is ContainerTreeElement)
                    n++;
            }
        }
        return n;
    }

    private static ContainerTreeElement? Child(ContainerTreeElement node, int index)
    {
        if (node.children is { } kids)
        {
            foreach (var k in kids)
            {
                if (k is ContainerTreeElement c && index-- == 0)
                    return c;
            }
        }
        return null;
    }

    /// <summary>What a leaf plays with, read once per bank from its containers.</summary>
    private sealed class Leaf
    {
        public AudioClip? Clip;
        public List<ContainerTreeElement> Chain = [];
        public float Gain;
        public float Pitch = 1f;
        public float Delay;
        public int Priority = 128;
        public int Group;
        public bool Loop;
        public int LoopCount;
        public AudioLimitBox? Limit;

        // the clip's timing, in seconds of the clip
        public double StartAt;
        public double EndAt;
        public double LoopStart;
        public double LoopEnd;
        public float FadeIn;
        public float FadeOut;
        public CurveEase FadeInEase = CurveEase.Linear;
        public CurveEase FadeOutEase = CurveEase.Linear;

        // authored filters (percent) and whether any container draws a random offset per play
        public float Lpf;
        public float Hpf;
        public bool HasAdditions;
        public bool HasRtpc;
    }

    /// <summary>One sounding leaf; pooled.</summary>
    private sealed class Playing
    {
        public VoiceId Voice;
        public ContainerTreeElement Node = null!;
        public Leaf Leaf = null!;
        public string Top = string.Empty;
        public int PlayId = -1;
        public double StartedAt;
        public float Base;
        public float Pitch = 1f;
        public float ValueGain = 1f;
        public float ValuePitch = 1f;
        public float Lpf;
        public float Hpf;
        public bool Paused;
        public double PausedAt;
        public float Written;
        public float FadeFrom;
        public float FadeTo;
        public double FadeStart;
        public float FadeLength;
        public float MuteFrom;
        public float MuteTo;
        public double MuteStart;
        public float MuteLength;
        public bool Stopping;
        public ContainerTreeElement? SwitchNode;
        public string? SwitchGroup;
        public bool SwitchIsSwitch;
        public float AddDb;
        public float AddPitch = 1f;
        public float WrittenPitch = 1f;
    }
}

/// <summary>Where the saved mute flags live (the game's preferences); tests use a dictionary.</summary>
public interface ISoundFlagStore
{
    bool Get(string key);

    /// <summary>Stores the flag and saves it at once, so a killed game keeps the toggle.</summary>
    void Set(string key, bool value);
}

public sealed class NoSoundFlagStore : ISoundFlagStore
{
    public static readonly NoSoundFlagStore Instance = new();
    private readonly Dictionary<string, bool> values = new(StringComparer.Ordinal);

    public bool Get(string key) => values.TryGetValue(key, out var v) && v;

    public void Set(string key, bool value) => values[key] = value;
}
