using System.Collections;
using Garrow.Engine;

namespace IdleGarrow.Content;

/// <summary>
/// Moves one file of the content server to its place in the persistent data folder. One instance per file request,
/// kept across retries: the queue clears its flags with <see cref="Reinitialize"/>, raises <see cref="domainIndex"/>
/// and runs <see cref="SendRequest"/> again. Every attempt ends with exactly one outcome: success, a failure with its
/// code and reason, or a cancel.
/// </summary>
public abstract class Downloader
{
    /// <summary>Bytes per read of the body.</summary>
    public const int READ_BUFFER_COUNT = 4096;

    private readonly object failGate = new();
    private long downloadedByteCountValue;
    private volatile bool isStartedValue;
    private volatile bool isCanceledValue;
    private volatile bool isCompletedValue;
    private volatile bool isCompletedSuccessfullyValue;
    private volatile bool isFaultedValue;

    public DownloaderSystem? system;
    public FileRequest? task;

    /// <summary>Index into the task's server domains; raised by one per retry.</summary>
    public int domainIndex;

    /// <summary>The first failure or the cancel reason; its message is the reason text.</summary>
    public Exception? failedException;

    public EErrorCode errorCode;

    /// <summary>Bytes of the file on disk for this transfer, kept bytes of an earlier attempt included; read whole from any thread.</summary>
    public long downloadedByteCount
    {
        get => Interlocked.Read(ref downloadedByteCountValue);
        set => Interlocked.Exchange(ref downloadedByteCountValue, value);
    }

    public bool isStarted { get => isStartedValue; protected set => isStartedValue = value; }

    public bool isCanceled { get => isCanceledValue; protected set => isCanceledValue = value; }

    public bool isCompleted { get => isCompletedValue; protected set => isCompletedValue = value; }

    public bool isCompletedSuccessfully { get => isCompletedSuccessfullyValue; protected set => isCompletedSuccessfullyValue = value; }

    public bool isFaulted { get => isFaultedValue; protected set => isFaultedValue = value; }

    /// <summary>The current domain followed by the task's address, or the address alone when no domain is known.</summary>
    public string Url
    {
        get
        {
            if (task is null)
                return string.Empty;
            var domains = task.serverDomains;
            if (domains.Length == 0)
                return task.address;
            return domains[Math.Clamp(domainIndex, 0, domains.Length - 1)] + task.address;
        }
    }

    /// <summary>Stores the request and the queue; called once, right after creation.</summary>
    public virtual void Initialize(FileRequest task, DownloaderSystem system)
    {
        this.task = task;
        this.system = system;
    }

    /// <summary>One transfer attempt, stepped once per frame on the main thread.</summary>
    public abstract IEnumerator SendRequest();

    /// <summary>Records the first failure; a later one is only logged. The transfer routine sets the completion flags.</summary>
    public virtual void MarkFailed(EErrorCode errorCode, Exception failedException)
    {
        lock (failGate)
        {
            if (isFaulted)
            {
                LogInfo("[Addressable]Download marked failed twice: " + Url + ", earlier reason: " + this.failedException?.Message
                    + ", new reason: " + failedException.Message + " (check the code)");
                return;
            }
            this.failedException = failedException;
            this.errorCode = errorCode;
            isFaulted = true;
        }
    }

    /// <summary>Cancels a waiting or running transfer; nothing happens when it is already cancelled or completed.</summary>
    public abstract void MarkCancel(EErrorCode errorCode, Exception cancelException);

    /// <summary>Clears the flags before a retry.</summary>
    public void Reinitialize()
    {
        isFaulted = false;
        isStarted = false;
        isCanceled = false;
        isCompleted = false;
        isCompletedSuccessfully = false;
    }

    /// <summary>The first step of every attempt.</summary>
    protected void BeginAttempt()
    {
        isStarted = true;
        errorCode = EErrorCode.None;
        failedException = null;
    }

    /// <summary>Ends an attempt: success unless it failed or was cancelled.</summary>
    protected void EndAttempt()
    {
        isCompletedSuccessfully = !isFaulted && !isCanceled;
        isCompleted = true;
    }

    /// <summary>Records a cancel and logs it; false when there was nothing to cancel.</summary>
    protected bool RecordCancel(EErrorCode errorCode, Exception reason, string reasonText)
    {
        if (isCanceled || isCompleted)
            return false;
        failedException = reason;
        isCanceled = true;
        this.errorCode = errorCode;
        LogInfo(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            isStarted ? "[Addressable]Download cancelled while running: {0}, reason: {1}" : "[Addressable]Download cancelled while queued: {0}, reason: {1}", Url, reasonText));
        return true;
    }

    protected void LogInfo(string message)
    {
        if (system is not null)
            system.Log(message);
        else
            Garrow.Engine.Log.Info(message);
    }

    protected void LogErrorLine(string message)
    {
        if (system is not null)
            system.LogError(message);
        else
            Log.Error(message);
    }
}
