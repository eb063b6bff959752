/*
 * Follows single bundles through HttpRequestDownloader, from the request to the file on disk.
 * Unfinished bytes are kept in localPath + ".qz", and their length sets the start of the Range
 * header; a finished download stands at localPath and the partial file is gone. When a domain
 * fails, the next one in the list is tried, and the server's request log shows which domain was
 * asked for which range. Tests prepare local files after d.Request, which creates the folder, and
 * before Announce.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

public class HttpDownloaderTests
{
    /// <summary>
    /// Demands exactly this type, so null or a derived downloader fails the test.
    /// </summary>
    private static HttpRequestDownloader Of(FileRequest r) => Assert.IsType<HttpRequestDownloader>(r.downloader);

    [Fact]
    public async Task AKeptPartialFileIsResumedFromItsEnd()
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, bytes) = d.ServeBundle("common_assets", 5000);
        var asked = new List<long>();
        // Stands in for the disk space check: it records the byte count asked for and reports
        // enough room.
        ContentServices.Current.RequireSpace = n =>
        {
            asked.Add(n);
            return true;
        };
        var request = d.Request(manifest);
        File.WriteAllBytes(request.localPath + ".qz", bytes[..1000]);
        var progress = new List<long>();
        d.H.Arch.RegisterEvent<RequestEvents.ProgressEvent>(e => progress.Add(e.task.loadedByteCount));

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.True(request.isCompletedSuccessfully);
        var seen = Assert.Single(d.Server.Requests);
        Assert.Equal("bytes=1000-", seen.Range);
        // Only the missing part needs space: 5000 bytes less the 1000 already kept.
        Assert.Equal([4000L], asked);
        // Progress counts the kept bytes from the first report on. The count check matters because
        // All is true for an empty list.
        Assert.True(progress.Count > 0 && progress.All(p => p >= 1000));
        Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
        Assert.False(File.Exists(request.localPath + ".qz"));
    }

    [Fact]
    public async Task WithoutAPartialFileAnOldFileIsDeletedAndTheWholeFileAsked()
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, bytes) = d.ServeBundle("common_assets", 3000);
        var request = d.Request(manifest);
        // Three stale bytes at the final path, with no ".qz" beside them, must not be taken for a
        // partial download.
        File.WriteAllBytes(request.localPath, [1, 2, 3]);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.Equal("bytes=0-", Assert.Single(d.Server.Requests).Range);
        Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
    }

    [Fact]
    public async Task A416DeletesThePartialFileAndTheNextDomainStartsFromZero()
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, bytes) = d.ServeBundle("common_assets", 5000);
        var request = d.Request(manifest);
        // longer than the file: the server refuses the range
        File.WriteAllBytes(request.localPath + ".qz", new byte[6000]);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.True(request.isCompletedSuccessfully);
        var seen = d.Server.Requests.ToList();
        // The first domain is asked from byte 6000 of a 5000-byte file and refuses. Had the
        // partial file survived, "b" would have been asked for the same impossible range.
        Assert.Equal([("a", "bytes=6000-"), ("b", "bytes=0-")], seen.Select(s => (s.Domain, s.Range)).ToList());
        Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
        // The index counts from zero, so 1 is domain "b".
        Assert.Equal(1, Of(request).domainIndex);
    }

    /// <summary>
    /// Each row holds a fault for domain "a" and the Range header then expected on "b"; null leaves
    /// the range unchecked. A status 500 brings no bytes of the file, so "b" starts from zero.
    /// </summary>
    public static TheoryData<string, string?> BrokenFirstDomains => new()
    {
        // connection dropped after 2000 bytes: the kept bytes are resumed on the next domain
        { "close", null },
        { "status500", "bytes=0-" },
        // a body that ends early without any transport error is a failure too, and its bytes are kept
        { "short", "bytes=2500-" },
        // a body longer than the file is dropped: the next domain starts again
        { "long", "bytes=0-" },
    };

    [Theory]
    [MemberData(nameof(BrokenFirstDomains))]
    public async Task ABrokenTransferIsRetriedOnTheNextDomain(string fault, string? rangeOnB)
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, bytes) = d.ServeBundle("common_assets", 5000);
        // The "a/" prefix limits the fault to the first domain, so "b" serves the same path
        // normally.
        d.Server.Faults["a/" + d.Address() + "/" + manifest.FileName] = Fault(fault);
        var request = d.Request(manifest);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.True(request.isCompletedSuccessfully, "the second domain serves the file");
        var seen = d.Server.Requests.ToList();
        Assert.Equal(["a", "b"], seen.Select(s => s.Domain).ToList());
        if (rangeOnB is not null)
            Assert.Equal(rangeOnB, seen[1].Range);
        Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
    }

    /// <summary>
    /// The number is the expected length of the partial file, and -1 means that it must not exist.
    /// A body that is too short can be resumed later, while one that is too long cannot be a
    /// beginning of the right file.
    /// </summary>
    [Theory]
    [InlineData("short", 2500L)]
    [InlineData("long", -1L)]
    public async Task OnTheLastDomainAWrongSizedBodyFailsWithNetProblemAndNeverCountsAsSuccess(string fault, long keptBytes)
    {
        await using var d = await DownloadHarness.StartAsync();
        // Leaves no second domain, so the wrong size becomes the request's final result.
        Constants.RemoteDomains = [d.Server.Domain("a")];
        var (manifest, _) = d.ServeBundle("common_assets", 5000);
        d.Server.Faults[d.Address() + "/" + manifest.FileName] = Fault(fault);
        var request = d.Request(manifest);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.False(request.isCompletedSuccessfully);
        Assert.Equal(EErrorCode.NetProblem, request.errorCode);
        Assert.False(File.Exists(request.localPath));
        var temp = request.localPath + ".qz";
        if (keptBytes < 0)
            Assert.False(File.Exists(temp));
        else
            Assert.Equal(keptBytes, new FileInfo(temp).Length);
    }

    [Fact]
    public async Task DiskFullFailsAtOnceWithoutAnyTrafficAndIsNeverRetried()
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, _) = d.ServeBundle("common_assets", 5000);
        // Reports a full disk whatever the size asked for, which has to stop the download before
        // it contacts the server.
        ContentServices.Current.RequireSpace = _ => false;
        var failed = new List<FileRequest>();
        d.H.Arch.RegisterEvent<DownloadEvents.FailedEvent>(e => failed.Add(e.task));
        var request = d.Request(manifest);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.Equal(EErrorCode.DiskFull, request.errorCode);
        Assert.Equal(Constants.DISK_FULL, Of(request).failedException!.Message);
        // Domain "b" is configured too, so an index still at 0 shows that the failure did not move
        // on to it.
        Assert.Equal(0, Of(request).domainIndex);
        Assert.Empty(d.Server.Requests);
        // Exactly one failure event, for this request; a second report would make the lists
        // differ.
        Assert.Equal([request], failed);
    }

    [Fact]
    public async Task AServerThatIgnoresTheRangeRestartsThePartialFileInsteadOfAppendingTheWholeFile()
    {
        await using var d = await DownloadHarness.StartAsync();
        var (manifest, bytes) = d.ServeBundle("common_assets", 5000);
        // The server sends all 5000 bytes although the request asks for those from 1000 on.
        // Appending them to the kept part would give a 6000-byte file. The key names no domain, so
        // the fault is not tied to "a".
        d.Server.Faults[d.Address() + "/" + manifest.FileName] = new LoopbackContentServer.Fault { IgnoreRange = true };
        var request = d.Request(manifest);
        File.WriteAllBytes(request.localPath + ".qz", bytes[..1000]);

        d.Announce(request);
        Assert.True(d.RunUntilDone(request));

        Assert.True(request.isCompletedSuccessfully);
        Assert.Equal(bytes, File.ReadAllBytes(request.localPath));
    }

    /// <summary>
    /// Builds the fault for a name used in the theory data. Against the 5000-byte bundle, "close"
    /// drops the connection after 2000 bytes, "short" ends the body at 2500 and "long" sends 5100.
    /// An unknown name throws, so a mistyped row fails instead of running without a fault.
    /// </summary>
    private static LoopbackContentServer.Fault Fault(string kind) => kind switch
    {
        "close" => new() { CloseAfter = 2000 },
        "status500" => new() { Status = 500 },
        "short" => new() { ShortAfter = 2500 },
        "long" => new() { ExtraBytes = 100 },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
