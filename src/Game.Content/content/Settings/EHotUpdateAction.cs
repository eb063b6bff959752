namespace IdleGarrow.Content;

/// <summary>The tracking actions the content library reports through <see cref="AddressableHelper.Track(EHotUpdateAction)"/>.</summary>
public enum EHotUpdateAction
{
    DownloadStart = 1,
    DownloadSucceed = 2,
    DownloadFailed = 3,
    UpdateResourceVersion = 4,
    ForceUpdateRequestStart = 5,
    HotUpdateRequestStart = 6,
    HotUpdateRequestEnd = 7,
}
