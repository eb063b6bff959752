using System.Collections;
using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.Content;

/// <summary>
/// The content server check of the hot-update road, asked by the launch system of a container; without one the
/// launch asks the hot-update server (<see cref="HotUpdateCheck.VerifyWithServer"/>).
/// </summary>
public interface ILaunchServerCheck
{
    IEnumerator Check(LaunchSystem launch);
}

/// <summary>
/// Hands a request that must be downloaded on (to the download queue in the game); asked by the request through its
/// content system's container. Without one the request goes to the queue after its domain check
/// (<see cref="DownloadDomains.CheckDomainAndCreate"/>).
/// </summary>
public interface IDownloadStarter
{
    IEnumerator Start(FileRequest request);
}

/// <summary>
/// Loads a scene whose bundle is present (the scene name, its stored description, null when the bundle has none, and
/// the mode), for the content facade's scene loads: the one in the container of the host's launch system
/// (<see cref="LaunchSystem.Instance"/>), registered by the start-up; none loads nothing.
/// </summary>
public interface ISceneBundleLoader
{
    IEnumerator Load(string sceneName, byte[]? sceneBytes, SceneLoadMode mode);
}
