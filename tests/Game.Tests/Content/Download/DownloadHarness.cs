using System.Security.Cryptography;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

/// <summary>
/// A content fixture in a content-server mode, a headless launch harness (request system with its download queue)
/// and a loopback content server whose root holds the server layout. Domains "a" and "b" of the server are the
/// known content server domains unless a test says otherwise.
/// </summary>
internal sealed class DownloadHarness : IAsyncDisposable
{
    public const string Version = "1.0.0";

    private DownloadHarness(ContentFixture fixture, LoopbackContentServer server)
    {
        Fixture = fixture;
        Server = server;
        fixture.Settings.configServerUrl = server.BaseUrl;
        Constants.RemoteDomains = [server.Domain("a"), server.Domain("b")];
        H = new LaunchHarness();
        // the real content server check: the hot-update server's answer
        H.Arch.ReplaceUtility<ILaunchServerCheck>(new ServerCheckStub(HotUpdateCheck.VerifyWithServer));
        H.Services.CheckIsNetworkAvailable = ContentFixture.Online(true);
    }

    public ContentFixture Fixture { get; }

    public LoopbackContentServer Server { get; }

    public LaunchHarness H { get; }

    public AddressableSettings Settings => Fixture.Settings;

    public DownloaderSystem Queue => H.Requests.downloaderSystem!;

    public string ServerRoot => Server.Root;

    public static async Task<DownloadHarness> StartAsync(EMode mode = EMode.PrivateServer)
    {
        var fixture = new ContentFixture(mode);
        var root = Path.Combine(fixture.Root, "server");
        Directory.CreateDirectory(root);
        var server = await LoopbackContentServer.StartAsync(root);
        return new DownloadHarness(fixture, server);
    }

    /// <summary>The server address of a version folder ("garrow/desktop/test/Default/1.0.0").</summary>
    public string Address(string version = Version) => Constants.FolderAddress + "/" + version;

    /// <summary>Puts a bundle file of random bytes on the server and returns its record.</summary>
    public (GroupManifest Manifest, byte[] Bytes) ServeBundle(string name, int size, string version = Version)
    {
        var bytes = RandomNumberGenerator.GetBytes(size);
        var manifest = new GroupManifest { name = name, crc = IdleGarrow.Content.LoadedBundle.ComputeCrc(bytes), size = size };
        var folder = Path.Combine(ServerRoot, Address(version));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, manifest.FileName), bytes);
        return (manifest, bytes);
    }

    /// <summary>A bundle request for the record, handed to the queue through the domain check (not yet stepped).</summary>
    public AssetBundleRequest Request(GroupManifest manifest)
    {
        var request = new AssetBundleRequest(H.Requests, manifest.FileName, new MainManifest(Version), manifest, allowDownload: true);
        Directory.CreateDirectory(Path.GetDirectoryName(request.localPath)!);
        return request;
    }

    /// <summary>Starts the requests' domain checks in order, in one frame.</summary>
    public void Announce(params AssetBundleRequest[] requests)
    {
        foreach (var r in requests)
            H.Requests.behaviour!.StartRoutine(r.CheckDomainAndNetworkThenCreateDownloader());
    }

    public bool RunUntilDone(params FileRequest[] requests) => H.RunUntil(() => requests.All(r => r.isCompleted));

    public async ValueTask DisposeAsync()
    {
        H.Dispose();
        await Server.DisposeAsync();
        HttpRequestDownloader.Clock = TimeProvider.System;
        Fixture.Dispose();
    }
}
