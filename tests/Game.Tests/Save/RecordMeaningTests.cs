/*
 * Checks that save records which decode but make no sense, or whose bytes changed on disk, are
 * refused and replaced by a good copy. RecordMeaningTests damages chosen fields and sends the
 * bytes through the format check, the login folder start-up and a model load.
 * UserRecordByteSweepTests changes single bytes of the same user record, first through the decoder
 * alone and then through the start-up copy. In the folder tests the game folder holds the working
 * file and the guest folder the copy it is restored from, so the good bytes must be in place
 * before the damage is written.
 */
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.State;
using Google.FlatBuffers;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Save;

/// <summary>
/// Records that have the shape of a save but not its sense: each is refused by the load path like a damaged file, the
/// login folder's good copy comes back, and the other models are left as they were.
/// </summary>
public sealed class RecordMeaningTests : IDisposable
{
    private const string User = "s_user_data.dat";
    private const string Scene = "s_scene_data.dat";

    private readonly TempFolder persistent = new();
    private readonly LoginFolders folders;

    /// <summary>
    /// The game folder lies inside the temp folder, so disposing that one folder is meant to clear
    /// both copies.
    /// </summary>
    public RecordMeaningTests() => folders = new LoginFolders(PhysicalArchiveFileSystem.Instance, persistent.Path, persistent.Path + "/game");

    public void Dispose() => persistent.Dispose();

    private string Game => folders.GameDir;
    private string Guest => folders.LoginFolder(LoginState.Guest);

    /// <summary>A user record with some progress, as a player's save holds it.</summary>
    internal static UserDataT RealUser()
    {
        var user = SaveRecordDefaults.NewUserData(new Random(7));
        user.UserId = "device-1";
        user.LevelId = 3;
        user.Coin = 2_000_000.5;
        user.Diamond = 420;
        user.Boxs = [new BoxDataT { BoxTempId = 1, BoxCount = 2 }, new BoxDataT { BoxTempId = 3, BoxCount = 1 }];
        user.GetSignInRewardTime = [1_700_000_000_000, 1_700_086_400_000];
        user.LastGetFreeDiamondTime = 1_700_000_000_000;
        user.LuckyWheelCount = 2;
        return user;
    }

    private static byte[] Encode(UserDataT user) => SaveRecordFormats.UserData.Encode(SaveRecordFormat<UserDataT>.CreateBuilder(), user);

    private static byte[] GoodScene() => SaveRecordFormats.SceneData.Encode(SaveRecordFormat<SceneDataT>.CreateBuilder(),
        new SceneDataT { Furnitures = [new FurnitureDataT { Id = "1", Level = 4, Parts = [new FurniturePartDataT { Index = 0, State = 1 }] }], Upgrades = new() { Levels = [] } });

    // 999 furnitures that are all the same table, whose 999 parts are all the same table: about 8 KB that would
    // unpack into a million objects
    private static byte[] SceneBomb()
    {
        // FlatBuffers are built from the leaves up, since a table can only point to what is
        // already written. Repeating one offset 999 times costs four bytes per entry, yet
        // unpacking would follow each: 999 * 999 = 998,001 parts.
        var b = new FlatBufferBuilder(1024);
        var part = FurniturePartData.CreateFurniturePartData(b, 1, 1);
        var parts = FurnitureData.CreatePartsVector(b, Enumerable.Repeat(part, 999).ToArray());
        var furniture = FurnitureData.CreateFurnitureData(b, b.CreateString("1"), 1, parts);
        var list = SceneData.CreateFurnituresVector(b, Enumerable.Repeat(furniture, 999).ToArray());
        b.Finish(SceneData.CreateSceneData(b, list).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// Each row holds a case name for Damaged, the file it belongs to and a piece of text that the
    /// refusal must contain. The text ties a case to its own rule, so a record refused for another
    /// reason fails the test.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "a level with no row", User, "names no level row" },
        { "a map with no row", User, "names no map row" },
        { "a negative count", User, "BoxCount is -1" },
        { "negative coins", User, "Coin is -5" },
        { "a time centuries away", User, "is the time" },
        { "a list over its cap", User, "entries (at most" },
        { "an oversized file", User, "more than a record may hold" },
        { "a shared sub-table bomb", Scene, "verifier" },
    };

    /// <summary>
    /// Most cases spoil one field of an otherwise good user record, so only the rule under test can
    /// object. A name missing from the switch would return the good record, and the refusal check
    /// would then fail.
    /// </summary>
    private static byte[] Damaged(string what)
    {
        var user = RealUser();
        switch (what)
        {
            case "a level with no row": user.LevelId = 999_999; break;
            case "a map with no row": user.MapId = 77; break;
            case "a negative count": user.Boxs[0].BoxCount = -1; break;
            case "negative coins": user.Coin = -5; break;
            case "a time centuries away": user.LastGetFreeDiamondTime = long.MaxValue / 2; break;
            // One entry more than the cap, the smallest list that must be refused.
            case "a list over its cap": user.GetSignInRewardTime = Enumerable.Repeat(1_700_000_000_000L, SaveRecordMeaning.MaxListLength + 1).ToList(); break;
            // The padding alone is as long as a record may be, so with the real record in front
            // the file is over the limit by that record's length.
            case "an oversized file": return [.. Encode(user), .. new byte[SaveRecordMeaning.MaxRecordBytes]];
            case "a shared sub-table bomb": return SceneBomb();
        }
        return Encode(user);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_record_that_makes_no_sense_is_refused_and_the_good_copy_comes_back(string what, string file, string reason)
    {
        var bad = Damaged(what);
        var format = file == User ? (ISaveRecordFormat)SaveRecordFormats.UserData : SaveRecordFormats.SceneData;
        // The format is asked directly first, because the folder run below shows only a warning
        // and the restored files, not the full reason.
        var refused = format.TryDecodeRecordChecked(bad);
        Assert.False(refused.Success, what);
        Assert.Contains(reason, refused.Error, StringComparison.Ordinal);

        // a good start: both folders hold the good records; then the working folder's file goes bad
        var goodUser = Encode(RealUser());
        var goodScene = GoodScene();
        Directory.CreateDirectory(Game);
        File.WriteAllBytes(Path.Combine(Game, User), goodUser);
        File.WriteAllBytes(Path.Combine(Game, Scene), goodScene);
        folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "device-1", time = 5 });
        // This first start copies the good records into the guest folder. Without it there would
        // be nothing to restore from once the game folder's file is overwritten.
        Assert.True(Run());
        File.WriteAllBytes(Path.Combine(Game, file), bad);

        // The capture covers only the start that meets the bad file, and exactly one warning may
        // name that file.
        using (var log = new LogCapture())
        {
            Assert.True(Run());
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file, StringComparison.Ordinal));
        }
        // The record that was not damaged must come through the same start with its bytes
        // unchanged.
        var other = file == User ? Scene : User;
        Assert.Equal(file == User ? goodUser : goodScene, File.ReadAllBytes(Path.Combine(Game, file)));
        Assert.Equal(file == User ? goodUser : goodScene, File.ReadAllBytes(Path.Combine(Guest, file)));
        Assert.Equal(other == User ? goodUser : goodScene, File.ReadAllBytes(Path.Combine(Game, other)));
    }

    /// <summary>
    /// Guards against rules that are too strict: a fresh record of each format and the filled
    /// records used above must all pass, or the game would refuse its own saves.
    /// </summary>
    [Fact]
    public void The_shapes_the_game_writes_pass_the_meaning_check()
    {
        foreach (var format in SaveRecordFormats.All)
        {
            var bytes = format.EncodeRecord(new FlatBufferBuilder(1024), format.CreateNewRecord());
            var result = format.TryDecodeRecordChecked(bytes);
            Assert.True(result.Success, format.FileName + ": " + result.Error);
        }
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(Encode(RealUser())).Success);
        Assert.True(SaveRecordFormats.SceneData.TryDecodeChecked(GoodScene()).Success);
    }

    [Fact]
    public void A_model_loading_a_record_that_makes_no_sense_sets_it_aside_with_one_warning_and_uses_its_backup()
    {
        using var h = new StateHarness();
        Directory.CreateDirectory(h.GameDir);
        File.WriteAllBytes(h.ModelFile(User), Damaged("a level with no row"));
        // The backup beside the bad file holds level 3, so the level and coins read below can only
        // have come from it.
        File.WriteAllBytes(h.ModelFile(User) + ArchiveTransaction.BackupSuffix, Encode(RealUser()));
        h.RegisterSaveSystem();
        using var log = new LogCapture();

        var model = new UserDataModel();
        // Registering the model makes it load, so the files, the save system and the log capture
        // have to be ready before this line.
        h.Container.RegisterModel(model);

        Assert.Equal(3, model.GetUserData().LevelId);
        Assert.Equal(2_000_000.5, model.GetUserData().Coin);
        // the set-aside is a worker's rename
        ArchiveManager.WaitForSideWrites();
        Assert.Single(Directory.GetFiles(h.GameDir, User + ArchiveManager.CorruptInfix + "*"));
        // One line must carry both the file name and the reason; a second warning for the same
        // event would fail here.
        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(User, line.Text, StringComparison.Ordinal);
        Assert.Contains("names no level row", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_flipped_value_byte_is_caught_by_the_checksum_written_with_the_file()
    {
        using var h = new StateHarness();
        h.RegisterSaveSystem();
        var model = new UserDataModel();
        h.Container.RegisterModel(model);
        h.RegisterArchive();
        // The coins are changed, applied and written by the next frame, which leaves the record
        // and its checksum line on disk for the checks below.
        model.SetTempCoin(12_345);
        model.ApplyCoin();
        h.Frame();
        var bytes = File.ReadAllBytes(h.ModelFile(User));
        Assert.True(SaveChecksums.Read(PhysicalArchiveFileSystem.Instance, h.GameDir).ContainsKey(User));

        // one byte of the coin value changed: the record still decodes and makes sense, the checksum does not match
        var coin = BitConverter.GetBytes(12_345.0);
        var at = bytes.AsSpan().IndexOf(coin);
        Assert.True(at >= 0);
        // The file stores doubles with the low byte first, so byte 6 holds the top bits of the
        // fraction. Flipping its lowest bit adds 512 and turns 12345 into 12857, a believable
        // amount that no range rule can catch.
        bytes[at + 6] ^= 0x01;
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(bytes).Success);
        Assert.NotNull(SaveChecksums.Mismatch(SaveChecksums.Read(PhysicalArchiveFileSystem.Instance, h.GameDir), User, bytes));

        // an older save without a line is accepted
        var manifest = SaveChecksums.Parse(File.ReadAllBytes(h.GameDir + "/" + SaveChecksums.FileName));
        // With the line removed there is nothing to compare, and the same changed bytes give no
        // mismatch.
        manifest.Remove(User);
        Assert.Null(SaveChecksums.Mismatch(manifest, User, bytes));
    }

    [Fact]
    public void A_value_byte_flipped_in_a_file_no_session_wrote_again_is_still_caught_starts_later()
    {
        // the last transaction left the user record with its checksum line
        var good = Encode(RealUser());
        Directory.CreateDirectory(Game);
        File.WriteAllBytes(Path.Combine(Game, User), good);
        // The checksum line is written by hand here, since no model or archive runs in this test.
        // It must be made from the good bytes, before the flip.
        File.WriteAllBytes(Path.Combine(Game, SaveChecksums.FileName), SaveChecksums.Format(new Dictionary<string, ulong> { [User] = SaveChecksums.Of(good) }));
        folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "device-1", time = 5 });

        // two starts in which nothing writes the user record: both folders keep its line
        Assert.True(Run());
        Assert.True(Run());
        Assert.True(SaveChecksums.Read(PhysicalArchiveFileSystem.Instance, Game).ContainsKey(User));
        Assert.True(SaveChecksums.Read(PhysicalArchiveFileSystem.Instance, Guest).ContainsKey(User));

        // then one byte of the coin value changes on the disk: the record still decodes and makes sense
        var bytes = (byte[])good.Clone();
        var at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(2_000_000.5));
        Assert.True(at >= 0);
        // The same bit as in the test above: here 2000000.5 becomes 2065536.5, which still passes
        // the meaning check.
        bytes[at + 6] ^= 0x01;
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(bytes).Success);
        File.WriteAllBytes(Path.Combine(Game, User), bytes);

        using (var log = new LogCapture())
        {
            Assert.True(Run());
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(User, StringComparison.Ordinal));
            Assert.Contains("checksum", line.Text, StringComparison.Ordinal);
        }
        // The guest copy is checked as well, because a start that trusted the changed file could
        // have copied it over the good one.
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Guest, User)));
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Game, User)));
    }

    /// <summary>
    /// Runs the start-up routine to its end without a frame loop and returns what its callback
    /// reported. The login state and user id match the record info the tests write. If the callback
    /// never came, reading the value would throw and fail the test.
    /// </summary>
    private bool Run()
    {
        bool? result = null;
        var routine = folders.InitLocalRecord(LoginState.Guest, "device-1", ok => result = ok);
        while (routine.MoveNext())
        {
        }
        return result!.Value;
    }
}

/// <summary>Every single-byte change of a real user record, through the checks the game's loads run.</summary>
[CasesSideBySide]
public sealed class UserRecordByteSweepTests : IDisposable
{
    private const string User = "s_user_data.dat";
    private readonly TempFolder persistent = new();

    public void Dispose() => persistent.Dispose();

    private static byte[] Real() => SaveRecordFormats.UserData.Encode(SaveRecordFormat<UserDataT>.CreateBuilder(), RecordMeaningTests.RealUser());

    /// <summary>
    /// Yields each byte position with each of the 255 other values, in position order, so mutant
    /// number i changes byte i / 255. Each one is a fresh clone, which keeps a change from carrying
    /// over into the next. The folder sweep below relies on this order.
    /// </summary>
    private static IEnumerable<(int At, byte Value, byte[] Bytes)> Mutants(byte[] good)
    {
        for (var at = 0; at < good.Length; at++)
        {
            for (var v = 0; v < 256; v++)
            {
                if (v == good[at])
                    continue;
                var bytes = (byte[])good.Clone();
                bytes[at] = (byte)v;
                yield return (at, (byte)v, bytes);
            }
        }
    }

    [Fact]
    public void No_byte_change_that_loads_leaves_a_game_that_cannot_reach_the_shop()
    {
        var levels = LevelTemplateByte.Instance;
        var maps = BigMapTemplateByte.Instance;
        // Without these tables the row checks in the loop could not tell a missing row from a
        // missing table.
        Assert.NotNull(levels);
        Assert.NotNull(maps);
        var accepted = 0;
        var total = 0;
        foreach (var (at, value, bytes) in Mutants(Real()))
        {
            total++;
            var result = SaveRecordFormats.UserData.TryDecodeChecked(bytes);
            // A refused mutant is a good outcome, as the load would turn to another copy. Only
            // those that decode have to prove that the game can run on them.
            if (!result.TryGet(out var user))
                continue;
            accepted++;
            // what the shop's start needs from the user record: its level and map rows, coins it can count
            var where = $"byte {at} = {value}";
            Assert.True(levels.Tem(user.LevelId.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not null, where);
            Assert.True(maps.Tem(user.MapId.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not null, where);
            Assert.True(double.IsFinite(user.Coin) && user.Coin >= 0 && user.Diamond >= 0, where);
            Assert.All(user.Boxs ?? [], b => Assert.True(b.BoxCount >= 0, where));
        }
        // At 255 mutants per byte, 30,000 means a record of at least 118 bytes. The next line
        // makes sure that some mutants loaded and some were refused, so neither path went
        // untested.
        Assert.True(total > 30_000, "the sweep covers every byte");
        Assert.True(accepted > 0 && accepted < total, $"{accepted} of {total} loaded");
    }

    // the stride of the login folders' sweep, and the interleaved parts it is cut into to run side by side
    private const int Stride = 157, StrideParts = 4;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_byte_change_overwrites_the_login_folders_good_copy(int part)
    {
        var good = Real();
        var folders = new LoginFolders(PhysicalArchiveFileSystem.Instance, persistent.Path, persistent.Path + "/game");
        var guest = folders.LoginFolder(LoginState.Guest);
        var mutants = Mutants(good).ToList();
        // a stride over the whole sweep through the real start-up copy (every byte position is hit by the parts together)
        for (var i = part * Stride; i < mutants.Count; i += Stride * StrideParts)
        {
            var (at, value, bytes) = mutants[i];
            Directory.CreateDirectory(folders.GameDir);
            Directory.CreateDirectory(guest);
            // Both folders are written afresh for each mutant, because the start before it may
            // have rewritten them.
            File.WriteAllBytes(Path.Combine(guest, User), good);
            File.WriteAllBytes(Path.Combine(folders.GameDir, User), bytes);
            // the checksum line the last transaction wrote with the good bytes
            File.WriteAllBytes(Path.Combine(folders.GameDir, SaveChecksums.FileName),
                SaveChecksums.Format(new Dictionary<string, ulong> { [User] = SaveChecksums.Of(good) }));
            folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "device-1", time = 5 });

            // The routine is driven to its end by hand. The result stays null if the callback
            // never comes, and the assertion below fails on null as it does on false.
            bool? ok = null;
            var routine = folders.InitLocalRecord(LoginState.Guest, "device-1", r => ok = r);
            while (routine.MoveNext())
            {
            }

            Assert.True(ok, $"byte {at} = {value}");
            // Both files must hold the good bytes, even for a mutant that decodes and makes sense:
            // its checksum no longer matches the line, so the guest copy has to win.
            Assert.Equal(good, File.ReadAllBytes(Path.Combine(guest, User)));
            Assert.Equal(good, File.ReadAllBytes(Path.Combine(folders.GameDir, User)));
        }
    }
}
