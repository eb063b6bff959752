/*
 * Drives the download queue through DownloadHarness, with a loopback server standing in for the
 * content domains. A test serves bundles, plants faults keyed by server path, registers its event
 * handlers, hands the requests over with Announce and then steps frames until the requests
 * complete. Faults and handlers have to be in place before the frames run, or a transfer could
 * start without them. The time-out and the domain list are static in Constants, so tests set them
 * after StartAsync, whose harness constructor assigns the domains itself.
 */
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content.Download;

public class DownloadQueueTests
{
    /// <summary>
    /// Fails the test when the downloader is null or of another type, so call it only once Announce
    /// has given the request a downloader.
    /// </summary>
    private static Downloader Of(FileRequest r) => Assert.IsAssignableFrom<Downloader>(r.downloader);

    /// <summary>
    /// Each index gives its own file name ("b0_assets", "b1_assets"), so a fault can be set for one
    /// bundle alone. Nothing is queued until the requests are announced.
    /// </summary>
    private static AssetBundleRequest[] Bundles(DownloadHarness d, int count, int size = 3000)
    {
        var requests = new AssetBundleRequest[count];
        for (var i = 0; i < count; i++)
            requests[i] = d.Request(d.ServeBundle("b" + i + "_assets", size).Manifest);
        return requests;
    }

    /// <summary>
    /// The server sends `after` bytes of each body and then holds the transfer until its Gate is
    /// completed; with 0 no body byte arrives at all.
    /// </summary>
    private static void HoldAll(DownloadHarness d, IEnumerable<AssetBundleRequest> requests, int after)
    {
        foreach (var r in requests)
            d.Server.Faults[d.Address() + "/" + r.fileName] = new LoopbackContentServer.Fault { HoldAfter = after };
    }

    [Fact]
    public async Task SixRequestsWithALimitOfFourStartInArrivalOrder()
    {
        await using var d = await DownloadHarness.StartAsync();
        var requests = Bundles(d, 6);
        HoldAll(d, requests, 0);
        var started = new List<FileRequest>();
        d.H.Arch.RegisterEvent<DownloadEvents.StartedEvent>(e => started.Add(e.task));

        d.Announce(requests);
        // The domain checks reach the queue inside Announce, before any frame has run, so all six
        // requests are waiting and none has started.
        Assert.Equal(6, d.Queue.WaitingTaskCount);
        d.H.Host.RunFrames(3);

        Assert.Equal(requests[..4], started);
        Assert.Equal(4, d.Queue.DownloadingTaskCount);
        Assert.Equal(2, d.Queue.WaitingTaskCount);

        // Opening the gate ends the four held transfers, whose places then go to the last two
        // requests. The started list must grow to all six, still in arrival order.
        d.Server.Gate.SetResult();
        Assert.True(d.RunUntilDone(requests));
        Assert.Equal(requests, started);
        Assert.All(requests, r => Assert.True(r.isCompletedSuccessfully));
        Assert.Equal(0, d.Queue.DownloadingTaskCount);
    }

    [Fact]
    public async Task AStalledTransferCancelsEveryTransferWithTheLongTimeNoByteReason()
    {
        await using var d = await DownloadHarness.StartAsync();
        // With two places for three requests, one is still waiting when the stall strikes, so the
        // test covers waiting requests as well as running ones.
        d.Settings.maxExecutableRequestCount = 2;
        Constants.Timeout = 3;
        var requests = Bundles(d, 3);
        // the server accepts, sends a few bytes and then nothing more
        HoldAll(d, requests, 10);
        var failed = new List<FileRequest>();
        d.H.Arch.RegisterEvent<DownloadEvents.FailedEvent>(e => failed.Add(e.task));

        d.Announce(requests);
        var frames = 0;
        // The predicate doubles as a frame counter: 3 seconds at 60 frames a second makes 180
        // frames, which the count has to exceed.
        Assert.True(d.H.RunUntil(() =>
        {
            frames++;
            return requests.All(r => r.isCompleted);
        }));

        // frames of 1/60 s: the cancel needs more than the time-out's worth of quiet frames, and no real wait
        Assert.True(frames > 3 * 60, "cancelled after " + frames + " frames");
        Assert.Equal(3, failed.Count);
        Assert.All(requests, r =>
        {
            Assert.Equal(EErrorCode.NetProblem, r.errorCode);
            Assert.True(Of(r).isCanceled);
            Assert.Equal(Constants.LONG_TIME_NO_DOWNLOADED_BYTE, Of(r).failedException!.Message);
        });
        // no retry on the other domain after a cancel
        Assert.DoesNotContain(d.Server.Requests, s => s.Domain == "b");
        Assert.Equal(0, d.Queue.DownloadingTaskCount);
        Assert.Equal(0, d.Queue.WaitingTaskCount);
    }

    [Fact]
    public async Task AfterAStallCancelTheSameBundleIsAskedAgainAndResumesFromTheKeptBytes()
    {
        await using var d = await DownloadHarness.StartAsync();
        Constants.Timeout = 1;
        var (manifest, bytes) = d.ServeBundle("common_assets", 50_000);
        var path = d.Address() + "/" + manifest.FileName;
        // The first transfer gets 20,000 of the 50,000 bytes and then stalls, which leaves a
        // partial file behind.
        d.Server.Faults[path] = new LoopbackContentServer.Fault { HoldAfter = 20_000 };
        var first = d.Request(manifest);
        d.Announce(first);
        Assert.True(d.H.RunUntil(() => first.isCompleted));
        Assert.Equal(Constants.LONG_TIME_NO_DOWNLOADED_BYTE, Of(first).failedException!.Message);

        // asked again at once, while the cancelled worker may still be letting go of the partial file; the frames
        // run many times faster than the wall clock, so the second transfer gets a stall time-out a loaded machine
        // cannot reach (only the first one's stall is under test)
        Constants.Timeout = 60;
        // Without this removal the second transfer would meet the same hold.
        d.Server.Faults.TryRemove(path, out _);
        var second = d.Request(manifest);
        d.Announce(second);
        Assert.True(d.RunUntilDone(second));

        Assert.True(second.isCompletedSuccessfully);
        // Comparing the whole file would reveal bytes lost or doubled where the second transfer
        // took over.
        Assert.Equal(bytes, File.ReadAllBytes(second.localPath));
        // One server request for each bundle request: neither went on to another domain.
        Assert.Equal(2, d.Server.Requests.Count);
    }

    [Fact]
    public async Task ARequestStoppedByAGuardLeavesTheRunningListAndIsReportedFailed()
    {
        await using var d = await DownloadHarness.StartAsync();
        // With a single place, the second request can run only if the first one gives its place
        // back.
        d.Settings.maxExecutableRequestCount = 1;
        var requests = Bundles(d, 2);
        d.Announce(requests);
        // something else already began the first transfer before the queue's routine reaches it
        var early = Of(requests[0]).SendRequest();
        // An iterator does nothing until its first MoveNext, so this one step is what begins the
        // transfer. The queue's routine then finds the downloader already started.
        early.MoveNext();

        Assert.True(d.RunUntilDone(requests));

        Assert.Equal(EErrorCode.Unknown, requests[0].errorCode);
        Assert.True(requests[0].isFaulted);
        // its place was given back: the second request ran
        Assert.True(requests[1].isCompletedSuccessfully);
        Assert.Equal(0, d.Queue.DownloadingTaskCount);
    }

    [Fact]
    public async Task WhileNothingRunsTheStallTimerStaysAtZero()
    {
        await using var d = await DownloadHarness.StartAsync();
        Constants.Timeout = 1;
        // 200 frames of 1/60 s are about 3.3 seconds, well past the 1 second time-out, so a timer
        // that ran while idle would show.
        d.H.Host.RunFrames(200);
        Assert.Equal(0f, d.Queue.TimeoutTimer);
    }

    [Fact]
    public async Task AFinalFailureFailsItsRequestAndCancelsTheOthersWithItsReason()
    {
        await using var d = await DownloadHarness.StartAsync();
        // With one domain left, the 404 is final at once instead of leading to a try on "b".
        Constants.RemoteDomains = [d.Server.Domain("a")];
        var requests = Bundles(d, 3);
        // The other two are held so that they are still unfinished when the first one fails.
        HoldAll(d, requests[1..], 0);
        d.Server.Faults[d.Address() + "/" + requests[0].fileName] = new LoopbackContentServer.Fault { Status = 404 };

        d.Announce(requests);
        Assert.True(d.RunUntilDone(requests));

        Assert.All(requests, r => Assert.Equal(EErrorCode.NetProblem, r.errorCode));
        Assert.True(Of(requests[0]).isFaulted);
        var reason = Of(requests[0]).failedException;
        Assert.Contains("404", reason!.Message, StringComparison.Ordinal);
        // Checks for the same exception object, not just an equal message: the failure itself is
        // passed on to the cancelled requests.
        Assert.All(requests[1..], r => Assert.Same(reason, Of(r).failedException));
    }

    [Fact]
    public async Task TheEndOfTheApplicationCancelsRunningAndWaitingTransfers()
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Settings.maxExecutableRequestCount = 1;
        var requests = Bundles(d, 2);
        HoldAll(d, requests, 0);
        d.Announce(requests);
        // After two frames the first request holds the only place and the second still waits, so
        // both states are covered.
        d.H.Host.RunFrames(2);
        Assert.Equal(1, d.Queue.DownloadingTaskCount);

        d.H.Requests.OnDestroy();

        // No frame runs after OnDestroy, so the cancellation must have completed both requests
        // before that call returned.
        Assert.All(requests, r =>
        {
            Assert.True(r.isCompleted);
            Assert.Equal(Constants.USER_ABORTED, Of(r).failedException!.Message);
        });
    }

    [Fact]
    public async Task AResetOfTheRequestSystemCancelsItsTransfersInsteadOfLeavingThemRunning()
    {
        await using var d = await DownloadHarness.StartAsync();
        d.Settings.maxExecutableRequestCount = 1;
        var requests = Bundles(d, 2);
        HoldAll(d, requests, 0);
        d.Announce(requests);
        d.H.Host.RunFrames(2);
        // The task is taken before the reset so that its end can be awaited directly. The gate is
        // never opened here, so only a cancellation can end it within the 5 seconds.
        var transfer = Assert.IsType<HttpRequestDownloader>(requests[0].downloader).Transfer;
        Assert.NotNull(transfer);

        d.H.Requests.Reset();

        // the held transfer ends now, not when the server lets go of it
        await transfer.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.All(requests, r =>
        {
            Assert.True(r.isFaulted);
            Assert.Equal(Constants.USER_ABORTED, Of(r).failedException!.Message);
        });
    }

    [Fact]
    public async Task TheSpeedCounterSumsReportsFromManyThreadsWithoutLosingAny()
    {
        await using var d = await DownloadHarness.StartAsync();
        // Parallel.For returns only when every report is in: 10,000 reports of 3 bytes make
        // 30,000, and a lost update would lower the sum.
        Parallel.For(0, 10_000, _ => d.Queue.OnSpeedUpdateEvent(new DownloadEvents.SpeedUpdateEvent(3)));
        // 61 frames of 1/60 s go just past one second, enough for the per-second figure to be
        // brought up to date.
        d.H.Host.RunFrames(61);
        Assert.Equal(30_000, d.Queue.downloadedByteCountPerSecond);
    }
}
