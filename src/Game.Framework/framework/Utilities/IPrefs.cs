namespace Keelwork;

/// <summary>
/// The container's preference utility: int, float and string values by key, held in memory. A getter gives the
/// default for a key never set. The maps keep their keys in the order they were first set.
/// </summary>
public interface IPrefs : IUtility
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Empties all three maps.</summary>
    void DeleteAll();

    /// <summary>The int values, in the order their keys were first set.</summary>
    IReadOnlyDictionary<string, int> IntValues { get; }

    /// <summary>The float values, in the order their keys were first set.</summary>
    IReadOnlyDictionary<string, float> FloatValues { get; }

    /// <summary>The string values, in the order their keys were first set.</summary>
    IReadOnlyDictionary<string, string> StringValues { get; }
}
