using Keelwork;

namespace IdleGarrow.Content;

/// <summary>The request system's side of the download queue: it owns the queue and turns its outcomes into request outcomes.</summary>
public sealed partial class AddressableSystem
{
    private IUnRegister[] downloadRegistrations = [];

    private void InitDownloads()
    {
        downloaderSystem = new DownloaderSystem(this);
        downloaderSystem.OnInit();
        downloadRegistrations =
        [
            RegisterEvent<DownloadEvents.FailedEvent>(OnDownloadFailed),
            RegisterEvent<DownloadEvents.SucceedEvent>(OnDownloadSucceed),
        ];
    }

    private void ResetDownloads()
    {
        downloaderSystem?.OnReset();
        foreach (var r in downloadRegistrations)
            r.UnRegister();
        downloadRegistrations = [];
    }

    /// <summary>A transfer succeeded: the bundle or manifest request takes its file.</summary>
    public void OnDownloadSucceed(DownloadEvents.SucceedEvent e)
    {
        if (e.task is AssetBundleRequest or MainManifestRequest)
            e.task.OnDownloadSucceed();
    }

    /// <summary>A transfer failed for good or was cancelled: the request fails with the downloader's code.</summary>
    public void OnDownloadFailed(DownloadEvents.FailedEvent e)
    {
        if (e.task is not (AssetBundleRequest or MainManifestRequest))
            return;
        var code = (e.task.downloader as Downloader)?.errorCode ?? EErrorCode.NetProblem;
        e.task.OnDownloadFailed(code == EErrorCode.None ? EErrorCode.Unknown : code);
    }
}
