/*
 * Checks a compiled sound bank and gives back one text line per broken rule. CheckSoundBank is the
 * way in: it hands a single problem list to the name, mixer and axis checks, then to
 * CheckContainer and CheckEvent for one item at a time, and last looks up the names the game
 * plays. The private checks report by adding to that list, so a failed check does not stop the
 * ones after it, and an empty result means no rule was broken. References held as ids are resolved
 * through the bank's tree and game syncs, while event settings are looked up by name.
 */
using System.Globalization;
using VARNIX.Sound;

namespace IdleGarrow.Tables;

/// <summary>The sound bank's rules: every reference resolves, every value lies in its range, every played name exists.</summary>
public static partial class ContentChecker
{
    /// <summary>Problems of a compiled bank; <paramref name="playedNames"/> are the event names the game and its tables play.</summary>
    public static List<string> CheckSoundBank(SoundBankContent bank, IEnumerable<string> playedNames)
    {
        // The list is a copy, so the findings added below do not end up in bank.Problems, and
        // checking the same bank twice does not double them.
        var p = new List<string>(bank.Problems);
        CheckSoundNames(bank, p);
        CheckMixer(bank, p);
        var syncs = bank.GameSyncs;
        CheckAxes(syncs, p);
        foreach (var node in bank.Tree.treeElements)
        {
            // Containers are found by the node's name, and a node without an entry under its name
            // is passed over without a problem.
            if (!bank.Containers.TryGetValue(node.m_Name, out var c))
                continue;
            CheckContainer(bank, node, c, p);
        }
        // The two sets are chained, not merged: if a name stands in both, both of its events are
        // checked, and the clash itself is reported by CheckSoundNames.
        foreach (var (name, e) in bank.Events.Concat(bank.DefaultEvents))
            CheckEvent(bank, name, e, p);
        // Distinct gives one problem per missing name however often it is played, and the ordinal
        // sort keeps the report in the same order whatever order the caller collects names in.
        foreach (var name in playedNames.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (bank.FindEvent(name) is null)
                p.Add("sound: the game plays \"" + name + "\", which the bank does not define");
        }
        return p;
    }

    private static void CheckSoundNames(SoundBankContent bank, List<string> p)
    {
        // names form asset paths: one file each, whatever the file system's letter case
        void Unique(IEnumerable<string> names, string what)
        {
            // Maps a name to its first spelling, so the message can show both: "Hit" followed by
            // "hit" reports that "hit" repeats "Hit". The dictionary is new for each call, so a
            // clip may share its name with an event.
            var seen = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var n in names)
            {
                if (SoundNameProblem(n) is { } why)
                    p.Add("sound: " + what + " name \"" + Printable(n) + "\" " + why);
                if (!seen.TryAdd(n, n))
                    p.Add("sound: " + what + " name \"" + n + "\" repeats \"" + seen[n] + "\" (names must differ ignoring case)");
            }
        }
        // The first item of the tree and of the event list is left out of the name rules; the
        // dictionaries below are taken whole.
        Unique(bank.Tree.treeElements.Skip(1).Select(static e => e.m_Name), "container");
        // Listed and default events go through one call so that a name used in both counts as a
        // repeat.
        Unique(bank.EventList.soundEventList.Skip(1).Select(static e => e.m_Name).Concat(bank.DefaultEvents.Keys), "event");
        Unique(bank.Clips.Keys, "clip");
    }

    /// <summary>Why a name cannot be an asset name, or null: no separators, "..", control characters or blanks at the ends.</summary>
    public static string? SoundNameProblem(string name)
    {
        // The first matching reason wins, so the order matters: a name of blanks alone is called
        // empty here and does not reach the test for blanks at the ends.
        if (string.IsNullOrWhiteSpace(name))
            return "is empty";
        if (name.Contains('/') || name.Contains('\\'))
            return "holds a path separator";
        if (name.Contains("..", StringComparison.Ordinal))
            return "holds \"..\"";
        // Must stand before the Trim test, because Trim also removes line breaks and tabs: a name
        // ending in a line break is reported for its control character, not for a blank.
        if (name.Any(char.IsControl))
            return "holds a control character";
        if (name.Trim().Length != name.Length)
            return "begins or ends with a blank";
        return null;
    }

    /// <summary>
    /// Swaps each control character for "?", so a name with a line break in it cannot split its
    /// problem over two lines.
    /// </summary>
    private static string Printable(string s) => new(s.Select(static c => char.IsControl(c) ? '?' : c).ToArray());

    private static void CheckMixer(SoundBankContent bank, List<string> p)
    {
        var list = bank.MixerList.mixerList;
        // The count is tested first because list[1] would throw on a shorter list. Position, exact
        // name and depth must all match, so "Master" at another index is still reported.
        if (list.Count < 2 || list[1].m_Name != "Master" || list[1].m_Depth != 1)
            p.Add("sound: the mixer list has no \"Master\" group at item 1");
        foreach (var g in bank.Mixer.groups)
        {
            // An empty parent is allowed and marks a group that names none; otherwise the parent
            // must match a group name exactly, letter case included.
            if (!string.IsNullOrEmpty(g.parent) && !bank.Mixer.groups.Exists(x => x.name == g.parent))
                p.Add("sound: mixer group \"" + g.name + "\" names the missing parent \"" + g.parent + "\"");
        }
    }

    private static void CheckAxes(GameSyncsAsset syncs, List<string> p)
    {
        foreach (var e in syncs.gameParameterElements)
        {
            if (e.ElementType != GameSyncsElementType.Group)
                continue;
            var a = e.xAxis;
            // Written as a negated "greater than" so that NaN is caught too, since comparisons
            // with NaN are false. Equal bounds such as 0 and 0 are also refused. The default is
            // tested only once the bounds are in order, and may equal either of them.
            if (!(a.maxValue > a.minValue))
                p.Add("sound: game parameter \"" + e.m_Name + "\" has max " + F(a.maxValue) + " not above min " + F(a.minValue));
            else if (a.defaultValue < a.minValue || a.defaultValue > a.maxValue)
                p.Add("sound: game parameter \"" + e.m_Name + "\" has its default " + F(a.defaultValue) + " outside " + F(a.minValue) + ".." + F(a.maxValue));
        }
        foreach (var s in syncs.switchElements)
        {
            // Ranges count only when the group follows a game parameter; leftover range data on
            // other groups is ignored.
            if (!s.useGameParameter)
                continue;
            if (syncs.GetGameParameterElementByGuid(s.selectGameParameter) is null)
                p.Add("sound: switch group \"" + s.m_Name + "\" follows a game parameter that is not defined");
            foreach (var d in s.useGameParameterData)
            {
                if (syncs.GetSwitchElementByGuid(d.switchGuid) is null)
                    p.Add("sound: switch group \"" + s.m_Name + "\" gives ranges to a switch that is not defined");
                foreach (var r in d.valueArea)
                {
                    // An empty range such as 0.5 to 0.5 is a problem, as is one with NaN at either
                    // end.
                    if (!(r.x < r.y))
                        p.Add("sound: switch group \"" + s.m_Name + "\" has a range from " + F(r.x) + " to " + F(r.y) + " (from must be below to)");
                }
            }
        }
    }

    private static void CheckContainer(SoundBankContent bank, ContainerTreeElement node, ContainerBase c, List<string> p)
    {
        var n = "sound: container \"" + node.m_Name + "\"";
        var cfg = c.mSoundSourceConfig;
        Range(p, n + " volume", cfg.mVolume, SoundSourceConfig.MinVolume, SoundSourceConfig.MaxVolume);
        Range(p, n + " pitch", cfg.mPitch, SoundSourceConfig.MinPitch, SoundSourceConfig.MaxPitch);
        Range(p, n + " low-pass", cfg.PassFilter.lpfPercent, 0f, 100f);
        Range(p, n + " high-pass", cfg.PassFilter.hpfPercent, 0f, 100f);
        // The count matters only while the limit is switched on, and 0 is accepted.
        if (cfg.mAudioLimitBox is { limitSound: true, limitCount: < 0 })
            p.Add(n + " limits to " + cfg.mAudioLimitBox.limitCount + " plays (0 or more)");
        if (c is RandomContainer { lastCount: < 1 } r)
            p.Add(n + " avoids the last " + r.lastCount + " children (1 or more)");
        if (!bank.Mixer.groups.Exists(g => g.name == cfg.MixerGroupBox.audioGroupName))
            p.Add(n + " plays into the missing mixer group \"" + cfg.MixerGroupBox.audioGroupName + "\"");
        if (c is QZSoundConfig sound && sound.mSoundSourceConfig3D is { mIsSound3D: true } d3 && !(d3.mMinDistance < d3.mMaxDistance))
            p.Add(n + " has its 3D minimum distance " + F(d3.mMinDistance) + " not below its maximum " + F(d3.mMaxDistance));
        if (c is SoundEmptyContainer { mEmptyLength: < 0f })
            p.Add(n + " has a negative empty length");
        if (c.IsNormalContainer)
        {
            // A voice container holds several clip lists, which are joined into one here. Other
            // kinds, and a missing clip box, give null, which the next test reports just like an
            // empty list.
            var clips = c switch
            {
                SoundSfxContainer s => s.mReferenceClipBox?.clipInfoList,
                SoundVoiceContainer v => v.mReferenceMultiClipBox?.clipInfoList.SelectMany(static l => l.infoBox.clipInfoList).ToList(),
                _ => null,
            };
            if (clips is not { Count: > 0 })
                p.Add(n + " holds no clip");
            foreach (var clip in clips ?? [])
            {
                // Knowing the clip's name is not enough: the stored path must also equal the one
                // the bank forms from that name, so an outdated path is reported as well.
                if (!bank.Clips.ContainsKey(clip.nameStr) || clip.clipFullPath != bank.ClipPath(clip.nameStr))
                    p.Add(n + " names the clip \"" + clip.nameStr + "\", which the build does not make");
            }
        }
        // Ids of the direct children only; a grandchild does not count. The play list and the
        // switch assignments below are both held against this set, and a node without children
        // makes each of their entries a problem.
        var children = new HashSet<string>((node.children ?? []).OfType<ContainerTreeElement>().Select(static ch => ch.GetUniqueID()), StringComparer.Ordinal);
        if (c is SequenceContainer seq)
        {
            foreach (var id in seq._sequencePlayListBox.playList)
            {
                if (!children.Contains(id))
                    p.Add(n + " plays a list entry that is not one of its children (" + NameOf(bank, id) + ")");
            }
        }
        if (c is SwitchContainer sw)
        {
            var isState = sw.selectElementType == "State";
            // With an unknown kind there is no table to look in, so that one problem stands for
            // the group, default and assignment checks.
            if (sw.selectElementType is not ("State" or "Switch"))
            {
                p.Add(n + " follows \"" + sw.selectElementType + "\" (a \"State\" or \"Switch\" group)");
            }
            else
            {
                // The id must lead to an element of type Group; the id of a single state or switch
                // is refused even though it exists.
                var groupFound = isState ? bank.GameSyncs.GetStateElementByGuid(sw.selectGroupGuid) is { ElementType: GameSyncsElementType.Group }
                    : bank.GameSyncs.GetSwitchElementByGuid(sw.selectGroupGuid) is { ElementType: GameSyncsElementType.Group };
                if (!groupFound)
                    p.Add(n + " follows a " + sw.selectElementType.ToLowerInvariant() + " group that is not defined");
                // Looks in the same table as the group test, but accepts only a MinUnit, that is a
                // single state or switch and not its group.
                bool Unit(string id) => isState ? bank.GameSyncs.GetStateElementByGuid(id) is { ElementType: GameSyncsElementType.MinUnit }
                    : bank.GameSyncs.GetSwitchElementByGuid(id) is { ElementType: GameSyncsElementType.MinUnit };
                // An empty default is allowed; only one that is set has to resolve.
                if (!string.IsNullOrEmpty(sw.selectMinUnitGuid) && !Unit(sw.selectMinUnitGuid))
                    p.Add(n + " defaults to a " + sw.selectElementType.ToLowerInvariant() + " that is not defined");
                foreach (var a in sw.assignedObjectsBox.assignedObjectsBoxData)
                {
                    if (!Unit(a.switchOrStateGuid))
                        p.Add(n + " assigns children to a " + sw.selectElementType.ToLowerInvariant() + " that is not defined");
                    foreach (var id in a.containerGuid)
                    {
                        if (!children.Contains(id))
                            p.Add(n + " assigns a container that is not one of its children (" + NameOf(bank, id) + ")");
                    }
                }
            }
        }
        foreach (var g in c.targetStates.groupData)
        {
            if (bank.GameSyncs.GetStateElementByGuid(g.stateGroupGuid) is not { ElementType: GameSyncsElementType.Group })
            {
                p.Add(n + " reacts to a state group that is not defined");
                // Skips the group's states, so a missing group gives one problem and not a further
                // one for each state under it.
                continue;
            }
            foreach (var s in g.statesData ?? [])
            {
                if (bank.GameSyncs.GetStateElementByGuid(s.stateElementGuid) is not { ElementType: GameSyncsElementType.MinUnit })
                    p.Add(n + " gives offsets to a state that is not defined");
            }
        }
        foreach (var item in c.rtpcBox.curveDataList)
        {
            if (bank.GameSyncs.GetGameParameterElementByGuid(item.xAxisUniqueID) is null)
                p.Add(n + " has an RTPC curve on a game parameter that is not defined");
            if (item.GetCurveYAxisType().index < 0)
                p.Add(n + " has an RTPC curve on no property");
            // A missing curve and missing keys both become an empty list: one problem is added and
            // the loop below does not run.
            var keys = item.curve?.keys ?? [];
            if (keys.Count == 0)
                p.Add(n + " has an RTPC curve without keys");
            for (var i = 0; i < keys.Count; i++)
            {
                var k = keys[i];
                // Key times lie in 0..1, ends included, whatever the parameter's own minimum and
                // maximum are. Each must be above the one before: with times 0, 0.5, 0.5 the last
                // is reported as key 2, counted from 0. The first key has no predecessor, so only
                // its range is tested.
                if (k.time < 0f || k.time > 1f || (i > 0 && !(k.time > keys[i - 1].time)))
                    p.Add(n + " has RTPC key times that do not rise strictly within 0..1 (key " + i + " at " + F(k.time) + ")");
                if (k.value < 0f || k.value > 1f)
                    p.Add(n + " has an RTPC key value " + F(k.value) + " outside 0..1");
            }
        }
    }

    private static void CheckEvent(SoundBankContent bank, string name, SoundEvent e, List<string> p)
    {
        var n = "sound: event \"" + name + "\"";
        if (e.elementList.Count == 0)
            p.Add(n + " has no sub-events");
        for (var i = 0; i < e.elementList.Count; i++)
        {
            var s = e.elementList[i];
            // Sub-events are numbered from 1 in the messages, unlike the curve keys, which count
            // from 0.
            var at = n + " sub-event " + (i + 1) + " (" + s.executeSoundType + ")";
            // The target is tested only for actions that need or control a container; for others
            // the box may stay unset.
            if (RuntimeUtils.NeedsContainer(s.executeSoundType) || RuntimeUtils.IsControlContainerState(s.executeSoundType))
            {
                if (!Resolves(bank, s.referenceContainerBox))
                    p.Add(at + " targets \"" + s.referenceContainerBox.referenceName + "\", which is no container");
            }
            var box = s.selectGameSyncsElementBox;
            switch (s.executeSoundType)
            {
                case ExecuteSoundType.SetState:
                    // The pattern fails both for an unknown name and for an element that is not a
                    // group. The state is looked up only inside a group that was found, so one
                    // wrong group name gives one problem.
                    if (GameSyncsAsset.GetElementByName(bank.GameSyncs.stateElements, box.groupName) is not { ElementType: GameSyncsElementType.Group } sg)
                        p.Add(at + " names the state group \"" + box.groupName + "\", which is not defined");
                    else if (!(sg.children ?? []).Exists(c => c.m_Name == box.minUnitName))
                        p.Add(at + " names the state \"" + box.minUnitName + "\", which group \"" + box.groupName + "\" does not define");
                    break;
                case ExecuteSoundType.SetSwitch:
                    if (GameSyncsAsset.GetElementByName(bank.GameSyncs.switchElements, box.groupName) is not { ElementType: GameSyncsElementType.Group } wg)
                        p.Add(at + " names the switch group \"" + box.groupName + "\", which is not defined");
                    else if (!(wg.children ?? []).Exists(c => c.m_Name == box.minUnitName))
                        p.Add(at + " names the switch \"" + box.minUnitName + "\", which group \"" + box.groupName + "\" does not define");
                    break;
                case ExecuteSoundType.SetGameParameter or ExecuteSoundType.ResetGameParameter:
                    // Only the parameter's name has to resolve; unlike the cases above, neither
                    // its element type nor a unit name is tested.
                    if (GameSyncsAsset.GetElementByName(bank.GameSyncs.gameParameterElements, box.groupName) is null)
                        p.Add(at + " names the game parameter \"" + box.groupName + "\", which is not defined");
                    break;
            }
            Range(p, at + " probability", s.mProbability, 0f, 100f);
            if (s.mSubEventDelay < 0f || s.mFade < 0f)
                p.Add(at + " has a negative delay or fade");
            // The "or" belongs to the pattern, so the Absolute condition holds for both filter
            // types. Other value types are not held to the limits: -20 is accepted unless the
            // value is absolute.
            if (s.executeSoundType is ExecuteSoundType.SetLPF or ExecuteSoundType.SetHPF && s.valueType == SetValueType.Absolute)
                Range(p, at + " filter amount", s.mSetData, 0f, 100f);
            if (s.executeSoundType == ExecuteSoundType.SetPitch && s.valueType == SetValueType.Absolute)
                Range(p, at + " pitch", s.mSetData, SoundSourceConfig.MinPitch, SoundSourceConfig.MaxPitch);
            foreach (var m in s.MutexList)
            {
                if (!Resolves(bank, m.referenceContainerBox))
                    p.Add(at + " has the mutex entry \"" + m.referenceContainerBox.referenceName + "\", which is no container");
            }
            foreach (var g in s.IgnoreList)
            {
                if (!Resolves(bank, g.referenceContainerBox))
                    p.Add(at + " has the ignore entry \"" + g.referenceContainerBox.referenceName + "\", which is no container");
            }
        }
    }

    /// <summary>
    /// A reference is good when its id is set, is found in the tree and leads to a node that is not
    /// a root, folder or clip. The id decides; referenceName serves only the messages.
    /// </summary>
    private static bool Resolves(SoundBankContent bank, ReferenceContainerBox box) =>
        !IDHelper.IsEmptyGuid(box.containerTreeElementUniqueID) && bank.Tree.FindByUniqueID(box.containerTreeElementUniqueID) is { } node
        && node.containerType is not (ContainerType.Root or ContainerType.VirtualFolder or ContainerType.ClipContainer);

    /// <summary>
    /// Falls back to the raw id, so a dangling reference can still be searched for in the data.
    /// </summary>
    private static string NameOf(SoundBankContent bank, string id) => bank.Tree.FindByUniqueID(id)?.m_Name ?? "unknown id " + id;

    private static void Range(List<string> p, string what, float v, float min, float max)
    {
        // Both bounds are allowed values: a probability of 100 passes and 100.5 is reported. NaN
        // needs its own test because both comparisons are false for it.
        if (v < min || v > max || float.IsNaN(v))
            p.Add(what + " " + F(v) + " is outside " + F(min) + ".." + F(max));
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. At most three decimals
    /// are shown, while the checks compare the full value, so 1.0004 prints as 1.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
