/*
 * Folds the outcomes of its members into one: the group succeeds when its success count reaches
 * the number of members, fails on the first failure, and reports progress as the sum of the
 * members' bytes.
 */
namespace IdleGarrow.Content;

/// <summary>A group of bundle requests; the first failure decides its code, later ones change nothing.</summary>
public sealed class AssetBundlesRequest : FilesRequests
{
    public AssetBundlesRequest(AddressableSystem? system, long totalByteCount)
    {
        this.system = system;
        this.totalByteCount = totalByteCount;
    }

    public override void OnSubRequestSucceed(FileRequest subRequest)
    {
        succeedCount++;
        // Compared with the list as it stands now, so add the whole group before its first
        // success: with three members, the third success ends it.
        if (succeedCount == subRequests.Count)
            Succeed();
    }

    public override void OnSubRequestFailed(FileRequest subRequest)
    {
        if (isFaulted)
            return;
        failedSubRequest = subRequest;
        Failed();
    }

    public override void OnProgress()
    {
        // Summed afresh each time, so a member that reports repeatedly is not counted twice.
        long sum = 0;
        foreach (var sub in subRequests)
            sum += sub.loadedByteCount;
        loadedByteCount = sum;
        SendEvent(new MultipleFilesLoadEvents.ProgressEvent(this));
    }

    public override void Succeed()
    {
        isFaulted = false;
        isComplete = true;
        isCompleteSuccessfully = true;
        SendEvent(new MultipleFilesLoadEvents.SucceedEvent(this));
    }

    public override void Failed()
    {
        errorCode = failedSubRequest?.errorCode ?? EErrorCode.Unknown;
        isFaulted = true;
        isComplete = true;
        isCompleteSuccessfully = false;
        SendEvent(new MultipleFilesLoadEvents.FailedEvent(this));
    }
}
