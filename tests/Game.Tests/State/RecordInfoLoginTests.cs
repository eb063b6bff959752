using Garrow.Engine;
using Garrow.Game.Tests.Framework;
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>
/// "RecordInfo.txt" naming a login the game cannot use, and a folder swap cut short: the newest saves are kept.
/// A model file here "decodes" when it starts with "ok:".
/// </summary>
public sealed class RecordInfoLoginTests : LoginFolderFixture
{
    private const string User = "s_user_data.dat";


    [Theory]
    [InlineData("no login (-1)", "{\"loginState\": -1, \"userId\": \"device-1\", \"time\": 5}")]
    [InlineData("an unknown login (99)", "{\"loginState\": 99, \"userId\": \"device-1\", \"time\": 5}")]
    [InlineData("a negative unknown login", "{\"loginState\": -7, \"userId\": \"device-1\", \"time\": 5}")]
    [InlineData("garbage", "{\"loginState\": \"zz")]
    [InlineData("an empty file", "")]
    [InlineData("missing", null)]
    public void A_login_the_game_cannot_use_keeps_the_newest_saves_with_one_warning(string what, string? recordText)
    {
        Put(Guest, User, "ok:older guest copy");
        Put(Game, User, "ok:newest progress");
        if (recordText is not null)
            File.WriteAllText(folders.RecordFilePath, recordText);

        using (var log = new LogCapture())
        {
            Assert.True(Run(), what);
            Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        }
        Assert.Equal("ok:newest progress", Text(Game, User));
        Assert.Equal("ok:newest progress", Text(Guest, User));
        Assert.Equal(LoginState.Guest, folders.ReadRecord()!.loginState);
    }

    [Fact]
    public void A_platform_login_record_parks_its_saves_in_its_own_folder_and_says_so()
    {
        Put(Guest, User, "ok:older guest copy");
        Put(Game, User, "ok:google progress");
        File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 2, \"userId\": \"g-1\", \"time\": 5}");

        using (var log = new LogCapture())
        {
            Assert.True(Run());
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Google", StringComparison.Ordinal));
        }
        // nothing is lost: the platform login's progress waits in its folder for that login
        Assert.Equal("ok:google progress", Text(folders.LoginFolder(LoginState.Google), User));
        Assert.Equal("ok:older guest copy", Text(Game, User));
    }

    [Fact]
    public void A_swap_cut_short_with_an_empty_working_folder_restores_the_newest_saves()
    {
        // the swap moved game/ aside and was cut short before the copy took its place; since then an empty game/
        // was made (the working folder is created on first use)
        var replaced = Game + ".replaced";
        Put(replaced, User, "ok:newest progress");
        File.WriteAllText(replaced + "/" + LoginFolders.RecordInfoFileName, "{\"loginState\": 0, \"userId\": \"device-1\", \"time\": 9}");
        Put(Guest, User, "ok:older guest copy");
        Directory.CreateDirectory(Game);

        Assert.True(Run());

        Assert.False(Directory.Exists(replaced));
        Assert.Equal("ok:newest progress", Text(Game, User));
        Assert.Equal("ok:newest progress", Text(Guest, User));
    }
}

/// <summary>
/// "RecordInfo.txt" on this build, whose players sign in as the guest or with the local account only: a record naming
/// a platform login gives the newest saves to nobody, so it keeps them like a record naming no login.
/// </summary>
public sealed class SignInLoginRecordTests : LoginFolderFixture
{
    private const string User = "s_user_data.dat";

    public SignInLoginRecordTests()
        : base(SignInLogins.OnThisBuild)
    {
    }

    [Theory]
    [InlineData(LoginState.Apple)]
    [InlineData(LoginState.Google)]
    [InlineData(LoginState.Facebook)]
    public void A_platform_login_nobody_can_sign_into_keeps_the_newest_saves_with_one_warning(LoginState login)
    {
        Put(Guest, User, "ok:older guest copy");
        Put(Game, User, "ok:newest progress");
        File.WriteAllText(folders.RecordFilePath, $"{{\"loginState\": {(int)login}, \"userId\": \"x-1\", \"time\": 5}}");

        using (var log = new LogCapture())
        {
            Assert.True(Run());
            var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
            Assert.Contains(login.ToString(), line.Text, StringComparison.Ordinal);
        }
        Assert.Equal("ok:newest progress", Text(Game, User));
        Assert.Equal("ok:newest progress", Text(Guest, User));
        Assert.False(Directory.Exists(folders.LoginFolder(login)));
        Assert.Equal(LoginState.Guest, folders.ReadRecord()!.loginState);
    }

    [Fact]
    public void The_local_accounts_saves_still_wait_in_its_folder_when_the_guest_starts()
    {
        Put(Guest, User, "ok:older guest copy");
        Put(Game, User, "ok:local account progress");
        File.WriteAllText(folders.RecordFilePath, "{\"loginState\": 4, \"userId\": \"l-1\", \"time\": 5}");

        using (var log = new LogCapture())
        {
            Assert.True(Run());
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Local", StringComparison.Ordinal));
        }
        Assert.Equal("ok:local account progress", Text(folders.LoginFolder(LoginState.Local), User));
        Assert.Equal("ok:older guest copy", Text(Game, User));
    }
}
