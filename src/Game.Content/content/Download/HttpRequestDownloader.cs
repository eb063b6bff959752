using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// The content server's downloader: an HTTP GET with a Range header on a worker thread, resumed through a temp file
/// (the local path with ".qz"), paced by the shared byte-rate limit, read in 4,096-byte chunks. The main thread only
/// prepares the transfer and then polls it once per frame; it never waits for the worker.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "each transfer disposes its cancellation source when it ends or is replaced")]
public sealed class HttpRequestDownloader : Downloader
{
    public const string _TEMP_FILE_EXTENSION = ".qz";

    private static readonly Lazy<SocketsHttpHandler> sharedHandler = new(static () => new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
    });

    // the transfer that last wrote each temp file: a cancelled worker may still be closing it when the next attempt starts
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task> writers = new(StringComparer.Ordinal);

    private string tempFileSavePath = string.Empty;
    private CancellationTokenSource? cancelSource;
    private long previousReported;

    /// <summary>The clock of the rate-limit waits and the one-second speed timer; tests give their own.</summary>
    private static readonly HostValue<TimeProvider> clockValue = new(TimeProvider.System);
    public static TimeProvider Clock { get => clockValue.Value; set => clockValue.Value = value; }

    /// <summary>The temp file a partial transfer is kept in.</summary>
    public string TempFilePath => tempFileSavePath;

    /// <summary>The running worker of the current attempt, when there is one (tests and the bench wait on it).</summary>
    public Task? Transfer { get; private set; }

    public override void Initialize(FileRequest task, DownloaderSystem system)
    {
        base.Initialize(task, system);
        tempFileSavePath = task.localPath + _TEMP_FILE_EXTENSION;
    }

    public override IEnumerator SendRequest()
    {
        BeginAttempt();
        cancelSource?.Dispose();
        cancelSource = new CancellationTokenSource();
        var transfer = DownloadAsync(cancelSource.Token);
        Transfer = transfer;
        if (!transfer.IsCompleted)
        {
            do
            {
                yield return null;
                if (task is { totalByteCount: > 0 } t)
                    t.Progress(downloadedByteCount);
            }
            while (!transfer.IsCompleted);
        }
        EndAttempt();
    }

    public override void MarkCancel(EErrorCode errorCode, Exception cancelException)
    {
        if (!RecordCancel(errorCode, cancelException, cancelException.ToString()))
            return;
        isCompleted = true;
        isCompletedSuccessfully = false;
        isFaulted = false;
        try
        {
            cancelSource?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // the attempt had already ended
        }
    }

    /// <summary>Prepares on the calling (main) thread, then runs the transfer on a worker; the task never faults.</summary>
    private Task DownloadAsync(CancellationToken token)
    {
        var request = task!;
        long kept;
        bool fresh;
        try
        {
            fresh = !File.Exists(tempFileSavePath);
            kept = fresh ? 0 : new FileInfo(tempFileSavePath).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MarkFailed(EErrorCode.NetProblem, e);
            return Task.CompletedTask;
        }
        downloadedByteCount = kept;
        var need = request.totalByteCount - kept;
        if (need > 0 && !AddressableHelper.RequireSpace(need))
        {
            MarkFailed(EErrorCode.DiskFull, new IOException(Constants.DISK_FULL));
            return Task.CompletedTask;
        }
        var url = Url;
        var total = request.totalByteCount;
        var localPath = request.localPath;
        var path = tempFileSavePath;
        writers.TryGetValue(path, out var previous);
        // what the bundle store was handed before (a delete of a damaged copy, a copy) lands before this transfer
        // writes: a delete handed over earlier never removes the file this transfer brings
        var settled = BundleStoreFiles.Settled();
        var transfer = Task.Run(async () =>
        {
            if (previous is not null)
                await previous.ConfigureAwait(false);
            await settled.ConfigureAwait(false);
            if (fresh && !PrepareFreshTransfer(localPath))
                return;
            await TransferAsync(url, kept, total, localPath, token).ConfigureAwait(false);
        }, CancellationToken.None);
        writers[path] = transfer;
        _ = transfer.ContinueWith(t => writers.TryRemove(new KeyValuePair<string, Task>(path, t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return transfer;
    }

    private async Task TransferAsync(string url, long kept, long total, string localPath, CancellationToken token)
    {
        ITimer? timer = null;
        try
        {
            using var client = new HttpClient(sharedHandler.Value, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(Math.Max(1, Constants.Timeout)) };
            using var message = new HttpRequestMessage(HttpMethod.Get, url);
            message.Headers.Range = new RangeHeaderValue(kept, null);
            Interlocked.Exchange(ref previousReported, kept);
            timer = Clock.CreateTimer(static s => ((HttpRequestDownloader)s!).ReportSpeed(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);

            var complete = false;
            var tooLong = false;
            // worker-side: the whole transfer runs on a pool thread (see the Task.Run that starts it)
#pragma warning disable RS0030
            await using (var file = new FileStream(tempFileSavePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, READ_BUFFER_COUNT, useAsync: true))
#pragma warning restore RS0030
            {
                if (kept > 0)
                    file.Position = kept;
                else
                    file.SetLength(0);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new HttpRequestException(StatusText(response), null, response.StatusCode);
                if (kept > 0 && response.StatusCode != HttpStatusCode.PartialContent)
                {
                    // the server ignored the range and sends the whole file: start the temp file again from byte 0
                    file.SetLength(0);
                    file.Position = 0;
                    downloadedByteCount = 0;
                    Interlocked.Exchange(ref previousReported, 0);
                }
                await using (var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                {
                    var buffer = new byte[READ_BUFFER_COUNT];
                    var limiter = new DownloadRateLimiter(Clock);
                    timer.Change(TimeSpan.FromMilliseconds(1000), TimeSpan.FromMilliseconds(1000));
                    int read;
                    while ((read = await body.ReadAsync(buffer.AsMemory(0, READ_BUFFER_COUNT), token).ConfigureAwait(false)) > 0)
                    {
                        if (total > 0 && downloadedByteCount + read > total)
                        {
                            tooLong = true;
                            break;
                        }
                        var delay = limiter.Next(read, system?.DownloadingTaskCount ?? 1, DownloaderSettings.MaxDownloadBytePerSecond);
                        if (delay > TimeSpan.Zero)
                            await Task.Delay(delay, Clock, token).ConfigureAwait(false);
                        await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                        downloadedByteCount += read;
                    }
                }
                timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                ReportSpeed();
                complete = !tooLong && (total < 1 || downloadedByteCount == total);
            }

            if (tooLong)
            {
                // a body longer than the file is not the file: drop it, the next attempt starts again from byte 0
                TryDeleteTemp();
                MarkFailed(EErrorCode.NetProblem, new IOException(string.Format(CultureInfo.InvariantCulture,
                    "the body is longer than the expected {0} bytes: {1}", total, url)));
            }
            else if (complete)
            {
                // worker-side: the whole transfer runs on a pool thread (see the Task.Run that starts it)
#pragma warning disable RS0030
                File.Move(tempFileSavePath, localPath, overwrite: true);
#pragma warning restore RS0030
            }
            else
            {
                // ended early without a transport error: the kept bytes wait in the temp file for the next attempt
                MarkFailed(EErrorCode.NetProblem, new IOException(string.Format(CultureInfo.InvariantCulture,
                    "the body ended after {0} of {1} bytes: {2}", downloadedByteCount, total, url)));
            }
        }
        catch (Exception e)
        {
            if (isCanceled)
                return;
            if (e is HttpRequestException { StatusCode: HttpStatusCode.RequestedRangeNotSatisfiable })
            {
                LogErrorLine("[Addressable]Got a 416 reply: " + url);
                try
                {
                    File.Delete(tempFileSavePath);
                }
                catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
                {
                    LogErrorLine(string.Format(CultureInfo.InvariantCulture, "[Addressable]A 416 reply needs file {0} deleted, but deleting it failed: {1}", tempFileSavePath, deleteError));
                }
            }
            MarkFailed(EErrorCode.NetProblem, e);
        }
        finally
        {
            timer?.Dispose();
        }
    }

    /// <summary>
    /// Worker-side, before a transfer with no kept bytes: the old file under the local path is removed (a transfer
    /// from byte 0 replaces it) and the folder is made when missing. False (the attempt failed) when that fails.
    /// </summary>
    private bool PrepareFreshTransfer(string localPath)
    {
        try
        {
            BundleStoreFiles.EnsureFolderOf(localPath);
            if (File.Exists(localPath))
                File.Delete(localPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MarkFailed(EErrorCode.NetProblem, e);
            return false;
        }
    }

    /// <summary>"416 (Requested Range Not Satisfiable)" for a refused range, else the code and the reason phrase.</summary>
    private static string StatusText(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            return Constants.REQUESTED_RANGE_NOT_SATISFIABLE;
        return string.Format(CultureInfo.InvariantCulture, "{0} ({1})", code, response.ReasonPhrase);
    }

    private void ReportSpeed()
    {
        var now = downloadedByteCount;
        var previous = Interlocked.Exchange(ref previousReported, now);
        system?.SendEvent(new DownloadEvents.SpeedUpdateEvent(now - previous));
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(tempFileSavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogErrorLine("[Addressable]Could not delete the temporary file " + tempFileSavePath + ": " + e.Message);
        }
    }
}
