namespace IdleGarrow.Content;

/// <summary>
/// The download queue's event records. The bus calls handlers on the sending thread: the speed record comes from
/// the transfers' worker and timer threads, every other record from the main thread.
/// </summary>
public static class DownloadEvents
{
    /// <summary>A file request knows its server domains and asks the queue for a downloader.</summary>
    public readonly record struct CreateEvent(FileRequest task);

    /// <summary>The queue began a transfer.</summary>
    public readonly record struct StartedEvent(FileRequest task);

    /// <summary>A transfer succeeded; the file is at the request's local path.</summary>
    public readonly record struct SucceedEvent(FileRequest task);

    /// <summary>A transfer failed for good or was cancelled; the downloader holds the code and the reason.</summary>
    public readonly record struct FailedEvent(FileRequest task);

    /// <summary>Bytes one transfer received since its last report (about once a second).</summary>
    public readonly record struct SpeedUpdateEvent(long downloadByteCountPerSecond);
}
