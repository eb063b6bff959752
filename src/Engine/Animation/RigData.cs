/*
 * Turns rig JSON into checked data that Animator can play without checking references again. Parse
 * is the way in: it hands the root object to Read, which takes the sections in dependency order
 * (bones, slots, skins, clips, states, triggers), so a name can be looked up among things already
 * read. ReadClip and ReadTrack build the animation tracks, and the small typed readers at the end
 * throw FormatException with the JSON path, which Parse turns into its problem text. In the
 * result, bones and slots are referred to by array index, clips and states by name.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.Animation;

/// <summary>A bone's rest pose, relative to its parent (world units, degrees).</summary>
public sealed record RigBone(string Name, int Parent, Vector2 Position, float Rotation, Vector2 Scale);

/// <summary>A picture on a bone: a sheet sprite placed at <see cref="Offset"/> with its own pivot, tint and draw order.</summary>
public sealed record RigSlot(string Name, int Bone, string? Sprite, Vector2 Offset, Vector2 Pivot, Color Tint, int Order);

/// <summary>What a bone or slot channel animates.</summary>
public enum RigChannel
{
    /// <summary>
    /// X to ScaleY are bone channels: the track's Target is an index into RigData.Bones and its key
    /// values are in Values.
    /// </summary>
    X,
    Y,
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>
    /// Tint and Sprite are slot channels: Target is an index into RigData.Slots instead. Tint keys
    /// are in Colors.
    /// </summary>
    Tint,
    /// <summary>
    /// Sprite keys are in Names, where a null entry is a valid key that names no sprite.
    /// </summary>
    Sprite,
}

/// <summary>One animated channel: key times (seconds, ascending) with number, colour or sprite-name values.</summary>
public sealed record RigTrack(int Target, RigChannel Channel, float[] Times, float[] Values, Color[]? Colors, string?[]? Names);

/// <summary>A named event at a time of a clip.</summary>
public readonly record struct RigEvent(float Time, string Name);

/// <summary>A named animation: length, loop flag, bone and slot tracks, events in time order.</summary>
public sealed record RigClip(string Name, float Length, bool Loop, RigTrack[] Tracks, RigEvent[] Events);

/// <summary>A state of a rig's animator: which clip, looped or not, how fast, and where a finished one goes.</summary>
public sealed record RigState(string Name, string Clip, bool Loop, float Speed, string? Next);

/// <summary>A trigger: from any state (no list) or listed states to a state.</summary>
public sealed record RigTrigger(string Name, string[]? From, string To);

/// <summary>
/// A checked sprite rig read from JSON: bones (parents first), slots, skins (slot → sprite name; "default" is the
/// slots' own pictures), clips, and the animator's states and triggers. A bad file is refused with its place.
/// </summary>
public sealed class RigData
{
    /// <summary>
    /// The name given to Parse, not one read from the JSON.
    /// </summary>
    public required string Name { get; init; }

    /// <summary>The sprite sheet the slot pictures come from.</summary>
    public string Sheet { get; init; } = "characters";

    /// <summary>
    /// Read puts a parent before its children, so Parent is less than the bone's own index, or -1
    /// for a bone without one. One forward pass can therefore work from parents to children.
    /// </summary>
    public required RigBone[] Bones { get; init; }

    /// <summary>
    /// Kept in file order, because slot tracks and DrawOrder hold positions in this array.
    /// Reordering it would break both.
    /// </summary>
    public required RigSlot[] Slots { get; init; }

    /// <summary>
    /// Skin name to slot name to sprite name. Read puts a "default" entry in even when the file has
    /// no skins. A null sprite is kept as an entry, which differs from a slot the skin does not
    /// mention.
    /// </summary>
    public required Dictionary<string, Dictionary<string, string?>> Skins { get; init; }

    /// <summary>
    /// Keyed by clip name. Read makes sure that the Clip of every state is a key here, and Animator
    /// indexes it directly on that ground.
    /// </summary>
    public required Dictionary<string, RigClip> Clips { get; init; }

    /// <summary>
    /// Keyed by state name. Read checks that each Next, each trigger target and EntryState is a key
    /// here.
    /// </summary>
    public required Dictionary<string, RigState> States { get; init; }

    /// <summary>
    /// In file order, which matters: a name may occur more than once, and Animator takes the first
    /// trigger of that name whose From list fits the current state.
    /// </summary>
    public required RigTrigger[] Triggers { get; init; }

    /// <summary>The state the animator starts in, or null.</summary>
    public string? EntryState { get; init; }

    /// <summary>Slots indices in draw order (by order, then by listing).</summary>
    public required int[] DrawOrder { get; init; }

    /// <summary>
    /// Scans for an exact, case-sensitive match and gives -1 when there is none. Read refuses
    /// repeated slot names, so the first match is the only one.
    /// </summary>
    public int SlotIndex(string name)
    {
        for (var i = 0; i < Slots.Length; i++)
        {
            if (Slots[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Works as SlotIndex does, over the bones, with -1 for an unknown name.
    /// </summary>
    public int BoneIndex(string name)
    {
        for (var i = 0; i < Bones.Length; i++)
        {
            if (Bones[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>Parses and checks a rig file; null with "name: path: what" in <paramref name="problem"/> when it is bad.</summary>
    public static RigData? Parse(string name, string json, out string? problem)
    {
        // Cleared first, so problem is null exactly when a rig is returned.
        problem = null;
        try
        {
            // a key listed twice is refused here: the object would otherwise fail on its first read
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new FormatException("the file must hold one object");
            return Read(name, root);
        }
        catch (JsonException e)
        {
            problem = $"{name}: not JSON ({e.Message})";
        }
        catch (FormatException e)
        {
            // The message already starts with the JSON path, so a rig called "hero" gives, for
            // example, "hero: bones[2].parent: 'arm' is not a bone listed before it".
            problem = $"{name}: {e.Message}";
        }
        catch (InvalidOperationException e)
        {
            problem = $"{name}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Throws FormatException at the first fault, so a caller never gets a half-read rig. The
    /// section order below matters, since later sections look names up in earlier ones.
    /// </summary>
    private static RigData Read(string name, JsonObject root)
    {
        foreach (var (k, _) in root)
        {
            // A misspelt section such as "slot" is refused here; otherwise it would be skipped
            // without a word.
            if (k is not ("sheet" or "bones" or "slots" or "skins" or "animations" or "states" or "triggers" or "entry"))
                throw new FormatException($"{k}: unknown section");
        }
        var bones = new List<RigBone>();
        var boneArray = root["bones"] as JsonArray ?? throw new FormatException("bones: a rig needs a list of bones");
        for (var i = 0; i < boneArray.Count; i++)
        {
            var path = $"bones[{i}]";
            var b = boneArray[i] as JsonObject ?? throw new FormatException($"{path}: must be an object");
            var boneName = Text(b["name"], path + ".name");
            // Slots, tracks and child bones find a bone by name, so a repeated name would make
            // those references ambiguous.
            if (bones.Any(x => x.Name == boneName))
                throw new FormatException($"{path}: bone '{boneName}' is listed twice");
            var parent = -1;
            if (b["parent"] is { } p)
            {
                var parentName = Text(p, path + ".parent");
                // The search covers only the bones added so far. A bone that names itself or a
                // later one as parent is refused, which rules out cycles.
                parent = bones.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                    throw new FormatException($"{path}.parent: '{parentName}' is not a bone listed before it");
            }
            bones.Add(new RigBone(boneName, parent, new Vector2(Num(b["x"], 0, path + ".x"), Num(b["y"], 0, path + ".y")),
                Num(b["rotation"], 0, path + ".rotation"), new Vector2(Num(b["scaleX"], 1, path + ".scaleX"), Num(b["scaleY"], 1, path + ".scaleY"))));
        }
        if (bones.Count == 0)
            throw new FormatException("bones: a rig needs at least one bone");

        var slots = new List<RigSlot>();
        var slotArray = root["slots"] as JsonArray ?? throw new FormatException("slots: a rig needs a list of slots");
        for (var i = 0; i < slotArray.Count; i++)
        {
            var path = $"slots[{i}]";
            var s = slotArray[i] as JsonObject ?? throw new FormatException($"{path}: must be an object");
            var slotName = Text(s["name"], path + ".name");
            if (slots.Any(x => x.Name == slotName))
                throw new FormatException($"{path}: slot '{slotName}' is listed twice");
            var boneName = Text(s["bone"], path + ".bone");
            var bone = bones.FindIndex(x => x.Name == boneName);
            if (bone < 0)
                throw new FormatException($"{path}.bone: no bone '{boneName}'");
            var tint = s["tint"] is { } t ? ColorOf(t, path + ".tint") : Color.White;
            // Without an "order" the slot takes its list position, so a file that gives no orders
            // draws its slots as listed. A fraction is cut off: 1.9 becomes 1.
            slots.Add(new RigSlot(slotName, bone, s["sprite"] is { } sp ? Text(sp, path + ".sprite") : null,
                Vec(s["offset"], Vector2.Zero, path + ".offset"), Vec(s["pivot"], new Vector2(0.5f, 0.5f), path + ".pivot"), tint,
                (int)Num(s["order"], i, path + ".order")));
        }

        // The empty "default" skin is there from the start, so looking it up works without a skins
        // section. A "default" in the file replaces it.
        var skins = new Dictionary<string, Dictionary<string, string?>> { ["default"] = new() };
        if (root["skins"] is JsonObject skinObj)
        {
            foreach (var (skinName, node) in skinObj)
            {
                var path = $"skins.{skinName}";
                var map = node as JsonObject ?? throw new FormatException($"{path}: must map slots to sprites");
                var skin = new Dictionary<string, string?>();
                foreach (var (slotName, sprite) in map)
                {
                    if (slots.All(x => x.Name != slotName))
                        throw new FormatException($"{path}.{slotName}: no slot '{slotName}'");
                    // A JSON null is stored as null, while an empty string is refused by Text.
                    skin[slotName] = sprite is null ? null : Text(sprite, $"{path}.{slotName}");
                }
                skins[skinName] = skin;
            }
        }
        else if (root["skins"] is not null)
            throw new FormatException("skins: must be an object");

        // Clips have to be read before the states, which check their clip name here and take their
        // loop flag from the clip.
        var clips = new Dictionary<string, RigClip>();
        if (root["animations"] is JsonObject animObj)
        {
            foreach (var (clipName, node) in animObj)
                clips[clipName] = ReadClip(clipName, node as JsonObject ?? throw new FormatException($"animations.{clipName}: must be an object"), bones, slots);
        }
        else if (root["animations"] is not null)
            throw new FormatException("animations: must be an object");

        var states = new Dictionary<string, RigState>();
        string? entry = null;
        if (root["states"] is JsonObject stateObj)
        {
            foreach (var (stateName, node) in stateObj)
            {
                var path = $"states.{stateName}";
                var o = node as JsonObject ?? throw new FormatException($"{path}: must be an object");
                // A state without "clip" plays the clip of its own name, so "walk": {} needs an
                // animation called "walk".
                var clip = o["clip"] is { } c ? Text(c, path + ".clip") : stateName;
                if (!clips.TryGetValue(clip, out var rc))
                    throw new FormatException($"{path}.clip: no animation '{clip}'");
                // The state's own flag wins over the clip's, so two states can share one clip, one
                // looping and one playing once.
                var loop = o["loop"] is { } l ? Bool(l, path + ".loop") : rc.Loop;
                states[stateName] = new RigState(stateName, clip, loop, Num(o["speed"], 1, path + ".speed"), o["next"] is { } n ? Text(n, path + ".next") : null);
                // The first state listed becomes the entry unless an "entry" key replaces it
                // below. With no states it stays null, and Animator starts nothing.
                entry ??= stateName;
            }
            // Checked only once all states are read, because "next" may name a state listed later,
            // or the state itself.
            foreach (var s in states.Values)
            {
                if (s.Next is not null && !states.ContainsKey(s.Next))
                    throw new FormatException($"states.{s.Name}.next: no state '{s.Next}'");
            }
        }
        if (root["entry"] is { } e)
        {
            entry = Text(e, "entry");
            if (!states.ContainsKey(entry))
                throw new FormatException($"entry: no state '{entry}'");
        }

        var triggers = new List<RigTrigger>();
        if (root["triggers"] is JsonArray trigArray)
        {
            for (var i = 0; i < trigArray.Count; i++)
            {
                var path = $"triggers[{i}]";
                var o = trigArray[i] as JsonObject ?? throw new FormatException($"{path}: must be an object");
                var to = Text(o["to"], path + ".to");
                // Animator looks up the target state and its clip without a test when a trigger
                // fires, so an unknown name has to be stopped here.
                if (!states.ContainsKey(to))
                    throw new FormatException($"{path}.to: no state '{to}'");
                // Null means the trigger applies from any state, even when none is playing. An
                // empty list is different: it matches no state, so the trigger never fires.
                string[]? from = null;
                if (o["from"] is JsonArray fromArray)
                {
                    from = fromArray.Select((x, j) => Text(x, $"{path}.from[{j}]")).ToArray();
                    foreach (var f in from)
                    {
                        if (!states.ContainsKey(f))
                            throw new FormatException($"{path}.from: no state '{f}'");
                    }
                }
                triggers.Add(new RigTrigger(Text(o["name"], path + ".name"), from, to));
            }
        }

        // Holds slot indices, not slots. Orders 5, 1, 1 give [1, 2, 0]: the two slots with order 1
        // come first in list order, then slot 0.
        var order = Enumerable.Range(0, slots.Count).OrderBy(i => slots[i].Order).ThenBy(i => i).ToArray();
        return new RigData
        {
            Name = name,
            Sheet = root["sheet"] is { } sh ? Text(sh, "sheet") : "characters",
            Bones = bones.ToArray(),
            Slots = slots.ToArray(),
            Skins = skins,
            Clips = clips,
            States = states,
            Triggers = triggers.ToArray(),
            EntryState = entry,
            DrawOrder = order,
        };
    }

    /// <summary>
    /// Needs the finished bone and slot lists, because track names are turned into indices into
    /// them. The bone tracks come first in the result, then the slot tracks.
    /// </summary>
    private static RigClip ReadClip(string name, JsonObject o, List<RigBone> bones, List<RigSlot> slots)
    {
        var path = $"animations.{name}";
        var length = Num(o["length"], 1, path + ".length");
        // Animator divides by the length and takes the time modulo it, so zero must not get
        // through. A missing length counts as 1 second.
        if (length <= 0f)
            throw new FormatException($"{path}.length: must be above 0");
        var tracks = new List<RigTrack>();
        if (o["bones"] is JsonObject boneTracks)
        {
            foreach (var (boneName, node) in boneTracks)
            {
                var bone = bones.FindIndex(x => x.Name == boneName);
                if (bone < 0)
                    throw new FormatException($"{path}.bones.{boneName}: no bone '{boneName}'");
                foreach (var (channel, keys) in node as JsonObject ?? throw new FormatException($"{path}.bones.{boneName}: must be an object"))
                {
                    // Only bone channels are accepted here, and only slot channels below. This
                    // keeps Target unambiguous, since the channel tells which array it indexes.
                    var ch = channel switch
                    {
                        "x" => RigChannel.X,
                        "y" => RigChannel.Y,
                        "rotation" => RigChannel.Rotation,
                        "scaleX" => RigChannel.ScaleX,
                        "scaleY" => RigChannel.ScaleY,
                        _ => throw new FormatException($"{path}.bones.{boneName}.{channel}: unknown channel"),
                    };
                    tracks.Add(ReadTrack(bone, ch, keys, length, $"{path}.bones.{boneName}.{channel}"));
                }
            }
        }
        if (o["slots"] is JsonObject slotTracks)
        {
            foreach (var (slotName, node) in slotTracks)
            {
                var slot = slots.FindIndex(x => x.Name == slotName);
                if (slot < 0)
                    throw new FormatException($"{path}.slots.{slotName}: no slot '{slotName}'");
                foreach (var (channel, keys) in node as JsonObject ?? throw new FormatException($"{path}.slots.{slotName}: must be an object"))
                {
                    var ch = channel switch
                    {
                        "tint" => RigChannel.Tint,
                        "sprite" => RigChannel.Sprite,
                        _ => throw new FormatException($"{path}.slots.{slotName}.{channel}: unknown channel"),
                    };
                    tracks.Add(ReadTrack(slot, ch, keys, length, $"{path}.slots.{slotName}.{channel}"));
                }
            }
        }
        var events = new List<RigEvent>();
        if (o["events"] is JsonArray ev)
        {
            for (var i = 0; i < ev.Count; i++)
            {
                var ep = $"{path}.events[{i}]";
                var e = ev[i] as JsonObject ?? throw new FormatException($"{ep}: must be an object");
                var t = Num(e["time"], 0, ep + ".time");
                // Both ends are allowed: an event at 0 belongs to the clip's start, and one at
                // exactly the length to its end.
                if (t < 0f || t > length)
                    throw new FormatException($"{ep}.time: {t} is outside 0..{length}");
                events.Add(new RigEvent(t, Text(e["name"], ep + ".name")));
            }
        }
        // The sort is stable, so events at the same time keep their file order. A missing "loop"
        // counts as false.
        return new RigClip(name, length, o["loop"] is { } l && Bool(l, path + ".loop"), tracks.ToArray(), events.OrderBy(x => x.Time).ToArray());
    }

    /// <summary>
    /// Fills parallel arrays, where index i of Times belongs to index i of the value array the
    /// channel uses. At least one key is required, so a track is never empty.
    /// </summary>
    private static RigTrack ReadTrack(int target, RigChannel channel, JsonNode? node, float length, string path)
    {
        var a = node as JsonArray ?? throw new FormatException($"{path}: must list [time, value] keys");
        if (a.Count == 0)
            throw new FormatException($"{path}: has no keys");
        var times = new float[a.Count];
        var values = new float[a.Count];
        // Colors exists only for Tint and Names only for Sprite, and the loop below picks how to
        // read a key by which one is not null. Values is allocated for all channels and stays at
        // zeros for those two.
        var colors = channel == RigChannel.Tint ? new Color[a.Count] : null;
        var names = channel == RigChannel.Sprite ? new string?[a.Count] : null;
        for (var i = 0; i < a.Count; i++)
        {
            var kp = $"{path}[{i}]";
            if (a[i] is not JsonArray { Count: 2 } key)
                throw new FormatException($"{kp}: must be [time, value]");
            times[i] = Num(key[0], 0, kp);
            // The small tolerance lets a rounded last key pass: with length 0.3333, a key at
            // 0.33335 is accepted, as the limit is 0.3334. The time is stored as given, so it can
            // lie slightly past the clip's end.
            if (times[i] < 0f || times[i] > length + 1e-4f)
                throw new FormatException($"{kp}: time {times[i]} is outside 0..{length}");
            // Equal times are allowed, so two keys can share a moment to make a sudden jump. Code
            // that interpolates must expect a gap of zero between keys.
            if (i > 0 && times[i] < times[i - 1])
                throw new FormatException($"{kp}: times must not go backwards");
            if (colors is not null)
                colors[i] = ColorOf(key[1], kp);
            else if (names is not null)
                names[i] = key[1] is null ? null : Text(key[1], kp);
            else
                values[i] = Num(key[1], 0, kp);
        }
        return new RigTrack(target, channel, times, values, colors, names);
    }

    /// <summary>
    /// A missing key arrives as null and fails here, which is how required names are enforced.
    /// Optional names are tested for null by the caller first.
    /// </summary>
    private static string Text(JsonNode? v, string path) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && jv.GetValue<string>() is { Length: > 0 } s ? s : throw new FormatException($"{path}: must be a name");

    /// <summary>
    /// A missing key and a JSON null both arrive as null and give the fallback. Any other kind is
    /// refused, including a number written as a string.
    /// </summary>
    private static float Num(JsonNode? v, float fallback, string path)
    {
        if (v is null)
            return fallback;
        if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && double.IsFinite(jv.GetValue<double>()))
            return (float)jv.GetValue<double>();
        throw new FormatException($"{path}: must be a number");
    }

    /// <summary>
    /// Has no fallback: callers test for a missing flag first and choose their own default.
    /// </summary>
    private static bool Bool(JsonNode? v, string path) =>
        v is JsonValue jv && jv.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? jv.GetValue<bool>() : throw new FormatException($"{path}: must be true or false");

    /// <summary>
    /// Only a missing value gives the fallback. An array must hold exactly two entries, and a null
    /// entry counts as 0, so [null, 2] becomes (0, 2).
    /// </summary>
    private static Vector2 Vec(JsonNode? v, Vector2 fallback, string path)
    {
        if (v is null)
            return fallback;
        if (v is JsonArray { Count: 2 } a)
            return new Vector2(Num(a[0], 0, path), Num(a[1], 0, path));
        throw new FormatException($"{path}: must be [x, y]");
    }

    /// <summary>
    /// Refuses null as well, so a Tint key must hold a colour, while a slot without "tint" gets
    /// white from Read.
    /// </summary>
    private static Color ColorOf(JsonNode? v, string path) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && Color.TryParseHtml(jv.GetValue<string>(), out var c) ? c : throw new FormatException($"{path}: must be a colour like \"#FFCC00\"");
}
