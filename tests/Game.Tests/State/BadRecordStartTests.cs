using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// A whole start over a save folder whose user record has gone bad since the last start: the game reaches the shop
/// on the last good progress, with one warning naming the file, and the login folder's good copy stays.
/// </summary>
[CasesSideBySide]
public sealed class BadRecordStartTests : IDisposable
{
    private const string User = "s_user_data.dat";
    private const double Coin = 123_456;
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    private string Game => data.Path + "/game";
    private string Guest => data.Path + "/" + LoginState.Guest;

    [Theory]
    // its checksum line taken away too, as in a save older than the checksums: the meaning check alone refuses it
    [InlineData("a level with no row, no checksum line", false, "names no level row")]
    // the bytes changed behind the last write's back: the checksum refuses them first
    [InlineData("a level with no row, the checksum kept", true, "checksum")]
    public void A_user_record_naming_a_level_with_no_row_starts_into_the_shop_on_the_last_good_progress(string what, bool keepChecksum, string reason)
    {
        // a player on level 2 with some coin; the next start copies that progress into the login folder
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            first.User.GetUserData().LevelId = 2;
            first.Seed(Coin);
        }
        using (var second = new ShopRun(data.Path))
            second.StartShop();
        var good = File.ReadAllBytes(Path.Combine(Guest, User));
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(good).TryGet(out var saved), what);
        Assert.Equal(2, saved.LevelId);
        var goodCoin = saved.Coin;
        Assert.True(goodCoin >= Coin, "the good copy holds the seeded coin");

        // then the working folder's record names a level the tables have no row for
        saved.LevelId = 999_999;
        File.WriteAllBytes(Path.Combine(Game, User), SaveRecordFormats.UserData.Encode(SaveRecordFormat<UserDataT>.CreateBuilder(), saved));
        File.Delete(Path.Combine(Game, User + ArchiveTransaction.BackupSuffix));
        if (!keepChecksum)
        {
            var manifest = SaveChecksums.Read(PhysicalArchiveFileSystem.Instance, Game);
            manifest.Remove(User);
            File.WriteAllBytes(Path.Combine(Game, SaveChecksums.FileName), SaveChecksums.Format(manifest));
        }

        using var log = new LogCapture();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();

        Assert.True(shop.Flow.LevelStarted, what);
        Assert.Equal(2, shop.User.GetCurrentLevelId());
        // the good copy's coin, and what the shop earned since it loaded
        Assert.InRange(shop.Container.GetModel<UserDataModel>()!.GetUserData().Coin, goodCoin, goodCoin + 1_000);
        lock (log.Lines)
        {
            var warning = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(User, StringComparison.Ordinal));
            Assert.Contains(reason, warning.Text, StringComparison.Ordinal);
        }
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Guest, User)));
    }

    [Fact]
    public void A_folder_played_once_keeps_its_progress_when_a_record_is_damaged_before_the_second_start()
    {
        // the first play of a fresh folder: its login folder's copy lands with the first whole save, and the exit
        // brings it up to date
        using var firstLog = new LogCapture();
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            // the copy is the save writer's job after the level start's save
            first.Container.GetSystem<SaveDataSystem>()!.FlushWrites();
            Assert.True(File.Exists(Path.Combine(Guest, User)), "no copy in the login folder during the first play:\n" + Listing(firstLog));
            first.User.GetUserData().LevelId = 2;
            first.Seed(Coin);
        }
        Assert.True(SaveRecordFormats.UserData.TryDecodeChecked(File.ReadAllBytes(Path.Combine(Guest, User))).TryGet(out var copy));
        Assert.Equal(2, copy.LevelId);

        // the working folder's record is damaged before the second start
        var bytes = File.ReadAllBytes(Path.Combine(Game, User));
        Array.Fill(bytes, (byte)0x5A, 8, Math.Min(64, bytes.Length - 8));
        File.WriteAllBytes(Path.Combine(Game, User), bytes);
        File.Delete(Path.Combine(Game, User + ArchiveTransaction.BackupSuffix));

        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        Assert.Equal(2, shop.User.GetCurrentLevelId());
        Assert.True(shop.Container.GetModel<UserDataModel>()!.GetUserData().Coin >= Coin);
    }

    // what a failed first play leaves to read: both folders' files and the save lines of the run
    private string Listing(LogCapture log)
    {
        var lines = new List<string>();
        foreach (var folder in new[] { Game, Guest })
            lines.Add(folder + ": " + (Directory.Exists(folder) ? string.Join(", ", Directory.GetFiles(folder).Select(Path.GetFileName)) : "none"));
        lock (log.Lines)
            lines.AddRange(log.Lines.Where(l => l.Level >= LogLevel.Warning || l.Text.Contains("Record", StringComparison.Ordinal)).Select(l => l.Level + " " + l.Text).TakeLast(40));
        return string.Join("\n", lines);
    }

    // byte changes of a player's user record that still load, spread over the record: each start reaches the shop.
    // Without a checksum line (a save older than the checksums), the meaning check is all that stands between them
    // and the game.
    [Fact]
    public void Byte_changes_of_a_user_record_that_still_load_each_start_into_the_shop()
    {
        var good = SaveRecordFormats.UserData.Encode(SaveRecordFormat<UserDataT>.CreateBuilder(), Save.RecordMeaningTests.RealUser());
        var loading = new List<(int At, byte Value, byte[] Bytes)>();
        for (var at = 0; at < good.Length; at++)
        {
            foreach (var value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)(good[at] ^ 0x10) })
            {
                if (value == good[at])
                    continue;
                var bytes = (byte[])good.Clone();
                bytes[at] = value;
                if (SaveRecordFormats.UserData.TryDecodeChecked(bytes).Success)
                    loading.Add((at, value, bytes));
            }
        }
        Assert.True(loading.Count > 20, loading.Count + " changes load");

        const int starts = 10;
        for (var i = 0; i < starts; i++)
        {
            var (at, value, bytes) = loading[i * (loading.Count - 1) / (starts - 1)];
            using var folder = new TempFolder();
            Directory.CreateDirectory(folder.Path + "/game");
            Directory.CreateDirectory(folder.Path + "/" + LoginState.Guest);
            File.WriteAllBytes(folder.Path + "/" + LoginState.Guest + "/" + User, good);
            File.WriteAllBytes(folder.Path + "/game/" + User, bytes);
            File.WriteAllText(folder.Path + "/game/" + LoginFolders.RecordInfoFileName, "{\"loginState\": 0, \"userId\": \"device-abc\", \"time\": 5}");

            using var shop = new ShopRun(folder.Path);
            shop.StartShop();
            Assert.True(shop.Flow.LevelStarted, $"byte {at} = {value}");
        }
    }
}
