/*
 * Turns the texts held by a Source record into one in-memory SoundBankContent, reading no files
 * itself. Compile runs the readers in a fixed order: mixer and game syncs, then containers, then
 * events, which look containers up by name, and last the default events and the linking of the
 * trees. References between objects are ids computed from names, so a reader can point at
 * something without finding it first. The readers share the bank and a list of problems: many
 * authoring mistakes are noted there with a fallback value, and compiling goes on. Callers should
 * therefore look at the bank's Problems before using the result.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VARNIX.Sound;

/// <summary>
/// Compiles the authored sound bank (content/sound/: mixer.json, containers.json, events.tsv, gamesyncs.json and
/// the clip names of clips.json) into the bank's objects: flat depth-first lists, one container per tree node and
/// one event asset per event, the eight default events. Unique ids derive from names, so a rebuild is
/// byte-identical. Authored containers give only the fields that differ from a new container of their kind.
/// </summary>
public static class SoundBankCompiler
{
    /// <summary>
    /// The root used when a Source names none; it goes into the bank's RootPath and from there into
    /// the default events' asset paths.
    /// </summary>
    public const string DefaultRootPath = "Assets/Game/IdleGarrow/Audio/";
    /// <summary>
    /// Also the text the root container's id is made from, so changing it changes that id.
    /// </summary>
    public const string TreeRootName = "Audio_Mixer";
    public const string EventRootName = "Event";
    public const string MixerRootName = "SoundMixer";

    /// <summary>The events.tsv columns, in order.</summary>
    public static readonly string[] EventColumns = ["event", "kind", "target", "delay", "fade", "set", "valueType", "probability", "mutex", "ignore"];

    /// <summary>
    /// The first four values are the file contents, not paths. Clips maps a clip name to its
    /// length, which ClipLengthOf uses as the default mutex length.
    /// </summary>
    public sealed record Source(string MixerJson, string ContainersJson, string EventsTsv, string GameSyncsJson, IReadOnlyDictionary<string, float> Clips, string RootPath = DefaultRootPath);

    /// <summary>A GUID text made from a name (an MD5 of the kind and the name), the same on every build.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "a name-based (version 3) GUID is an MD5 of the name by definition")]
    public static string NameGuid(string kind, string name)
    {
        // The line break keeps kind and name apart, so kind "a" with name "bc" does not hash the
        // same text as kind "ab" with name "c". Any change to this text changes the ids of the
        // whole bank.
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(kind + "\n" + name));
        hash[6] = (byte)((hash[6] & 0x0F) | 0x30); // version 3: name-based
        // Sets the top two bits to 10, the GUID variant, and keeps the other six: 0xFF becomes
        // 0xBF.
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        return new Guid(hash).ToString();
    }

    /// <summary>
    /// Returns a bank even when the input has mistakes; what was noticed on the way is in its
    /// Problems.
    /// </summary>
    public static SoundBankContent Compile(Source source)
    {
        var problems = new List<string>();
        var mixer = ReadMixer(source.MixerJson, problems, out var mixerList);
        var syncs = ReadGameSyncs(source.GameSyncsJson, problems);
        var tree = new TreeAsset();
        var events = new EventListAsset();
        var root = new QZSoundResources();
        root.InitDefault(tree, events, mixerList);
        var bank = new SoundBankContent { RootPath = source.RootPath, Root = root, GameSyncs = syncs, Mixer = mixer };
        // Must come before ReadEvents, which reads clip lengths from the bank for mutex entries
        // that give none.
        foreach (var (k, v) in source.Clips)
            bank.Clips[k] = v;
        // Containers go before events: Reference takes the container kind from the tree and
        // ClipLengthOf reads bank.Containers. The other way round, event references would get the
        // kind Root and default mutex lengths would be -1.
        ReadContainers(source.ContainersJson, bank, problems);
        ReadEvents(source.EventsTsv, bank, problems);
        AddDefaultEvents(bank);
        // link the trees as a load would, so checks and listings see parents and children
        root.isNeedSerialize = true;
        try
        {
            root.UpdateSerialize();
            syncs.Link();
        }
        catch (ArgumentException e)
        {
            // An ArgumentException from either call becomes a problem entry, and the bank is still
            // returned. If UpdateSerialize throws, the syncs are not linked. Other exception types
            // pass through to the caller.
            problems.Add("the bank's trees do not link: " + e.Message);
        }
        // Copied last so that problems from linking are included too.
        bank.Problems.AddRange(problems);
        return bank;
    }

    // ---- mixer -------------------------------------------------------------------------------------------------

    private static SoundMixerAsset ReadMixer(string json, List<string> problems, out MixerListAsset list)
    {
        var mixer = new SoundMixerAsset();
        // The local function Add below needs this second variable, since C# does not let a local
        // function capture an out parameter. Both names refer to the same list, so the early
        // return also hands back a list holding the root.
        var made = new MixerListAsset();
        list = made;
        made.mixerList.Add(new MixerTreeElement(MixerRootName, 0, MixerNodeType.Mixer));
        // Text that does not parse gives two problems: the parser's message and this one.
        if (Parse(json, "mixer.json", problems) is not JsonObject doc || doc["groups"] is not JsonArray groups)
        {
            problems.Add("mixer.json: no \"groups\" list");
            return mixer;
        }
        // Depths are worked out in authored order, so a parent has to be listed before its
        // children. With Master, then SFX under it, then Steps under SFX, the depths are 1, 2 and
        // 3. A parent not seen yet counts as depth 1.
        var depthOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var g in groups.OfType<JsonObject>())
        {
            var name = Str(g, "name");
            var parent = Str(g, "parent");
            var data = new SoundMixerGroupData { name = name, parent = parent, volume = Num(g, "volume", 0f) };
            mixer.groups.Add(data);
            mixer.subAssets.Add(name);
            var depth = string.IsNullOrEmpty(parent) ? 1 : depthOf.GetValueOrDefault(parent, 1) + 1;
            depthOf[name] = depth;
        }
        // depth-first: each group after its parent and the parent's earlier children
        void Add(string? parent)
        {
            // Walks down from the groups without a parent, treating an empty parent as null. A
            // group whose parent names no listed group is never reached: it stays in mixer.groups
            // but gets no tree element.
            foreach (var g in mixer.groups.Where(g => (string.IsNullOrEmpty(g.parent) ? null : g.parent) == parent))
            {
                var depth = depthOf[g.name];
                // Depth 1 means a group without a parent, and that is what makes it a GroupMaster.
                made.mixerList.Add(new MixerTreeElement(g.name, depth, depth == 1 ? MixerNodeType.GroupMaster : MixerNodeType.Group));
                Add(g.name);
            }
        }
        Add(null);
        return mixer;
    }

    // ---- game syncs --------------------------------------------------------------------------------------------

    private static GameSyncsAsset ReadGameSyncs(string json, List<string> problems)
    {
        var asset = new GameSyncsAsset();
        // Each of the three lists starts with its root at depth 0. Groups follow at depth 1 and
        // their states or switches at depth 2, directly behind their group, because the hierarchy
        // is held by order and depth.
        asset.stateElements.Add(Sync(new StateElement("States", 0, GameSyncsElementType.Root)));
        asset.switchElements.Add(Sync(new SwitchElement("Switches", 0, GameSyncsElementType.Root)));
        asset.gameParameterElements.Add(Sync(new GameParameterElement("Game Parameters", 0, GameSyncsElementType.Root)));
        // With unreadable JSON the asset still holds its three roots.
        if (Parse(json, "gamesyncs.json", problems) is not JsonObject doc)
            return asset;
        // A missing list counts as empty, and entries that are not objects are skipped without a
        // problem.
        foreach (var p in (doc["parameters"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var e = Sync(new GameParameterElement(Str(p, "name"), 1, GameSyncsElementType.Group));
            // A parameter without authored numbers runs from 0 to 100 and starts at 50.
            e.xAxis.minValue = Num(p, "min", 0f);
            e.xAxis.maxValue = Num(p, "max", 100f);
            e.xAxis.defaultValue = Num(p, "default", 50f);
            e.xAxis.interpolationMode = (int)Enum<InterpolationMode>(p, "interpolation", InterpolationMode.None, problems);
            e.xAxis.SetSlewRateAttack(Num(p, "slewRateAttack", 0f));
            e.xAxis.SetSlewRateRelease(Num(p, "slewRateRelease", 0f));
            e.xAxis.SetFilteringAttack(Num(p, "filteringAttack", 0f));
            e.xAxis.SetFilteringRelease(Num(p, "filteringRelease", 0f));
            asset.gameParameterElements.Add(e);
        }
        foreach (var g in (doc["states"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var group = Sync(new StateElement(Str(g, "group"), 1, GameSyncsElementType.Group));
            var names = (g["states"] as JsonArray ?? []).Select(n => n?.ToString() ?? string.Empty).ToList();
            group.stateGroupTransition.defaultTransitionTime = Num(g, "defaultTransitionTime", 1f);
            // -1 marks "not authored", so that an authored 0 still creates entries with an instant
            // transition time.
            var time = Num(g, "transitionTime", -1f);
            if (time >= 0f)
            {
                // one bidirectional entry per pair of states
                for (var i = 0; i < names.Count; i++)
                {
                    // Starting j at i + 1 gives each pair once and none from a state to itself: A,
                    // B, C yields A-B, A-C and B-C.
                    for (var j = i + 1; j < names.Count; j++)
                        group.stateGroupTransition.transitionList!.Add(new TransitionData { fromName = names[i], toName = names[j], time = time, bidirectional = true });
                }
            }
            // These are added behind the pair entries and not merged with them, so two states can
            // have both. They run one way unless "bidirectional" is true.
            foreach (var t in (g["transitions"] as JsonArray ?? []).OfType<JsonObject>())
                group.stateGroupTransition.transitionList!.Add(new TransitionData { fromName = Str(t, "from"), toName = Str(t, "to"), time = Num(t, "time", 0f), bidirectional = Bool(t, "bidirectional") });
            asset.stateElements.Add(group);
            // The group name goes into the id, so a state "On" in two groups gets two different
            // ids.
            foreach (var n in names)
                asset.stateElements.Add(Sync(new StateElement(n, 2, GameSyncsElementType.MinUnit), group.m_Name));
        }
        foreach (var g in (doc["switches"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var group = Sync(new SwitchElement(Str(g, "group"), 1, GameSyncsElementType.Group));
            var names = (g["switches"] as JsonArray ?? []).Select(n => n?.ToString() ?? string.Empty).ToList();
            // Naming a parameter makes it drive the switch group. Without one, "ranges" is not
            // read.
            if (Str(g, "parameter") is { Length: > 0 } parameter)
            {
                group.useGameParameter = true;
                group.selectGameParameter = NameGuid("parameter", parameter);
                foreach (var (sw, ranges) in g["ranges"] as JsonObject ?? [])
                {
                    // A switch may own several ranges: [[0, 30], [60, 100]] becomes two
                    // SoundVector2 values. Each range needs two numbers.
                    var area = (ranges as JsonArray ?? []).OfType<JsonArray>().Select(r => new SoundVector2(r[0]!.GetValue<float>(), r[1]!.GetValue<float>())).ToList();
                    // The id is built here by hand and has to match the one Sync gives the switch
                    // element: kind "switch" and "group/name". The names under "ranges" are not
                    // compared with the "switches" list.
                    group.useGameParameterData.Add(new SwitchUseGameParameterData(NameGuid("switch", group.m_Name + "/" + sw), area));
                }
            }
            asset.switchElements.Add(group);
            foreach (var n in names)
                asset.switchElements.Add(Sync(new SwitchElement(n, 2, GameSyncsElementType.MinUnit), group.m_Name));
        }
        return asset;
    }

    /// <summary>
    /// Gives an element its id from its type, its level and its name. The kind texts must stay the
    /// same as those in StateGroupGuid, StateGuid and the NameGuid calls for switches and
    /// parameters, or references stop matching. Roots take the same kind as groups.
    /// </summary>
    private static T Sync<T>(T element, string? group = null) where T : GameSyncsTreeElement
    {
        var kind = element switch
        {
            StateElement => element.ElementType == GameSyncsElementType.MinUnit ? "state" : "stategroup",
            SwitchElement => element.ElementType == GameSyncsElementType.MinUnit ? "switch" : "switchgroup",
            _ => "parameter",
        };
        element.SetUniqueID(NameGuid(kind, group is null ? element.m_Name : group + "/" + element.m_Name));
        return element;
    }

    /// <summary>
    /// Repeats the id Sync gives a state group, so containers can refer to it by name alone.
    /// </summary>
    public static string StateGroupGuid(string group) => NameGuid("stategroup", group);

    /// <summary>
    /// The state's id includes its group: state "Low" of group "Health" hashes "Health/Low", as
    /// Sync does.
    /// </summary>
    public static string StateGuid(string group, string state) => NameGuid("state", group + "/" + state);

    // ---- containers --------------------------------------------------------------------------------------------

    private static void ReadContainers(string json, SoundBankContent bank, List<string> problems)
    {
        var tree = bank.Tree;
        // Added before parsing, so the tree has its root even when containers.json cannot be read.
        var rootNode = new ContainerTreeElement(null, TreeRootName, 0, ContainerType.Root) { uniqueIDBox = new UniqueIDBox(NameGuid("container", TreeRootName)) };
        tree.treeElements.Add(rootNode);
        if (Parse(json, "containers.json", problems) is not JsonObject doc)
            return;
        // Collects the nodes that have a container, with their JSON, for a second pass after the
        // whole tree is built.
        var pending = new List<(ContainerTreeElement Node, JsonObject Authored)>();
        // Top-level containers that name no mixer group go to "Master".
        foreach (var child in (doc["children"] as JsonArray ?? []).OfType<JsonObject>())
            AddNode(child, 1, "Master", bank, pending, problems);
        // references by name (play lists, switch assignments) once every node has its id
        foreach (var (node, authored) in pending)
            ApplyReferences(node, authored, bank, problems);
    }

    /// <summary>
    /// Adds the node and then its children, which produces the flat depth-first tree list. The
    /// mixer group is handed down: under a parent with group "SFX", a child that names none also
    /// gets "SFX", until a descendant names another.
    /// </summary>
    private static void AddNode(JsonObject a, int depth, string inheritedGroup, SoundBankContent bank, List<(ContainerTreeElement, JsonObject)> pending, List<string> problems)
    {
        var name = Str(a, "name");
        // A missing kind means ActorMixer. An unknown one does too, but is also reported.
        var kind = Enum<ContainerType>(a, "kind", ContainerType.ActorMixer, problems);
        var container = ContainerBase.Create(kind);
        var node = new ContainerTreeElement(null, name, depth, kind) { uniqueIDBox = new UniqueIDBox(NameGuid("container", name)) };
        node.mIconName = IconName(kind);
        node.Hold(container);
        bank.Tree.treeElements.Add(node);
        var group = inheritedGroup;
        // Create may give no container for a kind. Such a node stays in the tree and passes the
        // inherited group on unchanged; fields authored on it, "group" included, are not applied.
        if (container is not null)
        {
            group = Str(a, "group") is { Length: > 0 } g ? g : inheritedGroup;
            ApplyFields(container, a, group, bank, problems);
            // The first container keeps the name in bank.Containers. The second one's node is
            // already in the tree, with the same id, since ids come from names.
            if (!bank.Containers.TryAdd(name, container))
                problems.Add("containers.json: container \"" + name + "\" appears twice");
            pending.Add((node, a));
        }
        foreach (var child in (a["children"] as JsonArray ?? []).OfType<JsonObject>())
            AddNode(child, depth + 1, group, bank, pending, problems);
    }

    private static string IconName(ContainerType kind) => kind switch
    {
        ContainerType.ActorMixer => "Mixer_Icon",
        ContainerType.SwitchContainer => "SwitchContainer_Icon",
        ContainerType.RandomContainer => "Random_Icon",
        ContainerType.SequenceContainer => "Sequence_Icon",
        ContainerType.BlendContainer => "Blend_Icon",
        ContainerType.SoundSFX => "Sfx_Icon",
        ContainerType.SoundVoice => "Voice_Icon",
        ContainerType.SoundEmpty => "Empty_Icon",
        ContainerType.BGM => "BGM_Icon",
        ContainerType.VirtualFolder => "VirtualFolder_Icon",
        _ => "Root_Icon",
    };

    /// <summary>
    /// Copies the authored fields onto a freshly created container. Fields naming other containers
    /// are left to ApplyReferences, which runs once the tree is complete.
    /// </summary>
    private static void ApplyFields(ContainerBase c, JsonObject a, string group, SoundBankContent bank, List<string> problems)
    {
        var config = c.mSoundSourceConfig;
        config.MixerGroupBox.audioGroupName = group;
        config.MixerGroupBox.isNoParentMixer = Bool(a, "noParentMixer");
        // The container's own value is the fallback here and in the next two lines, so a field
        // left out keeps its default.
        config.mVolume = Num(a, "volume", config.mVolume);
        config.mPitch = Num(a, "pitch", config.mPitch);
        config.mDelay = Num(a, "delay", config.mDelay);
        // The presence of the key matters, not just its value: authoring a priority also makes it
        // override the parent's.
        if (a["priority"] is not null)
        {
            config.priority = (int)Num(a, "priority", 128);
            config.priorityOverrideParent = true;
        }
        ReadRange(a, "volumeRandom", config.volumeAdd);
        ReadRange(a, "pitchRandom", config.pitchAdd);
        config.PassFilter.lpfPercent = Num(a, "lpf", 0f);
        config.PassFilter.hpfPercent = Num(a, "hpf", 0f);
        if (a["limit"] is JsonObject limit)
        {
            var box = config.mAudioLimitBox ??= new AudioLimitBox();
            box.limitSound = true;
            box.limitCount = (int)Num(limit, "count", 1);
            box.discardType = Enum<DiscardType>(limit, "discard", box.discardType, problems);
            box.ignoreParent = Bool(limit, "ignoreParent");
        }
        if (a["playMode"] is not null)
        {
            var mode = Enum<PlayModeType>(a, "playMode", PlayModeType.Step, problems);
            // Other kinds have no play mode here, and a value authored on them is dropped without
            // a problem.
            switch (c)
            {
                case RandomContainer r: r.mPlayModeType = mode; break;
                case SequenceContainer s: s.mPlayModeType = mode; break;
                case SwitchContainer w: w.mPlayModeType = mode; break;
                case BlendContainer b: b.mPlayModeType = mode; break;
            }
        }
        var loop = Loop(c);
        if (loop is not null && a["loop"] is { } l)
        {
            // A number asks for that many loops, so "loop": 3 sets the count to 3. A boolean
            // switches endless looping on or off.
            if (l.GetValueKind() == JsonValueKind.Number)
            {
                loop.mIsLoop = true;
                loop.mLoopsType = LoopsType.NoOfLoops;
                loop.mLoopsCount = l.GetValue<int>();
            }
            else
            {
                loop.mIsLoop = l.GetValue<bool>();
                loop.mLoopsType = LoopsType.Inifinite;
            }
        }
        if (c is RandomContainer random && a["random"] is JsonObject rnd)
        {
            random.mRandomMode = Enum<RandomMode>(rnd, "mode", RandomMode.Standard, problems);
            random.avoidRepeatingLast = Bool(rnd, "avoidRepeat");
            random.lastCount = (int)Num(rnd, "lastCount", 1);
        }
        if (c is SoundEmptyContainer empty)
            empty.mEmptyLength = Num(a, "emptyLength", 0f);
        if (c is QZSoundConfig sound && a["is3D"] is JsonObject d3)
        {
            sound.mSoundSourceConfig3D.mIsSound3D = true;
            sound.mSoundSourceConfig3D.mMinDistance = Num(d3, "min", 1f);
            sound.mSoundSourceConfig3D.mMaxDistance = Num(d3, "max", 500f);
            sound.mSoundSourceConfig3D.mSpread = Num(d3, "spread", 180f);
        }
        // "clips" wins over "clip" when both are given. With neither, the result is null and the
        // clip box is left alone.
        var clips = (a["clips"] as JsonArray)?.Select(n => n?.ToString() ?? string.Empty).ToList()
            ?? (Str(a, "clip") is { Length: > 0 } one ? [one] : null);
        if (clips is not null)
        {
            // A voice container's plain clips go into its English box; "voices" adds the other
            // languages. Further kinds have no clip box, and authored clips on them are reported.
            var box = c switch
            {
                SoundSfxContainer sfx => sfx.mReferenceClipBox ??= new ReferenceClipBox(),
                SoundVoiceContainer voice => (voice.mReferenceMultiClipBox ??= new ReferenceMultiClipBox()).GetOrAddBox(QZLanguage.English),
                _ => null,
            };
            if (box is null)
            {
                problems.Add("containers.json: " + Str(a, "name") + " is a " + c.mContainerType + " and holds no clips");
            }
            else
            {
                foreach (var clip in clips)
                    box.clipInfoList.Add(ClipReference(clip, a["clipInfo"] as JsonObject, bank, problems));
            }
        }
        // a voice line's clips in other languages: "voices": { "French": "clip" }
        if (a["voices"] is JsonObject voices)
        {
            if (c is not SoundVoiceContainer voiceLine)
            {
                problems.Add("containers.json: " + Str(a, "name") + " is a " + c.mContainerType + " and holds no voice languages");
            }
            else
            {
                foreach (var (languageName, clip) in voices)
                {
                    if (!System.Enum.TryParse<QZLanguage>(languageName, out var language))
                    {
                        problems.Add("containers.json: " + Str(a, "name") + " names the language " + languageName + ", which is none");
                        // Skips this language and goes on with the rest.
                        continue;
                    }
                    // The container's one "clipInfo" applies to the clips of each language, though
                    // each reference gets its own ClipInfo object.
                    voiceLine.mReferenceMultiClipBox!.GetOrAddBox(language).clipInfoList.Add(ClipReference(clip?.ToString() ?? string.Empty, a["clipInfo"] as JsonObject, bank, problems));
                }
            }
        }
        if (a["states"] is JsonObject states)
        {
            foreach (var (groupName, byState) in states)
            {
                // State and group ids are computed from the names without looking them up, so a
                // misspelt group is not noticed at this point.
                var g = new ContainerStateGroup { stateGroupGuid = StateGroupGuid(groupName), statesData = [] };
                foreach (var (stateName, values) in byState as JsonObject ?? [])
                {
                    var v = values as JsonObject ?? [];
                    // A value left out for a state is 0.
                    g.statesData.Add(new ContainerStateData
                    {
                        stateElementGuid = StateGuid(groupName, stateName),
                        volume = Num(v, "volume", 0f),
                        pitch = Num(v, "pitch", 0f),
                        lpf = Num(v, "lpf", 0f),
                        hpf = Num(v, "hpf", 0f),
                    });
                }
                c.targetStates.groupData.Add(g);
            }
        }
        foreach (var r in (a["rtpc"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var kindName = Str(r, "property");
            // The property may be part of a display name, compared without its spaces and in any
            // case, or exactly one of KindName's names. A display name "Low Pass Filter" would
            // match "lowpass". The first match in the order of All wins, so a short text can pick
            // an earlier kind than intended.
            var yKind = CurveYAxisType.All.FirstOrDefault(k => k.index >= 0 && (k.EditorShowName.Replace(" ", "").Contains(kindName, StringComparison.OrdinalIgnoreCase) || KindName(k) == kindName));
            // Without a match, yKind is the default value with no display name and the item stores
            // -1; no problem is added.
            var item = new RTPCItem { xAxisUniqueID = NameGuid("parameter", Str(r, "parameter")), rtpcYAxisType = yKind.EditorShowName is null ? -1 : yKind.index, curve = new KeyedCurve() };
            foreach (var key in (r["keys"] as JsonArray ?? []).OfType<JsonArray>())
                item.curve.keys.Add(new CurveKey(key[0]!.GetValue<float>(), key[1]!.GetValue<float>()));
            // InitCurve runs when no keys were authored, so authored keys are never mixed with its
            // result.
            if (item.curve.keys.Count == 0)
                item.InitCurve();
            c.rtpcBox.curveDataList.Add(item);
        }
    }

    /// <summary>
    /// A second, case-sensitive way to name an rtpc property. The numbers are the index values of
    /// CurveYAxisType and have to follow them if they change.
    /// </summary>
    private static string KindName(CurveYAxisType k) => k.index switch
    {
        0 => "InitialDelay",
        1 => "Priority",
        2 => "SpeakerPanning",
        3 => "HighPassFilter",
        4 => "LowPassFilter",
        5 => "Pitch",
        6 => "Volume",
        _ => "None",
    };

    /// <summary>
    /// Null means the container has no loop setting here, and ApplyFields then ignores "loop".
    /// SoundEmptyContainer stands before QZSoundConfig so that it gets null even if it is also one
    /// of those.
    /// </summary>
    private static LoopModeBox? Loop(ContainerBase c) => c switch
    {
        SoundEmptyContainer => null,
        QZSoundConfig s => s.mLoopModeBox,
        RandomContainer r => r.mLoopModeBox,
        SequenceContainer q => q.mLoopModeBox,
        _ => null,
    };

    /// <summary>
    /// Builds the path and the id from the clip's name alone. Whether the name is in bank.Clips is
    /// not tested here.
    /// </summary>
    private static ReferenceClipItemInfo ClipReference(string clip, JsonObject? info, SoundBankContent bank, List<string> problems)
    {
        var item = new ReferenceClipItemInfo
        {
            nameStr = clip,
            clipFullPath = bank.ClipPath(clip),
            clipGuid = NameGuid("clip", clip),
            clipInfo = new ClipInfo(),
        };
        // Without an authored "clipInfo" the reference keeps the values of a new ClipInfo.
        if (info is not null)
        {
            item.clipInfo.startTime = Num(info, "startTime", 0f);
            item.clipInfo.endTime = Num(info, "endTime", 0f);
            item.clipInfo.fadeInTime = Num(info, "fadeInTime", 0f);
            item.clipInfo.fadeOutTime = Num(info, "fadeOutTime", 0f);
            item.clipInfo.endBlankLength = Num(info, "endBlankLength", 0f);
            item.clipInfo.loopStart = Num(info, "loopStart", 0f);
            item.clipInfo.loopEnd = Num(info, "loopEnd", 0f);
            item.clipInfo.overrideWavLoopPoints = Bool(info, "overrideLoopPoints");
            item.clipInfo.fadeInEase = Enum(info, "fadeInEase", CurveEase.Linear, problems);
            item.clipInfo.fadeOutEase = Enum(info, "fadeOutEase", CurveEase.Linear, problems);
        }
        return item;
    }

    /// <summary>
    /// Second pass over one container: fills sequence play lists and switch assignments with ids
    /// made from names. An unknown name still gives an id and is not reported here.
    /// </summary>
    private static void ApplyReferences(ContainerTreeElement node, JsonObject a, SoundBankContent bank, List<string> problems)
    {
        // The lookup succeeds because AddNode queues a node only after a container of that name is
        // in the dictionary.
        var c = bank.Containers[node.m_Name];
        if (c is SequenceContainer seq)
        {
            if (a["sequence"] is JsonObject s)
            {
                seq.mSequenceMode = Enum<SequenceMode>(s, "mode", SequenceMode.Restart, problems);
                foreach (var entry in (s["list"] as JsonArray ?? []))
                    seq._sequencePlayListBox.playList.Add(NameGuid("container", entry?.ToString() ?? string.Empty));
            }
            else if (node.children is null)
            {
                // no list authored: the children in tree order
            }
        }
        if (c is SwitchContainer sw && a["switch"] is JsonObject w)
        {
            var type = Str(w, "type");
            var group = Str(w, "group");
            sw.selectElementType = type;
            // Any type other than "Switch", an empty one included, is treated as a state group.
            sw.selectGroupGuid = type == "Switch" ? NameGuid("switchgroup", group) : StateGroupGuid(group);
            // Ids of single switches or states, in the same form as Sync makes them: unit "Grass"
            // of switch group "Surface" hashes "Surface/Grass".
            string Unit(string unit) => type == "Switch" ? NameGuid("switch", group + "/" + unit) : StateGuid(group, unit);
            if (Str(w, "default") is { Length: > 0 } d)
                sw.selectMinUnitGuid = Unit(d);
            // Maps a switch or state to the containers it plays, as in { "Grass": ["StepsGrass"]
            // }.
            foreach (var (unit, children) in w["assign"] as JsonObject ?? [])
            {
                var data = new AssignedObjectsBoxData(Unit(unit));
                foreach (var child in children as JsonArray ?? [])
                    data.containerGuid.Add(NameGuid("container", child?.ToString() ?? string.Empty));
                sw.assignedObjectsBox.assignedObjectsBoxData.Add(data);
            }
            if (w["childStates"] is JsonObject childStates)
            {
                sw.switchContainerChildStateBox = new SwitchContainerChildStateBox();
                foreach (var (child, flags) in childStates)
                {
                    // A value that is not an object counts as empty, so both flags are false.
                    var f = flags as JsonObject ?? [];
                    sw.switchContainerChildStateBox.childStateBox.Add(new SwitchContainerChildState(NameGuid("container", child))
                    {
                        playFirstOnly = Bool(f, "playFirstOnly"),
                        continuePlay = Bool(f, "continuePlay"),
                    });
                }
            }
        }
    }

    // ---- events ------------------------------------------------------------------------------------------------

    private static void ReadEvents(string tsv, SoundBankContent bank, List<string> problems)
    {
        var list = bank.EventList;
        list.soundEventList.Add(new EventElement(EventRootName, 0, SoundEventType.Root));
        var lines = tsv.Split('\n');
        var headerSeen = false;
        string? folder = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var where = "events.tsv:" + (i + 1);
            // Has to be tested before the comment check below, which would otherwise skip the line
            // for its leading #.
            if (line.StartsWith("#folder", StringComparison.Ordinal))
            {
                // "#folder Music" puts the events that follow under Music; a bare "#folder"
                // returns to the top level.
                folder = line["#folder".Length..].Trim();
                if (folder.Length == 0)
                    folder = null;
                else
                    list.soundEventList.Add(new EventElement(folder, 1, SoundEventType.EventFolder));
                continue;
            }
            if (line.Length == 0 || line[0] == '#')
                continue;
            var cells = line.Split('\t');
            // The first line that is neither empty nor a comment is taken as the header. If it is
            // wrong, that is reported, but the rows after it are still read by column position.
            if (!headerSeen)
            {
                headerSeen = true;
                if (!cells.SequenceEqual(EventColumns))
                    problems.Add(where + ": the header must be " + string.Join(" ", EventColumns));
                continue;
            }
            // Empty cells at the end still need their tabs, because the count has to match
            // exactly.
            if (cells.Length != EventColumns.Length)
            {
                problems.Add(where + ": " + cells.Length + " cells, the header has " + EventColumns.Length);
                continue;
            }
            var name = cells[0];
            // Rows with the same event name add their actions to one event, in file order. The
            // event stays in the folder where its first row stood.
            if (!bank.Events.TryGetValue(name, out var e))
            {
                e = new SoundEvent { name = name };
                bank.Events[name] = e;
                // Depth 2 places the event below the folder element added last, depth 1 directly
                // below the root.
                var element = new EventElement(name, folder is null ? 1 : 2, SoundEventType.SoundEvent);
                element.Hold(e);
                list.soundEventList.Add(element);
            }
            var sub = ReadSubEvent(cells, where, bank, problems);
            // A row with an unknown action kind adds no action, but the event itself already
            // exists by now.
            if (sub is not null)
                e.elementList.Add(sub);
        }
    }

    /// <summary>
    /// Turns one row into an action, or returns null when its kind is unknown. Other unreadable
    /// cells are reported and replaced by a default, so the action is kept.
    /// </summary>
    private static SubSoundEvent? ReadSubEvent(string[] c, string where, SoundBankContent bank, List<string> problems)
    {
        // TryParse also accepts digits, so a text like "9999" could pass as a kind; IsDefined
        // turns down numbers that no member has.
        if (!System.Enum.TryParse<ExecuteSoundType>(c[1], false, out var kind) || !System.Enum.IsDefined(kind))
        {
            problems.Add(where + ": unknown action kind \"" + c[1] + "\"");
            return null;
        }
        var sub = new SubSoundEvent { executeSoundType = kind };
        var target = c[2];
        // For these kinds the target names a game sync, not a container: "Surface/Grass" gives
        // group "Surface" and unit "Grass". Without a slash the whole text is the group name.
        if (RuntimeUtils.IsControlStateOrSwitch(kind) || RuntimeUtils.IsControlGameParameter(kind))
        {
            var slash = target.IndexOf('/');
            sub.selectGameSyncsElementBox = slash < 0
                ? new GameSyncsElementBox { groupName = target }
                : new GameSyncsElementBox { groupName = target[..slash], minUnitName = target[(slash + 1)..] };
        }
        else if (target.Length > 0)
        {
            sub.referenceContainerBox = Reference(target, bank);
        }
        ReadTimed(c[3], sub, true, where, problems);
        ReadTimed(c[4], sub, false, where, problems);
        sub.mSetData = Float(c[5], 0f, where, problems);
        sub.valueType = c[6].Length == 0 ? SetValueType.Relative : System.Enum.TryParse<SetValueType>(c[6], out var vt) ? vt : Bad(SetValueType.Relative, where + ": value type \"" + c[6] + "\"", problems);
        // An empty cell means 100. The cast drops decimals, so "33.9" becomes 33.
        sub.mProbability = c[7].Length == 0 ? 100 : (int)Float(c[7], 100f, where, problems);
        foreach (var entry in Split(c[8]))
        {
            // "Door=2" blocks on container Door with length 2. The last = is the divider, so a
            // name may contain one itself as long as a length follows.
            var colon = entry.LastIndexOf('=');
            var name = colon < 0 ? entry : entry[..colon];
            var mutex = new MutexContainerElement { referenceContainerBox = Reference(name, bank) };
            // Without = the length comes from the container's clip, or is -1 when that is not
            // known. "Door=" also gives -1.
            mutex.mutexLength = colon < 0 ? ClipLengthOf(name, bank) : Float(entry[(colon + 1)..], -1f, where, problems);
            sub.MutexList.Add(mutex);
        }
        foreach (var entry in Split(c[9]))
            sub.IgnoreList.Add(new IgnoreContainerElement { referenceContainerBox = Reference(entry, bank) });
        return sub;
    }

    /// <summary>
    /// "A; B;" gives A and B: entries are trimmed and empty ones dropped, so an empty cell gives no
    /// entries.
    /// </summary>
    private static string[] Split(string cell) => cell.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A delay or fade: "0.3", or a random range "0.1..0.4" (base 0.1 plus 0..0.3).</summary>
    private static void ReadTimed(string cell, SubSoundEvent sub, bool delay, string where, List<string> problems)
    {
        // An empty cell leaves the action's own defaults in place.
        if (cell.Length == 0)
            return;
        var dots = cell.IndexOf("..", StringComparison.Ordinal);
        float baseValue;
        AdditionBasicData? add = null;
        if (dots < 0)
        {
            baseValue = Float(cell, 0f, where, problems);
        }
        else
        {
            baseValue = Float(cell[..dots], 0f, where, problems);
            // The random part is stored relative to the base, so the authored upper end has the
            // base taken off.
            add = new AdditionBasicData { isRandom = true, addMin = 0f, addMax = Float(cell[(dots + 2)..], 0f, where, problems) - baseValue };
        }
        if (delay)
        {
            sub.mSubEventDelay = baseValue;
            if (add is not null)
                sub.delayAdd = add;
        }
        else
        {
            sub.mFade = baseValue;
            if (add is not null)
                sub.fadeAdd = add;
        }
    }

    /// <summary>A reference by name: the node's derived id, name and kind; an unknown name keeps its id (the checker refuses it).</summary>
    private static ReferenceContainerBox Reference(string name, SoundBankContent bank)
    {
        // The node supplies just the container kind, with Root standing in when the name is not
        // found. The id comes from the name.
        var node = bank.Tree.GetContainerTreeElementByName(name);
        return new ReferenceContainerBox
        {
            containerTreeElementUniqueID = NameGuid("container", name),
            referenceName = name,
            containerType = node?.containerType ?? ContainerType.Root,
        };
    }

    /// <summary>
    /// Length of the clip a container refers to, English for a voice line. It is -1 when the
    /// container is unknown or not a normal one, has no clip, or the clip is not in bank.Clips.
    /// </summary>
    private static float ClipLengthOf(string name, SoundBankContent bank)
    {
        if (!bank.Containers.TryGetValue(name, out var c) || !c.IsNormalContainer)
            return -1f;
        var clip = c switch
        {
            SoundSfxContainer s => s.mReferenceClipBox?.GetClipName(),
            SoundVoiceContainer v => v.GetEnglishClipName(),
            _ => null,
        };
        return clip is not null && bank.Clips.TryGetValue(clip, out var length) ? length : -1f;
    }

    /// <summary>
    /// Makes one event per default asset, with a single action and no target. They go into
    /// DefaultEvents and noEnterTreeList, not into the event tree, so an authored event of the same
    /// name does not replace them.
    /// </summary>
    private static void AddDefaultEvents(SoundBankContent bank)
    {
        foreach (var (assetName, kind) in DefaultEventData.All)
        {
            var name = Path.GetFileNameWithoutExtension(assetName);
            var e = new SoundEvent { name = name, elementList = [new SubSoundEvent { executeSoundType = kind }] };
            bank.DefaultEvents[name] = e;
            bank.EventList.noEnterTreeList.Add(QZSoundPaths.Event(bank.RootPath, name));
        }
    }

    // ---- reading helpers ---------------------------------------------------------------------------------------

    private static JsonNode? Parse(string json, string file, List<string> problems)
    {
        try
        {
            // Authored files may contain comments and trailing commas, which strict JSON forbids.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add(file + ": " + e.Message);
            // Callers test the result for JsonObject, so null makes them stop early with what they
            // have built.
            return null;
        }
    }

    /// <summary>
    /// A missing key or a JSON null gives an empty text, never null. Other values give their JSON
    /// text, so the number 5 reads as "5".
    /// </summary>
    private static string Str(JsonObject o, string key) => o[key]?.GetValueKind() == JsonValueKind.String ? o[key]!.GetValue<string>() : o[key]?.ToString() ?? string.Empty;

    /// <summary>
    /// A number written as text, such as "5", is not converted: the fallback is used and nothing is
    /// reported.
    /// </summary>
    private static float Num(JsonObject o, string key, float fallback) =>
        o[key] is { } n && n.GetValueKind() == JsonValueKind.Number ? n.GetValue<float>() : fallback;

    /// <summary>
    /// True only for the JSON literal true; a missing key, 1 or "true" all read as false.
    /// </summary>
    private static bool Bool(JsonObject o, string key) => o[key] is { } b && b.GetValueKind() is JsonValueKind.True;

    /// <summary>
    /// Needs an array of exactly two entries, minimum then maximum. Anything else leaves the range
    /// as it was, without a problem.
    /// </summary>
    private static void ReadRange(JsonObject o, string key, AdditionBasicData into)
    {
        if (o[key] is JsonArray { Count: 2 } r)
        {
            into.isRandom = true;
            into.addMin = r[0]!.GetValue<float>();
            into.addMax = r[1]!.GetValue<float>();
        }
    }

    /// <summary>
    /// Names are case-sensitive. A missing value quietly gives the fallback, while an unknown one
    /// is also reported. IsDefined turns down numbers that no member has, which TryParse alone
    /// would accept.
    /// </summary>
    private static T Enum<T>(JsonObject o, string key, T fallback, List<string> problems) where T : struct, System.Enum
    {
        var text = Str(o, key);
        if (text.Length == 0)
            return fallback;
        if (System.Enum.TryParse<T>(text, false, out var v) && System.Enum.IsDefined(v))
            return v;
        problems.Add("\"" + text + "\" is not a " + typeof(T).Name + " (in \"" + key + "\" of " + Str(o, "name") + ")");
        return fallback;
    }

    private static float Float(string cell, float fallback, string where, List<string> problems)
    {
        if (cell.Length == 0)
            return fallback;
        // The invariant culture makes "0.5" read the same on a machine whose decimal sign is a
        // comma.
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            return v;
        problems.Add(where + ": \"" + cell + "\" is not a number");
        return fallback;
    }

    /// <summary>
    /// Reports and returns in one call, so the value type in ReadSubEvent can stay a single
    /// expression.
    /// </summary>
    private static T Bad<T>(T fallback, string message, List<string> problems)
    {
        problems.Add(message);
        return fallback;
    }
}
