using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Garrow.Engine.Storage;

/// <summary>
/// A key-value store of strings, whole numbers and decimals kept in one JSON file. <see cref="Save"/> writes it
/// crash-safe: the new content goes to a temporary file beside it, is flushed to the disk, and then renamed over
/// the old file in one step, so after a crash the file holds either the old or the new values, never a mix.
/// A file that cannot be read is logged, set aside as ".corrupt" and replaced by an empty store.
/// <see cref="SaveInBackground"/> makes the same write on a worker thread, so a frame never waits on the disk: the
/// values are the store's at once, the writes land in order and the newest wins, and <see cref="Save"/>,
/// <see cref="SaveIfDirty"/> and <see cref="WaitForWrites"/> wait for them first.
/// Main thread only (the worker touches only its own copy of the values).
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);

    // the background writes: a copy of the values with the change count it holds
    private readonly NewestWrites<Snapshot> writes;
    // changes counts every change (main thread); landed is the count the file holds and queuedAt the count last
    // handed to the writes (both under gate)
    private readonly object gate = new();
    private long changes;
    private long landed;
    private long queuedAt = -1;

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        writes = new NewestWrites<Snapshot>(WriteSnapshot, System.IO.Path.GetFileName(Path));
        Load();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>True when the file does not hold the values yet (a background write still running counts as not yet).</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
                return changes != landed;
        }
    }

    public int Count => values.Count;

    /// <summary>Test hook: runs after the temporary file is written and flushed, before the rename (a crash point); on the worker for a background write.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.String => e.Text,
            Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
            _ => e.Float.ToString(CultureInfo.InvariantCulture),
        } : defaultValue;

    /// <summary>The value as a whole number; a value stored as another kind gives the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) ? e.Kind switch
        {
            Kind.Float => e.Float,
            Kind.Int => e.Int,
            _ => defaultValue,
        } : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? string.Empty, 0, 0));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, string.Empty, value, 0));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, string.Empty, 0, value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            changes++;
    }

    public void DeleteAll()
    {
        if (values.Count == 0)
            return;
        values.Clear();
        changes++;
    }

    /// <summary>The keys in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Writes the store crash-safe on the calling thread, after any background write. Returns false (and logs) when
    /// the disk refused; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        WaitForWrites();
        var at = changes;
        if (!Write(Serialize(values), "preferences not saved to"))
            return false;
        lock (gate)
            landed = Math.Max(landed, at);
        return true;
    }

    /// <summary>Saves only when something changed (after waiting for the background writes, which may have saved it).</summary>
    public bool SaveIfDirty()
    {
        WaitForWrites();
        return !IsDirty || Save();
    }

    /// <summary>
    /// Hands a copy of the values to a worker thread that writes them as <see cref="Save"/> does; returns at once.
    /// Copies handed over while a write runs are written once, the newest. A write that fails is logged and leaves
    /// the store dirty: the next change's save, or the exit's <see cref="SaveIfDirty"/>, writes it again.
    /// </summary>
    public void SaveInBackground()
    {
        lock (gate)
        {
            if (changes == landed || changes == queuedAt)
                return;
            queuedAt = changes;
        }
        writes.Post(new Snapshot(values.ToArray(), changes));
    }

    /// <summary>
    /// Saves when something changed, as <see cref="SaveIfDirty"/> does, but the write runs on the store's worker while
    /// the caller waits (the exit: the frame's thread never writes the file itself). False when the write failed
    /// (logged); the values stay in memory.
    /// </summary>
    public bool FlushIfDirty()
    {
        SaveInBackground();
        WaitForWrites();
        return !IsDirty;
    }

    /// <summary>Blocks until every background write handed over has finished (landed or failed).</summary>
    public void WaitForWrites() => writes.WaitForWrites();

    // on the worker: a failed write is handed over again by the next change or the exit's save
    private void WriteSnapshot(Snapshot snapshot)
    {
        var ok = false;
        try
        {
            ok = Write(Serialize(snapshot.Values), "preferences not saved in the background to");
        }
        catch (Exception e)
        {
            // nothing may escape a worker thread: the store stays dirty and the exit's save tries again
            Log.Error($"preferences not saved in the background to {Path}: {e.Message}");
        }
        lock (gate)
        {
            if (ok)
                landed = Math.Max(landed, snapshot.At);
            else
                queuedAt = -1;
        }
    }

    private sealed record Snapshot(KeyValuePair<string, Entry>[] Values, long At);

    // temp file, flushed to the disk, renamed over the old file in one step
    private bool Write(byte[] json, string failure)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{failure} {Path}: {e.Message}");
            return false;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == entry)
            return;
        values[key] = entry;
        changes++;
    }

    private void Load()
    {
        // a leftover temporary file is a save that never reached its rename: the main file is still the truth
        var temp = Path + ".tmp";
        if (File.Exists(temp))
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot remove stale {temp}: {e.Message}");
            }
        }
        if (!File.Exists(Path))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(Path)) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o["t"] is not JsonValue t || o["v"] is not JsonValue v)
                    throw new JsonException($"entry '{key}' is malformed");
                values[key] = t.GetValue<string>() switch
                {
                    "s" => new Entry(Kind.String, v.GetValue<string>(), 0, 0),
                    "i" => new Entry(Kind.Int, string.Empty, v.GetValue<int>(), 0),
                    "f" => new Entry(Kind.Float, string.Empty, 0, ReadFloat(v)),
                    var other => throw new JsonException($"entry '{key}' has unknown kind '{other}'"),
                };
            }
        }
        // ArgumentException: a key that stands twice (this store never writes one)
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences file {Path} unreadable ({e.Message}); starting with empty preferences");
            values.Clear();
            try
            {
                File.Copy(Path, Path + ".corrupt", overwrite: true);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot keep a copy of the unreadable preferences: {copyError.Message}");
            }
        }
    }

    private static float ReadFloat(JsonValue v) =>
        v.TryGetValue<string>(out var name) ? float.Parse(name, NumberStyles.Float, CultureInfo.InvariantCulture) : v.GetValue<float>();

    private static byte[] Serialize(IEnumerable<KeyValuePair<string, Entry>> values)
    {
        var root = new JsonObject();
        foreach (var (key, e) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.String => new JsonObject { ["t"] = "s", ["v"] = e.Text },
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = e.Int },
                // JSON has no NaN or infinity: those are written as their names, which the reader parses back
                _ => new JsonObject { ["t"] = "f", ["v"] = float.IsFinite(e.Float) ? JsonValue.Create(e.Float) : JsonValue.Create(e.Float.ToString(CultureInfo.InvariantCulture)) },
            };
        }
        return JsonSerializer.SerializeToUtf8Bytes(root, indented);
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string Text, int Int, float Float);
}
