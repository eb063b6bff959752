using Garrow.Engine.Storage;

namespace IdleGarrow.App;

/// <summary>
/// The game's persistent data folder: the engine's <see cref="AppStorage.PersistentDataPath"/> (moved by
/// "--data-dir" or the "IDLEGARROW_DATA_DIR" environment variable), kept under this name for the game's callers.
/// </summary>
public static class PersistentDataFolder
{
    public static string Path => AppStorage.PersistentDataPath;
}
