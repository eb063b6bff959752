/*
 * Runs the schema compiler through FlatcTool into a scratch folder and holds its results against
 * the game's save code. One test regenerates the C# records and compares file names, then texts,
 * with the committed folder. The other has the compiler build a buffer from JSON, decodes it with
 * the SaveRecordFormats entry for that record type, and compares the result with a hand-built
 * object, both directly and after that object's own encode and decode.
 */
using Google.FlatBuffers;
using IdleGarrow.Save;

namespace Garrow.Game.Tests.Save;

/// <summary>Checks against the real schema compiler: the committed code is what it generates, and its buffers read as ours.</summary>
[CasesSideBySide]
public sealed class SchemaCompilerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each case gets its own folder, and files named
    /// only after the root type cannot collide.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("garrow-flatc-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [FlatcFact]
    public void CommittedRecordsAreExactlyWhatTheCompilerGenerates()
    {
        var output = Path.Combine(scratch, "Generated");
        FlatcTool.Run("csharp", FlatcTool.SchemaFolder, output);

        // Directory.GetFiles promises no order, so both name lists are sorted ordinally. Comparing
        // names first reports a missing or extra file here, and the text comparison below relies
        // on it, because it reads each committed name from the output folder too.
        var expected = Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var committed = Directory.GetFiles(FlatcTool.GeneratedFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, committed);
        // Pins the count, so a record file added or removed on both sides still needs this number
        // changed, and two empty folders cannot pass as equal.
        Assert.Equal(61, committed.Length);
        // The comparison is on exact text, so a difference in white space or line endings also
        // makes a file stale.
        var stale = committed.Where(name => File.ReadAllText(Path.Combine(output, name!)) != File.ReadAllText(Path.Combine(FlatcTool.GeneratedFolder, name!))).ToArray();
        Assert.True(stale.Length == 0,
            "generated records differ from the schema; run: node tools/flatc/flatc.mjs csharp src/Game.Content/save/schema src/Game.Content/save/schema/Generated\n"
            + string.Join("\n", stale));
    }

    // flatc sorts vectors of keyed tables when it builds a buffer from JSON (our writer keeps list order),
    // so the keyed lists below are written in key order
    public static TheoryData<string, string, object> JsonCases() => new()
    {
        {
            "UserData",
            """
            { "UserId": "", "RoleId": "7", "PlayerName": "Player_1234 金币", "MapId": 1002, "LevelId": 12,
              "Coin": 1234567.5, "Diamond": 9000000000, "Boxs": [ { "BoxTempId": 3 }, { "BoxTempId": 3 }, { "BoxTempId": 1, "BoxCount": 2 } ],
              "FirstLuckyWheel": true, "LuckyWheelCount": 4, "GetSignInRewardTime": [ 1700000000, 1700086400 ],
              "SignInThisWeekCount": 2, "SkipRvItem": -1, "LastTarotBeginTime": 1800000000 }
            """,
            new UserDataT
            {
                UserId = "", RoleId = "7", PlayerName = "Player_1234 金币", MapId = 1002, LevelId = 12, Coin = 1234567.5,
                Diamond = 9000000000, Boxs = new() { new() { BoxTempId = 3 }, new() { BoxTempId = 3 }, new() { BoxTempId = 1, BoxCount = 2 } },
                FirstLuckyWheel = true, LuckyWheelCount = 4, GetSignInRewardTime = new() { 1700000000, 1700086400 },
                SignInThisWeekCount = 2, SkipRvItem = -1, LastTarotBeginTime = 1800000000,
            }
        },
        {
            "SceneData",
            """
            { "Furnitures": [ { "Id": "f1", "Parts": [] }, { "Id": "f2", "Level": 3, "Parts": [ { "Index": 1, "State": 2 }, { "Index": 2 } ] } ],
              "Upgrades": { "Levels": [ { "Id": "4" }, { "Id": "5", "Bought": true } ] } }
            """,
            new SceneDataT
            {
                Furnitures = new()
                {
                    new() { Id = "f1", Parts = new() },
                    new() { Id = "f2", Level = 3, Parts = new() { new() { Index = 1, State = 2 }, new() { Index = 2 } } },
                },
                Upgrades = new() { Levels = new() { new() { Id = "4" }, new() { Id = "5", Bought = true } } },
            }
        },
        {
            "GearData",
            """
            { "NormalGearUnitList": [ { "Id": "" }, { "Id": "1032", "Level": 2, "Rarity": 5, "Hp": 10.5, "Atk": 2.25, "EntryList": [ 3, 10, 3 ] } ] }
            """,
            new GearDataT
            {
                NormalGearUnitList = new() { new() { Id = "" }, new() { Id = "1032", Level = 2, Rarity = 5, Hp = 10.5f, Atk = 2.25f, EntryList = new() { 3, 10, 3 } } },
            }
        },
        { "OfflineTicks", """{ "OfflineTicks_": 604800 }""", new OfflineTicksT { OfflineTicks_ = 604800 } },
    };

    /// <summary>
    /// The JSON and the object of a case must describe the same values, and root must be the name
    /// of an .fbs file in the schema folder, because it picks the schema.
    /// </summary>
    [FlatcTheory]
    [MemberData(nameof(JsonCases))]
    public void BufferBuiltByTheCompilerFromJsonReadsAsOurs(string root, string json, object ours)
    {
        var jsonFile = Path.Combine(scratch, root + ".json");
        File.WriteAllText(jsonFile, json);
        var binary = Path.Combine(scratch, root + ".bin");
        FlatcTool.Run("binary", Path.Combine(FlatcTool.SchemaFolder, root + ".fbs"), jsonFile, binary);
        var theirs = File.ReadAllBytes(binary);

        // Single throws unless exactly one format handles the object's record type.
        var format = SaveRecordFormats.All.Single(f => f.RecordType == ours.GetType());
        var fromFlatc = format.TryDecodeRecordVerified(theirs);
        Assert.True(fromFlatc.Success, fromFlatc.Error);
        // Our object goes through encode and decode as well, so the strict comparison below sets
        // one decoded record against another.
        var fromUs = format.TryDecodeRecord(format.EncodeRecord(new FlatBufferBuilder(16), ours));
        // Two decoded records must agree even on null against empty lists. The comparison after
        // this one is looser, because the hand-built object leaves some lists unset, such as
        // EntryList of the gear unit with the empty Id.
        Assert.Empty(RecordShapes.Differences(fromUs.Record, fromFlatc.Record, nullListIsEmpty: false));
        Assert.Empty(RecordShapes.Differences(ours, fromFlatc.Record, nullListIsEmpty: true));
    }
}
