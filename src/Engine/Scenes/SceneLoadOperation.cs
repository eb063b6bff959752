using Garrow.Engine.Tasks;

namespace Garrow.Engine;

/// <summary>
/// A scene loading over a few frames: the file is read and parsed on the next frame (progress 0.5), its component
/// types resolved on the one after (0.9), and the scene is built and activated on the first frame after that on which
/// <see cref="AllowSceneActivation"/> is true (1, done). A load that fails finishes with <see cref="Error"/> set and
/// no scene; the loaded scenes are left as they were.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>While false the load stops at progress 0.9, ready, without touching the loaded scenes.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene once done (null when the load failed).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    internal void SetProgress(float value) => Progress = value;

    internal void Complete() => Finish();
}
