namespace IdleGarrow.Content;

/// <summary>The launch's event records and its two step enumerations.</summary>
public static class LaunchEvents
{
    public enum Step
    {
        Awake = 0,
        Start = 1,
    }

    public enum Detail
    {
        CheckAvailableSpace = 0,
        LoadLocalMainManifests = 1,
        LoadAwakeAssetBundles = 2,
        AppVersionUpdateCheck = 3,
        VerifyWithServer = 4,
        LoadDheDlls = 5,
        LoadStartAssetBundles = 6,
    }

    /// <summary>A launch step has finished; the launch drives itself with it.</summary>
    internal readonly record struct DetailFinishEvent(Detail detail);

    /// <summary>Progress from 0 to 1 within a phase.</summary>
    public readonly record struct ProgressEvent(Step step, float progress);

    public readonly record struct SucceedEvent(Step step);

    /// <summary>The launch has stopped; with <paramref name="retryable"/> the action runs the failed step again.</summary>
    public readonly record struct FailedEvent(EErrorCode errorCode, bool retryable, Action? retryAction);

    /// <summary>A newer app version is available; the launch waits until <paramref name="continueAction"/> is called.</summary>
    public readonly record struct OptionalUpdateEvent(Action continueAction, string updateBonusText);

    /// <summary>The app must be updated; the launch goes no further.</summary>
    public readonly record struct ForceUpdateEvent(string updateBonusText);
}
