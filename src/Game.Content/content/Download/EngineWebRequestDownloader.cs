using System.Collections;
using System.Globalization;

namespace IdleGarrow.Content;

/// <summary>
/// The downloader of the local-server mode (bundles served from the content build's output folder): the engine's
/// web request fetches the whole file in memory and it is written at the end. No resume and no rate limit.
/// </summary>
public sealed class EngineWebRequestDownloader : Downloader
{
    private ContentWebOperation? request;

    public override IEnumerator SendRequest()
    {
        BeginAttempt();
        var request = task!;
        if (request.totalByteCount > 0 && !AddressableHelper.RequireSpace(request.totalByteCount))
        {
            MarkFailed(EErrorCode.DiskFull, new IOException(Constants.DISK_FULL));
            EndAttempt();
            yield break;
        }
        this.request = ContentWebRequest.Get(Url);
        // our web request has no bytes-received counter: progress and speed are reported once, with the whole body
        while (!this.request.isDone && !isCanceled)
            yield return null;
        if (this.request.isDone && !isCanceled)
        {
            var result = this.request.result;
            if (!result.IsSuccess)
            {
                MarkFailed(EErrorCode.NetProblem, new IOException(string.Format(CultureInfo.InvariantCulture, "{0} ({1})", result.responseCode, result.error)));
            }
            else if (request.totalByteCount > 0 && result.data.LongLength != request.totalByteCount)
            {
                MarkFailed(EErrorCode.NetProblem, new IOException(string.Format(CultureInfo.InvariantCulture,
                    "the body has {0} bytes, {1} were expected: {2}", result.data.LongLength, request.totalByteCount, Url)));
            }
            else
            {
                // the body is written on a worker: the frames go on while the disk works
                var write = BundleStoreFiles.Write(request.localPath, result.data);
                yield return Garrow.Engine.Storage.FileWrites.Until(write);
                if (Garrow.Engine.Storage.FileWrites.ErrorOf(write) is { } e)
                {
                    // a file that cannot be written is a failed transfer, not a success with nothing on disk
                    MarkFailed(EErrorCode.NetProblem, e);
                }
                else if (!isCanceled)
                {
                    // a cancel while the worker wrote keeps the file but reports nothing
                    downloadedByteCount = result.data.LongLength;
                    system?.SendEvent(new DownloadEvents.SpeedUpdateEvent(result.data.LongLength));
                    if (request.totalByteCount >= 0)
                        request.Progress(downloadedByteCount);
                }
            }
        }
        this.request = null;
        EndAttempt();
    }

    public override void MarkCancel(EErrorCode errorCode, Exception cancelException)
    {
        // the in-memory request has no abort of its own: its routine sees the cancel on its next frame
        RecordCancel(errorCode, cancelException, cancelException.Message);
    }
}
