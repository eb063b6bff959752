using Garrow.Engine.Storage;

namespace IdleGarrow.App;

/// <summary>Game options kept as engine preference texts ("GameSetting_music" and the like), saved off the main thread at once.</summary>
public static class GameSetting
{
    /// <summary>The stored text of <paramref name="name"/>, or <paramref name="defaultValue"/> when it was never written.</summary>
    public static string GetConfig(string name, string defaultValue) =>
        Preferences.HasKey(name) ? Preferences.GetString(name, defaultValue) : defaultValue;

    /// <summary>Stores the text and hands the engine preferences to their background writer (the frame never waits on the disk).</summary>
    public static void SetConfig(string name, string value)
    {
        Preferences.SetString(name, value);
        Preferences.SaveInBackground();
    }
}
