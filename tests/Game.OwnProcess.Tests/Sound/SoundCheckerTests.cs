/*
 * Holds the sound content checker to both sides of its job: fixtures broken in one place must be
 * refused with the right message, and the shipped bank must pass. The broken cases are text edits
 * of the fixture's authored files, compiled and checked in memory. The last two tests read the
 * repository itself and form a chain: event names spelled in the game's code must be in
 * SoundPlayedNames.Code, and the names in that list must be defined by the shipped bank. A new
 * sound call therefore needs both the list entry and the event.
 */
using System.Text.Json.Nodes;
using Garrow.Game.Tests.Tables;
using IdleGarrow.Tables;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

/// <summary>
/// Shares the collection of the other sound tests, so xUnit does not run them at the same time as
/// these.
/// </summary>
[Collection(SoundBankCollection.Name)]
public class SoundCheckerTests
{
    /// <summary>Broken fixtures: which authored file, the text replaced in it, and the message the check gives.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "events", "Play\tClicks", "Play\tNo_Such", "targets \"No_Such\", which is no container" },
        { "events", "Clicks=0.03", "Ghost=0.03", "mutex entry \"Ghost\", which is no container" },
        { "events", "\tMusic\n", "\tGhost\n", "ignore entry \"Ghost\", which is no container" },
        { "events", "Play\tClicks", "Play\tLoose", "targets \"Loose\", which is no container" },
        { "events", "Level/2", "Level/9", "names the state \"9\", which group \"Level\" does not define" },
        { "events", "Level/2", "Levels/2", "names the state group \"Levels\", which is not defined" },
        { "containers", "\"2\": [\"Bed_2\"]", "\"2\": [\"Click_A\"]", "assigns a container that is not one of its children (Click_A)" },
        { "containers", "\"default\": \"1\"", "\"default\": \"7\"", "defaults to a state that is not defined" },
        { "containers", "\"list\": [\"Step_1\"", "\"list\": [\"Click_B\"", "plays a list entry that is not one of its children (Click_B)" },
        { "containers", "{ \"name\": \"Click_B\", \"kind\": \"SoundSFX\", \"clip\": \"click\" }", "{ \"name\": \"Click_B\", \"kind\": \"SoundSFX\" }", "\"Click_B\" holds no clip" },
        { "containers", "{ \"name\": \"Click_B\", \"kind\": \"SoundSFX\", \"clip\": \"click\" }", "{ \"name\": \"Click_B\", \"kind\": \"SoundSFX\", \"clip\": \"clack\" }", "names the clip \"clack\", which the build does not make" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"rtpc\": [ { \"parameter\": \"Speed\", \"property\": \"Volume\", \"keys\": [[0.5, 0.5], [0.5, 0.7]] } ] }", "RTPC key times that do not rise strictly within 0..1" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"rtpc\": [ { \"parameter\": \"Speed\", \"property\": \"Volume\", \"keys\": [[0, 1.5], [1, 0]] } ] }", "RTPC key value 1.5 outside 0..1" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"rtpc\": [ { \"parameter\": \"Tempo\", \"property\": \"Volume\" } ] }", "RTPC curve on a game parameter that is not defined" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 4 }", "\"Chord_Low\" pitch 4 is outside 0..3" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"volume\": 6 }", "\"Chord_Low\" volume 6 is outside -96..0" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"lpf\": 120 }", "\"Chord_Low\" low-pass 120 is outside 0..100" },
        { "containers", "\"pitch\": 0.5 }", "\"pitch\": 0.5, \"is3D\": { \"min\": 10, \"max\": 5 } }", "3D minimum distance 10 not below its maximum 5" },
        { "containers", "\"group\": \"SFX\"", "\"group\": \"FX\"", "plays into the missing mixer group \"FX\"" },
        { "containers", "\"Level\": { \"1\": { \"volume\": -6 } }", "\"Level\": { \"3\": { \"volume\": -6 } }", "gives offsets to a state that is not defined" },
        { "containers", "\"name\": \"Click_B\"", "\"name\": \"CLICK_A\"", "container name \"CLICK_A\" repeats \"Click_A\"" },
        { "containers", "\"name\": \"Click_B\"", "\"name\": \"Click/B\"", "container name \"Click/B\" holds a path separator" },
        { "containers", "\"name\": \"Click_B\"", "\"name\": \"Click..B\"", "container name \"Click..B\" holds \"..\"" },
        { "containers", "\"name\": \"Click_B\"", "\"name\": \"Click\\tB\"", "container name \"Click?B\" holds a control character" },
        { "events", "#folder Music", "#folder Level_Two", "event name \"Level_Two\" repeats \"Level_Two\"" },
        { "events", "Level_Two\tPlay", "level_two\tPlay", "event name \"level_two\" repeats \"Level_Two\"" },
        { "events", "Clicks=0.03\t", "Clicks=0.03\t", "" },
        { "events", "\t\t\t\t\t\tClicks", "\t\t\t\t\t150\tClicks", "probability 150 is outside 0..100" },
        { "syncs", "\"max\": 10", "\"max\": 0", "game parameter \"Speed\" has max 0 not above min 0" },
        { "syncs", "\"default\": 0", "\"default\": 20", "game parameter \"Speed\" has its default 20 outside 0..10" },
        { "syncs", "[[5, 10]]", "[[10, 5]]", "has a range from 10 to 5 (from must be below to)" },
        { "mixer", "{ \"name\": \"Master\" }, { \"name\": \"BGM\", \"parent\": \"Master\" }", "{ \"name\": \"Main\" }, { \"name\": \"BGM\", \"parent\": \"Main\" }", "no \"Master\" group at item 1" },
    };

    /// <summary>
    /// A row with an empty message expects no problem at all; the one such row replaces a text with
    /// itself and so checks the untouched fixture. Otherwise the message need only be part of one
    /// reported problem, and further problems are allowed, since one edit can break several rules.
    /// A control character in a name is shown as "?" in the message, hence "Click?B" for a name
    /// with a tab.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_fixture_is_refused_with_its_message(string file, string from, string to, string message)
    {
        // Stops the test when the fixture no longer holds the text to replace. Without this the
        // edit would change nothing, and the row would fail with a puzzling missing message or, if
        // it expects none, pass without testing anything.
        string Edit(string text)
        {
            if (!text.Contains(from, StringComparison.Ordinal))
                throw new InvalidOperationException("the fixture has no \"" + from + "\"");
            // Replaces every occurrence, so the text to look for has to be long enough to hit just
            // the intended place.
            return text.Replace(from, to, StringComparison.Ordinal);
        }
        // Only the argument whose key equals the row's file is edited. The key must be exactly
        // mixer, containers, events or syncs; for any other value Edit does not run, and its guard
        // cannot speak up.
        var bank = SoundFixture.Compile(
            mixer: file == "mixer" ? Edit(SoundFixture.Mixer) : null,
            containers: file == "containers" ? Edit(SoundFixture.Containers) : null,
            events: file == "events" ? Edit(SoundFixture.Events) : null,
            syncs: file == "syncs" ? Edit(SoundFixture.GameSyncs) : null);
        // Click is the one name given as played, and no row renames that event, so the problems
        // found come from the edit.
        var problems = ContentChecker.CheckSoundBank(bank, ["Click"]);
        if (message.Length == 0)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The whole list is compared, not just searched: Nope gives the single problem, which also
    /// proves that Click and MuteBGM give none. MuteBGM is a default event, which the authored
    /// event list does not hold.
    /// </summary>
    [Fact]
    public void A_played_name_the_bank_lacks_is_refused_and_a_default_event_counts_as_defined()
    {
        var problems = ContentChecker.CheckSoundBank(SoundFixture.Compile(), ["Click", "MuteBGM", "Nope"]);
        Assert.Equal(["sound: the game plays \"Nope\", which the bank does not define"], problems);
    }

    [Fact]
    public void The_shipped_bank_passes_and_defines_every_name_the_code_and_tables_play()
    {
        var folder = Path.Combine(ShippedContent.RepoRoot, "content", "sound");
        string Read(string f) => File.ReadAllText(Path.Combine(folder, f));
        // Maps each clip name to its length. ToDictionary throws on a repeated name, so a clip
        // listed twice fails the test here, before the bank is compiled.
        var clips = (JsonNode.Parse(Read("clips.json"))!["clips"] as JsonArray)!.OfType<JsonObject>()
            .ToDictionary(c => c["name"]!.GetValue<string>(), c => c["length"]!.GetValue<float>());
        var bank = SoundBankCompiler.Compile(new SoundBankCompiler.Source(Read("mixer.json"), Read("containers.json"), Read("events.tsv"), Read("gamesyncs.json"), clips));
        // Takes the second and third columns of each table as event names. The header line is
        // skipped, and so are rows with fewer than three columns, which would otherwise throw on
        // c[2].
        var tableNames = new[] { "WeaponShowInfo", "BattleWeaponShowInfo", "PetWeaponShowInfo" }
            .SelectMany(t => File.ReadAllLines(Path.Combine(ShippedContent.RepoRoot, "content", "tables", t + ".tsv")).Skip(1)
                .Select(l => l.Split('\t')).Where(c => c.Length > 2).SelectMany(c => new[] { c[1], c[2] }));
        // Names from the code and from the tables are checked together, so an event missing for
        // either one shows up as a problem.
        Assert.Empty(ContentChecker.CheckSoundBank(bank, SoundPlayedNames.Code.Concat(tableNames)));
        var level = GameSyncsAsset.GetElementByName(bank.GameSyncs.stateElements, "Level")!;
        // The order counts as well as the names: the states must stand as 1 to 6 under their
        // group.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], level.children!.Select(c => c.name));
        // Levels 6 and 2 are not neighbours, so this asks for the transition of a jump, not of a
        // single step.
        Assert.Equal(1f, level.TransitionData.GetTargetTransitionData("6", "2")!.time);
    }

    /// <summary>
    /// Works on the raw source text, so a matching literal counts even inside a comment. Names put
    /// together at run time are not seen whole and have to be kept in the list by hand.
    /// </summary>
    [Fact]
    public void Every_event_name_the_code_spells_is_in_the_played_list()
    {
        // Matches a complete quoted literal that starts with one of the prefixes. "SFX_Open" is
        // taken; the bare "SFX_" of a concatenation is taken too, as nothing need follow the
        // prefix; an interpolated "SFX_{name}" is not, because a brace cannot match. A name with
        // another prefix, such as "Click", goes unnoticed.
        var pattern = new System.Text.RegularExpressions.Regex("\"((?:SFX_|sfx_|BGM|Special_SFX_|Common:)[A-Za-z0-9_:]*)\"");
        // the game's code but the sound engine's own (its names are the bank's, not the game's calls)
        var spelled = ContentChecker.GameCodeFolders(Path.Combine(ShippedContent.RepoRoot, "src"))
            .Where(d => Path.GetFileName(d) != "Game.Sound")
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "Generated" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => pattern.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Distinct().Order().ToList();
        // Guards the next check, which would pass on an empty list if the folders or the pattern
        // stopped finding anything.
        Assert.NotEmpty(spelled);
        // Looks one way only: names in the list that no literal spells are allowed. The comparison
        // is case-sensitive, so "sfx_" and "SFX_" spellings are different names.
        Assert.Empty(spelled.Except(SoundPlayedNames.Code));
    }
}
