/*
 * Checks the archive settings in three ways: the values that load untouched, the merge of parsed
 * JSON with environment lookups, and the folder name that ends up in use. The first two tests work
 * on a setting object alone. The folder theory hands its setting to a StateHarness and reads the
 * static ArchiveManager.RootPath while that harness is alive.
 */
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

public sealed class ArchiveDataSettingTests
{
    [Fact]
    public void The_packaged_settings_hold_the_defaults_and_no_server_values()
    {
        var setting = ArchiveDataSetting.Load();
        Assert.Equal("game", setting.archiveRoot);
        Assert.Equal(120, setting.saveIntervalFrameCount);
        Assert.Equal(DataType.binary, setting.dataType);
        Assert.Equal(300, setting.startupFreeSpaceMiB);
        Assert.Equal("", setting.uploadUrl);
        Assert.Equal("", setting.pw);
        Assert.Equal(0, setting.gameId);
    }

    [Fact]
    public void Environment_values_override_the_file_and_missing_members_keep_defaults()
    {
        // The JSON leaves out archiveRoot, so "game" below can only be the default, while 60
        // survives because no environment key names the interval.
        var setting = ArchiveDataSetting.Parse("{ \"pw\": \"from-file\", \"saveIntervalFrameCount\": 60 }");
        var env = new Dictionary<string, string>
        {
            ["GARROW_ARCHIVE_PW"] = "from-env",
            ["GARROW_ARCHIVE_UPLOADURL"] = "https://example.invalid/up",
            ["GARROW_ARCHIVE_GAMEID"] = "12",
        };
        // The lookup returns null for a key that is not in the dictionary, and such a member has
        // to keep its value. The id arrives as the text "12" and must come out as a number.
        setting.ApplyEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(("from-env", "https://example.invalid/up", 12, 60, "game"),
            (setting.pw, setting.uploadUrl, setting.gameId, setting.saveIntervalFrameCount, setting.archiveRoot));
    }

    /// <summary>
    /// Only the last row is used as given; the others fall back to "game". Guest is also a login
    /// folder beside the working folder, so sharing that name would mix the two.
    /// </summary>
    [Theory]
    [InlineData("", "game")]
    [InlineData(".", "game")]
    [InlineData("..", "game")]
    [InlineData("../elsewhere", "game")]
    [InlineData("a/b", "game")]
    [InlineData("Guest", "game")]
    [InlineData("google", "game")]
    [InlineData("Unclaimed", "game")]
    [InlineData("Guest.copying", "game")]
    [InlineData("save_2", "save_2")]
    public void The_working_folder_is_always_one_folder_of_its_own_inside_the_persistent_folder(string archiveRoot, string expected)
    {
        // an empty name made the persistent folder itself the working folder, which start-up clears
        using var h = new StateHarness(new ArchiveDataSetting { archiveRoot = archiveRoot });
        Assert.Equal(h.Folder.Path + "/" + expected + "/", ArchiveManager.RootPath);
    }
}
