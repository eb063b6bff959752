using System.Collections;

namespace IdleGarrow.Content;

/// <summary>
/// Chooses the server domains of a file request and hands it to the download queue: the content build's output
/// folder in the modes without a content server, else the content server domains, asking the hot-update endpoint
/// first when none are known yet.
/// </summary>
public static class DownloadDomains
{
    /// <summary>The routine that ends once the request is queued (or has failed for want of a domain).</summary>
    public static IEnumerator CheckDomainAndCreate(FileRequest request)
    {
        if (request.system?.downloaderSystem is null)
        {
            request.LogError("[Addressable]No downloader, cannot download: " + request.fileName);
            request.OnDownloadFailed(EErrorCode.NetProblem);
            yield break;
        }
        var mode = Constants.Mode;
        if (mode is not EMode.PrivateServer and not EMode.PublicServer)
        {
            request.serverDomains = Constants.LocalDomains.ToArray();
            request.SendEvent(new DownloadEvents.CreateEvent(request));
            yield break;
        }
        if (Constants.RemoteDomains is not { Count: > 0 })
            yield return HotUpdateRequest.Send(request.system.GetArchitecture(), (_, serverUrl, _) => HotUpdateRequest.ApplyDomains(serverUrl));
        if (Constants.RemoteDomains is { Count: > 0 } domains)
        {
            request.serverDomains = domains.ToArray();
            request.SendEvent(new DownloadEvents.CreateEvent(request));
        }
        else
        {
            request.LogError("[Addressable]No usable server address: " + request.fileName + " " + Constants.NONE_SERVER_DOMAINS);
            request.OnDownloadFailed(EErrorCode.NetProblem);
        }
    }
}
