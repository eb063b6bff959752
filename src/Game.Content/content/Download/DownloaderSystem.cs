using System.Collections;
using System.Globalization;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The download queue. File requests announce themselves with <see cref="DownloadEvents.CreateEvent"/>; each gets a
/// downloader of the kind the content mode calls for and waits in arrival order; at most
/// <see cref="DownloaderSettings.MaxExecutableRequestCount"/> transfers run at once. A network failure is retried on
/// the next server domain; any other failure, or a network failure on the last domain, fails the request and cancels
/// every other transfer. When no byte has arrived for <see cref="Constants.Timeout"/> seconds while transfers run,
/// all are cancelled with "408 (Long Time No Downloaded Byte)"; the end of the application cancels all with
/// "408 (User Aborted)". Everything runs on the main thread except the speed counter, which takes additions from
/// the transfers' threads.
/// </summary>
public sealed class DownloaderSystem : SubSystem
{
    private readonly List<FileRequest> waitingTasks = new();
    private readonly List<FileRequest> downloadingTasks = new();
    private readonly List<IUnRegister> registrations = new();
    private readonly Action updateAction;
    private readonly Action destroyAction;
    private float timeoutTimer;
    private long downloadedByteCountPerSecondCache;
    private long downloadedByteCountPerSecondValue;
    private volatile int downloadingCount;
    private RepeatTask? calculateSpeedTask;
    private TimerSystem? timers;

    public DownloaderSystem(AddressableSystem mainSystem)
        : base(mainSystem)
    {
        updateAction = OnUpdate;
        destroyAction = OnDestroy;
    }

    /// <summary>Bytes received in the last completed one-second window, by all transfers together.</summary>
    public long downloadedByteCountPerSecond => Interlocked.Read(ref downloadedByteCountPerSecondValue);

    /// <summary>Running transfers; read by the transfers' worker threads for their share of the rate limit.</summary>
    public int DownloadingTaskCount => downloadingCount;

    /// <summary>Requests waiting for a free place.</summary>
    public int WaitingTaskCount => waitingTasks.Count;

    /// <summary>Seconds without a received byte while transfers run.</summary>
    public float TimeoutTimer => timeoutTimer;

    /// <summary>The speed text of the display: empty while nothing runs.</summary>
    public string GetDownloadSpeedStr() =>
        DownloadingTaskCount == 0 ? string.Empty : AddressableHelper.GetSizeStr(downloadedByteCountPerSecond) + "/s";

    public override void OnInit()
    {
        UnRegisterEvents();
        RegisterEvents();
    }

    public override void OnReset()
    {
        // a queue torn down with transfers in it ends them as the end of the application does: their workers stop
        // and their requests fail, instead of running on against a reset container with callers that wait forever
        if (downloadingTasks.Count > 0 || waitingTasks.Count > 0)
            Cancel(EErrorCode.NetProblem, new OperationCanceledException(Constants.USER_ABORTED));
        waitingTasks.Clear();
        downloadingTasks.Clear();
        downloadingCount = 0;
        UnRegisterEvents();
    }

    private void RegisterEvents()
    {
        timers = mainSystem.GetSystem<TimerSystem>();
        calculateSpeedTask = timers.AddRepeatTask(1f, OnSpeedTick, busyRun: false, maxTimes: 0);
        mainSystem.AddDestroy(destroyAction);
        mainSystem.AddUpdate(updateAction);
        registrations.Add(RegisterEvent<DownloadEvents.CreateEvent>(CreateDownloader));
        registrations.Add(RegisterEvent<DownloadEvents.SpeedUpdateEvent>(OnSpeedUpdateEvent));
    }

    private void UnRegisterEvents()
    {
        if (calculateSpeedTask is not null)
            timers?.RemoveRepeatTask(calculateSpeedTask);
        calculateSpeedTask = null;
        mainSystem.RemoveDestroy(destroyAction);
        mainSystem.RemoveUpdate(updateAction);
        foreach (var r in registrations)
            r.UnRegister();
        registrations.Clear();
    }

    /// <summary>Gives the request a downloader of the mode's kind and queues it.</summary>
    public void CreateDownloader(DownloadEvents.CreateEvent e)
    {
        var request = e.task;
        if (waitingTasks.Contains(request) || downloadingTasks.Contains(request))
        {
            LogError("[Addressable]Download created twice: " + request.address);
            return;
        }
        Downloader downloader;
        switch (Constants.Mode)
        {
            case EMode.LocalServer:
                downloader = new EngineWebRequestDownloader();
                break;
            case EMode.PrivateServer:
            case EMode.PublicServer:
                downloader = new HttpRequestDownloader();
                break;
            default:
                // no downloader kind serves these modes: the request ends now instead of waiting forever
                LogError("[Addressable]This mode has no downloader: " + Constants.Mode + " " + request.address);
                request.OnDownloadFailed(EErrorCode.FileLost);
                return;
        }
        request.downloader = downloader;
        downloader.Initialize(request, this);
        Log("[Addressable]Created download: " + downloader.Url);
        waitingTasks.Add(request);
    }

    /// <summary>Per frame: the stall timer, then as many waiting transfers as there are free places.</summary>
    public void OnUpdate()
    {
        if (downloadingCount > 0 && Interlocked.Read(ref downloadedByteCountPerSecondCache) == 0)
            timeoutTimer += EngineTime.DeltaTime;
        else
            timeoutTimer = 0;
        if (timeoutTimer > Constants.Timeout)
        {
            timeoutTimer = 0;
            Cancel(EErrorCode.NetProblem, new TimeoutException(Constants.LONG_TIME_NO_DOWNLOADED_BYTE));
        }
        var limit = DownloaderSettings.MaxExecutableRequestCount;
        while (downloadingTasks.Count < limit && waitingTasks.Count > 0)
        {
            var n = Math.Min(limit - downloadingTasks.Count, waitingTasks.Count);
            for (var i = 0; i < n; i++)
            {
                var request = waitingTasks[0];
                waitingTasks.RemoveAt(0);
                AddRunning(request);
                request.downloadRoutine = StartRoutine(Download(request));
            }
        }
    }

    /// <summary>Cancels every running and waiting transfer with one code and reason, and reports each as failed.</summary>
    public void Cancel(EErrorCode errorCode, Exception failedException)
    {
        var cancelled = new List<FileRequest>();
        while (downloadingTasks.Count > 0)
        {
            var request = downloadingTasks[0];
            cancelled.Add(request);
            RemoveRunning(request);
            DownloaderOf(request)?.MarkCancel(errorCode, failedException);
            if (request.downloadRoutine is not null)
            {
                StopRoutine(request.downloadRoutine);
                request.downloadRoutine = null;
            }
        }
        while (waitingTasks.Count > 0)
        {
            var request = waitingTasks[0];
            cancelled.Add(request);
            waitingTasks.RemoveAt(0);
            DownloaderOf(request)?.MarkCancel(errorCode, failedException);
        }
        foreach (var request in cancelled)
        {
            var d = DownloaderOf(request);
            var url = d?.Url ?? request.address;
            Log(string.Format(CultureInfo.InvariantCulture, "[Addressable]Download failed: {0}, reason: {1}", url, failedException));
            AddressableHelper.Track(EHotUpdateAction.DownloadFailed, url, failedException.Message, d?.downloadedByteCount ?? 0);
            SendEvent(new DownloadEvents.FailedEvent(request));
        }
    }

    /// <summary>Adds a transfer's reported bytes; called from any thread.</summary>
    public void OnSpeedUpdateEvent(DownloadEvents.SpeedUpdateEvent e) =>
        Interlocked.Add(ref downloadedByteCountPerSecondCache, e.downloadByteCountPerSecond);

    private void OnSpeedTick() =>
        Interlocked.Exchange(ref downloadedByteCountPerSecondValue, Interlocked.Exchange(ref downloadedByteCountPerSecondCache, 0));

    private void OnDestroy() => Cancel(EErrorCode.NetProblem, new OperationCanceledException(Constants.USER_ABORTED));

    private IEnumerator Download(FileRequest request)
    {
        var d = DownloaderOf(request);
        if (d is null || d.isCompleted || d.isStarted || d.isCanceled)
        {
            var why = d is null ? "[Addressable]No downloader (check the code): "
                : d.isCompleted ? "[Addressable]Already downloaded, should not download again (check the code): "
                : d.isStarted ? "[Addressable]A download cannot be started twice (check the code): "
                : "[Addressable]A download ran that should not have (check the code): ";
            LogError(why + (d?.Url ?? request.address));
            // the request leaves the running list and is reported failed, so its place and its callers are not held forever
            GuardExit(request, d, why);
            yield break;
        }
        Start(request, d);
        yield return d.SendRequest();
        if (d.isFaulted)
        {
            if (!d.isCanceled && d.errorCode == EErrorCode.NetProblem && d.domainIndex + 1 < request.serverDomains.Length)
                Retry(request, d);
            else
                Failed(request, d);
        }
        else if (!d.isCanceled)
        {
            Succeed(request, d);
        }
    }

    private void GuardExit(FileRequest request, Downloader? d, string why)
    {
        RemoveRunning(request);
        request.downloadRoutine = null;
        if (d is not null && d.errorCode == EErrorCode.None)
        {
            d.errorCode = EErrorCode.Unknown;
            d.failedException ??= new InvalidOperationException(why);
        }
        if (d is null)
            request.OnDownloadFailed(EErrorCode.Unknown);
        else
            SendEvent(new DownloadEvents.FailedEvent(request));
    }

    private void Start(FileRequest request, Downloader d)
    {
        Log("[Addressable]Download started: " + d.Url);
        AddressableHelper.Track(EHotUpdateAction.DownloadStart, d.Url, string.Empty, 0);
        SendEvent(new DownloadEvents.StartedEvent(request));
    }

    private void Retry(FileRequest request, Downloader d)
    {
        var reason = d.failedException?.Message ?? string.Empty;
        Log("[Addressable]Download failed: " + d.Url + ", reason: " + reason + ", retrying with another address");
        AddressableHelper.Track(EHotUpdateAction.DownloadFailed, d.Url, reason, d.downloadedByteCount);
        RemoveRunning(request);
        d.Reinitialize();
        d.domainIndex += 1;
        Log("[Addressable]Retrying download: " + d.Url);
        // the retry keeps its place: it leaves the running list and enters it again at once
        AddRunning(request);
        request.downloadRoutine = StartRoutine(Download(request));
    }

    private void Succeed(FileRequest request, Downloader d)
    {
        RemoveRunning(request);
        request.downloadRoutine = null;
        Log("[Addressable]Download finished: " + d.Url + ", saved to: " + request.localPath);
        AddressableHelper.Track(EHotUpdateAction.DownloadSucceed, d.Url, string.Empty, 0);
        SendEvent(new DownloadEvents.SucceedEvent(request));
    }

    private void Failed(FileRequest request, Downloader d)
    {
        RemoveRunning(request);
        request.downloadRoutine = null;
        var reason = d.failedException ?? new IOException(d.errorCode.ToString());
        Log(string.Format(CultureInfo.InvariantCulture, "[Addressable]Download failed: {0}, reason: {1}", d.Url, reason));
        AddressableHelper.Track(EHotUpdateAction.DownloadFailed, d.Url, reason.Message, d.downloadedByteCount);
        SendEvent(new DownloadEvents.FailedEvent(request));
        // one transfer that failed for good ends every other one with the same code and reason
        Cancel(d.errorCode, reason);
    }

    private void AddRunning(FileRequest request)
    {
        downloadingTasks.Add(request);
        downloadingCount = downloadingTasks.Count;
    }

    private void RemoveRunning(FileRequest request)
    {
        downloadingTasks.Remove(request);
        downloadingCount = downloadingTasks.Count;
    }

    private static Downloader? DownloaderOf(FileRequest request) => request.downloader as Downloader;
}
