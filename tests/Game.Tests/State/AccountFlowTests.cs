/*
 * Drives the save system's account flows end to end: comparing the server save with the local one,
 * handing guest saves to a platform login, and resetting an account. InitializeAsync starts a
 * loopback server and points the settings at it before the save system, the model and the archive
 * manager are registered. Each test then prepares the local state and, where it matters, the
 * server's answer, starts a flow and steps the host by hand until it ends. The checks read both
 * the model in memory and the files on disk.
 */
using System.Diagnostics;
using System.Text.Json;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.State;

public sealed class AccountFlowTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public AccountFlowTests() => Garrow.Engine.HostScope.Open();

    /// <summary>
    /// The settings and the loopback server are given the same pair and the same game id, 5; with
    /// different ones they could not read each other's messages.
    /// </summary>
    private const string key = "0123456789abcdef";
    private const string vector = "fedcba9876543210";

    private readonly StateHarness h = new(new ArchiveDataSetting { pw = key, iv = vector, gameId = 5 });
    private LoopbackArchiveServer server = null!;
    private SaveDataSystem save = null!;
    private BlobModel user = null!;
    private ArchiveManager archive = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackArchiveServer.StartAsync(key, vector, 5);
        // The address is known only once the server runs, so the settings get it here and not in
        // the constructor.
        h.Setting.uploadUrl = server.BaseUrl + "/upload";
        h.Setting.downloadUrl = server.BaseUrl + "/download";
        // generous: the loopback server answers at once, but a loaded machine may take its time to say so
        ArchiveManager.TimeoutOverride = TimeSpan.FromSeconds(30);
        save = h.RegisterSaveSystem();
        user = new BlobModel();
        h.Container.RegisterModel(user);
        archive = h.RegisterArchive();
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        h.Dispose();
    }

    /// <summary>
    /// Steps the host itself, since the routine advances only with frames. The short sleep gives
    /// the server's threads real time to answer, and the 60 second bound outlasts the 30 second
    /// request time-out, so a request that times out can still end the flow.
    /// </summary>
    private void Run(System.Collections.IEnumerator routine, Func<bool>? until = null)
    {
        var handle = h.Container.GetSystem<HostLoopSystem>().StartRoutine(routine);
        var watch = Stopwatch.StartNew();
        while (!handle.IsDone && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(handle.IsDone, "the flow did not end");
    }

    /// <summary>
    /// Builds what the server would hold for this model: one entry under the model's own file name,
    /// packed and base64 encoded for the progress field.
    /// </summary>
    private static string ServerArchive(string text)
    {
        var model = new BlobModel { Data = new BlobRecord { Text = text } };
        var zip = ArchivePacker.Pack([new SaveEntry("s_blob_data.dat", model.ToBytes()!)]);
        return Convert.ToBase64String(zip);
    }

    /// <summary>
    /// The three times sit around the local record time of 1000, and a tie keeps the local save.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void The_server_save_is_taken_only_when_it_is_newer_than_the_local_record(long serverTime, bool taken)
    {
        user.Change("local");
        // The frame puts the local change on disk, where the cases that keep it read it back. The
        // record time is set afterwards, so it is 1000 whatever that save did to it.
        h.Frame();
        save.recordTime = 1000;
        var serverArchive = ServerArchive("server");
        server.Answer = (ctx, _) => server.Reply(ctx, "{\"code\":\"0\",\"data\":" +
            JsonSerializer.Serialize(new { progress = serverArchive, update_time = serverTime.ToString(System.Globalization.CultureInfo.InvariantCulture), type = "binary" }) + "}");

        Run(save.InitServerRecord());

        Assert.Equal(taken ? "server" : "local", user.Data.Text);
        // a taken save is on disk at once, and the record time moved with it
        Assert.Equal(taken ? "server" : "local", SaveDataModelTests.LoadAgain().Data.Text);
        Assert.Equal(taken ? serverTime : 1000, save.recordTime);
    }

    [Fact]
    public void A_new_platform_login_inherits_the_guest_saves_once_the_bind_succeeds()
    {
        // The guest save has to exist before the login changes, or there would be nothing to
        // inherit.
        var guest = save.Folders.LoginFolder(LoginState.Guest);
        Directory.CreateDirectory(guest);
        File.WriteAllBytes(guest + "/s_blob_data.dat", SaveDataModelTests.BlobBytes("guest progress"));
        save.LoginSuccess(LoginState.Google, "g-1");
        var host = new FakeHost(bindOk: true);
        h.Container.ReplaceUtility<IAccountFlowHost>(host);
        // Code 4 means that the server has no archive, so the guest saves are the only progress
        // the new login can take over.
        server.Answer = (ctx, _) => server.Reply(ctx, "{\"code\":\"4\"}");

        Run(save.InitServerRecord());

        Assert.Equal(1, host.Binds);
        // The saves are moved, not copied: after a successful bind the guest folder is gone.
        Assert.False(Directory.Exists(guest));
        Assert.Equal("guest progress", user.Data.Text);
        var record = save.Folders.ReadRecord()!;
        Assert.Equal((LoginState.Google, "g-1"), (record.loginState, record.userId));
        Assert.True(save.registerTime > 0);
    }

    [Fact]
    public void A_failed_bind_keeps_the_guest_folder()
    {
        var guest = save.Folders.LoginFolder(LoginState.Guest);
        Directory.CreateDirectory(guest);
        File.WriteAllBytes(guest + "/s_blob_data.dat", SaveDataModelTests.BlobBytes("guest progress"));
        save.LoginSuccess(LoginState.Apple, "a-1");
        h.Container.ReplaceUtility<IAccountFlowHost>(new FakeHost(bindOk: false));
        server.Answer = (ctx, _) => server.Reply(ctx, "{\"code\":\"4\"}");

        Run(save.InitServerRecord());

        // A refused bind must cost nothing: the guest file stays and the new login starts with a
        // fresh record, so the guest progress is still there to return to.
        Assert.True(File.Exists(guest + "/s_blob_data.dat"));
        Assert.Equal("fresh", user.Data.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resetting_a_google_login_clears_its_saves_uploads_and_ends_even_when_the_server_is_down(bool serverUp)
    {
        save.LoginSuccess(LoginState.Google, "g-1");
        var google = save.Folders.LoginFolder(LoginState.Google);
        Directory.CreateDirectory(google);
        // A leftover that no model owns; it can only disappear if the whole folder is removed.
        File.WriteAllText(google + "/stale.dat", "old google saves");
        user.Change("progress");
        h.Frame();
        var host = new FakeHost(bindOk: true);
        h.Container.ReplaceUtility<IAccountFlowHost>(host);
        if (!serverUp)
        {
            // Replaces the default answer, which accepts uploads, with a plain 500.
            server.Answer = (ctx, _) =>
            {
                ctx.Response.StatusCode = 500;
                return Task.CompletedTask;
            };
        }

        save.ResetAccount();
        var watch = Stopwatch.StartNew();
        // ResetAccount returns before the flow is over, so the test steps frames until the flag is
        // set.
        while (!save.ResetFinished && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(save.ResetFinished);
        Assert.Equal(1, host.SignOuts);
        Assert.Equal("fresh", user.Data.Text);
        Assert.Equal(LoginState.Guest, save.lastLoginType);
        Assert.Equal(LoginState.Guest, save.loginType);
        Assert.Equal("", save.userId);
        // the Google folder was removed, then got the reset working folder as the flow ended
        Assert.False(File.Exists(google + "/stale.dat"));
        Assert.True(File.Exists(google + "/s_blob_data.dat"));
        // One upload is enough when the server accepts it. When it does not, the flow gives up
        // after ResetUploadAttempts and still finishes, so a dead server cannot block a reset.
        Assert.Equal(serverUp ? 1 : SaveDataSystem.ResetUploadAttempts, server.Requests.Count(r => r.Path == "/upload"));
        // Archive saving stays off after a reset.
        Assert.False(archive.isSaveEnabled);
    }

    /// <summary>
    /// Stands in for the game's account screens. BindGuest calls back before it returns, with the
    /// outcome fixed by the constructor, and the counters show how often the flow asked.
    /// </summary>
    private sealed class FakeHost(bool bindOk) : IAccountFlowHost
    {
        public int Binds;
        public int SignOuts;

        public void ShowWaitingView() { }
        public void CloseWaitingView() { }
        public void SignOut() => SignOuts++;

        public void BindGuest(string deviceId, string userId, LoginState loginType, Action<bool, string> completed)
        {
            Binds++;
            completed(bindOk, bindOk ? "" : "refused");
        }
    }
}
