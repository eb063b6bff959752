using System.Collections;
using IdleGarrow.Content;

namespace Garrow.Game.Tests.Content;

/// <summary>A launch's content server check as a test gives it; none skips the check.</summary>
internal sealed class ServerCheckStub(Func<LaunchSystem, IEnumerator>? check) : ILaunchServerCheck
{
    public static readonly ServerCheckStub Skip = new(null);

    public IEnumerator Check(LaunchSystem launch) => check is null ? Enumerable.Empty<object>().GetEnumerator() : check(launch);
}

/// <summary>A content system's download starter as a test gives it.</summary>
internal sealed class DownloadStarterStub(Func<FileRequest, IEnumerator> start) : IDownloadStarter
{
    public IEnumerator Start(FileRequest request) => start(request);
}

/// <summary>The content facade's scene loader as a test gives it.</summary>
internal sealed class SceneLoaderStub(Func<string, byte[]?, IdleGarrow.Content.SceneLoadMode, IEnumerator> load) : ISceneBundleLoader
{
    public IEnumerator Load(string sceneName, byte[]? sceneBytes, IdleGarrow.Content.SceneLoadMode mode) => load(sceneName, sceneBytes, mode);
}
