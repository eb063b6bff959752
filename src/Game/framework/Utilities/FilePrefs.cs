using System.Text.Json;

namespace Keelwork;

/// <summary>
/// The preference utility: three in-memory maps. Setting a value never writes a file; the game persists its int
/// and string values through its preference models. <see cref="Save"/> and <see cref="Load"/> keep a copy in
/// "FilePrefs.json" under the provider's save path for tools and for hosts that want one, written crash-safe.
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

    /// <summary>Writes the three maps to <see cref="FilePath"/> (temp, flush, rename). False, with a log line, when it failed.</summary>
    public bool Save()
    {
        try
        {
            var snapshot = new Snapshot
            {
                Ints = new Dictionary<string, int>(intValues),
                Floats = new Dictionary<string, float>(floatValues),
                Strings = new Dictionary<string, string>(stringValues),
            };
            SafeFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(snapshot));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TaggedLog.Error(nameof(FilePrefs), $"saving {FileName} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces the maps with the content of <see cref="FilePath"/>. A missing file leaves them as they are; a file
    /// that cannot be read is logged and left on disk, and the maps stay as they are.
    /// </summary>
    public bool Load()
    {
        var path = FilePath;
        try
        {
            SafeFile.DropLeftover(path);
            if (!File.Exists(path))
                return false;
            var snapshot = JsonSerializer.Deserialize<Snapshot>(File.ReadAllBytes(path));
            if (snapshot is null)
                throw new JsonException("empty document");
            DeleteAll();
            foreach (var (k, v) in snapshot.Ints ?? new())
                intValues[k] = v;
            foreach (var (k, v) in snapshot.Floats ?? new())
                floatValues[k] = v;
            foreach (var (k, v) in snapshot.Strings ?? new())
                stringValues[k] = v ?? string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            TaggedLog.Error(nameof(FilePrefs), $"reading {FileName} failed, keeping the values in memory: {e.Message}");
            return false;
        }
    }

    private sealed class Snapshot
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, float>? Floats { get; set; }
        public Dictionary<string, string>? Strings { get; set; }
    }
}
