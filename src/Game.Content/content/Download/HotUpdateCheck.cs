using System.Collections;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The launch's check against the content server: the hot-update answer names the server's content version, the
/// content server domains and the download time-out; a version that differs from the current manifest's fetches
/// that version's manifest, which becomes current when it was built for this engine and app and its tree is valid.
/// Any failure leaves the local content in use.
/// </summary>
public static class HotUpdateCheck
{
    private const string Tag = nameof(LaunchSystem);

    /// <summary>The server check run inside the launch's verify step (between its progress 0 and 0.1).</summary>
    public static IEnumerator VerifyWithServer(LaunchSystem launch)
    {
        var serverVersion = string.Empty;
        yield return HotUpdateRequest.Send(launch.GetArchitecture(), (version, serverUrl, timeout) =>
        {
            serverVersion = version ?? string.Empty;
            HotUpdateRequest.ApplyDomains(serverUrl);
            HotUpdateRequest.ApplyTimeout(timeout);
        });
        launch.SendEvent(new LaunchEvents.ProgressEvent(LaunchEvents.Step.Start, 0.05f));
        if (serverVersion.Length == 0)
        {
            TaggedLog.Info(Tag, "[Addressable]Could not get the resource version from the server, skipping the check");
            yield break;
        }
        if (launch.curMainManifest is { } current && serverVersion.IsSameAs(current.resourceVersion))
        {
            TaggedLog.Info(Tag, "[Addressable]The server version matches the local version, using the local version");
            yield break;
        }
        TaggedLog.Info(Tag, "[Addressable]The server version differs from the local version, using the server version and fetching its resource manifest");
        MainManifest? fetched = null;
        yield return MainManifest.DownloadFromServer(serverVersion, m => fetched = m);
        var kept = fetched is not null && IsUsable(fetched) ? fetched : null;
        if (kept is null)
        {
            TaggedLog.Info(Tag, "[Addressable]Could not get the resource manifest from the server, keeping the local version");
            yield break;
        }
        TaggedLog.Info(Tag, "[Addressable]Got the resource manifest from the server, resource version " + kept.resourceVersion);
        launch.AdoptServerManifest(kept);
    }

    private static bool IsUsable(MainManifest m)
    {
        if (!m.engineVersion.IsSameAs(Constants.EngineVersion) || !m.appVersion.IsSameAs(Constants.AppVersion))
        {
            TaggedLog.Info(Tag, "[Addressable]The server resource manifest is for another version: " + m.engineVersion + " " + m.appVersion);
            return false;
        }
        if (!m.resourceVersion.IsPlainFileName())
        {
            TaggedLog.Error(Tag, "[Addressable]The server resource manifest has an invalid resource version: " + m.resourceVersion);
            return false;
        }
        if (!m.TryValidateTree(out var error))
        {
            TaggedLog.Info(Tag, "[Addressable]The server resource manifest (tree file) is not valid: " + error);
            return false;
        }
        return true;
    }
}
