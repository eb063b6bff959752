/*
 * Carries one bundle from name to outcome as a routine, trying the nearest source first. The
 * constructor fixes the paths and the expected size, and SendRequest then either ends the request
 * itself or starts a download routine whose outcome arrives later through OnDownloadSucceed or
 * OnDownloadFailed. An embedded copy that cannot be read, checked or written does not end the
 * request while a download is allowed. Each success path reports the full size before it announces
 * the end, so listeners hear of the end with the byte count already complete.
 */
using System.Collections;
using System.Globalization;

namespace IdleGarrow.Content;

/// <summary>
/// One bundle to make present: from memory or the device at once, else copied from the app package when it is
/// embedded, else downloaded when allowed, else <see cref="EErrorCode.FileLost"/>.
/// </summary>
public sealed class AssetBundleRequest : FileRequest
{
    public GroupManifest manifest;
    public bool isStarted;

    public AssetBundleRequest(AddressableSystem? system, string fileName, MainManifest mainManifest, GroupManifest manifest, bool allowDownload)
    {
        this.system = system;
        this.fileName = fileName;
        this.mainManifest = mainManifest;
        this.manifest = manifest;
        this.allowDownload = allowDownload;
        localPath = AssetBundleUtility.GetSavePath(manifest);
        packUrl = Constants.PackDomain + fileName;
        // Relative address made of folder, resource version and file name; the version is read
        // here once, so a later change to the manifest object does not move this request.
        address = Constants.FolderAddress + "/" + mainManifest.resourceVersion + "/" + fileName;
        totalByteCount = manifest.size;
    }

    public override IEnumerator SendRequest()
    {
        if (localPath.Length == 0)
        {
            // a bundle name that is no plain file name never becomes a path or a URL
            LogError("[Addressable]Refused a bundle with an invalid name: " + fileName);
            Failed(EErrorCode.FileCorrupt);
            yield break;
        }
        if (!AssetBundleUtility.IsNeedRequest(manifest))
        {
            Progress(totalByteCount);
            Succeed();
            yield break;
        }
        Log("[Addressable] bundle not loadable synchronously; requesting it: " + fileName);
        // Checked once, ahead of both the package copy and the download, since either one writes
        // the bundle; a manifest size of 0 skips the test.
        if (totalByteCount > 0 && !AddressableHelper.RequireSpace(totalByteCount))
        {
            Failed(EErrorCode.DiskFull);
            yield break;
        }
        if (manifest.embedded)
        {
            var fetch = ContentWebRequest.Get(packUrl);
            yield return fetch;
            var result = fetch.result;
            // The bytes are checked in memory before anything is written, so a damaged package
            // copy never reaches localPath. With a download allowed, a mismatch runs on to the
            // download step below; without one it ends as FileCorrupt, whereas a failed read or
            // write ends as FileLost.
            if (result.IsSuccess && LoadedBundle.ComputeCrc(result.data) != manifest.crc)
            {
                // the app package's own copy is damaged: nothing on the device can replace it
                LogError("[Addressable]A bundle shipped with the app failed its check: " + packUrl);
                if (!allowDownload)
                {
                    Failed(EErrorCode.FileCorrupt);
                    yield break;
                }
            }
            else if (result.IsSuccess)
            {
                // the copy is written on the bundle store's lane: the frames go on while the disk works
                var write = BundleStoreFiles.Write(localPath, result.data);
                yield return Garrow.Engine.Storage.FileWrites.Until(write);
                // Read only after the wait above, when the write has ended; null means it
                // succeeded.
                var writeError = Garrow.Engine.Storage.FileWrites.ErrorOf(write);
                if (writeError is null)
                {
                    Log("[Addressable][Desktop] bundle copied: " + packUrl + " -> " + localPath);
                    Progress(totalByteCount);
                    Succeed();
                    yield break;
                }
                LogError(string.Format(CultureInfo.InvariantCulture, "[Addressable][Desktop] copying the bundle failed: {0} -> {1}, because: {2}", packUrl, localPath, writeError.Message));
            }
            else
            {
                LogError("[Addressable][Desktop] copying the bundle failed: " + packUrl + ", error: " + result.error);
            }
        }
        if (allowDownload)
        {
            var host = system?.behaviour;
            // The download runs as its own routine on the host, so SendRequest can finish while
            // the request is still open; completion must be read from the flags or events, not
            // from the end of this routine.
            if (host is not null)
                downloadRoutine = host.StartRoutine(CheckDomainAndNetworkThenCreateDownloader());
            else
                Failed(EErrorCode.NetProblem);
        }
        else
        {
            Failed(EErrorCode.FileLost);
        }
    }

    public override void Succeed() => EndSucceeded();

    /// <summary>
    /// EndFailed ignores a request that has already ended, so a late failure cannot overwrite an
    /// earlier outcome.
    /// </summary>
    public override void Failed(EErrorCode errorCode) =>
        EndFailed(errorCode, string.Format(CultureInfo.InvariantCulture, "[Addressable]Could not load bundle: {0} {1}", fileName, errorCode));

    public override void OnDownloadSucceed()
    {
        Log("[Addressable]Downloaded bundle: " + address + " -> " + localPath);
        Progress(totalByteCount);
        Succeed();
    }

    public override void OnDownloadFailed(EErrorCode errorCode) => EndFailed(errorCode, "[Addressable]Could not download bundle: " + fileName);
}
