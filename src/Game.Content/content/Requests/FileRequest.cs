using System.Collections;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>The base of every file the content library obtains: bundles and the main manifest alike.</summary>
public abstract class FileRequest
{
    public AddressableSystem? system;
    public readonly HashSet<FilesRequests> mainRequests = new();
    public RoutineHandle? downloadRoutine;
    public string[] serverDomains = [];

    /// <summary>The downloader the download queue made for this request, when there is one.</summary>
    public object? downloader;

    public MainManifest? mainManifest;
    public string fileName = string.Empty;
    public string localPath = string.Empty;
    public string packUrl = string.Empty;
    public string address = string.Empty;
    public bool allowDownload;
    public long loadedByteCount;
    public long totalByteCount = -1;
    public bool isCompleted;
    public bool isCompletedSuccessfully;
    public bool isFaulted;
    public bool isCanceled;
    public EErrorCode errorCode;

    /// <summary>The local phase: memory, disk and package tests, then the hand-over to a download when needed.</summary>
    public abstract IEnumerator SendRequest();

    public abstract void Succeed();

    public abstract void Failed(EErrorCode errorCode);

    /// <summary>Records the bytes present so far and announces them.</summary>
    public virtual void Progress(long loadedByteCount)
    {
        this.loadedByteCount = loadedByteCount;
        SendEvent(new RequestEvents.ProgressEvent(this));
    }

    public abstract void OnDownloadSucceed();

    public abstract void OnDownloadFailed(EErrorCode errorCode);

    public void SendEvent<T>(T e) => system?.SendEvent(e);

    /// <summary>Ends the request as a success and announces it.</summary>
    protected void EndSucceeded()
    {
        isFaulted = false;
        isCompleted = true;
        isCompletedSuccessfully = true;
        SendEvent(new RequestEvents.SucceedEvent(this));
    }

    /// <summary>
    /// Ends the request as a failure with <paramref name="errorCode"/>, logs <paramref name="logLine"/> and announces it;
    /// a request that has already ended stays as it ended. A failure is never a cancellation: callers and logs see it faulted.
    /// </summary>
    protected void EndFailed(EErrorCode errorCode, string logLine)
    {
        if (isFaulted || isCanceled || isCompleted)
            return;
        Log(logLine);
        this.errorCode = errorCode;
        isCompleted = true;
        isCompletedSuccessfully = false;
        isFaulted = true;
        isCanceled = false;
        SendEvent(new RequestEvents.FailedEvent(this));
    }

    public void Log(string message)
    {
        if (system is not null)
            system.Log(message);
        else
            Garrow.Engine.Log.Info(message);
    }

    public void LogWarning(string message)
    {
        if (system is not null)
            system.LogWarning(message);
        else
            Garrow.Engine.Log.Warning(message);
    }

    public void LogError(string message)
    {
        if (system is not null)
            system.LogError(message);
        else
            Garrow.Engine.Log.Error(message);
    }

    /// <summary>
    /// Chooses where a download would come from and hands the request to the download queue. Without a content
    /// server there is nothing to download from: <see cref="EMode.NoneServer"/> fails with <see cref="EErrorCode.FileLost"/>,
    /// and a build without a download queue fails with <see cref="EErrorCode.NetProblem"/>.
    /// </summary>
    public IEnumerator CheckDomainAndNetworkThenCreateDownloader()
    {
        var mode = Constants.Mode;
        if (mode == EMode.NoneServer)
        {
            LogError("[Addressable]Cannot download without a server: " + fileName);
            OnDownloadFailed(EErrorCode.FileLost);
            yield break;
        }
        if (mainManifest is not null && !mainManifest.resourceVersion.IsPlainFileName())
        {
            LogError("[Addressable]Refused to download an invalid resource version: " + fileName);
            OnDownloadFailed(EErrorCode.FileCorrupt);
            yield break;
        }
        // the content system's starter, else the download queue after the domain check
        if (system?.GetArchitecture().GetUtility<IDownloadStarter>() is { } starter)
            yield return starter.Start(this);
        else
            yield return DownloadDomains.CheckDomainAndCreate(this);
    }
}
