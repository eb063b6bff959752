using Garrow.Engine.Storage;
using Garrow.Game.Tests.App.Startup;
using IdleGarrow.App;
using IdleGarrow.State;

namespace Garrow.Game.Tests.App;

public sealed class ShellHelperTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "shell-" + Guid.NewGuid().ToString("N"));

    public ShellHelperTests()
    {
        AppStorage.Configure(folder);
        Preferences.Reset();
        ABGroupHelper.ResetForTests();
    }

    public void Dispose()
    {
        Preferences.Reset();
        AppStorage.Reset();
        ABGroupHelper.ResetForTests();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ABanAnswerInAnUnknownCharsetIsAFailedCheckNotAnException()
    {
        await using var server = await BanServer.StartAsync();
        server.ContentType = "application/json; charset=no-such-charset";
        Assert.Equal(AccountCheckResult.Failed, await AccountValidHelper.CheckAsync(server.BaseUrl, "device-abc", LoginState.Guest));
    }

    [Fact]
    public void GameSettingGivesTheDefaultUntilWrittenAndHandsTheSaveToTheWriterAtOnce()
    {
        Assert.Equal("1", GameSetting.GetConfig("GameSetting_music", "1"));
        GameSetting.SetConfig("GameSetting_music", "0");
        Assert.Equal("0", GameSetting.GetConfig("GameSetting_music", "1"));
        // handed to the preference writer at once (the frame does not wait on the disk): once it has landed, a fresh
        // store over the same file sees it
        Preferences.WaitForWrites();
        Assert.Equal("0", new PreferenceStore(Preferences.Store.Path).GetString("GameSetting_music"));
    }

    [Fact]
    public void DebugSwitchAndGroupAreStoredReadBackAndWinAtSetUp()
    {
        Assert.Equal("", ABGroupHelper.GetABGroupVersion());
        Assert.False(ABGroupHelper.GetABDebugModeEnable());
        ABGroupHelper.SetUpGroup(EGroupType.OldUser, "v2");
        Assert.Equal(EGroupType.OldUser, ABGroupHelper.ABGroupType);
        Assert.Equal("v2", ABGroupHelper.GetABGroupVersion());

        ABGroupHelper.SetABDebugMode(true);
        ABGroupHelper.SetABDebugType(1);
        Assert.Equal(EGroupType.B, ABGroupHelper.ABGroupType);
        // written by the store's background writer: the file holds both once its writes are done
        Preferences.WaitForWrites();
        var stored = new PreferenceStore(Preferences.Store.Path);
        Assert.Equal((1, 1), (stored.GetInt(ABGroupHelper.DebugEnableKey), stored.GetInt(ABGroupHelper.DebugTypeKey)));

        // next launch: the stored switch is read back and the debug group wins over the assigned one
        Preferences.Reset();
        ABGroupHelper.ResetForTests();
        Assert.True(ABGroupHelper.GetABDebugModeEnable());
        ABGroupHelper.SetUpGroup(EGroupType.Default, "v3");
        Assert.Equal(EGroupType.B, ABGroupHelper.ABGroupType);
    }
}
