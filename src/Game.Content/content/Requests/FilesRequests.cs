namespace IdleGarrow.Content;

/// <summary>The base of a group request: several file requests summed into one progress and one outcome.</summary>
public abstract class FilesRequests
{
    public AddressableSystem? system;

    /// <summary>Its file requests in the order added.</summary>
    public readonly List<FileRequest> subRequests = new();

    public long loadedByteCount;
    public long totalByteCount;
    public bool isComplete;
    public bool isCompleteSuccessfully;
    public bool isFaulted;
    public EErrorCode errorCode;
    public FileRequest? failedSubRequest;
    public int succeedCount;

    public abstract void OnSubRequestSucceed(FileRequest subRequest);

    public abstract void OnSubRequestFailed(FileRequest subRequest);

    public abstract void OnProgress();

    public abstract void Succeed();

    public abstract void Failed();

    public void SendEvent<T>(T e) => system?.SendEvent(e);

    /// <summary>Adds a file request once.</summary>
    public void AddSubRequest(FileRequest request)
    {
        if (!subRequests.Contains(request))
            subRequests.Add(request);
    }
}
