namespace Garrow.Engine.Storage;

/// <summary>
/// The game's preference keys, in "prefs.json" of the persistent data folder (see <see cref="AppStorage"/>).
/// Values live in memory until <see cref="Save"/>; the desktop executable also saves when it quits.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    // the host's store (see HostScope): each test's own when several hosts share the process
    private static readonly HostValue<PreferenceStore?> store = new(null);

    /// <summary>The store behind the static calls, opened on first use.</summary>
    public static PreferenceStore Store => store.Value ??= new PreferenceStore(Path.Combine(AppStorage.PersistentDataPath, FileName));

    /// <summary>
    /// Drops the open store (after the data folder moved, or between tests) once its background writes have landed;
    /// changes not handed to a save are lost.
    /// </summary>
    public static void Reset()
    {
        store.Value?.WaitForWrites();
        store.Value = null;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();

    /// <summary>Hands the values to the store's background writer; returns at once (see <see cref="PreferenceStore.SaveInBackground"/>).</summary>
    public static void SaveInBackground() => Store.SaveInBackground();

    /// <summary>Waits for the open store's background writes (the level change, the exit); nothing when none is open.</summary>
    public static void WaitForWrites() => store.Value?.WaitForWrites();

    /// <summary>Saves when a store is open and has changes (quit, pause).</summary>
    public static bool SaveIfDirty() => store.Value is not { } open || open.SaveIfDirty();

    /// <summary>
    /// As <see cref="SaveIfDirty"/>, the write on the store's worker while the caller waits (the exit of a host whose
    /// main thread runs the frames).
    /// </summary>
    public static bool FlushIfDirty() => store.Value is not { } open || open.FlushIfDirty();
}
