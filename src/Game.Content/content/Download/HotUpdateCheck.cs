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
            TaggedLog.Info(Tag, "[Addressable]从服务器获取资源版本失败，取消检验");
            yield break;
        }
        if (launch.curMainManifest is { } current && serverVersion.IsSameAs(current.resourceVersion))
        {
            TaggedLog.Info(Tag, "[Addressable]服务器版本与本地版本一致，使用本地版本");
            yield break;
        }
        TaggedLog.Info(Tag, "[Addressable]服务器版本与本地版本不一致，使用服务器版本，开始拉取资源清单文件");
        MainManifest? fetched = null;
        yield return MainManifest.DownloadFromServer(serverVersion, m => fetched = m);
        var kept = fetched is not null && IsUsable(fetched) ? fetched : null;
        if (kept is null)
        {
            TaggedLog.Info(Tag, "[Addressable]从服务器获取资源清单文件失败，继续使用本地版本");
            yield break;
        }
        TaggedLog.Info(Tag, "[Addressable]从服务器获取到资源清单文件，资源版本号为" + kept.resourceVersion);
        launch.AdoptServerManifest(kept);
    }

    private static bool IsUsable(MainManifest m)
    {
        if (!m.engineVersion.IsSameAs(Constants.EngineVersion) || !m.appVersion.IsSameAs(Constants.AppVersion))
        {
            TaggedLog.Info(Tag, "[Addressable]服务器资源清单文件版本不匹配：" + m.engineVersion + " " + m.appVersion);
            return false;
        }
        if (!m.resourceVersion.IsPlainFileName())
        {
            TaggedLog.Error(Tag, "[Addressable]服务器资源清单文件的资源版本不合法：" + m.resourceVersion);
            return false;
        }
        if (!m.TryValidateTree(out var error))
        {
            TaggedLog.Info(Tag, "[Addressable]服务器资源清单文件(Tree File)无效：" + error);
            return false;
        }
        return true;
    }
}
