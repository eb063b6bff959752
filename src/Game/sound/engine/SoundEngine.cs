using Garrow.Engine;
using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>
/// Plays the bank's events through the engine mixer: the facade's <see cref="ISoundEventPlayer"/>. An event's
/// sub-events run in order (probability drawn per sub-event): Play walks the target down to its sounding leaves
/// (a random child of a random container, avoiding the last one when asked; the child a switch container assigns
/// to its group's current state; every child of a blend; the first of a sequence) and starts each leaf's clip on
/// a mixer voice in the leaf's mixer group, at its authored gain and pitch, the sub-event's delay scheduled on the
/// audio clock's sample. Stop and StopAll stop with their fade; the mute kinds mute the mixer's groups and save the
/// flags; SetState changes a state group, and a playing switch container moves to the new state's child.
/// </summary>
public sealed class SoundEngine : ISoundEventPlayer
{
    public const string BgmMuteKey = "QZSOUNDDISKCACHE_BGM";
    public const string SfxMuteKey = "QZSOUNDDISKCACHE_SFX";
    public const string VoMuteKey = "QZSOUNDDISKCACHE_VO";

    private readonly Dictionary<string, string> currentStates = new(StringComparer.Ordinal);
    private readonly List<Playing> playing = new();
    private readonly ISoundFlagStore flags;
    private readonly Random random = new(20260101);
    private bool flagsApplied;

    public SoundEngine(ISoundFlagStore? flagStore = null) => flags = flagStore ?? NoSoundFlagStore.Instance;

    private static AudioMixer? Mixer => EngineRuntime.CurrentOrNull?.Audio.Mixer;

    /// <summary>The last events executed, newest last (the sound meter lists them).</summary>
    public IReadOnlyList<string> LastEvents => lastEvents;

    private readonly List<string> lastEvents = new();

    public bool IsBGMMute => flags.Get(BgmMuteKey);

    public bool IsSfxMute => flags.Get(SfxMuteKey);

    public bool IsVoMute => flags.Get(VoMuteKey);

    /// <summary>The group's current state name, or none.</summary>
    public string? GetState(string group) => currentStates.TryGetValue(group, out var s) ? s : null;

    /// <summary>Containers sounding now (by name), for the meter and tests.</summary>
    public int PlayingCount(string containerName)
    {
        Prune();
        var n = 0;
        foreach (var p in playing)
        {
            if (p.Container == containerName || p.Top == containerName)
                n++;
        }
        return n;
    }

    /// <summary>The leaf containers sounding now (by name).</summary>
    public List<string> PlayingLeaves()
    {
        Prune();
        return playing.Select(static p => p.Container).ToList();
    }

    public void ExecuteEvent(string eventName, Transform? parent)
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        ApplySavedFlags(mixer);
        var e = SoundManager.FindSoundEvent(eventName);
        if (e is null)
            return;
        lastEvents.Add(eventName);
        if (lastEvents.Count > 8)
            lastEvents.RemoveAt(0);
        foreach (var sub in e.elementList)
        {
            if (!sub.enableSelf || !sub.IsProbability(random.Next(0, 100)))
                continue;
            Run(mixer, sub, parent);
        }
    }

    /// <summary>Sets a state group's current state; a playing switch container on that group changes child.</summary>
    public void ModifyStateChange(string group, string state)
    {
        if (currentStates.TryGetValue(group, out var was) && was == state)
            return;
        currentStates[group] = state;
        var mixer = Mixer;
        if (mixer is null)
            return;
        Prune();
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (p.SwitchGroup != group || p.SwitchNode is null)
                continue;
            // the old child fades out over the transition, the new one starts now
            FadeOut(mixer, p, 1f);
            playing.RemoveAt(i);
            StartNode(mixer, p.SwitchNode, p.SwitchNode.m_Name, 0f, 0f);
        }
    }

    private void Run(AudioMixer mixer, SubSoundEvent sub, Transform? parent)
    {
        var target = sub.containerTreeElement;
        switch (sub.executeSoundType)
        {
            case ExecuteSoundType.Play:
                if (target is not null)
                {
                    if (sub.MutexList.Count > 0 && IsMutexed(sub))
                        return;
                    StartNode(mixer, target, target.m_Name, sub.DelayTime, sub.FadeTime);
                }
                break;
            case ExecuteSoundType.Stop:
                if (target is not null)
                    StopNamed(mixer, target.m_Name, sub.FadeTime);
                break;
            case ExecuteSoundType.StopAll:
                StopNamed(mixer, null, sub.FadeTime);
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
        }
    }

    private bool IsMutexed(SubSoundEvent sub)
    {
        Prune();
        var now = Mixer?.DspTime ?? 0;
        foreach (var m in sub.MutexList)
        {
            var node = m.referenceContainerBox?.GetContainerTreeElement();
            if (node is null)
                continue;
            var name = node.m_Name;
            double length = m.mutexLength >= 0 ? m.mutexLength : (node.referenceContainer as QZSoundConfig)?.GetClipLength() ?? 0f;
            foreach (var p in playing)
            {
                if ((p.Top == name || p.Container == name) && now - p.StartedAt < length)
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
                ForChildren(node, child => StartNode(mixer, child, top, delay, fade));
                return;
            case ContainerType.SequenceContainer:
                if (node.children is { Count: > 0 } seq && seq[0] is ContainerTreeElement first)
                    StartNode(mixer, first, top, delay, fade);
                return;
            case ContainerType.RandomContainer:
            {
                var kids = Kids(node);
                if (kids.Count == 0)
                    return;
                var rc = container as RandomContainer;
                var pick = random.Next(kids.Count);
                if (rc is { avoidRepeatingLast: true } && kids.Count > 1 && pick == rc.LastIndex)
                    pick = (pick + 1 + random.Next(kids.Count - 1)) % kids.Count;
                if (rc is not null)
                    rc.LastIndex = pick;
                StartNode(mixer, kids[pick], top, delay, fade);
                return;
            }
            case ContainerType.SwitchContainer:
            {
                if (container is not SwitchContainer sc)
                    return;
                var group = GameSyncsAsset.Instance?.GetStateElementByGuid(sc.selectGroupGuid);
                var groupName = group?.m_Name ?? string.Empty;
                // a second start of a switch that already sounds adds nothing (one bed per level)
                foreach (var p in playing)
                {
                    if (p.SwitchNode == node && mixer.IsPlaying(p.Voice))
                        return;
                }
                var stateName = GetState(groupName);
                var state = stateName is null || group?.children is null ? null
                    : group.children.OfType<StateElement>().FirstOrDefault(s => s.m_Name == stateName);
                var childGuids = state is null ? null : sc.assignedObjectsBox.GetBoxData(state._uniqueID)?.containerGuid;
                if (childGuids is null)
                    return;
                foreach (var child in Kids(node))
                {
                    if (childGuids.Contains(child.GetUniqueID()))
                        StartLeaf(mixer, child, top, delay, fade, node, groupName);
                }
                return;
            }
            case ContainerType.SoundSFX:
            case ContainerType.SoundVoice:
            case ContainerType.BGM:
            case ContainerType.ClipContainer:
                StartLeaf(mixer, node, top, delay, fade, null, null);
                return;
        }
    }

    private void StartLeaf(AudioMixer mixer, ContainerTreeElement node, string top, float delay, float fade, ContainerTreeElement? switchNode, string? switchGroup)
    {
        if (node.containerType is ContainerType.RandomContainer or ContainerType.SequenceContainer or ContainerType.BlendContainer or ContainerType.SwitchContainer)
        {
            StartNode(mixer, node, top, delay, fade);
            return;
        }
        if (node.referenceContainer is not QZSoundConfig sound || sound.GetClip() is not { } clip)
        {
            // no clip timing: nothing starts and nothing waits for it
            SoundLog.Log("没有获取到该容器的AudioClipInfo " + node.m_Name, LogTag.SystemLog);
            return;
        }
        var chain = ContainerChain.GetChain(node);
        var gain = Math.Clamp(ContainerChain.GetAuthoredGain(chain), 0f, 1f);
        var pitch = Math.Clamp(ContainerChain.GetAuthoredPitch(chain), 0.01f, 3f);
        var loops = 0;
        var loop = sound.GetIsLoop(ref loops) && sound.mLoopModeBox.mLoopsType == LoopsType.Inifinite;
        var group = mixer.FindGroup(GroupOf(node));
        var start = mixer.MixedFrames + AudioMixer.FrameOf(Math.Max(0f, delay + ContainerChain.GetDelay(node)));
        var voice = mixer.Play(new MixerVoiceStart(clip)
        {
            Volume = gain,
            Pitch = pitch,
            Loop = loop,
            Priority = ContainerChain.GetPriority(node),
            Group = group >= 0 ? group : AudioMixer.MasterGroup,
            StartFrame = start,
        });
        if (!voice.IsValid)
            return;
        playing.Add(new Playing(voice, node.m_Name, top, mixer.DspTime, switchNode, switchGroup));
    }

    /// <summary>The container's own mixer group (the bank gives every container its group, inherited or not).</summary>
    private static string GroupOf(ContainerTreeElement node) =>
        node.referenceContainer?.mSoundSourceConfig.MixerGroupBox.audioGroupName is { Length: > 0 } name ? name : "Master";

    private void StopNamed(AudioMixer mixer, string? name, float fade)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var p = playing[i];
            if (name is not null && p.Container != name && p.Top != name)
                continue;
            FadeOut(mixer, p, fade);
            playing.RemoveAt(i);
        }
    }

    private static void FadeOut(AudioMixer mixer, Playing p, float fade)
    {
        if (fade <= 0f)
        {
            mixer.Stop(p.Voice);
            return;
        }
        // the mixer ramps volume per block: a fade is a scheduled end after a volume ramp of the same length
        mixer.SetVolume(p.Voice, 0f);
        mixer.SetScheduledEnd(p.Voice, mixer.MixedFrames + AudioMixer.FrameOf(Math.Min(fade, 0.01)));
    }

    private void SetMute(AudioMixer mixer, string groupName, string key, bool mute)
    {
        var group = mixer.FindGroup(groupName);
        if (group >= 0)
            mixer.SetGroupMute(group, mute);
        if (flags.Get(key) != mute)
            flags.Set(key, mute);
    }

    private void ApplySavedFlags(AudioMixer mixer)
    {
        if (flagsApplied)
            return;
        flagsApplied = true;
        SetMute(mixer, "BGM", BgmMuteKey, flags.Get(BgmMuteKey));
        SetMute(mixer, "SFX", SfxMuteKey, flags.Get(SfxMuteKey));
        SetMute(mixer, "VO", VoMuteKey, flags.Get(VoMuteKey));
    }

    private void Prune()
    {
        var mixer = Mixer;
        if (mixer is null)
            return;
        playing.RemoveAll(p => !mixer.IsPlaying(p.Voice));
    }

    private static List<ContainerTreeElement> Kids(ContainerTreeElement node)
    {
        var list = new List<ContainerTreeElement>();
        ForChildren(node, list.Add);
        return list;
    }

    private static void ForChildren(ContainerTreeElement node, Action<ContainerTreeElement> each)
    {
        if (node.children is null)
            return;
        foreach (var c in node.children)
        {
            if (c is ContainerTreeElement k)
                each(k);
        }
    }

    private sealed record Playing(VoiceId Voice, string Container, string Top, double StartedAt, ContainerTreeElement? SwitchNode, string? SwitchGroup);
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
