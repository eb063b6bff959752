using Garrow.Engine.Storage;

namespace Keelwork;

/// <summary>
/// The preference utility: three in-memory maps. Setting a value never writes a file; the game persists its int
/// and string values through its preference models. <see cref="Save"/> and <see cref="Load"/> keep a copy in
/// "FilePrefs.json" under the provider's save path for tools and for hosts that want one, written crash-safe by the
/// engine's preference store.
/// </summary>
public sealed class FilePrefs : IPrefs
{
    public const string FileName = "FilePrefs.json";

    private readonly IPathProvider paths;

    // insertion-ordered, so whoever copies the maps into a record does so in a stable order
    public readonly OrderedDictionary<string, int> intValues = new();
    public readonly OrderedDictionary<string, float> floatValues = new();
    public readonly OrderedDictionary<string, string> stringValues = new();

    public FilePrefs(IPathProvider paths) => this.paths = paths ?? throw new ArgumentNullException(nameof(paths));

    public IReadOnlyDictionary<string, int> IntValues => intValues;

    public IReadOnlyDictionary<string, float> FloatValues => floatValues;

    public IReadOnlyDictionary<string, string> StringValues => stringValues;

    /// <summary>The file <see cref="Save"/> writes.</summary>
    public string FilePath => Path.Combine(paths.GetSavePath(), FileName);

    public int GetInt(string key, int defaultValue = 0) => intValues.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => intValues[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => floatValues.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value) => floatValues[key] = value;

    public string GetString(string key, string defaultValue = "") => stringValues.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => stringValues[key] = value ?? string.Empty;

    public bool HasKey(string key) => intValues.ContainsKey(key) || floatValues.ContainsKey(key) || stringValues.ContainsKey(key);

    public void DeleteAll()
    {
        intValues.Clear();
        floatValues.Clear();
        stringValues.Clear();
    }

    /// <summary>Writes the three maps to <see cref="FilePath"/> through the engine's crash-safe store. False, with a log line, when it failed.</summary>
    public bool Save()
    {
        var store = new PreferenceStore(FilePath);
        store.DeleteAll();
        var i = 0;
        foreach (var (k, v) in intValues)
            store.SetInt(StoredKey(IntPrefix, i++, k), v);
        i = 0;
        foreach (var (k, v) in floatValues)
            store.SetFloat(StoredKey(FloatPrefix, i++, k), v);
        i = 0;
        foreach (var (k, v) in stringValues)
            store.SetString(StoredKey(StringPrefix, i++, k), v);
        // the tools' and tests' copy on their own thread: the game never calls this
#pragma warning disable RS0030
        return store.Save();
#pragma warning restore RS0030
    }

    /// <summary>
    /// Replaces the maps with the content of <see cref="FilePath"/>, each in the order it was saved. A missing file,
    /// or one the store could not read (it logs that and keeps a copy), leaves the maps as they are.
    /// </summary>
    public bool Load()
    {
        if (!File.Exists(FilePath))
            return false;
        var store = new PreferenceStore(FilePath);
        if (store.Count == 0)
            return false;
        // the store keeps no order of its own; the saved position in each stored key restores it
        var keys = store.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        DeleteAll();
        foreach (var stored in keys)
        {
            if (TryParse(stored, IntPrefix, out var key))
                intValues[key] = store.GetInt(stored);
            else if (TryParse(stored, FloatPrefix, out key))
                floatValues[key] = store.GetFloat(stored);
            else if (TryParse(stored, StringPrefix, out key))
                stringValues[key] = store.GetString(stored);
        }
        return true;
    }

    // the store keeps one flat key space: "int:000003:key" holds the fourth int key
    private const string IntPrefix = "int:";
    private const string FloatPrefix = "float:";
    private const string StringPrefix = "string:";
    private const int PositionDigits = 8;

    private static string StoredKey(string prefix, int position, string key) =>
        prefix + position.ToString("D" + PositionDigits, System.Globalization.CultureInfo.InvariantCulture) + ":" + key;

    private static bool TryParse(string stored, string prefix, out string key)
    {
        key = string.Empty;
        var start = prefix.Length + PositionDigits + 1;
        if (!stored.StartsWith(prefix, StringComparison.Ordinal) || stored.Length < start || stored[start - 1] != ':')
            return false;
        key = stored[start..];
        return true;
    }
}
