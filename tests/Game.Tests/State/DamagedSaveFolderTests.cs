/*
 * Exercises the start-up swap between the working folder and the login folder when files are
 * damaged, and the pruning of copies put aside as corrupt. GoodStartThenNewerProgress leaves v1 in
 * the login folder and v2 in the working folder, so the version found afterwards shows which side
 * a file came from. Damage then breaks one thing, Run performs a start, and the tests read both
 * folders and the record. The pruning test uses its own harness and works on plain files named by
 * timestamp.
 */
using System.Text;
using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The start-up swap over a working folder that was damaged after its last good save. The login folder holds older
/// good copies; the working folder holds newer progress. A model file here "decodes" when it starts with "ok:".
/// </summary>
public sealed class DamagedSaveFolderTests : LoginFolderFixture
{
    private const string User = "s_user_data.dat";
    private const string Shop = "s_shop_data.dat";


    // the state the game leaves after a good start and a later save: the login folder one start behind
    private void GoodStartThenNewerProgress()
    {
        Put(Game, User, "ok:user v1");
        Put(Game, Shop, "ok:shop v1");
        folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "device-1", time = 5 });
        // This start copies v1 into the login folder. The v2 files written after it exist in the
        // working folder alone until the next Run.
        Assert.True(Run());
        Put(Game, User, "ok:user v2");
        Put(Game, Shop, "ok:shop v2");
    }

    private void Damage(string how)
    {
        var user = Path.Combine(Game, User);
        switch (how)
        {
            case "truncated":
                // This writes the single letter "o", a prefix too short to pass the "ok:" check.
                File.WriteAllText(user, "ok"[..1]);
                break;
            case "random":
                File.WriteAllBytes(user, [0x9c, 0x00, 0xff, 0x13, 0x37]);
                break;
            case "empty":
                File.WriteAllBytes(user, []);
                break;
            case "huge":
                // 4 << 20 is 4,194,304 zero bytes: a file of large size whose start is not "ok:".
                File.WriteAllBytes(user, new byte[4 << 20]);
                break;
            case "folder in its place":
                // A directory cannot be created under a name a file still holds, so the file goes
                // first. The file placed inside means a delete that is not recursive would fail on
                // it.
                File.Delete(user);
                Directory.CreateDirectory(user);
                File.WriteAllText(Path.Combine(user, "inside"), "x");
                break;
            case "missing":
                File.Delete(user);
                break;
            case "record missing":
                File.Delete(folders.RecordFilePath);
                break;
            case "record garbage":
                // The JSON stops inside a string, so it cannot be parsed at all.
                File.WriteAllText(folders.RecordFilePath, "{\"loginState\": \"zz");
                break;
            case "record names no login":
                // This JSON is well formed, unlike the garbage case; what is wrong is the
                // loginState value 99.
                File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 99, \"userId\": \"device-1\", \"time\": 5}");
                break;
            default:
                // A misspelt case name fails the test here instead of passing as a run with no
                // damage.
                throw new ArgumentException(how);
        }
    }

    [Theory]
    // a damaged model file: its good copy comes back, the other model keeps its newer progress
    [InlineData("truncated", "ok:user v1")]
    [InlineData("random", "ok:user v1")]
    [InlineData("empty", "ok:user v1")]
    [InlineData("huge", "ok:user v1")]
    [InlineData("folder in its place", "ok:user v1")]
    [InlineData("missing", "ok:user v1")]
    // a damaged record file: the working folder's newer saves are kept, never rolled back to the login copy
    [InlineData("record missing", "ok:user v2")]
    [InlineData("record garbage", "ok:user v2")]
    [InlineData("record names no login", "ok:user v2")]
    public void A_damaged_working_folder_loses_no_newer_progress_and_the_next_start_is_clean(string damage, string userAfter)
    {
        GoodStartThenNewerProgress();
        Damage(damage);

        // Each start gets its own capture, so the warning expected from this one cannot leak into
        // the check that the next start logs none.
        using (var log = new LogCapture())
        {
            Assert.True(Run());
            // The warning is required for damaged models and damaged records alike: a start may
            // mend the folder but not silently.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Record:", StringComparison.Ordinal));
        }
        Assert.Equal(userAfter, Text(Game, User));
        Assert.Equal("ok:shop v2", Text(Game, Shop));
        // The login copy must match the outcome too. In the record cases it moves from v1 up to
        // v2; in the model cases it stays at v1.
        Assert.Equal(userAfter, Text(Guest, User));
        // The record must be readable again and name the same guest, even when the damage deleted
        // or garbled it.
        var record = folders.ReadRecord()!;
        Assert.Equal((LoginState.Guest, "device-1"), (record.loginState, record.userId));

        // a save, then the next start: nothing to mend, nothing lost
        Put(Game, Shop, "ok:shop v3");
        using (var log = new LogCapture())
        {
            Assert.True(Run());
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        }
        Assert.Equal(userAfter, Text(Game, User));
        Assert.Equal("ok:shop v3", Text(Game, Shop));
    }

    [Fact]
    public void Saves_without_a_record_that_do_not_decode_still_go_aside_and_the_login_copy_is_used()
    {
        GoodStartThenNewerProgress();
        // Both models are made unreadable, so nothing in the working folder shows newer progress
        // worth keeping. With the record gone as well, the bytes go to the unclaimed folder and v1
        // returns from the login folder.
        Put(Game, User, "garbage");
        Put(Game, Shop, "garbage");
        File.Delete(folders.RecordFilePath);

        Assert.True(Run());
        Assert.True(folders.UnclaimedCopyMade);
        Assert.Equal("garbage", Text(folders.UnclaimedFolder, User));
        Assert.Equal("ok:user v1", Text(Game, User));
    }

    [Fact]
    public void A_record_file_that_decodes_but_a_working_folder_that_is_all_damage_keeps_the_bytes_when_no_good_copy_exists()
    {
        // No earlier Run has filled the login folder, so there is no good copy to restore from.
        Put(Game, User, "garbage");
        folders.WriteRecord(new RecordInfoData { loginState = LoginState.Guest, userId = "device-1" });

        Assert.True(Run());
        // nothing better exists: the bytes stay for the model's load to put aside
        Assert.Equal("garbage", Text(Game, User));
        Assert.Equal("garbage", Text(Guest, User));
    }

    [Fact]
    public void The_shipped_check_knows_every_save_file_and_nothing_else()
    {
        // The check has three answers: false for a known save name whose bytes do not decode, true
        // when they do, and null for a name that is not a save file.
        Assert.False(LoginFolders.DecodesAsSaveRecord(User, Encoding.UTF8.GetBytes("not a record")));
        var format = IdleGarrow.Save.SaveRecordFormats.UserData;
        // The bytes come from the real format encoding a new record, so this also fails if the
        // name is mapped to another model's format.
        Assert.True(LoginFolders.DecodesAsSaveRecord(User, format.Encode(new Google.FlatBuffers.FlatBufferBuilder(1024), format.CreateNew())));
        Assert.Null(LoginFolders.DecodesAsSaveRecord(LoginFolders.RecordInfoFileName, []));
        // A put-aside copy contains a save file's name but must not be taken for one.
        Assert.Null(LoginFolders.DecodesAsSaveRecord("s_user_data.dat.corrupt-20260101000000", []));
    }
}

public sealed class CorruptCopyTests : IDisposable
{
    private readonly StateHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Put_aside_copies_keep_the_newest_three_of_each_model_and_nothing_else_is_touched()
    {
        Directory.CreateDirectory(h.GameDir);
        // The times are out of order, so files are not written oldest first. Keeping the three
        // newest by name leaves March, April and May; pruning by write order would drop March and
        // keep January or February wrongly.
        string[] times = ["20260101000000", "20260301000000", "20260201000000", "20260401000000", "20260501000000"];
        foreach (var t in times)
        {
            File.WriteAllText(h.ModelFile("s_user_data.dat" + ArchiveManager.CorruptInfix + t), t);
            File.WriteAllText(h.ModelFile("s_shop_data.dat" + ArchiveManager.CorruptInfix + t), t);
        }
        File.WriteAllText(h.ModelFile("s_user_data.dat"), "regular");

        // Five copies less three kept is two removed per model, and two models make 4. A limit
        // shared by both models would remove 7.
        Assert.Equal(4, ArchiveManager.PruneCorruptCopies(h.GameDir));

        // Directory.GetFiles promises no order, so the names are sorted before the exact
        // comparison.
        var left = Directory.GetFiles(h.GameDir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(
        [
            "s_shop_data.dat.corrupt-20260301000000", "s_shop_data.dat.corrupt-20260401000000", "s_shop_data.dat.corrupt-20260501000000",
            "s_user_data.dat", "s_user_data.dat.corrupt-20260301000000", "s_user_data.dat.corrupt-20260401000000", "s_user_data.dat.corrupt-20260501000000",
        ], left);
        // A second pass finds three copies per model and removes nothing.
        Assert.Equal(0, ArchiveManager.PruneCorruptCopies(h.GameDir));
    }
}
