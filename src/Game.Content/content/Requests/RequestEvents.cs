namespace IdleGarrow.Content;

/// <summary>Outcomes of one file request, handled by the request system.</summary>
public static class RequestEvents
{
    public readonly record struct SucceedEvent(FileRequest task);

    public readonly record struct FailedEvent(FileRequest task);

    public readonly record struct ProgressEvent(FileRequest task);
}

/// <summary>Outcomes of a group request; nothing in the content library handles them.</summary>
public static class MultipleFilesLoadEvents
{
    public readonly record struct SucceedEvent(FilesRequests task);

    public readonly record struct FailedEvent(FilesRequests task);

    public readonly record struct ProgressEvent(FilesRequests task);
}
