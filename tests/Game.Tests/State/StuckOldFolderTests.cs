using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// The start-up swap when the old working folder cannot be removed once the new one is in place (a file in it that
/// cannot be deleted, a read-only folder): the swap has landed, so the start goes on, and the old folder is moved out
/// of the side name's way instead of stopping this start and every next one.
/// </summary>
public sealed class StuckOldFolderTests : LoginFolderFixture
{
    private const string User = "s_user_data.dat";

    private static readonly ScriptedFileSystem fs = new() { FailWhen = static (kind, path) => kind == "rmdir" && path.EndsWith(".replaced", StringComparison.Ordinal) && Directory.Exists(path) };

    public StuckOldFolderTests()
        : base(fs)
    {
    }

    private string[] SideFolders() => Directory.GetDirectories(Persistent).Select(Path.GetFileName).Where(n => n!.StartsWith("game.", StringComparison.Ordinal)).ToArray()!;

    [Fact]
    public void An_old_working_folder_that_cannot_be_removed_is_moved_aside_and_the_start_goes_on()
    {
        // the working folder holds another login's saves, so the guest's folder is swapped in
        Put(Guest, User, "ok:guest progress");
        Put(Game, User, "ok:google progress");
        File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 2, \"userId\": \"g-1\", \"time\": 5}");

        using (var log = new LogCapture())
        {
            Assert.True(Run(), string.Join("\n", log.Lines));
            Assert.True(log.Has(LogLevel.Warning, "could not be removed"));
        }
        Assert.Equal("ok:guest progress", Text(Game, User));
        Assert.Equal("ok:google progress", Text(folders.LoginFolder(LoginState.Google), User));
        var aside = Assert.Single(SideFolders());
        Assert.StartsWith("game.replaced-", aside, StringComparison.Ordinal);

        // the next start is not stopped by the leftover either
        Put(Game, User, "ok:newer guest progress");
        Assert.True(Run());
        Assert.Equal("ok:newer guest progress", Text(Game, User));
    }

    [Fact]
    public void A_landed_swaps_side_copy_that_cannot_be_removed_does_not_stop_the_start()
    {
        Put(Game + ".replaced", User, "ok:old copy");
        Put(Game, User, "ok:newest progress");
        File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 0, \"userId\": \"device-1\", \"time\": 9}");

        using (var log = new LogCapture())
            Assert.True(Run(), string.Join("\n", log.Lines));
        Assert.Equal("ok:newest progress", Text(Game, User));
        Assert.False(Directory.Exists(Game + ".replaced"));
        Assert.Equal("ok:old copy", Text(Path.Combine(Persistent, Assert.Single(SideFolders())), User));
    }
}
