/*
 * Runs the whole launch against local test servers and checks when newer content is fetched, used
 * or dropped. A test packs the local content, lays out a server version, sets the hot update
 * answer and only then calls Launch, because the launch reads that answer. Results are judged by
 * the main manifest in use, the stored version and the list of requests the content server saw.
 * The later tests leave the launch out: one requests bundles directly, and two call
 * HotUpdateRequest itself.
 */
using System.IO.Compression;
using System.Text;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

public class ContentUpdateTests
{
    /// <summary>
    /// The server list has an empty entry in the middle and one at the end on purpose, so each
    /// launch that uses it also checks that blanks are skipped. A timeout of -1 leaves the default
    /// in place.
    /// </summary>
    private static string HotUpdateAnswer(DownloadHarness d, string version, int timeout = -1) =>
        "{\"data\":{\"resourcesVersion\":\"" + version + "\",\"serverUrl\":\"" + d.Server.Domain("a") + ",," + d.Server.Domain("b") + ",\",\"timeout\":" + timeout + "}}";

    /// <summary>The standard groups with new bytes in the common group and the level scene, which only the server has.</summary>
    private static List<PackGroup> NewerGroups()
    {
        var groups = ContentFixture.StandardGroups();
        var common = new PackGroup("common_assets") { BeforeGame = true, Embedded = false }
            .Add("Assets/Res/Entities/Customer.json", Encoding.UTF8.GetBytes("{\"speed\":2}"));
        var level = new PackGroup("level_1_scenes") { Embedded = false }
            .Add("Assets/Res/Scenes/Level_1.scene", Encoding.UTF8.GetBytes("{\"name\":\"Level_1\",\"v\":2}"));
        level.Dependencies.Add("common_assets");
        level.Dependencies.Add("ui_assets");
        // The config and ui groups are passed on unchanged. Their bytes match the shipped ones, so
        // an update has no reason to fetch them, and the exact request list checked below depends
        // on that.
        return [groups[0], groups[1], common, level];
    }

    /// <summary>
    /// Start may only be called once the Awake step has ended. Each step is asserted by itself, so
    /// a launch that hangs shows which half it stopped in.
    /// </summary>
    private static void Launch(DownloadHarness d)
    {
        d.H.Launch.Launch(true, false, false);
        Assert.True(d.H.RunUntilEnd(LaunchEvents.Step.Awake));
        d.H.Launch.Start();
        Assert.True(d.H.RunUntilEnd(LaunchEvents.Step.Start));
    }

    [Fact]
    public async Task AnOlderShippedContentIsUpdatedFromTheServerDownloadingExactlyTheChangedBundlesAndPlaysThem()
    {
        await using var d = await DownloadHarness.StartAsync();
        // Cleared so that the domains asserted after the launch can only come from the hot update
        // answer.
        Constants.RemoteDomains = null;
        d.Fixture.Pack(version: "1.0.0");
        // The server's version is packed into a folder of its own, because packing into the
        // fixture's folder would replace the shipped 1.0.0 content.
        var serverPack = Path.Combine(d.Fixture.Root, "pack-2");
        var newer = ContentPackager.Pack("2.0.0", NewerGroups(), serverPack);
        ServerLayoutWriter.Write(serverPack, d.ServerRoot, d.Settings);
        d.Server.HotUpdateBody = HotUpdateAnswer(d, "2.0.0", timeout: 20);

        Launch(d);

        Assert.True(d.H.Has("Start succeed"), string.Join(" | ", d.H.Events));
        Assert.Equal("2.0.0", d.H.Launch.curMainManifest!.resourceVersion);
        Assert.Equal([d.Server.Domain("a"), d.Server.Domain("b")], Constants.RemoteDomains);
        Assert.Equal(20, Constants.Timeout);
        Assert.Equal("2.0.0", ContentEnvironment.Prefs.GetString(Constants._RESOURCE_VERSION_KEY, string.Empty));
        // The new manifest must also be in the persistent folder, not just in memory.
        Assert.Equal("2.0.0", MainManifest.LoadFromPersistentData()!.resourceVersion);
        // The path is relative to the fixture's "Assets/Res" prefix. The content with speed 2
        // exists only in the server's bundle, so this proves the download is what gets loaded.
        Assert.Equal("{\"speed\":2}", Encoding.UTF8.GetString(AddressableHelper.LoadAssetAtPath<BytesAsset>("Entities/Customer.json")!.Bytes));

        // the level scene, asked for later by the scene flow, comes from the server too
        byte[]? sceneBytes = null;
        // Replaces the scene loader with one that keeps the bytes and ends at once.
        d.H.LoadScenesWith((_, bytes, _) =>
        {
            sceneBytes = bytes;
            return Enumerable.Empty<object>().GetEnumerator();
        });
        // Unknown marks that the callback has not run yet, and the loop below waits for it to
        // change.
        var code = EErrorCode.Unknown;
        d.H.Requests.behaviour!.StartRoutine(AddressableHelper.LoadSceneAsync("Level_1", c => code = c));
        Assert.True(d.H.RunUntil(() => code != EErrorCode.Unknown));
        Assert.Equal(EErrorCode.None, code);
        Assert.Equal("{\"name\":\"Level_1\",\"v\":2}", Encoding.UTF8.GetString(sceneBytes!));

        var tree = newer.ManifestTree!;
        var changed = tree.manifests.Where(g => g.name is "common_assets" or "level_1_scenes").Select(g => g.FileName);
        var fetched = d.Server.Requests.Select(r => Path.GetFileName(r.Path)).ToList();
        // Three requests are expected: two changed bundles and the manifest archive. Lists are
        // compared, not sets, so fetching a file twice fails as well. Both sides are sorted
        // because the order of the downloads is not part of the check.
        Assert.Equal(changed.Append(ServerLayoutWriter.ArchiveName).Order(StringComparer.Ordinal), fetched.Order(StringComparer.Ordinal));
        // The second domain stays unused as long as the first one answers.
        Assert.All(d.Server.Requests, r => Assert.Equal("a", r.Domain));
    }

    [Fact]
    public async Task AServerVersionEqualToTheLocalOneFetchesNothing()
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Fixture.Pack(version: "1.0.0");
        d.Server.HotUpdateBody = HotUpdateAnswer(d, "1.0.0");

        Launch(d);

        Assert.Equal("1.0.0", d.H.Launch.curMainManifest!.resourceVersion);
        // Not even the manifest archive is asked for, since the version in the hot update answer
        // is enough to decide.
        Assert.Empty(d.Server.Requests);
        Assert.Equal("1.0.0", ContentEnvironment.Prefs.GetString(Constants._RESOURCE_VERSION_KEY, string.Empty));
    }

    [Fact]
    public async Task AServerManifestBuiltForAnotherAppVersionIsDroppedAndTheLocalContentStays()
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Fixture.Pack(version: "1.0.0");
        var serverPack = Path.Combine(d.Fixture.Root, "pack-2");
        var other = ContentPackager.Pack("2.0.0", NewerGroups(), serverPack);
        // The app version is changed after packing, so the manifest has to be written again before
        // the server layout is made from that folder.
        other.appVersion = "0.0.1";
        File.WriteAllBytes(Path.Combine(serverPack, Constants.MAIN_MANIFEST_NAME), other.ToBytes());
        ServerLayoutWriter.Write(serverPack, d.ServerRoot, d.Settings);
        d.Server.HotUpdateBody = HotUpdateAnswer(d, "2.0.0");

        Launch(d);

        Assert.True(d.H.Has("Start succeed"));
        Assert.Equal("1.0.0", d.H.Launch.curMainManifest!.resourceVersion);
        // The archive must be fetched to learn which app version it was built for. No bundle
        // request may follow once it is dropped.
        Assert.Equal([ServerLayoutWriter.ArchiveName], d.Server.Requests.Select(r => Path.GetFileName(r.Path)).ToList());
    }

    // "too-large": an entry that unpacks to more than any manifest (zeros, so the archive itself stays small)
    public static TheoryData<string> BadArchives => new() { "not-a-zip", "no-manifest", "bad-manifest", "too-large" };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public async Task AServerManifestArchiveThatCannotBeUnpackedOrReadIsFileCorruptAndTheLocalContentStays(string kind)
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Fixture.Pack(version: "1.0.0");
        // The folder is laid out by hand, because ServerLayoutWriter would put a readable archive
        // there.
        var folder = Path.Combine(d.ServerRoot, d.Address("2.0.0"));
        Directory.CreateDirectory(folder);
        var archive = Path.Combine(folder, ServerLayoutWriter.ArchiveName);
        // The remaining two kinds are proper zips: "no-manifest" holds an entry of another name,
        // and "bad-manifest" has the right name but only three bytes that do not read as a
        // manifest. The large one is a single byte over the limit.
        if (kind == "not-a-zip")
            File.WriteAllBytes(archive, Encoding.UTF8.GetBytes("<html>oops</html>"));
        else if (kind == "too-large")
            Zip(archive, (Constants.MAIN_MANIFEST_NAME, new byte[MainManifestRequest.MaxManifestBytes + 1]));
        else
            Zip(archive, (kind == "no-manifest" ? "other.manifest" : Constants.MAIN_MANIFEST_NAME, [1, 2, 3]));
        d.Server.HotUpdateBody = HotUpdateAnswer(d, "2.0.0");
        var failures = new List<FileRequest>();
        // Registered before the launch, since the failure is announced while it runs.
        d.H.Arch.RegisterEvent<RequestEvents.FailedEvent>(e => failures.Add(e.task));

        Launch(d);

        Assert.True(d.H.Has("Start succeed"));
        Assert.Equal("1.0.0", d.H.Launch.curMainManifest!.resourceVersion);
        // Exactly one failure is announced, and it is the manifest's. All four kinds end in the
        // same error code and leave no result, so the launch goes on with the local version.
        var failed = Assert.IsType<MainManifestRequest>(Assert.Single(failures));
        Assert.Equal(EErrorCode.FileCorrupt, failed.errorCode);
        Assert.Null(failed.result);
    }

    [Fact]
    public async Task AZipSlipEntryOfTheServerManifestArchiveIsNeverWritten()
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Fixture.Pack(version: "1.0.0");
        var serverPack = Path.Combine(d.Fixture.Root, "pack-2");
        ContentPackager.Pack("2.0.0", NewerGroups(), serverPack);
        var folder = ServerLayoutWriter.Write(serverPack, d.ServerRoot, d.Settings);
        var manifest = File.ReadAllBytes(Path.Combine(serverPack, Constants.MAIN_MANIFEST_NAME));
        var archive = Path.Combine(folder, ServerLayoutWriter.ArchiveName);
        // Zip creates a new file and fails when one exists, so the archive made by the layout
        // writer has to go first.
        File.Delete(archive);
        // The two odd entries come before the manifest, and the manifest is still found by its
        // name, so the update to 2.0.0 goes through.
        Zip(archive, ("../../escaped.txt", [7]), ("/tmp/absolute-" + Guid.NewGuid().ToString("N"), [7]), (Constants.MAIN_MANIFEST_NAME, manifest));
        d.Server.HotUpdateBody = HotUpdateAnswer(d, "2.0.0");

        Launch(d);

        Assert.Equal("2.0.0", d.H.Launch.curMainManifest!.resourceVersion);
        // Unpacked relative to the bundle folder, "../../" would lead up past the persistent
        // folder to the fixture's root, which is why the search covers the whole root.
        Assert.Empty(Directory.GetFiles(d.Fixture.Root, "escaped.txt", SearchOption.AllDirectories));
        Assert.Equal([Constants.MAIN_MANIFEST_NAME, ServerLayoutWriter.ArchiveName],
            Directory.GetFiles(d.Fixture.LocalFolder).Select(Path.GetFileName).Where(n => n!.StartsWith("groups", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task ABundleWithNoKnownDomainAsksTheHotUpdateEndpointAndAnEmptyServerListFailsItWithNetProblem()
    {
        await using var d = await DownloadHarness.StartAsync(EMode.PublicServer);
        // With no domain known, a bundle request has to ask the hot update endpoint before it can
        // download anything.
        Constants.RemoteDomains = null;
        // Log lines may arrive from other threads, hence the concurrent queue.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var sink = Garrow.Engine.Log.AddSink((_, line) => logged.Enqueue(line));
        var (manifest, bytes) = d.ServeBundle("common_assets", 2000);
        d.Server.HotUpdateBody = "{\"data\":{\"resourcesVersion\":\"1.0.0\",\"serverUrl\":\"\",\"timeout\":-1}}";
        var first = d.Request(manifest);
        d.Announce(first);
        Assert.True(d.RunUntilDone(first));
        Assert.Equal(EErrorCode.NetProblem, first.errorCode);
        Assert.Empty(d.Server.Requests);

        d.Server.HotUpdateBody = HotUpdateAnswer(d, "1.0.0");
        // A new request for the same bundle succeeds once the answer names domains, so the earlier
        // failure does not stick.
        var second = d.Request(manifest);
        d.Announce(second);
        Assert.True(d.RunUntilDone(second));
        Assert.True(second.isCompletedSuccessfully);
        Assert.Equal(bytes, File.ReadAllBytes(second.localPath));
        var query = d.Server.HotUpdateQueries.Last();
        Assert.Contains("bundleId=garrow&platform=desktop&channel=test&customId=Default&engineVersion=", query, StringComparison.Ordinal);
        Assert.Contains("&resourceVersion=1.0.0&deviceId=device-123", query, StringComparison.Ordinal);
        // The request must show up in the log, and the next line checks that the device id does
        // not. Without this check, an empty log would pass too.
        Assert.Contains(logged, l => l.Contains(Constants.HOT_UPDATE_PATH, StringComparison.Ordinal));
        Assert.DoesNotContain(logged, l => l.Contains("device-123", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"data\":{\"resourcesVersion\":\"2\",\"serverUrl\":\"http://a,,http://b/,\",\"timeout\":-1}}", true, "http://a/|http://b/", 30)]
    [InlineData("{\"data\":{\"resourcesVersion\":\"2\",\"serverUrl\":\"http://a\",\"timeout\":0}}", true, "http://a/", 30)]
    [InlineData("{\"data\":{\"resourcesVersion\":\"2\",\"serverUrl\":\"http://a\",\"timeout\":45}}", true, "http://a/", 45)]
    [InlineData("{\"data\":{\"resourcesVersion\":\"2\"}}", true, "", 30)]
    [InlineData("{\"data\":{\"serverUrl\":\"file:///etc,ftp://x,http://ok\"}}", true, "http://ok/", 30)]
    [InlineData("{\"nodata\":1}", false, "", 30)]
    [InlineData("{\"data\":{\"timeout\":\"soon\"}}", false, "", 30)]
    [InlineData("not json", false, "", 30)]
    public void HotUpdateAnswersAreReadAndApplied(string text, bool readable, string domains, int timeout)
    {
        // The rows with unreadable text apply nothing and expect no domains and a timeout of 30,
        // so they rely on the fixture resetting what an earlier row set.
        using var fixture = new ContentFixture(EMode.PrivateServer);
        Assert.Equal(readable, HotUpdateRequest.TryRead(text, out _, out var serverUrl, out var t, out _));
        if (readable)
        {
            HotUpdateRequest.ApplyDomains(serverUrl);
            HotUpdateRequest.ApplyTimeout(t);
        }
        Assert.Equal(domains, string.Join("|", Constants.RemoteDomains ?? []));
        Assert.Equal(timeout, Constants.Timeout);
    }

    [Fact]
    public void WithoutNetworkTheHotUpdateRequestAnswersEmptyTextsAndMinusOne()
    {
        using var fixture = new ContentFixture(EMode.PrivateServer, "http://127.0.0.1:9");
        (string, string, int)? answer = null;
        var routine = HotUpdateRequest.Send(new Keelwork.Architecture(), (v, u, t) => answer = (v, u, t));
        // No behaviour drives the routine here, so the loop steps it by hand and runs each
        // enumerator it yields to its end before going on.
        while (routine.MoveNext())
        {
            if (routine.Current is System.Collections.IEnumerator inner)
                while (inner.MoveNext()) { }
        }
        // The answer starts as null, so this also fails when the callback is never called. A
        // caller gets an answer even when the request fails.
        Assert.Equal((string.Empty, string.Empty, -1), answer);
    }

    /// <summary>
    /// Entry names are written exactly as given, which lets a test add names that lead out of the
    /// target folder.
    /// </summary>
    private static void Zip(string path, params (string Name, byte[] Bytes)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // The stream closes at the end of each pass; a zip being created allows only one open
            // entry at a time.
            using var s = zip.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }
}
