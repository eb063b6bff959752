using System.Text;
using System.Text.Json;
using Garrow.Engine;
using Garrow.Engine.Storage;

namespace IdleGarrow.State;

/// <summary>
/// The device's own key-value store for what must outlive the save folder swaps (the user id and the last login):
/// a small JSON file in the persistent data folder, rewritten through a temporary file on every change. In the
/// background form a change is the store's at once (reads see it) and the rewrite runs on a worker thread: rewrites
/// land in order, the newest values win when changes come faster than the disk, and <see cref="WaitForWrites"/>
/// waits for them (the save system does before it hands a save over, at the level change and at the exit). A failed
/// write is logged and the next change writes everything again.
/// </summary>
public sealed class PlatformKeyStore
{
    public const string FileName = "PlatformPrefs.json";

    private readonly IArchiveFileSystem fs;
    private readonly string path;
    private Dictionary<string, string>? values;
    // rewritten at every change: on a full disk its failure line backs off (one writer at a time uses it)
    private readonly RepeatedFailureLog writeFailures;
    // the background form's rewrites (null: each change is written on the calling thread)
    private readonly NewestWrites<byte[]>? writes;

    public PlatformKeyStore(IArchiveFileSystem fs, string persistentPath, Func<long>? clock = null, bool inBackground = false)
    {
        writeFailures = new RepeatedFailureLog("platform preferences not written", clock);
        this.fs = fs;
        if (inBackground)
            writes = new NewestWrites<byte[]>(Write, FileName);
        path = persistentPath.TrimEnd('/') + "/" + FileName;
    }

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        Values[key] = value ?? "";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(Values);
        if (writes is null)
            Write(bytes);
        else
            writes.Post(bytes);
    }

    /// <summary>Blocks until every rewrite handed to the worker has finished (landed or failed).</summary>
    public void WaitForWrites() => writes?.WaitForWrites();

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private Dictionary<string, string> Values => values ??= Read();

    private Dictionary<string, string> Read()
    {
        try
        {
            if (fs.FileExists(path))
                return JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(fs.ReadAllBytes(path))) ?? new();
        }
        catch (Exception e)
        {
            Log.Warning("[SaveDataSystem] platform preferences unreadable, starting empty: " + e.Message);
        }
        return new Dictionary<string, string>();
    }

    private void Write(byte[] bytes)
    {
        try
        {
            fs.CreateDirectory(Path.GetDirectoryName(path)!);
            fs.WriteAllBytes(path + ".temp", bytes);
            fs.Replace(path + ".temp", path);
            writeFailures.Succeeded();
        }
        catch (Exception e)
        {
            writeFailures.Failed(e.Message);
        }
    }
}
