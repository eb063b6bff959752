namespace IdleGarrow.App;

/// <summary>
/// A level scene cannot be loaded from this installation: the app package's own copy of a bundle it needs is missing
/// or damaged, so no retry can help. The start-up turns it into the reinstall message and its stopped exit code.
/// </summary>
public readonly struct GameContentDamagedEvent
{
    public readonly string sceneName;

    public GameContentDamagedEvent(string sceneName) => this.sceneName = sceneName;
}
