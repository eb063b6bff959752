/*
 * Supplies the sound tests with a small bank kept as text. Compile turns the four texts and the
 * clip table into bank content, and Load goes further and installs that content in the static
 * sound state. A test varies one text by passing it to Compile or Source and leaves the rest at
 * their defaults. Load writes statics shared by the whole process, so its caller has to run Unload
 * afterwards.
 */
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

/// <summary>
/// A small authored bank with every container kind, three events (one in a folder) and a state group, compiled in
/// memory; broken fixtures change one text of it. The tests that hold it as the loaded bank run in a process of their own
/// (tests/Game.OwnProcess.Tests), one after another.
/// </summary>
internal static class SoundFixture
{
    /// <summary>
    /// Containers names these groups in its "group" fields, so a group renamed here has to be
    /// renamed there as well.
    /// </summary>
    public const string Mixer = """
        { "groups": [ { "name": "Master" }, { "name": "BGM", "parent": "Master" }, { "name": "SFX", "parent": "Master" }, { "name": "VO", "parent": "Master" } ] }
        """;

    /// <summary>
    /// Level selects the bed under Music. Surface follows Speed instead: the default 0 lies in the
    /// Wood range, and the two ranges meet at 5.
    /// </summary>
    public const string GameSyncs = """
        { "states": [ { "group": "Level", "states": ["1", "2"], "transitionTime": 1 } ],
          "switches": [ { "group": "Surface", "switches": ["Wood", "Stone"], "parameter": "Speed", "ranges": { "Wood": [[0, 5]], "Stone": [[5, 10]] } } ],
          "parameters": [ { "name": "Speed", "min": 0, "max": 10, "default": 0 } ] }
        """;

    /// <summary>
    /// Tests change this by replacing pieces of its text, so spacing and key order matter: a
    /// Replace whose pattern no longer matches returns the text unchanged and raises no error.
    /// </summary>
    public const string Containers = """
        { "children": [
          { "name": "Top", "kind": "ActorMixer", "group": "Master", "noParentMixer": true, "children": [
            { "name": "Music", "kind": "SwitchContainer", "group": "BGM", "playMode": "Continue",
              "switch": { "type": "State", "group": "Level", "default": "1", "assign": { "1": ["Bed_1"], "2": ["Bed_2"] } },
              "children": [ { "name": "Bed_1", "kind": "BGM", "clip": "bed" }, { "name": "Bed_2", "kind": "BGM", "clip": "bed", "states": { "Level": { "1": { "volume": -6 } } } } ] },
            { "name": "Effects", "kind": "ActorMixer", "group": "SFX", "children": [
              { "name": "Clicks", "kind": "RandomContainer", "random": { "mode": "Shuffle", "avoidRepeat": true }, "children": [
                { "name": "Click_A", "kind": "SoundSFX", "clip": "click", "limit": { "count": 2 } },
                { "name": "Click_B", "kind": "SoundSFX", "clip": "click" } ] },
              { "name": "Steps", "kind": "SequenceContainer", "sequence": { "mode": "Reverse", "list": ["Step_1", "Step_2", "Step_1"] }, "children": [
                { "name": "Step_1", "kind": "SoundSFX", "clip": "click" }, { "name": "Step_2", "kind": "SoundEmpty", "emptyLength": 0.5 } ] },
              { "name": "Chord", "kind": "BlendContainer", "children": [ { "name": "Chord_Low", "kind": "SoundSFX", "clip": "click", "pitch": 0.5 } ] },
              { "name": "Loose", "kind": "VirtualFolder", "children": [ { "name": "Loose_Click", "kind": "SoundSFX", "clip": "click", "delay": 0.2 } ] } ] },
            { "name": "Voices", "kind": "ActorMixer", "group": "VO", "children": [ { "name": "Hello", "kind": "SoundVoice", "clip": "click" } ] }
          ] } ] }
        """;

    /// <summary>
    /// Tab-separated with ten columns, so empty cells still need their tabs: in Stop_All, 0.3 falls
    /// under fade and Music under ignore. Two rows named Level_Two form one event with two actions.
    /// </summary>
    public const string Events = "event\tkind\ttarget\tdelay\tfade\tset\tvalueType\tprobability\tmutex\tignore\n"
        + "Click\tPlay\tClicks\t\t\t\t\t\tClicks=0.03\t\n"
        + "#folder Music\n"
        + "Level_Two\tSetState\tLevel/2\t\t\t\t\t\t\t\n"
        + "Level_Two\tPlay\tMusic\t\t1\t\t\t\t\t\n"
        + "#folder\n"
        + "Stop_All\tStopAll\t\t\t0.3\t\t\t\t\tMusic\n";

    /// <summary>
    /// The keys are the clip names that Containers refers to, so the two must change together.
    /// </summary>
    public static readonly Dictionary<string, float> Clips = new() { ["click"] = 0.1f, ["bed"] = 4f };

    public static SoundBankCompiler.Source Source(string? mixer = null, string? containers = null, string? events = null, string? syncs = null) =>
        new(mixer ?? Mixer, containers ?? Containers, events ?? Events, syncs ?? GameSyncs, Clips);

    public static SoundBankContent Compile(string? mixer = null, string? containers = null, string? events = null, string? syncs = null) =>
        SoundBankCompiler.Compile(Source(mixer, containers, events, syncs));

    /// <summary>The fixture as the loaded bank, with a global setting that names its root (undone by <see cref="Unload"/>).</summary>
    public static SoundBankContent Load()
    {
        var bank = Compile();
        // The root path is read from the compiled bank, so compiling has to come first.
        SoundGlobalSetting.Use(new SoundGlobalSetting { rootPath = bank.RootPath });
        SoundManager.ClearCacheForTests();
        bank.UseAsLoaded();
        return bank;
    }

    /// <summary>
    /// Tests also call this before anything is loaded and again after a run, so it has to work when
    /// there is nothing left to drop.
    /// </summary>
    public static void Unload()
    {
        QZSoundResources.Use(null);
        GameSyncsAsset.Use(null);
        RunTimeReferenceContainerManager.Drop();
        SoundGlobalSetting.Use(null);
        SoundManager.ClearCacheForTests();
    }
}
