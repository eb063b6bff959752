using System.Collections;
using System.Diagnostics;
using Garrow.Game.Tests.State;
using Garrow.Services;
using Google.FlatBuffers;
using IdleGarrow.Main;
using IdleGarrow.Save;
using IdleGarrow.State;
using Keelwork;

namespace Garrow.Game.Tests.Main.Account;

/// <summary>
/// The bind and the cloud save it leaves, against the real game services: the bound login downloads what the guest
/// bound, the download is checked before it is used, and the server card reads it.
/// </summary>
public sealed class CloudSaveOnTheServicesTests : IAsyncLifetime
{
    // the asynchronous set-up below makes this test's host values (a host, a log sink, settings): its scope is
    // opened first, so they stay the test's after the set-up returns
    public CloudSaveOnTheServicesTests() => Garrow.Engine.HostScope.Open();

    private const string key = "0123456789abcdef0123456789abcdef", vector = "fedcba9876543210";

    private readonly StateHarness h = new(new ArchiveDataSetting { pw = key, iv = vector, gameId = 77, dataType = DataType.binary });
    private ServicesHost services = null!;
    private ArchiveManager archive = null!;

    public async Task InitializeAsync()
    {
        services = await ServicesHost.StartAsync(new ServicesOptions
        {
            Database = Path.Combine(h.Folder.Path, "services.db"),
            Keys = new ServicesKeys(key, vector, 77, "garrow-test", "k"),
            SeedArenaBots = false,
        });
        h.Setting.uploadUrl = services.BaseAddress + "/archive/upload";
        h.Setting.downloadUrl = services.BaseAddress + "/archive/download";
        h.RegisterSaveSystem();
        h.Container.RegisterModel(new BlobModel());
        archive = h.RegisterArchive();
    }

    public async Task DisposeAsync()
    {
        await services.DisposeAsync();
        h.Dispose();
    }

    private static byte[] UserFile(string name, long diamonds, int level)
    {
        var format = SaveRecordFormats.All.First(f => f.FileName == "s_user_data.dat");
        var user = (UserDataT)format.CreateNewRecord();
        user.PlayerName = name;
        user.Diamond = diamonds;
        user.LevelId = level;
        user.RoleId = "5";
        return format.EncodeRecord(new FlatBufferBuilder(1024), user);
    }

    private static ArchiveData Archive(byte[] userFile, bool withManifest, byte[]? manifestFor = null)
    {
        var files = new List<SaveEntry> { new("s_user_data.dat", userFile) };
        if (withManifest)
            files.Add(new SaveEntry(SaveChecksums.FileName, SaveChecksums.Format(new Dictionary<string, ulong> { ["s_user_data.dat"] = SaveChecksums.Of(manifestFor ?? userFile) })));
        return new ArchiveData { progress = Convert.ToBase64String(ArchivePacker.Pack(files)), dataType = DataType.binary, update_time = "1" };
    }

    private void Run(IEnumerator routine)
    {
        var handle = h.Container.GetSystem<HostLoopSystem>().StartRoutine(routine);
        var watch = Stopwatch.StartNew();
        while (!handle.IsDone && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(handle.IsDone, "no answer");
    }

    [Fact]
    public void ABoundSaveIsTheBoundLoginsCloudSaveAndItsCardReadsIt()
    {
        var progress = Archive(UserFile("Ana", 5000, 2), withManifest: true).progress!;
        var helper = new AccountBindHelper(() => true, () => "desktop", () => progress, new AccountBindConfig { url = services.BaseAddress + "/bindAccount" });
        (bool, string)? bound = null;
        Run(helper.RequestAccountBindAsync("guest-device", (int)LoginState.Guest, "u-local", (int)LoginState.Local, (ok, m) => bound = (ok, m)));
        Assert.Equal((true, "SUCCESS"), bound);

        ArchiveResponseCode? code = null;
        ArchiveData? data = null;
        archive.DownloadData("u-local", "desktop", LoginState.Local, 15, 0, 0, (c, _, d) => (code, data) = (c, d));
        var watch = Stopwatch.StartNew();
        while (code is null && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(ArchiveResponseCode.Succeed, code);
        Assert.Equal(progress, data!.progress);
        Assert.True(CloudSaveCheck.Check(data, out var why), why);

        // the card: name, diamonds, level; no battle record gives battle level 0; the temporary folder goes again
        var card = SelectBindView.ServerCard(archive, data);
        Assert.Equal((ERecordType.Server, "Ana", 5000L, 2, "5", 0), (card.type, card.name, card.diamond, card.currentLocation, card.actorId, card.actorBattleLevel));
        Assert.False(Directory.Exists(h.Folder.Path + "/_Temp"));

        // another login has no cloud save
        code = null;
        archive.DownloadData("u-other", "desktop", LoginState.Local, 15, 0, 0, (c, _, d) => (code, data) = (c, d));
        watch.Restart();
        while (code is null && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            h.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(ArchiveResponseCode.NotExistedArchive, code);
    }

    [Fact]
    public void ADownloadThatMakesNoSenseIsNoCloudSave()
    {
        var good = UserFile("Ana", 5000, 2);
        var flipped = (byte[])good.Clone();
        flipped[^5] ^= 0x40;
        Assert.True(CloudSaveCheck.Check(Archive(good, withManifest: true), out _));
        // a file whose checksum differs from its manifest's line
        Assert.False(CloudSaveCheck.Check(Archive(flipped, withManifest: true, manifestFor: good), out var why));
        Assert.Contains("s_user_data.dat", why);
        // a file that does not decode as a user record
        Assert.False(CloudSaveCheck.Check(Archive([1, 2, 3, 4, 5, 6, 7, 8], withManifest: false), out _));
        // no archive, not Base64, not a zip
        Assert.False(CloudSaveCheck.Check(null, out _));
        Assert.False(CloudSaveCheck.Check(new ArchiveData { progress = "", dataType = DataType.binary }, out _));
        Assert.False(CloudSaveCheck.Check(new ArchiveData { progress = "%%%", dataType = DataType.binary }, out _));
        Assert.False(CloudSaveCheck.Check(new ArchiveData { progress = Convert.ToBase64String(new byte[64]), dataType = DataType.binary }, out _));
    }

    [Fact]
    public void TheSameStatePacksToTheSameTextSoAnUnchangedUploadKeepsTheServersTime()
    {
        var first = archive.ComposeData();
        Thread.Sleep(1100);
        Assert.Equal(first, archive.ComposeData());
        // and the text carries the checksums of its files
        Assert.True(ArchivePacker.TryUnpack(Convert.FromBase64String(first), ArchiveLimits.From(h.Setting), out var files, out _));
        Assert.Contains(files, f => f.FileName == SaveChecksums.FileName);
    }
}
