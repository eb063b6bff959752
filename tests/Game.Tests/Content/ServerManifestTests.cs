/*
 * Checks how a main manifest is fetched by version, with a scripted delivery in place of a
 * network. A test gives LaunchHarness a starter that receives the FileRequest and returns the
 * Deliver coroutine, which puts an archive at the request's local path and reports success.
 * Unpacking and reading then run on real files while the harness runs frames. The starter is set
 * before MainManifest.DownloadFromServer starts, and the captured request shows the address and
 * the outcome.
 */
using System.Collections;
using System.IO.Compression;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

public class ServerManifestTests
{
    /// <summary>
    /// The archive is written before success is reported, because the request unpacks what lies at
    /// localPath. The first yield keeps the request open for a step after the starter has returned.
    /// </summary>
    private static IEnumerator Deliver(FileRequest request, Action<string> writeArchive)
    {
        yield return null;
        writeArchive(request.localPath);
        request.OnDownloadSucceed();
    }

    private static void Zip(string path, params (string Name, byte[] Bytes)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // A zip in Create mode allows one open entry at a time, so the stream is closed at the
            // end of each pass.
            using var s = zip.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }

    [Fact]
    public void TheServerCopyOfAVersionIsFetchedUnpackedAndRead()
    {
        using var fixture = new ContentFixture(EMode.PrivateServer);
        var served = fixture.Pack(version: "3.2").ToBytes();
        FileRequest? seen = null;
        Func<FileRequest, System.Collections.IEnumerator> starter = r =>
        {
            seen = r;
            // The first entry's name climbs out of the unpack folder. The manifest behind it must
            // still be read, and no escape.txt may appear in PersistentPath.
            return Deliver(r, path => Zip(path, ("../escape.txt", [1]), (Constants.MAIN_MANIFEST_NAME, served)));
        };
        using var h = new LaunchHarness();
        h.StartDownloadsWith(starter);
        MainManifest? got = null;
        h.Requests.behaviour!.StartRoutine(MainManifest.DownloadFromServer("3.2", m => got = m));
        Assert.True(h.RunUntil(() => got is not null, 50));
        Assert.Equal("3.2", got!.resourceVersion);
        Assert.True(got.IsTreeManifestValid());
        Assert.EndsWith("/3.2/groups.zip", seen!.address, StringComparison.Ordinal);
        Assert.Equal("garrow/desktop/test/Default/3.2/groups.zip", seen.address);
        // the unpacked copy is written on the bundle store's lane
        BundleStoreFiles.WaitForWrites();
        Assert.True(File.Exists(Path.Combine(fixture.LocalFolder, Constants.MAIN_MANIFEST_NAME)));
        Assert.False(File.Exists(Path.Combine(fixture.PersistentPath, "escape.txt")));
    }

    [Fact]
    public void AnArchiveWithoutTheManifestFailsAndLeavesNoResult()
    {
        using var fixture = new ContentFixture(EMode.PrivateServer);
        FileRequest? seen = null;
        Func<FileRequest, System.Collections.IEnumerator> starter = r =>
        {
            seen = r;
            return Deliver(r, path => Zip(path, ("other.manifest", [1, 2])));
        };
        using var h = new LaunchHarness();
        h.StartDownloadsWith(starter);
        var called = false;
        h.Requests.behaviour!.StartRoutine(MainManifest.DownloadFromServer("3.2", _ => called = true));
        Assert.True(h.RunUntil(() => seen is { isCompleted: true }, 50));
        // Two more frames give a late callback the chance to run before the test says that none
        // came.
        h.Host.RunFrames(2);
        Assert.False(called);
        Assert.True(seen!.isFaulted);
        Assert.Equal(EErrorCode.FileCorrupt, seen.errorCode);
        Assert.Null(((MainManifestRequest)seen).result);
    }

    /// <summary>
    /// The version becomes a folder in the address, as in "/3.2/groups.zip", so a separator or an
    /// empty text would change the path.
    /// </summary>
    [Theory]
    [InlineData("../3.2")]
    [InlineData("3.2/x")]
    [InlineData("")]
    public void AVersionThatIsNoPlainFileNameIsNeverFetched(string version)
    {
        using var fixture = new ContentFixture(EMode.PrivateServer);
        var asked = false;
        Func<FileRequest, System.Collections.IEnumerator> starter = r =>
        {
            asked = true;
            return Deliver(r, _ => { });
        };
        using var h = new LaunchHarness();
        h.StartDownloadsWith(starter);
        var called = false;
        h.Requests.behaviour!.StartRoutine(MainManifest.DownloadFromServer(version, _ => called = true));
        h.Host.RunFrames(3);
        Assert.False(asked);
        Assert.False(called);
    }

    [Fact]
    public void WithoutADownloadQueueAServerCopyFailsWithNetProblem()
    {
        using var fixture = new ContentFixture(EMode.PrivateServer);
        // With a null queue the request ends inside StartRoutine, so the assertions follow without
        // running a frame.
        var request = new MainManifestRequest(null, "groups.zip", Path.Combine(fixture.LocalFolder, "groups.zip"), "a/b");
        using var h = new LaunchHarness();
        h.Requests.behaviour!.StartRoutine(request.SendRequest());
        Assert.True(request.isCompleted);
        Assert.Equal(EErrorCode.NetProblem, request.errorCode);
    }
}
