using System.Globalization;
using Keelwork;

namespace IdleGarrow.State;

/// <summary>Typed access to the game's preferences; a write asked to save at once marks the matching preference model.</summary>
public static partial class GameUtils
{
    private static IPrefs? Prefs => GameArchitecture.Exists ? GameArchitecture.Interface.GetUtility<IPrefs>() : null;

    public static int GetInt(string key, int defaultValue = 0) => Prefs?.GetInt(key, defaultValue) ?? defaultValue;

    public static void SetInt(string key, int value, bool saveImmediately = false)
    {
        var prefs = Prefs;
        if (prefs is null)
            return;
        prefs.SetInt(key, value);
        if (saveImmediately)
            MarkPrefs(strings: false);
    }

    public static string GetString(string key, string defaultValue = "") => Prefs?.GetString(key, defaultValue) ?? defaultValue;

    public static void SetString(string key, string value, bool saveImmediately = false)
    {
        var prefs = Prefs;
        if (prefs is null)
            return;
        prefs.SetString(key, value);
        if (saveImmediately)
            MarkPrefs(strings: true);
    }

    /// <summary>A 64-bit value, kept as decimal text among the string values.</summary>
    public static long GetLong(string key, long defaultValue = 0) =>
        long.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static void SetLong(string key, long value, bool saveImmediately = false) =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture), saveImmediately);

    /// <summary>Floats are held in memory only; no model saves them.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Prefs?.GetFloat(key, defaultValue) ?? defaultValue;

    public static void SetFloat(string key, float value) => Prefs?.SetFloat(key, value);

    /// <summary>Forces a save of every model and starts an upload of the archive.</summary>
    public static void ForceTotalSave() => GameArchitecture.Interface.GetSystem<SaveDataSystem>().ForceUploadData();

    /// <summary>Reads every state model again from its file.</summary>
    public static void ReloadModel() => GameArchitecture.Interface.GetSystem<SaveDataSystem>().ReloadAllModels();

    private static void MarkPrefs(bool strings)
    {
        foreach (var model in GameArchitecture.Interface.GetAllModels())
        {
            if (model is IPrefsModel prefs && prefs.HoldsStrings == strings)
                prefs.Save();
        }
    }
}
